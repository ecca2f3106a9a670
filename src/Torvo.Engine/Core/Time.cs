namespace Torvo.Engine;

/// <summary>Frame time, set by <see cref="EngineLoop.Tick"/> at the start of every frame.</summary>
public static class Time
{
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of game time since start (sum of deltaTime).</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    /// <summary>Wall-clock seconds since the engine started (not stepped).</summary>
    public static float realtimeSinceStartup => (float)Clock.Elapsed.TotalSeconds;
    public static double timeAsDouble { get; internal set; }

    static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0;
        timeAsDouble = 0;
        frameCount = 0;
        timeScale = 1f;
    }
}
