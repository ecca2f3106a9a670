/*
 * Drives a small garage built by GarageWorld through the game controller and checks what the car,
 * the order records and the UI show afterwards. A test usually starts with BringIn, which parks an
 * order, moves its car into the garage and runs one frame, then clicks, taps or switches modes
 * through the controller. Time passes only when a test runs frames, so animations are stepped
 * until their flag clears. The world sets static catalogues and registrations, so it must be
 * disposed after each test, and the class joins the "Engine" collection, whose tests do not run in
 * parallel with each other.
 */
using Torvo.Engine;
using Torvo.Game.Economy;
using Torvo.Game.Workshop;
using static Torvo.Game.Tests.Workshop.UnitsFixture;

namespace Torvo.Game.Tests.Garage;

/// <summary>The car controller and the game controller's garage: loading the order, the engine on demand, the views, the exploded engine.</summary>
[Collection("Engine")]
public sealed class GarageViewsTests : IDisposable
{
    readonly GarageWorld _g = new();
    readonly List<string> _warnings = new();
    /// <summary>
    /// Kept in a field because RemoveSink has to receive the same delegate that AddSink got; a
    /// second lambda with the same body would not match it.
    /// </summary>
    readonly Action<LogLevel, string> _sink;

    public GarageViewsTests()
    {
        // Messages below Warning are dropped, so tests can look for one warning without ordinary
        // log output in the list.
        _sink = (level, message) => { if (level >= LogLevel.Warning) _warnings.Add(message); };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        _g.Dispose();
    }

    [Fact]
    public void The_engine_is_loaded_the_first_time_its_view_opens_and_the_views_switch_back_and_forth()
    {
        // Part 0 is the engine's block, so this order's only worn part is in a model that is not
        // loaded yet. Its status 35 must wait in the order until the engine is built.
        _g.BringIn((0, 0, 35));
        var car = _g.Car;
        Assert.Null(car.engineGo);
        Assert.Equal(0, _g.EngineBuilds);
        Assert.True(car.bodyContainer!.activeSelf);
        Assert.False(car.engineContainer!.activeSelf);
        Assert.False(_g.Logic.IsEngineVisible());
        Assert.True(_g.Ui.IsGarageVisible());

        _g.Logic.ExecuteClickEngine();
        var engine = car.engineGo!;
        Assert.Same(car.engineContainer.transform, engine.transform.parent);
        // The order follows the hierarchy: the pan is a child of the block and so comes before the
        // plug, which hangs on the engine root.
        Assert.Equal(new[] { "block", "pan", "plug" }, car.engineUnits.Select(u => u.name));
        Assert.False(car.bodyContainer.activeSelf);
        Assert.True(_g.Logic.IsEngineVisible());
        Assert.False(_g.Ui.IsGarageVisible());
        Assert.True(_g.Blueprint.activeSelf);
        Assert.Same(car.engineContainer.transform, car.selectedGroup);
        // The block takes 35 from the order's record; the pan has no record among the broken parts
        // and so starts at 100.
        Assert.Equal(35, _g.UnitNamed("block").unitData!.unitStatus);
        Assert.Equal(100, _g.UnitNamed("pan").unitData!.unitStatus);

        _g.Logic.ExecuteClickEngine();
        Assert.True(car.bodyContainer.activeSelf);
        Assert.False(car.engineContainer.activeSelf);
        Assert.True(_g.Ui.IsGarageVisible());
        Assert.Same(car.bodyContainer.transform, car.selectedGroup);

        // The third click opens the engine again. EngineBuilds goes up by one whenever the prefab
        // is built, so a count of 1 shows that the view was hidden and shown, not rebuilt.
        _g.Logic.ExecuteClickEngine();
        Assert.Same(engine, car.engineGo);
        Assert.Equal(1, _g.EngineBuilds);
    }

    [Fact]
    public void An_engine_opened_in_assembly_mode_follows_the_garage_mode()
    {
        _g.BringIn();
        // The mode is set while no engine exists. Its units are created by the click below, so
        // they can only get the mode from the garage at load time.
        _g.Logic.SetAssemblyMode();

        _g.Logic.ExecuteClickEngine();

        Assert.All(_g.Car.engineUnits, u => Assert.True(u.isAssemblyMode));
        Assert.All(_g.Car.bodyUnits, u => Assert.True(u.isAssemblyMode));
    }

    [Fact]
    public void Each_part_gets_one_record_in_the_order_and_a_part_left_off_loads_as_an_empty_place()
    {
        var order = _g.BringIn((5, 0, 40));
        // Only the body's parts are listed, since the engine has not been opened: door 5 with the
        // given 40, hood 6 and badge 7 at the full 100.
        Assert.Equal(new[] { (5, 40), (6, 100), (7, 100) }, order.allOrderUnitQel.Select(r => (r.unitDataId, r.unitStatus)));
        // The two lists must hold separate objects. Taking the door off sets its record in
        // allOrderUnitQel to 0, while the repair record has to keep the 40 it arrived with, as the
        // last assertion of this test checks.
        Assert.NotSame(order.repairOrderUnitQel[0], order.allOrderUnitQel[0]);
        var door = _g.UnitNamed("door");
        // The tap selects the door and the hold then takes it off. Nine frames of 1/16 s, the
        // press included, make 0.5625 s; the animation has to end before the car is loaded again.
        _g.Tap(door);
        _g.Hold(door, 9);
        _g.Up();
        _g.RunAnimation(door);

        // Moving the same order in again builds a fresh model from the saved records. One child in
        // the container shows that the new model replaced the old one instead of joining it.
        _g.Logic.MoveCarToGarage(order, true);
        _g.Frames(1);

        Assert.Equal(1, _g.Logic.carContainer!.childCount);
        Assert.Equal(new[] { (5, 0), (6, 100), (7, 100) }, order.allOrderUnitQel.Select(r => (r.unitDataId, r.unitStatus)));
        var again = _g.UnitNamed("door");
        Assert.NotSame(door, again);
        // Status 0 in the order is what marks the place as empty: the door's unit exists and
        // accepts a part, but is inactive and not attached.
        Assert.False(again.isAttached);
        Assert.False(again.gameObject.activeSelf);
        Assert.True(again.canBeAttached);
        Assert.Same(order.allOrderUnitQel[0], again.unitData);
        Assert.Equal(40, again.repairData!.unitStatus);
    }

    [Fact]
    public void Selecting_the_selected_unit_again_deselects_it_unless_forced_and_the_selected_group_stays()
    {
        _g.BringIn();
        var car = _g.Car;
        var door = _g.UnitNamed("door");

        // Without force the second call on the same unit works as a toggle and clears the
        // selection; with force, as below, repeating the call changes nothing.
        car.SelectUnit(door, false);
        car.SelectUnit(door, false);
        Assert.Null(car.selectedUnit);
        Assert.False(door.isSelected);

        car.SelectUnit(door, true);
        car.SelectUnit(door, true);
        Assert.Same(door, car.selectedUnit);
        Assert.True(door.isSelected);

        // False means that the group was already selected, and the selected unit survives.
        // Choosing another group returns true and drops the unit, which would otherwise stay
        // selected in a group that is no longer current.
        Assert.False(car.SelectGroup(car.bodyContainer!.transform, false));
        Assert.Same(door, car.selectedUnit);
        Assert.True(car.SelectGroup(car.engineContainer!.transform, false));
        Assert.Null(car.selectedUnit);
    }

    [Fact]
    public void The_exploded_engine_opens_from_the_body_view_shows_worn_parts_and_a_tap_on_it_only_explains_how_to_leave()
    {
        _g.Save.TutorialState = 100;
        _g.BringIn((0, 0, 35));
        var car = _g.Car;

        _g.Logic.OnClickEngineExplode();
        Assert.True(_g.Logic.isExplodeMode);
        Assert.True(car.engineContainer!.activeSelf);
        Assert.False(car.bodyContainer!.activeSelf);
        var epm = car.explodePartManager!;
        // Taps and looks are checked only after the parts have stopped moving. The bound of 200
        // makes a stuck animation fail the test instead of hanging it.
        Assert.True(_g.World.RunUntil(() => !epm.isExplodingOn, 200, GarageWorld.Dt));
        // In the exploded view the worn block (35) is marked and the sound pan (100) keeps its
        // base look.
        Assert.Equal("to-fix", Look(_g.UnitNamed("block")));
        Assert.Equal("base", Look(_g.UnitNamed("pan")));

        var plug = _g.UnitNamed("plug");
        _g.Tap(plug);
        Assert.Null(car.selectedUnit);
        Assert.Equal(Localization.Get("quit_info") + " " + Localization.Get("repair_show_parts"), _g.ToastText);

        // The first hint has to be closed here: ToastText is empty only while the toast object is
        // inactive, so a hint left open would fail the check after the long press.
        _g.Ui.infoRequiredUI!.OnClose();
        _g.Down(_g.ScreenOf(plug));
        _g.Frames(12); // a long press is no quick tap: no hint
        _g.Up();
        Assert.Equal("", _g.ToastText);

        _g.Logic.OnClickEngineExplode();
        Assert.False(_g.Logic.isExplodeMode);
        Assert.Equal("broken", Look(_g.UnitNamed("block"))); // back to the resting look of a worn part
    }

    [Fact]
    public void A_mode_switch_gathers_the_spread_out_engine()
    {
        _g.BringIn();
        _g.Logic.OnClickEngineExplode();
        var epm = _g.Car.explodePartManager!;
        Assert.True(_g.World.RunUntil(() => !epm.isExplodingOn, 200, GarageWorld.Dt));

        _g.Logic.SetAssemblyMode();

        Assert.False(_g.Logic.isExplodeMode);
        // Checks only that the parts have turned back towards their places; the gathering itself
        // is still running at this point.
        Assert.Equal(ExplodePartManager.AnimationDirection.Reverse, epm.m_currentDirection);
    }

    [Fact]
    public void The_order_paint_and_glass_show_at_once_and_a_new_paint_arrives_with_the_wave()
    {
        _g.BringIn(new RepairOrderQel { carId = 0, colorId = 2, isRusted = true });
        var car = _g.Car;
        var body = car.bodyContainer!.transform;
        var paint = body.Find("carpaint_body")!.gameObject.GetComponent<MeshRenderer>()!;
        var glass = body.Find("Glass")!.gameObject.GetComponent<MeshRenderer>()!;
        // The paint is compared by colour, so the renderer may hold its own copy of the material,
        // while the glass below must be the very material from the tuning. Colour 2 is (0.2, 0.5,
        // 0.25) in this world.
        Assert.Equal(_g.Tuning.CarPainMaterials[2]!.color, paint.sharedMaterial!.color);
        Assert.Same(_g.Tuning.windowDirtyMaterial, glass.sharedMaterial);

        var wave = car.GetComponent<ColorChange>()!;
        // The wave starts at the given point, here the world origin. The new material is expected
        // on the renderer once isWaving has cleared, so the test waits before it compares.
        car.ChangeCarPaintMaterial(_g.Tuning.CarPainMaterials[5], System.Numerics.Vector3.Zero);
        Assert.True(wave.isWaving);
        Assert.True(_g.World.RunUntil(() => !wave.isWaving, 2000, GarageWorld.Dt));
        Assert.Same(_g.Tuning.CarPainMaterials[5], paint.sharedMaterial);

        car.ChangeColorRemoveRust();
        Assert.Same(_g.Tuning.windowClearMaterial, glass.sharedMaterial);
    }

    [Theory]
    [InlineData("wheel_mount_L_front", true)]
    [InlineData("wheel_mount_L", false)] // a prefix is not the name
    public void A_rim_replaces_what_sits_on_the_mount_named_exactly(string mount, bool found)
    {
        _g.BringIn();
        var car = _g.Car;
        // A bare object named "rim" is enough, because the test tells rim and tyre apart by name
        // alone.
        car.RimPrefab = new Prefab("rim", parent => new GameObject("rim", parent));

        car.AddRim(mount);

        var t = car.bodyContainer!.transform.Find("wheel_mount_L_front")!;
        // Assert.Single also proves that the tyre is gone: a rim added beside it would leave two
        // children. When the name is not found, the tyre stays and a warning with the requested
        // name is logged.
        Assert.Equal(found ? "rim" : "tyre", Assert.Single(t.Children).name);
        Assert.Equal(!found, _warnings.Contains("NO OBJECT:" + mount));
    }

    [Fact]
    public void A_car_without_a_model_leaves_the_garage_empty_and_the_car_on_the_parking()
    {
        var order = new RepairOrderQel { carId = 0 };
        _g.Logic.parkingRepairOrderList.Add(order);
        // Changes the catalogue entry itself. GarageWorld builds a new catalogue for each test, so
        // the wrong name does not reach the others.
        GameLogicCarList().carResourceName = "no_such_car";

        _g.Logic.MoveCarToGarage(order, true);

        // A failed load must leave no half-set state: car, controller and current order are all
        // null, and the order stays on the parking, where the player can still find it.
        Assert.Null(_g.Logic.currentCar);
        Assert.Null(_g.Logic.carQel);
        Assert.Null(_g.Logic.currentRepairOrder);
        Assert.False(_g.Ui.isTaskButtonEnabled);
        Assert.Contains(order, _g.Logic.parkingRepairOrderList);
        Assert.Contains(_warnings, w => w.Contains("no_such_car", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_the_garage_removes_the_model_and_its_controller()
    {
        _g.BringIn();
        // The engine view is opened first so that leaving has something to reset; the visible
        // garage and the engine type ALL are checked below.
        _g.Logic.ExecuteClickEngine();

        _g.Logic.RemoveCarFromGarage();
        _g.Frames(1);

        Assert.Equal(0, _g.Logic.carContainer!.childCount);
        Assert.Null(_g.Logic.carQel);
        Assert.Null(_g.Logic.currentRepairOrder);
        Assert.True(_g.Ui.IsGarageVisible());
        Assert.False(_g.Ui.isTaskButtonEnabled);
        Assert.Equal(Torvo.Game.Core.EngineTypeQel.ALL, _g.Logic.currentEngineType);
    }

    static Torvo.Game.Catalogue.CarDataPresetQel GameLogicCarList() => Torvo.Game.Core.GameLogic.CarListManager!.GetCarDataPreset(0)!;
}
