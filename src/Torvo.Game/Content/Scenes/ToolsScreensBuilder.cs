/*
 * Builds the tools window and the popup with the details of one tools level, and draws their
 * pictures from simple shapes. Build makes both and registers them with the window manager.
 * BuildToolsWindow lays out a row of cards through BuildEntry, one per level plus one without a
 * click action; BuildToolsPopup stacks a tool picture and an engine picture for every level and
 * leaves the choice to the popup. The level is a zero-based index that ties handlers, text keys,
 * pictures and array slots together, so their order must stay the same.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The tools window (five levels and the faster-tools entry) and the level detail popup of "Main", with the drawn
/// pictures of the five tool sets and their engines, wired into the window manager. Both start hidden.
/// </summary>
public static class ToolsScreensBuilder
{
    /// <summary>
    /// Cards are 250 wide and stand 272 apart, which leaves 22 units between neighbours.
    /// </summary>
    static readonly Vector2 EntrySize = new(250f, 470f);
    const float EntryStep = 272f;

    /// <summary>
    /// Needs a live root and a manager, and throws before creating anything if either is null. The
    /// two windows don't depend on each other here, so their order is free.
    /// </summary>
    public static void Build(Transform uiRoot, UIManager manager)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(manager);
        var tools = BuildToolsWindow(uiRoot);
        var popup = BuildToolsPopup(uiRoot);
        // The manager holds the tools window twice, as a game object and as its component, in two
        // fields whose names differ by case. Both must point to the same window.
        manager.ToolsUI = tools.gameObject;
        manager.toolsUI = tools;
        manager.ToolsPopupUI = popup;
        // Puts both windows among those the manager switches off together, so neither stays open
        // over another screen.
        manager.deactivate.AddRange(new[] { tools.gameObject, popup.gameObject });
    }

    // ---------------------------------------------------------------- the tools window

    public static UITools BuildToolsWindow(Transform parent)
    {
        // The close callback is needed before the component exists, so the lambda captures the
        // variable and reads it at the time of the click. Until it is assigned a close does
        // nothing.
        UITools? tools = null;
        var frame = UiKit.FullWindow(parent, "ToolsUI", "button_tools", () => tools?.OnClose(), UiKit.Layer.FullWindow, backKey: false);
        // The window is hidden before its component and cards are added, so they are wired up out
        // of sight.
        frame.root.SetActive(false);
        tools = frame.root.AddComponent<UITools>();
        UiKit.Label(frame.body, "Hint", "tools_hint", UiKit.Body, UiKit.TextSecondary, new Vector2(1500f, 60f), 2, new Vector2(0, 320f)).multiLine = false;

        // The position in this array is the level. It must hold at least UITools.LevelCount
        // handlers, or the loop below runs past its end.
        Action[] handlers = [tools.OnTools1, tools.OnTools2, tools.OnTools3, tools.OnTools4, tools.OnTools5];
        // The extra one is the faster-tools card, which is counted so that the whole row is
        // centred and not just the levels.
        int cards = UITools.LevelCount + 1;
        for (int level = 0; level < UITools.LevelCount; level++)
        {
            // With five levels there are six cards and the middle is 2.5: level 0 goes to -2.5 *
            // 272 = -680, level 4 to 408, and the faster-tools card to 680.
            var at = new Vector2((level - (cards - 1) / 2f) * EntryStep, -30f);
            // The object name counts from one and the text key from zero, so level 0 is "Tools1"
            // with "tools_name_0". Elements are added in level order, which makes the list index
            // the level.
            tools.toolsElements.Add(BuildEntry(frame.body, "Tools" + (level + 1), "tools_name_" + level, level, handlers[level], at));
        }
        // Level -1 marks the card that isn't a level: BuildEntry then picks the drill picture and
        // leaves out the level line. The null action makes it a plain card instead of a button.
        tools.fasterTools = BuildEntry(frame.body, "FasterTools", "tools_name_faster", -1, null, new Vector2((cards - 1) / 2f * EntryStep, -30f));
        return tools;
    }

    /// <summary>One entry card: picture, name, level and its state (owned badge, price pill or lock).</summary>
    static UIToolsElement BuildEntry(Transform parent, string name, string nameKey, int level, Action? onClick, Vector2 position)
    {
        var size = EntrySize;
        float top = size.Y / 2f;
        // With an action the whole card is the button, so a tap anywhere on it counts. The text
        // key is empty because the name is a separate label placed further down.
        UIButton? button = onClick is null ? null : UiKit.SecondaryButton(parent, name, "", onClick, size, UiKit.GraphiteLight, depth: 2, position: position, pill: false);
        var card = button ? button!.transform : UiKit.Card(parent, name, size, 2, position).transform;

        // Positions are measured from the top edge, at 235. The picture back is centred at 115 and
        // is 200 high, so it ends 20 units below that edge.
        UiKit.Box(card, "PictureBack", new Vector2(size.X - 30f, 200f), UiKit.Hex(0x0E1013, 0.9f), 10f, 3, new Vector2(0, top - 120f));
        var picture = level >= 0 ? ToolPicture(card, level, 180f, 4, new Vector2(0, top - 120f)) : FasterToolsPicture(card, 180f, 4, new Vector2(0, top - 120f));
        // Labels and state pills use depths from 30 up, while the picture starts at 4, which
        // leaves the drawing room for its own layers beneath them.
        var title = UiKit.Label(card, "Name", nameKey, UiKit.Body, UiKit.Text, new Vector2(size.X - 24f, 76f), 30, new Vector2(0, top - 268f));
        title.multiLine = true;
        if (level >= 0)
        {
            // The number passed is the zero-based level itself, not the one-based number in the
            // object name.
            var levelLabel = UiKit.TextLabel(card, "Level", Localization.Format("tools_level_label", level), UiKit.Small, UiKit.TextSecondary, new Vector2(size.X - 24f, 36f), 30, new Vector2(0, top - 326f));
            levelLabel.multiLine = false;
            // LevelText reads its level when it is enabled, so the field has to be filled before
            // the window is first shown; the window root is still off here.
            levelLabel.gameObject.AddComponent<LevelText>().level = level;
        }

        var element = card.gameObject.AddComponent<UIToolsElement>();
        element.sprite = picture;
        // The owned badge, the price and the lock share this spot, 56 units above the lower edge.
        // They cover each other, so the element must show one at a time.
        var stateAt = new Vector2(0, -top + 56f);
        element.doneObj = OwnedBadge(card, size.X - 40f, stateAt, 30);

        var price = UiKit.Box(card, "Price", new Vector2(size.X - 40f, 68f), UiKit.Money, 34f, 30, stateAt);
        // The pill is 210 wide, so the coin is centred at -105 + 36 = -69 and ends at -49. The
        // price text starts at -47, just to the right of it.
        UiKit.IconShape(price.transform, "Coin", UiKit.Icon.Coin, 40f, UiKit.OnAccent(UiKit.Money), 31, new Vector2(-(size.X - 40f) / 2f + 36f, 0));
        element.CostPrice = UiKit.TextLabel(price.transform, "CostPrice", "", UiKit.Body, UiKit.OnAccent(UiKit.Money), new Vector2(size.X - 120f, 56f), 31, new Vector2(18f, 0));
        element.CostPrice.multiLine = false;
        element.priceObj = price.gameObject;

        // The lock state hangs under one bare node, so switching that node shows or hides the pill
        // and the icon together.
        var locked = UiKit.Node(card, "Locked", stateAt);
        UiKit.Box(locked.transform, "Pill", new Vector2(size.X - 40f, 68f), UiKit.Hex(0x0E1013, 0.9f), 34f, 30);
        UiKit.IconShape(locked.transform, "Lock", UiKit.Icon.Lock, 40f, UiKit.TextSecondary, 31);
        element.lockedObj = locked;
        return element;
    }

    /// <summary>Keeps "Level 2" in the current language.</summary>
    sealed class LevelText : MonoBehaviour
    {
        /// <summary>
        /// Holds the number to print; it is set by BuildEntry right after the component is added.
        /// </summary>
        public int level;
        UILabel? _label;

        /// <summary>
        /// The text is formatted anew each time the object is enabled, so a language chosen
        /// elsewhere shows when the window opens again.
        /// </summary>
        public override void OnEnable()
        {
            // The label is looked up once and then kept. The test on the next line skips the
            // update if the object has no label.
            _label ??= GetComponent<UILabel>();
            if (_label) _label!.text = Localization.Format("tools_level_label", level);
        }
    }

    /// <summary>
    /// Used by the cards at a width of 210 and by the popup at 420. The icon keeps its distance
    /// from the left end and the text takes the width minus 90, so both fit. The returned node
    /// switches the whole badge.
    /// </summary>
    static GameObject OwnedBadge(Transform parent, float width, Vector2 position, int depth)
    {
        var done = UiKit.Node(parent, "Owned", position);
        UiKit.Box(done.transform, "Badge", new Vector2(width, 68f), UiKit.Done, 34f, depth);
        UiKit.IconShape(done.transform, "Check", UiKit.Icon.Check, 36f, UiKit.OnAccent(UiKit.Done), depth + 1, new Vector2(-width / 2f + 36f, 0));
        var label = UiKit.Label(done.transform, "Text", "tools_owned", UiKit.Body, UiKit.OnAccent(UiKit.Done), new Vector2(width - 90f, 56f), depth + 1, new Vector2(18f, 0));
        label.multiLine = false;
        return done;
    }

    // ---------------------------------------------------------------- the level popup

    public static UIToolsPopup BuildToolsPopup(Transform parent)
    {
        UIToolsPopup? popup = null;
        var size = new Vector2(1480f, 860f);
        var frame = UiKit.Window(parent, "ToolsPopupUI", "tools_popup_title", size, () => popup?.OnClose(), UiKit.Layer.Popup, backKey: false, opaque: true);
        frame.root.SetActive(false);
        popup = frame.root.AddComponent<UIToolsPopup>();
        var body = frame.body;
        // The layout is measured from the body's edges: half minus a distance counts down from the
        // top, and -half plus a distance counts up from the bottom.
        float half = frame.bodySize.Y / 2f;

        // Left: the tool set and its name; right: the engine it opens up; below: the parts and the buy button.
        var toolBack = UiKit.Box(body, "ToolBack", new Vector2(420f, 340f), UiKit.Hex(0x0E1013, 0.9f), UiKit.Radius, 2, new Vector2(-490f, half - 200f));
        // Both arrays are indexed by level, so slot 0 holds the pictures of the first tool set and
        // its engine.
        popup.toolsSprites = new GameObject?[UITools.LevelCount];
        popup.enginesSprites = new GameObject?[UITools.LevelCount];
        // The pictures are all centred on the same back and left active, so the popup has to
        // switch off every one but the level it shows.
        for (int level = 0; level < UITools.LevelCount; level++)
            popup.toolsSprites[level] = ToolPicture(toolBack.transform, level, 300f, 3, Vector2.Zero).gameObject;
        // The title and the engine name start empty because they change with the level; the popup
        // fills them in.
        popup.levelTitle = UiKit.TextLabel(body, "LevelName", "", UiKit.Heading, UiKit.Text, new Vector2(420f, 60f), 3, new Vector2(-490f, half - 410f));
        popup.levelTitle.multiLine = false;

        // The tool back ends at -280 and this one starts at 220 - 460 = -240, so there are 40
        // units between the two.
        var engineBack = UiKit.Box(body, "EngineBack", new Vector2(920f, 340f), UiKit.Hex(0x1B2E4A), UiKit.Radius, 2, new Vector2(220f, half - 200f));
        // The grid is drawn at depth 3 and the engines start at 5, so the lines stay behind them.
        Blueprint(engineBack.transform, new Vector2(920f, 340f), 3);
        for (int level = 0; level < UITools.LevelCount; level++)
            popup.enginesSprites[level] = EnginePicture(engineBack.transform, level, new Vector2(560f, 320f), 5).gameObject;
        popup.engineName = UiKit.TextLabel(body, "EngineName", "", UiKit.Body, UiKit.Text, new Vector2(920f, 60f), 3, new Vector2(220f, half - 410f));
        popup.engineName.multiLine = false;

        UiKit.Label(body, "PartsTitle", "tools_parts_title", UiKit.Body, UiKit.TextSecondary, new Vector2(1360f, 44f), 3, new Vector2(0, half - 480f)).alignment = UITextAlign.Left;
        // The text is left empty for the popup and may wrap, since a level can list many parts;
        // the box is 1360 wide and 150 high.
        popup.partsNames = UiKit.TextLabel(body, "PartsNames", "", UiKit.Small + 2, UiKit.Text, new Vector2(1360f, 150f), 3, new Vector2(0, half - 572f), UITextAlign.Left);
        popup.partsNames.multiLine = true;

        var stateAt = new Vector2(360f, -half + 64f);
        // The popup reuses the element type of the cards for its owned, price and locked states.
        // It goes on the window root, and its sprite is null because the popup keeps its pictures
        // in the two arrays above.
        var element = frame.root.AddComponent<UIToolsElement>();
        element.sprite = null;
        element.doneObj = OwnedBadge(body, 420f, stateAt, 4);
        var buy = UiKit.PrimaryButton(body, "BuyButton", "", popup.OnToolsBuyClicked, new Vector2(420f, 88f), UiKit.Money, UiKit.Icon.Coin, depth: 4, position: stateAt);
        UiKit.SetTooltip(buy, "tip_tools_buy");
        // The button's own label doubles as the price text, which is why the button is made with
        // an empty key.
        element.CostPrice = UiKit.ButtonLabel(buy);
        element.priceObj = buy.gameObject;
        var locked = UiKit.Node(body, "Locked", stateAt);
        // This pill is wider than the badge and the button at the same spot, because it carries a
        // sentence and not a price. It spans 50 to 670.
        UiKit.Box(locked.transform, "Pill", new Vector2(620f, 88f), UiKit.GraphiteLight, 44f, 4);
        UiKit.IconShape(locked.transform, "Lock", UiKit.Icon.Lock, 44f, UiKit.TextSecondary, 5, new Vector2(-310f + 48f, 0));
        UiKit.Label(locked.transform, "Text", "tools_locked", UiKit.Body, UiKit.TextSecondary, new Vector2(500f, 72f), 5, new Vector2(24f, 0)).multiLine = false;
        element.lockedObj = locked;
        popup.toolsElement = element;

        // The hint lies left of the state row and ends at 10, clear of the lock pill that begins
        // at 50. The popup gets its object, so the hint can be hidden when it doesn't apply.
        var rebate = UiKit.Label(body, "Rebate", "tools_rebate", UiKit.Small + 2, UiKit.Done, new Vector2(700f, 60f), 4, new Vector2(-340f, -half + 64f));
        rebate.alignment = UITextAlign.Left;
        popup.rebateHint = rebate.gameObject;
        return popup;
    }

    /// <summary>The engine room's blue grid behind the engine pictures.</summary>
    static void Blueprint(Transform parent, Vector2 size, int depth)
    {
        var line = UiKit.Hex(0x3C6A9E, 0.45f);
        // Lines start 40 units in from the edge and stop before the far one. A width of 920 gives
        // 22 of them, from -420 to 420, each 8 units shorter than the area so the ends stay inside
        // it.
        for (float x = -size.X / 2f + 40f; x < size.X / 2f; x += 40f)
            UiKit.Box(parent, "GridX", new Vector2(2f, size.Y - 8f), line, 0f, depth, new Vector2(x, 0));
        // The rows start from the lower edge in the same way: a height of 340 gives eight lines,
        // from -130 to 150, so the last gap at the top is 20 and not 40.
        for (float y = -size.Y / 2f + 40f; y < size.Y / 2f; y += 40f)
            UiKit.Box(parent, "GridY", new Vector2(size.X - 8f, 2f), line, 0f, depth, new Vector2(0, y));
    }

    // ---------------------------------------------------------------- pictures

    static readonly Color Steel = UiKit.Hex(0xB8C0C8);
    static readonly Color SteelDark = UiKit.Hex(0x6B7580);
    static readonly Color Iron = UiKit.Hex(0x4A525C);
    static readonly Color Red = UiKit.Hex(0xE5484D);
    static readonly Color Blue = UiKit.Hex(0x3F7CC4);
    /// <summary>
    /// This is the interface's money colour and not a shade of its own, so changing it there also
    /// repaints the lift posts, the plug and the lightning mark.
    /// </summary>
    static readonly Color Amber = UiKit.Money;
    static readonly Color Wood = UiKit.Hex(0xB07A45);
    static readonly Color Black = UiKit.Hex(0x202428);
    /// <summary>
    /// Shared with the interface in the same way; it colours the drill and the trace on the
    /// computer screen.
    /// </summary>
    static readonly Color Teal = UiKit.GoldTeal;

    /// <summary>The picture of one tools level: hand tools, a socket set, air tools, a lift, a diagnostic computer.</summary>
    public static UIWidget ToolPicture(Transform parent, int level, float size, int depth, Vector2 position)
    {
        // Shapes are placed in fractions of the picture's side, with x to the right and y upwards,
        // so the same drawing serves the 180 unit card and the 300 unit popup. Order matters:
        // details come after the shape they lie on.
        var s = new Sketch(parent, "ToolPicture" + level, size, depth, position);
        switch (level)
        {
            case 0: // a hammer, a screwdriver and an open-end wrench
                s.Poly(Wood, Sketch.Quad(0.16f, 0.14f, 0.24f, 0.1f, 0.5f, 0.7f, 0.42f, 0.74f));
                s.Poly(Iron, Sketch.Quad(0.3f, 0.74f, 0.52f, 0.6f, 0.6f, 0.72f, 0.38f, 0.86f));
                s.Box(0.46f, 0.1f, 0.54f, 0.34f, Red, 0.03f);
                s.Box(0.485f, 0.34f, 0.515f, 0.66f, Steel);
                s.Poly(Steel, Sketch.Quad(0.62f, 0.14f, 0.7f, 0.1f, 0.86f, 0.66f, 0.78f, 0.7f));
                s.Ring(0.84f, 0.76f, 0.2f, 0.05f, Steel, 0.75f, 200f);
                break;
            case 1: // an open red case with rows of sockets and a ratchet
                s.Box(0.06f, 0.12f, 0.94f, 0.62f, Red, 0.04f);
                s.Box(0.1f, 0.16f, 0.9f, 0.58f, Black, 0.03f);
                s.Box(0.06f, 0.62f, 0.94f, 0.72f, UiKit.Hex(0xB83A3E), 0.02f);
                // Six sockets stand 0.12 apart, from 0.17 to 0.77, and their size grows from 0.07
                // to 0.13, so the row reads as a graded set.
                for (int i = 0; i < 6; i++)
                {
                    float d = 0.07f + i * 0.012f;
                    s.Ring(0.17f + i * 0.12f, 0.46f, d, 0.022f, Steel);
                }
                for (int i = 0; i < 5; i++) s.Ring(0.2f + i * 0.15f, 0.28f, 0.1f, 0.03f, SteelDark);
                s.Poly(Steel, Sketch.Quad(0.3f, 0.8f, 0.78f, 0.84f, 0.78f, 0.88f, 0.3f, 0.86f));
                s.Disc(0.82f, 0.86f, 0.12f, Steel);
                break;
            case 2: // an impact gun with its hose and the compressor behind it
                // The compressor comes before the hose and the gun so that they are laid over it.
                s.Box(0.56f, 0.12f, 0.9f, 0.56f, Red, 0.08f);
                s.Box(0.6f, 0.56f, 0.86f, 0.62f, SteelDark);
                s.Disc(0.73f, 0.72f, 0.16f, Steel);
                s.Line(Blue, 0.03f, new Vector2(0.58f, 0.3f), new Vector2(0.44f, 0.2f), new Vector2(0.36f, 0.26f), new Vector2(0.3f, 0.16f), new Vector2(0.22f, 0.24f));
                s.Box(0.08f, 0.48f, 0.44f, 0.64f, Blue, 0.05f);
                s.Poly(Blue, Sketch.Quad(0.18f, 0.48f, 0.28f, 0.48f, 0.3f, 0.22f, 0.2f, 0.22f));
                s.Box(0.44f, 0.52f, 0.54f, 0.6f, Steel);
                s.Box(0.02f, 0.52f, 0.08f, 0.6f, Iron);
                break;
            case 3: // a two-post lift holding a car up
                s.Box(0.04f, 0.06f, 0.96f, 0.1f, Iron);
                s.Box(0.08f, 0.1f, 0.16f, 0.9f, Amber, 0.02f);
                s.Box(0.84f, 0.1f, 0.92f, 0.9f, Amber, 0.02f);
                s.Box(0.16f, 0.44f, 0.84f, 0.48f, SteelDark);
                s.Box(0.2f, 0.5f, 0.8f, 0.64f, Steel, 0.03f);
                s.Poly(Steel, Sketch.Quad(0.32f, 0.64f, 0.7f, 0.64f, 0.62f, 0.78f, 0.4f, 0.78f));
                s.Poly(UiKit.Hex(0x2A3038), Sketch.Quad(0.36f, 0.66f, 0.66f, 0.66f, 0.6f, 0.76f, 0.42f, 0.76f));
                // The wheels come last because they overlap the lower edge of the car body at 0.5.
                s.Disc(0.32f, 0.5f, 0.13f, Black);
                s.Disc(0.68f, 0.5f, 0.13f, Black);
                break;
            // Being the default, this also takes every level outside 0 to 3, so a level added
            // later shows the computer until it gets a case of its own.
            default: // a diagnostic computer with the plug on its cable
                s.Box(0.14f, 0.3f, 0.86f, 0.84f, Iron, 0.03f);
                s.Box(0.18f, 0.34f, 0.82f, 0.8f, UiKit.Hex(0x0E1013), 0.02f);
                // The trace runs from 0.22 to 0.78, inside the screen, which spans 0.18 to 0.82,
                // with one peak and one dip in the middle.
                s.Line(Teal, 0.025f, new Vector2(0.22f, 0.56f), new Vector2(0.34f, 0.56f), new Vector2(0.4f, 0.72f), new Vector2(0.48f, 0.42f),
                    new Vector2(0.56f, 0.62f), new Vector2(0.62f, 0.56f), new Vector2(0.78f, 0.56f));
                s.Poly(SteelDark, Sketch.Quad(0.1f, 0.2f, 0.9f, 0.2f, 0.86f, 0.3f, 0.14f, 0.3f));
                s.Line(Black, 0.02f, new Vector2(0.86f, 0.24f), new Vector2(0.94f, 0.18f), new Vector2(0.9f, 0.08f));
                s.Box(0.82f, 0.02f, 0.98f, 0.1f, Amber, 0.02f);
                break;
        }
        return s.root;
    }

    /// <summary>The faster-tools entry: a cordless drill with a lightning mark.</summary>
    static UIWidget FasterToolsPicture(Transform parent, float size, int depth, Vector2 position)
    {
        var s = new Sketch(parent, "FasterToolsPicture", size, depth, position);
        s.Box(0.2f, 0.5f, 0.72f, 0.72f, Teal, 0.06f);
        s.Box(0.72f, 0.57f, 0.92f, 0.65f, Steel);
        s.Poly(Teal, Sketch.Quad(0.32f, 0.5f, 0.46f, 0.5f, 0.42f, 0.22f, 0.28f, 0.22f));
        s.Box(0.22f, 0.1f, 0.5f, 0.22f, Black, 0.03f);
        // The mark is two triangles in a single call, one pointing up to 0.9 and one down to 0.66.
        // They overlap between 0.76 and 0.8, which joins them into one bolt.
        s.Poly(Amber, [new(0.6f, 0.9f), new(0.5f, 0.76f), new(0.58f, 0.76f)], [new(0.56f, 0.8f), new(0.64f, 0.8f), new(0.54f, 0.66f)]);
        return s.root;
    }

    /// <summary>
    /// The engine of a tools level: the rendered picture of its model when the host made one, otherwise a drawn
    /// front view with the layout's banks, plugs, air filter and transfer case.
    /// </summary>
    public static UIEnginePicture EnginePicture(Transform parent, int level, Vector2 size, int depth)
    {
        // The level is turned into an engine type once; the picture component and the layout
        // lookup below both use that type.
        var type = EnginePictures.OfLevel(level);
        var holder = UiKit.Group(parent, "EnginePicture" + level, size);
        var picture = holder.gameObject.AddComponent<UIEnginePicture>();
        picture.engineType = type;

        // The sprite for the rendered picture is created empty and switched off, 40 depths above
        // where the drawing starts. The component gets both this and the drawing, so it can swap
        // one for the other.
        var rendered = UiKit.Node(holder.transform, "Rendered").AddComponent<UISprite>();
        rendered.SetDimensions(size.X, size.Y);
        rendered.depth = depth + 40;
        rendered.gameObject.SetActive(false);
        picture.rendered = rendered;

        // A type without a layout gives null here, and the drawing then falls back to a straight
        // engine with four cylinders, without a carburettor or transfer case.
        var layout = Engines.EngineLayouts.All.FirstOrDefault(l => l.Type == type);
        // The drawing is square and takes the shorter side: in the popup's 560 by 320 area it is
        // 320 wide and centred, while the rendered picture fills the whole area.
        float side = Math.Min(size.X, size.Y);
        var s = new Sketch(holder.transform, "Drawn", side, depth);
        int perBank = layout?.PerBank ?? 4;
        bool isV = layout?.IsV ?? false;
        // The gearbox behind, then the block with its sump, the heads, the plugs and the pulleys in front.
        s.Poly(UiKit.Hex(0x5A6A80), Sketch.Quad(0.58f, 0.2f, 0.98f, 0.28f, 0.98f, 0.5f, 0.58f, 0.58f));
        // Comparing with true also covers a missing layout, where the value is null and the case
        // is left out.
        if (layout?.TransferCase == true) s.Box(0.74f, 0.1f, 0.92f, 0.24f, SteelDark, 0.02f);
        s.Box(0.16f, 0.2f, 0.66f, 0.56f, Iron, 0.03f);
        s.Box(0.2f, 0.12f, 0.62f, 0.2f, SteelDark, 0.02f);
        if (isV)
        {
            s.Poly(SteelDark, Sketch.Quad(0.16f, 0.56f, 0.36f, 0.56f, 0.3f, 0.76f, 0.06f, 0.7f), Sketch.Quad(0.46f, 0.56f, 0.66f, 0.56f, 0.76f, 0.7f, 0.52f, 0.76f));
            s.Poly(Red, Sketch.Quad(0.06f, 0.7f, 0.3f, 0.76f, 0.28f, 0.82f, 0.04f, 0.76f), Sketch.Quad(0.52f, 0.76f, 0.76f, 0.7f, 0.78f, 0.76f, 0.54f, 0.82f));
            // With four per bank, t is 0.125, 0.375, 0.625 and 0.875. The left plugs climb from
            // 0.795 to 0.825 and the right ones fall from 0.825 to 0.795, following the two
            // slanted covers.
            for (int i = 0; i < perBank; i++)
            {
                float t = (i + 0.5f) / perBank;
                s.Disc(0.06f + t * 0.22f, 0.79f + t * 0.04f, 0.035f, Black);
                s.Disc(0.54f + t * 0.22f, 0.83f - t * 0.04f, 0.035f, Black);
            }
        }
        else
        {
            s.Box(0.16f, 0.56f, 0.66f, 0.68f, SteelDark, 0.02f);
            s.Box(0.18f, 0.68f, 0.64f, 0.76f, layout?.Carburettor == true ? Blue : Red, 0.03f);
            // The 0.42 wide cover is divided into equal slots, and a plug fills the middle half of
            // its slot. With four, a slot is 0.105 wide and the first plug runs from about 0.226
            // to 0.279.
            for (int i = 0; i < perBank; i++) s.Box(0.2f + (i + 0.25f) * 0.42f / perBank, 0.76f, 0.2f + (i + 0.75f) * 0.42f / perBank, 0.82f, Black, 0.01f);
        }
        // Comes after both engine shapes, so the stem and the ring of the air filter lie over the
        // cover or between the banks.
        if (layout?.Carburettor == true)
        {
            s.Box(0.38f, 0.76f, 0.44f, 0.86f, SteelDark);
            s.Ring(0.41f, 0.9f, 0.2f, 0.05f, Steel);
        }
        s.Disc(0.14f, 0.44f, 0.16f, Steel);
        s.Disc(0.14f, 0.44f, 0.06f, Iron);
        s.Disc(0.12f, 0.24f, 0.12f, Steel);
        // The belt follows the pulleys and has to come after them: down the left side from 0.44 to
        // 0.24, across, and back up to the right of the upper one.
        s.Line(Black, 0.012f, new Vector2(0.07f, 0.44f), new Vector2(0.07f, 0.24f), new Vector2(0.17f, 0.24f), new Vector2(0.21f, 0.44f));
        var manifold = Blue;
        s.Line(manifold, 0.025f, new Vector2(0.66f, 0.42f), new Vector2(0.74f, 0.42f), new Vector2(0.74f, 0.6f));
        // The component gets the root of the drawing, so hiding that one object hides every shape
        // of it.
        picture.drawn = s.root.gameObject;
        return picture;
    }
}
