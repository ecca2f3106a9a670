using System.Collections;
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Presentation;
using Torvo.Game.Catalogue;
using Torvo.Game.Economy;
using Torvo.Game.Workshop;

namespace Torvo.Game.Core;

// The car in the garage: bringing it in and out, the garage modes, the engine view and the paint.
public partial class GameLogic
{
    /// <summary>The car controller of <see cref="currentCar"/>, or null with the garage empty.</summary>
    public CarQel? carQel;

    Coroutine? _cleaningMemory;

    /// <summary>The engine layout of the car in the garage; ALL when the garage is empty.</summary>
    public EngineTypeQel currentEngineType => currentRepairOrder?.carDataPreset?.engineType ?? EngineTypeQel.ALL;

    bool hasCar => currentCar && carQel;

    /// <summary>A fresh instance of "Cars/" + <paramref name="modelName"/> in the car container, replacing what was there; null when there is no such model.</summary>
    public GameObject? SpawnCar(string? modelName)
    {
        ClearCarContainer();
        currentCar = null;
        if (string.IsNullOrEmpty(modelName)) return null;
        var prefab = Resources.Load<Prefab>(Declarations.PATH_CARS + modelName);
        if (prefab is null) return null;
        var car = Instantiate(prefab, carContainer);
        car.transform.localPosition = Vector3.Zero;
        currentCar = car;
        car.SetActive(true);
        return car;
    }

    /// <summary>Destroys every model under the car container, last child first, then releases their assets.</summary>
    public void ClearCarContainer()
    {
        if (!carContainer) return;
        int destroyed = 0;
        for (int i = carContainer!.childCount - 1; i >= 0; i--, destroyed++)
            Destroy(carContainer.GetChild(i).gameObject);
        if (destroyed > 0) CleanMemory();
    }

    /// <summary>Whether a car leaving the garage is followed by a forced full collection; the balance simulator turns it off.</summary>
    public static bool collectAfterCar { get; set; } = true;

    public void CleanMemory()
    {
        if (_cleaningMemory is not null) StopCoroutine(_cleaningMemory);
        _cleaningMemory = gameObject.activeInHierarchy ? StartCoroutine(CleaningMemory()) : null;
    }

    IEnumerator CleaningMemory()
    {
        yield return new WaitForEndOfFrame();
        Log.Debug("Do_CleaningMemory");
        Resources.UnloadUnusedAssets();
        // Still a full collection, but in the background: a blocking one over the car's few hundred MB held the
        // frame after a sale for 30 ms.
        if (collectAfterCar) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        Log.Debug("Do_CleaningMemory Finish");
        _cleaningMemory = null;
    }

    /// <summary>Brings the order's car into the garage, at once or behind the loading cover.</summary>
    public void MoveCarToGarage(RepairOrderQel newRepairOrder, bool instant)
    {
        currentRepairOrder = newRepairOrder;
        if (instant || !uiManager) MoveCarToGarage();
        else uiManager!.RunBehindLoadingScreen(MoveCarToGarage);
    }

    /// <summary>Spawns the model of <see cref="currentRepairOrder"/>, hands it the order and starts in disassembly mode.</summary>
    public void MoveCarToGarage()
    {
        var order = currentRepairOrder;
        if (uiManager) uiManager!.SetTaskButtonEnabled(true);
        isExplodeMode = false;
        var preset = order?.carDataPreset;
        if (order is null || preset is null)
        {
            Log.Error(order is null ? "MoveCarToGarage: no repair order" : $"MoveCarToGarage: no catalogue entry for car {order.carId}");
            EmptyGarage();
            return;
        }
        var car = SpawnCar(preset.carResourceName);
        // A model that carries only its scene data gets its controller here; it finds its containers by name.
        carQel = car ? car!.GetComponent<CarQel>() ?? car.AddComponent<CarQel>() : null;
        if (!carQel)
        {
            // The order stays on the parking; a garage without a model must not pretend to hold it.
            Log.Error($"MoveCarToGarage: no car model at '{Declarations.PATH_CARS}{preset.carResourceName}'");
            EmptyGarage();
            return;
        }
        carQel!.SetEngineType(preset.engineType);
        carQel.SetOrder(order);
        carQel.StartOrder();
        // A freshly loaded car is in disassembly whatever the switch below says: it is skipped while the previous
        // car's parts still move, and the flag must not stay on assembly then.
        isDisassemblyMode = true;
        SetDisassemblyMode();
        if (uiManager) uiManager!.ShowGarage(true);
        // Asking the status also grants the car's card once it has reached 100.
        int status = order.GetReparirStatus();
        Log.Debug($"Car {order.carId} in the garage, repair status {status}%");
        SoundManager.Play(status < 100 ? SoundTypeQel.BrokenEngine : SoundTypeQel.FineEngine);
    }

    /// <summary>Empties the garage: no order, no model, the task button shown disabled.</summary>
    public void RemoveCarFromGarage()
    {
        // The order goes even when its model failed to spawn, so the garage never points at a sold car.
        currentRepairOrder = null;
        if (!currentCar) return;
        if (carQel) carQel!.ShowBody(false);
        if (uiManager) uiManager!.ShowGarage(true);
        EmptyGarage();
    }

    void EmptyGarage()
    {
        currentRepairOrder = null;
        if (uiManager) uiManager!.SetTaskButtonEnabled(false);
        ClearCarContainer();
        currentCar = null;
        carQel = null;
    }

    public void SetAssemblyMode() => SetGarageMode(false);

    public void SetDisassemblyMode() => SetGarageMode(true);

    // Ignored, not queued, while a part is moving.
    void SetGarageMode(bool disassembly)
    {
        if (isAtachingDetaching || !hasCar) return;
        isDisassemblyMode = disassembly;
        if (disassembly) carQel!.SetDissemblyMode();
        else carQel!.SetAssemblyMode();
        carQel.HideExplodeParts(true);
        isExplodeMode = false;
    }

    public void OnClickEngineExplode()
    {
        if (hasCar) isExplodeMode = carQel!.ToggleExplodeEngine();
    }

    /// <summary>Switches between the body and the engine alone behind the loading cover.</summary>
    public void OnClickEngine()
    {
        if (uiManager) uiManager!.RunBehindLoadingScreen(ExecuteClickEngine);
        else ExecuteClickEngine();
    }

    public void ExecuteClickEngine()
    {
        if (!hasCar) return;
        var body = carQel!.bodyContainer;
        if (body && body!.activeSelf)
        {
            carQel.ShowEngine();
            if (uiManager) uiManager!.ShowGarage(false);
        }
        else
        {
            carQel.ShowBody(true);
            if (uiManager) uiManager!.ShowGarage(true);
        }
    }

    public bool IsEngineVisible() => hasCar && carQel!.engineContainer && carQel.engineContainer!.activeSelf;

    /// <summary>Paints the car in the garage with the colour id, charging the order <paramref name="colorPrice"/>.</summary>
    public void SetBodyColorId(int colorId, int colorPrice)
    {
        if (hasCar) carQel!.RemoveSzpachlaAnim(colorId, colorPrice);
    }

    public void ToogleCarCleanDirty() => Log.Info("Toggle Clean Dirty");
}
