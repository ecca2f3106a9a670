using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

// The windows: the base layout, the full-screen switches behind the loading cover, the popup coordination with the
// popup background, and the daily reward check. Windows whose component types live with their screens (colour
// unlock, photo, gold exchange, repair panel, tools popup, trophy popup) get their typed fields from those screens.
public partial class UIManager
{
    /// <summary>The base layout: <see cref="Execute"/> sets these to its value...</summary>
    public List<GameObject?> activate = new();
    /// <summary>...and these to the opposite.</summary>
    public List<GameObject?> deactivate = new();

    /// <summary>The dimming background behind popups.</summary>
    public UITweenAlpha? BackgroundSprite;
    /// <summary>The counters strip (<see cref="UITop"/>).</summary>
    public GameObject? TopUI;
    /// <summary>The garage repair panel.</summary>
    public GameObject? RepairUI;
    /// <summary>Whether the repair panel's colour mode is on; the repair panel sets it when it lands in the scene.</summary>
    public Func<bool>? repairColorsEnabled;
    /// <summary>Opens the current car's repair order; enabled while a car is in the garage.</summary>
    public UIButton? taskButton;

    public GameObject? MapUI;
    public GameObject? MapButtonsUI;
    public GameObject? MapBarnRefreshButton;
    public GameObject? MapBarnCustomButton;
    public GameObject? MapBuyPopupUI;
    public GameObject? MapSpecialCar;
    public GameObject? FindNewBarnPopupUI;
    public GameObject? ParkingUI;
    public GameObject? ParkingSlotBuyUI;
    public GameObject? RepairOrderUI;
    public GameObject? SellCarUI;
    public GameObject? PartsWarehouseStorageUI;
    public GameObject? PartsMarketStorageUI;
    public GameObject? PartsMarketPopupUI;
    public GameObject? SellWarehousePartsPopupUI;
    public GameObject? BuyMissingPartsPopup;
    public GameObject? MoneyShopUI;
    /// <summary>The daily reward window; shown by the daily check.</summary>
    public GameObject? dialyRewards;
    public GameObject? OptionsUI;
    public GameObject? ToolsUI;
    public GameObject? TrophiesUi;
    public UIExitGameWindow? exitGameWindowUI;

    /// <summary>Seconds since the last daily reward check; 1 so the first frame checks.</summary>
    public float dt = 1f;

    public override void Awake()
    {
        if (!_instance) _instance = this;
        UseDefaultBaseLayout();
        if (exitGameWindowUI) exitGameWindowUI!.SetExitGameWindow();
        taskButtonChanged += FollowTaskButton;
        FollowTaskButton(isTaskButtonEnabled);
    }

    public override void OnEnable()
    {
        if (!TouchFill) return;
        ShowTouchFillBar(false);
        Execute(true);
        if (BackgroundSprite)
        {
            BackgroundSprite!.gameObject.SetActive(true);
            BackgroundSprite.SetEnabled(false, true);
        }
        ShowGarage(true);
    }

    void FollowTaskButton(bool enabled)
    {
        if (taskButton) taskButton!.isEnabled = enabled;
    }

    /// <summary>The base layout: <see cref="activate"/> to <paramref name="value"/>, <see cref="deactivate"/> to the opposite.</summary>
    public void Execute(bool value)
    {
        foreach (var go in activate)
            if (go) go!.SetActive(value);
        foreach (var go in deactivate)
            if (go) go!.SetActive(!value);
    }

    public void HideAllWindows() => Execute(true);

    /// <summary>
    /// A scene that lists no base layout gets the natural one: the garage's main view shown, every window the
    /// manager knows hidden. Windows with typed fields of their own add themselves to <see cref="deactivate"/>.
    /// </summary>
    public void UseDefaultBaseLayout()
    {
        if (activate.Count > 0 || deactivate.Count > 0) return;
        activate.AddRange(new[] { MainButtonsUI, RepairUI }.Where(g => g));
        deactivate.AddRange(new[]
        {
            MapUI, MapButtonsUI, MapBuyPopupUI, MapSpecialCar, FindNewBarnPopupUI, ParkingUI, ParkingSlotBuyUI, RepairOrderUI,
            SellCarUI, PartsWarehouseStorageUI, PartsMarketStorageUI, PartsMarketPopupUI, SellWarehousePartsPopupUI,
            BuyMissingPartsPopup, MoneyShopUI, dialyRewards, OptionsUI, ToolsUI, TrophiesUi,
        }.Where(g => g));
    }

    static void Show(GameObject? window, string what)
    {
        if (window) window!.SetActive(true);
        else Log.Warning($"UIManager: the scene has no {what}");
    }

    public void OnOptions()
    {
        Execute(true);
        Show(OptionsUI, "options window");
    }

    public void OnTools() => RunBehindLoadingScreen(ExecuteTools);

    public void ExecuteTools()
    {
        Execute(true);
        Show(ToolsUI, "tools screen");
    }

    public void OnTrophies() => RunBehindLoadingScreen(ExecuteTrophies);

    public void ExecuteTrophies()
    {
        Execute(true);
        Show(TrophiesUi, "trophies screen");
    }

    public void OnMoneyShop() => RunBehindLoadingScreen(ExecuteOnMoneyShop);

    public void ExecuteOnMoneyShop()
    {
        Execute(true);
        Show(MoneyShopUI, "money shop");
    }

    public void OnMap() => RunBehindLoadingScreen(ShowMap);

    public void ShowMap()
    {
        Execute(true);
        Show(MapUI, "map screen");
        if (MapButtonsUI) MapButtonsUI!.SetActive(true);
    }

    public void OnParking() => RunBehindLoadingScreen(ShowParking);

    public void ShowParking()
    {
        Execute(true);
        Show(ParkingUI, "parking screen");
    }

    public void OnRepairOrder() => RunBehindLoadingScreen(ShowRepairOrder);

    public void ShowRepairOrder()
    {
        Execute(true);
        Show(RepairOrderUI, "repair order screen");
    }

    public void OnWarehouse() => RunBehindLoadingScreen(ShowWarehouse);

    public void ShowWarehouse()
    {
        Execute(true);
        Show(PartsWarehouseStorageUI, "warehouse screen");
    }

    public void OnMarket() => RunBehindLoadingScreen(ShowMarket);

    public void ShowMarket()
    {
        Execute(true);
        Show(PartsMarketStorageUI, "market screen");
    }

    public void OnBackMap() => RunBehindLoadingScreen(ExecureBackMap);

    public void ExecureBackMap()
    {
        Execute(true);
        if (MainButtonsUI) MainButtonsUI!.SetActive(true);
        if (BackgroundSprite) BackgroundSprite!.SetEnabled(false, false);
    }

    /// <summary>Over the current screen, no fade.</summary>
    public void OnFindNewBarnClick() => Show(FindNewBarnPopupUI, "find-a-new-barn popup");

    public void OnSpecialFind() => Show(MapSpecialCar, "special car popup");

    /// <summary>From the map back to the garage after an auction.</summary>
    public void ShowGarageWindow()
    {
        if (MapUI) MapUI!.SetActive(false);
        if (MapBuyPopupUI) MapBuyPopupUI!.SetActive(false);
        OnShowPopupWindowMap(false);
        OnShowPopupWindowMain(true);
    }

    bool colorsEnabled => uiRepair ? uiRepair!.colorsEnabled : repairColorsEnabled?.Invoke() ?? false;

    /// <summary>True: a popup or full window is now open over the garage; false: it closed.</summary>
    public void OnShowPopupWindowMain(bool value)
    {
        if (!MapUI || !MainButtonsUI) return;
        bool mapShown = MapUI!.activeSelf;
        MainButtonsUI!.SetActive(!value && !mapShown && !colorsEnabled);
        if (RepairUI) RepairUI!.SetActive(!value && !mapShown);
        if (BackgroundSprite) BackgroundSprite!.SetEnabled(value, false);
    }

    /// <summary>True: a popup is now open over the map; false: it closed.</summary>
    public void OnShowPopupWindowMap(bool value)
    {
        if (!MapUI || !MapButtonsUI) return;
        MapButtonsUI!.SetActive(!value && MapUI!.activeSelf);
        int barns = PersistenceData.Instance.SaveData.MapBarns?.Count ?? 0;
        if (MapBarnRefreshButton) MapBarnRefreshButton!.SetActive(barns <= (GameLogic.GameLogicManager?.MaxBarns ?? 5));
        if (MapBarnCustomButton) MapBarnCustomButton!.SetActive(barns <= 10);
        if (BackgroundSprite) BackgroundSprite!.SetEnabled(value, false);
    }

    /// <summary>The garage's main view with no window or popup open and not in colour mode.</summary>
    public bool canShowDiallyReward()
    {
        if (!MapUI || !MapButtonsUI) return false;
        if (MainButtonsUI && !MainButtonsUI!.activeSelf) return false;
        if (BackgroundSprite && !BackgroundSprite!.enabled) return false;
        // The quit confirmation opens without touching the layout; the reward must not cover it.
        return !(exitGameWindowUI && exitGameWindowUI!.IsOpen());
    }

    public override void Update() => CheckDailyReward(Time.deltaTime);

    /// <summary>At most once a second: opens the daily reward when a new day has come.</summary>
    public void CheckDailyReward(float frameTime)
    {
        dt += frameTime;
        if (!(dt > 1f)) return;
        dt = 0f;
        var persistence = PersistenceData.Instance;
        var save = persistence.SaveData;
        if (!save.isTutorialCompleted || !canShowDiallyReward()) return;
        // Without the window the day must not be used up unseen.
        if (!dialyRewards) return;
        double days = (GameLogic.Now.Date - save.DialyRewardDate.Date).TotalDays;
        if (days >= 1 && days < 2) save.DialyRewardDay = Math.Clamp(save.DialyRewardDay + 1, 0, 4);
        else if (days >= 2) save.DialyRewardDay = 0;
        else return;
        save.DialyRewardDate = GameLogic.Now.Date;
        persistence.Save(false);
        OnShowPopupWindowMain(true);
        dialyRewards!.SetActive(true);
    }
}
