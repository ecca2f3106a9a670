using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Desktop.Host;

/// <summary>What differs between a windowed and a headless run; the frame loop in <see cref="GameHost"/> is shared.</summary>
internal interface IHostBackend : IDisposable
{
    /// <summary>Opens the window and devices and installs the render hooks.</summary>
    void Start();
    /// <summary>Sets the screen size and returns this frame's time step in seconds.</summary>
    float BeginFrame();
    /// <summary>Copies the real devices into the input state (not called while a script plays).</summary>
    void PollDevices();
    /// <summary>Presents the frame and does the work between frames.</summary>
    void EndFrame();
    /// <summary>The user closed the window.</summary>
    bool closeRequested { get; }
    /// <summary>Milliseconds the last frame spent in the engine's render step (part of the frame's tick).</summary>
    double lastDrawMs { get; }
    /// <summary>Milliseconds spent presenting the last frame after its tick (buffer swap, event polling).</summary>
    double lastPresentMs { get; }
    /// <summary>Writes a PNG of the frame being drawn, once it is drawn.</summary>
    void RequestScreenshot(string file);
    /// <summary>After the last frame: draws the scene once more and writes a PNG of it.</summary>
    void FinalScreenshot(string file);
    /// <summary>It can render models off screen, so the car catalogue's pictures are made from the cars' models.</summary>
    bool rendersModels => false;
}

/// <summary>Where the UI pass gets its draw list: the widget toolkit's roots (set by the host), or a test's own.</summary>
internal static class UiSource
{
    /// <summary>Fills the frame's list; null draws no UI.</summary>
    public static Action<UIDrawList>? fill { get; set; }

    public static void Fill(UIDrawList list)
    {
        list.Clear();
        if (fill is null) return;
        try { fill(list); }
        catch (Exception e) { EngineLoop.ReportException(e, "building the UI draw list"); }
    }
}

/// <summary>
/// The null renderer: no window, no sound, fixed 1/60 s frames. The UI draw list is still built every frame, so the
/// game runs the same code as in a window; nothing is drawn, so screenshots are not written (logged instead).
/// </summary>
internal sealed class HeadlessBackend((int Width, int Height) size) : IHostBackend
{
    public const float Dt = 1f / 60f;
    public const int Width = 1280, Height = 720;

    public HeadlessBackend() : this((Width, Height)) { }
    readonly UIDrawList _ui = new();
    readonly HashSet<string> _told = new();
    long _renderStart;

    public bool closeRequested => false;
    public double lastDrawMs { get; private set; }
    public double lastPresentMs => 0;

    public void Start()
    {
        Screen.SetSize(size.Width, size.Height);
        EngineLoop.Render = Render;
    }

    void Render()
    {
        _renderStart = FrameStats.Ticks();
        UiSource.Fill(_ui);
        lastDrawMs = FrameStats.Ms(_renderStart, FrameStats.Ticks());
    }

    public float BeginFrame()
    {
        Screen.SetSize(size.Width, size.Height);
        return Dt;
    }

    public void PollDevices() { }
    public void EndFrame() { }

    public void RequestScreenshot(string file) => Tell(file);
    public void FinalScreenshot(string file) => Tell(file);

    void Tell(string file)
    {
        if (_told.Add(file)) Log.Warning($"headless run: nothing is drawn, so no screenshot is written to {file}");
    }

    public void Dispose()
    {
        if (EngineLoop.Render == (Action)Render) EngineLoop.Render = null;
    }
}
