using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;

namespace Torvo.Game.Screens;

/// <summary>
/// The auction of one barn: its three cars with their chances, the price, the cars' condition and the time left.
/// The player pays the price once, a spin draws the car; gold raises a car's chance or buys another spin. A car
/// that was won goes to the parking lot whenever the popup closes, even in the middle of the spin.
/// </summary>
public sealed partial class UIMapBuyPopup : MonoBehaviour
{
    public const int SpinSteps = 15;
    /// <summary>A bid never takes a chance above this; a car at it or above takes no more bids.</summary>
    public const int MaxChance = 90;

    public MapBarnLogic? mapBarnLogic;
    public MapBuyPopupCarUI?[] cars = Array.Empty<MapBuyPopupCarUI?>();
    /// <summary>The condition label's colours from worst to best.</summary>
    public Color[] repairColors = Array.Empty<Color>();
    public UILabel? barnPriceLabel;
    public UILabel? barnTimeLabel;
    public UILabel? carStateLabel;
    public UILabel? spinValueLabel;
    public UISprite? backgroundSprite;
    public UIButton? buyButton;
    public UIButton? spinButton;
    public UIButton? repairButton;
    public UIButton? buyTools;
    /// <summary>What frames the price, condition and countdown; it goes with them once they are hidden.</summary>
    public GameObject? offerInfo;
    /// <summary>Says why a locked barn cannot be bought; shown with or instead of the tools button.</summary>
    public GameObject? toolsInfo;
    /// <summary>The popup's own sound: played when a spin starts.</summary>
    public PlaySoundQEL? spinSound;

    public int WinCar = -1;
    public int carId = -1;
    public bool spinCar;
    public int steps;
    public float stepTimer;
    public float dtTime = 2f;
    public RepairOrderQel? newRepairOrder;
    // A way out was chosen; further taps during the fade must not run it twice.
    bool _leaving;

    static UIManager? manager => UIManager.Instance;
    static GameLogic? gl => GameLogic.Instance;
    static GameLogicManager? tuning => GameLogic.GameLogicManager;
    static SaveData save => PersistenceData.Instance.SaveData;

    int spinCost => (tuning?.SpinAgainBaseCost ?? 5) * ((mapBarnLogic?.spinCount ?? 0) + 1);
    int bidCost => 2 * (mapBarnLogic?.bidCount ?? 0) + 2;

    /// <summary>Whether the barn's cars need better tools than the player has; with no tools yet nothing is locked.</summary>
    public static bool IsLockedByTools(MapBarnLogic barn) => save.ToolsLevel != 0 && barn.BarnLevel >= save.ToolsLevel;

    /// <summary>Opens the auction of <paramref name="barn"/> behind the loading cover.</summary>
    public void SetMapBarnLogic(MapBarnLogic barn)
    {
        mapBarnLogic = barn ?? throw new ArgumentNullException(nameof(barn));
        if (manager) manager!.RunBehindLoadingScreen(SetMapBuyPopup);
        else SetMapBuyPopup();
    }

    /// <summary>Fills the popup from the barn and shows it; a barn whose cars do not fit is logged and not shown.</summary>
    public void SetMapBuyPopup()
    {
        var barn = mapBarnLogic;
        if (barn is null) return;
        newRepairOrder = null;
        int picture = barn.barnSpriteId == MapBarnLogic.SpecialBarnSpriteId ? Rng.Range(1, 9) : barn.barnSpriteId;
        if (backgroundSprite) backgroundSprite!.sprite = GameLogic.SpriteManager?.GetSprite("barn_bg_" + picture);
        if (spinValueLabel) spinValueLabel!.text = spinCost.ToString(CultureInfo.InvariantCulture);
        if (barnPriceLabel) barnPriceLabel!.text = barn.BarnPrice.ToString("N0", CultureInfo.CurrentCulture) + " $";

        float condition = 1f - barn.PartsDamage;
        if (carStateLabel)
        {
            carStateLabel!.text = Mathf.RoundToInt(Math.Min(condition * 100f, 95f)).ToString(CultureInfo.InvariantCulture) + "%";
            int shade = condition >= 0.85f ? 3 : condition >= 0.65f ? 2 : condition >= 0.35f ? 1 : 0;
            if (shade < repairColors.Length) carStateLabel.color = repairColors[shade];
        }

        int count = barn.BarnCarCount();
        for (int i = 0; i < count; i++)
        {
            if (i >= cars.Length || !cars[i] || barn.GetBarnCar(i) is null)
            {
                Log.Error("Buy CAR ERROR UI UIMapBuyPopup");
                return;
            }
        }
        var shares = Shares(barn);
        for (int i = 0; i < cars.Length; i++)
        {
            if (!cars[i]) continue;
            cars[i]!.gameObject.SetActive(i < count);
            if (i < count) cars[i]!.SetCarValue(barn.GetBarnCar(i)!, shares[i], bidCost, this);
        }
        gameObject.SetActive(true);
    }

    public override void OnEnable()
    {
        dtTime = 2f;
        spinCar = false;
        _leaving = false;
        HardwareButtonService.AddListener(OnBackClick);
        manager?.OnShowPopupWindowMap(true);
        foreach (var slot in Slots())
        {
            slot.SetWinningGlow(false);
            slot.EnableBid(true);
            slot.StopScale();
        }
        bool locked = mapBarnLogic is { } barn && IsLockedByTools(barn);
        ShowOffer(!locked);
        // The tools button needs a tools screen to open; without one the player still reads why.
        if (buyTools) buyTools!.gameObject.SetActive(locked && manager && manager!.ToolsUI);
        if (toolsInfo) toolsInfo!.SetActive(locked);
        ShowButton(spinButton, false, false);
        ShowButton(repairButton, false, false);
    }

    public override void OnDisable()
    {
        spinCar = false;
        if (WinCar >= 0)
        {
            newRepairOrder = AddCarToParking();
            var map = manager?.mapUI;
            if (map) map!.RefreshBarns();
        }
        manager?.OnShowPopupWindowMap(false);
        HardwareButtonService.RemoveListener(OnBackClick);
    }

    public override void Update()
    {
        if (Countdown.Tick(ref dtTime, Time.deltaTime)) UpdateTime();
        if (spinCar) AdvanceSpin(Time.deltaTime);
    }

    void UpdateTime()
    {
        if (!barnTimeLabel || mapBarnLogic is null) return;
        barnTimeLabel!.text = Countdown.TimeLeft(mapBarnLogic.EndTime) ?? Localization.Get("last_chance");
    }

    void ShowOffer(bool on)
    {
        if (buyButton) buyButton!.gameObject.SetActive(on);
        if (offerInfo) offerInfo!.SetActive(on);
        if (barnPriceLabel) barnPriceLabel!.gameObject.SetActive(on);
        if (barnTimeLabel) barnTimeLabel!.gameObject.SetActive(on);
        if (carStateLabel) carStateLabel!.gameObject.SetActive(on);
    }

    static void ShowButton(UIButton? button, bool shown, bool enabled)
    {
        if (!button) return;
        button!.gameObject.SetActive(shown);
        button.isEnabled = enabled;
    }

    IEnumerable<MapBuyPopupCarUI> Slots()
    {
        foreach (var slot in cars)
            if (slot) yield return slot!;
    }

    int IndexOf(MapBuyPopupCarUI slot) => Array.IndexOf(cars, slot);

    // The odds shown are the odds drawn: each stored chance over their sum.
    static int[] Shares(MapBarnLogic barn)
    {
        var shares = new int[Math.Max(barn.BarnCarCount(), 3)];
        int sum = 0;
        for (int i = 0; i < barn.BarnCarCount(); i++) sum += Chance(barn, i);
        for (int i = 0; i < barn.BarnCarCount(); i++)
            shares[i] = sum > 0 ? Mathf.RoundToInt(Chance(barn, i) * 100f / sum) : 0;
        return shares;
    }

    static int Chance(MapBarnLogic barn, int i) => i < barn.BarnCarChance.Count ? Math.Max(0, barn.BarnCarChance[i]) : 0;

    void ShowChances()
    {
        if (mapBarnLogic is null) return;
        var shares = Shares(mapBarnLogic);
        for (int i = 0; i < cars.Length && i < mapBarnLogic.BarnCarCount(); i++)
            if (cars[i]) cars[i]!.SetWinChance(shares[i], bidCost);
    }
}
