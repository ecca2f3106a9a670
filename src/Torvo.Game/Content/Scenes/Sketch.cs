/*
 * Converts drawing calls given in fractions of a square into UIShape nodes under one root widget.
 * Box, Frame, Poly, Line and Ring go through Shape, which scales to units and hands out the next
 * depth, so the order of calls is the order of painting. Quad and Star only compute point lists to
 * pass to Poly.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// A drawn picture made of vector shapes on a square of <see cref="size"/> units, in fractions of the square
/// (0..1, y up). Each shape is drawn over the ones before it.
/// </summary>
internal sealed class Sketch
{
    public readonly UIWidget root;
    readonly float size;
    /// <summary>
    /// Depth for the next shape. A sketch of n shapes takes n consecutive depths from the starting
    /// value, so neighbouring widgets must stay out of that range.
    /// </summary>
    int depth;

    public Sketch(Transform parent, string name, float size, int depth, Vector2 position = default)
    {
        root = UiKit.Group(parent, name, new Vector2(size, size), position);
        this.size = size;
        this.depth = depth;
    }

    UIShape Shape(UIShape.Kind kind, float cx, float cy, float w, float h, Color color)
    {
        // Fractions become offsets from the centre: with size 200, cx 0.75 gives x 50. Sizes are
        // held at 0.5 units or more, so a zero or reversed extent still leaves a sliver.
        var s = UiKit.Node(root.transform, kind.ToString(), new Vector2((cx - 0.5f) * size, (cy - 0.5f) * size)).AddComponent<UIShape>();
        s.kind = kind;
        s.SetDimensions(Math.Max(0.5f, w * size), Math.Max(0.5f, h * size));
        s.color = color;
        s.depth = depth++;
        return s;
    }

    public UIShape Box(float x0, float y0, float x1, float y1, Color color, float radius = 0f)
    {
        var s = Shape(UIShape.Kind.RoundedRect, (x0 + x1) / 2f, (y0 + y1) / 2f, x1 - x0, y1 - y0, color);
        s.cornerRadius = radius * size;
        return s;
    }

    public UIShape Frame(float x0, float y0, float x1, float y1, Color color, float thickness, float radius = 0f)
    {
        var s = Shape(UIShape.Kind.Outline, (x0 + x1) / 2f, (y0 + y1) / 2f, x1 - x0, y1 - y0, color);
        s.thickness = thickness * size;
        s.cornerRadius = radius * size;
        return s;
    }

    /// <summary>Convex polygons in the square's fractions.</summary>
    public UIShape Poly(Color color, params Vector2[][] polygons)
    {
        // The shape spans the whole square, so the polygons' fractions match the sketch's own;
        // Line relies on the same.
        var s = Shape(UIShape.Kind.Polygon, 0.5f, 0.5f, 1f, 1f, color);
        s.paths.AddRange(polygons);
        return s;
    }

    public UIShape Line(Color color, float thickness, params Vector2[] points)
    {
        var s = Shape(UIShape.Kind.Lines, 0.5f, 0.5f, 1f, 1f, color);
        s.paths.Add(points);
        s.thickness = thickness * size;
        return s;
    }

    /// <summary>
    /// A thickness of half the diameter closes the ring's hole.
    /// </summary>
    public UIShape Disc(float cx, float cy, float d, Color color) => Ring(cx, cy, d, d / 2f, color);

    public UIShape Ring(float cx, float cy, float d, float thickness, Color color, float fill = 1f, float startAngle = 0f)
    {
        var s = Shape(UIShape.Kind.Ring, cx, cy, d, d, color);
        s.thickness = thickness * size;
        s.fill = fill;
        s.startAngle = startAngle;
        return s;
    }

    public static Vector2[] Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy) =>
        [new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)];

    /// <summary>A five-pointed star as convex pieces: the inner pentagon and its five points.</summary>
    public static Vector2[][] Star(float cx, float cy, float outer, float inner)
    {
        var o = new Vector2[5];
        var i = new Vector2[5];
        for (int k = 0; k < 5; k++)
        {
            float a = MathF.PI / 2f + k * 2f * MathF.PI / 5f;
            float b = a + MathF.PI / 5f;
            o[k] = new Vector2(cx + outer * MathF.Cos(a), cy + outer * MathF.Sin(a));
            i[k] = new Vector2(cx + inner * MathF.Cos(b), cy + inner * MathF.Sin(b));
        }
        var pieces = new Vector2[6][];
        pieces[0] = i;
        // Tip k lies between inner corners k - 1 and k. Adding 4 modulo 5 steps back without going
        // negative: tip 0 at 90 degrees joins inner corner 4 at 54 and corner 0 at 126.
        for (int k = 0; k < 5; k++) pieces[k + 1] = [i[(k + 4) % 5], o[k], i[k]];
        return pieces;
    }
}
