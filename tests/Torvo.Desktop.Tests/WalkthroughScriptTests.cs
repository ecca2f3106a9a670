using Torvo.Game.Core;
using Torvo.Game.Diagnostics;
using Torvo.Game.Screens;

namespace Torvo.Desktop.Tests;

/// <summary>
/// Plays tests/scripts/garage_walkthrough.txt in a real headless game process and reads what the save says
/// afterwards: the car was repaired to 100 % with bought parts, painted, photographed and sold, and the money adds up.
/// </summary>
public sealed class WalkthroughScriptTests : IDisposable
{
    const int CarId = 3, Seed = 7, Frames = 12000;
    /// <summary>The broken parts of the car with this seed: the script replaces all of them.</summary>
    const int BrokenParts = 11;
    /// <summary>The rust spots the putty strokes cover.</summary>
    const int RustSpots = 5;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvo-walk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheWalkthroughRepairsPhotographsAndSellsTheCarAndTheMoneyAddsUp()
    {
        var (exit, output) = ScriptedRun.Run(_dir, TimeSpan.FromMinutes(3), "--headless", "--dev-garage", $"{CarId}", "--seed", $"{Seed}",
            "--input-script", ScriptedRun.ScriptPath("garage_walkthrough.txt"), "--frames", $"{Frames}");
        ScriptedRun.AssertFinishedCleanly(_dir, exit, output, Frames);

        var savePath = SaveInspector.SavePathIn(_dir);
        var check = SaveInspector.Check(savePath);
        Assert.True(check.Ok, check.Message);
        var save = Assert.IsType<SaveData>(EasySerializer.ReadFile(savePath).Root);

        // Sold: no repair order is left for the car, and the sale is counted.
        Assert.DoesNotContain(save.repairOrders, o => o.carId == CarId);
        long saleIncome = save.trophyList[(int)TrophyType.CarSellIncome];
        Assert.True(saleIncome > 0, "no sale income recorded");

        // Bought in the market: the parts' price in money and its gold fee, paid once.
        long partsBought = save.trophyList[(int)TrophyType.PartsBuyCost];
        Assert.True(partsBought > 0, "nothing was bought in the market");
        Assert.Equal(DevGarage.OpeningGold - UIBuyMarketPartsPopup.GoldCostOf((int)partsBought), save.Gold);

        // Every broken part replaced from the warehouse, and the front bumper (off for the headlights) put back: the
        // warehouse keeps exactly the worn parts that came off, and every new part bought went on.
        Assert.Equal(BrokenParts + 1, save.trophyList[(int)TrophyType.PartsReplaceCount]);
        var stored = save.unitWarehouseStorage!.unitStorage;
        Assert.Equal(BrokenParts, stored.Count);
        Assert.All(stored, u => Assert.InRange(u.unitStatus, 1, 99));

        // Photographed at 100 %: the trophy card is collected and its picture written.
        Assert.True(save.cardsList[CarId], "the trophy card of the car was not collected");
        Assert.True(File.Exists(Path.Combine(_dir, $"trophy_car{CarId}.png")), "no trophy photo in the data folder");

        // Puttied and painted: every rust spot removed, the basic paint charged.
        Assert.Equal(RustSpots, save.trophyList[(int)TrophyType.DirtRemoveCount]);
        int paint = UIColorPaintButtonPrefab.PricePerType * (int)BodyColorType.Color_Basic;

        // The money: the opening balance, less the parts and the paint, plus what the sale credited.
        Assert.Equal(DevGarage.OpeningMoney - partsBought - paint + saleIncome, save.Money);
        Assert.True(save.Money > DevGarage.OpeningMoney - partsBought, "the sale did not cover what was spent");
    }
}
