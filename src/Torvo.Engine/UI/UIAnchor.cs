using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// Keeps its object at a side or corner of the window (or of a <see cref="container"/> widget), so layouts hold
/// at any aspect. The position is the side point plus <see cref="relativeOffset"/> × the area's size plus
/// <see cref="offset"/> in UI units; the depth (z) is kept. Applied by the root every frame and before drawing.
/// </summary>
public sealed class UIAnchor : MonoBehaviour
{
    public enum Side { BottomLeft, Left, TopLeft, Top, TopRight, Right, BottomRight, Bottom, Center }

    public Side side = Side.Center;
    public UIWidget? container;
    public Vector2 relativeOffset;
    public Vector2 offset;

    public static Vector2 SideFraction(Side s) => s switch
    {
        Side.BottomLeft => new(0f, 0f),
        Side.Left => new(0f, 0.5f),
        Side.TopLeft => new(0f, 1f),
        Side.Top => new(0.5f, 1f),
        Side.TopRight => new(1f, 1f),
        Side.Right => new(1f, 0.5f),
        Side.BottomRight => new(1f, 0f),
        Side.Bottom => new(0.5f, 0f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>The area anchored to, in the root's units.</summary>
    internal static Rect Area(UIRoot root, UIWidget? container) =>
        container is { } c && c ? UIMath.Bounds(c.worldCorners, root.transform) : root.screenRect;

    public void Apply(UIRoot root)
    {
        var area = Area(root, container);
        var point = area.min + area.size * (SideFraction(side) + relativeOffset) + offset;
        var rt = root.transform;
        var current = rt.InverseTransformPoint(transform.position);
        var target = new Vector3(point, current.Z);
        // A thousandth of a unit: closer than that the round trip through world space would move it back and forth
        // every frame (and the UI would be walked again for nothing).
        if (Vector3.DistanceSquared(current, target) > 1e-6f) transform.position = rt.TransformPoint(target);
    }
}
