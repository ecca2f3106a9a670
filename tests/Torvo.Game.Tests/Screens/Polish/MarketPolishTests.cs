/*
 * Opens the missing-parts popup over the market list and checks that its card is opaque and that
 * the rest of the window is dimmed. It looks at the recorded draw commands, where a later command
 * paints over an earlier one, so their order proves what covers what.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Economy;
using Torvo.Game.Tests.Screens.Orders;

namespace Torvo.Game.Tests.Screens.Polish;

/// <summary>The market window's counter and the missing-parts popup over its list.</summary>
[Collection("Engine")]
public sealed class MarketPolishTests : IDisposable
{
    readonly OrdersWorld _w = new();

    public void Dispose() => _w.Dispose();

    void OpenMarket()
    {
        _w.Manager.OnMarket();
        _w.FinishFade();
        Assert.True(_w.MarketList.gameObject.activeSelf);
    }

    [Fact]
    public void The_missing_parts_popup_hides_the_list_behind_its_card_and_dims_the_rest()
    {
        _w.CarInGarage(EconomyWorld.Order(5000, EconomyWorld.Unit(0, 0, 30)));
        OpenMarket();
        _w.MarketList.ShowBuySellAllPopupParts();
        _w.Frames(30); // past the fade-in

        var root = _w.Screens.storage.buyMissingPopup.transform;
        var card = Assert.IsType<UIShape>(root.Find("Frame")!.Find("Card")!.GetComponent<UIShape>());
        // The visible opacity is the card's own alpha times what its parents leave of it, so a
        // half-finished fade fails here.
        Assert.Equal(1f, card.color.a * card.finalAlpha, 3);

        // Drawn after (over) the list: the dim over the whole window, then the opaque card.
        var list = new UIDrawList();
        UIRoot.BuildDrawList(list);
        var cmds = list.commands;
        // The list clips its rows, so the last PopClip marks where its drawing ends.
        int lastListCmd = cmds.FindLastIndex(c => c.kind == UIDrawKind.PopClip);
        // The dim is known by its look: at least 1920 wide, nearly black and partly transparent.
        int dim = cmds.FindIndex(c => c.kind == UIDrawKind.Rect && c.rect.width >= 1920f && c.color.a is > 0.3f and < 1f && c.color.r < 0.01f);
        int cardCmd = cmds.FindIndex(c => c.kind == UIDrawKind.Rect && c.rect.width == card.width && c.rect.height == card.height && c.color.a > 0.999f);
        Assert.True(lastListCmd >= 0 && dim > lastListCmd && cardCmd > dim, $"list ends {lastListCmd}, dim {dim}, card {cardCmd}");
    }
}
