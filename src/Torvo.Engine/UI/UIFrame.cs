/*
 * Turns a root's active hierarchy into sorted lists that serve both drawing and pointer queries.
 * Rebuild walks the tree depth-first, handing clip, alpha and press transform down to children,
 * then sorts panels, widgets and hit areas. Emit reads those lists forwards to append draw
 * commands, and HitTest reads the hits backwards, so both answer from the last Rebuild. Hit boxes
 * and clips are fixed at that moment, while Emit reads widget colours and transforms live and
 * combines them with the stored root matrix, scale and window size.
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
        /// <summary>
        /// Null for the entry that collects widgets outside any enabled panel, and while an entry
        /// waits in the spare list.
        /// </summary>
        public UIPanel? panel;
        /// <summary>
        /// Order is the object's number in the walk; rank is the index after sorting, so it means
        /// nothing until Rebuild has sorted the panels.
        /// </summary>
        public int depth, order, rank;
        /// <summary>
        /// In window pixels, already intersected with the clips of enclosing panels; null means
        /// unclipped.
        /// </summary>
        public Rect? clip;
        public readonly List<WidgetEntry> widgets = new();
    }

    /// <summary>
    /// parentAlpha leaves out the widget's own alpha, which Emit takes from its colour.
    /// </summary>
    internal readonly record struct WidgetEntry(UIWidget widget, int order, float parentAlpha, UIScreenXform xform);
    internal readonly record struct HitEntry(UIHitArea area, PanelEntry panel, int depth, int order, Rect box);

    /// <summary>
    /// List.Sort is not stable, so the walk number settles equal depths; without it equal panels
    /// could swap places between rebuilds.
    /// </summary>
    static readonly Comparison<PanelEntry> PanelOrder = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order);
    static readonly Comparison<WidgetEntry> WidgetOrder = (a, b) => a.widget.depth != b.widget.depth ? a.widget.depth.CompareTo(b.widget.depth) : a.order.CompareTo(b.order);
    static readonly Comparison<HitEntry> HitOrder = (a, b) =>
    {
        int c = a.panel.rank.CompareTo(b.panel.rank);
        if (c != 0) return c;
        return a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order);
    };

    // A list row's subtree box in its own units, kept until something inside the row changes.
    sealed class RowBox
    {
        public int version = int.MinValue;
        public Vector4 box;
        public bool any;
    }

    /// <summary>
    /// Keys are held weakly, so a cached box does not keep a removed row alive. Boxes are in row
    /// units, so frames can share them.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Transform, RowBox> RowBoxes = new();

    Matrix4x4 _rootInverse;
    float _scale, _w, _h;
    int _order;
    readonly List<PanelEntry> _spare = new();
    public readonly List<PanelEntry> panels = new();
    public readonly List<HitEntry> hits = new();

    /// <summary>Rows of lists that were left out because they lie wholly outside their clip region (last build).</summary>
    public int culledRows { get; private set; }

    /// <summary>Walks the root again into this frame's lists (reused, so a rebuild allocates little).</summary>
    public void Rebuild(UIRoot root)
    {
        foreach (var p in panels)
        {
            p.widgets.Clear();
            p.panel = null;
            _spare.Add(p);
        }
        panels.Clear();
        hits.Clear();
        _order = 0;
        culledRows = 0;
        _rootInverse = root.transform.worldToLocalMatrix;
        _scale = root.pixelsPerUnit;
        _w = Screen.width;
        _h = Screen.height;

        // Order −1 puts this entry beneath a real panel of depth 0, since the walk numbers from 0;
        // a panel of depth −1 still goes below it.
        var top = NewPanel(null, 0, -1, null);
        if (root.gameObject.activeInHierarchy) Walk(root.transform, top, 1f, UIScreenXform.identity);
        panels.Sort(PanelOrder);
        // Ranks must be set before the hits are sorted, because HitOrder compares them first.
        for (int i = 0; i < panels.Count; i++)
        {
            panels[i].rank = i;
            panels[i].widgets.Sort(WidgetOrder);
        }
        hits.Sort(HitOrder);
    }

    PanelEntry NewPanel(UIPanel? p, int depth, int order, Rect? clip)
    {
        PanelEntry e;
        if (_spare.Count > 0) { e = _spare[^1]; _spare.RemoveAt(_spare.Count - 1); }
        else e = new PanelEntry();
        e.panel = p;
        e.depth = depth;
        e.order = order;
        e.clip = clip;
        panels.Add(e);
        return e;
    }

    /// <summary>
    /// Clip, alpha and transform are passed by value, so changes reach the subtree but not
    /// siblings. A disabled component only loses its own effect; its children are still walked.
    /// </summary>
    void Walk(Transform t, PanelEntry panel, float alpha, UIScreenXform xf)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        int order = _order++;

        if (go.GetComponent<UIPanel>() is { enabled: true } p)
        {
            var clip = panel.clip;
            if (p.hasClipping) clip = Intersect(clip, ToPixels(p.transform, ToMinMax(p.clipRect), UIScreenXform.identity));
            // A nested panel inherits clip and alpha but is sorted by its own depth among all
            // panels, so it can draw beneath its parent.
            panel = NewPanel(p, p.depth, order, clip);
            alpha *= p.alpha;
        }

        var button = go.GetComponent<UIButton>();
        if (button is not null && !button.enabled) button = null;
        if (button is not null && !button.isEnabled) alpha *= button.disabledAlpha;

        var widget = go.GetComponent<UIWidget>();
        if (widget is not null && !widget.enabled) widget = null;

        if (button is not null && button.showsPressed)
        {
            var target = button.tweenTarget ?? widget;
            if (target is not null)
            {
                // The pivot is the target's centre in pixels, including outer press scales. With
                // centre x 200 and scale 0.97, an edge at 100 moves to 100 × 0.97 + 200 × 0.03 =
                // 103.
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

        if (go.GetComponent<UIHitArea>() is { enabled: true } area && alpha > 0.001f)
        {
            // The press transform is left out, so the hit box keeps its full size while the button
            // is drawn smaller.
            var box = ToPixels(t, area.localRect, UIScreenXform.identity);
            hits.Add(new HitEntry(area, panel, area.depth, order, box));
        }

        // The rows of a list that lie wholly outside the clip region are neither drawn nor hit: leave them out.
        bool rows = panel.clip is not null && t.childCount > 8 && (go.GetComponent<UITable>() is not null || go.GetComponent<UIGrid>() is not null);
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (rows && child.gameObject.activeSelf && Outside(child, panel.clip!.Value, xf))
            {
                culledRows++;
                continue;
            }
            Walk(child, panel, alpha, xf);
        }
    }

    bool Outside(Transform row, Rect clip, UIScreenXform xf)
    {
        var rb = RowBoxes.GetOrCreateValue(row);
        // Scrolling only moves the row, so its box in row units stays usable; ToPixels below
        // applies the current position.
        if (rb.version != row.contentVersion)
        {
            rb.version = row.contentVersion;
            rb.any = SubtreeBox(row, out rb.box);
        }
        // A row with nothing to draw or hit takes no place; one of its own panels could still draw it elsewhere.
        if (!rb.any) return false;
        return !Touches(clip, ToPixels(row, rb.box, xf));
    }

    // The box of every widget and hit area below the row (active ones), in the row's units; false for none or when
    // a panel below it could draw outside the rows' clip.
    static bool SubtreeBox(Transform row, out Vector4 box)
    {
        // Inverted limits mark an empty box: if nothing grows it, x1 stays below x0 and the result
        // is false.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // A row that cannot be inverted (zero scale) yields NaN, which fails the comparisons
        // below, so the row is walked rather than culled.
        Matrix4x4.Invert(row.localToWorldMatrix, out var inv);
        bool ok = Add(row, true);
        box = new Vector4(x0, y0, x1, y1);
        return ok && x1 >= x0 && y1 >= y0;

        bool Add(Transform t, bool first)
        {
            var go = t.gameObject;
            if (!go.activeSelf) return true;
            // The row's own panel is exempt; an enabled one further down stops the search.
            if (!first && go.GetComponent<UIPanel>() is { enabled: true }) return false;
            var m = t.localToWorldMatrix * inv;
            if (go.GetComponent<UIWidget>() is { enabled: true } w) Grow(w.localRect, m);
            if (go.GetComponent<UIHitArea>() is { enabled: true } a) Grow(a.localRect, m);
            for (int i = 0; i < t.childCount; i++)
                if (!Add(t.GetChild(i), false)) return false;
            return true;
        }

        void Grow(Vector4 r, Matrix4x4 m)
        {
            Span<Vector2> corners = [new(r.X, r.Y), new(r.X, r.W), new(r.Z, r.W), new(r.Z, r.Y)];
            foreach (var c in corners)
            {
                var p = Vector3.Transform(new Vector3(c, 0f), m);
                x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
                x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
            }
        }
    }

    /// <summary>The top-most hit area containing the window-pixel point (origin top-left).</summary>
    public UIHitArea? HitTest(Vector2 topLeftPixel)
    {
        // Hits are sorted back to front, so the first match from the end is the top-most.
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (!Inside(h.box, topLeftPixel)) continue;
            if (h.panel.clip is { } c && !Inside(c, topLeftPixel)) continue;
            return h.area;
        }
        return null;
    }

    public void Emit(UIDrawList list)
    {
        var ctx = new UIDrawContext { list = list, rootScale = _scale, screenWidth = _w, screenHeight = _h };
        foreach (var p in panels)
        {
            if (p.widgets.Count == 0) continue;
            if (p.clip is { } clip)
            {
                // Skipped before PushClip is added, so pushes and pops stay paired.
                if (clip.width <= 0 || clip.height <= 0) continue;
                list.Add(new UIDrawCommand { kind = UIDrawKind.PushClip, rect = clip });
            }
            foreach (var e in p.widgets)
            {
                var w = e.widget;
                var c = w.color;
                if (w.stateOwner is { } b && b && b.isActiveAndEnabled) c = b.StateColor(c);
                // Each factor is clamped separately, so a colour alpha of 2 under a parent alpha
                // of 0.4 gives 0.4, not 0.8.
                c.a = Math.Clamp(c.a, 0f, 1f) * Math.Clamp(e.parentAlpha, 0f, 1f);
                if (c.a <= 0.001f) continue;
                ctx.toRoot = w.transform.localToWorldMatrix * _rootInverse;
                ctx.xform = e.xform;
                ctx.color = c;
                // ToScreenRect uses toRoot and xform, so both must be set first.
                if (p.clip is { } cl && !Touches(cl, ctx.ToScreenRect(w.localRect))) continue;
                // A widget that throws is reported and the loop goes on, so the rest still draw
                // and PopClip is still added.
                try { w.OnFill(ctx); }
                catch (Exception ex) { EngineLoop.ReportException(ex, $"drawing the widget '{w.name}'"); }
            }
            if (p.clip is not null) list.Add(new UIDrawCommand { kind = UIDrawKind.PopClip });
        }
    }

    Rect ToPixels(Transform t, Vector4 local, UIScreenXform xf)
    {
        var m = t.localToWorldMatrix * _rootInverse;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> corners = [new(local.X, local.Y), new(local.X, local.W), new(local.Z, local.W), new(local.Z, local.Y)];
        foreach (var c in corners)
        {
            var r = Vector3.Transform(new Vector3(c, 0f), m);
            // Root units have their origin at the window centre with y up, hence the half sizes
            // and the minus: at height 1080 and scale 1, y 540 becomes pixel 0.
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
        // Disjoint rectangles collapse to zero size instead of going negative: 0–100 with 150–200
        // gives 150–150, which Emit skips.
        return Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    /// <summary>
    /// Shared edges count as touching, so something exactly on the clip's border is kept.
    /// </summary>
    static bool Touches(Rect a, Rect b) => b.xMax >= a.xMin && b.xMin <= a.xMax && b.yMax >= a.yMin && b.yMin <= a.yMax;
}
