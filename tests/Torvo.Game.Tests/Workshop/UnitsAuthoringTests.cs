using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Workshop;
using static Torvo.Game.Tests.Workshop.UnitsFixture;

namespace Torvo.Game.Tests.Workshop;

/// <summary>
/// The operations model builders run on a plain object tree:
/// engine / block* (drawn) / { rib (drawn) / bolt (drawn), bracket (not drawn) / hidden (drawn), head* (drawn) / { cap (drawn), deep / valve* } }
/// where * marks a unit.
/// </summary>
[Collection("Engine")]
public sealed class UnitsAuthoringTests : IDisposable
{
    readonly UnitsFixture _f = new();

    public void Dispose() => _f.Dispose();

    sealed class Tree
    {
        public GameObject root = null!;
        public UnitQel block = null!, head = null!, valve = null!;
    }

    // Everything is built inside the prefab's builder, before the units wake, as content does.
    static Tree Make(Action<Tree>? author = null)
    {
        var tree = new Tree();
        tree.root = Build(parent =>
        {
            var engine = new GameObject("engine", parent);
            var blockR = Piece("block", engine.transform);
            tree.block = blockR.gameObject.AddComponent<UnitQel>();
            var rib = Piece("rib", blockR.transform, new Vector3(2f, 0f, 0f));
            Piece("bolt", rib.transform, new Vector3(0f, 2f, 0f));
            var bracket = new GameObject("bracket", blockR.transform);
            Piece("hidden", bracket.transform);
            var headR = Piece("head", blockR.transform, new Vector3(0f, 1f, 0f));
            tree.head = headR.gameObject.AddComponent<UnitQel>();
            tree.head.unitDataId = 1;
            Piece("cap", headR.transform);
            var deep = new GameObject("deep", headR.transform);
            tree.valve = Piece("valve", deep.transform).gameObject.AddComponent<UnitQel>();
            tree.valve.unitDataId = 2;
            author?.Invoke(tree);
            return engine;
        });
        return tree;
    }

    static string Names(IEnumerable<UnitObjectQel> pieces) => string.Join(" ", pieces.Select(p => p.go!.name));

    [Fact]
    public void The_graph_comes_from_direct_unit_children_and_the_nearest_unit_ancestor()
    {
        var t = Make();

        t.block.UpdateChildren();
        t.block.UpdateChildren();
        t.head.UpdateChildren();
        t.head.UpdateParents();
        t.valve.UpdateParents();
        t.block.UpdateParents();

        Assert.Equal(new[] { t.head }, t.block.childs);
        // The valve sits below a plain object: only its own parent link finds the head.
        Assert.Empty(t.head.childs);
        Assert.Equal(new[] { t.block }, t.head.parents);
        Assert.Equal(new[] { t.head }, t.valve.parents);
        Assert.Empty(t.block.parents);
    }

    [Fact]
    public void Graph_updates_drop_destroyed_entries_and_keep_a_hand_made_parent_list()
    {
        var t = Make();
        var spare = Build(parent => new GameObject("spare", parent)).AddComponent<UnitQel>();
        t.valve.parents.AddRange([t.block, spare]);
        t.block.childs.Add(spare);
        EngineObject.DestroyImmediate(spare.gameObject);

        t.valve.UpdateParents();
        t.block.UpdateChildren();

        Assert.Equal(new[] { t.block }, t.valve.parents);
        Assert.Equal(new[] { t.head }, t.block.childs);
    }

    [Fact]
    public void A_units_pieces_are_its_renderers_down_to_the_next_unit()
    {
        var t = Make();

        t.block.AddRenderer(t.block.GetComponent<Renderer>());
        t.block.AddRenderer(t.block.GetComponent<Renderer>());
        t.head.AddRenderer(t.head.GetComponent<Renderer>());
        t.head.AddRenderer(null);

        // The bracket draws nothing, so what hangs below it is not gathered.
        Assert.Equal("block rib bolt", Names(t.block.objects));
        Assert.Equal("head cap", Names(t.head.objects));
        Assert.All(t.block.objects, p => Assert.Equal((0f, 0.5f, new Vector3(0f, 0.25f, 0f)), (p.delay, p.duration, p.moveVec)));
    }

    [Fact]
    public void The_touch_box_is_added_once_and_sized_to_all_pieces()
    {
        var t = Make(tree =>
        {
            tree.block.AddRenderer(tree.block.GetComponent<Renderer>());
            tree.block.AddCollider();
            tree.block.AddCollider();
            tree.block.UpdateCollider();
        });

        var col = Assert.Single(t.block.transform.Children, c => c.gameObject.GetComponent<Collider>());
        Assert.Equal("col", col.gameObject.name);
        Assert.Same(col.gameObject, t.block.collision);
        Assert.Same(t.block, col.gameObject.GetComponent<ColliderInfo>()!.unit);
        var box = col.gameObject.GetComponent<BoxCollider>()!;
        // Cubes at x 0 and 2 and, above the rib, y 2: three wide, three high, one deep.
        Assert.Equal(new Vector3(3f, 3f, 1f), box.size);
        Assert.Equal(Vector3.Zero, box.center);
    }

    [Fact]
    public void Updating_the_collider_rebinds_an_authored_box_and_a_box_without_a_marker_is_left_alone()
    {
        var t = Make(tree =>
        {
            var box = new GameObject("hand_made", tree.head.transform);
            box.AddComponent<BoxCollider>();
            box.AddComponent<ColliderInfo>();
            new GameObject("plain", tree.valve.transform).AddComponent<BoxCollider>();
        });

        t.head.UpdateCollider();
        t.valve.AddCollider();
        t.valve.UpdateCollider();

        Assert.Equal("hand_made", t.head.collision!.name);
        Assert.Same(t.head, t.head.collision.GetComponent<ColliderInfo>()!.unit);
        Assert.Null(t.valve.collision);
    }

    [Fact]
    public void Attach_and_detach_positions_follow_the_pieces_where_they_stand()
    {
        var t = Make(tree => tree.block.AddRenderer(tree.block.GetComponent<Renderer>()));
        var rib = t.block.objects[1];
        rib.moveVec = new Vector3(1f, 0f, 0f);
        rib.transf!.localPosition = new Vector3(4f, 0f, 0f);

        t.block.UpdateAttachDetachPos();

        Assert.Equal(new Vector3(4f, 0f, 0f), rib.posAttached);
        Assert.Equal(new Vector3(5f, 0f, 0f), rib.posDetached);
    }

    [Fact]
    public void A_model_prepared_by_the_authoring_operations_comes_apart_in_order()
    {
        var t = Make(tree =>
        {
            foreach (var u in new[] { tree.block, tree.head, tree.valve })
            {
                u.UpdateChildren();
                u.UpdateParents();
                u.AddRenderer(u.GetComponent<Renderer>());
                u.AddCollider();
                u.UpdateCollider();
            }
        });
        Load([t.block, t.head]);

        t.block.Select();
        Assert.Equal("need-detach", Look(t.head));
        Assert.False(t.block.Detach());

        t.head.Select();
        Assert.True(t.head.Detach());
        _f.RunAnimation(t.head);
        t.block.Select();
        Assert.True(t.block.Detach());
        _f.RunAnimation(t.block);

        Assert.Equal(new[] { 1, 0 }, _f.Warehouse.unitStorage.Select(p => p.unitDataId));
    }
    [Fact]
    public void The_builder_prepares_every_unit_of_a_model_by_its_switches()
    {
        var lines = new List<(LogLevel level, string text)>();
        void Sink(LogLevel level, string text) => lines.Add((level, text));
        Log.AddSink(Sink);
        UnitQel twin = null!;
        Tree t;
        try
        {
            t = Make(tree =>
            {
                tree.valve.name = "valve (1)";
                twin = Piece("twin", tree.block.transform).gameObject.AddComponent<UnitQel>();
                twin.unitDataId = 2;
                tree.head.unitDataId = 42;
                var builder = tree.block.transform.parent!.gameObject.AddComponent<UnitElemBuilder>();
                builder.unitDataManager = GameLogic.UnitDataManager;
                builder.cleanNames = builder.setSubIds = builder.includePartsFromGo = builder.ShowBlockedParts = true;
                builder.UpdateUnits();
            });
        }
        finally { Log.RemoveSink(Sink); }

        Assert.Equal("valve", t.valve.name);
        Assert.Equal((0, 1), (t.valve.unitSubId, twin.unitSubId));
        Assert.Equal(new[] { t.head, twin }, t.block.childs);
        Assert.Equal(new[] { t.head }, t.valve.parents);
        // Through the bracket, which draws nothing, but not into the valve, which is a unit of its own.
        Assert.Equal("block rib bolt hidden", Names(t.block.objects));
        Assert.Equal("head cap", Names(t.head.objects));
        Assert.All(new[] { t.block, t.head, t.valve, twin }, u => Assert.Same(u, u.collision!.GetComponent<ColliderInfo>()!.unit));
        Assert.Contains(lines, l => l.level == LogLevel.Warning && l.text.Contains("'head' has part id 42", StringComparison.Ordinal));
#if DEBUG // the diagnostic log is compiled out of release builds
        Assert.Contains(lines, l => l.level == LogLevel.Debug && l.text == "block blocked by: head, twin");
#endif
    }
}
