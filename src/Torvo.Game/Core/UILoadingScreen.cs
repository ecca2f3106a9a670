using System.Collections;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Core;

/// <summary>
/// The fading cover in front of every full-screen change: a requested step runs once the cover is opaque,
/// then the cover fades out again. Requests during a fade join it, or run at once once its steps have run.
/// </summary>
public sealed class UILoadingScreen : MonoBehaviour
{
    public bool SmothAlpha;
    public UIPanel? panel;
    public UILabel? label;
    public bool isDirty;
    public bool isInit;
    public readonly List<Action> EnableAction = new();
    public bool EnableActionIsDone;

    Coroutine? _fade;
    static readonly WaitForEndOfFrame Frame = new();

    public override void Awake() => Init();

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        panel ??= GetComponent<UIPanel>();
        label ??= GetComponentInChildren<UILabel>(true);
        if (panel is not null) panel.alpha = 0f;
        isDirty = false;
    }

    public bool IsLoadingNow() => isDirty;

    /// <summary>Steps run at once with no fade: the balance simulator draws nothing, so there is nothing to hide.</summary>
    public static bool instant { get; set; }

    public void SetEnabled(Action runAction, bool enableLoading)
    {
        Init();
        if (instant)
        {
            Run(runAction);
            return;
        }
        if (!isDirty)
        {
            label?.gameObject.SetActive(enableLoading);
            gameObject.SetActive(true);
            enabled = true;
            isDirty = true;
            EnableActionIsDone = false;
            if (_fade is not null) StopCoroutine(_fade);
            _fade = StartCoroutine(Fade());
        }
        if (EnableActionIsDone)
        {
            Run(runAction);
            return;
        }
        EnableAction.Remove(runAction);
        EnableAction.Add(runAction);
    }

    float Alpha
    {
        get => panel?.alpha ?? 0f;
        set { if (panel is not null) panel.alpha = Mathf.Clamp01(value); }
    }

    IEnumerator Fade()
    {
        // Sampled once for the whole fade. At 0.016 the alpha rises 0.08 a frame, 13 frames in
        // all, and falls 0.048 a frame, 21 frames.
        float d = Mathf.Clamp(Time.unscaledDeltaTime, 0.016f, 0.04f);
        yield return Frame;
        while (Alpha < 1f)
        {
            Alpha += 5f * d;
            yield return Frame;
        }
        yield return Frame;
        // Set before the loop so that a step calling SetEnabled runs its action at once; queued
        // now, it would miss the copied array and be cleared.
        EnableActionIsDone = true;
        foreach (var step in EnableAction.ToArray()) Run(step);
        yield return Frame;
        for (int i = 0; i < 3; i++) yield return Frame;
        while (Alpha > 0f)
        {
            Alpha -= 3f * d;
            yield return Frame;
        }
        isDirty = false;
        EnableAction.Clear();
        _fade = null;
    }

    static void Run(Action step)
    {
        // A throwing step must not end the coroutine, or the cover would stay up.
        try { step(); }
        catch (Exception e) { EngineLoop.ReportException(e, "a step behind the loading screen"); }
    }
}
