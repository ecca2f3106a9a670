using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Scenes;

namespace Torvo.Game.Screens;

/// <summary>One line of the repair order's part list: the part's name and how far it is repaired.</summary>
public sealed class UIUnitRepairOrderElement : MonoBehaviour
{
    public UILabel? elementName;
    public UILabel? elementIsFixed;
    /// <summary>Optional condition bar beside the text.</summary>
    public UiKit.ConditionBar? elementBar;

    public void SetRepairOrderElementUI(UnitDataQel part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var preset = part.unitDataPreset;
        if (elementName) elementName!.text = preset is not null ? Localization.Get(preset.unitName) : "?";
        if (elementIsFixed)
        {
            bool done = part.unitStatus >= 100;
            elementIsFixed!.text = done ? Localization.Get("car_status_done") : part.unitStatus.ToString(CultureInfo.InvariantCulture) + "%";
            elementIsFixed.color = done ? UiKit.Done : UiKit.Text;
            elementIsFixed.gameObject.SetActive(true);
        }
        if (elementBar) elementBar!.percent = part.unitStatus;
    }
}
