/*
 * Checks the tuning table: two small calculations on it and the reading of its JSON text. The
 * reader is meant to be forgiving, so the tests go from a complete text, through one with many
 * separate mistakes, to texts that cannot be read at all. In the damaged cases the result is still
 * a usable table, and the log says what was wrong. The list positions of damaged elements matter
 * throughout, because other code finds entries by index.
 */
using Torvo.Game.Core;
using Torvo.Game.Tests.Catalogue;

namespace Torvo.Game.Tests.Content;

[Collection("Engine")]
public sealed class TuningTableTests : IDisposable
{
    readonly CatalogueWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(30, 70)]
    [InlineData(100, 0)]
    [InlineData(15, 85)]
    public void Ordering_a_car_costs_100_minus_its_chance_in_gold(int chance, int gold) =>
        Assert.Equal(gold, new GameLogicManager().CarSerchPrice(chance));

    /// <summary>
    /// Colour 5 lies below the bound 10 at index 2 and gets Color_Standard, and 59 lies below 60 at
    /// index 7 and gets Color_Paterns. Colour 70 has no bound above it and falls back to
    /// Color_Basic, while -1 is below the very first bound and counts as dirty.
    /// </summary>
    [Theory]
    [InlineData(5, BodyColorType.Color_Standard)]
    [InlineData(25, BodyColorType.Color_Fluorescent)]
    [InlineData(59, BodyColorType.Color_Paterns)]
    [InlineData(70, BodyColorType.Color_Basic)]
    [InlineData(-1, BodyColorType.Color_Dirty)]
    public void A_colour_id_has_the_paint_type_after_the_first_bound_above_it(int colorId, BodyColorType type)
    {
        // The two leading zeros leave the first two types without any id from 0 up, so Color_Basic
        // for colour 70 can come only from the fallback.
        var table = new GameLogicManager { PaintTypeRange = new List<int> { 0, 0, 10, 20, 30, 40, 50, 60, 70 } };
        Assert.Equal(type, table.GetPaintType(colorId));
    }

    [Fact]
    public void Every_field_is_read_from_its_json_name()
    {
        // The text also exercises what the reader must tolerate: a comment line, trailing commas,
        // a null list element, and an enum given either by name or by number.
        var t = GameLogicManager.FromJson("""
            {
              // designers leave notes
              "ToolsPrice": [0, 10, 20],
              "dialyRewards": [ { "dialyRewardType": "Gold", "value": 7 }, { "dialyRewardType": 0, "value": 900 } ],
              "StorageMax": 99, "GarageExpandBase": 3, "ColorTypesCosts": [1, 2, 3, 4, 5, 6], "PremiumToMoney": 50.5,
              "MoneyShopValue": [100], "MoneyPremiumCost": [2], "BarnStayTime": [1, 2, 3, 4], "NewBarnTime": 2,
              "FindNewBarnCost": 11, "SpinAgainBaseCost": 6, "SellPremiumCost": 12, "MaxBarns": 4, "RepairBonusPerPartBase": 33,
              "windowClearMaterial": { "name": "window_clean", "color": "#FFFFFF", "alpha": 0.25 },
              "windowDirtyMaterial": { "name": "window_dirt", "color": "#80604080" },
              "CarPainMaterials": [ { "name": "dirty", "color": "#101010" }, { "name": "flat_red", "color": "#FF0000" }, null,
                                    { "name": "checker", "color": "#000000", "color2": "#FFFFFF", "pattern": "checker" } ],
              "PaintTypeRange": [1, 3, 3, 3, 3, 3, 3, 4],
              "trophyValues": [ { "trophyType": "PartsReplaceCount", "step1Value": 1, "step1Reward": 2, "step2Value": 3, "step2Reward": 4, "step3Value": 5, "step3Reward": 6 } ],
            }
            """);

        Assert.Equal([0, 10, 20], t.ToolsPrice);
        Assert.Equal((RewardType.Gold, 7), (t.dialyRewards[0].dialyRewardType, t.dialyRewards[0].value));
        // The number 0 is read as the enum value Money, just as the name Gold was read above.
        Assert.Equal((RewardType.Money, 900), (t.dialyRewards[1].dialyRewardType, t.dialyRewards[1].value));
        Assert.Equal((99, 3, 50.5f, 2, 11, 6, 12, 4, 33),
            (t.StorageMax, t.GarageExpandBase, t.PremiumToMoney, t.NewBarnTime, t.FindNewBarnCost, t.SpinAgainBaseCost, t.SellPremiumCost, t.MaxBarns, t.RepairBonusPerPartBase));
        Assert.Equal([1, 2, 3, 4, 5, 6], t.ColorTypesCosts);
        Assert.Equal((100, 2), (t.MoneyShopValue[0], t.MoneyPremiumCost[0]));
        Assert.Equal([1, 2, 3, 4], t.BarnStayTime);
        Assert.Equal(0.25f, t.windowClearMaterial!.color.a, 3);
        Assert.True(t.windowDirtyMaterial!.isTransparent);
        // The last two hex digits of #80604080 are the alpha: 0x80 is 128, and 128 / 255 is about
        // 0.502. Being below 1, it makes the material transparent.
        Assert.Equal(0x80 / 255f, t.windowDirtyMaterial.color.a, 3);

        // The null keeps its place, so the checker paint stays at id 3. Dropping it would move
        // each later colour to another id.
        Assert.Equal(["dirty", "flat_red", null, "checker"], t.CarPainMaterials.Select(m => m?.name));
        Assert.Equal(GameLogicManager.PaintShader, t.CarPainMaterials[1]!.shader);
        // The paint type comes from the position and PaintTypeRange: id 1 is below the second
        // bound, 3, and so is basic. For id 3 the first bound above it is the last one, 4, which
        // gives Color_Paterns.
        Assert.Equal((float)BodyColorType.Color_Basic, t.CarPainMaterials[1]!.GetFloat("_PaintType"));
        Assert.Equal((float)BodyColorType.Color_Paterns, t.CarPainMaterials[3]!.GetFloat("_PaintType"));
        Assert.Equal(3f, t.CarPainMaterials[3]!.GetFloat("_Pattern"));
        // The second colour is white and the main one black, so a red value of 1 shows that the
        // two were not mixed up.
        Assert.Equal(1f, t.CarPainMaterials[3]!.GetColor("_Color2").r);
        Assert.Equal((1, 2, 3, 4, 5, 6), (t.trophyValues[0].step1Value, t.trophyValues[0].step1Reward, t.trophyValues[0].step2Value,
            t.trophyValues[0].step2Reward, t.trophyValues[0].step3Value, t.trophyValues[0].step3Reward));
    }

    [Fact]
    public void A_bad_field_keeps_its_new_table_value_and_a_bad_element_keeps_its_place()
    {
        // Each field holds a different kind of mistake: a wrong element type, a wrong field type,
        // a number where a list belongs, an unknown enum name, an unreadable colour, an incomplete
        // trophy and an unknown field. Fields left out count as missing.
        var t = GameLogicManager.FromJson("""
            {
              "ToolsPrice": [0, "cheap", 20],
              "StorageMax": "lots",
              "BarnStayTime": 6,
              "dialyRewards": [ { "dialyRewardType": "Diamonds", "value": 5 }, { "dialyRewardType": "Gold", "value": 3 } ],
              "PaintTypeRange": [2],
              "CarPainMaterials": [ { "color": "red" }, { "color": "#00FF00" } ],
              "trophyValues": [ { "trophyType": "ToolsLevel", "step1Value": 1 } ],
              "Typo": 1
            }
            """);

        // The unreadable price becomes 0 but keeps index 1, so the price of level 2 is still found
        // at index 2.
        Assert.Equal([0, 0, 20], t.ToolsPrice);
        Assert.Equal(250, t.StorageMax);
        Assert.Empty(t.BarnStayTime);
        // The unknown reward type discards its whole entry, including the readable value 5, and
        // leaves an empty reward in its place.
        Assert.Equal(0, t.dialyRewards[0].value);
        Assert.Equal((RewardType.Gold, 3), (t.dialyRewards[1].dialyRewardType, t.dialyRewards[1].value));
        Assert.Null(t.CarPainMaterials[0]);
        // A paint without a name is named after its index, which is 1 because the failed paint
        // before it still holds index 0.
        Assert.Equal("paint_1", t.CarPainMaterials[1]!.name);
        // A damaged trophy entry must never pay out.
        Assert.Equal(int.MaxValue, t.trophyValues[0].step1Value);
        // Although step1Value was given as 1, the entry lacks its other steps and is replaced
        // whole, with a threshold out of reach and no reward.
        Assert.Equal(0, t.trophyValues[0].step1Reward);
        Assert.Equal(10, t.GarageExpandBase);

        var log = _w.Log.Problems.ToArray();
        // One fragment for each kind of mistake. List elements are named by index, so a designer
        // can find the faulty one.
        string[] reasons = ["ToolsPrice[1]", "'StorageMax'", "'BarnStayTime' is not a list", "dialyRewards[0]", "CarPainMaterials[0]",
                     "trophyValues[0]", "unknown field 'Typo'", "'GarageExpandBase' is missing", "dialyRewards has 2 entries"];
        foreach (var expected in reasons)
            Assert.Contains(log, m => m.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Empty text, text cut off in the middle of a list, and valid JSON whose root is a list
    /// instead of an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"ToolsPrice\": [0, 1")]
    [InlineData("[1, 2]")]
    public void Unreadable_text_gives_a_new_table_and_says_why(string json)
    {
        var t = GameLogicManager.FromJson(json);

        // These are the values of a newly made table, so changing a default in GameLogicManager
        // means changing it here as well.
        Assert.Equal((250, 10, 100f, 1, 10, 5, 10, 5, 20),
            (t.StorageMax, t.GarageExpandBase, t.PremiumToMoney, t.NewBarnTime, t.FindNewBarnCost, t.SpinAgainBaseCost, t.SellPremiumCost, t.MaxBarns, t.RepairBonusPerPartBase));
        Assert.Empty(t.ToolsPrice);
        // The failure is reported once for the whole text, not again for each field that could not
        // be read.
        Assert.Single(_w.Log.Errors, e => e.StartsWith("Tuning table:", StringComparison.Ordinal));
    }
}
