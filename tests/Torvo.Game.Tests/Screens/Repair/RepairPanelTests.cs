/*
 * Checks that the repair panel shows the controls that fit the garage's state: taking apart or
 * assembling, body or engine view, the selected part, rust spots, paint and the finished car.
 * Tests bring a car into RepairWorld, change the state by a click, a handler or directly on the
 * game objects, and then look at what is visible. The panel catches up with direct changes when
 * frames run, so those are followed by Frames(1); Click runs its own frames.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Screens.Repair;

/// <summary>The repair panel's controls against the garage's modes, driven through its handlers and a few clicks.</summary>
[Collection("Engine")]
public sealed class RepairPanelTests : IDisposable
{
    readonly RepairWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the label afresh at each use, so it gives the mode at that moment.
    /// </summary>
    string ModeText => _w.Repair.EnginePartsModeLabel!.text;

    [Fact]
    public void Without_a_car_the_view_groups_and_the_part_card_are_hidden()
    {
        // The world is built without a car, and BringIn is deliberately not called here.
        var r = _w.Repair;
        Assert.False(_w.Shown(r.EngineGroup));
        Assert.False(_w.Shown(r.BodyGroup));
        Assert.False(_w.Shown(r.EngineAssembly));
        Assert.False(_w.Shown(r.EngineDisassembly));
        Assert.False(_w.Shown(r.ButtonEngineBody));
        Assert.False(_w.Shown(r.StorageElementPrefab));
    }

    [Fact]
    public void Mode_buttons_switch_the_garage_and_the_panel_follows()
    {
        // A car comes in with the garage set to take apart and the body in view, which is the
        // starting point for the checks below.
        _w.BringIn();
        var r = _w.Repair;
        Assert.True(_w.Logic.isDisassemblyMode);
        Assert.True(_w.Shown(r.EngineDisassembly));
        Assert.False(_w.Shown(r.EngineAssembly));
        Assert.Equal("Mode: Take apart", ModeText); // the lit button's own name
        Assert.True(_w.Shown(r.BodyGroup));
        Assert.False(_w.Shown(r.EngineGroup));

        // Click fails if the button is hidden or something else covers it, so each step also
        // proves that the button can be reached.
        _w.Click("AssemblyButton");
        Assert.False(_w.Logic.isDisassemblyMode);
        Assert.True(_w.Shown(r.EngineAssembly));
        Assert.False(_w.Shown(r.EngineDisassembly));
        Assert.Equal("Mode: Assemble", ModeText);

        _w.Click("ButtonEngineBody");
        Assert.True(_w.Logic.IsEngineVisible());
        Assert.True(_w.Shown(r.EngineGroup));
        Assert.False(_w.Shown(r.BodyGroup));

        _w.Click("ExplodeButton");
        Assert.True(_w.Logic.isExplodeMode);
        // A short name in the box; the sentence about the orange parts is the toast's.
        Assert.Equal("Mode: Exploded view", ModeText);
        Assert.Equal(Localization.Get("repair_show_parts"), Torvo.Game.Screens.UIManager.Instance!.infoRequiredUI?.label?.text);

        // Choosing another mode ends the exploded view but leaves the engine in view, so the next
        // click on the view button returns to the body.
        _w.Click("DisassemblyButton");
        Assert.True(_w.Logic.isDisassemblyMode);
        Assert.False(_w.Logic.isExplodeMode);

        _w.Click("ButtonEngineBody");
        Assert.False(_w.Logic.IsEngineVisible());
        Assert.True(_w.Shown(r.BodyGroup));
    }

    [Fact]
    public void The_selected_part_shows_on_the_card()
    {
        _w.BringIn(door: 40);
        var door = _w.G.UnitNamed("door");
        // Selects the door without a click on the model; the panel notices the selection in the
        // next frame.
        _w.Logic.carQel!.selectedUnit = door;
        _w.Frames(1);
        var card = _w.Repair.StorageElementPrefab!.GetComponent<UIUnitStorageElement>()!;
        Assert.True(_w.Shown(card.gameObject));
        // The card must hold the part's own record, not merely one with equal values.
        Assert.Same(door.unitData, card.unitDataQel);
        Assert.Equal("40%", card.elementState!.text);

        _w.Logic.carQel.selectedUnit = null;
        _w.Frames(1);
        Assert.False(_w.Shown(card.gameObject));
    }

    [Fact]
    public void The_last_rust_spot_keeps_paint_away_until_it_is_puttied()
    {
        _w.BringIn();
        // A single rusty spot is enough to offer putty in place of paint.
        var spot = _w.AddSpot(DirtData.Rusty);
        _w.Frames(1);
        var r = _w.Repair;
        Assert.True(_w.Shown(r.FixBodyButton));
        Assert.False(_w.Shown(r.ColorButton));
        Assert.True(_w.Shown(_w.MainButtons));

        _w.Click("FixBodyButton");
        Assert.True(_w.Logic.carQel!.IsDirtFixMode());
        Assert.True(_w.Shown(r.ColorButtonBack));
        Assert.False(_w.Shown(_w.MainButtons));

        // Changes the spot directly while putty mode is still on. The paint button replaces the
        // putty button, yet the mode stays until the back button is clicked.
        spot.SetStatus(DirtData.Puttied, false);
        _w.Frames(1);
        Assert.True(_w.Shown(r.ColorButton));
        Assert.False(_w.Shown(r.FixBodyButton));

        _w.Click("ColorButtonBack");
        Assert.False(_w.Logic.carQel.IsDirtFixMode());
        Assert.False(_w.Shown(r.ColorButtonBack));
        Assert.True(_w.Shown(_w.MainButtons));
    }

    [Fact]
    public void Putty_mode_does_not_switch_on_when_no_spot_is_left()
    {
        _w.BringIn();
        _w.AddSpot(DirtData.Repaired);
        // Called directly, because Click refuses a button that is not on show; it is the handler's
        // own check that is tested.
        _w.Repair.OnFixBodyButtonClick();
        Assert.False(_w.Logic.carQel!.IsDirtFixMode());
        Assert.False(_w.Shown(_w.Repair.ColorButtonBack));
        Assert.True(_w.Shown(_w.MainButtons));
    }

    [Fact]
    public void Paint_mode_holds_the_main_buttons_back_until_it_is_left()
    {
        // No rust spot is added, so paint is on offer at once.
        _w.BringIn();
        _w.Click("ColorButton");
        var r = _w.Repair;
        Assert.True(r.colorsEnabled);
        Assert.True(_w.Shown(r.ColorContainer));
        Assert.True(_w.Shown(r.ColorTypes));
        Assert.True(_w.Shown(r.ColorButtonBack));
        Assert.False(_w.Shown(_w.MainButtons));

        // A popup over the garage that closes must not bring the main buttons back over the paint panel.
        _w.Ui.OnShowPopupWindowMain(true);
        _w.Ui.OnShowPopupWindowMain(false);
        Assert.False(_w.Shown(_w.MainButtons));
        Assert.True(_w.Shown(r.gameObject));

        _w.Click("ColorButtonBack");
        Assert.False(r.colorsEnabled);
        Assert.False(_w.Shown(r.ColorContainer));
        Assert.True(_w.Shown(_w.MainButtons));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 99 percent is not yet finished.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void The_photo_button_shows_once_the_car_is_finished(int door, bool photo)
    {
        _w.BringIn();
        _w.AddSpot(DirtData.Repaired);
        _w.SetDoor(door);
        _w.Frames(1);
        // The door and the spots each make up half of the status. A door at 99 gives 49, the
        // fraction dropped, and the repaired spot gives the full 50, so the car stands at 99.
        Assert.Equal(door == 100 ? 100 : 49 + 50, _w.Logic.currentRepairOrder!.GetReparirStatus());
        Assert.Equal(photo, _w.Shown(_w.Repair.FotoButton));
    }
}
