namespace Torvo.Engine.UI;

/// <summary>
/// Animates a value from its start to its end over <see cref="duration"/> seconds after <see cref="delay"/>, while
/// enabled. <see cref="tweenFactor"/> is the progress (0 = from, 1 = to), shaped by <see cref="method"/> and then by
/// <see cref="animationCurve"/> if set. Once stops at an end, disables itself and then runs <see cref="onFinished"/>
/// once (a handler may restart it); Loop and PingPong never finish. Time is unscaled while
/// <see cref="ignoreTimeScale"/>. A tween started (played, rewound or enabled) in a frame first moves in the next
/// frame, whatever the update order. Playing forward or in reverse applies the current value at once.
/// </summary>
public abstract class UITweener : MonoBehaviour
{
    public enum Method { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }
    public enum Style { Once, Loop, PingPong }
    public enum Direction { Reverse = -1, Toggle = 0, Forward = 1 }

    const float EndTolerance = 1e-4f;

    float _factor;
    bool _forward = true, _started;
    float _startTime;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public AnimationCurve? animationCurve;
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    /// <summary>Lets a caller pick some of several tweens on one object.</summary>
    public int tweenGroup;
    public List<EventDelegate> onFinished = new();

    /// <summary>The tween whose finish handlers are running.</summary>
    public static UITweener? current { get; private set; }

    public float tweenFactor { get => _factor; set => _factor = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    public Direction direction => _forward ? Direction.Forward : Direction.Reverse;
    /// <summary>Factor change per second, signed by the direction.</summary>
    public float amountPerDelta => (_forward ? 1f : -1f) / (duration > 0f ? duration : 0.001f);

    float now => ignoreTimeScale ? Time.unscaledTime : Time.time;

    void Restart()
    {
        _started = true;
        _startTime = now + Math.Max(0f, delay);
    }

    public override void OnEnable()
    {
        if (!_started) Restart();
    }

    public override void Update()
    {
        if (!_started) Restart();
        float t = now;
        if (t < _startTime) return;
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float elapsed = Math.Min(dt, t - _startTime);
        if (duration <= 0f)
        {
            Finish(_forward ? 1f : 0f);
            return;
        }
        if (elapsed <= 0f) return;
        _factor += amountPerDelta * elapsed;
        switch (style)
        {
            case Style.Loop:
                if (_factor > 1f) _factor -= MathF.Floor(_factor);
                else if (_factor < 0f) _factor -= MathF.Floor(_factor);
                break;
            case Style.PingPong:
                if (_factor > 1f) { _factor = 1f - (_factor - MathF.Floor(_factor)); _forward = false; }
                else if (_factor < 0f) { _factor = -_factor; _factor -= MathF.Floor(_factor); _forward = true; }
                break;
            default:
                if (_forward && _factor >= 1f - EndTolerance) { Finish(1f); return; }
                if (!_forward && _factor <= EndTolerance) { Finish(0f); return; }
                break;
        }
        Sample(_factor, false);
    }

    void Finish(float end)
    {
        _factor = end;
        Sample(end, true);
        enabled = false;
        var before = current;
        current = this;
        try { EventDelegate.Execute(onFinished); }
        finally { current = before; }
    }

    /// <summary>Applies the value at a factor (eased and curved) without changing the tween's progress.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float v = Math.Clamp(factor, 0f, 1f);
        v = method switch
        {
            Method.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - v)),
            Method.EaseOut => MathF.Sin(0.5f * MathF.PI * v),
            Method.EaseInOut => v - MathF.Sin(v * 2f * MathF.PI) / (2f * MathF.PI),
            Method.BounceIn => Bounce(v),
            Method.BounceOut => 1f - Bounce(1f - v),
            _ => v,
        };
        if (animationCurve is { length: > 0 } curve) v = curve.Evaluate(v);
        OnUpdate(v, isFinished);
    }

    static float Bounce(float v)
    {
        if (v < 0.363636f) return 7.5685f * v * v;
        if (v < 0.727272f) { v -= 0.545454f; return 7.5625f * v * v + 0.75f; }
        if (v < 0.90909f) { v -= 0.818181f; return 7.5625f * v * v + 0.9375f; }
        v -= 0.9545454f;
        return 7.5625f * v * v + 0.984375f;
    }

    /// <summary>Applies the animated value for a shaped factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public void Play() => Play(true);
    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Enables the tween and moves it towards the end (forward) or the start (reverse) from where it is.</summary>
    public void Play(bool forward)
    {
        _forward = forward;
        if (!enabled)
        {
            enabled = true;
            Restart();
        }
        Sample(_factor, false);
    }

    /// <summary>Back to the start of the current direction (0 forward, 1 reverse), applied at once; the delay counts again.</summary>
    public void ResetToBeginning()
    {
        _factor = _forward ? 0f : 1f;
        Restart();
        Sample(_factor, false);
    }

    /// <summary>Reverses the direction (forward when at the start) and enables the tween.</summary>
    public void Toggle()
    {
        _forward = _factor <= 0f || !_forward;
        if (!enabled) Restart();
        enabled = true;
    }

    public void AddOnFinished(Action handler) => EventDelegate.Add(onFinished, handler);
    public void AddOnFinished(EventDelegate handler) => EventDelegate.Add(onFinished, handler);
    public void SetOnFinished(Action handler) => EventDelegate.Set(onFinished, handler);
    public void SetOnFinished(EventDelegate handler) => EventDelegate.Set(onFinished, handler);
    public void RemoveOnFinished(EventDelegate handler) => EventDelegate.Remove(onFinished, handler);

    /// <summary>
    /// The object's tween of this type (added when missing), reset to play once from the start over
    /// <paramref name="duration"/> seconds; with no duration it jumps to the end at once.
    /// </summary>
    public static T Begin<T>(GameObject go, float duration, float delay = 0f) where T : UITweener, new()
    {
        var tw = Prepare<T>(go, duration, delay);
        if (duration <= 0f) tw.JumpToEnd();
        return tw;
    }

    /// <summary>The object's tween of this type, set to play once from the start; the caller sets from and to.</summary>
    internal static T Prepare<T>(GameObject go, float duration, float delay = 0f) where T : UITweener, new()
    {
        var tw = go.GetComponent<T>() ?? go.AddComponent<T>();
        tw.style = Style.Once;
        tw.duration = duration;
        tw.delay = delay;
        tw._forward = true;
        tw._factor = 0f;
        tw.onFinished.Clear();
        tw.enabled = true;
        tw.Restart();
        return tw;
    }

    /// <summary>Shows the end value and stops, without running the finish handlers.</summary>
    internal void JumpToEnd()
    {
        _factor = 1f;
        Sample(1f, true);
        enabled = false;
    }
}
