/*
 * Plays the garage with the registered game content instead of the small test model: the
 * constructor clears the static catalogues, registers content, materials and models, and then
 * builds camera, input, UI and game controller in that order. The tests park the first car of the
 * catalogue, move it into the garage and aim the camera at it. Taps go through the pointer input
 * at screen points found by ray casts, so they depend on the real colliders and on where the
 * camera stands.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game.Content;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Materials;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;
using Torvo.Game.Services;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Garage;

/// <summary>The garage on a shipped car model and its engine, with the shipped catalogues.</summary>
[Collection("Engine")]
public sealed class ShippedCarGarageTests : IDisposable
{
    /// <summary>
    /// A power of two, so adding up frame times is exact: eight frames make 0.5 s without rounding.
    /// </summary>
    const float Dt = 1f / 16f;
    readonly TestWorld _world = TestWorld.Create();
    readonly GameLogic _logic;
    readonly Camera _camera;

    public ShippedCarGarageTests()
    {
        Platform.isMobile = false;
        // A fixed seed makes whatever is drawn from Rng the same in each run, so a failure can be
        // repeated.
        Rng.InitState(3);
        // Clears catalogues another test may have left in these static fields. The tests read
        // CarListManager without assigning it, so the setup below has to fill it again.
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
        GameLogic.SpriteManager = null;
        GameContent.Register();
        MaterialLibrary.Register();
        ModelLibrary.Register();
        GarageWorld.LoadShippedTexts();
        TrophyManager.gameServiceFactory = () => new DesktopGameService();
        AnalyticsLogic.serviceFactory = () => new DesktopAnalyticsService();

        var cam = new GameObject("GarageCamera") { tag = "MainCamera" };
        _camera = cam.AddComponent<Camera>();
        new GameObject("GameInput").AddComponent<GameInput>();
        var root = UIRoot.Create();
        var ui = new GameObject("UIManager", root.transform).AddComponent<UIManager>();
        GarageHudBuilder.Build(root.transform, ui);
        _logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        _logic.carContainer = new GameObject("CarContainer").transform;
    }

    public void Dispose()
    {
        // The static fields outlive the test and are emptied here, so that the next one does not
        // start with this one's catalogues.
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
        GameLogic.SpriteManager = null;
        _world.Dispose();
        GameLogic.attachingDetechingUnits.Clear();
    }

    void Frames(int n) => _world.RunFrames(n, Dt);

    void Press(Vector2 at, bool down)
    {
        // The position is fed before the button, so the frame that sees the button change already
        // has the pointer at the right place.
        Input.FeedMouse(at);
        Input.FeedButton(0, down);
        Frames(1);
    }

    // The camera looks at the car from the front right, a little above.
    void LookFromTheFrontRight(CarQel car)
    {
        // Aims 0.8 above the container's origin, so the view centres on the body and not on its
        // base. The offset (6, 2, -3) puts the camera 7 units away.
        var center = car.bodyContainer!.transform.position + new Vector3(0f, 0.8f, 0f);
        _camera.transform.position = center + new Vector3(6f, 2f, -3f);
        _camera.transform.LookAt(center);
    }

    // A part that may come off at once and that a ray from the camera reaches before anything else.
    UnitQel? FirstReachablePart(CarQel car, out Vector2 screen)
    {
        foreach (var u in car.bodyUnits)
        {
            if (!u.isAttached || !u.collision || !u.collision!.activeInHierarchy) continue;
            // canBeDetached is only as fresh as the last call of this method, so it is worked out
            // again before it is read.
            u.SetCanBeDetached();
            if (!u.canBeDetached) continue;
            var p = _camera.WorldToScreenPoint(u.collision.transform.position);
            // A point behind the camera also projects to screen coordinates, but no ray from the
            // camera would reach it there.
            if (p.Z <= 0f) continue;
            screen = new Vector2(p.X, p.Y);
            // The box may be hidden behind another part. The nearest hit must name this very unit,
            // otherwise a tap at this point would go to something else.
            if (Physics.Raycast(_camera.ScreenPointToRay(screen), out var hit) && hit.collider!.GetComponent<ColliderInfo>()?.unit == u) return u;
        }
        // Reached when no part qualifies; the point then means nothing, so callers check the
        // result for null first.
        screen = default;
        return null;
    }

    [Fact]
    public void A_shipped_car_binds_its_parts_to_the_order_gives_a_part_up_on_a_hold_and_loads_its_engine()
    {
        var preset = GameLogic.CarListManager!.carList[0];
        var order = _logic.AddCarToParking(preset.carDataId, 0, 1000, 0.5f);
        _logic.MoveCarToGarage(order, true);
        Frames(1);
        var car = _logic.carQel!;
        Assert.NotNull(car);
        Assert.NotEmpty(car.bodyUnits);
        // Each unit works on a record held by the order, so a change made to the car is a change
        // to the order.
        Assert.All(car.bodyUnits, u => Assert.Contains(u.unitData!, order.allOrderUnitQel));
        foreach (var broken in order.repairOrderUnitQel)
        {
            var unit = car.bodyUnits.FirstOrDefault(u => u.unitDataId == broken.unitDataId && u.unitSubId == broken.unitSubId);
            // A broken part can belong to the engine, which is not loaded yet; it then has no unit
            // among the body's and is passed over.
            if (unit is not null) Assert.Equal(broken.unitStatus, unit.unitData!.unitStatus);
        }

        LookFromTheFrontRight(car);
        var part = FirstReachablePart(car, out var at);
        Assert.NotNull(part);
        // Read before the part comes off, because its record drops to 0 and the old value would be
        // lost for the comparison with the warehouse.
        int condition = part!.unitData!.unitStatus;

        Press(at, true);
        Press(at, false);
        Assert.Same(part, car.selectedUnit);
        // The first tap only selected the part. This press with the eight frames after it holds
        // for 9/16 s before the release, which takes the part off.
        Press(at, true);
        Frames(8);
        Press(at, false);

        Assert.False(part.isAttached);
        // The warehouse gets an item of its own with the old condition, while the record in the
        // order goes to 0 to mark the empty place.
        var stored = Assert.Single(_logic.unitWarehouseStorage!.unitStorage);
        Assert.Equal((part.unitDataId, condition), (stored.unitDataId, stored.unitStatus));
        Assert.Equal(0, part.unitData.unitStatus);

        _logic.ExecuteClickEngine();
        Assert.True(_logic.IsEngineVisible());
        Assert.NotNull(car.engineGo);
        Assert.NotEmpty(car.engineUnits);
        Assert.All(car.engineUnits, u => Assert.Contains(u.unitData!, order.allOrderUnitQel));
        Assert.NotNull(car.engineGo!.GetComponent<ExplodePartManager>());
        Assert.True(_logic.carQel!.ToggleExplodeEngine());
    }

    [Fact]
    public void The_unit_probe_reports_points_where_a_tap_reaches_each_unit_clear_of_the_UI()
    {
        var order = _logic.AddCarToParking(GameLogic.CarListManager!.carList[0].carDataId, 0, 1000, 0.5f);
        _logic.MoveCarToGarage(order, true);
        Frames(1);
        var car = _logic.carQel!;
        LookFromTheFrontRight(car);

        var spots = Torvo.Game.Diagnostics.UnitProbe.Scan();
        Assert.NotEmpty(spots);
        foreach (var s in spots)
        {
            // Script fractions count from the top left; the engine's pixels from the bottom left.
            var screen = new Vector2(s.x * Screen.width, (1f - s.y) * Screen.height);
            // A widget over the point would take the tap before the car does, so a usable spot
            // must have no UI under it.
            Assert.Null(UICamera.Raycast(screen));
            Assert.True(Physics.Raycast(_camera.ScreenPointToRay(new Vector3(screen, 0f)), out var hit), s.unit.name);
            Assert.Same(s.unit, hit.collider!.GetComponent<ColliderInfo>()?.unit);
        }
        // Checks the probe against a search of its own: the first part found by ray cast here must
        // be among the spots reported. The camera must not move between the two.
        Assert.Contains(spots, s => ReferenceEquals(s.unit, FirstReachablePart(car, out _)));
        Assert.Contains("probe: ", Torvo.Game.Diagnostics.UnitProbe.Report());
    }
}
