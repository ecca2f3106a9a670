using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Content.Pictures;

/// <summary>
/// A picture drawn in code with soft (anti-aliased) edges: polygons, discs, thick lines, gradients and value noise,
/// painted over each other. Coordinates are pixels with (0, 0) at the bottom left, as engine textures are.
/// Pixels are kept premultiplied so transparent parts blend cleanly.
/// </summary>
public sealed class PictureCanvas
{
    /// <summary>Gives the colour of a shape at a point; lets one shape carry boards, bricks or shading.</summary>
    public delegate Color Paint(float x, float y);

    // Premultiplied RGBA in 16 bits a channel: half the memory of floats, and no banding in soft gradients.
    struct Px { public ushort r, g, b, a; }

    const float One = 65535f;
    readonly Px[] _px;
    // Rows this canvas may paint: a band of a larger picture drawn beside other bands on other threads.
    readonly int _rowFrom, _rowTo;

    public PictureCanvas(int width, int height) : this(width, height, null) { }

    PictureCanvas(int width, int height, Px[]? reuse)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        int n = Width * Height;
        if (reuse is not null && reuse.Length >= n)
        {
            Array.Clear(reuse, 0, n);
            _px = reuse;
        }
        else _px = new Px[n];
        _rowFrom = 0;
        _rowTo = Height - 1;
    }

    // One buffer for pictures drawn one after another: large short-lived canvases would leave the heap at their peak.
    static Px[]? _pool;
    static readonly object PoolGate = new();

    /// <summary>A canvas on the shared buffer; only one may be in use at a time (the picture queue draws one by one).</summary>
    public static PictureCanvas Pooled(int width, int height)
    {
        lock (PoolGate)
        {
            var canvas = new PictureCanvas(width, height, _pool);
            _pool = canvas._px;
            return canvas;
        }
    }

    /// <summary>Lets the shared buffer go once no more pictures are waiting.</summary>
    public static void ReleasePool()
    {
        lock (PoolGate) _pool = null;
    }

    /// <summary>Writes the picture into a texture of the same size (straight alpha); false when the sizes differ.</summary>
    public bool CopyTo(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.width != Width || texture.height != Height) return false;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                texture.SetPixel(x, y, Straight(_px[y * Width + x]));
        return true;
    }

    PictureCanvas(PictureCanvas whole, int rowFrom, int rowTo)
    {
        Width = whole.Width;
        Height = whole.Height;
        _px = whole._px;
        _rowFrom = rowFrom;
        _rowTo = rowTo;
    }

    /// <summary>
    /// Draws a picture with <paramref name="draw"/> run once per horizontal band, the bands in parallel: each run paints
    /// only its own rows, so the drawing must be the same on every run (no shared random state).
    /// </summary>
    public static PictureCanvas DrawInBands(int width, int height, Action<PictureCanvas> draw, int bandHeight = 96) =>
        DrawInBands(new PictureCanvas(width, height), draw, bandHeight);

    /// <summary>Draws into <paramref name="whole"/> band by band, as <see cref="DrawInBands(int, int, Action{PictureCanvas}, int)"/>.</summary>
    public static PictureCanvas DrawInBands(PictureCanvas whole, Action<PictureCanvas> draw, int bandHeight = 96)
    {
        ArgumentNullException.ThrowIfNull(whole);
        ArgumentNullException.ThrowIfNull(draw);
        int bands = (whole.Height + bandHeight - 1) / bandHeight;
        if (bands <= 1) { draw(whole); return whole; }
        Parallel.For(0, bands, b => draw(new PictureCanvas(whole, b * bandHeight, Math.Min(whole.Height - 1, (b + 1) * bandHeight - 1))));
        return whole;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The view: shapes are given in drawing units; pixel (0, 0) shows the point <see cref="Origin"/> and one unit
    /// covers <see cref="Scale"/> pixels. Lets one layout be framed at another size or aspect.
    /// </summary>
    public Vector2 Origin { get; set; }
    public float Scale { get; set; } = 1f;

    float UnitX(int x) => Origin.X + (x + 0.5f) / Scale;
    float UnitY(int y) => Origin.Y + (y + 0.5f) / Scale;

    /// <summary>Blends a colour over one pixel with the given coverage (0..1).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || y < _rowFrom || y > _rowTo) return;
        float a = Math.Clamp(c.a * coverage, 0f, 1f);
        if (a <= 0f) return;
        ref var d = ref _px[y * Width + x];
        float keep = 1f - a, k = a * One;
        d.r = (ushort)Math.Clamp(c.r * k + d.r * keep + 0.5f, 0f, One);
        d.g = (ushort)Math.Clamp(c.g * k + d.g * keep + 0.5f, 0f, One);
        d.b = (ushort)Math.Clamp(c.b * k + d.b * keep + 0.5f, 0f, One);
        d.a = (ushort)Math.Clamp(k + d.a * keep + 0.5f, 0f, One);
    }

    /// <summary>The straight (not premultiplied) colour of a pixel.</summary>
    public Color Get(int x, int y)
    {
        return Straight(_px[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)]);
    }

    /// <summary>Fills every pixel through a paint function (a sky, a meadow).</summary>
    public void Fill(Paint paint)
    {
        for (int y = _rowFrom; y <= _rowTo; y++)
            for (int x = 0; x < Width; x++)
                Blend(x, y, paint(UnitX(x), UnitY(y)), 1f);
    }

    public void Fill(Color c) => Fill((_, _) => c);

    /// <summary>A simple polygon (any winding, convex or not).</summary>
    public void Polygon(ReadOnlySpan<Vector2> pts, Color c) => Polygon(pts, (_, _) => c);

    public void Polygon(ReadOnlySpan<Vector2> pts, Paint paint)
    {
        if (pts.Length < 3) return;
        var (x0, y0, x1, y1) = Bounds(pts, 1f);
        var copy = pts.ToArray();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float ux = UnitX(x), uy = UnitY(y);
                float d = SignedDistance(copy, new Vector2(ux, uy)) * Scale;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) Blend(x, y, paint(ux, uy), cover);
            }
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Polygon([a, b, c, d], color);

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Paint paint) => Polygon([a, b, c, d], paint);

    /// <summary>An axis-aligned box with rounded corners, from its lower-left to its upper-right corner.</summary>
    public void Box(float x0, float y0, float x1, float y1, Color c, float radius = 0f) => Box(x0, y0, x1, y1, (_, _) => c, radius);

    public void Box(float x0, float y0, float x1, float y1, Paint paint, float radius = 0f)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = Math.Abs(x1 - x0) / 2, hy = Math.Abs(y1 - y0) / 2;
        float r = Math.Min(radius, Math.Min(hx, hy));
        Shape(cx - hx - 1, cy - hy - 1, cx + hx + 1, cy + hy + 1, paint, (x, y) =>
        {
            float qx = Math.Abs(x - cx) - hx + r, qy = Math.Abs(y - cy) - hy + r;
            float outside = new Vector2(Math.Max(qx, 0), Math.Max(qy, 0)).Length();
            return outside + Math.Min(Math.Max(qx, qy), 0) - r;
        });
    }

    /// <summary>An ellipse (a disc when both radii agree).</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color c) => Ellipse(cx, cy, rx, ry, (_, _) => c);

    public void Ellipse(float cx, float cy, float rx, float ry, Paint paint)
    {
        if (rx <= 0 || ry <= 0) return;
        float k = Math.Min(rx, ry);
        Shape(cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1, paint, (x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * k;
        });
    }

    public void Disc(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color c) => Line(a, b, width, (_, _) => c);

    public void Line(Vector2 a, Vector2 b, float width, Paint paint)
    {
        float h = width / 2;
        Shape(Math.Min(a.X, b.X) - h - 1, Math.Min(a.Y, b.Y) - h - 1, Math.Max(a.X, b.X) + h + 1, Math.Max(a.Y, b.Y) + h + 1,
            paint, (x, y) => SegmentDistance(new Vector2(x, y), a, b) - h);
    }

    /// <summary>A thick line through the points; the joints are round, and no pixel is painted twice.</summary>
    public void Polyline(IReadOnlyList<Vector2> pts, float width, Color c) => Polyline(pts, i => width, c);

    /// <summary>A polyline whose width may change from point to point (a river that widens).</summary>
    public void Polyline(IReadOnlyList<Vector2> pts, Func<int, float> widthAt, Color c)
    {
        if (pts.Count < 2) return;
        float maxH = 0, x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < pts.Count; i++)
        {
            maxH = Math.Max(maxH, widthAt(i) / 2);
            x0 = Math.Min(x0, pts[i].X); y0 = Math.Min(y0, pts[i].Y);
            x1 = Math.Max(x1, pts[i].X); y1 = Math.Max(y1, pts[i].Y);
        }
        Shape(x0 - maxH - 1, y0 - maxH - 1, x1 + maxH + 1, y1 + maxH + 1, (_, _) => c, (x, y) =>
        {
            var p = new Vector2(x, y);
            float best = float.MaxValue;
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                var a = pts[i]; var b = pts[i + 1];
                var ab = b - a;
                float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                float h = (widthAt(i) + (widthAt(i + 1) - widthAt(i)) * t) / 2;
                best = Math.Min(best, Vector2.Distance(p, a + ab * t) - h);
            }
            return best;
        });
    }

    /// <summary>Paints a region given by its signed distance (negative inside), within a box.</summary>
    public void Shape(float bx0, float by0, float bx1, float by1, Paint paint, Func<float, float, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(ToPixelX(bx0))), y0 = Math.Max(_rowFrom, (int)MathF.Floor(ToPixelY(by0)));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(ToPixelX(bx1))), y1 = Math.Min(_rowTo, (int)MathF.Ceiling(ToPixelY(by1)));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = UnitX(x), py = UnitY(y);
                float cover = Math.Clamp(0.5f - distance(px, py) * Scale, 0f, 1f);
                if (cover > 0f) Blend(x, y, paint(px, py), cover);
            }
    }

    /// <summary>A soft spot of light or shade: full colour at the centre fading to nothing at the radius.</summary>
    public void Glow(float cx, float cy, float rx, float ry, Color c)
    {
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            float t = Math.Clamp(1f - MathF.Sqrt(nx * nx + ny * ny), 0f, 1f);
            return c.WithAlpha(c.a * t * t);
        }, (_, _) => -1f);
    }

    /// <summary>The pixels with straight alpha, bottom row first, as textures take them.</summary>
    public Color32[] ToPixels()
    {
        var px = new Color32[_px.Length];
        for (int i = 0; i < px.Length; i++) px[i] = _px[i].a == 0 ? default : (Color32)Straight(_px[i]);
        return px;
    }

    static Color Straight(Px p)
    {
        if (p.a == 0) return Color.clear;
        float inv = 1f / p.a;
        return new Color(p.r * inv, p.g * inv, p.b * inv, p.a / One);
    }

    /// <summary>The picture as a sprite (pivot at its centre, clamped edges).</summary>
    public Sprite ToSprite(string name)
    {
        var texture = new Texture2D(Width, Height) { name = name, wrapMode = TextureWrapMode.Clamp };
        texture.SetPixels32(ToPixels());
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    // ---- geometry ----

    (int x0, int y0, int x1, int y1) Bounds(ReadOnlySpan<Vector2> pts, float pad)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        return (Math.Max(0, (int)MathF.Floor(ToPixelX(x0) - pad)), Math.Max(_rowFrom, (int)MathF.Floor(ToPixelY(y0) - pad)),
            Math.Min(Width - 1, (int)MathF.Ceiling(ToPixelX(x1) + pad)), Math.Min(_rowTo, (int)MathF.Ceiling(ToPixelY(y1) + pad)));
    }

    float ToPixelX(float ux) => (ux - Origin.X) * Scale;
    float ToPixelY(float uy) => (uy - Origin.Y) * Scale;

    /// <summary>Distance from p to the polygon's outline, negative inside (even-odd rule).</summary>
    public static float SignedDistance(Vector2[] poly, Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j]; var b = poly[i];
            best = Math.Min(best, SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Distance from p to a polyline.</summary>
    public static float PolylineDistance(IReadOnlyList<Vector2> pts, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < pts.Count; i++) best = Math.Min(best, SegmentDistance(p, pts[i], pts[i + 1]));
        return best;
    }

    // ---- noise ----

    /// <summary>Smooth value noise in 0..1, the same for the same seed and point on every run.</summary>
    public static float Noise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Three octaves of <see cref="Noise"/>, in 0..1.</summary>
    public static float Fbm(float x, float y, int seed) =>
        (Noise(x, y, seed) * 0.57f + Noise(x * 2.1f, y * 2.1f, seed + 17) * 0.29f + Noise(x * 4.3f, y * 4.3f, seed + 31) * 0.14f);

    /// <summary>A fixed pseudo-random number in 0..1 for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public static Color Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    /// <summary>A colour made lighter (k above 1) or darker (below 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);
}
