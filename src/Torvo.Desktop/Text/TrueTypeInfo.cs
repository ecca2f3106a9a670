using System.Buffers.Binary;

namespace Torvo.Desktop.Text;

/// <summary>
/// The few facts the atlas builder needs from a TrueType file: which code points have a glyph (the cmap) and the
/// vertical metrics. Reading the cmap ourselves lets us pick, per code point, the font that really has it, instead
/// of baking a font's "missing glyph" box.
/// </summary>
internal sealed class TrueTypeInfo
{
    readonly HashSet<int> _codepoints = new();

    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }

    public bool HasGlyph(int codepoint) => _codepoints.Contains(codepoint);
    public int GlyphMappedCount => _codepoints.Count;

    /// <summary>The em in pixels when the font is baked at a pixel height of 1 (the bakers scale ascender − descender to the height).</summary>
    public float EmPerPixelHeight => Ascender - Descender <= 0 ? 1f : (float)UnitsPerEm / (Ascender - Descender);

    /// <summary>Where the baseline lies below the top of a line, in pixels, when the font is baked at
    /// <paramref name="pixelHeight"/> (the bakers scale ascender − descender to the pixel height).</summary>
    public float BaselineAt(float pixelHeight)
    {
        int span = Ascender - Descender;
        return span <= 0 ? pixelHeight * 0.8f : Ascender * pixelHeight / span;
    }

    /// <summary>Reads the tables; throws <see cref="InvalidDataException"/> for a file that is not a usable TrueType font.</summary>
    public static TrueTypeInfo Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var info = new TrueTypeInfo();
        var tables = ReadDirectory(data);
        if (tables.TryGetValue("head", out var head) && head.length >= 20) info.UnitsPerEm = U16(data, head.offset + 18);
        if (tables.TryGetValue("hhea", out var hhea) && hhea.length >= 10)
        {
            info.Ascender = S16(data, hhea.offset + 4);
            info.Descender = S16(data, hhea.offset + 6);
            info.LineGap = S16(data, hhea.offset + 8);
        }
        if (!tables.TryGetValue("cmap", out var cmap)) throw new InvalidDataException("font has no cmap table");
        info.ReadCmap(data, cmap.offset, cmap.length);
        return info;
    }

    static Dictionary<string, (int offset, int length)> ReadDirectory(byte[] d)
    {
        if (d.Length < 12) throw new InvalidDataException("file too short for a font");
        uint tag = U32(d, 0);
        if (tag == 0x74746366) throw new InvalidDataException("font collections (.ttc) are not supported; use a .ttf");
        if (tag != 0x00010000 && tag != 0x74727565 && tag != 0x4F54544F) throw new InvalidDataException("not a TrueType/OpenType font");
        int count = U16(d, 4);
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            Need(d, rec, 16);
            string name = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            int offset = checked((int)U32(d, rec + 8)), length = checked((int)U32(d, rec + 12));
            if (offset < 0 || length < 0 || (long)offset + length > d.Length) throw new InvalidDataException($"table {name} lies outside the file");
            tables[name] = (offset, length);
        }
        return tables;
    }

    void ReadCmap(byte[] d, int cmap, int length)
    {
        Need(d, cmap, 4);
        int n = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            Need(d, rec, 8);
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + checked((int)U32(d, rec + 4));
            if (sub < cmap || sub + 4 > cmap + length) continue;
            int format = U16(d, sub);
            // Prefer the full-repertoire table (format 12) over the BMP one (format 4), Unicode encodings only.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int rank = format == 12 ? 2 : format == 4 ? 1 : -1;
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode cmap (format 4 or 12)");
        if (bestRank == 2) ReadFormat12(d, best);
        else ReadFormat4(d, best);
    }

    void ReadFormat4(byte[] d, int t)
    {
        Need(d, t, 14);
        int segX2 = U16(d, t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        Need(d, rangeOffsets, segX2);
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = S16(d, deltas + s * 2);
            int roPos = rangeOffsets + s * 2, ro = U16(d, roPos);
            if (start > end) continue;
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = roPos + ro + (c - start) * 2;
                    if (at + 2 > d.Length) break;
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _codepoints.Add(c);
            }
        }
    }

    void ReadFormat12(byte[] d, int t)
    {
        Need(d, t, 16);
        long groups = U32(d, t + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = checked(t + 16 + (int)g * 12);
            Need(d, rec, 12);
            uint start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            if (end < start || end > 0x10FFFF) continue;
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) != 0) _codepoints.Add((int)c);
        }
    }

    static void Need(byte[] d, int at, int bytes)
    {
        if (at < 0 || (long)at + bytes > d.Length) throw new InvalidDataException("font table runs past the end of the file");
    }

    static int U16(byte[] d, int at) { Need(d, at, 2); return BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)); }
    static int S16(byte[] d, int at) { Need(d, at, 2); return BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at)); }
    static uint U32(byte[] d, int at) { Need(d, at, 4); return BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at)); }
}
