using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// The top of a UI hierarchy. Its local space is the UI's units: <see cref="activeHeight"/> (1080) units from the
/// bottom to the top of the window whatever its size, the centre of the window at the origin, y up; the visible
/// width is <see cref="activeHeight"/> × the window's aspect. Its transform scale is pixels per unit, so a world
/// position under the root is a pixel offset from the window's centre. Anchors and stretches below it are applied
/// every frame and before every draw.
/// </summary>
[DefaultExecutionOrder(-1100)]
public sealed class UIRoot : MonoBehaviour
{
    static readonly List<UIRoot> Roots = new();

    /// <summary>The enabled roots in the order they were enabled (later ones draw on top).</summary>
    public static IReadOnlyList<UIRoot> list => Roots;

    /// <summary>Forgets every root; a world thrown away without disabling its objects must not keep taking input.</summary>
    internal static void ClearRoots() => Roots.Clear();

    /// <summary>The reference height in units.</summary>
    public int manualHeight = 1080;

    public int activeHeight => Math.Max(1, manualHeight);

    /// <summary>Window pixels per UI unit.</summary>
    public float pixelsPerUnit => Screen.height / (float)activeHeight;

    /// <summary>UI units per window pixel.</summary>
    public float pixelSizeAdjustment => activeHeight / (float)Screen.height;

    /// <summary>The visible area in units: width = height × aspect.</summary>
    public Vector2 screenSize => new(Screen.width * pixelSizeAdjustment, activeHeight);

    /// <summary>The visible area in the root's units (y up, centred on the origin).</summary>
    public Rect screenRect
    {
        get
        {
            var s = screenSize;
            return new Rect(-s.X / 2f, -s.Y / 2f, s.X, s.Y);
        }
    }

    /// <summary>A new root object with a base panel and the pointer input.</summary>
    public static UIRoot Create(string name = "UI Root")
    {
        var go = new GameObject(name);
        var root = go.AddComponent<UIRoot>();
        go.AddComponent<UIPanel>();
        go.AddComponent<UICamera>();
        return root;
    }

    /// <summary>The root above the transform, or null.</summary>
    public static UIRoot? Find(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x.gameObject.GetComponent<UIRoot>() is { } r) return r;
        return null;
    }

    /// <summary>UI units per pixel for an object under a root (1 when it has none).</summary>
    public static float GetPixelSizeAdjustment(GameObject go) => Find(go.transform)?.pixelSizeAdjustment ?? 1f;

    public override void Awake() => UpdateScale();
    public override void OnEnable() { if (!Roots.Contains(this)) Roots.Add(this); }
    public override void OnDisable() => Roots.Remove(this);
    public override void Update() => UpdateLayout();

    public void UpdateScale()
    {
        var s = new Vector3(pixelsPerUnit);
        if (transform.localScale != s) transform.localScale = s;
    }

    readonly List<UIFit> _fits = new();
    readonly List<UIStretch> _stretches = new();
    readonly List<UIAnchor> _anchors = new();
    int _layoutVersion = int.MinValue;

    readonly UIFrame _frame = new();
    int _frameVersion = int.MinValue, _frameRootVersion, _frameW, _frameH;
    bool _frameBuilt;

    /// <summary>Times the frame was walked since the root was made (a frame with no change reuses the last walk).</summary>
    public int frameBuilds { get; private set; }

    /// <summary>Scale for the current window, then fits, stretches and anchors below the root, top-down.</summary>
    public void UpdateLayout()
    {
        UpdateScale();
        // The lists are gathered again only when something below the root changed.
        if (_layoutVersion != transform.structureVersion)
        {
            _fits.Clear();
            _stretches.Clear();
            _anchors.Clear();
            gameObject.CollectComponentsInChildren(_fits, false);
            gameObject.CollectComponentsInChildren(_stretches, false);
            gameObject.CollectComponentsInChildren(_anchors, false);
            _layoutVersion = transform.structureVersion;
        }
        foreach (var f in _fits)
            if (f && f.enabled) f.Apply(this);
        foreach (var s in _stretches)
            if (s && s.enabled) s.Apply(this);
        foreach (var a in _anchors)
            if (a && a.enabled) a.Apply(this);
    }

    /// <summary>
    /// The frame of this root: its panels, widgets and hit areas. Walked again only when something below the root
    /// changed (see <see cref="Transform.contentVersion"/>), the root moved or the window was resized; drawing and
    /// every hit test of a frame share one walk.
    /// </summary>
    internal UIFrame CurrentFrame()
    {
        int v = transform.contentVersion;
        if (_frameBuilt && v == _frameVersion && transform.version == _frameRootVersion && Screen.width == _frameW && Screen.height == _frameH)
            return _frame;
        _frame.Rebuild(this);
        frameBuilds++;
        _frameBuilt = true;
        _frameVersion = v;
        _frameRootVersion = transform.version;
        _frameW = Screen.width;
        _frameH = Screen.height;
        return _frame;
    }

    /// <summary>List rows left out of the current frame because they lie outside their clip region.</summary>
    public int culledRows => CurrentFrame().culledRows;

    public static void UpdateAllLayouts()
    {
        foreach (var r in Roots.ToArray())
            if (r && r.isActiveAndEnabled) r.UpdateLayout();
    }

    /// <summary>A window position (pixels, origin bottom-left) as a world point on the root's plane.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var local = new Vector3((screen.X - Screen.width / 2f) / pixelsPerUnit, (screen.Y - Screen.height / 2f) / pixelsPerUnit, 0f);
        return transform.TransformPoint(local);
    }

    /// <summary>A world point as a window position (pixels, origin bottom-left).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        return new Vector2(Screen.width / 2f + local.X * pixelsPerUnit, Screen.height / 2f + local.Y * pixelsPerUnit);
    }

    /// <summary>
    /// Appends the draw commands of every enabled root, in root order, back to front: panels by depth, widgets by
    /// depth within their panel (ties in hierarchy order), clipped panels between PushClip and PopClip.
    /// Window pixels, origin top-left; alpha already multiplied. The host calls this in its UI pass.
    /// </summary>
    public static void BuildDrawList(UIDrawList list)
    {
        foreach (var r in Roots.ToArray())
        {
            if (!r || !r.isActiveAndEnabled) continue;
            r.UpdateLayout();
            r.CurrentFrame().Emit(list);
        }
    }

    /// <summary>The top-most object with a visible hit area under a window position (pixels, origin bottom-left).</summary>
    public static GameObject? Raycast(Vector2 screen)
    {
        var topLeft = new Vector2(screen.X, Screen.height - screen.Y);
        for (int i = Roots.Count - 1; i >= 0; i--)
        {
            var r = Roots[i];
            if (!r || !r.isActiveAndEnabled) continue;
            if (r.CurrentFrame().HitTest(topLeft) is { } hit) return hit.gameObject;
        }
        return null;
    }

    /// <summary>Every visible hit area with its window-pixel box (origin top-left), bottom-most first; for tools that
    /// say where things can be tapped.</summary>
    public static List<(GameObject obj, Rect box)> HitBoxes()
    {
        var list = new List<(GameObject, Rect)>();
        foreach (var r in Roots)
        {
            if (!r || !r.isActiveAndEnabled) continue;
            foreach (var h in r.CurrentFrame().hits) list.Add((h.area.gameObject, h.box));
        }
        return list;
    }
}
