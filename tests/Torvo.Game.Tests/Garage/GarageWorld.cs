using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Content;
using Torvo.Game.Content.Materials;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;
using Torvo.Game.Services;
using Torvo.Game.Workshop;
using static Torvo.Game.Tests.Workshop.UnitsFixture;

namespace Torvo.Game.Tests.Garage;

/// <summary>
/// A garage as "Main" has it, on a small model with the structure of the real ones: a camera looking along +Z at the
/// car, the pointer input, the UI root with the window manager, its hold ring and toast, and the game controller.
/// The car (resource <see cref="CarResource"/>) has a body container with a door (part 5) and a hood (6) carrying a
/// badge (7), a shell tagged "CollisionBody" behind them, and an empty engine container; its V8 engine model has a
/// block (0) carrying an oil pan (3), a spark plug (2) and the exploded view laid out from the units.
/// </summary>
public sealed class GarageWorld : IDisposable
{
    public const float Dt = 1f / 16f; // exact in binary: hold clocks add up without rounding
    public const string CarResource = "garage_test_car";

    public TestWorld World { get; }
    public GameLogic Logic { get; private set; } = null!;
    public UIManager Ui { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public UnitDataManagerQel Parts { get; }
    public GameLogicManager Tuning { get; }
    public GameObject Workshop { get; private set; } = null!;
    public GameObject Blueprint { get; private set; } = null!;
    public List<UnitQel> PartRequests { get; } = new();
    public int EngineBuilds { get; private set; }

    /// <param name="withScene">False leaves the scene to a test that builds it with <see cref="BuildScene"/> (as a scene builder).</param>
    public GarageWorld(bool withScene = true)
    {
        World = TestWorld.Create();
        Platform.isMobile = false;
        MaterialLibrary.Register();
        LoadShippedTexts();

        Parts = new UnitDataManagerQel();
        for (int id = 0; id < 10; id++)
            Parts.unitDataPresetList.Add(new UnitDataPresetQel { unitDataPresetId = id, unitName = "part_" + id, price = 100 });
        var cars = new CarsDataListQelSO();
        cars.carList.Add(new CarDataPresetQel
        {
            carDataId = 0, name = "Test car", carResourceName = CarResource, engineType = EngineTypeQel.V8_OHV,
            carBodyPrice = 4000, carEnginePartsPrice = 2000,
        });
        var tuning = Tuning = new GameLogicManager
        {
            MaxBarns = 0,
            StorageMax = 250,
            windowClearMaterial = new Material("Glass") { name = "window_clear" },
            windowDirtyMaterial = new Material("Glass") { name = "window_dirty" },
        };
        for (int t = 0; t < 8; t++)
            tuning.trophyValues.Add(new TrophyValues { trophyType = (TrophyType)t, step1Value = 1000, step2Value = 2000, step3Value = 3000 });
        for (int c = 0; c < 10; c++)
            tuning.CarPainMaterials.Add(new Material("CarPaint") { name = "carpaint_" + c, color = new Color(c / 10f, 0.5f, 0.25f, 1f) });
        GameLogic.UnitDataManager = Parts;
        GameLogic.CarListManager = cars;
        GameLogic.GameLogicManager = tuning;
        TrophyManager.gameServiceFactory = () => new DesktopGameService();
        AnalyticsLogic.serviceFactory = () => new DesktopAnalyticsService();
        Resources.Register(Declarations.PATH_CARS + CarResource, () => new Prefab(CarResource, BuildCar));
        Resources.Register(Declarations.PATH_ENGINES + Declarations.GetEngineName(EngineTypeQel.V8_OHV), () => new Prefab("engine", BuildEngine));
        if (withScene) BuildScene();
    }

    /// <summary>The garage's objects: camera, pointer input, UI with the window manager and its overlays, game controller.</summary>
    public void BuildScene()
    {
        var cam = new GameObject("GarageCamera") { tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0f, -10f);
        new GameObject("GameInput").AddComponent<GameInput>();

        Workshop = new GameObject("Workshop");
        Blueprint = new GameObject("Blueprint");
        var root = UIRoot.Create();
        Ui = new GameObject("UIManager", root.transform).AddComponent<UIManager>();
        Ui.Workshop = Workshop;
        Ui.EngineBlueprint = Blueprint;
        GarageHudBuilder.Build(root.transform, Ui);
        Ui.warehouseForUnitRequested += PartRequests.Add;

        Logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        Logic.carContainer = new GameObject("CarContainer").transform;
    }

    public void Dispose()
    {
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
        Platform.isMobile = false;
        World.Dispose();
        GameLogic.attachingDetechingUnits.Clear();
        // The test models must not stand in for the shipped ones in later tests.
        Resources.ClearRegistrations();
        GameContent.Register();
        MaterialLibrary.Register();
    }

    public static void LoadShippedTexts()
    {
        using var stream = typeof(GameBoot).Assembly.GetManifestResourceStream("Torvo.Content.texts.tsv")!;
        using var reader = new StreamReader(stream);
        Assert.True(Localization.Load(reader.ReadToEnd()));
        Localization.language = "English";
    }

    public SaveData Save => PersistenceData.Instance.SaveData;
    public UnitStorageQel Warehouse => Logic.unitWarehouseStorage!;
    public CarQel Car => Logic.carQel!;

    public UnitQel UnitNamed(string name)
    {
        foreach (var u in Logic.currentCar!.GetComponentsInChildren<UnitQel>(includeInactive: true))
            if (u.name == name) return u;
        throw new InvalidOperationException("no unit " + name);
    }

    /// <summary>An owned order for the test car with these broken parts, brought into the garage at once.</summary>
    public RepairOrderQel BringIn(params (int id, int sub, int status)[] broken)
    {
        var order = new RepairOrderQel { carId = 0 };
        foreach (var (id, sub, status) in broken) order.repairOrderUnitQel.Add(new UnitDataQel(id, sub) { unitStatus = status });
        return BringIn(order);
    }

    public RepairOrderQel BringIn(RepairOrderQel order)
    {
        Save.repairOrders.Add(order);
        Logic.parkingRepairOrderList.Add(order);
        Logic.MoveCarToGarage(order, true);
        Frames(1);
        return order;
    }

    public void Frames(int n) => World.RunFrames(n, Dt);

    /// <summary>Where <paramref name="unit"/>'s touch box appears on the screen.</summary>
    public Vector2 ScreenOf(UnitQel unit)
    {
        var p = Camera.WorldToScreenPoint(unit.collision!.transform.position);
        return new Vector2(p.X, p.Y);
    }

    public void Down(Vector2 at)
    {
        Input.FeedMouse(at);
        Input.FeedButton(0, true);
        Frames(1);
    }

    public void MoveTo(Vector2 at)
    {
        Input.FeedMouse(at);
        Frames(1);
    }

    public void Up()
    {
        Input.FeedButton(0, false);
        Frames(1);
    }

    public void Tap(Vector2 at)
    {
        Down(at);
        Up();
    }

    public void Tap(UnitQel unit) => Tap(ScreenOf(unit));

    /// <summary>Presses on the unit and keeps the finger still for <paramref name="frames"/> frames in all, the press included.</summary>
    public void Hold(UnitQel unit, int frames)
    {
        Down(ScreenOf(unit));
        Frames(frames - 1);
    }

    public void RunAnimation(UnitQel unit)
    {
        for (int i = 0; i < 1000 && unit.isDetachingAttaching; i++) Frames(1);
        Assert.False(unit.isDetachingAttaching, "the animation never ended");
    }

    public string ToastText => Ui.infoRequiredUI!.gameObject.activeSelf ? Ui.infoRequiredUI.label!.text : "";

    GameObject BuildCar(Transform? parent)
    {
        var car = new GameObject(CarResource, parent);
        var controller = car.AddComponent<CarQel>();
        var body = new GameObject(CarQel.BodyContainerName, car.transform);
        Place(Unit("door", body.transform, 5), new Vector3(-2f, 0f, 0f));
        var hood = Place(Unit("hood", body.transform, 6), new Vector3(2f, 0f, 0f));
        Place(Unit("badge", hood.transform, 7), new Vector3(0f, 1.5f, 0f));
        foreach (var mount in CarQel.WheelMounts)
        {
            var m = new GameObject(mount, body.transform);
            new GameObject("tyre", m.transform);
        }
        var shell = new GameObject("Shell", body.transform) { tag = CarQel.CollisionBodyTag };
        shell.transform.localPosition = new Vector3(0f, 0f, 3f);
        shell.AddComponent<BoxCollider>().size = new Vector3(60f, 40f, 0.5f);
        shell.AddComponent<ColliderInfo>();
        var engine = new GameObject(CarQel.EngineContainerName, car.transform);
        Piece("carpaint_body", body.transform, new Vector3(0f, -4f, 0f));
        var glass = Piece("Glass", body.transform, new Vector3(0f, 4f, 0f));
        glass.sharedMaterials = [new Material("Glass") { name = "window_clear" }];
        var paint = car.AddComponent<ColorChange>();
        paint.window = glass;
        paint.Find_Car_Paint();
        LinkGraph(car);
        controller.bodyContainer = body;
        controller.engineContainer = engine;
        return car;
    }

    GameObject BuildEngine(Transform? parent)
    {
        EngineBuilds++;
        var engine = new GameObject("Engine_V8_OHV", parent);
        var explode = engine.AddComponent<ExplodePartManager>();
        var block = Unit("block", engine.transform, 0);
        Place(Unit("pan", block.transform, 3), new Vector3(0f, -1.5f, 0f));
        Place(Unit("plug", engine.transform, 2), new Vector3(2.5f, 0f, 0f));
        LinkGraph(engine);
        explode.AddExplosionScriptToAllParts();
        explode.SetFinalParamsByUnitQel();
        return engine;
    }

    static UnitQel Place(UnitQel unit, Vector3 localPosition)
    {
        unit.transform.localPosition = localPosition;
        return unit;
    }
}
