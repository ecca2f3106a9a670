using System.Collections;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Screens;

/// <summary>
/// Shows the trophy card of the car just photographed: the card flies in, stays two seconds, fades for two and the
/// popup hides. The card itself was recorded by the repair order.
/// </summary>
public sealed class UIFotoPopup : MonoBehaviour
{
    public const float ShowSeconds = 2f, FadeSeconds = 2f;

    public UITrophyCarElement? carFotoPrefab;
    public UITweener? moveTween;
    public TweenAlpha? alphaTween;
    public int curentcarid = -1;

    Coroutine? _closing;

    /// <summary>The camera rig's photograph of car <paramref name="carId"/> is written: show its card.</summary>
    public void SetFotoType(int carId)
    {
        curentcarid = carId;
        if (carFotoPrefab) carFotoPrefab!.SetCarId(carId);
        if (gameObject.activeSelf)
        {
            // A second photo while the first is on show starts the popup over.
            gameObject.SetActive(false);
        }
        gameObject.SetActive(true);
    }

    public override void OnEnable()
    {
        if (moveTween)
        {
            moveTween!.ResetToBeginning();
            moveTween.enabled = true;
            moveTween.PlayForward();
        }
        if (alphaTween)
        {
            if (alphaTween!.target is { } widget && widget) widget.alpha = 1f;
            alphaTween.enabled = false;
        }
    }

    public override void OnDisable() => _closing = null;

    /// <summary>The end of the fly-in.</summary>
    public void OnAnimFinish()
    {
        if (!gameObject.activeInHierarchy) return;
        if (_closing is not null) StopCoroutine(_closing);
        _closing = StartCoroutine(Closing());
    }

    IEnumerator Closing()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(ShowSeconds);
        if (alphaTween)
        {
            alphaTween!.ResetToBeginning();
            alphaTween.enabled = true;
            alphaTween.PlayForward();
        }
        yield return new WaitForSeconds(FadeSeconds);
        _closing = null;
        gameObject.SetActive(false);
    }
}
