/*
 * Checks ray queries against box colliders: which box is reported, at what distance, with which
 * normal, and which boxes a query passes over. The ray tests build a small scene through Box, cast
 * rays whose answers can be worked out by hand, and compare the results. The base class gives a
 * fresh engine around every test, so boxes from one scene do not block rays in another. A last
 * test, apart from the rays, covers turning layer names into indices.
 */
using System.Numerics;

namespace Torvo.Engine.Tests.Physics;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another, which matters here
/// because the engine is reached through static members.
/// </summary>
[Collection("Engine")]
public sealed class RaycastTests : ModuleTest
{
    /// <summary>
    /// With size left null the component keeps its default size. The distances below rest on that
    /// being 1 unit per side: a box at z = 4 is hit at 3.5.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3 euler, Vector3 scale, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        go.transform.localScale = scale;
        var box = go.AddComponent<BoxCollider>();
        if (size is { } s) box.size = s;
        return box;
    }

    // A 2 x 0.5 x 0.5 box turned 45 degrees about Y (left-handed: local +X goes towards −Z),
    // so its long axis runs along the diagonal x = −z.
    [Theory]
    [InlineData(0.6f, -0.6f, true)]   // on the long axis, past the half-width of an unturned box
    [InlineData(-0.6f, 0.6f, true)]
    [InlineData(0.6f, 0.6f, false)]   // across the short axis: outside
    [InlineData(0.9f, 0f, false)]     // inside the unturned box's footprint, outside the turned one
    [InlineData(0f, 0f, true)]
    public void A_downward_ray_hits_a_rotated_box_only_inside_its_turned_footprint(float x, float z, bool hits)
    {
        // For the point (0.9, 0) the turned box sees 0.9 * cos 45° = 0.64 along both of its
        // horizontal axes, which is inside the half-length 1 but outside the half-width 0.25,
        // hence a miss.
        Box("long", Vector3.Zero, new Vector3(0, 45, 0), Vector3.One, new Vector3(2f, 0.5f, 0.5f));
        var ray = new Ray(new Vector3(x, 10f, z), -Vector3.UnitY);

        bool hit = Engine.Physics.Raycast(ray, out var info);

        Assert.Equal(hits, hit);
        if (hits)
        {
            // The ray starts at y = 10 and the top face is at y = 0.25, so the distance is 9.75
            // wherever the footprint is hit.
            Assert.Equal(9.75f, info.distance, 3);
            Near(new Vector3(x, 0.25f, z), info.point);
            Near(Vector3.UnitY, info.normal);
        }
    }

    [Fact]
    public void The_nearest_box_is_reported_and_RaycastAll_sorts_by_distance()
    {
        // The far box is created first, so creation order cannot give the expected result by
        // accident.
        var far = Box("far", new Vector3(0, 0, 10), Vector3.Zero, Vector3.One);
        var near = Box("near", new Vector3(0, 0, 4), Vector3.Zero, Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Engine.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Same(near.transform, hit.transform);
        Assert.Equal(3.5f, hit.distance, 4);
        Near(-Vector3.UnitZ, hit.normal);

        var all = Engine.Physics.RaycastAll(ray);
        Assert.Equal([near, far], all.Select(h => h.collider));
        // The near face is at 3.5, so a limit of 3.4 stops just short of it.
        Assert.False(Engine.Physics.Raycast(ray, out _, maxDistance: 3.4f));
    }

    [Fact]
    public void Inactive_objects_disabled_colliders_destroyed_ones_and_masked_layers_are_not_hit()
    {
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // The boxes stand in line at z = 2 to 6, and each one before the target is ruled out for a
        // different reason. If one exclusion failed, that nearer box would be reported instead.
        var inactiveParent = new GameObject("parent");
        var child = Box("under inactive parent", new Vector3(0, 0, 2), Vector3.Zero, Vector3.One);
        child.transform.SetParent(inactiveParent.transform);
        inactiveParent.SetActive(false);
        var disabled = Box("disabled", new Vector3(0, 0, 3), Vector3.Zero, Vector3.One);
        disabled.enabled = false;
        var destroyed = Box("destroyed", new Vector3(0, 0, 4), Vector3.Zero, Vector3.One);
        EngineObject.DestroyImmediate(destroyed.gameObject);
        var layered = Box("on layer 8", new Vector3(0, 0, 5), Vector3.Zero, Vector3.One);
        layered.gameObject.layer = 8;
        var target = Box("target", new Vector3(0, 0, 6), Vector3.Zero, Vector3.One);

        // The mask has every bit set but bit 8, so the box at z = 5 is passed over; the same cast
        // without a mask then stops at it.
        Assert.True(Engine.Physics.Raycast(ray, out var hit, float.PositiveInfinity, ~(1 << 8)));
        Assert.Same(target, hit.collider);
        Assert.True(Engine.Physics.Raycast(ray, out hit));
        Assert.Same(layered, hit.collider);

        // Activating the parent is enough to bring the child back, and at z = 2 it is now the
        // nearest.
        inactiveParent.SetActive(true);
        Assert.True(Engine.Physics.Raycast(ray, out hit));
        Assert.Same(child, hit.collider);
    }

    [Fact]
    public void A_ray_starting_inside_a_box_does_not_hit_it_and_a_ray_pointing_away_misses()
    {
        Box("around origin", Vector3.Zero, Vector3.Zero, Vector3.One);
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, -3), -Vector3.UnitZ), out _));
    }

    [Fact]
    public void Centre_offset_and_non_uniform_scale_of_a_turned_box_place_the_face_and_its_normal()
    {
        // Box of local size 1 centred at local (0, 0, 1), scaled 2x along local X, turned 90 degrees about Y:
        // local +X points to world -Z, so the scaled axis lies along world Z.
        var box = Box("scaled", new Vector3(5, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 1, 1));
        // Local +Z points to world +X after the turn, so the centre moves from x = 5 to x = 6. The
        // doubled X scale does not affect this offset.
        box.center = new Vector3(0, 0, 1);
        Near(new Vector3(6, 0, 0), box.transform.TransformPoint(box.center));

        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(6, 0, -5), Vector3.UnitZ), out var hit));
        Assert.Equal(4f, hit.distance, 3);          // the 2-unit-long side spans world z -1..1
        Near(-Vector3.UnitZ, hit.normal);

        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(10, 0.2f, 0.3f), -Vector3.UnitX), out hit));
        Assert.Equal(3.5f, hit.distance, 3);        // the unscaled side spans world x 5.5..6.5
        Near(Vector3.UnitX, hit.normal);
    }

    [Fact]
    public void A_zero_scaled_box_is_never_hit()
    {
        // The ray runs within the plane of the flattened box, so it would meet the box at z = 2.5
        // if zero thickness were accepted.
        Box("flat", new Vector3(0, 0, 3), Vector3.Zero, new Vector3(1, 0, 1));
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    [Fact]
    public void Triggers_are_hit_unless_queries_skip_them()
    {
        var trigger = Box("trigger", new Vector3(0, 0, 2), Vector3.Zero, Vector3.One);
        trigger.isTrigger = true;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Engine.Physics.Raycast(ray, out _));
        Engine.Physics.queriesHitTriggers = false;
        Assert.False(Engine.Physics.Raycast(ray, out _));
    }

    /// <summary>
    /// Unknown and empty names both give -1. Check for it before shifting: in C#, 1 &lt;&lt; -1
    /// sets bit 31 rather than no bit.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("Nothing", -1)]
    [InlineData("", -1)]
    public void Layer_names_resolve_to_indices(string name, int expected) =>
        Assert.Equal(expected, LayerMask.NameToLayer(name));
}
