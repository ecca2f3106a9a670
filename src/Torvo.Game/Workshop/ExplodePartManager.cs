using System.Collections;
using Torvo.Engine;

namespace Torvo.Game.Workshop;

/// <summary>
/// Spreads an engine model out so every part can be seen, and gathers it again twice as fast. Sits on the model's
/// root and drives every <see cref="ExplodePart"/> below it on one clock; each piece moves with its own delay,
/// duration and curves. Reversing in mid-flight turns the pieces around where they are.
/// </summary>
public partial class ExplodePartManager : MonoBehaviour
{
    public enum AnimationDirection
    {
        /// <summary>Spreading out, or spread out.</summary>
        Forward = 0,
        /// <summary>Coming back, or assembled.</summary>
        Reverse = 1,
        /// <summary>A request only: the other direction.</summary>
        ToggleDirection = 2,
    }

    public bool isExplodingOn;
    public float animationSpeed = 1f;
    /// <summary>Before the manager wakes: the duration of pieces without one. After: the length of the whole spread.</summary>
    public float m_animationTime = 1f;
    /// <summary>Desktop key that toggles the view when released.</summary>
    public KeyCode m_key = KeyCode.None;
    /// <summary>The animation clock in seconds.</summary>
    public float m_animationProgress;
    public AnimationDirection m_currentDirection = AnimationDirection.Reverse;
    public ExplodePart[] m_explodeParts = [];
    /// <summary>Runs once when an animation ends, then is cleared.</summary>
    public Action? OnExplodeCompleted;
    /// <summary>Not used by the animation; kept with the model data.</summary>
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    Coroutine? _routine;

    public override void Awake()
    {
        isExplodingOn = false;
        m_animationProgress = 0f;
        m_currentDirection = AnimationDirection.Reverse;
        m_explodeParts = GetComponentsInChildren<ExplodePart>(includeInactive: true);
        foreach (var part in m_explodeParts)
            if (part.duration <= 0f) part.duration = m_animationTime;
        float longest = -1f;
        foreach (var part in m_explodeParts) longest = MathF.Max(longest, part.duration + part.delay);
        m_animationTime = longest;
    }

    public override void Update()
    {
        if (m_key != KeyCode.None && Input.GetKeyUp(m_key)) PlayExplodeAnim(AnimationDirection.ToggleDirection);
    }

    /// <summary>
    /// Starts (or restarts, from the current clock) the animation in the forced direction, or the other one for
    /// <see cref="AnimationDirection.ToggleDirection"/>. Returns the new direction; an inactive manager does
    /// nothing and answers <see cref="AnimationDirection.Reverse"/>.
    /// </summary>
    public AnimationDirection PlayExplodeAnim(AnimationDirection forceDirection)
    {
        if (!gameObject.activeInHierarchy) return AnimationDirection.Reverse;
        m_currentDirection = forceDirection == AnimationDirection.ToggleDirection
            ? m_currentDirection == AnimationDirection.Forward ? AnimationDirection.Reverse : AnimationDirection.Forward
            : forceDirection;
        isExplodingOn = true;
        if (_routine is not null) StopCoroutine(_routine);
        _routine = StartCoroutine(Animate());
        return m_currentDirection;
    }

    /// <summary>Spread out and at rest.</summary>
    public bool isShowPartsOn() => !isExplodingOn && m_currentDirection == AnimationDirection.Forward;

    public AnimationDirection GetAnimDirection() => m_currentDirection;

    public void SetAnimDirection(AnimationDirection animDir) => m_currentDirection = animDir;

    /// <summary>Clock 0, assembled, every piece home at once.</summary>
    public void ResetAnim()
    {
        m_animationProgress = 0f;
        m_currentDirection = AnimationDirection.Reverse;
        foreach (var part in m_explodeParts) part.SetPositionToInitial();
    }

    public void ApplyExplodeOffset(float offset)
    {
        foreach (var part in m_explodeParts) part.ApplyExplodeOffset(offset);
    }

    /// <summary>Poses every piece for the current clock.</summary>
    public void ApplyExplodeOffset()
    {
        foreach (var part in m_explodeParts) Pose(part, m_animationProgress);
    }

    public float EaseInOutSine(float value) => -(MathF.Cos(MathF.PI * value) - 1f) / 2f;

    IEnumerator Animate()
    {
        ApplyExplodeOffset();
        yield return null;
        while (true)
        {
            // Gathering runs at twice the speed of spreading.
            m_animationProgress += m_currentDirection == AnimationDirection.Forward ? Time.deltaTime : -2f * Time.deltaTime;
            if (m_animationProgress > 0f && m_animationProgress < m_animationTime / animationSpeed)
            {
                ApplyExplodeOffset();
                yield return null;
                continue;
            }
            m_animationProgress = Mathf.Clamp(m_animationProgress, 0f, m_animationTime);
            ApplyExplodeOffset();
            isExplodingOn = false;
            _routine = null;
            var completed = OnExplodeCompleted;
            OnExplodeCompleted = null;
            completed?.Invoke();
            yield break;
        }
    }

    void Pose(ExplodePart part, float clock)
    {
        float t = part.duration > 0f ? Mathf.Clamp01((clock - part.delay) / part.duration) : clock >= part.delay ? 1f : 0f;
        float s = t * animationSpeed;
        bool reverse = m_currentDirection == AnimationDirection.Reverse;
        if (reverse) s = 1f - s;
        part.ApplyExplodeOffsetLocation(part.animationCurve.Evaluate(s), reverse);
        part.ApplyExplodeOffsetRotation(part.rotAnimationCurve.Evaluate(s), reverse);
    }
}
