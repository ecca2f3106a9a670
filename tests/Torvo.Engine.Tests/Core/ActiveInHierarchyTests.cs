/*
 * Checks that activeInHierarchy and the enable and disable callbacks agree with the tree after
 * flags, parents or objects change, including changes made from inside a callback. The tests build
 * their objects in a fresh TestWorld, which Dispose takes down. Flip and Nested alter the tree
 * from their own callbacks while an outer SetActive is still visiting it, and Recorder counts
 * callbacks so that a skipped or repeated visit shows up as a wrong number.
 */
using Torvo.Engine.Testing;

namespace Torvo.Engine.Tests.Core;

/// <summary>activeInHierarchy is kept between changes; every kind of change must show at once, deep in a tree too.</summary>
[Collection("Engine")]
public sealed class ActiveInHierarchyTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    public void Dispose() => _world.Dispose();

    sealed class Flip : MonoBehaviour
    {
        public GameObject? other;
        public bool seen;
        // A callback that changes the tree in the middle of a walk.
        public override void OnEnable()
        {
            if (other is null) return;
            other.SetActive(false);
            // Read inside the callback, before the outer walk goes on, so a value left over from
            // before the SetActive would be caught here.
            seen = other.activeInHierarchy;
        }
    }

    [Fact]
    public void Activity_follows_flags_parents_and_destruction()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var elsewhere = new GameObject("elsewhere");
        elsewhere.SetActive(false);
        Assert.True(leaf.activeInHierarchy);

        root.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.activeInHierarchy);

        // The flags of mid and leaf stay true; only the new ancestor is off, so the move alone has
        // to change the answer.
        mid.transform.SetParent(elsewhere.transform);
        Assert.False(leaf.activeInHierarchy);
        elsewhere.SetActive(true);
        Assert.True(leaf.activeInHierarchy);

        EngineObject.DestroyImmediate(mid);
        Assert.False(leaf.activeInHierarchy);
        Assert.True(elsewhere.activeInHierarchy);
    }

    [Fact]
    public void A_change_made_by_a_callback_during_a_walk_is_seen_by_the_rest_of_the_walk()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        var first = new GameObject("first", root.transform);
        var second = new GameObject("second", root.transform);
        // Both components are attached under an inactive root, so no OnEnable runs until the root
        // is switched on and flip.other is already set by then.
        var probe = second.AddComponent<Recorder>();
        var flip = first.AddComponent<Flip>();
        flip.other = second;

        root.SetActive(true);
        Assert.False(flip.seen);
        Assert.False(second.activeInHierarchy);
        // The walk reaches first before second, and Flip has switched second off by then, so its
        // OnEnable must be skipped.
        Assert.Equal(0, probe.enables);
    }

    sealed class Recorder : MonoBehaviour
    {
        public int enables, disables;
        public override void OnEnable() => enables++;
        public override void OnDisable() => disables++;
    }

    // Switches a large tree on or off from inside another walk.
    sealed class Nested : MonoBehaviour
    {
        public GameObject? big;
        public override void OnEnable() => big?.SetActive(true);
        public override void OnDisable() => big?.SetActive(false);
    }

    [Fact]
    public void A_walk_inside_a_callback_over_a_wide_tree_leaves_the_outer_walk_whole()
    {
        // Wider than the walk's first scratch space, so the inner walk grows it while the outer one is mid-list.
        var big = new GameObject("big");
        // Switched off before the 700 children are added, so their counts start at zero.
        big.SetActive(false);
        var far = Enumerable.Range(0, 700).Select(i => new GameObject("far" + i, big.transform).AddComponent<Recorder>()).ToList();
        var root = new GameObject("root");
        root.SetActive(false);
        root.AddComponent<Nested>().big = big;
        var own = root.AddComponent<Recorder>();
        var first = new GameObject("first", root.transform);
        // This second Nested finds big already in the wanted state, so its call must not enable or
        // disable the far objects again.
        first.AddComponent<Nested>().big = big;
        var near = Enumerable.Range(0, 5).Select(i => new GameObject("near" + i, root.transform).AddComponent<Recorder>()).ToList();

        root.SetActive(true);
        Assert.Equal(1, own.enables);
        Assert.All(near, r => Assert.Equal(1, r.enables));
        Assert.All(far, r => Assert.Equal(1, r.enables));

        root.SetActive(false);
        Assert.False(big.activeSelf);
        Assert.Equal(1, own.disables);
        Assert.All(near, r => Assert.Equal(1, r.disables));
        Assert.All(far, r => Assert.Equal(1, r.disables));
    }
}
