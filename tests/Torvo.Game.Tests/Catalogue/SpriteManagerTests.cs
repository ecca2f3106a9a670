/*
 * Checks the lookup of pictures by name, which ignores case and searches a list that may hold
 * gaps, duplicates and destroyed pictures. Each test fills SpritesList on a new SpriteManager and
 * calls GetSprite, using the captured log to tell a reported miss from a quiet success.
 */
using Torvo.Engine;
using Torvo.Game.Catalogue;

namespace Torvo.Game.Tests.Catalogue;

[Collection("Engine")]
public sealed class SpriteManagerTests : IDisposable
{
    readonly CatalogueWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_name_is_found_ignoring_case_and_a_later_picture_of_the_same_name_wins()
    {
        var table = new SpriteManager();
        var first = CatalogueWorld.Picture("Barn_1");
        var second = CatalogueWorld.Picture("barn_1");
        var other = CatalogueWorld.Picture("barn_bg_1");
        table.SpritesList.AddRange(new[] { first, null, second, other });

        Assert.Same(second, table.GetSprite("BARN_1"));
        Assert.Same(other, table.GetSprite("barn_bg_1"));
        // Neither the null slot nor the repeated name counts as a problem, so lists with gaps load
        // without noise.
        Assert.Empty(_w.Log.Problems);
    }

    [Fact]
    public void A_miss_logs_the_name_and_yields_nothing()
    {
        var table = new SpriteManager();
        table.SpritesList.Add(CatalogueWorld.Picture("car07"));

        Assert.Null(table.GetSprite("car08"));
        Assert.Null(table.GetSprite(null));
        // First is used because the null lookup may log a message of its own after this one.
        Assert.Equal("No sprite in map: car08 - Try add sprite to proper list or remap first.", _w.Log.Errors.First());
    }

    [Fact]
    public void Pictures_added_after_the_first_lookup_are_found_and_destroyed_ones_are_not()
    {
        var table = new SpriteManager();
        var gone = CatalogueWorld.Picture("gone");
        table.SpritesList.Add(gone);
        Assert.Same(gone, table.GetSprite("gone"));

        var late = CatalogueWorld.Picture("late");
        table.SpritesList.Add(late);
        // The first lookup must not freeze the table: a picture added afterwards is found without
        // asking for a reload.
        Assert.Same(late, table.GetSprite("late"));

        EngineObject.DestroyImmediate(gone);
        // Works as a one-shot request that OnValidate carries out and clears. The destroyed
        // picture is still in the list, so the reload has to pass over it.
        table.reloadSprites = true;
        table.OnValidate();
        Assert.False(table.reloadSprites);
        Assert.Null(table.GetSprite("gone"));
    }
}
