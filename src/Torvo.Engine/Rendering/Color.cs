/*
 * Holds colours in two forms: Color does its arithmetic in floats, and Color32 packs the same four
 * channels into bytes for pixel storage. Implicit conversions join them, so either can be passed
 * where the other is expected. Going to bytes runs through ToByte, which clamps and rounds, so it
 * loses precision and anything outside 0..1; going back is a plain division. Both are mutable
 * value types that compare channel by channel, alpha included.
 */
using System.Globalization;
using System.Numerics;

namespace Torvo.Engine;

/// <summary>An RGBA colour with float components, nominally in 0..1 (values outside are kept, not clamped).</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// A default value leaves all four at zero, which equals clear rather than opaque black.
    /// </summary>
    public float r, g, b, a;

    /// <summary>A colour with alpha 1.</summary>
    public Color(float r, float g, float b) : this(r, g, b, 1f) { }

    public Color(float r, float g, float b, float a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Through ToByte the green and blue channels land on whole bytes: 0.92156863 * 255 gives 235
    /// and 0.015686275 * 255 gives 4.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;
    /// <summary>Transparent black (0, 0, 0, 0).</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Component-wise interpolation with t clamped to [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Math.Clamp(t, 0f, 1f));

    /// <summary>Component-wise interpolation without clamping t.</summary>
    public static Color LerpUnclamped(Color from, Color to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    /// <summary>This colour with every component clamped to [0, 1].</summary>
    public readonly Color Clamped() =>
        new(Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(b, 0f, 1f), Math.Clamp(a, 0f, 1f));

    /// <summary>This colour with a different alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Perceived brightness (Rec. 601 weights), alpha ignored.</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Arithmetic covers alpha as well and clamps nothing: white + white has alpha 2. Call Clamped
    /// when a result must stay in range.
    /// </summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too, so white * 0.5f is half transparent as well as grey; follow with
    /// WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static Color operator *(float s, Color x) => x * s;
    /// <summary>
    /// Float division does not throw on a zero divisor; channels become infinity or NaN.
    /// </summary>
    public static Color operator /(Color x, float s) => new(x.r / s, x.g / s, x.b / s, x.a / s);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Lets Material keep colours and vectors in one Vector4 dictionary; the channel order r, g, b,
    /// a to X, Y, Z, W must match the reverse conversion below.
    /// </summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact float comparison with no tolerance, so colours reached by different arithmetic may
    /// differ in the last bits.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;
    /// <summary>
    /// Pattern matching ignores the implicit conversions, so a boxed Color32 is never equal here.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine's locale.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}

/// <summary>An RGBA colour with one byte per component; the pixel format of textures.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    /// <summary>Each component clamped to [0, 1], scaled by 255 and rounded.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>Each component divided by 255.</summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";

    /// <summary>
    /// Clamping first keeps the cast within 0..255. MathF.Round sends halves to the even number, so
    /// 0.5 becomes 127.5 and then 128. A byte divided by 255 returns to the same byte here.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
