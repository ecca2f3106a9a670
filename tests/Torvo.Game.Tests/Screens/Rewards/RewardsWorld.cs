/*
 * Sets up the shared state of the reward tests and drives it with simulated input. The constructor
 * loads the texts, fills the reward and pack tables, then creates the UI root, the manager and the
 * game logic, and ends with one frame. Tests then change Save, Logic or Video and call RunFrames,
 * Click or PressBack to let the game react. Each world must be disposed, which releases the
 * economy world and the fake ads.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content;
using Torvo.Game.Core;
using Torvo.Game.Screens;
using Torvo.Game.Services;
using Torvo.Game.Tests.Economy;
using Torvo.Game.Tests.Services.Ads;

namespace Torvo.Game.Tests.Screens.Rewards;

/// <summary>
/// The economy test world with the reward tables, a window manager with the garage's main buttons, the game
/// controller, the back-key service, a UI root and fake ad services. Daily rewards: Money 100, Gold 5, Money 500,
/// Gold 10, Gold 25. Packs: 5000 money for 50 gold, 12000 for 110. One gold buys 100 money.
/// </summary>
public sealed class RewardsWorld : IDisposable
{
    public EconomyWorld Economy { get; } = new();
    public FakeAds Ads { get; }
    public UIManager Manager { get; }
    public GameLogic Logic { get; }
    public UIRoot Root { get; }
    public GameObject MainButtons { get; }

    public RewardsWorld(bool house = false)
    {
        Ads = new FakeAds(house);
        // Localization and the analytics factory are static, so each world sets them again and
        // does not depend on what an earlier test left.
        Localization.Load(GameContent.ReadText("texts.tsv"));
        Localization.language = "English";
        AnalyticsLogic.serviceFactory = () => new DesktopAnalyticsService();
        var t = Economy.Tuning;
        // Emptied first, so that the five rewards below are the whole table and their index is the
        // day.
        t.dialyRewards.Clear();
        t.dialyRewards.AddRange(new[]
        {
            new Reward { dialyRewardType = RewardType.Money, value = 100 },
            new Reward { dialyRewardType = RewardType.Gold, value = 5 },
            new Reward { dialyRewardType = RewardType.Money, value = 500 },
            new Reward { dialyRewardType = RewardType.Gold, value = 10 },
            new Reward { dialyRewardType = RewardType.Gold, value = 25 },
        });
        // The two lists are paired by index: pack 0 gives 5000 money for 50 gold.
        t.MoneyShopValue = new List<int> { 5000, 12000 };
        t.MoneyPremiumCost = new List<int> { 50, 110 };
        t.PremiumToMoney = 100f;

        HardwareButtonService.Ensure();
        Root = UIRoot.Create();
        Manager = new GameObject("UIManager", Root.transform).AddComponent<UIManager>();
        Manager.MapUI = new GameObject("Map");
        Manager.MapUI.SetActive(false);
        Manager.MapButtonsUI = new GameObject("MapButtons");
        MainButtons = new GameObject("MainButtons");
        Manager.MainButtonsUI = MainButtons;
        Logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        _ = AdsManager.Instance;
        Economy.World.RunFrames(1);
    }

    public SaveData Save => Economy.Save;
    public FakeVideoService Video => Ads.Video;

    public void RunFrames(int n) => Economy.World.RunFrames(n);

    public List<(string type, string place, string count)> WatchEvents() => AdsWorld.ReadWatchEvents(Economy.DataDir);

    /// <summary>A mouse click on a button through the UI's pointer input.</summary>
    public void Click(UIButton b)
    {
        // Layouts are brought up to date first, because the pointer is aimed at the button's
        // current position. Moving, pressing and releasing each get a frame of their own, so the
        // UI sees them as separate steps.
        UIRoot.UpdateAllLayouts();
        Input.FeedMouse(Root.WorldToScreen(b.transform.position));
        RunFrames(1);
        Input.FeedButton(0, true);
        RunFrames(1);
        Input.FeedButton(0, false);
        RunFrames(1);
    }

    /// <summary>
    /// The key is released again in a frame of its own, so a second call counts as a new press and
    /// not as a key still held.
    /// </summary>
    public void PressBack()
    {
        Input.FeedKey(KeyCode.Escape, true);
        RunFrames(1);
        Input.FeedKey(KeyCode.Escape, false);
        RunFrames(1);
    }

    public void Dispose()
    {
        Economy.Dispose();
        Ads.Dispose();
    }
}
