/*
 * Moves an object along a straight line: UITweener supplies the shaped factor, OnUpdate blends
 * from and to, and value writes the result in the space that worldSpace selects.
 */
using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>Animates the local position of its object (the world position with <see cref="worldSpace"/>).</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from, to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set { if (worldSpace) transform.position = value; else transform.localPosition = value; }
    }

    /// <summary>
    /// Not clamped: between 0 and 10, a curve factor of 1.1 gives 11.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public void SetStartToCurrentValue() => from = value;
    public void SetEndToCurrentValue() => to = value;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 position, bool worldSpace = false)
    {
        var start = worldSpace ? go.transform.position : go.transform.localPosition;
        var tw = Prepare<TweenPosition>(go, duration);
        // Must precede JumpToEnd, whose write through value depends on it; a reused tween may hold
        // the other setting.
        tw.worldSpace = worldSpace;
        tw.from = start;
        tw.to = position;
        if (duration <= 0f) tw.JumpToEnd();
        return tw;
    }
}
