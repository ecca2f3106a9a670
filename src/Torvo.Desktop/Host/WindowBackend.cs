using System.Diagnostics;
using Raylib_cs;
using Torvo.Desktop.Audio;
using Torvo.Desktop.Imaging;
using Torvo.Desktop.Rendering;
using Torvo.Desktop.Text;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Desktop.Host;

/// <summary>
/// The Raylib window: 1280×720, resizable, F11 toggles full screen. Each frame: off-screen cameras into their targets,
/// then the window's cameras by depth, then the UI pass; frames are paced to the target frame rate.
/// </summary>
internal sealed unsafe class WindowBackend((int Width, int Height) size) : IHostBackend
{
    public const int StartWidth = 1280, StartHeight = 720;

    public WindowBackend() : this((StartWidth, StartHeight)) { }

    GpuResources? _gpu;
    ShaderLibrary? _shaders;
    SceneRenderer? _scene;
    PostProcessor? _post;
    UiRenderer? _uiRenderer;
    FontAtlas? _font;
    RaylibAudioBackend? _audio;
    readonly UIDrawList _ui = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    double _lastBegin = -1;
    bool _inFrame, _warnedWindowCamera, _fullScreen;
    string? _pendingShot;
    Task _shotWrites = Task.CompletedTask;

    /// <summary>Screenshots are encoded and written on a worker (an input script's shots must not stall its frames);
    /// <see cref="Dispose"/> waits for them. Off, a screenshot is on disk when its frame ends.</summary>
    public bool screenshotsInBackground { get; set; }
    long _renderStart;

    // Once asked for, multisampling stays in Raylib's flags for every later window of the process.
    static bool _multisampleAsked;

    /// <summary>Set when no level was asked for: the first frames of the garage pick the starting quality level.</summary>
    public QualityProbe? qualityProbe { get; set; }
    bool _drewScene;

    public bool closeRequested { get; private set; }
    public bool rendersModels => true;
    public double lastDrawMs { get; private set; }
    public double lastPresentMs { get; private set; }
    public FontAtlas? font => _font;
    internal GpuResources? gpu => _gpu;
    internal ShaderLibrary? shaders => _shaders;
    internal SceneRenderer? scene => _scene;
    internal PostProcessor? post => _post;
    internal UiRenderer? ui => _uiRenderer;

    public void Start()
    {
        // Raylib crashes the process when GLFW finds no X display, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no display (DISPLAY is not set): run with --headless, or under xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A CPU rasteriser pays for every multisampled pixel (and Xvfb shows no smoothed edges anyway), so it keeps
        // a window without multisampling and the post pass smooths the garage's edges. Which renderer it is shows
        // only once a context exists, and Raylib's window flags only ever add up: the window opens without
        // multisampling, and a graphics card's is reopened with it (once a process; later windows inherit the flag).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        if (!OpenWindow()) throw new InvalidOperationException("the window could not be opened (is a display available? use --headless without one)");
        string renderer = Gl.RendererName();
        RenderTier.software = Gl.IsSoftware(renderer);
        if (!RenderTier.software && !_multisampleAsked)
        {
            _multisampleAsked = true;
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            if (!OpenWindow()) throw new InvalidOperationException("the window could not be reopened with multisampling");
        }
        Log.Info($"renderer: {(renderer.Length > 0 ? renderer : "unknown")}{(RenderTier.software ? " (software: no multisampling, simpler shading)" : "")}");
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key

        _gpu = new GpuResources();
        _shaders = new ShaderLibrary();
        _scene = new SceneRenderer(_gpu, _shaders);
        _post = new PostProcessor();
        _font = FontAtlas.Create(Path.Combine(AppContext.BaseDirectory, "Fonts"), FontAtlas.ReadInterfaceTexts());
        _uiRenderer = new UiRenderer(_gpu, _font);
        UIDrawList.metrics = _font;

        _audio = RaylibAudioBackend.TryCreate();
        if (_audio is not null) AudioSource.backend = _audio;

        EngineLoop.Render = RenderFrame;
        Camera.renderHook = RenderCameraNow;
        Camera.bandedRenderHook = StartBandedRender;
        Application.urlOpener = OpenUrl;
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Screen.fullScreen = _fullScreen = false;
    }

    // Under Xvfb a window opened right after another one closed is now and then refused; a later try takes.
    bool OpenWindow()
    {
        for (int attempt = 0; attempt < 4 && !Raylib.IsWindowReady(); attempt++)
        {
            if (attempt > 0)
            {
                Log.Warning("window: the display refused the window, opening it again");
                Thread.Sleep(100 * attempt);
            }
            Raylib.InitWindow(size.Width, size.Height, "Torvo Garage");
        }
        return Raylib.IsWindowReady();
    }

    public float BeginFrame()
    {
        // The game may ask for full screen through Screen.fullScreen; F11 and the window manager change it too.
        if (Screen.fullScreen != _fullScreen && Screen.fullScreen != IsFullScreen()) Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = _fullScreen = IsFullScreen();
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_uiRenderer is not null) _uiRenderer.SliceScale = Screen.height / 1080f;
        double now = _clock.Elapsed.TotalSeconds;
        float dt = _lastBegin < 0 ? 1f / 60f : (float)Math.Clamp(now - _lastBegin, 0.0, 0.1);
        _lastBegin = now;
        return dt;
    }

    static bool IsFullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void PollDevices() => RaylibInput.Poll(Screen.height);

    void RenderFrame()
    {
        _renderStart = FrameStats.Ticks();
        Raylib.BeginDrawing();
        _inFrame = true;
        DrawEverything();
        if (_pendingShot is { } file)
        {
            _pendingShot = null;
            Capture(file);
        }
        lastDrawMs = FrameStats.Ms(_renderStart, FrameStats.Ticks());
    }

    void DrawEverything()
    {
        var cameras = Camera.allCameras;
        foreach (var cam in cameras)
            if (cam.targetTexture is not null) DrawIntoTarget(cam, readBack: false);

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // The UI is built first: under a window that covers the whole screen nobody sees the 3D scene.
        UiSource.Fill(_ui);
        bool covered = lastFrameCovered = CoversScreen(_ui, w, h);
        bool any = false;
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is not null) continue;
            // What opened behind the cover compiles now, out of sight, not on the first frame the cover lets through.
            if (covered)
            {
                _post!.PrepareCamera(_scene!, cam, w, h);
                continue;
            }
            _post!.DrawCamera(_scene!, cam, w, h);
            any = true;
        }
        _drewScene = any;
        if (!any) Raylib.ClearBackground(Raylib_cs.Color.Black);

        _uiRenderer!.Draw(_ui);
    }

    /// <summary>Whether the last frame's UI covered the whole window, so no window camera was drawn.</summary>
    internal bool lastFrameCovered { get; private set; }

    /// <summary>Whether the list draws an opaque, square-cornered rectangle over the whole screen outside any clip.</summary>
    internal static bool CoversScreen(UIDrawList list, int width, int height)
    {
        int clips = 0;
        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.commands))
        {
            if (c.kind == UIDrawKind.PushClip) { clips++; continue; }
            if (c.kind == UIDrawKind.PopClip) { clips = Math.Max(0, clips - 1); continue; }
            if (clips > 0 || c.kind != UIDrawKind.Rect || c.color.a < 0.999f || c.cornerRadius >= 0.5f) continue;
            var r = c.rect;
            if (r.x <= 0.5f && r.y <= 0.5f && r.x + r.width >= width - 0.5f && r.y + r.height >= height - 0.5f) return true;
        }
        return false;
    }

    void DrawIntoTarget(Camera cam, bool readBack)
    {
        var rt = cam.targetTexture!;
        var g = _gpu!.Target(rt);
        Raylib.BeginTextureMode(g.target);
        _scene!.DrawCamera(cam, rt.width, rt.height);
        Raylib.EndTextureMode();
        if (readBack) ReadBack(rt, g);
    }

    /// <summary>Bands of a kept pass drawn so far, for tests and traces.</summary>
    internal int bandsDrawn { get; private set; }

    /// <summary>
    /// The engine's Camera.RenderInBands(): the scene is taken now and each call draws one band of it into the target
    /// (the same target the whole render would use) and reads that band's rows back; after the last one the target's
    /// CPU copy holds the whole picture.
    /// </summary>
    Action<int>? StartBandedRender(Camera cam, int bands)
    {
        if (!Raylib.IsWindowReady() || cam.targetTexture is not { } rt) return null;
        var pass = _scene!.Keep(cam, rt.width, rt.height);
        // Each band is read back as soon as it is drawn, so the copy is spread over the frames too.
        var pixels = new Torvo.Engine.Color32[rt.width * rt.height];
        bool rowsRead = true;
        return band =>
        {
            if (!Raylib.IsWindowReady() || !rt) return;
            var g = _gpu!.Target(rt);
            Raylib.BeginTextureMode(g.target);
            var (y0, y1) = _scene!.DrawBand(pass, band, bands);
            if (rowsRead && y1 > y0)
            {
                Rlgl.DrawRenderBatchActive();
                rowsRead = Gl.ReadRows(rt.width, y0, y1 - y0, pixels.AsSpan(y0 * rt.width, (y1 - y0) * rt.width));
            }
            Raylib.EndTextureMode();
            bandsDrawn++;
            if (band < bands - 1) return;
            if (rowsRead) rt.SetPixels32(pixels);
            else ReadBack(rt, g);
        };
    }

    void ReadBack(RenderTexture rt, GpuResources.GpuTarget g)
    {
        var img = Raylib.LoadImageFromTexture(g.target.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8 || img.Width != rt.width || img.Height != rt.height)
            {
                Log.Error($"render target read back as {img.Width}x{img.Height} {img.Format}; the picture is left as it was");
                return;
            }
            // GL keeps the bottom row first, as engine pictures do.
            var px = new Torvo.Engine.Color32[rt.width * rt.height];
            fixed (Torvo.Engine.Color32* dst = px)
                Buffer.MemoryCopy(img.Data, dst, px.Length * 4L, px.Length * 4L);
            rt.SetPixels32(px);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The engine's Camera.Render(): a target camera renders into its texture and fills the CPU copy.</summary>
    void RenderCameraNow(Camera cam)
    {
        if (!Raylib.IsWindowReady()) return;
        if (cam.targetTexture is not null)
        {
            DrawIntoTarget(cam, readBack: true);
            return;
        }
        if (_inFrame) { _scene!.DrawCamera(cam, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()); return; }
        if (!_warnedWindowCamera)
        {
            _warnedWindowCamera = true;
            Log.Warning("Camera.Render() without a target texture outside the frame's drawing is ignored");
        }
    }

    public void EndFrame()
    {
        lastPresentMs = 0;
        if (_inFrame)
        {
            long t = FrameStats.Ticks();
            Raylib.EndDrawing();
            _inFrame = false;
            lastPresentMs = FrameStats.Ms(t, FrameStats.Ticks());
            qualityProbe?.Add(lastDrawMs + lastPresentMs, _drewScene);
        }
        _gpu!.EndFrame();
        _font!.RebuildIfNeeded();
        _audio?.Update();
        if (Input.GetKeyDown(KeyCode.F11)) Raylib.ToggleBorderlessWindowed();
        closeRequested |= Raylib.WindowShouldClose();
        Pace();
    }

    void Pace()
    {
        int fps = Application.targetFrameRate;
        if (fps <= 0) return;
        double target = _lastBegin + 1.0 / fps;
        double wait = target - _clock.Elapsed.TotalSeconds;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
    }

    public void RequestScreenshot(string file) => _pendingShot = file;

    public void FinalScreenshot(string file)
    {
        if (!Raylib.IsWindowReady()) return;
        Raylib.BeginDrawing();
        _inFrame = true;
        DrawEverything();
        Capture(file);
        Raylib.EndDrawing();
        _inFrame = false;
    }

    void Capture(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int n = img.Width * img.Height;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8 || n <= 0)
            {
                Log.Error($"screen read back as {img.Width}x{img.Height} {img.Format}; no screenshot");
                return;
            }
            var rgba = new byte[n * 4];
            fixed (byte* dst = rgba) Buffer.MemoryCopy(img.Data, dst, rgba.Length, rgba.Length);
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255; // the window is opaque whatever alpha the clear left
            int w = img.Width, h = img.Height;
            if (screenshotsInBackground) _shotWrites = _shotWrites.ContinueWith(_ => StbCodec.WritePngFile(file, rgba, w, h), TaskScheduler.Default);
            else StbCodec.WritePngFile(file, rgba, w, h);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Opens a web page in the desktop's browser: the platform's own opener gets the address as its one argument,
    /// never a command line a shell would read.
    /// </summary>
    internal static void OpenUrl(string url)
    {
        if (BrowserLaunch(url) is not { } start)
        {
            Log.Warning($"not opened: {url} is not an absolute web address");
            return;
        }
        try { Process.Start(start)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not open {url}: {e.Message}");
        }
    }

    /// <summary>How the address is handed to the browser, or null for anything but an absolute http(s) address.</summary>
    internal static ProcessStartInfo? BrowserLaunch(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || uri.Host.Length == 0)
            return null;
        string address = uri.AbsoluteUri;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo("rundll32.exe");
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        start.ArgumentList.Add(address);
        start.UseShellExecute = false;
        return start;
    }

    public void Dispose()
    {
        if (!_shotWrites.Wait(TimeSpan.FromSeconds(20))) Log.Warning("a screenshot was still being written at the end");
        if (Camera.renderHook == (Action<Camera>)RenderCameraNow) Camera.renderHook = null;
        if (Camera.bandedRenderHook == (Func<Camera, int, Action<int>?>)StartBandedRender) Camera.bandedRenderHook = null;
        if (EngineLoop.Render == (Action)RenderFrame) EngineLoop.Render = null;
        if (ReferenceEquals(UIDrawList.metrics, _font)) UIDrawList.metrics = new EstimatedFontMetrics();
        if (Application.urlOpener == (Action<string>)OpenUrl) Application.urlOpener = null;
        if (_audio is not null)
        {
            if (ReferenceEquals(AudioSource.backend, _audio)) AudioSource.backend = new NullAudioBackend();
            _audio.Dispose();
            _audio = null;
        }
        if (Raylib.IsWindowReady())
        {
            _font?.Dispose();
            _post?.Dispose();
            _shaders?.Dispose();
            _gpu?.Dispose();
            Raylib.CloseWindow();
        }
    }
}
