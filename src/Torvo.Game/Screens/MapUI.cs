using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Screens;

/// <summary>
/// The map screen: one button per barn of the save, each on its anchor, and the countdown to the next barn that
/// turns up by itself. Buttons come from a pool that only grows, so showing the map again reuses them.
/// </summary>
public sealed class MapUI : MonoBehaviour
{
    /// <summary>The barn button every pooled button is made from; hidden when the map is created.</summary>
    public GameObject? barnButtonTemplate;
    /// <summary>One anchor per map slot, indexed by <see cref="MapBarnLogic.MapPositionId"/>.</summary>
    public Transform?[] barnSpawners = Array.Empty<Transform?>();
    public List<GameObject>? pool;
    public List<bool>? poolUsed;
    /// <summary>The buttons standing for barns now, in the order of the save's barn list.</summary>
    public readonly List<MapButtonElementUI> tableChilds = new();
    public UILabel? RefreshTimer;
    public float dt = 1f;

    static readonly Quaternion ButtonTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -28f * MathF.PI / 180f);

    static UIManager? manager => UIManager.Instance;
    static SaveData save => PersistenceData.Instance.SaveData;

    public override void Awake()
    {
        if (barnButtonTemplate) barnButtonTemplate!.SetActive(false);
    }

    public override void OnEnable()
    {
        var m = manager;
        m?.OnShowPopupWindowMain(true);
        m?.OnShowPopupWindowMap(false);
        MapBarnLogic.OnGameStartRefreshBarns();
        RefreshBarns();
        var barns = save.MapBarns;
        if (m && m!.MapBarnRefreshButton) m.MapBarnRefreshButton!.SetActive(barns.Count <= (GameLogic.GameLogicManager?.MaxBarns ?? 5));
        dt = 1f;
        UpdateTimer();
        // Nothing the player can use: offer a new barn at once.
        if (barns.Count == 0 || (barns.Count == 1 && barns[0].BarnLevel >= save.ToolsLevel)) m?.OnFindNewBarnClick();
    }

    public override void OnDisable()
    {
        var m = manager;
        m?.OnShowPopupWindowMap(true);
        m?.OnShowPopupWindowMain(false);
    }

    public override void Update()
    {
        if (Countdown.Tick(ref dt, Time.deltaTime)) UpdateTimer();
    }

    void UpdateTimer()
    {
        if (!RefreshTimer) return;
        var next = save.LastBarnBuy.AddHours(GameLogic.GameLogicManager?.NewBarnTime ?? 1);
        RefreshTimer!.text = Countdown.TimeLeft(next) ?? Countdown.Ended;
    }

    /// <summary>Rebuilds the buttons from the save's barns.</summary>
    public void RefreshBarns()
    {
        for (int i = tableChilds.Count - 1; i >= 0; i--) Release(tableChilds[i]);
        tableChilds.Clear();
        foreach (var barn in save.MapBarns)
            if (barn is not null && TakeButton(barn) is { } button) tableChilds.Add(button);
    }

    /// <summary>One more barn from the barn logic (none at ten barns), then the buttons again.</summary>
    public void FindNewBarn()
    {
        MapBarnLogic.FindNewBarn();
        RefreshBarns();
    }

    /// <summary>A button for a barn that was just added to the save.</summary>
    public MapButtonElementUI? AddBarnToMap(MapBarnLogic barn)
    {
        ArgumentNullException.ThrowIfNull(barn);
        var button = TakeButton(barn);
        if (button) tableChilds.Add(button!);
        return button;
    }

    /// <summary>The tutorial's barn: its first car nearly sure to win, no damage drawn, in the middle of the map.</summary>
    public MapButtonElementUI? AddTutorialBarn()
    {
        var barn = new MapBarnLogic(-1, MapBarnLogic.NoSpecialCar);
        save.MapBarns.Add(barn);
        while (barn.BarnCarChance.Count < 3) barn.BarnCarChance.Add(0);
        barn.BarnCarChance[0] = 70;
        barn.BarnCarChance[1] = 15;
        barn.BarnCarChance[2] = 15;
        barn.TutorialBarn = true;
        barn.PartsDamage = -2f;
        var button = TakeButton(barn);
        if (!button) return null;
        button!.transform.localPosition = Vector3.Zero;
        button.transform.localRotation = ButtonTilt;
        button.SetUIElement(barn);
        tableChilds.Add(button);
        return button;
    }

    void Release(MapButtonElementUI button)
    {
        if (pool is null || poolUsed is null || !button) return;
        int at = pool.IndexOf(button.gameObject);
        if (at < 0) return;
        pool[at].SetActive(false);
        poolUsed[at] = false;
    }

    MapButtonElementUI? TakeButton(MapBarnLogic barn)
    {
        pool ??= new List<GameObject>();
        poolUsed ??= new List<bool>();
        int at = poolUsed.IndexOf(false);
        GameObject go;
        if (at >= 0)
        {
            go = pool[at];
            poolUsed[at] = true;
        }
        else
        {
            if (!barnButtonTemplate)
            {
                Log.Error("MapUI: no barn button template");
                return null;
            }
            go = Instantiate(barnButtonTemplate!, transform);
            pool.Add(go);
            poolUsed.Add(true);
        }
        go.SetActive(true);
        go.transform.position = Anchor(barn).position;
        go.transform.localRotation = ButtonTilt;
        var button = go.GetComponent<MapButtonElementUI>();
        button?.SetUIElement(barn);
        Log.Debug($"Pool Count:{pool.Count}");
        return button;
    }

    // A slot from the save that is not on this map would throw; the barn gets a free slot instead.
    Transform Anchor(MapBarnLogic barn)
    {
        int id = barn.MapPositionId;
        if (id < 0 || id >= barnSpawners.Length || !barnSpawners[id])
        {
            MapBarnLogic.FixBarnsIs(barn);
            Log.Warning($"MapUI: barn slot {id} is not on the map; moved to slot {barn.MapPositionId}");
            PersistenceData.Instance.Save(false);
            id = barn.MapPositionId;
            if (id < 0 || id >= barnSpawners.Length || !barnSpawners[id]) return transform;
        }
        return barnSpawners[id]!;
    }
}
