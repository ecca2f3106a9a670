using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// A vector shape in the widget's rectangle, in the widget's colour: a filled rounded rectangle (panels, pills),
/// a rounded outline (secondary buttons), a ring segment, or polygons and line strips for icons. Icon
/// <see cref="paths"/> are in fractions of the rectangle (0..1, y up) so icons scale with the widget; each polygon
/// must be convex (draw a concave icon as several).
/// </summary>
public sealed class UIShape : UIWidget
{
    public enum Kind { RoundedRect, Outline, Ring, Polygon, Lines }

    public Kind kind = Kind.RoundedRect;
    /// <summary>Corner radius in units (rounded rectangle and outline).</summary>
    public float cornerRadius;
    /// <summary>Outline, ring and line width in units.</summary>
    public float thickness = 4f;
    /// <summary>Ring: the swept fraction (0..1) clockwise from <see cref="startAngle"/> (degrees, 0 = up).</summary>
    public float fill = 1f;
    public float startAngle;
    public readonly List<Vector2[]> paths = new();

    protected internal override void OnFill(UIDrawContext ctx)
    {
        var local = drawingDimensions;
        var rect = ctx.ToScreenRect(local);
        float ppu = ctx.pixelsPerUnit;
        switch (kind)
        {
            case Kind.RoundedRect:
                ctx.Add(new UIDrawCommand { kind = UIDrawKind.Rect, rect = rect, color = ctx.color, cornerRadius = cornerRadius * ppu });
                break;
            case Kind.Outline:
                ctx.Add(new UIDrawCommand { kind = UIDrawKind.RectOutline, rect = rect, color = ctx.color, cornerRadius = cornerRadius * ppu, thickness = thickness * ppu });
                break;
            case Kind.Ring:
            {
                float side = Math.Min(rect.width, rect.height);
                var square = new Rect(rect.center.X - side / 2f, rect.center.Y - side / 2f, side, side);
                ctx.Add(new UIDrawCommand { kind = UIDrawKind.Ring, rect = square, color = ctx.color, thickness = Math.Min(thickness * ppu, side / 2f), startAngle = startAngle, fill = Math.Clamp(fill, 0f, 1f) });
                break;
            }
            case Kind.Polygon:
            case Kind.Lines:
                foreach (var path in paths)
                {
                    if (path is null || path.Length < (kind == Kind.Polygon ? 3 : 2)) continue;
                    var pts = new Vector2[path.Length];
                    for (int i = 0; i < path.Length; i++)
                        pts[i] = ctx.ToScreen(new Vector2(local.X + (local.Z - local.X) * path[i].X, local.Y + (local.W - local.Y) * path[i].Y));
                    ctx.Add(new UIDrawCommand
                    {
                        kind = kind == Kind.Polygon ? UIDrawKind.Polygon : UIDrawKind.Lines,
                        rect = rect,
                        color = ctx.color,
                        thickness = thickness * ppu,
                        points = pts,
                    });
                }
                break;
        }
    }
}
