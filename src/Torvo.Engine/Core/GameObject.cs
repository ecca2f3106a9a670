/*
 * Holds one node of the scene tree: its components, its own active flag, and the searches over the
 * tree. A new object registers in World.Roots, and the Transform it creates carries the parent and
 * child links that the searches follow. Changes to components or to the active flag are made here
 * first, and World is told afterwards. Component lookups skip destroyed entries, and the child,
 * name and tag searches prune a subtree at its top when that object is switched off, unless
 * inactive objects are asked for. Searches from World.Roots walk a copy of the list.
 */
namespace Torvo.Engine;

/// <summary>A scene object: a transform, a list of components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order of adding, with the transform first; GetComponent returns the earliest
    /// match, so reordering changes which of two equal components is found.
    /// </summary>
    internal readonly List<Component> components = new();
    bool _activeSelf = true;
    /// <summary>
    /// EngineObject.DontDestroyOnLoad sets this on the root of the tree, not on the object passed
    /// to it.
    /// </summary>
    internal bool keepOnLoad;
    internal bool awakeDone;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    /// <summary>The prefab this tree was built from, so it can be instantiated again.</summary>
    public Prefab? sourcePrefab { get; internal set; }
    public string sceneName { get; internal set; }

    public GameObject() : this("GameObject", null) { }
    public GameObject(string name) : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        // The transform is bound and listed directly, not through AddComponent, so
        // World.ComponentAdded is not called for it. The object enters World.Roots before
        // SetParent runs, even when a parent is given.
        this.name = name;
        sceneName = SceneManager.activeSceneName;
        transform = new Transform();
        transform.Bind(this);
        components.Add(transform);
        World.Roots.Add(this);
        if (parent is not null) transform.SetParent(parent, false);
    }

    public bool activeSelf => _activeSelf;

    // Asked for every component of every object a screen switch walks and for every updater every frame; the answer
    // is kept until the next change of any active flag, parent or destruction.
    int _activeAt;
    bool _activeKept;

    public bool activeInHierarchy
    {
        get
        {
            int version = World.hierarchyVersion;
            // A stale answer is rebuilt from the parent's, which refreshes stale ancestors on the
            // way; siblings asked later in the same version reuse the parent's kept value. Code
            // that changes a flag, parent or destruction must change World.hierarchyVersion, or
            // old answers stay in use.
            if (_activeAt == version) return _activeKept;
            bool active = !destroyed && _activeSelf && (transform.parent is not { } p || p.gameObject.activeInHierarchy);
            _activeKept = active;
            _activeAt = version;
            return active;
        }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Setting the value it already has does nothing, so World hears only real changes.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        transform.NoteStructureChanged();
        bool parentActive = transform.parent is null || transform.parent.gameObject.activeInHierarchy;
        _activeSelf = value;
        // Raised after the flag is written, so that World.Activated and World.Deactivated, called
        // below, read fresh values from activeInHierarchy.
        World.hierarchyVersion++;
        // Under an inactive parent this object is inactive in the hierarchy both before and after,
        // so only the flag is stored and World is not notified.
        if (!parentActive) return;
        if (value) World.Activated(this);
        else World.Deactivated(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // An abstract component type passes this test but then fails in Activator.CreateInstance,
        // which also needs a public parameterless constructor.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// World is told last, so whatever it runs in response finds the component bound to this object
    /// and present in the list.
    /// </summary>
    Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        c.Bind(this);
        components.Add(c);
        transform.NoteStructureChanged();
        World.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// T is limited to a class rather than to Component, so an interface can be searched for as
    /// well.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>
    /// Returns a new array, so the caller may add components while looping over the result.
    /// </summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first, pre-order: this object first, then each child subtree in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ancestors are checked once here; the recursion below then needs only each object's own
        // flag. Without this test, a switched-on object under a switched-off parent would be
        // searched.
        if (!includeInactive && !activeInHierarchy) return null;
        return FindInChildren<T>(includeInactive);
    }

    T? FindInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Depth-first, pre-order, skipping inactive subtrees unless <paramref name="includeInactive"/>.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectComponentsInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        Collect(list, includeInactive);
    }

    void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        // Relies on the caller having checked the ancestors, as CollectComponentsInChildren does.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.Collect(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs. Inactive levels are skipped, not treated as the end: with
    /// A active, B under it switched off and C under B, a search from C passes over C and B and
    /// still looks at A.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            list.AddRange(t.gameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>The first active object with this name, searched from the roots; "a/b" walks a path.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // Splits at the first slash only: "a/b/c" gives "a", which must name an active root,
            // and "b/c", which that root's transform resolves. If the path fails under one root,
            // the next root with the same name is tried.
            var parts = name.Split('/', 2);
            foreach (var root in World.Roots.ToArray())
                if (root.name == parts[0] && root.activeInHierarchy)
                {
                    var t = root.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var root in World.Roots.ToArray())
        {
            var found = FindByName(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    static GameObject? FindByName(GameObject go, string name)
    {
        // The walk starts at a root and stops at any switched-off object, so testing the own flag
        // at each step is enough to know that a match is active in the hierarchy.
        if (!go._activeSelf || go.destroyed) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindByName(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Gathers every active match before taking the first in pre-order, so it costs as much as the
    /// full search; null when there is none.
    /// </summary>
    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in World.Roots.ToArray()) CollectTagged(root, tag, list);
        return list.ToArray();
    }

    static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        if (!go._activeSelf || go.destroyed) return;
        if (go.tag == tag) list.Add(go);
        foreach (var c in go.transform.children) CollectTagged(c.gameObject, tag, list);
    }

}
