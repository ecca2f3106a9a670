/*
 * Checks the two parts of the options window that can change a player's progress: deleting the
 * save and the gold hidden in the credits. Both start from a seeded save in MainWorld and are
 * reached by clicks. The start-over tests compare the file on disk, so they wait for pending
 * writes before reading it, and the credits tests compare the gold before and after a series of
 * taps.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Scenes;

namespace Torvo.Game.Tests.Screens.Options;

/// <summary>Starting over and the credits' counters in the shipped "Main".</summary>
[Collection("Engine")]
public sealed class StartOverAndCreditsTests : IDisposable
{
    /// <summary>
    /// The amounts differ from the 50000 and 100 of a first start, so a kept save cannot be
    /// mistaken for a fresh one.
    /// </summary>
    readonly MainWorld _w = new(save: s =>
    {
        s.Money = 123456;
        s.Gold = 789;
        s.repairOrders.Add(new RepairOrderQel { carId = 1 });
    });

    public void Dispose()
    {
        CreditsSettings.current = new CreditsSettings();
        _w.Dispose();
    }

    string SavePath => PersistenceData.GetPath() + PersistenceData.SaveName;

    UIOptions Open()
    {
        _w.Click(_w.Button("OptionsButton"));
        return _w.Get<UIOptions>();
    }

    public enum Answer { NoButton, BackKey, EnterKey, CloseButton }

    [Theory]
    [InlineData(Answer.NoButton)]
    [InlineData(Answer.EnterKey)]
    [InlineData(Answer.BackKey)]
    [InlineData(Answer.CloseButton)]
    public void Start_over_asks_first_and_every_way_of_saying_no_keeps_the_save_byte_for_byte(Answer answer)
    {
        // The frames give a pending save time to begin, and WaitForWrites lets it reach the disk.
        // Without both, a late write could change the file after it was read and fail the
        // comparison.
        _w.Frames(130);
        Assert.True(PersistenceData.WaitForWrites(TimeSpan.FromSeconds(5)));
        var before = File.ReadAllBytes(SavePath);
        var options = Open();
        _w.Click(_w.Button("StartOverButton"));
        var confirm = options.deleteSaveConfirm!;
        Assert.True(confirm.activeSelf);
        string text = confirm.GetComponentsInChildren<UILabel>().Single(l => l.gameObject.name == "Text").text;
        foreach (var named in new[] { "car", "money", "gold", "trophies", "tutorial" }) Assert.Contains(named, text, StringComparison.OrdinalIgnoreCase);

        switch (answer)
        {
            case Answer.NoButton: _w.Click(_w.Button("NoButton")); break;
            case Answer.BackKey: _w.PressKey(KeyCode.Escape); break;
            // Enter counts as a no, so a stray key press cannot delete the save.
            case Answer.EnterKey: _w.PressKey(KeyCode.Return); break;
            case Answer.CloseButton: _w.Click(confirm.transform.Find("Frame/Close")!.GetComponent<UIButton>()!); break;
        }
        Assert.False(confirm.activeSelf);
        Assert.True(options.gameObject.activeSelf); // back in the options, not out of them
        // The same wait as before the dialog: if saying no had altered the save, the change would
        // be on disk by the time of the comparison.
        _w.Frames(130);
        Assert.True(PersistenceData.WaitForWrites(TimeSpan.FromSeconds(5)));
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal(123456, _w.Logic.Money);
    }

    [Fact]
    public void Yes_deletes_the_save_and_the_preferences_and_the_game_comes_back_as_at_its_first_start()
    {
        PlayerPrefs.SetString(LoadingManager.LanguageKey, "German");
        PlayerPrefs.SetInt(TrophyManager.LoginPreference, 1);
        Open();
        _w.Click(_w.Button("StartOverButton"));
        _w.Click(_w.Button("YesButton"));
        // Checked straight after the click, before more frames let the restarted game write a new
        // save to the same path.
        Assert.False(File.Exists(SavePath));
        Assert.False(PlayerPrefs.HasKey(TrophyManager.LoginPreference));

        Assert.True(_w.RunUntil(() => SceneManager.activeSceneName == "Main" && UIManager.Instance && GameLogic.Instance, 600), "Main never came back");
        _w.FinishFade();
        // A first start: the tutorial begins again with its own money, gold and car, and nothing of the old game.
        var save = PersistenceData.Instance.SaveData;
        Assert.Equal((50000, 100, 0), (save.Money, save.Gold, save.TutorialState));
        // A single order shows that the seeded one did not survive next to the tutorial's.
        var order = Assert.Single(save.repairOrders);
        Assert.Equal(TutorialManager.TutorialCarId, order.carId);
        Assert.Equal(new[] { order }, GameLogic.Instance!.parkingRepairOrderList);
        // The language is the device's again, as on a first start.
        Assert.Equal(LoadingManager.DeviceLanguageName(Application.systemLanguage), PlayerPrefs.GetString(LoadingManager.LanguageKey, ""));
    }

    /// <summary>
    /// With the pair 2 and 4 the ninth tap of "111211211" pays: eight taps give nothing and a tenth
    /// does not pay again. With 1 and 2 the fifth tap of "11121" pays. A 0 in the middle, as in
    /// "1112011211", leaves the sequence unpaid.
    /// </summary>
    public static TheoryData<string, bool, int, int, int> Taps => new()
    {
        // taps on the three credits targets, unlock on, pair, gold paid
        { "111211211", true, 2, 4, 9000 },
        { "11121121", true, 2, 4, 0 },
        { "1112112111", true, 2, 4, 9000 },
        { "111211211", false, 2, 4, 0 },
        { "1112", true, 1, 2, 0 },
        { "11121", true, 1, 2, 9000 },
        { "1112011211", true, 2, 4, 0 },
        { "1121211211", true, 2, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void The_credits_pay_their_gold_once_for_the_set_pair_and_never_with_the_reward_switched_off(string taps, bool enabled, int c1, int c2, int paid)
    {
        CreditsSettings.current = new CreditsSettings { enabled = enabled, count1 = c1, count2 = c2 };
        var options = Open();
        _w.Click(_w.Button("CreditsButton"));
        Assert.True(options.credits!.activeSelf);
        // The order of the names matters because each digit is an index: '0' is Logo, '1' is Team
        // and '2' is Thanks.
        var target = new[] { "Logo", "Team", "Thanks" }.Select(n => options.credits.GetComponentsInChildren<UIButton>().Single(b => b.gameObject.name == n)).ToArray();
        int gold = _w.Logic.Gold;
        foreach (char t in taps) _w.Click(target[t - '0']);
        Assert.Equal(gold + paid, _w.Logic.Gold);
        if (paid > 0) Assert.True(PersistenceData.Instance.isSavePending);

        // Back closes only the credits, and the options window beneath must stay open.
        _w.PressKey(KeyCode.Escape);
        Assert.False(options.credits.activeSelf);
        Assert.True(options.gameObject.activeSelf);
    }
}
