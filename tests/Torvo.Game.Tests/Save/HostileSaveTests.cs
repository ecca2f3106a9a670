/*
 * Feeds EasySerializer.ReadFile save files whose header matches their payload but whose content is
 * built to be expensive, and stresses SaveFileStore while another thread looks on. Payload appends
 * raw wire bytes, and Image puts the header in front, so a refusal has to come from the parser and
 * not from the checksum. The static builders each aim at one kind of cost, and Crafted gathers
 * them for the theory here and for SaveFuzzTests. Every test works in its own temporary folder.
 */
using System.Text;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Save;

/// <summary>Save payloads built byte by byte, for what the writer would never produce.</summary>
internal sealed class Payload
{
    readonly List<byte> _b = new();

    public Payload Byte(params byte[] b) { _b.AddRange(b); return this; }

    public Payload VarUInt(ulong v)
    {
        // Seven bits go out per byte, lowest first, and a set high bit says that more follow. 300
        // becomes 0xAC 0x02: the low seven bits 0x2C with the flag, then 300 >> 7 = 2.
        while (v >= 0x80) { _b.Add((byte)(v | 0x80)); v >>= 7; }
        _b.Add((byte)v);
        return this;
    }

    public Payload Str(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The prefix counts UTF-8 bytes, not characters, so "é" has length 2.
        VarUInt((ulong)bytes.Length);
        _b.AddRange(bytes);
        return this;
    }

    public byte[] Image()
    {
        var payload = _b.ToArray();
        var file = new byte[SaveFileHeader.Size + payload.Length];
        // The header is computed from the finished payload, so call Image only after the last
        // append.
        SaveFileHeader.Write(file, payload);
        payload.CopyTo(file, SaveFileHeader.Size);
        return file;
    }
}

/// <summary>Files built to cost the reader far more than their size, and the write sequence's generations on disk.</summary>
public sealed class HostileSaveTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-hostile").FullName;
    string SavePath => Path.Combine(_dir, PersistenceData.SaveName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // Tags and kinds of the wire format: Null 0, Record 10, Entries 11, Array 12, List 13; kind Any 3, Record 4, Array 6, List 7.
    static byte[] ManyTypeDefinitions(int n)
    {
        var p = new Payload().Byte(12, 0, 3).VarUInt((ulong)n); // an array of "any"
        // A 0 in the type position introduces a new definition, so each element costs a few bytes
        // in the file but makes the reader register another type.
        for (int i = 0; i < n; i++) p.Byte(10, 0, 4).Str("A").Str("T" + i).VarUInt(0);
        return p.Image();
    }

    static byte[] LongTypeNameWithManyMembers(int nameBytes, int members)
    {
        // The long type name is stored once and the member names are short. A reader that joined
        // the two for each member would allocate 100,000 copies of a million characters.
        var p = new Payload().Byte(10, 0, 4).Str("Torvo.Game").Str("Torvo.Game.Core." + new string('X', nameBytes)).VarUInt((ulong)members);
        for (int i = 0; i < members; i++) p.Str("m" + i);
        for (int i = 0; i < members; i++) p.Byte(0);
        return p.Image();
    }

    static byte[] WideUnboundRecords(int members, int records)
    {
        // The type is defined once, inside the first record. With 20,000 members and 60 records
        // the rest is 1.2 million one-byte Null values.
        var p = new Payload().Byte(12, 0, 3).VarUInt((ulong)records).Byte(10, 0, 4).Str("A").Str("Wide").VarUInt((ulong)members);
        for (int i = 0; i < members; i++) p.Str("");
        for (int r = 0; r < records; r++)
        {
            if (r > 0) p.Byte(10).VarUInt(2); // the type defined above (the array's element type is 1)
            for (int i = 0; i < members; i++) p.Byte(0);
        }
        return p.Image();
    }

    static byte[] DeepListTypes(int depth)
    {
        // Each level takes two bytes, so 190 levels make a payload of only 384 bytes while nesting
        // the type description 190 deep.
        var p = new Payload().Byte(13);
        for (int i = 0; i < depth; i++) p.Byte(0, 7); // a list of a list of ...
        p.Byte(0, 3).VarUInt(0);
        return p.Image();
    }

    static byte[] ManyEntries(int n)
    {
        var p = new Payload().Byte(11, 0, 5).Str("Torvo.Game").Str("Torvo.Game.Core.SaveData").VarUInt((ulong)n);
        for (int i = 0; i < n; i++) p.Str("k" + i).Byte(0);
        return p.Image();
    }

    /// <summary>
    /// The images are rebuilt on each access. SaveFuzzTests takes the image by position, row[1], so
    /// keep the column order.
    /// </summary>
    public static TheoryData<string, byte[]> Crafted => new()
    {
        { "type definitions", ManyTypeDefinitions(60_000) },
        { "long type name and members", LongTypeNameWithManyMembers(1_000_000, 100_000) },
        { "wide unbound records", WideUnboundRecords(20_000, 60) },
        { "deep list types", DeepListTypes(190) },
        { "many entries", ManyEntries(200_000) },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_crafted_file_is_refused_in_bounded_memory(string what, byte[] image)
    {
        File.WriteAllBytes(SavePath, image);
        // The counter covers this thread alone and counts bytes handed out, not bytes still live.
        // The file is written beforehand to keep that cost out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = EasySerializer.ReadFile(SavePath);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(result.Ok, what + " was read");
        // The fixed 8 MiB leaves room for tiny files: four times the 400 bytes of the deep list
        // file would be no usable limit.
        Assert.True(allocated < 4L * image.Length + (8 << 20), $"{what}: {allocated / 1e6:F1} MB allocated for a {image.Length / 1e6:F1} MB file");
    }

    [Fact]
    public void A_file_larger_than_a_save_may_be_is_refused_after_its_header()
    {
        var image = new Payload().Byte(0).Image();
        // The header claims 23 MB; the file really holds them.
        using (var fs = File.Create(SavePath))
        {
            var header = new byte[SaveFileHeader.Size];
            image.AsSpan(0, SaveFileHeader.Size).CopyTo(header);
            BitConverter.TryWriteBytes(header.AsSpan(8), 23_000_000u);
            fs.Write(header);
            // The real length is made to agree with the claimed one, so the file cannot be refused
            // as truncated instead of too large.
            fs.SetLength(SaveFileHeader.Size + 23_000_000L);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = EasySerializer.ReadFile(SavePath);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(result.Ok);
        Assert.Contains("too large", result.Error);
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Continuous_saving_never_leaves_the_previous_generation_missing()
    {
        var images = Enumerable.Range(1, 3).Select(i => SaveFixtures.Image(SaveFixtures.State(orders: i))).ToArray();
        // Two writes are needed before the watcher starts: the first creates the save, the second
        // turns it into the backup.
        SaveFileStore.WriteAtomic(SavePath, images[0]);
        SaveFileStore.WriteAtomic(SavePath, images[1]);
        string bak = SaveFileStore.BackupPath(SavePath);

        int looks = 0, missing = 0, missingSave = 0;
        using var stop = new CancellationTokenSource();
        var watcher = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                looks++;
                if (!File.Exists(bak)) missing++;
                if (!File.Exists(SavePath)) missingSave++;
            }
        });
        watcher.Start();
        for (int i = 0; i < 400; i++) SaveFileStore.WriteAtomic(SavePath, images[i % 3]);
        stop.Cancel();
        // The counters are plain locals written by the watcher, so they are read only after the
        // join.
        watcher.Join();

        // Zero misses prove nothing if the watcher hardly ran, hence a minimum number of looks.
        Assert.True(looks > 1000, $"only {looks} looks");
        Assert.Equal(0, missing);
        Assert.Equal(0, missingSave);
        // The last write, i = 399, used image 0, so the backup must hold that of i = 398: 398 % 3
        // = 2, the same as (399 + 2) % 3.
        Assert.Equal(images[(399 + 2) % 3], File.ReadAllBytes(bak));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }
}
