using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>Where a widget's transform position sits on its rectangle.</summary>
public enum UIPivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A rectangle of <see cref="width"/> × <see cref="height"/> UI units placed by its transform at its
/// <see cref="pivot"/>, with a colour (its alpha is <see cref="alpha"/>) and a depth inside its panel.
/// A plain widget draws nothing: it is a container whose alpha fades everything below it. Subclasses draw
/// by overriding <see cref="OnFill"/>. A widget receives pointer events only with an enabled <see cref="UIHitArea"/>.
/// </summary>
public class UIWidget : UIRect
{
    Color _color = Color.white;
    float _width = 100f, _height = 100f;
    UIPivot _pivot = UIPivot.Center;
    Vector4 _drawRegion = new(0f, 0f, 1f, 1f);

    public Color color
    {
        get => _color;
        set
        {
            bool alphaChanged = value.a != _color.a;
            _color = value;
            if (alphaChanged) Changed();
        }
    }

    /// <summary>The colour's alpha.</summary>
    public override float alpha
    {
        get => _color.a;
        set
        {
            if (value == _color.a) return;
            _color.a = value;
            Changed();
        }
    }

    public float width { get => _width; set => SetDimensions(value, _height); }
    public float height { get => _height; set => SetDimensions(_width, value); }

    int _depth;

    /// <summary>Drawing order within the panel: higher is drawn later (on top); ties keep hierarchy order.</summary>
    public int depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            Changed();
        }
    }

    public UIPivot pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Changed(); OnDimensionsChanged(); } }
    }

    /// <summary>The part of the rectangle that is drawn, normalised (xMin, yMin, xMax, yMax; y up). Progress bars cut it.</summary>
    public Vector4 drawRegion
    {
        get => _drawRegion;
        set => _drawRegion = new Vector4(Math.Clamp(value.X, 0f, 1f), Math.Clamp(value.Y, 0f, 1f), Math.Clamp(value.Z, 0f, 1f), Math.Clamp(value.W, 0f, 1f));
    }

    /// <summary>Set by a button that shows its state on this widget.</summary>
    internal UIButton? stateOwner;

    public void SetDimensions(float w, float h)
    {
        w = float.IsFinite(w) ? Math.Max(0f, w) : 0f;
        h = float.IsFinite(h) ? Math.Max(0f, h) : 0f;
        if (w == _width && h == _height) return;
        _width = w;
        _height = h;
        Changed();
        OnDimensionsChanged();
    }

    /// <summary>Called after width, height or pivot changed.</summary>
    protected virtual void OnDimensionsChanged() { }

    public Vector2 localSize => new(_width, _height);

    /// <summary>The pivot as a fraction of the size from the bottom-left corner.</summary>
    public Vector2 pivotOffset => PivotOffset(_pivot);

    public static Vector2 PivotOffset(UIPivot p) => p switch
    {
        UIPivot.TopLeft => new(0f, 1f),
        UIPivot.Top => new(0.5f, 1f),
        UIPivot.TopRight => new(1f, 1f),
        UIPivot.Left => new(0f, 0.5f),
        UIPivot.Center => new(0.5f, 0.5f),
        UIPivot.Right => new(1f, 0.5f),
        UIPivot.BottomLeft => new(0f, 0f),
        UIPivot.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    /// <summary>The full rectangle in local units: xMin, yMin, xMax, yMax (y up).</summary>
    public Vector4 localRect
    {
        get
        {
            var po = pivotOffset;
            float x0 = -po.X * _width, y0 = -po.Y * _height;
            return new Vector4(x0, y0, x0 + _width, y0 + _height);
        }
    }

    /// <summary>The drawn part of <see cref="localRect"/> after <see cref="drawRegion"/>.</summary>
    public Vector4 drawingDimensions
    {
        get
        {
            var r = localRect;
            var d = _drawRegion;
            return new Vector4(r.X + _width * d.X, r.Y + _height * d.Y, r.X + _width * d.Z, r.Y + _height * d.W);
        }
    }

    /// <summary>Corners in local units: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] localCorners
    {
        get
        {
            var r = localRect;
            return [new(r.X, r.Y, 0), new(r.X, r.W, 0), new(r.Z, r.W, 0), new(r.Z, r.Y, 0)];
        }
    }

    /// <summary>The corners of <see cref="localCorners"/> in world space.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var c = localCorners;
            for (int i = 0; i < c.Length; i++) c[i] = Vector3.Transform(c[i], m);
            return c;
        }
    }

    public UIPanel? panel => UIPanel.Find(transform);

    /// <summary>Active, enabled, not fully transparent and inside its panels' clip regions.</summary>
    public bool isVisible => isActiveAndEnabled && finalAlpha > 0.001f && (panel?.IsVisible(this) ?? true);

    /// <summary>Whether the widget has an enabled hit area; setting true adds one sized to the widget.</summary>
    public bool hasCollider
    {
        get => GetComponent<UIHitArea>() is { enabled: true };
        set
        {
            var area = GetComponent<UIHitArea>();
            if (value && area is null) gameObject.AddComponent<UIHitArea>();
            else if (area is not null) area.enabled = value;
        }
    }

    /// <summary>Sets the size to the natural size of the content (a sprite's pixels, a label's text).</summary>
    public virtual void MakePixelPerfect() { }

    /// <summary>Adds this widget's draw commands. The context converts local units to window pixels and carries the final colour.</summary>
    protected internal virtual void OnFill(UIDrawContext ctx) { }
}
