using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Tests.Scenes;

/// <summary>The long lists of "Main" show where they are and scroll their last row fully into view.</summary>
[Collection("Engine")]
public sealed class ScrollListTests
{
    [Theory]
    [InlineData("PartsMarketStorageUI")]
    [InlineData("RepairOrderUI")]
    public void A_long_list_has_a_scroll_bar_and_its_last_row_comes_whole_into_view(string window)
    {
        using var w = new MainWorld(garageCar: 3);
        if (window == "RepairOrderUI") w.Manager.ShowRepairOrder(); else w.Manager.ShowMarket();
        w.Frames(30);
        var view = w.Find(window).GetComponentsInChildren<UIScrollView>().Single(v => v.movement == UIScrollView.Movement.Vertical);
        Assert.False(view.fits, "the list is not long enough to scroll");
        var bar = view.verticalScrollBar;
        Assert.True(bar is not null && bar.gameObject.activeInHierarchy, "no scroll bar");

        // The wheel over the list, down to the end.
        var panel = view.panel!;
        Input.FeedMouse(w.Root.WorldToScreen(panel.transform.position));
        for (int i = 0; i < 60; i++) w.Scroll(-1);
        w.Frames(60);
        Assert.True(bar!.value > 0.99f, $"the bar stands at {bar.value:0.00} at the end of the list");

        var clip = panel.clipRect;
        var rows = view.GetComponentsInChildren<UIWidget>().Where(x => x.transform.parent?.name == "Content" && x.gameObject.activeInHierarchy).ToList();
        float lowest = rows.Min(r => UIMath.Bounds(r.worldCorners, panel.transform).yMin);
        // Clear of the soft edge, where the clip fades the content out.
        Assert.True(lowest >= clip.yMin + panel.clipSoftness.Y - 0.5f, $"the last row ends at {lowest:0}, the view at {clip.yMin:0} (soft {panel.clipSoftness.Y})");
    }
}
