/*
 * Checks that one switch moves a whole car between taking parts off and putting them on, that it
 * is refused while a part moves, and that it decides which units a selection highlights. The
 * constructor runs anew for each test: it builds the tree, links the graph, fills the car's two
 * unit lists, then loads a record into each unit. Tests look units up by object name and drive the
 * mode through the car.
 */
using Torvo.Engine;
using Torvo.Game.Workshop;
using static Torvo.Game.Tests.Workshop.UnitsFixture;

namespace Torvo.Game.Tests.Workshop;

/// <summary>
/// The garage's assembly and disassembly mode over a car with a body (door 5, hood 6) and an engine
/// (block 0 carrying pan 3): body units switch with the engine units, so a body part can go back on.
/// </summary>
[Collection("Engine")]
public sealed class UnitsGarageModeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine world and the part
    /// catalogue exist by the time the car is built.
    /// </summary>
    readonly UnitsFixture _f = new();
    readonly TestCar _car;
    readonly Dictionary<string, UnitQel> _u = new();

    public UnitsGarageModeTests()
    {
        var root = Build(parent =>
        {
            var car = new GameObject("car", parent);
            car.AddComponent<TestCar>();
            var body = new GameObject("body", car.transform);
            Unit("door", body.transform, 5);
            Unit("hood", body.transform, 6);
            var engine = new GameObject("engine", car.transform);
            var block = Unit("block", engine.transform, 0);
            Unit("pan", block.transform, 3);
            return car;
        });
        LinkGraph(root);
        _car = root.GetComponent<TestCar>()!;
        // Keyed by object name, so names must stay unique in the tree: a second "door" would
        // silently replace the first.
        foreach (var u in root.GetComponentsInChildren<UnitQel>(includeInactive: true)) _u[u.name] = u;
        _car.bodyUnits.AddRange([_u["door"], _u["hood"]]);
        _car.engineUnits.AddRange([_u["block"], _u["pan"]]);
        Load(_car.bodyUnits);
        Load(_car.engineUnits);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Selecting comes first because Detach needs the flag that selection works out. Frames then
    /// run until the unit stops, since the mode cannot change while it moves.
    /// </summary>
    void TakeOff(UnitQel unit)
    {
        unit.Select();
        Assert.True(unit.Detach());
        _f.RunAnimation(unit);
    }

    [Theory]
    [InlineData("door", "hood")]
    [InlineData("pan", "block")]
    public void A_part_taken_off_goes_back_on_in_assembly_mode_whether_body_or_engine(string name, string neighbour)
    {
        var unit = _u[name];
        TakeOff(unit);
        Assert.False(unit.gameObject.activeSelf);

        Assert.True(UnitQel.SetCarAssemblyMode(_car, true));

        Assert.All(_u.Values, u => Assert.True(u.isAssemblyMode));
        Assert.True(unit.gameObject.activeSelf);
        Assert.True(unit.collision!.activeSelf);
        Assert.Equal("detached", Look(unit));
        unit.Select();
        Assert.Equal("selected", Look(unit));
        Assert.Equal("base", Look(_u[neighbour]));

        // Taking the part off left its status at 0, and Attach refuses that. The 80 survives the
        // attach, and a unit at 80 looks broken instead of base.
        unit.unitData!.unitStatus = 80;
        Assert.True(unit.Attach());
        _f.RunAnimation(unit);

        Assert.True(unit.isAttached);
        Assert.Equal("broken", Look(unit));
        Assert.Equal(80, unit.unitData.unitStatus);
        Assert.True(UnitQel.SetCarAssemblyMode(_car, false));
        Assert.All(_u.Values, u => Assert.False(u.isAssemblyMode));
    }

    [Fact]
    public void The_mode_does_not_change_while_a_part_is_moving()
    {
        _u["hood"].Select();
        Assert.True(_u["hood"].Detach());

        // No frame has run since Detach, so the hood is still moving and the switch is refused as
        // a whole, with no unit left in the new mode.
        Assert.False(UnitQel.SetCarAssemblyMode(_car, true));
        Assert.All(_u.Values, u => Assert.False(u.isAssemblyMode));

        _f.RunAnimation(_u["hood"]);
        Assert.True(UnitQel.SetCarAssemblyMode(_car, true));
    }

    [Fact]
    public void In_assembly_mode_selection_highlights_only_a_part_that_may_go_on()
    {
        // The pan sits on the block, so it has to leave first.
        TakeOff(_u["pan"]);
        TakeOff(_u["block"]);
        Assert.True(UnitQel.SetCarAssemblyMode(_car, true));
        // The pan's carrier is off: its ghost stays hidden and selecting it shows nothing.
        Assert.False(_u["pan"].canBeAttached);

        _u["door"].Select();
        Assert.Equal("base", Look(_u["door"]));
        _u["block"].Select();
        Assert.Equal("selected", Look(_u["block"]));
        _u["pan"].Select();
        Assert.NotEqual("selected", Look(_u["pan"]));

        _u["block"].Deselect();
        Assert.Equal("detached", Look(_u["block"]));
        Assert.Equal("base", Look(_u["door"]));
    }
}
