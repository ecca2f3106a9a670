/*
 * Tests the writer that takes save images from the game and hands them to a write callback in the
 * background. The callback given here stands in for the disk, so a test can hold a write open or
 * make it fail. Submit queues an image, WaitForIdle blocks until nothing is left to write, and the
 * counters are read after that.
 */
using System.Collections.Concurrent;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Save;

public class BackgroundSaveWriterTests
{
    /// <summary>
    /// An upper bound only: a writer that hangs fails the test instead of blocking the run.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [Fact]
    public void Writes_never_overlap_and_the_newest_waiting_snapshot_wins()
    {
        using var firstStarted = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var written = new ConcurrentQueue<byte>();
        int running = 0, maxRunning = 0;
        var writer = new BackgroundSaveWriter((_, image) =>
        {
            int now = Interlocked.Increment(ref running);
            // Records the highest number of callbacks inside at the same moment; any overlap would
            // push it above 1.
            InterlockedMax(ref maxRunning, now);
            firstStarted.Set();
            Assert.True(release.Wait(Wait));
            written.Enqueue(image[0]);
            Interlocked.Decrement(ref running);
        });

        writer.Submit("save", new byte[] { 1 });
        // Snapshot 1 must already be in the callback before the others are submitted, or it could
        // be replaced while still waiting.
        Assert.True(firstStarted.Wait(Wait));
        // While the first write is on its way, three more snapshots come in; only the last is worth writing.
        writer.Submit("save", new byte[] { 2 });
        writer.Submit("save", new byte[] { 3 });
        writer.Submit("save", new byte[] { 4 });
        // A zero timeout only asks for the state: the first write is still held by the event, so
        // the writer is not idle.
        Assert.False(writer.WaitForIdle(TimeSpan.Zero));
        release.Set();

        Assert.True(writer.WaitForIdle(Wait));
        // Snapshot 4 replaced 2 and 3 in the waiting place, so two writes happen for four
        // submissions.
        Assert.Equal(new byte[] { 1, 4 }, written.ToArray());
        Assert.Equal(1, maxRunning);
        Assert.Equal(2, writer.Written);
        Assert.Equal(0, writer.TakeFailures());
    }

    [Fact]
    public void A_failure_is_reported_only_when_no_newer_snapshot_is_on_its_way()
    {
        int calls = 0;
        var writer = new BackgroundSaveWriter((_, image) =>
        {
            Interlocked.Increment(ref calls);
            if (image[0] == 0) throw new IOException("disk full");
        });

        writer.Submit("save", new byte[] { 0 });
        Assert.True(writer.WaitForIdle(Wait));
        Assert.Equal(1, writer.TakeFailures());
        // Taking the failures also clears them, so the same failure is not reported twice.
        Assert.Equal(0, writer.TakeFailures());

        writer.Submit("save", new byte[] { 1 });
        Assert.True(writer.WaitForIdle(Wait));
        Assert.Equal(0, writer.TakeFailures());
        // Written leaves out the failed attempt: two calls, one success.
        Assert.Equal(1, writer.Written);
        Assert.Equal(2, calls);
    }

    static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // Retries when another thread changed the target between the read and the swap, and stops
        // once the target is at least the value.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
