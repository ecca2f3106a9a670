using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>Small constructors for the widgets the scenes are made of, in the one look of the game.</summary>
public static partial class UiKit
{
    public static readonly Color Graphite = Hex(0x1E2329, 0.92f);
    public static readonly Color GraphiteOpaque = Hex(0x1E2329);
    public static readonly Color GraphiteLight = Hex(0x2A3038);
    public static readonly Color Backdrop = Hex(0x15181C);
    public static readonly Color Money = Hex(0xF2A33A);
    public static readonly Color GoldTeal = Hex(0x2EC4B6);
    public static readonly Color Danger = Hex(0xE5484D);
    public static readonly Color Done = Hex(0x46A758);
    public static readonly Color Text = Hex(0xE8ECEF);
    public static readonly Color TextSecondary = Hex(0x9AA4AE);
    /// <summary>Text on a light accent fill.</summary>
    public static readonly Color TextOnAccent = Hex(0x15181C);
    public const int Heading = 40, Body = 28, Small = 24;
    /// <summary>The width a full window's body is laid out in: its widest row (the market's list, 1690) and a margin on each side.</summary>
    public const float FullWindowContentWidth = 1780f;
    public const float Radius = 12f;

    /// <summary>Panel depths of the main scene's layers, bottom to top; pick one per window so stacking agrees.</summary>
    public static class Layer
    {
        /// <summary>The garage's main buttons, the repair panel, the map's button strip.</summary>
        public const int Hud = 100;
        /// <summary>The dim behind popups (below full windows: they are opaque and must stay clickable).</summary>
        public const int PopupBackground = 200;
        /// <summary>Full-screen windows: map, parking, warehouse, market, repair order, shop.</summary>
        public const int FullWindow = 300;
        /// <summary>The counters strip, over full windows so prices can be weighed against the balance.</summary>
        public const int Counters = 400;
        /// <summary>Popups over the garage or over a full window.</summary>
        public const int Popup = 500;
        /// <summary>A popup opened from another popup.</summary>
        public const int PopupOverPopup = 600;
        public const int Toast = 800;
        /// <summary>The quit confirmation.</summary>
        public const int Confirm = 900;
        /// <summary>The loading cover, over everything.</summary>
        public const int Loading = 1000;
    }

    public static Color Hex(uint rgb, float alpha = 1f)
        => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static GameObject Node(Transform parent, string name, Vector2 position = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(position, 0);
        return go;
    }

    public static UIPanel Panel(Transform parent, string name, int depth)
    {
        var go = Node(parent, name);
        var p = go.AddComponent<UIPanel>();
        p.depth = depth;
        return p;
    }

    /// <summary>A plain widget: draws nothing, sizes and fades what is below it.</summary>
    public static UIWidget Group(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var w = Node(parent, name, position).AddComponent<UIWidget>();
        w.SetDimensions(size.X, size.Y);
        return w;
    }

    /// <summary>A filled rounded rectangle.</summary>
    public static UIShape Box(Transform parent, string name, Vector2 size, Color color, float radius = 12f, int depth = 0, Vector2 position = default)
    {
        var s = Node(parent, name, position).AddComponent<UIShape>();
        s.kind = UIShape.Kind.RoundedRect;
        s.SetDimensions(size.X, size.Y);
        s.color = color;
        s.cornerRadius = radius;
        s.depth = depth;
        return s;
    }

    /// <summary>A rounded outline.</summary>
    public static UIShape Outline(Transform parent, string name, Vector2 size, Color color, float thickness = 3f, float radius = 12f, int depth = 0, Vector2 position = default)
    {
        var s = Box(parent, name, size, color, radius, depth, position);
        s.kind = UIShape.Kind.Outline;
        s.thickness = thickness;
        return s;
    }

    /// <summary>A graphite panel with its soft shadow.</summary>
    public static UIShape Card(Transform parent, string name, Vector2 size, int depth = 0, Vector2 position = default, Color? color = null)
    {
        var card = Box(parent, name, size, color ?? Graphite, Radius, depth, position);
        var shadow = Box(card.transform, "Shadow", size + new Vector2(16, 16), new Color(0f, 0f, 0f, 0.28f), Radius + 8f, depth - 1, new Vector2(0, -6));
        shadow.transform.SetSiblingIndex(0);
        return card;
    }

    /// <summary>A box that always covers the whole window.</summary>
    public static UIShape FullScreen(Transform parent, string name, Color color, int depth = 0)
    {
        var s = Box(parent, name, new Vector2(1920, 1080), color, 0f, depth);
        s.gameObject.AddComponent<UIStretch>().style = UIStretch.Style.Both;
        // Centred on the window, wherever its parent sits.
        Anchor(s, UIAnchor.Side.Center, Vector2.Zero);
        return s;
    }

    /// <summary>A label showing the localised text of <paramref name="key"/>, refreshed when the language changes.</summary>
    public static UILabel Label(Transform parent, string name, string key, int fontSize, Color color, Vector2 size, int depth = 1, Vector2 position = default)
    {
        var go = Node(parent, name, position);
        var l = go.AddComponent<UILabel>();
        l.SetDimensions(size.X, size.Y);
        l.fontSize = fontSize;
        l.color = color;
        l.depth = depth;
        l.alignment = UITextAlign.Center;
        l.overflowMethod = UILabel.Overflow.ShrinkContent;
        // Shrinking to fit stops at the smallest size the game uses; below it text would not read.
        l.minFontSize = Math.Min(fontSize, Small);
        if (!string.IsNullOrEmpty(key)) go.AddComponent<UILocalize>().key = key;
        return l;
    }

    /// <summary>A label whose text the caller writes (numbers, names).</summary>
    public static UILabel TextLabel(Transform parent, string name, string text, int fontSize, Color color, Vector2 size, int depth = 1, Vector2 position = default, UITextAlign alignment = UITextAlign.Center)
    {
        var l = Label(parent, name, "", fontSize, color, size, depth, position);
        l.text = text;
        l.alignment = alignment;
        return l;
    }

    public static T Anchor<T>(T rect, UIAnchor.Side side, Vector2 offset) where T : Component
    {
        var a = rect.gameObject.AddComponent<UIAnchor>();
        a.side = side;
        a.offset = offset;
        return rect;
    }

    // ---------------------------------------------------------------- buttons

    public enum ButtonStyle { Primary, Secondary }

    /// <summary>
    /// A button: a pill (or 12-unit rounded rectangle) filled with the accent (primary) or outlined in it (secondary),
    /// an optional icon left of the label, hover/press/disabled through <see cref="UIButton"/>. The label shows the
    /// text of <paramref name="key"/>; pass null and write <see cref="ButtonLabel"/> yourself for prices and counts.
    /// </summary>
    public static UIButton Button(Transform parent, string name, string? key, Action? onClick, Vector2 size,
        ButtonStyle style = ButtonStyle.Primary, Color? accent = null, Icon? icon = null, int depth = 2,
        Vector2 position = default, bool pill = true)
    {
        var tint = accent ?? (style == ButtonStyle.Primary ? Money : Text);
        float radius = pill ? size.Y / 2f : Radius;
        var face = style == ButtonStyle.Primary
            ? Box(parent, name, size, tint, radius, depth, position)
            : Outline(parent, name, size, tint, 3f, radius, depth, position);
        var go = face.gameObject;
        UIShape? secondaryFill = null;
        if (style == ButtonStyle.Secondary)
        {
            // The outline alone would let clicks through its middle and give hover nothing to light up.
            secondaryFill = Box(go.transform, "Fill", size, Graphite, radius, depth - 1);
            secondaryFill.transform.SetSiblingIndex(0);
        }
        var textColor = style == ButtonStyle.Primary ? OnAccent(tint) : Text;
        float iconSize = Math.Min(size.Y * 0.56f, 48f);
        float labelWidth = size.X - size.Y * 0.6f;
        if (icon is { } ic)
        {
            bool iconOnly = key is null;
            var iconPos = iconOnly ? Vector2.Zero : new Vector2(-size.X / 2f + size.Y * 0.3f + iconSize / 2f, 0);
            IconShape(go.transform, "Icon", ic, iconSize, textColor, depth + 1, iconPos);
            labelWidth -= iconSize + 12f;
        }
        if (key is not null || icon is null)
        {
            float shift = icon is null ? 0f : (iconSize + 12f) / 2f;
            var label = Label(go.transform, "Label", key ?? "", Body, textColor, new Vector2(Math.Max(10f, labelWidth), size.Y * 0.8f), depth + 1, new Vector2(shift, 0));
            label.multiLine = false;
        }
        go.AddComponent<UIHitArea>();
        var button = go.AddComponent<UIButton>();
        button.tweenTarget = face;
        if (secondaryFill is not null)
        {
            // Lightening a light outline shows nothing: an outlined button lights its fill, tinted by its accent.
            button.tweenTarget = secondaryFill;
            button.hover = Color.Lerp(GraphiteLight, tint, 0.22f).WithAlpha(1f);
            button.pressed = Color.Lerp(Backdrop, tint, 0.12f).WithAlpha(1f);
        }
        if (onClick is not null) EventDelegate.Add(button.onClick, onClick);
        var tip = go.AddComponent<Tooltip>();
        tip.labelKey = key;
        tip.icon = icon;
        return button;
    }

    public static UIButton PrimaryButton(Transform parent, string name, string? key, Action? onClick, Vector2 size,
        Color? accent = null, Icon? icon = null, int depth = 2, Vector2 position = default, bool pill = true)
        => Button(parent, name, key, onClick, size, ButtonStyle.Primary, accent, icon, depth, position, pill);

    public static UIButton SecondaryButton(Transform parent, string name, string? key, Action? onClick, Vector2 size,
        Color? accent = null, Icon? icon = null, int depth = 2, Vector2 position = default, bool pill = true)
        => Button(parent, name, key, onClick, size, ButtonStyle.Secondary, accent, icon, depth, position, pill);

    /// <summary>A round button with only an icon (close, back, plus).</summary>
    public static UIButton IconButton(Transform parent, string name, Icon icon, Action? onClick, float size = 72f,
        ButtonStyle style = ButtonStyle.Secondary, Color? accent = null, int depth = 2, Vector2 position = default)
        => Button(parent, name, null, onClick, new Vector2(size, size), style, accent, icon, depth, position, pill: true);

    /// <summary>A card-like button with the icon above a short label (main menus, category pickers).</summary>
    public static UIButton TileButton(Transform parent, string name, string key, Icon icon, Action? onClick, Vector2 size,
        Color? accent = null, int depth = 2, Vector2 position = default)
    {
        var face = Box(parent, name, size, Graphite, Radius, depth, position);
        var go = face.gameObject;
        float iconSize = Math.Min(size.X, size.Y) * 0.42f;
        IconShape(go.transform, "Icon", icon, iconSize, accent ?? Text, depth + 1, new Vector2(0, size.Y * 0.14f));
        var label = Label(go.transform, "Label", key, 26, Text, new Vector2(size.X - 12f, 36f), depth + 1, new Vector2(0, -size.Y / 2f + 26f));
        label.multiLine = false;
        go.AddComponent<UIHitArea>();
        var button = go.AddComponent<UIButton>();
        button.tweenTarget = face;
        if (onClick is not null) EventDelegate.Add(button.onClick, onClick);
        var tip = go.AddComponent<Tooltip>();
        tip.labelKey = key;
        tip.icon = icon;
        return button;
    }

    /// <summary>The label of a kit button, to write a text of its own or change the key.</summary>
    public static UILabel? ButtonLabel(UIButton button) => button.transform.Find("Label")?.GetComponent<UILabel>();

    /// <summary>Dark text on light accents, light text on dark ones.</summary>
    public static Color OnAccent(Color accent) =>
        0.2126f * accent.r + 0.7152f * accent.g + 0.0722f * accent.b > 0.5f ? TextOnAccent : Text;

    // ---------------------------------------------------------------- windows

    /// <summary>The parts of a window made by <see cref="Window"/>.</summary>
    public sealed class WindowFrame
    {
        public required GameObject root;
        public required UIPanel panel;
        /// <summary>Where the window's content goes; its origin is the middle of the area below the title.</summary>
        public required Transform body;
        public required UILabel title;
        public required UIButton? close;
        public required Vector2 bodySize;
    }

    /// <summary>
    /// A window: its own panel at <paramref name="depth"/>, a graphite card of <paramref name="size"/>, the title
    /// of <paramref name="titleKey"/> top left and a close button top right that runs <paramref name="onClose"/>.
    /// While the window is shown its close handler is the back key's newest one. With <paramref name="modal"/> a dim
    /// full-screen layer behind the card takes the clicks meant for what is below. The card fades in over 0.2 s;
    /// <paramref name="popup"/> also scales it up from 95 %. The card is opaque, so nothing behind it shows through
    /// (<paramref name="opaque"/> is kept for callers and changes nothing). A window smaller than the card scales it down.
    /// </summary>
    public static WindowFrame Window(Transform parent, string name, string titleKey, Vector2 size, Action? onClose,
        int depth, bool modal = true, bool popup = true, bool backKey = true, bool opaque = false)
    {
        var panel = Panel(parent, name, depth);
        var root = panel.gameObject;
        if (modal) FullScreen(root.transform, "Blocker", new Color(0f, 0f, 0f, 0.45f), -10).gameObject.AddComponent<UIHitArea>();
        // A popup never shrinks with its window; it only scales down when the window is smaller than the card.
        var fit = root.AddComponent<UIFit>();
        fit.size = size;
        fit.margin = new Vector2(32f, 32f);
        var frame = Group(root.transform, "Frame", size);
        // Opaque always: cards behind a popup must not show through it.
        var card = Card(frame.transform, "Card", size, 0, color: GraphiteOpaque);
        card.gameObject.AddComponent<UIHitArea>();
        const float header = 96f;
        var title = Label(frame.transform, "Title", titleKey, Heading, Text, new Vector2(size.X - 200f, 64f), 3,
            new Vector2(-60f, size.Y / 2f - header / 2f));
        title.alignment = UITextAlign.Left;
        title.multiLine = false;
        UIButton? close = null;
        if (onClose is not null)
        {
            close = IconButton(frame.transform, "Close", Icon.Close, onClose, 64f, depth: 4,
                position: new Vector2(size.X / 2f - 52f, size.Y / 2f - header / 2f));
            SetTooltip(close, null, KeyCode.Escape, clickOnShortcut: false);
            if (backKey) root.AddComponent<BackKeyHook>().handler = onClose;
        }
        var body = Node(frame.transform, "Body", new Vector2(0, -header / 2f)).transform;
        body.gameObject.AddComponent<SameFontSize>();
        var pop = root.AddComponent<WindowAppear>();
        pop.target = frame;
        pop.scaleFrom = popup ? 0.95f : 1f;
        return new WindowFrame { root = root, panel = panel, body = body, title = title, close = close, bodySize = new Vector2(size.X, size.Y - header) };
    }

    /// <summary>
    /// A full-screen window: an opaque backdrop, a header strip along the top edge with the title at the left and
    /// the close (back) button at the right, kept at the edges at every aspect. The body is centred below the header;
    /// a window narrower than <paramref name="contentWidth"/> (the width the body's layout uses, margins included)
    /// scales the body down, so a 16:9 layout stays whole from 4:3 to 21:9.
    /// </summary>
    public static WindowFrame FullWindow(Transform parent, string name, string titleKey, Action? onClose, int depth, bool backKey = true,
        float contentWidth = FullWindowContentWidth)
    {
        var panel = Panel(parent, name, depth);
        var root = panel.gameObject;
        var frame = Group(root.transform, "Frame", new Vector2(1920, 1080));
        frame.gameObject.AddComponent<UIStretch>().style = UIStretch.Style.Both;
        FullScreen(frame.transform, "Backdrop", Backdrop, 0).gameObject.AddComponent<UIHitArea>();
        const float header = 112f;
        var strip = Box(frame.transform, "Header", new Vector2(1920, header), Graphite, 0f, 1);
        var stretch = strip.gameObject.AddComponent<UIStretch>();
        stretch.style = UIStretch.Style.Horizontal;
        Anchor(strip, UIAnchor.Side.Top, new Vector2(0, -header / 2f));
        var title = Label(frame.transform, "Title", titleKey, Heading, Text, new Vector2(900f, 64f), 3);
        title.pivot = UIPivot.Left;
        title.alignment = UITextAlign.Left;
        title.multiLine = false;
        Anchor(title, UIAnchor.Side.TopLeft, new Vector2(120f, -header / 2f));
        UIButton? close = null;
        if (onClose is not null)
        {
            close = IconButton(frame.transform, "Close", Icon.Back, onClose, 72f, depth: 4);
            SetTooltip(close, null, KeyCode.Escape, clickOnShortcut: false);
            Anchor(close, UIAnchor.Side.TopLeft, new Vector2(60f, -header / 2f));
            if (backKey) root.AddComponent<BackKeyHook>().handler = onClose;
        }
        else Anchor(title, UIAnchor.Side.TopLeft, new Vector2(40f, -header / 2f));
        var body = Node(frame.transform, "Body").transform;
        Anchor(body, UIAnchor.Side.Center, new Vector2(0, -header / 2f));
        var fit = body.gameObject.AddComponent<UIFit>();
        fit.size = new Vector2(contentWidth, 1080f - header);
        fit.margin = new Vector2(0f, header / 2f);
        var pop = root.AddComponent<WindowAppear>();
        pop.target = frame;
        pop.scaleFrom = 1f;
        return new WindowFrame { root = root, panel = panel, body = body, title = title, close = close, bodySize = new Vector2(1920, 1080 - header) };
    }

    /// <summary>Lists <see cref="handler"/> with the back key while its object is shown.</summary>
    public sealed class BackKeyHook : MonoBehaviour
    {
        public Action? handler;

        public override void OnEnable()
        {
            if (handler is not null) HardwareButtonService.AddListener(handler);
        }

        public override void OnDisable()
        {
            if (handler is not null) HardwareButtonService.RemoveListener(handler);
        }
    }

    /// <summary>Fades a window in over 0.2 s when it is shown, scaling it up from <see cref="scaleFrom"/>.</summary>
    public sealed class WindowAppear : MonoBehaviour
    {
        public UIWidget? target;
        public float scaleFrom = 0.95f;
        public float duration = 0.2f;

        public override void OnEnable()
        {
            if (target is null || !target) return;
            var go = target.gameObject;
            target.alpha = 0f;
            var fade = TweenAlpha.Begin(go, duration, 1f);
            fade.from = 0f;
            fade.method = UITweener.Method.EaseOut;
            if (scaleFrom < 1f)
            {
                go.transform.localScale = new Vector3(scaleFrom, scaleFrom, 1f);
                TweenScale.Begin(go, duration, Vector3.One).method = UITweener.Method.EaseOut;
            }
        }
    }

    // ---------------------------------------------------------------- bars and counters

    /// <summary>The condition colour of a part: red at 0, amber at 50, green at 100.</summary>
    public static Color ConditionColor(float percent)
    {
        float p = float.IsFinite(percent) ? Math.Clamp(percent, 0f, 100f) : 0f;
        return p < 50f ? Color.Lerp(Danger, Money, p / 50f) : Color.Lerp(Money, Done, (p - 50f) / 50f);
    }

    /// <summary>A bar showing a condition from 0 to 100 in its condition colour.</summary>
    public sealed class ConditionBar : MonoBehaviour
    {
        public UIShape? fill;
        public UIProgressBar? bar;
        float _percent = -1f;

        public float percent
        {
            get => Math.Max(0f, _percent);
            set
            {
                float p = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 0f;
                _percent = p;
                if (bar is not null && bar) bar.value = p / 100f;
                if (fill is not null && fill) fill.color = ConditionColor(p);
            }
        }
    }

    public static ConditionBar ConditionBarOf(Transform parent, string name, Vector2 size, float percent, int depth = 1, Vector2 position = default)
    {
        var track = Box(parent, name, size, Hex(0x0E1013, 0.9f), size.Y / 2f, depth, position);
        var fill = Box(track.transform, "Fill", size, Done, size.Y / 2f, depth + 1);
        var bar = track.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fill;
        bar.backgroundWidget = track;
        var c = track.gameObject.AddComponent<ConditionBar>();
        c.fill = fill;
        c.bar = bar;
        c.percent = percent;
        return c;
    }

    /// <summary>The parts of a counter pill.</summary>
    public sealed class Counter
    {
        public required UIShape root;
        public required UIWidget icon;
        public required UILabel value;
    }

    /// <summary>A pill with an icon in its accent and a number to its right.</summary>
    public static Counter CounterPill(Transform parent, string name, Icon icon, Color accent, float width = 240f, int depth = 1, Vector2 position = default)
    {
        const float h = 64f;
        var pill = Box(parent, name, new Vector2(width, h), Graphite, h / 2f, depth, position);
        var ic = IconShape(pill.transform, "Icon", icon, 44f, accent, depth + 1, new Vector2(-width / 2f + 14f + 22f, 0));
        var value = TextLabel(pill.transform, "Value", "0", Body + 2, Text, new Vector2(width - 84f, h - 8f), depth + 1,
            new Vector2(-width / 2f + 68f, 0), UITextAlign.Left);
        value.pivot = UIPivot.Left;
        value.multiLine = false;
        return new Counter { root = pill, icon = ic, value = value };
    }

    // ---------------------------------------------------------------- icons

    public enum Icon
    {
        Wrench, Coin, Gem, Car, Gear, Lock, Camera, Spray, Putty, Parking, Trophy, Calendar, Pin,
        Close, Back, Plus, Check, Crate, Cart, Map, Clipboard, Engine,
    }

    /// <summary>
    /// An icon of <paramref name="size"/> units drawn from vector shapes in one colour: a plain widget holding the
    /// shapes (its alpha fades them all; <see cref="SetIconColor"/> recolours them).
    /// </summary>
    public static UIWidget IconShape(Transform parent, string name, Icon icon, float size, Color color, int depth = 2, Vector2 position = default)
    {
        var w = Group(parent, name, new Vector2(size, size), position);
        var b = new IconBuilder(w, size, color, depth);
        switch (icon)
        {
            case Icon.Wrench:
                b.Poly(Quad(0.14f, 0.22f, 0.22f, 0.14f, 0.62f, 0.54f, 0.54f, 0.62f));
                b.Ring(0.68f, 0.68f, 0.46f, 0.13f, 0.78f, 65f);
                break;
            case Icon.Coin:
                b.Ring(0.5f, 0.5f, 0.92f, 0.09f);
                b.Ring(0.5f, 0.5f, 0.6f, 0.3f);
                break;
            case Icon.Gem:
                b.Poly(Quad(0.14f, 0.62f, 0.86f, 0.62f, 0.7f, 0.86f, 0.3f, 0.86f), [new(0.14f, 0.58f), new(0.5f, 0.1f), new(0.86f, 0.58f)]);
                break;
            case Icon.Car:
                b.Poly(Rect(0.04f, 0.3f, 0.96f, 0.52f), Quad(0.24f, 0.52f, 0.78f, 0.52f, 0.66f, 0.74f, 0.34f, 0.74f));
                b.Ring(0.26f, 0.3f, 0.24f, 0.12f);
                b.Ring(0.74f, 0.3f, 0.24f, 0.12f);
                break;
            case Icon.Gear:
            {
                var teeth = new List<Vector2[]>();
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var t = new Vector2(-d.Y, d.X) * 0.08f;
                    var c = new Vector2(0.5f, 0.5f);
                    teeth.Add([c + d * 0.3f - t, c + d * 0.3f + t, c + d * 0.48f + t, c + d * 0.48f - t]);
                }
                b.Poly(teeth.ToArray());
                b.Ring(0.5f, 0.5f, 0.7f, 0.17f);
                break;
            }
            case Icon.Lock:
                b.Poly(Rect(0.18f, 0.08f, 0.82f, 0.54f), Rect(0.24f, 0.54f, 0.34f, 0.66f), Rect(0.66f, 0.54f, 0.76f, 0.66f));
                b.Ring(0.5f, 0.66f, 0.52f, 0.1f, 0.5f, 270f);
                break;
            case Icon.Camera:
                b.Lines(Closed(Rect(0.06f, 0.16f, 0.94f, 0.72f)), 0.07f);
                b.Poly(Quad(0.3f, 0.72f, 0.7f, 0.72f, 0.62f, 0.86f, 0.38f, 0.86f));
                b.Ring(0.5f, 0.44f, 0.38f, 0.07f);
                break;
            case Icon.Spray:
                b.Poly(Rect(0.26f, 0.06f, 0.62f, 0.6f), Rect(0.33f, 0.6f, 0.55f, 0.72f), Rect(0.4f, 0.72f, 0.5f, 0.84f),
                    Rect(0.66f, 0.78f, 0.74f, 0.86f), Rect(0.8f, 0.84f, 0.88f, 0.92f), Rect(0.8f, 0.7f, 0.88f, 0.78f));
                break;
            case Icon.Putty:
                b.Poly(Rect(0.42f, 0.56f, 0.58f, 0.94f), Quad(0.2f, 0.06f, 0.8f, 0.06f, 0.62f, 0.52f, 0.38f, 0.52f));
                break;
            case Icon.Parking:
                b.Outline(0.04f, 0.04f, 0.96f, 0.96f, 0.07f);
                b.Poly(Rect(0.32f, 0.2f, 0.44f, 0.8f), Rect(0.44f, 0.7f, 0.54f, 0.8f), Rect(0.44f, 0.44f, 0.54f, 0.54f));
                b.Ring(0.54f, 0.62f, 0.36f, 0.1f, 0.5f, 0f);
                break;
            case Icon.Trophy:
                b.Poly(Quad(0.32f, 0.46f, 0.68f, 0.46f, 0.8f, 0.9f, 0.2f, 0.9f), Rect(0.45f, 0.24f, 0.55f, 0.46f), Rect(0.26f, 0.08f, 0.74f, 0.22f));
                b.Ring(0.22f, 0.72f, 0.26f, 0.06f, 0.5f, 180f);
                b.Ring(0.78f, 0.72f, 0.26f, 0.06f, 0.5f, 0f);
                break;
            case Icon.Calendar:
                b.Outline(0.06f, 0.06f, 0.94f, 0.8f, 0.07f);
                b.Poly(Rect(0.06f, 0.62f, 0.94f, 0.8f), Rect(0.26f, 0.76f, 0.36f, 0.94f), Rect(0.64f, 0.76f, 0.74f, 0.94f),
                    Rect(0.2f, 0.4f, 0.34f, 0.52f), Rect(0.43f, 0.4f, 0.57f, 0.52f), Rect(0.66f, 0.4f, 0.8f, 0.52f),
                    Rect(0.2f, 0.18f, 0.34f, 0.3f), Rect(0.43f, 0.18f, 0.57f, 0.3f));
                break;
            case Icon.Pin:
                b.Poly(new Vector2[] { new(0.24f, 0.56f), new(0.76f, 0.56f), new(0.5f, 0.04f) });
                b.Ring(0.5f, 0.64f, 0.6f, 0.16f);
                break;
            case Icon.Close:
                b.Lines([[new(0.2f, 0.2f), new(0.8f, 0.8f)], [new(0.2f, 0.8f), new(0.8f, 0.2f)]], 0.12f);
                break;
            case Icon.Back:
                b.Lines([[new(0.56f, 0.18f), new(0.24f, 0.5f), new(0.56f, 0.82f)], [new(0.26f, 0.5f), new(0.84f, 0.5f)]], 0.12f);
                break;
            case Icon.Plus:
                b.Poly(Rect(0.43f, 0.14f, 0.57f, 0.86f), Rect(0.14f, 0.43f, 0.86f, 0.57f));
                break;
            case Icon.Check:
                b.Lines([[new(0.14f, 0.52f), new(0.4f, 0.26f), new(0.86f, 0.76f)]], 0.13f);
                break;
            case Icon.Crate:
                // A storage box with its lid and a handle; no diagonals, which read as a close mark.
                b.Outline(0.1f, 0.06f, 0.9f, 0.66f, 0.08f);
                b.Poly(Rect(0.04f, 0.7f, 0.96f, 0.9f), Rect(0.36f, 0.44f, 0.64f, 0.54f));
                break;
            case Icon.Engine:
                // The block with its head, a filler neck on top and the exhaust at the side.
                b.Poly(Rect(0.2f, 0.14f, 0.8f, 0.56f), Rect(0.14f, 0.6f, 0.86f, 0.72f), Rect(0.42f, 0.76f, 0.58f, 0.9f),
                    Rect(0.02f, 0.3f, 0.16f, 0.42f), Rect(0.84f, 0.26f, 0.98f, 0.46f));
                break;
            case Icon.Cart:
                b.Poly(Quad(0.18f, 0.34f, 0.86f, 0.34f, 0.94f, 0.74f, 0.12f, 0.74f));
                b.Lines([[new(0.02f, 0.86f), new(0.14f, 0.86f), new(0.22f, 0.3f)]], 0.06f);
                b.Ring(0.3f, 0.16f, 0.18f, 0.09f);
                b.Ring(0.76f, 0.16f, 0.18f, 0.09f);
                break;
            case Icon.Map:
                b.Poly(Quad(0.04f, 0.12f, 0.32f, 0.04f, 0.32f, 0.84f, 0.04f, 0.92f), Quad(0.36f, 0.04f, 0.64f, 0.16f, 0.64f, 0.96f, 0.36f, 0.84f),
                    Quad(0.68f, 0.16f, 0.96f, 0.08f, 0.96f, 0.88f, 0.68f, 0.96f));
                break;
            case Icon.Clipboard:
                b.Outline(0.14f, 0.04f, 0.86f, 0.86f, 0.07f);
                b.Poly(Rect(0.34f, 0.8f, 0.66f, 0.96f), Rect(0.28f, 0.58f, 0.72f, 0.66f), Rect(0.28f, 0.4f, 0.72f, 0.48f), Rect(0.28f, 0.22f, 0.58f, 0.3f));
                break;
        }
        return w;
    }

    /// <summary>Recolours every shape of an icon made by <see cref="IconShape"/>.</summary>
    public static void SetIconColor(UIWidget icon, Color color)
    {
        foreach (var s in icon.GetComponentsInChildren<UIShape>(true)) s.color = color;
    }

    static Vector2[] Rect(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];

    static Vector2[] Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy) => [new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)];

    static Vector2[] Closed(Vector2[] p) => [.. p, p[0]];

    /// <summary>Adds the shapes of one icon in fractions of its square (0..1, y up).</summary>
    readonly struct IconBuilder(UIWidget owner, float size, Color color, int depth)
    {
        UIShape Shape(UIShape.Kind kind, float cx, float cy, float w, float h)
        {
            var s = Node(owner.transform, kind.ToString(), new Vector2((cx - 0.5f) * size, (cy - 0.5f) * size)).AddComponent<UIShape>();
            s.kind = kind;
            s.SetDimensions(w * size, h * size);
            s.color = color;
            s.depth = depth;
            return s;
        }

        public void Poly(params Vector2[][] polygons) => Shape(UIShape.Kind.Polygon, 0.5f, 0.5f, 1f, 1f).paths.AddRange(polygons);

        public void Lines(Vector2[] strip, float thickness) => Lines([strip], thickness);

        public void Lines(Vector2[][] strips, float thickness)
        {
            var s = Shape(UIShape.Kind.Lines, 0.5f, 0.5f, 1f, 1f);
            s.paths.AddRange(strips);
            s.thickness = thickness * size;
        }

        /// <summary>A ring of outer diameter <paramref name="d"/>; a thickness of half the diameter fills it.</summary>
        public void Ring(float cx, float cy, float d, float thickness, float fill = 1f, float startAngle = 0f)
        {
            var s = Shape(UIShape.Kind.Ring, cx, cy, d, d);
            s.thickness = thickness * size;
            s.fill = fill;
            s.startAngle = startAngle;
        }

        public void Outline(float x0, float y0, float x1, float y1, float thickness)
        {
            var s = Shape(UIShape.Kind.Outline, (x0 + x1) / 2f, (y0 + y1) / 2f, x1 - x0, y1 - y0);
            s.thickness = thickness * size;
            s.cornerRadius = 0.1f * size;
        }
    }
}
