using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Screens;

/// <summary>
/// The short information toast: a line of text that appears and fades by its alpha animation. The animation's
/// timing and the moment it closes are set by the scene (a finish handler of the animation calls <see cref="OnClose"/>).
/// </summary>
public sealed class UIRequiredInfo : MonoBehaviour
{
    public UILabel? label;
    public TweenAlpha? tweenAlpha;

    public override void Awake() => FindParts();

    void FindParts()
    {
        if (!label) label = GetComponentInChildren<UILabel>(includeInactive: true);
        if (!tweenAlpha) tweenAlpha = GetComponentInChildren<TweenAlpha>(includeInactive: true);
    }

    /// <summary>Shows the text of <paramref name="key"/> in the current language.</summary>
    public void OnShowInfoKey(string key) => Show(Localization.Get(key ?? ""));

    /// <summary>Shows the text of <paramref name="text"/> when it is a key, else the text itself.</summary>
    public void OnShowInfoString(string text)
    {
        text ??= "";
        Show(Localization.Exists(text) ? Localization.Get(text) : text);
    }

    public void OnClose() => gameObject.SetActive(false);

    // A toast asked for while one shows starts over with the new text.
    void Show(string text)
    {
        FindParts();
        if (label) label!.text = text;
        gameObject.SetActive(true);
        var tw = tweenAlpha;
        if (!tw) return;
        tw!.ResetToBeginning();
        tw.enabled = true;
        tw.PlayForward();
    }
}
