using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Content.Cars;

/// <summary>
/// The rust stain the spots project: brown-orange blotches with a ragged edge, fading out towards the border so a
/// spot never shows the square of its picture. Drawn once and shared by every car.
/// </summary>
public static class RustPicture
{
    public const int Size = 128;
    static Sprite? _sprite;

    public static Sprite Sprite
    {
        get
        {
            // Both the sprite and its texture are tested, so losing either one leads to a redraw.
            if (_sprite && _sprite!.texture) return _sprite;
            var tex = Draw();
            _sprite = Sprite.Create(tex, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
            _sprite.name = "rust_spot";
            return _sprite;
        }
    }

    static Texture2D Draw()
    {
        var t = new Texture2D(Size, Size) { name = "rust_spot" };
        var pit = new Color(0.2f, 0.1f, 0.05f);
        var dark = new Color(0.33f, 0.16f, 0.07f);
        var orange = new Color(0.74f, 0.37f, 0.12f);
        var flake = new Color(0.52f, 0.42f, 0.36f);
        var blister = new Color(0.66f, 0.55f, 0.44f);
        // Small blooms round the main one, where the rust has crept under the paint and come up again.
        var satellites = new (float u, float v, float r)[] { (-0.62f, -0.45f, 0.16f), (0.58f, -0.52f, 0.13f), (0.66f, 0.3f, 0.1f), (-0.5f, 0.55f, 0.09f) };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2 - 1, v = (y + 0.5f) / Size * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                float n = Fbm(u * 3.1f + 7.3f, v * 3.1f + 1.9f);
                // Rust starts at the lower edge and climbs: the bloom reaches further down than up.
                float edge = 0.66f + (n - 0.5f) * 0.45f - v * 0.1f;
                float inside = edge - r;
                foreach (var (su, sv, sr) in satellites)
                {
                    float d = MathF.Sqrt((u - su) * (u - su) + (v - sv) * (v - sv));
                    inside = MathF.Max(inside, (sr + (n - 0.5f) * 0.12f - d) * 1.2f);
                }
                // The picture's own border: nothing may reach it, or the decal shows its square.
                inside = MathF.Min(inside, 0.97f - MathF.Max(MathF.Abs(u), MathF.Abs(v)));
                float alpha = Mathf.Clamp01(inside * 7f);
                if (alpha <= 0f) { t.SetPixel(x, y, Color.clear); continue; }
                float grain = Fbm(u * 11f + 3.3f, v * 11f + 8.1f);
                float depth = Mathf.Clamp01(inside / 0.45f); // 0 at the rim, 1 deep in the bloom
                var c = Color.Lerp(orange, dark, depth * 0.8f);
                c = Color.Lerp(c, orange, Mathf.Clamp01(grain * 1.4f - 0.5f));
                if (depth > 0.55f && grain < 0.36f) c = Color.Lerp(c, pit, 0.8f);       // pitted through at the core
                else if (grain > 0.68f) c = Color.Lerp(c, flake, 0.6f);                  // flaked paint islands
                float a = alpha * (0.75f + 0.25f * grain);
                if (depth < 0.22f)
                {
                    // The rim: paint lifted in blisters over the rust, lighter and thinner.
                    float bubble = Fbm(u * 24f + 1.7f, v * 24f + 5.2f);
                    c = Color.Lerp(c, blister, Mathf.Clamp01((bubble - 0.45f) * 3f));
                    a *= 0.7f + 0.3f * depth / 0.22f;
                }
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        t.Apply();
        return t;
    }

    // Fixed value noise: the same picture on every run.
    static float Fbm(float x, float y)
    {
        float sum = 0, amp = 0.5f;
        for (int o = 0; o < 4; o++)
        {
            sum += amp * Noise(x, y);
            x *= 2.03f; y *= 2.03f;
            amp *= 0.5f;
        }
        // The four amplitudes add up to 0.5 + 0.25 + 0.125 + 0.0625 = 0.9375, so dividing brings
        // the sum back to 0..1.
        return sum / 0.9375f;
    }

    static float Noise(float x, float y)
    {
        // Floor, not a bare cast, keeps negative inputs in the right cell: -0.4 gives cell -1 and
        // fraction 0.6.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, sx), Mathf.LerpUnclamped(c, d, sx), sy);
    }

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
