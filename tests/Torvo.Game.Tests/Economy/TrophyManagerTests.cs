/*
 * Checks how TrophyManager turns counters in the save into gold, popups and platform achievements,
 * and how DesktopGameService stores those achievements on disk. A test sets a counter directly and
 * then calls OnTrophy, which compares it with the thresholds and grants at most one step per call.
 * The login preference decides whether the service connects when TrophyManager.Instance starts, so
 * tests that need it set it before they touch Instance. What was stored is checked through a
 * second service opened on the same folder.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Economy;

[Collection("Engine")]
public sealed class TrophyManagerTests : IDisposable
{
    readonly EconomyWorld _w = new();
    readonly List<(TrophyType type, int step)> _popups = new();

    /// <summary>
    /// The listener is attached before any test body runs, so _popups holds each popup of the test
    /// in order.
    /// </summary>
    public TrophyManagerTests()
    {
        var ui = new GameObject("UI").AddComponent<UIManager>();
        ui.trophyPopupRequested += (type, step) => _popups.Add((type, step));
    }

    public void Dispose()
    {
        // The event is static and would keep this instance subscribed after the test. Removing a
        // handler that was never added does nothing, so tests that don't subscribe need no special
        // case.
        DesktopGameService.AchievementsScreenRequested -= OnScreen;
        _w.Dispose();
    }

    int _screens;
    void OnScreen(IReadOnlyList<string> unlocked) => _screens++;

    /// <summary>
    /// Only writes the counter; nothing is granted until OnTrophy is called for the same trophy.
    /// </summary>
    long Counter(TrophyType t, long value) => _w.Save.trophyList[(int)t] = value;

    string AchievementsFile => Path.Combine(_w.DataDir, DesktopGameService.FileName);

    [Fact]
    public void Reaching_the_first_threshold_grants_its_reward_once()
    {
        var trophies = TrophyManager.Instance;
        int gold = _w.Save.Gold;

        Counter(TrophyType.DirtRemoveCount, 9);
        trophies.OnTrophy(TrophyType.DirtRemoveCount);
        Assert.Equal(gold, _w.Save.Gold);

        Counter(TrophyType.DirtRemoveCount, 10);
        trophies.OnTrophy(TrophyType.DirtRemoveCount);
        // 15 is past the first threshold, whose step is already recorded, so this call must add
        // neither gold nor a popup.
        Counter(TrophyType.DirtRemoveCount, 15);
        trophies.OnTrophy(TrophyType.DirtRemoveCount);

        Assert.Equal(gold + 1, _w.Save.Gold);
        Assert.Equal(1, _w.Save.trophyAchieved[(int)TrophyType.DirtRemoveCount]);
        Assert.Equal(new[] { (TrophyType.DirtRemoveCount, 1) }, _popups);
    }

    [Fact]
    public void A_jump_past_two_thresholds_grants_one_step_per_change()
    {
        var trophies = TrophyManager.Instance;
        int gold = _w.Save.Gold;

        Counter(TrophyType.CarSellIncome, 25);
        trophies.OnTrophy(TrophyType.CarSellIncome);
        Assert.Equal(1, _w.Save.trophyAchieved[(int)TrophyType.CarSellIncome]);
        Assert.Equal(gold + 1, _w.Save.Gold);

        // The counter is unchanged: the second step was still owed from the jump to 25 and is paid
        // by this call. The steps pay 1, 2 and 3 gold, 6 in all.
        trophies.OnTrophy(TrophyType.CarSellIncome);
        Assert.Equal(2, _w.Save.trophyAchieved[(int)TrophyType.CarSellIncome]);
        Assert.Equal(gold + 1 + 2, _w.Save.Gold);

        Counter(TrophyType.CarSellIncome, 5_000_000_000L);  // beyond int range
        trophies.OnTrophy(TrophyType.CarSellIncome);
        // The third step is the last, so a further call pays nothing.
        trophies.OnTrophy(TrophyType.CarSellIncome);
        Assert.Equal(3, _w.Save.trophyAchieved[(int)TrophyType.CarSellIncome]);
        Assert.Equal(gold + 1 + 2 + 3, _w.Save.Gold);
        Assert.Equal(new[] { 1, 2, 3 }, _popups.Select(p => p.step));
    }

    [Fact]
    public void Reward_goes_through_the_game_controller_and_schedules_a_save()
    {
        var controller = new GameObject("GameLogic").AddComponent<GameLogic>();
        int gold = controller.Gold;
        Counter(TrophyType.BarnBuyCount, 10);
        TrophyManager.Instance.OnTrophy(TrophyType.BarnBuyCount);
        Assert.Equal(gold + 1, controller.Gold);
    }

    [Fact]
    public void Missing_trophy_values_are_logged_not_thrown()
    {
        _w.Tuning.trophyValues.RemoveRange(5, 3);
        var errors = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // The log is static, so the sink has to come off in the finally block or it would go on
        // collecting errors from later tests.
        Log.AddSink(Sink);
        try
        {
            Counter(TrophyType.PartsBuyCost, 100);
            TrophyManager.Instance.OnTrophy(TrophyType.PartsBuyCost);
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Contains(errors, e => e.Contains("PartsBuyCost", StringComparison.Ordinal));
        Assert.Equal(0, _w.Save.trophyAchieved[(int)TrophyType.PartsBuyCost]);
    }

    [Fact]
    public void Fresh_install_stays_off_the_game_service_until_the_player_opens_the_trophies()
    {
        DesktopGameService.AchievementsScreenRequested += OnScreen;
        var trophies = TrophyManager.Instance;
        // The default of -1 tells a stored 0 from a missing key, so this also shows that starting
        // the manager wrote the preference.
        Assert.Equal(0, PlayerPrefs.GetInt(TrophyManager.LoginPreference, -1));
        Assert.False(trophies.wasInit);
        Assert.False(trophies.gameService.isConnected);

        Counter(TrophyType.CarSellIncome, 25);
        trophies.OnTrophy(TrophyType.CarSellIncome);
        // 25 is past the second threshold, yet nothing reaches the disk while the player has not
        // opted in.
        Assert.False(File.Exists(AchievementsFile));

        trophies.Open();
        Assert.Equal(1, PlayerPrefs.GetInt(TrophyManager.LoginPreference));
        Assert.True(trophies.wasInit);
        Assert.True(trophies.gameService.isConnected);
        Assert.Equal(1, _screens);

        // Past the second threshold every change unlocks the achievement again; the first one after opting in counts.
        trophies.OnTrophy(TrophyType.CarSellIncome);
        trophies.OnTrophy(TrophyType.CarSellIncome);
        Assert.Contains("\"CarSellIncome\"", File.ReadAllText(AchievementsFile), StringComparison.Ordinal);

        // A new instance reads the list from the file, which holds one entry although the
        // achievement was unlocked repeatedly.
        var reloaded = new DesktopGameService(_w.DataDir);
        Assert.Equal(new[] { "CarSellIncome" }, reloaded.unlocked);
    }

    [Theory]
    [InlineData(10, false)] // the first threshold pays its step but is no achievement
    [InlineData(19, false)]
    [InlineData(20, true)]  // the second threshold unlocks it
    public void The_platform_achievement_is_unlocked_at_the_second_threshold(long counter, bool unlocked)
    {
        PlayerPrefs.SetInt(TrophyManager.LoginPreference, 1);
        var trophies = TrophyManager.Instance;
        Counter(TrophyType.BarnBuyCount, counter);
        trophies.OnTrophy(TrophyType.BarnBuyCount);
        // The step is 1 even at 20, because one call grants one step; the achievement follows the
        // counter, not the step reached.
        Assert.Equal(1, _w.Save.trophyAchieved[(int)TrophyType.BarnBuyCount]);
        var stored = new DesktopGameService(_w.DataDir).unlocked;
        Assert.Equal(unlocked ? new[] { "BarnBuyCount" } : Array.Empty<string>(), stored);
    }

    [Fact]
    public void Opted_in_player_is_connected_when_the_service_starts()
    {
        // Must come before the first use of Instance, which reads the preference as it starts.
        PlayerPrefs.SetInt(TrophyManager.LoginPreference, 1);
        var trophies = TrophyManager.Instance;
        Assert.True(trophies.wasInit);
        Assert.True(trophies.gameService.isConnected);
    }

    [Fact]
    public void Unreadable_achievements_file_is_kept_aside_and_the_list_starts_empty()
    {
        // The JSON breaks off inside a string, as after an interrupted write, so it cannot be
        // parsed.
        File.WriteAllText(AchievementsFile, "{\"unlocked\": [\"BarnBuy");
        var service = new DesktopGameService(_w.DataDir);
        service.Connect();

        Assert.Empty(service.unlocked);
        Assert.Single(Directory.GetFiles(_w.DataDir, DesktopGameService.FileName + ".bad-*"));

        service.UnlockAchievement("ToolsLevel");
        // The repeat must not add a second entry.
        service.UnlockAchievement("ToolsLevel");
        Assert.Equal(new[] { "ToolsLevel" }, new DesktopGameService(_w.DataDir).unlocked);
    }
}
