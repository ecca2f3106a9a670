using Torvo.Game.Core;

namespace Torvo.Game.Screens;

// Where the player goes once the garage is empty.
public partial class UIManager
{
    /// <summary>
    /// After a sale the bay is empty: the parking screen when cars wait there, else the map where the next one is
    /// found. False (the garage stays, with its hint) when the scene has neither screen. Call it behind the fade.
    /// </summary>
    public bool ShowWhereTheNextCarIs()
    {
        var gl = GameLogic.Instance;
        if (gl && gl!.currentCar) return false;
        if (ParkingUI && gl && gl!.parkingRepairOrderList.Count > 0)
        {
            ShowParking();
            return true;
        }
        if (MapUI)
        {
            ShowMap();
            return true;
        }
        return false;
    }
}
