using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Garage;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Screens.Repair;

/// <summary>
/// The garage of <see cref="GarageWorld"/> with the repair panel and its popups as "Main" builds them, the main
/// buttons, the exchange popup and the camera rig. The paint table has 32 colours split by the bounds
/// 0, 5, 10, 14, 18, 22, 26, 30 and colour 12 left empty; the colour sets cost 20, 40, 60, 90, 120, 150 gold.
/// </summary>
public sealed class RepairWorld : IDisposable
{
    public static readonly int[] Bounds = [0, 5, 10, 14, 18, 22, 26, 30];
    public const int EmptyColor = 12;

    public readonly GarageWorld G = new(withScene: false);
    public RepairPanelBuilder.Panel Panel = null!;
    public UIRoot Root = null!;
    public GameObject Map = null!;

    public RepairWorld()
    {
        UIDrawList.metrics = new EstimatedFontMetrics();
        var tuning = G.Tuning;
        tuning.CarPainMaterials.Clear();
        for (int c = 0; c < 32; c++)
            tuning.CarPainMaterials.Add(c == EmptyColor ? null : new Material("CarPaint") { name = "carpaint_" + c, color = new Color(c / 32f, 0.4f, 0.2f, 1f) });
        tuning.PaintTypeRange.AddRange(Bounds);
        tuning.ColorTypesCosts = [20, 40, 60, 90, 120, 150];
        G.BuildScene();
        Root = UIRoot.Find(G.Ui.transform)!;
        HudBuilder.Build(Root.transform, G.Ui);
        RewardScreensBuilder.Build(Root.transform, G.Ui);
        var rig = CameraRigBuilder.Build(null);
        Map = new GameObject("MapUI", Root.transform);
        Map.SetActive(false);
        G.Ui.MapUI = Map;
        Panel = RepairPanelBuilder.Build(Root.transform, G.Ui, rig.cameraLogic);
        rig.root.SetActive(true);
        G.Save.colorsUnlocked = new bool[10];
        // As at scene start: the manager, now with its windows, restores the resting layout.
        Ui.gameObject.SetActive(false);
        Ui.gameObject.SetActive(true);
        Frames(1);
    }

    public void Dispose() => G.Dispose();

    public UIRepair Repair => Panel.repair;
    public GameLogic Logic => G.Logic;
    public UIManager Ui => G.Ui;
    public SaveData Save => G.Save;
    public GameObject MainButtons => Ui.MainButtonsUI!;

    public void Frames(int n) => G.Frames(n);

    /// <summary>The test car in the garage with the door (part id 5) broken at <paramref name="door"/> percent.</summary>
    public RepairOrderQel BringIn(int door = 40)
    {
        var order = G.BringIn((5, 0, door));
        Frames(1);
        return order;
    }

    /// <summary>A rust spot on the car at <paramref name="status"/> (0 rusty, 1 puttied, 2 repaired), bound to a new record of the order.</summary>
    public DirtInfo AddSpot(int status)
    {
        var car = Logic.carQel!;
        var record = new DirtData { dirtDataId = car.dirts.Count, status = status };
        car.repairOrder!.dirtsToFix.Add(record);
        var go = new GameObject("Spot" + record.dirtDataId, car.bodyContainer!.transform);
        go.AddComponent<BoxCollider>();
        var spot = go.AddComponent<DirtInfo>();
        spot.dirtDataId = record.dirtDataId;
        spot.Set(record);
        car.dirts.Add(spot);
        return spot;
    }

    /// <summary>Brings the door to <paramref name="door"/> percent; with every spot repaired, 100 makes the car finished.</summary>
    public void SetDoor(int door)
    {
        foreach (var u in Logic.currentCar!.GetComponentsInChildren<UnitQel>(includeInactive: true))
            if (u.unitData is { unitDataId: 5 } data) data.unitStatus = door;
    }

    public bool Shown(GameObject? go) => go is not null && go && go.activeInHierarchy;

    public List<int> ShownSwatches() =>
        Repair.colorsList.Where(s => s.gameObject.activeSelf).Select(s => s.colorId).ToList();

    public T Find<T>(string name) where T : Component =>
        Root.GetComponentsInChildren<T>(true).First(c => c.name == name);

    /// <summary>A mouse click on the middle of the named button.</summary>
    public void Click(string buttonName)
    {
        var target = Find<UIButton>(buttonName);
        Assert.True(target.gameObject.activeInHierarchy, buttonName + " is not on show");
        var pixel = Root.WorldToScreen(target.transform.position);
        var hit = UIRoot.Raycast(pixel);
        Assert.True(hit is not null && (hit == target.gameObject || hit.transform.IsChildOf(target.transform)),
            $"a click on {buttonName} lands on {hit?.name ?? "nothing"}");
        Input.FeedMouse(pixel);
        Frames(1);
        Input.FeedButton(0, true);
        Frames(1);
        Input.FeedButton(0, false);
        Frames(1);
    }
}
