using Torvo.Engine;
using Torvo.Game.Economy;
using Torvo.Game.Screens;

namespace Torvo.Game.Core;

/// <summary>
/// The game controller of the main scene: the only door to the balances, the owner of the parking list, the two part
/// storages and the car in the garage. Reached through <see cref="Instance"/>.
/// </summary>
public partial class GameLogic : MonoBehaviour
{
    public UnitStorageQel? unitWarehouseStorage;
    public UnitStorageQel? unitMarketStorage;
    public List<RepairOrderQel> parkingRepairOrderList = new();

    /// <summary>Parent of the car model in the garage (scene setting).</summary>
    public Transform? carContainer;
    public GameObject? currentCar;
    public RepairOrderQel? currentRepairOrder;
    public bool isDisassemblyMode = true;
    public bool isExplodeMode;
    public UIManager? uiManager;

    static GameLogic? _instance;

    /// <summary>The controller of the running scene, or null when the scene has none.</summary>
    public static GameLogic? Instance
    {
        get
        {
            if (!_instance) _instance = FindObjectOfType<GameLogic>(includeInactive: true);
            return _instance;
        }
    }

    static SaveData saveData => PersistenceData.Instance.SaveData;

    static void RequestSave() => PersistenceData.Instance.Save(false);

    public override void Awake()
    {
        _instance = this;
        currentRepairOrder = null;
        BindSave();
        unitMarketStorage = new UnitStorageQel(UnitStorageType.MarketUnit);

        uiManager = UIManager.Instance;
        if (uiManager) uiManager!.SetTaskButtonEnabled(false);
        else Log.Warning("GameLogic: no window manager in the scene");
    }

    /// <summary>Takes the parking list and the warehouse from the save record (at wake-up and after a reset).</summary>
    public void BindSave()
    {
        var save = saveData;
        parkingRepairOrderList = new List<RepairOrderQel>(save.repairOrders);
        unitWarehouseStorage = save.unitWarehouseStorage;
    }

    public override void Start()
    {
        MapBarnLogic.OnGameStartRefreshBarns();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
