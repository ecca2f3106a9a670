using Torvo.Game.Core;
using Torvo.Game.Simulation;

namespace Torvo.Game.Tests.Simulation;

/// <summary>The balance simulator plays the shipped "Main"; what it reports is what the game saved.</summary>
[Collection("Engine")]
public sealed class SimulatorTests
{
    static SimResult Run(SimPolicy policy, int cars, string? tuning = null, string? dataDir = null)
    {
        using var sim = new Simulator(new SimSettings { Cars = cars, Seed = 7, TuningJson = tuning, DataDir = dataDir }, policy);
        return sim.Run();
    }

    static string ShippedTuning()
    {
        using var stream = typeof(GameLogic).Assembly.GetManifestResourceStream("Torvo.Content.tuning.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void A_short_run_ends_with_the_balances_of_the_save_the_game_wrote()
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvo-simtest-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = Run(SimPolicy.Careful, 3, dataDir: dir);
            var outcome = SaveFileStore.Load(Path.Combine(dir, PersistenceData.SaveName), root => root is SaveData);
            var save = Assert.IsType<SaveData>(outcome.Root);
            var end = r.Curve[^1];
            Assert.Equal(3, r.Cars.Count);
            Assert.Equal(save.Money, end.Money);
            Assert.Equal(save.Gold, end.Gold);
            Assert.Equal(save.ToolsLevel, end.ToolsLevel);
            Assert.Equal(save.Money, r.Cars[^1].Money);
            Assert.Equal(3, save.RepairedCars);
            Assert.Empty(save.repairOrders);
            // The run bought tools through the tools popup, which counts the trophy too.
            Assert.True(save.ToolsLevel >= 1);
            Assert.Equal(save.ToolsLevel, save.trophyList[(int)TrophyType.ToolsLevel]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_cars_and_a_changed_repair_bonus_changes_the_sale_prices()
    {
        string first = SimReport.Csv([Run(SimPolicy.Flipper, 3)]);
        string again = SimReport.Csv([Run(SimPolicy.Flipper, 3)]);
        Assert.Equal(first, again);

        string shipped = ShippedTuning();
        const string bonus = "\"RepairBonusPerPartBase\": 100";
        Assert.Contains(bonus, shipped, StringComparison.Ordinal);
        var plain = Run(SimPolicy.Careful, 1);
        var richer = Run(SimPolicy.Careful, 1, shipped.Replace(bonus, "\"RepairBonusPerPartBase\": 300", StringComparison.Ordinal));
        var (a, b) = (plain.Cars[0], richer.Cars[0]);
        // The same barn and the same broken parts: only the bonus the game pays on every repaired part differs.
        Assert.Equal(a.BarnPrice, b.BarnPrice);
        Assert.Equal(a.BrokenParts, b.BrokenParts);
        Assert.Equal(0, a.PartsLeft);
        Assert.True(b.SalePrice > a.SalePrice + 150 * a.BrokenParts, $"{b.SalePrice} against {a.SalePrice}");
    }

    [Fact]
    public void Each_policy_plays_its_own_way()
    {
        var careful = Run(SimPolicy.Careful, 2);
        var flipper = Run(SimPolicy.Flipper, 2);
        var thrifty = Run(SimPolicy.Thrifty, 2);

        Assert.All(careful.Cars, c => Assert.NotEqual("", c.Paint));
        Assert.All(careful.Cars, c => Assert.Contains(c.SaleWay, new[] { "Premium", "Ads" }));
        Assert.All(flipper.Cars, c => Assert.Equal(("", "Free"), (c.Paint, c.SaleWay)));
        Assert.True(flipper.GoldBySource.GetValueOrDefault("buy all missing") < 0, "the flipper never paid the buy-all fee");
        Assert.All(thrifty.Cars, c => Assert.Equal("basic", c.Paint));
        // Gold goes out only where it pays back: the premium sale.
        Assert.All(thrifty.GoldBySource.Where(kv => kv.Value < 0), kv => Assert.Equal("premium sale", kv.Key));
        // Every played hour is counted from the actions: a car takes minutes, not nothing.
        Assert.All(new[] { careful, flipper, thrifty }, r => Assert.InRange(r.PlayedHours / r.Cars.Count, 0.02, 1.0));
    }

    [Fact]
    public void A_run_for_played_hours_stops_with_the_first_car_past_them()
    {
        using var sim = new Simulator(new SimSettings { Hours = 0.25, Seed = 7 }, SimPolicy.Flipper);
        var r = sim.Run();
        Assert.True(r.Cars.Count >= 2, $"{r.Cars.Count} cars");
        Assert.True(r.PlayedHours >= 0.25, $"{r.PlayedHours} h");
        Assert.True(r.Cars[^2].PlayedHour < 0.25, $"the run went on after {r.Cars[^2].PlayedHour} h");
        // The curve starts at the opening balance and follows the cars in played order.
        Assert.Equal(0, r.Curve[0].PlayedHour);
        Assert.Equal(r.Cars.Select(c => c.PlayedHour).OrderBy(h => h), r.Cars.Select(c => c.PlayedHour));
    }
}
