/*
 * Builds the windows for storing, selling and buying car parts, and hands them to the window
 * manager. Build makes the three popups first, then calls BuildList twice, because each list
 * window takes the popups it opens as arguments. BuildList sets the tool row, the scrolling card
 * table, a hidden card template and the filter drop-down, and stores the pieces in the list
 * component's fields. ScrollList, Toggle and PartCard are the shared pieces; PartCard serves both
 * the list entries and the market popup. While a list is shown, ScrollChrome keeps its input pad
 * and scroll bar in step with the clip region.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Economy;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The warehouse and market lists with their popups (confirm one part, sell many, buy what the car lacks), and the
/// part card they and the garage's selected-part panel show. Every window starts hidden.
/// </summary>
public static class StorageScreensBuilder
{
    /// <summary>
    /// The size is shared: PartCard lays out its content from it, and BuildList derives the list
    /// width and the place of the market state mark from it.
    /// </summary>
    public static readonly Vector2 PartCardSize = new(400f, 196f);
    const int Columns = 4;
    /// <summary>
    /// This is padding on one side of a card, so a column takes the card width plus twice this gap:
    /// 400 + 20 = 420.
    /// </summary>
    const float CardGap = 10f;

    /// <summary>What the builder made.</summary>
    public sealed record Screens(UIUnitSorage warehouse, UIUnitSorage market, UIMarketPopup marketPopup,
        UISellWarehousePartsPopup sellAllPopup, UIBuyMarketPartsPopup buyMissingPopup);

    /// <summary>
    /// Expects a live UI root and a manager whose deactivate list already exists. The manager
    /// receives the game objects, while the returned record carries the typed components for
    /// callers that wire them further.
    /// </summary>
    public static Screens Build(Transform uiRoot, UIManager manager)
    {
        // Both arguments are checked before the first window is made, so a bad call leaves no
        // half-built windows under the root.
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(manager);
        var marketPopup = BuildMarketPopup(uiRoot);
        var sellAll = BuildSellAllPopup(uiRoot);
        var buyMissing = BuildBuyMissingPopup(uiRoot);
        // The two lists share one market popup but differ in the bulk popup: the warehouse gets
        // the sell popup and the market gets the one that buys missing parts.
        var warehouse = BuildList(uiRoot, "PartsWarehouseStorageUI", "warehouse_title", UnitStorageType.WarehouseUnit, marketPopup, sellAll.gameObject);
        var market = BuildList(uiRoot, "PartsMarketStorageUI", "market_title", UnitStorageType.MarketUnit, marketPopup, buyMissing.gameObject);

        manager.PartsWarehouseStorageUI = warehouse.gameObject;
        manager.PartsMarketStorageUI = market.gameObject;
        manager.PartsMarketPopupUI = marketPopup.gameObject;
        manager.SellWarehousePartsPopupUI = sellAll.gameObject;
        manager.BuyMissingPartsPopup = buyMissing.gameObject;
        // A full-screen switch puts every one of them away.
        manager.deactivate.AddRange(new GameObject?[] { warehouse.gameObject, market.gameObject, marketPopup.gameObject, sellAll.gameObject, buyMissing.gameObject });
        return new Screens(warehouse, market, marketPopup, sellAll, buyMissing);
    }

    // ---------------------------------------------------------------- the list window

    static UIUnitSorage BuildList(Transform uiRoot, string name, string titleKey, UnitStorageType type, UIMarketPopup marketPopup, GameObject bulkPopup)
    {
        // The window needs its back callback before the list component exists. The lambda captures
        // this variable, not its value, so it finds the component once it is assigned below, and
        // does nothing while it is still null.
        UIUnitSorage? list = null;
        var frame = UiKit.FullWindow(uiRoot, name, titleKey, () => list?.OnBackClick(), UiKit.Layer.FullWindow, backKey: false);
        var root = frame.root;
        // The root is switched off before the component is added, so the wiring below happens on a
        // hidden window.
        root.SetActive(false);
        list = root.AddComponent<UIUnitSorage>();
        list.storageType = type;
        list.marketPopup = marketPopup;
        list.buySellPopup = bulkPopup;
        var body = frame.body;
        // This is the base for panel depths: the scroll panel sits at +1, the card content starts
        // at +2 and the filter drop-down at +5. The small depths 2 to 4 used in the tool row
        // belong to widgets on the body.
        int depth = UiKit.Layer.FullWindow;

        // The tool row under the header.
        const float rowY = 418f;
        // The button has no text key because its label goes to popupList, where the list can write
        // the current filter. With the widths used here the row runs from -840 to 830, inside the
        // 1690 wide list below it.
        var filter = UiKit.SecondaryButton(body, "FilterButton", null, list.ShowRollup, new Vector2(380f, 76f), depth: 4, position: new Vector2(-650f, rowY));
        UiKit.SetTooltip(filter, "storage_filter_tip");
        list.popupList = UiKit.ButtonLabel(filter);

        list.curentCarCheck = Toggle(body, "CurrentCar", "storage_current_car", new Vector2(-180f, rowY), 520f, 4, true);
        // Toggle has already set the starting value by the time it returns, so attaching the
        // handler here means that first set can't call ReorderChilds on a list that is still being
        // built.
        EventDelegate.Add(list.curentCarCheck.onChange, list.ReorderChilds);

        // The fill of the warehouse against its capacity; the market's offer has no capacity, so it shows none.
        bool warehouse = type == UnitStorageType.WarehouseUnit;
        // storageSize is assigned in this branch alone, so code that writes the count has to allow
        // for a market list without that label.
        if (warehouse)
        {
            var size = UiKit.Box(body, "StorageSize", new Vector2(250f, 64f), UiKit.GraphiteLight, 32f, 3, new Vector2(210f, rowY));
            UiKit.IconShape(size.transform, "Icon", UiKit.Icon.Crate, 36f, UiKit.TextSecondary, 4, new Vector2(-88f, 0));
            list.storageSize = UiKit.TextLabel(size.transform, "Count", "0/0", UiKit.Body, UiKit.Text, new Vector2(170f, 56f), 4, new Vector2(20f, 0));
        }
        // Both variants call the same method on the list. What differs is the look, the text and
        // the enabling condition, plus the popup already placed in buySellPopup.
        var bulk = warehouse
            ? UiKit.SecondaryButton(body, "BulkButton", "storage_sell_all", list.ShowBuySellAllPopupParts, new Vector2(420f, 76f), UiKit.Money, UiKit.Icon.Coin, 4, new Vector2(620f, rowY))
            : UiKit.PrimaryButton(body, "BulkButton", "storage_buy_missing", list.ShowBuySellAllPopupParts, new Vector2(420f, 76f), UiKit.Money, UiKit.Icon.Cart, 4, new Vector2(620f, rowY));
        list.buttonBuySell = bulk.gameObject;
        // Nothing to buy or to sell: the button says so instead of opening an empty popup.
        bulk.gameObject.AddComponent<EnabledWhen>().condition = warehouse ? EnabledWhen.WarehouseHoldsParts : EnabledWhen.CarLacksParts;

        // The cards.
        var listSize = new Vector2(Columns * (PartCardSize.X + 2 * CardGap) + 10f, 800f);
        // For four columns the view is 4 * 420 + 10 = 1690 wide and 800 high. Changing the card
        // size, the gap or the column count widens it with them, but the tool row above has fixed
        // positions.
        var (scroll, content) = ScrollList(body, "List", listSize, new Vector2(0, -60f), depth + 1);
        list.scroll = scroll;
        // The table sits on the content node, whose origin is the top left corner of the view, so
        // rows fill from there downwards.
        var table = content.gameObject.AddComponent<UITable>();
        table.columns = Columns;
        table.padding = new Vector2(CardGap, CardGap);
        list.storageParent = table;
        // The label belongs to the body, not to the scroll content, so it stays centred and takes
        // no cell in the table. It starts hidden and the list gets its object to switch.
        var empty = UiKit.Label(body, "Empty", "storage_empty", UiKit.Body, UiKit.TextSecondary, new Vector2(900f, 80f), 2, new Vector2(0, 0));
        empty.gameObject.SetActive(false);
        list.emptyLabel = empty.gameObject;

        var entryKey = type == UnitStorageType.MarketUnit ? "storage_entry_market_tip" : "storage_entry_warehouse_tip";
        // The delegate is the recipe for one entry. It captures the list type, the tooltip key and
        // the depth, so warehouse and market entries come from the same code with different
        // extras.
        var entryPrefab = new Prefab(name + "Entry", parent =>
        {
            var card = PartCard(parent!, "Entry", clickable: true, depth + 2);
            // The button is present because the card was made with clickable set to true; with
            // false this would be a null reference.
            UiKit.SetTooltip(card.button!, entryKey);
            // The mark is centred on the card's picture: -400 / 2 + 70 = -130 across and 30 up,
            // the same point PartCard uses. Move the two together.
            if (type == UnitStorageType.MarketUnit) MarketCardState.AddTo(card, new Vector2(-PartCardSize.X / 2f + 70f, 30f), depth + 2);
            return card.gameObject;
        });
        // The template hangs under the window root and not under the table's content, so it takes
        // no cell in the list. It is switched off and serves as the source for the real entries.
        var template = EngineObject.Instantiate(entryPrefab, root.transform);
        template.SetActive(false);
        list.storageElementPrefab = template;

        // The filter drop-down, over the list.
        var rollupPanel = UiKit.Panel(body, "Rollup", depth + 5);
        // The filter button is centred at 418 and is 76 high, so its lower edge is at 380. The
        // panel starts at 370, ten units below, at the same horizontal position.
        rollupPanel.transform.localPosition = new Vector3(-650f, rowY - 48f, 0);
        // Each string is both the object name and the text key of its entry, so renaming one
        // changes the lookup as well. The order here is the order on screen.
        var entries = new (string key, Action select)[]
        {
            ("ALL_PARTS", list.SelectRollupALL), ("ENGINE", list.SelectRollupENGINE), ("GEARBOX", list.SelectRollupGEARBOX),
            ("CHASSIS", list.SelectRollupCHASIS), ("BREAKS", list.SelectRollupBREAKS), ("EXHAUST", list.SelectRollupEXHAUST),
        };
        const float entryH = 72f;
        float h = entries.Length * entryH + 24f;
        // Six entries give 6 * 72 + 24 = 456 units. The card is shifted down by half its height,
        // so its top edge lies on the panel's origin and the menu hangs from there.
        var card = UiKit.Card(rollupPanel.transform, "Card", new Vector2(380f, h), 0, new Vector2(0, -h / 2f));
        // The hit area covers the gaps between the entries as well as the card's margins.
        card.gameObject.AddComponent<UIHitArea>();
        for (int i = 0; i < entries.Length; i++)
        {
            // The first entry is centred at -12 - 36 = -48 and the last at -48 - 5 * 72 = -408,
            // which leaves a 12 unit margin at both ends. Buttons are ten units lower than their
            // slot, and that makes the gap between them.
            var b = UiKit.SecondaryButton(rollupPanel.transform, entries[i].key, entries[i].key, entries[i].select, new Vector2(352f, entryH - 10f), depth: 3,
                position: new Vector2(0, -12f - entryH / 2f - i * entryH), pill: false);
            UiKit.ButtonLabel(b)!.fontSize = UiKit.Body;
        }
        rollupPanel.gameObject.SetActive(false);
        list.rollup = rollupPanel.gameObject;
        return list;
    }

    /// <summary>A vertical list clipped to <paramref name="size"/>: the panel scrolls by drag and wheel; children go under the returned content (top left origin).</summary>
    internal static (UIScrollView view, Transform content) ScrollList(Transform parent, string name, Vector2 size, Vector2 position, int depth)
    {
        var panel = UiKit.Panel(parent, name, depth);
        panel.transform.localPosition = new Vector3(position, 0);
        panel.clipping = UIPanel.Clipping.SoftClip;
        // The region is centred on the panel, so the caller's position is the middle of the
        // visible list, not its corner.
        panel.baseClipRegion = new Vector4(0, 0, size.X, size.Y);
        panel.clipSoftness = new Vector2(0, 12f);
        var view = panel.gameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        view.disableDragIfFits = true;
        // Moves the origin to the top left of the clip region. For the 1690 by 800 list that is
        // (-845, 400), and children are placed right and down from it.
        var content = UiKit.Node(panel.transform, "Content", new Vector2(-size.X / 2f, size.Y / 2f));

        // The wheel and a drag between the rows must reach the view too: a clear pad under the list, beside the
        // panel so it stays put, hands them on. The bar runs along the right edge while the content is longer than
        // the view. Both follow the view's clip region, which a screen may resize.
        var pad = UiKit.Node(parent, name + "Pad", position);
        var area = pad.AddComponent<UIHitArea>();
        // The size comes from here and then from ScrollChrome in each late update, so the area
        // must not work out its own.
        area.autoResize = false;
        area.size = size;
        var chrome = pad.AddComponent<ScrollChrome>();
        chrome.view = view;
        // The bar is centred 6 units inside the right edge and is 8 wide, so a 1690 wide list has
        // it from 835 to 843. ScrollChrome repeats these numbers when it places the bar again, so
        // change both.
        var track = UiKit.Box(parent, name + "Bar", new Vector2(8f, size.Y - 16f), UiKit.Hex(0x0E1013, 0.9f), 4f, 6,
            position + new Vector2(size.X / 2f - 6f, 0f));
        var thumb = UiKit.Box(track.transform, "Thumb", new Vector2(8f, size.Y - 16f), UiKit.TextSecondary, 4f, 7);
        track.gameObject.AddComponent<UIHitArea>();
        var bar = track.gameObject.AddComponent<UIScrollBar>();
        bar.fillDirection = UIProgressBar.FillDirection.BottomToTop;
        bar.foregroundWidget = thumb;
        bar.backgroundWidget = track;
        bar.value = 0f;
        // The view and the chrome must hold the same bar. ScrollChrome compares the two references
        // and hides this bar once a screen gives the view another one.
        view.verticalScrollBar = bar;
        chrome.bar = bar;
        return (view, content.transform);
    }

    /// <summary>
    /// Passes the wheel and drags that land on its pad to a scroll view, keeps the pad over the view's clip region and
    /// shows the list's own bar (while the view still uses it) only when the content is longer than the view.
    /// </summary>
    public sealed class ScrollChrome : MonoBehaviour, IUIScrollHandler, IUIDragHandler
    {
        /// <summary>
        /// Both fields are set by ScrollList after the component is added, so the methods below
        /// accept them being unset.
        /// </summary>
        public UIScrollView? view;
        public UIScrollBar? bar;

        /// <summary>
        /// The first test covers an unset field, the second asks the engine object itself whether
        /// it is still usable. The drag methods use the same pair.
        /// </summary>
        public void OnScroll(float delta) { if (view is not null && view) view.OnScroll(delta); }
        public void OnDragStart() { if (view is not null && view) view.OnDragStart(); }
        public void OnDrag(Vector2 delta) { if (view is not null && view) view.OnDrag(delta); }
        public void OnDragEnd() { if (view is not null && view) view.OnDragEnd(); }

        public override void LateUpdate()
        {
            // Without a view or its panel there is no clip region to follow, so the pad and the
            // bar stay as they were.
            if (view is null || !view || view.panel is not { } panel) return;
            var clip = panel.clipRect;
            // The clip region moves against the panel as it scrolls, so its place beside the panel stays.
            var centre = new Vector2(panel.transform.localPosition.X, panel.transform.localPosition.Y) + clip.center;
            // Take a panel at y -60 scrolled up by 100: it now sits at 40 while its clip centre is
            // at -100, and the sum is still -60. The pad keeps its own z.
            transform.localPosition = new Vector3(centre, transform.localPosition.Z);
            if (GetComponent<UIHitArea>() is { } area)
            {
                area.size = clip.size;
                // The pad stops taking input when the view is off, so it doesn't catch a pointer
                // for a list that can't scroll.
                area.enabled = view.isActiveAndEnabled;
            }
            if (bar is null || !bar) return;
            // Three things must hold for the bar to show: the view is active, its content doesn't
            // fit, and this bar is still the one the view drives.
            bool need = view.isActiveAndEnabled && !view.fits && ReferenceEquals(view.verticalScrollBar, bar);
            if (bar.GetComponent<UIHitArea>() is { } hit) hit.enabled = need;
            // Passing true includes inactive widgets, so the track and the thumb both follow the
            // clip size even when they are hidden.
            foreach (var w in bar.GetComponentsInChildren<UIWidget>(true))
            {
                w.enabled = need;
                // An 800 high view gives a 784 high track. For a clip lower than 24 the
                // subtraction would fall below 8, so the height is held there and never turns
                // negative.
                w.SetDimensions(8f, Math.Max(8f, clip.height - 16f));
            }
            bar.transform.localPosition = new Vector3(centre + new Vector2(clip.width / 2f - 6f, 0f), bar.transform.localPosition.Z);
            // This has to follow the loop, which has just given the thumb the full height of the
            // track; the view then sets the bar from its real scroll state.
            if (need) view.UpdateScrollbars();
        }
    }

    /// <summary>A check box with its label; <see cref="UIToggle.activeSprite"/> is the tick.</summary>
    internal static UIToggle Toggle(Transform parent, string name, string key, Vector2 position, float width, int depth, bool value)
    {
        const float h = 72f;
        var face = UiKit.Box(parent, name, new Vector2(width, h), UiKit.GraphiteLight, h / 2f, depth, position);
        var go = face.gameObject;
        // The empty box and the tick share one centre, 42 units from the left end, so the tick
        // lands inside the box at every width.
        UiKit.Outline(go.transform, "Box", new Vector2(44f, 44f), UiKit.Text, 3f, 8f, depth + 1, new Vector2(-width / 2f + 42f, 0));
        var tick = UiKit.IconShape(go.transform, "Tick", UiKit.Icon.Check, 40f, UiKit.Done, depth + 2, new Vector2(-width / 2f + 42f, 0));
        // At a width of 520 the box ends at -196 and the label runs from -176 to 244, so there are
        // 20 units between them and 16 to the right end.
        var label = UiKit.Label(go.transform, "Label", key, UiKit.Body, UiKit.Text, new Vector2(width - 100f, h - 12f), depth + 1, new Vector2(34f, 0));
        label.alignment = UITextAlign.Left;
        label.multiLine = false;
        // The hit area sits on the whole face, so a tap on the text works as well as one on the
        // box.
        go.AddComponent<UIHitArea>();
        var button = go.AddComponent<UIButton>();
        button.tweenTarget = face;
        UiKit.SetTooltip(button, key);
        var toggle = go.AddComponent<UIToggle>();
        toggle.activeSprite = tick;
        // The tick is assigned before the starting value, so the toggle already has its sprite
        // when the value is set.
        toggle.Set(value, false);
        return toggle;
    }

    // ---------------------------------------------------------------- the part card

    /// <summary>
    /// A part card of <see cref="PartCardSize"/>: picture (or a gear when the catalogue has none), name, tools level,
    /// condition bar, condition and value. A clickable card passes taps to its <see cref="UIUnitStorageElement.actionCallback"/>.
    /// </summary>
    public static UIUnitStorageElement PartCard(Transform parent, string name, bool clickable, int depth = 2, Vector2 position = default)
    {
        var size = PartCardSize;
        var face = UiKit.Box(parent, name, size, UiKit.GraphiteLight, UiKit.Radius, depth, position);
        var go = face.gameObject;
        var element = go.AddComponent<UIUnitStorageElement>();
        float left = -size.X / 2f;

        UiKit.Box(go.transform, "PictureFrame", new Vector2(104f, 104f), UiKit.Hex(0x0E1013, 0.9f), 10f, depth + 1, new Vector2(left + 70f, 30f));
        // The sprite and the gear icon occupy the same spot at the same depth. The element gets
        // both and has to show one of them at a time.
        var sprite = UiKit.Node(go.transform, "Picture", new Vector2(left + 70f, 30f)).AddComponent<UISprite>();
        sprite.SetDimensions(88f, 88f);
        sprite.depth = depth + 2;
        element.elementSprite = sprite;
        element.elementIcon = UiKit.IconShape(go.transform, "Icon", UiKit.Icon.Gear, 64f, UiKit.TextSecondary, depth + 2, new Vector2(left + 70f, 30f)).gameObject;

        // The texts beside the picture keep the card's 18-unit inner margin on the right, as the price does.
        const float textWidth = 236f, textX = 138f + textWidth / 2f;
        // The text starts 138 units from the left edge, 16 past the picture frame, which ends at
        // 122. Texts are left empty here for the element to fill.
        var nameLabel = UiKit.TextLabel(go.transform, "Name", "", UiKit.Body, UiKit.Text, new Vector2(textWidth, 70f), depth + 1, new Vector2(left + textX, 48f), UITextAlign.Left);
        nameLabel.maxLineCount = 2;
        element.elementName = nameLabel;
        element.elementToolsRequired = UiKit.TextLabel(go.transform, "Tools", "", UiKit.Small, UiKit.TextSecondary, new Vector2(textWidth, 32f), depth + 1,
            new Vector2(left + textX, -4f), UITextAlign.Left);

        var bar = UiKit.ConditionBarOf(go.transform, "Condition", new Vector2(size.X - 36f, 14f), 100f, depth + 1, new Vector2(0, -44f));
        element.elementStateProgress = bar.bar;
        // Condition and value share the bottom line: this label spans -182 to -12 and the price -8
        // to 182, so widening either makes them overlap.
        element.elementState = UiKit.TextLabel(go.transform, "State", "", UiKit.Body, UiKit.Text, new Vector2(170f, 40f), depth + 1,
            new Vector2(left + 18f + 85f, -74f), UITextAlign.Left);
        element.elementPrice = UiKit.TextLabel(go.transform, "Price", "", UiKit.Body, UiKit.Money, new Vector2(190f, 40f), depth + 1,
            new Vector2(size.X / 2f - 18f - 95f, -74f), UITextAlign.Right);

        // A card that isn't clickable gets no hit area and its button field stays unset, so
        // callers must ask for a clickable card before they touch button.
        if (clickable)
        {
            go.AddComponent<UIHitArea>();
            var button = go.AddComponent<UIButton>();
            button.tweenTarget = face;
            element.button = button;
        }
        return element;
    }

    // ---------------------------------------------------------------- popups

    static UIMarketPopup BuildMarketPopup(Transform uiRoot)
    {
        UIMarketPopup? popup = null;
        // The title is empty, as is the text of the confirm button, because both lists use this
        // one popup. It receives the two labels and can word them for buying or selling.
        var frame = UiKit.Window(uiRoot, "PartsMarketPopupUI", "", new Vector2(820f, 560f), () => popup?.OnClose(), UiKit.Layer.Popup, backKey: false);
        frame.root.SetActive(false);
        popup = frame.root.AddComponent<UIMarketPopup>();
        popup.topLabel = frame.title;
        var body = frame.body;
        int depth = 4;
        popup.person = Person(body, new Vector2(-260f, 40f), depth).gameObject;
        // The card is for display here; the decision is taken with the button below it.
        popup.unitStorageElement = PartCard(body, "Card", clickable: false, depth, new Vector2(120f, 60f));
        var yes = UiKit.PrimaryButton(body, "YesButton", "", popup.OnClickYes, new Vector2(340f, 88f), UiKit.Money, UiKit.Icon.Check, depth, new Vector2(120f, -150f));
        UiKit.SetTooltip(yes, "ui_buypart_tip");
        popup.buySellLabel = UiKit.ButtonLabel(yes);
        return popup;
    }

    // A mechanic in overalls, drawn with the kit's shapes.
    static UIWidget Person(Transform parent, Vector2 position, int depth)
    {
        var who = UiKit.Group(parent, "Person", new Vector2(200f, 300f), position);
        var t = who.transform;
        // Depths rise from the legs to the wrench, which takes depth + 3, so overlapping shapes
        // cover each other in that order.
        UiKit.Box(t, "Legs", new Vector2(110f, 110f), UiKit.Hex(0x2F4B6E), 16f, depth, new Vector2(0, -90f));
        UiKit.Box(t, "Body", new Vector2(150f, 130f), UiKit.Hex(0x3D6A9E), 30f, depth + 1, new Vector2(0, 10f));
        UiKit.Box(t, "Bib", new Vector2(80f, 60f), UiKit.Hex(0x2F4B6E), 10f, depth + 2, new Vector2(0, 20f));
        UiKit.Box(t, "Head", new Vector2(86f, 86f), UiKit.Hex(0xE0B08A), 43f, depth + 1, new Vector2(0, 112f));
        UiKit.Box(t, "Cap", new Vector2(96f, 34f), UiKit.Money, 14f, depth + 2, new Vector2(0, 148f));
        UiKit.IconShape(t, "Wrench", UiKit.Icon.Wrench, 70f, UiKit.TextSecondary, depth + 3, new Vector2(80f, -10f));
        return who;
    }

    /// <summary>
    /// Follows the same pattern as the other popups: hide the root, add the component, then create
    /// the controls that call it.
    /// </summary>
    static UISellWarehousePartsPopup BuildSellAllPopup(Transform uiRoot)
    {
        UISellWarehousePartsPopup? popup = null;
        var frame = UiKit.Window(uiRoot, "SellWarehousePartsPopupUI", "sell_parts_title", new Vector2(860f, 500f), () => popup?.OnClose(), UiKit.Layer.Popup, backKey: false);
        frame.root.SetActive(false);
        popup = frame.root.AddComponent<UISellWarehousePartsPopup>();
        var body = frame.body;
        var text = UiKit.Label(body, "Text", "sell_parts_text", UiKit.Body, UiKit.TextSecondary, new Vector2(760f, 120f), 4, new Vector2(0, 120f));
        text.multiLine = true;
        // The field is called allPartsToggle, but the box carries the text key for damaged parts
        // only and starts ticked. Read its value with that label in mind.
        popup.allPartsToggle = Toggle(body, "OnlyDamaged", "sell_parts_only_damaged", new Vector2(0, 10f), 640f, 4, true);
        UiKit.PrimaryButton(body, "YesButton", "sell_parts_yes", popup.OnClickYes, new Vector2(380f, 88f), UiKit.Danger, UiKit.Icon.Coin, 4, new Vector2(0, -120f));
        return popup;
    }

    static UIBuyMarketPartsPopup BuildBuyMissingPopup(Transform uiRoot)
    {
        UIBuyMarketPartsPopup? popup = null;
        var frame = UiKit.Window(uiRoot, "BuyMissingPartsPopup", "missing_parts_title", new Vector2(860f, 540f), () => popup?.OnClose(), UiKit.Layer.Popup,
            backKey: false, opaque: true);
        frame.root.SetActive(false);
        popup = frame.root.AddComponent<UIBuyMarketPartsPopup>();
        var body = frame.body;
        var text = UiKit.Label(body, "Text", "missing_parts_text", UiKit.Body, UiKit.TextSecondary, new Vector2(760f, 120f), 4, new Vector2(0, 130f));
        text.multiLine = true;
        // Money and gold have separate counters, and the popup keeps just their value labels so it
        // can write the two sums.
        var money = UiKit.CounterPill(body, "PartsCost", UiKit.Icon.Coin, UiKit.Money, 300f, 4, new Vector2(-170f, 20f));
        popup.PartsCostLabel = money.value;
        var gold = UiKit.CounterPill(body, "GoldCost", UiKit.Icon.Gem, UiKit.GoldTeal, 240f, 4, new Vector2(170f, 20f));
        popup.PartsGoldCostLabel = gold.value;
        UiKit.PrimaryButton(body, "YesButton", "missing_parts_buy", popup.OnClickYes, new Vector2(380f, 88f), UiKit.Money, UiKit.Icon.Cart, 4, new Vector2(0, -130f));
        return popup;
    }
}
