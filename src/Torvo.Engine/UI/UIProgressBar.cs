namespace Torvo.Engine.UI;

/// <summary>
/// Shows a <see cref="value"/> from 0 to 1 on its <see cref="foregroundWidget"/>: a filled sprite gets the value as
/// its fill amount, any other widget is cut to that part of its rectangle in <see cref="fillDirection"/>.
/// With <see cref="numberOfSteps"/> above 1 the value snaps to that many evenly spaced steps. A change of value
/// runs <see cref="onChange"/> with <see cref="current"/> set.
/// </summary>
public class UIProgressBar : MonoBehaviour
{
    public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float _value = 1f;

    public UIWidget? foregroundWidget;
    public UIWidget? backgroundWidget;
    public FillDirection fillDirection = FillDirection.LeftToRight;
    public int numberOfSteps;
    public List<EventDelegate> onChange = new();

    public static UIProgressBar? current { get; private set; }

    public float value { get => _value; set => Set(value); }

    public bool isHorizontal => fillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft;
    public bool isInverted => fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom;

    public void Set(float v, bool notify = true)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        bool changed = v != _value;
        _value = v;
        ForceUpdate();
        if (!changed || !notify) return;
        var before = current;
        current = this;
        try { EventDelegate.Execute(onChange); }
        finally { current = before; }
    }

    public override void Start() => ForceUpdate();

    /// <summary>Shows the current value on the foreground.</summary>
    public virtual void ForceUpdate()
    {
        if (foregroundWidget is not { } fg || !fg) return;
        if (fg is UISprite { type: UISprite.Type.Filled } s && s.fillDirection is UISprite.FillDirection.Horizontal or UISprite.FillDirection.Vertical)
        {
            s.fillDirection = isHorizontal ? UISprite.FillDirection.Horizontal : UISprite.FillDirection.Vertical;
            s.invert = isInverted;
            s.fillAmount = _value;
            return;
        }
        fg.drawRegion = Region(0f, _value);
    }

    /// <summary>A draw region covering [from, to] along the fill direction.</summary>
    protected System.Numerics.Vector4 Region(float from, float to)
    {
        if (isInverted) (from, to) = (1f - to, 1f - from);
        return isHorizontal ? new(from, 0f, to, 1f) : new(0f, from, 1f, to);
    }
}
