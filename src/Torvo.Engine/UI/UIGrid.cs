using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// Places its children in cells of <see cref="cellWidth"/> × <see cref="cellHeight"/> units: Horizontal fills rows
/// of <see cref="maxPerLine"/> (0 = one row) left to right and then downwards; Vertical fills columns top-down.
/// The first cell's position is the grid's origin, shifted so the whole block sits at <see cref="pivot"/>.
/// <see cref="Reposition"/> lays out at once; setting <see cref="repositionNow"/> lays out in the next update.
/// Inactive children are skipped while <see cref="hideInactive"/>; z is kept.
/// </summary>
public sealed class UIGrid : MonoBehaviour
{
    public enum Arrangement { Horizontal, Vertical }
    public enum Sorting { None, Alphabetic, Custom }

    public Arrangement arrangement = Arrangement.Horizontal;
    public float cellWidth = 200f, cellHeight = 200f;
    public int maxPerLine;
    public Sorting sorting = Sorting.None;
    public Comparison<Transform>? onCustomSort;
    public bool hideInactive = true;
    public UIPivot pivot = UIPivot.TopLeft;
    public bool repositionNow;
    public Action? onReposition;

    /// <summary>The children taking part, in layout order.</summary>
    public List<Transform> GetChildList() => UILayoutOrder.Children(transform, hideInactive, sorting switch
    {
        Sorting.Alphabetic => UILayoutOrder.ByName,
        Sorting.Custom => onCustomSort,
        _ => null,
    });

    public override void Update()
    {
        if (!repositionNow) return;
        repositionNow = false;
        Reposition();
    }

    public void Reposition()
    {
        repositionNow = false;
        var list = GetChildList();
        int x = 0, y = 0, maxX = 0, maxY = 0;
        var cells = new List<(Transform t, int x, int y)>(list.Count);
        foreach (var t in list)
        {
            cells.Add((t, x, y));
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (++x >= maxPerLine && maxPerLine > 0) { x = 0; y++; }
        }
        var po = UIWidget.PivotOffset(pivot);
        float spanX = (arrangement == Arrangement.Horizontal ? maxX : maxY) * cellWidth;
        float spanY = (arrangement == Arrangement.Horizontal ? maxY : maxX) * cellHeight;
        float shiftX = spanX * po.X, shiftY = -spanY * (1f - po.Y);
        foreach (var (t, cx, cy) in cells)
        {
            float col = arrangement == Arrangement.Horizontal ? cx : cy;
            float row = arrangement == Arrangement.Horizontal ? cy : cx;
            var p = t.localPosition;
            t.localPosition = new Vector3(col * cellWidth - shiftX, -row * cellHeight - shiftY, p.Z);
        }
        onReposition?.Invoke();
    }
}

/// <summary>Which children a grid or table lays out, and in what order.</summary>
internal static class UILayoutOrder
{
    public static readonly Comparison<Transform> ByName = (a, b) => string.CompareOrdinal(a.name, b.name);

    public static List<Transform> Children(Transform parent, bool hideInactive, Comparison<Transform>? sort)
    {
        var list = new List<Transform>(parent.childCount);
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (!hideInactive || c.gameObject.activeSelf) list.Add(c);
        }
        if (sort is not null)
        {
            // A stable sort, so equal items keep their sibling order.
            var indexed = list.Select((t, i) => (t, i)).ToList();
            indexed.Sort((a, b) => { int c = sort(a.t, b.t); return c != 0 ? c : a.i.CompareTo(b.i); });
            list = indexed.Select(e => e.t).ToList();
        }
        return list;
    }
}
