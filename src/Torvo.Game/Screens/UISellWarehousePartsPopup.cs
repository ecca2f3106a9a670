using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Screens;

/// <summary>
/// Sells many warehouse parts at once. With <see cref="allPartsToggle"/> on only the damaged ones go; the popup stays
/// open after a sale until it is closed.
/// </summary>
public sealed class UISellWarehousePartsPopup : MonoBehaviour
{
    public UIToggle? allPartsToggle;
    public Action? YesClickAction;

    public override void OnEnable() => HardwareButtonService.AddListener(OnClose);

    public override void OnDisable() => HardwareButtonService.RemoveListener(OnClose);

    /// <summary>Whether only parts below 100 % are sold.</summary>
    public bool onlyDamaged => allPartsToggle && allPartsToggle!.value;

    public void OnClickYes() => YesClickAction?.Invoke();

    public void OnClose()
    {
        YesClickAction = null;
        gameObject.SetActive(false);
    }
}
