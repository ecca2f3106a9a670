using Torvo.Desktop.Cli;
using Torvo.Desktop.Imaging;
using Torvo.Desktop.Scripting;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game;

namespace Torvo.Desktop.Host;

/// <summary>
/// Runs the game: settles the data folder and the log, boots the game's content and first scene, then steps frames
/// until the window closes, the game quits or --frames is reached. A normal end tells every component that the
/// application quits (so the save is written) before the window closes.
/// Exit codes: 0 normal, 1 an unhandled exception or exceptions logged during the run, 2 a bad input script,
/// 3 the game ended normally but its state could not be saved.
/// </summary>
internal static class GameHost
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2, ExitNotSaved = 3;

    // Set from the signal thread; the loop ends at the end of the frame as on any other quit.
    static volatile int _signal;

    public static int Run(HostOptions o, Func<HostOptions, IHostBackend>? makeBackend = null)
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        UIToolkit.ResetState();
        UiSource.fill = UIRoot.BuildDrawList;
        EngineLoop.RethrowExceptions = false;
        EngineLoop.PollInput = null;
        EngineLoop.Render = null;
        Torvo.Game.Content.Pictures.CarPictures.source = null;
        Torvo.Game.Content.Pictures.PartPictures.source = null;
        if (o.DataDir is not null) Application.SetPersistentDataPath(o.DataDir);
        Log.OpenFile(Path.Combine(Application.persistentDataPath, "torvo.log"));
        Log.Info($"start: data folder {Application.persistentDataPath}{(o.Headless ? ", headless" : "")}");

        InputScriptPlayer? player = null;
        IHostBackend? backend = null;
        _signal = 0;
        Torvo.Game.Core.PersistenceData.ResetQuitState();
        var signals = ListenForQuitSignals();
        try
        {
            if (o.InputScript is not null)
            {
                try { player = new InputScriptPlayer(InputScript.Load(o.InputScript), file => backend?.RequestScreenshot(file), Probe); }
                catch (InputScriptException e)
                {
                    Log.Error($"input script: {e.Message}");
                    return ExitUsage;
                }
            }
            if (o.Seed is int seed) Rng.InitState(seed);
            if (o.Quality is int quality) QualitySettings.SetQualityLevel(quality);
            StbCodec.Install();

            backend = (makeBackend ?? Make)(o);
            backend.Start();
            // A machine that cannot hold 60 fps at the top level starts lower, unless a level was asked for.
            if (backend is WindowBackend window && o.Quality is null) window.qualityProbe = new Rendering.QualityProbe();
            if (backend is WindowBackend shots && player is not null) shots.screenshotsInBackground = true;

            EngineLoop.PollInput = player is null
                ? backend.PollDevices
                : () => player.Feed(Time.unscaledDeltaTime, Screen.width, Screen.height);

            GameBoot.Register();
            if (o.DevChurn) Torvo.Game.Diagnostics.SaveChurn.Request();
            if (o.DevGarage is int devCar) Torvo.Game.Diagnostics.DevGarage.Request(devCar);
            if (o.DevWarehouse is int devParts) Torvo.Game.Diagnostics.DevWarehouse.Request(devParts);
            SceneManager.LoadSceneNow(GameBoot.FirstScene);

            var stats = new FrameStats();
            int frame = 0;
            bool shotAtLastFrame = false;
            while (true)
            {
                frame++;
                float dt = backend.BeginFrame();
                // A script replays the same way in a window as headless: every frame is the same game time step,
                // however long the window takes to draw it.
                if (player is not null) dt = HeadlessBackend.Dt;
                bool last = o.Frames is int n && frame >= n;
                if (last && o.Screenshot is not null)
                {
                    backend.RequestScreenshot(o.Screenshot);
                    shotAtLastFrame = true;
                }
                long t0 = FrameStats.Ticks();
                EngineLoop.Tick(dt);
                double tickMs = FrameStats.Ms(t0, FrameStats.Ticks());
                backend.EndFrame();
                double drawMs = Math.Min(backend.lastDrawMs, tickMs);
                stats.Add(tickMs - drawMs, drawMs + backend.lastPresentMs);
                if (last || Application.quitRequested || backend.closeRequested || _signal != 0) break;
                // A window renders the cars' catalogue pictures from their models once the start cover is on screen
                // (nothing has loaded the catalogues yet); headless keeps the drawn ones.
                if (frame == 1 && backend.rendersModels) Rendering.PartIconStudio.Prepare();
                if (frame == 1 && backend.rendersModels) Rendering.CarPictureStudio.Prepare();
            }
            if (_signal != 0) Log.Info($"quit on signal {SignalName(_signal)}");

            if (o.Screenshot is not null && !shotAtLastFrame) backend.FinalScreenshot(o.Screenshot);
            Log.Info($"quit after {frame} frames");
            EngineLoop.Quit();
            if (o.Stats)
            {
                var line = stats.Line();
                Console.Out.WriteLine(line);
                Log.Info(line);
                Log.Info($"longest frames after the first second (ms@frame): {stats.WorstFrames()}");
            }
            if (EngineLoop.exceptionCount > 0)
            {
                Log.Error($"{EngineLoop.exceptionCount} exception(s) were logged during the run");
                return ExitFailure;
            }
            if (Torvo.Game.Core.PersistenceData.quitSaveFailed)
            {
                Log.Error($"the game could not be saved; the data folder is {Application.persistentDataPath}");
                return ExitNotSaved;
            }
            return ExitOk;
        }
        catch (Exception e)
        {
            Log.Exception(e, "unhandled exception");
            return ExitFailure;
        }
        finally
        {
            foreach (var r in signals) r.Dispose();
            EngineLoop.PollInput = null;
            Torvo.Game.Content.Pictures.CarPictures.source = null;
            Torvo.Game.Content.Pictures.PartPictures.source = null;
            Rendering.CarPictureStudio.WaitForWrites(TimeSpan.FromSeconds(10));
            if (!Torvo.Game.Catalogue.PictureWrites.WaitAll(TimeSpan.FromSeconds(10))) Log.Warning("a photograph was still being written at the end");
            Rendering.PartIconStudio.WaitForWrites(TimeSpan.FromSeconds(10));
            try { backend?.Dispose(); }
            catch (Exception e) { Log.Exception(e, "closing the window"); }
            Log.CloseFile();
        }
    }

    // A terminal closing, Ctrl+C or a system shutdown quits like the window's close button, so the save is written.
    // A second signal while the game is still ending takes the default way out.
    static List<System.Runtime.InteropServices.PosixSignalRegistration> ListenForQuitSignals()
    {
        var list = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try
            {
                list.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, ctx =>
                {
                    if (_signal != 0) return;
                    _signal = (int)ctx.Signal;
                    ctx.Cancel = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return list;
    }

    static string SignalName(int signal) => ((System.Runtime.InteropServices.PosixSignal)signal).ToString();

    // Goes to standard output, not the log: it is read by whoever writes the script.
    static void Probe() => Console.Out.Write($"probe at frame {Time.frameCount}\n{Torvo.Game.Diagnostics.UnitProbe.Report()}");

    static IHostBackend Make(HostOptions o) => o.Headless
        ? new HeadlessBackend(o.Window ?? (HeadlessBackend.Width, HeadlessBackend.Height))
        : new WindowBackend(o.Window ?? (WindowBackend.StartWidth, WindowBackend.StartHeight));
}
