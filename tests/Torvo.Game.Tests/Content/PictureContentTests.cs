/*
 * Checks the pictures drawn in code for barns, barn insides and the map, and how rendered car
 * pictures take the place of placeholders. The tests build the sprite table from the shipped parts
 * and cars texts, look sprites up by name and measure their pixels. Drawing is deferred, so pixels
 * are read through PixelsOf, or after DrawnPictures.WaitAll, and never straight after the lookup.
 * Drawn pictures are shared between tables, while CarPictures.source is a static hook that must be
 * cleared after use.
 */
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content;
using Torvo.Game.Content.Pictures;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Economy;
using Torvo.Game.Tests.Catalogue;
using Torvo.Game.Tests.Economy;

namespace Torvo.Game.Tests.Content;

/// <summary>The drawn pictures of the map screens: every barn the game can hand out has a picture and an inside.</summary>
[Collection("Engine")]
public sealed class PictureContentTests
{
    /// <summary>
    /// An upper bound for the deferred drawing; a wait ends as soon as the pictures are done.
    /// </summary>
    static readonly TimeSpan DrawTimeout = TimeSpan.FromSeconds(60);

    static SpriteManager ShippedTable() =>
        GameContent.BuildSpriteTable(GameContent.ReadText(GameContent.PartsFile), GameContent.ReadText(GameContent.CarsFile));

    /// <summary>Every picture id the barn generation hands out, over levels and seeds, with the special-car barn.</summary>
    static SortedSet<int> HandedOutIds()
    {
        // This world lives only for the sweep and is gone before the caller creates its
        // CatalogueWorld.
        using var w = new EconomyWorld();
        var ids = new SortedSet<int>();
        // Each seed draws six levels, -1 to 4, plus one special-car barn, so 40 seeds give 280
        // barns. Fixed seeds make the resulting set the same on each run.
        for (int seed = 1; seed <= 40; seed++)
        {
            Rng.InitState(seed);
            for (int level = -1; level <= 4; level++) ids.Add(new MapBarnLogic(level, MapBarnLogic.NoSpecialCar).barnSpriteId);
            ids.Add(new MapBarnLogic(2, 5).barnSpriteId);
        }
        return ids;
    }

    /// <summary>
    /// Waits for all pending drawings first, since a sprite handed out by the table may still have
    /// a blank texture.
    /// </summary>
    static Color32[] PixelsOf(Sprite sprite)
    {
        Assert.True(DrawnPictures.WaitAll(DrawTimeout), "the pictures were not drawn in time");
        return sprite.texture!.GetPixels32();
    }

    /// <summary>
    /// Returns the share of pixels with alpha above 200 and the number of distinct colours. Colours
    /// are cut to five bits a channel so that tiny shade differences do not count: (200, 10, 20)
    /// becomes 25, 1, 2. Fully transparent pixels add no colour.
    /// </summary>
    static (float opaque, int colours) Measure(Color32[] px)
    {
        int opaque = 0;
        var colours = new HashSet<int>();
        foreach (var p in px)
        {
            if (p.a > 200) opaque++;
            if (p.a > 0) colours.Add((p.r >> 3) << 10 | (p.g >> 3) << 5 | (p.b >> 3));
        }
        return (opaque / (float)px.Length, colours.Count);
    }

    /// <summary>
    /// Adds the differences of all four channels per pixel and averages over the pixels, so the
    /// result runs from 0 to 1020. Two pictures that differ by 10 in each channel score 40. Both
    /// arrays need the same length.
    /// </summary>
    static double MeanDifference(Color32[] a, Color32[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i].r - b[i].r) + Math.Abs(a[i].g - b[i].g) + Math.Abs(a[i].b - b[i].b) + Math.Abs(a[i].a - b[i].a);
        return sum / (double)a.Length;
    }

    [Fact]
    public void Every_barn_picture_id_handed_out_has_a_drawn_barn_and_a_drawn_inside()
    {
        var ids = HandedOutIds();
        using var w = new CatalogueWorld();
        var log = w.Log;
        // The set must match exactly, so a newly handed out id fails here until the list, and with
        // it the picture checks below, covers it.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, MapBarnLogic.SpecialBarnSpriteId }, ids);
        var table = ShippedTable();
        var outsides = new Dictionary<int, Color32[]>();
        foreach (int id in ids.Concat(Enumerable.Range(1, 8)).Distinct())
        {
            var barn = table.GetSprite("barn_" + id);
            var inside = table.GetSprite("barn_bg_" + id);
            Assert.NotNull(barn);
            Assert.NotNull(inside);

            // A barn stands on the map: a solid building of many colours on a transparent ground.
            var px = PixelsOf(barn!);
            var (opaque, colours) = Measure(px);
            Assert.InRange(opaque, 0.25f, 0.8f);
            Assert.True(colours > 100, $"barn_{id} has only {colours} colours");
            // The first and last pixels are opposite corners; both must be clear so that the map
            // shows around the barn.
            Assert.Equal(0, px[0].a);
            Assert.Equal(0, px[^1].a);
            outsides[id] = px;

            // An inside fills the popup behind the cars: opaque everywhere, and not a flat wash.
            var (insideOpaque, insideColours) = Measure(PixelsOf(inside!));
            Assert.Equal(1f, insideOpaque);
            Assert.True(insideColours > 200, $"barn_bg_{id} has only {insideColours} colours");
        }
        // Distinct buildings, not one barn recoloured: every pair differs over a good part of the picture.
        foreach (var a in outsides)
            foreach (var b in outsides.Where(b => b.Key > a.Key))
                Assert.True(MeanDifference(a.Value, b.Value) > 40, $"barn_{a.Key} and barn_{b.Key} look alike");
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_picture_whose_drawing_fails_stays_transparent_and_is_logged()
    {
        using var w = new CatalogueWorld();
        var log = w.Log;
        // The random name keeps the log check at the end tied to this one drawing.
        var spec = new DrawnPictures.Spec("broken_" + Guid.NewGuid().ToString("N"), 8, 8, _ => throw new InvalidOperationException("no paint"));
        var sprite = DrawnPictures.Deferred(spec);
        // A drawing that throws still counts as finished, otherwise one bad picture would hold up
        // everyone who waits.
        Assert.True(DrawnPictures.WaitAll(DrawTimeout));
        // Version 0 means that no pixels were ever put into the texture; it keeps its 8 by 8 size
        // and stays clear.
        Assert.Equal(0, sprite.texture!.version);
        Assert.Equal((8, 8), (sprite.texture!.width, sprite.texture.height));
        Assert.All(sprite.texture.GetPixels32(), p => Assert.Equal(0, p.a));
        Assert.Contains(log.Problems, l => l.Contains(spec.name) && l.Contains("no paint"));
    }

    [Fact]
    public void The_map_fills_its_panel_and_every_barn_place_is_a_yard_inside_the_4_to_3_middle()
    {
        using var w = new CatalogueWorld();
        var map = ShippedTable().GetSprite(MapPicture.SpriteName);
        Assert.NotNull(map);
        // The sprite must match the panel's size one to one, or the map would be stretched.
        Assert.Equal(MapScreensBuilder.MapSize, new System.Numerics.Vector2(map!.rect.width, map.rect.height));
        var px = PixelsOf(map);
        var (opaque, colours) = Measure(px);
        Assert.Equal(1f, opaque);
        Assert.True(colours > 1000, $"the map has only {colours} colours");

        var slots = MapScreensBuilder.BarnSlots();
        Assert.Equal(16, slots.Length);
        // No two barns may share a place.
        Assert.Equal(16, slots.Distinct().Count());
        foreach (var slot in slots)
        {
            // 4:3 shows 1440 of the 2520 units around the middle: the barn button (200 units wide) stays inside it.
            float half = (1440f + 2 * -100f) / 2 / MapScreensBuilder.MapSize.X;
            // With a map 2520 units wide, half is 1240 / 2 / 2520, about 0.246, so a slot's X must
            // lie between about 0.254 and 0.746.
            Assert.InRange(slot.X, 0.5f - half, 0.5f + half);
            Assert.InRange(slot.Y, 0.15f, 0.8f);
            // The barn stands on a trodden yard: earth, not field, water or wood.
            var at = MapPicture.YardOf(slot);
            // Pixels are stored row by row, so the row is multiplied by the width before the
            // column is added; the casts drop fractions.
            var p = px[(int)at.Y * MapPicture.Width + (int)at.X];
            Assert.True(p.r > p.g && p.g > p.b && p.r > 140, $"the place at {slot} is not a yard ({p.r}, {p.g}, {p.b})");
        }
        Assert.Empty(w.Log.Problems);
    }

    [Fact]
    public void A_drawn_picture_is_shared_by_later_tables_and_drawn_again_only_once_destroyed()
    {
        using var w = new CatalogueWorld();
        var first = ShippedTable().GetSprite("barn_3");
        Assert.Same(first, ShippedTable().GetSprite("barn_3"));
        // Only the texture is destroyed, not the sprite, and that must be enough for the next
        // table to draw the barn anew.
        EngineObject.DestroyImmediate(first!.texture!);
        var again = ShippedTable().GetSprite("barn_3");
        Assert.NotSame(first, again);
        // A texture is transparent until it is drawn, so one fully opaque pixel proves that the
        // second drawing took place.
        Assert.Contains(PixelsOf(again!), p => p.a == 255);
    }

    [Fact]
    public void Rendered_car_pictures_replace_the_placeholders_by_the_names_of_the_car_table()
    {
        using var w = new CatalogueWorld();
        var rendered = new Dictionary<string, CarPictures.Set>();
        try
        {
            // A host that rendered only one car: that car gets its three layers, the others keep the placeholders.
            CarPictures.source = resource =>
            {
                // Null tells the table to keep the placeholder for this car.
                if (resource != "car_pella") return null;
                // Stores the set while returning it, so the test can compare the very same texture
                // objects later.
                return rendered[resource] = new CarPictures.Set(new Texture2D(512, 256), new Texture2D(512, 256), new Texture2D(512, 256));
            };
            var table = ShippedTable();
            var set = rendered["car_pella"];
            Assert.Same(set.mini, table.GetSprite("car_pella")!.texture);
            Assert.Same(set.body, table.GetSprite("car_pella_body")!.texture);
            Assert.Same(set.rust, table.GetSprite("car_pella_rust")!.texture);
            Assert.Equal(new Rect(0, 0, 512, 256), table.GetSprite("car_pella")!.rect);
            Assert.Equal(PlaceholderPictures.CarWidth, table.GetSprite("car_tamsin")!.texture!.width);
        }
        finally { CarPictures.source = null; }
        // A table built once the source is cleared shows the placeholder again, so rendered sets
        // are not carried over between tables.
        Assert.Equal(PlaceholderPictures.CarWidth, ShippedTable().GetSprite("car_pella")!.texture!.width);
        Assert.Empty(w.Log.Problems);
    }
}
