/*
 * Checks the positions that UIGrid and UITable give to their children. Each test parents sprites
 * to a layout component, deactivates one of them and calls Reposition, which must write the local
 * positions before it returns, as no frame is run. Y grows upwards, so later rows have more
 * negative values.
 */
using System.Numerics;
using Torvo.Engine.UI;

namespace Torvo.Engine.Tests.UI;

[Collection("Engine")]
public sealed class UILayoutTests : UITest
{
    [Fact]
    public void A_grid_places_its_active_children_in_rows_at_once_and_can_sort_by_name()
    {
        var grid = new GameObject("grid", Root.transform).AddComponent<UIGrid>();
        grid.cellWidth = 100;
        grid.cellHeight = 50;
        grid.maxPerLine = 2;
        var kids = new[] { "e", "d", "c", "b", "a" }.Select(n => Add<UISprite>(n, grid.transform).transform).ToArray();
        // The inactive child must leave no gap: "c" takes the second cell in its place.
        kids[1].gameObject.SetActive(false);

        grid.Reposition();
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(0, -50, 0), new Vector3(100, -50, 0) },
            new[] { kids[0], kids[2], kids[3], kids[4] }.Select(t => t.localPosition));

        // The children were created in reverse order, so sorting by name starts from kids[4]. With
        // the vertical arrangement maxPerLine limits the rows of a column.
        grid.sorting = UIGrid.Sorting.Alphabetic;
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.pivot = UIPivot.Center;
        grid.Reposition();
        // a, b fill the first column, c, e the second; the block is centred on the grid.
        Assert.Equal(new Vector3(-50, 25, 0), kids[4].localPosition);
        Assert.Equal(new Vector3(-50, -25, 0), kids[3].localPosition);
        Assert.Equal(new Vector3(50, 25, 0), kids[2].localPosition);
        Assert.Equal(new Vector3(50, -25, 0), kids[0].localPosition);
    }

    [Fact]
    public void A_table_stacks_children_by_their_sizes_with_padding_at_once()
    {
        var table = new GameObject("table", Root.transform).AddComponent<UITable>();
        table.columns = 2;
        table.padding = new Vector2(5, 10);
        var a = Add<UISprite>("a", table.transform, 100, 40);
        var b = Add<UISprite>("b", table.transform, 60, 80);
        var c = Add<UISprite>("c", table.transform, 30, 30);
        c.pivot = UIPivot.TopLeft;
        var gone = Add<UISprite>("gone", table.transform, 500, 500);
        // If it were counted, this sprite would take the fourth cell and widen the second column
        // to 500.
        gone.gameObject.SetActive(false);

        table.Reposition();
        // Column widths 100 and 60, row heights 80 and 30; each cell has 5 and 10 units of padding round it.
        Assert.Equal(new Vector3(55, -30, 0), a.transform.localPosition);
        // The second column starts at 5 + 100 + 5 = 110, then 5 of padding and half of 60 give
        // 145. Downwards it is 10 + 40 = 50.
        Assert.Equal(new Vector3(145, -50, 0), b.transform.localPosition);
        // The top-left pivot puts the position at the cell's inner corner: the first row takes 10
        // + 80 + 10 = 100, and 10 of padding follows.
        Assert.Equal(new Vector3(5, -110, 0), c.transform.localPosition);
    }
}
