using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Diagnostics;

/// <summary>
/// A developer stress mode (--dev-churn): changes the saved state every frame and forces frequent writes, so a
/// process killed at any moment shows whether the save on disk is always whole.
/// </summary>
public sealed class SaveChurn : MonoBehaviour
{
    static bool _requested;

    /// <summary>Called by the host before the first frame; the churn starts with "Main".</summary>
    public static void Request()
    {
        if (_requested) return;
        _requested = true;
        SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == "Main") new GameObject("SaveChurn").AddComponent<SaveChurn>();
        };
    }

    public override void Update()
    {
        var logic = GameLogic.Instance;
        if (logic is null) return;
        logic.Money += 1;
        var storage = logic.unitWarehouseStorage;
        if (storage is not null)
        {
            if (Time.frameCount % 3 == 0 && !storage.IsStorageFull()) storage.AddUnitToStorage(Rng.Range(0, 40), Rng.Range(1, 101));
            else if (Time.frameCount % 5 == 0 && storage.unitStorage.Count > 0) storage.RemoveUnitFromStorage(storage.unitStorage[0]);
        }
        if (Time.frameCount % 4 == 0) PersistenceData.Instance.Save(true);
    }
}
