using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// Scrolls the content below it inside the clip region of the panel on the same object (an unscaled panel).
/// Dragging (any object below it with a hit area passes the drag up) and the mouse wheel move the panel and shift
/// its clip offset back, so the window stays in place and the content slides. Content is kept inside the window
/// (<see cref="restrictWithinPanel"/>): content smaller than the window aligns to the top (left); with
/// MomentumAndSpring a drag past the ends moves at half speed and springs back on release. Drag amounts and scroll
/// bars count 0 at the start (left, top) and 1 at the end.
/// </summary>
public sealed class UIScrollView : MonoBehaviour, IUIDragHandler, IUIScrollHandler
{
    public enum Movement { Horizontal, Vertical, Unrestricted }
    public enum DragEffect { None, Momentum, MomentumAndSpring }

    UIProgressBar? _hBar, _vBar;
    Vector3 _velocity;
    bool _spring, _settingBars;

    public Movement movement = Movement.Vertical;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    /// <summary>No dragging or wheel when the content fits in the window.</summary>
    public bool disableDragIfFits;
    /// <summary>Units moved per wheel notch.</summary>
    public float scrollWheelStep = 80f;
    /// <summary>How fast the released momentum decays (per second).</summary>
    public float momentumDamping = 8f;
    public float springStrength = 13f;

    public bool isDragging { get; private set; }

    public UIPanel? panel => GetComponent<UIPanel>();

    public UIProgressBar? horizontalScrollBar { get => _hBar; set => SetBar(ref _hBar, value); }
    public UIProgressBar? verticalScrollBar { get => _vBar; set => SetBar(ref _vBar, value); }

    bool canMoveX => movement != Movement.Vertical;
    bool canMoveY => movement != Movement.Horizontal;

    /// <summary>
    /// The content's rectangle in the panel's local units, or null without content. A soft-clipped panel's content
    /// counts its fade margin (<see cref="UIPanel.clipSoftness"/>) on each side, so the first and the last row can
    /// be brought clear of the fade.
    /// </summary>
    public Rect? bounds
    {
        get
        {
            if (contentBounds is not { } b) return null;
            if (panel is { clipping: UIPanel.Clipping.SoftClip } p)
            {
                var soft = new Vector2(Math.Max(0f, p.clipSoftness.X), Math.Max(0f, p.clipSoftness.Y));
                b = Rect.MinMaxRect(b.xMin - soft.X, b.yMin - soft.Y, b.xMax + soft.X, b.yMax + soft.Y);
            }
            return b;
        }
    }

    Rect? _contentBounds;
    int _boundsVersion = int.MinValue;
    Func<Transform, bool>? _isBar;

    // The widgets alone, without the fade margin. Moving the window moves the content with it, so the box (in the
    // panel's units) is measured again only when something below changed. Walked in place: a list of 250 cards is
    // thousands of widgets, and gathering them with their corners took the frame that shows it 8 ms.
    Rect? contentBounds
    {
        get
        {
            int v = transform.contentVersion;
            if (v == _boundsVersion) return _contentBounds;
            _contentBounds = UIMath.RelativeWidgetBounds(transform, transform, skip: _isBar ??= IsBar);
            _boundsVersion = v;
            return _contentBounds;
        }
    }

    bool IsBar(Transform t) => (_hBar is { } h && h && t == h.transform) || (_vBar is { } v && v && t == v.transform);

    /// <summary>True when the content's widgets fit in the window along the directions it may move (the fade margin
    /// aside: content that fits does not scroll).</summary>
    public bool fits
    {
        get
        {
            if (panel is not { } p || contentBounds is not { } b) return true;
            var c = p.clipRect;
            return (!canMoveX || b.width <= c.width + 0.01f) && (!canMoveY || b.height <= c.height + 0.01f);
        }
    }

    /// <summary>Where the window is along the content: x 0 = left end, y 0 = top end.</summary>
    public Vector2 dragAmount
    {
        get
        {
            if (panel is not { } p || bounds is not { } b) return Vector2.Zero;
            var c = p.clipRect;
            float lo = b.xMin + c.width / 2f, hi = b.xMax - c.width / 2f;
            float top = b.yMax - c.height / 2f, bottom = b.yMin + c.height / 2f;
            float x = hi > lo ? (c.center.X - lo) / (hi - lo) : 0f;
            float y = top > bottom ? (top - c.center.Y) / (top - bottom) : 0f;
            return new Vector2(Math.Clamp(x, 0f, 1f), Math.Clamp(y, 0f, 1f));
        }
    }

    /// <summary>Moves the panel by a local offset and the clip region back by the same amount.</summary>
    public void MoveRelative(Vector3 delta)
    {
        if (panel is not { } p || delta == Vector3.Zero) return;
        transform.localPosition += delta;
        p.clipOffset -= new Vector2(delta.X, delta.Y);
    }

    /// <summary>Puts the window at drag amounts x (0 left … 1 right) and y (0 top … 1 bottom), at once.</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        if (panel is not { } p || bounds is not { } b) return;
        var c = p.clipRect;
        var d = Vector3.Zero;
        if (canMoveX)
        {
            float lo = b.xMin + c.width / 2f, hi = b.xMax - c.width / 2f;
            d.X = c.center.X - (hi > lo ? lo + (hi - lo) * Math.Clamp(x, 0f, 1f) : lo);
        }
        if (canMoveY)
        {
            float top = b.yMax - c.height / 2f, bottom = b.yMin + c.height / 2f;
            d.Y = c.center.Y - (top > bottom ? top + (bottom - top) * Math.Clamp(y, 0f, 1f) : top);
        }
        MoveRelative(d);
        _velocity = Vector3.Zero;
        _spring = false;
        if (updateScrollbars) UpdateScrollbars();
    }

    /// <summary>Back to the start: the content's top (left) edge at the window's top (left) edge.</summary>
    public void ResetPosition()
    {
        SetDragAmount(0f, 0f, false);
        UpdateScrollbars();
    }

    /// <summary>Shows the current position and the visible fraction on the scroll bars.</summary>
    public void UpdateScrollbars(bool recalculateBounds = true)
    {
        if (panel is not { } p || bounds is not { } b) return;
        var c = p.clipRect;
        var amount = dragAmount;
        _settingBars = true;
        try
        {
            if (_hBar is { } h && h)
            {
                if (h is UIScrollBar hs) hs.barSize = b.width > 0 ? Math.Min(1f, c.width / b.width) : 1f;
                h.value = amount.X;
            }
            if (_vBar is { } v && v)
            {
                if (v is UIScrollBar vs) vs.barSize = b.height > 0 ? Math.Min(1f, c.height / b.height) : 1f;
                v.value = amount.Y;
            }
        }
        finally { _settingBars = false; }
    }

    /// <summary>The move that brings the content back inside the window (zero when it is inside).</summary>
    public Vector3 constraintOffset
    {
        get
        {
            if (panel is not { } p || bounds is not { } b) return Vector3.Zero;
            var c = p.clipRect;
            var d = Vector3.Zero;
            if (canMoveX)
            {
                if (b.width <= c.width || c.xMin < b.xMin) d.X = c.xMin - b.xMin;
                else if (c.xMax > b.xMax) d.X = c.xMax - b.xMax;
            }
            if (canMoveY)
            {
                if (b.height <= c.height || c.yMax > b.yMax) d.Y = c.yMax - b.yMax;
                else if (c.yMin < b.yMin) d.Y = c.yMin - b.yMin;
            }
            return new Vector3(Near(d.X), Near(d.Y), 0f);
        }
    }

    static float Near(float v) => MathF.Abs(v) < 0.01f ? 0f : v;

    /// <summary>Brings the content back inside the window, at once or with the spring; false when it was inside.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var off = constraintOffset;
        if (off == Vector3.Zero) return false;
        if (instant || dragEffect != DragEffect.MomentumAndSpring)
        {
            MoveRelative(off);
            UpdateScrollbars();
        }
        else _spring = true;
        return true;
    }

    public void OnDragStart()
    {
        if (disableDragIfFits && fits) return;
        isDragging = true;
        _velocity = Vector3.Zero;
        _spring = false;
    }

    public void OnDrag(Vector2 delta)
    {
        if (!isDragging) return;
        var d = Mask(PixelsToLocal(delta));
        if (restrictWithinPanel && dragEffect == DragEffect.MomentumAndSpring)
        {
            var off = constraintOffset;
            if (off.X != 0f) d.X *= 0.5f;
            if (off.Y != 0f) d.Y *= 0.5f;
        }
        MoveRelative(d);
        if (restrictWithinPanel && dragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(true);
        float dt = Time.unscaledDeltaTime;
        if (dragEffect != DragEffect.None && dt > 0f) _velocity = Vector3.Lerp(_velocity, d / dt, 0.5f);
        UpdateScrollbars();
    }

    public void OnDragEnd()
    {
        if (!isDragging) return;
        isDragging = false;
        if (restrictWithinPanel && constraintOffset != Vector3.Zero)
        {
            _velocity = Vector3.Zero;
            RestrictWithinBounds(false);
        }
    }

    public void OnScroll(float delta)
    {
        if (delta == 0f || (disableDragIfFits && fits)) return;
        var d = movement == Movement.Horizontal ? new Vector3(delta * scrollWheelStep, 0f, 0f) : new Vector3(0f, -delta * scrollWheelStep, 0f);
        MoveRelative(d);
        if (restrictWithinPanel) RestrictWithinBounds(true);
        UpdateScrollbars();
    }

    public override void LateUpdate()
    {
        if (isDragging) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        if (_velocity != Vector3.Zero)
        {
            MoveRelative(Mask(_velocity * dt));
            _velocity *= MathF.Exp(-momentumDamping * dt);
            if (_velocity.Length() < 1f) _velocity = Vector3.Zero;
            if (restrictWithinPanel && constraintOffset != Vector3.Zero)
            {
                _velocity = Vector3.Zero;
                RestrictWithinBounds(false);
            }
            UpdateScrollbars();
        }
        if (_spring)
        {
            var off = constraintOffset;
            if (off.Length() < 0.5f) { MoveRelative(off); _spring = false; }
            else MoveRelative(off * (1f - MathF.Exp(-springStrength * dt)));
            UpdateScrollbars();
        }
    }

    Vector3 Mask(Vector3 d) => new(canMoveX ? d.X : 0f, canMoveY ? d.Y : 0f, 0f);

    // Screen pixels (y up) to the panel's parent space, which is the space its local position lives in.
    Vector3 PixelsToLocal(Vector2 px)
    {
        var root = UIRoot.Find(transform);
        var world = root is null ? new Vector3(px, 0f) : root.transform.TransformVector(new Vector3(px / root.pixelsPerUnit, 0f));
        return transform.parent is { } parent ? parent.InverseTransformVector(world) : world;
    }

    void SetBar(ref UIProgressBar? field, UIProgressBar? bar)
    {
        if (ReferenceEquals(field, bar)) return;
        _boundsVersion = int.MinValue;
        if (field is not null) EventDelegate.Remove(field.onChange, OnBarChanged);
        field = bar;
        if (bar is not null) EventDelegate.Add(bar.onChange, OnBarChanged);
    }

    void OnBarChanged()
    {
        if (_settingBars) return;
        var now = dragAmount;
        SetDragAmount(_hBar is { } h && h ? h.value : now.X, _vBar is { } v && v ? v.value : now.Y, false);
    }
}
