using System.Text.Json;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content;
using Torvo.Game.Content.Materials;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Services;
using Torvo.Game.Tests.Economy;
using Torvo.Game.Tests.Save;

namespace Torvo.Game.Tests.Screens.Orders;

/// <summary>
/// The repair order, sale, warehouse and market screens as "Main" builds them, around a window manager with a
/// loading cover, an information toast, a stand-in parking screen and garage buttons, the game controller and
/// the small catalogue of <see cref="EconomyWorld"/>, with the shipped texts.
/// </summary>
public sealed class OrdersWorld : IDisposable
{
    public readonly EconomyWorld Eco = new();
    public UIRoot Root = null!;
    public UIManager Manager = null!;
    public UILoadingScreen Cover = null!;
    public UIRequiredInfo Toast = null!;
    public GameObject Parking = null!, MainButtons = null!;
    public OrderScreensBuilder.Screens Screens = null!;
    public GameLogic Logic = null!;

    public OrdersWorld()
    {
        UIDrawList.metrics = new EstimatedFontMetrics();
        MaterialLibrary.Register();
        // Trophy gold would blur the balances these screens are checked by.
        foreach (var t in Eco.Tuning.trophyValues) t.step1Value = t.step2Value = t.step3Value = int.MaxValue;
        // The shipped texts, with the test catalogue's part names added.
        var names = string.Concat(Eco.Parts.unitDataPresetList.Select(p => $"{p.unitName}\t{char.ToUpperInvariant(p.unitName[5])}{p.unitName[6..]}\n"));
        Localization.Load(GameContent.ReadText("texts.tsv").TrimEnd('\n', '\r') + "\n" + names);
        Localization.language = "English";
        SceneManager.RegisterScene("OrdersTest", Build);
        SceneManager.LoadSceneNow("OrdersTest");
        Frames(1);
    }

    void Build()
    {
        _ = PersistenceData.Instance;
        HardwareButtonService.Ensure();
        Root = UIRoot.Create();
        Manager = new GameObject("UIManager", Root.transform).AddComponent<UIManager>();
        MainButtons = new GameObject("MainButtonsUI", Root.transform);
        Manager.MainButtonsUI = MainButtons;
        var map = new GameObject("MapUI", Root.transform);
        map.SetActive(false);
        Manager.MapUI = map;
        Parking = new GameObject("ParkingUI", Root.transform);
        Parking.SetActive(false);
        Manager.ParkingUI = Parking;
        Manager.deactivate.Add(Parking);

        var toast = new GameObject("Toast", Root.transform);
        new GameObject("Label", toast.transform).AddComponent<UILabel>();
        toast.SetActive(false);
        Toast = toast.AddComponent<UIRequiredInfo>();
        Manager.infoRequiredUI = Toast;

        Screens = OrderScreensBuilder.Build(Root.transform, Manager);

        var coverPanel = UiKit.Panel(Root.transform, "LoadingScreen", UiKit.Layer.Loading);
        new GameObject("Label", coverPanel.transform).AddComponent<UILabel>();
        Cover = coverPanel.gameObject.AddComponent<UILoadingScreen>();
        Manager.LoadingScreen = Cover;

        Logic = new GameObject("GameLogic").AddComponent<GameLogic>();
    }

    public void Dispose() => Eco.Dispose();

    public SaveData Save => Eco.Save;
    public UnitStorageQel Warehouse => Logic.unitWarehouseStorage!;
    public UIRepairOrder RepairOrder => Screens.repairOrder;
    public UISellCar Sale => Screens.sellCar;
    public UIUnitSorage WarehouseList => Screens.storage.warehouse;
    public UIUnitSorage MarketList => Screens.storage.market;
    public UIMarketPopup MarketPopup => Screens.storage.marketPopup;

    public void Frames(int n) => Eco.World.RunFrames(n);

    /// <summary>Runs frames until the loading cover has run its steps and faded away, then one more.</summary>
    public void FinishFade()
    {
        Assert.True(Eco.World.RunUntil(() => !Cover.IsLoadingNow(), 300), "the loading cover never finished");
        Frames(1);
    }

    /// <summary>A car in the garage as the garage operations leave it, without its model.</summary>
    public RepairOrderQel CarInGarage(RepairOrderQel order)
    {
        Park(order);
        Logic.currentRepairOrder = order;
        return order;
    }

    /// <summary>An owned car on the parking lot.</summary>
    public RepairOrderQel Park(RepairOrderQel order)
    {
        Save.repairOrders.Add(order);
        Logic.parkingRepairOrderList.Add(order);
        return order;
    }

    /// <summary>A car whose sale price is exactly <paramref name="price"/>: nothing repaired, no paint or parts bonus.</summary>
    public static RepairOrderQel CarWorth(int price, int carId = 0) => new() { carId = carId, carCost = price, colorId = 80 };

    public UIUnitStorageElement Entry(UIUnitSorage list, int condition, int id) =>
        list.GetTableChilds().Single(e => e.gameObject.activeSelf && e.unitDataQel!.unitDataId == id && e.unitDataQel.unitStatus == condition);

    public List<(int id, int condition)> Shown(UIUnitSorage list) =>
        list.GetTableChilds().Where(e => e && e.gameObject.activeSelf).Select(e => (e.unitDataQel!.unitDataId, e.unitDataQel.unitStatus)).ToList();

    /// <summary>The save as written to disk once the deferred write has run.</summary>
    public SaveData OnDisk()
    {
        Frames(121);
        Assert.True(PersistenceData.WaitForWrites(TimeSpan.FromSeconds(30)));
        return SaveFixtures.Read(File.ReadAllBytes(Path.Combine(Eco.DataDir, PersistenceData.SaveName)));
    }

    /// <summary>The analytics events written so far, by name with their parameters.</summary>
    public List<(string name, Dictionary<string, string> parameters)> Events()
    {
        var path = Path.Combine(Eco.DataDir, DesktopAnalyticsService.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var p = doc.RootElement.GetProperty("params").EnumerateObject().ToDictionary(x => x.Name, x => x.Value.GetString()!);
            return (doc.RootElement.GetProperty("event").GetString()!, p);
        }).ToList();
    }

    /// <summary>A mouse click on the middle of a widget.</summary>
    public void Click(Component target)
    {
        var pixel = Root.WorldToScreen(target.transform.position);
        Input.FeedMouse(pixel);
        Frames(1);
        Input.FeedButton(0, true);
        Frames(1);
        Input.FeedButton(0, false);
        Frames(1);
    }

    public void PressBack()
    {
        EngineLoop.PollInput = () => Input.FeedKeyPress(KeyCode.Escape);
        try { Frames(1); }
        finally { EngineLoop.PollInput = null; }
    }

    public static string Text(Component? label) => Assert.IsType<UILabel>(label).text;
}
