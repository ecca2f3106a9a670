/*
 * Turns a frame's list of UI commands into Raylib and Rlgl draw calls. Draw sets the render state,
 * runs the optional warm-up, then hands the commands one by one to DrawOne, which drops invisible
 * ones and picks a helper by kind. Sprites, sliced or whole, end in SpriteQuad, which takes its
 * texture id from the GPU resources; text is broken, placed and drawn with one shared font atlas.
 * The clip stack is the state that commands share, so a push affects what follows until its pop.
 */
using System.Numerics;
using Raylib_cs;
using Torvo.Desktop.Text;
using Torvo.Engine;
using Torvo.Engine.UI;
using EngineColor = Torvo.Engine.Color;
using EngineRect = Torvo.Engine.Rect;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="UIDrawList"/> over the scene, command by command in list order, in window pixels with
/// the origin at the top left. Clips nest by intersection.
/// </summary>
internal sealed class UiRenderer
{
    readonly GpuResources _gpu;
    readonly FontAtlas _font;
    /// <summary>
    /// Holds rectangles already intersected with their parents, so the top entry alone is the
    /// active scissor area.
    /// </summary>
    readonly Stack<(int x, int y, int w, int h)> _clips = new();

    /// <summary>Screen pixels per texture pixel of a sliced sprite's borders (the UI's scale).</summary>
    public float SliceScale { get; set; } = 1f;

    public UiRenderer(GpuResources gpu, FontAtlas font)
    {
        _gpu = gpu;
        _font = font;
    }

    /// <summary>Whether the first frame draws one picture of every kind, at no size (see <see cref="WarmUp"/>).</summary>
    public bool warmUp = RenderTier.software;
    bool _warmed;

    public void Draw(UIDrawList list)
    {
        // Geometry still waiting in the batch must be drawn under the state it was queued for, so
        // it is flushed before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (warmUp && !_warmed)
        {
            // Set before the call, so a warm-up that throws is not tried again on the next frame.
            _warmed = true;
            WarmUp();
        }
        // An exception that escaped an earlier Draw could have left entries here, and new clips
        // would then be intersected with them.
        _clips.Clear();
        foreach (var c in list.commands)
        {
            // A failure of one of the three caught types costs only its own command; the loop goes
            // on with the next. Other exceptions leave Draw.
            try { DrawOne(c); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                Log.Error($"UI draw of a {c.kind} failed: {e.Message}");
            }
        }
        // Pushes without a matching pop are closed here, so the scissor does not cut off what is
        // drawn after the UI.
        if (_clips.Count > 0)
        {
            Raylib.EndScissorMode();
            _clips.Clear();
        }
        // The queued UI shapes must go out while culling is still off, because polygon points may
        // wind either way.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Visibility is tested on the converted 8-bit alpha, so a colour that rounds to 0 is skipped
    /// as well. Clip commands ignore colour, which keeps pushes and pops paired.
    /// </summary>
    void DrawOne(in UIDrawCommand c)
    {
        var r = c.rect;
        var color = ToRaylib(c.color);
        switch (c.kind)
        {
            case UIDrawKind.Rect:
                if (color.A == 0) return;
                if (c.cornerRadius > 0.5f && r.width > 0 && r.height > 0)
                    Raylib.DrawRectangleRounded(Rec(r), Roundness(c.cornerRadius, r), Segments(c.cornerRadius), color);
                else Raylib.DrawRectangleRec(Rec(r), color);
                break;
            case UIDrawKind.RectOutline:
                if (color.A == 0 || c.thickness <= 0) return;
                // Taking half the thickness off both the rectangle and the radius keeps the corner
                // arcs on their old centres. A 40×20 box with radius 8 and thickness 4 becomes
                // 36×16 with radius 6, a roundness of 2 × 6 / 16 = 0.75.
                if (c.cornerRadius > 0.5f)
                    Raylib.DrawRectangleRoundedLinesEx(Inset(r, c.thickness / 2f), Roundness(Math.Max(0, c.cornerRadius - c.thickness / 2f), Inset(r, c.thickness / 2f)), Segments(c.cornerRadius), c.thickness, color);
                else Raylib.DrawRectangleLinesEx(Rec(r), c.thickness, color);
                break;
            case UIDrawKind.Sprite:
                // The pattern rules out null; the bare test after it asks the sprite's own
                // conversion to bool.
                if (c.sprite is { } s && s && color.A > 0) SpriteQuad(s, s.rect, r.x, r.y, r.xMax, r.yMax, color);
                break;
            case UIDrawKind.SlicedSprite:
                if (c.sprite is { } ss && ss && color.A > 0) Sliced(ss, c.border, r, color);
                break;
            case UIDrawKind.Text:
                if (!string.IsNullOrEmpty(c.text) && color.A > 0 && c.fontSize > 0) Text(c, color);
                break;
            case UIDrawKind.Ring:
                if (color.A > 0 && c.fill > 0 && r.width > 0) Ring(c, color);
                break;
            case UIDrawKind.PushClip:
                PushClip(r);
                break;
            case UIDrawKind.PopClip:
                PopClip();
                break;
            case UIDrawKind.Polygon:
                if (c.points is { Length: >= 3 } pts && color.A > 0) Polygon(pts, color);
                break;
            case UIDrawKind.Lines:
                if (c.points is { Length: >= 2 } lp && color.A > 0 && c.thickness > 0)
                {
                    if (lp.Length == 2) Raylib.DrawLineEx(lp[0], lp[1], c.thickness, color);
                    else Raylib.DrawSplineLinear(lp, lp.Length, c.thickness, color);
                }
                break;
        }
    }

    void Text(in UIDrawCommand c, Raylib_cs.Color color)
    {
        var r = c.rect;
        // Breaking, placing and drawing must use the same font and size, or the measured widths
        // would not fit the glyphs drawn. DrawOne has already ruled out null text.
        var lines = UITextLayout.BreakLines(c.text!, c.fontSize, r.width, c.wrap, _font);
        foreach (var line in TextLayout.Place(lines, new Vector4(r.x, r.y, r.width, r.height), c.fontSize, c.align, _font))
        {
            // Whole pixels keep the glyphs sharp.
            var at = new Vector2(MathF.Round(line.position.X), MathF.Round(line.position.Y));
            _font.Draw(line.text, at, c.fontSize, color);
        }
    }

    /// <summary>
    /// Intersects the new clip with the one on top. Inside (10, 10, 100, 50), pushing (80, 0, 60,
    /// 40) gives (80, 10, 30, 30). Clips that do not overlap get size 0 but are still pushed, so
    /// the matching pop removes the right entry.
    /// </summary>
    void PushClip(EngineRect r)
    {
        var rect = (x: (int)MathF.Floor(r.x), y: (int)MathF.Floor(r.y), w: (int)MathF.Ceiling(r.width), h: (int)MathF.Ceiling(r.height));
        if (_clips.Count > 0)
        {
            var p = _clips.Peek();
            int x0 = Math.Max(p.x, rect.x), y0 = Math.Max(p.y, rect.y);
            int x1 = Math.Min(p.x + p.w, rect.x + rect.w), y1 = Math.Min(p.y + p.h, rect.y + rect.h);
            rect = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        _clips.Push(rect);
        Raylib.BeginScissorMode(rect.x, rect.y, rect.w, rect.h);
    }

    void PopClip()
    {
        if (_clips.Count == 0) { Log.Warning("UI draw list: PopClip without PushClip"); return; }
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            // There is only one scissor area at a time, so the parent's has to be set again; it
            // needs no new intersection.
            var p = _clips.Peek();
            Raylib.BeginScissorMode(p.x, p.y, p.w, p.h);
        }
    }

    void Sliced(Sprite s, Vector4 border, EngineRect r, Raylib_cs.Color color)
    {
        // border: left, bottom, right, top in texture pixels; the sprite rect has its origin at the bottom left.
        var src = s.rect;
        float l = border.X, b = border.Y, rt = border.Z, t = border.W;
        // Without borders there is nothing to keep unstretched, so one quad covers the target.
        if (l + rt <= 0 && b + t <= 0) { SpriteQuad(s, src, r.x, r.y, r.xMax, r.yMax, color); return; }
        float dl = l * SliceScale, dr = rt * SliceScale, dt = t * SliceScale, db = b * SliceScale;
        // Borders wider than the target shrink together.
        float fx = dl + dr > r.width && dl + dr > 0 ? r.width / (dl + dr) : 1f;
        float fy = dt + db > r.height && dt + db > 0 ? r.height / (dt + db) : 1f;
        // With left and right borders of 20 each on a target 30 wide, the factor is 30 / 40 = 0.75
        // and both become 15. The middle column then has no width and is skipped below.
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        // Four cuts per axis make nine pieces: corners take the border sizes, edges stretch along
        // one axis and the centre along both. The texture cuts use the unscaled borders, so
        // shrunken borders show their whole picture, only smaller.
        float[] xs = [r.x, r.x + dl, r.xMax - dr, r.xMax];
        float[] ys = [r.y, r.y + dt, r.yMax - db, r.yMax];                // screen, top down
        float[] us = [src.x, src.x + l, src.xMax - rt, src.xMax];
        float[] vs = [src.yMax, src.yMax - t, src.y + b, src.y];          // texture, matching rows top down
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
            // The texture rows run from high to low, so the next entry is the piece's lower edge.
            var piece = EngineRect.MinMaxRect(us[col], vs[row + 1], us[col + 1], vs[row]);
            SpriteQuad(s, piece, xs[col], ys[row], xs[col + 1], ys[row + 1], color);
        }
    }

    // A CPU rasteriser compiles the picture-drawing program again for each kind of picture (filtering, wrapping,
    // mipmaps, sides that are powers of two or not) at its first draw: the trophy photo's card, the first 1024×768
    // picture, held its frame for 40 ms. One picture of each kind is drawn at no size on the first frame, behind
    // the start cover.
    unsafe void WarmUp()
    {
        uint px = 0xFFFFFFFF;
        // Sixteen pixels fill the largest picture, 4×4; the smaller ones read only the first of
        // them.
        var pixels = stackalloc uint[16];
        for (int i = 0; i < 16; i++) pixels[i] = px;
        foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(4, 4), (4, 3), (3, 4), (3, 3)])
        foreach (var filter in (ReadOnlySpan<FilterMode>)[FilterMode.Point, FilterMode.Bilinear, FilterMode.Trilinear])
        foreach (var wrap in (ReadOnlySpan<TextureWrapMode>)[TextureWrapMode.Clamp, TextureWrapMode.Repeat])
        {
            bool mips = filter == FilterMode.Trilinear;
            uint id = Rlgl.LoadTexture(pixels, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0) continue;
            if (mips)
            {
                int levels = 1;
                Rlgl.GenTextureMipmaps(id, w, h, PixelFormat.UncompressedR8G8B8A8, &levels);
            }
            GpuResources.ApplySampling(id, filter, wrap, mips);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // All four corners lie on one point, so the quad is submitted but covers no area.
            for (int i = 0; i < 4; i++)
            {
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex2f(0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // The batch refers to the texture by id, so it must be drawn before the texture is
            // unloaded.
            Rlgl.DrawRenderBatchActive();
            Rlgl.UnloadTexture(id);
        }
    }

    /// <summary>
    /// Takes the source in texture pixels from the bottom left and the target as its top-left and
    /// bottom-right screen corners. In a 64×32 texture, a source of x 16 to 32 and y 8 to 24 gives
    /// u 0.25 to 0.5 and v 0.25 to 0.75, with 0.75 going to the top edge y0.
    /// </summary>
    void SpriteQuad(Sprite s, EngineRect source, float x0, float y0, float x1, float y1, Raylib_cs.Color color)
    {
        var tex = s.texture;
        uint id = _gpu.TextureId(tex);
        if (id == 0) return;
        float w = tex.width, h = tex.height;
        float u0 = source.x / w, u1 = source.xMax / w;
        // Textures are uploaded bottom row first, so t = 0 is the bottom of the picture.
        float vBottom = source.y / h, vTop = source.yMax / h;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A ring segment, 0° up and clockwise; with a sprite, the picture shows through the ring (a radial fill).</summary>
    void Ring(in UIDrawCommand c, Raylib_cs.Color color)
    {
        var r = c.rect;
        // A thickness of at least the outer radius brings the inner one to 0, which turns the ring
        // into a pie slice.
        float outer = r.width / 2f, inner = Math.Max(0f, outer - c.thickness);
        var centre = new Vector2(r.x + outer, r.y + r.height / 2f);
        float sweep = Math.Clamp(c.fill, 0f, 1f) * 360f;
        // About one segment per 6°, plus two: a quarter ring gets 15 + 2 = 17 and a full one 62,
        // while tiny sweeps still get 3.
        int segments = Math.Clamp((int)(sweep / 6f) + 2, 3, 90);

        // These zeros stay when there is no usable sprite texture; each point then samples (0, 0)
        // of Raylib's white default texture and shows the plain colour.
        uint tex = 0;
        float u0 = 0, v0 = 0, du = 0, dv = 0;
        if (c.sprite is { } s && s && (tex = _gpu.TextureId(s.texture)) != 0)
        {
            float w = s.texture.width, h = s.texture.height;
            u0 = s.rect.x / w; du = s.rect.width / w;
            v0 = s.rect.yMax / h; dv = -s.rect.height / h; // screen y runs down, texture rows up
        }
        // Texture coordinates follow the point's place in the square, as a cut-out of the whole picture.
        Vector2 Uv(Vector2 p) => new(u0 + du * (p.X - r.x) / r.width, v0 + dv * (p.Y - r.y) / r.height);
        // Screen y runs down, so the negated cosine puts 0° at the top, and 90° falls on the
        // right.
        Vector2 At(float deg, float radius)
        {
            float a = deg * MathF.PI / 180f;
            return centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
        }

        Rlgl.SetTexture(tex != 0 ? tex : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < segments; i++)
        {
            // The end angle is computed just as the next segment's start angle, so neighbours
            // share their edge without a gap.
            float a0 = c.startAngle + sweep * i / segments, a1 = c.startAngle + sweep * (i + 1) / segments;
            Vector2 o0 = At(a0, outer), o1 = At(a1, outer), i0 = At(a0, inner), i1 = At(a1, inner);
            foreach (var p in (ReadOnlySpan<Vector2>)[o0, i0, i1, o1])
            {
                var uv = Uv(p);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws a fan of triangles from the first point, so five points give three triangles. The
    /// outline must be convex, or at least have each point visible from the first, for the fan to
    /// match its shape.
    /// </summary>
    static void Polygon(Vector2[] pts, Raylib_cs.Color color)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            Rlgl.Vertex2f(pts[0].X, pts[0].Y);
            Rlgl.Vertex2f(pts[i].X, pts[i].Y);
            Rlgl.Vertex2f(pts[i + 1].X, pts[i + 1].Y);
        }
        Rlgl.End();
    }

    static Rectangle Rec(EngineRect r) => new(r.x, r.y, r.width, r.height);
    /// <summary>
    /// An inset larger than half a side leaves size 0 instead of a negative one.
    /// </summary>
    static Rectangle Inset(EngineRect r, float d) => new(r.x + d, r.y + d, Math.Max(0, r.width - 2 * d), Math.Max(0, r.height - 2 * d));
    static float Roundness(float radius, EngineRect r) => Roundness(radius, Rec(r));
    /// <summary>
    /// Raylib takes rounding as a fraction of half the shorter side, so the pixel radius is
    /// converted and capped at 1, where that side is fully round. An empty rectangle gives 0 and
    /// avoids the division.
    /// </summary>
    static float Roundness(float radius, Rectangle r)
    {
        float m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }
    /// <summary>
    /// Larger corners get more segments: radius 8 gives 8, and from radius 40 on the count stays at
    /// 24.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 2f) + 4, 4, 24);

    /// <summary>
    /// Channels outside 0..1 are clamped after scaling, because a bare cast to byte would not
    /// saturate: 1.2 becomes 306, then 255.
    /// </summary>
    internal static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new((byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
            (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));
}
