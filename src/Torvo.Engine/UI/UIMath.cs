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
    /// <paramref name="relativeTo"/>; null when there are none. Inactive objects are skipped unless asked for, and so
    /// are the subtrees <paramref name="skip"/> names.
    /// </summary>
    public static Rect? RelativeWidgetBounds(Transform relativeTo, Transform content, bool includeInactive = false,
        Func<Transform, bool>? skip = null)
    {
        ArgumentNullException.ThrowIfNull(relativeTo);
        ArgumentNullException.ThrowIfNull(content);
        if (!includeInactive && !content.gameObject.activeInHierarchy) return null;
        // Walked in place: a table measures every row this way on each layout, so it must not allocate per widget.
        var inv = relativeTo.worldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        Walk(content);
        return any ? (x0 > x1 ? default : Rect.MinMaxRect(x0, y0, x1, y1)) : null;

        void Walk(Transform t)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeSelf) return;
            if (skip is not null && skip(t)) return;
            foreach (var c in go.components)
            {
                if (c.destroyed || c is not UIWidget w || !w.enabled) continue;
                any = true;
                var m = w.transform.localToWorldMatrix;
                var r = w.localRect;
                Add(new Vector3(r.X, r.Y, 0), m);
                Add(new Vector3(r.X, r.W, 0), m);
                Add(new Vector3(r.Z, r.W, 0), m);
                Add(new Vector3(r.Z, r.Y, 0), m);
            }
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }

        // World first, then the other space: the same two steps, and so the same figures, as measuring world corners.
        void Add(Vector3 local, Matrix4x4 toWorld)
        {
            var p = Vector3.Transform(Vector3.Transform(local, toWorld), inv);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
    }
}
