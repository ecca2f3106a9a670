namespace Torvo.Engine.UI;

/// <summary>
/// Moves its object between two transforms: world position and rotation, and local scale. Without
/// <see cref="from"/> it starts from where the object stood when the tween first ran. With
/// <see cref="parentWhenFinished"/> the object is re-parented to <see cref="to"/> at the end.
/// </summary>
public sealed class TweenTransform : UITweener
{
    System.Numerics.Vector3 _pos, _scale;
    System.Numerics.Quaternion _rot;
    bool _captured;

    public Transform? from, to;
    public bool parentWhenFinished;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (to is null || !to) return;
        var t = transform;
        if (!_captured)
        {
            _captured = true;
            _pos = t.position;
            _rot = t.rotation;
            _scale = t.localScale;
        }
        bool hasFrom = from is not null && from;
        var p0 = hasFrom ? from!.position : _pos;
        var r0 = hasFrom ? from!.rotation : _rot;
        var s0 = hasFrom ? from!.localScale : _scale;
        t.position = p0 * (1f - factor) + to.position * factor;
        t.localScale = s0 * (1f - factor) + to.localScale * factor;
        t.rotation = System.Numerics.Quaternion.Slerp(r0, to.rotation, factor);
        if (parentWhenFinished && isFinished) t.SetParent(to);
    }

    /// <summary>Without a start transform: the placement at the next update becomes the start.</summary>
    public void SetStartToCurrentValue() => _captured = false;
}
