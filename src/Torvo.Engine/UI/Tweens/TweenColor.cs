/*
 * Blends a widget's colour over time: UITweener.Update passes a shaped factor to OnUpdate, which
 * writes the mix through value to the widget that target finds. Begin starts such a blend from
 * code.
 */
namespace Torvo.Engine.UI;

/// <summary>Animates the colour of the widget on its object (or the first one below it), or of <see cref="target"/>.</summary>
public sealed class TweenColor : UITweener
{
    UIWidget? _target;

    public Color from = Color.white, to = Color.white;

    public UIWidget? target
    {
        get
        {
            // Looked up on first use, and again once the cached widget has been destroyed.
            if (_target is null || !_target) _target = GetComponent<UIWidget>() ?? GetComponentInChildren<UIWidget>(true);
            return _target;
        }
        set => _target = value;
    }

    public Color value
    {
        get => target?.color ?? Color.white;
        set { if (target is { } t) t.color = value; }
    }

    /// <summary>
    /// Unclamped, so a factor outside 0 to 1 from an animation curve overshoots the end colours.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = Color.LerpUnclamped(from, to, factor);

    public void SetStartToCurrentValue() => from = value;
    public void SetEndToCurrentValue() => to = value;

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        var start = (go.GetComponent<UIWidget>() ?? go.GetComponentInChildren<UIWidget>(true))?.color ?? Color.white;
        var tw = Prepare<TweenColor>(go, duration);
        tw.from = start;
        tw.to = color;
        if (duration <= 0f) tw.JumpToEnd();
        return tw;
    }
}
