/*
 * Builds a 128-pixel rust texture in code and hands it out as one cached sprite. The Sprite getter
 * calls Draw when no live copy exists; Draw samples Fbm twice per pixel, once for the ragged
 * outline and once for the grain, and Fbm sums octaves of Noise over Hash.
 */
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
        var dark = new Color(0.33f, 0.16f, 0.07f);
        var orange = new Color(0.74f, 0.37f, 0.12f);
        var flake = new Color(0.52f, 0.42f, 0.36f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2 - 1, v = (y + 0.5f) / Size * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                float n = Fbm(u * 3.1f + 7.3f, v * 3.1f + 1.9f);
                // The noise moves the rim between radius 0.555 (n = 0) and 1.005 (n = 1); alpha
                // then climbs to full over 1/7 of a unit inwards.
                float edge = 0.78f + (n - 0.5f) * 0.45f;
                float alpha = Mathf.Clamp01((edge - r) * 7f);
                if (alpha <= 0f) { t.SetPixel(x, y, Color.clear); continue; }
                float grain = Fbm(u * 11f + 3.3f, v * 11f + 8.1f);
                var c = Color.Lerp(dark, orange, Mathf.Clamp01(grain * 1.4f - 0.2f));
                if (grain > 0.68f) c = Color.Lerp(c, flake, 0.6f); // flaked paint islands
                t.SetPixel(x, y, c.WithAlpha(alpha * (0.75f + 0.25f * grain)));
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
