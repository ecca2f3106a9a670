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

    [Fact]
    public void A_car_won_at_auction_goes_through_the_parking_lot_and_the_garage_and_is_sold()
    {
        WriteSave();
        var (exit, output) = ScriptedRun.Run(_dir, TimeSpan.FromMinutes(2), "--headless", "--seed", "7",
            "--input-script", ScriptedRun.ScriptPath("auction_to_sale.txt"), "--frames", $"{Frames}");
        ScriptedRun.AssertFinishedCleanly(_dir, exit, output, Frames);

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
