using System.Runtime.ExceptionServices;

namespace Torvo.Engine;

public enum FramePhase { Idle, Input, Start, Update, Routines, LateUpdate, Render, EndOfFrame, Destroy }

/// <summary>
/// Runs one frame in a fixed order: time, input, Start, Update, routines (null / seconds / conditions), LateUpdate,
/// render, end-of-frame routines, destroys and scene loads.
/// </summary>
public static class EngineLoop
{
    /// <summary>Step 2: the host copies its devices (or a replayed script) into <see cref="Input"/>.</summary>
    public static Action? PollInput { get; set; }
    /// <summary>Step 7: the host draws the scene and the UI.</summary>
    public static Action? Render { get; set; }

    public static FramePhase phase { get; private set; }

    /// <summary>Tests want failures loud; the game host logs them and keeps running.</summary>
    public static bool RethrowExceptions { get; set; }
    public static int exceptionCount { get; private set; }

    public static void Tick(float dt)
    {
        if (dt < 0) dt = 0;
        Time.unscaledDeltaTime = dt;
        Time.deltaTime = dt * Time.timeScale;
        Time.time += Time.deltaTime;
        Time.timeAsDouble += Time.deltaTime;
        Time.unscaledTime += dt;
        Time.frameCount++;

        phase = FramePhase.Input;
        Input.BeginFrame();
        PollInput?.Invoke();
        Input.EndPoll();

        phase = FramePhase.Start;
        World.RunStarts();
        phase = FramePhase.Update;
        World.RunUpdates(late: false);
        phase = FramePhase.Routines;
        Coroutines.ResumeUpdate();
        phase = FramePhase.LateUpdate;
        World.RunUpdates(late: true);
        phase = FramePhase.Render;
        Render?.Invoke();
        phase = FramePhase.EndOfFrame;
        Coroutines.ResumeEndOfFrame();
        phase = FramePhase.Destroy;
        World.FlushDestroys();
        SceneManager.RunPendingLoad();
        PlayerPrefs.FlushIfDirty();
        phase = FramePhase.Idle;
    }

    /// <summary>A normal quit: every live component hears OnApplicationQuit, then preferences are written.</summary>
    public static void Quit()
    {
        Application.isQuitting = true;
        World.Quit();
        PlayerPrefs.Save();
    }

    public static void Pause(bool paused) => World.Pause(paused);

    public static void ReportException(Exception e, string where)
    {
        exceptionCount++;
        if (RethrowExceptions) ExceptionDispatchInfo.Capture(e).Throw();
        Log.Error($"unhandled exception in {where}: {e}");
    }

    /// <summary>Drops the whole scene and engine state (tests, and a full restart).</summary>
    public static void Reset()
    {
        World.Reset();
        Coroutines.Reset();
        SceneManager.Reset();
        Resources.ClearCache();
        Input.Reset();
        Time.Reset();
        PlayerPrefs.Unload();
        Application.isQuitting = false;
        Application.quitRequested = false;
        exceptionCount = 0;
        phase = FramePhase.Idle;
    }
}
