using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// One part card: name, picture, condition with its bar, value and (optionally) the tools level it needs. The
/// entries of the warehouse and market lists, the card of the confirmation popup and the garage's selected-part
/// card are all this.
/// </summary>
public sealed class UIUnitStorageElement : MonoBehaviour
{
    public UILabel? elementName;
    public UILabel? elementState;
    public UILabel? elementPrice;
    /// <summary>Optional: cards that have it show the tools level the part needs.</summary>
    public UILabel? elementToolsRequired;
    public UISprite? elementSprite;
    /// <summary>Shown instead of <see cref="elementSprite"/> when the catalogue has no picture for the part.</summary>
    public GameObject? elementIcon;
    public UIProgressBar? elementStateProgress;
    /// <summary>The card's button; its click passes the card to <see cref="actionCallback"/>.</summary>
    public UIButton? button;

    public UnitDataQel? unitDataQel;
    public Action<UIUnitStorageElement>? actionCallback;

    bool _clickBound;

    /// <summary>The money a part brings when sold: its catalogue price scaled by its condition, truncated.</summary>
    public static int PartValue(UnitDataQel part)
    {
        ArgumentNullException.ThrowIfNull(part);
        int price = part.unitDataPreset?.price ?? 0;
        return (int)(price * part.unitStatus / 100.0);
    }

    /// <summary>Fills the card with <paramref name="part"/>; a tap then passes the card to <paramref name="callback"/> (none: taps do nothing).</summary>
    public void SetUIElement(UnitDataQel part, Action<UIUnitStorageElement>? callback)
    {
        ArgumentNullException.ThrowIfNull(part);
        unitDataQel = part;
        actionCallback = callback;
        var preset = part.unitDataPreset;
        if (preset is null) Log.Error($"Part card: no catalogue entry for part id {part.unitDataId}");

        if (elementName)
            elementName!.text = !string.IsNullOrEmpty(part.LocalizedName) ? part.LocalizedName
                : preset is not null ? Localization.Get(preset.unitName) : "?";
        var picture = preset?.sprite;
        bool hasPicture = picture is not null && picture;
        if (elementSprite)
        {
            elementSprite!.sprite = hasPicture ? picture : null;
            elementSprite.gameObject.SetActive(hasPicture);
        }
        if (elementIcon) elementIcon!.SetActive(!hasPicture);

        if (elementState) elementState!.text = part.unitStatus.ToString(CultureInfo.InvariantCulture) + "%";
        ShowCondition(elementStateProgress, part.unitStatus);
        if (elementPrice) elementPrice!.text = PartValue(part).ToString(CultureInfo.InvariantCulture) + "$";
        if (elementToolsRequired)
            elementToolsRequired!.text = Localization.Get("tools_level") + " "
                + ((preset?.toolsRequired ?? 0) + 1).ToString(CultureInfo.InvariantCulture);

        if (!_clickBound && button)
        {
            EventDelegate.Add(button!.onClick, OnSelfClick);
            _clickBound = true;
        }
    }

    /// <summary>Shows a percentage on a bar; the kit's condition bar also recolours its fill red to green.</summary>
    internal static void ShowCondition(UIProgressBar? bar, float percent)
    {
        if (!bar) return;
        if (bar!.GetComponent<UiKit.ConditionBar>() is { } condition) condition.percent = percent;
        else bar.value = percent / 100f;
    }

    public void OnSelfClick()
    {
        if (actionCallback is { } callback) callback(this);
    }
}
