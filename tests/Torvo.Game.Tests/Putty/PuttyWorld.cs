using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Catalogue;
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

namespace Torvo.Game.Tests.Putty;

/// <summary>
/// The garage with the scene's camera rig, the pointer input, a window manager with its main buttons and the game
/// controller, and a small car (resource <see cref="CarResource"/>) whose rust spots sit in a row on its right side:
/// each spot is a decal on the painted side panel with a touch box facing out, as the car models build them. The car
/// has one paint renderer and a glass renderer whose material is named with "window". With shipped content the
/// catalogues, the tuning table and the car models are the game's own instead.
/// </summary>
public sealed class PuttyWorld : IDisposable
{
    public const float Dt = 1f / 16f; // exact in binary: a one-second fade is sixteen frames
    public const string CarResource = "putty_test_car";
    const float SideZ = -0.9f;

    public TestWorld World { get; } = TestWorld.Create();
    public CameraRigBuilder.Rig Rig { get; }
    public CameraLogic CameraRig => Rig.cameraLogic;
    public GameLogic Logic { get; }
    public UIManager Ui { get; }
    public GameLogicManager Tuning { get; }
    public readonly Material SpotTemplate;
    readonly List<(LogLevel level, string text)> _logs = new();
    readonly Action<LogLevel, string> _sink;

    /// <summary>How many spots the next car model gets, ids 0, 1, 2, … in hierarchy order.</summary>
    public int SpotCount { get; set; } = 3;
    /// <summary>Optional start point of the paint wave the next car model carries.</summary>
    public Vector3? PaintStart { get; set; }

    public PuttyWorld(bool shippedContent = false)
    {
        _sink = (l, m) => _logs.Add((l, m));
        Log.AddSink(_sink);
        Platform.isMobile = false;

        SpotTemplate = new Material("Decal") { name = "rust_decal", renderQueue = Material.TransparentQueue, color = new Color(0.6f, 0.3f, 0.1f, 1f) };
        SpotTemplate.SetFloat(DirtInfo.BlendProperty, 0f);
        TrophyManager.gameServiceFactory = () => new DesktopGameService();
        AnalyticsLogic.serviceFactory = () => new DesktopAnalyticsService();

        if (shippedContent)
        {
            GameLogic.UnitDataManager = null;
            GameLogic.CarListManager = null;
            GameLogic.GameLogicManager = null;
            GameContent.Register();
            MaterialLibrary.Register();
            ModelLibrary.Register();
            Tuning = GameLogic.GameLogicManager!;
        }
        else
        {
            Tuning = TestContent();
        }

        Rig = CameraRigBuilder.Build(null);
        new GameObject("GameInput").AddComponent<GameInput>();
        Ui = new GameObject("UIManager").AddComponent<UIManager>();
        Ui.MainButtonsUI = new GameObject("MainButtons");
        Logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        Logic.carContainer = Rig.carContainer;
        Frames(1);
    }

    GameLogicManager TestContent()
    {
        GameLogic.UnitDataManager = new UnitDataManagerQel();
        var cars = new CarsDataListQelSO();
        cars.carList.Add(new CarDataPresetQel { carDataId = 0, name = "Putty car", carResourceName = CarResource, engineType = EngineTypeQel.V8_OHV });
        GameLogic.CarListManager = cars;
        var tuning = new GameLogicManager
        {
            MaxBarns = 0,
            StorageMax = 250,
            windowClearMaterial = new Material("Glass") { name = "window_clear" },
            windowDirtyMaterial = new Material("Glass") { name = "window_dirty" },
        };
        for (int t = 0; t < 8; t++)
            tuning.trophyValues.Add(new TrophyValues { trophyType = (TrophyType)t, step1Value = 1000, step2Value = 2000, step3Value = 3000 });
        for (int c = 0; c < 6; c++)
            tuning.CarPainMaterials.Add(new Material("CarPaint") { name = "carpaint_" + c, color = new Color(c / 6f, 0.4f, 0.2f, 1f) });
        GameLogic.GameLogicManager = tuning;
        Resources.Register(Declarations.PATH_CARS + CarResource, () => new Prefab(CarResource, BuildCar));
        return tuning;
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
        Platform.isMobile = false;
        World.Dispose();
        Resources.ClearRegistrations();
        GameContent.Register();
        MaterialLibrary.Register();
    }

    public SaveData Save => PersistenceData.Instance.SaveData;
    public CarQel Car => Logic.carQel!;
    public long PuttyCounter => Save.trophyList[(int)TrophyType.DirtRemoveCount];
    public IEnumerable<string> Warnings => _logs.Where(l => l.level >= LogLevel.Warning).Select(l => l.text);

    /// <summary>An owned, rusted order with one record per status (ids 0, 1, 2, …), brought into the garage at once.</summary>
    public RepairOrderQel BringIn(params int[] statuses)
    {
        var order = new RepairOrderQel { carId = 0, isRusted = statuses.Length > 0 };
        for (int i = 0; i < statuses.Length; i++) order.dirtsToFix.Add(new DirtData(i, statuses[i]));
        Save.repairOrders.Add(order);
        Logic.parkingRepairOrderList.Add(order);
        return BringIn(order);
    }

    /// <summary>Brings the order's car in (a fresh model) and lets it start.</summary>
    public RepairOrderQel BringIn(RepairOrderQel order)
    {
        Logic.MoveCarToGarage(order, true);
        Frames(1);
        return order;
    }

    public void Frames(int n) => World.RunFrames(n, Dt);

    /// <summary>The rig has finished its zoom and the camera has come to rest (frames of <paramref name="dt"/>, <see cref="Dt"/> unless told).</summary>
    public void Settle(float dt = Dt)
    {
        Assert.True(World.RunUntil(() => !CameraRig.isZoomingToGroup, 600, dt), "the group zoom never ended");
        var cam = Rig.mainCamera.transform;
        for (int i = 0; i < 300; i++)
        {
            var before = cam.position;
            World.RunFrames(1, dt);
            if (Vector3.Distance(before, cam.position) < 1e-5f) return;
        }
        Assert.Fail("the camera never came to rest");
    }

    /// <summary>The spots of the car in the garage, by id, inactive ones included.</summary>
    public DirtInfo Spot(int id) =>
        Logic.currentCar!.GetComponentsInChildren<DirtInfo>(includeInactive: true).Single(d => d.dirtDataId == id);

    public Vector2 ScreenOf(DirtInfo spot)
    {
        var p = Rig.mainCamera.WorldToScreenPoint(spot.collision!.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// One finger stroke that ends on <paramref name="end"/>: the finger goes down <paramref name="delta"/> pixels
    /// before it, moves there in one step and lifts (unless <paramref name="lift"/> is false).
    /// </summary>
    public void Stroke(Vector2 end, Vector2 delta, bool lift = true)
    {
        var start = end - delta;
        Input.FeedMouse(start);
        Frames(1);
        Input.FeedButton(0, true);
        Frames(1);
        Input.FeedMouse(end);
        Frames(1);
        if (!lift) return;
        Input.FeedButton(0, false);
        Frames(1);
    }

    /// <summary>A stroke of (fx, fy) screen widths and heights ending on the spot.</summary>
    public void StrokeOver(DirtInfo spot, float fx, float fy = 0f, bool lift = true) =>
        Stroke(ScreenOf(spot), new Vector2(fx * Screen.width, fy * Screen.height), lift);

    public static float Blend(DirtInfo spot) => spot.material!.GetFloat(DirtInfo.BlendProperty);

    /// <summary>The window material of the car in the garage.</summary>
    public string WindowMaterial => Logic.currentCar!.GetComponent<ColorChange>()!.window!.sharedMaterial!.name;

    GameObject BuildCar(Transform? parent)
    {
        var car = new GameObject(CarResource, parent);
        var body = new GameObject(CarQel.BodyContainerName, car.transform);
        new GameObject(CarQel.EngineContainerName, car.transform);

        // The right side panel, facing the garage camera (−Z): what the spots are cut from.
        var side = new GameObject("carpaint_side", body.transform);
        side.AddComponent<MeshFilter>().sharedMesh = SidePanel();
        side.AddComponent<MeshRenderer>().sharedMaterial = new Material("CarPaint") { name = "carpaint" };
        var glass = new GameObject("glass", body.transform);
        glass.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        glass.AddComponent<MeshFilter>();
        glass.AddComponent<MeshRenderer>().sharedMaterial = new Material("Glass") { name = "window_clear" };

        var dirts = new GameObject("Dirts", body.transform);
        for (int id = 0; id < SpotCount; id++)
        {
            var go = new GameObject($"DecalDirt_{id:00}", dirts.transform);
            // The decal box projects along its +z: into the panel.
            go.transform.localPosition = new Vector3(-1.5f + id * 0.6f, 0.6f, SideZ);
            go.transform.localScale = new Vector3(0.4f, 0.3f, 0.12f);
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>().sharedMaterial = SpotTemplate;
            var decal = go.AddComponent<Decal>();
            decal.material = SpotTemplate;
            decal.sprite = RustPicture.Sprite;
            decal.customAffected.Add(side);
            var dirt = go.AddComponent<DirtInfo>();
            dirt.dirtDataId = id;
            dirt.decal = decal;

            var col = new GameObject("col", go.transform);
            col.transform.localRotation = Quat.AngleAxis(180f, Vector3.UnitY);
            col.AddComponent<BoxCollider>();
            var info = col.AddComponent<ColliderInfo>();
            info.dirt = dirt;
            info.pivot = col.transform;
            dirt.collision = col;
        }

        var paint = car.AddComponent<ColorChange>();
        paint.window = glass.GetComponent<MeshRenderer>();
        paint.Find_Car_Paint();
        var controller = car.AddComponent<CarQel>();
        controller.bodyContainer = body;
        controller.engineContainer = car.transform.Find(CarQel.EngineContainerName)!.gameObject;
        if (PaintStart is { } start)
        {
            var t = new GameObject("PaintStart", car.transform).transform;
            t.localPosition = start;
            controller.changeColorPosT = t;
        }
        return car;
    }

    static Mesh SidePanel()
    {
        var mesh = new Mesh { name = "side" };
        mesh.vertices =
        [
            new Vector3(-2.2f, 0f, SideZ), new Vector3(-2.2f, 1.4f, SideZ), new Vector3(2.2f, 1.4f, SideZ), new Vector3(2.2f, 0f, SideZ),
        ];
        // Wound so the face looks along −Z, out of the car.
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }
}
