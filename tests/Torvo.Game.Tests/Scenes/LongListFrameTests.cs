using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Scenes;

/// <summary>
/// The warehouse of "Main" at its cap of 250 parts: only the rows in view are walked, yet after scrolling and after a
/// sale the pointer reaches exactly the row drawn under it.
/// </summary>
[Collection("Engine")]
public sealed class LongListFrameTests
{
    const int Parts = 250;

    static MainWorld FullSave() => new(save: d =>
    {
        for (int i = 0; i < Parts; i++)
            d.unitWarehouseStorage!.unitStorage.Add(new UnitDataQel { unitDataId = i % 60, unitSubId = -1, unitStatus = 1 + i % 99 });
    });

    static MainWorld FullWarehouse()
    {
        var w = FullSave();
        w.Manager.OnWarehouse();
        w.FinishFade();
        w.Frames(10);
        return w;
    }

    static UIUnitSorage List(MainWorld w) => w.Manager.PartsWarehouseStorageUI!.GetComponent<UIUnitSorage>()!;

    static Vector3 Centre(UIUnitStorageElement card)
    {
        var c = card.GetComponent<UIWidget>()!.worldCorners;
        return (c[0] + c[2]) / 2f;
    }

    static UIUnitStorageElement? CardUnder(MainWorld w, Vector3 world) =>
        UICamera.Raycast(w.Root.WorldToScreen(world))?.GetComponentInParent<UIUnitStorageElement>();

    // Every row whose middle is inside the list's window is the one the pointer finds there; no other row is.
    static void RowsInViewAreTheOnesHit(MainWorld w, UIUnitSorage list)
    {
        var panel = list.scroll!.panel!;
        int inView = 0;
        foreach (var card in list.tableChilds)
        {
            var centre = Centre(card);
            var found = CardUnder(w, centre);
            if (panel.IsVisible(centre))
            {
                inView++;
                Assert.Same(card, found);
            }
            else Assert.NotSame(card, found);
        }
        Assert.InRange(inView, 2, 40);
    }

    [Fact]
    public void Only_the_rows_in_view_are_walked_and_after_scrolling_the_pointer_hits_the_row_shown_under_it()
    {
        using var w = FullWarehouse();
        var list = List(w);
        Assert.Equal(Parts, list.tableChilds.Count(c => c.gameObject.activeInHierarchy));
        Assert.True(w.Root.culledRows > Parts - 40, $"{w.Root.culledRows} of {Parts} rows were left out of the frame");
        RowsInViewAreTheOnesHit(w, list);

        // The wheel over the list, a long way down.
        Input.FeedMouse(w.Root.WorldToScreen(list.scroll!.panel!.transform.position));
        for (int i = 0; i < 40; i++) w.Scroll(-1);
        w.Frames(30);
        Assert.True(list.scroll.verticalScrollBar!.value > 0.05f, "the list did not scroll");
        RowsInViewAreTheOnesHit(w, list);

        // The pointer over a row in the middle of the window hovers that row, and a tap offers its part.
        var panel = list.scroll.panel!;
        var target = list.tableChilds.Where(c => panel.IsVisible(Centre(c))).ElementAt(1);
        var pixel = w.Root.WorldToScreen(Centre(target));
        Input.FeedMouse(pixel);
        w.Frames(1);
        Assert.Same(target, UICamera.hoveredObject?.GetComponentInParent<UIUnitStorageElement>());
        Input.FeedButton(0, true);
        w.Frames(1);
        Input.FeedButton(0, false);
        w.Frames(2);
        Assert.True(list.marketPopup!.gameObject.activeSelf, "no sale popup");
        Assert.Same(target.unitDataQel, list.marketPopup.unitData);
    }

    [Fact]
    public void A_sold_row_leaves_its_place_to_the_next_one_and_a_new_text_is_drawn_at_once()
    {
        using var w = FullWarehouse();
        var list = List(w);
        var panel = list.scroll!.panel!;
        var visible = list.tableChilds.Where(c => panel.IsVisible(Centre(c))).ToList();
        var sold = visible[0];
        var next = list.tableChilds[list.tableChilds.IndexOf(sold) + 1];
        var spot = Centre(sold);
        Assert.Same(sold, CardUnder(w, spot));

        // What a sale does to the list: the part leaves the storage and the list is refreshed behind the cover.
        w.Logic.unitWarehouseStorage!.unitStorage.Remove(sold.unitDataQel!);
        list.ReorderChilds();
        w.FinishFade();
        w.Frames(5);
        Assert.False(sold, "the sold part's row is still there");
        Assert.Same(next, CardUnder(w, spot));
        RowsInViewAreTheOnesHit(w, list);

        // A text changed on a row in view shows in the very next draw.
        next.elementState!.text = "73% checked";
        var draw = new UIDrawList();
        UIRoot.BuildDrawList(draw);
        Assert.Contains(draw.commands, c => c.kind == UIDrawKind.Text && c.text == "73% checked");
        // A row switched off gives the pointer to what lies behind it in the same frame.
        next.gameObject.SetActive(false);
        Assert.NotSame(next, CardUnder(w, spot));
    }

    // Counted on the list itself: reading tableChilds would finish the cards on the spot.
    static List<UIUnitStorageElement> CardsMade(UIUnitSorage list)
    {
        var made = new List<UIUnitStorageElement>();
        var under = list.storageParent!.transform;
        for (int i = 0; i < under.childCount; i++)
            if (under.GetChild(i).gameObject is { activeSelf: true } go && go.GetComponent<UIUnitStorageElement>() is { } card && card) made.Add(card);
        return made;
    }

    [Fact]
    public void The_first_opening_makes_the_cards_a_batch_a_frame_behind_the_cover_and_shows_the_list_whole()
    {
        using var w = FullSave();
        var list = List(w);
        var cover = w.Manager.LoadingScreen!;
        w.Manager.OnWarehouse();
        int before = 0, most = 0;
        float coverWhenMade = -1f;
        for (int frame = 0; frame < 600 && (cover.IsLoadingNow() || coverWhenMade < 0f); frame++)
        {
            w.Frames(1);
            int made = CardsMade(list).Count;
            most = Math.Max(most, made - before);
            if (made == Parts && before < Parts) coverWhenMade = cover.panel!.alpha;
            // The player never sees a list with cards still missing.
            if (list.scroll!.gameObject.activeInHierarchy) Assert.Equal(Parts, made);
            before = made;
        }
        Assert.InRange(most, 1, Parts / 3); // no frame makes more than a third of the list
        Assert.True(coverWhenMade > 0.99f, $"the last card came with the cover at {coverWhenMade}");
        Assert.True(list.scroll!.gameObject.activeInHierarchy, "the list did not show");
        // One card a part, in the storage's order.
        var order = CardsMade(list).Select(c => c.unitDataQel).ToList();
        Assert.Equal(w.Logic.unitWarehouseStorage!.unitStorage.Where(p => p.unitDataPreset is not null), order);
        Assert.Equal(CardsMade(list), list.tableChilds);
        RowsInViewAreTheOnesHit(w, list);
    }

    [Fact]
    public void Reading_the_list_while_its_cards_are_being_made_finishes_them()
    {
        using var w = FullSave();
        var list = List(w);
        w.Manager.OnWarehouse();
        Assert.True(w.RunUntil(() => list.makingCards, 300), "the cards were never made a batch at a time");
        Assert.InRange(CardsMade(list).Count, 1, Parts - 1);
        Assert.Equal(Parts, list.tableChilds.Count);
        Assert.False(list.makingCards);
        Assert.Equal(Parts, CardsMade(list).Count);
        w.FinishFade();
        Assert.Equal(Parts, CardsMade(list).Count);
        RowsInViewAreTheOnesHit(w, list);
    }
}
