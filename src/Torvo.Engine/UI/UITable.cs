using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// Places its children by their own sizes (the bounds of the widgets in each child's subtree) in rows of
/// <see cref="columns"/> (0 = one row), each column as wide as its widest child and each row as tall as its tallest,
/// with <see cref="padding"/> around every cell. Rows go down from the table's origin (or up with
/// <see cref="Direction.Up"/>). <see cref="Reposition"/> lays out at once; <see cref="repositionNow"/> in the next
/// update. Inactive children are skipped while <see cref="hideInactive"/>; z is kept.
/// </summary>
public sealed class UITable : MonoBehaviour
{
    public enum Direction { Down, Up }

    public int columns;
    public Direction direction = Direction.Down;
    public UIGrid.Sorting sorting = UIGrid.Sorting.None;
    public Comparison<Transform>? onCustomSort;
    public Vector2 padding;
    public bool hideInactive = true;
    public bool repositionNow;
    public Action? onReposition;

    public List<Transform> GetChildList() => UILayoutOrder.Children(transform, hideInactive, sorting switch
    {
        UIGrid.Sorting.Alphabetic => UILayoutOrder.ByName,
        UIGrid.Sorting.Custom => onCustomSort,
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
        int cols = columns > 0 ? columns : Math.Max(1, list.Count);
        int rows = (list.Count + cols - 1) / cols;
        var bounds = new Rect[list.Count];
        var colWidth = new float[cols];
        var rowHeight = new float[Math.Max(1, rows)];
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // Measured in the table's space, relative to where the child stands now.
            var b = UIMath.RelativeWidgetBounds(transform, t) ?? new Rect(0, 0, 0, 0);
            var lp = t.localPosition;
            bounds[i] = new Rect(b.x - lp.X, b.y - lp.Y, b.width, b.height);
            colWidth[i % cols] = Math.Max(colWidth[i % cols], b.width);
            rowHeight[i / cols] = Math.Max(rowHeight[i / cols], b.height);
        }
        float y = 0f;
        for (int r = 0; r < rows; r++)
        {
            float x = 0f;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (i >= list.Count) break;
                var b = bounds[i];
                var t = list[i];
                float px = x + padding.X - b.xMin;
                float py = direction == Direction.Down ? -(y + padding.Y) - b.yMax : y + padding.Y - b.yMin;
                t.localPosition = new Vector3(px, py, t.localPosition.Z);
                x += colWidth[c] + padding.X * 2f;
            }
            y += rowHeight[r] + padding.Y * 2f;
        }
        onReposition?.Invoke();
    }
}
