using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>One pack of the money shop: a fixed amount of gold for a fixed amount of money, both from the tuning table.</summary>
public class UIGoldToMoneyButton : MonoBehaviour
{
    /// <summary>The pack index into the tuning table's packs (scene setting).</summary>
    public int GoldToMoneyId;
    public UILabel? MoneyLabel;
    public UILabel? GoldLabel;
    /// <summary>The buy button; greyed out while the gold is short.</summary>
    public UIButton? button;
    public int money;
    public int gold;

    bool _valid;

    public override void OnEnable()
    {
        var table = GameLogic.GameLogicManager;
        _valid = false;
        money = gold = 0;
        if (table is null || GoldToMoneyId < 0 || GoldToMoneyId >= table.MoneyShopValue.Count || GoldToMoneyId >= table.MoneyPremiumCost.Count)
            Log.Error($"money shop: the tuning table has no pack {GoldToMoneyId}");
        else if (table.MoneyShopValue[GoldToMoneyId] < 0 || table.MoneyPremiumCost[GoldToMoneyId] < 0)
            Log.Error($"money shop: pack {GoldToMoneyId} has a negative amount");
        else
        {
            money = table.MoneyShopValue[GoldToMoneyId];
            gold = table.MoneyPremiumCost[GoldToMoneyId];
            _valid = true;
        }
        if (MoneyLabel) MoneyLabel!.text = DigitPattern.Format(money, DigitPattern.Money) + " $";
        if (GoldLabel) GoldLabel!.text = DigitPattern.Format(gold, DigitPattern.Gold);
        Refresh();
    }

    public override void Update() => Refresh();

    /// <summary>Buys the pack when the gold is enough; otherwise nothing changes.</summary>
    public void OnClick()
    {
        if (_valid) CurrencyExchange.Exchange(gold, money);
    }

    void Refresh()
    {
        if (button is null || !button) return;
        var gl = GameLogic.Instance;
        button.isEnabled = _valid && gl && gl!.Gold >= gold;
    }
}
