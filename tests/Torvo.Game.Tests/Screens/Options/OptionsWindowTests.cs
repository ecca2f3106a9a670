/*
 * Opens the options window with real clicks in a MainWorld and checks what its controls do to the
 * save, PlayerPrefs, Localization, the camera's effects and QualitySettings. Each test goes
 * through Open, and values that the window should show from the start, such as Sfx or
 * AdsSettings.current, are set before that call. Dispose puts fresh ads and credits settings back
 * because they are static and would carry over into later tests.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;
using Torvo.Game.Services;
using Torvo.Game.Tests.Scenes;

namespace Torvo.Game.Tests.Screens.Options;

/// <summary>The options window of the shipped "Main", driven through its buttons, rows and the back key.</summary>
[Collection("Engine")]
public sealed class OptionsWindowTests : IDisposable
{
    readonly MainWorld _w = new();

    public void Dispose()
    {
        AdsSettings.current = new AdsSettings();
        CreditsSettings.current = new CreditsSettings();
        _w.Dispose();
    }

    /// <summary>
    /// Goes through the main button, so the garage view must be showing. It can be called again
    /// once the window has been closed.
    /// </summary>
    UIOptions Open()
    {
        _w.Click(_w.Button("OptionsButton"));
        var options = _w.Get<UIOptions>();
        Assert.True(options.gameObject.activeSelf);
        return options;
    }

    static string Text(UIToggle row) => row.transform.Find("Label")!.GetComponent<UILabel>()!.text;

    [Fact]
    public void The_window_opens_over_the_garage_shows_the_saved_settings_and_the_back_key_closes_it()
    {
        _w.Save.Sfx = false;
        var options = Open();
        Assert.False(_w.Manager.MainButtonsUI!.activeSelf);
        Assert.True(options.toggleCameraRotate!.value);
        Assert.False(options.sound!.value);
        Assert.True(options.music!.value);
        Assert.True(options.goglePlay!.activeSelf);
        Assert.False(options.adTestButtons!.activeSelf);

        _w.PressKey(KeyCode.Escape);
        Assert.False(options.gameObject.activeSelf);
        Assert.True(_w.Manager.MainButtonsUI!.activeSelf);
        // Closing must also take the window off the back-key list, or a hidden window would still
        // receive the next press.
        Assert.Empty(HardwareButtonService.OnBackButtonClickedListeners);
    }

    [Fact]
    public void Each_setting_row_flips_its_flag_in_the_save_asks_for_a_save_and_shows_it_when_reopened()
    {
        var options = Open();
        // The flags are functions, so the save is read afresh after each click instead of being
        // captured once here.
        var rows = new (UIToggle row, Func<bool> flag)[]
        {
            (options.toggleCameraRotate!, () => _w.Save.CameraRotate),
            (options.sound!, () => _w.Save.Sfx),
            (options.music!, () => _w.Save.Music),
        };
        foreach (var (row, flag) in rows)
        {
            Assert.True(flag());
            _w.Click(row);
            Assert.False(flag());
            Assert.False(row.value);
            Assert.True(PersistenceData.Instance.isSavePending);
        }

        _w.Click(options.transform.Find("Frame/Close")!.GetComponent<UIButton>()!);
        Assert.False(options.gameObject.activeSelf);
        Open();
        Assert.All(rows, r => Assert.False(r.row.value));
        // The reopened row starts at false, so one more click has to bring the flag back to true.
        // This shows that the row and the save still agree after reopening.
        _w.Click(options.sound!);
        Assert.True(_w.Save.Sfx);
    }

    [Fact]
    public void The_language_ring_turns_both_ways_wraps_at_its_ends_switches_every_text_and_is_kept_for_the_next_start()
    {
        var options = Open();
        string[] names = options.Flags.Select(f => f!.name).ToArray();
        // The flags must stand in the order of SupportedLanguages, because the ring steps through
        // them by position and the object names serve as language keys.
        Assert.Equal(LoadingManager.SupportedLanguages, names);
        Assert.Equal(["English"], options.Flags.Where(f => f!.activeSelf).Select(f => f!.name));
        Assert.Equal("Sound effects", Text(options.sound!));

        _w.Click(_w.Button("LanguageNext"));
        Assert.Equal("French", Localization.language);
        Assert.Equal(["French"], options.Flags.Where(f => f!.activeSelf).Select(f => f!.name));
        Assert.Equal("Effets sonores", Text(options.sound!));
        // The object is named with the key "French", while the label inside it shows the
        // language's own name.
        Assert.Equal("Français", options.Flags[1]!.transform.Find("Name")!.GetComponent<UILabel>()!.text);
        Assert.Equal("French", PlayerPrefs.GetString(LoadingManager.LanguageKey, ""));

        // Two steps back from French pass English, the first entry, and wrap round to Italian, the
        // last. The single step forward afterwards wraps the other way, to English.
        _w.Click(_w.Button("LanguageBack"));
        _w.Click(_w.Button("LanguageBack"));
        Assert.Equal("Italian", Localization.language);
        Assert.Equal("Effetti sonori", Text(options.sound!));
        _w.Click(_w.Button("LanguageNext"));
        Assert.Equal("English", Localization.language);
    }

    [Fact]
    public void With_no_flag_shown_the_ring_does_nothing()
    {
        var options = Open();
        // The active flag marks the current place in the ring. With none active there is nothing
        // to step from, so both directions must leave the language and the flags alone.
        foreach (var f in options.Flags) f!.SetActive(false);
        options.OnLanguageClick();
        options.OnLanguageBack();
        Assert.Equal("English", Localization.language);
        Assert.All(options.Flags, f => Assert.False(f!.activeSelf));
    }

    [Fact]
    public void The_picture_rows_switch_the_garage_cameras_effects_and_the_window_light_and_the_quality_buttons_set_the_level()
    {
        var options = Open();
        var camera = Camera.main!;
        var grading = camera.GetComponent<CameraRigGrading>()!;
        var effects = camera.GetComponent<PostProcessingBehaviour>()!;
        var profile = effects.profile!;
        var light = options.projectors.Single()!;
        Assert.Same(options.postProcessingProfile, profile);
        Assert.Same(grading, options.tonemappingEffect);
        // Chromatic aberration is the one effect that starts off. Since each click inverts its
        // row, the same round of clicks turns it on and the other four off.
        Assert.Equal((true, true, true, false, true), (effects.enabled, grading.enabled, profile.vignette.enabled, profile.chromaticAberration.enabled, light.activeSelf));
        Assert.Equal((true, true, true, false, true),
            (options.togglePostProcessing!.value, options.toggleToneMap!.value, options.toggleVigniete!.value, options.toggleChromaticAbberation!.value, options.toggleProjectors!.value));

        _w.Click(options.togglePostProcessing);
        _w.Click(options.toggleToneMap);
        _w.Click(options.toggleVigniete);
        _w.Click(options.toggleChromaticAbberation);
        _w.Click(options.toggleProjectors);
        Assert.Equal((false, false, false, true, false), (effects.enabled, grading.enabled, profile.vignette.enabled, profile.chromaticAberration.enabled, light.activeSelf));
        // The engine view switches the grading off and the body view back on, but never against the player's choice.
        var rig = _w.Get<CameraLogic>();
        rig.SetRenderSettings(true);
        rig.SetRenderSettings(false);
        Assert.False(grading.enabled);

        // The level is also the index into qualityToggles, so level 2 means that the third button
        // is on. The buttons act as one group: choosing index 0 gives true, false, false.
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.True(options.qualityToggles[2]!.value);
        _w.Click(options.qualityToggles[0]!);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal([true, false, false], options.qualityToggles.Select(t => t!.value));
        _w.Click(options.qualityToggles[0]!); // the level that is on stays on
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.True(options.qualityToggles[0]!.value);
        _w.Click(options.qualityToggles[1]!);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_ad_test_buttons_show_only_with_the_ads_debug_switch()
    {
        // Set before Open because the window is expected to show the test buttons as soon as it
        // appears.
        AdsSettings.current = new AdsSettings { debug = true };
        var options = Open();
        Assert.True(options.adTestButtons!.activeSelf);
        _w.Click(_w.Button("TestVideo"));
        Assert.True(UISponsorScreen.isShowing);
    }

    [Fact]
    public void The_achievements_button_opens_the_game_services_screen()
    {
        IReadOnlyList<string>? shown = null;
        void Seen(IReadOnlyList<string> list) => shown = list;
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails. Otherwise it would stay subscribed during later tests.
        DesktopGameService.AchievementsScreenRequested += Seen;
        try
        {
            Open();
            _w.Click(_w.Button("AchievementsButton"));
            Assert.NotNull(shown);
            // Opening the achievements also stores 1 under the login preference, so the choice is
            // kept in PlayerPrefs.
            Assert.Equal(1, PlayerPrefs.GetInt(Torvo.Game.Economy.TrophyManager.LoginPreference));
        }
        finally { DesktopGameService.AchievementsScreenRequested -= Seen; }
    }
}
