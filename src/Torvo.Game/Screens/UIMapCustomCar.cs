/*
 * Lists the catalogue's cars and sells, for gold, a barn made for the chosen one. Enabling the
 * window clears the choice, rebuilds the rows from the catalogue and leaves their layout to the
 * next Update. A row reports its car through SetCurrentSelected, and Select then brings the marks,
 * price, hint, large card and confirm button in line with it. OnDeliverCarClick takes the gold,
 * stores the barn, closes this window and hands the barn to the auction popup.
 */
using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Screens;

/// <summary>
/// Every car of the catalogue; for gold the player orders a barn that is sure to hold the chosen car and goes
/// straight to its auction.
/// </summary>
public sealed class UIMapCustomCar : MonoBehaviour
{
    public UITable? carsParent;
    public GameObject? carsElementPrefab;
    public UIScrollView? scroll;
    public UILabel? serchPrice;
    public UIButton? confirmClikButton;
    /// <summary>Says what to do while nothing is chosen.</summary>
    public GameObject? pickHint;
    public readonly List<UICarElement> tableChilds = new();
    public UICarElement? currentSelected;
    public UICarElement? bigCarSelected;
    /// <summary>
    /// Set by OnEnable once the rows exist and cleared by the first Update after it, so the layout
    /// runs once per opening.
    /// </summary>
    bool _layoutNextFrame;

    static UIManager? manager => UIManager.Instance;

    /// <summary>The gold a special car costs: the rarer, the dearer.</summary>
    public static int SearchPrice(CarDataPresetQel car) => GameLogic.GameLogicManager?.CarSerchPrice(car.chance) ?? 100 - car.chance;

    public override void Awake()
    {
        // The template itself stays hidden; OnEnable activates each clone made from it.
        if (carsElementPrefab) carsElementPrefab!.SetActive(false);
    }

    public override void OnEnable()
    {
        HardwareButtonService.AddListener(OnClose);
        manager?.OnShowPopupWindowMain(true);
        manager?.OnShowPopupWindowMap(true);
        // Runs before the old rows go, so currentSelected does not keep pointing at a destroyed
        // row from the last opening.
        Select(null);
        for (int i = tableChilds.Count - 1; i >= 0; i--)
        {
            if (!tableChilds[i]) continue;
            // Hidden before it is destroyed, so the old row is out of the list even if its removal
            // completes later.
            tableChilds[i].gameObject.SetActive(false);
            Destroy(tableChilds[i].gameObject);
        }
        tableChilds.Clear();
        var catalogue = GameLogic.CarListManager?.carList;
        if (carsElementPrefab && carsParent && catalogue is not null)
        {
            foreach (var car in catalogue)
            {
                if (car is null) continue;
                var go = Instantiate(carsElementPrefab!, carsParent!.transform);
                go.SetActive(true);
                var element = go.GetComponent<UICarElement>();
                if (element is null) continue;
                element.SetCarValue(car, this);
                tableChilds.Add(element);
            }
        }
        _layoutNextFrame = true;
    }

    public override void OnDisable()
    {
        HardwareButtonService.RemoveListener(OnClose);
        manager?.OnShowPopupWindowMain(false);
        manager?.OnShowPopupWindowMap(false);
    }

    public override void Update()
    {
        if (!_layoutNextFrame) return;
        _layoutNextFrame = false;
        if (carsParent)
        {
            carsParent!.Reposition();
            carsParent.enabled = true;
        }
        if (!scroll) return;
        scroll!.ResetPosition();
        scroll.UpdateScrollbars();
        scroll.RestrictWithinBounds(true);
        if (scroll.verticalScrollBar) scroll.verticalScrollBar!.value = 0.00001f;
    }

    public void SetCurrentSelected(UICarElement element)
    {
        // An element without a car leaves the present choice as it is.
        if (element?.carDataPreset is null) return;
        Select(element);
    }

    /// <summary>
    /// The one place that changes the choice; null clears it, which unmarks the rows, shows the
    /// hint and disables the confirm button.
    /// </summary>
    void Select(UICarElement? element)
    {
        currentSelected = element;
        foreach (var e in tableChilds)
            if (e && e.selectSprite) e.selectSprite!.SetActive(ReferenceEquals(e, element));
        var car = element?.carDataPreset;
        // Without a tuning manager the price is 100 minus the car's chance, so a chance of 30
        // shows 70.
        if (serchPrice) serchPrice!.text = car is null ? "–" : SearchPrice(car).ToString(CultureInfo.InvariantCulture);
        if (pickHint) pickHint!.SetActive(car is null);
        if (bigCarSelected)
        {
            bigCarSelected!.gameObject.SetActive(car is not null);
            if (car is not null) bigCarSelected.SetCarValue(car, null);
        }
        if (confirmClikButton)
        {
            confirmClikButton!.isEnabled = car is not null;
            var face = confirmClikButton.GetComponent<UIWidget>();
            if (face) face!.alpha = car is null ? 0.1f : 1f;
        }
    }

    /// <summary>Orders the chosen car: a barn that holds it joins the map and its auction opens.</summary>
    public void OnDeliverCarClick()
    {
        var car = currentSelected?.carDataPreset;
        if (car is null) return;
        int cost = SearchPrice(car);
        if (!UIManager.HasGold(cost)) return;
        GameLogic.Instance!.Gold -= cost;
        var barn = new MapBarnLogic(car.carLevel, car.carDataId);
        var save = PersistenceData.Instance.SaveData;
        save.MapBarns.Add(barn);
        // Its generated slot may be another barn's; two buttons on one spot would hide each other.
        MapBarnLogic.FixBarnsIs(barn);
        // Saved after both the payment and the new barn are in place, so one save holds the two
        // together.
        PersistenceData.Instance.Save(false);
        var map = manager?.mapUI;
        if (map) map!.AddBarnToMap(barn);
        // Closed before the auction opens: OnDisable reports the map popup window as gone, and the
        // auction's OnEnable must report it shown after that, not before.
        OnClose();
        var auction = manager?.mapBuyPopup;
        if (auction) auction!.SetMapBarnLogic(barn);
        else Log.Warning("Special car: no auction popup in the scene");
    }

    public void OnClose() => gameObject.SetActive(false);
}
