/*
 * Checks what painting does to an order and to the car on show. Each test brings in a car with
 * chosen spot stages through PuttyWorld, calls SetBodyColorId and then steps frames. The order's
 * data changes within that call, while the spots fade over the following 16 frames, so the tests
 * look at both moments. The last test covers where the colour wave starts and which material it
 * uses.
 */
using System.Numerics;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Putty;

/// <summary>Painting the car: the puttied spots count as repaired at once and fade out over a second; the glass comes clean once no rust is left.</summary>
[Collection("Engine")]
public sealed class PaintFadeTests : IDisposable
{
    readonly PuttyWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Painting_fades_the_puttied_spots_and_leaves_the_rusty_one_and_the_dirty_glass()
    {
        var order = _w.BringIn(DirtData.Puttied, DirtData.Puttied, DirtData.Rusty);
        Assert.Equal("window_dirty", _w.WindowMaterial);
        // Clears any pending save, so the flag checked below can be put down to the painting.
        PersistenceData.Instance.Save(true);

        _w.Logic.SetBodyColorId(3, 45);

        // Puttied spots move from 1 to 2 and the rusty one stays at 0. That one rusty spot keeps
        // isRusted true and the window dirty.
        Assert.Equal([2, 2, 0], order.dirtsToFix.Select(r => r.status));
        Assert.Equal((3, 45), (order.colorId, order.PaintCost));
        Assert.True(PersistenceData.Instance.isSavePending);
        Assert.True(order.isRusted);
        Assert.Equal("window_dirty", _w.WindowMaterial);
        Assert.True(_w.Car.isRemovingDirtAnim);

        // Alpha drops by 1/16 a frame, so 15 frames leave 1/16 and the sixteenth reaches 0. Only
        // then are the spot and its collider switched off.
        _w.Frames(15);
        foreach (int id in new[] { 0, 1 })
        {
            var spot = _w.Spot(id);
            Assert.True(spot.gameObject.activeSelf);
            Assert.Equal(1f / 16f, spot.GetAlpha(), 5);
            Assert.Equal(1f, PuttyWorld.Blend(spot)); // putty to the end, only fading
        }
        _w.Frames(1);

        foreach (int id in new[] { 0, 1 })
        {
            var spot = _w.Spot(id);
            Assert.False(spot.gameObject.activeSelf);
            Assert.False(spot.collision!.activeSelf);
            Assert.Equal(0f, spot.GetAlpha());
        }
        Assert.False(_w.Car.isRemovingDirtAnim);
        var rusty = _w.Spot(2);
        Assert.True(rusty.gameObject.activeSelf);
        Assert.Equal((1f, 0f), (rusty.GetAlpha(), PuttyWorld.Blend(rusty)));
        Assert.Equal([2, 2, 0], order.dirtsToFix.Select(r => r.status));
        // Status 0 on the third spot means the car is not finished, although the other two are
        // done.
        Assert.False(_w.Car.IsDirtFixed());
    }

    [Fact]
    public void Painting_a_fully_puttied_car_cleans_the_glass_at_once_and_a_second_colour_does_not_charge_again()
    {
        var order = _w.BringIn(DirtData.Puttied, DirtData.Puttied);
        _w.Car.SetDirtFixing(true); // nothing left to putty

        // With no rusty spot left the order is clean and the glass changes within the call, before
        // the fade has run a frame.
        _w.Logic.SetBodyColorId(2, 30);
        Assert.False(order.isRusted);
        Assert.Equal("window_clear", _w.WindowMaterial);

        _w.Frames(4);
        _w.Logic.SetBodyColorId(5, 75); // while the spots still fade
        // The new colour is taken but the cost stays at the first 30.
        Assert.Equal((5, 30), (order.colorId, order.PaintCost));
        // Frames 4 + 11 make 15, and the next one ends the fade. The second colour therefore
        // neither restarts it nor cuts it short.
        _w.Frames(11);
        Assert.True(_w.Spot(0).gameObject.activeSelf);
        _w.Frames(1);
        Assert.False(_w.Spot(0).gameObject.activeSelf);
        Assert.False(_w.Spot(1).gameObject.activeSelf);
        Assert.False(_w.Car.isRemovingDirtAnim);

        // Brought in again, the car has no spot to show and clean glass.
        _w.BringIn(order);
        Assert.All(_w.Car.dirts, d => Assert.False(d.gameObject.activeSelf));
        Assert.True(_w.Car.IsDirtFixed());
        Assert.Equal("window_clear", _w.WindowMaterial);
        Assert.Equal([2, 2], order.dirtsToFix.Select(r => r.status));
    }

    [Fact]
    public void Painting_leaves_the_putty_mode_selection()
    {
        // Spot 0 is still rusty, so the mode has something to select and painting has a selection
        // to clear. Afterwards the body is the selected group again.
        _w.BringIn(DirtData.Rusty, DirtData.Puttied);
        _w.Car.SetDirtFixing(true);
        Assert.NotNull(_w.Car.selectedDirt);

        _w.Logic.SetBodyColorId(1, 30);

        Assert.Null(_w.Car.selectedDirt);
        Assert.Same(_w.Car.bodyContainer!.transform, _w.Car.selectedGroup);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_paint_wave_starts_at_the_models_start_point_or_in_front_of_the_car(bool withStartPoint)
    {
        // The point is given in the car's local space and set before the car is brought in. The
        // expected value below carries it into the world with TransformPoint.
        if (withStartPoint) _w.PaintStart = new Vector3(0.5f, 1f, -3f);
        _w.BringIn(DirtData.Puttied);
        var car = _w.Logic.currentCar!.transform;

        _w.Logic.SetBodyColorId(4, 60);

        // Without a start point the wave begins two units along the car's forward direction and
        // half a unit up the world's y axis.
        var expected = withStartPoint
            ? car.TransformPoint(new Vector3(0.5f, 1f, -3f))
            : car.position + 2f * car.forward + new Vector3(0f, 0.5f, 0f);
        var wave = car.GetComponent<ColorChange>()!;
        Assert.True(Vector3.Distance(expected, wave.worldTouchPos) < 1e-4f, $"wave from {wave.worldTouchPos}, expected {expected}");
        // The wave material is read after one frame has run. Its target colour must be that of
        // entry 4, the id passed to SetBodyColorId.
        _w.Frames(1);
        var paint = wave.renderers[0].sharedMaterial!;
        Assert.Equal(ColorChange.WaveShader, paint.shader);
        Assert.Equal(_w.Tuning.CarPainMaterials[4]!.color, paint.GetColor(ColorChange.ColorDestProp));
    }
}
