/*
 * Checks that the paint on a car is uniform, for each car id from 0 to 19. The test brings a car
 * into a MainWorld, runs five frames, then has AssertOnePaint gather the colours from PaintSlots
 * and compare them all with the first. It then raises the partly worn body units to 100 and
 * compares again on the same car.
 */
using Torvo.Engine;
using Torvo.Game.Diagnostics;
using Torvo.Game.Tests.Scenes;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Models;

/// <summary>Every paint slot of a car in the shipped scene shows one paint, whichever parts are on or off.</summary>
[Collection("Engine")]
public sealed class CarPaintTests
{
    public static IEnumerable<object[]> CarIds() => Enumerable.Range(0, 20).Select(i => new object[] { i });

    /// <summary>The colour each paint slot shows now, the slots of units in whatever look their state gives them.</summary>
    static IEnumerable<(string where, Color color)> PaintSlots(CarQel car)
    {
        // Filled by the first loop and read by the second, so the unit loop must finish first;
        // otherwise a unit's renderer would be reported twice.
        var ofUnits = new HashSet<Renderer>();
        foreach (var u in car.GetComponentsInChildren<UnitQel>(includeInactive: true))
            foreach (var o in u.objects)
            {
                if (!o.renderer || o.materials is null) continue;
                ofUnits.Add(o.renderer!);
                var shown = o.renderer!.sharedMaterials;
                // The unit's own material list decides which slots are paint, since the material
                // shown there may carry another name; the colour is taken from the one shown.
                for (int i = 0; i < o.materials.Length && i < shown.Length; i++)
                    if (o.materials[i] is { } own && own.name.Contains("carpaint", StringComparison.Ordinal) && shown[i] is { } m)
                        yield return ($"{u.name}/{o.go!.name}[{i}] ({u.unitData?.unitStatus} %, {m.name})", m.color);
            }
        foreach (var r in car.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (ofUnits.Contains(r)) continue;
            var slots = r.sharedMaterials;
            for (int i = 0; i < slots.Length; i++)
                if (slots[i] is { } m && m.name.Contains("carpaint", StringComparison.Ordinal))
                    yield return ($"{r.gameObject.name}[{i}] {m.name}", m.color);
        }
    }

    static void AssertOnePaint(CarQel car, int carId, string when)
    {
        var slots = PaintSlots(car).ToList();
        Assert.NotEmpty(slots);
        // The differences in red, green and blue are summed: 0.003 off in each gives 0.009 and
        // passes, 0.004 gives 0.012 and fails. Alpha is not compared.
        var first = slots[0];
        foreach (var (where, color) in slots)
            Assert.True(MathF.Abs(color.r - first.color.r) + MathF.Abs(color.g - first.color.g) + MathF.Abs(color.b - first.color.b) < 0.01f,
                $"car {carId} {when}: {where} shows {color}, {first.where} shows {first.color}");
    }

    [Theory]
    [MemberData(nameof(CarIds))]
    public void A_car_brought_in_shows_one_paint_on_every_paint_slot(int carId)
    {
        using var w = new MainWorld();
        DevGarage.BringIn(w.Logic, carId);
        w.Frames(5);
        var car = w.Logic.carQel!;
        AssertOnePaint(car, carId, "brought in");

        // Every broken body part replaced by a new one, as fitting from the warehouse ends.
        foreach (var u in car.bodyUnits.Where(u => u.unitData is { unitStatus: > 0 and < 100 }))
        {
            // Units at exactly 0 or 100, or without unitData, are passed over; one at 45 goes to
            // 100.
            u.unitData!.unitStatus = 100;
            u.SetObjectsBase();
        }
        AssertOnePaint(car, carId, "with new parts");
    }
}
