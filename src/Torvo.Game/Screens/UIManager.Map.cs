using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

// The typed components of the map, the auction and the special-car popup, and the feedback purchases share.
public partial class UIManager
{
    public MapUI? mapUI;
    public UIMapBuyPopup? mapBuyPopup;
    public UIFindNewBarnPopup? findNewBarnPopup;
    public UIMapCustomCar? mapCustomCar;

    /// <summary>
    /// A purchase refused for too little gold says so: the toast names how much is missing. Returns true when the
    /// player has at least <paramref name="cost"/> gold.
    /// </summary>
    public static bool HasGold(int cost)
    {
        var gl = GameLogic.Instance;
        if (gl is null) return false;
        if (gl.Gold >= cost) return true;
        var manager = Instance;
        if (manager && manager!.infoRequiredUI) manager.infoRequiredUI!.OnShowInfoString(Localization.Format("not_enough_gold", cost - gl.Gold));
        else Log.Warning($"not enough gold: {cost - gl.Gold} more needed");
        return false;
    }

    /// <summary>Opens the parking-place offer that runs <paramref name="retry"/> once a place was bought; false without one.</summary>
    public bool OpenParkingSlotBuy(Action retry)
    {
        var popup = parkingSlotBuy;
        if (!popup)
        {
            Log.Warning("UIManager: the scene has no parking place offer");
            return false;
        }
        popup!.ShowBuyParkingSlot(retry);
        return true;
    }
}
