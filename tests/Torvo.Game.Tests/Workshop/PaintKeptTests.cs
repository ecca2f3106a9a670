/*
 * Paints a car in the shipped scene, taps its painted panels one after another and checks that
 * they still show the new colour. PaintedUnits picks the panels by material name, Tap selects and
 * deselects one, and AssertAllPainted compares what the renderers show with the colour of the
 * car's order. The two ways differ in what comes before the final painting.
 */
using Torvo.Engine;
using Torvo.Game.Diagnostics;
using Torvo.Game.Tests.Scenes;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Workshop;

/// <summary>Body panels of the shipped scene keep the car's paint when their unit goes back to its own look.</summary>
[Collection("Engine")]
public sealed class PaintKeptTests
{
    /// <summary>
    /// Colour of the first car paint material on the renderer, or null when it has none, which
    /// makes the caller pass over it.
    /// </summary>
    static Color? PaintOf(Renderer r)
    {
        foreach (var m in r.GetSharedMaterialSpan())
            if (m is not null && m.name.Contains("carpaint", StringComparison.Ordinal)) return m.color;
        return null;
    }

    static List<UnitQel> PaintedUnits(CarQel car) =>
        car.bodyUnits.Where(u => u && u.isAttached && u.objects.Any(o => o.renderer && o.materials is { } ms && ms.Any(m => m is not null && m.name.Contains("carpaint", StringComparison.Ordinal)))).ToList();

    static void AssertAllPainted(CarQel car, Color paint, string when)
    {
        foreach (var u in PaintedUnits(car))
            foreach (var o in u.objects)
                if (o.renderer && PaintOf(o.renderer!) is { } c)
                    Assert.True(Near(c, paint), $"{when}: {u.name}/{o.go!.name} shows {c}, the car is painted {paint}");
    }

    /// <summary>
    /// Adds up the differences of red, green and blue and ignores alpha: 0.005 off in each makes
    /// 0.015 and passes.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.02f;

    static void Tap(MainWorld w, CarQel car, UnitQel unit)
    {
        car.SelectUnit(unit, true);
        w.Frames(2);
        car.DeselectUnit();
        w.Frames(2);
    }

    public enum Way { TwiceWithoutATap, WhileAPanelIsSelected }

    [Theory]
    [InlineData(Way.TwiceWithoutATap)]
    [InlineData(Way.WhileAPanelIsSelected)]
    public void A_tap_after_painting_leaves_every_panel_in_the_new_paint(Way way)
    {
        using var w = new MainWorld();
        DevGarage.BringIn(w.Logic, 3);
        w.Frames(30);
        var car = w.Logic.carQel!;
        var units = PaintedUnits(car);
        Assert.NotEmpty(units);

        if (way == Way.TwiceWithoutATap)
        {
            w.Logic.SetBodyColorId(2, 0);
            w.Frames(400);
            w.Logic.SetBodyColorId(5, 0);
        }
        else
        {
            // The panel is still selected when the paint changes.
            car.SelectUnit(units[0], true);
            w.Frames(2);
            w.Logic.SetBodyColorId(5, 0);
        }
        w.Frames(400);
        // The expected colour is read after the 400 frames, from the order's own material.
        var paint = car.repairOrder!.carMaterial!.color;
        AssertAllPainted(car, paint, "after painting");

        foreach (var u in units) Tap(w, car, u);
        AssertAllPainted(car, paint, "after a tap on each panel");
    }
}
