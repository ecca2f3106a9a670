using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// What a widget needs to draw itself: conversion of its local units to window pixels (origin top-left, y down),
/// its final colour (alpha multiplied by everything above it) and the list to add to.
/// </summary>
public sealed class UIDrawContext
{
    internal UIDrawList list = null!;
    internal Matrix4x4 toRoot;
    internal float rootScale;
    internal float screenWidth, screenHeight;
    internal UIScreenXform xform = UIScreenXform.identity;

    /// <summary>The widget's colour with its final alpha.</summary>
    public Color color { get; internal set; }

    /// <summary>Window pixels of one local unit (vertical), for font sizes, radii and line widths.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var a = ToScreen(Vector2.Zero);
            var b = ToScreen(Vector2.UnitY);
            return Vector2.Distance(a, b);
        }
    }

    public Vector2 ToScreen(Vector2 local)
    {
        var r = Vector3.Transform(new Vector3(local, 0f), toRoot);
        return xform.Apply(new Vector2(screenWidth / 2f + r.X * rootScale, screenHeight / 2f - r.Y * rootScale));
    }

    /// <summary>A local rectangle (xMin, yMin, xMax, yMax; y up) as a window-pixel rectangle (top-left, y down).</summary>
    public Rect ToScreenRect(Vector4 local)
    {
        var a = ToScreen(new Vector2(local.X, local.Y));
        var b = ToScreen(new Vector2(local.X, local.W));
        var c = ToScreen(new Vector2(local.Z, local.W));
        var d = ToScreen(new Vector2(local.Z, local.Y));
        float x0 = Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), x1 = Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X));
        float y0 = Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)), y1 = Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    public void Add(in UIDrawCommand command) => list.Add(command);
}

/// <summary>A uniform scale and offset applied in window pixels (a pressed button shrinks its subtree).</summary>
internal readonly record struct UIScreenXform(float k, Vector2 offset)
{
    public static readonly UIScreenXform identity = new(1f, Vector2.Zero);
    public Vector2 Apply(Vector2 p) => p * k + offset;
    /// <summary>This, then a scale by <paramref name="s"/> about <paramref name="centre"/>.</summary>
    public UIScreenXform ThenScaleAbout(Vector2 centre, float s) => new(k * s, offset * s + centre * (1f - s));
}
