using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Services;

namespace Torvo.Game.Screens;

/// <summary>
/// The parking lot: one tile per place (a parked car or an empty place), the cars parked beyond the places, and
/// the tile that buys one more place. Tapping a car opens its repair order, which returns here when closed.
/// </summary>
public sealed class UICarParking : MonoBehaviour
{
    public GameObject? parkingElementPrefab;
    public UITable? parkingElementParent;
    public List<UICarParkingElementPrefab> tableChilds = new();
    public UIScrollView? scroll;
    /// <summary>Parked cars and places, "n/size".</summary>
    public UILabel? ParkingSize;
    /// <summary>The watch-a-video button; shown only while a video is ready and the tutorial is done.</summary>
    public GameObject? rewardButton;
    /// <summary>Shown while the list is longer than the window.</summary>
    public GameObject? scrollBarObject;

    /// <summary>The count's colour while more cars are parked than the lot has places.</summary>
    public Color overCapacityColor = new(0.898f, 0.282f, 0.302f, 1f);

    static GameLogic? gl => GameLogic.Instance;

    Color? _countColor;

    // Where the next showing puts the list: its top, or its end after a place was bought (the new place is there).
    float _showScroll = 0.0001f;

    public override void Awake()
    {
        if (parkingElementPrefab) parkingElementPrefab!.SetActive(false);
    }

    public override void OnEnable()
    {
        UIManager.Instance?.OnShowPopupWindowMain(true);
        ShowCarParkingelements(_showScroll);
        _showScroll = 0.0001f;
        HardwareButtonService.AddListener(OnBackClick);
        UpdateRewardButton();
    }

    public override void OnDisable()
    {
        UIManager.Instance?.OnShowPopupWindowMain(false);
        HardwareButtonService.RemoveListener(OnBackClick);
    }

    public override void Update() => UpdateRewardButton();

    void UpdateRewardButton()
    {
        if (!rewardButton) return;
        bool show = PersistenceData.Instance.SaveData.isTutorialCompleted && gameObject.activeInHierarchy && AdsManager.Instance.IsRewardReady();
        if (rewardButton!.activeSelf != show) rewardButton.SetActive(show);
    }

    /// <summary>Rebuilds the tiles and puts the list at <paramref name="scrollValue"/> (0 the top, 1 the end).</summary>
    public void ShowCarParkingelements(float scrollValue)
    {
        for (int i = tableChilds.Count - 1; i >= 0; i--)
        {
            var old = tableChilds[i];
            if (!old) continue;
            // Hidden at once so the layout below skips it; the object itself goes at the end of the frame.
            old.gameObject.SetActive(false);
            Destroy(old.gameObject);
        }
        tableChilds.Clear();

        var controller = gl;
        var parked = controller?.parkingRepairOrderList ?? new List<RepairOrderQel>();
        int size = Math.Max(0, controller?.ParkingSize ?? 0);
        for (int i = 0; i < size; i++) AddTile(i < parked.Count ? parked[i] : null, expand: false, overCapacity: false);
        // Cars beyond the places (a save from a larger lot, a car handed over while the lot was full) stay reachable.
        for (int i = size; i < parked.Count; i++) AddTile(parked[i], expand: false, overCapacity: true);
        AddTile(null, expand: true, overCapacity: false);

        if (ParkingSize)
        {
            ParkingSize!.text = parked.Count.ToString(CultureInfo.InvariantCulture) + "/" + size.ToString(CultureInfo.InvariantCulture);
            _countColor ??= ParkingSize.color;
            ParkingSize.color = parked.Count > size ? overCapacityColor : _countColor.Value;
        }

        if (parkingElementParent)
        {
            parkingElementParent!.enabled = true;
            parkingElementParent.Reposition();
        }
        if (scroll)
        {
            scroll!.ResetPosition();
            scroll.UpdateScrollbars();
            scroll.SetDragAmount(0f, scrollValue, true);
            if (scrollBarObject) scrollBarObject!.SetActive(!scroll.fits);
        }
    }

    void AddTile(RepairOrderQel? order, bool expand, bool overCapacity)
    {
        if (!parkingElementPrefab || !parkingElementParent)
        {
            Log.Error("Parking: no tile template or table to show the places in");
            return;
        }
        var go = Instantiate(parkingElementPrefab!, parkingElementParent!.transform);
        go.SetActive(true);
        var tile = go.GetComponent<UICarParkingElementPrefab>();
        if (tile is null)
        {
            Log.Error("Parking: the tile template has no tile component");
            Destroy(go);
            return;
        }
        tile.SetUICarParkingElement(order, expand, overCapacity);
        tableChilds.Add(tile);
    }

    /// <summary>Rebuilds the tiles with the list at its far end, where the purchase tile is.</summary>
    public void RefreshCarParkingUI() => ShowCarParkingelements(0.99f);

    /// <summary>The purchase tile: the place purchase popup, which rebuilds this screen once a place is bought.</summary>
    public void ShowParkingSlotBuy()
    {
        var popup = UIManager.Instance?.parkingSlotBuy;
        if (popup) popup!.ShowBuyParkingSlot(ExpandParkingAction);
        else Log.Warning("Parking: no place purchase popup in the scene");
    }

    /// <summary>After a place was bought: behind the cover, the screen is hidden and shown again with the new place.</summary>
    public void ExpandParkingAction() => RunBehindFade(ReShow);

    void ReShow()
    {
        gameObject.SetActive(false);
        _showScroll = 0.99f;
        gameObject.SetActive(true);
    }

    /// <summary>Close button and back key: back to the garage behind the cover.</summary>
    public void OnBackClick() => RunBehindFade(Hide);

    void Hide() => gameObject.SetActive(false);

    static void RunBehindFade(Action step)
    {
        var ui = UIManager.Instance;
        if (ui) ui!.RunBehindLoadingScreen(step);
        else step();
    }
}
