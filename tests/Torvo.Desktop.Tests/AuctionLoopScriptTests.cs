using System.Diagnostics;
using System.Text.Json;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Desktop.Tests;

/// <summary>
/// Plays tests/scripts/auction_to_sale.txt in a real headless game process, from a plain start on a save that has
/// finished the tutorial (no developer flags): a car is won at a barn auction, waits on the parking lot, comes into
/// the garage and is sold; the save and the game's own purchase record afterwards say so and the money adds up.
/// </summary>
public sealed class AuctionLoopScriptTests : IDisposable
{
    const int StartMoney = 100_000, StartGold = 50, Frames = 3000;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvo-loop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static string ScriptPath()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "tests", "scripts", "auction_to_sale.txt");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("tests/scripts/auction_to_sale.txt above " + AppContext.BaseDirectory);
    }

    void WriteSave()
    {
        Directory.CreateDirectory(_dir);
        var data = new SaveData
        {
            TutorialState = 50,
            Money = StartMoney,
            Gold = StartGold,
            // Claimed today already: the daily reward must not open over the script's first taps.
            DialyRewardDate = DateTime.Now.Date,
        };
        data.unitWarehouseStorage ??= new UnitStorageQel(UnitStorageType.WarehouseUnit);
        SaveFileStore.WriteAtomic(Path.Combine(_dir, PersistenceData.SaveName), EasySerializer.SerializeToBytes(data));
    }

    (int exit, string output) RunGame(string script)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "torvo.dll");
        Assert.True(File.Exists(exe), "torvo.dll next to the tests");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        foreach (var a in new[] { exe, "--headless", "--seed", "7", "--input-script", script, "--data-dir", _dir, "--frames", $"{Frames}" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish the script");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void A_car_won_at_auction_goes_through_the_parking_lot_and_the_garage_and_is_sold()
    {
        WriteSave();
        var (exit, output) = RunGame(ScriptPath());
        var log = File.ReadAllText(Path.Combine(_dir, "torvo.log"));
        Assert.True(exit == 0, $"exit {exit}\n{output}\n{log}");
        Assert.Matches(@"quit after \d+ frames", log);
        Assert.DoesNotContain($"quit after {Frames} frames", log);
        var complaints = log.Split('\n')
            .Where(l => l.Contains(" Warning ") || l.Contains(" Error "))
            .Where(l => !l.Contains("no screenshot is written"))
            .ToList();
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));

        var save = Assert.IsType<SaveData>(EasySerializer.ReadFile(Path.Combine(_dir, PersistenceData.SaveName)).Root);
        Assert.Equal(1, save.trophyList[(int)TrophyType.BarnBuyCount]);
        Assert.Empty(save.repairOrders);
        long income = save.trophyList[(int)TrophyType.CarSellIncome];
        Assert.True(income > 0, "no sale income recorded");
        Assert.Equal(StartGold, save.Gold);

        // The game's own record of the purchase holds the money left after paying the barn.
        var bought = File.ReadLines(Path.Combine(_dir, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Single(e => e.GetProperty("event").GetString() == "CAR_BUY");
        int afterPurchase = int.Parse(bought.GetProperty("params").GetProperty("CAR_BUY_MONEY").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(StartMoney - afterPurchase, 1, StartMoney);
        Assert.Equal(afterPurchase + income, save.Money);
    }
}
