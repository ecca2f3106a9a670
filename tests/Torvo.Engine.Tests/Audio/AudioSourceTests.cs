/*
 * Checks when a source counts as playing, how its position advances and which calls reach the
 * audio backend. The tests drive time by running world frames of 1/60 s, so playback ends on an
 * exact frame number without real sound. The backend is a static property, and the shared xunit
 * collection keeps these tests from running in parallel with others in it. The last test covers
 * clip sample data alone and needs no source.
 */
namespace Torvo.Engine.Tests.Audio;

[Collection("Engine")]
public sealed class AudioSourceTests : ModuleTest
{
    /// <summary>
    /// Writes each call as text so a test can compare the whole sequence. Since SourceChanged is
    /// recorded too, the exact lists below also show that setting volume, clip or loop on an idle
    /// source reports nothing.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];
        public void Play(AudioSource source) => Calls.Add("play " + source.clip!.name);
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void Pause(AudioSource source) => Calls.Add("pause");
        public void UnPause(AudioSource source) => Calls.Add("unpause");
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Calls.Add($"oneshot {clip.name} {volume:0.##}");
        public void SourceChanged(AudioSource source) => Calls.Add("changed");
    }

    // 0.5 s at 100 frames per second: exactly 30 frames of 1/60 s.
    static AudioClip HalfSecond(string name = "clip") => AudioClip.Create(name, 50, 1, 100);

    AudioSource Source()
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        // This frame passes before any Play, so the frame counts in the tests start at the Play
        // call.
        World.RunFrames(1);
        return s;
    }

    [Fact]
    public void Playback_ends_when_the_clip_length_has_passed()
    {
        var s = Source();
        s.clip = HalfSecond();
        s.Play();
        World.RunFrames(29);
        Assert.True(s.isPlaying);
        Assert.Equal(29f / 60f, s.time, 3);
        World.RunFrames(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pitch_scales_the_playback_speed_and_a_looping_clip_keeps_playing()
    {
        var s = Source();
        s.clip = HalfSecond();
        s.pitch = 2f;
        s.Play();
        // At double speed the 0.5 s clip lasts 0.25 s, which is 15 frames.
        World.RunFrames(15);
        Assert.False(s.isPlaying);

        s.loop = true;
        s.Play();
        World.RunFrames(40);
        Assert.True(s.isPlaying);
        // 40 frames at pitch 2 cover 1.333 s of clip: two full loops and 0.333 s into the third.
        Assert.Equal((40f / 60f * 2f) % 0.5f, s.time, 3);
    }

    [Fact]
    public void Pause_holds_the_position()
    {
        var s = Source();
        s.clip = HalfSecond();
        s.Play();
        World.RunFrames(10);
        s.Pause();
        World.RunFrames(100);
        Assert.False(s.isPlaying);
        s.UnPause();
        // 10 frames before the pause plus 19 make 29, one short of the end; the 100 paused frames
        // do not count.
        World.RunFrames(19);
        Assert.True(s.isPlaying);
        World.RunFrames(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void One_shots_count_as_playing_until_they_end_and_reach_the_backend_with_the_scaled_volume()
    {
        var backend = new RecordingBackend();
        AudioSource.backend = backend;
        var s = Source();
        s.volume = 0.5f;
        s.PlayOneShot(HalfSecond("click"), 0.8f);
        Assert.True(s.isPlaying);
        Assert.Null(s.clip);
        World.RunFrames(30);
        Assert.False(s.isPlaying);
        // The backend gets the source volume times the shot's own: 0.5 * 0.8 = 0.4.
        Assert.Equal(["oneshot click 0.4"], backend.Calls);
    }

    [Fact]
    public void Deactivating_the_object_or_disabling_the_source_stops_it()
    {
        var backend = new RecordingBackend();
        AudioSource.backend = backend;
        var s = Source();
        s.clip = HalfSecond("music");
        s.loop = true;
        s.Play();
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);

        s.Play(); // refused while inactive
        Assert.False(s.isPlaying);
        s.gameObject.SetActive(true);
        s.Play();
        s.enabled = false;
        Assert.False(s.isPlaying);
        // Two plays and two stops: the Play refused while inactive never reached the backend.
        Assert.Equal(["play music", "stop", "play music", "stop"], backend.Calls);
    }

    [Fact]
    public void Play_on_awake_is_off_unless_asked_for()
    {
        var quiet = new GameObject("a").AddComponent<AudioSource>();
        quiet.clip = HalfSecond();
        quiet.gameObject.SetActive(false);
        quiet.gameObject.SetActive(true);
        Assert.False(quiet.isPlaying);

        quiet.playOnAwake = true;
        quiet.gameObject.SetActive(false);
        quiet.gameObject.SetActive(true);
        Assert.True(quiet.isPlaying);
    }

    [Fact]
    public void Clip_data_round_trips_and_a_read_past_the_end_is_zero_filled()
    {
        var clip = AudioClip.Create("tone", 4, 2, 8000);
        Assert.Equal(0.0005f, clip.length, 6);
        // Offsets count sample frames, not single values: six values in two channels fill frames 1
        // to 3.
        Assert.True(clip.SetData([0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f], 1));
        var buf = new float[6];
        Assert.True(clip.GetData(buf, 2));
        // Frames 2 and 3 supply four values; the clip has only 4 frames, so the last pair is zero.
        Assert.Equal([0.2f, -0.2f, 0.3f, -0.3f, 0f, 0f], buf);
        Assert.False(clip.SetData([1f], 9));
        // The one error comes from the write at offset 9; the short read logs none.
        Assert.Equal(1, Count(LogLevel.Error));
    }
}
