using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Workshop;

/// <summary>A local transform (relative to the piece's parent): position, rotation and scale.</summary>
[Serializable]
public sealed class TransformParams
{
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    public TransformParams() { }

    public TransformParams(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }
}

/// <summary>
/// One piece of the exploded engine view: its assembled and spread-out local transforms and when, on the manager's
/// clock, it travels between them.
/// </summary>
public class ExplodePart : MonoBehaviour
{
    /// <summary>Travel time in seconds; 0 or less takes the manager's default when the manager wakes.</summary>
    public float duration;
    /// <summary>Start offset on the manager's clock, in seconds.</summary>
    public float delay;
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve rotAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public TransformParams? m_finalTransform;
    public TransformParams? m_initialTransform;
    Transform? _cachedTransform;

    /// <summary>The spread-out local transform.</summary>
    public TransformParams? FinalTransform { get => m_finalTransform; set => m_finalTransform = value; }

    /// <summary>The assembled local transform.</summary>
    public TransformParams? InitialTransform { get => m_initialTransform; set => m_initialTransform = value; }

    public Transform cachedTransform
    {
        get
        {
            if (!_cachedTransform) _cachedTransform = transform;
            return _cachedTransform!;
        }
    }

    /// <summary>Poses position, rotation and scale between assembled (0) and spread out (1).</summary>
    public void ApplyExplodeOffset(float offset)
    {
        if (m_initialTransform is null || m_finalTransform is null) return;
        offset = Mathf.Clamp01(offset);
        var t = cachedTransform;
        t.localPosition = Vector3.Lerp(m_initialTransform.Position, m_finalTransform.Position, offset);
        t.localRotation = Quaternion.Slerp(m_initialTransform.Rotation, m_finalTransform.Rotation, offset);
        t.localScale = Vector3.Lerp(m_initialTransform.Scale, m_finalTransform.Scale, offset);
    }

    /// <summary>Poses the position from assembled to spread out, or the other way with <paramref name="reverse"/>.</summary>
    public void ApplyExplodeOffsetLocation(float offset, bool reverse)
    {
        if (m_initialTransform is null || m_finalTransform is null) return;
        var (from, to) = reverse ? (m_finalTransform, m_initialTransform) : (m_initialTransform, m_finalTransform);
        cachedTransform.localPosition = Vector3.Lerp(from.Position, to.Position, Mathf.Clamp01(offset));
    }

    /// <summary>Poses the rotation like <see cref="ApplyExplodeOffsetLocation"/>.</summary>
    public void ApplyExplodeOffsetRotation(float offset, bool reverse)
    {
        if (m_initialTransform is null || m_finalTransform is null) return;
        var (from, to) = reverse ? (m_finalTransform, m_initialTransform) : (m_initialTransform, m_finalTransform);
        cachedTransform.localRotation = Quaternion.Slerp(from.Rotation, to.Rotation, Mathf.Clamp01(offset));
    }

    public void SetInitialParams(Transform transf)
    {
        ArgumentNullException.ThrowIfNull(transf);
        m_initialTransform = new TransformParams(transf.localPosition, transf.localRotation, transf.localScale);
    }

    /// <summary>
    /// The spread-out transform from <paramref name="transf"/>: its rotation, its scale times <paramref name="scale"/>,
    /// and, when a parent is given, its position <paramref name="dist"/> times as far from the parent's origin.
    /// </summary>
    public void SetFinalParams(Transform transf, Transform? parent, float dist, float scale)
    {
        ArgumentNullException.ThrowIfNull(transf);
        var position = parent ? transf.localPosition * dist : transf.localPosition;
        m_finalTransform = new TransformParams(position, transf.localRotation, transf.localScale * scale);
    }

    public void SetInitialToCurrentPos() => SetInitialParams(cachedTransform);

    public void SetFinalToCurrentPos() => SetFinalParams(cachedTransform, null, 1f, 1f);

    public void SetPositionToInitial() => PoseAt(m_initialTransform);

    public void SetPositionToFinal() => PoseAt(m_finalTransform);

    public void SetAnimCurve(Keyframe[] keys) => animationCurve.keys = keys;

    void PoseAt(TransformParams? p)
    {
        if (p is null) return;
        var t = cachedTransform;
        t.localPosition = p.Position;
        t.localRotation = p.Rotation;
        t.localScale = p.Scale;
    }
}
