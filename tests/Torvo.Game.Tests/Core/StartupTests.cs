using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Core;

public sealed class StartupTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    readonly List<string> _log = new();
    readonly Action<LogLevel, string> _sink;

    public StartupTests()
    {
        // Builds a tab-separated table with a header of all supported languages and one row,
        // "loading", whose text in each column is that language's name.
        Localization.Load("key\t" + string.Join('\t', LoadingManager.SupportedLanguages) + "\nloading\t" + string.Join('\t', LoadingManager.SupportedLanguages));
        _sink = (_, m) => _log.Add(m);
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        // The log is static and outlives the test, so a sink left behind would go on collecting.
        Log.RemoveSink(_sink);
        _world.Dispose();
    }

    [Theory]
    [InlineData(SystemLanguage.Polish, "Polish", true)]
    [InlineData(SystemLanguage.ChineseSimplified, "ChineseSimplified", true)]
    [InlineData(SystemLanguage.Japanese, "Japanese", true)]
    [InlineData(SystemLanguage.Dutch, "English", false)]
    [InlineData(SystemLanguage.Romanian, "English", false)]
    [InlineData(SystemLanguage.English, "English", false)]
    public void First_start_takes_the_device_language_or_English(SystemLanguage device, string expected, bool logsStart)
    {
        Application.systemLanguage = device;
        LoadingManager.LanguageSetup();
        Assert.Equal(expected, PlayerPrefs.GetString("Language"));
        Assert.Equal(expected, Localization.language);
        // The start line is logged only when the device language is taken. Dutch and Romanian fall
        // back to English, and an English device takes the same silent path.
        Assert.Equal(logsStart, _log.Contains("Language start: " + expected));
        Assert.Contains("Current Language: " + expected, _log);
    }

    [Fact]
    public void A_stored_supported_language_wins_over_the_device()
    {
        PlayerPrefs.SetString("Language", "Italian");
        Application.systemLanguage = SystemLanguage.German;
        LoadingManager.LanguageSetup();
        Assert.Equal("Italian", Localization.language);
        // The exact list shows that the stored choice was used at once: there is no start line for
        // German and no fix line.
        Assert.Equal(new[] { "Language: Italian", "Current Language: Italian" }, _log.Where(l => l.Contains("Language", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unsupported_stored_language_is_fixed_to_English()
    {
        PlayerPrefs.SetString("Language", "Klingon");
        LoadingManager.LanguageSetup();
        // The correction is written back to the preferences, so the next start finds a supported
        // language.
        Assert.Equal("English", PlayerPrefs.GetString("Language"));
        Assert.Contains("Language FIX: Klingon", _log);
        Assert.Contains("Current Language: English", _log);
    }

    [Fact]
    public void The_start_scene_opens_Main_after_half_a_second()
    {
        SceneManager.RegisterScene("Start", () => new GameObject("LoadingManager").AddComponent<LoadingManager>());
        SceneManager.RegisterScene("Main", () => new GameObject("main-marker"));
        SceneManager.LoadSceneNow("Start");
        _world.RunFrames(30); // 0.5 s
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        // At 60 frames a second, 30 frames are exactly the half second and Start is still active;
        // two more allow for the timer to pass and the scene to load.
        _world.RunFrames(2);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("main-marker"));
    }

    [Fact]
    public void A_prefs_file_with_a_duplicate_key_does_not_hold_the_first_start_on_loading()
    {
        // Written before the scene starts, so that the first read of the preferences meets the
        // repeated key.
        File.WriteAllText(Path.Combine(_world.DataDir, PlayerPrefs.FileName), "{\"Language\":\"German\",\"Language\":\"French\"}");
        SceneManager.RegisterScene("Start", () => new GameObject("LoadingManager").AddComponent<LoadingManager>());
        SceneManager.RegisterScene("Main", () => new GameObject("main-marker"));
        SceneManager.LoadSceneNow("Start");
        _world.RunFrames(32);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        // The unreadable file is kept once under a ".bad-" name, and the start goes on to Main
        // within the usual 32 frames.
        Assert.Single(Directory.GetFiles(_world.DataDir, PlayerPrefs.FileName + ".bad-*"));
    }
}
