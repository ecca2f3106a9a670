/*
 * Builds the two hidden popups by creating widgets in code and storing the ones that change at run
 * time in fields of the popup components. Build makes both windows first and only then hands them
 * to the manager. Each window builder deactivates its root before adding the popup component, so
 * the component wakes with its fields already filled. CarSlot and CarCard do the same job for a
 * single car and return the component that holds its widgets, while CostBadge and InfoPill return
 * just the label whose text will change. Positions are offsets from the parent's centre with Y
 * pointing up, and a higher depth draws on top.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The auction popup with its three car slots and the special-car popup with its catalogue list, wired into the
/// window manager. Both start hidden.
/// </summary>
public static class AuctionScreensBuilder
{
    static readonly Vector2 AuctionSize = new(1380f, 900f);
    /// <summary>
    /// Three slots with 30 between them span 3 * 410 + 60 = 1290, which fits the 1340 wide interior
    /// picture; the height of 500 leaves 20 above and below inside its 540.
    /// </summary>
    static readonly Vector2 SlotSize = new(410f, 500f);
    /// <summary>
    /// Shared by the list entries and the large preview. The list's width is worked out from it, so
    /// a wider card also pushes the list towards the preview column.
    /// </summary>
    static readonly Vector2 CarCardSize = new(400f, 210f);

    /// <summary>Condition colours from worst to best.</summary>
    public static readonly Color[] RepairColors = { UiKit.Danger, UiKit.Money, UiKit.Hex(0xC9D94A), UiKit.Done };

    public sealed record Screens(UIMapBuyPopup auction, UIMapCustomCar specialCar);

    /// <summary>
    /// Both arguments are checked before anything is created, so a null leaves no half-built window
    /// under the root. The manager's fields are overwritten on each call, but its deactivate list
    /// is appended to, so a second call would add a second pair of windows there.
    /// </summary>
    public static Screens Build(Transform uiRoot, UIManager manager)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(manager);
        var auction = BuildAuction(uiRoot);
        var special = BuildSpecialCar(uiRoot);
        manager.MapBuyPopupUI = auction.gameObject;
        manager.mapBuyPopup = auction;
        manager.MapSpecialCar = special.gameObject;
        manager.mapCustomCar = special;
        manager.deactivate.AddRange(new[] { auction.gameObject, special.gameObject });
        return new Screens(auction, special);
    }

    // ---------------------------------------------------------------- the auction

    static UIMapBuyPopup BuildAuction(Transform uiRoot)
    {
        // Declared before the window because the close callback needs it. The lambda captures the
        // variable and not its present null, so a later click reaches the component assigned
        // below; until then the call does nothing.
        UIMapBuyPopup? popup = null;
        var frame = UiKit.Window(uiRoot, "MapBuyPopupUI", "auction_title", AuctionSize, () => popup?.OnBackClick(), UiKit.Layer.Popup,
            backKey: false, opaque: true);
        var root = frame.root;
        root.SetActive(false);
        // Added before the widgets, unlike in BuildSpecialCar, because the button handlers below
        // are bound straight to this instance and each car slot keeps a reference to it.
        popup = root.AddComponent<UIMapBuyPopup>();
        popup.repairColors = RepairColors;
        var body = frame.body;
        float top = frame.bodySize.Y / 2f;

        // The barn's inside, with the three cars standing in it.
        var interior = new Vector2(AuctionSize.X - 40f, 540f);
        // Puts the picture's upper edge 10 below the top of the body: the centre is a further half
        // height, 270, down.
        float interiorY = top - 10f - interior.Y / 2f;
        UiKit.Box(body, "InteriorFrame", interior, UiKit.Hex(0x0E1013), UiKit.Radius, 1, new Vector2(0, interiorY));
        var picture = UiKit.Node(body, "Interior", new Vector2(0, interiorY)).AddComponent<UISprite>();
        picture.SetDimensions(interior.X, interior.Y);
        picture.depth = 2;
        popup.backgroundSprite = picture;

        var slots = new MapBuyPopupCarUI?[3];
        // The index is centred on the middle slot: 0, 1 and 2 give x = -440, 0 and 440, since the
        // pitch is 410 + 30. The three info pills use the same x values and so line up under the
        // cars.
        for (int i = 0; i < 3; i++)
            slots[i] = CarSlot(body, "Car" + i, popup, new Vector2((i - 1) * (SlotSize.X + 30f), interiorY));
        popup.cars = slots;

        // The offer: price, condition and time left, then the buttons of each state.
        float infoY = interiorY - interior.Y / 2f - 60f;
        // The pills hang under one node so that the popup can switch the whole offer with a single
        // object.
        var offer = UiKit.Node(body, "Offer").transform;
        popup.offerInfo = offer.gameObject;
        popup.barnPriceLabel = InfoPill(offer, "Price", UiKit.Icon.Coin, UiKit.Money, "auction_price", new Vector2(-440f, infoY));
        popup.carStateLabel = InfoPill(offer, "Condition", UiKit.Icon.Wrench, UiKit.Text, "auction_condition", new Vector2(0, infoY));
        popup.barnTimeLabel = InfoPill(offer, "Time", UiKit.Icon.Calendar, UiKit.GoldTeal, "auction_closes", new Vector2(440f, infoY));

        // Centred at the same height as the pills and 1100 wide, so it would cover them if both
        // were active; the popup holds each as a separate object.
        var info = UiKit.Label(body, "ToolsInfo", "auction_tools_needed", UiKit.Body, UiKit.Danger, new Vector2(1100f, 64f), 4, new Vector2(0, infoY));
        info.multiLine = true;
        popup.toolsInfo = info.gameObject;

        float buttonsY = -top + 70f;
        var buttonSize = new Vector2(460f, 96f);
        // Buy and buy tools share the centre spot, reaching from -230 to 230. Spin covers -490 to
        // -30 and deliver 30 to 490, so that pair fits side by side but collides with either
        // centre button. Moving one means checking which others can be on show with it.
        popup.buyButton = UiKit.PrimaryButton(body, "BuyButton", "auction_buy", popup.OnBuyCar, buttonSize, UiKit.Money, UiKit.Icon.Coin, 4, new Vector2(0, buttonsY));
        popup.buyTools = UiKit.PrimaryButton(body, "BuyToolsButton", "auction_buy_tools", popup.OnBuyToolsClick, buttonSize, UiKit.Money, UiKit.Icon.Wrench, 4, new Vector2(0, buttonsY));
        popup.spinButton = UiKit.SecondaryButton(body, "SpinButton", "auction_spin_again", popup.OnSpinCarClick, buttonSize, UiKit.GoldTeal, null, 4,
            new Vector2(-260f, buttonsY));
        popup.spinValueLabel = CostBadge(popup.spinButton.transform, buttonSize, 6);
        popup.repairButton = UiKit.PrimaryButton(body, "DeliverButton", "auction_deliver", popup.OnDeliverCarClick, buttonSize, UiKit.Done, UiKit.Icon.Car, 4,
            new Vector2(260f, buttonsY));

        popup.spinSound = SoundBuilder.Sound(root, Sounds.SoundBank.SpinTicks, 0.6f);
        return popup;
    }

    static MapBuyPopupCarUI CarSlot(Transform parent, string name, UIMapBuyPopup popup, Vector2 position)
    {
        // Depths order the layers: card 3, pulse 4, picture and texts 6, bid button 7, cost badge
        // and winning glow 9. The pulse therefore lights the card without washing out the car or
        // its texts.
        var group = UiKit.Group(parent, name, SlotSize, position);
        var go = group.gameObject;
        var t = go.transform;
        var slot = go.AddComponent<MapBuyPopupCarUI>();
        slot.parrentPopup = popup;
        UiKit.Box(t, "Card", SlotSize, UiKit.Hex(0x1E2329, 0.78f), UiKit.Radius, 3);

        // The spin's highlight: it flashes as the pulse passes and fades while the slot settles.
        var flash = UiKit.Box(t, "Pulse", SlotSize, UiKit.Hex(0xF2C94C, 0.45f), UiKit.Radius, 4);
        flash.alpha = 0f;
        // The outline is 16 larger than the slot, 8 on each side, and its corner radius grows by
        // the same 8 so the curves stay parallel.
        var glow = UiKit.Outline(t, "WinningGlow", SlotSize + new Vector2(16f, 16f), UiKit.Done, 8f, UiKit.Radius + 8f, 9);
        var glowTween = glow.gameObject.AddComponent<TweenAlpha>();
        glowTween.from = 0.35f;
        glowTween.to = 1f;
        glowTween.duration = 0.6f;
        // Ping-pong has no end of its own, so the glow keeps breathing between 0.35 and 1 until
        // the tween is disabled. Showing it takes two steps, activating the object and enabling
        // the tween, which is why the slot holds both.
        glowTween.style = UITweener.Style.PingPong;
        glowTween.enabled = false;
        slot.winningGlow = glow;
        slot.winningGlowTween = glowTween;
        glow.gameObject.SetActive(false);

        // The slot is stacked from its centre: picture from 215 down to 25, name 25 to -45, chance
        // -53 to -123, bid button -146 to -230, with the card's lower edge at -250. Making one
        // taller means moving those below it.
        var car = UiKit.Node(t, "Car", new Vector2(0, 120f)).AddComponent<UISprite>();
        car.SetDimensions(380f, 190f);
        car.depth = 6;
        slot.CarSprite = car;
        slot.carNameLabel = UiKit.TextLabel(t, "Name", "", UiKit.Body, UiKit.Text, new Vector2(SlotSize.X - 30f, 70f), 6, new Vector2(0, -10f));
        slot.carNameLabel.maxLineCount = 2;
        slot.winChanceLabel = UiKit.TextLabel(t, "Chance", "0%", 56, UiKit.GoldTeal, new Vector2(SlotSize.X - 30f, 70f), 6, new Vector2(0, -88f));
        slot.winChanceLabel.multiLine = false;

        var bidSize = new Vector2(300f, 84f);
        slot.bidButton = UiKit.SecondaryButton(t, "BidButton", "auction_bid", slot.OnBidClick, bidSize, UiKit.GoldTeal, null, 7, new Vector2(0, -188f));
        slot.bidPriceLabel = CostBadge(slot.bidButton.transform, bidSize, 9);

        var scale = go.AddComponent<TweenScale>();
        // At 1.06 the slot is about 435 wide and 530 tall, still inside the 440 pitch and the 540
        // high interior, so the swell does not touch a neighbour.
        scale.from = new Vector3(1.06f, 1.06f, 1f);
        scale.to = Vector3.One;
        scale.method = UITweener.Method.EaseOut;
        scale.enabled = false;
        var alpha = go.AddComponent<TweenAlpha>();
        // The tween sits on the slot's own object, so the target is set to the pulse; the fade
        // then leaves the card, picture and button alone.
        alpha.target = flash;
        alpha.from = 1f;
        alpha.to = 0f;
        alpha.enabled = false;
        slot.tweenerScale = scale;
        slot.tweenerAlpha = alpha;
        return slot;
    }

    /// <summary>A gold price on the top right corner of a button; returns its number label.</summary>
    static UILabel CostBadge(Transform button, Vector2 buttonSize, int depth)
    {
        // The offset lets the badge overhang the corner. On a 460 by 96 button its centre is (190,
        // 44), so it sticks out 12 to the right and 20 above.
        var badge = UiKit.Box(button, "Cost", new Vector2(104f, 48f), UiKit.GoldTeal, 24f, depth, new Vector2(buttonSize.X / 2f - 40f, buttonSize.Y / 2f - 4f));
        UiKit.IconShape(badge.transform, "Icon", UiKit.Icon.Gem, 26f, UiKit.TextOnAccent, depth + 1, new Vector2(-28f, 0));
        var label = UiKit.TextLabel(badge.transform, "Value", "0", UiKit.Small, UiKit.TextOnAccent, new Vector2(60f, 40f), depth + 1, new Vector2(16f, 0));
        label.multiLine = false;
        return label;
    }

    /// <summary>A caption above a value in a pill with an icon; returns the value label.</summary>
    static UILabel InfoPill(Transform parent, string name, UiKit.Icon icon, Color accent, string captionKey, Vector2 position)
    {
        var pill = UiKit.Box(parent, name, new Vector2(400f, 100f), UiKit.GraphiteLight, UiKit.Radius, 3, position);
        var t = pill.transform;
        UiKit.IconShape(t, "Icon", icon, 44f, accent, 4, new Vector2(-158f, 0));
        // The caption is passed as a text key, while the value below starts empty and is filled by
        // the popup. Both are 300 wide and centred at 30, so their left edges meet at -120, clear
        // of the icon that ends at -136.
        var caption = UiKit.Label(t, "Caption", captionKey, UiKit.Small, UiKit.TextSecondary, new Vector2(300f, 34f), 4, new Vector2(30f, 24f));
        caption.alignment = UITextAlign.Left;
        caption.multiLine = false;
        var value = UiKit.TextLabel(t, "Value", "", UiKit.Body + 4, accent, new Vector2(300f, 44f), 4, new Vector2(30f, -18f), UITextAlign.Left);
        value.multiLine = false;
        return value;
    }

    // ---------------------------------------------------------------- the special car

    static UIMapCustomCar BuildSpecialCar(Transform uiRoot)
    {
        // Captured by the close and confirm callbacks, and assigned only near the end of the
        // method once the component exists.
        UIMapCustomCar? popup = null;
        var size = new Vector2(1380f, 880f);
        var frame = UiKit.Window(uiRoot, "MapSpecialCar", "special_title", size, () => popup?.OnClose(), UiKit.Layer.Popup, backKey: false, opaque: true);
        var root = frame.root;
        root.SetActive(false);
        var body = frame.body;
        int depth = UiKit.Layer.Popup;

        // The list on the left, two cards a row.
        var listSize = new Vector2(2 * (CarCardSize.X + 20f) + 10f, frame.bodySize.Y - 40f);
        var (scroll, content) = StorageScreensBuilder.ScrollList(body, "List", listSize, new Vector2(-size.X / 2f + 20f + listSize.X / 2f, 0), depth + 1);
        var table = content.gameObject.AddComponent<UITable>();
        table.columns = 2;
        table.padding = new Vector2(10f, 10f);

        // Components are added after the list exists: Awake hides the template.
        var template = EngineObject.Instantiate(new Prefab("SpecialCarEntry", parent => CarCard(parent!, "Entry", clickable: true, depth + 2).gameObject), root.transform);
        template.SetActive(false);

        // The large preview on the right.
        float previewX = size.X / 2f - 20f - 230f;
        UiKit.Box(body, "PreviewCard", new Vector2(460f, frame.bodySize.Y - 40f), UiKit.GraphiteLight, UiKit.Radius, 2, new Vector2(previewX, 0));
        // Fills the same area as the preview card and lies one depth below it; the popup receives
        // both, so it can swap the hint for a car.
        var pick = UiKit.Label(body, "Pick", "special_pick", UiKit.Body, UiKit.TextSecondary, new Vector2(400f, 240f), 3, new Vector2(previewX, 120f));
        pick.multiLine = true;
        var big = CarCard(body, "Preview", clickable: false, 4, new Vector2(previewX, 160f));
        var priceRow = UiKit.Box(body, "PriceRow", new Vector2(400f, 80f), UiKit.Graphite, 40f, 3, new Vector2(previewX, -130f));
        var caption = UiKit.Label(priceRow.transform, "Caption", "special_price", UiKit.Small, UiKit.TextSecondary, new Vector2(220f, 40f), 4, new Vector2(-80f, 0));
        caption.alignment = UITextAlign.Left;
        caption.multiLine = false;
        UiKit.IconShape(priceRow.transform, "Icon", UiKit.Icon.Gem, 36f, UiKit.GoldTeal, 4, new Vector2(70f, 0));
        var price = UiKit.TextLabel(priceRow.transform, "Price", "", UiKit.Heading - 4, UiKit.GoldTeal, new Vector2(100f, 56f), 4, new Vector2(136f, 0), UITextAlign.Left);
        price.multiLine = false;
        // Goes through the captured variable because the popup component has not been added yet;
        // binding the method directly here would fail on null.
        var confirm = UiKit.PrimaryButton(body, "ConfirmButton", "special_confirm", () => popup?.OnDeliverCarClick(), new Vector2(400f, 96f), UiKit.GoldTeal, UiKit.Icon.Pin, 4,
            new Vector2(previewX, -frame.bodySize.Y / 2f + 90f));
        var text = UiKit.Label(body, "Text", "special_text", UiKit.Small, UiKit.TextSecondary, new Vector2(400f, 130f), 3, new Vector2(previewX, -30f));
        text.multiLine = true;

        // Added last, when the list, template and preview are ready to be assigned. This
        // assignment also brings the close and confirm callbacks to life.
        popup = root.AddComponent<UIMapCustomCar>();
        popup.carsParent = table;
        popup.carsElementPrefab = template;
        popup.scroll = scroll;
        popup.serchPrice = price;
        popup.confirmClikButton = confirm;
        popup.bigCarSelected = big;
        popup.pickHint = pick.gameObject;
        return popup;
    }

    /// <summary>One car of the special-car list: picture, name, rarity, price and the tools lock.</summary>
    static UICarElement CarCard(Transform parent, string name, bool clickable, int depth, Vector2 position = default)
    {
        var size = CarCardSize;
        // The card uses four depths, from the given one up to three above it, so callers must
        // leave that range free. The preview, for example, starts at 4 and reaches 7.
        var face = UiKit.Box(parent, name, size, clickable ? UiKit.GraphiteLight : UiKit.Hex(0x0E1013), UiKit.Radius, depth, position);
        var go = face.gameObject;
        var t = go.transform;
        var element = go.AddComponent<UICarElement>();
        var car = UiKit.Node(t, "Car", new Vector2(-60f, 20f)).AddComponent<UISprite>();
        car.SetDimensions(260f, 130f);
        car.depth = depth + 1;
        element.CarSprite = car;
        element.carNameLabel = UiKit.TextLabel(t, "Name", "", UiKit.Small, UiKit.Text, new Vector2(size.X - 30f, 36f), depth + 1, new Vector2(0, -size.Y / 2f + 28f), UITextAlign.Left);
        element.carNameLabel.multiLine = false;
        element.carRarity = UiKit.TextLabel(t, "Rarity", "", UiKit.Small, UiKit.Money, new Vector2(130f, 34f), depth + 1, new Vector2(size.X / 2f - 75f, size.Y / 2f - 28f), UITextAlign.Right);
        element.carRarity.multiLine = false;
        var priceRow = UiKit.Node(t, "Price", new Vector2(size.X / 2f - 75f, 20f));
        UiKit.IconShape(priceRow.transform, "Icon", UiKit.Icon.Gem, 30f, UiKit.GoldTeal, depth + 1, new Vector2(-30f, 0));
        element.priceLabel = UiKit.TextLabel(priceRow.transform, "Value", "", UiKit.Body, UiKit.GoldTeal, new Vector2(70f, 40f), depth + 1, new Vector2(24f, 0), UITextAlign.Left);
        // Centred on the car picture and one depth above it, so the lock covers the middle of the
        // car while it is active.
        var locked = UiKit.Box(t, "Tools", new Vector2(56f, 56f), UiKit.Danger, 28f, depth + 2, new Vector2(-60f, 20f));
        UiKit.IconShape(locked.transform, "Icon", UiKit.Icon.Lock, 32f, UiKit.Text, depth + 3);
        element.tools = locked.gameObject;
        var select = UiKit.Outline(t, "Selected", size + new Vector2(6f, 6f), UiKit.Money, 5f, UiKit.Radius + 3f, depth + 3);
        select.gameObject.SetActive(false);
        element.selectSprite = select.gameObject;
        // Only list entries react to the pointer. The preview gets no button, so its button field
        // is left unassigned here and code that handles both kinds must allow for that.
        if (clickable)
        {
            go.AddComponent<UIHitArea>();
            var button = go.AddComponent<UIButton>();
            button.tweenTarget = face;
            EventDelegate.Add(button.onClick, element.OnClick);
            UiKit.SetTooltip(button, "tip_special_car");
            element.button = button;
            // A hovered card grows to 412 by about 216, which stays within its 420 by 230 table
            // cell.
            go.AddComponent<MapScreensBuilder.HoverGlow>().scale = 1.03f;
        }
        return element;
    }
}
