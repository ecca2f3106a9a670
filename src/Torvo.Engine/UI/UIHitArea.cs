using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// Makes its object a target of pointer events and of <see cref="UICamera.isOverUI"/>: the 2D box collider of a
/// widget. With <see cref="autoResize"/> (the default) and a widget on the same object it covers the widget's
/// rectangle; otherwise the box of <see cref="center"/> and <see cref="size"/> in local units.
/// A hit area counts only while it is visible: its object active, it enabled, and the alpha above it not zero.
/// </summary>
public sealed class UIHitArea : Behaviour
{
    bool _autoResize = true;
    Vector2 _center, _size = new(100f, 100f);

    public bool autoResize { get => _autoResize; set { if (_autoResize != value) { _autoResize = value; Changed(); } } }
    public Vector2 center { get => _center; set { if (_center != value) { _center = value; Changed(); } } }
    public Vector2 size { get => _size; set { if (_size != value) { _size = value; Changed(); } } }

    void Changed()
    {
        if (!destroyed && gameObjectOrNull is { } go) go.transform.NoteChanged();
    }

    /// <summary>The box in local units: xMin, yMin, xMax, yMax.</summary>
    public Vector4 localRect
    {
        get
        {
            if (autoResize && gameObject.GetComponent<UIWidget>() is { } w) return w.localRect;
            return new Vector4(center.X - size.X / 2f, center.Y - size.Y / 2f, center.X + size.X / 2f, center.Y + size.Y / 2f);
        }
    }

    /// <summary>The depth used to pick the top-most hit: the widget on this object, else the highest below it.</summary>
    internal int depth
    {
        get
        {
            if (gameObject.GetComponent<UIWidget>() is { } w) return w.depth;
            int d = int.MinValue;
            foreach (var c in gameObject.GetComponentsInChildren<UIWidget>()) d = Math.Max(d, c.depth);
            return d == int.MinValue ? 0 : d;
        }
    }

    /// <summary>The object's hit area, added when missing.</summary>
    public static UIHitArea AddTo(GameObject go) => go.GetComponent<UIHitArea>() ?? go.AddComponent<UIHitArea>();
}
