/*
 * Pins down the order in which the engine loop calls behaviours, resumes coroutines, applies
 * destruction and loads scenes. The tests create objects in a fresh TestWorld, step it with
 * RunFrames and compare logs whose entries end in the frame number. Objects made before the first
 * RunFrames belong to frame 0, and code between two calls still sees the number of the last frame
 * run. Small nested behaviours do the logging or counting, so a test fails when a callback comes
 * early, late, twice or not at all.
 */
using System.Collections;
using Torvo.Engine.Testing;

namespace Torvo.Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    public void Dispose() => _world.Dispose();

    sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> Events = new();
        public string Tag = "";
        /// <summary>
        /// Builds entries such as "p.OnDisable@1": the tag, the callback and the frame it ran in.
        /// </summary>
        void Add(string e) => Events.Add(Tag + e + "@" + Time.frameCount);
        public override void Awake() => Add("Awake");
        public override void OnEnable() => Add("OnEnable");
        public override void Start() => Add("Start");
        public override void Update() => Add("Update");
        public override void LateUpdate() => Add("LateUpdate");
        public override void OnDisable() => Add("OnDisable");
        public override void OnDestroy() => Add("OnDestroy");
    }

    sealed class Routines : MonoBehaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Null() { Log.Add("begin@" + Time.frameCount); yield return null; Log.Add("null@" + Time.frameCount); }
        /// <summary>
        /// Waits twice in a row to show that the second wait lasts until the end of the following
        /// frame and does not finish in the same one.
        /// </summary>
        public IEnumerator EndOfFrame() { yield return new WaitForEndOfFrame(); Log.Add("eof@" + Time.frameCount); yield return new WaitForEndOfFrame(); Log.Add("eof2@" + Time.frameCount); }
        public IEnumerator Seconds() { yield return new WaitForSeconds(0.1f); Log.Add("sec@" + Time.frameCount); }
        public IEnumerator Forever() { while (true) { Log.Add("tick@" + Time.frameCount); yield return null; } }
        /// <summary>
        /// Yields another enumerator, so the outer routine goes on only after Inner has run to its
        /// end.
        /// </summary>
        public IEnumerator Nested() { yield return Inner(); Log.Add("outer@" + Time.frameCount); }
        IEnumerator Inner() { yield return null; Log.Add("inner@" + Time.frameCount); }
        public override void LateUpdate() => Log.Add("late@" + Time.frameCount);
    }

    [Fact]
    public void Awake_and_OnEnable_at_creation_Start_before_the_first_Update_next_frame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        _world.RunFrames(2);
        // Awake and OnEnable run inside AddComponent, hence frame 0, while Start waits for frame 1
        // and is not repeated in frame 2.
        Assert.Equal(new[] { "Awake@0", "OnEnable@0", "Start@1", "Update@1", "LateUpdate@1", "Update@2", "LateUpdate@2" }, r.Events);
    }

    [Fact]
    public void OnEnable_and_OnDisable_cascade_through_the_hierarchy_parents_first()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        // The tag is set after AddComponent, so Awake and OnEnable are logged without it; the
        // Clear below drops those entries.
        var rp = parent.AddComponent<Recorder>(); rp.Tag = "p.";
        var rc = child.AddComponent<Recorder>(); rc.Tag = "c.";
        var shared = new List<string>();
        _world.RunFrames(1);
        rp.Events.Clear(); rc.Events.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // Only the parent's flag was changed: the child keeps its own, which is why it comes back
        // when the parent does.
        Assert.True(child.activeSelf);
        Assert.Equal(new[] { "p.OnDisable@1" }, rp.Events);
        Assert.Equal(new[] { "c.OnDisable@1" }, rc.Events);

        _world.RunFrames(1);
        Assert.DoesNotContain(rc.Events, e => e.StartsWith("c.Update", StringComparison.Ordinal));

        parent.SetActive(true);
        // Frame 2 ran while the parent was off, so the re-enabling is stamped 2 although it
        // happens after that frame.
        Assert.Equal("p.OnEnable@2", rp.Events[^1]);
        Assert.Equal("c.OnEnable@2", rc.Events[^1]);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_it_is_activated()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        _world.RunFrames(1);
        // Even Awake is held back while an ancestor is inactive, although the child's own flag is
        // on.
        Assert.Empty(r.Events);
        parent.SetActive(true);
        _world.RunFrames(1);
        // Activation happens after frame 1, so Awake and OnEnable carry 1 and Start follows in
        // frame 2, just as for a newly created object.
        Assert.Equal(new[] { "Awake@1", "OnEnable@1", "Start@2", "Update@2", "LateUpdate@2" }, r.Events);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        var child = new GameObject("b", go.transform);
        var r = child.AddComponent<Recorder>();
        _world.RunFrames(1);
        EngineObject.Destroy(go);
        // Destroy only marks the object; until the next frame ends it still counts as alive and
        // can be found by name.
        Assert.True(go);
        Assert.NotNull(GameObject.Find("b"));
        _world.RunFrames(1);
        Assert.False(go);
        // The variable still holds a reference, so this passes through the engine object's own
        // equality, which treats a destroyed object as null.
        Assert.True(go == null);
        Assert.Null(GameObject.Find("b"));
        // Skips Awake, OnEnable and Start, then filters out the updates, leaving the child's
        // teardown: disabled first, then destroyed, both in frame 2.
        Assert.Equal(new[] { "OnDisable@2", "OnDestroy@2" }, r.Events.Skip(3).Where(e => !e.StartsWith("Update", StringComparison.Ordinal) && !e.StartsWith("Late", StringComparison.Ordinal)));
        Assert.Contains("Update@2", r.Events); // still updated in the frame it was destroyed in
    }

    [Fact]
    public void A_routine_yielding_null_resumes_next_frame_and_end_of_frame_runs_after_LateUpdate_and_render()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Routines>();
        var rendered = new List<int>();
        EngineLoop.Render = () => r.Log.Add("render@" + Time.frameCount);
        _world.RunFrames(1);
        // Drops what frame 1 logged, so the list starts with the routines; StartCoroutine runs
        // each at once up to its first yield, which gives "begin@1".
        r.Log.Clear();
        r.StartCoroutine(r.Null());
        r.StartCoroutine(r.EndOfFrame());
        _world.RunFrames(2);
        // In frame 2 the null wait ends before LateUpdate, and the end-of-frame wait ends after
        // the render.
        Assert.Equal(new[] { "begin@1", "null@2", "late@2", "render@2", "eof@2", "late@3", "render@3", "eof2@3" }, r.Log);
    }

    [Fact]
    public void Seconds_nested_routines_and_stopping_on_deactivation()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Routines>();
        r.StartCoroutine(r.Seconds());
        r.StartCoroutine(r.Nested());
        var forever = r.StartCoroutine(r.Forever());
        _world.RunFrames(7, 1f / 60f);
        Assert.Contains("sec@6", r.Log); // 6 × 1/60 ≥ 0.1
        Assert.DoesNotContain("sec@5", r.Log);
        Assert.Contains("inner@1", r.Log);
        // The outer routine resumes in the same frame its inner one finishes, without losing a
        // frame.
        Assert.Contains("outer@1", r.Log);

        go.SetActive(false);
        // Deactivation ends the routine for good. It has ticked 8 times, once at its start and
        // once in each of 7 frames, and switching the object on again must not add to that.
        Assert.True(forever.isDone);
        int ticks = r.Log.Count(l => l.StartsWith("tick", StringComparison.Ordinal));
        go.SetActive(true);
        _world.RunFrames(3);
        Assert.Equal(ticks, r.Log.Count(l => l.StartsWith("tick", StringComparison.Ordinal)));
    }

    [DefaultExecutionOrder(-10)]
    sealed class Early : MonoBehaviour { public static List<string>? Sink; public override void Update() => Sink!.Add("early"); }
    sealed class Late : MonoBehaviour { public static List<string>? Sink; public override void Update() => Sink!.Add("default"); }

    [Fact]
    public void Update_follows_execution_order_then_creation_order()
    {
        var sink = new List<string>();
        // The sinks are static and used without a null check, so they must be set before a frame
        // runs.
        Early.Sink = sink; Late.Sink = sink;
        // The default-order behaviour is created first, so creation order alone would give the
        // opposite result.
        new GameObject("x").AddComponent<Late>();
        new GameObject("y").AddComponent<Early>();
        _world.RunFrames(1);
        Assert.Equal(new[] { "early", "default" }, sink);
    }

    sealed class ChildCounter : MonoBehaviour
    {
        /// <summary>
        /// Starts at -1 so that an Awake that never ran cannot be taken for a count.
        /// </summary>
        public int SeenAtAwake = -1;
        public override void Awake() => SeenAtAwake = GetComponentsInChildren<Transform>(true).Length;
    }

    [Fact]
    public void A_prefab_tree_is_complete_before_any_Awake_runs()
    {
        var prefab = new Prefab("p", parent =>
        {
            var root = new GameObject("root", parent);
            // Attached before the two children exist: an Awake run right here would count only the
            // root's own Transform, not 3.
            var c = root.AddComponent<ChildCounter>();
            new GameObject("a", root.transform);
            new GameObject("b", root.transform);
            return root;
        });
        var made = EngineObject.Instantiate(prefab);
        Assert.Equal(3, made.GetComponent<ChildCounter>()!.SeenAtAwake);
        var copy = EngineObject.Instantiate(made);
        Assert.NotSame(made, copy);
        // Two children plus the root: the copy of a live object has the whole tree as well.
        Assert.Equal(3, copy.transform.childCount + 1);
    }

    [Fact]
    public void GetComponentsInChildren_is_depth_first_pre_order_and_honours_includeInactive()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform);
        new GameObject("a1", a.transform);
        var b = new GameObject("b", root.transform);
        new GameObject("b1", b.transform);
        b.SetActive(false);
        string Names(bool inc) => string.Join(",", root.GetComponentsInChildren<Transform>(inc).Select(t => t.name));
        Assert.Equal("root,a,a1,b,b1", Names(true));
        // b1 has its own flag on but is left out with its inactive parent b.
        Assert.Equal("root,a,a1", Names(false));
    }

    [Fact]
    public void Scene_load_replaces_roots_but_keeps_objects_marked_to_survive()
    {
        SceneManager.RegisterScene("One", () => new GameObject("in-one"));
        SceneManager.RegisterScene("Two", () => new GameObject("in-two"));
        SceneManager.LoadSceneNow("One");
        var keep = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keep);
        SceneManager.LoadScene("Two");
        // LoadScene only requests the change, so the old scene is still there until a frame has
        // run, unlike LoadSceneNow.
        Assert.NotNull(GameObject.Find("in-one"));
        _world.RunFrames(1);
        Assert.Null(GameObject.Find("in-one"));
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.True(keep);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
    }

    sealed class Counter : MonoBehaviour
    {
        public int updates, quits, starts;
        public override void Start() => starts++;
        public override void Update() => updates++;
        public override void OnApplicationQuit() => quits++;
    }

    [Fact]
    public void Destroying_many_behaviours_at_once_leaves_the_rest_updating_and_told_of_the_quit()
    {
        // Enough to cross the registry's lazy compaction several times, destroyed in an order unlike creation's.
        var all = new List<Counter>();
        for (int i = 0; i < 600; i++) all.Add(new GameObject("c" + i).AddComponent<Counter>());
        // A fifth die before their Start, a third of the rest after a frame.
        for (int i = 0; i < 600; i += 5) EngineObject.DestroyImmediate(all[i].gameObject);
        _world.RunFrames(1);
        // Visits 599, 596, 593 and so on, passing over multiples of 5, which are already gone.
        // That destroys 160 objects after the first 120 and leaves 320 alive.
        for (int i = 599; i >= 0; i -= 3)
            if (i % 5 != 0) EngineObject.Destroy(all[i].gameObject);
        _world.RunFrames(3);
        EngineLoop.Quit();

        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // Destroyed before any frame ran, so no callback may have reached it, not even through
            // a stale registry entry.
            if (i % 5 == 0) Assert.Equal((0, 0, 0), (c.starts, c.updates, c.quits));
            else if ((599 - i) % 3 == 0) Assert.Equal((1, 2, 0), (c.starts, c.updates, c.quits)); // Destroy lands at the frame's end
            else Assert.Equal((1, 4, 1), (c.starts, c.updates, c.quits));
        }
    }
}
