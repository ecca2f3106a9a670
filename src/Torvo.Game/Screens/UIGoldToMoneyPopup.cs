using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// Opened by a purchase that lacks money: offers the missing money plus 5000 for gold and, once exchanged, tries the
/// purchase again. The retry is kept only while the popup is shown.
/// </summary>
public class UIGoldToMoneyPopup : MonoBehaviour
{
    /// <summary>Money offered on top of the shortfall, so the next purchase does not stop short again.</summary>
    public const int Cushion = 5000;

    public UILabel? moneyLabel;
    public UILabel? goldLabel;
    /// <summary>The exchange button; greyed out while the gold is short.</summary>
    public UIButton? yesButton;
    public int money;
    public int gold;
    /// <summary>The purchase to retry once the money is there.</summary>
    public Action? CompletedAction;

    bool _offerOpen;

    /// <summary>Offers <paramref name="shortMoney"/> + 5000 money for gold and remembers <paramref name="action"/> to retry.</summary>
    public void ShowBuy(int shortMoney, Action? action)
    {
        money = CurrencyExchange.Credit(Math.Max(0, shortMoney), Cushion);
        gold = GoldFor(money);
        CompletedAction = action;
        _offerOpen = true;
        gameObject.SetActive(true);
        if (moneyLabel) moneyLabel!.text = DigitPattern.Format(money, DigitPattern.Exchange);
        if (goldLabel) goldLabel!.text = DigitPattern.Format(gold, DigitPattern.Exchange);
        Refresh();
    }

    /// <summary>The gold that buys <paramref name="amount"/> money at the table's rate, rounded up.</summary>
    public static int GoldFor(int amount)
    {
        float rate = GameLogic.GameLogicManager?.PremiumToMoney ?? 100f;
        if (!(rate > 0f) || !float.IsFinite(rate))
        {
            Log.Error($"gold exchange: PremiumToMoney {rate} is not a positive rate; using 100");
            rate = 100f;
        }
        double cost = Math.Ceiling((double)(amount / rate));
        return cost >= int.MaxValue ? int.MaxValue : (int)cost;
    }

    public override void OnEnable() => HardwareButtonService.AddListener(OnClose);

    public override void OnDisable()
    {
        HardwareButtonService.RemoveListener(OnClose);
        // Hidden by any path, the offer and its retry are gone.
        _offerOpen = false;
        CompletedAction = null;
    }

    public override void Update() => Refresh();

    /// <summary>Exchanges when the gold is enough, then retries the purchase and closes; otherwise nothing happens.</summary>
    public void OnYesClick()
    {
        if (!_offerOpen) return;
        if (!CurrencyExchange.Exchange(gold, money)) return;
        var retry = CompletedAction;
        _offerOpen = false;
        CompletedAction = null;
        try { retry?.Invoke(); }
        finally { gameObject.SetActive(false); }
    }

    /// <summary>Drops the retry and hides the popup.</summary>
    public void OnClose()
    {
        _offerOpen = false;
        CompletedAction = null;
        gameObject.SetActive(false);
    }

    void Refresh()
    {
        var gl = GameLogic.Instance;
        bool affordable = _offerOpen && gl && gl!.Gold >= gold;
        if (yesButton is not null && yesButton) yesButton.isEnabled = affordable;
        if (goldLabel is not null && goldLabel) goldLabel.color = affordable ? UiKit.GoldTeal : UiKit.Danger;
    }
}
