namespace Torvo.Engine.UI;

/// <summary>
/// A slider whose foreground is a thumb of <see cref="barSize"/> (the visible fraction of the content) placed along
/// the background by the value: 0 = the start (left, or top for a vertical bar), 1 = the end. Scroll views drive
/// it and follow it.
/// </summary>
public sealed class UIScrollBar : UISlider
{
    float _barSize = 1f;

    public float barSize
    {
        get => _barSize;
        set { _barSize = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); ForceUpdate(); }
    }

    public override void ForceUpdate()
    {
        if (foregroundWidget is not { } fg || !fg) return;
        float start = (1f - _barSize) * value, end = start + _barSize;
        fg.drawRegion = isHorizontal ? new(start, 0f, end, 1f) : new(0f, 1f - end, 1f, 1f - start);
    }

    public override float ScreenToValue(System.Numerics.Vector2 screen)
    {
        if (RawFraction(screen) is not { } f) return value;
        if (!isHorizontal) f = 1f - f;
        float range = 1f - _barSize;
        return range <= 0f ? 0f : (f - _barSize / 2f) / range;
    }
}
