/*
 * Exercises the rules that decide when a unit may come off or go on, given what it carries and
 * what carries it. The constructor builds the tree, links it, registers the units with the car and
 * loads a record at status 100 into each. Tests then take units off through TakeOff and check the
 * flags, looks, statuses and warehouse contents that follow. Refusal tests first bring a unit to
 * the point where the operation would succeed, then spoil one condition.
 */
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Workshop;
using static Torvo.Game.Tests.Workshop.UnitsFixture;

namespace Torvo.Game.Tests.Workshop;

/// <summary>
/// The mounting graph on a small engine: block (0) carries head (1) and pan (3); head carries cover (2).
/// </summary>
[Collection("Engine")]
public sealed class UnitsGraphTests : IDisposable
{
    readonly UnitsFixture _f = new();
    readonly TestCar _car;
    readonly Dictionary<string, UnitQel> _u = new();
    /// <summary>
    /// In the same order as the car's engineUnits, one record per unit, so a test can check the
    /// statuses of the whole engine at once.
    /// </summary>
    readonly List<UnitDataQel> _records;

    public UnitsGraphTests()
    {
        var root = Build(parent =>
        {
            var car = new GameObject("car", parent);
            car.AddComponent<TestCar>();
            var block = Unit("block", car.transform, 0);
            var head = Unit("head", block.transform, 1);
            Unit("cover", head.transform, 2);
            Unit("pan", block.transform, 3);
            return car;
        });
        LinkGraph(root);
        _car = root.GetComponent<TestCar>()!;
        foreach (var u in root.GetComponentsInChildren<UnitQel>(includeInactive: true))
        {
            _u[u.name] = u;
            _car.engineUnits.Add(u);
        }
        _records = Load(_car.engineUnits);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns whether the unit came off. Frames run only after a success, so a refused unit costs
    /// no time and a removed one has finished moving before the next step.
    /// </summary>
    bool TakeOff(string name)
    {
        var unit = _u[name];
        unit.Select();
        bool done = unit.Detach();
        if (done) _f.RunAnimation(unit);
        return done;
    }

    [Fact]
    public void Selecting_a_unit_with_parts_on_it_paints_the_whole_stack_and_it_refuses_to_come_off()
    {
        _u["block"].Select();

        Assert.Equal("selected", Look(_u["block"]));
        Assert.All(new[] { "head", "cover", "pan" }, n => Assert.Equal("need-detach", Look(_u[n])));
        Assert.False(_u["block"].canBeDetached);
        Assert.False(_u["block"].Detach());
        Assert.True(_u["block"].isAttached);
        Assert.Empty(_f.Warehouse.unitStorage);
        // A refusal must leave the records alone too: a successful detach would have set the
        // status to 0.
        Assert.All(_records, r => Assert.Equal(100, r.unitStatus));

        // Once what sat on it is off, the parent shows no warning and comes off.
        Assert.True(TakeOff("cover"));
        _u["head"].Select();
        Assert.Equal("selected", Look(_u["head"]));
        Assert.Equal("base", Look(_u["block"]));
        Assert.True(_u["head"].Detach());
    }

    /// <summary>
    /// Each letter is the result of one attempt. In the last row the pan leaves, the block refuses
    /// because the head is on it, the head refuses because of the cover, and then cover, head and
    /// block leave in turn: TFFTTT.
    /// </summary>
    [Theory]
    [InlineData("cover head pan block", "TTTT")]
    [InlineData("block", "F")]
    [InlineData("head cover head", "FTT")]
    [InlineData("pan block head cover head block", "TFFTTT")]
    public void Units_come_off_only_from_the_top_down(string order, string expected)
    {
        // Concat walks the query once and in order, so the attempts run one after another, each
        // seeing the state the previous one left.
        var results = string.Concat(order.Split(' ').Select(n => TakeOff(n) ? "T" : "F"));

        Assert.Equal(expected, results);
        // Keeps the names whose attempt succeeded, in order. For "head cover head" with FTT that
        // is cover, head, so the warehouse must hold ids 2, 1.
        var off = order.Split(' ').Where((n, i) => expected[i] == 'T').ToList();
        Assert.Equal(off.Select(n => _u[n].unitDataId), _f.Warehouse.unitStorage.Select(p => p.unitDataId));
        foreach (var (name, unit) in _u)
        {
            Assert.Equal(!off.Contains(name), unit.isAttached);
            Assert.Equal(off.Contains(name) ? 0 : 100, unit.unitData!.unitStatus);
        }
    }

    [Theory]
    [InlineData("flag never computed")]
    [InlineData("assembly mode")]
    [InlineData("child went back on")]
    [InlineData("no warehouse")]
    public void A_refused_detach_changes_nothing(string why)
    {
        Assert.True(TakeOff("cover"));
        var head = _u["head"];
        // Apart from the first case, canBeDetached is worked out while the head is bare, and only
        // then is one thing changed. The first case skips that step: the head has not been
        // selected since the cover left.
        switch (why)
        {
            case "flag never computed": break;
            case "assembly mode": head.SetCanBeDetached(); head.SetAssemblyMode(true); break;
            case "child went back on": head.SetCanBeDetached(); _u["cover"].AttachWithoutCheck(); break;
            case "no warehouse": head.SetCanBeDetached(); EngineObject.DestroyImmediate(_f.Controller.gameObject); break;
        }
        // Read after the case is set up, so only the effect of Detach itself is compared.
        int stored = _f.Warehouse.unitStorage.Count;

        Assert.False(head.Detach());

        Assert.True(head.isAttached);
        Assert.False(head.isDetachingAttaching);
        Assert.Equal(100, head.unitData!.unitStatus);
        Assert.Equal(stored, _f.Warehouse.unitStorage.Count);
        Assert.DoesNotContain(head, GameLogic.attachingDetechingUnits);
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("disassembly mode", false)]
    [InlineData("already on", false)]
    [InlineData("no part chosen", false)]
    [InlineData("parent off", false)]
    [InlineData("selected unit has a part to take off", false)]
    public void Attach_happens_only_when_every_guard_holds(string condition, bool attaches)
    {
        Assert.True(TakeOff("cover"));
        foreach (var u in _u.Values) u.SetAssemblyMode(true);
        var cover = _u["cover"];
        // The flag is computed while the head is still on, and the status is raised from the 0
        // that detaching left, so every guard holds before the switch breaks one.
        cover.SetCanBeAttached();
        cover.unitData!.unitStatus = 100;
        switch (condition)
        {
            case "disassembly mode": cover.SetAssemblyMode(false); break;
            case "already on": cover.AttachWithoutCheck(); break;
            case "no part chosen": cover.unitData.unitStatus = 0; break;
            // Written directly instead of through Detach, so the cover's flag is not refreshed by
            // the head's removal.
            case "parent off": _u["head"].isAttached = false; break;
            // The head, now bare, sits on the selected block: it would have to come off first.
            case "selected unit has a part to take off": _car.selectedUnit = _u["block"]; break;
        }
        // Needed for "already on", where the cover is attached before the call: Attach returns
        // false, yet isAttached must stay true.
        bool wasAttached = cover.isAttached;
        long replaced = _f.PartsReplaced;

        Assert.Equal(attaches, cover.Attach());

        Assert.Equal(attaches || wasAttached, cover.isAttached);
        // No frame has run yet, so a successful attach already counts as attached while its pieces
        // are still moving.
        Assert.Equal(attaches, cover.isDetachingAttaching);
        Assert.Equal(replaced + (attaches ? 1 : 0), _f.PartsReplaced);
    }

    [Fact]
    public void A_unit_on_two_parents_goes_on_only_after_both_and_its_ghost_appears_when_the_second_is_home()
    {
        // A bracket bolted to the head and the pan: its parents are listed by hand.
        var bracket = _u["cover"];
        // The link has to be made in both directions: the bracket's parents say what must be on
        // before it, and the pan's childs say what must be off before the pan. The head is already
        // linked through the hierarchy.
        bracket.parents.Add(_u["pan"]);
        _u["pan"].childs.Add(bracket);
        Assert.True(TakeOff("cover"));
        Assert.True(TakeOff("pan"));
        Assert.True(TakeOff("head"));
        foreach (var u in _u.Values) u.SetAssemblyMode(true);
        Assert.False(bracket.canBeAttached);

        _u["head"].unitData!.unitStatus = 100;
        Assert.True(_u["head"].Attach());
        _f.RunAnimation(_u["head"]);
        // One parent home is not enough: the pan is still off, so the bracket stays hidden and
        // refuses even with a usable status.
        Assert.False(bracket.canBeAttached);
        Assert.False(bracket.gameObject.activeSelf);
        bracket.unitData!.unitStatus = 100;
        Assert.False(bracket.Attach());

        _u["pan"].unitData!.unitStatus = 100;
        Assert.True(_u["pan"].Attach());
        // The flag turns true as soon as the second parent is attached, but the ghost appears only
        // once that parent's animation has ended, hence the check on both sides of RunAnimation.
        Assert.True(bracket.canBeAttached);
        Assert.False(bracket.gameObject.activeSelf);
        _f.RunAnimation(_u["pan"]);

        Assert.True(bracket.gameObject.activeSelf);
        Assert.True(bracket.collision!.activeSelf);
        Assert.Equal("detached", Look(bracket));
        Assert.True(bracket.Attach());
    }

    [Fact]
    public void Taking_a_parent_off_forbids_its_children_to_go_on()
    {
        Assert.True(TakeOff("cover"));
        _u["cover"].SetCanBeAttached();
        Assert.True(_u["cover"].canBeAttached);

        // The cover's flag was true a moment ago and must be withdrawn by its parent's removal.
        // The head's own flag becomes true because the block is still on.
        Assert.True(TakeOff("head"));

        Assert.False(_u["cover"].canBeAttached);
        Assert.True(_u["head"].canBeAttached);
    }

    [Fact]
    public void First_need_queries_walk_down_and_up_the_graph()
    {
        // The answer is a unit that can come off at once: the pan carries nothing, while the head
        // still has the cover on it. A unit with nothing on it gives null.
        Assert.Same(_u["pan"], _u["block"].GetFirstNeedDetached());
        Assert.Same(_u["cover"], _u["head"].GetFirstNeedDetached());
        Assert.Null(_u["cover"].GetFirstNeedDetached());

        Assert.True(TakeOff("cover"));
        Assert.True(TakeOff("pan"));
        Assert.True(TakeOff("head"));
        Assert.True(TakeOff("block"));
        // Upwards the walk goes past the head, which is off but cannot go on before the block, and
        // ends at the block, which has no parent to wait for.
        Assert.Same(_u["block"], _u["cover"].GetFirstNeedAttached());
        Assert.Same(_u["block"], _u["head"].GetFirstNeedAttached());
        Assert.Null(_u["block"].GetFirstNeedAttached());
    }
}
