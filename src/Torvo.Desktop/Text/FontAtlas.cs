using System.Numerics;
using System.Text;
using Raylib_cs;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Desktop.Text;

/// <summary>
/// One Raylib font merged from the shipped fonts: DejaVu Sans for Latin and Cyrillic, Droid Sans Fallback for
/// Japanese and Chinese. Only the base repertoire and the characters of the interface texts are baked; a text
/// that shows a character nobody baked yet is noted and the atlas is rebuilt with it (at most once a second).
/// Also the UI's real text metrics.
/// </summary>
internal sealed unsafe class FontAtlas : IUIFontMetrics, IDisposable
{
    public const int BakeSize = 48;
    const int Padding = 4;
    public static readonly string[] FontFiles = ["DejaVuSans.ttf", "DroidSansFallbackFull.ttf"];

    readonly List<(string file, byte[] data, TrueTypeInfo info)> _fonts = new();
    readonly HashSet<int> _baked = new();
    readonly SortedSet<int> _wanted;
    readonly HashSet<int> _pending = new();
    readonly HashSet<int> _reportedMissing = new();
    Font _font;
    bool _ownsFont;
    double _lastBuild = double.NegativeInfinity;

    public Font Font => _font;
    public int GlyphCount => _baked.Count;
    public int AtlasWidth => _font.Texture.Width;
    public int AtlasHeight => _font.Texture.Height;

    FontAtlas(SortedSet<int> wanted) { _wanted = wanted; }

    /// <summary>Loads the fonts from <paramref name="fontDir"/> and bakes the atlas (a window must exist). Falls back to
    /// Raylib's built-in font, with an error in the log, when the files are missing.</summary>
    public static FontAtlas Create(string fontDir, string? interfaceTexts)
    {
        var wanted = GlyphPlan.BaseCodepoints();
        if (interfaceTexts is not null) GlyphPlan.AddText(wanted, interfaceTexts);
        var atlas = new FontAtlas(wanted);
        foreach (var file in FontFiles)
        {
            var path = Path.Combine(fontDir, file);
            try
            {
                var data = File.ReadAllBytes(path);
                atlas._fonts.Add((file, data, TrueTypeInfo.Read(data)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"font {path} unusable ({e.Message}); its characters will be missing");
            }
        }
        atlas.Build();
        return atlas;
    }

    /// <summary>The interface texts (the localisation table embedded in the game), or null when absent.</summary>
    public static string? ReadInterfaceTexts()
    {
        var asm = typeof(Torvo.Game.GameBoot).Assembly;
        var name = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith("texts.tsv", StringComparison.OrdinalIgnoreCase));
        if (name is null)
        {
            Log.Warning("font: the game has no embedded texts.tsv; baking the base character set only");
            return null;
        }
        using var s = asm.GetManifestResourceStream(name)!;
        using var r = new StreamReader(s, Encoding.UTF8);
        return r.ReadToEnd();
    }

    void Build()
    {
        var plan = GlyphPlan.Make(_wanted, _fonts.Select(f => f.info).ToList());
        var newlyMissing = plan.Missing.Where(_reportedMissing.Add).ToArray();
        if (newlyMissing.Length > 0)
            Log.Warning($"font: no shipped font has {newlyMissing.Length} character(s): {Describe(newlyMissing)}");
        if (plan.Total == 0)
        {
            Log.Error("font: no glyphs could be baked; using the built-in font");
            UseDefault();
            return;
        }

        var parts = new List<(nint glyphs, int count)>();
        var primary = _fonts[0].info;
        float baseline = primary.BaselineAt(BakeSize);
        int total = 0, tallest = BakeSize;
        for (int f = 0; f < _fonts.Count; f++)
        {
            var cps = plan.PerFont[f];
            if (cps.Length == 0) continue;
            var info = _fonts[f].info;
            // Bake every font with the same em as the first, so a CJK character is as large next to Latin text as
            // the type designers meant (the bakers scale ascender − descender, which differs between fonts).
            int size = (int)MathF.Round(BakeSize * primary.EmPerPixelHeight / info.EmPerPixelHeight);
            tallest = Math.Max(tallest, size);
            GlyphInfo* g;
            fixed (byte* data = _fonts[f].data)
            fixed (int* cp = cps)
                g = Raylib.LoadFontData(data, _fonts[f].data.Length, size, cp, cps.Length, FontType.Default);
            if (g == null)
            {
                Log.Error($"font: {_fonts[f].file} could not be rasterised");
                continue;
            }
            // Each font puts its own baseline at its own ascent; line the others up with the first font's.
            int shift = (int)MathF.Round(baseline - info.BaselineAt(size));
            if (shift != 0)
                for (int i = 0; i < cps.Length; i++) g[i].OffsetY += shift;
            parts.Add(((nint)g, cps.Length));
            total += cps.Length;
        }
        if (total == 0) { UseDefault(); return; }

        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int at = 0;
        foreach (var (glyphs, count) in parts)
        {
            Buffer.MemoryCopy((void*)glyphs, merged + at, (long)(total - at) * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            at += count;
            Raylib.MemFree((void*)glyphs); // the images now belong to the merged array
        }

        Rectangle* recs = null;
        // The size given here only sizes the atlas; the skyline packer places each glyph by its real bitmap.
        var image = Raylib.GenImageFontAtlas(merged, &recs, total, tallest, Padding, 1);
        var font = new Font
        {
            BaseSize = BakeSize,
            GlyphCount = total,
            GlyphPadding = Padding,
            Glyphs = merged,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(image),
        };
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        Release();
        _font = font;
        _ownsFont = true;
        _baked.Clear();
        foreach (var list in plan.PerFont) _baked.UnionWith(list);
        _lastBuild = Raylib.GetTime();
        Log.Info($"font atlas: {total} glyphs at {BakeSize} px in {font.Texture.Width}x{font.Texture.Height}");
    }

    void UseDefault()
    {
        Release();
        _font = Raylib.GetFontDefault();
        _ownsFont = false;
        _baked.Clear();
        for (int c = 32; c < 127; c++) _baked.Add(c);
    }

    /// <summary>Records characters of <paramref name="text"/> that are not baked but could be.</summary>
    public void Note(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 0x20 || _baked.Contains(c) || _pending.Contains(c) || _reportedMissing.Contains(c)) continue;
            if (_fonts.Any(f => f.info.HasGlyph(c))) _pending.Add(c);
            else
            {
                _reportedMissing.Add(c);
                Log.Warning($"font: no shipped font has U+{c:X4} ('{rune}')");
            }
        }
    }

    /// <summary>Rebakes with the noted characters; call between frames.</summary>
    public void RebuildIfNeeded()
    {
        if (_pending.Count == 0 || Raylib.GetTime() - _lastBuild < 1.0) return;
        Log.Info($"font: adding {_pending.Count} character(s) to the atlas: {Describe(_pending.Order().ToArray())}");
        _wanted.UnionWith(_pending);
        _pending.Clear();
        Build();
    }

    /// <summary>True when every drawable character of <paramref name="text"/> has a baked glyph.</summary>
    public bool Covers(string text) => text.EnumerateRunes().All(r => r.Value < 0x20 || _baked.Contains(r.Value));

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * TextLayout.LineHeight);
        var size = Raylib.MeasureTextEx(_font, text, fontSize, 0f);
        return new Vector2(size.X, fontSize * TextLayout.LineHeight);
    }

    public void Draw(string text, Vector2 topLeft, float fontSize, Raylib_cs.Color tint)
    {
        if (text.Length == 0) return;
        Note(text);
        Raylib.DrawTextEx(_font, text, topLeft, fontSize, 0f, tint);
    }

    static string Describe(int[] cps)
    {
        var shown = cps.Take(24).Select(c => $"U+{c:X4}");
        return string.Join(" ", shown) + (cps.Length > 24 ? $" … (+{cps.Length - 24})" : "");
    }

    void Release()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
        _font = default;
    }

    public void Dispose() => Release();
}
