using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Scenes;

/// <summary>
/// The shipped "Main" scene, headless, with the shipped content: the save is written to the data folder first
/// (as a player's disk would hold it), then the scene loads and its cover fades away. Frames are 1/60 s.
/// </summary>
public sealed class MainWorld : IDisposable
{
    public static readonly DateTime FixedNow = new(2026, 6, 12, 10, 0, 0, DateTimeKind.Local);

    public TestWorld World { get; }
    public DateTime Now { get; set; } = FixedNow;

    /// <param name="save">Fills the save the game finds on disk; null starts with no save file (a first start).</param>
    /// <param name="tutorialDone">Marks the save's tutorial completed, so the back key and the daily reward work.</param>
    /// <param name="garageCar">A catalogue car brought into the garage once the scene starts (the developer garage's way).</param>
    /// <param name="image">Bytes to put on disk as the save instead (a damaged or crafted file).</param>
    public MainWorld(Action<SaveData>? save = null, bool tutorialDone = true, int seed = 7, int? garageCar = null, byte[]? image = null)
    {
        World = TestWorld.Create();
        Platform.isMobile = false;
        UIDrawList.metrics = new EstimatedFontMetrics();
        Rng.InitState(seed);
        GameLogic.clock = () => Now;
        ResetTables();
        TrophyManager.gameServiceFactory = () => new DesktopGameService();
        AnalyticsLogic.serviceFactory = () => new DesktopAnalyticsService();
        // A world thrown away by an earlier test never disabled its windows, so their back-key handlers are still listed.
        HardwareButtonService.OnBackButtonClickedListeners.Clear();
        GameBoot.Register();
        Localization.language = "English";

        if (image is not null) File.WriteAllBytes(PersistenceData.GetPath() + PersistenceData.SaveName, image);
        else if (save is not null || tutorialDone)
        {
            var data = new SaveData();
            data.unitWarehouseStorage ??= new UnitStorageQel(UnitStorageType.WarehouseUnit);
            // A save of a player who has been here before: the daily reward of today is already claimed.
            data.DialyRewardDate = Now.Date;
            if (tutorialDone) data.TutorialState = 50;
            save?.Invoke(data);
            WriteSave(data);
        }

        if (garageCar is int car) Torvo.Game.Diagnostics.DevGarage.Request(car);
        SceneManager.LoadSceneNow("Main");
        FinishFade();
        if (garageCar is not null)
        {
            // The car comes in behind a fade of its own.
            Assert.True(World.RunUntil(() => Logic.carQel, 600), "the car never came into the garage");
            FinishFade();
        }
    }

    static void ResetTables()
    {
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
        GameLogic.SpriteManager = null;
    }

    public static void WriteSave(SaveData data) =>
        SaveFileStore.WriteAtomic(PersistenceData.GetPath() + PersistenceData.SaveName, EasySerializer.SerializeToBytes(data));

    /// <summary>The save as the disk holds it once the game has written what it had pending (its own interval).</summary>
    public SaveData OnDisk()
    {
        Assert.True(RunUntil(() => !PersistenceData.Instance.isSavePending, 300), "the game never wrote its pending save");
        PersistenceData.WaitForWrites(TimeSpan.FromSeconds(5));
        var outcome = SaveFileStore.Load(PersistenceData.GetPath() + PersistenceData.SaveName, root => root is SaveData);
        return outcome.Root as SaveData ?? throw new InvalidOperationException("no readable save on disk");
    }

    public void Dispose()
    {
        PersistenceData.WaitForWrites(TimeSpan.FromSeconds(5));
        Torvo.Game.Diagnostics.DevGarage.Cancel();
        ResetTables();
        GameLogic.attachingDetechingUnits.Clear();
        World.Dispose();
    }

    public UIManager Manager => UIManager.Instance ?? throw new InvalidOperationException("Main has no window manager");
    public GameLogic Logic => GameLogic.Instance ?? throw new InvalidOperationException("Main has no game controller");
    public SaveData Save => PersistenceData.Instance.SaveData;
    public UILoadingScreen Cover => Manager.LoadingScreen!;
    public UIRoot Root => EngineObject.FindObjectOfType<UIRoot>()!;

    public void Frames(int n) => World.RunFrames(n);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => World.RunUntil(condition, maxFrames);

    /// <summary>Runs frames until the loading cover has run its steps and faded away, then one more.</summary>
    public void FinishFade()
    {
        // The cover starts in the scene's first frame; before it, it does not count as loading yet.
        Frames(1);
        Assert.True(World.RunUntil(() => Cover && !Cover.IsLoadingNow(), 600), "the loading cover never finished");
        Frames(1);
    }

    /// <summary>Opens one of the full windows by its name, as its button does; any other name opens nothing.</summary>
    public void OpenWindow(string window)
    {
        var m = Manager;
        switch (window)
        {
            case "RepairOrderUI": m.ShowRepairOrder(); break;
            case "PartsMarketStorageUI": m.ShowMarket(); break;
            case "PartsWarehouseStorageUI": m.ShowWarehouse(); break;
            case "MoneyShopUI": m.ExecuteOnMoneyShop(); break;
            case "SellCarUI": m.Execute(true); m.SellCarUI!.SetActive(true); break;
            case "BuyMissingPartsPopup": m.ShowMarket(); Frames(2); m.BuyMissingPartsPopup!.SetActive(true); break;
            case "MapUI": m.ShowMap(); break;
            case "ParkingUI": m.ShowParking(); break;
            case "ToolsUI": m.ExecuteTools(); break;
            case "TrophiesUi": m.ExecuteTrophies(); break;
            case "OptionsUI": m.OnOptions(); break;
        }
    }

    /// <summary>A mouse click on the middle of a widget, through the input state as the host feeds it.</summary>
    public void Click(Component target)
    {
        Assert.True(target.gameObject.activeInHierarchy, $"{target.gameObject.name} is not on screen");
        var pixel = Root.WorldToScreen(target.transform.position);
        Input.FeedMouse(pixel);
        Frames(1);
        Input.FeedButton(0, true);
        Frames(1);
        Input.FeedButton(0, false);
        Frames(1);
    }

    /// <summary>One frame with the mouse wheel turned by <paramref name="notches"/> (fed while the frame polls, as the host does).</summary>
    public void Scroll(float notches)
    {
        EngineLoop.PollInput = () => Input.FeedScroll(new System.Numerics.Vector2(0, notches));
        try { Frames(1); }
        finally { EngineLoop.PollInput = null; }
    }

    public void PressKey(KeyCode key)
    {
        EngineLoop.PollInput = () => Input.FeedKeyPress(key);
        try { Frames(1); }
        finally { EngineLoop.PollInput = null; }
        Frames(1);
    }

    /// <summary>
    /// The visible widgets under <paramref name="window"/> that come closer than <paramref name="sideMargin"/> pixels to
    /// the window's left and right edges, or reach past any edge, as "name: box" lines. Full-screen stretched layers,
    /// backdrops that cover the whole window and card shadows are left out, and a widget inside a clipping panel counts only with its part inside the clip region.
    /// </summary>
    public List<string> OffScreen(GameObject window, float sideMargin = 0f)
    {
        UIRoot.UpdateAllLayouts();
        var bad = new List<string>();
        var screen = Rect.MinMaxRect(sideMargin - 1f, -1f, Screen.width - sideMargin + 1f, Screen.height + 1f);
        foreach (var w in window.GetComponentsInChildren<UIWidget>())
        {
            if (!w.isVisible || w.GetComponent<UIStretch>() is not null || w.width <= 0f || w.height <= 0f) continue;
            if (w.gameObject.name == "Shadow") continue;
            var box = PixelBox(w.worldCorners);
            for (var p = w.panel; p is not null; p = p.parentPanel)
                if (p.hasClipRegion)
                {
                    var r = p.clipRect;
                    var clip = PixelBox([p.transform.TransformPoint(new System.Numerics.Vector3(r.xMin, r.yMin, 0)),
                        p.transform.TransformPoint(new System.Numerics.Vector3(r.xMax, r.yMax, 0))]);
                    box = Rect.MinMaxRect(Math.Max(box.xMin, clip.xMin), Math.Max(box.yMin, clip.yMin),
                        Math.Min(box.xMax, clip.xMax), Math.Min(box.yMax, clip.yMax));
                }
            if (box.width <= 0f || box.height <= 0f) continue;
            // A backdrop that covers the whole window (a picture cropped to fill it) is meant to run past the edges.
            if (box.xMin <= 1f && box.yMin <= 1f && box.xMax >= Screen.width - 1f && box.yMax >= Screen.height - 1f) continue;
            if (box.xMin < screen.xMin || box.yMin < screen.yMin || box.xMax > screen.xMax || box.yMax > screen.yMax)
                bad.Add($"{w.gameObject.name}: {box.xMin:0},{box.yMin:0}..{box.xMax:0},{box.yMax:0}");
        }
        return bad;
    }

    /// <summary>True when some of the widget's box lies inside the window.</summary>
    public bool OnScreen(UIWidget w) => PixelBox(w.worldCorners).Overlaps(new Rect(0, 0, Screen.width, Screen.height));

    /// <summary>The pixel box (origin bottom-left) around world points under the UI root.</summary>
    public Rect PixelBox(IEnumerable<System.Numerics.Vector3> corners)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var px = Root.WorldToScreen(c);
            x0 = Math.Min(x0, px.X); y0 = Math.Min(y0, px.Y); x1 = Math.Max(x1, px.X); y1 = Math.Max(y1, px.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The object at a path under the UI root (names joined by "/").</summary>
    public GameObject Find(string path) => Root.transform.Find(path)?.gameObject ?? throw new InvalidOperationException("no " + path);

    /// <summary>The first component of a type anywhere in the scene, shown or hidden.</summary>
    public T Get<T>() where T : Component => EngineObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>The active button in the scene whose object has this name.</summary>
    public UIButton Button(string name) =>
        EngineObject.FindObjectsOfType<UIButton>().FirstOrDefault(b => b.gameObject.name == name && b.gameObject.activeInHierarchy)
        ?? throw new InvalidOperationException("no shown button " + name);
}
