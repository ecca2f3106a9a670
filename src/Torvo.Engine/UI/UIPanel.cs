using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// Groups the widgets below it (up to the next panel): their alpha is multiplied by the panel's, they are drawn in
/// the panel's depth order, and with <see cref="Clipping.SoftClip"/> they are cut to the clip region.
/// The clip region is in the panel's local units: centre and size in <see cref="baseClipRegion"/>, moved by
/// <see cref="clipOffset"/> (scroll views move the panel and shift the offset back so the window stays put).
/// </summary>
public sealed class UIPanel : UIRect
{
    public enum Clipping { None, SoftClip, ConstrainButDontClip }

    float _alpha = 1f;

    /// <summary>Clamped to [0, 1].</summary>
    public override float alpha
    {
        get => _alpha;
        set
        {
            float a = Math.Clamp(value, 0f, 1f);
            if (a == _alpha) return;
            _alpha = a;
            Changed();
        }
    }

    int _depth;
    Clipping _clipping;
    Vector4 _baseClipRegion;
    Vector2 _clipOffset, _clipSoftness;

    /// <summary>Panels are drawn in depth order (ties in hierarchy order), over the 3D scene.</summary>
    public int depth { get => _depth; set { if (_depth != value) { _depth = value; Changed(); } } }
    public Clipping clipping { get => _clipping; set { if (_clipping != value) { _clipping = value; ClipChanged(); } } }
    /// <summary>x, y = centre, z, w = width and height, in the panel's local units.</summary>
    public Vector4 baseClipRegion { get => _baseClipRegion; set { if (_baseClipRegion != value) { _baseClipRegion = value; ClipChanged(); } } }
    public Vector2 clipOffset { get => _clipOffset; set { if (_clipOffset != value) { _clipOffset = value; ClipChanged(); } } }
    /// <summary>Kept for layouts; the draw list clips hard edges.</summary>
    public Vector2 clipSoftness { get => _clipSoftness; set { if (_clipSoftness != value) { _clipSoftness = value; ClipChanged(); } } }

    public bool hasClipping => clipping == Clipping.SoftClip && baseClipRegion.Z > 0 && baseClipRegion.W > 0;
    public bool hasClipRegion => clipping != Clipping.None && baseClipRegion.Z > 0 && baseClipRegion.W > 0;

    // The clip region is the window onto the content, not content: like a move, it changes the parent's content
    // (so a scroll view's list keeps its measured size while it scrolls).
    void ClipChanged()
    {
        if (destroyed || gameObjectOrNull is not { } go) return;
        if (go.transform.parent is { } p) p.NoteChanged();
        else go.transform.NoteChanged();
    }

    /// <summary>The clip region with the offset applied: centre x, y, width, height.</summary>
    public Vector4 finalClipRegion => new(baseClipRegion.X + clipOffset.X, baseClipRegion.Y + clipOffset.Y, baseClipRegion.Z, baseClipRegion.W);

    /// <summary>The clip region as a rectangle in local units (y up).</summary>
    public Rect clipRect
    {
        get
        {
            var r = finalClipRegion;
            return new Rect(r.X - r.Z / 2f, r.Y - r.W / 2f, r.Z, r.W);
        }
    }

    /// <summary>The nearest enabled panel on this object or above it.</summary>
    public static UIPanel? Find(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x.gameObject.GetComponent<UIPanel>() is { enabled: true } p) return p;
        return null;
    }

    public UIPanel? parentPanel => transform.parent is { } p ? Find(p) : null;

    /// <summary>True when the world point lies inside this panel's clip region (always true without one).</summary>
    public bool IsVisible(Vector3 worldPoint)
    {
        if (!hasClipRegion) return true;
        var local = transform.InverseTransformPoint(worldPoint);
        var r = clipRect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>True when some part of the widget lies inside the clip region of this panel and of the panels above it.</summary>
    public bool IsVisible(UIWidget w)
    {
        for (var p = this; p is not null; p = p.parentPanel)
        {
            if (!p.hasClipRegion) continue;
            var r = p.clipRect;
            var b = UIMath.Bounds(w.worldCorners, p.transform);
            if (b.xMax < r.xMin || b.xMin > r.xMax || b.yMax < r.yMin || b.yMin > r.yMax) return false;
        }
        return true;
    }
}
