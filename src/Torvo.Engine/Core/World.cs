/*
 * Holds the root objects and drives each MonoBehaviour from Awake to OnDestroy. ComponentAdded
 * registers a behaviour and wakes it at once, or parks it in PendingAwake until the outermost
 * EndDefer. Activated, Deactivated and EnabledChanged turn changes of state into OnEnable and
 * OnDisable, and the first enable queues Start. RunStarts must run before RunUpdates can reach a
 * behaviour, because updates skip those not yet started. Destruction goes through QueueDestroy and
 * FlushDestroys to DestroyNow, which disables before it destroys. Hooks may create, switch or
 * destroy objects, so loops that call them walk copies and recheck the flags at each step.
 */
using System.Reflection;

namespace Torvo.Engine;

/// <summary>The live scene graph and the component lifecycle. One per process; tests reset it.</summary>
internal static class World
{
    internal static readonly List<GameObject> Roots = new();
    /// <summary>
    /// Sorted by execution order, then by creation. Destroyed entries stay until a RunUpdates pass
    /// meets them.
    /// </summary>
    static readonly List<MonoBehaviour> Updaters = new();
    static readonly List<MonoBehaviour> LateUpdaters = new();
    static readonly List<MonoBehaviour> All = new();
    static readonly List<MonoBehaviour> StartQueue = new();
    static readonly List<MonoBehaviour> PendingAwake = new();
    static readonly List<EngineObject> DestroyQueue = new();
    static readonly List<(EngineObject obj, float at)> TimedDestroys = new();
    /// <summary>
    /// Reflection results per type, so the attribute and override lookups run once for each
    /// behaviour class.
    /// </summary>
    static readonly Dictionary<Type, (int order, bool update, bool late)> TypeInfo = new();
    static long _creation;
    /// <summary>Moves on with every change that can change an object's activeInHierarchy.</summary>
    internal static int hierarchyVersion = 1;
    /// <summary>
    /// Depth of nested BeginDefer calls; above zero, new behaviours go to PendingAwake instead of
    /// waking.
    /// </summary>
    static int _deferDepth;
    static readonly List<MonoBehaviour> Scratch = new();

    internal static IReadOnlyList<MonoBehaviour> Behaviours
    {
        // Hands out All itself after dropping dead entries, not a copy, so a caller that creates
        // or destroys behaviours while enumerating it must copy it first.
        get
        {
            CompactAll();
            return All;
        }
    }

    // Destroyed behaviours stay in All until they are half of it: removing each at once made destroying a car model
    // (thousands of behaviours) quadratic in the number of live ones.
    static int _deadInAll;

    static void CompactAll()
    {
        if (_deadInAll == 0) return;
        All.RemoveAll(m => m.destroyed);
        _deadInAll = 0;
    }

    /// <summary>
    /// Destroys root by root through the normal path, so OnDisable and OnDestroy still run. It
    /// repeats while handlers leave new roots behind, and gives up after eight passes so that a
    /// handler which always creates another object cannot loop forever.
    /// </summary>
    internal static void Reset()
    {
        // A teardown handler may create objects of its own (a service found missing is made again); they go too,
        // or they would outlive the world and be found by the next one.
        for (int pass = 0; pass < 8 && Roots.Count > 0; pass++)
        {
            foreach (var root in Roots.ToArray())
            {
                try { DestroyNow(root); }
                catch (Exception e) { Log.Warning("reset: " + e.Message); }
            }
        }
        // Roots that survive the passes are only flagged as destroyed; no hooks run for them.
        foreach (var leftover in Roots.ToArray()) leftover.destroyed = true;
        hierarchyVersion++;
        // TypeInfo and _creation are kept: the first depends on types alone, and the second only
        // has to keep rising.
        Roots.Clear(); Updaters.Clear(); LateUpdaters.Clear(); All.Clear(); _deadInAll = 0;
        StartQueue.Clear(); PendingAwake.Clear(); DestroyQueue.Clear(); TimedDestroys.Clear();
        _deferDepth = 0;
    }

    /// <summary>While building a prefab or a scene, Awake/OnEnable wait until the whole tree exists.</summary>
    internal static void BeginDefer() => _deferDepth++;

    internal static void EndDefer()
    {
        // Only the outermost call wakes anything: with a prefab built inside another, the depth
        // goes from 2 to 1 here and the inner tree keeps waiting.
        if (--_deferDepth > 0) return;
        _deferDepth = 0;
        // An Awake may add behaviours under a defer of its own, so batches are taken until none
        // are left.
        while (PendingAwake.Count > 0)
        {
            var batch = PendingAwake.ToArray();
            PendingAwake.Clear();
            foreach (var mb in batch)
            {
                mb.pendingAwake = false;
                // An inactive object is passed over with pendingAwake already cleared, so
                // Activated can wake it when it is switched on later.
                if (mb.destroyed || !mb.gameObject.activeInHierarchy) continue;
                DoAwake(mb);
                // Checked again because Awake itself may have disabled, destroyed or deactivated
                // the behaviour.
                if (mb.enabled && !mb.destroyed && mb.gameObject.activeInHierarchy) DoEnable(mb);
            }
        }
    }

    static (int order, bool update, bool late) Info(Type t)
    {
        if (TypeInfo.TryGetValue(t, out var info)) return info;
        var attr = t.GetCustomAttribute<DefaultExecutionOrderAttribute>(true);
        // The declaring type of the method found is the most derived class that overrides it, so a
        // type that inherits the base version stays out of that update list and costs nothing per
        // frame.
        bool Overrides(string m) => t.GetMethod(m, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(MonoBehaviour);
        info = (attr?.order ?? 0, Overrides(nameof(MonoBehaviour.Update)), Overrides(nameof(MonoBehaviour.LateUpdate)));
        TypeInfo[t] = info;
        return info;
    }

    /// <summary>
    /// Scans from the end, since a new behaviour has the highest creation index and usually lands
    /// near there. With orders -10, 0, 0, 50, a new 0 passes the 50, stops at the second 0 and goes
    /// in at index 3.
    /// </summary>
    static void InsertOrdered(List<MonoBehaviour> list, MonoBehaviour mb, int order)
    {
        int i = list.Count;
        while (i > 0)
        {
            var prev = list[i - 1];
            int po = Info(prev.GetType()).order;
            if (po < order || (po == order && prev.creationIndex < mb.creationIndex)) break;
            i--;
        }
        list.Insert(i, mb);
    }

    internal static void ComponentAdded(Component c)
    {
        if (c is not MonoBehaviour mb) return;
        mb.creationIndex = ++_creation;
        var info = Info(mb.GetType());
        All.Add(mb);
        if (info.update) InsertOrdered(Updaters, mb, info.order);
        if (info.late) InsertOrdered(LateUpdaters, mb, info.order);
        // The behaviour is already in the update lists here, but stays idle there until its Start
        // has run.
        if (_deferDepth > 0) { mb.pendingAwake = true; PendingAwake.Add(mb); return; }
        if (!mb.gameObject.activeInHierarchy) return;
        DoAwake(mb);
        if (mb.enabled && !mb.destroyed && mb.gameObject.activeInHierarchy) DoEnable(mb);
    }

    static void DoAwake(MonoBehaviour mb)
    {
        // The flag is set before the hook runs, so an Awake that switches its own object off and
        // on does not get a second Awake.
        if (mb.awoken) return;
        mb.awoken = true;
        Call(mb, Hook.Awake);
    }

    static void DoEnable(MonoBehaviour mb)
    {
        // enabledCalled pairs the hooks: OnEnable runs only when it is clear and OnDisable only
        // when it is set, so repeated switches to the same state do nothing.
        if (mb.enabledCalled) return;
        mb.enabledCalled = true;
        // Queued before OnEnable runs, and only until Start has run once; later enables don't
        // queue it again.
        if (!mb.started && !mb.startQueued) { mb.startQueued = true; StartQueue.Add(mb); }
        Call(mb, Hook.OnEnable);
    }

    static void DoDisable(MonoBehaviour mb)
    {
        if (!mb.enabledCalled) return;
        mb.enabledCalled = false;
        Call(mb, Hook.OnDisable);
    }

    /// <summary>
    /// The names also appear in the exception report, so renaming a member changes the logged text.
    /// </summary>
    enum Hook { Awake, OnEnable, OnDisable, OnDestroy, Start, Update, LateUpdate }

    // A switch rather than a delegate: a delegate per call was most of what switching a screen allocated.
    static void Call(MonoBehaviour mb, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: mb.Awake(); break;
                case Hook.OnEnable: mb.OnEnable(); break;
                case Hook.OnDisable: mb.OnDisable(); break;
                case Hook.OnDestroy: mb.OnDestroy(); break;
                case Hook.Start: mb.Start(); break;
                case Hook.Update: mb.Update(); break;
                case Hook.LateUpdate: mb.LateUpdate(); break;
            }
        }
        catch (Exception e) { EngineLoop.ReportException(e, $"{mb.GetType().Name}.{hook} on '{SafeName(mb)}'"); }
    }

    static void Call(MonoBehaviour mb, Action a, string what)
    {
        try { a(); }
        catch (Exception e) { EngineLoop.ReportException(e, $"{mb.GetType().Name}.{what} on '{SafeName(mb)}'"); }
    }

    /// <summary>
    /// Called while an exception is being reported, so a name that cannot be read must not throw a
    /// second one out of the handler.
    /// </summary>
    static string SafeName(Component c) { try { return c.name; } catch (InvalidOperationException) { return "?"; } }

    /// <summary>
    /// A behaviour still pending is left alone because EndDefer reads its enabled flag when it
    /// wakes it. On an inactive object nothing runs either; Activated looks at the flag later.
    /// </summary>
    internal static void EnabledChanged(Behaviour b)
    {
        if (b is not MonoBehaviour mb || mb.pendingAwake) return;
        if (!mb.gameObject.activeInHierarchy) return;
        if (mb.enabled) { DoAwake(mb); DoEnable(mb); }
        else DoDisable(mb);
    }

    /// <summary>The object just became active in the hierarchy: wake and enable its subtree, parents first.</summary>
    internal static void Activated(GameObject go)
    {
        // A child whose own switch is off stays inactive whatever its parent does, so the walk
        // stops there with its whole subtree.
        if (go.destroyed || !go.activeSelf) return;
        if (HasBehaviour(go.components))
        {
            var comps = Snapshot(go.components, out int from, out int end);
            try
            {
                for (int i = from; i < end; i++)
                {
                    if (comps[i] is not MonoBehaviour mb || mb.destroyed || mb.pendingAwake) continue;
                    if (!go.activeInHierarchy) return; // a callback switched it off again
                    DoAwake(mb);
                    if (mb.enabled && !mb.destroyed && go.activeInHierarchy) DoEnable(mb);
                }
            }
            finally { Release<Component>(from); }
        }
        var kids = go.transform.children;
        if (kids.Count == 0) return;
        if (kids.Count == 1)
        {
            // A lone child is fetched before any callback in its subtree runs, so no copy of the
            // list is needed.
            if (go.activeInHierarchy) Activated(kids[0].gameObject);
            return;
        }
        var children = Snapshot(kids, out int first, out int last);
        try
        {
            for (int i = first; i < last; i++)
                if (go.activeInHierarchy) Activated(children[i].gameObject);
        }
        finally { Release<Transform>(first); }
    }

    /// <summary>The object just went inactive in the hierarchy: disable its subtree and end its routines.</summary>
    internal static void Deactivated(GameObject go, bool top = true)
    {
        // The top object may have just had its own switch turned off, so that test applies only
        // below it. A descendant that was already off had its subtree disabled earlier.
        if (go.destroyed || (!top && !go.activeSelf)) return;
        if (HasBehaviour(go.components))
        {
            var comps = Snapshot(go.components, out int from, out int end);
            try
            {
                for (int i = from; i < end; i++)
                {
                    if (comps[i] is not MonoBehaviour mb || mb.destroyed) continue;
                    // Runs for disabled behaviours too, since DoDisable returns early for them.
                    mb.StopAllCoroutines();
                    DoDisable(mb);
                }
            }
            finally { Release<Component>(from); }
        }
        var kids = go.transform.children;
        if (kids.Count == 0) return;
        if (kids.Count == 1)
        {
            Deactivated(kids[0].gameObject, top: false);
            return;
        }
        var children = Snapshot(kids, out int first, out int last);
        try
        {
            for (int i = first; i < last; i++) Deactivated(children[i].gameObject, top: false);
        }
        finally { Release<Transform>(first); }
    }

    // Switching a screen walks thousands of objects; most are pieces without behaviours and leaves without children,
    // and the rest copy their lists into pooled arrays, since a callback may change the lists being walked.
    static bool HasBehaviour(List<Component> components)
    {
        foreach (var c in components)
            if (c is MonoBehaviour) return true;
        return false;
    }

    /// <summary>
    /// Copies the list onto the scratch stack; the entries are at from up to but not including end.
    /// Each call needs a Release with the same from in a finally block, innermost first.
    /// </summary>
    static T[] Snapshot<T>(List<T> list, out int from, out int end) where T : class
    {
        var a = ScratchStack<T>.Push(list, out from);
        end = from + list.Count;
        return a;
    }

    static void Release<T>(int from) where T : class => ScratchStack<T>.PopTo(from);

    // Walks nest (a callback switches or destroys other objects mid-walk), so their copies live on one stack per
    // thread: a push and a pop are a copy and a clear, where a pooled array cost a rent and a return per object.
    static class ScratchStack<T> where T : class
    {
        [ThreadStatic] static T[]? t_items;
        [ThreadStatic] static int t_top;

        public static T[] Push(List<T> list, out int from)
        {
            var items = t_items ??= new T[256];
            from = t_top;
            int end = from + list.Count;
            if (end > items.Length)
            {
                // Resizing copies the older entries to the same indices, so the outer walkers'
                // from values still hold for PopTo. With 250 in use and 10 to push, end is 260 and
                // the array grows from 256 to 512.
                Array.Resize(ref items, Math.Max(items.Length * 2, end));
                t_items = items;
            }
            // Mostly one to five entries: an element loop costs less than a bulk copy's call.
            var source = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
            var target = items.AsSpan(from, source.Length);
            for (int i = 0; i < source.Length; i++) target[i] = source[i];
            t_top = end;
            // A copy made before a resize stays valid for its walker; later pushes go to the new array.
            return items;
        }

        public static void PopTo(int from)
        {
            var used = t_items.AsSpan(from, t_top - from);
            // Cleared so that the stack does not keep destroyed objects alive.
            for (int i = 0; i < used.Length; i++) used[i] = null!;
            t_top = from;
        }
    }

    internal static void QueueDestroy(EngineObject obj, float seconds)
    {
        // Measured in game time: a delay of 2 set at Time.time 10 falls due at the first flush
        // where Time.time is at least 12. destroyPending stays clear meanwhile, so an immediate
        // destroy can still overtake it.
        if (seconds > 0f) { TimedDestroys.Add((obj, Time.time + seconds)); return; }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        DestroyQueue.Add(obj);
    }

    internal static void FlushDestroys()
    {
        // Walked backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = TimedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = TimedDestroys[i];
            if (Time.time < at) continue;
            TimedDestroys.RemoveAt(i);
            QueueDestroy(obj, 0f);
        }
        // Hooks may queue more objects while a batch is destroyed; these go in the same flush.
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        hierarchyVersion++;
        switch (obj)
        {
            case GameObject go:
                bool active = go.activeInHierarchy;
                // OnDisable reaches the whole subtree before the first OnDestroy, and the object
                // leaves its parent's list only after both.
                if (active) Deactivated(go);
                TearDown(go);
                go.transform.NoteStructureChanged();
                if (go.transform.parent is { } p) p.children.Remove(go.transform);
                else Roots.Remove(go);
                break;
            case Transform:
                Log.Error("a Transform cannot be destroyed on its own; destroy its GameObject");
                return;
            case MonoBehaviour mb:
                mb.StopAllCoroutines();
                DoDisable(mb);
                // A behaviour that never woke gets no OnDestroy.
                if (mb.awoken) Call(mb, Hook.OnDestroy);
                mb.destroyed = true;
                mb.gameObject.components.Remove(mb);
                mb.transform.NoteStructureChanged();
                Forget(mb);
                break;
            case Component c:
                c.destroyed = true;
                c.gameObject.components.Remove(c);
                c.transform.NoteStructureChanged();
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    /// <summary>
    /// Works parents first: an object's own components end and it is flagged as destroyed before
    /// its children are visited. Descendants are not unlinked one by one, since the whole tree is
    /// dropped by its top object.
    /// </summary>
    static void TearDown(GameObject go)
    {
        var comps = Snapshot(go.components, out int from, out int end);
        try
        {
            for (int i = from; i < end; i++)
            {
                var c = comps[i];
                if (c is MonoBehaviour mb)
                {
                    mb.StopAllCoroutines();
                    if (mb.awoken && !mb.destroyed) Call(mb, Hook.OnDestroy);
                    Forget(mb);
                }
                c.destroyed = true;
            }
        }
        finally { Release<Component>(from); }
        go.destroyed = true;
        // Moves on again because hooks may have read the active state since the bump in
        // DestroyNow.
        hierarchyVersion++;
        if (go.transform.children.Count == 0) return;
        var children = Snapshot(go.transform.children, out int first, out int last);
        try
        {
            for (int i = first; i < last; i++) TearDown(children[i].gameObject);
        }
        finally { Release<Transform>(first); }
    }

    static void Forget(MonoBehaviour mb)
    {
        mb.destroyed = true;
        // The flag spares a search of the queue for behaviours that are not in it.
        if (mb.startQueued) StartQueue.Remove(mb);
        PendingAwake.Remove(mb);
        // Update lists and All are compacted lazily; their walkers skip destroyed behaviours.
        if (++_deadInAll > All.Count / 2) CompactAll();
    }

    /// <summary>
    /// Runs Start in the order behaviours were enabled, not by execution order. The queue is
    /// emptied first, so one enabled by a Start waits for the next call.
    /// </summary>
    internal static void RunStarts()
    {
        if (StartQueue.Count == 0) return;
        Scratch.Clear();
        Scratch.AddRange(StartQueue);
        StartQueue.Clear();
        foreach (var mb in Scratch)
        {
            mb.startQueued = false;
            // One that is inactive by now loses its place, but with startQueued cleared its next
            // OnEnable queues it again.
            if (mb.destroyed || mb.started || !mb.isActiveAndEnabled) continue;
            mb.started = true;
            Call(mb, Hook.Start);
        }
    }

    static readonly List<MonoBehaviour> Iter = new();

    /// <summary>
    /// Walks a copy, so behaviours added during the pass wait for the next one. Iter is shared by
    /// both kinds of pass, so a hook must not call this method again.
    /// </summary>
    internal static void RunUpdates(bool late)
    {
        var list = late ? LateUpdaters : Updaters;
        Iter.Clear();
        Iter.AddRange(list);
        bool anyDead = false;
        foreach (var mb in Iter)
        {
            if (mb.destroyed) { anyDead = true; continue; }
            if (!mb.started || !mb.enabled || !mb.gameObject.activeInHierarchy) continue;
            if (late) Call(mb, Hook.LateUpdate);
            else Call(mb, Hook.Update);
        }
        // One destroyed after its turn is not noticed in this pass; the next pass removes it.
        if (anyDead) list.RemoveAll(m => m.destroyed);
    }

    internal static void Quit()
    {
        // Reaches inactive and disabled behaviours too, as long as they have woken; Pause reaches
        // only active and enabled ones.
        foreach (var mb in All.ToArray())
            if (!mb.destroyed && mb.awoken) Call(mb, mb.OnApplicationQuit, "OnApplicationQuit");
    }

    internal static void Pause(bool paused)
    {
        foreach (var mb in All.ToArray())
            if (!mb.destroyed && mb.isActiveAndEnabled) Call(mb, () => mb.OnApplicationPause(paused), "OnApplicationPause");
    }
}
