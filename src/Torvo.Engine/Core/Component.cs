namespace Torvo.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    internal GameObject? gameObjectOrNull => _gameObject;
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal virtual void Bind(GameObject go) => _gameObject = go;

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed) return;
            transform.NoteChanged();
            World.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;
}

/// <summary>Orders <see cref="MonoBehaviour.Update"/> and <see cref="MonoBehaviour.LateUpdate"/> between classes (lower first; default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DefaultExecutionOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}

/// <summary>
/// A scripted component. The engine calls <see cref="Awake"/> when its object is first active, <see cref="OnEnable"/> /
/// <see cref="OnDisable"/> as it is switched, <see cref="Start"/> before its first <see cref="Update"/>, then
/// Update and LateUpdate once per frame, and <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awoken, started, startQueued, enabledCalled, pendingAwake;
    internal long creationIndex;
    internal readonly List<Coroutine> routines = new();

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnApplicationPause(bool paused) { }

    /// <summary>Runs the routine up to its first yield now; it then resumes as its waits allow, until it ends or this object goes inactive.</summary>
    public Coroutine StartCoroutine(IEnumerator<object?> routine) => StartCoroutine((System.Collections.IEnumerator)routine);

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (destroyed || !gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{name}' is inactive");
            co.done = true;
            return co;
        }
        routines.Add(co);
        Coroutines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.owner != this) return;
        routine.Stop();
    }

    public void StopAllCoroutines()
    {
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this object goes inactive first.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeRoutine(action, seconds));

    static System.Collections.IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
