using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Presentation;

public delegate void PointerEventHandler(Vector2 pointerPosition, int pointerID);
public delegate void DragEventHandler(Vector2 previousPosition, Vector2 currentPosition, int pointerID);
public delegate void RotateEventHandler(float angleDelta);
public delegate void ZoomEventHandler(float distanceDelta);

/// <summary>
/// The game's one source of pointer input. Once per frame it turns the touches (on a phone or tablet) or the mouse,
/// scroll wheel and two arrow keys (on a desktop) into five class-level events, and it answers static queries.
/// The path is chosen on every call from <see cref="Platform.isMobile"/>.
/// </summary>
/// <remarks>
/// Events are raised in this order: rotate, zoom, pointer down, drag, pointer up; the previous positions are
/// refreshed last, so every handler sees where the fingers were at the end of the last frame.
/// Subscribing swaps the whole handler list atomically (C# events), so a raise in progress keeps its list.
/// </remarks>
[DefaultExecutionOrder(-100)]
public class GameInput : MonoBehaviour
{
    /// <summary>Smallest movement that counts as movement.</summary>
    public const float FLOATZERO = 0.001f;
    const int Slots = 10;
    const int MouseButton = 0;

    public static event PointerEventHandler? PointerDown;
    public static event PointerEventHandler? PointerUp;
    public static event DragEventHandler? PointerDrag;
    public static event RotateEventHandler? RotateGesture;
    public static event ZoomEventHandler? ZoomGesture;

    /// <summary>The mouse position seen by the last <see cref="IsDeltaPosition"/>.</summary>
    public static Vector3 mLastPosition { get; private set; }

    public float pcZoomSpeed = 4f;
    public float pcRotationSpeed = 100f;
    public KeyCode rotateLeftKey = KeyCode.LeftArrow;
    public KeyCode rotateRightKey = KeyCode.RightArrow;
    /// <summary>Where finger id i was at the end of the last frame it touched; slot 0 also holds the mouse.</summary>
    public Vector2[] prevTouchPositions = new Vector2[Slots];
    public float previousAngle;
    public float previousZoom;

    static bool Mobile => Platform.isMobile;

    public override void Update()
    {
        if (Mobile)
        {
            var touches = Input.touches;
            if (touches.Length == 2)
            {
                RotateTouch(touches[0], touches[1]);
                ZoomTouch(touches[0], touches[1]);
            }
            RaiseTouchDowns(touches);
            RaiseTouchDrags(touches);
            RaiseTouchUps(touches);
            foreach (var t in touches)
                if (HasSlot(t.fingerId)) prevTouchPositions[t.fingerId] = t.position;
        }
        else
        {
            var mouse = MouseXY();
            RotateGesture?.Invoke(MouseRotation());
            ZoomGesture?.Invoke(Input.mouseScrollDelta.Y * pcZoomSpeed);
            if (Input.GetMouseButtonDown(MouseButton)) PointerDown?.Invoke(mouse, 0);
            if (Input.GetMouseButton(MouseButton) && mouse != prevTouchPositions[0]) PointerDrag?.Invoke(prevTouchPositions[0], mouse, 0);
            if (Input.GetMouseButtonUp(MouseButton)) PointerUp?.Invoke(mouse, 0);
            prevTouchPositions[0] = mouse;
        }
    }

    float MouseRotation()
    {
        if (Input.GetKey(rotateLeftKey)) return -pcRotationSpeed * Time.deltaTime;
        if (Input.GetKey(rotateRightKey)) return pcRotationSpeed * Time.deltaTime;
        return 0f;
    }

    void RotateTouch(in Touch a, in Touch b)
    {
        var handler = RotateGesture;
        if (handler is null) return;
        if (a.phase == TouchPhase.Began || b.phase == TouchPhase.Began)
        {
            previousAngle = Angle(a.position, b.position);
            return;
        }
        if (a.phase != TouchPhase.Moved && b.phase != TouchPhase.Moved) return;
        handler(Mathf.DeltaAngle(previousAngle, Angle(a.position, b.position)));
        // The next event then spans two frames: from where the fingers were at the end of the last frame.
        previousAngle = Angle(PreviousPosition(a), PreviousPosition(b));
    }

    void ZoomTouch(in Touch a, in Touch b)
    {
        var handler = ZoomGesture;
        if (handler is null) return;
        if (a.phase == TouchPhase.Began || b.phase == TouchPhase.Began)
        {
            previousZoom = Vector2.Distance(a.position, b.position);
            return;
        }
        if (a.phase != TouchPhase.Moved && b.phase != TouchPhase.Moved) return;
        handler(Vector2.Distance(a.position, b.position) - previousZoom);
        previousZoom = Vector2.Distance(PreviousPosition(a), PreviousPosition(b));
    }

    static void RaiseTouchDowns(Touch[] touches)
    {
        var handler = PointerDown;
        if (handler is null) return;
        foreach (var t in touches)
            if (t.phase == TouchPhase.Began) handler(t.position, t.fingerId);
    }

    void RaiseTouchDrags(Touch[] touches)
    {
        var handler = PointerDrag;
        if (handler is null) return;
        foreach (var t in touches)
            if (t.phase == TouchPhase.Moved) handler(PreviousPosition(t), t.position, t.fingerId);
    }

    static void RaiseTouchUps(Touch[] touches)
    {
        var handler = PointerUp;
        if (handler is null) return;
        // A cancelled touch was taken away by the system, not lifted: it raises nothing.
        foreach (var t in touches)
            if (t.phase == TouchPhase.Ended) handler(t.position, t.fingerId);
    }

    static bool HasSlot(int fingerId) => fingerId is >= 0 and < Slots;

    // A finger id past the table has no slot; its own last report tells where it was.
    Vector2 PreviousPosition(in Touch t) => HasSlot(t.fingerId) ? prevTouchPositions[t.fingerId] : t.position - t.deltaPosition;

    static Vector2 MouseXY() => new(Input.mousePosition.X, Input.mousePosition.Y);

    /// <summary>Direction from pos1 to pos2 in degrees, [0, 360), counter-clockwise from the screen's +x axis.</summary>
    internal static float Angle(Vector2 pos1, Vector2 pos2)
    {
        var v = pos2 - pos1;
        float len = v.Length();
        if (len < 1e-15f) return 0f;
        float a = MathF.Acos(Math.Clamp(v.X / len, -1f, 1f)) * Mathf.Rad2Deg;
        // z of (v.x, v.y, 0) × (1, 0, 0) is −v.y: positive when v points below the x axis.
        return -v.Y > 0f ? 360f - a : a;
    }

    // ---- queries ----

    public static bool IsDown()
    {
        if (!Mobile) return Input.GetMouseButton(MouseButton);
        return Input.touchCount > 0 && Input.GetTouch(0).phase is TouchPhase.Stationary or TouchPhase.Moved;
    }

    public static bool GetDown()
    {
        if (!Mobile) return Input.GetMouseButtonDown(MouseButton);
        return Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;
    }

    public static bool GetUp()
    {
        if (!Mobile) return Input.GetMouseButtonUp(MouseButton);
        return Input.touchCount == 0 || Input.GetTouch(0).phase is TouchPhase.Ended or TouchPhase.Canceled;
    }

    /// <summary>True when the pointer is over a 2D widget.</summary>
    public static bool GetOverUI() => UICamera.isOverUI;

    public static Vector3 GetPosition()
    {
        if (!Mobile) return Input.mousePosition;
        return Input.touchCount > 0 ? new Vector3(Input.GetTouch(0).position, 0f) : Vector3.Zero;
    }

    /// <summary>The pointer converted by the main camera at a depth equal to the camera's world z; zero without a main camera.</summary>
    public static Vector3 GetWorldPosition()
    {
        var cam = MainCamera();
        if (cam is null) return Vector3.Zero;
        var p = PointerXY();
        return cam.ScreenToWorldPoint(new Vector3(p, cam.transform.position.Z));
    }

    /// <summary>
    /// Where an object dragged under the pointer goes: the pointer at the object's own screen depth. Without a
    /// main camera, or on a touch device with no finger down, the object stays where it is.
    /// </summary>
    public static Vector3 GetDragPosition(GameObject objToDrag)
    {
        ArgumentNullException.ThrowIfNull(objToDrag);
        var at = objToDrag.transform.position;
        var cam = MainCamera();
        if (cam is null || (Mobile && Input.touchCount == 0)) return at;
        float depth = cam.WorldToScreenPoint(at).Z;
        return cam.ScreenToWorldPoint(new Vector3(PointerXY(), depth));
    }

    /// <summary>
    /// Whether the pointer moved. On a touch device with no finger down: false. On a desktop every call also
    /// remembers the mouse position for the next one.
    /// </summary>
    public static bool IsDeltaPosition()
    {
        if (Mobile)
        {
            if (Input.touchCount == 0) return false;
            var d = Input.GetTouch(0).deltaPosition;
            return MathF.Abs(d.X) > FLOATZERO || MathF.Abs(d.Y) > FLOATZERO;
        }
        var m = Input.mousePosition;
        bool moved = MathF.Abs(m.X - mLastPosition.X) > FLOATZERO || MathF.Abs(m.Y - mLastPosition.Y) > FLOATZERO;
        mLastPosition = m;
        return moved;
    }

    /// <summary>A finger's movement rescaled to this frame's length, since touch reports need not come at the frame rate.</summary>
    public static Vector2 FixedTouchDelta(Touch touch)
    {
        float k = Time.deltaTime / touch.deltaTime;
        if (k == 0f || float.IsNaN(k) || float.IsInfinity(k)) k = 1f;
        return touch.deltaPosition * k;
    }

    public static Vector3 GetDeltaPos(Vector3 previousPosition)
    {
        if (Mobile)
            return Input.touchCount > 0 ? new Vector3(FixedTouchDelta(Input.GetTouch(0)), 0f) : Vector3.Zero;
        var m = Input.mousePosition;
        return new Vector3(m.X - previousPosition.X, m.Y - previousPosition.Y, 0f);
    }

    static Vector2 PointerXY()
    {
        if (!Mobile) return MouseXY();
        return Input.touchCount > 0 ? Input.GetTouch(0).position : Vector2.Zero;
    }

    static bool _warnedNoCamera;

    static Camera? MainCamera()
    {
        var cam = Camera.main;
        if (cam is null && !_warnedNoCamera)
        {
            _warnedNoCamera = true;
            Log.Warning("GameInput: no main camera to convert the pointer with");
        }
        return cam;
    }
}
