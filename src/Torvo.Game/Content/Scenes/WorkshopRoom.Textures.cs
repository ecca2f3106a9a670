using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Content.Scenes;

public static partial class WorkshopRoom
{
    /// <summary>Brightness of bare concrete in the floor picture; pools rise above it, corners and joints fall below.</summary>
    const float FloorBase = 0.8f;

    /// <summary>
    /// The floor's picture over the whole room: slab joints, the warm pools the lamps throw, and the soft darkening
    /// where the floor meets the walls and under the furniture. Baked once, so the pools cost no light at draw time.
    /// </summary>
    static Texture2D FloorTexture()
    {
        const int size = 256;
        var t = new Texture2D(size, size) { name = "workshop-floor", filterMode = FilterMode.Trilinear, wrapMode = TextureWrapMode.Clamp };
        var px = new Color32[size * size];
        // Dark footprints: what stands on the floor shades the floor around it a little.
        (Vector2 min, Vector2 max)[] footprints =
        [
            (new(-5.7f, MaxZ - 0.8f), new(-2.7f, MaxZ)),                 // bench
            (new(-1.75f, MaxZ - 0.55f), new(1.55f, MaxZ)),               // shelves
            (new(1.9f, MaxZ - 1.35f), new(2.5f, MaxZ - 0.1f)),           // drums
            (new(MinX, 1.6f), new(MinX + 0.85f, 2.8f)),                  // tool chest
            (new(MinX + 0.4f, -5.2f), new(MinX + 1.2f, -4.4f)),          // tyres
            (new(LiftCenter.X - LiftHalfSpan - 0.3f, LiftCenter.Z - 0.3f), new(LiftCenter.X - LiftHalfSpan + 0.3f, LiftCenter.Z + 0.3f)),
            (new(LiftCenter.X + LiftHalfSpan - 0.3f, LiftCenter.Z - 0.3f), new(LiftCenter.X + LiftHalfSpan + 0.3f, LiftCenter.Z + 0.3f)),
        ];
        Parallel.For(0, size, y =>
        {
            float z = MinZ + (y + 0.5f) / size * (MaxZ - MinZ);
            for (int x = 0; x < size; x++)
            {
                float wx = MinX + (x + 0.5f) / size * (MaxX - MinX);
                float light = FloorBase;
                foreach (var lamp in LampCenters)
                {
                    // a tube lamp throws a stretched pool: distance from its length, not its centre
                    float dx = MathF.Max(MathF.Abs(wx - lamp.X) - 0.7f, 0f), dz = z - lamp.Z;
                    float d = MathF.Sqrt(dx * dx + dz * dz) / 2.1f;
                    float pool = Mathf.Clamp01(1f - d);
                    light += 0.2f * pool * pool * (3f - 2f * pool);
                }
                float wall = MathF.Min(MathF.Min(wx - MinX, MaxX - wx), MathF.Min(z - MinZ, MaxZ - z));
                float shade = 1f - 0.22f * Mathf.Clamp01(1f - wall / 0.45f);
                foreach (var (min, max) in footprints)
                {
                    float ox = MathF.Max(MathF.Max(min.X - wx, wx - max.X), 0f), oz = MathF.Max(MathF.Max(min.Y - z, z - max.Y), 0f);
                    float inside = Mathf.Clamp01(1f - MathF.Sqrt(ox * ox + oz * oz) / 0.3f);
                    shade *= 1f - 0.25f * inside;
                }
                // slab joints every 3 m, a thin sawn line
                float jx = MathF.Abs(((wx - MinX) % 3f + 3f) % 3f - 1.5f), jz = MathF.Abs(((z - MinZ) % 3f + 3f) % 3f - 1.5f);
                float joint = MathF.Max(jx, jz) > 1.47f ? 0.82f : 1f;
                float v = Mathf.Clamp01(light * shade * joint);
                px[y * size + x] = (Color32)new Color(v, v * 0.985f, v * 0.95f, 1f);
            }
        });
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>One hole of the tool board, tiled over it.</summary>
    static Texture2D PegboardTexture()
    {
        const int size = 16;
        var t = new Texture2D(size, size) { name = "pegboard", filterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float hole = Mathf.Clamp01(2.3f - MathF.Sqrt(dx * dx + dy * dy));
                float v = 1f - 0.75f * hole;
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        t.Apply();
        return t;
    }
}
