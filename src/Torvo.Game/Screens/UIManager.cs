using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// The window manager. This half holds what the game controller and the trophy service ask of it; the windows
/// themselves are added by the screens.
/// </summary>
public partial class UIManager : MonoBehaviour
{
    /// <summary>The garage backdrop and the blueprint backdrop shown while the engine alone is on show (scene settings).</summary>
    public GameObject? Workshop;
    public GameObject? EngineBlueprint;

    static UIManager? _instance;

    /// <summary>The window manager of the running scene, or null when the scene has none.</summary>
    public static UIManager? Instance
    {
        get
        {
            if (!_instance) _instance = FindObjectOfType<UIManager>(includeInactive: true);
            return _instance;
        }
    }

    /// <summary>Whether the button that opens the current car's repair order can be pressed.</summary>
    public bool isTaskButtonEnabled { get; private set; }

    /// <summary>Raised when the task button is enabled or shown disabled; the button widget follows it.</summary>
    public event Action<bool>? taskButtonChanged;

    /// <summary>Raised when a trophy step is reached (type, step 1 to 3); the trophy popup shows it.</summary>
    public event Action<TrophyType, int>? trophyPopupRequested;

    public void SetTaskButtonEnabled(bool enabled)
    {
        isTaskButtonEnabled = enabled;
        taskButtonChanged?.Invoke(enabled);
    }

    /// <summary>The garage backdrop with true, the engine blueprint with false.</summary>
    public void ShowGarage(bool value)
    {
        if (Workshop) Workshop!.SetActive(value);
        if (EngineBlueprint) EngineBlueprint!.SetActive(!value);
    }

    public void ShowTrophyPopup(TrophyType trophyType, int step)
    {
        Log.Debug($"Trophy {trophyType} step {step}");
        trophyPopupRequested?.Invoke(trophyType, step);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
