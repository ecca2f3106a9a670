/*
 * Checks that parts of the repair panel and the room appear just in the garage states they belong
 * to. Enter brings a car with one rust spot into a fresh RepairWorld and leads it to the wanted
 * state, mostly by the buttons a player would use. The panel and the shadow follow the garage from
 * frame to frame, so a frame has to run between a change and its check.
 */
using Torvo.Engine;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Tests.Screens.Repair;

namespace Torvo.Game.Tests.Screens.Polish;

/// <summary>What the repair panel and the room show in putty mode, paint mode and with the garage empty.</summary>
[Collection("Engine")]
public sealed class RepairPanelPolishTests : IDisposable
{
    readonly RepairWorld _w = new();

    public void Dispose() => _w.Dispose();

    public enum GarageState { PartsWork, Putty, Paint, PaintSwatches, Sold }

    void Enter(GarageState state)
    {
        _w.BringIn();
        // The rust spot is what makes the putty button available, so it is added before any state
        // is chosen.
        var spot = _w.AddSpot(DirtData.Rusty);
        _w.Frames(1);
        switch (state)
        {
            case GarageState.Putty:
                _w.Click("FixBodyButton");
                break;
            case GarageState.Paint:
            case GarageState.PaintSwatches:
                // Paint stays unavailable while a spot is rusty; the spot is puttied and a frame
                // run first, or the click below would find no button on show.
                spot.SetStatus(DirtData.Puttied, false);
                _w.Frames(1);
                _w.Click("ColorButton");
                if (state == GarageState.PaintSwatches) _w.Repair.OnColorBasic();
                break;
            case GarageState.Sold:
                // Takes the car out directly, without the sale windows, because an empty garage is
                // what counts here.
                _w.Logic.RemoveCarFromGarage();
                break;
        }
        _w.Frames(2);
    }

    [Theory]
    [InlineData(GarageState.PartsWork, true)]
    [InlineData(GarageState.Putty, false)]
    [InlineData(GarageState.Paint, false)]
    [InlineData(GarageState.PaintSwatches, false)]
    [InlineData(GarageState.Sold, false)]
    public void The_mode_box_and_the_engine_button_show_only_while_parts_can_be_worked_on(GarageState state, bool shown)
    {
        Enter(state);
        // Compared as a pair, so the two controls must appear and vanish together.
        Assert.Equal((shown, shown), (_w.Shown(_w.Repair.ModeBox), _w.Shown(_w.Repair.ButtonEngineBody)));
    }

    [Fact]
    public void Leaving_paint_mode_brings_the_mode_box_and_the_engine_button_back()
    {
        Enter(GarageState.Paint);
        _w.Click("ColorButtonBack");
        _w.Frames(1);
        Assert.True(_w.Shown(_w.Repair.ModeBox));
        Assert.True(_w.Shown(_w.Repair.ButtonEngineBody));
    }

    [Fact]
    public void The_swatch_scroll_bar_shows_only_when_the_swatches_overflow_the_strip()
    {
        Enter(GarageState.PaintSwatches);
        var bar = _w.Repair.CollorScrollView!.horizontalScrollBar!.gameObject;
        // The basic category holds ids 0 to 4 and also 30 and 31, which makes 7 and still fits the
        // strip.
        Assert.Equal(7, _w.ShownSwatches().Count);
        Assert.False(_w.Shown(bar));

        // Every colour in the one category: far wider than the strip.
        foreach (var s in _w.Repair.colorsList) s.bodyColorType = BodyColorType.Color_Basic;
        // The categories were changed behind the panel's back, so it has to be told to sort its
        // swatches again.
        _w.Repair.RefreshColor();
        _w.Frames(1);
        // 32 paint entries less the empty one.
        Assert.Equal(31, _w.ShownSwatches().Count);
        Assert.True(_w.Shown(bar));

        // Leaves the category and opens it again, so the bar is also checked after a reopening.
        _w.Repair.OnColorNone();
        _w.Repair.OnColorBasic();
        // Three swatches stay in the category, ids 0 to 2, so the bar that was just needed must go
        // away again.
        foreach (var s in _w.Repair.colorsList) s.bodyColorType = s.colorId < 3 ? BodyColorType.Color_Basic : BodyColorType.Color_Standard;
        _w.Repair.RefreshColor();
        _w.Frames(1);
        Assert.False(_w.Shown(bar));
    }

    [Fact]
    public void The_contact_shadow_lies_on_the_bay_only_under_a_car()
    {
        // RepairWorld builds no room, so the test builds its own to get at the shadow.
        var room = WorkshopRoom.Build(null);
        var shadow = room.transform.Find("ContactShadow")!.GetComponent<MeshRenderer>()!;
        _w.Frames(1);
        Assert.False(shadow.enabled);

        _w.BringIn();
        _w.Frames(1);
        Assert.True(shadow.enabled);

        _w.Logic.RemoveCarFromGarage();
        _w.Frames(1);
        Assert.False(shadow.enabled);
    }
}
