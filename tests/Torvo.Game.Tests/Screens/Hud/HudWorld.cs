using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Economy;

namespace Torvo.Game.Tests.Screens.Hud;

/// <summary>
/// A window behaving as the window table wants: lists its close handler with the back key while shown and
/// tells the manager it opened over the garage (or the map) and closed again.
/// </summary>
public sealed class StandInWindow : MonoBehaviour
{
    public bool main, map, isMapScreen, backKey = true;
    public int closes;

    static UIManager? M => UIManager.Instance;

    public override void OnEnable()
    {
        if (backKey) HardwareButtonService.AddListener(OnClose);
        if (isMapScreen) { M?.OnShowPopupWindowMain(true); M?.OnShowPopupWindowMap(false); }
        if (main) M?.OnShowPopupWindowMain(true);
        if (map) M?.OnShowPopupWindowMap(true);
    }

    public override void OnDisable()
    {
        HardwareButtonService.RemoveListener(OnClose);
        if (isMapScreen) { M?.OnShowPopupWindowMap(true); M?.OnShowPopupWindowMain(false); }
        if (main) M?.OnShowPopupWindowMain(false);
        if (map) M?.OnShowPopupWindowMap(false);
    }

    public void OnClose()
    {
        closes++;
        gameObject.SetActive(false);
    }
}

/// <summary>
/// The HUD as "Main" builds it (back-key service, popup background, counters, main buttons, quit confirmation)
/// around a window manager with stand-in windows, a hold ring and a loading cover, loaded as a scene.
/// </summary>
public sealed class HudWorld : IDisposable
{
    public readonly EconomyWorld Eco = new();
    public UIRoot Root = null!;
    public UIManager Manager = null!;
    public UILoadingScreen Cover = null!;
    public StandInWindow Map = null!, Parking = null!, Warehouse = null!, MarketPopup = null!, Options = null!, Daily = null!;
    public GameObject MapButtons = null!, RepairUI = null!, BarnRefresh = null!, BarnCustom = null!;
    public bool colorMode;

    public HudWorld()
    {
        UIDrawList.metrics = new EstimatedFontMetrics();
        SceneManager.RegisterScene("HudTest", Build);
        SceneManager.LoadSceneNow("HudTest");
    }

    public SaveData Save => Eco.Save;

    public void Dispose() => Eco.Dispose();

    void Build()
    {
        Root = UIRoot.Create();
        var workshop = new GameObject("Workshop");
        var blueprint = new GameObject("Blueprint");
        Manager = new GameObject("UIManager", Root.transform).AddComponent<UIManager>();
        Manager.Workshop = workshop;
        Manager.EngineBlueprint = blueprint;
        Manager.repairColorsEnabled = () => colorMode;

        Map = Window("MapUI", w => w.isMapScreen = true, backKey: false);
        MapButtons = Hidden("MapButtonsUI");
        BarnRefresh = new GameObject("Refresh", MapButtons.transform);
        BarnCustom = new GameObject("Custom", MapButtons.transform);
        RepairUI = new GameObject("RepairUI", Root.transform);
        Parking = Window("ParkingUI", w => w.main = true);
        Warehouse = Window("WarehouseUI", w => w.main = true);
        MarketPopup = Window("MarketPopup", _ => { });
        Options = Window("OptionsUI", w => w.main = true);
        // The daily window of the table: back is swallowed, the manager opened it with Main(true).
        Daily = Window("DailyReward", _ => { }, backKey: false);
        Manager.MapUI = Map.gameObject;
        Manager.MapButtonsUI = MapButtons;
        Manager.MapBarnRefreshButton = BarnRefresh;
        Manager.MapBarnCustomButton = BarnCustom;
        Manager.RepairUI = RepairUI;
        Manager.ParkingUI = Parking.gameObject;
        Manager.PartsWarehouseStorageUI = Warehouse.gameObject;
        Manager.PartsMarketPopupUI = MarketPopup.gameObject;
        Manager.OptionsUI = Options.gameObject;
        Manager.dialyRewards = Daily.gameObject;

        var ring = new GameObject("TouchFill", Root.transform).AddComponent<UISprite>();
        ring.type = UISprite.Type.Filled;
        Manager.TouchFill = ring;

        var coverPanel = UiKit.Panel(Root.transform, "LoadingScreen", UiKit.Layer.Loading);
        new GameObject("Label", coverPanel.transform).AddComponent<UILabel>();
        Cover = coverPanel.gameObject.AddComponent<UILoadingScreen>();
        Manager.LoadingScreen = Cover;

        HudBuilder.Build(Root.transform, Manager);
    }

    StandInWindow Window(string name, Action<StandInWindow> setup, bool backKey = true)
    {
        var go = Hidden(name);
        var w = go.AddComponent<StandInWindow>();
        w.backKey = backKey;
        setup(w);
        return w;
    }

    GameObject Hidden(string name)
    {
        var go = new GameObject(name, Root.transform);
        go.SetActive(false);
        return go;
    }

    public void Frames(int n) => Eco.World.RunFrames(n);

    public void PressBack()
    {
        EngineLoop.PollInput = () => Input.FeedKeyPress(KeyCode.Escape);
        try { Frames(1); }
        finally { EngineLoop.PollInput = null; }
    }

    /// <summary>Runs frames until the loading cover has run its steps and faded away.</summary>
    public void FinishFade()
    {
        Assert.True(Eco.World.RunUntil(() => !Cover.IsLoadingNow(), 300));
    }

    public void CompleteTutorial() => Save.TutorialState = 50;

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

    public GameObject Find(string path) => Root.transform.Find(path)?.gameObject ?? throw new InvalidOperationException("no " + path);

    public static Vector2 Size(UIWidget w) => new(w.width, w.height);
}
