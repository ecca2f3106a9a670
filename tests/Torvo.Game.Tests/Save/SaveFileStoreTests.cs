/*
 * Checks how save files are written, loaded and deleted in a real folder. A write goes through a
 * temporary file and then replaces the save, keeping the old one as the backup. A load tries the
 * save, then the backup, then reports a new game, and it moves what it cannot read aside under a
 * .bad- name. Each test case has its own folder, fills it with images from SaveFixtures and tells
 * generations apart by their money. The last test runs the loader against the damage that
 * Mutations produces.
 */
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Save;

public sealed class SaveFileStoreTests : IDisposable
{
    /// <summary>
    /// Given to the loader as its clock, so the suffix of kept files is known in advance: 16:45:30
    /// on this day becomes 250614164530. Changing the time means changing those literals too.
    /// </summary>
    static readonly DateTime Stamp = new(2025, 6, 14, 16, 45, 30, DateTimeKind.Local);
    /// <summary>
    /// A new instance, and so a new Guid, is made for each test case, which keeps cases from seeing
    /// each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvo-save-" + Guid.NewGuid().ToString("N"));
    string SavePath => Path.Combine(_dir, PersistenceData.SaveName);

    public SaveFileStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Cleanup is best effort: an IOException, such as a file still in use, must not turn a
        // passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Money carries the generation number, 1000 for the first and 2000 for the second, so an
    /// assertion on it shows which file was loaded.
    /// </summary>
    static SaveData Generation(int n)
    {
        var s = SaveFixtures.State(orders: 2, partsPerOrder: 6, rustSpots: 2, warehouseParts: 3, barns: 1);
        s.Money = 1000 * n;
        return s;
    }

    /// <summary>
    /// The predicate decides whether a readable root counts as a save; a root of another type is
    /// handled like a damaged file.
    /// </summary>
    SaveLoadOutcome Load() => SaveFileStore.Load(SavePath, root => root is SaveData, () => Stamp);

    /// <summary>
    /// Needs an outcome that carries a record: after a new game Root is null and this throws.
    /// </summary>
    static int MoneyOf(SaveLoadOutcome o) => ((SaveData)o.Root!).Money;

    [Fact]
    public void Each_write_replaces_the_save_whole_and_keeps_the_previous_generation()
    {
        var first = SaveFixtures.Image(SaveFixtures.State(orders: 6));
        var second = SaveFixtures.Image(Generation(2));
        // Precondition of the test: only a shorter second image could leave a tail of the first
        // one behind.
        Assert.True(second.Length < first.Length);

        SaveFileStore.WriteAtomic(SavePath, first);
        SaveFileStore.WriteAtomic(SavePath, second);

        // A shorter save leaves nothing of the longer one behind.
        Assert.Equal(second, File.ReadAllBytes(SavePath));
        Assert.Equal(first, File.ReadAllBytes(SaveFileStore.BackupPath(SavePath)));
        Assert.False(File.Exists(SaveFileStore.TempPath(SavePath)));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_previous_save_loadable()
    {
        SaveFileStore.WriteAtomic(SavePath, SaveFixtures.Image(Generation(1)));
        // The process stopped after writing (part of) the temporary file and before replacing the save.
        var next = SaveFixtures.Image(Generation(2));
        File.WriteAllBytes(SaveFileStore.TempPath(SavePath), next[..(next.Length / 2)]);

        var outcome = Load();
        // The source is the save and not the backup, because the unfinished write had not touched
        // the save itself.
        Assert.Equal(SaveSource.Save, outcome.Source);
        Assert.Equal(1000, MoneyOf(outcome));

        // The stale temporary file does not get in the way of the next write.
        SaveFileStore.WriteAtomic(SavePath, SaveFixtures.Image(Generation(3)));
        Assert.Equal(3000, MoneyOf(Load()));
    }

    [Fact]
    public void A_truncated_save_is_kept_aside_and_the_previous_generation_is_loaded()
    {
        SaveFileStore.WriteAtomic(SavePath, SaveFixtures.Image(Generation(1)));
        // The second write moves generation 1 into the backup, which is the one expected back
        // after the damage.
        SaveFileStore.WriteAtomic(SavePath, SaveFixtures.Image(Generation(2)));
        var bytes = File.ReadAllBytes(SavePath);
        File.WriteAllBytes(SavePath, bytes[..(bytes.Length - 7)]);

        var outcome = Load();

        Assert.Equal(SaveSource.Backup, outcome.Source);
        Assert.Equal(1000, MoneyOf(outcome));
        string bad = SavePath + ".bad-250614164530";
        Assert.Equal(bytes[..(bytes.Length - 7)], File.ReadAllBytes(bad));
        // Loading from the backup does not copy it back: the save path stays empty until the next
        // write.
        Assert.False(File.Exists(SavePath));
        Assert.Contains(outcome.Steps, s => s.Contains("truncated", StringComparison.Ordinal));
        Assert.Contains(outcome.Steps, s => s.Contains(bad, StringComparison.Ordinal));
        Assert.Contains(outcome.Steps, s => s.Contains("previous generation", StringComparison.Ordinal));
    }

    [Fact]
    public void When_neither_generation_reads_a_new_game_starts_and_both_files_are_kept()
    {
        // Three bytes are fewer than the header needs and the backup is empty, so both candidates
        // fail.
        File.WriteAllBytes(SavePath, new byte[] { 1, 2, 3 });
        File.WriteAllBytes(SaveFileStore.BackupPath(SavePath), Array.Empty<byte>());
        File.WriteAllBytes(SavePath + ".bad-250614164530", new byte[] { 9 }); // an earlier bad file of the same second

        var outcome = Load();

        Assert.Equal(SaveSource.NewGame, outcome.Source);
        Assert.Null(outcome.Root);
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(SavePath + ".bad-250614164530"));
        // The plain name for this second is taken, so the newer file gets -2 appended and the one
        // already kept is not overwritten.
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(SavePath + ".bad-250614164530-2"));
        Assert.True(File.Exists(SaveFileStore.BackupPath(SavePath) + ".bad-250614164530"));
        Assert.Equal(2, outcome.Steps.Count(s => s.Contains(" is unreadable", StringComparison.Ordinal)));
        Assert.Contains("starting a new game", outcome.Steps[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_holding_something_else_than_a_save_record_counts_as_unreadable()
    {
        // The image itself is well formed; it is the type of its root that fails the predicate in
        // Load.
        File.WriteAllBytes(SavePath, EasySerializer.SerializeToBytes(new Node { Label = "not a save" }));
        var outcome = Load();
        Assert.Equal(SaveSource.NewGame, outcome.Source);
        Assert.Single(Directory.GetFiles(_dir, PersistenceData.SaveName + ".bad-*"));
    }

    [Fact]
    public void A_folder_where_the_save_should_be_is_moved_aside_so_the_game_can_save_again()
    {
        // The inner folder makes the directory non-empty, so the test also shows that the contents
        // move with it.
        Directory.CreateDirectory(Path.Combine(SavePath, "inner"));
        var outcome = Load();
        Assert.Equal(SaveSource.NewGame, outcome.Source);
        Assert.True(Directory.Exists(SavePath + ".bad-250614164530/inner"));

        // Depends on Load having moved the folder away, since a file cannot take the name of an
        // existing folder.
        SaveFileStore.WriteAtomic(SavePath, SaveFixtures.Image(Generation(4)));
        Assert.Equal(4000, MoneyOf(Load()));
    }

    [Fact]
    public void Deleting_removes_the_save_its_previous_generation_and_a_stale_temporary_file()
    {
        SaveFileStore.WriteAtomic(SavePath, SaveFixtures.Image(Generation(1)));
        SaveFileStore.WriteAtomic(SavePath, SaveFixtures.Image(Generation(2)));
        // Placed by hand, because a completed write leaves no temporary file for Delete to find.
        File.WriteAllBytes(SaveFileStore.TempPath(SavePath), new byte[] { 0 });

        Assert.True(SaveFileStore.Delete(SavePath));

        Assert.Empty(Directory.GetFileSystemEntries(_dir));
        // With nothing left to remove, Delete returns false and does not throw.
        Assert.False(SaveFileStore.Delete(SavePath));
        Assert.Equal(SaveSource.NewGame, Load().Source);
    }

    /// <summary>
    /// Each name selects a case in Mutations. A name without a case would yield no files, and its
    /// test would pass without checking anything.
    /// </summary>
    public static TheoryData<string> MutationKinds => new() { "truncate", "flip", "overwrite", "random", "empty", "folder" };

    /// <summary>
    /// Damages a real two-generation save in many ways (fixed seed). The loader never throws, and it ends with either
    /// the stored state, the previous generation, or a new game, keeping the damaged file byte for byte.
    /// </summary>
    [Theory]
    [MemberData(nameof(MutationKinds))]
    public void Damaged_saves_never_break_the_loader_and_are_always_kept(string kind)
    {
        var gen1 = SaveFixtures.Image(Generation(1));
        var gen2 = SaveFixtures.Image(Generation(2));
        string expectedGen2 = SaveFixtures.Describe(SaveFixtures.Read(gen2));
        // The seed depends only on the kind, so each run damages the same bytes and a failure can
        // be repeated.
        var rng = new Random(20250614 + kind.Length);

        foreach (var (damaged, withBackup) in Mutations(kind, gen2, rng))
        {
            // All mutations of a kind share one folder. Files kept from the previous round would
            // break the Assert.Single below, and an old backup would change the expected source.
            foreach (var f in Directory.GetFileSystemEntries(_dir))
            {
                if (Directory.Exists(f)) Directory.Delete(f, true);
                else File.Delete(f);
            }
            if (withBackup) File.WriteAllBytes(SaveFileStore.BackupPath(SavePath), gen1);
            if (damaged == null) Directory.CreateDirectory(SavePath);
            else File.WriteAllBytes(SavePath, damaged);

            var outcome = Load();

            // A random overwrite can happen to write the bytes that were there already. The file
            // is then intact and must load as generation 2, with nothing set aside to check.
            if (damaged != null && damaged.AsSpan().SequenceEqual(gen2))
            {
                Assert.Equal(expectedGen2, SaveFixtures.Describe((SaveData)outcome.Root!));
                continue;
            }
            Assert.Equal(withBackup ? SaveSource.Backup : SaveSource.NewGame, outcome.Source);
            if (withBackup) Assert.Equal(1000, MoneyOf(outcome));
            var kept = Directory.GetFileSystemEntries(_dir, PersistenceData.SaveName + ".bad-*");
            // The backup is either absent or good, so the damaged save is the one item that gets
            // set aside.
            Assert.Single(kept);
            if (damaged != null) Assert.Equal(damaged, File.ReadAllBytes(kept[0]));
            else Assert.True(Directory.Exists(kept[0]));
        }
    }

    /// <summary>
    /// A null array stands for a folder in place of the save. Each kind yields cases with and
    /// without a backup, so both the Backup and the NewGame outcome are met.
    /// </summary>
    static IEnumerable<(byte[]? damaged, bool withBackup)> Mutations(string kind, byte[] good, Random rng)
    {
        switch (kind)
        {
            case "truncate":
                // Tries each length from 0 to one byte short of the whole; the full length would
                // be no damage.
                for (int len = 0; len < good.Length; len++) yield return (good[..len], len % 2 == 0);
                break;
            case "flip":
                for (int i = 0; i < 300; i++)
                {
                    var b = (byte[])good.Clone();
                    // XOR with a single set bit always changes the byte, so a flipped image never
                    // equals the good one.
                    b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                    yield return (b, i % 2 == 0);
                }
                break;
            case "overwrite":
                for (int i = 0; i < 200; i++)
                {
                    var b = (byte[])good.Clone();
                    int at = rng.Next(b.Length), n = rng.Next(1, 16);
                    // Overwrites 1 to 15 bytes, cut off at the end of the image: with 100 bytes,
                    // at 95 and n 10, only bytes 95 to 99 are written.
                    for (int k = at; k < Math.Min(b.Length, at + n); k++) b[k] = (byte)rng.Next(256);
                    yield return (b, i % 2 == 0);
                }
                break;
            case "random":
                for (int i = 0; i < 100; i++)
                {
                    // Next excludes its upper bound, so lengths run from 1 to 2 * good.Length - 1,
                    // which covers files shorter and longer than a real save.
                    var b = new byte[rng.Next(1, 2 * good.Length)];
                    rng.NextBytes(b);
                    // Some with a right header, so the checksum and the payload reader both get exercised.
                    if (i % 3 == 0 && b.Length > SaveFileHeader.Size) SaveFileHeader.Write(b, b.AsSpan(SaveFileHeader.Size));
                    yield return (b, i % 2 == 0);
                }
                break;
            case "empty":
                yield return (Array.Empty<byte>(), false);
                yield return (Array.Empty<byte>(), true);
                break;
            case "folder":
                yield return (null, false);
                yield return (null, true);
                break;
        }
    }
}
