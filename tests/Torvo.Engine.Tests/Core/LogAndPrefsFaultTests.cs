using Torvo.Engine.Testing;

namespace Torvo.Engine.Tests.Core;

/// <summary>The log and the preference store on a disk that fails them: nothing throws, nothing of the player's is lost.</summary>
public sealed class LogAndPrefsFaultTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    readonly List<string> _lines = new();
    readonly Action<LogLevel, string> _sink;
    readonly TextWriter _stderr = Console.Error;
    readonly StringWriter _captured = new();

    public LogAndPrefsFaultTests()
    {
        _sink = (_, m) => { lock (_lines) _lines.Add(m); };
        Log.AddSink(_sink);
        Console.SetError(_captured);
    }

    public void Dispose()
    {
        Console.SetError(_stderr);
        Log.RemoveSink(_sink);
        Log.CloseFile();
        PlayerPrefs.Unload();
        _world.Dispose();
    }

    [Fact]
    public void A_log_file_on_a_full_device_falls_back_to_standard_error_without_throwing()
    {
        if (!File.Exists("/dev/full")) return; // the device that is always full exists on Linux only
        Log.OpenFile("/dev/full"); // every write fails with ENOSPC
        for (int i = 0; i < 50; i++) Log.Warning("line " + i);
        // Lines written from another thread (the save writer logs there) must not throw either.
        var t = new Thread(() => { for (int i = 0; i < 50; i++) Log.Error("worker line " + i); });
        t.Start();
        t.Join();

        string err = _captured.ToString();
        Assert.Contains("cannot be written", err);
        Assert.Contains("line 49", err);
        Assert.Contains("worker line 49", err);
        // The fault itself is reported once, not for every line.
        Assert.Equal(1, err.Split("cannot be written").Length - 1);
        Assert.Equal(100, _lines.Count);
    }

    [Theory]
    [InlineData("{\"Language\":\"German\",\"Language\":\"French\"}")]
    [InlineData("{\"Language\":")]
    [InlineData("[1,2]")]
    [InlineData("\0\0\0")]
    public void An_unreadable_prefs_file_is_kept_aside_and_the_defaults_are_used(string content)
    {
        string path = Path.Combine(_world.DataDir, PlayerPrefs.FileName);
        File.WriteAllText(path, content);

        Assert.Equal("fallback", PlayerPrefs.GetString("Language", "fallback"));
        PlayerPrefs.SetString("Language", "Polish");
        PlayerPrefs.Save();

        var kept = Directory.GetFiles(_world.DataDir, PlayerPrefs.FileName + ".bad-*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllText(kept[0]));
        Assert.Contains(_lines, l => l.Contains("unreadable", StringComparison.Ordinal));
        PlayerPrefs.Unload();
        Assert.Equal("Polish", PlayerPrefs.GetString("Language"));
    }

    [Fact]
    public void Prefs_that_cannot_be_written_warn_once_and_retry_later()
    {
        // A file where the data folder should be: every write fails, as on a read-only folder.
        string file = Path.Combine(_world.DataDir, "not-a-folder");
        File.WriteAllText(file, "x");
        Application.SetPersistentDataPath(file);
        PlayerPrefs.Unload();

        PlayerPrefs.SetInt("k", 1);
        _world.RunFrames(120);
        Assert.Single(_lines, l => l.Contains("not written", StringComparison.Ordinal));

        Application.SetPersistentDataPath(_world.DataDir);
        PlayerPrefs.Save();
        Assert.Contains("\"k\": 1", File.ReadAllText(Path.Combine(_world.DataDir, PlayerPrefs.FileName)));
    }
}
