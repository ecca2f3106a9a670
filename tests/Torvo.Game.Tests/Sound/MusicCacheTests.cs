/*
 * Checks the music cache against real files in a folder of its own, named with a fresh GUID so
 * that runs do not meet. One test stores a tone under two build keys and reads it back, the other
 * spoils the stored bytes and expects the load to give null.
 */
using Torvo.Game.Content.Sounds;

namespace Torvo.Game.Tests.Sound;

/// <summary>Composed music kept in the data folder between starts.</summary>
public sealed class MusicCacheTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvo-music-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was not created raises DirectoryNotFoundException, which is an IOException
        // and so is ignored too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static float[] Tone(int n) => Enumerable.Range(0, n).Select(i => 0.7f * MathF.Sin(i * 0.05f)).ToArray();

    [Fact]
    public void A_stored_track_reads_back_to_within_one_step_of_sixteen_bits_and_replaces_an_older_builds_file()
    {
        var tone = Tone(5000);
        MusicCache.Store(_dir, "track", tone, "oldbuild");
        MusicCache.Store(_dir, "track", tone);
        var back = MusicCache.TryLoad(_dir, "track");
        Assert.NotNull(back);
        Assert.Equal(tone.Length, back!.Length);
        // Samples are compared with a tolerance because sixteen bits cannot hold each float
        // exactly; 1/16384 is about 0.00006.
        Assert.All(tone.Zip(back), p => Assert.InRange(p.Second - p.First, -1f / 16384f, 1f / 16384f));
        // Only this build's file is kept, and nothing half-written is left behind.
        Assert.Equal([$"track.{MusicCache.BuildKey}.pcm"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Null(MusicCache.TryLoad(_dir, "track", "oldbuild"));
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void A_damaged_file_is_not_played_and_the_track_is_composed_again(string damage)
    {
        MusicCache.Store(_dir, "track", Tone(4000));
        var path = Path.Combine(_dir, $"track.{MusicCache.BuildKey}.pcm");
        var bytes = File.ReadAllBytes(path);
        // All three kinds of damage keep the valid file name, so the refusal has to come from the
        // contents.
        File.WriteAllBytes(path, damage switch
        {
            "cut" => bytes[..(bytes.Length / 2)],
            "garbage" => Enumerable.Repeat((byte)0x5A, bytes.Length).ToArray(),
            _ => [],
        });
        Assert.Null(MusicCache.TryLoad(_dir, "track"));
    }
}
