namespace Torvo.Engine.UI;

/// <summary>
/// One handler in a widget's handler list (a button's clicks, a toggle's changes, a tween's finish).
/// Two delegates are equal when they call the same method on the same target, so a list never holds one twice.
/// A handler whose target is a destroyed engine object is skipped. A one-shot handler is removed after it ran once.
/// </summary>
public sealed class EventDelegate : IEquatable<EventDelegate>
{
    public Action? callback { get; }
    public bool oneShot { get; set; }

    public EventDelegate(Action callback, bool oneShot = false)
    {
        this.callback = callback;
        this.oneShot = oneShot;
    }

    public static implicit operator EventDelegate(Action callback) => new(callback);

    /// <summary>False without a callback or when the callback's target object is destroyed.</summary>
    public bool isValid => callback is not null && (callback.Target is not EngineObject o || o);

    /// <summary>Runs the callback if valid; a failure is reported and does not stop the caller.</summary>
    public bool Execute()
    {
        if (!isValid) return false;
        try { callback!(); }
        catch (Exception e) { EngineLoop.ReportException(e, "a UI event handler"); }
        return true;
    }

    /// <summary>Runs every handler of the list as it stood when the call began, then drops the one-shots that ran.</summary>
    public static void Execute(List<EventDelegate>? list)
    {
        if (list is null || list.Count == 0) return;
        var snapshot = list.ToArray();
        List<EventDelegate>? ran = null;
        foreach (var d in snapshot)
        {
            if (!d.Execute()) continue;
            if (d.oneShot) (ran ??= new()).Add(d);
        }
        if (ran is null) return;
        foreach (var d in ran) list.RemoveAll(x => ReferenceEquals(x, d));
    }

    /// <summary>Appends the handler unless an equal one is already there; returns the entry in the list.</summary>
    public static EventDelegate Add(List<EventDelegate> list, Action callback, bool oneShot = false) =>
        Add(list, new EventDelegate(callback, oneShot));

    public static EventDelegate Add(List<EventDelegate> list, EventDelegate d)
    {
        foreach (var e in list)
            if (e.Equals(d)) return e;
        list.Add(d);
        return d;
    }

    /// <summary>Replaces the whole list with this one handler.</summary>
    public static void Set(List<EventDelegate> list, Action callback) => Set(list, new EventDelegate(callback));

    public static void Set(List<EventDelegate> list, EventDelegate d)
    {
        list.Clear();
        list.Add(d);
    }

    public static bool Remove(List<EventDelegate> list, Action callback) => list.RemoveAll(e => e.callback == callback) > 0;

    public static bool Remove(List<EventDelegate> list, EventDelegate d) => list.RemoveAll(e => e.Equals(d)) > 0;

    public bool Equals(EventDelegate? other) => other is not null && (ReferenceEquals(this, other) || (callback is not null && callback == other.callback));
    public override bool Equals(object? obj) => obj is EventDelegate d && Equals(d);
    public override int GetHashCode() => callback?.GetHashCode() ?? 0;
}
