using System.Globalization;
using System.Text;

namespace Torvo.Game.Simulation;

/// <summary>One car's way through the workshop, as the simulated player saw it.</summary>
public sealed record CarRow
{
    public required string Policy { get; init; }
    public int Index { get; init; }
    public double PlayedHour { get; init; }
    public int CarId { get; init; }
    public string CarName { get; init; } = "";
    public int Level { get; init; }
    public int BarnPrice { get; init; }
    public int BrokenParts { get; init; }
    public int PartsBought { get; init; }
    /// <summary>Broken parts left in the car: their tools level is not owned yet.</summary>
    public int PartsLeft { get; init; }
    public int RustSpots { get; init; }
    public string Paint { get; init; } = "";
    public string SaleWay { get; init; } = "";
    public int SalePrice { get; init; }
    /// <summary>Money after the sale less money before the barn, without money bought with gold on the way.</summary>
    public int Profit { get; init; }
    public int Money { get; init; }
    public int Gold { get; init; }
    public int ToolsLevel { get; init; }

    public const string CsvHeader =
        "policy,car_index,played_hour,car_id,car,level,barn_price,broken_parts,parts_bought,parts_left,rust_spots,paint,sale_way,sale_price,profit,money,gold,tools_level";

    public string ToCsv() => string.Join(",",
        Policy, Num(Index), PlayedHour.ToString("0.000", CultureInfo.InvariantCulture), Num(CarId), Cell(CarName), Num(Level),
        Num(BarnPrice), Num(BrokenParts), Num(PartsBought), Num(PartsLeft), Num(RustSpots), Cell(Paint), SaleWay,
        Num(SalePrice), Num(Profit), Num(Money), Num(Gold), Num(ToolsLevel));

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    // Car names are authored text; a comma or quote must not shift the columns.
    static string Cell(string s) => s.IndexOfAny([',', '"', '\n']) < 0 ? s : "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}

/// <summary>A point of the money and tools curves.</summary>
public readonly record struct SimPoint(double PlayedHour, int Money, int Gold, int ToolsLevel);

/// <summary>Everything one policy's run produced.</summary>
public sealed class SimResult
{
    public required SimPolicy Policy { get; init; }
    public List<CarRow> Cars { get; } = new();
    public List<SimPoint> Curve { get; } = new();
    /// <summary>Played hours at which each tools level was bought (level → hour).</summary>
    public SortedDictionary<int, double> ToolsReached { get; } = new();
    /// <summary>Gold in by source (positive) and out by source (negative).</summary>
    public SortedDictionary<string, int> GoldBySource { get; } = new(StringComparer.Ordinal);
    public double PlayedHours { get; set; }
    /// <summary>Why the run ended before its target, or null.</summary>
    public string? StoppedBecause { get; set; }
    /// <summary>The data folder the game saved into.</summary>
    public string DataDir { get; set; } = "";

    public void CountGold(string source, int delta)
    {
        if (delta == 0) return;
        GoldBySource[source] = GoldBySource.GetValueOrDefault(source) + delta;
    }
}

/// <summary>The CSV and the console summary of a set of runs.</summary>
public static class SimReport
{
    public static string Csv(IEnumerable<SimResult> results)
    {
        var sb = new StringBuilder().Append(CarRow.CsvHeader).Append('\n');
        foreach (var r in results)
            foreach (var row in r.Cars) sb.Append(row.ToCsv()).Append('\n');
        return sb.ToString();
    }

    public static string Summary(IReadOnlyList<SimResult> results, int maxTools)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        foreach (var r in results)
        {
            sb.Append(inv, $"== {r.Policy.Name}: {r.Cars.Count} cars in {r.PlayedHours:0.0} played hours");
            if (r.StoppedBecause is not null) sb.Append(inv, $" (stopped: {r.StoppedBecause})");
            sb.Append('\n');
            var last = r.Curve.Count > 0 ? r.Curve[^1] : default;
            sb.Append(inv, $"   end: money {last.Money}, gold {last.Gold}, tools level {last.ToolsLevel}\n");
            sb.Append("   hours to tools level:");
            for (int level = 1; level <= maxTools; level++)
                sb.Append(inv, $" {level}: {(r.ToolsReached.TryGetValue(level, out var h) ? h.ToString("0.0", inv) : "never")}");
            sb.Append('\n');
            sb.Append("   profit per car by level:");
            foreach (var g in r.Cars.GroupBy(c => c.Level).OrderBy(g => g.Key))
                sb.Append(inv, $" L{g.Key}: {g.Average(c => c.Profit):0} ({g.Count()} cars)");
            sb.Append('\n');
            sb.Append("   gold earned:");
            foreach (var (source, v) in r.GoldBySource.Where(kv => kv.Value > 0)) sb.Append(inv, $" {source} {v}");
            sb.Append("; spent:");
            foreach (var (source, v) in r.GoldBySource.Where(kv => kv.Value < 0)) sb.Append(inv, $" {source} {-v}");
            sb.Append('\n');
            var losers = r.Cars.Where(c => c.Profit < 0).ToList();
            sb.Append(inv, $"   cars whose repair lost money: {losers.Count}");
            if (losers.Count > 0)
                sb.Append(" (").Append(string.Join(", ", losers.GroupBy(c => c.Level).OrderBy(g => g.Key)
                    .Select(g => string.Create(inv, $"L{g.Key}: {g.Count()}, mean {g.Average(c => c.Profit):0}")))).Append(')');
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
