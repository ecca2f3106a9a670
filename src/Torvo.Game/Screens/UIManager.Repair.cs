using Torvo.Engine;

namespace Torvo.Game.Screens;

// The garage repair panel and its two popups.
public partial class UIManager
{
    /// <summary>The component of <see cref="RepairUI"/>; its paint mode keeps the main buttons away.</summary>
    public UIRepair? uiRepair;
    public UIColorBuyPopup? ColorBuyPopupUI;
    public UIFotoPopup? fotoPopupUI;

    /// <summary>The camera rig calls this when a photograph from the garage camera is written.</summary>
    public void OnFotoTaken(int carId)
    {
        if (fotoPopupUI) fotoPopupUI!.SetFotoType(carId);
        else Log.Warning($"UIManager: no photo popup to show car {carId}");
    }
}
