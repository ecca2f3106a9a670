using Torvo.Desktop.Audio;

namespace Torvo.Desktop.Tests;

public class AudioTests
{
    [Fact]
    public void SamplesBecomeSixteenBitPcmClippedAtFullScale()
    {
        float[] stereo = [0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN, -0.25f];
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32768, 0, -8192 }, RaylibAudioBackend.ToPcm16(stereo, 2, 4, 0));
    }

    [Theory]
    [InlineData(2, new short[] { 32767, -32768, 0, -8192 })] // starting part-way keeps the channel pairs
    [InlineData(4, new short[] { 0, 0 })]                    // at the end: one silent frame
    [InlineData(-3, new short[] { 0, 32767, -32767, 16384, 32767, -32768, 0, -8192 })]
    public void StartingLaterDropsWholeFrames(int startFrame, short[] expected)
    {
        float[] stereo = [0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN, -0.25f];
        Assert.Equal(expected, RaylibAudioBackend.ToPcm16(stereo, 2, 4, startFrame));
    }
}

/// <summary>Needs the ALSA library; plays into its null device, so no sound card is needed.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the null audio device is set up for ALSA only";
        else if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _)) Skip = "no ALSA library";
    }
}

[Collection("Engine")]
public sealed partial class AudioDeviceTests : IDisposable
{
    // The ALSA library reads its configuration path with the C runtime's getenv, which .NET's own copy does not feed.
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    readonly Torvo.Engine.Testing.TestWorld _world = Torvo.Engine.Testing.TestWorld.Create();
    readonly string _conf = Path.Combine(Path.GetTempPath(), "torvo-asound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _world.Dispose();
        // Later windows must probe the machine's own sound set-up, not a configuration file that is gone.
        UnsetEnv("ALSA_CONFIG_PATH");
        RaylibAudioBackend.ForgetProbe();
        File.Delete(_conf);
    }

    // ALSA's null device, probed afresh: an earlier window in this process may have found no device at all.
    RaylibAudioBackend? OpenNullDevice()
    {
        File.WriteAllText(_conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        SetEnv("ALSA_CONFIG_PATH", _conf, 1);
        RaylibAudioBackend.ForgetProbe();
        return RaylibAudioBackend.TryCreate();
    }

    static Torvo.Engine.AudioClip Tone(string name, float seconds)
    {
        int n = (int)(44100 * seconds);
        var clip = Torvo.Engine.AudioClip.Create(name, n, 1, 44100);
        clip.SetData(Enumerable.Range(0, n).Select(i => 0.3f * MathF.Sin(i * 0.06f)).ToArray(), 0);
        return clip;
    }

    [AudioDeviceFact]
    public void SourcesAndOneShotsPlayThroughTheDeviceAndAreReleased()
    {
        using var backend = OpenNullDevice();
        Assert.NotNull(backend);
        Torvo.Engine.AudioSource.backend = backend;

        var go = new Torvo.Engine.GameObject("speaker");
        var source = go.AddComponent<Torvo.Engine.AudioSource>();
        var tone = Tone("tone", 2f);
        source.clip = tone;
        // The null device drains sound as fast as it can, so only what does not depend on timing is checked.
        source.Play();
        Assert.Equal(1, backend!.VoiceCount);
        source.volume = 0.5f;
        source.pitch = 0f; // a stopped tape: silent, not an error
        source.Stop();
        Assert.Equal(0, backend.VoiceCount);

        var click = Tone("click", 0.5f);
        for (int i = 0; i < 9; i++) source.PlayOneShot(click);
        Assert.InRange(backend.ShotCount(click), 1, 6); // a small pool of voices per clip, reused

        click.SetData([0.1f, 0.2f], 0);           // new samples: the clip is loaded again
        source.PlayOneShot(click);
        Assert.Equal(1, backend.ShotCount(click));
        Assert.Equal(2, backend.ClipCount);

        source.Play();
        Torvo.Engine.EngineObject.DestroyImmediate(go); // the engine stops the source as it goes
        backend.Update();
        Assert.Equal(0, backend.VoiceCount);
    }

    [AudioDeviceFact]
    public void LongClipsPlayAsStreamsFedFromTheClipAndAreReleased()
    {
        using var backend = OpenNullDevice();
        Assert.NotNull(backend);
        Torvo.Engine.AudioSource.backend = backend;

        var go = new Torvo.Engine.GameObject("music");
        var source = go.AddComponent<Torvo.Engine.AudioSource>();
        source.clip = Tone("track", RaylibAudioBackend.StreamSeconds + 1f);
        source.Play();
        // A track is streamed: no whole-clip sound is made for it.
        Assert.Equal((1, 0, 0), (backend!.StreamCount, backend.VoiceCount, backend.ClipCount));
        source.volume = 0.2f;
        source.Pause();
        source.UnPause();
        backend.Update();
        source.Stop();
        Assert.Equal(0, backend.StreamCount);

        source.Play();
        source.time = 3f; // a seek starts the stream again from there
        Assert.Equal(1, backend.StreamCount);
        Torvo.Engine.EngineObject.DestroyImmediate(go);
        backend.Update();
        Assert.Equal(0, backend.StreamCount);
    }
}
