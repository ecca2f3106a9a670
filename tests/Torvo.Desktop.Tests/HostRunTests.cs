/*
 * Runs GameHost.Run inside the test process and checks exit codes, frame counts, logs and printed
 * figures. Most tests pass a Probe, a headless backend whose callback plants components in the
 * scene at a chosen frame; those components report back through static fields. Engine, random
 * generator and log settings are static too, so the class joins the "Engine" collection, whose
 * tests do not run in parallel, and Dispose resets the state after each test.
 */
using System.Text.RegularExpressions;
using Torvo.Desktop.Cli;
using Torvo.Desktop.Host;
using Torvo.Engine;

namespace Torvo.Desktop.Tests;

/// <summary>Whole headless runs of the game loop, as the command line starts them.</summary>
[Collection("Engine")]
public sealed class HostRunTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Tests that write a script create the folder first; in the others
    /// the run itself creates it for the log.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvo-host-" + Guid.NewGuid().ToString("N"));

    public HostRunTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        Application.SetPersistentDataPath(null);
        Rng.Reset();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is ignored too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Null frames means no limit: something in the run, such as Application.Quit or a scripted
    /// quit, then has to end it.
    /// </summary>
    HostOptions Headless(int? frames = 30) => new() { Headless = true, Frames = frames, DataDir = _dir };
    string LogText() => File.ReadAllText(Path.Combine(_dir, "torvo.log"));

    /// <summary>The headless backend with a hook at the start of every frame, for putting things into the scene.</summary>
    sealed class Probe(Action<int>? onFrame = null, float? frameTime = null) : IHostBackend
    {
        readonly HeadlessBackend _inner = new();
        public int frames, started;
        public void Start() { started++; _inner.Start(); }
        /// <summary>
        /// The count rises before the callback, so callbacks see frame numbers from 1. The callback
        /// runs before the inner backend begins the frame, which lets a component added in frame n
        /// get its Update in frame n. A given frameTime replaces the measured one.
        /// </summary>
        public float BeginFrame() { frames++; onFrame?.Invoke(frames); float dt = _inner.BeginFrame(); return frameTime ?? dt; }
        public void PollDevices() { }
        public void EndFrame() { }
        public bool closeRequested => false;
        public double lastDrawMs => 0;
        public double lastPresentMs => 0;
        public void RequestScreenshot(string file) => _inner.RequestScreenshot(file);
        public void FinalScreenshot(string file) => _inner.FinalScreenshot(file);
        public void Dispose() => _inner.Dispose();
    }

    sealed class QuitListener : MonoBehaviour
    {
        /// <summary>
        /// Static because AddComponent creates the instance and the test holds no reference to it.
        /// The value outlasts a test, so each user sets it to zero first.
        /// </summary>
        public static int heard;
        public override void OnApplicationQuit() => heard++;
    }

    sealed class QuitsAtFrame : MonoBehaviour
    {
        public static int at;
        public override void Update() { if (Time.frameCount == at) Application.Quit(); }
    }

    sealed class StepRecorder : MonoBehaviour
    {
        /// <summary>
        /// Shared by both rows of the theory, so it is cleared before each run.
        /// </summary>
        public static readonly List<float> steps = new();
        public override void Update() => steps.Add(Time.deltaTime);
    }

    sealed class Throws : MonoBehaviour
    {
        public override void Update() => throw new InvalidOperationException("boom in update");
    }

    static void Keep<T>(string name) where T : MonoBehaviour, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        // Keeps the object alive when the game changes scene; without it the component could
        // vanish before the frame under test.
        EngineObject.DontDestroyOnLoad(go);
    }

    [Fact]
    public void HeadlessRunOfNFramesEndsNormallyAndLogsToTheDataFolder()
    {
        QuitListener.heard = 0;
        string? firstScene = null;
        var probe = new Probe(f =>
        {
            // By the first BeginFrame the opening scene is already active, so its name can be read
            // here.
            if (f != 1) return;
            firstScene = SceneManager.GetActiveScene().name;
            Keep<QuitListener>("listener");
        });
        Assert.Equal(0, GameHost.Run(Headless(30), _ => probe));
        Assert.Equal(30, probe.frames);
        Assert.Equal(30, Time.frameCount);
        Assert.Equal(Torvo.Game.GameBoot.FirstScene, firstScene);
        Assert.Equal(1, QuitListener.heard);
        Assert.Contains("quit after 30 frames", LogText());
    }

    [Fact]
    public void RealHeadlessBackendRunsTheBootScene()
    {
        Assert.Equal(0, GameHost.Run(Headless(10)));
        Assert.Equal(10, Time.frameCount);
        Assert.NotNull(Camera.main);
    }

    /// <summary>
    /// The backend claims 0.1 s for every frame. Without a script that time reaches Time.deltaTime;
    /// with one, the host steps by 1/60 s whatever the backend says.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 1f / 60f)]
    public void AScriptPlaysInFixedStepsHoweverSlowTheWindowDraws(bool withScript, float expectedStep)
    {
        Directory.CreateDirectory(_dir);
        string script = Path.Combine(_dir, "wait.txt");
        // The script only quits, at frame 8, which is also the frame limit, so both rows run
        // equally long and differ only in having a script.
        File.WriteAllText(script, "8 quit\n");
        StepRecorder.steps.Clear();
        var slow = new Probe(f => { if (f == 1) Keep<StepRecorder>("recorder"); }, frameTime: 0.1f);
        var o = Headless(frames: 8) with { InputScript = withScript ? script : null };
        Assert.Equal(0, GameHost.Run(o, _ => slow));
        Assert.NotEmpty(StepRecorder.steps);
        Assert.All(StepRecorder.steps, dt => Assert.Equal(expectedStep, dt, 5));
    }

    [Fact]
    public void ApplicationQuitEndsTheRunAfterThatFrame()
    {
        QuitsAtFrame.at = 5;
        QuitListener.heard = 0;
        var probe = new Probe(f => { if (f == 1) { Keep<QuitsAtFrame>("quitter"); Keep<QuitListener>("listener"); } });
        Assert.Equal(0, GameHost.Run(Headless(frames: null), _ => probe));
        // Quit is called during the Update of frame 5. That frame completes and a sixth BeginFrame
        // never comes.
        Assert.Equal(5, probe.frames);
        Assert.Equal(1, QuitListener.heard);
    }

    [Fact]
    public void ExceptionsInComponentsKeepTheGameRunningButFailTheExitCode()
    {
        var probe = new Probe(f => { if (f == 2) Keep<Throws>("thrower"); });
        Assert.Equal(1, GameHost.Run(Headless(10), _ => probe));
        // The component throws in each Update from frame 2, yet all ten frames run; only the exit
        // code turns to 1.
        Assert.Equal(10, probe.frames);
        var log = LogText();
        Assert.Contains("boom in update", log);
        Assert.Equal(9, EngineLoop.exceptionCount); // Update in frames 2..10
        Assert.Contains("9 exception(s) were logged", log);
    }

    [Fact]
    public void AnUnhandledExceptionIsLoggedWithItsStackAndFails()
    {
        // This exception comes from the backend and not from a component, so it ends the run
        // instead of being counted while the game goes on.
        var probe = new Probe(f => { if (f == 3) throw new InvalidDataException("host broke"); });
        Assert.Equal(1, GameHost.Run(Headless(10), _ => probe));
        var log = LogText();
        Assert.Contains("unhandled exception: System.IO.InvalidDataException: host broke", log);
        Assert.Contains(" at ", log);
    }

    [Fact]
    public void AMalformedInputScriptStopsBeforeTheGameStarts()
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "play.txt");
        File.WriteAllText(script, "1 click 0.5 0.5\n2 clack 0.5 0.5\n");
        var probe = new Probe();
        Assert.Equal(2, GameHost.Run(Headless() with { InputScript = script }, _ => probe));
        // Start was not called, which shows that the script is parsed before the backend is
        // brought up.
        Assert.Equal(0, probe.started);
        Assert.Contains("play.txt line 2: unknown verb 'clack'", LogText());
    }

    [Fact]
    public void AScriptedQuitEndsTheRunNormally()
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "play.txt");
        File.WriteAllText(script, "2 click 0.5 0.5\n4 quit\n");
        var probe = new Probe();
        Assert.Equal(0, GameHost.Run(Headless(frames: null) with { InputScript = script }, _ => probe));
        Assert.Equal(4, probe.frames);
    }

    [Fact]
    public void SeedMakesTheGeneratorRepeatAndWithoutItTheRunIsNotSeeded()
    {
        // Makes a complete run per call and takes four values in frame 1, so equal lists mean that
        // the whole start-up repeated as well.
        List<float> Draws(int? seed)
        {
            var values = new List<float>();
            var probe = new Probe(f => { if (f == 1) for (int i = 0; i < 4; i++) values.Add(Rng.value); });
            Assert.Equal(0, GameHost.Run(Headless(1) with { Seed = seed }, _ => probe));
            return values;
        }
        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
        // Seeds the generator directly and takes four values; a run without a seed must not give
        // the same four.
        Rng.InitState(7);
        var seeded = Enumerable.Range(0, 4).Select(_ => Rng.value).ToList();
        Assert.NotEqual(seeded, Draws(null));
    }

    [Fact]
    public void StatsPrintsOneLineWithEveryFigure()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, GameHost.Run(Headless(20) with { Stats = true })); }
        finally { Console.SetOut(old); }
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The anchored pattern fixes the names, their order and the number of decimals, with a
        // point as separator. Splitting on a line feed leaves a carriage return on Windows, hence
        // the trim.
        Assert.Matches(new Regex(@"^frames=20 update_ms_p50=\d+\.\d{3} update_ms_p99=\d+\.\d{3} render_ms_p50=\d+\.\d{3} render_ms_p99=\d+\.\d{3} gc_gen0=\d+ rss_mb=\d+\.\d frame_ms_max_after_1s=\d+\.\d{3}$"), line.TrimEnd('\r'));
    }

    [Fact]
    public void HeadlessScreenshotWritesNothingAndSaysSo()
    {
        var shot = Path.Combine(_dir, "shot.png");
        Assert.Equal(0, GameHost.Run(Headless(5) with { Screenshot = shot }));
        // Asking for a picture without a window is no error: the run returns 0, leaves no file and
        // mentions it in the log.
        Assert.False(File.Exists(shot));
        Assert.Contains($"no screenshot is written to {shot}", LogText());
    }
}
