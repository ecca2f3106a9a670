namespace Torvo.Engine.Testing;

/// <summary>
/// A fresh engine for one test: empty scene, 1920×1080 screen, a temporary data folder, exceptions rethrown.
/// Dispose puts everything back.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public string DataDir { get; }

    TestWorld()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        UI.UIToolkit.ResetState();
        EngineLoop.RethrowExceptions = true;
        Log.ToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "torvo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.SetPersistentDataPath(DataDir);
        Screen.SetSize(1920, 1080);
        EngineLoop.PollInput = null;
        EngineLoop.Render = null;
    }

    public static TestWorld Create() => new();

    /// <summary>Steps n frames of <paramref name="dt"/> seconds each.</summary>
    public void RunFrames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) EngineLoop.Tick(dt);
    }

    /// <summary>Steps frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000, float dt = Dt)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineLoop.Tick(dt);
        }
        return condition();
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        UI.UIToolkit.ResetState();
        EngineLoop.PollInput = null;
        EngineLoop.Render = null;
        Rng.Reset();
        Application.ResetSystemLanguage();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
