using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>Animates the local rotation between two sets of Euler angles (degrees), angle by angle or as a quaternion slerp.</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 from, to;
    public bool quaternionLerp;

    public Quaternion value { get => transform.localRotation; set => transform.localRotation = value; }

    protected override void OnUpdate(float factor, bool isFinished) =>
        value = quaternionLerp ? Quaternion.Slerp(Quat.Euler(from), Quat.Euler(to), factor) : Quat.Euler(from * (1f - factor) + to * factor);

    public void SetStartToCurrentValue() => from = transform.localEulerAngles;
    public void SetEndToCurrentValue() => to = transform.localEulerAngles;
}
