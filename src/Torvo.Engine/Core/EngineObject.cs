using System.Numerics;

namespace Torvo.Engine;

/// <summary>
/// Base of scene objects, components and assets. A destroyed object compares equal to null and converts to false,
/// so code can keep a reference and test it, as component engines allow.
/// </summary>
public abstract class EngineObject
{
    static int _nextId;

    protected EngineObject() { instanceId = Interlocked.Increment(ref _nextId); }

    public virtual string name { get; set; } = "";
    public int instanceId { get; }
    internal bool destroyed;
    internal bool destroyPending;

    public int GetInstanceID() => instanceId;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => instanceId;
    public override string ToString() => name;

    /// <summary>Destroys at the end of the current frame (a game object with its children and components).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.QueueDestroy(obj, 0f);
    }

    /// <summary>Destroys at the end of the first frame at least <paramref name="seconds"/> of game time from now.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (obj is null || obj.destroyed) return;
        World.QueueDestroy(obj, seconds);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.DestroyNow(obj);
    }

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Create(parent);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = prefab.Create(parent);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>Copies an object made from a prefab by running its builder again.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        if (original.sourcePrefab is null)
            throw new InvalidOperationException($"'{original.name}' was not made from a prefab and cannot be copied");
        return original.sourcePrefab.Create(parent);
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Instantiate(original.gameObject, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"copy of '{original.name}' lacks {typeof(T).Name}");
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in World.Roots.ToArray())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in World.Roots.ToArray())
            root.CollectComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Keeps a root object alive across <see cref="SceneManager.LoadScene"/>.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.keepOnLoad = true;
    }
}
