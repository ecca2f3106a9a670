/*
 * Pins down how SaveData turns into keyed entries and back, and which value each field takes when
 * its entry is missing, null or of the wrong type. EntriesOf writes a fixture state, lets a test
 * damage the entries and hands them to the reading constructor; other tests go through a full file
 * image instead. Fallback happens in groups: some entries fail alone, others take their neighbours
 * with them, and ReadFallbacks records what was lost. A bare new SaveData has different defaults
 * from one read out of broken entries, so the two are checked separately.
 */
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Tests.Save;

// GameLogic's clock is process-wide; the classes that set it share the engine collection so they never overlap.
[Collection("Engine")]
public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// The time of day is deliberately not midnight, so that a field set to Now can be told from
    /// one set to Now.Date.
    /// </summary>
    static readonly DateTime Now = new(2025, 6, 14, 16, 45, 30, DateTimeKind.Local);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the fixed clock is in place before each
    /// one and Dispose puts the real clock back after it.
    /// </summary>
    public SaveDataTests() => GameLogic.clock = () => Now;

    public void Dispose() => GameLogic.clock = () => DateTime.Now;

    /// <summary>The entries a stored state writes, with some removed or replaced, as an older or damaged build would have left them.</summary>
    static SaveEntries EntriesOf(SaveData s, Action<Dictionary<string, object?>> edit)
    {
        var written = new SaveEntries();
        s.WriteEntries(written);
        // The edit works on a copy, so that the untouched entries can still supply the original
        // order afterwards.
        var map = written.ToDictionary(kv => kv.Key, kv => kv.Value);
        edit(map);
        var entries = new SaveEntries();
        // Walking the original entries keeps their order: a replaced value stays in its old
        // position and a removed key is skipped.
        foreach (var kv in written)
            if (map.TryGetValue(kv.Key, out var v)) entries.AddValue(kv.Key, v);
        // What remains are keys the edit added; they go to the end.
        foreach (var kv in map)
            if (!entries.Contains(kv.Key)) entries.AddValue(kv.Key, kv.Value);
        return entries;
    }

    [Fact]
    public void The_whole_state_survives_a_write_and_a_read()
    {
        var s = SaveFixtures.State(orders: 4, partsPerOrder: 30, rustSpots: 5, warehouseParts: 12, barns: 3);
        var back = SaveFixtures.Read(SaveFixtures.Image(s));
        Assert.Equal(SaveFixtures.Describe(s), SaveFixtures.Describe(back));
        // Equal descriptions alone could hide an entry that failed to read but whose default
        // matches the stored value.
        Assert.Empty(back.ReadFallbacks);
    }

    static readonly string[] EntryOrder =
    {
        "m_version", "m_camrot", "m_sfx", "m_music", "m_rep_o", "m_ws", "m_ps", "m_money", "m_gold", "m_tools", "m_cars", "m_lang",
        "m_tutorial", "m_barns", "m_lastBarn", "m_f_tools", "m_dialDate", "m_dialDay", "m_trophyA", "m_trophy", "m_cards", "m_colors",
    };

    [Fact]
    public void The_entries_are_written_in_their_fixed_order_with_their_value_types()
    {
        var written = new SaveEntries();
        SaveFixtures.State().WriteEntries(written);
        // The comparison covers order and count, so an added, dropped or moved entry fails here
        // and EntryOrder must change along with WriteEntries.
        Assert.Equal(EntryOrder, written.Select(kv => kv.Key));
        Assert.IsType<float>(written["m_version"]);
        // The two trophy keys differ by one letter but hold different element types, int here and
        // long for m_trophy.
        Assert.IsType<int[]>(written["m_trophyA"]);
        Assert.IsType<long[]>(written["m_trophy"]);
        Assert.IsType<DateTime>(written["m_lastBarn"]);
    }

    [Theory]
    [InlineData("m_f_tools", false)]  // an earlier build that had no faster-tools flag
    [InlineData("m_money", true)]     // present but with another type
    [InlineData("m_lang", true)]
    [InlineData("m_version", false)]
    [InlineData("m_gold", false)]
    public void A_missing_or_mistyped_group_A_entry_falls_back_alone(string key, bool mistype)
    {
        var s = SaveFixtures.State();
        // Clearing the map gives a record read from no entries at all, which supplies the fallback
        // value of each field.
        var fresh = new SaveData(EntriesOf(s, e => e.Clear()));
        // 12.5 is a double, which neither m_money nor m_lang accepts.
        var back = new SaveData(EntriesOf(s, e => { if (mistype) e[key] = 12.5; else e.Remove(key); }));

        // Every other entry of the group keeps what the file held; the broken one takes a new player's value.
        object?[] Fields(SaveData d) => new object?[] { d.Version, d.CameraRotate, d.Sfx, d.Music, d.ParkingSize, d.Money, d.Gold,
            d.ToolsLevel, d.RepairedCars, d.Language, d.TutorialState, d.FasterTools };
        // The keys run parallel to the values in Fields, and the index found in one is used in the
        // other: m_money is 5 in both. A field added to one must be added to the other at the same
        // place.
        string[] keys = { "m_version", "m_camrot", "m_sfx", "m_music", "m_ps", "m_money", "m_gold", "m_tools", "m_cars", "m_lang", "m_tutorial", "m_f_tools" };
        var expected = Fields(s);
        int at = Array.IndexOf(keys, key);
        // Expected is the stored state with just the broken field swapped for its fallback.
        expected[at] = Fields(fresh)[at];
        Assert.Equal(expected, Fields(back));
        // These are the values for entries that cannot be read. A bare new SaveData starts with
        // Money 0 and Gold 0 instead.
        Assert.Equal(50000, fresh.Money);
        Assert.Equal(100, fresh.Gold);
        Assert.Equal(6, fresh.ParkingSize);
        // Group A notes the single key that failed, while the trophy group below is noted as a
        // whole, with just "C".
        Assert.Equal("A: " + key, Assert.Single(back.ReadFallbacks));
        // The other groups still load.
        Assert.Equal(s.repairOrders.Count, back.repairOrders.Count);
        Assert.Equal(s.LastBarnBuy, back.LastBarnBuy);
        Assert.Equal(3, back.DialyRewardDay);
    }

    [Fact]
    public void Without_a_last_barn_entry_the_refill_timer_starts_now_while_a_new_record_has_the_minimum_date()
    {
        var back = new SaveData(EntriesOf(SaveFixtures.State(), e => e.Remove("m_lastBarn")));
        // A missing entry takes the game clock, not DateTime.MinValue as in a bare record, so code
        // that reads LastBarnBuy can meet either.
        Assert.Equal(Now, back.LastBarnBuy);
        Assert.Equal(DateTime.MinValue, new SaveData().LastBarnBuy);
    }

    [Fact]
    public void An_unreadable_colour_entry_gives_20_flags_while_a_new_record_has_10()
    {
        // An int array of length 10 has the wrong element type. The result has 20 flags, so its
        // length comes neither from the bad array nor from a new record.
        var back = new SaveData(EntriesOf(SaveFixtures.State(), e => e["m_colors"] = new int[10]));
        Assert.Equal(20, back.colorsUnlocked.Length);
        Assert.All(back.colorsUnlocked, Assert.False);
        Assert.Equal(10, new SaveData().colorsUnlocked.Length);
    }

    [Fact]
    public void Stored_arrays_keep_their_length_even_when_it_differs_from_a_new_record()
    {
        var s = SaveFixtures.State();
        // A new record has 10 colours and 20 trophies. Lengths 3 and 8 show that reading neither
        // pads nor cuts, so code indexing these arrays cannot rely on the default sizes.
        s.colorsUnlocked = new bool[] { true, false, true };
        s.trophyList = new long[8];
        var back = SaveFixtures.Read(SaveFixtures.Image(s));
        Assert.Equal(s.colorsUnlocked, back.colorsUnlocked);
        Assert.NotSame(s.colorsUnlocked, back.colorsUnlocked);
        Assert.Equal(8, back.trophyList.Length);
    }

    [Theory]
    [InlineData("m_trophyA")]
    [InlineData("m_trophy")]
    [InlineData("m_cards")]
    public void One_bad_trophy_entry_resets_all_three_trophy_arrays(string key)
    {
        // Only one of the three entries is damaged, yet the two readable arrays are dropped with
        // it.
        var back = new SaveData(EntriesOf(SaveFixtures.State(), e => e[key] = "broken"));
        Assert.Equal(new int[20], back.trophyAchieved);
        Assert.Equal(new long[20], back.trophyList);
        Assert.Equal(new bool[20], back.cardsList);
        Assert.Equal("C", Assert.Single(back.ReadFallbacks));
    }

    [Theory]
    [InlineData("m_dialDate")]
    [InlineData("m_dialDay")]
    public void The_daily_reward_pair_falls_back_to_today_and_day_zero(string key)
    {
        // Either key alone resets both fields: without m_dialDate the stored day 3 is given up as
        // well and becomes 0.
        var back = new SaveData(EntriesOf(SaveFixtures.State(), e => e.Remove(key)));
        Assert.Equal(Now.Date, back.DialyRewardDate);
        Assert.Equal(0, back.DialyRewardDay);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_empty_warehouse_entry_gives_an_empty_warehouse(bool storeNull)
    {
        // A stored null and an absent key are different inputs, and both have to end in a usable
        // storage object, not in null.
        var back = new SaveData(EntriesOf(SaveFixtures.State(), e => { if (storeNull) e["m_ws"] = null; else e.Remove("m_ws"); }));
        Assert.NotNull(back.unitWarehouseStorage);
        Assert.Equal(UnitStorageType.WarehouseUnit, back.unitWarehouseStorage!.storageType);
        Assert.Empty(back.unitWarehouseStorage.unitStorage);
    }

    [Theory]
    [InlineData("m_rep_o", false)]
    [InlineData("m_rep_o", true)]
    [InlineData("m_barns", false)]
    [InlineData("m_barns", true)]
    public void Missing_or_null_order_and_barn_lists_read_as_empty_lists(string key, bool storeNull)
    {
        var back = new SaveData(EntriesOf(SaveFixtures.State(), e => { if (storeNull) e[key] = null; else e.Remove(key); }));
        Assert.NotNull(back.repairOrders);
        Assert.NotNull(back.MapBarns);
        // Only the list named by the key must be empty; the other merely has to exist. The cast
        // gives both branches of the conditional a common type.
        Assert.Empty(key == "m_rep_o" ? back.repairOrders.Cast<object>() : back.MapBarns);
    }

    [Fact]
    public void An_entry_record_type_this_build_does_not_know_falls_back_and_the_rest_loads()
    {
        // An order list whose elements were written under a class name that no longer exists.
        var s = SaveFixtures.State();
        var image = SaveFixtures.Image(s);
        // The replacement changes one letter and keeps the byte length, so the length prefix and
        // everything behind the name stay valid.
        var renamed = System.Text.Encoding.UTF8.GetBytes(typeof(RepairOrderQel).FullName!.Replace("RepairOrderQel", "RepairOrderQxl", StringComparison.Ordinal));
        var original = System.Text.Encoding.UTF8.GetBytes(typeof(RepairOrderQel).FullName!);
        int at = image.AsSpan().IndexOf(original);
        renamed.CopyTo(image, at);
        // The payload has changed, so the header must be written again; otherwise the file would
        // be refused as damaged before its type names are looked at.
        SaveFileHeader.Write(image, image.AsSpan(SaveFileHeader.Size));

        var back = SaveFixtures.Read(image);

        Assert.Empty(back.repairOrders);
        Assert.Contains("m_rep_o", back.ReadFallbacks);
        Assert.Equal(s.Money, back.Money);
        // The barns are stored after the orders, so this also shows that the reader goes on
        // correctly past the unknown records.
        Assert.Equal(s.MapBarns.Count, back.MapBarns.Count);
    }

    [Fact]
    public void Parking_size_hides_the_bonus_places_and_the_stored_count_may_go_negative()
    {
        Assert.Equal(6, new SaveData().ParkingSize);
        var s = new SaveData { ParkingSize = 2 };
        var written = new SaveEntries();
        s.WriteEntries(written);
        // The stored number is 4 lower than the property: 2 is written as -2, and reading adds the
        // 4 back. A negative m_ps is therefore valid.
        Assert.Equal(-2, written["m_ps"]);
        Assert.Equal(2, SaveFixtures.Read(SaveFixtures.Image(s)).ParkingSize);
    }

    /// <summary>
    /// 49 and 50 stand on either side of the limit, which is inclusive.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(100, true)]
    public void The_tutorial_counts_as_completed_from_step_50(int state, bool completed) =>
        Assert.Equal(completed, new SaveData { TutorialState = state }.isTutorialCompleted);

    [Fact]
    public void A_new_record_holds_the_documented_defaults()
    {
        var s = new SaveData();
        Assert.Equal((0, 0, 0, 0, "English", 0), (s.Money, s.Gold, s.ToolsLevel, s.RepairedCars, s.Language, s.TutorialState));
        Assert.True(s.CameraRotate && s.Sfx && s.Music && !s.FasterTools);
        Assert.Equal((10, 20, 20, 20), (s.colorsUnlocked.Length, s.trophyList.Length, s.trophyAchieved.Length, s.cardsList.Length));
        // A bare record has no warehouse, unlike one read from entries. Whoever starts a new game
        // has to supply it before use.
        Assert.Null(s.unitWarehouseStorage);
        Assert.Equal(Now.Date, s.DialyRewardDate);
        Assert.Equal("SaveData: \n-Version: 1\n", s.ToString());
    }
}
