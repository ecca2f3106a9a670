/*
 * Exercises SaveInspector on files in a temporary folder: Check judges a save and summarises it in
 * one line, and TryDumpJson prints the stored content as JSON. Most files come from SaveFixtures
 * and are then cut, altered or replaced to provoke a particular message. For a save lacking an
 * entry, OldSave writes a reduced set of entries and Renamed puts the current type name into the
 * finished image. The expected texts are part of the contract, so rewording a message means
 * changing these tests.
 */
using System.Text.Json;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Save;

public sealed class SaveInspectorTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; the constructor creates the folder. The random part keeps test
    /// instances apart.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvo-inspect-" + Guid.NewGuid().ToString("N"));
    string SavePath => SaveInspector.SavePathIn(_dir);

    public SaveInspectorTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Check_accepts_a_readable_save_and_summarises_it()
    {
        File.WriteAllBytes(SavePath, SaveFixtures.Image(SaveFixtures.State(orders: 3, warehouseParts: 9, barns: 2)));
        var result = SaveInspector.Check(SavePath);
        Assert.True(result.Ok, result.Message);
        Assert.Contains("3 repair orders, 9 warehouse parts, 2 barns, money 123456", result.Message, StringComparison.Ordinal);
        // Details would list entries that fell back to defaults, so an intact save must leave it
        // empty.
        Assert.Empty(result.Details);
    }

    public static TheoryData<string, string> Rejections => new()
    {
        { "missing", "there is no save file" },
        { "empty", "the file is empty" },
        { "truncated", "truncated: the header announces" },
        { "flipped", "damaged: checksum" },
        { "folder", "a folder stands where the save file should be" },
        { "other", "not a save record" },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public void Check_names_the_reason_a_file_is_rejected_in_one_line(string fault, string reason)
    {
        var good = SaveFixtures.Image(SaveFixtures.State());
        // "missing" has no case on purpose: nothing is written, and the path stays without a file.
        switch (fault)
        {
            case "empty": File.WriteAllBytes(SavePath, Array.Empty<byte>()); break;
            case "truncated": File.WriteAllBytes(SavePath, good[..(good.Length / 2)]); break;
            // The middle byte lies in the payload, so the header stays intact and only the
            // checksum disagrees.
            case "flipped": good[good.Length / 2] ^= 0x10; File.WriteAllBytes(SavePath, good); break;
            case "folder": Directory.CreateDirectory(SavePath); break;
            // This file is well formed with a valid header, so the refusal has to come from the
            // type of the record inside.
            case "other": File.WriteAllBytes(SavePath, EasySerializer.SerializeToBytes(new Node())); break;
        }

        var result = SaveInspector.Check(SavePath);

        Assert.False(result.Ok);
        Assert.Contains(reason, result.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Message);
        // The message starts with the path and stays on one line, so it makes sense on its own.
        Assert.StartsWith(SavePath, result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_reports_entries_that_fell_back_to_defaults()
    {
        // A record whose entries lack the faster-tools flag, as an earlier build wrote it.
        var entries = new SaveEntries();
        SaveFixtures.State().WriteEntries(entries);
        // Leaving out one entry is enough: the reader supplies a default for it and reports the
        // fallback.
        var old = new OldSave(entries.Where(kv => kv.Key != "m_f_tools"));
        var binder = new MapBinder(typeof(OldSave).FullName!, typeof(SaveData));
        var image = EasySerializer.SerializeToBytes(old);
        // Reading the image through a binder that maps OldSave to SaveData shows that the content
        // is sound, so a later failure points at the renaming or the checker.
        Assert.IsType<SaveData>(EasySerializer.DeserializeFromBytes(image, binder));
        // Rename the stored type so the checker's own binder finds today's record.
        File.WriteAllBytes(SavePath, Renamed(image, typeof(OldSave).FullName!, typeof(SaveData).FullName!));

        var result = SaveInspector.Check(SavePath);

        // A fallback is no reason for rejection: the result stays Ok and the loss appears only in
        // Details.
        Assert.True(result.Ok, result.Message);
        Assert.Contains("fell back to defaults: A: m_f_tools", result.Details);
    }

    [Fact]
    public void Dump_prints_the_named_entries_and_nested_records_by_their_stored_names()
    {
        var state = SaveFixtures.State(orders: 2, partsPerOrder: 3, rustSpots: 1, warehouseParts: 2, barns: 1);
        var shared = state.repairOrders[0].allOrderUnitQel[0];
        // The same object now hangs in two orders. The second order had three parts, so the shared
        // one sits at index 3, where the reference is looked up below.
        state.repairOrders[1].allOrderUnitQel.Add(shared);
        File.WriteAllBytes(SavePath, SaveFixtures.Image(state));

        Assert.True(SaveInspector.TryDumpJson(SavePath, out string json, out string error), error);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;

        Assert.Equal("Torvo.Game.Core.SaveData", root.GetProperty("$type").GetString());
        Assert.Equal(123456, root.GetProperty("m_money").GetInt32());
        Assert.Equal("Japanese", root.GetProperty("m_lang").GetString());
        Assert.Equal(20, root.GetProperty("m_trophy").GetArrayLength());
        // The value is larger than an int can hold, which shows that long entries are printed
        // without being cut.
        Assert.Equal(9876543210L, root.GetProperty("m_trophy")[2].GetInt64());
        var order = root.GetProperty("m_rep_o")[0];
        Assert.Equal("Torvo.Game.Economy.RepairOrderQel", order.GetProperty("$type").GetString());
        Assert.Equal(state.repairOrders[0].carFileName, order.GetProperty("carFileName").GetString());
        var part = order.GetProperty("allOrderUnitQel")[0];
        Assert.Equal(shared.LocalizedName, part.GetProperty("LocalizedName").GetString());
        // The part reached twice is printed once and referred to by id the second time.
        int id = part.GetProperty("$id").GetInt32();
        Assert.Equal(id, root.GetProperty("m_rep_o")[1].GetProperty("allOrderUnitQel")[3].GetProperty("$ref").GetInt32());
        // Seven decimals are the full 100-nanosecond resolution of DateTime, and no time zone
        // suffix is added.
        Assert.Equal("2024-03-09T14:30:05.1234567", root.GetProperty("m_lastBarn").GetString());
        Assert.Equal(0.25, root.GetProperty("m_barns")[0].GetProperty("PartsDamage").GetDouble(), 6);
        // Text is printed as itself, not as escapes.
        Assert.Contains("\"Tête de delco 0\"", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Dump_of_a_damaged_file_fails_with_the_reason()
    {
        // Two bytes cannot hold a header, so the dump has to fail before it interprets any
        // content.
        File.WriteAllBytes(SavePath, new byte[] { (byte)'T', (byte)'R' });
        Assert.False(SaveInspector.TryDumpJson(SavePath, out _, out string error));
        Assert.Contains("shorter than the 16-byte header", error, StringComparison.Ordinal);
    }

    static byte[] Renamed(byte[] image, string from, string to)
    {
        var a = System.Text.Encoding.UTF8.GetBytes(from);
        var b = System.Text.Encoding.UTF8.GetBytes(to);
        // The name must occur in the image. Only its first occurrence is replaced.
        int at = image.AsSpan().IndexOf(a);
        // The new length byte goes in behind the old one, which is then removed from just before
        // the name. Here the byte 29 for the OldSave name gives way to 24 for SaveData, and the
        // payload shrinks by 5 bytes. One byte is enough only for names under 128 bytes, as longer
        // ones need a second length byte.
        var payload = image[SaveFileHeader.Size..at].Concat(new[] { (byte)b.Length }).Concat(b).Concat(image[(at + a.Length)..]).ToList();
        // The name is stored behind a one-byte length (short names): replace that byte as well.
        payload.RemoveAt(at - SaveFileHeader.Size - 1);
        var file = new byte[SaveFileHeader.Size + payload.Count];
        payload.CopyTo(file, SaveFileHeader.Size);
        // The header comes last because it depends on the finished payload, whose length and bytes
        // have both changed.
        SaveFileHeader.Write(file, file.AsSpan(SaveFileHeader.Size));
        return file;
    }
}

/// <summary>A save record as an earlier build wrote it: the entries it had then.</summary>
[Serializable]
public sealed class OldSave : ISaveEntries
{
    readonly List<KeyValuePair<string, object?>> _entries;

    /// <summary>
    /// ToList runs the caller's filter once, here, so later writes do not evaluate the query again.
    /// </summary>
    public OldSave(IEnumerable<KeyValuePair<string, object?>> entries) => _entries = entries.ToList();

    public void WriteEntries(SaveEntries entries)
    {
        // Entries go out in the order and with the values they were given, so the stored form
        // matches the real record apart from what was left out.
        foreach (var (k, v) in _entries) entries.AddValue(k, v);
    }
}
