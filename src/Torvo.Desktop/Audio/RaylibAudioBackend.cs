using Raylib_cs;
using Torvo.Engine;

namespace Torvo.Desktop.Audio;

/// <summary>
/// Plays engine audio sources through Raylib. Each clip becomes one Raylib sound (16-bit PCM), uploaded again when the
/// clip's samples change; each playing source and each one-shot plays an alias of it, so many can sound at once.
/// Looping is done here: a looping source whose sound ended is started again.
/// Only installed when an audio device exists; without one the engine's silent backend stays.
/// </summary>
internal sealed unsafe partial class RaylibAudioBackend : IAudioBackend, IDisposable
{
    sealed class ClipSound
    {
        public int version;
        public Sound sound;
        public readonly List<Sound> shots = new();
        public int nextShot;
    }

    sealed class Voice
    {
        public required AudioClip clip;
        public Sound sound;
        public bool ownsData; // a sound cut to start part-way, not an alias
    }

    const int ShotsPerClip = 6;
    readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    int _frame;
    bool _paused;

    internal int VoiceCount => _voices.Count;
    internal int ClipCount => _clips.Count;
    internal int ShotCount(AudioClip clip) => _clips.TryGetValue(clip, out var c) ? c.shots.Count : 0;

    static bool _noDevice;

    /// <summary>Opens the audio device; null (with a log line) when there is none. A process that found none does not
    /// probe the sound system again for its next window.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        if (!_noDevice)
        {
            Raylib.InitAudioDevice();
            _noDevice = !Raylib.IsAudioDeviceReady();
        }
        if (_noDevice)
        {
            Log.Info("no audio device: sound is off");
            return null;
        }
        return new RaylibAudioBackend();
    }

    /// <summary>Forgets that an earlier probe found no device, so the next <see cref="TryCreate"/> probes again
    /// (for a process whose sound set-up has changed since, such as a test that installs a null device).</summary>
    internal static void ForgetProbe() => _noDevice = false;

    ClipSound? For(AudioClip clip)
    {
        if (!clip || clip.samples == 0) return null;
        if (_clips.TryGetValue(clip, out var c) && c.version == clip.version) return c;
        if (c is not null) Unload(clip, c);
        c = new ClipSound { version = clip.version, sound = Load(clip, 0) };
        _clips[clip] = c;
        return c;
    }

    static Sound Load(AudioClip clip, int startFrame)
    {
        var pcm = ToPcm16(clip.GetSampleSpan(), clip.channels, clip.samples, startFrame);
        var data = (short*)Raylib.MemAlloc((uint)(pcm.Length * sizeof(short)));
        pcm.CopyTo(new Span<short>(data, pcm.Length));
        var wave = new Wave
        {
            SampleCount = (uint)(pcm.Length / clip.channels), SampleRate = (uint)clip.frequency, SampleSize = 16,
            Channels = (uint)clip.channels, Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.MemFree(data);
        return sound;
    }

    /// <summary>Interleaved float samples from frame <paramref name="startFrame"/> on as 16-bit PCM, clipped to full scale
    /// (at least one frame, so a sound always exists).</summary>
    internal static short[] ToPcm16(ReadOnlySpan<float> samples, int channels, int frames, int startFrame)
    {
        channels = Math.Max(1, channels);
        startFrame = Math.Clamp(startFrame, 0, Math.Max(0, frames));
        int count = Math.Max(1, frames - startFrame) * channels, from = startFrame * channels;
        var pcm = new short[count];
        for (int i = 0; i < count; i++)
        {
            float v = from + i < samples.Length ? samples[from + i] : 0f;
            if (float.IsNaN(v)) v = 0f;
            pcm[i] = (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
        }
        return pcm;
    }

    void Unload(AudioClip clip, ClipSound c)
    {
        foreach (var (src, v) in _voices.ToArray())
            if (ReferenceEquals(v.clip, clip)) { Release(v); _voices.Remove(src); }
        foreach (var s in c.shots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        Raylib.StopSound(c.sound);
        Raylib.UnloadSound(c.sound);
        _clips.Remove(clip);
    }

    static void Release(Voice v)
    {
        Raylib.StopSound(v.sound);
        if (v.ownsData) Raylib.UnloadSound(v.sound);
        else Raylib.UnloadSoundAlias(v.sound);
    }

    static void Apply(Sound s, AudioSource src, float volume)
    {
        float pitch = MathF.Abs(src.pitch);
        Raylib.SetSoundVolume(s, src.mute || pitch <= 0f ? 0f : Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Max(pitch, 0.01f));
    }

    public void Play(AudioSource source)
    {
        Stop(source);
        var clip = source.clip;
        if (clip is null) return;
        if (PlayStreamed(source, clip)) return;
        var c = For(clip);
        if (c is null) return;
        int start = (int)(source.time * clip.frequency);
        var v = start > 0 && start < clip.samples
            ? new Voice { clip = clip, sound = Load(clip, start), ownsData = true }
            : new Voice { clip = clip, sound = Raylib.LoadSoundAlias(c.sound) };
        _voices[source] = v;
        Apply(v.sound, source, source.volume);
        Raylib.PlaySound(v.sound);
        if (_paused) Raylib.PauseSound(v.sound);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.Remove(source, out var v)) Release(v);
        StopStreamed(source);
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) Raylib.PauseSound(v.sound);
        PauseStreamed(source, true);
    }

    public void UnPause(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v) && !_paused) Raylib.ResumeSound(v.sound);
        if (!_paused) PauseStreamed(source, false);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var c = For(clip);
        if (c is null) return;
        Sound s;
        var free = c.shots.FindIndex(x => !Raylib.IsSoundPlaying(x));
        if (free >= 0) s = c.shots[free];
        else if (c.shots.Count < ShotsPerClip) { s = Raylib.LoadSoundAlias(c.sound); c.shots.Add(s); }
        else { s = c.shots[c.nextShot]; c.nextShot = (c.nextShot + 1) % ShotsPerClip; Raylib.StopSound(s); }
        Apply(s, source, volume);
        Raylib.PlaySound(s);
    }

    public void SourceChanged(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) Apply(v.sound, source, source.volume);
        ApplyStreamed(source);
    }

    /// <summary>Once per frame: master volume and pause, loops, finished and orphaned voices.</summary>
    public void Update()
    {
        _frame++;
        Raylib.SetMasterVolume(AudioListener.volume);
        if (AudioListener.pause != _paused)
        {
            _paused = AudioListener.pause;
            foreach (var v in _voices.Values)
                if (_paused) Raylib.PauseSound(v.sound); else Raylib.ResumeSound(v.sound);
            PauseAllStreamed(_paused);
        }
        if (_paused) return;
        FeedStreams();
        foreach (var (src, v) in _voices.ToArray())
        {
            if (!src || !src.isPlaying)
            {
                Release(v);
                _voices.Remove(src);
                continue;
            }
            if (src.loop && !Raylib.IsSoundPlaying(v.sound))
            {
                // Start the loop again from the beginning of the clip.
                if (v.ownsData && _clips.TryGetValue(v.clip, out var c))
                {
                    Release(v);
                    v.sound = Raylib.LoadSoundAlias(c.sound);
                    v.ownsData = false;
                    Apply(v.sound, src, src.volume);
                }
                Raylib.PlaySound(v.sound);
            }
        }
        if (_frame % 300 == 0)
            foreach (var (clip, c) in _clips.ToArray())
                if (!clip) Unload(clip, c);
    }

    public void Dispose()
    {
        ReleaseAllStreamed();
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var (clip, c) in _clips.ToArray()) Unload(clip, c);
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
