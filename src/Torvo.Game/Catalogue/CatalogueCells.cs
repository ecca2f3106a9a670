/*
 * Turns text cells of the catalogue tables into whole numbers, enum names and ':'-separated lists,
 * and joins lists back into one cell. The list parsers run the single-value parser on each piece
 * and pass its error up, so callers can chain calls with && and stop at the first bad cell.
 */
using System.Globalization;
using Torvo.Game.Core;

namespace Torvo.Game.Catalogue;

// Cell parsing shared by the two catalogue tables. Each parser returns false with a reason for the log.
static class CatalogueCells
{
    public static bool Int(string cell, string column, out int value, out string error)
    {
        error = "";
        // Accepts surrounding spaces and a leading sign; an empty or overflowing cell fails and
        // leaves value at 0.
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        error = $"{column} '{cell}' is not a whole number";
        return false;
    }

    /// <summary>An enumeration name, matched exactly (numbers are not names).</summary>
    public static bool Name<TEnum>(string cell, string column, out TEnum value, out string error) where TEnum : struct, Enum
    {
        error = "";
        value = default;
        var name = cell.Trim();
        foreach (var n in Enum.GetNames<TEnum>())
        {
            // The match comes first because Enum.Parse alone would also take "3" or a comma-joined
            // list.
            if (!string.Equals(n, name, StringComparison.Ordinal)) continue;
            value = Enum.Parse<TEnum>(n);
            return true;
        }
        error = $"{column} '{cell}' is not one of {string.Join(", ", Enum.GetNames<TEnum>())}";
        return false;
    }

    /// <summary>Values separated by ':'; empty pieces are dropped.</summary>
    public static bool EngineList(string cell, string column, List<EngineTypeQel> into, out string error)
    {
        error = "";
        foreach (var piece in cell.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Name(piece, column, out EngineTypeQel e, out error)) return false;
            // Appends without clearing, so pieces before a bad one stay in the list after a
            // failure.
            into.Add(e);
        }
        return true;
    }

    /// <summary>
    /// "5::7" adds 5 and 7; an empty cell adds nothing and succeeds.
    /// </summary>
    public static bool IntList(string cell, string column, List<int> into, out string error)
    {
        error = "";
        foreach (var piece in cell.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Int(piece, column, out int v, out error)) return false;
            into.Add(v);
        }
        return true;
    }

    /// <summary>
    /// Enum values are written by name, so R4 and V8 give "R4:V8", which EngineList reads back.
    /// </summary>
    public static string Join<T>(IEnumerable<T> values) => string.Join(":", values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));
}
