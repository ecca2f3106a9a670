/*
 * Checks MapBarnLogic, which draws a barn's picture, cars, price and map slot and keeps the map's
 * list of barns filled. Each test works on the save and car list of its own EconomyWorld.
 * Randomness comes through the static Rng, so a test first seeds it or queues exact draws with
 * ScriptBarn and only then creates barns. Seeded tests collect outcomes over many seeds and
 * compare the whole set, while scripted ones check exact numbers. The later tests put barns into
 * the save and call the static methods that assign slots, find new barns and refresh the map.
 */
using Torvo.Engine;
using Torvo.Game.Economy;

namespace Torvo.Game.Tests.Economy;

/// <summary>
/// Classes in one xUnit collection don't run in parallel, which matters because the Rng state and
/// the world set up here are shared by the whole process.
/// </summary>
[Collection("Engine")]
public sealed class BarnTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no barns or save changes
    /// carry over.
    /// </summary>
    readonly EconomyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Fixed seeds keep the draws repeatable. Tests that expect an exact set of outcomes need
    /// enough seeds for the rarest one to turn up, so a shorter range can break them with no change
    /// in the logic.
    /// </summary>
    static readonly int[] Seeds = Enumerable.Range(1, 60).ToArray();

    List<MapBarnLogic> Barns => _w.Save.MapBarns;

    /// <summary>
    /// The constructor draws from Rng, so seed or script it before calling this. The barn is not
    /// added to the save, and a given end replaces the end time the constructor set.
    /// </summary>
    MapBarnLogic BarnAt(int level, DateTime? end = null)
    {
        var barn = new MapBarnLogic(level, MapBarnLogic.NoSpecialCar);
        if (end is not null) barn.EndTime = end.Value;
        return barn;
    }

    /// <summary>
    /// The rows fit pictures 2 * level + 1 and 2 * level + 2: level 2 gives 5 and 6, and level 7
    /// counts as 3 and gives 7 and 8.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 5, 6)]
    [InlineData(3, 7, 8)]
    [InlineData(7, 7, 8)]  // levels above 3 are clamped
    public void Barn_picture_is_one_of_two_per_level(int level, int first, int second)
    {
        var seen = new HashSet<int>();
        foreach (int seed in Seeds)
        {
            Rng.InitState(seed);
            seen.Add(BarnAt(level).barnSpriteId);
        }
        Assert.Equal(new[] { first, second }, seen.Order());
    }

    [Fact]
    public void Special_car_barn_offers_that_car_first_priced_by_its_damage()
    {
        foreach (int seed in Seeds.Take(10))
        {
            Rng.InitState(seed);
            var barn = new MapBarnLogic(2, 6);
            Assert.Equal(MapBarnLogic.SpecialBarnSpriteId, barn.barnSpriteId);
            Assert.Equal(6, barn.BarnCarsDataId[0]);
            // Sorted, because only the first place is fixed for the special car; the other two may
            // come in either order.
            Assert.Equal(new[] { 5, 6, 7 }, barn.BarnCarsDataId.Order());
            // Cars 5 and 7 cost more undamaged than car 6 damaged, so its price stays.
            Assert.Equal(14000 + (int)(9000 * (1f - barn.PartsDamage)), barn.BarnPrice);
        }
    }

    [Fact]
    public void Every_candidate_of_a_level_can_be_drawn_first_and_none_is_left_out()
    {
        // Four candidates for three places: the last of the level must turn up as well.
        _w.Cars.carList.Add(EconomyWorld.Car(10, 0, Torvo.Game.Core.EngineTypeQel.R4, 10, 8000, 2000));
        var offered = new HashSet<int>();
        var first = new HashSet<int>();
        var orders = new HashSet<string>();
        foreach (int seed in Seeds)
        {
            Rng.InitState(seed);
            var zero = BarnAt(0).BarnCarsDataId;
            Assert.Equal(3, zero.Distinct().Count());
            offered.UnionWith(zero);
            first.Add(zero[0]);
            orders.Add(string.Join(",", BarnAt(1).BarnCarsDataId));
        }
        Assert.Equal(new[] { 0, 1, 2, 10 }, offered.Order());
        Assert.Equal(new[] { 0, 1, 2, 10 }, first.Order());
        // Two candidates: either may come first.
        Assert.Equal(new[] { "3,4", "4,3" }, orders.Order());
    }

    // Scripted draws: map slot 0, damage 40 %, picture 1, then the first remaining candidate each time.
    static void ScriptBarn(int picks)
    {
        // Queued values come back as they are, without being held to the range asked for, so their
        // order and number must match the constructor's draws. Once the queue is empty, seeded
        // draws follow.
        var r = new ScriptedRandom(1).Int(0).Int(40).Int(1);
        for (int i = 0; i < picks; i++) r.Int(0);
        Rng.Replace(r);
    }

    [Fact]
    public void Chances_become_percentages_and_the_first_car_sets_the_damaged_price()
    {
        ScriptBarn(3);
        var barn = BarnAt(0);
        Assert.Equal(new[] { 0, 1, 2 }, barn.BarnCarsDataId);
        Assert.Equal(new[] { 50, 30, 20 }, barn.BarnCarChance);
        Assert.Equal(0.4f, barn.PartsDamage);
        // Car 0: 5000 body + 60 % of 3000 parts; cars 1 and 2 cost more than that even undamaged.
        Assert.Equal(6800, barn.BarnPrice);
        Assert.Equal(EconomyWorld.FixedNow.AddHours(4), barn.EndTime);
        Assert.Equal(0, barn.bidCount);
        Assert.Equal(-1, BarnAt(-1).bidCount);
    }

    [Fact]
    public void A_later_car_cheaper_even_undamaged_takes_over_the_price()
    {
        _w.Cars.carList.Add(EconomyWorld.Car(10, 3, Torvo.Game.Core.EngineTypeQel.R4, 10, 1000, 1000));
        ScriptBarn(3);
        var barn = BarnAt(3);
        // The shares are cut, not rounded: 70 of 110 is 63.6 % and becomes 63, so these
        // percentages add up to 99.
        Assert.Equal(new[] { 8, 9, 10 }, barn.BarnCarsDataId);
        // Car 8 first: 25000 + 60 % of 12000 = 32200; car 10 costs 2000 undamaged, so it sets 1000 + 60 % of 1000.
        Assert.Equal(1600, barn.BarnPrice);
        // Chances 70, 30 and 10 of 110.
        Assert.Equal(new[] { 63, 27, 9 }, barn.BarnCarChance);
    }

    [Fact]
    public void Barn_car_lookup_by_position()
    {
        Rng.InitState(2);
        var barn = BarnAt(1);
        Assert.Equal(2, barn.BarnCarCount());
        Assert.Equal(barn.BarnCarsDataId[1], barn.GetBarnCar(1)!.carDataId);
        // Level 1 has two cars, so position 2 is the first one past the end.
        Assert.Null(barn.GetBarnCar(2));
        Assert.Null(barn.GetBarnCar(-1));
    }

    /// <summary>
    /// With tools level 3 the candidates are 0, 1 and 2. If 0 and 1 are on the map, only 2 is left
    /// and is drawn; if all three are taken, the draw goes back to the full range without its last
    /// level.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1 }, new[] { 2 })]
    [InlineData(3, new[] { 0, 1, 2 }, new[] { 0, 1 })]
    [InlineData(3, new int[0], new[] { 0, 1 })]  // the last free level is never drawn while others remain
    [InlineData(0, new int[0], new[] { 0 })]
    [InlineData(1, new[] { 0 }, new[] { 0 })]
    public void Random_level_prefers_levels_below_the_tools_level_that_no_barn_has(int tools, int[] onMap, int[] possible)
    {
        _w.Save.ToolsLevel = tools;
        foreach (int level in onMap) Barns.Add(BarnAt(level));
        var seen = new HashSet<int>();
        foreach (int seed in Seeds)
        {
            Rng.InitState(seed);
            seen.Add(MapBarnLogic.RandomizeCarLevel());
        }
        Assert.Equal(possible, seen.Order());
    }

    [Fact]
    public void Barns_get_distinct_map_slots()
    {
        for (int i = 0; i < 15; i++) Barns.Add(BarnAt(0));
        MapBarnLogic.FixBarnsIs(null);
        Assert.Equal(15, Barns.Select(b => b.MapPositionId).Distinct().Count());

        var extra = BarnAt(0);
        Barns.Add(extra);
        MapBarnLogic.FixBarnsIs(extra);
        // Sixteen barns on exactly the slots 0 to 15 means that the extra one took the single slot
        // the others had left.
        Assert.Equal(Enumerable.Range(0, 16), Barns.Select(b => b.MapPositionId).Order());
    }

    [Fact]
    public void Finding_a_new_barn_stops_above_nine()
    {
        for (int i = 0; i < 9; i++) Barns.Add(BarnAt(0));
        MapBarnLogic.FixBarnsIs(null);
        var found = MapBarnLogic.FindNewBarn();
        Assert.NotNull(found);
        Assert.Same(found, Barns[^1]);
        Assert.DoesNotContain(Barns.Take(9), b => b.MapPositionId == found!.MapPositionId);

        // A copy is needed, since Barns is the live list and would otherwise be compared with
        // itself.
        var before = Barns.ToList();
        Assert.Null(MapBarnLogic.FindNewBarn());
        Assert.Equal(before, Barns);
    }

    [Fact]
    public void Refresh_removes_expired_barns_refills_the_map_and_moves_the_refill_timer()
    {
        var now = _w.Now;
        _w.Save.ToolsLevel = 2;
        var keep = BarnAt(2, now);            // ends exactly now: stays
        var gone = BarnAt(1, now.AddTicks(-1));
        Barns.AddRange(new[] { keep, gone });
        // Ten hours are available but only three are used up: the map is full at five barns, and
        // the timer keeps the remaining seven hours.
        _w.Save.LastBarnBuy = now.AddHours(-10);

        MapBarnLogic.OnGameStartRefreshBarns();

        Assert.Contains(keep, Barns);
        Assert.DoesNotContain(gone, Barns);
        Assert.Equal(5, Barns.Count);
        Assert.Equal(5, Barns.Select(b => b.MapPositionId).Distinct().Count());
        // One barn replaced the expired one; three more refilled the map, an hour each.
        Assert.Equal(now.AddHours(-10 + 3), _w.Save.LastBarnBuy);
    }

    [Fact]
    public void Refresh_adds_a_barn_of_the_tools_level_when_none_reaches_it()
    {
        _w.Save.ToolsLevel = 2;
        // The levels are 0, 1, 0, 1, 0, so the map is full yet has no barn of level 2; the extra
        // one takes it to six.
        for (int i = 0; i < 5; i++) Barns.Add(BarnAt(i % 2, _w.Now.AddHours(1)));

        MapBarnLogic.OnGameStartRefreshBarns();

        Assert.Equal(6, Barns.Count);
        Assert.Equal(2, Barns[^1].BarnLevel);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Refresh_adds_no_extra_barn_at_tools_level_zero_or_the_top(int tools)
    {
        _w.Save.ToolsLevel = tools;
        MapBarnLogic.OnGameStartRefreshBarns();
        Assert.Equal(5, Barns.Count);
        if (tools == 0) Assert.All(Barns, b => Assert.Equal(0, b.BarnLevel));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_level_never_drawn_first_still_reaches_a_refilled_map(int tools)
    {
        // The highest free level waits until it is the last one free; a map of five barns always gets that far.
        foreach (int seed in Seeds.Take(20))
        {
            Rng.InitState(seed);
            // The save is shared by all seeds of the loop, so each round has to start from an
            // empty map.
            Barns.Clear();
            _w.Save.ToolsLevel = tools;
            MapBarnLogic.OnGameStartRefreshBarns();
            Assert.Superset(Enumerable.Range(0, Math.Min(tools, 4)).ToHashSet(), Barns.Select(b => b.BarnLevel).ToHashSet());
        }
    }
}
