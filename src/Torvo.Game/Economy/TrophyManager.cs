/*
 * Pays out gold as trophy counters pass their thresholds. Callers raise the counter in
 * save.trophyList first and then call OnTrophy, which compares it with the tuning table and
 * records the step reached in save.trophyAchieved. Instance finds or creates the one service
 * object; Awake claims the static reference, destroys a second copy, keeps the object across scene
 * loads and runs Initialize for the game service.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Screens;

namespace Torvo.Game.Economy;

/// <summary>
/// Evaluates the trophy counters against their three thresholds, one step per call, and grants the gold.
/// A single service object kept across scenes.
/// </summary>
public partial class TrophyManager : MonoBehaviour
{
    public const int StepCount = 3;

    static TrophyManager? _instance;

    /// <summary>The trophy service: found in the scene, else made from the "TrophyManager" resource, else created.</summary>
    public static TrophyManager Instance
    {
        get
        {
            if (_instance) return _instance!;
            _instance = FindObjectOfType<TrophyManager>(includeInactive: true);
            if (_instance) return _instance!;
            var go = Resources.IsRegistered(nameof(TrophyManager)) && Resources.Load<Prefab>(nameof(TrophyManager)) is { } prefab
                ? Instantiate(prefab)
                : new GameObject(nameof(TrophyManager));
            _instance = go.GetComponent<TrophyManager>() ?? go.AddComponent<TrophyManager>();
            return _instance;
        }
    }

    public override void Awake()
    {
        if (_instance && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        Initialize();
    }

    public override void OnDestroy()
    {
        // A duplicate destroyed by Awake ends up here too; the check keeps it from clearing the
        // reference to the surviving object.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Checks one trophy after its counter changed; grants at most the next step.</summary>
    public void OnTrophy(TrophyType trophyType)
    {
        int index = (int)trophyType;
        var persistence = PersistenceData.Instance;
        var save = persistence.SaveData;
        var table = GameLogic.GameLogicManager?.trophyValues;
        if (table is null || index < 0 || index >= table.Count || index >= save.trophyList.Length || index >= save.trophyAchieved.Length)
        {
            Log.Error($"No trophy values for {trophyType}");
            return;
        }
        long counter = save.trophyList[index];
        var values = table[index];

        // Tied to the second threshold alone and placed before the early returns, so it is
        // repeated on later checks, even after all three steps are paid.
        if (counter >= values.step2Value) gameService.UnlockAchievement(trophyType.ToString());

        // With thresholds 10, 20 and 40 and a counter of 50, three calls are needed to collect all
        // three rewards.
        int step = save.trophyAchieved[index] + 1;
        if (step > StepCount) return;
        var (threshold, reward) = step switch
        {
            1 => (values.step1Value, values.step1Reward),
            2 => (values.step2Value, values.step2Reward),
            _ => (values.step3Value, values.step3Reward),
        };
        if (counter < threshold) return;

        var ui = UIManager.Instance;
        if (ui) ui!.ShowTrophyPopup(trophyType, step);
        save.trophyAchieved[index] = step;
        var controller = GameLogic.Instance;
        // A live controller takes the gold through its own property; otherwise the save is
        // credited and written here, with the new step already in it.
        if (controller)
        {
            controller!.Gold = Screens.CurrencyExchange.Credit(controller.Gold, reward);
        }
        else
        {
            save.Gold = Screens.CurrencyExchange.Credit(save.Gold, reward);
            persistence.Save(false);
        }
    }
}
