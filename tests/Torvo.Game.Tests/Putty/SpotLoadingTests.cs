/*
 * Tests how rust spots get their state from an order's records, first on a whole car and then on a
 * lone spot. SpotLoadingTests brings cars into a PuttyWorld and compares three things that must
 * agree: the order's records, the car's spot list and the look of each spot's material.
 * SpotStageTests builds DirtInfo objects by hand in a bare TestWorld to reach cases a car model
 * does not produce, such as a missing renderer, collision object or record. Both classes use
 * static engine state, so they share the "Engine" collection, which keeps them from running in
 * parallel.
 */
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Putty;

/// <summary>A car's rust spots bound to its order's records as it comes into the garage.</summary>
[Collection("Engine")]
public sealed class SpotLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own world, and Dispose
    /// clears its static registrations before the next.
    /// </summary>
    readonly PuttyWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(5, 8, 5)] // records beyond the model's spots are dropped
    [InlineData(5, 3, 3)] // spots the order does not list go away
    [InlineData(5, 5, 5)]
    public void The_car_shows_exactly_the_spots_its_order_lists(int spots, int records, int shown)
    {
        // The model reads SpotCount while it is being built, so it has to be set before BringIn.
        _w.SpotCount = spots;
        // A new int array is all zeros, and 0 is the rusty status, so every record starts rusty.
        var order = _w.BringIn(new int[records]);

        Assert.Equal(Enumerable.Range(0, shown), order.dirtsToFix.Select(r => r.dirtDataId));
        Assert.Equal(Enumerable.Range(0, shown), _w.Car.dirts.Select(d => d.dirtDataId));
        Assert.True(PersistenceData.Instance.isSavePending);
        // Inactive children are included, so a surplus spot that was only hidden would still be
        // counted and fail the test.
        var left = _w.Logic.currentCar!.GetComponentsInChildren<DirtInfo>(includeInactive: true);
        Assert.Equal(shown, left.Length);
        // The decal of every spot left is cut from the panel when the spot starts.
        Assert.All(left, d => Assert.Equal("DecalMesh", d.GetComponent<MeshFilter>()!.sharedMesh?.name));
    }

    [Fact]
    public void Binding_a_bound_car_again_keeps_its_repaired_spots_and_their_records()
    {
        var order = _w.BringIn(DirtData.Repaired, DirtData.Rusty, DirtData.Repaired);
        // Repaired spots are inactive objects. A second binding that searched only active children
        // would miss spots 0 and 2 and treat their records as surplus.
        Assert.False(_w.Spot(2).gameObject.activeSelf);

        _w.Car.LoadAndSetDirts();

        Assert.Equal([2, 0, 2], order.dirtsToFix.Select(r => r.status));
        Assert.Equal([0, 1, 2], _w.Car.dirts.Select(d => d.dirtDataId));
    }

    [Fact]
    public void Each_stage_has_its_look_on_the_spots_own_material()
    {
        var order = _w.BringIn(DirtData.Rusty, DirtData.Puttied, DirtData.Repaired);
        var (rusty, puttied, repaired) = (_w.Spot(0), _w.Spot(1), _w.Spot(2));

        // Putty raises the blend to 1 and leaves alpha alone; repair takes alpha to 0 and switches
        // off both the spot and its collision object.
        Assert.Equal((1f, 0f, true, true), Look(rusty));
        Assert.Equal((1f, 1f, true, true), Look(puttied));
        Assert.Equal((0f, 1f, false, false), Look(repaired));
        // The spot holds the order's own record, not a copy, so a status set on the spot shows up
        // in the order.
        Assert.Same(order.dirtsToFix[1], puttied.data);

        var materials = new[] { rusty, puttied, repaired }.Select(d => d.material!).ToList();
        // Spots sharing one material would all change look together when a single one is puttied
        // or faded.
        Assert.Equal(3, materials.Distinct().Count());
        Assert.DoesNotContain(_w.SpotTemplate, materials);
        foreach (var d in new[] { rusty, puttied, repaired })
        {
            Assert.Same(d.material, d.GetComponent<MeshRenderer>()!.sharedMaterial);
            Assert.Same(d.material, d.decal!.material);
            var c = d.material!.color;
            Assert.Equal((0.6f, 0.3f, 0.1f), (c.r, c.g, c.b)); // the stages only move alpha and blend
        }
        Assert.Equal(0f, PuttyWorld.Blend(rusty));
        // The repaired spot is at alpha 0 by now, so an unchanged 1 here shows that the fade did
        // not reach the template.
        Assert.Equal(1f, _w.SpotTemplate.color.a);
    }

    [Fact]
    public void A_stored_status_the_game_does_not_know_comes_back_rusty_with_a_warning()
    {
        // 7 and -1 lie on either side of the known range 0 to 2; both records are rewritten to 0,
        // while the valid 1 stays.
        var order = _w.BringIn(7, -1, DirtData.Puttied);

        Assert.Equal([0, 0, 1], order.dirtsToFix.Select(r => r.status));
        Assert.Equal((1f, 0f, true, true), Look(_w.Spot(0)));
        Assert.Contains(_w.Warnings, w => w.Contains("rust spot 0 has unknown status 7", StringComparison.Ordinal));
        Assert.False(_w.Car.IsDirtFixed());
    }

    [Fact]
    public void Loading_a_puttied_spot_does_not_count_it_towards_the_putty_trophy_again()
    {
        var order = _w.BringIn(DirtData.Rusty, DirtData.Puttied, DirtData.Repaired);
        Assert.Equal(0, _w.PuttyCounter);

        // The same order comes in again with a fresh model, so its puttied record is applied to a
        // new spot a second time.
        _w.BringIn(order);

        Assert.Equal(0, _w.PuttyCounter);
    }

    /// <summary>
    /// IsDirtFixed needs no spot to be rusty, so it holds for a car without spots.
    /// IsAllDirtReadyToRemove is stricter: there must be spots and each must be puttied, so { 1, 2
    /// } and { 2, 2 } give false.
    /// </summary>
    [Theory]
    [InlineData(new int[0], true, false)]
    [InlineData(new[] { 1, 1 }, true, true)]
    [InlineData(new[] { 1, 2 }, true, false)]
    [InlineData(new[] { 2, 2 }, true, false)]
    [InlineData(new[] { 0, 1 }, false, false)]
    public void Whether_the_body_is_ready_for_paint(int[] statuses, bool fixedBody, bool allReadyToRemove)
    {
        _w.SpotCount = statuses.Length;
        _w.BringIn(statuses);

        Assert.Equal(fixedBody, _w.Car.IsDirtFixed());
        Assert.Equal(allReadyToRemove, _w.Car.IsAllDirtReadyToRemove());
    }

    static (float alpha, float blend, bool shown, bool touchable) Look(DirtInfo d) =>
        (d.GetAlpha(), PuttyWorld.Blend(d), d.gameObject.activeSelf, d.collision!.activeSelf);
}

/// <summary>A spot on its own, outside any car: its stage values clamp, and a spot without a look still works.</summary>
[Collection("Engine")]
public sealed class SpotStageTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    readonly List<string> _warnings = new();
    /// <summary>
    /// Kept in a field because RemoveSink must be given the same delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> _sink;

    public SpotStageTests()
    {
        _sink = (l, m) => { if (l >= LogLevel.Warning) _warnings.Add(m); };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        _world.Dispose();
    }

    [Fact]
    public void A_spot_without_a_renderer_gets_a_plain_material_and_its_blend_and_alpha_clamp()
    {
        // With no MeshRenderer there is no material to start from, so Set has to supply one and
        // log a warning naming the object.
        var spot = new GameObject("DecalDirt_00").AddComponent<DirtInfo>();
        var record = new DirtData(0, DirtData.Rusty);
        spot.Set(record);

        Assert.Contains(_warnings, w => w.Contains("DecalDirt_00", StringComparison.Ordinal));
        Assert.NotNull(spot.material);
        // Each call returns true once its limit is reached: the blend goes 0.6, then 1.2 clamped
        // to 1; alpha goes 1 to 0.5, then -0.2 clamped to 0.
        Assert.False(spot.AddBlendSzpachla(0.6f));
        Assert.True(spot.AddBlendSzpachla(0.6f));
        Assert.Equal(1f, PuttyWorld.Blend(spot));
        Assert.False(spot.RemoveAlpha(0.5f));
        Assert.Equal(0.5f, spot.GetAlpha());
        Assert.True(spot.RemoveAlpha(0.7f));
        Assert.Equal(0f, spot.GetAlpha());

        spot.SetStatus(DirtData.Puttied, false);
        Assert.Equal(DirtData.Puttied, record.status);
        Assert.Equal(DirtData.Puttied, spot.GetStatus());
    }

    [Fact]
    public void A_spot_whose_collision_object_was_not_set_takes_putty_through_its_own_collider()
    {
        var spot = new GameObject("DecalDirt_00").AddComponent<DirtInfo>();
        var box = new GameObject("col", spot.transform);
        box.AddComponent<BoxCollider>();

        // With collision unset, Initialize falls back to the child that carries the collider and
        // names it in a warning.
        spot.Initialize();

        Assert.Same(box, spot.collision);
        Assert.Contains(_warnings, w => w.Contains("'col'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spot_without_a_record_is_rusty_and_keeps_its_stage_to_itself()
    {
        var spot = new GameObject("DecalDirt_00").AddComponent<DirtInfo>();
        spot.Set(null);
        Assert.Equal(DirtData.Rusty, spot.GetStatus());

        spot.SetStatus(DirtData.Puttied, true);

        // The status lives in the record, so without one GetStatus stays rusty, although SetStatus
        // still moved the material's blend to 1.
        Assert.Equal(DirtData.Rusty, spot.GetStatus());
        Assert.Equal(1f, PuttyWorld.Blend(spot));
    }
}
