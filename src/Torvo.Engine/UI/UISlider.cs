using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// A progress bar the player sets: pressing or dragging on it moves the value to the pointer's place along the
/// background (or the foreground when there is no background).
/// </summary>
public class UISlider : UIProgressBar, IUIPressHandler, IUIDragHandler
{
    public void OnPress(bool isPressed)
    {
        if (isPressed) FollowPointer();
    }

    public void OnDragStart() { }
    public void OnDrag(Vector2 delta) => FollowPointer();
    public void OnDragEnd() { }

    void FollowPointer()
    {
        if (UICamera.currentTouch is { } t) value = ScreenToValue(t.pos);
    }

    /// <summary>The value at a window position (pixels, origin bottom-left).</summary>
    public virtual float ScreenToValue(Vector2 screen)
    {
        float? f = RawFraction(screen);
        if (f is null) return value;
        return isInverted ? 1f - f.Value : f.Value;
    }

    /// <summary>Where the position falls along the background: 0 at its left or bottom edge, 1 at the other.</summary>
    protected float? RawFraction(Vector2 screen)
    {
        var w = backgroundWidget ?? foregroundWidget;
        if (w is null || !w || UIRoot.Find(w.transform) is not { } root) return null;
        var local = w.transform.InverseTransformPoint(root.ScreenToWorld(screen));
        var r = w.localRect;
        return isHorizontal
            ? (r.Z > r.X ? (local.X - r.X) / (r.Z - r.X) : 0f)
            : (r.W > r.Y ? (local.Y - r.Y) / (r.W - r.Y) : 0f);
    }
}
