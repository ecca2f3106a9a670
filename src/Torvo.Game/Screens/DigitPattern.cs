using System.Text;

namespace Torvo.Game.Screens;

/// <summary>
/// Numbers by a digit pattern such as "### ### ###": each '#' is a digit place filled from the right, places left
/// without a digit print nothing, every other character of the pattern prints as it stands, and digits that do not
/// fit print at the left. The group spaces are part of the pattern, not of the culture.
/// </summary>
public static class DigitPattern
{
    public const string Money = "### ### ###";
    public const string Gold = "## ###";
    public const string Exchange = "### ### ### ###";

    public static string Format(long value, string pattern)
    {
        string digits = value < 0 ? (-(decimal)value).ToString(System.Globalization.CultureInfo.InvariantCulture) : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var result = new StringBuilder(pattern.Length + digits.Length + 1);
        int next = digits.Length - 1;
        for (int i = pattern.Length - 1; i >= 0; i--)
        {
            char c = pattern[i];
            if (c != '#') result.Insert(0, c);
            else if (next >= 0) result.Insert(0, digits[next--]);
        }
        if (next >= 0) result.Insert(0, digits[..(next + 1)]);
        if (value < 0) result.Insert(0, '-');
        return result.ToString();
    }
}
