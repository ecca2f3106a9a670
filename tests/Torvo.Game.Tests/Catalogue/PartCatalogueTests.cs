/*
 * Covers the parts catalogue: reading its comma-separated table, looking entries up, filtering
 * them for repair, saving them back and running the authoring commands. Most tests build a table
 * from the sample rows below, load it through Loaded and then examine the entries and the captured
 * log. Pictures are resolved while the table loads, so a test that needs them sets up the sprite
 * table first. Saving rewrites the catalogue's own text asset, which lets a later load read the
 * result back.
 */
using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Catalogue;

[Collection("Engine")]
public sealed class PartCatalogueTests : IDisposable
{
    /// <summary>
    /// Cells are read by position, so the sample rows must keep this column order. ENGINE_TYPES and
    /// SUBIDS_COUNT are parallel lists split by colons.
    /// </summary>
    const string Header = "ID,UNIT_NAME,SPRITE_NAME,PRICE,UNIT_TYPE,ENGINE_TYPES,TOOLS_REQUIRED,SUBIDS_COUNT";
    /// <summary>
    /// The n-th count belongs to the n-th engine: four wheels on an R4 and four on an R6, whereas
    /// the plug's 4:6 gives four and six.
    /// </summary>
    const string Wheel = "0,unit_wheel,spr_wheel,400,CHASSIS,R4:R6,0,4:4";
    const string Plug = "1,unit_plug,spr_plug,40,ENGINE,R4:R6,0,4:6";
    /// <summary>
    /// Fits the R6 alone and needs tools level 3, which lets it stand for a part hidden by both the
    /// engine filter and the tools filter.
    /// </summary>
    const string Head = "2,unit_head,spr_head,2000,ENGINE,R6,3,1";

    readonly CatalogueWorld _w = new();

    public void Dispose() => _w.Dispose();

    static UnitDataManagerQel Catalogue(params string[] rows) =>
        new() { fileCSV = new TextAsset("parts", string.Join("\n", rows.Prepend(Header))) };

    static UnitDataManagerQel Loaded(params string[] rows)
    {
        var c = Catalogue(rows);
        c.LoadFromCSV(false);
        return c;
    }

    [Fact]
    public void A_row_is_read_by_position_with_negative_prices_raised_and_empty_pieces_dropped()
    {
        // The price of -50 becomes 0. In the last row "R4::R6" and "2::2" each lose their empty
        // middle piece, leaving two engines matched with two counts.
        var c = Loaded(Wheel, "12,unit_piston,piston_01,-50,ENGINE,R4:V8,1,4:8", "13,unit_cam,spr_cam,90,ENGINE,R4::R6,2,2::2");

        var piston = c.GetUnitDataPreset(12)!;
        Assert.Equal(("unit_piston", "piston_01", 0, UnitType.ENGINE, 1), (piston.unitName, piston.spriteName, piston.price, piston.unitType, piston.toolsRequired));
        Assert.Equal([EngineTypeQel.R4, EngineTypeQel.V8], piston.engineType);
        Assert.Equal([4, 8], piston.subIdCount);
        Assert.Equal(8, piston.GetSubIdCount(EngineTypeQel.V8));
        // An engine the part does not fit gives a count of 0 rather than an error.
        Assert.Equal(0, piston.GetSubIdCount(EngineTypeQel.R6));
        Assert.Equal([EngineTypeQel.R4, EngineTypeQel.R6], c.GetUnitDataPreset(13)!.engineType);
        Assert.Equal([0, 12, 13], c.unitDataPresetList.Select(p => p.unitDataPresetId));
    }

    /// <summary>
    /// Each case spoils one cell, or the number of cells, and names the text the log must contain.
    /// Enum names are case-sensitive, so "body" fails, and R4:R6 with the single count 1 fails
    /// because the two lists differ in length.
    /// </summary>
    [Theory]
    [InlineData("x,unit_bad,spr,10,BODY,R4,0,1", "ID")]
    [InlineData("5,unit_bad,spr,ten,BODY,R4,0,1", "PRICE")]
    [InlineData("5,unit_bad,spr,10,body,R4,0,1", "UNIT_TYPE")]
    [InlineData("5,unit_bad,spr,10,BODY,R4:W12,0,1", "ENGINE_TYPES")]
    [InlineData("5,unit_bad,spr,10,BODY,R4,zero,1", "TOOLS_REQUIRED")]
    [InlineData("5,unit_bad,spr,10,BODY,R4,0,1:x", "SUBIDS_COUNT")]
    [InlineData("5,unit_bad,spr,10,BODY,R4:R6,0,1", "instance counts")]
    [InlineData("5,unit_bad,spr,10,BODY,R4,0,1,extra", "cells")]
    public void A_malformed_row_is_logged_and_skipped_and_the_rows_around_it_load(string bad, string reason)
    {
        var c = Loaded(Wheel, bad, Plug, Head);

        Assert.Equal([0, 1, 2], c.unitDataPresetList.Select(p => p.unitDataPresetId));
        var error = Assert.Single(_w.Log.Errors, e => e.Contains("line 3", StringComparison.Ordinal));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_short_row_gets_empty_cells_and_a_crlf_table_with_blank_lines_reads_the_same()
    {
        var c = Catalogue();
        // The bolt row stops after the tools cell, so its missing count list is read as empty.
        // That agrees with its empty engine list, and the row is accepted.
        c.fileCSV!.text = Header + "\r\n\r\n" + Wheel + "\r\n  \r\n" + "7,unit_bolt,spr_bolt,5,OTHER,,0\r\n" + Head + "\r\n";
        c.LoadFromCSV(false);

        var bolt = c.GetUnitDataPreset(7)!;
        Assert.Empty(bolt.engineType);
        Assert.Empty(bolt.subIdCount);
        Assert.Equal([0, 7, 2], c.unitDataPresetList.Select(p => p.unitDataPresetId));
        Assert.Equal("unit_head", c.GetUnitDataPreset(2)!.unitName);
    }

    /// <summary>
    /// With 0 the text is the header alone, and with 1 it is the header and the wheel. Both fall
    /// short of the three lines a load needs.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_table_of_two_lines_or_fewer_is_rejected_whole(int dataRows)
    {
        var c = Loaded(Wheel, Plug, Head);
        c.fileCSV!.text = string.Join("\n", new[] { Header, Wheel }.Take(1 + dataRows));
        c.LoadFromCSV(false);

        // The three entries from the earlier load survive, so a rejected table must be refused
        // before the list is cleared.
        Assert.Equal(3, c.unitDataPresetList.Count);
        Assert.Contains("Fail load from csv", _w.Log.Errors);
    }

    [Fact]
    public void Lookups_find_the_first_entry_of_an_id_and_nothing_for_an_unknown_one()
    {
        var c = Loaded(Wheel, "1,unit_first,spr,10,BODY,R4,0,1", "1,unit_second,spr,10,BODY,R4,0,1");

        Assert.Equal("unit_first", c.GetUnitDataPreset(1)!.unitName);
        Assert.Null(c.GetUnitDataPreset(99));
        // The repeated id is reported but does not stop the load, and the earlier row wins the
        // lookup.
        Assert.Contains(_w.Log.Problems, m => m.Contains("id 1 repeats", StringComparison.Ordinal));
    }

    [Fact]
    public void The_repair_list_keeps_table_order_and_only_parts_of_the_engine_within_the_tools_level()
    {
        var c = Loaded(Wheel, "3,unit_r4only,spr,10,BODY,R4,0,1", Head, Plug, "4,unit_trim,spr,10,BODY,R6,1,1");

        // At level 0 the R6 gets the wheel and the plug. Entry 3 fits the R4 alone, the head needs
        // level 3 and the trim level 1.
        Assert.Equal([0, 1], c.AllUnitDataPresetsForRepairList(EngineTypeQel.R6, 0).Select(p => p.unitDataPresetId));
        // The head (2) comes before the plug (1) because the table lists it first; the result is
        // not sorted by id.
        Assert.Equal([0, 2, 1, 4], c.AllUnitDataPresetsForRepairList(EngineTypeQel.R6, 3).Select(p => p.unitDataPresetId));
        Assert.Empty(c.AllUnitDataPresetsForRepairList(EngineTypeQel.V8, 4));
        // Each call returns a new list, so a caller that changes its result does not disturb
        // another's.
        Assert.NotSame(c.AllUnitDataPresetsForRepairList(EngineTypeQel.R6, 0), c.AllUnitDataPresetsForRepairList(EngineTypeQel.R6, 0));
    }

    [Fact]
    public void Pictures_come_from_the_sprite_table_or_else_from_the_entry_of_the_same_id_before_the_reload()
    {
        // Set up before the load, which fetches the pictures. The capital letters show that the
        // match with spr_wheel ignores case.
        var sprites = CatalogueWorld.Sprites("SPR_WHEEL", "spr_plug");
        var c = Loaded(Wheel, Plug, Head);
        Assert.Same(sprites.SpritesList[0], c.GetUnitDataPreset(0)!.sprite);
        Assert.Null(c.GetUnitDataPreset(2)!.sprite);
        Assert.Contains(_w.Log.Errors, e => e.StartsWith("No sprite in map: spr_head", StringComparison.Ordinal));

        var plugPicture = c.GetUnitDataPreset(1)!.sprite;
        // With spr_plug gone from the table, the reload can get the picture only from the old
        // entry with id 1, so the old entries must stay reachable until the new ones have their
        // pictures.
        sprites.SpritesList.RemoveAt(1);
        c.LoadFromCSV(false);
        Assert.Same(plugPicture, c.GetUnitDataPreset(1)!.sprite);
    }

    [Fact]
    public void Saving_writes_a_table_that_loads_back_to_the_same_entries()
    {
        CatalogueWorld.Sprites("spr_wheel");
        var c = Loaded(Wheel, "12,unit_piston,piston_01,-50,ENGINE,R4::V8,1,4::8", Head);
        // This entry has neither a picture nor a name now, so saving must write an empty cell.
        c.GetUnitDataPreset(2)!.spriteName = "";

        c.SaveToCSV();
        var lines = c.fileCSV!.text.Split(Environment.NewLine);
        // The text holds the cleaned values: -50 is saved as 0, and the doubled colons become
        // single ones.
        Assert.Equal([Header, Wheel, "12,unit_piston,piston_01,0,ENGINE,R4:V8,1,4:8", "2,unit_head,,2000,ENGINE,R6,3,1"], lines);

        // A fresh catalogue has no earlier entries to borrow from, so whatever it holds came from
        // the saved text.
        var again = Catalogue();
        again.fileCSV!.text = c.fileCSV.text;
        again.LoadFromCSV(false);
        Assert.Equal(c.unitDataPresetList.Select(Describe), again.unitDataPresetList.Select(Describe));
    }

    [Fact]
    public void Saving_names_an_unnamed_entry_after_its_picture_and_otherwise_renames_the_picture()
    {
        var c = Loaded(Wheel, Plug, Head);
        var wheel = c.GetUnitDataPreset(0)!;
        var plug = c.GetUnitDataPreset(1)!;
        // The wheel has a picture but no name and takes the picture's name. The plug has both, so
        // its own name wins and the picture is renamed to spr_plug.
        wheel.sprite = CatalogueWorld.Picture("wheel_art");
        wheel.spriteName = "";
        plug.sprite = CatalogueWorld.Picture("old_plug_art");

        c.SaveToCSV();

        Assert.Equal("wheel_art", wheel.spriteName);
        Assert.Equal("spr_plug", plug.sprite!.name);
        Assert.Contains("1,unit_plug,spr_plug,", c.fileCSV!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Authoring_commands_run_once_in_order_save_before_load_and_clear_themselves()
    {
        var c = Loaded(Wheel, Plug, Head);
        c.GetUnitDataPreset(1)!.price = 55;
        c.saveToCsv = c.loadFromCsv = c.fixIds = c.showAll = true;
        // The order is now head, plug, wheel. Had the load run before the save, the old text would
        // have brought back both the old order and the plug's price of 40.
        c.unitDataPresetList.Reverse();

        c.OnValidate();

        // Saved with the edit, loaded back (keeping it), then renumbered by position.
        Assert.Equal(["unit_head", "unit_plug", "unit_wheel"], c.unitDataPresetList.Select(p => p.unitName));
        // Renumbering follows position, so the head changes from id 2 to 0 and the wheel from 0 to
        // 2.
        Assert.Equal([0, 1, 2], c.unitDataPresetList.Select(p => p.unitDataPresetId));
        Assert.Equal(55, c.unitDataPresetList[1].price);
        // The flags act as one-shot buttons: one left set would repeat its command at the next
        // OnValidate.
        Assert.False(c.saveToCsv || c.loadFromCsv || c.fixIds || c.showAll);
        Assert.Contains(_w.Log.Lines, l => l.message == "index: 2 name: unit_wheel");
    }

    [Fact]
    public void Searches_log_the_index_of_every_entry_whose_name_contains_the_text_ignoring_case()
    {
        var c = Loaded(Wheel, Plug, Head);
        c.FindWithSprName("SPR_P");
        c.FindWithUnitName("unit_");

        // The prefix filters out other messages, such as those about missing pictures. The sprite
        // name search ran first, so its single hit leads the list.
        var lines = _w.Log.Lines.Select(l => l.message).Where(m => m.StartsWith("index: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["index: 1 spr_plug", "index: 0 unit_wheel", "index: 1 unit_plug", "index: 2 unit_head"], lines);
    }

    /// <summary>
    /// Flattens an entry to text so that two catalogues can be compared by value. The picture is
    /// left out, because the table stores no more of it than its name.
    /// </summary>
    static string Describe(UnitDataPresetQel p) =>
        $"{p.unitDataPresetId}|{p.unitName}|{p.spriteName}|{p.price}|{p.unitType}|{string.Join(':', p.engineType)}|{p.toolsRequired}|{string.Join(':', p.subIdCount)}";
}
