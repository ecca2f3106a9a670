/*
 * Plays the putty mode through real pointer strokes and checks the spots, the stored order, the UI
 * and the camera. A test brings in a car, switches the mode on with SetDirtFixing, and lets the
 * camera settle before it strokes, because a stroke is aimed at the spot's place on the screen.
 * Filling the selected spot stores its stage and selects the next rusty one; after the last, the
 * mode ends by itself.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Putty;

/// <summary>The putty mode: one finger spreads putty over the selected spot, spot after spot, with the camera in front of each.</summary>
[Collection("Engine")]
public sealed class PuttyModeTests : IDisposable
{
    readonly PuttyWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Strokes_adding_up_to_one_screen_width_fill_the_spot_and_move_on_to_the_next()
    {
        var order = _w.BringIn(0, 0, 0);
        _w.Car.SetDirtFixing(true);
        _w.Settle();
        var spot = _w.Spot(0);
        Assert.Same(spot, _w.Car.selectedDirt);

        // Two strokes of 0.3 add up to 0.6 across separate touches. Until the spot is full its
        // stored status stays rusty, the counter stays at 0 and no save is asked for.
        _w.StrokeOver(spot, 0.3f);
        _w.StrokeOver(spot, 0.3f);
        Assert.Equal(0.6f, PuttyWorld.Blend(spot), 4);
        Assert.Equal(DirtData.Rusty, order.dirtsToFix[0].status);
        Assert.Equal(0, _w.PuttyCounter);
        // Saving here resets the pending flag, so the true value further down comes from finishing
        // the spot.
        PersistenceData.Instance.Save(true);
        Assert.False(PersistenceData.Instance.isSavePending);

        // 0.6 + 0.5 passes 1, and the blend must stop at exactly 1. The button stays held, so the
        // spot fills in mid-touch and the release has to be fed by hand below.
        _w.StrokeOver(spot, 0.5f, lift: false);
        Assert.False(_w.Car.isTouch); // the touch ends with the spot: lifting the finger taps nothing
        _w.Frames(1);
        Input.FeedButton(0, false);
        _w.Frames(1);

        Assert.Equal(1f, PuttyWorld.Blend(spot));
        Assert.Equal(1f, spot.GetAlpha());
        Assert.Equal(DirtData.Puttied, order.dirtsToFix[0].status);
        Assert.Equal(1, _w.PuttyCounter);
        Assert.True(PersistenceData.Instance.isSavePending);
        Assert.Same(_w.Spot(1), _w.Car.selectedDirt);
        Assert.True(_w.Car.IsDirtFixMode());

        // The stored stage follows the car: brought in again, the spot is still puttied.
        _w.BringIn(order);
        Assert.Equal(1f, PuttyWorld.Blend(_w.Spot(0)));
        Assert.Equal(0f, PuttyWorld.Blend(_w.Spot(1)));
    }

    /// <summary>
    /// Width and height fractions combine as a straight-line length: 0.3 across and 0.4 up give
    /// √(0.09 + 0.16) = 0.5. Direction does not matter, so the negative pair gives the same.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 0.5f)] // a vertical stroke counts in screen heights
    [InlineData(0.3f, 0.4f)]
    [InlineData(-0.3f, -0.4f)]
    public void A_stroke_adds_its_length_as_a_fraction_of_the_screen(float fx, float fy)
    {
        _w.BringIn(0, 0, 0);
        _w.Car.SetDirtFixing(true);
        _w.Settle();

        _w.StrokeOver(_w.Spot(0), fx, fy);

        Assert.Equal(0.5f, PuttyWorld.Blend(_w.Spot(0)), 4);
    }

    public enum Miss { BesideTheSpot, OnTheNextSpot, OutsideThePuttyMode }

    [Theory]
    [InlineData(Miss.BesideTheSpot)]
    [InlineData(Miss.OnTheNextSpot)]
    [InlineData(Miss.OutsideThePuttyMode)]
    public void A_stroke_that_does_not_end_on_the_selected_spot_spreads_no_putty(Miss miss)
    {
        var order = _w.BringIn(0, 0, 0);
        // In the third case the stroke lies on the spot itself, and the mode being off is the sole
        // reason nothing is spread.
        if (miss != Miss.OutsideThePuttyMode) _w.Car.SetDirtFixing(true);
        _w.Settle();
        var at = miss switch
        {
            Miss.BesideTheSpot => _w.ScreenOf(_w.Spot(0)) + new Vector2(300f, 0f),
            Miss.OnTheNextSpot => _w.ScreenOf(_w.Spot(1)),
            _ => _w.ScreenOf(_w.Spot(0)),
        };
        // Guards the setup: a point off the screen would make the test pass without showing
        // anything about the miss.
        Assert.InRange(at.X, 1f, Screen.width - 1f);

        // A full screen width would fill a spot if it counted, so even a small share of it
        // reaching any spot would show.
        _w.Stroke(at, new Vector2(Screen.width, 0f));

        foreach (var spot in _w.Car.dirts) Assert.Equal(0f, PuttyWorld.Blend(spot));
        Assert.All(order.dirtsToFix, r => Assert.Equal(DirtData.Rusty, r.status));
    }

    [Fact]
    public void The_mode_skips_puttied_spots_and_leaves_by_itself_after_the_last_one()
    {
        var order = _w.BringIn(DirtData.Puttied, DirtData.Rusty, DirtData.Rusty);
        var mainButtons = _w.Ui.MainButtonsUI!;
        _w.Ui.OnBodyFixAndColors(true); // the garage screen hides them on entering the mode
        _w.Car.SetDirtFixing(true);
        // Spot 0 is already puttied, so the selection starts at the first rusty one.
        Assert.Same(_w.Spot(1), _w.Car.selectedDirt);

        _w.Settle();
        _w.StrokeOver(_w.Spot(1), 1f);
        Assert.Same(_w.Spot(2), _w.Car.selectedDirt);
        // The main buttons stay hidden between spots and come back when the last spot is filled.
        Assert.False(mainButtons.activeSelf);
        _w.Settle();
        _w.StrokeOver(_w.Spot(2), 1f);

        Assert.False(_w.Car.IsDirtFixMode());
        Assert.Null(_w.Car.selectedDirt);
        Assert.True(mainButtons.activeSelf);
        Assert.True(_w.Car.IsDirtFixed());
        Assert.Same(_w.Car.bodyContainer!.transform, _w.Car.selectedGroup);
        Assert.Equal([1, 1, 1], order.dirtsToFix.Select(r => r.status));

        _w.Car.SetDirtFixing(true); // nothing left to putty: the mode does not come on
        Assert.False(_w.Car.IsDirtFixMode());
        Assert.Null(_w.Car.selectedDirt);
    }

    [Fact]
    public void The_camera_stands_one_unit_in_front_of_each_spot_and_returns_to_its_view_when_the_mode_ends()
    {
        _w.BringIn(0, 0, 0);
        // The camera must be at rest before its view is recorded, or the comparison at the end
        // would be with a passing position.
        _w.Settle();
        var cam = _w.Rig.mainCamera.transform;
        var pivot = _w.CameraRig.pivot!;
        var pivotBefore = pivot.position;
        // Keeps the direction from pivot to camera, not the distance, so the return check covers
        // the pivot's place and the viewing angle.
        var bearingBefore = Vector3.Normalize(cam.position - pivot.position);

        _w.Car.SetDirtFixing(true);
        _w.Settle();
        InFrontOf(_w.Spot(0));
        _w.StrokeOver(_w.Spot(0), 1f);
        _w.Settle();
        InFrontOf(_w.Spot(1));

        _w.Car.SetDirtFixing(false);
        _w.Settle();

        Assert.True(Vector3.Distance(pivotBefore, pivot.position) < 0.01f, $"pivot {pivot.position}, was {pivotBefore}");
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN; the clamp prevents that.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(bearingBefore, Vector3.Normalize(cam.position - pivot.position)), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.True(turned < 1f, $"the camera came back {turned}° off its old bearing");
        Assert.True(_w.CameraRig.isClampMove);
        Assert.Same(_w.Car.bodyContainer!.transform, _w.Car.selectedGroup);

        // Expects the camera one unit out along the forward axis of the spot's collider, with the
        // rig's clamp off. Position alone would not show where it looks, so a ray through the
        // screen centre must also hit that same collider.
        void InFrontOf(DirtInfo spot)
        {
            var p = spot.collision!.transform.position;
            var outward = spot.collision.transform.forward;
            Assert.Same(spot.transform, _w.Car.selectedGroup);
            Assert.False(_w.CameraRig.isClampMove);
            Assert.True(Vector3.Distance(p + outward, cam.position) < 0.02f, $"camera at {cam.position}, spot at {p}");
            var ray = _w.Rig.mainCamera.ScreenPointToRay(new Vector3(Screen.width / 2f, Screen.height / 2f, 0f));
            Assert.True(Physics.Raycast(ray, out var hit));
            Assert.Same(spot.collision, hit.collider!.gameObject);
        }
    }
}
