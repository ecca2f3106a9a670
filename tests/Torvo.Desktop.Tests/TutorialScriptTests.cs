using Torvo.Game.Core;
using Torvo.Game.Screens;

namespace Torvo.Desktop.Tests;

/// <summary>
/// Plays tests/scripts/tutorial_first_start.txt, a first start with no developer flags answered the way a player
/// would, in a real headless game process, and reads the save it leaves.
/// </summary>
public sealed class TutorialScriptTests : IDisposable
{
    const int Frames = 20000;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvo-tutorial-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_player_plays_the_tutorial_from_a_first_start_to_its_end()
    {
        var (exit, output) = ScriptedRun.Run(_dir, TimeSpan.FromMinutes(4), "--headless", "--seed", "7",
            "--input-script", ScriptedRun.ScriptPath("tutorial_first_start.txt"), "--frames", $"{Frames}");
        ScriptedRun.AssertFinishedCleanly(_dir, exit, output, Frames);

        var savePath = SaveInspector.SavePathIn(_dir);
        var check = SaveInspector.Check(savePath);
        Assert.True(check.Ok, check.Message);
        var save = Assert.IsType<SaveData>(EasySerializer.ReadFile(savePath).Root);
        Assert.Equal(TutorialManager.Finished, save.TutorialState);
        // The first car was sold, the barn's car photographed at 100 %: its card is collected.
        Assert.DoesNotContain(save.repairOrders, o => o.carId == TutorialManager.TutorialCarId);
        Assert.True(save.trophyList[(int)TrophyType.CarSellIncome] > 0, "no sale recorded");
        var barnCar = Assert.Single(save.repairOrders);
        Assert.True(save.cardsList[barnCar.carId], "the barn car's card was not collected");
        Assert.True(File.Exists(Path.Combine(_dir, $"trophy_car{barnCar.carId}.png")), "no trophy photo in the data folder");
        Assert.Equal(TutorialManager.PaintColorId, barnCar.colorId);
        Assert.Equal(1, save.ToolsLevel);
        Assert.True(save.Money > 0);
    }
}
