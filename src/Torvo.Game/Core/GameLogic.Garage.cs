using System.Collections;
using Torvo.Engine;

namespace Torvo.Game.Core;

// The car in the garage.
public partial class GameLogic
{
    Coroutine? _cleaningMemory;

    /// <summary>The engine layout of the car in the garage; ALL when the garage is empty.</summary>
    public EngineTypeQel currentEngineType => currentRepairOrder?.carDataPreset?.engineType ?? EngineTypeQel.ALL;

    /// <summary>Empties the garage: no order, no model, the task button shown disabled.</summary>
    public void RemoveCarFromGarage()
    {
        // The order goes even when its model failed to spawn, so the garage never points at a sold car.
        currentRepairOrder = null;
        if (!currentCar) return;
        if (uiManager) uiManager!.ShowGarage(true);
        if (uiManager) uiManager!.SetTaskButtonEnabled(false);
        ClearCarContainer();
        currentCar = null;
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
        GC.Collect();
        Log.Debug("Do_CleaningMemory Finish");
        _cleaningMemory = null;
    }

    public void ToogleCarCleanDirty() => Log.Info("Toggle Clean Dirty");
}
