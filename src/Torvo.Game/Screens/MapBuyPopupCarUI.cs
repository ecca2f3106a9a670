/*
 * Shows one car of a barn auction and passes a tap on its bid button to the popup that filled the
 * slot. SetCarValue stores the car and the popup, then hands the numbers to SetWinChance, which
 * also works alone when only chance or price changes. StartScale, PlayScale and StopScale drive
 * the spin's pulse through the tweens that Pulse yields, and GetTweenFactor reports its progress.
 * Unassigned widgets are skipped.
 */
using System.Globalization;
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;

namespace Torvo.Game.Screens;

/// <summary>One car of an auction: its picture, name and chance, its bid button, the pulse of the spin and the winner's glow.</summary>
public sealed class MapBuyPopupCarUI : MonoBehaviour
{
    public UISprite? CarSprite;
    public UILabel? carNameLabel;
    public UILabel? winChanceLabel;
    public UILabel? bidPriceLabel;
    public UIButton? bidButton;
    public UIWidget? winningGlow;
    public TweenAlpha? winningGlowTween;
    /// <summary>The pulse: the slot grows and settles while its highlight fades.</summary>
    public TweenScale? tweenerScale;
    public TweenAlpha? tweenerAlpha;
    public CarDataPresetQel? carDataPreset;
    public UIMapBuyPopup? parrentPopup;

    public override void OnEnable() => SetWinningGlow(false);

    public void SetCarValue(CarDataPresetQel car, int winChance, int bidPrice, UIMapBuyPopup popup)
    {
        carDataPreset = car ?? throw new ArgumentNullException(nameof(car));
        parrentPopup = popup;
        if (CarSprite)
        {
            CarSprite!.sprite = car.carSprite;
            CarSprite.enabled = car.carSprite;
        }
        if (carNameLabel) carNameLabel!.text = car.name;
        SetWinChance(winChance, bidPrice);
    }

    public void SetWinChance(int winChance, int bidPrice)
    {
        if (winChanceLabel) winChanceLabel!.text = winChance.ToString(CultureInfo.InvariantCulture) + "%";
        if (bidPriceLabel) bidPriceLabel!.text = bidPrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The button object is shown in both cases; the flag only decides whether it takes a tap, so
    /// button and hit area change together.
    /// </summary>
    public void EnableBid(bool enable)
    {
        if (!bidButton) return;
        bidButton!.gameObject.SetActive(true);
        bidButton.isEnabled = enable;
        var hit = bidButton.GetComponent<UIHitArea>();
        if (hit) hit!.enabled = enable;
    }

    public void SetWinningGlow(bool on)
    {
        if (!winningGlow) return;
        winningGlow!.gameObject.SetActive(on);
        // Zeroed before the tween restarts, so no light from an earlier win shows.
        winningGlow.alpha = 0f;
        if (!winningGlowTween) return;
        winningGlowTween!.enabled = on;
        if (!on) return;
        winningGlowTween.ResetToBeginning();
        winningGlowTween.PlayForward();
    }

    /// <summary>The pulse starts half way through, as if the highlight had just passed.</summary>
    public void StartScale()
    {
        foreach (var tween in Pulse())
        {
            tween.enabled = true;
            tween.tweenFactor = 0.5f;
            // No reset here: it would discard the half-way factor just set.
            tween.PlayForward();
        }
    }

    public void PlayScale(float seconds)
    {
        foreach (var tween in Pulse())
        {
            tween.enabled = true;
            tween.duration = seconds;
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }

    /// <summary>
    /// Disabling a tween leaves its target where it stopped, so scale and highlight are put back by
    /// hand.
    /// </summary>
    public void StopScale()
    {
        foreach (var tween in Pulse()) tween.enabled = false;
        transform.localScale = Vector3.One;
        if (tweenerAlpha && tweenerAlpha!.target is { } pulse) pulse.alpha = 0f;
    }

    /// <summary>
    /// Without a scale tween the pulse reads as complete.
    /// </summary>
    public float GetTweenFactor() => tweenerScale ? tweenerScale!.tweenFactor : 1f;

    public void OnBidClick()
    {
        if (parrentPopup) parrentPopup!.OnCarBid(this);
    }

    IEnumerable<UITweener> Pulse()
    {
        if (tweenerScale) yield return tweenerScale!;
        if (tweenerAlpha) yield return tweenerAlpha!;
    }
}
