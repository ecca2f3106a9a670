/*
 * Checks the arithmetic of transforms: Euler angles, parenting, looking, orbiting, and the world
 * and inverse values that must follow a move of the object or an ancestor. Expected values are
 * worked out by hand for a left-handed space with +Y up and +Z forward. Most tests set a pose on
 * fresh objects and compare what is read back through Near. Where stale values are the risk, a
 * test reads once before moving anything and again after each move.
 */
using System.Numerics;
using Torvo.Engine.Testing;

namespace Torvo.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by straight distance, so one tolerance covers all three components. Angles are not
    /// wrapped here: 359.99 and 0 count as far apart.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void The_inverse_follows_every_move_of_the_object_and_its_parents()
    {
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child", parent).transform;
        child.localPosition = new Vector3(1, 0, 0);
        var box = child.gameObject.AddComponent<BoxCollider>();
        var down = new Ray(new Vector3(1, 5, 0), -Vector3.UnitY);
        Near(Vector3.Zero, child.InverseTransformPoint(new Vector3(1, 0, 0)));
        Assert.True(box.Raycast(down, out _, 100f));

        parent.position = new Vector3(0, 2, 0);
        Near(Vector3.Zero, child.InverseTransformPoint(new Vector3(1, 2, 0)));
        parent.localScale = new Vector3(2, 2, 2);
        // The child now sits at (2, 2, 0) with a world scale of 2, so a point one unit to its
        // right is 0.5 in its own space.
        Near(new Vector3(0.5f, 0, 0), child.InverseTransformPoint(new Vector3(3, 2, 0)));
        child.localPosition = new Vector3(-1, 0, 0);
        Near(Vector3.Zero, child.InverseTransformPoint(new Vector3(-2, 2, 0)));
        // The box has moved to x = -2, so the same ray down x = 1, which hit it at first, must now
        // miss.
        Assert.False(box.Raycast(down, out _, 100f));

        // A zero scale has no inverse: the box has no volume to hit.
        parent.localScale = Vector3.Zero;
        // With zero scale the child collapses onto the parent's position (0, 2, 0), and this ray
        // passes straight through that point.
        Assert.False(box.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _, 100f));
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // turning right about +Y takes forward to +X (left-handed)
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitching down about +X takes forward to -Y
    [InlineData(0, 0, 90, 0, 0, 1)]    // rolling about Z leaves forward alone
    public void Euler_rotations_follow_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(-20, -30, -40)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.999f);
        // The remainder keeps the sign of its left operand in C#, so 360 is added before the
        // second one: -20 becomes 340, and 200 stays 200.
        static float W(float a) => ((a % 360) + 360) % 360;
        // The X inputs stay within 90 degrees of level; beyond that the same rotation can also be
        // written as a different triple.
        Near(new Vector3(W(x), W(y), W(z)), e, 0.01f);
    }

    [Fact]
    public void Z_is_applied_before_X_before_Y()
    {
        var q = Quat.Euler(30, 40, 50);
        // The rightmost factor acts first on a vector, so Z stands last in the product.
        var composed = Quat.AngleAxis(40, Vector3.UnitY) * Quat.AngleAxis(30, Vector3.UnitX) * Quat.AngleAxis(50, Vector3.UnitZ);
        var v = new Vector3(0.3f, -0.2f, 0.9f);
        // Compares rotated vectors rather than quaternions, since q and -q are the same rotation.
        Near(Vector3.Transform(v, composed), Vector3.Transform(v, q));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_up()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 2, 3);
        // The target is level with the object and 4 units along +X, so the turn is a pure yaw of
        // 90 degrees.
        t.LookAt(new Vector3(5, 2, 3));
        Near(Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);
        Near(new Vector3(0, 90, 0), t.eulerAngles, 0.01f);
    }

    [Fact]
    public void RotateAround_moves_and_turns_the_transform()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(0, 0, 1);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // Both position and heading must change: the point one unit ahead swings round to +X, and
        // the object turns by the same 90 degrees.
        Near(new Vector3(1, 0, 0), t.position);
        Near(new Vector3(0, 90, 0), t.eulerAngles, 0.01f);
    }

    [Fact]
    public void Parenting_composes_scale_rotation_and_position_and_keeps_world_pose_when_asked()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);
        // Scale comes first, then rotation, then position: (0, 0, 1) becomes (0, 0, 2), turns to
        // (2, 0, 0) and lands at (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));

        var other = new GameObject("o").transform;
        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(0, 90, 0), child.eulerAngles, 0.01f);
        child.SetParent(parent, worldPositionStays: false);
        // Under the unmoved other object the local position equalled the world one, 12, and it is
        // carried over unchanged to the old parent.
        Near(new Vector3(12, 0, 0), child.localPosition);
        // The parent doubles 12 to 24 and turns it onto -Z, starting from its own x of 10.
        Near(new Vector3(10, 0, -24), child.position); // +X of the parent points along world -Z
    }

    [Fact]
    public void A_moved_parent_moves_cached_children()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c", parent).transform;
        child.localPosition = new Vector3(1, 0, 0);
        // This read comes before the parent moves, so a world position kept from here would show
        // up as a wrong value below.
        Near(new Vector3(1, 0, 0), child.position);
        int v = child.version;
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), child.position);
        // Only a difference is required, not a particular step, so the version may rise by any
        // amount.
        Assert.NotEqual(v, child.version);
    }
}
