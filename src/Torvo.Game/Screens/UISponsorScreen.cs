using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;

namespace Torvo.Game.Screens;

/// <summary>
/// The desktop's ad: a full-screen sponsor poster with a countdown and a close button, on a UI root of its own over
/// everything else. It counts as watched only when the countdown runs out; closing it early (button or back key)
/// counts as not watched. Whoever opened it is told exactly once, also when the screen is destroyed unfinished.
/// </summary>
public class UISponsorScreen : MonoBehaviour
{
    public UILabel? countdownLabel;
    public UIShape? countdownRing;
    public UIButton? closeButton;
    /// <summary>Shown for a rewarded ad: the reward needs the whole countdown.</summary>
    public GameObject? rewardHint;

    public float duration = 5f;
    public float remaining = 5f;
    public bool rewarded;

    Action<bool>? _onClosed;
    bool _done;
    GameObject? _ownRoot;
    int _shownSeconds = -1;

    static UISponsorScreen? _showing;

    /// <summary>Whether a sponsor screen is up and not yet finished.</summary>
    public static bool isShowing => _showing && !_showing!._done;

    /// <summary>The screen now up, or null.</summary>
    public static UISponsorScreen? current => isShowing ? _showing : null;

    /// <summary>Puts a sponsor screen up for <paramref name="seconds"/>; <paramref name="onClosed"/> hears whether it was watched.</summary>
    public static UISponsorScreen Open(float seconds, bool rewarded, Action<bool> onClosed)
    {
        var rootObject = new GameObject("SponsorRoot");
        rootObject.AddComponent<UIRoot>();
        rootObject.AddComponent<UIPanel>();
        // Pointer input comes from the scene's UI camera, which sees every root; a second camera would click twice.
        if (FindObjectOfType<UICamera>() is null) rootObject.AddComponent<UICamera>();

        var screen = RewardScreensBuilder.BuildSponsorScreen(rootObject.transform);
        screen._ownRoot = rootObject;
        screen.rewarded = rewarded;
        screen.duration = screen.remaining = float.IsFinite(seconds) && seconds > 0f ? seconds : 5f;
        screen._onClosed = onClosed;
        if (screen.rewardHint) screen.rewardHint!.SetActive(rewarded);
        screen.Show();
        _showing = screen;
        return screen;
    }

    public override void OnEnable() => HardwareButtonService.AddListener(OnClose);

    public override void OnDisable() => HardwareButtonService.RemoveListener(OnClose);

    public override void OnDestroy() => Finish(false);

    public override void Update()
    {
        if (_done) return;
        remaining = Math.Max(0f, remaining - Time.unscaledDeltaTime);
        Show();
        if (remaining <= 0f) Finish(true);
    }

    /// <summary>The close button and the back key: before the countdown ends this counts as not watched.</summary>
    public void OnClose() => Finish(remaining <= 0f);

    void Show()
    {
        int seconds = (int)MathF.Ceiling(remaining);
        if (countdownLabel && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            countdownLabel!.text = seconds.ToString(CultureInfo.CurrentCulture);
        }
        if (countdownRing) countdownRing!.fill = duration > 0f ? remaining / duration : 0f;
    }

    void Finish(bool watched)
    {
        if (_done) return;
        _done = true;
        HardwareButtonService.RemoveListener(OnClose);
        if (ReferenceEquals(_showing, this)) _showing = null;
        if (_ownRoot) Destroy(_ownRoot);
        var told = _onClosed;
        _onClosed = null;
        if (told is null) return;
        try { told(watched); }
        catch (Exception e) { Log.Error($"ads: the end of the sponsor screen was not handled: {e}"); }
    }
}
