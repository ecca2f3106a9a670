/*
 * Checks the tutorial's whole life against the real main scene: a full run, quitting midway, an
 * already completed save, the limits on selecting parts, the tools refund and missing catalogue
 * entries. Each test builds its own MainWorld with a chosen save, and most step through it with a
 * TutorialDriver before reading the save, the logic and the tutorial manager. The full run stops
 * at section borders to check results, and the quitting tests rely on the same borders, 24 and 45,
 * as resume points.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Scenes;
using Torvo.Game.Tests.Screens.Tools;

namespace Torvo.Game.Tests.Screens.Tutorial;

/// <summary>The tutorial in the shipped "Main", from a first start, played through its popups and screens.</summary>
[Collection("Engine")]
public sealed class TutorialTests
{
    static MainWorld FirstStart() => new(save: null, tutorialDone: false);

    [Fact]
    public void A_first_start_plays_the_tutorial_through_to_its_end()
    {
        using var w = FirstStart();
        var d = new TutorialDriver(w);
        // Steps 0 to 23 cover the first car from repair to sale; the state then stands at the next
        // section's first step, 24.
        d.Play(0, 23);
        // The first car was repaired and sold with the free gold sale.
        Assert.DoesNotContain(w.Save.repairOrders, o => o.carId == TutorialManager.TutorialCarId);
        Assert.Equal(100, w.Logic.Gold);
        Assert.True(w.Logic.Money > 50000, $"the sale paid nothing: {w.Logic.Money}");

        d.Play(24, 40);
        // Kept in a variable because its car id is needed at the end, when this order may no
        // longer be the current one.
        var barnCar = w.Logic.currentRepairOrder!;
        Assert.Equal(TutorialManager.PaintColorId, barnCar.colorId);
        Assert.All(barnCar.dirtsToFix, s => Assert.NotEqual(DirtData.Rusty, s.status));

        d.Play(41, 44);
        Assert.Equal(1, w.Logic.ToolsLevel);

        d.Play(45, 49);
        Assert.Equal(TutorialManager.Finished, w.Save.TutorialState);
        Assert.True(w.Save.cardsList[barnCar.carId], "the photo did not collect the card");
        Assert.False(TutorialManager.Instance!.TutorialObj, "the tutorial's objects outlived it");
        // The state on disk is compared as well as the one in memory, so a finish that was never
        // saved would fail here.
        var disk = w.OnDisk();
        Assert.Equal(TutorialManager.Finished, disk.TutorialState);
        Assert.Equal(w.Logic.Money, disk.Money);
    }

    /// <summary>The game quits in step <paramref name="step"/>: its save is written and "Main" loads again.</summary>
    static void Restart(MainWorld w)
    {
        // Called for its effect of writing the save; the result is dropped. It has to come before
        // the load, which reads the state back from disk.
        _ = w.OnDisk();
        SceneManager.LoadSceneNow("Main");
        ToolsScreensTests.Settle(w);
    }

    [Fact]
    public void Quitting_in_the_first_section_starts_over_from_a_fresh_workshop()
    {
        using var w = FirstStart();
        var d = new TutorialDriver(w);
        d.Play(0, 11);
        d.WaitFor(12);
        // These values differ on purpose from those of a fresh start, 50000 money and 2 parking
        // places, so the checks after the restart can tell a reset from leftovers.
        w.Logic.Money = 12345;
        w.Logic.ParkingSize = 5;
        var extra = new RepairOrderQel { carId = 0 };
        // The extra order goes into both the save and the parking list, as a real one would; after
        // the reset just the tutorial car's order may remain.
        w.Save.repairOrders.Add(extra);
        w.Logic.parkingRepairOrderList.Add(extra);
        // Proves there is something to clear, without which the empty warehouse after the restart
        // would show nothing.
        Assert.NotEmpty(w.Logic.unitWarehouseStorage!.unitStorage);

        Restart(w);
        Assert.True(w.RunUntil(() => d.State == 0 && w.Logic.carQel, 600), $"state {d.State}");
        Assert.Equal(50000, w.Logic.Money);
        Assert.Equal(100, w.Logic.Gold);
        Assert.Empty(w.Logic.unitWarehouseStorage!.unitStorage);
        var order = Assert.Single(w.Save.repairOrders);
        Assert.Equal(TutorialManager.TutorialCarId, order.carId);
        Assert.Equal(2, w.Logic.ParkingSize);
        d.WaitFor(0);
    }

    [Theory]
    [InlineData(30, 24)]
    [InlineData(47, 45)]
    public void Quitting_later_resumes_at_the_start_of_the_section_without_a_reset(int quitAt, int resumeAt)
    {
        using var w = new MainWorld(s => s.TutorialState = quitAt, tutorialDone: false);
        ToolsScreensTests.Settle(w);
        var d = new TutorialDriver(w);
        // Taken after the world has settled, so an unchanged amount means that resuming did not
        // reset the money.
        int money = w.Logic.Money;
        Assert.True(w.RunUntil(() => d.State == resumeAt, 60), $"state {d.State}");
        Assert.Equal(money, w.Logic.Money);
        // Step 45 expects the barn car to be repaired before it is answered, so that case checks
        // that the tutorial runs and does not wait for a popup.
        if (resumeAt == 24) d.WaitFor(24);
        else Assert.True(d.Tutorial.isTutorialRunning);
    }

    [Fact]
    public void A_completed_tutorial_never_starts_and_becomes_finished()
    {
        // 57 lies past step 49, the last one the full run plays, so such a save has to be turned
        // into the finished state with no popup shown.
        using var w = new MainWorld(s => s.TutorialState = 57, tutorialDone: false);
        w.Frames(5);
        Assert.Equal(TutorialManager.Finished, w.Save.TutorialState);
        Assert.False(TutorialManager.Instance!.TutorialObj, "the tutorial's objects outlived it");
        Assert.False(TutorialManager.Instance.isTutorialRunning);
    }

    [Fact]
    public void Only_the_broken_part_can_be_selected_while_it_is_worked_on()
    {
        using var w = FirstStart();
        var d = new TutorialDriver(w);
        d.Play(0, 4);
        d.WaitFor(5);
        var tutorial = d.Tutorial;
        // Any engine part other than the broken one serves as the counterexample.
        var other = w.Logic.carQel!.engineUnits.First(u => u != tutorial.brokenPart);
        Assert.False(tutorial.CanSelectUnit(other));
        Assert.True(tutorial.CanSelectUnit(tutorial.brokenPart));
    }

    [Theory]
    // owned level, money before → money after (every level paid back at what it cost; short of level 1 gets it once)
    [InlineData(0, 100_000, 100_000)]
    [InlineData(1, 0, 8_000)]
    [InlineData(3, 50_000, 50_000 + 8_000 + 16_000 + 36_000)]
    [InlineData(0, 1_000, 9_000)]
    public void The_tools_lesson_pays_back_every_level_bought_and_starts_from_level_0(int owned, int money, int expected)
    {
        using var w = new MainWorld(s =>
        {
            s.ToolsLevel = owned;
            s.Money = money;
        });
        // The refund follows whatever the table asks; these prices keep the cases above readable.
        var prices = GameLogic.GameLogicManager!.ToolsPrice;
        // The shared list is changed in place, with the level as index. With level 3 owned the
        // refund is 8000 for level 1, then 16000 and 36000, four fifths of 20000 and 45000, so
        // 50000 becomes 110000. With nothing owned, 1000 is short of 8000 and is topped up once to
        // 9000, while 100000 stays as it is.
        prices.Clear();
        prices.AddRange([0, 8000, 20000, 45000, 90000]);
        TutorialManager.RefundTools();
        Assert.Equal(0, w.Logic.ToolsLevel);
        Assert.Equal(expected, w.Logic.Money);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_the_tutorial_car_or_its_broken_part_in_the_catalogue_the_game_starts_normally(bool removeCar)
    {
        var errors = new List<string>();
        // Log calls may come from other threads, hence the lock. As a named local function it can
        // be handed to RemoveSink again.
        void Sink(LogLevel level, string message) { lock (errors) errors.Add(level + " " + message); }
        using var w = new MainWorld();
        ToolsScreensTests.Settle(w);
        // The catalogues are class-wide caches: they outlive the scene load below.
        if (removeCar) GameLogic.CarListManager!.carList.RemoveAll(c => c.carDataId == TutorialManager.TutorialCarId);
        else GameLogic.UnitDataManager!.unitDataPresetList.RemoveAll(p => p.unitDataPresetId == RepairOrderQel.TutorialBrokenPartId);
        // A player's disk with the tutorial not begun; no frame runs before "Main" loads it.
        _ = w.OnDisk();
        w.Save.TutorialState = 0;
        MainWorld.WriteSave(w.Save);
        // Added just before the load, so messages from setting up the world are not collected.
        Log.AddSink(Sink);
        try
        {
            SceneManager.LoadSceneNow("Main");
            ToolsScreensTests.Settle(w);
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal(TutorialManager.Finished, w.Save.TutorialState);
        Assert.Empty(w.Save.repairOrders);
        Assert.True(w.Manager.MainButtonsUI!.activeSelf);
        // The sink puts the level name before the message, so this looks for an error whose own
        // text starts with "Tutorial:".
        Assert.True(errors.Any(e => e.StartsWith("Error Tutorial:", StringComparison.Ordinal)), string.Join("\n", errors));
    }
}
