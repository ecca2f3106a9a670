using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Diagnostics;

/// <summary>
/// A developer mode (--dev-warehouse N) for measuring the warehouse at its cap: once "Main" has started, the
/// warehouse is filled with catalogue parts in turn, conditions 100 % down to 51 %, up to N parts or the storage cap.
/// </summary>
public sealed class DevWarehouse : MonoBehaviour
{
    const string MainSceneName = "Main";
    static int? _requested;

    /// <summary>How many parts the warehouse is to hold.</summary>
    public int parts;

    /// <summary>Called by the host before the first frame.</summary>
    public static void Request(int parts)
    {
        _requested = Math.Max(0, parts);
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    static void OnSceneLoaded(Scene scene)
    {
        if (scene.name != MainSceneName || _requested is not { } n) return;
        new GameObject("DevWarehouse").AddComponent<DevWarehouse>().parts = n;
    }

    public override void Start()
    {
        var gl = GameLogic.Instance;
        var storage = gl ? gl!.unitWarehouseStorage : null;
        var catalogue = GameLogic.UnitDataManager?.unitDataPresetList;
        if (storage is null || catalogue is null || catalogue.Count == 0)
        {
            Log.Error("DevWarehouse: no warehouse or part catalogue in the scene");
            return;
        }
        int target = Math.Min(parts, GameLogic.GameLogicManager?.StorageMax ?? 250);
        for (int i = storage.unitStorage.Count; i < target; i++)
            storage.AddUnitToStorage(catalogue[i % catalogue.Count].unitDataPresetId, 100 - i % 50);
        PersistenceData.Instance.Save(false);
        Log.Info($"DevWarehouse: the warehouse holds {storage.unitStorage.Count} parts");
    }
}
