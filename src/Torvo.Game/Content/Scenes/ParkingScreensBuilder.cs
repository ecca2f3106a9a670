using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The parking screen (a tile per place, the cars parked beyond the places, the tile that buys a place, the count
/// and the watch-a-video offer) and the place purchase popup, wired into the window manager. Both start hidden.
/// </summary>
public static class ParkingScreensBuilder
{
    public static readonly Vector2 TileSize = new(420f, 360f);
    const float TileGap = 10f;
    const float ListHeight = 790f;
    const float RowY = 418f;

    /// <summary>What the builder made.</summary>
    public sealed record Screens(UICarParking parking, UIParkingSlotBuy slotBuy);

    public static Screens Build(Transform uiRoot, UIManager manager)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(manager);
        var parking = BuildParking(uiRoot);
        var slotBuy = BuildSlotBuy(uiRoot);
        manager.ParkingUI = parking.gameObject;
        manager.ParkingSlotBuyUI = slotBuy.gameObject;
        manager.deactivate.AddRange(new[] { parking.gameObject, slotBuy.gameObject });
        return new Screens(parking, slotBuy);
    }

    // ---------------------------------------------------------------- the parking screen

    static UICarParking BuildParking(Transform uiRoot)
    {
        UICarParking? screen = null;
        var frame = UiKit.FullWindow(uiRoot, "ParkingUI", "parking_title", () => screen?.OnBackClick(), UiKit.Layer.FullWindow, backKey: false);
        var root = frame.root;
        root.SetActive(false);
        screen = root.AddComponent<UICarParking>();
        var body = frame.body;
        int depth = UiKit.Layer.FullWindow;

        // The count of parked cars against the places, under the header at the left.
        var count = UiKit.Box(body, "ParkingCount", new Vector2(460f, 72f), UiKit.GraphiteLight, 36f, 3);
        UiKit.IconShape(count.transform, "Icon", UiKit.Icon.Parking, 40f, UiKit.TextSecondary, 4, new Vector2(-190f, 0));
        var caption = UiKit.Label(count.transform, "Caption", "parking_count", UiKit.Body, UiKit.TextSecondary, new Vector2(250f, 56f), 4, new Vector2(-40f, 0));
        caption.alignment = UITextAlign.Left;
        caption.multiLine = false;
        screen.ParkingSize = UiKit.TextLabel(count.transform, "Count", "0/0", UiKit.Heading - 4, UiKit.Text, new Vector2(110f, 56f), 4, new Vector2(160f, 0), UITextAlign.Right);
        screen.ParkingSize.multiLine = false;

        // The watch-a-video offer at the right; the screen shows it only while a video is ready.
        var offer = UiKit.Box(body, "RewardOffer", new Vector2(560f, 84f), UiKit.GraphiteLight, 42f, 3);
        string amount = "+" + DigitPattern.Format(UIRewardButton.RewardMoney, DigitPattern.Money).TrimStart() + " $";
        var amountLabel = UiKit.TextLabel(offer.transform, "Amount", amount, UiKit.Heading - 4, UiKit.Money, new Vector2(250f, 60f), 4, new Vector2(-140f, 0));
        amountLabel.multiLine = false;
        RewardScreensBuilder.BuildRewardButton(offer.transform, "RewardButton", new Vector2(260f, 68f), new Vector2(140f, 0), isReward: true, depth: 5);
        screen.rewardButton = offer.gameObject;

        // The tiles, as many columns as the window's width holds.
        var columns = ParkingColumns.For(1920f);
        var listSize = new Vector2(ParkingColumns.ListWidth(columns), ListHeight);
        var (scroll, content) = StorageScreensBuilder.ScrollList(body, "List", listSize, new Vector2(0, -58f), depth + 1);
        screen.scroll = scroll;
        var table = content.gameObject.AddComponent<UITable>();
        table.columns = columns;
        table.padding = new Vector2(TileGap, TileGap);
        screen.parkingElementParent = table;

        var bar = ScrollBar(body, new Vector2(listSize.X / 2f + 24f, -58f), ListHeight, depth + 2);
        scroll.verticalScrollBar = bar;
        screen.scrollBarObject = bar.gameObject;

        var layout = root.AddComponent<ParkingColumns>();
        layout.table = table;
        layout.scroll = scroll;
        layout.bar = bar.transform;
        layout.count = count.transform;
        layout.offer = offer.transform;
        layout.fit = body.GetComponent<UIFit>();
        layout.columns = columns;
        layout.Place();

        var template = EngineObject.Instantiate(new Prefab("ParkingTile", parent => Tile(parent!, depth + 2).gameObject), root.transform);
        template.SetActive(false);
        screen.parkingElementPrefab = template;
        return screen;
    }

    static UIScrollBar ScrollBar(Transform parent, Vector2 position, float height, int depth)
    {
        var track = UiKit.Box(parent, "ScrollBar", new Vector2(12f, height - 20f), UiKit.Hex(0x0E1013, 0.9f), 6f, depth, position);
        var thumb = UiKit.Box(track.transform, "Thumb", new Vector2(12f, height - 20f), UiKit.TextSecondary, 6f, depth + 1);
        track.gameObject.AddComponent<UIHitArea>();
        var bar = track.gameObject.AddComponent<UIScrollBar>();
        bar.fillDirection = UIProgressBar.FillDirection.TopToBottom;
        bar.foregroundWidget = thumb;
        bar.backgroundWidget = track;
        track.gameObject.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Fits the tile columns to the window's width (two on a narrow window, five on 21:9) and keeps the list, its
    /// scroll bar, the count and the video offer lined up with them.
    /// </summary>
    public sealed class ParkingColumns : MonoBehaviour
    {
        public UITable? table;
        public UIScrollView? scroll;
        public Transform? bar;
        public Transform? count;
        public Transform? offer;
        /// <summary>The body's down-scaling: it needs only the width of the columns shown, which always fit.</summary>
        public UIFit? fit;
        public int columns;

        public static float Cell => TileSize.X + 2f * TileGap;

        public static float ListWidth(int columns) => columns * Cell;

        /// <summary>The columns a window <paramref name="width"/> units wide holds beside the scroll bar and the margins.</summary>
        public static int For(float width) => Math.Clamp((int)((width - Margin) / Cell), 2, 5);

        // The scroll bar beside the list and the window's edges.
        const float Margin = 120f;

        public override void Update()
        {
            var root = UIRoot.Find(transform);
            if (!root) return;
            int wanted = For(root!.screenSize.X);
            if (wanted == columns) return;
            columns = wanted;
            Place();
            if (table) table!.Reposition();
            if (scroll)
            {
                scroll!.RestrictWithinBounds(true);
                scroll.UpdateScrollbars();
            }
        }

        /// <summary>Sizes the list's window and moves the pieces around it for <see cref="columns"/>.</summary>
        public void Place()
        {
            float width = ListWidth(columns);
            if (table)
            {
                table!.columns = columns;
                var content = table.transform;
                content.localPosition = new Vector3(-width / 2f, content.localPosition.Y, 0f);
            }
            if (scroll && scroll!.panel is { } panel)
            {
                var clip = panel.baseClipRegion;
                panel.baseClipRegion = new Vector4(clip.X, clip.Y, width, clip.W);
            }
            if (bar) bar!.localPosition = new Vector3(width / 2f + 24f, bar.localPosition.Y, 0f);
            if (fit) fit!.size = new Vector2(width + Margin, fit.size.Y);
            if (count) count!.localPosition = new Vector3(-width / 2f + TileGap + 200f, RowY, 0f);
            if (offer) offer!.localPosition = new Vector3(width / 2f - TileGap - 280f, RowY, 0f);
        }
    }

    /// <summary>
    /// One tile of <see cref="TileSize"/>: the picture frame (a car's picture, the empty-place mark or the buy mark),
    /// the name, the repair percentage with its bar, the price with its currency, and the in-garage and
    /// over-capacity badges.
    /// </summary>
    public static UICarParkingElementPrefab Tile(Transform parent, int depth)
    {
        var size = TileSize;
        var face = UiKit.Box(parent, "ParkingTile", size, UiKit.GraphiteLight, UiKit.Radius, depth);
        var go = face.gameObject;
        var t = go.transform;
        var tile = go.AddComponent<UICarParkingElementPrefab>();
        float left = -size.X / 2f + 20f;

        var hover = UiKit.Outline(t, "Hover", size + new Vector2(8f, 8f), UiKit.Money, 4f, UiKit.Radius + 4f, depth + 6);
        hover.gameObject.SetActive(false);
        tile.hoverOutline = hover.gameObject;

        var pictureAt = new Vector2(0, 70f);
        var frameSize = new Vector2(size.X - 36f, 196f);
        UiKit.Box(t, "PictureFrame", frameSize, UiKit.Hex(0x0E1013, 0.9f), 10f, depth + 1, pictureAt);
        var picture = UiKit.Node(t, "Picture", pictureAt).AddComponent<UISprite>();
        picture.SetDimensions(frameSize.X - 24f, frameSize.Y - 20f);
        picture.depth = depth + 2;
        picture.gameObject.SetActive(false);
        tile.elementSprite = picture;
        tile.pictureBox = new Vector2(frameSize.X - 24f, frameSize.Y - 20f);

        var placeholder = UiKit.IconShape(t, "CarPlaceholder", UiKit.Icon.Car, 150f, UiKit.TextSecondary, depth + 2, pictureAt);
        placeholder.gameObject.SetActive(false);
        tile.carPlaceholder = placeholder.gameObject;

        var empty = UiKit.Node(t, "EmptyPlace", pictureAt);
        UiKit.Outline(empty.transform, "Bay", frameSize - new Vector2(40f, 40f), UiKit.GraphiteLight, 4f, 10f, depth + 2);
        UiKit.IconShape(empty.transform, "Icon", UiKit.Icon.Parking, 96f, UiKit.GraphiteLight, depth + 3);
        empty.SetActive(false);
        tile.emptyCarSprite = empty;

        var buy = UiKit.Node(t, "BuyPlace", pictureAt);
        UiKit.Box(buy.transform, "Disc", new Vector2(120f, 120f), UiKit.GoldTeal, 60f, depth + 2);
        UiKit.IconShape(buy.transform, "Plus", UiKit.Icon.Plus, 72f, UiKit.OnAccent(UiKit.GoldTeal), depth + 3);
        buy.SetActive(false);
        tile.buySprite = buy;

        var garage = Badge(t, "InGarage", "parking_in_garage", UiKit.Done, UiKit.Icon.Wrench, new Vector2(-88f, 70f + frameSize.Y / 2f - 30f), depth + 4);
        garage.SetActive(false);
        tile.elementGarageOn = garage;
        var over = Badge(t, "OverCapacity", "parking_over_capacity", UiKit.Danger, null, new Vector2(88f, 70f + frameSize.Y / 2f - 30f), depth + 4);
        over.SetActive(false);
        tile.overCapacityMark = over;

        // An unfilled tile reads as an empty place (its tooltip says so too); filling writes the car's name.
        var name = UiKit.TextLabel(t, "Name", Localization.Get("empty_garage_title"), UiKit.Body + 2, UiKit.Text, new Vector2(size.X - 40f, 48f), depth + 1, new Vector2(0, -58f), UITextAlign.Left);
        name.multiLine = false;
        tile.elementName = name;

        var state = UiKit.TextLabel(t, "State", "", UiKit.Body, UiKit.TextSecondary, new Vector2(120f, 40f), depth + 1, new Vector2(left + 60f, -104f), UITextAlign.Left);
        state.multiLine = false;
        tile.elementState = state;
        var bar = UiKit.ConditionBarOf(t, "StateBar", new Vector2(250f, 14f), 0f, depth + 1, new Vector2(size.X / 2f - 20f - 125f, -104f));
        tile.elementStateProgress = bar.bar;

        var at = new Vector2(left + 18f, -146f);
        var coin = UiKit.IconShape(t, "MoneyIcon", UiKit.Icon.Coin, 34f, UiKit.Money, depth + 1, at);
        coin.gameObject.SetActive(false);
        tile.moneyIcon = coin.gameObject;
        var gem = UiKit.IconShape(t, "GoldIcon", UiKit.Icon.Gem, 34f, UiKit.GoldTeal, depth + 1, at);
        gem.gameObject.SetActive(false);
        tile.goldIcon = gem.gameObject;
        var price = UiKit.TextLabel(t, "Price", "", UiKit.Heading - 6, UiKit.Text, new Vector2(300f, 44f), depth + 1, new Vector2(left + 46f + 150f, -146f), UITextAlign.Left);
        price.multiLine = false;
        tile.elementPrice = price;

        go.AddComponent<UIHitArea>();
        var button = go.AddComponent<UIButton>();
        button.tweenTarget = face;
        // An empty place cannot be tapped, but it is part of the lot and must stay readable.
        button.disabledAlpha = 0.75f;
        tile.button = button;
        return tile;
    }

    static GameObject Badge(Transform parent, string name, string key, Color color, UiKit.Icon? icon, Vector2 position, int depth)
    {
        // Tall enough for a name on two lines ("In der / Werkstatt") at the smallest print size.
        var size = new Vector2(172f, 64f);
        var pill = UiKit.Box(parent, name, size, color, size.Y / 2f, depth, position);
        var ink = UiKit.OnAccent(color);
        float shift = 0f;
        if (icon is { } ic)
        {
            UiKit.IconShape(pill.transform, "Icon", ic, 26f, ink, depth + 1, new Vector2(-size.X / 2f + 22f, 0));
            shift = 12f;
        }
        var label = UiKit.Label(pill.transform, "Label", key, UiKit.Small - 2, ink, new Vector2(size.X - 24f - 2f * shift, size.Y - 8f), depth + 1, new Vector2(shift, 0));
        label.multiLine = true;
        label.maxLineCount = 2;
        return pill.gameObject;
    }

    // ---------------------------------------------------------------- the place purchase popup

    static UIParkingSlotBuy BuildSlotBuy(Transform uiRoot)
    {
        UIParkingSlotBuy? popup = null;
        // Over a popup too: the auction opens it when the lot is full.
        var frame = UiKit.Window(uiRoot, "ParkingSlotBuyUI", "parking_buy_title", new Vector2(860f, 560f), () => popup?.OnClose(),
            UiKit.Layer.PopupOverPopup, backKey: false, opaque: true);
        var root = frame.root;
        root.SetActive(false);
        popup = root.AddComponent<UIParkingSlotBuy>();
        var body = frame.body;

        var text = UiKit.Label(body, "Text", "parking_buy_text", UiKit.Body, UiKit.TextSecondary, new Vector2(760f, 100f), 3, new Vector2(0, 150f));
        text.multiLine = true;

        // Places now → places after the purchase.
        var now = UiKit.Box(body, "PlacesNow", new Vector2(220f, 96f), UiKit.GraphiteLight, 48f, 2, new Vector2(-170f, 30f));
        UiKit.IconShape(now.transform, "Icon", UiKit.Icon.Parking, 48f, UiKit.TextSecondary, 3, new Vector2(-56f, 0));
        popup.placesNowLabel = UiKit.TextLabel(now.transform, "Count", "", UiKit.Heading, UiKit.Text, new Vector2(100f, 64f), 3, new Vector2(40f, 0));
        var arrow = UiKit.IconShape(body, "Arrow", UiKit.Icon.Back, 48f, UiKit.TextSecondary, 3, new Vector2(0, 30f));
        arrow.transform.localEulerAngles = new Vector3(0, 0, 180f);
        var after = UiKit.Box(body, "PlacesAfter", new Vector2(220f, 96f), UiKit.GraphiteLight, 48f, 2, new Vector2(170f, 30f));
        UiKit.IconShape(after.transform, "Icon", UiKit.Icon.Parking, 48f, UiKit.GoldTeal, 3, new Vector2(-56f, 0));
        popup.placesAfterLabel = UiKit.TextLabel(after.transform, "Count", "", UiKit.Heading, UiKit.GoldTeal, new Vector2(100f, 64f), 3, new Vector2(40f, 0));

        var caption = UiKit.Label(body, "BuyCaption", "parking_expand", UiKit.Small, UiKit.TextSecondary, new Vector2(360f, 40f), 3, new Vector2(0, -62f));
        caption.multiLine = false;
        var buy = UiKit.PrimaryButton(body, "BuyButton", "", popup.OnBuyParkingSlot, new Vector2(360f, 96f), UiKit.GoldTeal, UiKit.Icon.Gem, 4, new Vector2(0, -130f));
        UiKit.SetTooltip(buy, "tip_parking_buy");
        popup.buyButton = buy;
        popup.costLabel = UiKit.ButtonLabel(buy);
        return popup;
    }
}
