/*
 * Loads the car and engine models and checks that they agree with the part catalogue and with
 * themselves. The first two tests compare units, parts and model lists from both sides, so that
 * neither has an entry the other lacks. The others run over AllModels, whose path prefix tells
 * Load which kind of model to instantiate, and look at the mounting graph, the drawn pieces and
 * the touch boxes. The touch box test relies on the childs links that the graph test verifies, so
 * a broken graph can make both fail.
 */
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Engines;
using Torvo.Game.Core;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Models;

/// <summary>Invariants of the car and engine models as the garage loads them: the parts an order can break, the mounting graphs and the units' pieces and touch boxes.</summary>
[Collection("Engine")]
public sealed class ModelContentTests : IDisposable
{
    readonly ModelsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [MemberData(nameof(ModelsFixture.CarResources), MemberType = typeof(ModelsFixture))]
    public void Every_part_an_order_can_break_has_exactly_one_unit_in_the_car_or_its_engine(string resource)
    {
        var preset = _f.Preset(resource);
        var car = _f.Car(resource);
        var engine = _f.Engine(Declarations.GetEngineName(preset.engineType));

        // The home is recorded with each unit, because once the two lists are joined nothing else
        // tells whether it was found in the car or in the engine.
        var units = ModelsFixture.Units(car).Select(u => (u, home: PartHome.Car))
            .Concat(ModelsFixture.Units(engine).Select(u => (u, home: PartHome.Engine))).ToList();
        // Grouping first lets duplicates reach the count check below with a readable message; a
        // plain dictionary would throw on the second key.
        var found = units.GroupBy(x => (x.u.unitDataId, x.u.unitSubId)).ToDictionary(g => g.Key, g => g.ToList());

        // The widest list an order can draw from: every part of the layout, whatever the tools level.
        var breakable = _f.Parts.AllUnitDataPresetsForRepairList(preset.engineType, int.MaxValue);
        var expected = new HashSet<(int, int)>();
        // Sub ids run from 0 to the count less one, so a part with a count of 4 on this engine
        // needs units #0 to #3.
        foreach (var part in breakable)
            for (int sub = 0; sub < part.GetSubIdCount(preset.engineType); sub++)
            {
                expected.Add((part.unitDataPresetId, sub));
                Assert.True(found.TryGetValue((part.unitDataPresetId, sub), out var matches), $"{resource}: no unit for {part.unitName} #{sub}");
                Assert.True(matches!.Count == 1, $"{resource}: {matches.Count} units for {part.unitName} #{sub}");
                Assert.Equal(PartPlacement.Of(part.unitDataPresetId), matches[0].home);
            }
        // A unit the order can never list would always be a perfect part: a model and table out of step.
        Assert.All(found.Keys, key => Assert.Contains(key, expected));
        // The engine type is held both in the catalogue preset and in CarModels, and the two must
        // name the same one.
        Assert.Equal(preset.engineType, CarModels.Find(resource)!.Engine);
    }

    [Fact]
    public void Every_part_of_the_table_has_a_home_and_every_layout_an_engine_model()
    {
        foreach (var part in _f.Parts.unitDataPresetList)
            Assert.NotEqual(PartHome.None, PartPlacement.Of(part.unitDataPresetId));
        // Sorting both sides makes list order irrelevant, while a missing, extra or repeated name
        // still fails.
        Assert.Equal(_f.Cars.carList.Select(c => c.carResourceName).Order(), CarModels.All.Select(c => c.Resource).Order());
        foreach (var type in Enum.GetValues<EngineTypeQel>().Where(t => t != EngineTypeQel.ALL))
            Assert.NotNull(EngineLayouts.Find(Declarations.GetEngineName(type)));
    }

    /// <summary>
    /// The prefix keeps cars and engines apart in one list of paths; Load has to be changed along
    /// with it.
    /// </summary>
    public static IEnumerable<object[]> AllModels() =>
        ModelsFixture.CarResources().Select(r => new object[] { "Cars/" + r[0] })
            .Concat(ModelsFixture.EngineNames().Select(n => new object[] { "Engines/" + n[0] }));

    /// <summary>
    /// The slices cut off "Cars/" (5 characters) and "Engines/" (8). A path without the first
    /// prefix is taken for an engine.
    /// </summary>
    GameObject Load(string path) => path.StartsWith("Cars/", StringComparison.Ordinal) ? _f.Car(path[5..]) : _f.Engine(path[8..]);

    [Theory]
    [MemberData(nameof(AllModels))]
    public void The_mounting_graph_is_acyclic_and_both_directions_agree(string path)
    {
        var units = ModelsFixture.Units(Load(path));
        foreach (var u in units)
        {
            // Both loops are needed, since a link recorded at one end only can be seen from that
            // end alone.
            foreach (var c in u.childs) Assert.True(c.parents.Contains(u), $"{path}: {c.name} is on {u.name} but does not list it");
            foreach (var p in u.parents) Assert.True(p.childs.Contains(u), $"{path}: {p.name} does not list {u.name} mounted on it");
            // The object tree's nearest unit above is always one of the units it is mounted on.
            var above = u.transform.parent?.gameObject.GetComponentInParent<UnitQel>(includeInactive: true);
            // The search starts at the parent so that it cannot return u itself. A unit with no
            // unit above it has nothing to check.
            if (above is not null) Assert.Contains(above, u.parents);
        }

        // The map holds just this model's units, so a child that belongs to another model makes
        // the lookup in Visit throw.
        var state = units.ToDictionary(u => u, _ => 0); // 0 new, 1 on the path, 2 done
        // Walks depth first, with path_ holding the chain from the starting unit to the current
        // one. If A carries B and B carries A, the visit to B finds A still at 1 and reports "A >
        // B > A".
        void Visit(UnitQel u, List<string> path_)
        {
            state[u] = 1;
            path_.Add(u.name);
            foreach (var c in u.childs)
            {
                Assert.True(state[c] != 1, $"{path}: cycle {string.Join(" > ", path_)} > {c.name}");
                // A child already at 2 is skipped and is no cycle: a unit mounted on two others is
                // simply reached twice.
                if (state[c] == 0) Visit(c, path_);
            }
            path_.RemoveAt(path_.Count - 1);
            state[u] = 2;
        }
        // Starting only from units without parents would miss a closed loop, in which every unit
        // has one.
        foreach (var u in units)
            if (state[u] == 0) Visit(u, new List<string>());
    }

    [Theory]
    [MemberData(nameof(AllModels))]
    public void Every_unit_has_drawn_pieces_that_move_and_a_touch_box_pointing_back_at_it(string path)
    {
        var model = Load(path);
        foreach (var u in ModelsFixture.Units(model))
        {
            // Without this the loop below would pass for a unit that has no pieces.
            Assert.NotEmpty(u.objects);
            foreach (var piece in u.objects)
            {
                var mesh = piece.go!.GetComponent<MeshFilter>()?.sharedMesh;
                Assert.True(mesh is not null && mesh.vertexCount > 0, $"{path}: {piece.go.name} draws nothing");
                Assert.True(piece.renderer!.materialCount > 0 && piece.renderer.GetSharedMaterialSpan()[0] is not null, $"{path}: {piece.go.name} has no material");
                Assert.True(piece.moveVec.Length() > 0.05f, $"{path}: {piece.go.name} does not move away when {u.name} comes off");
            }
            Assert.True(u.collision, $"{path}: {u.name} has no touch box");
            var box = u.collision!.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box.size.X > 0 && box.size.Y > 0 && box.size.Z > 0, $"{path}: {u.name} has a flat touch box {box.size}");
            // A touch lands on the box, and this link leads from there to the unit, so it must
            // name the unit that owns the box.
            Assert.Same(u, u.collision.GetComponent<ColliderInfo>()!.unit);
        }
    }

    /// <summary>
    /// A touch box that lies wholly inside another unit's box can never be hit while that unit is on; that unit
    /// must then be one the player takes off first, or the part inside is stuck.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllModels))]
    public void No_touch_box_is_swallowed_by_a_unit_that_need_not_come_off_first(string path)
    {
        var model = Load(path);
        var units = ModelsFixture.Units(model);
        var boxes = units.ToDictionary(u => u, u => u.collision!.GetComponent<BoxCollider>()!);
        // Models without an object of this tag leave touchBody null and skip the last check.
        var touchBody = model.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.gameObject.CompareTag(CarBuilder.CollisionBodyTag));
        foreach (var u in units)
        {
            // Units mounted on u, directly or through others, may enclose its box because they
            // come off before it.
            var above = ModelsFixture.Above(u);
            foreach (var v in units)
            {
                if (v == u || above.Contains(v)) continue;
                // Only full enclosure fails. Boxes that overlap partly pass, since some of u's box
                // still sticks out.
                Assert.False(ModelsFixture.Inside(boxes[u], boxes[v]), $"{path}: {u.name}'s touch box lies inside {v.name}'s");
            }
            if (touchBody is not null)
                Assert.False(ModelsFixture.Inside(boxes[u], touchBody.GetComponent<BoxCollider>()!), $"{path}: {u.name} lies inside the touch body");
        }
    }
}
