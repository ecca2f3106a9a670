using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;

namespace Torvo.Game.Workshop;

/// <summary>
/// The car in the garage, on the root of its model: binds the units to the repair order's part records, loads the
/// engine model on demand, switches between the body and the engine view and between assembly and disassembly,
/// keeps the selected group and unit, drives the exploded engine view and the paint, and turns touches on the car
/// into selections and holds. There is one at a time; the game controller exposes it as <c>carQel</c>.
/// </summary>
/// <remarks>
/// Split by concern: loading and the order (this file), views, selection and modes (<c>CarQel.Views.cs</c>),
/// the exploded view (<c>CarQel.Explode.cs</c>), paint and pictures (<c>CarQel.Paint.cs</c>), touches
/// (<c>CarQel.Touch.cs</c>). The rust spots and the putty mode live in <c>CarQel.Dirt.cs</c>.
/// </remarks>
public partial class CarQel : MonoBehaviour, IUnitCar, ICameraRigCar
{
    public const string BodyContainerName = "BodyContainer";
    public const string EngineContainerName = "EngineContainer";
    public const string CollisionBodyTag = "CollisionBody";

    /// <summary>Holds the body units and the rust spots (model data).</summary>
    public GameObject? bodyContainer;
    /// <summary>Parent of the engine model (model data).</summary>
    public GameObject? engineContainer;
    /// <summary>The loaded engine model, or null before the engine view was first opened.</summary>
    public GameObject? engineGo;
    public ExplodePartManager? explodePartManager;
    /// <summary>A touch that started on the car (not on a widget) is in progress.</summary>
    public bool isTouch;
    /// <summary>Pixels the finger has moved during the touch.</summary>
    public float rotationAmount;
    /// <summary>Movement at or above which a touch is not a tap.</summary>
    public float maxRotationAmount = 10f;
    /// <summary>Last pointer position of the touch, screen pixels.</summary>
    public Vector3 inputPosition;
    public RaycastHit hit;
    public Transform? selectedGroup;
    public GameObject? collisionBody;
    public UnitQel? selectedUnit;
    /// <summary>Kept with the model data; nothing reads it.</summary>
    public bool isCameraDistanceAuto;
    public RepairOrderQel? repairOrder;
    public List<UnitQel> bodyUnits = new();
    public List<UnitQel> engineUnits = new();
    /// <summary>Kept with the model data; nothing reads it.</summary>
    public List<UnitDataQel> unitDatas = new();
    /// <summary>Which engine model to load, an <see cref="EngineTypeQel"/> value.</summary>
    public int engineType = (int)EngineTypeQel.V8_OHV;
    public bool isHoldingOnUnit;
    public float holdingTime;
    public bool attachOnce;
    /// <summary>Frames of the current touch; decides whether the exploded-view hint is shown.</summary>
    public int showTestModeInfo;
    /// <summary>Wheel rim model for <see cref="AddRim"/> (model data).</summary>
    public Prefab? RimPrefab;

    List<UnitQel> IUnitCar.engineUnits => engineUnits;
    List<UnitQel> IUnitCar.bodyUnits => bodyUnits;
    UnitQel? IUnitCar.selectedUnit => selectedUnit;
    bool ICameraRigCar.isTouch => isTouch;
    DirtInfo? ICameraRigCar.selectedDirt => selectedDirt;

    public override void Awake()
    {
        // A model that did not wire its containers still names them.
        if (!bodyContainer) bodyContainer = FindChild(BodyContainerName);
        if (!engineContainer) engineContainer = FindChild(EngineContainerName);
        // Touches and the rust fade start with StartOrder, once the car is really in the garage.
        enabled = false;
        if (bodyUnits.Count == 0) FillBodyUnits();
    }

    public override void OnEnable() => GameInput.PointerDrag += OnPointerDrag;

    public override void OnDisable() => GameInput.PointerDrag -= OnPointerDrag;

    public override void OnDestroy()
    {
        GameInput.PointerDrag -= OnPointerDrag;
        var gl = GameLogic.Instance;
        if (gl && ReferenceEquals(gl!.carQel, this)) gl.carQel = null;
    }

    public override void Update()
    {
        TouchStep();
        DirtFadeStep();
    }

    public void SetEngineType(EngineTypeQel engine) => engineType = (int)engine;

    /// <summary>Takes the order: binds the body units and rust spots to its records, shows its paint and takes the car's picture.</summary>
    public void SetOrder(RepairOrderQel repOrder)
    {
        Log.Debug("SetOrder " + repOrder);
        repairOrder = repOrder;
        selectedUnit = null;
        selectedGroup = null;
        if (bodyUnits.Count == 0) FillBodyUnits();
        LoadAndSetUnits(bodyUnits);
        LoadAndSetDirts();
        if (engineContainer) engineContainer!.SetActive(false);
        var cc = paintEffect;
        if (cc && repOrder?.carMaterial is { } paint) cc!.SetMaterialInstant(paint);
        if (cc && GameLogic.GameLogicManager?.CarPainMaterials is { } paints) cc!.ExpectPaints(paints);
        if (repOrder is { isRusted: true }) ColorChangeSetRust();
        SaveCarSprite();
    }

    /// <summary>
    /// Binds each unit to the record of the part in its place: the one in the order's list of parts in the car, else
    /// a copy of its broken-part record, else a new perfect record; new records join the order's list of parts.
    /// </summary>
    public void LoadAndSetUnits(List<UnitQel> units)
    {
        ArgumentNullException.ThrowIfNull(units);
        var order = repairOrder;
        if (order is null)
        {
            Log.Warning("repairOrder == null - stworzyc RepairOrderQel przed dodaniem samochodu i przy stowrzeniu samochodu odpalic carQel.SetOrder(RepairOrderQel repOrder)");
            foreach (var u in units)
            {
                if (!u) continue;
                u.Set();
                u.Set(new UnitDataQel(u.unitDataId, u.unitSubId), null);
            }
        }
        else
        {
            foreach (var u in units)
            {
                if (!u) continue;
                u.Set();
                var repData = FindRecord(order.repairOrderUnitQel, u);
                var inCar = FindRecord(order.allOrderUnitQel, u);
                if (inCar is not null)
                {
                    u.Set(inCar, repData);
                }
                else if (repData is not null)
                {
                    var copy = new UnitDataQel(repData);
                    u.Set(copy, repData);
                    order.allOrderUnitQel.Add(copy);
                }
                else
                {
                    var perfect = new UnitDataQel(u.unitDataId, u.unitSubId);
                    u.Set(perfect, null);
                    order.allOrderUnitQel.Add(perfect);
                }
            }
        }
        foreach (var u in units)
            if (u && !u.isAttached) u.SetCanBeAttached();
    }

    static UnitDataQel? FindRecord(List<UnitDataQel> records, UnitQel u)
    {
        foreach (var r in records)
            if (r.unitDataId == u.unitDataId && r.unitSubId == u.unitSubId) return r;
        return null;
    }

    /// <summary>The car is in the garage: the controller takes it, touches start, the body view shows.</summary>
    public void StartOrder()
    {
        Log.Debug("StartOrder");
        var gl = GameLogic.Instance;
        if (gl) gl!.carQel = this;
        enabled = true;
        collisionBody = FindCollisionBody();
        ShowBody(true);
    }

    // The previous car may still be in the scene this frame (destroys wait for the frame's end), so the own tree wins.
    GameObject? FindCollisionBody()
    {
        foreach (var t in AllBelow(transform))
            if (t.gameObject.CompareTag(CollisionBodyTag)) return t.gameObject;
        return GameObject.FindWithTag(CollisionBodyTag);
    }

    public void SetBaseValues()
    {
        isTouch = false;
        rotationAmount = 0f;
        maxRotationAmount = 10f;
        inputPosition = Vector3.Zero;
        selectedGroup = null;
        selectedUnit = null;
        if (collisionBody) collisionBody!.SetActive(true);
        foreach (var u in bodyUnits)
            if (u) u.SetBaseValues();
    }

    // ---- rims ----

    public static readonly string[] WheelMounts = ["wheel_mount_L_front", "wheel_mount_R_front", "wheel_mount_L_rear", "wheel_mount_R_rear"];

    public void Load_Rims()
    {
        foreach (var mount in WheelMounts) AddRim(mount);
    }

    /// <summary>Replaces whatever sits on the named mount (an exact name under the body container) with a new rim.</summary>
    public void AddRim(string ObjectName)
    {
        Transform? mount = null;
        if (bodyContainer)
            foreach (var t in AllBelow(bodyContainer!.transform))
                if (t.name == ObjectName) { mount = t; break; }
        if (mount is null)
        {
            Log.Warning("NO OBJECT:" + ObjectName);
            return;
        }
        if (RimPrefab is null)
        {
            // Clearing the mount without a rim to put there would strip the wheel.
            Log.Warning($"CarQel '{name}': no rim model; '{ObjectName}' keeps its wheel");
            return;
        }
        for (int i = mount.childCount - 1; i >= 0; i--) DestroyImmediate(mount.GetChild(i).gameObject);
        var rim = Instantiate(RimPrefab, mount);
        rim.transform.localPosition = Vector3.Zero;
        rim.transform.localRotation = Quaternion.Identity;
    }

    // ---- diagnostics ----

    public void Debug_repairOrder()
    {
        var order = repairOrder;
        if (order is null)
        {
            Log.Debug("null");
            return;
        }
        Log.Debug(order.ToString());
        Log.Debug("repairOrderUnitQel");
        foreach (var r in order.repairOrderUnitQel) Log.Debug(r.ToString());
        Log.Debug("\n");
        Log.Debug("allOrderUnitQel");
        foreach (var r in order.allOrderUnitQel) Log.Debug(r.ToString());
        Log.Debug("\n");
    }

    // ---- helpers ----

    void FillBodyUnits()
    {
        bodyUnits.Clear();
        if (bodyContainer) bodyUnits.AddRange(bodyContainer!.GetComponentsInChildren<UnitQel>(includeInactive: true));
    }

    GameObject? FindChild(string childName)
    {
        foreach (var t in AllBelow(transform))
            if (t.name == childName) return t.gameObject;
        return null;
    }

    /// <summary>Every transform below <paramref name="root"/>, in hierarchy order (depth-first, pre-order), inactive ones included.</summary>
    static IEnumerable<Transform> AllBelow(Transform root)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            yield return child;
            foreach (var below in AllBelow(child)) yield return below;
        }
    }

    static CameraLogic? garageCameraRig => CameraLogic.Instance;

    static bool garageInDisassembly
    {
        get
        {
            var gl = GameLogic.Instance;
            return !gl || gl!.isDisassemblyMode;
        }
    }
}
