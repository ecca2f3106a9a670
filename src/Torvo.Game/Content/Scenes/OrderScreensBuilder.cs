/*
 * Creates the two full-screen windows for repairing and selling a car, and a reusable card for
 * trophy cars. Build makes the storage screens first, then both windows, registers the windows
 * with the UIManager and returns all of them in one record. Each window is a frame whose root is
 * deactivated before its component is added; widgets are then created and stored in that
 * component's fields, with texts left empty for it to fill. CarCard, ValueRow and StatusRow are
 * shared by both windows, which is why their left halves look alike. Depths are passed down and
 * raised step by step, and a higher depth is drawn over a lower one.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The repair order and sale windows, and the trophy car card other screens show. Building them also builds the
/// warehouse and market screens (<see cref="StorageScreensBuilder"/>), which the repair order window opens.
/// Every window starts hidden.
/// </summary>
public static class OrderScreensBuilder
{
    /// <summary>What the builder made.</summary>
    public sealed record Screens(UIRepairOrder repairOrder, UISellCar sellCar, StorageScreensBuilder.Screens storage);

    static readonly Vector2 CarCardSize = new(720f, 420f);

    /// <summary>
    /// Both arguments are required and a null one throws before anything is created. The manager
    /// gets each window twice: in its own field, and in the deactivate list.
    /// </summary>
    public static Screens Build(Transform uiRoot, UIManager manager)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(manager);
        var storage = StorageScreensBuilder.Build(uiRoot, manager);
        var repairOrder = BuildRepairOrder(uiRoot);
        var sellCar = BuildSellCar(uiRoot);
        manager.RepairOrderUI = repairOrder.gameObject;
        manager.SellCarUI = sellCar.gameObject;
        manager.deactivate.Add(repairOrder.gameObject);
        manager.deactivate.Add(sellCar.gameObject);
        return new Screens(repairOrder, sellCar, storage);
    }

    // ---------------------------------------------------------------- shared pieces

    // The car's picture and name on a card.
    static (UISprite picture, UILabel name) CarCard(Transform parent, Vector2 position, int depth)
    {
        // Depths rise from the card to the picture: frame, placeholder icon, then picture. The
        // icon is therefore visible only where the picture above it draws nothing, for instance
        // before a sprite is set.
        var card = UiKit.Card(parent, "CarCard", CarCardSize, depth, position);
        var t = card.transform;
        UiKit.Box(t, "PictureFrame", new Vector2(640f, 300f), UiKit.Hex(0x0E1013, 0.9f), UiKit.Radius, depth + 1, new Vector2(0, 40f));
        UiKit.IconShape(t, "Placeholder", UiKit.Icon.Car, 140f, UiKit.GraphiteLight, depth + 2, new Vector2(0, 40f));
        var picture = UiKit.Node(t, "Picture", new Vector2(0, 40f)).AddComponent<UISprite>();
        picture.SetDimensions(600f, 280f);
        picture.depth = depth + 3;
        var name = UiKit.TextLabel(t, "Name", "", UiKit.Heading, UiKit.Text, new Vector2(660f, 60f), depth + 1, new Vector2(0, -160f));
        name.multiLine = false;
        return (picture, name);
    }

    // A line of a values card: caption at the left, value at the right.
    static UILabel ValueRow(Transform parent, string name, string key, float y, float width, int depth, Color valueColor, int fontSize = UiKit.Body)
    {
        // Splits the width into 58 percent for the caption and 38 for the value, leaving 4 between
        // them. At 640 the caption covers -320 to 51.2 and the value 76.8 to 320; each centre is
        // the outer edge moved inwards by half the label's width.
        var caption = UiKit.Label(parent, name + "Caption", key, UiKit.Body, UiKit.TextSecondary, new Vector2(width * 0.58f, 44f), depth,
            new Vector2(-width / 2f + width * 0.29f, y));
        caption.alignment = UITextAlign.Left;
        caption.multiLine = false;
        // Starts empty because the window writes the figure; only the caption has a text key. The
        // caller keeps the returned label, as nothing else here refers to it.
        var value = UiKit.TextLabel(parent, name, "", fontSize, valueColor, new Vector2(width * 0.38f, 52f), depth,
            new Vector2(width / 2f - width * 0.19f, y), UITextAlign.Right);
        value.multiLine = false;
        return value;
    }

    // The repair percentage: caption, value and a bar red to green.
    static (UILabel label, UIProgressBar bar) StatusRow(Transform parent, float y, float width, int depth)
    {
        var label = ValueRow(parent, "RepairStatus", "order_repair_status", y, width, depth, UiKit.Text);
        // The bar lies 44 below the text line and starts at 0. The helper returns a wrapper, and
        // only the progress bar inside it is passed on, since that is the type the windows' fields
        // take.
        var bar = UiKit.ConditionBarOf(parent, "RepairStatusBar", new Vector2(width, 16f), 0f, depth, new Vector2(0, y - 44f));
        return (label, bar.bar!);
    }

    // ---------------------------------------------------------------- repair order

    static UIRepairOrder BuildRepairOrder(Transform uiRoot)
    {
        // Captured by the close handler before the component exists, because the component needs
        // the frame's root. Closing does nothing until the assignment below has run.
        UIRepairOrder? window = null;
        var frame = UiKit.FullWindow(uiRoot, "RepairOrderUI", "repair_order_title", () => window?.OnCloseClick(), UiKit.Layer.FullWindow, backKey: false);
        var root = frame.root;
        root.SetActive(false);
        window = root.AddComponent<UIRepairOrder>();
        var body = frame.body;
        int depth = 2;

        // The car card is 420 high around 240 and so covers 450 down to 30. The values card below
        // covers 0 to -430, which leaves 30 between them.
        var (picture, carName) = CarCard(body, new Vector2(-480f, 240f), depth);
        window.carSprite = picture;
        window.carNameLabel = carName;

        const float valuesW = 640f;
        var values = UiKit.Card(body, "Values", new Vector2(720f, 430f), depth, new Vector2(-480f, -215f)).transform;
        // The three parts of the sum are 56 apart, and a thin rule separates them from the total,
        // which has a larger font and its own colour.
        window.carValueLabel = ValueRow(values, "CarValue", "order_car_value", 160f, valuesW, depth + 1, UiKit.Text);
        window.patsValueLabel = ValueRow(values, "PartsValue", "order_parts_value", 104f, valuesW, depth + 1, UiKit.Text);
        window.bodyValueLabel = ValueRow(values, "BodyValue", "order_body_value", 48f, valuesW, depth + 1, UiKit.Text);
        UiKit.Box(values, "Rule", new Vector2(valuesW, 2f), UiKit.GraphiteLight, 0f, depth + 1, new Vector2(0, 12f));
        window.totalValueLabel = ValueRow(values, "TotalValue", "order_total_value", -30f, valuesW, depth + 1, UiKit.Money, UiKit.Heading);
        (window.repairStatusLabel, window.repairStatusProgres) = StatusRow(values, -110f, valuesW, depth + 1);
        // The raw sum of price × condition: kept for the tutorial and diagnostics, not for players.
        var rawParts = UiKit.TextLabel(values, "TotalPartsPrice", "", UiKit.Small, UiKit.TextSecondary, new Vector2(200f, 30f), depth + 1);
        rawParts.gameObject.SetActive(false);
        window.totalPartsPrice = rawParts;

        // Its top lines up with the car card's (450), its foot leaves room for the action buttons.
        var partsCard = UiKit.Card(body, "Parts", new Vector2(900f, 760f), depth, new Vector2(390f, 70f)).transform;
        var heading = UiKit.Label(partsCard, "Heading", "order_parts_title", UiKit.Heading, UiKit.Text, new Vector2(840f, 60f), depth + 1, new Vector2(0, 335f));
        heading.alignment = UITextAlign.Left;
        // The list gets a layer one above the window's, so its rows are drawn over the card. It
        // covers 290 to -350 within the card, below the heading that ends at 305.
        var (scroll, content) = StorageScreensBuilder.ScrollList(partsCard, "List", new Vector2(860f, 640f), new Vector2(0, -30f), UiKit.Layer.FullWindow + 1);
        window.scroll = scroll;
        // A single column stacks the rows; UIRepairOrder receives the table as the parent under
        // which it puts them.
        var table = content.gameObject.AddComponent<UITable>();
        table.columns = 1;
        table.padding = new Vector2(0f, 5f);
        window.repairOrderElementParent = table;
        var rowPrefab = new Prefab("RepairOrderRow", parent => RepairOrderRow(parent, depth + 2).gameObject);
        // The window is given an inactive row as its template. It is placed under the root and not
        // in the table, so it is neither shown nor counted as a line of the list.
        var template = EngineObject.Instantiate(rowPrefab, root.transform);
        template.SetActive(false);
        window.repairOrderElementPrefab = template;

        // Centred under the parts card. The buttons are 88 high and cover -342 to -430, so they
        // start 32 below that card and end level with the values card.
        var buttons = UiKit.Node(body, "Actions", new Vector2(390f, -386f));
        var grid = buttons.AddComponent<UIGrid>();
        buttons.AddComponent<UiKit.SameFontSize>();
        // Cells of 298 with buttons of 292 leave gaps of 6. Three buttons side by side take 888,
        // which fits the parts card's 900; keep that sum in mind when changing a size or showing
        // more of them.
        grid.cellWidth = 298f;
        grid.pivot = UIPivot.Center;
        var size = new Vector2(292f, 88f);
        window.buttonRepairCar = UiKit.PrimaryButton(buttons.transform, "RepairCar", "order_repair_car", window.OnRepairClick, size, UiKit.Money, UiKit.Icon.Wrench, depth + 2).gameObject;
        window.buttonParkCar = UiKit.SecondaryButton(buttons.transform, "ParkCar", "order_park_car", window.OnToParkingClick, size, null, UiKit.Icon.Parking, depth + 2).gameObject;
        // This button has no field in the window; the attached condition governs it. The condition
        // reads currentRepairOrder each time it is evaluated, so it follows whichever order is
        // open and not the one present at build time.
        UiKit.SecondaryButton(buttons.transform, "BuyParts", "order_buy_parts", window.BuyMissingParts, size, UiKit.Money, UiKit.Icon.Cart, depth + 2)
            .gameObject.AddComponent<EnabledWhen>().condition = () => EnabledWhen.LacksParts(window.currentRepairOrder);
        window.buttonSellCar = UiKit.PrimaryButton(buttons.transform, "SellCar", "order_sell_car", window.OnSellCarClick, size, UiKit.Done, UiKit.Icon.Coin, depth + 2).gameObject;
        window.actionButtonsGrid = grid;
        // Runs after the last button is added, because the grid can only place children that
        // exist. The window keeps the grid to arrange the buttons again when it shows or hides
        // some.
        grid.Reposition();
        return window;
    }

    /// <summary>
    /// Builds one line of the parts list: name, condition bar and state. The parent may be null in
    /// the signature because the prefab's factory passes on whatever it was given.
    /// </summary>
    static UIUnitRepairOrderElement RepairOrderRow(Transform? parent, int depth)
    {
        // A little narrower than the list, so its scroll bar has a lane of its own at the right.
        var size = new Vector2(844f, 68f);
        var face = UiKit.Box(parent!, "Row", size, UiKit.GraphiteLight, UiKit.Radius, depth);
        // The table measures the row by its widgets; the left edge of the row is the table's.
        var t = face.transform;
        var row = face.gameObject.AddComponent<UIUnitRepairOrderElement>();
        // The three columns do not touch: the name covers -410 to 30, the bar 70 to 240 and the
        // state 255 to 415, inside a row that ends at 422.
        var name = UiKit.TextLabel(t, "Name", "", UiKit.Body, UiKit.Text, new Vector2(440f, 56f), depth + 1, new Vector2(-190f, 0), UITextAlign.Left);
        name.multiLine = false;
        row.elementName = name;
        row.elementBar = UiKit.ConditionBarOf(t, "Bar", new Vector2(170f, 14f), 100f, depth + 1, new Vector2(155f, 0));
        row.elementIsFixed = UiKit.TextLabel(t, "State", "", UiKit.Body, UiKit.Text, new Vector2(160f, 56f), depth + 1, new Vector2(335f, 0), UITextAlign.Right);
        return row;
    }

    // ---------------------------------------------------------------- sale

    static UISellCar BuildSellCar(Transform uiRoot)
    {
        // Same arrangement as in the repair order window: the close handler captures the variable
        // first, and the component is assigned once the root exists.
        UISellCar? window = null;
        var frame = UiKit.FullWindow(uiRoot, "SellCarUI", "sell_title", () => window?.OnCloseClick(), UiKit.Layer.FullWindow, backKey: false);
        var root = frame.root;
        root.SetActive(false);
        window = root.AddComponent<UISellCar>();
        var body = frame.body;
        int depth = 2;

        var (picture, carName) = CarCard(body, new Vector2(-480f, 240f), depth);
        window.carSprite = picture;
        window.carNameLabel = carName;

        const float valuesW = 640f;
        var values = UiKit.Card(body, "Values", new Vector2(720f, 430f), depth, new Vector2(-480f, -215f)).transform;
        window.totalCostLabel = ValueRow(values, "TotalCost", "sell_total_cost", 150f, valuesW, depth + 1, UiKit.Text);
        window.repairBonusLabel = ValueRow(values, "RepairBonus", "sell_repair_bonus", 90f, valuesW, depth + 1, UiKit.Done);
        UiKit.Box(values, "Rule", new Vector2(valuesW, 2f), UiKit.GraphiteLight, 0f, depth + 1, new Vector2(0, 50f));
        window.sellPriceLabel = ValueRow(values, "SellPrice", "sell_price", 4f, valuesW, depth + 1, UiKit.Money, UiKit.Heading);
        (window.repairStatusLabel, window.repairStatusProgres) = StatusRow(values, -90f, valuesW, depth + 1);

        // The three ways of selling, best value last.
        var free = SaleOption(body, "Free", "sell_free_title", UiKit.Icon.Coin, UiKit.Text, 314f, depth);
        // The note line of a sale card has a different job in each: here it holds the timer, on
        // the showroom card the advertisement text, and on the premium card it is hidden.
        window.freeSellTimerLabel = free.note;
        window.freeSellPriceLabel = free.price;
        var freeExtra = UiKit.Label(free.card, "FreeAdditional", "sale_instant", UiKit.Small, UiKit.TextSecondary, new Vector2(300f, 30f), depth + 1, new Vector2(-130f, -70f));
        freeExtra.gameObject.SetActive(false);
        window.freeAdditionalText = freeExtra.gameObject;
        UiKit.SecondaryButton(free.card, "SellButton", "sell_free_button", window.OnSellCar, new Vector2(280f, 84f), null, null, depth + 2, new Vector2(270f, 0));

        var showroom = SaleOption(body, "Showroom", "sell_showroom_title", UiKit.Icon.Car, UiKit.Money, 10f, depth);
        window.adSellText = showroom.note;
        window.adsSellPriceLabel = showroom.price;
        // Created without a text key because the window writes the caption through
        // adSellButtonLabel. The tooltip supplies a fixed description in the meantime.
        var showroomButton = UiKit.PrimaryButton(showroom.card, "SellButton", null, window.OnSellCarAD, new Vector2(280f, 84f), UiKit.Money, null, depth + 2, new Vector2(270f, 0));
        window.ButtonShowroom = showroomButton;
        UiKit.SetTooltip(showroomButton, "sell_showroom_title");
        window.adSellButtonLabel = UiKit.ButtonLabel(showroomButton);
        var adBadge = UiKit.IconShape(showroomButton.transform, "AdBadge", UiKit.Icon.Camera, 36f, UiKit.TextOnAccent, depth + 4, new Vector2(-110f, 0));
        // Hidden at first; the window receives the badge as an object of its own, so it can show
        // it without rebuilding the button. Its depth puts it above the button's face.
        adBadge.gameObject.SetActive(false);
        window.adSellSprite = adBadge.gameObject;

        var premium = SaleOption(body, "Premium", "sell_premium_title", UiKit.Icon.Gem, UiKit.GoldTeal, -294f, depth);
        window.premiumSellPriceLabel = premium.price;
        premium.note.gameObject.SetActive(false);
        // The caption starts empty and is filled with the cost through premiumSellCostLabel, so
        // the tooltip is what names the action.
        var premiumButton = UiKit.PrimaryButton(premium.card, "SellButton", "", window.OnSellCarPremium, new Vector2(280f, 84f), UiKit.GoldTeal, UiKit.Icon.Gem, depth + 2, new Vector2(270f, 0));
        window.premiumSellCostLabel = UiKit.ButtonLabel(premiumButton);
        UiKit.SetTooltip(premiumButton, "sell_premium_title");
        return window;
    }

    /// <summary>
    /// Carries the parts of a sale card that differ between the three: the caller adds its own
    /// button to the card and assigns the two labels to the window's fields.
    /// </summary>
    sealed record SaleCard(Transform card, UILabel note, UILabel price);

    /// <summary>
    /// Makes the common part of a card without a button. The accent colours only the icon; prices
    /// look the same on all three cards.
    /// </summary>
    static SaleCard SaleOption(Transform body, string name, string titleKey, UiKit.Icon icon, Color accent, float y, int depth)
    {
        // Three cards of 272 with gaps of 32 fill the height of the car card and the values card beside them.
        var card = UiKit.Card(body, name, new Vector2(900f, 272f), depth, new Vector2(390f, y)).transform;
        UiKit.IconShape(card, "Icon", icon, 64f, accent, depth + 1, new Vector2(-390f, 50f));
        var title = UiKit.Label(card, "Title", titleKey, UiKit.Heading, UiKit.Text, new Vector2(500f, 56f), depth + 1, new Vector2(-90f, 60f));
        title.alignment = UITextAlign.Left;
        title.multiLine = false;
        var note = UiKit.TextLabel(card, "Note", "", UiKit.Body, UiKit.TextSecondary, new Vector2(500f, 40f), depth + 1, new Vector2(-90f, 8f), UITextAlign.Left);
        var price = UiKit.TextLabel(card, "Price", "", UiKit.Heading + 4, UiKit.Money, new Vector2(500f, 60f), depth + 1, new Vector2(-90f, -60f), UITextAlign.Left);
        return new SaleCard(card, note, price);
    }

    // ---------------------------------------------------------------- trophy car card

    public static readonly Vector2 TrophyCarCardSize = new(420f, 300f);

    /// <summary>A car card of the trophy album (also the photo popup's card): the car's picture and name; <see cref="UITrophyCarElement.mystery"/> starts hidden.</summary>
    public static UITrophyCarElement TrophyCarCard(Transform parent, string name, int carId, int depth = 2, Vector2 position = default)
    {
        // All inner sizes derive from the card's: at 420 by 300 the frame is 396 by 216 and the
        // picture 380 by 200, which leaves an even border of 8 around the picture. Enlarging the
        // card enlarges both.
        var size = TrophyCarCardSize;
        var face = UiKit.Card(parent, name, size, depth, position);
        var t = face.transform;
        var card = face.gameObject.AddComponent<UITrophyCarElement>();
        // Only the number is stored here. Picture and name stay empty, so the card shows no car
        // until its sprite and label are filled.
        card.carId = carId;
        UiKit.Box(t, "PictureFrame", new Vector2(size.X - 24f, size.Y - 84f), UiKit.Hex(0x0E1013, 0.9f), 10f, depth + 1, new Vector2(0, 30f));
        var picture = UiKit.Node(t, "Picture", new Vector2(0, 30f)).AddComponent<UISprite>();
        picture.SetDimensions(size.X - 40f, size.Y - 100f);
        picture.depth = depth + 2;
        card.carSprite = picture;
        // Placed from the lower edge: -150 + 32 puts the centre at -118, so the label covers -94
        // to -142, just under the frame that ends at -78.
        var label = UiKit.TextLabel(t, "Name", "", UiKit.Body, UiKit.Text, new Vector2(size.X - 32f, 48f), depth + 1, new Vector2(0, -size.Y / 2f + 32f));
        label.multiLine = false;
        card.carLabel = label;
        // Drawn one depth above the picture and at the same centre, so showing it puts the lock
        // over the car without having to hide the picture.
        var mystery = UiKit.IconShape(t, "Mystery", UiKit.Icon.Lock, 96f, UiKit.TextSecondary, depth + 3, new Vector2(0, 30f));
        mystery.gameObject.SetActive(false);
        card.mystery = mystery.gameObject;
        return card;
    }
}
