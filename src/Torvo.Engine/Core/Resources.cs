namespace Torvo.Engine;

/// <summary>A named builder of an object tree; instantiating it runs the builder, so every copy is fresh.</summary>
public sealed class Prefab : EngineObject
{
    readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    /// <summary>Builds the tree under <paramref name="parent"/>; components wake only once the whole tree exists.</summary>
    internal GameObject Create(Transform? parent)
    {
        World.BeginDefer();
        try
        {
            var go = _build(parent);
            if (go.transform.parent != parent) go.transform.SetParent(parent, false);
            go.sourcePrefab = this;
            return go;
        }
        finally { World.EndDefer(); }
    }
}

/// <summary>Assets by path ("Cars/…", "Materials/…"), served by providers the game's content registers.</summary>
public static class Resources
{
    static readonly Dictionary<string, Func<object?>> Exact = new();
    static readonly List<(string prefix, Func<string, object?> provider)> Prefixes = new();
    static readonly Dictionary<string, object?> Cache = new();

    /// <summary>Raised by <see cref="UnloadUnusedAssets"/> so a backend can drop GPU copies nobody uses.</summary>
    public static event Action? unloadingUnused;

    public static void Register(string path, Func<object?> provider)
    {
        Exact[path] = provider;
        Cache.Remove(path);
    }

    /// <summary>A provider for every path under a prefix ("Cars/"); it gets the rest of the path.</summary>
    public static void RegisterPrefix(string prefix, Func<string, object?> provider)
    {
        Prefixes.RemoveAll(p => p.prefix == prefix);
        Prefixes.Add((prefix, provider));
    }

    public static bool IsRegistered(string path) => Exact.ContainsKey(path) || Prefixes.Any(p => path.StartsWith(p.prefix, StringComparison.Ordinal));

    /// <summary>The asset at <paramref name="path"/> (made once, then shared), or null with a log line.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (!Cache.TryGetValue(path, out var obj))
        {
            obj = Make(path);
            if (obj is not null) Cache[path] = obj;
        }
        if (obj is T t && (obj is not EngineObject eo || eo)) return t;
        if (obj is null) Log.Warning($"Resources: nothing at '{path}'");
        else Log.Warning($"Resources: '{path}' is a {obj.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    static object? Make(string path)
    {
        try
        {
            if (Exact.TryGetValue(path, out var f)) return f();
            foreach (var (prefix, provider) in Prefixes)
                if (path.StartsWith(prefix, StringComparison.Ordinal))
                    return provider(path[prefix.Length..]);
        }
        catch (Exception e) { Log.Error($"Resources: building '{path}' failed: {e}"); }
        return null;
    }

    public static void UnloadUnusedAssets() => unloadingUnused?.Invoke();

    internal static void ClearCache() => Cache.Clear();

    /// <summary>Forgets providers too (tests that register their own).</summary>
    public static void ClearRegistrations()
    {
        Exact.Clear();
        Prefixes.Clear();
        Cache.Clear();
    }
}
