using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Screens;

/// <summary>
/// One tile of the parking screen: a parked car (picture, name, purchase cost, repair percentage), an empty
/// place, or the tile that buys one more place.
/// </summary>
public sealed class UICarParkingElementPrefab : MonoBehaviour
{
    public UILabel? elementName;
    public UILabel? elementState;
    public UILabel? elementPrice;
    public UISprite? elementSprite;
    public UIProgressBar? elementStateProgress;
    /// <summary>Shown on the tile of the car that is in the garage.</summary>
    public GameObject? elementGarageOn;
    public GameObject? buySprite;
    public GameObject? emptyCarSprite;
    /// <summary>Stands in for the picture of a car whose catalogue has none.</summary>
    public GameObject? carPlaceholder;
    /// <summary>Shown on a car parked beyond the lot's places.</summary>
    public GameObject? overCapacityMark;
    /// <summary>The money icon beside a car's cost and the gold icon beside a place's price.</summary>
    public GameObject? moneyIcon;
    public GameObject? goldIcon;
    /// <summary>The outline that lights up while the pointer is over a tappable tile.</summary>
    public GameObject? hoverOutline;
    public UIButton? button;
    /// <summary>The largest picture the tile shows; pictures keep their aspect inside it.</summary>
    public System.Numerics.Vector2 pictureBox = new(360f, 180f);

    public RepairOrderQel? repairOrder;
    public UIRepairOrder? repairOrderUI;
    /// <summary>The purchase tile.</summary>
    public bool isExpand;
    public bool isOverCapacity;

    Sprite? _photo;
    bool _clickBound;

    public override void Awake()
    {
        var window = UIManager.Instance?.RepairOrderUI;
        repairOrderUI = window ? window!.GetComponent<UIRepairOrder>() : null;
        BindClick();
    }

    void BindClick()
    {
        if (_clickBound || !button) return;
        EventDelegate.Add(button!.onClick, OnClickCarParkingElement);
        _clickBound = true;
    }

    /// <summary>Fills the tile: the purchase tile with <paramref name="expand"/>, a car with an order, else an empty place.</summary>
    public void SetUICarParkingElement(RepairOrderQel? order, bool expand, bool overCapacity = false)
    {
        BindClick();
        repairOrder = expand ? null : order;
        isExpand = expand;
        isOverCapacity = !expand && order is not null && overCapacity;
        ReleasePhoto();
        var controller = GameLogic.Instance;

        if (expand)
        {
            int price = (GameLogic.GameLogicManager?.GarageExpandBase ?? 10) * (controller?.ParkingSize ?? 0);
            Fill(Localization.Get("parking_expand"), Localization.Get("ui_cost"), Plain(price), 0f, picture: buySprite);
            ShowCurrency(gold: true);
            SetTappable(true);
        }
        else if (order is not null)
        {
            var preset = order.carDataPreset;
            if (preset is null) Log.Warning($"Parking: car {order.carId} has no catalogue entry");
            int status = order.GetReparirStatus();
            Fill(preset?.name ?? "?", status.ToString(CultureInfo.InvariantCulture) + " %", Plain(order.carCost), status, picture: null);
            ShowCarPicture(order, preset);
            ShowCurrency(gold: false);
            SetTappable(true);
        }
        else
        {
            Fill(Localization.Get("empty_garage_title"), "", "", 0f, picture: emptyCarSprite);
            ShowCurrency(gold: null);
            SetTappable(false);
        }
        bool inGarage = order is not null && !expand && controller?.currentRepairOrder is { } current && ReferenceEquals(current, order);
        if (elementGarageOn) elementGarageOn!.SetActive(inGarage);
        if (overCapacityMark) overCapacityMark!.SetActive(isOverCapacity);
        if (elementStateProgress) elementStateProgress!.gameObject.SetActive(order is not null && !expand);
    }

    static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    void Fill(string name, string state, string price, float percent, GameObject? picture)
    {
        if (elementName) elementName!.text = name;
        if (elementState) elementState!.text = state;
        if (elementPrice) elementPrice!.text = price;
        UIUnitStorageElement.ShowCondition(elementStateProgress, percent);
        if (buySprite) buySprite!.SetActive(picture == buySprite);
        if (emptyCarSprite) emptyCarSprite!.SetActive(picture == emptyCarSprite);
        if (carPlaceholder) carPlaceholder!.SetActive(false);
        if (elementSprite) elementSprite!.gameObject.SetActive(false);
    }

    // The player's own photo of the car when there is one, else the catalogue picture.
    void ShowCarPicture(RepairOrderQel order, CarDataPresetQel? preset)
    {
        Sprite? picture = null;
        string file = order.carSpriteFileName;
        if (FileLoaderEditorHelper.IsSpriteFileExists(file, true))
        {
            _photo = FileLoaderEditorHelper.LoadSpriteFromFile(file, true);
            if (_photo is null) Log.Warning($"Parking: the photo '{file}' could not be read; the catalogue picture is shown");
            picture = _photo;
        }
        if (picture is null && preset?.carSprite is { } sprite && sprite) picture = sprite;
        bool has = picture is not null;
        if (elementSprite)
        {
            elementSprite!.sprite = picture;
            elementSprite.gameObject.SetActive(has);
            if (has) Fit(elementSprite, picture!);
        }
        if (carPlaceholder) carPlaceholder!.SetActive(!has);
    }

    void Fit(UISprite widget, Sprite picture)
    {
        float w = Math.Max(1f, picture.rect.width), h = Math.Max(1f, picture.rect.height);
        float scale = Math.Min(pictureBox.X / w, pictureBox.Y / h);
        widget.SetDimensions((int)(w * scale), (int)(h * scale));
    }

    void ShowCurrency(bool? gold)
    {
        if (moneyIcon) moneyIcon!.SetActive(gold == false);
        if (goldIcon) goldIcon!.SetActive(gold == true);
    }

    void SetTappable(bool tappable)
    {
        if (button) button!.isEnabled = tappable;
        if (hoverOutline && !tappable) hoverOutline!.SetActive(false);
    }

    public override void Update()
    {
        if (!hoverOutline || !button) return;
        bool lit = button!.isEnabled && button.state is UIButton.State.Hover or UIButton.State.Pressed;
        if (hoverOutline!.activeSelf != lit) hoverOutline.SetActive(lit);
    }

    /// <summary>The tile's tap: the purchase popup from the purchase tile, the car's repair order from a car.</summary>
    public void OnClickCarParkingElement()
    {
        var parking = GetComponentInParent<UICarParking>() ?? ParkingScreen();
        if (isExpand)
        {
            if (parking) parking!.ShowParkingSlotBuy();
            else Log.Warning("Parking tile: no parking screen to buy a place from");
            return;
        }
        var order = repairOrder;
        if (order is null) return;
        var manager = UIManager.Instance;
        if (manager) manager!.RunBehindLoadingScreen(() => OpenRepairOrder(order, parking));
        else OpenRepairOrder(order, parking);
    }

    static UICarParking? ParkingScreen()
    {
        var window = UIManager.Instance?.ParkingUI;
        return window ? window!.GetComponent<UICarParking>() : null;
    }

    void OpenRepairOrder(RepairOrderQel order, UICarParking? parking)
    {
        var window = repairOrderUI;
        if (!window)
        {
            var go = UIManager.Instance?.RepairOrderUI;
            window = go ? go!.GetComponent<UIRepairOrder>() : null;
        }
        if (!window)
        {
            Log.Warning($"Parking: no repair order window to show car {order.carId}");
            return;
        }
        if (parking) parking!.gameObject.SetActive(false);
        window!.SetRepairOrder(order, true);
        window.gameObject.SetActive(true);
    }

    void ReleasePhoto()
    {
        if (_photo is null) return;
        if (elementSprite && ReferenceEquals(elementSprite!.sprite, _photo)) elementSprite.sprite = null;
        if (_photo.texture is { } texture && texture) Destroy(texture);
        Destroy(_photo);
        _photo = null;
    }

    public override void OnDestroy() => ReleasePhoto();
}
