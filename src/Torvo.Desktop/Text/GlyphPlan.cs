using System.Text;

namespace Torvo.Desktop.Text;

/// <summary>
/// Which code points to bake and which font supplies each one. The base set is ASCII, Latin-1, Latin Extended-A,
/// Cyrillic and common punctuation; the interface texts add the rest (the CJK characters they use, nothing more,
/// so the atlas stays small).
/// </summary>
internal sealed class GlyphPlan
{
    /// <summary>Per font (same order as given), the code points it bakes, ascending.</summary>
    public IReadOnlyList<int[]> PerFont { get; }
    /// <summary>Code points asked for that no font has, ascending.</summary>
    public int[] Missing { get; }
    public int Total => PerFont.Sum(p => p.Length);

    GlyphPlan(List<int[]> perFont, int[] missing) { PerFont = perFont; Missing = missing; }

    static readonly (int from, int to)[] BaseRanges =
    [
        // Cyrillic without its combining marks (U+0483..U+0489), which are wider than a line.
        (0x20, 0x7E), (0xA0, 0xFF), (0x100, 0x17F), (0x400, 0x482), (0x48A, 0x4FF),
        (0x2010, 0x2027), (0x2030, 0x203A), (0x20AC, 0x20AC), (0x2116, 0x2116), (0x2122, 0x2122),
        (0x2190, 0x2193), (0x2212, 0x2212), (0x25B2, 0x25BC), (0x2605, 0x2606), (0x2713, 0x2713),
    ];

    public static SortedSet<int> BaseCodepoints()
    {
        var set = new SortedSet<int>();
        foreach (var (from, to) in BaseRanges)
            for (int c = from; c <= to; c++) set.Add(c);
        return set;
    }

    /// <summary>Adds every code point of <paramref name="text"/> except control characters.</summary>
    public static void AddText(ISet<int> into, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            into.Add(rune.Value);
        }
    }

    /// <summary>Assigns each wanted code point to the first font that has a glyph for it.</summary>
    public static GlyphPlan Make(IEnumerable<int> wanted, IReadOnlyList<TrueTypeInfo> fonts)
    {
        var lists = fonts.Select(_ => new List<int>()).ToList();
        var missing = new List<int>();
        foreach (int c in wanted.Distinct().Order())
        {
            int i = 0;
            while (i < fonts.Count && !fonts[i].HasGlyph(c)) i++;
            if (i < fonts.Count) lists[i].Add(c);
            else if (c != 0xA0 && !IsIgnorable(c)) missing.Add(c);
        }
        return new GlyphPlan(lists.Select(l => l.ToArray()).ToList(), missing.ToArray());
    }

    // Format and variation characters draw as nothing; no font needs a glyph for them.
    static bool IsIgnorable(int c) => c is 0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF || (c >= 0xFE00 && c <= 0xFE0F);
}
