/*
 * Runs the tutorial from start-up to its end. Start either closes it through NoTutorial or calls
 * YesTutorial, which rewinds the save to the beginning of a section and launches StepRoutine. That
 * coroutine takes each popup through Prepare, FollowUp, a wait for its action and Closing. The
 * save's TutorialState is the progress that counts and tutorialState a copy in memory; Update
 * compares them to restart the routine when the save has been put back. Abort ends the tutorial
 * when a step cannot go on.
 */
using System.Collections;
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;
using Torvo.Game.Services;
using Torvo.Game.Workshop;

namespace Torvo.Game.Screens;

/// <summary>
/// The tutorial: a routine that walks the fifty step popups, prepares the game before each one and waits for the
/// player to do what it asks. The save's <c>TutorialState</c> holds the step to run; 50 or more is completed.
/// </summary>
public partial class TutorialManager : MonoBehaviour, IUnitSelectionGate
{
    public const int StepCount = 50;
    /// <summary>
    /// Written once the tutorial is over; any value from StepCount up is treated the same.
    /// </summary>
    public const int Finished = 100;
    public const int TutorialCarId = 1;
    public const int TutorialCarColor = 4;
    public const int TutorialCarPrice = 30000;
    public const int PaintColorId = 6;

    public GameObject? TutorialObj;
    public GameObject?[] persons = [];
    public GameObject?[] DisableButtons = [];
    public List<GameObject?> marketButtons = new();
    public UITutorialPopup?[] Tutorials = [];
    public RepairOrderQel? repairOrder;
    /// <summary>
    /// Found by step 5 and null before it; CanSelectUnit lets every part through while it is
    /// missing.
    /// </summary>
    public UnitQel? brokenPart;
    public bool isTutorialRunning;
    public int tutorialState;
    /// <summary>
    /// Held while step 18 waits for the garage behind the loading cover; ExecuteShowGarage releases
    /// it.
    /// </summary>
    public bool loadingLock;

    Coroutine? _routine;
    static TutorialManager? _instance;

    /// <summary>Set by the developer garage: the tutorial stays out of the way and its state is left as it is.</summary>
    public static bool heldOff { get; set; }

    public static TutorialManager? Instance
    {
        get
        {
            // Searches again whenever the cached object is missing or destroyed, inactive objects
            // included.
            if (!_instance) _instance = FindObjectOfType<TutorialManager>(includeInactive: true);
            return _instance;
        }
    }

    static PersistenceData persistence => PersistenceData.Instance;
    static SaveData save => persistence.SaveData;
    static GameLogic? gl => GameLogic.Instance;
    /// <summary>
    /// A destroyed car reads as null, so callers need only one test.
    /// </summary>
    static CarQel? car => gl?.carQel is { } c && c ? c : null;

    public override void Awake()
    {
        if (!_instance) _instance = this;
    }

    public override void OnDestroy()
    {
        // Only the registered instance clears the field, so destroying a duplicate leaves the real
        // one in place.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // The game controller and the screens must be up before the first step moves a car: creation waits for Start.
    public override void Start()
    {
        tutorialState = save.TutorialState;
        marketButtons = new List<GameObject?>();
        if (heldOff)
        {
            Log.Info("Tutorial: held off by the developer garage");
            if (TutorialObj) TutorialObj!.SetActive(false);
            // The copy equals the save's state at this point, so Update finds nothing to restart.
            isTutorialRunning = false;
            return;
        }
        isTutorialRunning = true;
        if (save.TutorialState >= StepCount)
        {
            NoTutorial();
            return;
        }
        if (TutorialObj) TutorialObj!.SetActive(true);
        foreach (var p in persons)
            if (p) p!.SetActive(false);
        foreach (var t in Tutorials)
            if (t) t!.gameObject.SetActive(false);
        YesTutorial();
    }

    public void YesTutorial()
    {
        // A section is replayed from its start because its scene setup is not saved: 17 goes back
        // to 0, 30 to 24, 42 to 41 and 47 to 45. The tests use this first value, not the rewound
        // one.
        int s = tutorialState;
        if (s <= 23)
        {
            var controller = gl;
            if (controller is null)
            {
                Log.Error("Tutorial: no game controller; the game starts without the tutorial");
                NoTutorial();
                return;
            }
            // Checked before money, storage and orders are overwritten, so a missing catalogue
            // entry leaves the player's save intact apart from the tutorial state.
            if (!TutorialCarAvailable(out string why))
            {
                Log.Error($"Tutorial: {why}; the game starts without the tutorial");
                NoTutorial();
                return;
            }
            controller.Money = 50000;
            controller.Gold = 100;
            controller.unitWarehouseStorage?.ClearStorage();
            foreach (var order in controller.parkingRepairOrderList.ToArray())
                save.repairOrders.Remove(order);
            controller.parkingRepairOrderList.Clear();
            save.repairOrders.Clear();
            controller.ParkingSize = 2;
            RequestSave();
            // An order already held is used again instead of adding a second car.
            repairOrder ??= controller.AddCarToParking(TutorialCarId, TutorialCarColor, TutorialCarPrice, RepairOrderQel.TutorialCarDamage);
            controller.MoveCarToGarage(repairOrder, false);
            var ui = UIManager.Instance;
            if (ui) ui!.OnShowPopupWindowMain(false);
            save.TutorialState = 0;
            tutorialState = 0;
            RequestSave();
            SetEnableButtons(false);
        }
        else if (s <= 40)
        {
            // Only the save is rewound. The copy may stay ahead until the step ends, and Update
            // ignores that while isTutorialRunning is set.
            save.TutorialState = 24;
            RequestSave();
            SetEnableButtons(false);
        }
        else if (s <= 43)
        {
            // The buttons are left alone in this section and the next, since steps 41 and 45
            // switch them on themselves.
            save.TutorialState = 41;
            RequestSave();
        }
        else if (s <= 49)
        {
            save.TutorialState = 45;
            RequestSave();
        }
        if (s <= 49) StartRoutine();
    }

    /// <summary>The tutorial car and its broken engine part are in the catalogues.</summary>
    static bool TutorialCarAvailable(out string why)
    {
        var preset = GameLogic.CarListManager?.GetCarDataPreset(TutorialCarId);
        if (preset is null)
        {
            why = $"the tutorial car {TutorialCarId} is not in the car catalogue";
            return false;
        }
        // The type matters as well as the id, because step 5 looks for the part only among the
        // car's engine units.
        if (GameLogic.UnitDataManager?.GetUnitDataPreset(RepairOrderQel.TutorialBrokenPartId) is not { } part || part.unitType != UnitType.ENGINE)
        {
            why = $"the tutorial car's broken engine part {RepairOrderQel.TutorialBrokenPartId} is not an engine part of the catalogue";
            return false;
        }
        why = "";
        return true;
    }

    public void NoTutorial()
    {
        if (TutorialObj) Destroy(TutorialObj!);
        save.TutorialState = Finished;
        RequestSave();
        isTutorialRunning = false;
    }

    /// <summary>For a scene control: ends the tutorial where it stands.</summary>
    public void FinishTutorial()
    {
        save.TutorialState = Finished;
        RequestSave();
    }

    /// <summary>The click action of the free paint step.</summary>
    public void OnClickNewPaint()
    {
        if (gl) gl!.SetBodyColorId(PaintColorId, 0);
    }

    /// <summary>
    /// Runs as the loading cover's callback, or directly when there is no cover. Step 18 waits for
    /// the lock it clears; step 45 does not.
    /// </summary>
    public void ExecuteShowGarage()
    {
        loadingLock = false;
        var c = car;
        if (c)
        {
            c!.DeselectUnit();
            c.ShowBody(true);
        }
        var ui = UIManager.Instance;
        if (ui) ui!.ShowGarage(true);
    }

    /// <summary>During the guided part-work steps only the broken part can be selected.</summary>
    public bool CanSelectUnit(UnitQel? unit)
    {
        int s = save.TutorialState;
        // The limit holds for steps 5 to 16 inclusive; at 4 or 17 every part can be selected.
        if (!isTutorialRunning || s < 5 || s > 16 || !brokenPart) return true;
        // Compared by reference, so another unit with the same id is refused.
        return ReferenceEquals(unit, brokenPart);
    }

    public override void Update()
    {
        // A state set back below the copy while nothing runs starts the routine again from the
        // step in the save.
        if (save.TutorialState < tutorialState && !isTutorialRunning)
        {
            isTutorialRunning = true;
            StartRoutine();
        }
    }

    void StartRoutine()
    {
        // The old routine is stopped first; two at once would both advance the same state.
        if (_routine is not null) StopCoroutine(_routine);
        _routine = StartCoroutine(StepRoutine());
    }

    static void RequestSave() => persistence.Save(false);

    IEnumerator StepRoutine()
    {
        isTutorialRunning = true;
        int i = save.TutorialState;
        while (i < Tutorials.Length)
        {
            // The index only climbs, so steps before the one in the save are passed over without
            // running.
            if (save.TutorialState != i)
            {
                i++;
                continue;
            }
            var popup = Tutorials[i];
            if (!popup)
            {
                Log.Warning($"Tutorial: step {i} has no popup; skipped");
                save.TutorialState = tutorialState = i + 1;
                i++;
                continue;
            }
            yield return Prepare(i, popup!);
            // Abort has already cleaned up and stored Finished; going on would overwrite that with
            // the next step.
            if (_aborted) yield break;
            if (popup) popup!.gameObject.SetActive(true);
            // After this the routine waits until the action has run and the popup no longer asks
            // to be waited for. A destroyed popup ends the wait too.
            yield return FollowUp(i, popup!);
            while (popup && (!popup!.ActionClickExecuted || popup.WaitUntilDestroy)) yield return null;
            // Stored before Closing runs, but only in memory; it is written out by the next
            // requested save.
            save.TutorialState = i + 1;
            tutorialState = i + 1;
            yield return Closing(i);
            i++;
        }
        // Reached when the index passes the end of the Tutorials array, whose length, not
        // StepCount, ends the loop.
        isTutorialRunning = false;
        SetEnableButtons(true);
        foreach (var p in persons)
            if (p) Destroy(p!);
        if (TutorialObj) Destroy(TutorialObj!);
        AnalyticsLogic.Instance.LogTutorialStep("Tutorial Completed", StepCount);
        save.TutorialState = Finished;
        RequestSave();
    }

    /// <summary>
    /// Set by Abort and read by StepRoutine right after Prepare, the only phase that aborts.
    /// </summary>
    bool _aborted;

    /// <summary>A step that cannot go on (its car or part is gone): the game goes on without the tutorial.</summary>
    void Abort(string why)
    {
        Log.Error($"Tutorial: {why}; the tutorial ends and the game starts normally");
        _aborted = true;
        // No later step will run to give the buttons back, so it is done here.
        SetEnableButtons(true);
        foreach (var p in persons)
            if (p) Destroy(p!);
        NoTutorial();
    }

    /// <summary>
    /// Every button under <see cref="DisableButtons"/> and <see cref="marketButtons"/> is switched on or off: collider,
    /// look and component, each object back to its own active state.
    /// </summary>
    public void SetEnableButtons(bool enable)
    {
        // Market entries destroyed since step 9 are still in the list and are skipped by the test
        // below.
        foreach (var root in DisableButtons.Concat(marketButtons))
        {
            if (!root) continue;
            foreach (var b in root!.GetComponentsInChildren<UIButton>(true))
            {
                var go = b.gameObject;
                // Remembered because the object is switched off during the change; a button that
                // was hidden stays hidden.
                bool active = go.activeSelf;
                go.SetActive(false);
                if (go.GetComponent<UIHitArea>() is { } hit) hit.enabled = enable;
                b.isEnabled = enable;
                b.enabled = enable;
                go.SetActive(active);
            }
        }
    }

    /// <summary>The camera turns to the broken part.</summary>
    void FrameBrokenPart()
    {
        var rig = CameraLogic.Instance;
        if (!rig || !brokenPart) return;
        rig!.SetPivotPos(brokenPart!.transform.position, false, false);
        rig.SetTargetCameraPos(new Vector3(-0.248f, 1.396f, -1.264f));
        rig.SetTargetCameraZoom(1.5f);
    }

    /// <summary>
    /// Tests before the first yield, then once per frame. Callers put an object's existence into
    /// the condition so that its destruction ends the wait.
    /// </summary>
    static IEnumerator WaitWhile(Func<bool> condition)
    {
        while (condition()) yield return null;
    }
}
