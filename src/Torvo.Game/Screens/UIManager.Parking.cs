namespace Torvo.Game.Screens;

// The parking screen and its place purchase popup, by their components.
public partial class UIManager
{
    public UICarParking? carParking => ParkingUI ? ParkingUI!.GetComponent<UICarParking>() : null;

    /// <summary>The place purchase popup; the auction opens it when the lot is full.</summary>
    public UIParkingSlotBuy? parkingSlotBuy => ParkingSlotBuyUI ? ParkingSlotBuyUI!.GetComponent<UIParkingSlotBuy>() : null;
}
