using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Presentation;

/// <summary>
/// The garage camera rig: the camera looks at a movable pivot from a set distance, orbits it under a one-finger
/// drag, zooms by pinch or scroll wheel, circles the car by itself after five idle seconds, and takes photographs.
/// In body mode (<see cref="isClampMove"/>) the pivot slides along the segment <see cref="pivotBack"/> –
/// <see cref="pivotFront"/> as the camera goes round; in engine mode it glides towards its target point.
/// </summary>
/// <remarks>
/// Runs after every other component (its smoothing step is its LateUpdate), so whatever moved the targets this frame
/// is already seen. Split by concern: drag (<c>CameraLogic.Drag.cs</c>), frame steps (<c>CameraLogic.Frame.cs</c>),
/// photographs (<c>CameraLogic.Photo.cs</c>).
/// </remarks>
[DefaultExecutionOrder(1000)]
public partial class CameraLogic : MonoBehaviour
{
    public const string EngineGroupName = "EngineContainer";
    public const string BodyGroupName = "BodyContainer";
    public const string DirtGroupMark = "DecalDirt";

    // ---- scene references (all required) ----
    public Transform? carPivot;
    public Transform? pivotBack;
    public Transform? pivotFront;
    /// <summary>Reference orientation: the angle between the camera's rotation and this one places the pivot on the segment.</summary>
    public Transform? cameraPivot;
    public Camera? mainCamera;
    /// <summary>Normally inactive; photographs that are not taken from the current view use it.</summary>
    public Camera? renderTextCamera;
    public List<BezierSpline> splines = new();
    /// <summary>When set, the camera travels along this curve instead of orbiting.</summary>
    public BezierSpline? currentSpline;

    // ---- settings ----
    /// <summary>Curve parameter change per second.</summary>
    public float splineSpeed = -0.25f;
    /// <summary>Circle without waiting for the idle delay, and never reset the idle values.</summary>
    public bool forceAutoRotate;
    /// <summary>Added to a group's position when the pivot is placed with an offset.</summary>
    public Vector3 bodyPivotPos = new(0f, 1f, 0f);
    /// <summary>Photograph size in pixels.</summary>
    public Vector2 renderSize => FotoSize;

    // Sharp on the album card and the sale screen at any window size up to 2560 wide.
    static readonly Vector2 FotoSize = Torvo.Game.Catalogue.FileLoaderEditorHelper.PhotoRenderSize;

    /// <summary>The trophy photograph's view of the car: a front three-quarter view from a little above.</summary>
    public Vector3 trophyViewDirection = Vector3.Normalize(new Vector3(3.0f, 1.0f, 2.4f));

    // ---- state ----
    public Transform? pivot;
    public Texture2D? shot;
    public RenderTexture? rtexture;
    public Transform? mainCamTransf;
    public GameLogic? gamelogic;
    public bool isClampMove = true;
    public bool lateClampMove;
    /// <summary>Lowest camera height in body mode (world y).</summary>
    public float minClampMove = 1f;
    /// <summary>The box the camera stays in (the room less a margin); the default is no box.</summary>
    public Vector3 roomMin = new(float.NegativeInfinity), roomMax = new(float.PositiveInfinity);
    /// <summary>Degrees of orbit for a drag across the whole screen width or height.</summary>
    public float rotationSpeed = 180f;
    public float maxAngleBody = 70f;
    public float minAngleBody = 4f;
    /// <summary>Engine mode: the pitch stays below this while looking down.</summary>
    public float maxAngleEngine = 80f;
    /// <summary>Engine mode: the pitch stays above this while looking up.</summary>
    public float minAngleEngine = 290f;
    public float pivotLerpSpeed = 8f;
    public Vector3 pivotTargetPos;
    public Vector3 cameraTargetPos;
    public Vector3 savedPivotTargetPos;
    public Vector3 savedCamerTargetPos;
    /// <summary>Distance from pivot to camera.</summary>
    public float currentZoom = 4f;
    /// <summary>Smallest allowed distance (closest view); never above <see cref="minZoom"/>.</summary>
    public float maxZoom = 4f;
    /// <summary>Largest allowed distance.</summary>
    public float minZoom = 5f;
    public float targetZoom = 4f;
    public float zoomSpeed = 110f;
    public bool isZoomingToGroup;
    /// <summary>Seconds left before auto-rotation.</summary>
    public float idleTimer;
    /// <summary>Current auto-rotation rate, degrees per second.</summary>
    public float autoRotationSpeed;
    public float maxAutoRotationSpeed = 5f;
    /// <summary>Curve parameter in [0, 1).</summary>
    public float splineTimer;
    /// <summary>Seconds since the last accepted photograph request.</summary>
    public float fotoDelay;
    public string fileName = "";
    public int carId;
    /// <summary>Photograph from the garage camera (true) or from <see cref="renderTextCamera"/> (false).</summary>
    public bool actualCamPos;
    public bool rendererRunning;

    static CameraLogic? _instance;
    bool _bound;

    /// <summary>The rig of the running scene, or null when the scene has none.</summary>
    public static CameraLogic? Instance
    {
        get
        {
            if (!_instance) _instance = FindObjectOfType<CameraLogic>(includeInactive: true);
            return _instance;
        }
    }

    public override void Awake()
    {
        if (Bind()) return;
        // Without its scene objects the rig cannot place anything; it stays out of the way.
        Log.Error($"CameraLogic on '{name}': carPivot, pivotBack, pivotFront, cameraPivot and mainCamera must all be set; the camera stays still");
        enabled = false;
    }

    /// <summary>
    /// The creation steps, done once. A caller that reaches the rig while its scene is still being built (before the
    /// engine woke it) binds it first, so what it sets is not overwritten by the wake-up.
    /// </summary>
    bool Bind()
    {
        // A rig destroyed before it woke never hears OnDestroy; its drag listener must not act.
        if (!this) return false;
        if (_bound) return true;
        if (!carPivot || !pivotBack || !pivotFront || !cameraPivot || !mainCamera) return false;
        _instance = this;
        gamelogic = GameLogic.Instance;
        pivot = carPivot;
        pivotTargetPos = pivot!.position;
        mainCamTransf = mainCamera!.transform;
        cameraTargetPos = mainCamTransf.position;
        GameInput.PointerDrag += OnPointerDrag;
        _bound = true;
        SaveTargetCamera();
        return true;
    }

    public override void OnDestroy()
    {
        GameInput.PointerDrag -= OnPointerDrag;
        _bound = false;
        ReleaseShot();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ---- operations ----

    /// <summary>
    /// Moves the view to a selection: the camera keeps its offset from the pivot, the pivot heads for the selection
    /// (plus <see cref="bodyPivotPos"/> with <paramref name="offset"/>), at once when <paramref name="hard"/>.
    /// Otherwise it glides there in engine mode; in body mode the segment decides where it stands.
    /// </summary>
    public void SetPivotPos(Vector3 selection, bool hard, bool offset)
    {
        if (!Bind()) return;
        cameraTargetPos = mainCamTransf!.position + (selection - pivot!.position);
        pivotTargetPos = offset ? selection + bodyPivotPos : selection;
        if (hard) pivot.position = pivotTargetPos;
    }

    /// <summary>Starts a zoom towards the distance that suits the group, with the group's distance limits.</summary>
    public void SetGroupCameraZoom(string groupName)
    {
        groupName ??= "";
        if (groupName == EngineGroupName && FramedEngineRange(out float near, out float far)) SetLimits(near, far, Mathf.Clamp(currentZoom, near, far));
        else if (groupName == EngineGroupName) SetLimits(0.5f, 3f, Mathf.Clamp(currentZoom, 0.5f, 3f));
        else if (groupName == BodyGroupName) SetLimits(3f, 5.5f, Mathf.Clamp(currentZoom, 3f, 5.5f));
        else if (groupName.Contains(DirtGroupMark, StringComparison.Ordinal)) SetLimits(0.8f, 1.5f, 1f);
        else SetLimits(3f, 5f, 4f);
        isZoomingToGroup = true;
        Log.Debug("SetGroupCameraZoom " + groupName);

        void SetLimits(float closest, float farthest, float target)
        {
            maxZoom = closest;
            minZoom = farthest;
            targetZoom = target;
        }
    }

    /// <summary>Zooms in to at most one unit for an engine part; the limits stay.</summary>
    public void SetEngineElementCameraZoom()
    {
        targetZoom = MathF.Min(currentZoom, 1f);
        isZoomingToGroup = true;
    }

    /// <summary>Zooms to a scripted distance, widening the limits so it is allowed.</summary>
    public void SetTargetCameraZoom(float InTargetZoom)
    {
        maxZoom = MathF.Min(InTargetZoom, 0.3f);
        minZoom = MathF.Max(InTargetZoom, 5f);
        targetZoom = InTargetZoom;
        isZoomingToGroup = true;
    }

    public void SetTargetCameraPos(Vector3 pos)
    {
        Bind();
        cameraTargetPos = pos;
    }

    public void SaveTargetCamera()
    {
        Bind();
        savedPivotTargetPos = pivotTargetPos;
        savedCamerTargetPos = cameraTargetPos;
    }

    public void ResetTargetCamera()
    {
        Bind();
        pivotTargetPos = savedPivotTargetPos;
        cameraTargetPos = savedCamerTargetPos;
    }

    /// <summary>
    /// Body mode on or off. While a group zoom runs, switching off happens at once and switching on waits for the
    /// zoom to end, so the segment does not snap the pivot away mid-zoom.
    /// </summary>
    public void SetClampMove(bool val)
    {
        if (isZoomingToGroup)
        {
            if (!val) isClampMove = false;
            lateClampMove = val;
            return;
        }
        isClampMove = val;
        lateClampMove = val;
    }

    /// <summary>Engine view: grading and occlusion culling off, softer reflections. Body view: the reverse.</summary>
    public void SetRenderSettings(bool isEngine)
    {
        if (mainCamera)
        {
            var grading = mainCamera!.GetComponent<CameraRigGrading>();
            if (grading is not null) grading.enabled = !isEngine && grading.chosen;
            mainCamera.useOcclusionCulling = !isEngine;
        }
        RenderSettings.reflectionIntensity = isEngine ? 0.75f : 1f;
    }

    /// <summary>Travel along a curve from its start, or (null) back to orbiting at the present distance.</summary>
    public void SetSpline(BezierSpline? newSpline)
    {
        splineTimer = 0f;
        if (newSpline)
        {
            currentSpline = newSpline;
            return;
        }
        currentSpline = null;
        if (!Bind()) return;
        currentZoom = targetZoom = Vector3.Distance(mainCamTransf!.position, pivot!.position);
    }

    // ---- shared helpers ----

    /// <summary>The car controller of the car in the garage: null without a car; a car without one counts as untouched.</summary>
    bool TryGetCar(out ICameraRigCar? car)
    {
        car = null;
        if (!gamelogic) gamelogic = GameLogic.Instance;
        var go = gamelogic ? gamelogic!.currentCar : null;
        if (!go) return false;
        car = go!.GetComponent<ICameraRigCar>();
        return true;
    }

    /// <summary>True while the car has a rust spot selected or no car touch is in progress (a car is required).</summary>
    bool CarHoldsCamera()
    {
        if (!TryGetCar(out var car)) return false;
        if (car is null) return true;
        return car.selectedDirt || !car.isTouch;
    }

    /// <summary>Where the pivot stands on the segment for the camera's present orientation.</summary>
    Vector3 SegmentPoint()
    {
        float a = Quat.Angle(mainCamTransf!.rotation, cameraPivot!.rotation);
        return Vec3.Lerp(pivotBack!.position, pivotFront!.position, a / 180f);
    }

    void PlacePivotOnSegment()
    {
        pivot!.position = SegmentPoint();
        pivotTargetPos = pivot.position;
    }

    /// <summary>The camera's local x angle as a signed pitch in (−180, 180]: positive looks down.</summary>
    float SignedPitch() => Signed(mainCamTransf!.localEulerAngles.X);

    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
