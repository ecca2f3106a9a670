/*
 * Brings each car id from 0 to 19 into a fresh world and compares the wear value on the displayed
 * materials of its partly damaged units with the value expected from the unit's own material name.
 * Tallies kept across the cars then show that tyres and all four looks were really met, so the
 * test cannot pass by finding nothing.
 */
using Torvo.Engine;
using Torvo.Game.Diagnostics;
using Torvo.Game.Tests.Scenes;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Models;

/// <summary>Broken parts of the shipped cars: rubber and glass wear with a look of their own, not rust; the exhaust soots up as well.</summary>
[Collection("Engine")]
public sealed class WearLookTests
{
    [Fact]
    public void Broken_tyres_and_glass_wear_as_rubber_and_glass_the_exhaust_soots_and_everything_else_rusts()
    {
        var seen = new Dictionary<float, int> { [UnitObjectQel.WearMetal] = 0, [UnitObjectQel.WearRubber] = 0, [UnitObjectQel.WearGlass] = 0, [UnitObjectQel.WearHot] = 0 };
        int tyres = 0;
        for (int carId = 0; carId < 20; carId++)
        {
            using var w = new MainWorld();
            DevGarage.BringIn(w.Logic, carId);
            w.Frames(2);
            foreach (var u in w.Logic.carQel!.bodyUnits.Concat(w.Logic.carQel.GetComponentsInChildren<UnitQel>(includeInactive: true)).Distinct())
            {
                // Both ends are excluded, and so is a unit without data: only a status strictly
                // between 0 and 100 is checked.
                if (u.unitData is not { unitStatus: > 0 and < 100 }) continue;
                foreach (var o in u.objects)
                {
                    var shown = o.renderer!.sharedMaterials;
                    for (int i = 0; i < o.materials!.Length; i++)
                    {
                        // The name comes from the unit's own material and the wear from the shown
                        // one at the same index, so the two arrays must line up.
                        var own = o.materials[i]!;
                        float wear = shown[i]!.GetFloat(UnitObjectQel.WearProp);
                        string n = own.name;
                        float expected = n.Contains("tyre", StringComparison.Ordinal) || n.Contains("hose", StringComparison.Ordinal) ? UnitObjectQel.WearRubber
                            : n.Contains("window", StringComparison.Ordinal) || n.Contains("glass", StringComparison.Ordinal) || n.Contains("lamp", StringComparison.Ordinal) ? UnitObjectQel.WearGlass
                            : n.Contains("exhaust", StringComparison.Ordinal) ? UnitObjectQel.WearHot
                            : UnitObjectQel.WearMetal;
                        Assert.True(expected == wear, $"car {carId}: broken {u.name}/{o.go!.name} slot {i} ({n}) wears as {wear}, not {expected}");
                        // The assertion above guarantees that wear is one of the four keys; any
                        // other value would have failed there first.
                        seen[wear]++;
                        if (n.Contains("tyre", StringComparison.Ordinal)) tyres++;
                    }
                }
            }
        }
        Assert.True(tyres > 0, "no broken tyre in any shipped car at half damage");
        Assert.All(seen, kv => Assert.True(kv.Value > 0, $"no broken slot wears as {kv.Key}"));
    }
}
