/*
 * Builds three hidden UI trees from UiKit parts and hands their components to the window manager.
 * Build is the entry point: it creates the album, the popup and the achievements window in turn,
 * calls ListenTo on the popup and Attach on the achievements, then stores all three on the
 * UIManager. TrophyCard serves both the album and the popup, so a change to its layout shows in
 * both, and it takes its medals from CategoryMedal. Trophy cards, medals and achievement rows are
 * all counted from the same enum value, TrophyType.PartsBuyCost.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The trophy album (eight trophy cards and the car cards), the trophy popup that slides in when a step is reached,
/// and the achievements window of "Main", wired into the window manager. Everything starts hidden.
/// </summary>
public static class TrophyScreensBuilder
{
    /// <summary>
    /// A lower bound and not a default: an explicit carCards of 5 still gives 20 cards, while 30
    /// gives 30.
    /// </summary>
    public const int MinCarCards = 20;
    static readonly Vector2 TrophyCardSize = new(390f, 196f);
    static readonly Vector2 CarCardSize = new(264f, 196f);
    const float Gap = 16f;
    const int CarColumns = 3;

    /// <summary>
    /// Creates all objects anew and appends to manager.deactivate, so a second call would add a
    /// second set of windows. Null arguments throw before anything is created.
    /// </summary>
    public static void Build(Transform uiRoot, UIManager manager)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(manager);
        var album = BuildAlbum(uiRoot);
        var popup = BuildTrophyPopup(uiRoot);
        popup.ListenTo(manager);
        var achievements = BuildAchievements(uiRoot);
        achievements.Attach();
        manager.TrophiesUi = album.gameObject;
        manager.trophyUI = album;
        manager.trophyElementPopup = popup;
        manager.achievementsUI = achievements;
        // The album and the achievements join this list; the popup does not and is reached through
        // trophyElementPopup. AddRange keeps whatever the list already holds.
        manager.deactivate.AddRange(new[] { album.gameObject, achievements.gameObject });
    }

    // ---------------------------------------------------------------- the album

    public static UITrophy BuildAlbum(Transform parent, int? carCards = null)
    {
        // Declared ahead of the window because the close callback captures the variable, while the
        // component can only be added once the window's root exists. Until then the null check
        // makes the callback do nothing.
        UITrophy? album = null;
        var frame = UiKit.FullWindow(parent, "TrophiesUi", "button_trophies", () => album?.OnClose(), UiKit.Layer.FullWindow, backKey: false);
        frame.root.SetActive(false);
        album = frame.root.AddComponent<UITrophy>();
        var body = frame.body;
        int depth = UiKit.Layer.FullWindow;

        // Left: the trophies, two columns of four; right: the car cards in a scrolling grid.
        float trophiesWidth = 2 * TrophyCardSize.X + Gap;
        // Three cards of 264, two gaps of 16 and 24 for the side margins give 848. With 796 for
        // the trophies and 48 between the halves the total is 1692, so left is -846 and the halves
        // are centred at -448 and 422.
        float carsWidth = CarColumns * CarCardSize.X + (CarColumns - 1) * Gap + 24f;
        float total = trophiesWidth + 48f + carsWidth;
        float left = -total / 2f;
        var trophies = UiKit.Node(body, "Trophies", new Vector2(left + trophiesWidth / 2f, 0));
        UiKit.Label(trophies.transform, "Heading", "trophy_album_trophies", UiKit.Heading, UiKit.Text, new Vector2(trophiesWidth * 0.5f, 56f), 3, new Vector2(-trophiesWidth * 0.25f, 440f)).alignment = UITextAlign.Left;
        // The handler is bound directly to album, so the component must exist by now, unlike in
        // the close callback. Subtracting 165, half the button's width, sets its right edge flush
        // with the trophy column's.
        UiKit.SecondaryButton(trophies.transform, "AchievementsButton", "achievements_button", album.OnAchievements,
            new Vector2(330f, 68f), UiKit.Money, UiKit.Icon.Trophy, depth: 4, position: new Vector2(trophiesWidth / 2f - 165f, 440f));
        // The bound relies on PartsBuyCost being the highest value and on the values running from
        // zero without holes. A type added after it gets no card, medal or achievement row unless
        // those bounds move too.
        for (int i = 0; i < (int)TrophyType.PartsBuyCost + 1; i++)
        {
            int col = i % 2, row = i / 2;
            // Columns lie evenly around the centre, at x -203 and 203. Index 5 is column 1, row 2:
            // y = 396 - 98 - 2 * 210 = -122.
            var at = new Vector2((col - 0.5f) * (TrophyCardSize.X + Gap), 396f - TrophyCardSize.Y / 2f - row * (TrophyCardSize.Y + 14f));
            album.trophyElements.Add(TrophyCard(trophies.transform, "Trophy" + i, (TrophyType)i, TrophyCardSize, popup: false, depth + 2, at));
        }

        var cars = UiKit.Node(body, "Cars", new Vector2(left + trophiesWidth + 48f + carsWidth / 2f, 0));
        var heading = UiKit.Label(cars.transform, "Heading", "trophy_album_cars", UiKit.Heading, UiKit.Text, new Vector2(carsWidth * 0.5f, 56f), 3, new Vector2(-carsWidth * 0.25f, 440f));
        heading.alignment = UITextAlign.Left;
        album.cardsCounter = UiKit.TextLabel(cars.transform, "Counter", "", UiKit.Body, UiKit.TextSecondary, new Vector2(carsWidth * 0.5f, 56f), 3, new Vector2(carsWidth * 0.25f, 440f), UITextAlign.Right);
        album.cardsCounter.multiLine = false;
        var listSize = new Vector2(carsWidth, 826f);
        // Centred at -17 with a height of 826, the list spans 396 to -430, matching the top of the
        // first trophy row and the bottom of the fourth.
        var (_, content) = StorageScreensBuilder.ScrollList(cars.transform, "List", listSize, new Vector2(0, 396f - 413f), depth + 1);
        // An explicit carCards wins, then the car list's length, then 0 when there is no list
        // manager; the minimum applies to whichever was chosen.
        int count = Math.Max(MinCarCards, carCards ?? GameLogic.CarListManager?.carList.Count ?? 0);
        for (int i = 0; i < count; i++)
        {
            int col = i % CarColumns, row = i / CarColumns;
            // Here x runs from the content's left edge and y goes negative downwards from its top.
            // Index 4 is column 1, row 1: x = 12 + 280 + 132 = 424 and y = -8 - 212 - 98 = -318.
            var at = new Vector2(12f + col * (CarCardSize.X + Gap) + CarCardSize.X / 2f, -8f - row * (CarCardSize.Y + Gap) - CarCardSize.Y / 2f);
            album.trophyCarElements.Add(CarCard(content, i, depth + 2, at));
        }
        return album;
    }

    /// <summary>A car card: the photograph or catalogue picture, the name, and the mystery cover while not collected.</summary>
    static UITrophyCarElement CarCard(Transform parent, int carId, int depth, Vector2 position)
    {
        var size = CarCardSize;
        var card = UiKit.Box(parent, "Car" + carId, size, UiKit.GraphiteLight, UiKit.Radius, depth, position);
        var frame = UiKit.Outline(card.transform, "Frame", size - new Vector2(10f, 10f), UiKit.Money, 3f, UiKit.Radius - 3f, depth + 1);
        var photoBack = UiKit.Box(card.transform, "PhotoBack", new Vector2(size.X - 28f, 124f), UiKit.Hex(0x0E1013, 0.9f), 8f, depth + 1, new Vector2(0, 24f));
        var photo = UiKit.Node(card.transform, "Photo", new Vector2(0, 24f)).AddComponent<UISprite>();
        // Four units smaller than the backing box on each side, so the dark box shows as a thin
        // border.
        photo.SetDimensions(size.X - 36f, 116f);
        photo.depth = depth + 2;
        var label = UiKit.TextLabel(card.transform, "Name", "", UiKit.Small, UiKit.Text, new Vector2(size.X - 24f, 40f), depth + 3, new Vector2(0, -size.Y / 2f + 30f));
        label.multiLine = false;

        // Veil and question mark share one node so the whole cover can be switched through
        // element.mystery. The veil's depth + 3 lies over the photo's depth + 2, and at 0.55
        // opacity the picture still shows dimly.
        var mystery = UiKit.Node(card.transform, "Mystery", new Vector2(0, 24f));
        UiKit.Box(mystery.transform, "Veil", new Vector2(size.X - 28f, 124f), new Color(0.06f, 0.07f, 0.08f, 0.55f), 8f, depth + 3);
        UiKit.TextLabel(mystery.transform, "Mark", "?", 72, UiKit.Money, new Vector2(80f, 96f), depth + 4).multiLine = false;
        // Replaces the Money colour given to Outline above, so a new card starts with this darker
        // frame.
        frame.color = UiKit.Hex(0x5A4A30);

        var element = card.gameObject.AddComponent<UITrophyCarElement>();
        // The id is the card's grid index. With fewer than MinCarCards cars in the list, the last
        // cards carry ids beyond its end.
        element.carId = carId;
        element.carSprite = photo;
        element.carLabel = label;
        element.mystery = mystery;
        _ = photoBack;
        return element;
    }

    // ---------------------------------------------------------------- trophy cards

    /// <summary>A trophy card: the category medal, title, description, three stars, counter and gold prize.</summary>
    /// <param name="host">Where the card's component goes (the popup's own object); the card itself when null.</param>
    public static UITrophyElement TrophyCard(Transform parent, string name, TrophyType type, Vector2 size, bool popup, int depth, Vector2 position, GameObject? host = null)
    {
        var card = UiKit.Card(parent, name, size, depth, position, popup ? UiKit.GraphiteOpaque : UiKit.GraphiteLight);
        var t = card.transform;
        // Offsets are taken from these edges, which lets one layout serve both sizes: 390 x 196
        // gives left -195 and top 98, 720 x 200 gives -360 and 100. The text width follows, 250 or
        // 580.
        float left = -size.X / 2f, top = size.Y / 2f;
        var element = (host ?? card.gameObject).AddComponent<UITrophyElement>();
        element.isTrophyPopup = popup;
        element.trophyType = type;

        var medalAt = new Vector2(left + 62f, top - 70f);
        // One medal per trophy type, all stacked on the same spot, with the array index equal to
        // the type's value.
        element.categoryIcons = new GameObject?[(int)TrophyType.PartsBuyCost + 1];
        for (int i = 0; i < element.categoryIcons.Length; i++)
            element.categoryIcons[i] = CategoryMedal(t, (TrophyType)i, 92f, depth + 1, medalAt).gameObject;

        float textLeft = left + 124f, textWidth = size.X - 140f;
        var title = UiKit.TextLabel(t, "Title", "", UiKit.Body, UiKit.Text, new Vector2(textWidth, 44f), depth + 2, new Vector2(textLeft + textWidth / 2f, top - 34f), UITextAlign.Left);
        title.multiLine = false;
        element.trophyTitle = title;
        // Three lines at the smallest size the game prints, clear of the title above and the counter row below.
        var desc = UiKit.TextLabel(t, "Description", "", UiKit.Small, UiKit.TextSecondary, new Vector2(textWidth, 88f), depth + 2, new Vector2(textLeft + textWidth / 2f, top - 99f), UITextAlign.Left);
        desc.multiLine = true;
        element.trophyDescription = desc;

        // The bottom edge is -top, so the row of stars, counter and prize is centred 32 above it,
        // at -66 on an album card.
        float rowY = -top + 32f;
        element.trophyStars = new UIWidget?[3];
        for (int i = 0; i < 3; i++)
        {
            // Stars are 40 wide at steps of 42, all drawn in the StarOff colour. The third ends at
            // left + 138, 12 short of where the counter begins.
            var star = new Sketch(t, "Star" + i, 40f, depth + 2, new Vector2(left + 34f + i * 42f, rowY));
            star.Poly(UITrophyElement.StarOff, Sketch.Star(0.5f, 0.48f, 0.5f, 0.21f));
            element.trophyStars[i] = star.root;
        }
        var counter = UiKit.TextLabel(t, "Counter", "", UiKit.Small, UiKit.Text, new Vector2(size.X * 0.38f, 40f), depth + 2, new Vector2(left + 150f + size.X * 0.19f, rowY), UITextAlign.Left);
        counter.multiLine = false;
        element.trophyCounter = counter;
        var prize = UiKit.Box(t, "Prize", new Vector2(116f, 44f), UiKit.Hex(0x0E1013, 0.9f), 22f, depth + 2, new Vector2(size.X / 2f - 74f, rowY));
        UiKit.IconShape(prize.transform, "Gem", UiKit.Icon.Gem, 30f, UiKit.GoldTeal, depth + 3, new Vector2(-36f, 0));
        var prizeLabel = UiKit.TextLabel(prize.transform, "Value", "", UiKit.Small, UiKit.GoldTeal, new Vector2(70f, 36f), depth + 3, new Vector2(16f, 0));
        prizeLabel.multiLine = false;
        element.trophyPrize = prizeLabel;
        return element;
    }

    /// <summary>
    /// Indexed by the trophy type's value in step with MedalIcons; both tables need the same length
    /// and order, since CategoryMedal limits the index by this one alone.
    /// </summary>
    static readonly Color[] MedalColors =
    [
        UiKit.Hex(0x3F7CC4), UiKit.Hex(0x6B7580), UiKit.Money, UiKit.Hex(0xA3472F),
        UiKit.GoldTeal, UiKit.Hex(0x9AA4AE), UiKit.Done, UiKit.Hex(0xC0577A),
    ];

    static readonly UiKit.Icon[] MedalIcons =
    [
        UiKit.Icon.Wrench, UiKit.Icon.Gear, UiKit.Icon.Coin, UiKit.Icon.Pin,
        UiKit.Icon.Camera, UiKit.Icon.Putty, UiKit.Icon.Crate, UiKit.Icon.Cart,
    ];

    /// <summary>The medal of a trophy category: a coloured disc with a rim and the category's icon.</summary>
    public static UIWidget CategoryMedal(Transform parent, TrophyType type, float size, int depth, Vector2 position)
    {
        // A type outside the table takes the nearest end instead of throwing: 9 becomes 7.
        int i = Math.Clamp((int)type, 0, MedalColors.Length - 1);
        var s = new Sketch(parent, "Medal" + i, size, depth, position);
        s.Disc(0.5f, 0.5f, 1f, UiKit.Hex(0x0E1013));
        s.Disc(0.5f, 0.5f, 0.9f, MedalColors[i]);
        s.Ring(0.5f, 0.5f, 0.9f, 0.05f, new Color(1f, 1f, 1f, 0.35f));
        // The icon sits 10 above the medal's own depth. In the popup that makes 2 + 1 + 10 = 13,
        // which is why the banner there uses 20 and 21.
        UiKit.IconShape(s.root.transform, "Icon", MedalIcons[i], size * 0.5f, UiKit.OnAccent(MedalColors[i]), depth + 10);
        return s.root;
    }

    // ---------------------------------------------------------------- the popup

    /// <summary>The trophy popup: a wider card that slides down from the top edge and fades away after its display.</summary>
    public static UITrophyElement BuildTrophyPopup(Transform parent)
    {
        var panel = UiKit.Panel(parent, "TrophyPopup", UiKit.Layer.Toast);
        var holder = UiKit.Node(panel.transform, "Holder");
        // The anchor places the holder and the tween moves its child, so the two never write the
        // same position. At 150 below the edge, the banner's top (134 above the card's centre)
        // still has 16 to spare.
        UiKit.Anchor(holder.transform, UIAnchor.Side.Top, new Vector2(0, -150f));
        var size = new Vector2(720f, 200f);
        var fade = UiKit.Group(holder.transform, "Fade", size);
        // The component sits on the panel so the popup object is what comes and goes.
        var popup = TrophyCard(fade.transform, "Card", TrophyType.PartsReplaceCount, size, popup: true, 2, Vector2.Zero, panel.gameObject);
        var banner = UiKit.Box(fade.transform, "Banner", new Vector2(340f, 48f), UiKit.Money, 24f, 20, new Vector2(0, size.Y / 2f + 10f));
        UiKit.Label(banner.transform, "Text", "trophy_reached", UiKit.Small, UiKit.OnAccent(UiKit.Money), new Vector2(320f, 40f), 21).multiLine = false;

        var move = fade.gameObject.AddComponent<TweenPosition>();
        // Starting 360 higher puts the card's centre 210 above the screen edge, so with a half
        // height of 100 it begins fully out of view.
        move.from = new Vector3(0, 360f, 0);
        move.to = Vector3.Zero;
        move.duration = 0.45f;
        move.method = UITweener.Method.EaseOut;
        move.enabled = false;
        var alpha = fade.gameObject.AddComponent<TweenAlpha>();
        alpha.from = 1f;
        alpha.to = 0f;
        alpha.duration = 2f;
        alpha.enabled = false;

        popup.moveTween = move;
        popup.alphaTween = alpha;
        // The end of the slide calls OnAnimFinish; the fade has no finish callback attached here.
        // Both tweens are added disabled, so neither runs until the popup component, which holds
        // them, enables it.
        move.AddOnFinished(popup.OnAnimFinish);
        panel.gameObject.SetActive(false);
        return popup;
    }

    // ---------------------------------------------------------------- achievements

    public static UIAchievements BuildAchievements(Transform parent)
    {
        UIAchievements? screen = null;
        int n = (int)TrophyType.PartsBuyCost + 1;
        const float rowH = 92f;
        // 96 + 40 for the surroundings plus 92 per row: eight rows give a height of 872, so the
        // window grows with the enum.
        var size = new Vector2(1100f, 96f + 40f + n * rowH);
        var frame = UiKit.Window(parent, "AchievementsUI", "achievements_title", size, () => screen?.OnClose(), UiKit.Layer.PopupOverPopup, backKey: false, opaque: true);
        frame.root.SetActive(false);
        screen = frame.root.AddComponent<UIAchievements>();
        float top = frame.bodySize.Y / 2f - 20f;
        for (int i = 0; i < n; i++)
        {
            // Rows step down by 92 while their boxes are 82 high, leaving 10 between them.
            var y = top - rowH / 2f - i * rowH;
            var back = UiKit.Box(frame.body, "Row" + i, new Vector2(size.X - 60f, rowH - 10f), UiKit.GraphiteLight, UiKit.Radius, 2, new Vector2(0, y));
            // Left edge of the row box, -520. From it the title spans -420 to 20, the state text
            // 20 to 440, and the check is centred at 480, so widening one means narrowing its
            // neighbour.
            float l = -(size.X - 60f) / 2f;
            var icon = UiKit.IconShape(back.transform, "Icon", UiKit.Icon.Trophy, 52f, UiKit.TextSecondary, 3, new Vector2(l + 50f, 0));
            var title = UiKit.TextLabel(back.transform, "Title", "", UiKit.Body, UiKit.Text, new Vector2(440f, 60f), 3, new Vector2(l + 100f + 220f, 0), UITextAlign.Left);
            title.multiLine = false;
            var state = UiKit.TextLabel(back.transform, "State", "", UiKit.Small, UiKit.TextSecondary, new Vector2(420f, 60f), 3, new Vector2(-l - 80f - 210f, 0), UITextAlign.Right);
            state.multiLine = false;
            var check = UiKit.IconShape(back.transform, "Check", UiKit.Icon.Check, 40f, UiKit.Done, 3, new Vector2(-l - 40f, 0));
            screen.rows.Add(new UIAchievements.Row { type = (TrophyType)i, title = title, state = state, icon = icon, check = check.gameObject });
        }
        return screen;
    }
}
