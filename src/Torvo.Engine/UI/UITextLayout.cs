using System.Text;

namespace Torvo.Engine.UI;

/// <summary>
/// Breaks text into lines with a font metric. Lines break at "\n"; with wrapping also after spaces and between CJK
/// characters (those scripts use no spaces; closing punctuation stays with the character before it); a word wider
/// than the line is broken between characters as a last resort.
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

    static void Wrap(string p, float size, float maxWidth, IUIFontMetrics metrics, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var token in Tokens(p))
        {
            string candidate = (line + token).TrimEnd();
            if (Width(candidate, size, metrics) <= maxWidth)
            {
                line.Append(token);
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
            }
            string t = token.TrimStart();
            if (Width(t.TrimEnd(), size, metrics) <= maxWidth) line.Append(t);
            else BreakToken(t, size, maxWidth, metrics, lines, line);
        }
        if (line.Length > 0 || lines.Count == 0) lines.Add(line.ToString().TrimEnd());
    }

    // Leaves the unfinished tail of the token in `line`.
    static void BreakToken(string token, float size, float maxWidth, IUIFontMetrics metrics, List<string> lines, StringBuilder line)
    {
        foreach (var rune in token.EnumerateRunes())
        {
            string r = rune.ToString();
            if (line.Length > 0 && Width((line + r).TrimEnd(), size, metrics) > maxWidth)
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
                if (r == " ") continue;
            }
            line.Append(r);
        }
    }

    /// <summary>Words with their trailing spaces; each CJK character is a token of its own.</summary>
    static List<string> Tokens(string p)
    {
        var tokens = new List<string>();
        var sb = new StringBuilder();
        bool inSpaces = false;
        void Flush() { if (sb.Length > 0) { tokens.Add(sb.ToString()); sb.Clear(); } }
        foreach (var rune in p.EnumerateRunes())
        {
            if (IsCjk(rune.Value))
            {
                Flush();
                if (IsClosingPunctuation(rune.Value) && tokens.Count > 0) tokens[^1] += rune.ToString();
                else tokens.Add(rune.ToString());
                inSpaces = false;
                continue;
            }
            bool space = rune.Value == ' ';
            if (!space && inSpaces) Flush();
            sb.Append(rune.ToString());
            inSpaces = space;
        }
        Flush();
        return tokens;
    }

    static bool IsClosingPunctuation(int c) => c is 0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F or 0xFF09 or 0x300D or 0x300F or 0xFF1A or 0xFF1B or 0x30FC;

    internal static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;
}
