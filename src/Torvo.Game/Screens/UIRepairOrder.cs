/*
 * Shows one car's repair order and carries out the choices made on it. A caller either hands an
 * order to SetRepairOrder before activating the window, or activates it alone and OnEnable takes
 * the garage's current car. SetRepairOrderUI then fills the labels, picture and part rows from
 * that order. The close, garage, parking and sell buttons leave through RunBehindFade, and
 * showParkingOnClose decides in CloseStep which screen comes next. The sale window gets this
 * window as its parent, so it can reopen it or run CloseStep after a sale.
 */
using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Screens;

/// <summary>
/// One car's repair order: its parts broken at purchase and how far each is repaired, the car's values, and the
/// ways on: into the garage, back to the parking lot, buy the missing parts, sell.
/// </summary>
public sealed class UIRepairOrder : MonoBehaviour
{
    public RepairOrderQel? currentRepairOrder;
    /// <summary>Opened from the parking screen; closing goes back there.</summary>
    public bool showParkingOnClose;

    public UILabel? carNameLabel;
    public UILabel? carValueLabel;
    public UILabel? patsValueLabel;
    public UILabel? bodyValueLabel;
    public UILabel? totalValueLabel;
    public UILabel? totalPartsPrice;
    public UILabel? repairStatusLabel;
    public UIProgressBar? repairStatusProgres;
    public UISprite? carSprite;

    public GameObject? repairOrderElementPrefab;
    public UITable? repairOrderElementParent;
    /// <summary>
    /// Rows made by the last fill; SetRepairOrderUI removes them before building new ones.
    /// </summary>
    public List<UIUnitRepairOrderElement> tableChilds = new();
    public UIScrollView? scroll;

    public GameObject? buttonRepairCar;
    public GameObject? buttonParkCar;
    public GameObject? buttonSellCar;
    public UIGrid? actionButtonsGrid;

    static GameLogic? gl => GameLogic.Instance;

    /// <summary>
    /// The template row is turned off so that only its filled copies show in the table.
    /// </summary>
    public override void Awake()
    {
        if (repairOrderElementPrefab) repairOrderElementPrefab!.SetActive(false);
    }

    /// <summary>Chooses the order before the window is shown; <paramref name="parkingOnClose"/> when opened from the parking screen.</summary>
    public void SetRepairOrder(RepairOrderQel order, bool parkingOnClose)
    {
        currentRepairOrder = order;
        showParkingOnClose = parkingOnClose;
    }

    public override void OnEnable()
    {
        // CloseStep makes the matching call with false, but only on the way out that does not lead
        // to the parking screen.
        UIManager.Instance?.OnShowPopupWindowMain(true);
        HardwareButtonService.AddListener(OnCloseClick);
        var controller = gl;
        // Without the parking flag the garage's car replaces any order set earlier; with no car in
        // the garage there is nothing to show, so the window closes again.
        if (!showParkingOnClose)
        {
            if (controller?.currentRepairOrder is null)
            {
                OnCloseClick();
                return;
            }
            currentRepairOrder = controller.currentRepairOrder;
        }
        // Compared by reference: only the very order object held by the garage counts, so a car
        // opened from the parking screen still offers "park" instead of "repair" if it is the one
        // inside.
        bool inGarage = controller?.currentRepairOrder is { } inside && ReferenceEquals(inside, currentRepairOrder);
        if (buttonRepairCar) buttonRepairCar!.SetActive(!inGarage);
        if (buttonParkCar) buttonParkCar!.SetActive(inGarage);
        SetRepairOrderUI();
        if (actionButtonsGrid) actionButtonsGrid!.Reposition();
    }

    /// <summary>
    /// Hiding the window for a sale also drops its back-key handler, leaving the key to the sale
    /// window, which registers its own.
    /// </summary>
    public override void OnDisable() => HardwareButtonService.RemoveListener(OnCloseClick);

    static string Dollars(int value) => value.ToString(CultureInfo.InvariantCulture) + "$";

    /// <summary>
    /// Can be run again for the same order, since old rows are removed first; without an order it
    /// leaves everything as it was.
    /// </summary>
    public void SetRepairOrderUI()
    {
        var order = currentRepairOrder;
        if (order is null) return;
        var preset = order.carDataPreset;
        // This price is written without the "$" that the car's values below get from Dollars.
        if (totalPartsPrice) totalPartsPrice!.text = order.GetAllPartsValue().ToString(CultureInfo.InvariantCulture);
        if (carNameLabel) carNameLabel!.text = preset?.name ?? "";
        ShowPicture(preset?.carSprite);

        if (carValueLabel) carValueLabel!.text = Dollars(order.carCost);
        if (patsValueLabel) patsValueLabel!.text = Dollars(order.GetUnitsValue());
        if (totalValueLabel) totalValueLabel!.text = Dollars(order.GetTotalCost());
        if (bodyValueLabel) bodyValueLabel!.text = Dollars(order.PaintCost);

        int status = order.GetReparirStatus();
        if (repairStatusLabel) repairStatusLabel!.text = status.ToString(CultureInfo.InvariantCulture) + "%";
        UIUnitStorageElement.ShowCondition(repairStatusProgres, status);

        for (int i = tableChilds.Count - 1; i >= 0; i--)
        {
            var old = tableChilds[i];
            if (!old) continue;
            old.gameObject.SetActive(false);
            Destroy(old.gameObject);
        }
        tableChilds.Clear();
        if (repairOrderElementPrefab && repairOrderElementParent)
        {
            foreach (var broken in order.repairOrderUnitQel)
            {
                var go = Instantiate(repairOrderElementPrefab!, repairOrderElementParent!.transform);
                go.SetActive(true);
                var entry = go.GetComponent<UIUnitRepairOrderElement>();
                if (entry is null) continue;
                // When the order finds no matching unit data, the broken entry itself fills the
                // row, so the part is still listed.
                entry.SetRepairOrderElementUI(order.GetAllUnitDataElementForRepairOrderData(broken) ?? broken);
                tableChilds.Add(entry);
            }
            repairOrderElementParent!.Reposition();
            repairOrderElementParent.enabled = true;
        }
        if (scroll) scroll!.ResetPosition();

        // A saved picture of this car takes the place of the preset's sprite shown above, which
        // stays when the file is missing or does not load.
        if (FileLoaderEditorHelper.IsSpriteFileExists(order.carSpriteFileName, true)
            && FileLoaderEditorHelper.LoadSpriteFromFile(order.carSpriteFileName, true) is { } photo)
            ShowPicture(photo);
    }

    void ShowPicture(Sprite? picture)
    {
        if (!carSprite) return;
        bool has = picture is not null && picture;
        carSprite!.sprite = has ? picture : null;
        // Without any picture a sprite widget paints a plain box; the empty frame behind it reads better.
        carSprite.enabled = has;
    }

    /// <summary>Close button and back key: the garage again, or the parking screen when opened from there.</summary>
    public void OnCloseClick() => RunBehindFade(CloseStep);

    /// <summary>The close itself, run behind the cover: also what the sale window runs after a sale.</summary>
    public void CloseStep()
    {
        gameObject.SetActive(false);
        var ui = UIManager.Instance;
        if (showParkingOnClose)
        {
            if (ui && ui!.ParkingUI) ui.ParkingUI!.SetActive(true);
            else Log.Warning("Repair order: no parking screen to return to");
        }
        else ui?.OnShowPopupWindowMain(false);
        // Cleared only after the choice above, so the next opening without SetRepairOrder falls
        // back to the garage's car.
        showParkingOnClose = false;
    }

    public void OnRepairClick()
    {
        var order = currentRepairOrder;
        // CloseStep reads this flag when it runs; left on, it would bring up the parking screen
        // after the car has moved into the garage.
        showParkingOnClose = false;
        if (order is not null && gl is { } controller) controller.MoveCarToGarage(order, false);
        OnCloseClick();
    }

    /// <summary>
    /// The flag stays as it was, so the player returns to the parking screen only when the window
    /// was opened from there.
    /// </summary>
    public void OnToParkingClick()
    {
        gl?.RemoveCarFromGarage();
        OnCloseClick();
    }

    public void OnSellCarClick() => RunBehindFade(OpenSale);

    void OpenSale()
    {
        var order = currentRepairOrder;
        gameObject.SetActive(false);
        var window = UIManager.Instance?.SellCarUI;
        if (!window || order is null)
        {
            Log.Warning("Repair order: no sale window or no order to sell");
            return;
        }
        window!.SetActive(true);
        var sale = window.GetComponent<UISellCar>();
        // Passing this window as parent lets a cancelled sale show it again, which reruns
        // OnEnable; showParkingOnClose is untouched here and so survives the trip.
        if (sale) sale!.SetSellCar(order, gameObject);
    }

    public void BuyMissingParts()
    {
        var popup = UIManager.Instance?.BuyMissingPartsPopup;
        if (!popup)
        {
            Log.Warning("Repair order: no missing-parts popup in the scene");
            return;
        }
        popup!.SetActive(true);
        var buy = popup.GetComponent<UIBuyMarketPartsPopup>();
        if (buy) buy!.SetPartsCost(currentRepairOrder);
    }

    /// <summary>
    /// With no UIManager the step runs at once without a cover. Otherwise it is handed over to run
    /// behind the loading screen, so steps read the window's fields when they run, not at the
    /// click.
    /// </summary>
    static void RunBehindFade(Action step)
    {
        var ui = UIManager.Instance;
        if (ui) ui!.RunBehindLoadingScreen(step);
        else step();
    }
}
