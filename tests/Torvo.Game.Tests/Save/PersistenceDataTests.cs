/*
 * Drives the PersistenceData service through frames of a TestWorld and checks what it loads, when
 * it writes and what ends up on disk. Each test creates the world first, seeds or blocks files in
 * its data folder where needed, and only then touches PersistenceData.Instance, because that
 * access loads the save. Writes finish on a separate writer, so Frames and OnDisk wait for it
 * before they count or read. The timing tests rest on an interval of 120 frames between writes.
 */
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Core;
using Torvo.Game.Economy;

namespace Torvo.Game.Tests.Save;

/// <summary>
/// The service is reached through a static property, so these tests must not run beside others that
/// use the engine; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class PersistenceDataTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    static string SavePath(TestWorld w) => Path.Combine(w.DataDir, PersistenceData.SaveName);

    static SaveData OnDisk(TestWorld w)
    {
        // Without the wait the read could meet the previous generation, or no file yet.
        Assert.True(PersistenceData.WaitForWrites(Wait));
        return SaveFixtures.Read(File.ReadAllBytes(SavePath(w)));
    }

    /// <summary>Steps frames, waiting for the writer after each, and returns the snapshots taken meanwhile.</summary>
    static int Frames(TestWorld w, PersistenceData p, int n)
    {
        // Only the difference counts, since the service may have taken snapshots before. A
        // snapshot whose write then fails is counted too.
        int before = p.snapshotsTaken;
        for (int i = 0; i < n; i++)
        {
            w.RunFrames(1);
            // Waiting after each frame ties the result to frame numbers instead of disk speed: the
            // writer is idle again before the next frame starts.
            Assert.True(PersistenceData.WaitForWrites(Wait));
        }
        return p.snapshotsTaken - before;
    }

    [Fact]
    public void The_first_access_creates_the_named_service_and_starts_a_new_game_with_an_empty_warehouse()
    {
        using var w = TestWorld.Create();
        var p = PersistenceData.Instance;

        Assert.Equal("PersistenceData", p.gameObject.name);
        Assert.Same(p, PersistenceData.Instance);
        Assert.True(p.wasLoaded);
        Assert.Equal(0, p.SaveData.Money);
        Assert.Equal(UnitStorageType.WarehouseUnit, p.SaveData.unitWarehouseStorage!.storageType);
        Assert.True(p.isSavePending);
        // GetPath has to end in a separator, since the name is simply appended. It uses forward
        // slashes, so the platform's path is converted before comparing.
        Assert.Equal(PersistenceData.GetPath() + PersistenceData.SaveName, SavePath(w).Replace('\\', '/'));
    }

    [Fact]
    public void A_service_already_in_the_scene_is_the_one_handed_out_and_loads_before_it_is()
    {
        using var w = TestWorld.Create();
        // The file must exist before the component does, or the service would start a new game
        // with Money 0.
        SaveFileStore.WriteAtomic(SavePath(w), SaveFixtures.Image(new SaveData { Money = 4242 }));
        var go = new GameObject("Services");
        var p = go.AddComponent<PersistenceData>();

        Assert.Same(p, PersistenceData.Instance);
        Assert.Equal("PersistenceData", go.name);
        Assert.Equal(4242, p.SaveData.Money);
    }

    [Fact]
    public void Requests_are_merged_into_at_most_one_write_per_120_frames()
    {
        using var w = TestWorld.Create();
        var p = PersistenceData.Instance;
        Assert.Equal(1, Frames(w, p, 300)); // the new game, written at frame 120; then a long quiet spell

        // After the quiet spell a request is written on the very next frame...
        p.Save(false);
        Assert.Equal(1, Frames(w, p, 1));
        // ...and one made 10 frames later waits for the interval: 120 frames after that write.
        Assert.Equal(0, Frames(w, p, 9));
        p.Save(false);
        // The last write was 9 frames ago when the request is made, so 110 more frames reach 119
        // and nothing may happen yet. The single frame after them is the 120th.
        Assert.Equal(0, Frames(w, p, 110));
        Assert.Equal(1, Frames(w, p, 1));

        // Ten requests within the next 120 frames become one more write.
        int written = 0;
        // Ten rounds of 11 frames cover 110 frames, all inside the interval that began with the
        // last write. The one write comes in the 300 frames after the loop, which also show that
        // no second one follows.
        for (int i = 0; i < 10; i++)
        {
            p.Save(false);
            written += Frames(w, p, 11);
        }
        written += Frames(w, p, 300);
        Assert.Equal(1, written);
        Assert.False(p.isSavePending);
    }

    [Fact]
    public void A_forced_save_writes_at_once_and_the_file_holds_the_live_state()
    {
        using var w = TestWorld.Create();
        var p = PersistenceData.Instance;
        p.SaveData = SaveFixtures.State();
        // No frame is run after this call, so the write cannot come from the frame loop.
        p.Save(true);

        Assert.False(p.isSavePending);
        Assert.Equal(SaveFixtures.Describe(p.SaveData), SaveFixtures.Describe(OnDisk(w)));
    }

    [Fact]
    public void Quitting_writes_the_pending_save_and_waits_for_it()
    {
        using var w = TestWorld.Create();
        var p = PersistenceData.Instance;
        // This gets past the new game's own write at frame 120. The request below is then still
        // pending when the game quits, as no further frame runs.
        w.RunFrames(130);
        p.SaveData.Money = 777;
        p.Save(false);

        EngineLoop.Quit();

        // No waiting here: the quit itself waited for the writer.
        Assert.False(File.Exists(SaveFileStore.TempPath(SavePath(w))));
        Assert.Equal(777, SaveFixtures.Read(File.ReadAllBytes(SavePath(w))).Money);
    }

    [Fact]
    public void An_unreadable_save_is_kept_and_the_previous_generation_loads_and_is_written_back()
    {
        using var w = TestWorld.Create();
        SaveFileStore.WriteAtomic(SavePath(w), SaveFixtures.Image(new SaveData { Money = 1111 }));
        SaveFileStore.WriteAtomic(SavePath(w), SaveFixtures.Image(new SaveData { Money = 2222 }));
        // The two writes left 2222 as the save and 1111 as the backup. Cutting the save to 40
        // bytes keeps its 16-byte header but only 24 bytes of payload.
        var torn = File.ReadAllBytes(SavePath(w))[..40];
        File.WriteAllBytes(SavePath(w), torn);

        var p = PersistenceData.Instance;

        Assert.Equal(1111, p.SaveData.Money);
        var kept = Assert.Single(Directory.GetFiles(w.DataDir, PersistenceData.SaveName + ".bad-*"));
        Assert.Equal(torn, File.ReadAllBytes(kept));
        // Loading from the backup leaves a save pending, and the first interval ends at frame 120.
        w.RunFrames(120);
        Assert.Equal(1111, OnDisk(w).Money);
    }

    [Fact]
    public void A_failed_write_stays_pending_and_is_retried_after_a_longer_interval()
    {
        using var w = TestWorld.Create();
        var p = PersistenceData.Instance;
        // A folder where the temporary file has to go makes every write fail.
        string blocker = SaveFileStore.TempPath(SavePath(w));
        Directory.CreateDirectory(blocker);

        // The attempt falls on frame 120 and counts as a snapshot although its write fails. One
        // more frame runs after the writer has finished with it.
        Assert.Equal(1, Frames(w, p, 121));
        Assert.True(p.isSavePending);
        Assert.False(File.Exists(SavePath(w)));

        Assert.NotNull(p.saveFault);

        // The first retry waits twice the interval, so a disk that stays full is not tried every two seconds.
        Directory.Delete(blocker);
        // These frames end at 241, where a plain 120-frame interval after the attempt at 120 would
        // already have retried. The doubled interval ends within the next 120.
        Assert.Equal(0, Frames(w, p, 120));
        Assert.Equal(1, Frames(w, p, 120));
        Assert.False(p.isSavePending);
        Assert.Null(p.saveFault);
        Assert.Equal(0, OnDisk(w).Money);
    }

    [Fact]
    public void The_next_scene_gets_a_new_service_that_reads_the_file_again()
    {
        using var w = TestWorld.Create();
        var p = PersistenceData.Instance;
        p.SaveData.Gold = 55;
        p.Save(true);
        // The file must be complete before the next service loads it, otherwise Gold could read as
        // an older value.
        Assert.True(PersistenceData.WaitForWrites(Wait));
        EngineObject.DestroyImmediate(p.gameObject);

        var next = PersistenceData.Instance;

        Assert.NotSame(p, next);
        Assert.Equal(55, next.SaveData.Gold);
    }

    [Fact]
    public void After_deleting_the_save_nothing_of_this_run_writes_it_back()
    {
        using var w = TestWorld.Create();
        var p = PersistenceData.Instance;
        // The second save turns the first into a backup, so the deletion has two generations to
        // remove.
        for (int i = 0; i < 2; i++)
        {
            p.Save(true);
            Assert.True(PersistenceData.WaitForWrites(Wait));
        }
        Assert.True(File.Exists(SaveFileStore.BackupPath(SavePath(w))));

        PersistenceData.DeleteSave();
        p.SaveData.Money = 5;
        p.Save(false);
        // 200 frames exceed the write interval, so the pending request has had its turn; quitting
        // then tries the other route to disk.
        w.RunFrames(200);
        EngineLoop.Quit();

        // The trailing wildcard also catches set-aside copies such as those named .bad-*.
        Assert.Empty(Directory.GetFiles(w.DataDir, PersistenceData.SaveName + "*"));
    }
}
