using System.Collections.Concurrent;
using System.Diagnostics;
using Torvo.Engine;
using Torvo.Game.Presentation;

namespace Torvo.Game.Content.Sounds;

/// <summary>
/// Every clip of the game, synthesised once per process on a worker thread: the short effects first, then the music
/// tracks one by one. The worker only makes sample arrays; <see cref="Pump"/> turns the finished ones into clips on
/// the main thread, so a clip is never seen half written and the first frame never waits for synthesis.
/// </summary>
public static class SoundBank
{
    public const string Click = "ui_click";
    public const string ChimeMoney = "chime_money";
    public const string ChimeGold = "chime_gold";
    public const string SpinTicks = "spin_ticks";

    /// <summary>Steps of the auction's highlight; the spin clip has one tick for each.</summary>
    public const int AuctionSpinSteps = 15;

    sealed record Recipe(string name, SoundTypeQel? category, Func<float[]> render);

    static readonly Recipe[] Effects = BuildEffects();

    static Recipe[] BuildEffects()
    {
        var list = new List<Recipe>
        {
            new(Click, null, () => EffectClips.UiClick(5)),
            new(ChimeMoney, null, () => EffectClips.Chime(1318.5f, sparkle: false)),
            new(ChimeGold, null, () => EffectClips.Chime(1760f, sparkle: true)),
            new(SpinTicks, null, () => EffectClips.SpinTicks(AuctionSpinSteps)),
        };
        for (int i = 0; i < 4; i++) { int s = 101 + i; list.Add(new($"assembly_{i}", SoundTypeQel.Assembly, () => EffectClips.Ratchet(s))); }
        for (int i = 0; i < 3; i++) { int s = 201 + i; list.Add(new($"szpachla_{i}", SoundTypeQel.Szpachla, () => EffectClips.Scrape(s))); }
        for (int i = 0; i < 3; i++) { int s = 301 + i; list.Add(new($"lakier_{i}", SoundTypeQel.Lakier, () => EffectClips.Spray(s))); }
        for (int i = 0; i < 3; i++) { int s = 401 + i; list.Add(new($"broken_engine_{i}", SoundTypeQel.BrokenEngine, () => EffectClips.Engine(s, broken: true))); }
        for (int i = 0; i < 3; i++) { int s = 501 + i; list.Add(new($"fine_engine_{i}", SoundTypeQel.FineEngine, () => EffectClips.Engine(s, broken: false))); }
        return list.ToArray();
    }

    static readonly object Gate = new();
    static Task? _work;
    static readonly ManualResetEventSlim EffectsDone = new();
    static readonly ConcurrentQueue<(Recipe? effect, MusicComposer.Tune? tune, float[] data)> Finished = new();
    static readonly Dictionary<string, AudioClip> Clips = new();
    static readonly List<AudioClip> Tracks = new();

    /// <summary>Grows on the main thread whenever new clips arrived, so holders of clip lists know to look again.</summary>
    public static int version { get; private set; }

    /// <summary>The folder where composed music is kept between starts: "sound-cache" in the data folder.</summary>
    public const string CacheFolder = "sound-cache";

    /// <summary>Starts the synthesis (once per process); returns at once. Music comes from the data folder's cache when it holds this build's tracks.</summary>
    public static void Begin()
    {
        lock (Gate)
        {
            if (_work is not null) return;
            var cache = Path.Combine(Application.persistentDataPath, CacheFolder);
            _work = Task.Run(() => RenderAll(cache));
        }
    }

    static void RenderAll(string cache)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            foreach (var r in Effects) Finished.Enqueue((r, null, r.render()));
            EffectsDone.Set();
            Log.Info($"sound: {Effects.Length} effects synthesised in {watch.ElapsedMilliseconds} ms");
            int cached = 0;
            foreach (var tune in MusicComposer.Tunes)
            {
                var data = MusicCache.TryLoad(cache, tune.name);
                if (data is not null) cached++;
                else MusicCache.Store(cache, tune.name, data = MusicComposer.Render(tune));
                Finished.Enqueue((null, tune, data));
            }
            Log.Info($"sound: {MusicComposer.Tunes.Length} music tracks ready ({cached} from the cache) in {watch.ElapsedMilliseconds} ms");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The game goes on silent rather than falling over for want of a sound.
            Log.Exception(e, "sound synthesis");
        }
    }

    /// <summary>Main thread: makes clips of what the worker finished since the last call.</summary>
    public static void Pump()
    {
        bool any = false;
        while (Finished.TryDequeue(out var done))
        {
            string name = done.effect?.name ?? done.tune!.name;
            var clip = AudioClip.Create(name, done.data.Length, 1, Synth.Rate);
            clip.SetData(done.data, 0);
            Clips[name] = clip;
            if (done.tune is not null) Tracks.Add(clip);
            any = true;
        }
        if (any) version++;
    }

    /// <summary>A clip by name; null until it has been synthesised.</summary>
    public static AudioClip? Get(string name)
    {
        Pump();
        return Clips.TryGetValue(name, out var c) && c ? c : null;
    }

    /// <summary>The variants of an effect category that are ready.</summary>
    public static AudioClip[] Variants(SoundTypeQel category)
    {
        Pump();
        var list = new List<AudioClip>();
        foreach (var r in Effects)
            if (r.category == category && Clips.TryGetValue(r.name, out var c) && c) list.Add(c);
        return list.ToArray();
    }

    /// <summary>The music tracks that are ready, in composing order.</summary>
    public static IReadOnlyList<AudioClip> Music()
    {
        Pump();
        return Tracks;
    }

    /// <summary>Names of all effect clips in the bank.</summary>
    public static IEnumerable<string> EffectNames => Effects.Select(r => r.name);

    /// <summary>Blocks until the synthesis has finished (tools and tests only); false on time-out.</summary>
    public static bool WaitForAll(TimeSpan timeout)
    {
        Begin();
        Task work;
        lock (Gate) work = _work!;
        bool done = work.Wait(timeout);
        Pump();
        return done;
    }

    /// <summary>Blocks until the effects (not the music) are synthesised (tests only); false on time-out.</summary>
    public static bool WaitForEffects(TimeSpan timeout)
    {
        Begin();
        bool done = EffectsDone.Wait(timeout);
        Pump();
        return done;
    }

    /// <summary>Effect samples by recipe, synthesised on the calling thread (measurements).</summary>
    public static float[] RenderEffect(string name) =>
        Effects.FirstOrDefault(r => r.name == name)?.render() ?? throw new ArgumentException("no effect " + name, nameof(name));
}
