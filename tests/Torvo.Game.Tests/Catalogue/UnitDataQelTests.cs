/*
 * Covers the record of a single part: its catalogue id, instance number, condition and localized
 * name. The constructor loads a two-language text table and publishes a small catalogue through
 * GameLogic, because a record finds its entry there and not through an argument. The text table
 * and the current language are static as well, so the language is put back after each test.
 */
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Catalogue;

[Collection("Engine")]
public sealed class UnitDataQelTests : IDisposable
{
    const string Texts = "key\tEnglish\tGerman\nunit_wheel\tWheel\tRad\nunit_plug\tSpark plug\tZündkerze\n";

    readonly CatalogueWorld _w = new();
    readonly UnitDataManagerQel _parts = new();

    public UnitDataQelTests()
    {
        Localization.Load(Texts);
        Localization.language = "English";
        // Ids 0 and 5 sit at positions 0 and 1, so a lookup that confused id with position would
        // fail for id 5.
        _parts.unitDataPresetList.Add(new UnitDataPresetQel { unitDataPresetId = 0, unitName = "unit_wheel" });
        _parts.unitDataPresetList.Add(new UnitDataPresetQel { unitDataPresetId = 5, unitName = "unit_plug" });
        GameLogic.UnitDataManager = _parts;
    }

    public void Dispose()
    {
        // The language outlives the test instance, and a test that leaves it on German would
        // change the names later tests see.
        Localization.language = "English";
        _w.Dispose();
    }

    [Fact]
    public void A_part_made_from_an_id_is_perfect_and_named_in_the_current_language()
    {
        var part = new UnitDataQel(5, 2);

        Assert.Equal((5, 2, 100, "Spark plug"), (part.unitDataId, part.unitSubId, part.unitStatus, part.LocalizedName));
        Assert.Same(_parts.unitDataPresetList[1], part.unitDataPreset);
        Assert.Equal("id:5 subId:2 status:100 name: unit_plug", part.ToString());
    }

    [Fact]
    public void An_unknown_id_is_logged_and_kept_so_the_record_never_passes_for_entry_0()
    {
        // Id 0 is a real entry, the wheel, so falling back to 0 would turn an unknown part into a
        // wheel.
        var part = new UnitDataQel(99, 0);

        Assert.Contains("No preset found with Id: 99", _w.Log.Errors);
        Assert.Equal(99, part.unitDataId);
        Assert.Null(part.unitDataPreset);
        Assert.Equal("", part.LocalizedName);
        Assert.Equal("id:99 subId:0 status:100", part.ToString());
    }

    [Fact]
    public void A_copy_keeps_id_instance_and_condition_and_takes_its_name_afresh()
    {
        var original = new UnitDataQel(_parts.unitDataPresetList[0], -1) { unitStatus = 37 };
        // Changed after the original took its name. The copy looks its name up anew and gets Rad,
        // while the original keeps Wheel until ChangeLanguage is called.
        Localization.language = "German";

        var copy = new UnitDataQel(original);

        Assert.Equal((0, -1, 37, "Rad"), (copy.unitDataId, copy.unitSubId, copy.unitStatus, copy.LocalizedName));
        Assert.Equal("Wheel", original.LocalizedName);
        original.ChangeLanguage();
        Assert.Equal("Rad", original.LocalizedName);
    }

    [Fact]
    public void A_loaded_record_finds_its_entry_once_the_catalogue_has_it()
    {
        // An empty catalogue stands for a record read before the parts are available. Copying it
        // looks the entry up, fails and logs the id.
        GameLogic.UnitDataManager = new UnitDataManagerQel();
        var stored = new UnitDataQel { unitDataId = 5, unitSubId = 3, unitStatus = 40 };
        var copy = new UnitDataQel(stored);
        Assert.Null(copy.unitDataPreset);
        Assert.Contains("No preset found with Id: 5", _w.Log.Errors);

        GameLogic.UnitDataManager = _parts;
        // The failed state is not final: the stored record searches again when its entry is read.
        // Its name is refreshed separately, by ChangeLanguage.
        Assert.Same(_parts.unitDataPresetList[1], stored.unitDataPreset);
        stored.ChangeLanguage();
        Assert.Equal("Spark plug", stored.LocalizedName);
    }
}
