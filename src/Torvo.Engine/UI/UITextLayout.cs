using System.Text;

namespace Torvo.Engine.UI;

/// <summary>
/// Breaks text into lines with a font metric. Lines break at "\n"; with wrapping also after spaces, between Chinese
/// characters and between Japanese phrases (those scripts use no spaces; punctuation stays where it belongs), with no
/// last line of a single CJK character; a word wider than the line is broken between characters as a last resort.
/// </summary>
public static class UITextLayout
{
    /// <summary>Line advance as a multiple of the font size (the renderer uses the same).</summary>
    public const float LineHeight = 1.2f;

    public static List<string> BreakLines(string text, float fontSize, float maxWidth, bool wrap, IUIFontMetrics metrics)
    {
        var lines = new List<string>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || Width(paragraph, fontSize, metrics) <= maxWidth) lines.Add(paragraph);
            else Wrap(paragraph, fontSize, maxWidth, metrics, lines);
        }
        return lines;
    }

    public static float Width(string s, float fontSize, IUIFontMetrics metrics) => s.Length == 0 ? 0f : metrics.Measure(s, fontSize).X;

    /// <summary>The width of the widest word (between spaces and line breaks) without CJK characters, which may break anywhere.</summary>
    public static float LongestWordWidth(string text, float fontSize, IUIFontMetrics metrics)
    {
        float widest = 0f;
        foreach (var word in (text ?? "").Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            bool cjk = false;
            foreach (var r in word.EnumerateRunes()) if (IsCjk(r.Value)) { cjk = true; break; }
            if (!cjk) widest = Math.Max(widest, Width(word, fontSize, metrics));
        }
        return widest;
    }

    static void Wrap(string p, float size, float maxWidth, IUIFontMetrics metrics, List<string> lines)
    {
        var rows = new List<List<string>> { new() };
        bool Fits(List<string> row, string token) => Width((string.Concat(row) + token).TrimEnd(), size, metrics) <= maxWidth;
        foreach (var token in Tokens(p))
        {
            var row = rows[^1];
            if (Fits(row, token))
            {
                row.Add(token);
                continue;
            }
            // A line never starts with the spaces that ended the one before.
            string t = token.TrimStart();
            if (row.Count > 0)
            {
                row = new List<string>();
                rows.Add(row);
            }
            if (t.Length == 0) continue;
            if (Width(t.TrimEnd(), size, metrics) <= maxWidth)
            {
                row.Add(t);
                continue;
            }
            // A word wider than the line: between characters, as a last resort.
            foreach (var rune in t.EnumerateRunes())
            {
                string r = rune.ToString();
                if (row.Count > 0 && !Fits(row, r))
                {
                    row = new List<string>();
                    rows.Add(row);
                    if (r == " ") continue;
                }
                row.Add(r);
            }
        }
        if (rows.Count > 1 && rows[^1].Count == 0) rows.RemoveAt(rows.Count - 1);
        AvoidOrphan(rows, Fits);
        foreach (var row in rows) lines.Add(string.Concat(row).TrimEnd());
    }

    /// <summary>
    /// A last line of one CJK character reads as a stray: the token before it moves down with it, and so on up the
    /// lines while a line would be left with a single character. Nothing changes when no arrangement fits.
    /// </summary>
    static void AvoidOrphan(List<List<string>> rows, Func<List<string>, string, bool> fits)
    {
        if (rows.Count < 2 || !IsOrphan(rows[^1])) return;
        var trial = rows.Select(r => new List<string>(r)).ToList();
        for (int k = trial.Count - 2; k >= 0; k--)
        {
            if (trial[k].Count < 2) return;
            var moved = trial[k][^1];
            trial[k].RemoveAt(trial[k].Count - 1);
            var below = trial[k + 1];
            if (!fits(new List<string>(), moved.TrimEnd() + string.Concat(below))) return;
            below.Insert(0, moved);
            if (Runes(trial[k]) >= 2)
            {
                for (int i = 0; i < rows.Count; i++) rows[i] = trial[i];
                return;
            }
        }
    }

    static int Runes(List<string> row) => string.Concat(row).Trim().EnumerateRunes().Count();

    static bool IsOrphan(List<string> row)
    {
        var text = string.Concat(row).Trim();
        var runes = text.EnumerateRunes().ToList();
        return runes.Count == 1 && IsCjk(runes[0].Value);
    }

    enum Script { None, Han, Hiragana, Katakana }

    /// <summary>
    /// Words with their trailing spaces. Chinese breaks between any two characters; Japanese (text with kana) keeps
    /// a run of kanji or katakana together with the hiragana that follow it (okurigana, particles), so lines break
    /// between such phrases rather than inside a word. Closing punctuation, small kana and the long-vowel mark stay
    /// with the character before them, opening brackets with the one after.
    /// </summary>
    static List<string> Tokens(string p)
    {
        var tokens = new List<string>();
        var sb = new StringBuilder();
        bool inSpaces = false, japanese = false, open = false;
        foreach (var rune in p.EnumerateRunes())
            if (ScriptOf(rune.Value) is Script.Hiragana or Script.Katakana) { japanese = true; break; }
        var last = Script.None; // the script of the CJK token still growing, or None
        void Flush() { if (sb.Length > 0) { tokens.Add(sb.ToString()); sb.Clear(); } }
        foreach (var rune in p.EnumerateRunes())
        {
            int c = rune.Value;
            string r = rune.ToString();
            if (IsCjk(c))
            {
                Flush();
                inSpaces = false;
                var script = ScriptOf(c);
                if (open)
                {
                    tokens[^1] += r;
                    open = false;
                    last = script;
                    continue;
                }
                if (IsClosingPunctuation(c) && tokens.Count > 0)
                {
                    tokens[^1] += r;
                    last = IsStuck(c) ? last : Script.None;
                    continue;
                }
                if (IsOpeningPunctuation(c))
                {
                    tokens.Add(r);
                    open = true;
                    last = Script.None;
                    continue;
                }
                bool joins = japanese && last != Script.None && script != Script.None
                    && (script == last || script == Script.Hiragana);
                if (joins) tokens[^1] += r;
                else tokens.Add(r);
                last = japanese ? script : Script.None;
                continue;
            }
            last = Script.None;
            if (open && tokens.Count > 0) { sb.Append(tokens[^1]); tokens.RemoveAt(tokens.Count - 1); open = false; }
            bool space = c == ' ';
            if (!space && inSpaces) Flush();
            sb.Append(r);
            inSpaces = space;
        }
        Flush();
        return tokens;
    }

    static Script ScriptOf(int c) => c switch
    {
        >= 0x3041 and <= 0x309F => Script.Hiragana,
        >= 0x30A0 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F => Script.Katakana,
        >= 0x3400 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0x20000 and <= 0x2FFFF or 0x3005 => Script.Han,
        _ => Script.None,
    };

    // Small kana, the long-vowel mark and iteration marks belong inside the word they follow.
    static bool IsStuck(int c) => c is 0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E
        or 0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE or 0x30F5 or 0x30F6
        or 0x30FC or 0x309D or 0x309E or 0x30FD or 0x30FE or 0x3005;

    static bool IsOpeningPunctuation(int c) => c is 0x300C or 0x300E or 0xFF08 or 0x3008 or 0x300A or 0x3010 or 0x3014 or 0xFF3B or 0xFF5B;

    static bool IsClosingPunctuation(int c) => IsStuck(c) || c is 0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F or 0xFF09
        or 0x300D or 0x300F or 0xFF1A or 0xFF1B or 0x3009 or 0x300B or 0x3011 or 0x3015 or 0xFF3D or 0xFF5D or 0x30FB;

    internal static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;
}
