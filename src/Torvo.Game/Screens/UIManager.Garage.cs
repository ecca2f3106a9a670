using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Presentation;
using Torvo.Game.Workshop;

namespace Torvo.Game.Screens;

// What the garage asks of the window manager: the hold ring, the information toasts, the backdrop query, the main
// buttons around the body-repair mode, and the hand-offs to the loading cover and to the warehouse screen.
public partial class UIManager
{
    /// <summary>The hold-progress ring (fill 0 to 1), scene setting.</summary>
    public UISprite? TouchFill;
    /// <summary>The garage's main buttons (map, parking, warehouse, tools and the like), scene setting.</summary>
    public GameObject? MainButtonsUI;
    /// <summary>The fading cover in front of full-screen changes, scene setting.</summary>
    public UILoadingScreen? LoadingScreen;
    /// <summary>The information toast, scene setting.</summary>
    public UIRequiredInfo? infoRequiredUI;

    /// <summary>
    /// Raised when a hold on an empty place asks for the part to put there and the scene has no warehouse screen to
    /// serve it; a stand-in then chooses the part and calls <see cref="UnitQel.Attach"/>.
    /// </summary>
    public event Action<UnitQel>? warehouseForUnitRequested;

    /// <summary>The ring on (empty, with the ratchet sound of a hold starting) or off.</summary>
    public void ShowTouchFillBar(bool show)
    {
        if (show) SoundManager.Play(SoundTypeQel.Assembly);
        if (!TouchFill) return;
        TouchFill!.gameObject.SetActive(show);
        TouchFill.fillAmount = 0f;
    }

    /// <summary>The ring's fill for a hold of <paramref name="seconds"/>: full at the hold time of the garage's mode.</summary>
    public void UpdateTouchFillBar(float seconds)
    {
        if (!TouchFill) return;
        var gl = GameLogic.Instance;
        float holdTime = !gl || gl!.isDisassemblyMode ? DetachHoldTime(gl) : AttachHoldTime(gl);
        TouchFill!.fillAmount = holdTime > 0f ? seconds / holdTime : 1f;
    }

    static float DetachHoldTime(GameLogic? gl) => gl ? gl!.DeatachTime : 0.5f;

    static float AttachHoldTime(GameLogic? gl) => gl ? gl!.AtachTime : 0.4f;

    public void ShowToolsRequiredInfo() => ShowInfoKey("tools_required");

    public void ShowFullStorageInfo() => ShowInfoKey("storage_required");

    /// <summary>How to leave the exploded engine view.</summary>
    public void ShowTestModeInfo()
    {
        if (!infoRequiredUI) return;
        infoRequiredUI!.OnShowInfoString(string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0} {1}",
            Localization.Get("quit_info"), Localization.Get("repair_show_parts")));
    }

    void ShowInfoKey(string key)
    {
        if (infoRequiredUI) infoRequiredUI!.OnShowInfoKey(key);
        else Log.Warning($"UIManager: no information toast for '{key}'");
    }

    /// <summary>Whether the garage backdrop (not the engine blueprint) is on show.</summary>
    public bool IsGarageVisible() => Workshop && Workshop!.activeSelf;

    /// <summary>The main buttons step aside while the body-repair and colour mode is on.</summary>
    public void OnBodyFixAndColors(bool value)
    {
        if (MainButtonsUI) MainButtonsUI!.SetActive(!value);
        if (uiRepair) uiRepair!.SetButtons(value);
    }

    /// <summary>Hands <paramref name="step"/> to the loading cover, which runs it once the screen is covered; at once without a cover.</summary>
    public void RunBehindLoadingScreen(Action step, bool showLabel = true)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (LoadingScreen) LoadingScreen!.SetEnabled(step, showLabel);
        else step();
    }

    /// <summary>Opens the warehouse screen to choose the part for <paramref name="unit"/>.</summary>
    public void ShowWarehouseForUnit(UnitQel unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var screen = PartsWarehouseStorageUI ? PartsWarehouseStorageUI!.GetComponent<UIUnitSorage>() : null;
        if (screen)
        {
            screen!.ShowForUnit(unit);
            return;
        }
        var standIn = warehouseForUnitRequested;
        if (standIn is null)
        {
            Log.Warning($"UIManager: no warehouse screen to choose a part for '{unit.name}'");
            return;
        }
        standIn(unit);
    }
}
