using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Workshop;

namespace Torvo.Game.Diagnostics;

/// <summary>
/// A developer mode (--dev-garage CAR_ID) for working in the garage before the map and the auctions exist: once
/// "Main" has started it buys the car onto the parking (damage 0.5) and brings it into the garage. A save without
/// cars first gets the opening balance of a new player, so parts and paint can be bought. Keys stand in for the
/// garage panel: Tab engine/body view, A assembly, D disassembly, E exploded view, P putty mode, 1–9 paint with that
/// colour id. A hold on an empty place fits the best matching part from the warehouse.
/// </summary>
public sealed class DevGarage : MonoBehaviour
{
    public const float CarDamage = 0.5f;
    public const int OpeningMoney = 50000, OpeningGold = 100, OpeningParkingSize = 2;
    const string MainSceneName = "Main";

    static int? _requestedCarId;

    /// <summary>The car to bring in, -1 before the mode acted.</summary>
    public int carId = -1;
    /// <summary>The order made for the car, once bought.</summary>
    public RepairOrderQel? order;
    UIManager? _ui;

    /// <summary>Called by the host before the first frame; the car comes in when "Main" starts.</summary>
    public static void Request(int carId)
    {
        _requestedCarId = carId;
        // The developer's car must not be swept away by the tutorial's fresh start.
        TutorialManager.heldOff = true;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>Forgets a request (tests).</summary>
    internal static void Cancel()
    {
        _requestedCarId = null;
        TutorialManager.heldOff = false;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    static void OnSceneLoaded(Scene scene)
    {
        if (scene.name != MainSceneName || _requestedCarId is not { } id) return;
        new GameObject("DevGarage").AddComponent<DevGarage>().carId = id;
    }

    public override void Start()
    {
        var gl = GameLogic.Instance;
        if (!gl)
        {
            Log.Error("DevGarage: no game controller in the scene");
            enabled = false;
            return;
        }
        _ui = UIManager.Instance;
        if (_ui) _ui!.warehouseForUnitRequested += OnPartRequested;
        order = BringIn(gl!, carId);
        if (order is null) enabled = false;
    }

    public override void OnDestroy()
    {
        if (_ui) _ui!.warehouseForUnitRequested -= OnPartRequested;
    }

    /// <summary>Buys car <paramref name="id"/> onto the parking and moves it into the garage at once; null when the catalogue has no such car.</summary>
    public static RepairOrderQel? BringIn(GameLogic gl, int id)
    {
        ArgumentNullException.ThrowIfNull(gl);
        var preset = GameLogic.CarListManager?.GetCarDataPreset(id);
        if (preset is null)
        {
            Log.Error($"DevGarage: the car catalogue has no car {id}");
            return null;
        }
        if (PersistenceData.Instance.SaveData.repairOrders.Count == 0)
        {
            gl.Money = OpeningMoney;
            gl.Gold = OpeningGold;
            gl.ParkingSize = OpeningParkingSize;
        }
        int price = preset.carBodyPrice + (int)(preset.carEnginePartsPrice * (1f - CarDamage));
        var bought = gl.AddCarToParking(id, 0, price, CarDamage);
        gl.MoveCarToGarage(bought, true);
        if (gl.carQel) Log.Info($"DevGarage: car {id} ({preset.name}) is in the garage");
        else Log.Error($"DevGarage: car {id} ({preset.name}) was bought onto the parking but its model could not come into the garage");
        return bought;
    }

    public override void Update()
    {
        var gl = GameLogic.Instance;
        if (!gl) return;
        var car = gl!.carQel;
        // Where the garage's own buttons answer a key, they do (and only they, or the key would act twice).
        if (Key(KeyCode.Tab)) gl.OnClickEngine();
        if (Key(KeyCode.A)) gl.SetAssemblyMode();
        if (Key(KeyCode.D)) gl.SetDisassemblyMode();
        if (Key(KeyCode.E)) gl.OnClickEngineExplode();
        if (Key(KeyCode.P) && car) car!.SetDirtFixing(!car.IsDirtFixMode());
        for (int n = 1; n <= 9; n++)
            if (Input.GetKeyDown(KeyCode.Alpha0 + n)) gl.SetBodyColorId(n, 0);
    }

    static bool Key(KeyCode k) => Input.GetKeyDown(k) && !Torvo.Game.Content.Scenes.UiKit.Tooltip.Claims(k);

    /// <summary>
    /// Stands in for the warehouse's attach mode: the stored part of the unit's kind in the best condition goes on.
    /// The part leaves the warehouse only once the unit has accepted it.
    /// </summary>
    public static bool FitFromWarehouse(UnitQel unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var gl = GameLogic.Instance;
        var warehouse = gl ? gl!.unitWarehouseStorage : null;
        if (warehouse is null || unit.unitData is null) return false;
        UnitDataQel? best = null;
        foreach (var stored in warehouse.unitStorage)
            if (stored.unitDataId == unit.unitDataId && stored.unitStatus > 0 && (best is null || stored.unitStatus > best.unitStatus)) best = stored;
        if (best is null)
        {
            Log.Info($"DevGarage: no part {unit.unitDataId} in the warehouse for '{unit.name}'");
            return false;
        }
        int before = unit.unitData.unitStatus;
        unit.unitData.unitStatus = best.unitStatus;
        if (!unit.Attach())
        {
            unit.unitData.unitStatus = before;
            return false;
        }
        var car = gl!.carQel;
        if (car && ReferenceEquals(car!.selectedUnit, unit) && !unit.isSelected) car.selectedUnit = null;
        warehouse.RemoveUnitFromStorage(best);
        PersistenceData.Instance.Save(false);
        return true;
    }

    void OnPartRequested(UnitQel unit) => FitFromWarehouse(unit);
}
