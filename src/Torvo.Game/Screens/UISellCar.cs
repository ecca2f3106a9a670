using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Services;

namespace Torvo.Game.Screens;

/// <summary>
/// Sells one car: at its price, in the showroom at 10 % more, or at 25 % more for gold. Every sale completes at
/// once; the window then returns to where the player came from.
/// </summary>
public sealed class UISellCar : MonoBehaviour
{
    public RepairOrderQel? currentRepairOrder;
    /// <summary>The window to return to (the repair order window or the parking screen), or null.</summary>
    public GameObject? parentWindow;

    public UILabel? carNameLabel;
    public UILabel? totalCostLabel;
    public UILabel? repairBonusLabel;
    public UILabel? sellPriceLabel;
    public UILabel? repairStatusLabel;
    public UILabel? freeSellTimerLabel;
    public UILabel? freeSellPriceLabel;
    public UILabel? adSellButtonLabel;
    public UILabel? adSellText;
    public UILabel? adsSellPriceLabel;
    public UILabel? premiumSellCostLabel;
    public UILabel? premiumSellPriceLabel;
    public UIProgressBar? repairStatusProgres;
    public UISprite? carSprite;
    public GameObject? freeAdditionalText;
    public GameObject? adSellSprite;
    public UIButton? ButtonShowroom;

    /// <summary>Gold price of the premium sale; reset to the tuning table's value whenever the window is shown.</summary>
    public int premiumPriceValue;
    /// <summary>Seconds towards the next once-a-second refresh.</summary>
    public float dt;

    static GameLogic? gl => GameLogic.Instance;

    /// <summary>The showroom price: 10 % more, figured in single precision and truncated.</summary>
    public static int ShowroomPrice(int sellPrice) => (int)(sellPrice * 1.1f);

    /// <summary>The premium price: 25 % more, figured in double precision and truncated.</summary>
    public static int PremiumPrice(int sellPrice) => (int)(sellPrice * 1.25);

    public override void OnEnable()
    {
        UIManager.Instance?.OnShowPopupWindowMain(true);
        HardwareButtonService.AddListener(OnCloseClick);
        premiumPriceValue = GameLogic.GameLogicManager?.SellPremiumCost ?? 0;
        ShowPremiumCost();
        dt = 1f;
    }

    public override void OnDisable() => HardwareButtonService.RemoveListener(OnCloseClick);

    public override void Update()
    {
        dt += Time.deltaTime;
        if (dt < 1f) return;
        dt = 0f;
        if (ButtonShowroom)
        {
            ButtonShowroom!.isEnabled = true;
            if (ButtonShowroom.GetComponent<UIWidget>() is { } face) face.alpha = 1f;
        }
        ShowSaleTexts();
    }

    static string Dollars(int value) => value.ToString(CultureInfo.InvariantCulture) + " $";

    /// <summary>Fills the window for <paramref name="order"/>; the caller shows it (before or after).</summary>
    public void SetSellCar(RepairOrderQel order, GameObject? newParentWindow)
    {
        ArgumentNullException.ThrowIfNull(order);
        currentRepairOrder = order;
        parentWindow = newParentWindow;
        var preset = order.carDataPreset;
        if (carNameLabel) carNameLabel!.text = preset?.name ?? "";
        Sprite? picture = null;
        if (FileLoaderEditorHelper.IsSpriteFileExists(order.carSpriteFileName, true))
            picture = FileLoaderEditorHelper.LoadSpriteFromFile(order.carSpriteFileName, true);
        picture ??= preset?.carSprite;
        if (carSprite)
        {
            bool has = picture is not null && picture;
            carSprite!.sprite = has ? picture : null;
            carSprite.enabled = has;
        }

        int sellPrice = order.GetSellPrice();
        int status = order.GetReparirStatus();
        if (repairBonusLabel) repairBonusLabel!.text = Dollars(order.GetRepairBonusValue());
        if (sellPriceLabel) sellPriceLabel!.text = Dollars(sellPrice);
        if (totalCostLabel) totalCostLabel!.text = Dollars(order.GetTotalCost());
        if (repairStatusLabel) repairStatusLabel!.text = status.ToString(CultureInfo.InvariantCulture) + "%";
        UIUnitStorageElement.ShowCondition(repairStatusProgres, status);

        ShowSaleTexts();

        if (freeSellPriceLabel) freeSellPriceLabel!.text = Dollars(sellPrice);
        if (adsSellPriceLabel) adsSellPriceLabel!.text = Dollars(ShowroomPrice(sellPrice));
        if (premiumSellPriceLabel) premiumSellPriceLabel!.text = Dollars(PremiumPrice(sellPrice));
    }

    void ShowSaleTexts()
    {
        string instant = Localization.Get("sale_instant");
        if (freeSellTimerLabel) freeSellTimerLabel!.text = instant;
        if (adSellText) adSellText!.text = instant;
        if (adSellButtonLabel) adSellButtonLabel!.text = Localization.Get("ui_sell_now");
        if (freeAdditionalText) freeAdditionalText!.SetActive(false);
        if (adSellSprite) adSellSprite!.SetActive(false);
    }

    void ShowPremiumCost()
    {
        if (premiumSellCostLabel) premiumSellCostLabel!.text = premiumPriceValue.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sets the gold price of the premium sale until the window is shown again (the tutorial makes it free).</summary>
    public void ChangePremiumPrice(int gold)
    {
        premiumPriceValue = gold;
        ShowPremiumCost();
    }

    // A sold car stays on screen until the cover is up; a second tap in that time must not sell (or charge) again.
    RepairOrderQel? SellableOrder()
    {
        var order = currentRepairOrder;
        var controller = gl;
        if (order is null || controller is null) return null;
        if (!controller.parkingRepairOrderList.Contains(order) && !PersistenceData.Instance.SaveData.repairOrders.Contains(order))
        {
            Log.Warning($"Sale: car {order.carId} is not owned any more");
            return null;
        }
        return order;
    }

    public void OnSellCar()
    {
        if (SellableOrder() is not { } order) return;
        order.SellPrice = order.GetSellPrice();
        order.sellCarType = SellCarType.Free;
        SellCar(order);
    }

    public void OnSellCarAD()
    {
        if (SellableOrder() is not { } order) return;
        // No video runs for the showroom, so no watched view is counted or reported.
        order.SellPrice = ShowroomPrice(order.GetSellPrice());
        order.sellCarType = SellCarType.Ads;
        SellCar(order);
    }

    public void OnSellCarPremium()
    {
        if (SellableOrder() is not { } order) return;
        var controller = gl!;
        if (controller.Gold < premiumPriceValue) return;
        controller.Gold -= premiumPriceValue;
        order.SellPrice = PremiumPrice(order.GetSellPrice());
        order.sellCarType = SellCarType.Premium;
        SellCar(order);
    }

    void SellCar(RepairOrderQel order)
    {
        gl!.RemoveCarFromParking(order, true);
        currentRepairOrder = null;
        RunBehindFade(CloseAfterSale);
    }

    void CloseAfterSale()
    {
        var parent = parentWindow;
        var ui = UIManager.Instance;
        if (parent && parent!.GetComponent<UIRepairOrder>() is { } repairOrder) repairOrder.CloseStep();
        gameObject.SetActive(false);
        if (parent && ui && ReferenceEquals(parent, ui!.ParkingUI)) parent!.SetActive(true);
        parentWindow = null;
    }

    /// <summary>Close button and back key without selling: back to the window it came from.</summary>
    public void OnCloseClick() => RunBehindFade(CloseWithoutSale);

    void CloseWithoutSale()
    {
        var parent = parentWindow;
        gameObject.SetActive(false);
        if (parent) parent!.SetActive(true);
        else UIManager.Instance?.OnShowPopupWindowMain(false);
        parentWindow = null;
    }

    static void RunBehindFade(Action step)
    {
        var ui = UIManager.Instance;
        if (ui) ui!.RunBehindLoadingScreen(step);
        else step();
    }
}
