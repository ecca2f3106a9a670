/*
 * Plays finger gestures on a car frame by frame and checks what the garage makes of them. A press
 * that is released without moving far is a tap and changes the selection, a longer move is a drag,
 * and a press kept on the selected unit is a hold that takes a part off or asks for one. A unit
 * therefore has to be tapped before it can be held. Taking off and fitting start an animation, and
 * tests call RunAnimation before steps that need the part at rest. Results are read from the car's
 * selection, the warehouse and the order's records.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Diagnostics;
using static Torvo.Game.Tests.Workshop.UnitsFixture;

namespace Torvo.Game.Tests.Garage;

/// <summary>One finger on the car in the garage, fed through the input state frame by frame (1/16 s frames).</summary>
[Collection("Engine")]
public sealed class GarageTouchTests : IDisposable
{
    readonly GarageWorld _g = new();

    public void Dispose() => _g.Dispose();

    [Fact]
    public void A_tap_selects_a_body_unit_and_a_tap_on_the_plain_shell_only_deselects()
    {
        _g.BringIn();
        var door = _g.UnitNamed("door");

        _g.Tap(door);
        Assert.Same(door, _g.Car.selectedUnit);
        Assert.True(door.isSelected);
        Assert.Equal("selected", Look(door));
        Assert.Same(_g.Car.bodyContainer!.transform, _g.Car.selectedGroup);

        _g.Tap(new Vector2(200f, 200f)); // the shell behind the car: a collider without a unit
        Assert.Null(_g.Car.selectedUnit);
        Assert.False(door.isSelected);
        Assert.Equal("base", Look(door));
    }

    [Fact]
    public void A_hold_past_half_a_second_takes_the_selected_part_off_into_the_warehouse()
    {
        // Id 5 is the door; its condition of 40 is what must turn up in the warehouse later.
        var order = _g.BringIn((5, 0, 40));
        var door = _g.UnitNamed("door");
        var ring = _g.Ui.TouchFill!;
        _g.Tap(door);

        // Four frames of 1/16 s are half of the 0.5 s hold time, so the ring is filled to exactly
        // 0.5.
        _g.Hold(door, 4); // 0.25 s
        Assert.True(ring.gameObject.activeSelf);
        Assert.Equal(0.5f, ring.fillAmount);
        _g.Frames(4); // 0.5 s: not yet past the hold time
        Assert.True(door.isAttached);
        Assert.Empty(_g.Warehouse.unitStorage);

        // The ninth frame, at 0.5625 s, is the first one past the limit. The part is detached and
        // stored at once, before its animation has run.
        _g.Frames(1);
        Assert.False(door.isAttached);
        Assert.Null(_g.Car.selectedUnit);
        Assert.False(_g.Car.isTouch);
        Assert.False(ring.gameObject.activeSelf);
        Assert.Equal(0f, ring.fillAmount);
        var stored = Assert.Single(_g.Warehouse.unitStorage);
        Assert.Equal((5, 40), (stored.unitDataId, stored.unitStatus));
        // The order keeps the door's record at 0 to stand for the empty place, while the part
        // itself lives on in the warehouse with its 40.
        Assert.Equal(0, door.unitData!.unitStatus);
        Assert.Same(door.unitData, Assert.Single(order.allOrderUnitQel, r => r.unitDataId == 5));

        _g.Up(); // the touch is over: lifting the finger selects nothing
        Assert.Null(_g.Car.selectedUnit);
        // The door object is hidden only when the animation has ended.
        _g.RunAnimation(door);
        Assert.False(door.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(9f, 0f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(4f, 5f, true)]
    [InlineData(5f, 5f, false)] // the distance counts |dx| + |dy|
    public void A_touch_that_moved_ten_pixels_is_a_drag_not_a_tap(float dx, float dy, bool selects)
    {
        _g.BringIn();
        var door = _g.UnitNamed("door");
        var at = _g.ScreenOf(door);

        _g.Down(at);
        // The move comes between press and release, so the release decides with the full distance:
        // 4 + 5 = 9 still selects, 5 + 5 = 10 does not.
        _g.MoveTo(at + new Vector2(dx, dy));
        _g.Up();

        Assert.Equal(selects, ReferenceEquals(door, _g.Car.selectedUnit));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)] // a second finger turns the drag into a pinch, which is not a tap distance
    public void On_a_touch_device_only_a_one_finger_drag_counts_against_the_tap(int fingers, bool selects)
    {
        _g.BringIn();
        Platform.isMobile = true;
        var door = _g.UnitNamed("door");
        var at = _g.ScreenOf(door);

        int step = 0;
        bool touching = true;
        // Touches are fed while the frame polls its input; a frame without them lifts every finger.
        EngineLoop.PollInput = () =>
        {
            if (!touching) return;
            Input.FeedTouch(0, at + new Vector2(10f * step, 0f));
            if (fingers == 2) Input.FeedTouch(1, new Vector2(100f, 100f));
        };
        // Steps 0 to 3 move the first finger 10 pixels per frame, 30 in all, which matches the
        // rotation expected for one finger.
        for (; step <= 3; step++) _g.Frames(1);
        // Further frames feed no touch, so the next one acts as the release and settles whether
        // the gesture was a tap.
        touching = false;
        _g.Frames(1);

        Assert.Equal(selects, ReferenceEquals(door, _g.Car.selectedUnit));
        // With two fingers the car does not turn, and the release still selects the door.
        Assert.Equal(fingers == 1 ? 30f : 0f, _g.Car.rotationAmount);
    }

    [Fact]
    public void A_touch_that_starts_over_a_widget_never_reaches_the_car()
    {
        _g.BringIn();
        var door = _g.UnitNamed("door");
        var uiRoot = _g.Ui.transform.parent!;
        // The cover spans the screen and its hit area catches the touch. Repeating the same tap
        // with the cover switched off shows that nothing else was in the way.
        var cover = UiKit.FullScreen(uiRoot, "Button", UiKit.Graphite, 5);
        UIHitArea.AddTo(cover.gameObject);

        _g.Tap(door);
        Assert.Null(_g.Car.selectedUnit);
        Assert.False(_g.Car.isTouch);

        cover.gameObject.SetActive(false);
        _g.Tap(door);
        Assert.Same(door, _g.Car.selectedUnit);
    }

    [Fact]
    public void A_unit_with_an_attached_child_refuses_to_come_off_and_paints_the_child()
    {
        _g.BringIn();
        var hood = _g.UnitNamed("hood");
        var badge = _g.UnitNamed("badge");

        _g.Tap(hood);
        Assert.Same(hood, _g.Car.selectedUnit);
        // The badge is attached to the hood and blocks it, so the badge gets the marking, not the
        // hood.
        Assert.False(hood.canBeDetached);
        Assert.Equal("need-detach", Look(badge));

        // Twenty frames are well past the hold time, yet the ring stays hidden: a hold does not
        // begin on a unit that cannot be detached.
        _g.Hold(hood, 20); // 1.25 s
        Assert.False(_g.Ui.TouchFill!.gameObject.activeSelf);
        Assert.True(hood.isAttached);
        Assert.Empty(_g.Warehouse.unitStorage);

        _g.Up(); // no hold started, so the release is a tap on the selected unit: it deselects
        Assert.Null(_g.Car.selectedUnit);

        // The child has to go first. After nine frames and its animation, tapping the hood again
        // finds it free to come off.
        _g.Tap(badge);
        _g.Hold(badge, 9);
        Assert.False(badge.isAttached);
        _g.Up();
        _g.RunAnimation(badge);
        _g.Tap(hood);
        Assert.True(hood.canBeDetached);
    }

    [Fact]
    public void A_quick_tap_on_the_selected_detachable_unit_keeps_it_selected()
    {
        _g.BringIn();
        var door = _g.UnitNamed("door");
        // The first tap selects the door, which lets the second press start a hold. Released
        // early, that hold takes nothing off and does not deselect either.
        _g.Tap(door);

        _g.Tap(door); // the press started a hold, and a hold is never a tap

        Assert.Same(door, _g.Car.selectedUnit);
        Assert.True(door.isAttached);
    }

    [Fact]
    public void Holding_a_unit_that_is_not_the_selected_one_starts_no_hold_and_the_release_selects_it()
    {
        _g.BringIn();
        var door = _g.UnitNamed("door");
        var hood = _g.UnitNamed("hood");
        _g.Tap(hood);

        // Twelve frames are 0.75 s, enough to take off a selected part; as the hood is selected,
        // the press on the door remains a tap in waiting.
        _g.Hold(door, 12);
        Assert.False(_g.Car.isHoldingOnUnit);
        Assert.True(door.isAttached);
        _g.Up();

        Assert.Same(door, _g.Car.selectedUnit);
    }

    [Theory]
    [InlineData(true, false, "Better tools are needed to work on this part")]
    [InlineData(false, true, "The warehouse is full")]
    public void A_hold_the_player_cannot_finish_shows_why_and_takes_nothing_off(bool toolsTooLow, bool warehouseFull, string toastStart)
    {
        _g.BringIn();
        var door = _g.UnitNamed("door");
        // Index 5 is the door's catalogue entry; a requirement of 2 is above the tools the garage
        // has here.
        if (toolsTooLow) _g.Parts.unitDataPresetList[5].toolsRequired = 2;
        if (warehouseFull)
            for (int i = 0; i < 250; i++) _g.Warehouse.AddUnitToStorage(1, 50);
        // Counted after the filling, so the same comparison holds for the empty and the full
        // warehouse.
        int stored = _g.Warehouse.unitStorage.Count;
        _g.Tap(door);

        _g.Hold(door, 12);

        Assert.StartsWith(toastStart, _g.ToastText, StringComparison.Ordinal);
        Assert.False(_g.Ui.TouchFill!.gameObject.activeSelf);
        Assert.True(door.isAttached);
        Assert.Equal(stored, _g.Warehouse.unitStorage.Count);
        _g.Up(); // it stays a plain touch: the release on the selected unit deselects it
        Assert.Null(_g.Car.selectedUnit);
    }

    [Fact]
    public void A_body_part_taken_off_goes_back_on_in_assembly_mode_through_the_warehouse()
    {
        var order = _g.BringIn((5, 0, 30));
        var door = _g.UnitNamed("door");
        _g.Tap(door);
        _g.Hold(door, 9);
        _g.Up();
        _g.RunAnimation(door);
        // Two doors are now in stock, the one taken off at 30 and this one at 90.
        _g.Warehouse.AddUnitToStorage(5, 90);

        // The mode can change because the animation above has finished; while a part is moving the
        // call is ignored.
        _g.Logic.SetAssemblyMode();
        Assert.False(_g.Logic.isDisassemblyMode);
        Assert.True(door.isAssemblyMode);
        Assert.True(door.gameObject.activeSelf); // the empty place shows and can be touched
        Assert.True(door.collision!.activeSelf);

        _g.Tap(door);
        Assert.Same(door, _g.Car.selectedUnit);
        // Six frames are 0.375 s and too short, the seventh crosses 0.4 s. The ten frames that
        // follow keep the finger down and must not open the warehouse again.
        _g.Hold(door, 7); // 0.4375 s: the warehouse opens once, on the first frame past 0.4 s
        _g.Frames(10);
        Assert.Same(door, Assert.Single(_g.PartRequests));
        Assert.True(_g.Car.isTouch);
        Assert.False(_g.Ui.TouchFill!.gameObject.activeSelf);
        _g.Up();
        Assert.Single(_g.PartRequests);
        Assert.Same(door, _g.Car.selectedUnit); // a hold is never a tap

        // The 90 is fitted and leaves the stock, so the last check finds only the 30.
        Assert.True(DevGarage.FitFromWarehouse(door)); // the player picks the better stored part
        _g.RunAnimation(door);
        Assert.True(door.isAttached);
        Assert.Equal(90, door.unitData!.unitStatus);
        // The order must still have a single record for part 5, and it must be the very object the
        // door refers to.
        Assert.Same(door.unitData, Assert.Single(order.allOrderUnitQel, r => r.unitDataId == 5));
        Assert.Equal(new[] { 30 }, _g.Warehouse.unitStorage.Select(u => u.unitStatus));
    }

    [Fact]
    public void The_garage_mode_does_not_change_while_a_part_is_moving()
    {
        _g.BringIn();
        var door = _g.UnitNamed("door");
        _g.Tap(door);
        _g.Hold(door, 9);
        _g.Up();
        Assert.True(door.isDetachingAttaching);

        // The call is dropped, not postponed: the garage is still in disassembly mode and has to
        // be asked again after the animation.
        _g.Logic.SetAssemblyMode();
        Assert.True(_g.Logic.isDisassemblyMode);
        Assert.False(door.isAssemblyMode);

        _g.RunAnimation(door);
        _g.Logic.SetAssemblyMode();
        Assert.False(_g.Logic.isDisassemblyMode);
    }

    [Fact]
    public void A_selection_gate_in_the_scene_decides_which_unit_a_tap_may_select()
    {
        _g.BringIn();
        var door = _g.UnitNamed("door");
        var hood = _g.UnitNamed("hood");
        // The gate is an ordinary component in the scene, and it takes effect although it is added
        // after the car was brought in.
        new GameObject("Tutorial").AddComponent<OnlyThisUnit>().allowed = hood;

        _g.Tap(door);
        Assert.Null(_g.Car.selectedUnit);
        _g.Tap(hood);
        Assert.Same(hood, _g.Car.selectedUnit);
    }

    [Fact]
    public void A_toast_shows_its_line_restarts_with_a_new_one_and_closes_after_its_fade()
    {
        _g.BringIn();
        var toast = _g.Ui.infoRequiredUI!;

        _g.Ui.ShowFullStorageInfo();
        // The second toast starts at 1.5 s. Two seconds later the first would be 3.5 s old, so a
        // toast still shown proves that the time was restarted; ten more frames, 2.625 s in all,
        // are enough for it to close.
        _g.Frames(24); // 1.5 s
        _g.Ui.ShowToolsRequiredInfo();
        Assert.Equal(Localization.Get("tools_required"), _g.ToastText);
        _g.Frames(32); // 2 s after the second one: still shown in full
        Assert.True(toast.gameObject.activeSelf);
        _g.Frames(10);
        Assert.False(toast.gameObject.activeSelf);
    }

    sealed class OnlyThisUnit : MonoBehaviour, Torvo.Game.Workshop.IUnitSelectionGate
    {
        public Torvo.Game.Workshop.UnitQel? allowed;
        public bool CanSelectUnit(Torvo.Game.Workshop.UnitQel? unit) => ReferenceEquals(unit, allowed);
    }
}
