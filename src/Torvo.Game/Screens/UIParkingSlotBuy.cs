using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// Buys one more parking place for gold; the price grows with the lot. Whoever opened it hands in what to run
/// once the place is bought: the parking screen rebuilds itself, the auction retries the barn it could not pay.
/// </summary>
public sealed class UIParkingSlotBuy : MonoBehaviour
{
    public UILabel? costLabel;
    public Action? SlotBuyAction;
    /// <summary>The places the lot has and will have after the purchase.</summary>
    public UILabel? placesNowLabel;
    public UILabel? placesAfterLabel;
    public UIButton? buyButton;

    static GameLogic? gl => GameLogic.Instance;

    /// <summary>The price of the next place: the base price times the places the lot has now.</summary>
    public static int SlotCost()
    {
        var controller = gl;
        return (GameLogic.GameLogicManager?.GarageExpandBase ?? 10) * (controller?.ParkingSize ?? 0);
    }

    public override void OnEnable() => HardwareButtonService.AddListener(OnClose);

    public override void OnDisable() => HardwareButtonService.RemoveListener(OnClose);

    /// <summary>Opens the popup; <paramref name="action"/> runs after a place was bought.</summary>
    public void ShowBuyParkingSlot(Action action)
    {
        gameObject.SetActive(true);
        Refresh();
        SlotBuyAction = action;
    }

    void Refresh()
    {
        int size = gl?.ParkingSize ?? 0;
        if (costLabel) costLabel!.text = SlotCost().ToString(CultureInfo.InvariantCulture);
        if (placesNowLabel) placesNowLabel!.text = size.ToString(CultureInfo.InvariantCulture);
        if (placesAfterLabel) placesAfterLabel!.text = (size + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The buy button: gold for one more place, then the remembered action; too little gold says so and keeps the popup open.</summary>
    public void OnBuyParkingSlot()
    {
        var controller = gl;
        if (controller is null)
        {
            Log.Warning("Parking place: no game controller; nothing bought");
            return;
        }
        int cost = SlotCost();
        if (!UIManager.HasGold(cost)) return;
        controller.Gold -= cost;
        controller.ParkingSize += 1;
        Log.Info($"Parking place bought for {cost} gold; the lot has {controller.ParkingSize} places");
        var action = SlotBuyAction;
        action?.Invoke();
        // The action may have opened the popup again for another purchase; only close what is still ours.
        if (ReferenceEquals(SlotBuyAction, action)) OnClose();
    }

    /// <summary>Close button and back key.</summary>
    public void OnClose()
    {
        SlotBuyAction = null;
        gameObject.SetActive(false);
    }
}
