using System.Globalization;
using System.Numerics;
using System.Text;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Workshop;

namespace Torvo.Game.Diagnostics;

/// <summary>
/// An authoring aid for input scripts (their "probe" line): casts a tap's ray through a grid of window points and
/// reports, for every unit it reaches, the point deepest inside the unit's visible area, in script fractions (from the top
/// left), with the unit's state. Points the UI covers are left out, since a tap there never reaches the car.
/// </summary>
public static class UnitProbe
{
    public const int Columns = 160, Rows = 90;

    public sealed record Spot(UnitQel unit, float x, float y, int depth, int cells);

    /// <summary>One spot per unit a tap reaches now (its deepest cell, the one nearest the window's centre among equally
    /// deep ones), sorted by unit name.</summary>
    public static List<Spot> Scan()
    {
        var result = new List<Spot>();
        var cam = Camera.main;
        if (cam is null || Screen.width <= 0 || Screen.height <= 0) return result;

        var grid = new UnitQel?[Columns, Rows];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var screen = new Vector2((c + 0.5f) / Columns * Screen.width, (1f - (r + 0.5f) / Rows) * Screen.height);
                if (UICamera.Raycast(screen) is not null) continue;
                if (!Physics.Raycast(cam.ScreenPointToRay(new Vector3(screen, 0f)), out var hit) || hit.collider is not { } col) continue;
                grid[c, r] = col.GetComponent<ColliderInfo>()?.unit;
            }

        var best = new Dictionary<UnitQel, Spot>(ReferenceEqualityComparer.Instance);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                if (grid[c, r] is not { } u) continue;
                int depth = Depth(grid, c, r, u);
                float x = (c + 0.5f) / Columns, y = (r + 0.5f) / Rows;
                var cells = best.TryGetValue(u, out var old) ? old.cells + 1 : 1;
                if (old is null || depth > old.depth || (depth == old.depth && Centre(x, y) < Centre(old.x, old.y)))
                    best[u] = new Spot(u, x, y, depth, cells);
                else best[u] = old with { cells = cells };
            }
        result.AddRange(best.Values);
        result.Sort((a, b) => string.CompareOrdinal(a.unit.name, b.unit.name));
        return result;
    }

    static float Centre(float x, float y) => (x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f);

    // How many rings of neighbours around the cell belong to the same unit (capped).
    static int Depth(UnitQel?[,] grid, int c, int r, UnitQel u)
    {
        const int Cap = 8;
        for (int k = 1; k <= Cap; k++)
            for (int dr = -k; dr <= k; dr++)
                for (int dc = -k; dc <= k; dc++)
                {
                    if (Math.Abs(dr) != k && Math.Abs(dc) != k) continue;
                    int cc = c + dc, rr = r + dr;
                    if (cc < 0 || rr < 0 || cc >= Columns || rr >= Rows || !ReferenceEquals(grid[cc, rr], u)) return k - 1;
                }
        return Cap;
    }

    /// <summary>The scan as text: a line per unit a tap reaches, then every other unit of the car, then the buttons a tap reaches.</summary>
    public static string Report()
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        var spots = Scan();
        foreach (var s in spots)
        {
            var u = s.unit;
            int status = u.unitData?.unitStatus ?? -1;
            sb.Append(ci, $"probe: {s.x:0.000} {s.y:0.000} depth {s.depth} cells {s.cells}  '{u.name}' part {u.unitDataId} status {status}");
            sb.Append(u.isAttached ? " on" : " off");
            if (u.isAttached && !u.ChildrenNeedDetach(u)) sb.Append(" free");
            else if (u.isAttached) sb.Append(" under ").AppendJoin(',', u.childs.Where(c => c && c.isAttached).Select(c => c.name));
            if (!u.isAttached && u.parents.TrueForAll(p => !p || p.isAttached)) sb.Append(" can-attach");
            if (u.isSelected) sb.Append(" selected");
            sb.Append('\n');
        }
        var reached = new HashSet<UnitQel>(spots.Select(s => s.unit), ReferenceEqualityComparer.Instance);
        if (GameLogic.Instance is { } gl && gl && gl.carQel is { } car && car)
            foreach (var u in car.bodyUnits.Concat(car.engineUnits))
                if (u && u.unitData is { } d && !reached.Contains(u))
                    sb.Append(ci, $"probe: not reached  '{u.name}' part {u.unitDataId} status {d.unitStatus}{(u.isAttached ? " on" : " off")}\n");
        foreach (var (obj, box) in UIRoot.HitBoxes())
        {
            if (obj.GetComponent<UIButton>() is not { } button) continue;
            var centre = new Vector2(box.x + box.width / 2f, box.y + box.height / 2f);
            // Only what a tap on its centre reaches: covered buttons are left out.
            if (!ReferenceEquals(UICamera.Raycast(new Vector2(centre.X, Screen.height - centre.Y)), obj)) continue;
            var label = obj.GetComponentInChildren<UILabel>()?.text ?? "";
            sb.Append(ci, $"button: {centre.X / Screen.width:0.000} {centre.Y / Screen.height:0.000}  '{obj.name}' \"{label}\"{(button.isEnabled ? "" : " disabled")}\n");
        }
        return sb.ToString();
    }
}
