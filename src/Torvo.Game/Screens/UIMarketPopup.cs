using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Economy;

namespace Torvo.Game.Screens;

/// <summary>Asks before one part is sold from the warehouse or bought from the market.</summary>
public sealed class UIMarketPopup : MonoBehaviour
{
    public UIUnitStorageElement? unitStorageElement;
    public UILabel? buySellLabel;
    public UILabel? topLabel;
    /// <summary>An illustration beside the card; shown again whenever the popup is hidden.</summary>
    public GameObject? person;

    public UnitDataQel? unitData;
    public Action? confirmAction;

    public override void OnEnable() => HardwareButtonService.AddListener(OnClose);

    public override void OnDisable()
    {
        HardwareButtonService.RemoveListener(OnClose);
        if (person) person!.SetActive(true);
    }

    /// <summary>Shows the popup for <paramref name="part"/>; Yes runs <paramref name="confirm"/>.</summary>
    public void SetMarketPopup(UnitDataQel part, Action confirm, UnitStorageType popupType)
    {
        ArgumentNullException.ThrowIfNull(part);
        unitData = part;
        confirmAction = confirm;
        if (unitStorageElement) unitStorageElement!.SetUIElement(part, null);
        gameObject.SetActive(true);
        bool selling = popupType == UnitStorageType.WarehouseUnit;
        if (buySellLabel) buySellLabel!.text = Localization.Get(selling ? "ui_sell" : "ui_buy");
        if (topLabel) topLabel!.text = Localization.Get(selling ? "ui_sellpart" : "ui_buypart");
    }

    /// <summary>Confirms and closes; the popup is gone before the action runs, so a second tap cannot repeat it.</summary>
    public void OnClickYes()
    {
        var action = confirmAction;
        OnClose();
        action?.Invoke();
    }

    public void OnClose()
    {
        confirmAction = null;
        unitData = null;
        gameObject.SetActive(false);
    }
}
