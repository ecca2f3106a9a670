using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>Bounds of widgets measured in another transform's local space.</summary>
public static class UIMath
{
    /// <summary>The rectangle (y up) enclosing world points, in the local units of <paramref name="relativeTo"/>.</summary>
    public static Rect Bounds(IEnumerable<Vector3> worldPoints, Transform relativeTo)
    {
        var inv = relativeTo.worldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in worldPoints)
        {
            var p = Vector3.Transform(w, inv);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        return x0 > x1 ? default : Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// The rectangle enclosing the enabled widgets of <paramref name="content"/>'s subtree, in the local units of
    /// <paramref name="relativeTo"/>; null when there are none. Inactive objects are skipped unless asked for.
    /// </summary>
    public static Rect? RelativeWidgetBounds(Transform relativeTo, Transform content, bool includeInactive = false)
    {
        var points = new List<Vector3>();
        foreach (var w in content.gameObject.GetComponentsInChildren<UIWidget>(includeInactive))
            if (w.enabled) points.AddRange(w.worldCorners);
        return points.Count == 0 ? null : Bounds(points, relativeTo);
    }
}
