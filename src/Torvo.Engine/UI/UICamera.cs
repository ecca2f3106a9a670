using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// The UI's pointer input. Early every frame it reads <see cref="Input"/> (touches, or the mouse when no finger
/// touches; window pixels, origin bottom-left), finds the top-most visible hit area under each pointer (panel
/// depth, then widget depth, then hierarchy order) and sends hover, press, release, click, drag and scroll events
/// (see <see cref="IUIClickHandler"/> and its siblings). A click is a press and a release on the same object
/// without moving beyond the drag threshold; a move beyond it starts a drag instead.
/// </summary>
[DefaultExecutionOrder(-1000)]
public sealed class UICamera : MonoBehaviour
{
    /// <summary>One pointer: the mouse (id −1) or a finger.</summary>
    public sealed class MouseOrTouch
    {
        public int id;
        public Vector2 pos, delta, totalDelta;
        /// <summary>The object under the pointer this frame (with a hit area), or null.</summary>
        public GameObject? current;
        /// <summary>The object the pointer went down on, until it is released.</summary>
        public GameObject? pressed;
        public bool dragStarted;
        internal GameObject? pressTarget, dragTarget;
        public bool isOverUI => current is { } c && c;
    }

    static UICamera? _active;
    static bool _overUI;
    static int _lazyFrame = -1;

    readonly MouseOrTouch _mouse = new() { id = -1 };
    readonly Dictionary<int, MouseOrTouch> _touches = new();
    GameObject? _hovered;

    /// <summary>Pixels a mouse may move while pressed and still click.</summary>
    public float mouseDragThreshold = 5f;
    /// <summary>Pixels a finger may move while pressed and still tap.</summary>
    public float touchDragThreshold = 20f;
    public bool useMouse = true;
    public bool useTouch = true;

    /// <summary>The pointer whose event is being sent.</summary>
    public static MouseOrTouch? currentTouch { get; private set; }
    public static int currentTouchID => currentTouch?.id ?? -1;
    /// <summary>The object under the mouse.</summary>
    public static GameObject? hoveredObject => _active is { } c && c && c._hovered is { } h && h ? h : null;
    public static bool isDragging => currentTouch?.dragStarted ?? false;

    /// <summary>
    /// True when a pointer is over an object with a visible hit area: any touching finger, or the mouse when no
    /// finger touches. Decided early in the frame; without a UICamera it is worked out on the first ask of a frame.
    /// </summary>
    public static bool isOverUI
    {
        get
        {
            if (_active is { } c && c && c.isActiveAndEnabled) return _overUI;
            if (_lazyFrame != Time.frameCount)
            {
                _lazyFrame = Time.frameCount;
                _overUI = Input.touchCount > 0
                    ? Input.touches.Any(t => UIRoot.Raycast(t.position) is not null)
                    : UIRoot.Raycast(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)) is not null;
            }
            return _overUI;
        }
    }

    /// <summary>The top-most object with a visible hit area at a window position (pixels, origin bottom-left).</summary>
    public static GameObject? Raycast(Vector2 screen) => UIRoot.Raycast(screen);

    public override void OnEnable() => _active = this;

    public override void OnDisable()
    {
        if (ReferenceEquals(_active, this)) _active = null;
        _overUI = false;
        _lazyFrame = -1;
        _touches.Clear();
        _mouse.pressed = _mouse.current = null;
        _hovered = null;
    }

    public override void Update()
    {
        if (!ReferenceEquals(_active, this)) _active = this;
        UIRoot.UpdateAllLayouts();
        bool over = false;
        if (useTouch && Input.touchCount > 0)
        {
            foreach (var t in Input.touches) over |= ProcessTouch(t);
        }
        else
        {
            if (_touches.Count > 0) _touches.Clear();
            if (useMouse) over = ProcessMouse();
        }
        _overUI = over;
    }

    bool ProcessMouse()
    {
        var m = _mouse;
        var pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        m.delta = pos - m.pos;
        m.pos = pos;
        m.current = UIRoot.Raycast(pos);
        currentTouch = m;
        try
        {
            if (!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) Hover(m.current);
            if (Input.GetMouseButtonDown(0)) Press(m);
            else if (Input.GetMouseButton(0)) Held(m, mouseDragThreshold);
            if (Input.GetMouseButtonUp(0))
            {
                Release(m, click: true);
                Hover(m.current);
            }
            if (Input.mouseScrollDelta.Y != 0f && m.current is not null)
                Send<IUIScrollHandler>(m.current, h => h.OnScroll(Input.mouseScrollDelta.Y));
        }
        finally { currentTouch = null; }
        return m.isOverUI;
    }

    bool ProcessTouch(Touch t)
    {
        if (!_touches.TryGetValue(t.fingerId, out var p))
        {
            if (t.phase != TouchPhase.Began) return false;
            p = new MouseOrTouch { id = t.fingerId, pos = t.position };
            _touches[t.fingerId] = p;
        }
        p.delta = t.position - p.pos;
        p.pos = t.position;
        p.current = UIRoot.Raycast(t.position);
        currentTouch = p;
        try
        {
            switch (t.phase)
            {
                case TouchPhase.Began: Press(p); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Held(p, touchDragThreshold); break;
                case TouchPhase.Ended: Release(p, click: true); _touches.Remove(t.fingerId); break;
                case TouchPhase.Canceled: Release(p, click: false); _touches.Remove(t.fingerId); break;
            }
        }
        finally { currentTouch = null; }
        return p.isOverUI;
    }

    void Hover(GameObject? now)
    {
        if (ReferenceEquals(now, _hovered)) return;
        var before = _hovered;
        _hovered = now;
        if (before is not null && before) Send<IUIHoverHandler>(before, h => h.OnHover(false));
        if (now is not null) Send<IUIHoverHandler>(now, h => h.OnHover(true));
    }

    static void Press(MouseOrTouch p)
    {
        p.pressed = p.current;
        p.totalDelta = Vector2.Zero;
        p.dragStarted = false;
        p.dragTarget = null;
        p.pressTarget = p.pressed is null ? null : Send<IUIPressHandler>(p.pressed, h => h.OnPress(true));
    }

    static void Held(MouseOrTouch p, float threshold)
    {
        if (p.pressed is null) return;
        p.totalDelta += p.delta;
        if (!p.dragStarted)
        {
            if (p.totalDelta.Length() <= threshold) return;
            p.dragStarted = true;
            if (!p.pressed) return;
            p.dragTarget = Send<IUIDragHandler>(p.pressed, h => h.OnDragStart());
            // The drag starts with the whole movement so far, so content stays under the finger.
            if (p.dragTarget is not null) SendTo<IUIDragHandler>(p.dragTarget, h => h.OnDrag(p.totalDelta));
            return;
        }
        if (p.dragTarget is not null && p.delta != Vector2.Zero) SendTo<IUIDragHandler>(p.dragTarget, h => h.OnDrag(p.delta));
    }

    static void Release(MouseOrTouch p, bool click)
    {
        var pressed = p.pressed;
        p.pressed = null;
        if (pressed is null) return;
        if (p.pressTarget is not null) SendTo<IUIPressHandler>(p.pressTarget, h => h.OnPress(false));
        if (p.dragStarted)
        {
            if (p.dragTarget is not null) SendTo<IUIDragHandler>(p.dragTarget, h => h.OnDragEnd());
            return;
        }
        if (!click || !pressed || p.current is null) return;
        // Pressing on one child of a button and releasing on another is still a click on the button.
        var down = Receiver<IUIClickHandler>(pressed);
        if (down is not null && ReferenceEquals(down, Receiver<IUIClickHandler>(p.current)))
            SendTo<IUIClickHandler>(down, h => h.OnClick());
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of this kind.</summary>
    static GameObject? Receiver<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.GetComponents<T>())
                if (c is not Behaviour b || b.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    static GameObject? Send<T>(GameObject go, Action<T> call) where T : class
    {
        var target = Receiver<T>(go);
        if (target is not null) SendTo(target, call);
        return target;
    }

    static void SendTo<T>(GameObject target, Action<T> call) where T : class
    {
        if (!target || !target.activeInHierarchy) return;
        foreach (var c in target.GetComponents<T>())
        {
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { EngineLoop.ReportException(e, $"a UI event on '{target.name}'"); }
        }
    }
}
