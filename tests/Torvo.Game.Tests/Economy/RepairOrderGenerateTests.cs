/*
 * Checks RepairOrderQel.Generate, which turns a car id and a damage value into broken parts, rust
 * spots, a photo name and an entry in the save. Two damage constants select the tutorial cars,
 * which follow rules of their own; other values give an ordinary barn car. Its parts are limited
 * by engine and by the tools level that BreakableToolsLevel works out from the save. Most tests
 * repeat over fixed seeds to check the limits, and one scripts the random draw to hit exact
 * values.
 */
using System.Text.RegularExpressions;
using Torvo.Engine;
using Torvo.Game.Economy;

namespace Torvo.Game.Tests.Economy;

[Collection("Engine")]
public sealed class RepairOrderGenerateTests : IDisposable
{
    readonly EconomyWorld _w = new();

    public void Dispose() => _w.Dispose();

    static readonly int[] Seeds = Enumerable.Range(1, 60).ToArray();

    /// <summary>
    /// Colour 7 and cost 12345 are arbitrary but recognisable, so a test can see them arrive on the
    /// order. Generate also adds the order to the current save, so repeated calls pile up there.
    /// </summary>
    RepairOrderQel Generate(int carId, float damage)
    {
        var order = new RepairOrderQel();
        order.Generate(carId, 7, 12345, damage);
        return order;
    }

    /// <summary>
    /// The result is the higher of two levels: the tools level itself and one earned by cars
    /// bought. Two cars earn 1 and seven earn 2, with 1 and 6 as the values just below; 15 cars
    /// reach 3 and 20 reach 4. Three cars earn only 1, so with tools level 3 the answer is 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(6, 0, 1)]
    [InlineData(7, 0, 2)]
    [InlineData(0, 2, 2)]
    [InlineData(15, 0, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(20, 0, 4)]
    [InlineData(0, 4, 4)]
    public void Breakable_tools_level_follows_cars_bought_or_tools(int carsBought, int toolsLevel, int expected) =>
        Assert.Equal(expected, RepairOrderQel.BreakableToolsLevel(carsBought, toolsLevel));

    [Fact]
    public void Tutorial_car_has_exactly_one_broken_part_and_no_rust()
    {
        foreach (int seed in Seeds)
        {
            Rng.InitState(seed);
            var order = Generate(1, RepairOrderQel.TutorialCarDamage);
            var part = Assert.Single(order.repairOrderUnitQel);
            // The part is fixed as the first spark plug; only its condition, 40 to 79, varies with
            // the seed.
            Assert.Equal((2, 0), (part.unitDataId, part.unitSubId));
            Assert.InRange(part.unitStatus, 40, 79);
            Assert.Empty(order.dirtsToFix);
            Assert.False(order.isRusted);
        }
    }

    [Fact]
    public void Tutorial_barn_car_breaks_the_door_once_plus_one_tools_zero_part_and_has_one_spot()
    {
        _w.Save.RepairedCars = 30;  // would open every tools level for a barn car
        var seen = new HashSet<int>();
        foreach (int seed in Seeds)
        {
            Rng.InitState(seed);
            var order = Generate(0, RepairOrderQel.TutorialBarnDamage);
            var parts = order.repairOrderUnitQel;
            // The first door is the fixed part of this tutorial. The other part is drawn and may
            // break in several instances, so the count of entries can exceed two while the
            // distinct part ids stay at two.
            Assert.Single(parts, p => p.unitDataId == 1 && p.unitSubId == 0);
            Assert.All(parts, p => Assert.Equal(0, p.unitDataPreset!.toolsRequired));
            Assert.Equal(parts.Count, parts.Select(p => (p.unitDataId, p.unitSubId)).Distinct().Count());
            Assert.Equal(2, parts.Select(p => p.unitDataId).Distinct().Count());
            seen.UnionWith(parts.Select(p => p.unitDataId));
            var spot = Assert.Single(order.dirtsToFix);
            Assert.Equal((0, DirtData.Rusty), (spot.dirtDataId, spot.status));
            Assert.True(order.isRusted);
        }
        // Over all seeds both the block and the spark plug turn up beside the door. The inline-six
        // head also needs no tools, but it does not fit this R4 car.
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(7, 0, 2)]
    [InlineData(0, 4, 4)]
    public void Barn_car_breaks_only_parts_of_its_engine_up_to_the_breakable_tools_level(int carsBought, int toolsLevel, int maxTools)
    {
        _w.Save.RepairedCars = carsBought;
        _w.Save.ToolsLevel = toolsLevel;
        int highest = 0;
        foreach (int seed in Seeds)
        {
            Rng.InitState(seed);
            var order = Generate(2, 0.7f);  // a V8
            Assert.All(order.repairOrderUnitQel, p =>
            {
                Assert.True(p.unitDataPreset!.toolsRequired <= maxTools);
                Assert.NotEqual(7, p.unitDataId);  // the inline-six head does not fit a V8
            });
            // Max throws on an empty list, so this line also requires each order to have at least
            // one broken part.
            highest = Math.Max(highest, order.repairOrderUnitQel.Max(p => p.unitDataPreset!.toolsRequired));
        }
        // Equality shows that the limit is really reached over the seeds; the check inside the
        // loop alone would also pass if only simple parts broke.
        Assert.Equal(maxTools, highest);
    }

    [Fact]
    public void Barn_car_parts_are_drawn_once_each_with_instance_zero_and_conditions_in_range()
    {
        _w.Save.RepairedCars = 30;
        foreach (int seed in Seeds)
        {
            Rng.InitState(seed);
            var order = Generate(2, 0.5f);
            var parts = order.repairOrderUnitQel;
            Assert.NotEmpty(parts);
            Assert.Equal(parts.Count, parts.Select(p => (p.unitDataId, p.unitSubId)).Distinct().Count());
            foreach (var group in parts.GroupBy(p => p.unitDataId))
            {
                // Whenever a part type is broken, its instance 0 is among the broken ones; further
                // instances must stay below the count for a V8, so doors run from 0 to 3.
                Assert.Contains(group, p => p.unitSubId == 0);
                Assert.All(group, p => Assert.InRange(p.unitSubId, 0, p.unitDataPreset!.GetSubIdCount(Torvo.Game.Core.EngineTypeQel.V8) - 1));
            }
            // Damage 0.5: base 50, conditions from 20 to 69.
            Assert.All(parts, p => Assert.InRange(p.unitStatus, 20, 69));
            // Range 0.4 to 0.6 gives 5 to 8 spots, numbered from 0, all rusty.
            Assert.InRange(order.dirtsToFix.Count, 5, 8);
            // Spot ids run from 0 without gaps. The upper limit of 8 comes from 12 × 0.6 = 7.2,
            // rounded up.
            Assert.Equal(Enumerable.Range(0, order.dirtsToFix.Count), order.dirtsToFix.Select(d => d.dirtDataId));
            Assert.All(order.dirtsToFix, d => Assert.Equal(DirtData.Rusty, d.status));
            Assert.True(order.isRusted);
        }
    }

    [Theory]
    [InlineData(0.5, 6)]   // range 0.5 → 6 spots
    [InlineData(0.75, 7)]  // range 0.55 → 7 spots
    [InlineData(0.0, 5)]   // range 0.4 → 4.8 → 5 spots
    public void Rust_spots_are_the_ceiling_of_twelve_times_the_range(double fractionOfSpan, int spots)
    {
        // Puts the draw at a known fraction of the span from 0.4 to 0.6. At 0.75 the range is 0.4
        // + 0.75 × 0.2 = 0.55, and 12 × 0.55 = 6.6 rounds up to 7 spots.
        Rng.Replace(new ScriptedRandom(3).Fraction(fractionOfSpan));
        var order = Generate(0, 0.5f);
        Assert.Equal(spots, order.dirtsToFix.Count);
    }

    [Fact]
    public void Generated_order_joins_the_save_with_its_price_colour_and_a_photo_name()
    {
        var first = Generate(3, 0.3f);
        var second = Generate(4, 0.3f);  // same second on the clock

        Assert.Equal(new[] { first, second }, _w.Save.repairOrders);
        Assert.Equal((3, 7, 12345), (first.carId, first.colorId, first.carCost));
        Assert.Same(_w.Cars.GetCarDataPreset(3), first.carDataPreset);
        // The digits are the fixed clock as year, month, day, hour, minute and second, two each:
        // 24 05 17 14 30 00.
        Assert.Equal("car240517143000.png", first.carFileName);
        Assert.Matches(new Regex(@"^car\d{12}\.png$"), second.carFileName);
        // The clock has not moved, so the time alone would give the same name twice. The second
        // name keeps the twelve-digit form but must differ, or two cars would share one photo
        // file.
        Assert.NotEqual(first.carFileName, second.carFileName);
    }

    [Fact]
    public void Car_missing_from_the_catalogue_gets_an_order_without_random_parts()
    {
        // The catalogue ends at id 9. With no preset there is no engine to match parts against, so
        // none are broken, yet the order is still saved.
        var order = Generate(42, 0.5f);
        Assert.Null(order.carDataPreset);
        Assert.Empty(order.repairOrderUnitQel);
        Assert.Contains(order, _w.Save.repairOrders);
    }
}
