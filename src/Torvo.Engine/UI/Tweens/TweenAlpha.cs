namespace Torvo.Engine.UI;

/// <summary>Animates the alpha of the panel or widget on its object (or the first one below it), or of <see cref="target"/>.</summary>
public sealed class TweenAlpha : UITweener
{
    UIRect? _target;

    public float from = 1f, to = 1f;

    public UIRect? target
    {
        get
        {
            if (_target is null || !_target) _target = GetComponent<UIRect>() ?? GetComponentInChildren<UIRect>(true);
            return _target;
        }
        set => _target = value;
    }

    public float value
    {
        get => target?.alpha ?? 0f;
        set { if (target is { } t) t.alpha = value; }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Mathf.Lerp(from, to, factor);

    public void SetStartToCurrentValue() => from = value;
    public void SetEndToCurrentValue() => to = value;

    /// <summary>Fades the object's alpha from its current value to <paramref name="alpha"/>.</summary>
    public static TweenAlpha Begin(GameObject go, float duration, float alpha, float delay = 0f)
    {
        var current = go.GetComponent<TweenAlpha>()?.value ?? (go.GetComponent<UIRect>() ?? go.GetComponentInChildren<UIRect>(true))?.alpha ?? 1f;
        var tw = Prepare<TweenAlpha>(go, duration, delay);
        tw.from = current;
        tw.to = alpha;
        if (duration <= 0f) tw.JumpToEnd();
        return tw;
    }
}
