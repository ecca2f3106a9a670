namespace Torvo.Engine;

/// <summary>
/// What the host's sound output does with sources. The engine keeps time itself (so <see cref="AudioSource.isPlaying"/>
/// works headless); the backend only makes the sound.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Start the source's clip from <see cref="AudioSource.time"/> with its volume, pitch, loop and mute.</summary>
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void UnPause(AudioSource source);
    /// <summary>Play clip once at the given volume (already multiplied by the source's), with the source's pitch and mute.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    /// <summary>Volume, pitch, loop or mute of a playing source changed.</summary>
    void SourceChanged(AudioSource source);
}

/// <summary>The backend that makes no sound (headless runs and tests).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void UnPause(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
    public void SourceChanged(AudioSource source) { }
}

/// <summary>
/// Plays clips. Playback position advances with unscaled frame time × |pitch|: a clip started in frame N has
/// played k × dt seconds in frame N + k, and <see cref="isPlaying"/> turns false once the clip's length has
/// passed (never for a looping clip). <see cref="isPlaying"/> is also true while a one-shot of this source sounds.
/// Disabling the source or its object stops it. <see cref="playOnAwake"/> is off by default, so a source plays only when told to.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    private static IAudioBackend _backend = new NullAudioBackend();

    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private bool _loop, _mute;
    private bool _playing, _paused;
    // Position = _base + (now − _anchor) × |pitch|, re-anchored only when speed or position is changed,
    // so float rounding of the frame clock does not pile up over many reads.
    private float _base;
    private float _anchor;
    // Frame times are floats; a clip counts as ended this close to its length.
    private const float EndTolerance = 1e-4f;
    private readonly List<float> _oneShotEnds = [];

    /// <summary>The host's sound output; setting null installs the silent backend.</summary>
    public static IAudioBackend backend
    {
        get => _backend;
        set => _backend = value ?? new NullAudioBackend();
    }

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) Stop();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); Changed(); } }
    /// <summary>Playback speed, −3..3; the position advances at its absolute value.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            Reanchor();
            _pitch = Math.Clamp(value, -3f, 3f);
            Changed();
        }
    }
    public bool loop { get => _loop; set { _loop = value; Changed(); } }
    /// <summary>Silences the source without stopping it.</summary>
    public bool mute { get => _mute; set { _mute = value; Changed(); } }
    public bool playOnAwake { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get { Sync(); return _base + Elapsed(); }
        set
        {
            Sync();
            _base = Math.Clamp(value, 0f, _clip?.length ?? 0f);
            _anchor = Time.unscaledTime;
            if (_playing && !_paused) backend.Play(this);
        }
    }

    /// <summary>True while the clip plays (not paused, not past its end) or a one-shot sounds.</summary>
    public bool isPlaying
    {
        get
        {
            Sync();
            return (_playing && !_paused) || _oneShotEnds.Count > 0;
        }
    }

    /// <summary>Plays the clip from the start; nothing without a clip or while the source is not active and enabled.</summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!isActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{name}' cannot play while disabled or inactive");
            return;
        }
        _playing = true;
        _paused = false;
        _base = 0f;
        _anchor = Time.unscaledTime;
        backend.Play(this);
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        bool wasSounding = _playing || _oneShotEnds.Count > 0;
        _playing = false;
        _paused = false;
        _base = 0f;
        _oneShotEnds.Clear();
        if (wasSounding) backend.Stop(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        Reanchor();
        if (!_playing) return;
        _paused = true;
        backend.Pause(this);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        _anchor = Time.unscaledTime;
        backend.UnPause(this);
    }

    /// <summary>Plays a clip once over whatever plays, at volume × volumeScale; does not change <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        Sync();
        float speed = MathF.Abs(_pitch);
        if (speed > 0f) _oneShotEnds.Add(Time.unscaledTime + oneShot.length / speed);
        backend.PlayOneShot(this, oneShot, Math.Clamp(_volume * volumeScale, 0f, 1f));
    }

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public override void OnDisable() => Stop();

    private void Changed()
    {
        if (_playing || _oneShotEnds.Count > 0) backend.SourceChanged(this);
    }

    private float Elapsed() =>
        _playing && !_paused ? (Time.unscaledTime - _anchor) * MathF.Abs(_pitch) : 0f;

    // Folds the elapsed time into the base position (before speed or pause changes).
    private void Reanchor()
    {
        Sync();
        _base += Elapsed();
        _anchor = Time.unscaledTime;
    }

    // Ends what has finished by the current frame time; a looping clip wraps its base position.
    private void Sync()
    {
        float now = Time.unscaledTime;
        _oneShotEnds.RemoveAll(end => now >= end - EndTolerance);
        if (!_playing || _paused || _clip is null) return;
        float len = _clip.length;
        float pos = _base + Elapsed();
        if (pos < len - EndTolerance) return;
        if (_loop && len > 0f)
        {
            _base = pos % len;
            _anchor = now;
        }
        else
        {
            _playing = false;
            _base = 0f;
        }
    }

    internal static void ResetState() => _backend = new NullAudioBackend();
}

/// <summary>Where sounds are heard from; the master volume of all sound.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>Master volume, 0..1.</summary>
    public static float volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Pauses all sound while true.</summary>
    public static bool pause { get; set; }

    internal static void ResetState()
    {
        _volume = 1f;
        pause = false;
    }
}
