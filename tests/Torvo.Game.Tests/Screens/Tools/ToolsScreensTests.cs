/*
 * Drives the tools window and the popup of a single level through opening, buying, refusal and the
 * gold exchange. Tests build a MainWorld with chosen money, gold and level, and then move through
 * the helpers in order: OpenTools, OpenLevel and, for a purchase that can be paid, Buy. Each
 * helper waits for its window and for the loading cover to go, because the cover would catch the
 * next click. Prices and rewards are read from the running game's tables, so most expectations
 * follow changes in tuning.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Scenes;

namespace Torvo.Game.Tests.Screens.Tools;

/// <summary>The tools window and the level popup in the shipped "Main", driven by clicks and their handlers.</summary>
[Collection("Engine")]
public sealed class ToolsScreensTests
{
    /// <summary>
    /// Returns a world already settled and ready for clicks. The caller owns it and must dispose of
    /// it.
    /// </summary>
    static MainWorld World(int money = 200_000, int tools = 0, int gold = 100)
    {
        var w = new MainWorld(s =>
        {
            s.Money = money;
            s.Gold = gold;
            s.ToolsLevel = tools;
        });
        Settle(w);
        return w;
    }

    /// <summary>The start's cover begins its fade on the first frame; clicks before it is gone land on the cover.</summary>
    internal static void Settle(MainWorld w)
    {
        w.Frames(2);
        Assert.True(w.RunUntil(() => !w.Cover.IsLoadingNow()), "the start's cover never faded");
        w.Frames(1);
    }

    /// <summary>
    /// Needs the main buttons to be visible, as it clicks the real button in the row and does not
    /// call the manager.
    /// </summary>
    static UITools OpenTools(MainWorld w)
    {
        w.Click(w.Find("MainButtonsUI/Row/ToolsButton").GetComponent<UIButton>()!);
        var tools = w.Manager.toolsUI!;
        Assert.True(w.RunUntil(() => tools.gameObject.activeSelf && !w.Cover.IsLoadingNow()), "the tools window never opened");
        w.Frames(2);
        return tools;
    }

    /// <summary>
    /// Works for owned and locked levels as well, since their cards open the popup too. The popup
    /// replaces the tools window, so tools is inactive on return.
    /// </summary>
    static UIToolsPopup OpenLevel(MainWorld w, UITools tools, int level)
    {
        w.Click(tools.toolsElements[level]!);
        var popup = w.Manager.ToolsPopupUI!;
        Assert.True(w.RunUntil(() => popup.gameObject.activeSelf && !w.Cover.IsLoadingNow()), "the level popup never opened");
        w.Frames(2);
        Assert.False(tools.gameObject.activeSelf, "the tools window stays open under its popup");
        return popup;
    }

    /// <summary>
    /// Reads the static manager, so a world must be running before this is called.
    /// </summary>
    static int Price(int level) => GameLogic.GameLogicManager!.ToolsPrice[level];

    /// <summary>
    /// Fits only a purchase the player can pay for. With too little money the exchange opens
    /// instead, the tools window does not return, and the wait fails.
    /// </summary>
    static void Buy(MainWorld w, UIToolsPopup popup)
    {
        w.Click(popup.toolsElement!.priceObj!.GetComponent<UIButton>()!);
        Assert.True(w.RunUntil(() => w.Manager.toolsUI!.gameObject.activeSelf && !w.Cover.IsLoadingNow()), "the tools window did not come back");
        w.Frames(2);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void A_new_workshop_owns_level_0_can_buy_level_1_and_sees_the_rest_locked_and_greyed()
    {
        using var w = World(tools: 0);
        var tools = OpenTools(w);
        Assert.False(w.Manager.MainButtonsUI!.activeSelf, "the main buttons show over the tools window");

        var states = tools.toolsElements.Select(e => e!.toolsState).ToArray();
        // At level 0 the card of level 0 is done, the next one shows its price and the remaining
        // three are locked, as levels can be bought only one at a time.
        Assert.Equal(new[] { ToolsEnum.ToolsDone, ToolsEnum.ToolsPrice, ToolsEnum.ToolsLocked, ToolsEnum.ToolsLocked, ToolsEnum.ToolsLocked }, states);
        var one = tools.toolsElements[1]!;
        Assert.True(one.priceObj!.activeInHierarchy);
        Assert.False(one.doneObj!.activeSelf);
        Assert.Equal(UIToolsElement.PriceText(Price(1), false), one.CostPrice!.text);
        // Pins the format itself, with a space between thousands, because the line above compares
        // two results of the same function.
        Assert.Equal("8 000 $", UIToolsElement.PriceText(8000, false));
        Assert.Equal(UIToolsElement.LockedTint, tools.toolsElements[3]!.sprite!.color);
        Assert.Equal(Color.white, tools.toolsElements[1]!.sprite!.color);
        Assert.True(tools.fasterTools!.doneObj!.activeInHierarchy);

        w.PressKey(KeyCode.Escape);
        Assert.True(w.RunUntil(() => !tools.gameObject.activeSelf && !w.Cover.IsLoadingNow()));
        w.Frames(2);
        Assert.True(w.Manager.MainButtonsUI!.activeSelf, "the garage's buttons did not come back");
    }

    [Fact]
    public void Level_1_costs_its_price_level_2_returns_a_fifth_and_each_purchase_counts_for_the_trophy()
    {
        using var w = World(money: 100_000);
        var tools = OpenTools(w);

        var popup = OpenLevel(w, tools, 1);
        Assert.Equal(1, popup.level);
        Assert.True(popup.toolsSprites[1]!.activeSelf);
        Assert.False(popup.toolsSprites[0]!.activeSelf);
        Assert.True(popup.enginesSprites[1]!.activeSelf);
        // One engine picture at most may be lit, so the popup must also switch the others off.
        Assert.Single(popup.enginesSprites, e => e!.activeSelf);
        Assert.Equal(Localization.Get("tools_engine_info") + " " + Localization.Get("tools_engine_info_1"), popup.engineName!.text);
        // Each name is followed by a comma and a space, the last one included, so two parts read
        // as "A, B, ".
        var levelOne = GameLogic.UnitDataManager!.unitDataPresetList.Where(p => p.toolsRequired == 1).Select(p => Localization.Get(p.unitName) + ", ");
        Assert.Equal(string.Concat(levelOne), popup.partsNames!.text);
        Assert.False(popup.rebateHint!.activeSelf, "level 1 has no rebate");

        Buy(w, popup);
        Assert.Equal(100_000 - Price(1), w.Logic.Money);
        Assert.Equal(1, w.Logic.ToolsLevel);
        Assert.Equal(1, w.Save.trophyList[(int)TrophyType.ToolsLevel]);
        Assert.Equal(ToolsEnum.ToolsDone, tools.toolsElements[1]!.toolsState);
        Assert.Equal(ToolsEnum.ToolsPrice, tools.toolsElements[2]!.toolsState);

        popup = OpenLevel(w, tools, 2);
        Assert.True(popup.rebateHint!.activeSelf);
        Buy(w, popup);
        int q = Price(2);
        // The rebate is a fifth of the price with the fraction dropped, paid back after the full
        // price is taken. A price of 8000 would return 1600 and so cost 6400 in the end.
        Assert.Equal(100_000 - Price(1) - q + (int)(q * 0.2f), w.Logic.Money);
        Assert.Equal(2, w.Logic.ToolsLevel);

        // Read back from the save file, so the purchase is proved to be stored and not only held
        // in memory.
        var disk = w.OnDisk();
        Assert.Equal(2, disk.ToolsLevel);
        Assert.Equal(2, disk.trophyList[(int)TrophyType.ToolsLevel]);
        Assert.Equal(w.Logic.Money, disk.Money);
    }

    [Theory]
    [InlineData(1, 0)] // owned
    [InlineData(1, 1)] // owned, the level bought last
    [InlineData(1, 3)] // locked
    public void Buy_on_an_owned_or_locked_level_changes_nothing(int owned, int shown)
    {
        using var w = World(money: 500_000, tools: owned);
        var tools = OpenTools(w);
        var popup = OpenLevel(w, tools, shown);
        Assert.False(popup.toolsElement!.priceObj!.activeSelf, "a buy button shows for a level that cannot be bought");

        // The button is hidden for these levels and cannot be clicked, so the handler is called
        // directly to prove that it refuses by itself.
        popup.OnToolsBuyClicked();
        // Leaves time for a delayed purchase or window change to show up before the checks.
        w.Frames(60);
        Assert.Equal(500_000, w.Logic.Money);
        Assert.Equal(owned, w.Logic.ToolsLevel);
        Assert.True(popup.gameObject.activeSelf);
        // With level 1 owned, levels 0 and 1 count as done and level 3 as locked. Level 2 would be
        // neither, since it is the one for sale.
        Assert.Equal(shown <= owned, popup.toolsElement.doneObj!.activeSelf);
        Assert.Equal(shown > owned + 1, popup.toolsElement.lockedObj!.activeSelf);
    }

    [Fact]
    public void Short_of_money_the_exchange_opens_for_the_shortfall_and_its_success_buys_the_level()
    {
        using var w = World(money: 3_000, tools: 2, gold: 5_000);
        var tools = OpenTools(w);
        var popup = OpenLevel(w, tools, 3);
        int price = Price(3);

        popup.OnToolsBuyClicked();
        var exchange = w.Manager.GoldToMoneyPopupUI!;
        Assert.True(exchange.gameObject.activeSelf);
        // The offer may exceed the shortfall but must not fall below it, or the repeated purchase
        // would fail again.
        Assert.True(exchange.money >= price - 3_000, $"the offer {exchange.money} does not cover the shortfall {price - 3_000}");
        Assert.Equal(2, w.Logic.ToolsLevel);

        // Taken before the click, because the exchange spends gold and the trophy pays some back
        // within the same click.
        int gold = w.Logic.Gold;
        w.Click(exchange.yesButton!);
        Assert.Equal(3, w.Logic.ToolsLevel);
        // The tools trophy had no step yet: its first step pays on top.
        int reward = GameLogic.GameLogicManager!.trophyValues[(int)TrophyType.ToolsLevel].step1Reward;
        Assert.Equal(gold - exchange.gold + reward, w.Logic.Gold);
        Assert.True(w.Manager.trophyElementPopup!.gameObject.activeSelf, "the trophy popup did not come");
        // Exchange money comes in, the full price goes out, and the fifth returned from level 2
        // upwards is added last.
        Assert.Equal(3_000 + exchange.money - price + (int)(price * 0.2f), w.Logic.Money);
        Assert.Equal(3, w.Save.trophyList[(int)TrophyType.ToolsLevel]);
        Assert.True(w.RunUntil(() => tools.gameObject.activeSelf && !w.Cover.IsLoadingNow()), "the tools window did not come back after the purchase");
    }

    [Fact]
    public void A_level_without_parts_lists_none()
    {
        using var w = World();
        // Moves the level 3 parts up to level 4, which leaves level 3 empty. Only a property
        // changes and not the list, so changing it inside the loop is allowed.
        foreach (var p in GameLogic.UnitDataManager!.unitDataPresetList.Where(p => p.toolsRequired == 3)) p.toolsRequired = 4;
        // An empty level must give an empty text, with no leftover separator.
        Assert.Equal("", UIToolsPopup.PartsNames(3));
        var popup = OpenLevel(w, OpenTools(w), 3);
        Assert.Equal("", popup.partsNames!.text);
    }
}
