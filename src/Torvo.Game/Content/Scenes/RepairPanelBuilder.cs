/*
 * Builds the garage's repair interface in code and hands the finished pieces to the window manager
 * and, when one is passed, to the camera rig. Build makes the panel and the two popups first, then
 * registers them, hooks up the camera and last lets the panel build its colours. The building
 * methods keep no state of their own: they write the widgets into fields of UIRepair or of a
 * popup, and the buttons call back into those objects or into GameLogic.Instance. Two components
 * go on working afterwards: ColumnStack re-spaces the column's buttons, and EngineBodyLabel swaps
 * the engine button's caption and icon. Some children are found again by name, so a rename must be
 * made at the lookup too.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Diagnostics;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The garage repair panel: a column of mode buttons at the right edge, the paint panel along the bottom left (where
/// the main buttons stand until paint or putty mode hides them), the selected part's card at the top left, and the
/// colour unlock and photo popups, wired into the window manager and the camera rig.
/// </summary>
public static class RepairPanelBuilder
{
    public sealed record Panel(UIRepair repair, UIColorBuyPopup colorBuy, UIFotoPopup foto);

    /// <summary>
    /// Gap is the space between two blocks of the column, so one button takes 84 + 16 = 100 units
    /// of height. Build uses ColumnWidth again for the camera's view, so a wider column also
    /// changes what the view centre is told.
    /// </summary>
    const float ColumnWidth = 360f, ButtonHeight = 84f, Gap = 16f;
    static readonly Vector2 PaintPanelSize = new(1460f, 250f);
    /// <summary>
    /// The cell is larger than the swatch drawn in it: BuildSwatch makes a face of 136 by 160,
    /// which leaves 14 units between neighbours in the strip.
    /// </summary>
    static readonly Vector2 SwatchCell = new(150f, 170f);
    public const float SwatchSize = 96f;

    /// <summary>The category buttons in set order after Basic: name, text key, representative colour.</summary>
    static readonly (string name, string key, uint rgb)[] Categories =
    [
        ("Basic", "paint_basic", 0xD8DCE0),
        ("Standard", "paint_standard", 0x3B7DD8),
        ("Metalic", "paint_metallic", 0xA9B4C2),
        ("Fluorescent", "paint_fluorescent", 0xB6FF3B),
        ("Cameleon", "paint_chameleon", 0x8A4FFF),
        ("Pearl", "paint_pearl", 0xF3EEE4),
        ("Paterns", "paint_patterns", 0xE5484D),
    ];

    /// <summary>
    /// Both uiRoot and manager are required and throw when null. Without a rig the panel is still
    /// built, but no photo event, turn keys or view centring are connected. Call it once per rig,
    /// since each call subscribes another handler and adds the components again.
    /// </summary>
    public static Panel Build(Transform uiRoot, UIManager manager, CameraLogic? rig = null)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(manager);
        var repair = BuildPanel(uiRoot);
        var colorBuy = BuildColorBuyPopup(uiRoot);
        var foto = BuildFotoPopup(uiRoot);

        // The manager gets the panel twice, as a plain object to show and hide and as the UIRepair
        // component to call.
        manager.RepairUI = repair.gameObject;
        manager.uiRepair = repair;
        manager.ColorBuyPopupUI = colorBuy;
        manager.fotoPopupUI = foto;
        // The panel belongs to the garage's resting layout; the popups never outlive a full-screen switch.
        manager.activate.Add(repair.gameObject);
        manager.deactivate.Add(colorBuy.gameObject);
        manager.deactivate.Add(foto.gameObject);
        if (rig) rig!.fotoTaken += manager.OnFotoTaken;
        if (rig) rig!.gameObject.AddComponent<CarTurnKeys>();
        if (rig && rig!.mainCamera)
        {
            // The view centre is given live objects to look at, the column and the paint
            // container, together with the room each one takes. Find relies on the name BuildPanel
            // gave the column and yields null if it no longer matches.
            var centre = rig.mainCamera!.gameObject.AddComponent<GarageViewCentre>();
            centre.column = repair.transform.Find("Column")?.gameObject;
            centre.paintPanel = repair.ColorContainer;
            // Each size is the 32 unit screen margin, the piece itself and 16 units of air: 32 +
            // 360 + 16 = 408 for the column here, and 32 + 250 + 16 = 298 for the paint panel
            // below.
            centre.columnWidth = 32f + ColumnWidth + 16f;
            centre.paintPanelHeight = 32f + PaintPanelSize.Y + 16f;
        }
        // Comes last, when the grid, the swatch template and the category objects are already
        // stored in the panel and the manager knows it.
        repair.BuildColors();
        return new Panel(repair, colorBuy, foto);
    }

    // ---------------------------------------------------------------- the panel

    static UIRepair BuildPanel(Transform uiRoot)
    {
        var panel = UiKit.Panel(uiRoot, "RepairUI", UiKit.Layer.Hud);
        var repair = panel.gameObject.AddComponent<UIRepair>();

        // The instance is looked up at each click and not captured here, so the panel can be built
        // before the game logic exists. A click while it is null does nothing.
        GameLogic? G() => GameLogic.Instance;

        // The right-hand column, from the top down; it keeps clear of the counters above and the task button below.
        var column = UiKit.Node(panel.transform, "Column");
        // The offset places the column's centre, hence the half width: 32 + 180 = 212 units in
        // from the right edge leaves a margin of 32.
        UiKit.Anchor(column.transform, UIAnchor.Side.Right, new Vector2(-32f - ColumnWidth / 2f, 0f));
        var t = column.transform;
        // The running top edge of the next block, counted downwards. The mode box fills 380 to
        // 204, the next top is 380 - 176 - 16 = 188, the engine button is centred at 188 - 42 =
        // 146, and the group below starts at 88.
        float y = 380f;

        var modeBack = UiKit.Box(t, "ModeBox", new Vector2(ColumnWidth, 176f), UiKit.Graphite, UiKit.Radius, 0, new Vector2(0, y - 88f));
        var label = UiKit.TextLabel(modeBack.transform, "ModeLabel", "", UiKit.Small + 2, UiKit.Text, new Vector2(ColumnWidth - 28f, 72f), 2, new Vector2(0, 44f));
        label.multiLine = true;
        label.maxLineCount = 2;
        repair.EnginePartsModeLabel = label;
        repair.ModeBox = modeBack.gameObject;

        // The mode switch: two halves, the lit one is the garage's mode.
        float half = (ColumnWidth - 36f) / 2f;
        // Each half is (360 - 36) / 2 = 162 wide and centred 87 from the middle, which leaves 12
        // units between the halves and 12 at either side of the box. The value returned is the lit
        // marker and not the button, so the two fields set below switch only the highlight.
        var dis = ModeHalf(modeBack.transform, "DisassemblyButton", "repair_button_disassembly", KeyCode.D, () => G()?.SetDisassemblyMode(), half, new Vector2(-half / 2f - 6f, -36f));
        var asm = ModeHalf(modeBack.transform, "AssemblyButton", "repair_button_assembly", KeyCode.A, () => G()?.SetAssemblyMode(), half, new Vector2(half / 2f + 6f, -36f));
        repair.EngineDisassembly = dis;
        repair.EngineAssembly = asm;
        modeBack.gameObject.AddComponent<UiKit.SameFontSize>();
        y -= 176f + Gap;

        var engineBody = ColumnButton(t, "ButtonEngineBody", "repair_button_engine", UiKit.Icon.Engine, () => G()?.OnClickEngine(), ref y, KeyCode.Tab, UiKit.ButtonStyle.Secondary);
        // With the engine on view the button leads back to the body: its car icon replaces the gear.
        var gear = engineBody.transform.Find("Icon")!;
        // The car icon copies the gear's width and position so that the swap does not shift the
        // button's face. The gear has to exist under the name Icon, because its lookup result is
        // used without a null check.
        var carIcon = UiKit.IconShape(engineBody.transform, "BodyIcon", UiKit.Icon.Car, gear.GetComponent<UIWidget>()!.width, UiKit.Text, 3,
            new Vector2(gear.localPosition.X, gear.localPosition.Y));
        // Hidden at first to match the engine caption the button is created with; EngineBodyLabel
        // shows it once the engine is on view.
        carIcon.gameObject.SetActive(false);
        engineBody.gameObject.AddComponent<EngineBodyLabel>();
        repair.ButtonEngineBody = engineBody.gameObject;

        // The engine group and the body group share the place below: one shows at a time.
        float groupTop = y;
        // The group has its own cursor that starts at groupTop, so the explode button does not
        // push the body group's buttons down.
        var engineGroup = UiKit.Node(t, "EngineGroup");
        float ey = groupTop;
        ColumnButton(engineGroup.transform, "ExplodeButton", "repair_button_explode", UiKit.Icon.Wrench, () => G()?.OnClickEngineExplode(), ref ey, KeyCode.E, UiKit.ButtonStyle.Secondary);
        repair.EngineGroup = engineGroup;

        var bodyGroup = UiKit.Node(t, "BodyGroup");
        float by = groupTop;
        // A separate cursor puts the putty button at the same starting place as the paint button,
        // both centred at 88 - 42 = 46. ColumnStack moves them apart whenever both are shown.
        float putty = by;
        var fix = ColumnButton(bodyGroup.transform, "FixBodyButton", "repair_button_putty", UiKit.Icon.Putty, () => repair.OnFixBodyButtonClick(), ref putty, KeyCode.P);
        var color = ColumnButton(bodyGroup.transform, "ColorButton", "repair_button_paint", UiKit.Icon.Spray, () => repair.OnColorButtonClick(), ref by, KeyCode.None);
        // The way out of putty or paint mode sits right under the button that entered it.
        float back = by;
        // The button hangs on the column itself and not on BodyGroup, so hiding that group does
        // not hide the way back.
        var backButton = ColumnButton(t, "ColorButtonBack", "repair_button_back", UiKit.Icon.Back, () => repair.OnBackClick(), ref back, KeyCode.None, UiKit.ButtonStyle.Secondary);
        repair.ColorButtonBack = backButton.gameObject;
        backButton.gameObject.SetActive(false);
        by = back;
        var foto = ColumnButton(bodyGroup.transform, "FotoButton", "repair_button_photo", UiKit.Icon.Camera, () => repair.OnFotoButtonClick(), ref by, KeyCode.None, accent: UiKit.GoldTeal);
        repair.FixBodyButton = fix.gameObject;
        repair.ColorButton = color.gameObject;
        repair.FotoButton = foto.gameObject;
        repair.BodyGroup = bodyGroup;
        // The buttons below the engine button close up over the ones hidden in the current mode.
        var stack = column.AddComponent<ColumnStack>();
        stack.top = groupTop;
        stack.step = ButtonHeight + Gap;
        stack.itemHeight = ButtonHeight;
        // List order is the order from the top down. With the putty, paint and photo buttons
        // shown, the centres become 46, -54 and -154; with the paint button hidden, the photo
        // button moves up to -54. A new button below the engine button has to be added here, or
        // the others will be laid out as if it were not there.
        stack.items.AddRange([engineGroup.transform.Find("ExplodeButton")!.gameObject, fix.gameObject, color.gameObject, backButton.gameObject, foto.gameObject]);

        BuildPaintPanel(panel.transform, repair);

        // The selected part, top left.
        var card = StorageScreensBuilder.PartCard(panel.transform, "StorageElementPrefab", clickable: false, depth: 2);
        var size = StorageScreensBuilder.PartCardSize;
        // The anchor offset is for the card's centre, so half the card's size is added to the 32
        // unit margin on both axes.
        UiKit.Anchor(card, UIAnchor.Side.TopLeft, new Vector2(32f + size.X / 2f, -32f - size.Y / 2f));
        repair.StorageElementPrefab = card.gameObject;
        return repair;
    }

    /// <summary>
    /// Makes one half of the mode switch and returns its marker, a lit copy of the button's face
    /// with the same caption that covers the button while active. The caption is therefore set up
    /// twice, and a change of box or font size must be made to both labels to keep them alike.
    /// </summary>
    static GameObject ModeHalf(Transform parent, string name, string key, KeyCode shortcut, Action onClick, float width, Vector2 position)
    {
        var button = UiKit.SecondaryButton(parent, name, key, onClick, new Vector2(width, 72f), depth: 3, position: position, pill: false);
        // The two halves are one pair: both faces of both get the same box and size.
        var own = UiKit.ButtonLabel(button)!;
        own.fontSize = UiKit.Small + 2;
        own.SetDimensions(width - 16f, 60f);
        // The lit face of the garage's current mode.
        var marker = UiKit.Box(button.transform, "Marker", new Vector2(width, 72f), UiKit.Money, UiKit.Radius, 4);
        var markerLabel = UiKit.Label(marker.transform, "Label", key, UiKit.Small + 2, UiKit.TextOnAccent, new Vector2(width - 16f, 60f), 5);
        markerLabel.multiLine = false;
        UiKit.SetTooltip(button, null, shortcut);
        return marker.gameObject;
    }

    /// <summary>
    /// Here y is the top edge of the button on entry and the top edge of the next one on return.
    /// With y = 188 the button is centred at 146 and y leaves as 88. Callers that want two buttons
    /// in one place pass separate variables. With KeyCode.None no tooltip is set.
    /// </summary>
    static UIButton ColumnButton(Transform parent, string name, string key, UiKit.Icon icon, Action onClick, ref float y, KeyCode shortcut,
        UiKit.ButtonStyle style = UiKit.ButtonStyle.Primary, Color? accent = null)
    {
        var b = UiKit.Button(parent, name, key, onClick, new Vector2(ColumnWidth, ButtonHeight), style, accent, icon, 2, new Vector2(0, y - ButtonHeight / 2f));
        if (shortcut != KeyCode.None) UiKit.SetTooltip(b, null, shortcut);
        y -= ButtonHeight + Gap;
        return b;
    }

    // ---------------------------------------------------------------- the paint panel

    static void BuildPaintPanel(Transform parent, UIRepair repair)
    {
        // The container holds two views in the same space, the category chooser and one category's
        // swatch strip. Their objects are stored in the panel, which switches between them.
        var size = PaintPanelSize;
        var container = UiKit.Card(parent, "ColorContainer", size, 0);
        UiKit.Anchor(container, UIAnchor.Side.BottomLeft, new Vector2(32f + size.X / 2f, 32f + size.Y / 2f));
        container.gameObject.AddComponent<UIHitArea>();
        repair.ColorContainer = container.gameObject;
        var ct = container.transform;

        // The category chooser.
        var types = UiKit.Node(ct, "ColorTypes");
        repair.ColorTypes = types;
        // Matched to Categories by index, so both lists need the same order and this one at least
        // as many entries; a category without a handler would fail with an index error in the
        // loop.
        Action[] handlers = [repair.OnColorBasic, repair.OnColorStandard, repair.OnColorMetalic, repair.OnColorFluorescent,
            repair.OnColorCameleon, repair.OnColorPearl, repair.OnColorPatern];
        var tile = new Vector2(190f, 210f);
        // The first tile's centre is -730 + 24 + 95 = -611 and each further one is 202 to the
        // right. The seventh lands at 601 and ends at 696, inside the panel's edge at 730; an
        // eighth would not fit.
        float x0 = -size.X / 2f + 24f + tile.X / 2f;
        for (int i = 0; i < Categories.Length; i++)
        {
            var (name, key, rgb) = Categories[i];
            var b = UiKit.TileButton(types.transform, "Color" + name, key, UiKit.Icon.Spray, handlers[i], tile, UiKit.Hex(rgb), 2,
                new Vector2(x0 + i * (tile.X + 12f), 0));
            // Basic has no lock, so from here on the set index is the category index less one:
            // Standard, at 1, uses cost 0 and lock slot 0.
            if (i == 0) continue;
            // The lock of a set not yet bought, with its gold price.
            var lockMark = UiKit.Box(b.transform, "Locked", new Vector2(112f, 44f), UiKit.Hex(0x0E1013, 0.92f), 22f, 6, new Vector2(tile.X / 2f - 64f, tile.Y / 2f - 30f));
            UiKit.IconShape(lockMark.transform, "Lock", UiKit.Icon.Lock, 28f, UiKit.GoldTeal, 7, new Vector2(-32f, 0));
            // The cost is written into the label once, while building; the label does not follow a
            // later change of the cost table.
            int cost = SetCost(i - 1);
            UiKit.TextLabel(lockMark.transform, "Cost", cost.ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.Small, UiKit.GoldTeal,
                new Vector2(64f, 36f), 7, new Vector2(16f, 0)).multiLine = false;
            repair.ColorTypesLocked[i - 1] = lockMark.gameObject;
        }

        // One category's swatches: back to the chooser at the left, then the strip.
        var scroll = UiKit.Node(ct, "ColorScroll");
        repair.ColorScroll = scroll;
        UiKit.IconButton(scroll.transform, "CategoriesButton", UiKit.Icon.Back, repair.OnColorNone, 84f, depth: 3,
            position: new Vector2(-size.X / 2f + 24f + 42f, 0));
        // What is left of the width after the margin, the back button, a gap and the right margin:
        // 1460 - 24 - 84 - 24 - 24 = 1304. The centre set below is -730 + 132 + 652 = 54, so the
        // strip runs from -598 to 706.
        var stripSize = new Vector2(size.X - 24f - 84f - 24f - 24f, SwatchCell.Y + 10f);
        var stripPanel = UiKit.Panel(scroll.transform, "CollorScrollView", UiKit.Layer.Hud + 5);
        stripPanel.transform.localPosition = new Vector3(-size.X / 2f + 24f + 84f + 24f + stripSize.X / 2f, 8f, 0);
        stripPanel.clipping = UIPanel.Clipping.SoftClip;
        stripPanel.baseClipRegion = new Vector4(0, 0, stripSize.X, stripSize.Y);
        stripPanel.clipSoftness = new Vector2(12f, 0);
        var view = stripPanel.gameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Horizontal;
        view.disableDragIfFits = true;
        // The drag and the wheel need something to land on between the swatches.
        UiKit.Box(stripPanel.transform, "DragArea", stripSize, new Color(0, 0, 0, 0.01f), 0f, 0).gameObject.AddComponent<UIHitArea>();
        // The bar lies at -125 + 16 = -109. The strip is raised by 8 and ends at -82, so the two
        // do not overlap.
        var bar = UiKit.Box(scroll.transform, "ScrollBar", new Vector2(stripSize.X, 8f), UiKit.Hex(0x0E1013, 0.9f), 4f, 1,
            new Vector2(stripPanel.transform.localPosition.X, -size.Y / 2f + 16f));
        var thumb = UiKit.Box(bar.transform, "Thumb", new Vector2(stripSize.X, 8f), UiKit.TextSecondary, 4f, 2);
        var progress = bar.gameObject.AddComponent<UIProgressBar>();
        progress.foregroundWidget = thumb;
        progress.backgroundWidget = bar;
        view.horizontalScrollBar = progress;
        repair.CollorScrollView = view;

        // The grid's origin sits half a cell inside the strip's left edge, at -652 + 75 = -577, so
        // that a first swatch centred on it starts flush with the edge.
        var grid = UiKit.Node(stripPanel.transform, "ColorGrid", new Vector2(-stripSize.X / 2f + SwatchCell.X / 2f, 0)).AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        grid.cellWidth = SwatchCell.X;
        grid.cellHeight = SwatchCell.Y;
        grid.pivot = UIPivot.Left;
        repair.ColorGrid = grid;

        var swatchPrefab = new Prefab("ColorButtonPrefab", BuildSwatch);
        // The template is a hidden instance kept beside the strip and not inside the grid, so it
        // takes no cell among the real swatches.
        var template = EngineObject.Instantiate(swatchPrefab, scroll.transform);
        template.SetActive(false);
        repair.ColorButtonPrefab = template.GetComponent<UIColorPaintButtonPrefab>();
        // Only the strip and the container are switched off. The chooser stays active inside the
        // hidden container, so it is the view that appears when the container is first turned on.
        scroll.SetActive(false);
        container.gameObject.SetActive(false);
    }

    /// <summary>
    /// Takes the set index without Basic, which must not be negative. Gives 0 when there is no
    /// manager or no cost table, or when the table is too short, so the panel can be built without
    /// that data.
    /// </summary>
    static int SetCost(int set)
    {
        var costs = GameLogic.GameLogicManager?.ColorTypesCosts;
        return costs is not null && set < costs.Length ? costs[set] : 0;
    }

    /// <summary>A swatch: a disc of the paint with a rim, its price below.</summary>
    static GameObject BuildSwatch(Transform? parent)
    {
        var face = UiKit.Box(parent!, "ColorButton", new Vector2(SwatchCell.X - 14f, SwatchCell.Y - 10f), UiKit.GraphiteLight, UiKit.Radius, 1);
        var go = face.gameObject;
        var swatch = go.AddComponent<UIColorPaintButtonPrefab>();
        // The rim is a larger disc behind the paint, 104 against 96, and so shows as a ring 4
        // units wide. Its lower edge is at 22 - 52 = -30, just above the price box, which starts
        // at -34.
        UiKit.Box(go.transform, "Rim", new Vector2(SwatchSize + 8f, SwatchSize + 8f), UiKit.Text, (SwatchSize + 8f) / 2f, 2, new Vector2(0, 22f));
        var disc = UiKit.Box(go.transform, "Paint", new Vector2(SwatchSize, SwatchSize), UiKit.Text, SwatchSize / 2f, 3, new Vector2(0, 22f));
        UiKit.Box(disc.transform, "Shine", new Vector2(SwatchSize * 0.34f, SwatchSize * 0.18f), new Color(1f, 1f, 1f, 0.35f), SwatchSize * 0.09f, 4,
            new Vector2(-SwatchSize * 0.16f, SwatchSize * 0.24f));
        // The fields let the owner of a copy set its colour and price; until then the disc has the
        // plain text colour and the price is empty.
        swatch.colorObject = disc;
        var price = UiKit.TextLabel(go.transform, "Price", "", UiKit.Body, UiKit.Money, new Vector2(SwatchCell.X - 24f, 40f), 3, new Vector2(0, -54f));
        price.multiLine = false;
        swatch.colorPriceLabel = price;
        go.AddComponent<UIHitArea>();
        var button = go.AddComponent<UIButton>();
        button.tweenTarget = face;
        EventDelegate.Add(button.onClick, swatch.OnClick);
        UiKit.SetTooltip(button, "tip_swatch");
        return go;
    }

    // ---------------------------------------------------------------- popups

    static UIColorBuyPopup BuildColorBuyPopup(Transform uiRoot)
    {
        // Declared before the window because the close handler needs it, while the component can
        // only be added to the root the window call returns. The handler reads the variable when
        // clicked, and by then it is set.
        UIColorBuyPopup? popup = null;
        var frame = UiKit.Window(uiRoot, "ColorBuyPopupUI", "paint_unlock_title", new Vector2(860f, 560f), () => popup?.OnClose(), UiKit.Layer.Popup);
        popup = frame.root.AddComponent<UIColorBuyPopup>();
        var body = frame.body;
        const int depth = 4;
        var pictures = new GameObject?[UIRepair.ColorSets];
        for (int s = 0; s < UIRepair.ColorSets; s++)
        {
            // The offset skips Basic, so picture 0 belongs to Standard. ColorSets may be at most 6
            // with the seven categories above, otherwise this index runs past the end.
            var (name, _, rgb) = Categories[s + 1];
            var pic = UiKit.Group(body, "Set" + name, new Vector2(260f, 220f), new Vector2(-230f, 40f));
            UiKit.Box(pic.transform, "Frame", new Vector2(260f, 220f), UiKit.GraphiteLight, UiKit.Radius, depth);
            var accent = UiKit.Hex(rgb);
            for (int k = 0; k < 3; k++)
            {
                // The weight grows with k: the first dot is the pure accent, the second goes 25
                // percent towards the text colour, the third 50 percent towards the backdrop.
                var tone = Color.Lerp(accent, k == 1 ? UiKit.Text : UiKit.Backdrop, 0.25f * k);
                UiKit.Box(pic.transform, "Dot" + k, new Vector2(74f, 74f), tone, 37f, depth + 1, new Vector2(-78f + 78f * k, -50f));
            }
            UiKit.IconShape(pic.transform, "Spray", UiKit.Icon.Spray, 96f, accent, depth + 1, new Vector2(0, 44f));
            // Every picture starts hidden and is stored at its set's index, so the popup can show
            // the one for the set on offer.
            pic.gameObject.SetActive(false);
            pictures[s] = pic.gameObject;
        }
        popup.ColorsSprites = pictures;
        var count = UiKit.TextLabel(body, "ColorCount", "", UiKit.Heading, UiKit.Text, new Vector2(420f, 64f), depth, new Vector2(180f, 110f));
        count.multiLine = false;
        popup.colorCountLabel = count;
        var text = UiKit.Label(body, "Text", "paint_unlock_text", UiKit.Body, UiKit.TextSecondary, new Vector2(420f, 110f), depth, new Vector2(180f, 20f));
        text.multiLine = true;
        var cost = UiKit.CounterPill(body, "Cost", UiKit.Icon.Gem, UiKit.GoldTeal, 220f, depth, new Vector2(180f, -70f));
        popup.costLabel = cost.value;
        popup.buyButton = UiKit.PrimaryButton(body, "BuyButton", "paint_unlock_buy", popup.OnBuyColorSet, new Vector2(400f, 88f), UiKit.GoldTeal,
            UiKit.Icon.Lock, depth, new Vector2(0, -180f));
        frame.root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The panel itself stays in place while both tweens act on the holder inside it, which carries
    /// the card.
    /// </summary>
    static UIFotoPopup BuildFotoPopup(Transform uiRoot)
    {
        var panel = UiKit.Panel(uiRoot, "FotoPopupUI", UiKit.Layer.Popup);
        var popup = panel.gameObject.AddComponent<UIFotoPopup>();
        var holder = UiKit.Group(panel.transform, "Holder", new Vector2(520f, 460f));
        var back = UiKit.Card(holder.transform, "Back", new Vector2(520f, 460f), 0);
        var title = UiKit.Label(back.transform, "Title", "photo_card_added", UiKit.Heading, UiKit.Text, new Vector2(480f, 64f), 3, new Vector2(0, 180f));
        title.multiLine = false;
        popup.carFotoPrefab = OrderScreensBuilder.TrophyCarCard(back.transform, "CarCard", 0, 3, new Vector2(0, -30f));

        var fly = holder.gameObject.AddComponent<TweenPosition>();
        fly.from = new Vector3(0, -700f, 0);
        fly.to = Vector3.Zero;
        fly.duration = 0.45f;
        fly.method = UITweener.Method.EaseOut;
        // Both tweens are created disabled, so nothing moves or fades until the popup starts them
        // through moveTween and alphaTween.
        fly.enabled = false;
        // Only the end of the 0.45 second rise from 700 units below is reported to the popup; no
        // finish handler is attached to the fade here.
        fly.AddOnFinished(popup.OnAnimFinish);
        popup.moveTween = fly;

        var fade = holder.gameObject.AddComponent<TweenAlpha>();
        fade.from = 1f;
        fade.to = 0f;
        fade.duration = UIFotoPopup.FadeSeconds;
        fade.target = holder;
        fade.enabled = false;
        popup.alphaTween = fade;
        panel.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>Lays the shown <see cref="items"/> one under the other from <see cref="top"/>, so a hidden one leaves no gap.</summary>
    public sealed class ColumnStack : MonoBehaviour
    {
        public readonly List<GameObject> items = new();
        public float top, step, itemHeight;

        public override void LateUpdate()
        {
            float y = top;
            foreach (var item in items)
            {
                // The check covers the parents too, so a button whose group is hidden takes no
                // place even if it is active itself. Destroyed or null entries are skipped the
                // same way.
                if (!item || !item.activeInHierarchy) continue;
                var p = item.transform.localPosition;
                float want = y - itemHeight / 2f;
                // Writes only when the item is more than 0.01 off, which leaves a settled column
                // untouched. The value is a local Y, so items under different parents line up only
                // while those parents share the same origin and scale.
                if (Math.Abs(p.Y - want) > 0.01f) item.transform.localPosition = p with { Y = want };
                y -= step;
            }
        }
    }

    /// <summary>Shows "engine" with the body on view and "body" with the engine on view.</summary>
    public sealed class EngineBodyLabel : MonoBehaviour
    {
        UILabel? _label;
        /// <summary>
        /// Null until the first caption is written, so the first update goes through whichever view
        /// is on.
        /// </summary>
        bool? _engine;

        public override void Update()
        {
            _label ??= UiKit.ButtonLabel(GetComponent<UIButton>()!);
            var gl = GameLogic.Instance;
            // Without game logic the body counts as being on view, and the button offers the
            // engine.
            bool engine = gl && gl!.IsEngineVisible();
            // Returns before the state is stored when the label is missing, so the next update
            // tries again; otherwise the work below is done only when the view changes.
            if (_engine == engine || _label is null) return;
            _engine = engine;
            var localize = _label.GetComponent<UILocalize>();
            var key = engine ? "repair_button_body" : "repair_button_engine";
            // The key is changed along with the text so that the localising component and the
            // tooltip name the same caption as the one shown.
            if (localize is not null) localize.key = key;
            _label.text = Localization.Get(key);
            if (GetComponent<UiKit.Tooltip>() is { } tip) tip.labelKey = key;
            transform.Find("Icon")?.gameObject.SetActive(!engine);
            transform.Find("BodyIcon")?.gameObject.SetActive(engine);
        }
    }
}
