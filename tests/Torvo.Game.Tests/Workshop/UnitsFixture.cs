using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Materials;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Services;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Workshop;

/// <summary>
/// A fresh engine with a game controller (so a detached part has a warehouse to go to), a part catalogue of ids
/// 0 to 9, the unit state looks, and trophy thresholds out of reach so no gold is paid.
/// </summary>
public sealed class UnitsFixture : IDisposable
{
    public const float Dt = 1f / 16f; // exact in binary: clocks in the tests add up without rounding

    public TestWorld World { get; }
    public GameLogic Controller { get; }

    public UnitsFixture()
    {
        World = TestWorld.Create();
        MaterialLibrary.Register();
        var parts = new UnitDataManagerQel();
        for (int id = 0; id < 10; id++)
            parts.unitDataPresetList.Add(new UnitDataPresetQel { unitDataPresetId = id, unitName = "part_" + id, price = 100 });
        var tuning = new GameLogicManager { MaxBarns = 0, StorageMax = 250 };
        for (int t = 0; t < 8; t++)
            tuning.trophyValues.Add(new TrophyValues { trophyType = (TrophyType)t, step1Value = 1000, step2Value = 2000, step3Value = 3000 });
        GameLogic.UnitDataManager = parts;
        GameLogic.GameLogicManager = tuning;
        TrophyManager.gameServiceFactory = () => new DesktopGameService();
        Controller = new GameObject("GameLogic").AddComponent<GameLogic>();
    }

    public UnitStorageQel Warehouse => Controller.unitWarehouseStorage!;
    public SaveData Save => PersistenceData.Instance.SaveData;
    public long PartsReplaced => Save.trophyList[(int)TrophyType.PartsReplaceCount];

    public void Frames(int n) => World.RunFrames(n, Dt);

    /// <summary>Steps frames until the unit's pieces stop; the number of frames it took.</summary>
    public int RunAnimation(UnitQel unit)
    {
        int frames = 0;
        while (unit.isDetachingAttaching && frames < 1000)
        {
            Frames(1);
            frames++;
        }
        Assert.False(unit.isDetachingAttaching, "the animation never ended");
        return frames;
    }

    public void Dispose()
    {
        GameLogic.UnitDataManager = null;
        GameLogic.GameLogicManager = null;
        World.Dispose();
        GameLogic.attachingDetechingUnits.Clear();
    }

    /// <summary>Builds a model the way content does, inside a prefab, so units wake once the whole tree exists.</summary>
    public static GameObject Build(Func<Transform?, GameObject> build) => EngineObject.Instantiate(new Prefab("model", build));

    /// <summary>A unit object with pieces (delay, duration) as direct children, and its touch box.</summary>
    public static UnitQel Unit(string name, Transform? parent, int id, params (float delay, float duration)[] pieces)
    {
        var go = new GameObject(name, parent);
        var unit = go.AddComponent<UnitQel>();
        unit.unitDataId = id;
        if (pieces.Length == 0) pieces = [(0f, 0.5f)];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = new UnitObjectQel(Piece(name + "_piece" + i, go.transform)) { delay = pieces[i].delay, duration = pieces[i].duration };
            unit.objects.Add(piece);
        }
        unit.AddCollider();
        return unit;
    }

    /// <summary>An object drawing a unit cube with one plain material.</summary>
    public static MeshRenderer Piece(string name, Transform? parent, Vector3 localPosition = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh { name = name, bounds = new Bounds(Vector3.Zero, Vector3.One) };
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = [new Material("Standard") { name = name, color = new Color(0.5f, 0.5f, 0.5f, 1f) }];
        return r;
    }

    /// <summary>Links every unit below the root to its direct unit children and nearest unit ancestor.</summary>
    public static void LinkGraph(GameObject root)
    {
        foreach (var u in root.GetComponentsInChildren<UnitQel>(includeInactive: true))
        {
            u.UpdateChildren();
            u.UpdateParents();
        }
    }

    /// <summary>Binds the units to records with these conditions as the car controller does when the car comes in.</summary>
    public static List<UnitDataQel> Load(IReadOnlyList<UnitQel> units, params int[] conditions)
    {
        var records = new List<UnitDataQel>();
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            var record = new UnitDataQel(u.unitDataId, u.unitSubId) { unitStatus = conditions.Length == 0 ? 100 : conditions[i] };
            records.Add(record);
            u.Set();
            u.Set(record, null);
        }
        foreach (var u in units)
            if (!u.isAttached) u.SetCanBeAttached();
        return records;
    }

    /// <summary>Which state set the piece's renderer shows now.</summary>
    public static string Look(UnitObjectQel piece)
    {
        var shown = piece.renderer!.sharedMaterial;
        if (shown is null) return "none";
        if (Is(piece.materials)) return "base";
        if (Is(piece.matSelects)) return "selected";
        if (Is(piece.matNeedDetaches)) return "need-detach";
        if (Is(piece.matDetachings)) return "detaching";
        if (Is(piece.matDetacheds)) return "detached";
        if (Is(piece.matToFixes)) return "to-fix";
        if (Is(piece.matDestroyeds)) return "broken";
        if (Is(piece.matNeedDetachesDestros)) return "broken-detaching";
        return "other";

        bool Is(Material?[]? set) => set is { Length: > 0 } && ReferenceEquals(set[0], shown);
    }

    public static string Look(UnitQel unit) => string.Join(",", unit.objects.Select(Look).Distinct());
}

/// <summary>The car controller as units see it, without the rest of the car.</summary>
public sealed class TestCar : MonoBehaviour, IUnitCar
{
    public List<UnitQel> engineUnits { get; } = new();
    public List<UnitQel> bodyUnits { get; } = new();
    public UnitQel? selectedUnit { get; set; }
}
