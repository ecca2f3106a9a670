/*
 * Builds the object trees of four pieces of UI in code: the daily reward window, the money shop,
 * the exchange popup and the sponsor poster. The builders share one pattern: lay out widgets with
 * UiKit, add the behaviour component, then assign the widgets to its fields and its methods to the
 * buttons. Build makes the first three and stores them on the UIManager, while BuildSponsorScreen
 * has to be called separately. Nothing is kept here between calls, so a second call makes a second
 * tree. PlayMark and PlayTriangle draw the video mark that the video buttons and the reward card
 * share.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Screens;
using Torvo.Game.Services;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The daily reward window, the money shop and the gold-to-money popup of "Main", wired into the window manager,
/// and the desktop's sponsor screen that stands in for video ads.
/// </summary>
public static class RewardScreensBuilder
{
    /// <summary>
    /// Sets both the number of tiles and the window's width, so the row stays centred and framed
    /// when it changes. Day ids run from 0 to DayCount - 1.
    /// </summary>
    public const int DayCount = 5;
    static readonly Vector2 TileSize = new(292f, 460f);
    /// <summary>
    /// Distance between tile centres: the 292 tile width plus a gap of 24. Change it together with
    /// TileSize.X, or the tiles overlap or drift apart.
    /// </summary>
    const float TileStep = 316f;

    public static void Build(Transform uiRoot, UIManager manager)
    {
        _ = AdsManager.Instance; // up before the first screen asks whether a video is ready
        manager.dialyRewards = BuildDailyRewards(uiRoot, manager);
        manager.MoneyShopUI = BuildMoneyShop(uiRoot, manager).gameObject;
        manager.GoldToMoneyPopupUI = BuildGoldToMoneyPopup(uiRoot);
    }

    // ---------------------------------------------------------------- daily reward

    /// <summary>The daily reward window (hidden): five day tiles and no close button.</summary>
    public static GameObject BuildDailyRewards(Transform parent, UIManager? manager)
    {
        // Four steps plus one tile plus 64 of margin: 316 * 4 + 292 + 64 = 1620 wide. The height
        // is 460 + 96 + 56 = 612.
        var size = new Vector2(TileStep * (DayCount - 1) + TileSize.X + 64f, TileSize.Y + 96f + 56f);
        var frame = UiKit.Window(parent, "DailyRewardUI", "daily_reward_title", size, onClose: null, UiKit.Layer.Popup, modal: true, popup: true, backKey: false);
        // The root goes inactive before the tiles are added beneath it, and it stays hidden until
        // other code activates the returned object.
        frame.root.SetActive(false);
        // Subtracting half of DayCount - 1 centres the row: the five tiles land at x -632, -316,
        // 0, 316 and 632.
        for (int day = 0; day < DayCount; day++)
            BuildDayTile(frame.body, day, manager, new Vector2((day - (DayCount - 1) / 2f) * TileStep, 0f));
        return frame.root;
    }

    /// <summary>
    /// Creates the widgets for every state of a day at once, some on top of each other, and hands
    /// them to UIDailyReward through its fields. Nothing is hidden here, so which of them show is
    /// left to that component. The day is zero-based in dailyRewardId but one-based in the object's
    /// name.
    /// </summary>
    public static UIDailyReward BuildDayTile(Transform parent, int day, UIManager? manager, Vector2 position)
    {
        var tile = UiKit.Box(parent, "Day" + (day + 1), TileSize, UiKit.GraphiteLight, UiKit.Radius, 1, position);
        var t = tile.transform;
        // Positions are measured from the tile's centre, so top is 230 and the lower edge is -230.
        // Writing offsets as top - n or -top + n keeps them tied to the edges if TileSize changes.
        float top = TileSize.Y / 2f;

        var dayLabel = UiKit.TextLabel(t, "DayLabel", "", UiKit.Body, UiKit.TextSecondary, new Vector2(TileSize.X - 24f, 44f), 3, new Vector2(0, top - 40f));
        dayLabel.multiLine = false;
        // The coin and the gem share one spot, as a day pays in one or the other; both are passed
        // on, as moneySprite and goldSprite.
        var coin = UiKit.IconShape(t, "MoneyIcon", UiKit.Icon.Coin, 116f, UiKit.Money, 3, new Vector2(0, top - 140f));
        var gem = UiKit.IconShape(t, "GoldIcon", UiKit.Icon.Gem, 116f, UiKit.GoldTeal, 3, new Vector2(0, top - 140f));
        var value = UiKit.TextLabel(t, "RewardValue", "0", UiKit.Heading, UiKit.Text, new Vector2(TileSize.X - 24f, 56f), 3, new Vector2(0, top - 240f));
        value.multiLine = false;

        // The claim button spans y -142 to -70 and the video button -212 to -152, which leaves 10
        // between them. Both get a null callback because the component that handles the clicks is
        // added further down.
        var claim = UiKit.PrimaryButton(t, "ClaimButton", "daily_reward_claim", null, new Vector2(TileSize.X - 44f, 72f), depth: 4, position: new Vector2(0, -top + 124f));
        var video = UiKit.SecondaryButton(t, "VideoButton", "daily_reward_double", null, new Vector2(TileSize.X - 44f, 60f), UiKit.Money, depth: 4, position: new Vector2(0, -top + 48f));
        PlayMark(video, 60f);

        // A parent node lets the badge, the check and the text be switched as one object. Its
        // centre at y -140 puts the badge across the area of both buttons, so it is meant to
        // replace them, not to sit beside them.
        var completed = UiKit.Node(t, "Completed", new Vector2(0, -top + 90f));
        UiKit.Box(completed.transform, "Badge", new Vector2(TileSize.X - 44f, 72f), UiKit.Done, 36f, 4);
        UiKit.IconShape(completed.transform, "Check", UiKit.Icon.Check, 40f, UiKit.OnAccent(UiKit.Done), 5, new Vector2(-(TileSize.X - 44f) / 2f + 44f, 0));
        UiKit.Label(completed.transform, "Text", "daily_reward_claimed", UiKit.Body, UiKit.OnAccent(UiKit.Done), new Vector2(TileSize.X - 140f, 56f), 5, new Vector2(22f, 0)).multiLine = false;

        var future = UiKit.Node(t, "Future", new Vector2(0, -top + 90f));
        UiKit.IconShape(future.transform, "Lock", UiKit.Icon.Lock, 64f, UiKit.TextSecondary, 4);

        var c = tile.gameObject.AddComponent<UIDailyReward>();
        c.dailyRewardId = day;
        c.uiManager = manager;
        c.dayLabel = dayLabel;
        c.rewardValue = value;
        c.moneySprite = coin.gameObject;
        c.goldSprite = gem.gameObject;
        c.ClaimButton = claim;
        c.VideoButton = video;
        c.Completed = completed;
        c.Future = future;
        // The handlers are instance methods of the component, so they can only be attached once it
        // exists.
        EventDelegate.Add(claim.onClick, c.OnClickClaim);
        EventDelegate.Add(video.onClick, c.OnDubleReward);
        return c;
    }

    // ---------------------------------------------------------------- money shop

    /// <summary>The money shop (hidden): one card per pack of the tuning table and a card with the reward video.</summary>
    public static UIMoneyShop BuildMoneyShop(Transform parent, UIManager? manager, int? packCount = null)
    {
        // Declared before the window because the close callback needs the shop, while the shop is
        // a component on the window's own root. The lambda captures the variable, not its value,
        // so it sees the component assigned below; until then the null check makes a close do
        // nothing.
        UIMoneyShop? shop = null;
        var frame = UiKit.FullWindow(parent, "MoneyShopUI", "money_shop_title", () => shop?.OnClose(), UiKit.Layer.FullWindow, backKey: false);
        frame.root.SetActive(false);
        shop = frame.root.AddComponent<UIMoneyShop>();
        shop.uiManager = manager;

        var table = Core.GameLogic.GameLogicManager;
        // An explicit packCount wins. Otherwise the shorter of the two lists decides, so each pack
        // index has both a value and a cost: 5 values and 4 costs give 4 packs. With no table the
        // count is 0 and only the video card is built.
        int packs = packCount ?? Math.Min(table?.MoneyShopValue.Count ?? 0, table?.MoneyPremiumCost.Count ?? 0);
        var card = new Vector2(300f, 470f);
        const float step = 330f;
        // The video card counts in the centring. With 4 packs there are 5 cards: the packs at x
        // -660, -330, 0 and 330, and the video card at 660. With no packs it sits at 0.
        int cards = packs + 1;
        for (int i = 0; i < packs; i++)
            BuildPack(frame.body, i, card, new Vector2((i - (cards - 1) / 2f) * step, 0f));
        BuildRewardCard(frame.body, card, new Vector2((cards - 1) / 2f * step, 0f));
        return shop;
    }

    /// <summary>
    /// The id is the pack's zero-based index and is stored as GoldToMoneyId. The two labels start
    /// empty and are given to the component to fill.
    /// </summary>
    static UIGoldToMoneyButton BuildPack(Transform parent, int id, Vector2 size, Vector2 position)
    {
        var card = UiKit.Card(parent, "Pack" + (id + 1), size, 1, position);
        var t = card.transform;
        float top = size.Y / 2f;
        // A bigger pack shows a taller stack of coins.
        int coins = Math.Min(id + 1, 5);
        // Three coins sit at x -34, 0 and 34, with the odd one raised by 14. Each later coin is
        // one depth higher and overlaps the one before; five coins end at depth 7, just under the
        // labels at 8, which is why the count is capped.
        for (int k = 0; k < coins; k++)
            UiKit.IconShape(t, "Coin" + k, UiKit.Icon.Coin, 96f, UiKit.Money, 3 + k, new Vector2((k - (coins - 1) / 2f) * 34f, top - 120f + (k % 2) * 14f));
        var money = UiKit.TextLabel(t, "MoneyLabel", "", UiKit.Heading, UiKit.Money, new Vector2(size.X - 24f, 56f), 8, new Vector2(0, top - 230f));
        money.multiLine = false;
        UiKit.Label(t, "Hint", "money_shop_pack_hint", UiKit.Small + 2, UiKit.TextSecondary, new Vector2(size.X - 32f, 72f), 8, new Vector2(0, top - 300f));

        var buy = UiKit.PrimaryButton(t, "BuyButton", "", null, new Vector2(size.X - 48f, 80f), UiKit.GoldTeal, UiKit.Icon.Gem, depth: 9, position: new Vector2(0, -top + 64f));
        UiKit.SetTooltip(buy, "money_shop_pack_hint");
        var c = card.gameObject.AddComponent<UIGoldToMoneyButton>();
        c.GoldToMoneyId = id;
        c.MoneyLabel = money;
        // The button was made with an empty caption so that its own label can serve as the price
        // text.
        c.GoldLabel = UiKit.ButtonLabel(buy);
        c.button = buy;
        EventDelegate.Add(buy.onClick, c.OnClick);
        return c;
    }

    /// <summary>
    /// Uses the same card size and vertical offsets as BuildPack, so its amount, hint and button
    /// line up with those of the packs. Change the two methods together.
    /// </summary>
    static void BuildRewardCard(Transform parent, Vector2 size, Vector2 position)
    {
        var card = UiKit.Card(parent, "RewardVideo", size, 1, position);
        var t = card.transform;
        float top = size.Y / 2f;
        var disc = UiKit.Box(t, "Disc", new Vector2(112f, 112f), UiKit.Money, 56f, 3, new Vector2(0, top - 120f));
        // The triangle's centre of mass lies at 0.42 of its width, about 4 units left of the
        // middle at size 52. The shift of 5 to the right makes it look centred in the disc.
        PlayTriangle(disc.transform, 52f, UiKit.OnAccent(UiKit.Money), 4, new Vector2(5f, 0));
        // The amount is read from the constant UIRewardButton uses, and is formatted once, when
        // the card is built. TrimStart removes any leading padding so the plus sign touches the
        // first digit.
        string amount = "+" + DigitPattern.Format(UIRewardButton.RewardMoney, DigitPattern.Money).TrimStart() + " $";
        UiKit.TextLabel(t, "Amount", amount, UiKit.Heading, UiKit.Money, new Vector2(size.X - 24f, 56f), 8, new Vector2(0, top - 230f)).multiLine = false;
        UiKit.Label(t, "Hint", "reward_video_hint", UiKit.Small + 2, UiKit.TextSecondary, new Vector2(size.X - 32f, 72f), 8, new Vector2(0, top - 300f));
        BuildRewardButton(t, "WatchButton", new Vector2(size.X - 48f, 80f), new Vector2(0, -top + 64f), isReward: true);
    }

    /// <summary>A watch-a-video button: a rewarded video paying its money, or a plain ad with <paramref name="isReward"/> off.</summary>
    public static UIRewardButton BuildRewardButton(Transform parent, string name, Vector2 size, Vector2 position, bool isReward = true, int depth = 9)
    {
        var b = UiKit.PrimaryButton(parent, name, "reward_video_watch", null, size, UiKit.Money, depth: depth, position: position);
        PlayMark(b, size.Y);
        var reward = b.gameObject.AddComponent<UIRewardButton>();
        // The flag is the only difference between the two kinds: caption, colour and play mark are
        // the same for both.
        reward.IsReward = isReward;
        reward.button = b;
        EventDelegate.Add(b.onClick, reward.OnClick);
        return reward;
    }

    // ---------------------------------------------------------------- gold to money

    /// <summary>The exchange popup (hidden) that purchases short of money open.</summary>
    public static UIGoldToMoneyPopup BuildGoldToMoneyPopup(Transform parent)
    {
        // Filled in after the window exists, by the same late capture as in BuildMoneyShop.
        UIGoldToMoneyPopup? popup = null;
        var frame = UiKit.Window(parent, "GoldToMoneyPopupUI", "gold_to_money_title", new Vector2(940f, 600f), () => popup?.OnClose(), UiKit.Layer.PopupOverPopup, backKey: false);
        frame.root.SetActive(false);
        popup = frame.root.AddComponent<UIGoldToMoneyPopup>();
        var body = frame.body;

        UiKit.Label(body, "Question", "gold_to_money_text", UiKit.Body, UiKit.TextSecondary, new Vector2(840f, 96f), 3, new Vector2(0, 160f));

        var pay = UiKit.Box(body, "Pay", new Vector2(360f, 96f), UiKit.GraphiteLight, 48f, 2, new Vector2(-220f, 30f));
        UiKit.IconShape(pay.transform, "Gem", UiKit.Icon.Gem, 56f, UiKit.GoldTeal, 3, new Vector2(-180f + 56f, 0));
        // The pill is 360 wide, so its edges are at -180 and 180. The label's right edge sits 28
        // inside, at 152, and its 236 width reaches back to -84, which clears the gem's edge at
        // -96 by 12. The money side repeats these numbers.
        var gold = UiKit.TextLabel(pay.transform, "GoldLabel", "", UiKit.Heading, UiKit.GoldTeal, new Vector2(236f, 64f), 3, new Vector2(180f - 28f, 0), UITextAlign.Right);
        gold.pivot = UIPivot.Right;
        gold.multiLine = false;

        var arrow = UiKit.IconShape(body, "Arrow", UiKit.Icon.Back, 48f, UiKit.TextSecondary, 3, new Vector2(0, 30f));
        // The kit's back arrow is given a half turn so that it points from the price towards the
        // money.
        arrow.transform.localEulerAngles = new Vector3(0, 0, 180f);

        var get = UiKit.Box(body, "Get", new Vector2(360f, 96f), UiKit.GraphiteLight, 48f, 2, new Vector2(220f, 30f));
        UiKit.IconShape(get.transform, "Coin", UiKit.Icon.Coin, 56f, UiKit.Money, 3, new Vector2(-180f + 56f, 0));
        var money = UiKit.TextLabel(get.transform, "MoneyLabel", "", UiKit.Heading, UiKit.Money, new Vector2(236f, 64f), 3, new Vector2(180f - 28f, 0), UITextAlign.Right);
        money.pivot = UIPivot.Right;
        money.multiLine = false;

        // By this point popup is assigned, so its methods can be passed directly. Cancelling and
        // closing the window both end in OnClose.
        UiKit.SecondaryButton(body, "NoButton", "gold_to_money_cancel", popup.OnClose, new Vector2(320f, 88f), depth: 4, position: new Vector2(-190f, -140f));
        var yes = UiKit.PrimaryButton(body, "YesButton", "gold_to_money_yes", popup.OnYesClick, new Vector2(320f, 88f), UiKit.GoldTeal, UiKit.Icon.Gem, depth: 4, position: new Vector2(190f, -140f));

        popup.moneyLabel = money;
        popup.goldLabel = gold;
        popup.yesButton = yes;
        return popup;
    }

    // ---------------------------------------------------------------- sponsor screen

    static readonly Color PosterPaper = UiKit.Hex(0xEFE6D2);
    static readonly Color PosterInk = UiKit.Hex(0x22262B);
    static readonly Color PosterRed = UiKit.Hex(0xC8402A);

    /// <summary>
    /// The house sponsor's full-screen poster (a tools brand of our own) with the countdown ring and the close button
    /// at the top right; the backdrop takes every click meant for the game below.
    /// </summary>
    public static UISponsorScreen BuildSponsorScreen(Transform root)
    {
        // Unlike the windows above, this tree is returned active. Depths do the layering: backdrop
        // 0, poster 1, artwork 2 to 6, and the controls from 5 up.
        var panel = UiKit.Panel(root, "SponsorScreen", 0);
        var p = panel.transform;
        UiKit.FullScreen(p, "Backdrop", UiKit.Hex(0x0B0D10), 0).gameObject.AddComponent<UIHitArea>();

        var poster = UiKit.Box(p, "Poster", new Vector2(1060f, 740f), PosterPaper, UiKit.Radius, 1, new Vector2(0, -10f));
        var t = poster.transform;
        UiKit.Outline(t, "Border", new Vector2(1012f, 692f), PosterInk, 6f, 8f, 2);
        var sun = UiKit.Node(t, "Sun", new Vector2(0, 130f)).AddComponent<UIShape>();
        sun.kind = UIShape.Kind.Ring;
        sun.SetDimensions(420f, 420f);
        // A ring as thick as its radius has no hole, so this draws a solid disc 420 across.
        sun.thickness = 210f;
        sun.color = PosterRed;
        sun.depth = 3;
        // Paper-coloured bars cut the sun into stripes. Their heights grow downwards, 10, 16, 22
        // and 28, at y 36, 0, -36 and -72, and at 480 they are wider than the disc. Depth 4 keeps
        // them over the sun and under the wrench.
        for (int i = 0; i < 4; i++)
            UiKit.Box(t, "Band" + i, new Vector2(480f, 10f + i * 6f), PosterPaper, 0f, 4, new Vector2(0, 36f - i * 36f));
        var wrench = UiKit.IconShape(t, "Wrench", UiKit.Icon.Wrench, 280f, PosterInk, 5, new Vector2(0, 150f));
        wrench.transform.localEulerAngles = new Vector3(0, 0, 8f);

        UiKit.Label(t, "Brand", "sponsor_brand", 104, PosterInk, new Vector2(900f, 118f), 6, new Vector2(0, -180f)).multiLine = false;
        UiKit.Label(t, "BrandLine", "sponsor_brand_line", 34, PosterRed, new Vector2(860f, 48f), 6, new Vector2(0, -250f)).multiLine = false;
        UiKit.Label(t, "Tagline", "sponsor_tagline", UiKit.Body, PosterInk, new Vector2(860f, 44f), 6, new Vector2(0, -298f)).multiLine = false;

        var tag = UiKit.Box(p, "SponsorTag", new Vector2(220f, 56f), UiKit.Graphite, 28f, 5);
        UiKit.Label(tag.transform, "Text", "sponsor_label", UiKit.Body, UiKit.TextSecondary, new Vector2(196f, 44f), 6).multiLine = false;
        // The offset places the tag's centre: 40 of margin plus half of its 220 width. The close
        // button mirrors this on the right.
        UiKit.Anchor(tag, UIAnchor.Side.TopLeft, new Vector2(40f + 110f, -64f));

        // Added before the close button, which needs its OnClose, while the remaining widgets are
        // assigned at the end.
        var screen = panel.gameObject.AddComponent<UISponsorScreen>();
        var close = UiKit.SecondaryButton(p, "CloseButton", "sponsor_close", screen.OnClose, new Vector2(220f, 72f), icon: UiKit.Icon.Close, depth: 6);
        UiKit.Anchor(close, UIAnchor.Side.TopRight, new Vector2(-40f - 110f, -64f));

        var clock = UiKit.Node(p, "Countdown");
        // Counted in from the right edge: 40 margin, 220 close button, 32 gap and 44 for half the
        // ring, so -336. A wider close button needs this sum changed too.
        UiKit.Anchor(clock.transform, UIAnchor.Side.TopRight, new Vector2(-40f - 220f - 32f - 44f, -64f));
        // The track has the ring's size and thickness one depth below, so it shows wherever the
        // coloured ring is not drawn.
        var track = UiKit.Node(clock.transform, "Track").AddComponent<UIShape>();
        track.kind = UIShape.Kind.Ring;
        track.SetDimensions(88f, 88f);
        track.thickness = 8f;
        track.color = UiKit.GraphiteLight;
        track.depth = 5;
        var ring = UiKit.Node(clock.transform, "Ring").AddComponent<UIShape>();
        ring.kind = UIShape.Kind.Ring;
        ring.SetDimensions(88f, 88f);
        ring.thickness = 8f;
        ring.color = UiKit.Money;
        ring.depth = 6;
        var seconds = UiKit.TextLabel(clock.transform, "Seconds", "", 36, UiKit.Text, new Vector2(70f, 50f), 7);
        seconds.multiLine = false;

        var hint = UiKit.Box(p, "RewardHint", new Vector2(920f, 64f), UiKit.Graphite, 32f, 5);
        UiKit.Label(hint.transform, "Text", "sponsor_reward_hint", UiKit.Body, UiKit.Text, new Vector2(880f, 48f), 6).multiLine = false;
        UiKit.Anchor(hint, UIAnchor.Side.Bottom, new Vector2(0, 72f));

        screen.countdownLabel = seconds;
        screen.countdownRing = ring;
        screen.closeButton = close;
        screen.rewardHint = hint.gameObject;
        return screen;
    }

    // ---------------------------------------------------------------- private kit pieces

    /// <summary>A play triangle: the mark of a video. Not in the kit's icon set.</summary>
    static UIShape PlayTriangle(Transform parent, float size, Color color, int depth, Vector2 position)
    {
        var s = UiKit.Node(parent, "Play", position).AddComponent<UIShape>();
        s.kind = UIShape.Kind.Polygon;
        s.SetDimensions(size, size);
        s.color = color;
        s.depth = depth;
        // Points are fractions of the shape's box: two on the left at 0.18 and the tip at 0.9,
        // halfway up.
        s.paths.Add([new Vector2(0.18f, 0.1f), new Vector2(0.18f, 0.9f), new Vector2(0.9f, 0.5f)]);
        return s;
    }

    /// <summary>Puts a play triangle at the left of a kit button and moves its label right to make room.</summary>
    static void PlayMark(UIButton button, float height)
    {
        // The button must carry a UIWidget on its own object, as its width and depth place the
        // mark. For a button 252 wide and 80 high the size is capped at 36 and the centre is at
        // -126 + 24 + 18 = -84.
        var face = button.GetComponent<UIWidget>()!;
        float size = Math.Min(height * 0.5f, 36f);
        var color = UiKit.ButtonLabel(button)?.color ?? UiKit.Text;
        PlayTriangle(button.transform, size, color, face.depth + 1, new Vector2(-face.width / 2f + height * 0.3f + size / 2f, 0));
        if (UiKit.ButtonLabel(button) is { } label)
        {
            // Narrowing by size + 12 and moving right by half of that keeps the right edge of a
            // centred label in place and frees the space on the left; size 36 takes 48 and moves
            // it 24. The width never drops below 10. A second call on the same button would shrink
            // the label again.
            label.width = Math.Max(10f, label.width - size - 12f);
            label.transform.localPosition += new Vector3((size + 12f) / 2f, 0, 0);
        }
    }
}
