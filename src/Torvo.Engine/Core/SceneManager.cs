/*
 * Maps scene names to builder actions and switches between them. LoadScene and LoadSceneAsync only
 * record a request; RunPendingLoad later carries it out through LoadSceneNow, which destroys the
 * old roots, runs the builder and raises sceneLoaded, and then completes the async operation.
 */
namespace Torvo.Engine;

public readonly record struct Scene(string name)
{
    /// <summary>
    /// Compares names only, so a value made before a reload of the same scene still reports true.
    /// </summary>
    public bool isLoaded => SceneManager.activeSceneName == name;
}

/// <summary>An operation that completes later; yield it to wait.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    /// <summary>
    /// isDone is set first so that handlers already see the finished state.
    /// </summary>
    internal void Complete() { isDone = true; completed?.Invoke(this); }
}

/// <summary>Scenes are built in code by registered builders; loading one replaces every root not kept across loads.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action> Builders = new();
    /// <summary>
    /// A single slot: a later request replaces an earlier one.
    /// </summary>
    static string? _pending;
    static AsyncOperation? _pendingOp;

    public static string activeSceneName { get; private set; } = "";
    public static event Action<Scene>? sceneLoaded;

    public static void RegisterScene(string name, Action builder) => Builders[name] = builder;
    public static bool HasScene(string name) => Builders.ContainsKey(name);

    public static Scene GetActiveScene() => new(activeSceneName);

    /// <summary>Loads at the end of the current frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered"); return; }
        _pending = name;
    }

    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        if (!Builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered"); op.Complete(); return op; }
        _pending = name;
        _pendingOp = op;
        return op;
    }

    /// <summary>Replaces the scene now (hosts at start-up, tests).</summary>
    public static void LoadSceneNow(string name)
    {
        if (!Builders.TryGetValue(name, out var builder)) { Log.Error($"Scene '{name}' is not registered"); return; }
        // Loops over a copy because destroying roots may change World.Roots.
        foreach (var root in World.Roots.ToArray())
            if (!root.keepOnLoad) World.DestroyNow(root);
        // Set before the builder runs, so code in it already sees the new name.
        activeSceneName = name;
        World.BeginDefer();
        try { builder(); }
        finally { World.EndDefer(); }
        sceneLoaded?.Invoke(new Scene(name));
    }

    internal static void RunPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        var op = _pendingOp;
        // Cleared before loading, so a request made by the builder or a handler survives for the
        // next run.
        _pending = null;
        _pendingOp = null;
        LoadSceneNow(name);
        op?.Complete();
    }

    /// <summary>
    /// Registered builders are kept, but sceneLoaded subscribers are dropped.
    /// </summary>
    internal static void Reset()
    {
        _pending = null;
        _pendingOp = null;
        activeSceneName = "";
        sceneLoaded = null;
    }
}
