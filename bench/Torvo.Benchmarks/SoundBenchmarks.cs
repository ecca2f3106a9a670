using BenchmarkDotNet.Attributes;
using Torvo.Game.Content.Sounds;

namespace Torvo.Benchmarks;

/// <summary>
/// What the sound worker spends before the game has its clips: every effect, and one music track composed or read
/// from the cache. None of it runs on the main thread; the figures say how long the game plays without them.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "torvo-bench-sound-" + Guid.NewGuid().ToString("N"));
        MusicCache.Store(_dir, "bench", MusicComposer.Render(MusicComposer.Tunes[0]));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int AllEffects() => SoundBank.EffectNames.Sum(n => SoundBank.RenderEffect(n).Length);

    [Benchmark]
    public int ComposeOneTrack() => MusicComposer.Render(MusicComposer.Tunes[0]).Length;

    [Benchmark]
    public int ReadOneTrackFromTheCache() => MusicCache.TryLoad(_dir, "bench")!.Length;
}
