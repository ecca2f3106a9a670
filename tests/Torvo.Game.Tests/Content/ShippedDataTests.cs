/*
 * Loads the real parts, cars, pictures, texts and tuning values through GameContent and checks the
 * rules that tie them together. The constructor registers the content and then fetches the three
 * managers from GameLogic, so any loading problem is already in the log when a test body starts.
 * Many checks span two tables, such as trophy steps against the number of cars or part names
 * against the text table. A failure here therefore usually calls for a change in the data, or in
 * every table that shares the rule.
 */
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content;
using Torvo.Game.Core;
using Torvo.Game.Tests.Catalogue;

namespace Torvo.Game.Tests.Content;

/// <summary>Invariants of the data files that ship in the game, loaded the way the game loads them.</summary>
[Collection("Engine")]
public sealed class ShippedDataTests : IDisposable
{
    /// <summary>
    /// Taken from the enum, so a newly added engine type is checked at once. ALL is left out
    /// because the tests want single engines.
    /// </summary>
    static readonly EngineTypeQel[] EngineTypes = Enum.GetValues<EngineTypeQel>().Where(e => e != EngineTypeQel.ALL).ToArray();

    /// <summary>
    /// Field initialisers run before the constructor body, so this log is already capturing when
    /// the content loads.
    /// </summary>
    readonly CatalogueWorld _w = new();
    readonly UnitDataManagerQel _parts;
    readonly CarsDataListQelSO _cars;
    readonly GameLogicManager _tuning;

    public ShippedDataTests()
    {
        GameContent.Register();
        // Cleared before the tables are fetched, so that a picture table set earlier cannot serve
        // them. The first test finds a manager here again, which shows that the shipped one gets
        // loaded.
        GameLogic.SpriteManager = null;
        _parts = GameLogic.UnitDataManager!;
        _cars = GameLogic.CarListManager!;
        _tuning = GameLogic.GameLogicManager!;
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_shipped_files_load_through_the_resources_without_a_single_warning()
    {
        // Also covers everything the constructor did, since the same world logged it.
        Assert.Empty(_w.Log.Problems);
        Assert.Equal(60, _parts.unitDataPresetList.Count);
        Assert.Equal(20, _cars.carList.Count);
        Assert.All(_parts.unitDataPresetList, p => Assert.NotNull(p.sprite));
        Assert.All(_cars.carList, c => Assert.True(c.carSprite && c.carMaskSprite && c.carRustSprite));
        Assert.NotNull(GameLogic.SpriteManager!.GetSprite("barn_10"));
    }

    [Fact]
    public void Ids_are_unique_and_the_cars_fill_the_card_collection_0_to_19()
    {
        Assert.Equal(_parts.unitDataPresetList.Count, _parts.unitDataPresetList.Select(p => p.unitDataPresetId).Distinct().Count());
        // Sorted before comparing, so the table may list its cars in any order as long as ids 0 to
        // 19 each occur once.
        Assert.Equal(Enumerable.Range(0, 20), _cars.carList.Select(c => c.carDataId).Order());
    }

    [Fact]
    public void Every_level_offers_enough_cars_and_dearer_cars_than_the_level_below()
    {
        for (int level = 0; level <= 3; level++)
        {
            var cars = _cars.GetCarDataPresetsByLevel(level);
            // A special-car barn takes one car of the level; at least two others must remain to fill it.
            Assert.True(cars.Count >= 4, $"level {level} has {cars.Count} cars");
            if (level > 0)
            {
                // Compares the cheapest car of this level with the dearest of the level below, so
                // the price ranges of neighbouring levels cannot touch or overlap. Level 0 has
                // nothing below it.
                int cheapest = cars.Min(Undamaged), dearestBelow = _cars.GetCarDataPresetsByLevel(level - 1).Max(Undamaged);
                Assert.True(cheapest > dearestBelow, $"level {level} starts at {cheapest}, level {level - 1} reaches {dearestBelow}");
            }
        }
        // A barn's price only follows its cars while their undamaged price is below the starting price of 100 000.
        Assert.All(_cars.carList, c => Assert.True(Undamaged(c) < 100000, $"{c.name} costs {Undamaged(c)}"));

        // Body price plus the price of the engine parts, before any damage lowers it.
        static int Undamaged(CarDataPresetQel c) => c.carBodyPrice + c.carEnginePartsPrice;
    }

    [Fact]
    public void Every_rarity_of_the_special_car_list_occurs_and_every_engine_type_is_used_and_has_a_model()
    {
        // The four bands are up to 24, 25 to 34, 35 to 54, and 55 and above. Each needs at least
        // one car, or a draw for that rarity would have nothing to offer.
        var chances = _cars.carList.Select(c => c.chance).ToArray();
        Assert.Contains(chances, c => c <= 24);
        Assert.Contains(chances, c => c is >= 25 and <= 34);
        Assert.Contains(chances, c => c is >= 35 and <= 54);
        Assert.Contains(chances, c => c > 54);
        // Ordering a car costs 100 minus its chance in gold, so this range keeps the price between
        // 1 and 99.
        Assert.All(chances, c => Assert.InRange(c, 1, 99));

        // Equality works in both directions: no engine type goes unused, and no car carries ALL.
        Assert.Equal(EngineTypes, _cars.carList.Select(c => c.engineType).Distinct().Order());
        Assert.All(_cars.carList, c => Assert.NotEqual("", Declarations.GetEngineName(c.engineType)));
    }

    [Fact]
    public void The_two_parts_the_tutorial_breaks_fit_the_cars_it_hands_out_and_need_no_tools()
    {
        var tutorialCar = _cars.GetCarDataPreset(1)!;
        Assert.Equal(0, tutorialCar.carLevel);

        // Damage code -2 breaks entry 1, instance 0, of whichever level-0 car the tutorial barn gives.
        var entry1 = _parts.GetUnitDataPreset(1)!;
        // Id and list position must agree for this entry, so that code using either one reaches
        // the same part. Inserting a row above it in the table would break this.
        Assert.Same(entry1, _parts.unitDataPresetList[1]);
        Assert.Equal(0, entry1.toolsRequired);
        // GetSubIdCount gives 0 for an engine the part does not fit, so at least 1 means that
        // instance 0 exists on the car.
        Assert.All(_cars.GetCarDataPresetsByLevel(0), c => Assert.True(entry1.GetSubIdCount(c.engineType) >= 1, $"{c.name} lacks entry 1"));

        // Damage code -1 breaks entry 2, instance 0, of the tutorial car's engine.
        var entry2 = _parts.GetUnitDataPreset(2)!;
        Assert.Same(entry2, _parts.unitDataPresetList[2]);
        // The part must belong to the engine and need tools level 0, the level a new player can be
        // expected to have.
        Assert.Equal((UnitType.ENGINE, 0), (entry2.unitType, entry2.toolsRequired));
        Assert.True(entry2.GetSubIdCount(tutorialCar.engineType) >= 1);
    }

    [Fact]
    public void Every_category_is_used_and_every_tools_level_opens_work_on_every_engine()
    {
        // The distinct categories must be exactly the values 1 to 7, so an unused category fails
        // just as a stray value does.
        Assert.Equal(Enumerable.Range(1, 7).Select(i => (UnitType)i), _parts.unitDataPresetList.Select(p => p.unitType).Distinct().Order());
        // Each of the five tools levels must add a part for each engine, or buying that level
        // would bring no new work for the owner of such a car.
        foreach (var engine in EngineTypes)
            for (int tools = 0; tools <= 4; tools++)
                Assert.True(_parts.unitDataPresetList.Any(p => p.toolsRequired == tools && p.GetSubIdCount(engine) > 0),
                    $"no part of tools level {tools} for {engine}");
        // A part's tools level is also an index into ToolsPrice. A level past its end could never
        // be bought, and the part could never be repaired.
        Assert.All(_parts.unitDataPresetList, p => Assert.InRange(p.toolsRequired, 0, _tuning.ToolsPrice.Count - 1));
        Assert.All(_parts.unitDataPresetList, p => Assert.True(p.price > 0 && p.engineType.Count > 0 && p.subIdCount.All(n => n > 0), p.unitName));
    }

    /// <summary>
    /// The three numbers are the expected counts for the R4, R6 and V8 layouts. Pistons follow the
    /// cylinders at 4, 6 and 8, wheels stay at 4, and a car has one engine block.
    /// </summary>
    [Theory]
    [InlineData("unit_piston", 4, 6, 8)]
    [InlineData("unit_spark_plug", 4, 6, 8)]
    [InlineData("unit_connecting_rod", 4, 6, 8)]
    [InlineData("unit_wheel", 4, 4, 4)]
    [InlineData("unit_brake_disc", 4, 4, 4)]
    [InlineData("unit_engine_block", 1, 1, 1)]
    public void Instance_counts_follow_the_engine_layout(string part, int inline4, int inline6, int v8)
    {
        // Single also fails when the name is missing or appears twice, so renaming a part in the
        // table means changing it here too.
        var preset = _parts.unitDataPresetList.Single(p => p.unitName == part);
        foreach (var engine in EngineTypes)
        {
            // Drive variants share the layout of their base engine. Any type not named here is
            // held to the V8 count, so a new layout needs an arm of its own.
            int expected = engine switch
            {
                EngineTypeQel.R4 or EngineTypeQel.R4_RWD => inline4,
                EngineTypeQel.R6 or EngineTypeQel.R6_4x4 => inline6,
                _ => v8,
            };
            // An engine the part does not fit would give 0, so this also proves that the part fits
            // every engine.
            Assert.Equal(expected, preset.GetSubIdCount(engine));
        }
    }

    [Fact]
    public void The_tuning_table_has_an_entry_for_every_index_the_game_uses()
    {
        Assert.Equal(5, _tuning.ToolsPrice.Count);
        // Level 0 is where the player starts, so it costs nothing.
        Assert.Equal(0, _tuning.ToolsPrice[0]);
        // Zip pairs each price with the next one, so five prices give four comparisons, and equal
        // neighbours fail.
        Assert.True(_tuning.ToolsPrice.Zip(_tuning.ToolsPrice.Skip(1)).All(p => p.First < p.Second), "tools prices must rise");
        Assert.Equal(5, _tuning.dialyRewards.Count);
        Assert.All(_tuning.dialyRewards, r => Assert.True(r.value > 0));
        Assert.Equal(4, _tuning.BarnStayTime.Count);
        Assert.True(_tuning.MoneyShopValue.Count >= 3);
        // The two lists are read side by side: the amount of money at an index is bought for the
        // premium cost at the same index.
        Assert.Equal(_tuning.MoneyShopValue.Count, _tuning.MoneyPremiumCost.Count);
        Assert.Equal(6, _tuning.ColorTypesCosts.Length);

        Assert.Equal(8, _tuning.trophyValues.Count);
        for (int t = 0; t < 8; t++)
        {
            var v = _tuning.trophyValues[t];
            // Entries are fetched by casting the trophy type to an index, as the tools check below
            // does, so their order in the table matters.
            Assert.Equal((TrophyType)t, v.trophyType);
            // The steps must rise strictly from above 0. Otherwise a trophy would be earned at the
            // start, or two steps would fall together.
            Assert.True(0 < v.step1Value && v.step1Value < v.step2Value && v.step2Value < v.step3Value, $"{v.trophyType} thresholds");
            Assert.True(v.step1Reward > 0 && v.step2Reward > 0 && v.step3Reward > 0, $"{v.trophyType} rewards");
        }
        // The tools trophy counts levels, so its last step must be reachable.
        Assert.True(_tuning.trophyValues[(int)TrophyType.ToolsLevel].step3Value <= _tuning.ToolsPrice.Count - 1);
        // The card collection has one card per car, so a last step above the number of cars could
        // never be reached.
        Assert.True(_tuning.trophyValues[(int)TrophyType.CarCardsCollected].step3Value <= _cars.carList.Count);
    }

    [Fact]
    public void Every_paint_category_holds_at_least_four_colours_and_every_colour_id_has_a_paint()
    {
        // Each bound is the first colour id past its paint type, so type k + 1 owns the ids from
        // bounds[k - 1] up to bounds[k] - 1.
        var bounds = _tuning.PaintTypeRange;
        Assert.Equal(8, bounds.Count);
        // Barn cars arrive in colour 0 or 1 and must read as dirty; the tutorial uses colours 4 and 6.
        Assert.True(bounds[0] >= 2);
        Assert.Equal(BodyColorType.Color_Basic, _tuning.GetPaintType(4));
        Assert.Equal(BodyColorType.Color_Basic, _tuning.GetPaintType(6));
        // Starts at 1 because the first type begins at id 0 and has a check of its own above.
        for (int k = 1; k < 8; k++) Assert.True(bounds[k] - bounds[k - 1] >= 4, $"paint type {k + 1} has {bounds[k] - bounds[k - 1]} colours");

        // The last bound must equal the number of paints. With more paints than that, the extra
        // ids would lie past every bound and fall back to Color_Basic.
        Assert.Equal(bounds[^1], _tuning.CarPainMaterials.Count);
        for (int id = 0; id < _tuning.CarPainMaterials.Count; id++)
        {
            var m = _tuning.CarPainMaterials[id];
            Assert.NotNull(m);
            // The material carries its type as a shader value, and this must match the type worked
            // out from the id or the car would be drawn with the wrong finish.
            Assert.Equal((float)_tuning.GetPaintType(id), m!.GetFloat("_PaintType"));
        }
        Assert.Equal(_tuning.CarPainMaterials.Count, _tuning.CarPainMaterials.Select(m => m!.name).Distinct().Count());
        Assert.Contains("window", _tuning.windowClearMaterial!.name, StringComparison.Ordinal);
        Assert.Contains("window", _tuning.windowDirtyMaterial!.name, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_part_and_car_name_has_a_text_in_all_ten_languages()
    {
        // Reads the raw text instead of going through Localization, so gaps and repeated keys are
        // seen as they stand in the table.
        var lines = GameContent.ReadText("texts.tsv").Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();
        var header = lines[0].Split('\t');
        Assert.Equal(["key", "English", "French", "German", "Russian", "Spanish", "Polish", "Portuguese", "Japanese", "ChineseSimplified", "Italian"], header);
        // Grouping keeps repeated keys together, so that Single below can report them; a plain
        // dictionary would throw here instead. In each row, cell 0 is the key and cell 1 the
        // English text.
        var rows = lines.Skip(1).Select(l => l.Split('\t')).GroupBy(c => c[0]).ToDictionary(g => g.Key, g => g.ToArray());

        var keys = _parts.unitDataPresetList.Select(p => p.unitName).Concat(_cars.carList.Select(c => c.nameKey));
        foreach (var key in keys)
        {
            Assert.True(rows.TryGetValue(key, out var found), $"no text for {key}");
            var cells = Assert.Single(found);
            // One key and ten languages.
            Assert.Equal(11, cells.Length);
            Assert.All(cells, c => Assert.False(string.IsNullOrWhiteSpace(c), $"{key} has an empty text"));
        }
        // The English text of a car is the display name of its table row.
        Assert.All(_cars.carList, c => Assert.Equal(c.name, rows[c.nameKey][0][1]));
    }
}
