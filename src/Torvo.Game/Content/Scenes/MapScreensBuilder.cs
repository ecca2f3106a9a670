/*
 * Creates three separate roots under the UI root: the map, its button strip and the popup that
 * looks for a barn. Build runs one private builder for each; every builder switches its root off
 * first and fills it while it is inactive. Build then stores the roots and their working parts on
 * the UIManager, which also supplies the click handlers of the strip. BarnSlots gives BuildMap the
 * places for barns, and BarnButton makes the hidden template that MapUI receives. HoverGlow is the
 * one piece that acts after the build, answering the pointer on a barn.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The map screen with its barn buttons and anchors, the map's button strip and the find-a-new-barn popup, wired
/// into the window manager. Everything starts hidden.
/// </summary>
public static class MapScreensBuilder
{
    /// <summary>The map picture's size in UI units: as high as the window, wide enough for the widest usual screens (2.4:1).</summary>
    public static readonly Vector2 MapSize = new(2600f, 1080f);
    /// <summary>
    /// Width and height of one barn's clickable group. The closest neighbours within a row of
    /// BarnSlots are 0.078 of the picture apart, 0.078 * 2600 = 202.8 units, so a face wider than
    /// 200 soon overlaps the next one.
    /// </summary>
    static readonly Vector2 BarnButtonSize = new(200f, 236f);

    /// <summary>
    /// The roots just built, for a caller that wants them without going through the manager. The
    /// two buttons inside the strip are not here; they are reachable through the manager's fields.
    /// </summary>
    public sealed record Screens(MapUI map, GameObject buttons, UIFindNewBarnPopup findNewBarn);

    public static Screens Build(Transform uiRoot, UIManager manager)
    {
        // Both arguments are checked before any node is created, so a bad call leaves no
        // half-built screen in the scene.
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(manager);
        var map = BuildMap(uiRoot);
        var buttons = BuildButtons(uiRoot, manager);
        var find = BuildFindNewBarn(uiRoot);
        // The garage's map button is shown only while this field holds a live object, so the
        // assignment also makes that button available.
        manager.MapUI = map.gameObject;
        manager.mapUI = map;
        manager.MapButtonsUI = buttons.root;
        manager.MapBarnRefreshButton = buttons.refresh;
        manager.MapBarnCustomButton = buttons.custom;
        manager.FindNewBarnPopupUI = find.gameObject;
        manager.findNewBarnPopup = find;
        manager.deactivate.AddRange(new[] { map.gameObject, buttons.root, find.gameObject });
        return new Screens(map, buttons.root, find);
    }

    // ---------------------------------------------------------------- the map

    static MapUI BuildMap(Transform uiRoot)
    {
        var panel = UiKit.Panel(uiRoot, "MapUI", UiKit.Layer.FullWindow);
        var root = panel.gameObject;
        root.SetActive(false);
        // The map takes every click that misses a barn, so nothing reaches the garage below.
        UiKit.FullScreen(root.transform, "Backdrop", UiKit.Hex(0x55683F), 0).gameObject.AddComponent<UIHitArea>();
        var picture = UiKit.Node(root.transform, "Picture").AddComponent<UISprite>();
        picture.SetDimensions(MapSize.X, MapSize.Y);
        picture.depth = 1;
        picture.sprite = MapPictureSprite();
        // Without a sprite the picture is switched off and the plain green backdrop stands in for
        // it.
        picture.enabled = picture.sprite;

        var map = root.AddComponent<MapUI>();
        var anchors = UiKit.Node(root.transform, "BarnSpawners").transform;
        var slots = BarnSlots();
        // Spawner i stands at entry i of BarnSlots, so reordering that table moves the barns, and
        // its length sets how many places the map has.
        map.barnSpawners = new Transform?[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            // Slots are fractions from the picture's bottom left, while nodes are placed from its
            // centre, hence the half taken off first. Slot 0 at (0.265, 0.70) becomes (-0.235 *
            // 2600, 0.20 * 1080) = (-611, 216).
            var at = (slots[i] - new Vector2(0.5f, 0.5f)) * MapSize;
            map.barnSpawners[i] = UiKit.Node(anchors, "Slot" + i, at).transform;
        }

        // The template hangs under the map root but is no barn itself, so it is switched off
        // before MapUI gets it.
        var template = EngineObject.Instantiate(new Prefab("BarnButton", parent => BarnButton(parent!)), root.transform);
        template.SetActive(false);
        map.barnButtonTemplate = template;

        // The countdown to the next barn that comes by itself, bottom left, clear of the barns and the buttons.
        var pill = UiKit.Box(root.transform, "NextBarn", new Vector2(520f, 72f), UiKit.Graphite, 36f, 20);
        // The offset is to the pill's centre: 40 + 260 puts its left edge 40 units in, and 40 + 48
        // lines its middle up with the 96-unit-high buttons at the bottom right.
        UiKit.Anchor(pill, UIAnchor.Side.BottomLeft, new Vector2(40f + 260f, 40f + 48f));
        UiKit.IconShape(pill.transform, "Icon", UiKit.Icon.Calendar, 40f, UiKit.GoldTeal, 21, new Vector2(-220f, 0));
        var caption = UiKit.Label(pill.transform, "Caption", "map_next_barn", UiKit.Small, UiKit.TextSecondary, new Vector2(290f, 56f), 21, new Vector2(-55f, 0));
        caption.alignment = UITextAlign.Right;
        caption.multiLine = false;
        map.RefreshTimer = UiKit.TextLabel(pill.transform, "Timer", Countdown.Ended, UiKit.Heading - 4, UiKit.Text, new Vector2(150f, 56f), 21, new Vector2(180f, 0), UITextAlign.Left);
        map.RefreshTimer.multiLine = false;
        return map;
    }

    /// <summary>
    /// Stacks the parts by depth: shadow and glow at 9, picture 10, time pill 11, its text and the
    /// lock disc 12, lock icon 13. A new part needs a depth that fits this order. The glow and the
    /// lock start hidden.
    /// </summary>
    static GameObject BarnButton(Transform parent)
    {
        var face = UiKit.Group(parent, "BarnButton", BarnButtonSize);
        var go = face.gameObject;
        var t = go.transform;
        var element = go.AddComponent<MapButtonElementUI>();
        var shadow = UiKit.Box(t, "Shadow", new Vector2(170f, 28f), new Color(0f, 0f, 0f, 0.35f), 14f, 9, new Vector2(0, -44f));
        shadow.gameObject.name = "Shadow";
        var glow = UiKit.Box(t, "Hover", new Vector2(196f, 196f), new Color(1f, 0.86f, 0.55f, 0.35f), 98f, 9, new Vector2(0, 30f));
        glow.gameObject.SetActive(false);
        var picture = UiKit.Node(t, "Picture", new Vector2(0, 30f)).AddComponent<UISprite>();
        picture.SetDimensions(176f, 176f);
        picture.depth = 10;
        element.barnSprite = picture;
        var pill = UiKit.Box(t, "TimePill", new Vector2(190f, 46f), UiKit.Graphite, 23f, 11, new Vector2(0, -86f));
        element.timeLabel = UiKit.TextLabel(pill.transform, "Time", "", UiKit.Small, UiKit.Text, new Vector2(176f, 40f), 12);
        element.timeLabel.multiLine = false;
        var locked = UiKit.Box(t, "Lock", new Vector2(56f, 56f), UiKit.Danger, 28f, 12, new Vector2(70f, 96f));
        UiKit.IconShape(locked.transform, "Icon", UiKit.Icon.Lock, 32f, UiKit.Text, 13);
        locked.gameObject.SetActive(false);
        element.lockMarker = locked.gameObject;
        go.AddComponent<UIHitArea>();
        var button = go.AddComponent<UIButton>();
        // The button's own tween works on the time pill, leaving the scale of the root to
        // HoverGlow.
        button.tweenTarget = pill;
        EventDelegate.Add(button.onClick, element.OnElementClick);
        UiKit.SetTooltip(button, "tip_barn");
        go.AddComponent<HoverGlow>().glow = glow.gameObject;
        return go;
    }

    /// <summary>Lights a barn up while the pointer is over it.</summary>
    public sealed class HoverGlow : MonoBehaviour, IUIHoverHandler
    {
        public GameObject? glow;
        public float scale = 1.08f;

        public void OnHover(bool isOver)
        {
            if (glow) glow!.SetActive(isOver);
            transform.localScale = isOver ? new Vector3(scale, scale, 1f) : Vector3.One;
        }

        /// <summary>
        /// A barn hidden under the pointer loses its glow and extra size here, so it does not come
        /// back still lit.
        /// </summary>
        public override void OnDisable() => OnHover(false);
    }

    // ---------------------------------------------------------------- the button strip

    static (GameObject root, GameObject refresh, GameObject custom) BuildButtons(Transform uiRoot, UIManager m)
    {
        // The strip has its own panel, 50 above the map's layer, so it draws over the barns. As it
        // is not a child of the map root, hiding one does not hide the other.
        var panel = UiKit.Panel(uiRoot, "MapButtonsUI", UiKit.Layer.FullWindow + 50);
        var root = panel.gameObject;
        root.SetActive(false);
        const float header = 112f;
        var strip = UiKit.Box(root.transform, "Header", new Vector2(1920, header), UiKit.Graphite, 0f, 1);
        strip.gameObject.AddComponent<UIStretch>().style = UIStretch.Style.Horizontal;
        // Stops clicks on the header from falling through to the map below.
        strip.gameObject.AddComponent<UIHitArea>();
        UiKit.Anchor(strip, UIAnchor.Side.Top, new Vector2(0, -header / 2f));
        var back = UiKit.IconButton(root.transform, "Back", UiKit.Icon.Back, m.OnBackMap, 72f, depth: 4);
        UiKit.Anchor(back, UIAnchor.Side.TopLeft, new Vector2(60f, -header / 2f));
        var title = UiKit.Label(root.transform, "Title", "map_title", UiKit.Heading, UiKit.Text, new Vector2(600f, 64f), 3);
        // With the pivot at the left, the 120 below is where the text begins, 24 units after the
        // back button, which spans 24 to 96.
        title.pivot = UIPivot.Left;
        title.alignment = UITextAlign.Left;
        title.multiLine = false;
        UiKit.Anchor(title, UIAnchor.Side.TopLeft, new Vector2(120f, -header / 2f));

        var size = new Vector2(360f, 96f);
        var custom = UiKit.SecondaryButton(root.transform, "SpecialCarButton", "map_special_car", m.OnSpecialFind, size, UiKit.GoldTeal, UiKit.Icon.Car, 4);
        UiKit.Anchor(custom, UIAnchor.Side.BottomRight, new Vector2(-40f - size.X / 2f, 40f + size.Y / 2f));
        var refresh = UiKit.PrimaryButton(root.transform, "FindBarnButton", "map_find_barn", m.OnFindNewBarnClick, size, UiKit.GoldTeal, UiKit.Icon.Pin, 4);
        // One and a half widths plus the gap: the centre lies at -40 - 540 - 24 = -604, so the
        // button ends at -424, 24 units before the special car button starts at -400.
        UiKit.Anchor(refresh, UIAnchor.Side.BottomRight, new Vector2(-40f - size.X * 1.5f - 24f, 40f + size.Y / 2f));
        return (root, refresh.gameObject, custom.gameObject);
    }

    // ---------------------------------------------------------------- find a new barn

    static UIFindNewBarnPopup BuildFindNewBarn(Transform uiRoot)
    {
        // The window needs its close action before the popup component can exist on the window's
        // root. The lambda captures the variable, not its value, so it finds the component
        // assigned below; until then a close does nothing.
        UIFindNewBarnPopup? popup = null;
        var frame = UiKit.Window(uiRoot, "FindNewBarnPopupUI", "find_barn_title", new Vector2(960f, 600f), () => popup?.OnClose(),
            UiKit.Layer.Popup, backKey: false, opaque: true);
        var root = frame.root;
        root.SetActive(false);
        popup = root.AddComponent<UIFindNewBarnPopup>();
        var body = frame.body;
        var text = UiKit.Label(body, "Text", "find_barn_text", UiKit.Body, UiKit.TextSecondary, new Vector2(840f, 110f), 3, new Vector2(0, 150f));
        text.multiLine = true;

        var row = UiKit.Box(body, "NextBarn", new Vector2(640f, 72f), UiKit.GraphiteLight, 36f, 2, new Vector2(0, 40f));
        UiKit.IconShape(row.transform, "Icon", UiKit.Icon.Calendar, 40f, UiKit.GoldTeal, 3, new Vector2(-280f, 0));
        var caption = UiKit.Label(row.transform, "Caption", "map_next_barn", UiKit.Small, UiKit.TextSecondary, new Vector2(300f, 56f), 3, new Vector2(-90f, 0));
        caption.alignment = UITextAlign.Right;
        caption.multiLine = false;
        popup.nextBarnLabel = UiKit.TextLabel(row.transform, "Timer", Countdown.Ended, UiKit.Heading - 4, UiKit.Text, new Vector2(220f, 56f), 3, new Vector2(180f, 0), UITextAlign.Left);

        var size = new Vector2(380f, 96f);
        var ok = UiKit.PrimaryButton(body, "OkButton", "", popup.OnFindNewBarn, size, UiKit.GoldTeal, UiKit.Icon.Gem, 4, new Vector2(-210f, -120f));
        UiKit.SetTooltip(ok, "tip_find_barn");
        popup.OkButton = ok;
        // The button's own label shows the gold cost, which the popup fills in, so the words for
        // the action stand in a separate caption above it.
        popup.GoldCostLabel = UiKit.ButtonLabel(ok);
        var okCaption = UiKit.Label(body, "OkCaption", "find_barn_gold", UiKit.Small, UiKit.TextSecondary, new Vector2(380f, 40f), 3, new Vector2(-210f, -50f));
        okCaption.multiLine = false;
        popup.WatchAdButton = UiKit.SecondaryButton(body, "WatchAdButton", "find_barn_video", popup.OnWatchAdClick, size, UiKit.Text, UiKit.Icon.Camera, 4, new Vector2(210f, -120f));
        return popup;
    }

    // ---------------------------------------------------------------- picture data

    static Sprite? MapPictureSprite() => GameLogic.SpriteManager?.GetSprite(Pictures.MapPicture.SpriteName);

    /// <summary>Where barns stand on the map, as fractions of the picture from its bottom left, one per map slot.</summary>
    public static Vector2[] BarnSlots() => new Vector2[]
    {
        // Three rows around the workshop in the middle; none under the countdown at the top centre, none under
        // the buttons at the bottom right, and the village between the top two. A 4:3 window shows x 0.214 to 0.786:
        // the time pills (190 units) stay whole inside it.
        new(0.265f, 0.70f), new(0.345f, 0.66f), new(0.655f, 0.66f), new(0.735f, 0.70f),
        new(0.262f, 0.46f), new(0.34f, 0.44f), new(0.418f, 0.48f), new(0.582f, 0.48f), new(0.66f, 0.44f), new(0.738f, 0.46f),
        new(0.27f, 0.24f), new(0.355f, 0.27f), new(0.44f, 0.23f), new(0.53f, 0.26f), new(0.615f, 0.23f), new(0.70f, 0.27f),
    };
}
