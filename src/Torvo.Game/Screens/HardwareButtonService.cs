using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// The back key (Escape, which is also the device's back button). Windows that the back key closes add their close
/// handler when shown and remove it when hidden; a press runs only the newest one. With no handler in the list the
/// press goes to <see cref="OnBackWhileEmptyListeners"/> (the quit confirmation). One service for the whole run.
/// </summary>
[DefaultExecutionOrder(-900)]
public sealed class HardwareButtonService : MonoBehaviour
{
    static HardwareButtonService? _instance;

    /// <summary>Close handlers of the open windows, newest last; a handler (target and method) is never in it twice.</summary>
    public static readonly List<Action> OnBackButtonClickedListeners = new();

    /// <summary>Runs when the back key is pressed while no window handler is listed.</summary>
    public static event Action? OnBackWhileEmptyListeners;

    /// <summary>The live service, or null.</summary>
    public static HardwareButtonService? Instance => _instance ? _instance : null;

    /// <summary>The live service, created (and kept across scenes) when there is none.</summary>
    public static HardwareButtonService Ensure()
    {
        if (Instance is { } s) return s;
        var go = new GameObject("HardwareButtonService");
        DontDestroyOnLoad(go);
        return go.AddComponent<HardwareButtonService>();
    }

    public override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(this);
            return;
        }
        _instance = this;
        gameObject.name = "HardwareButtonService";
        // Nothing can have been listed before the service existed; drop what a previous run left.
        OnBackButtonClickedListeners.Clear();
    }

    public override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        OnBackButtonClickedListeners.Clear();
        OnBackWhileEmptyListeners = null;
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && CanUseBackButton()) OnBackPressed();
    }

    /// <summary>What one press of the back key does: the newest handler, or the empty-list handlers.</summary>
    public static void OnBackPressed()
    {
        if (Instance is null) return;
        var list = OnBackButtonClickedListeners;
        // A window destroyed while shown never removed its handler; it must not swallow the key.
        list.RemoveAll(h => h.Target is EngineObject o && !o);
        if (list.Count > 0) Run(list[^1], "a back-key handler");
        else if (OnBackWhileEmptyListeners is { } empty) Run(empty, "the back-key handler of the empty list");
    }

    static void Run(Action handler, string what)
    {
        try { handler(); }
        catch (Exception e) { Log.Error($"HardwareButtonService: {what} failed: {e}"); }
    }

    public static void AddListener(Action handler)
    {
        if (Instance is null || handler is null) return;
        if (!OnBackButtonClickedListeners.Contains(handler)) OnBackButtonClickedListeners.Add(handler);
    }

    /// <summary>Removes the handler; with none given, empties the list.</summary>
    public static void RemoveListener(Action? handler = null)
    {
        if (Instance is null) return;
        if (handler is null) OnBackButtonClickedListeners.Clear();
        else OnBackButtonClickedListeners.RemoveAll(h => h.Equals(handler));
    }

    /// <summary>The back key works once the tutorial is completed.</summary>
    public static bool CanUseBackButton() => PersistenceData.Instance.SaveData.isTutorialCompleted;
}
