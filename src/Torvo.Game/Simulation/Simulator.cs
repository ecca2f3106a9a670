using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Services;
using Torvo.Game.Workshop;

namespace Torvo.Game.Simulation;

/// <summary>What to simulate.</summary>
public sealed record SimSettings
{
    /// <summary>Stop after this many cars sold (when set).</summary>
    public int? Cars { get; init; }
    /// <summary>Stop after this many played hours (when set).</summary>
    public double? Hours { get; init; }
    public int Seed { get; init; } = 7;
    /// <summary>Another tuning table's JSON, or null for the shipped one.</summary>
    public string? TuningJson { get; init; }
    public ActionTimes Times { get; init; } = new();
    /// <summary>The game's data folder for the run (the save is written there); a fresh temporary one when null.</summary>
    public string? DataDir { get; init; }
}

/// <summary>
/// Plays the shipped "Main" scene headless with one policy, from a save that has finished the tutorial: every money
/// and gold change happens in the game's own handlers (auction, car controller, market, warehouse, paint panel,
/// sale window, tools popup, daily reward). The simulator only decides which button a player presses, and counts
/// how long the player would have taken.
/// </summary>
public sealed partial class Simulator : IDisposable
{
    /// <summary>Game time per simulated frame. Only animations (the spin, parts travelling, fades) run on it.</summary>
    public const float FrameTime = 0.25f;
    /// <summary>Longer frames while the auction spins and while parts travel: both follow the time a frame lasts, so a
    /// few frames finish them. Played time is never counted from frames.</summary>
    const float SpinFrame = 4f, TravelFrame = 1f;
    const int MaxWaits = 72;

    readonly SimSettings _settings;
    readonly SimPolicy _policy;
    readonly SimResult _result;
    readonly bool _ownsDataDir;
    DateTime _now;
    double _playedSeconds;

    public static readonly DateTime Start = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Local);

    public Simulator(SimSettings settings, SimPolicy policy)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _policy = policy ?? throw new ArgumentNullException(nameof(policy));
        _ownsDataDir = settings.DataDir is null;
        string dir = settings.DataDir ?? Path.Combine(Path.GetTempPath(), "torvo-sim-" + Guid.NewGuid().ToString("N"));
        _result = new SimResult { Policy = policy, DataDir = dir };
    }

    public SimResult Result => _result;

    double PlayedHours => _playedSeconds / 3600.0;

    static GameLogic Logic => GameLogic.Instance ?? throw new InvalidOperationException("Main has no game controller");
    static UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("Main has no window manager");
    static SaveData Save => PersistenceData.Instance.SaveData;
    static GameLogicManager Tuning => GameLogic.GameLogicManager ?? throw new InvalidOperationException("no tuning table");

    /// <summary>Runs the policy to the settings' target and returns what happened.</summary>
    public SimResult Run()
    {
        Boot();
        Point();
        int index = 0;
        int waits = 0;
        while (!Done(index))
        {
            ClaimDailyReward();
            BuyToolsWhileAffordable();
            var row = PlayOneCar(index);
            if (row is null)
            {
                // Nothing affordable: the player waits for the map and the daily reward to bring something.
                if (++waits > MaxWaits)
                {
                    _result.StoppedBecause = "no barn affordable after waiting three days";
                    break;
                }
                Wait(3600);
                continue;
            }
            waits = 0;
            _result.Cars.Add(row);
            index++;
            Point();
        }
        _result.PlayedHours = PlayedHours;
        Quit();
        return _result;
    }

    bool Done(int cars) =>
        (_settings.Cars is int n && cars >= n) || (_settings.Hours is double h && PlayedHours >= h)
        || (_settings.Cars is null && _settings.Hours is null && cars >= 100);

    // ---- the world ----

    void Boot()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        UIToolkit.ResetState();
        EngineLoop.RethrowExceptions = true;
        EngineLoop.PollInput = null;
        EngineLoop.Render = null;
        Directory.CreateDirectory(_result.DataDir);
        Application.SetPersistentDataPath(_result.DataDir);
        Screen.SetSize(1280, 720);
        UIDrawList.metrics = new EstimatedFontMetrics();
        Platform.isMobile = false;
        Rng.InitState(_settings.Seed);
        _now = Start;
        GameLogic.clock = () => _now;
        UILoadingScreen.instant = true;
        // Unused assets are freed by the runtime as it goes; a forced full collection per car only costs time.
        GameLogic.collectAfterCar = false;
        // Photographs are pictures only: the sale window falls back to the catalogue's picture of the car.
        Presentation.CameraLogic.photosEnabled = false;
        // Rust decals are projected meshes, pictures only like the photographs.
        Presentation.Decal.meshesEnabled = false;
        TrophyManager.gameServiceFactory = () => new DesktopGameService();
        AnalyticsLogic.serviceFactory = () => new DesktopAnalyticsService();
        HardwareButtonService.OnBackButtonClickedListeners.Clear();
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.SpriteManager = null;
        GameBoot.Register();
        GameLogic.GameLogicManager = _settings.TuningJson is { } json ? GameLogicManager.FromJson(json) : null;
        Localization.language = "English";

        var save = new SaveData { TutorialState = 100, DialyRewardDate = _now.Date, LastBarnBuy = _now };
        save.unitWarehouseStorage ??= new UnitStorageQel(UnitStorageType.WarehouseUnit);
        // The opening balance a new player has; the tutorial's sales and purchases leave it about where it was.
        save.Money = Diagnostics.DevGarage.OpeningMoney;
        save.Gold = Diagnostics.DevGarage.OpeningGold;
        SaveFileStore.WriteAtomic(PersistenceData.GetPath() + PersistenceData.SaveName, EasySerializer.SerializeToBytes(save));

        SceneManager.LoadSceneNow("Main");
        Frames(4);
    }

    void Quit()
    {
        EngineLoop.Quit();
        PersistenceData.Instance.Save(true);
        PersistenceData.WaitForWrites(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        UILoadingScreen.instant = false;
        GameLogic.collectAfterCar = true;
        Presentation.CameraLogic.photosEnabled = true;
        Presentation.Decal.meshesEnabled = true;
        GameLogic.clock = () => DateTime.Now;
        GameLogic.attachingDetechingUnits.Clear();
        EngineLoop.Reset();
        EngineModules.Reset();
        UIToolkit.ResetState();
        Rng.Reset();
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
        GameLogic.SpriteManager = null;
        Application.SetPersistentDataPath(null);
        if (!_ownsDataDir) return;
        try { Directory.Delete(_result.DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Tick(FrameTime);
    }

    static void FramesUntil(Func<bool> done, int max)
    {
        for (int i = 0; i < max && !done(); i++) EngineLoop.Tick(FrameTime);
    }

    /// <summary>The player spends this long; the game's clock moves with the played time.</summary>
    void Spend(double seconds)
    {
        _playedSeconds += seconds;
        _now = Start.AddSeconds(_playedSeconds);
    }

    void Wait(double seconds)
    {
        Spend(seconds);
        Frames(1);
    }

    void Point() => _result.Curve.Add(new SimPoint(PlayedHours, Logic.Money, Logic.Gold, Logic.ToolsLevel));

    /// <summary>Runs a handler and books the gold it moved under <paramref name="source"/>; gold that comes in is a trophy's.</summary>
    T Gold<T>(string source, Func<T> action)
    {
        int before = Logic.Gold;
        var r = action();
        int delta = Logic.Gold - before;
        _result.CountGold(delta > 0 && source != "daily reward" ? "trophies" : source, delta);
        return r;
    }

    void Gold(string source, Action action) => Gold(source, () => { action(); return 0; });

    // ---- daily reward ----

    void ClaimDailyReward()
    {
        Frames(1);
        var window = Ui.dialyRewards;
        if (!window || !window!.activeSelf) return;
        var day = window.GetComponentsInChildren<UIDailyReward>().FirstOrDefault(d => d.ClaimButton && d.ClaimButton!.gameObject.activeSelf);
        if (day is null)
        {
            Log.Warning("sim: the daily reward window has no day to claim");
            window.SetActive(false);
            return;
        }
        if (_policy.DoubleDailyReward)
        {
            day.OnAddWatched();
            Spend(_settings.Times.WatchVideo);
        }
        Gold("daily reward", day.OnClickClaim);
        Spend(_settings.Times.Popup);
    }
}
