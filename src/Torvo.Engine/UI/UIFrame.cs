/*
 * Turns a UI hierarchy into a sorted snapshot that can be painted or probed with a pointer. Build
 * captures the root's inverse matrix, scale and window size, then Walk descends depth-first,
 * passing panel, alpha and pixel transform down and filling the panel and hit lists. Sorting
 * follows the walk, after which Emit reads the lists forwards and HitTest backwards. Hit boxes and
 * clips are fixed at Build, while Emit reads widget transforms and colours live, so build a new
 * frame after the hierarchy changes.
 */
using System.Numerics;

namespace Torvo.Engine.UI;

/// <summary>
/// One walk over a root's active hierarchy: the panels in drawing order, each with its widgets, and every visible
/// hit area with its window-pixel box. Drawing and hit testing both use it, so what is on top is what gets the pointer.
/// </summary>
internal sealed class UIFrame
{
    internal sealed class PanelEntry
    {
        public UIPanel? panel;
        public int depth, order;
        public Rect? clip;
        public readonly List<WidgetEntry> widgets = new();
    }

    /// <summary>
    /// parentAlpha leaves out the widget's own alpha, which Emit takes from its colour; including
    /// it here would apply it twice.
    /// </summary>
    internal readonly record struct WidgetEntry(UIWidget widget, int order, float parentAlpha, UIScreenXform xform);
    internal readonly record struct HitEntry(UIHitArea area, PanelEntry panel, int depth, int order, Rect box);

    readonly Matrix4x4 _rootInverse;
    readonly float _scale, _w, _h;
    readonly bool _withHits;
    int _order;
    public readonly List<PanelEntry> panels = new();
    public readonly List<HitEntry> hits = new();

    UIFrame(UIRoot root, bool withHits)
    {
        _rootInverse = root.transform.worldToLocalMatrix;
        _scale = root.pixelsPerUnit;
        _w = Screen.width;
        _h = Screen.height;
        _withHits = withHits;
    }

    public static UIFrame Build(UIRoot root, bool withHits)
    {
        var f = new UIFrame(root, withHits);
        // Collects widgets that have no enabled panel above them; order -1 puts it before a real
        // panel of equal depth 0, but panels of negative depth still go behind it.
        var top = new PanelEntry { depth = 0, order = -1 };
        f.panels.Add(top);
        if (root.gameObject.activeInHierarchy) f.Walk(root.transform, top, 1f, UIScreenXform.identity);
        // List.Sort is not stable, so the unique walk order settles equal depths. Nesting plays no
        // part: a child panel of depth -1 is drawn behind a parent of depth 0.
        f.panels.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order));
        foreach (var p in f.panels)
            p.widgets.Sort((a, b) => a.widget.depth != b.widget.depth ? a.widget.depth.CompareTo(b.widget.depth) : a.order.CompareTo(b.order));
        if (withHits)
        {
            // Hits compare by their panel's position first, so a hit of depth 0 in a later panel
            // beats one of depth 50 in an earlier panel. The ranks are valid only once panels is
            // sorted.
            var rank = new Dictionary<PanelEntry, int>();
            for (int i = 0; i < f.panels.Count; i++) rank[f.panels[i]] = i;
            f.hits.Sort((a, b) =>
            {
                int c = rank[a.panel].CompareTo(rank[b.panel]);
                if (c != 0) return c;
                return a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order);
            });
        }
        return f;
    }

    /// <summary>
    /// The parameters are by-value copies, so changes made for this object reach its descendants
    /// but not its siblings. Returning on an inactive object drops its whole subtree.
    /// </summary>
    void Walk(Transform t, PanelEntry panel, float alpha, UIScreenXform xf)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        int order = _order++;

        if (go.GetComponent<UIPanel>() is { enabled: true } p)
        {
            var clip = panel.clip;
            // A nested clip can only narrow the inherited one, even when the inner panel is sorted
            // elsewhere in the drawing order.
            if (p.hasClipping) clip = Intersect(clip, ToPixels(p.transform, ToMinMax(p.clipRect), UIScreenXform.identity));
            panel = new PanelEntry { panel = p, depth = p.depth, order = order, clip = clip };
            panels.Add(panel);
            alpha *= p.alpha;
        }

        var button = go.GetComponent<UIButton>();
        if (button is not null && !button.enabled) button = null;
        // A disabled component was dropped above and has no effect; an enabled button whose
        // isEnabled is false fades itself and its subtree.
        if (button is not null && !button.isEnabled) alpha *= button.disabledAlpha;

        var widget = go.GetComponent<UIWidget>();
        if (widget is not null && !widget.enabled) widget = null;

        if (button is not null && button.showsPressed)
        {
            var target = button.tweenTarget ?? widget;
            if (target is not null)
            {
                // The box includes scaling from pressed ancestors, so the centre stays put.
                // Scaling by 0.9 about x = 100 from identity gives offset 10, and 100 * 0.9 + 10
                // is 100 again.
                var box = ToPixels(target.transform, target.localRect, xf);
                xf = xf.ThenScaleAbout(box.center, button.pressedScale);
            }
        }

        float parentAlpha = alpha;
        if (widget is not null)
        {
            panel.widgets.Add(new WidgetEntry(widget, order, parentAlpha, xf));
            alpha *= widget.alpha;
        }

        if (_withHits && go.GetComponent<UIHitArea>() is { enabled: true } area && alpha > 0.001f)
        {
            // The identity transform keeps the hit box at full size while a pressed button is
            // drawn smaller, so a pointer near the edge does not fall off it.
            var box = ToPixels(t, area.localRect, UIScreenXform.identity);
            hits.Add(new HitEntry(area, panel, area.depth, order, box));
        }

        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), panel, alpha, xf);
    }

    /// <summary>The top-most hit area containing the window-pixel point (origin top-left).</summary>
    public UIHitArea? HitTest(Vector2 topLeftPixel)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (!Inside(h.box, topLeftPixel)) continue;
            if (h.panel.clip is { } c && !Inside(c, topLeftPixel)) continue;
            return h.area;
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it. One context is reused for all widgets, so an OnFill
    /// that kept it would see later widgets' values.
    /// </summary>
    public void Emit(UIDrawList list)
    {
        var ctx = new UIDrawContext { list = list, rootScale = _scale, screenWidth = _w, screenHeight = _h };
        foreach (var p in panels)
        {
            if (p.widgets.Count == 0) continue;
            if (p.clip is { } clip)
            {
                // Skipping before PushClip is added keeps pushes and pops paired.
                if (clip.width <= 0 || clip.height <= 0) continue;
                list.Add(new UIDrawCommand { kind = UIDrawKind.PushClip, rect = clip });
            }
            foreach (var e in p.widgets)
            {
                var w = e.widget;
                var c = w.color;
                if (w.stateOwner is { } b && b && b.isActiveAndEnabled) c = b.StateColor(c);
                // Runs after the state colour so that its alpha counts too; a colour alpha of 0.5
                // under a parent alpha of 0.5 gives 0.25.
                c.a = Math.Clamp(c.a, 0f, 1f) * Math.Clamp(e.parentAlpha, 0f, 1f);
                if (c.a <= 0.001f) continue;
                ctx.toRoot = w.transform.localToWorldMatrix * _rootInverse;
                ctx.xform = e.xform;
                ctx.color = c;
                // toRoot and xform must already be set, since ToScreenRect reads them.
                if (p.clip is { } cl && !Touches(cl, ctx.ToScreenRect(w.localRect))) continue;
                // A throwing widget is reported and the loop goes on, so the others still draw and
                // PopClip is still added; commands it added before failing stay in the list.
                try { w.OnFill(ctx); }
                catch (Exception ex) { EngineLoop.ReportException(ex, $"drawing the widget '{w.name}'"); }
            }
            if (p.clip is not null) list.Add(new UIDrawCommand { kind = UIDrawKind.PopClip });
        }
    }

    /// <summary>
    /// Takes the extremes of all four corners because rotation can make any of them outermost; the
    /// result is the enclosing upright box. In an 800 x 600 window at scale 2, root point (10, 20)
    /// becomes pixel (420, 260).
    /// </summary>
    Rect ToPixels(Transform t, Vector4 local, UIScreenXform xf)
    {
        var m = t.localToWorldMatrix * _rootInverse;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> corners = [new(local.X, local.Y), new(local.X, local.W), new(local.Z, local.W), new(local.Z, local.Y)];
        foreach (var c in corners)
        {
            var r = Vector3.Transform(new Vector3(c, 0f), m);
            var px = xf.Apply(new Vector2(_w / 2f + r.X * _scale, _h / 2f - r.Y * _scale));
            x0 = Math.Min(x0, px.X); y0 = Math.Min(y0, px.Y);
            x1 = Math.Max(x1, px.X); y1 = Math.Max(y1, px.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    static Vector4 ToMinMax(Rect r) => new(r.xMin, r.yMin, r.xMax, r.yMax);

    static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x0 = Math.Max(r.xMin, b.xMin), y0 = Math.Max(r.yMin, b.yMin);
        float x1 = Math.Min(r.xMax, b.xMax), y1 = Math.Min(r.yMax, b.yMax);
        // Disjoint rectangles collapse to zero size instead of a negative one: spans 0..10 and
        // 20..30 give 20..20, which Emit skips.
        return Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    static bool Touches(Rect a, Rect b) => b.xMax >= a.xMin && b.xMin <= a.xMax && b.yMax >= a.yMin && b.yMin <= a.yMax;
}
