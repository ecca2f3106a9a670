using System.Diagnostics;
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Desktop.Tests;

/// <summary>Needs a window and a sound server whose sink can be recorded (TORVO_SINK names it; CI starts one).</summary>
public sealed class SinkFactAttribute : FactAttribute
{
    public SinkFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display (DISPLAY is not set)";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TORVO_SINK"))) Skip = "no sound sink to record (TORVO_SINK is not set)";
        else if (!File.Exists("/usr/bin/parec")) Skip = "no parec to record the sink";
    }
}

/// <summary>
/// The real game in a window, heard through the sound server: what the sink played is recorded and measured. One run
/// has only the music on, one only the effects with a car driven into the garage, so each sound is heard on its own.
/// </summary>
[Trait("Category", "Sink")]
public sealed class SoundSinkTests : IDisposable
{
    const int Rate = 22050;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvo-sink-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Plays the game for a few seconds with the given options and returns what the sink played (mono, 22 050 Hz).</summary>
    float[] RecordRun(string name, bool music, bool sfx, bool carInGarage)
    {
        var data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        var save = new SaveData { Music = music, Sfx = sfx, TutorialState = 50, DialyRewardDate = DateTime.Now.Date };
        save.unitWarehouseStorage ??= new UnitStorageQel(UnitStorageType.WarehouseUnit);
        SaveFileStore.WriteAtomic(Path.Combine(data, PersistenceData.SaveName), EasySerializer.SerializeToBytes(save));

        var raw = Path.Combine(_dir, name + ".raw");
        var sink = Environment.GetEnvironmentVariable("TORVO_SINK")!;
        var rec = new ProcessStartInfo("/usr/bin/parec") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-d", sink + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--raw", raw }) rec.ArgumentList.Add(a);
        using var recorder = Process.Start(rec)!;

        var game = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = data };
        var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "torvo.dll"), "--frames", "420", "--data-dir", data };
        if (carInGarage) args.AddRange(["--dev-garage", "0"]);
        foreach (var a in args) game.ArgumentList.Add(a);
        using var p = Process.Start(game)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish its frames");
        recorder.Kill();
        recorder.WaitForExit();
        var log = File.ReadAllText(Path.Combine(data, "torvo.log"));
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{output.Result}{errors.Result}\n{log}");
        Assert.DoesNotContain("no audio device", log);

        var bytes = File.ReadAllBytes(raw);
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        return samples;
    }

    // Loudness of each 100 ms of the recording.
    static float[] Windows(float[] s)
    {
        int w = Rate / 10;
        var list = new float[s.Length / w];
        for (int k = 0; k < list.Length; k++)
        {
            double sum = 0;
            for (int i = 0; i < w; i++) sum += s[k * w + i] * s[k * w + i];
            list[k] = (float)Math.Sqrt(sum / w);
        }
        return list;
    }

    // The share of a stretch's energy below about 500 Hz: high for an idling engine, low for a click or a chime.
    static float LowShare(float[] s)
    {
        float y = 0f, a = 1f - MathF.Exp(-2f * MathF.PI * 500f / Rate);
        double low = 0, all = 0;
        foreach (var x in s)
        {
            y += a * (x - y);
            low += y * y;
            all += x * x;
        }
        return all > 0 ? (float)(low / all) : 0f;
    }

    [SinkFact]
    public void The_sink_hears_the_music_and_an_engine_when_a_car_comes_into_the_garage()
    {
        const float Silence = 0.001f; // −60 dB: a null sink that played nothing gives zeros

        var music = Windows(RecordRun("music", music: true, sfx: false, carInGarage: false));
        int sounding = music.Count(v => v > Silence);
        // The music plays from its fade-in to the end of the run: at least two seconds of it.
        Assert.True(sounding >= 20, $"the music sounded in {sounding} of {music.Length} windows (peak {music.DefaultIfEmpty().Max()})");

        var effects = RecordRun("engine", music: false, sfx: true, carInGarage: true);
        var loud = Windows(effects);
        int engine = loud.Count(v => v > 10 * Silence);
        Assert.True(engine >= 10, $"the engine sounded in {engine} of {loud.Length} windows (peak {loud.DefaultIfEmpty().Max()})");
        // What sounded is low and rumbling, as an engine is.
        int first = Array.FindIndex(loud, v => v > 10 * Silence);
        var burst = effects.AsSpan(first * Rate / 10, Math.Min(Rate * 2, effects.Length - first * Rate / 10)).ToArray();
        Assert.True(LowShare(burst) > 0.4f, $"the loud part is not an engine's rumble (low share {LowShare(burst)})");
    }
}
