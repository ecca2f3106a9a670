using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Workshop;

/// <summary>
/// One removable part group of the car or engine, bound to one part record of the repair order. Units form a
/// mounting graph: <see cref="childs"/> sit on this unit and must come off first, <see cref="parents"/> carry it and
/// must be on first. The component's per-frame work (<see cref="Behaviour.enabled"/>) is on only while the unit is
/// selected or its pieces are moving.
/// </summary>
/// <remarks>
/// Concerns live in partial files: the mounting graph (Graph), taking off and putting on (Actions), the timed
/// travel of the pieces (Animation), looks and selection (Display), the garage mode (Mode) and the operations
/// the model builders use (Authoring).
/// </remarks>
public partial class UnitQel
{
    /// <summary>Part catalogue id of this unit.</summary>
    public int unitDataId;
    /// <summary>Which of several parts with the same catalogue id in this model this unit is, 0-based.</summary>
    public int unitSubId;
    /// <summary>The order's broken-part record; kept only while the unit was loaded detached.</summary>
    public UnitDataQel? repairData;
    /// <summary>The record of the part now in this place, shared with the order, so changes are saved with it.</summary>
    public UnitDataQel? unitData;
    /// <summary>Child object holding the unit's box collider and its <see cref="ColliderInfo"/>.</summary>
    public GameObject? collision;
    public List<UnitQel> childs = new();
    public List<UnitQel> parents = new();
    public List<UnitObjectQel> objects = new();

    bool _canBeAttached;
    bool _canBeDetached;
    bool _isAttached = true;

    public bool isAssemblyMode;
    public bool isDetachingAttaching;
    public bool isShowBroken;
    public bool isSelected;
    /// <summary>The animation clock in seconds: 0 with every piece home, growing while detaching.</summary>
    public float mDetachTime;
    /// <summary>+1 while detaching (the clock runs forward), −1 while attaching.</summary>
    public int animDir = -1;
    public bool wasInit;

    public bool canBeAttached { get => _canBeAttached; set => _canBeAttached = value; }
    public bool canBeDetached { get => _canBeDetached; set => _canBeDetached = value; }
    /// <summary>The part is on the car; also true while it is travelling back on.</summary>
    public bool isAttached { get => _isAttached; set => _isAttached = value; }

    public override void Awake()
    {
        enabled = false;
        if (!wasInit) Initialize();
        unitData ??= new UnitDataQel(unitDataId, unitSubId);
    }

    // A hidden unit must never hold up a mode switch.
    public override void OnDisable() => GameLogic.attachingDetechingUnits.Remove(this);

    public override void OnDestroy() => GameLogic.attachingDetechingUnits.Remove(this);

    public override void Update()
    {
        if (isDetachingAttaching) StepAnimation(Time.deltaTime);
    }

    public void Initialize()
    {
        foreach (var piece in objects) piece.Init();
        wasInit = true;
    }

    /// <summary>Resets the unit to attached, unselected and in disassembly mode, with its resting look.</summary>
    public void Set()
    {
        if (!wasInit) Initialize();
        SetVisibility(true);
        isSelected = false;
        canBeAttached = false;
        canBeDetached = false;
        isAssemblyMode = false;
        // Also leaves the list of moving units: a reset unit must not hold up mode switches.
        StopAnimation();
        isAttached = true;
        SetObjectsBase();
    }

    /// <summary>Binds the unit to the record of the part in its place; a record with no part (condition 0 or less) loads it detached.</summary>
    public void Set(UnitDataQel? data, UnitDataQel? repData)
    {
        if (!wasInit) Initialize();
        repairData = repData;
        if (data is null)
        {
            // Without a record a detach would have nothing to put in the warehouse; the unit keeps a perfect part of its own.
            Log.Warning($"UnitQel '{name}': no part record for id {unitDataId} sub {unitSubId}; using a perfect part");
            data = new UnitDataQel(unitDataId, unitSubId);
        }
        unitData = data;
        if (data.unitStatus <= 0)
        {
            isAttached = false;
            SetDetached();
        }
        else
        {
            isAttached = true;
            SetBaseValues();
        }
        animDir = isAttached ? -1 : 1;
        // Attached rests with the clock at 0; detached with every piece fully out, so an attach starts from there.
        mDetachTime = isAttached ? 0f : LongestDelay() + LongestDuration();
    }

    public void SetBaseValues()
    {
        SetObjectsBase();
        SetCollider(true);
        foreach (var piece in objects)
        {
            var t = piece.transf;
            if (t) t!.localPosition = piece.posAttached;
        }
        repairData = null;
    }

    /// <summary>Does nothing; kept for callers of the model tools.</summary>
    public void SetStatus(int status) => _ = status;

    // Each maximum starts from −100, so a unit without pieces still gets a finite clock.
    float LongestDelay()
    {
        float max = -100f;
        foreach (var piece in objects) max = MathF.Max(max, piece.delay);
        return max;
    }

    float LongestDuration()
    {
        float max = -100f;
        foreach (var piece in objects) max = MathF.Max(max, piece.duration);
        return max;
    }

    /// <summary>
    /// The car controller above this unit; failing that the one in the scene (there is one car at a time), in case a
    /// model was placed outside the car's tree. Null for a unit without a car.
    /// </summary>
    IUnitCar? car => gameObject.GetComponentInParent<IUnitCar>(includeInactive: true) ?? FindObjectOfType<IUnitCar>();
}
