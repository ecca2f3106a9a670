/*
 * Covers turning gold into money: the digit patterns for amounts, the shop's fixed packs, and the
 * popup that offers to cover a shortfall. OpenShop and Popup build the screen a test needs and
 * register it with the manager. The packs and the rate of 100 money per gold come from
 * RewardsWorld, and the expected sums follow from them. ShowBuy also takes an action that retries
 * the purchase, and the popup tests check that it runs once after an exchange and not at all after
 * a dismissal.
 */
using Torvo.Engine;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Screens.Rewards;

[Collection("Engine")]
public sealed class ExchangeTests : IDisposable
{
    readonly RewardsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Places without a digit disappear but the spaces of the pattern stay, so 5000 in the money
    /// pattern keeps one space in front. Digits beyond the pattern run on at the left without
    /// grouping, as in "1234567890 123". Zero still prints one digit.
    /// </summary>
    [Theory]
    [InlineData(1234567, DigitPattern.Money, "1 234 567")]
    [InlineData(5000, DigitPattern.Money, " 5 000")]
    [InlineData(12000, DigitPattern.Money, " 12 000")]
    [InlineData(110, DigitPattern.Gold, " 110")]
    [InlineData(6234, DigitPattern.Exchange, "  6 234")]
    [InlineData(63, DigitPattern.Exchange, "   63")]
    [InlineData(0, DigitPattern.Gold, " 0")]
    [InlineData(1234567890123, DigitPattern.Gold, "1234567890 123")]
    public void Digits_fill_the_pattern_from_the_right_and_overflow_at_its_left(long value, string pattern, string expected)
        => Assert.Equal(expected, DigitPattern.Format(value, pattern));

    /// <summary>
    /// The shop must be assigned to the manager before ExecuteOnMoneyShop is called to open it.
    /// Gold and money are set by the tests before this call when the cards depend on them.
    /// </summary>
    UIMoneyShop OpenShop()
    {
        var shop = RewardScreensBuilder.BuildMoneyShop(_w.Root.transform, _w.Manager);
        _w.Manager.MoneyShopUI = shop.gameObject;
        _w.Manager.ExecuteOnMoneyShop();
        _w.RunFrames(1);
        return shop;
    }

    /// <summary>
    /// The amounts lie just below, at and just above the first pack's cost of 50 gold. With 50 the
    /// result is 0 gold and 700 + 5000 = 5700 money.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(51, true)]
    public void A_pack_turns_its_gold_into_its_money_only_when_the_gold_is_there(int gold, bool bought)
    {
        _w.Logic.Gold = gold;
        _w.Logic.Money = 700;
        var pack = OpenShop().GetComponentsInChildren<UIGoldToMoneyButton>()[0];
        _w.RunFrames(1);
        Assert.Equal((" 5 000 $", " 50"), (pack.MoneyLabel!.text, pack.GoldLabel!.text));
        Assert.Equal(bought, pack.button!.isEnabled);

        // OnClick is called directly, past the disabled button, so with 49 gold the handler has to
        // refuse by itself.
        pack.OnClick();
        Assert.Equal(bought ? (gold - 50, 5700) : (gold, 700), (_w.Logic.Gold, _w.Logic.Money));
    }

    [Fact]
    public void The_shop_shows_a_card_per_pack_and_a_click_buys_the_second_pack()
    {
        _w.Logic.Gold = 200;
        var shop = OpenShop();
        var packs = shop.GetComponentsInChildren<UIGoldToMoneyButton>();
        Assert.Equal([0, 1], packs.Select(p => p.GoldToMoneyId));
        Assert.Single(shop.GetComponentsInChildren<UIRewardButton>());
        Assert.Equal((" 12 000 $", " 110"), (packs[1].MoneyLabel!.text, packs[1].GoldLabel!.text));

        // The second pack takes 110 of the 200 gold and leaves 90. Money starts at 0 and ends at
        // 12000.
        _w.Click(packs[1].button!);
        Assert.Equal((90, 12000), (_w.Logic.Gold, _w.Logic.Money));
    }

    [Fact]
    public void A_pack_the_table_does_not_have_is_logged_and_sells_nothing()
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.AddSink(Sink);
        try
        {
            _w.Logic.Gold = 1000;
            var pack = OpenShop().GetComponentsInChildren<UIGoldToMoneyButton>()[1];
            // The pack is switched off while its id changes, so the new id is already in place
            // when it is enabled again. The table has only packs 0 and 1.
            pack.gameObject.SetActive(false);
            pack.GoldToMoneyId = 7;
            pack.gameObject.SetActive(true);
            pack.OnClick();
            Assert.Contains(errors, e => e.Contains("pack 7", StringComparison.Ordinal));
            Assert.Equal((1000, 0), (_w.Logic.Gold, _w.Logic.Money));
        }
        finally { Log.RemoveSink(Sink); }
    }

    [Fact]
    public void The_back_key_leaves_the_shop_for_the_garage()
    {
        _w.Save.TutorialState = 50;
        var shop = OpenShop();
        Assert.False(_w.MainButtons.activeSelf);
        _w.PressBack();
        Assert.False(shop.gameObject.activeSelf);
        Assert.True(_w.MainButtons.activeSelf);
    }

    /// <summary>
    /// Builds and registers the popup. Each test then calls ShowBuy with its own shortfall and
    /// retry action.
    /// </summary>
    UIGoldToMoneyPopup Popup()
    {
        var popup = RewardScreensBuilder.BuildGoldToMoneyPopup(_w.Root.transform);
        _w.Manager.GoldToMoneyPopupUI = popup;
        return popup;
    }

    /// <summary>
    /// The gold is the offered money divided by 100, rounded up: 6234 needs 63, 5001 needs 51, and
    /// 5000 needs exactly 50.
    /// </summary>
    [Theory]
    [InlineData(1234, 6234, 63)]
    [InlineData(1, 5001, 51)]
    [InlineData(0, 5000, 50)]
    public void The_offer_is_the_shortfall_plus_5000_for_its_gold_rounded_up(int shortfall, int money, int gold)
    {
        var popup = Popup();
        popup.ShowBuy(shortfall, null);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal((money, gold), (popup.money, popup.gold));
        Assert.Equal(DigitPattern.Format(money, DigitPattern.Exchange), popup.moneyLabel!.text);
        Assert.Equal(DigitPattern.Format(gold, DigitPattern.Exchange), popup.goldLabel!.text);
    }

    /// <summary>
    /// The shortfall is 2234 - 1000 = 1234, so the offer is 6234 money for 63 gold, and 62 is one
    /// too few.
    /// </summary>
    [Theory]
    [InlineData(62, false)]
    [InlineData(63, true)]
    public void Exchanging_needs_the_gold_then_retries_the_purchase_once_and_closes(int gold, bool exchanged)
    {
        _w.Logic.Gold = gold;
        _w.Logic.Money = 1000;
        const int price = 2234;
        int bought = 0;
        // Stands in for a purchase that gives up when money is short, so bought counts only
        // completed purchases.
        void Buy()
        {
            if (_w.Logic.Money < price) return;
            _w.Logic.Money -= price;
            bought++;
        }
        var popup = Popup();
        popup.ShowBuy(price - _w.Logic.Money, Buy);
        _w.RunFrames(1);
        Assert.Equal(exchanged, popup.yesButton!.isEnabled);

        popup.OnYesClick();
        // After the first exchange 5000 money is left, enough to buy again at 2234. A count of 1
        // therefore shows that the second call did not run the retry.
        popup.OnYesClick();
        if (exchanged)
        {
            Assert.Equal((0, 1000 + 6234 - price, 1), (_w.Logic.Gold, _w.Logic.Money, bought));
            Assert.False(popup.gameObject.activeSelf);
        }
        else
        {
            Assert.Equal((62, 1000, 0), (_w.Logic.Gold, _w.Logic.Money, bought));
            Assert.True(popup.gameObject.activeSelf);
        }
    }

    public enum Dismiss { Cancel, BackKey }

    [Theory]
    [InlineData(Dismiss.Cancel)]
    [InlineData(Dismiss.BackKey)]
    public void Closing_the_popup_drops_the_retry(Dismiss how)
    {
        _w.Save.TutorialState = 50;
        _w.Logic.Gold = 500;
        int retried = 0;
        var popup = Popup();
        popup.ShowBuy(100, () => retried++);
        _w.RunFrames(1);
        if (how == Dismiss.Cancel) popup.OnClose();
        else _w.PressBack();
        Assert.False(popup.gameObject.activeSelf);
        Assert.Null(popup.CompletedAction);

        // The offer was 5100 money for 51 gold and the player has 500, so the refusal comes from
        // the popup being closed, not from a lack of gold.
        popup.OnYesClick();
        Assert.Equal((0, 500, 0), (retried, _w.Logic.Gold, _w.Logic.Money));
    }

    /// <summary>
    /// Goes through a pointer click instead of calling OnYesClick. A shortfall of 1 costs 51 gold,
    /// which leaves 49 of 100.
    /// </summary>
    [Fact]
    public void The_popups_buttons_are_wired()
    {
        _w.Logic.Gold = 100;
        int retried = 0;
        var popup = Popup();
        popup.ShowBuy(1, () => retried++);
        _w.RunFrames(1);
        _w.Click(popup.yesButton!);
        Assert.Equal((1, 49, 5001), (retried, _w.Logic.Gold, _w.Logic.Money));
    }
}
