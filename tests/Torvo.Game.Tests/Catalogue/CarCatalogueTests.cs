/*
 * Checks that CarsDataListQelSO reads cars from a CSV table, looks them up, reports bad rows and
 * writes the table back. Loaded joins the given rows under the header and loads them, while _w
 * supplies a fresh engine, the shared sprite table and the recorded log. Pictures are found by
 * name in that sprite table during loading, so tests that need them must register them before
 * calling Loaded.
 */
using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Catalogue;

[Collection("Engine")]
public sealed class CarCatalogueTests : IDisposable
{
    /// <summary>
    /// Cells are matched to these columns by position. The same text is expected as the first line
    /// of a saved table, and error messages use the column names.
    /// </summary>
    const string Header = "ID,CAR_NAME,RESOURCE,ENGIN_TYPE,MINI_CAR_SPRITE,CAR_MASK_SPRITE,CAR_RUST_SPRITE,CAR_LEVEL,CAR_CHANCE,CAR_PRICE,PARTS_PRICE";
    /// <summary>
    /// The two blank cells are the mask and rust pictures. Car3 fills both, so the two rows cover
    /// the derived and the explicit names.
    /// </summary>
    const string Car7 = "7,Pella 600,car_pella,R4,car07,,,0,60,7000,13000";
    const string Car3 = "3,Halden Six,car_halden,R6,car03,mask03,rust03,1,25,15000,24000";
    const string Car5 = "5,Corvin Estate,car_corvin,R4_RWD,car05,,,0,45,8500,15500";

    readonly CatalogueWorld _w = new();

    public void Dispose() => _w.Dispose();

    static CarsDataListQelSO Loaded(params string[] rows)
    {
        var c = new CarsDataListQelSO { fileCSV = new TextAsset("cars", string.Join("\n", rows.Prepend(Header))) };
        c.LoadCarsFromCSV(false);
        return c;
    }

    [Fact]
    public void A_row_is_read_by_position_and_empty_mask_and_rust_cells_take_the_picture_name_with_a_suffix()
    {
        var sprites = CatalogueWorld.Sprites("car07", "car07_body", "car07_rust", "car03", "mask03", "rust03");
        var car = Loaded(Car7, Car3).GetCarDataPreset(7)!;

        Assert.Equal(("Pella 600", "car_pella", EngineTypeQel.R4, 0, 60, 7000, 13000),
            (car.name, car.carResourceName, car.engineType, car.carLevel, car.chance, car.carBodyPrice, car.carEnginePartsPrice));
        Assert.Same(sprites.GetSprite("car07"), car.carSprite);
        // The cell is blank, so the name is derived from the picture: "car07" gives "car07_body"
        // for the mask and "car07_rust" for the rust.
        Assert.Same(sprites.GetSprite("car07_body"), car.carMaskSprite);
        Assert.Same(sprites.GetSprite("car07_rust"), car.carRustSprite);
        Assert.Empty(_w.Log.Problems);
    }

    [Fact]
    public void Lookups_by_id_and_by_level_keep_table_order()
    {
        var c = Loaded(Car7, Car3, Car5);

        // The order is that of the rows, 7 before 5, and not that of the ids.
        Assert.Equal([7, 5], c.GetCarDataPresetsByLevel(0).Select(x => x.carDataId));
        Assert.Empty(c.GetCarDataPresetsByLevel(2));
        Assert.Equal("Halden Six", c.GetCarDataPreset(3)!.name);
        Assert.Null(c.GetCarDataPreset(19));
    }

    /// <summary>
    /// The cases are an engine type in the wrong letter case, a word where a number belongs, 12
    /// cells in place of 11, and 10 cells, which leaves the last column missing.
    /// </summary>
    [Theory]
    [InlineData("4,Bad,car_bad,v8,car04,,,0,30,1,1", "ENGIN_TYPE")]
    [InlineData("4,Bad,car_bad,V8,car04,,,first,30,1,1", "CAR_LEVEL")]
    [InlineData("4,Bad,car_bad,V8,car04,,,0,30,1,1,1", "cells")]
    [InlineData("4,Bad,car_bad,V8,car04,,,0,30,1", "PARTS_PRICE")]
    public void A_malformed_row_is_logged_and_skipped_and_the_rows_around_it_load(string bad, string reason)
    {
        var c = Loaded(Car7, bad, Car3);

        Assert.Equal([7, 3], c.carList.Select(x => x.carDataId));
        var error = Assert.Single(_w.Log.Errors, e => e.Contains("line 3", StringComparison.Ordinal));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_table_of_only_a_header_empties_the_catalogue_and_no_source_changes_nothing()
    {
        var c = Loaded(Car7, Car3);
        c.fileCSV!.text = Header;
        c.LoadCarsFromCSV(false);
        Assert.Empty(c.carList);

        // Without a source, loading keeps the cars already in the list and saving does nothing,
        // neither of them throwing.
        var kept = Loaded(Car7);
        kept.fileCSV = null;
        kept.LoadCarsFromCSV(false);
        kept.SaveCarsToCSV();
        Assert.Single(kept.carList);
    }

    [Fact]
    public void Saving_writes_the_picture_names_and_loads_back_to_the_same_cars()
    {
        // Only the pictures of car 7 exist. Car 3 therefore has no sprites after loading, and its
        // three picture cells are saved blank although its row named them.
        CatalogueWorld.Sprites("car07", "car07_body", "car07_rust");
        var c = Loaded(Car7, Car3);

        // The flag works as a button: OnValidate does the save and clears the flag again.
        // loadFromCsv below triggers a load in the same way.
        c.saveToCsv = true;
        c.OnValidate();

        Assert.False(c.saveToCsv);
        Assert.Equal(new[] { Header, "7,Pella 600,car_pella,R4,car07,car07_body,car07_rust,0,60,7000,13000", "3,Halden Six,car_halden,R6,,,,1,25,15000,24000" },
            c.fileCSV!.text.Split(Environment.NewLine));
        c.loadFromCsv = true;
        c.OnValidate();
        Assert.Equal([7, 3], c.carList.Select(x => x.carDataId));
        Assert.NotNull(c.GetCarDataPreset(7)!.carRustSprite);
    }

    /// <summary>
    /// The last two cases have no engine model, and the lookup must return for them instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(EngineTypeQel.R4, "Engine_R4")]
    [InlineData(EngineTypeQel.R6, "Engine_R6")]
    [InlineData(EngineTypeQel.V8_OHV, "Engine_V8_OHV")]
    [InlineData(EngineTypeQel.V8, "Engine_V8")]
    [InlineData(EngineTypeQel.R4_RWD, "Engine_R4_RWD")]
    [InlineData(EngineTypeQel.V8_4x4, "Engine_V8_4x4")]
    [InlineData(EngineTypeQel.R6_4x4, "Engine_R6_4x4")]
    [InlineData(EngineTypeQel.ALL, "")]
    [InlineData((EngineTypeQel)8, "")]
    public void Every_engine_type_names_its_engine_model(EngineTypeQel type, string model) =>
        Assert.Equal(model, Declarations.GetEngineName(type));
}
