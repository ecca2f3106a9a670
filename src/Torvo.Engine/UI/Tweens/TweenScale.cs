/*
 * Resizes an object between two local scales, with UITweener driving OnUpdate; Begin reuses the
 * object's existing tween if there is one and starts from the current scale.
 */
using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>Animates the local scale of its object.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;

    public Vector3 value { get => transform.localScale; set => transform.localScale = value; }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public void SetStartToCurrentValue() => from = value;
    public void SetEndToCurrentValue() => to = value;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var start = go.transform.localScale;
        var tw = Prepare<TweenScale>(go, duration);
        tw.from = start;
        tw.to = scale;
        // Applies the final scale at once and disables the tween, without running finish handlers.
        if (duration <= 0f) tw.JumpToEnd();
        return tw;
    }
}
