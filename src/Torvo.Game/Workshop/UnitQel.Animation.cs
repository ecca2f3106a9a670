using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Workshop;

// The timed travel of the pieces. One clock per unit: it runs forward while the part comes off and back while it
// goes on; each piece follows it with its own delay, duration and curve.
public partial class UnitQel
{
    /// <summary>Starts the travel towards on (<paramref name="attach"/>) or off, from wherever the clock stands.</summary>
    public void SetAttachDetach(bool attach)
    {
        SetVisibility(true);
        enabled = true;
        animDir = attach ? -1 : 1;
        isSelected = false;
        isAttached = attach;
        isDetachingAttaching = true;
        if (!GameLogic.attachingDetechingUnits.Contains(this)) GameLogic.attachingDetechingUnits.Add(this);
        SetObjectsDetachAttach();
    }

    void StopAnimation()
    {
        isDetachingAttaching = false;
        GameLogic.attachingDetechingUnits.Remove(this);
    }

    /// <summary>One frame of the travel: poses every piece for the clock, then advances it or ends the travel.</summary>
    internal void StepAnimation(float deltaTime)
    {
        float clock = mDetachTime;
        bool allHome = true;
        foreach (var piece in objects)
        {
            float t = Progress(clock, piece.delay, piece.duration);
            bool home = animDir == 1 ? t >= 1f : animDir == -1 && t <= 0f;
            // A piece that is back in place shows its own surface at once, before the others arrive.
            if (home && t <= 0f && !piece.IsBase()) piece.SetBase();
            if (!home) allHome = false;
            if (clock < piece.delay) continue;
            piece.LerpDiscard(Mathf.Clamp01(1f - t * t));
            var tr = piece.transf;
            // Unclamped: a curve that overshoots 1 carries the piece past its detached position.
            if (tr) tr!.localPosition = piece.posAttached + (piece.posDetached - piece.posAttached) * piece.animationCurve.Evaluate(t);
        }

        if (!allHome)
        {
            mDetachTime += animDir * deltaTime;
            return;
        }

        StopAnimation();
        if (!isAttached)
        {
            SetDetached();
            return;
        }
        SetAttached();
        // In assembly mode the ghosts of the parts that may go on next appear.
        foreach (var child in childs)
            if (child && child.canBeAttached && !child.isAttached) child.SetDetached();
        mDetachTime = 0f;
    }

    // A piece without travel time jumps: it is fully out as soon as the clock reaches its delay.
    static float Progress(float clock, float delay, float duration)
    {
        if (duration <= 0f) return clock >= delay ? 1f : 0f;
        return Mathf.Clamp01((clock - delay) / duration);
    }
}
