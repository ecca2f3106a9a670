using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Content.Scenes;

// Tooltips and keyboard shortcuts of the kit's buttons.
public static partial class UiKit
{
    /// <summary>Seconds the pointer rests on a button before its tooltip shows.</summary>
    public const float TooltipDelay = 0.5f;

    /// <summary>
    /// What a button does, shown in a tooltip after the pointer has rested on it for <see cref="TooltipDelay"/>, with
    /// its keyboard shortcut when it has one. The text is <see cref="key"/>; without one, the text of the label key
    /// with "_tip" added when the table has it, else the label's own text, else the icon's name ("tip_icon_close").
    /// A <see cref="shortcut"/> with <see cref="clickOnShortcut"/> clicks the button when the key is pressed while the
    /// button can be clicked: shown, enabled and not covered by another window.
    /// </summary>
    public sealed class Tooltip : MonoBehaviour
    {
        // A set: every screen switch enables and disables dozens of tooltips, and a list searched itself each time.
        static readonly HashSet<Tooltip> Live = new(ReferenceEqualityComparer.Instance);

        public string? key;
        public string? labelKey;
        public Icon? icon;
        public KeyCode shortcut = KeyCode.None;
        /// <summary>False when something else (the back key's list) already acts on the key; the tooltip only names it.</summary>
        public bool clickOnShortcut = true;

        UIButton? _button;

        public UIButton? button => _button ??= GetComponent<UIButton>();

        /// <summary>True while a shown button clicks itself on this key, so other key handlers leave it alone.</summary>
        public static bool Claims(KeyCode k)
        {
            foreach (var t in Live)
                if (t && t.shortcut == k && t.clickOnShortcut && t.isActiveAndEnabled) return true;
            return false;
        }

        public override void OnEnable()
        {
            Live.Add(this);
            TooltipOverlay.Ensure(transform);
        }

        public override void OnDisable() => Live.Remove(this);

        public override void OnDestroy() => Live.Remove(this);

        /// <summary>The tooltip's text in the current language; empty when the button has nothing to say.</summary>
        public string text
        {
            get
            {
                string what = "";
                if (!string.IsNullOrEmpty(key)) what = Localization.Get(key);
                else if (!string.IsNullOrEmpty(labelKey) && Localization.Exists(labelKey + "_tip")) what = Localization.Get(labelKey + "_tip");
                else if (button is { } b && ButtonLabel(b) is { } l && !string.IsNullOrWhiteSpace(l.text)) what = l.text;
                else if (!string.IsNullOrEmpty(labelKey) && Localization.Exists(labelKey)) what = Localization.Get(labelKey);
                else if (icon is { } ic && Localization.Exists(IconTipKey(ic))) what = Localization.Get(IconTipKey(ic));
                if (shortcut == KeyCode.None || what.Length == 0) return what;
                return what + "\n" + Localization.Format("tip_shortcut", KeyName(shortcut));
            }
        }

        public static string IconTipKey(Icon ic) => "tip_icon_" + ic.ToString().ToLowerInvariant();

        /// <summary>
        /// What any button says in its tooltip: its <see cref="Tooltip"/>'s text; for a button built without the kit,
        /// the first shown localised label on it (its key with "_tip" when the table has that), else its first text.
        /// </summary>
        public static string TextFor(UIButton button)
        {
            ArgumentNullException.ThrowIfNull(button);
            if (button.GetComponent<Tooltip>() is { } tip && tip.text is { Length: > 0 } own) return own;
            // Only what the button shows: a hidden badge's text ("In the garage") is not what it does now.
            foreach (var loc in button.GetComponentsInChildren<UILocalize>(true))
                if (ShownOn(loc.transform, button.transform) && !string.IsNullOrEmpty(loc.key) && Localization.Exists(loc.key))
                    return Localization.Get(Localization.Exists(loc.key + "_tip") ? loc.key + "_tip" : loc.key);
            foreach (var l in button.GetComponentsInChildren<UILabel>(true))
                if (ShownOn(l.transform, button.transform) && !string.IsNullOrWhiteSpace(l.text)) return l.text;
            return "";
        }

        // Switched on from the part up to the button, whether or not the button's own window is open.
        static bool ShownOn(Transform part, Transform button)
        {
            for (var t = part; t is not null && t != button; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }

        /// <summary>The name printed on the key.</summary>
        public static string KeyName(KeyCode k) => k switch
        {
            KeyCode.Escape => "Esc",
            KeyCode.Return => "Enter",
            KeyCode.LeftArrow => "←",
            KeyCode.RightArrow => "→",
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => k.ToString(),
        };

        public override void Update()
        {
            if (shortcut == KeyCode.None || !clickOnShortcut || !Input.GetKeyDown(shortcut)) return;
            if (button is { } b && CanClick(b)) b.OnClick();
        }

        /// <summary>Shown, enabled, visible, and the top-most thing under its own middle (no window over it).</summary>
        static bool CanClick(UIButton b)
        {
            if (!b.isEnabled || !b.isActiveAndEnabled) return false;
            if (b.GetComponent<UIWidget>() is not { } w || !w.isVisible) return false;
            var root = UIRoot.Find(b.transform);
            if (root is null) return false;
            var c = w.worldCorners;
            var hit = UIRoot.Raycast(root.WorldToScreen((c[0] + c[2]) / 2f));
            return hit is not null && (ReferenceEquals(hit, b.gameObject) || hit.transform.IsChildOf(b.transform));
        }
    }

    /// <summary>Gives a kit button (or any button) a tooltip of its own text key and an optional shortcut.</summary>
    public static Tooltip SetTooltip(UIButton button, string? key, KeyCode shortcut = KeyCode.None, bool clickOnShortcut = true)
    {
        ArgumentNullException.ThrowIfNull(button);
        var t = button.GetComponent<Tooltip>() ?? button.gameObject.AddComponent<Tooltip>();
        if (key is not null) t.key = key;
        t.shortcut = shortcut;
        t.clickOnShortcut = clickOnShortcut;
        return t;
    }

    /// <summary>
    /// The one tooltip of a UI root: a small opaque card above (or below) the button the mouse rests on, kept inside
    /// the window. It hides when the pointer moves off, presses, or the button goes away. Touch screens have no hover,
    /// so it never shows while fingers touch.
    /// </summary>
    public sealed class TooltipOverlay : MonoBehaviour
    {
        public const int Depth = 950;
        const float MaxWidth = 560f, PadX = 18f, PadY = 12f, Gap = 12f;

        UIShape? _card;
        UILabel? _label;
        UIButton? _over;
        float _rest;

        /// <summary>The button whose tooltip shows, or null.</summary>
        public UIButton? shown { get; private set; }

        public string shownText => shown is not null && _label is not null ? _label.text : "";

        public static TooltipOverlay? Ensure(Transform anywhere)
        {
            var root = UIRoot.Find(anywhere);
            if (root is null) return null;
            var existing = root.transform.Find("Tooltip");
            if (existing is not null && existing.gameObject.GetComponent<TooltipOverlay>() is { } o) return o;
            var panel = Panel(root.transform, "Tooltip", Depth);
            var overlay = panel.gameObject.AddComponent<TooltipOverlay>();
            overlay.Build();
            return overlay;
        }

        void Build()
        {
            _card = Box(transform, "Card", new Vector2(200f, 60f), GraphiteOpaque, 10f, 0);
            Outline(_card.transform, "Edge", new Vector2(200f, 60f), GraphiteLight, 2f, 10f, 1);
            _label = TextLabel(_card.transform, "Text", "", Small, Text, new Vector2(MaxWidth, 40f), 2);
            _label.multiLine = true;
            _label.overflowMethod = UILabel.Overflow.ResizeHeight;
            _card.gameObject.SetActive(false);
        }

        public override void Update()
        {
            var now = Hovered();
            if (!ReferenceEquals(now, _over))
            {
                _over = now;
                _rest = 0f;
                Hide();
            }
            if (_over is null) return;
            if (Input.GetMouseButton(0) || Input.touchCount > 0)
            {
                _rest = 0f;
                Hide();
                return;
            }
            _rest += Time.unscaledDeltaTime;
            if (shown is null && _rest >= TooltipDelay) Show(_over);
            else if (shown is not null) Place(shown);
        }

        // The button under the mouse: the nearest one above the hovered object, kit-built or not.
        static UIButton? Hovered()
        {
            if (Input.touchCount > 0) return null;
            var go = UICamera.hoveredObject;
            for (var t = go?.transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<UIButton>() is { } b) return b.isActiveAndEnabled ? b : null;
            return null;
        }

        void Show(UIButton tip)
        {
            string s = Tooltip.TextFor(tip);
            if (s.Length == 0 || _card is null || _label is null) return;
            _label.SetDimensions(MaxWidth, _label.height);
            _label.text = s;
            var printed = _label.printedSize;
            float w = Math.Min(MaxWidth, printed.X);
            _label.SetDimensions(w + 2f, printed.Y);
            _card.SetDimensions(w + 2f * PadX, printed.Y + 2f * PadY);
            if (_card.transform.Find("Edge")?.GetComponent<UIShape>() is { } edge) edge.SetDimensions(_card.width, _card.height);
            _card.gameObject.SetActive(true);
            shown = tip;
            Place(tip);
        }

        void Hide()
        {
            shown = null;
            if (_card is not null && _card.gameObject.activeSelf) _card.gameObject.SetActive(false);
        }

        void Place(UIButton tip)
        {
            var root = UIRoot.Find(transform);
            if (root is null || _card is null || tip.GetComponent<UIWidget>() is not { } w || !w.isActiveAndEnabled)
            {
                Hide();
                return;
            }
            var b = UIMath.Bounds(w.worldCorners, root.transform);
            var screen = root.screenRect;
            var half = new Vector2(_card.width, _card.height) / 2f;
            float y = b.yMax + Gap + half.Y;
            if (y + half.Y > screen.yMax - 8f) y = b.yMin - Gap - half.Y;
            float x = Math.Clamp(b.center.X, screen.xMin + 8f + half.X, Math.Max(screen.xMin + 8f + half.X, screen.xMax - 8f - half.X));
            _card.transform.position = root.transform.TransformPoint(new Vector3(x, y, 0f));
        }
    }
}
