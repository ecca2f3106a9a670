using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Presentation;

/// <summary>Sound-effect category.</summary>
public enum SoundTypeQel
{
    Assembly = 0,
    Szpachla = 1,
    Lakier = 2,
    BrokenEngine = 3,
    FineEngine = 4,
}

/// <summary>
/// The background music and the workshop's effects. Music follows the save's <c>Music</c> option every frame (off
/// stops it at once, on starts a random track that fades in to 0.2 over a second); effects play one random clip of
/// their category as a one-shot when <c>Sfx</c> is on. When a track ends, another one follows.
/// </summary>
[DefaultExecutionOrder(900)] // after the frame's clicks and game logic, so an option switched this frame acts this frame
public sealed class SoundManager : MonoBehaviour
{
    public const float MusicVolume = 0.2f;

    /// <summary>Effect volume, 0 to 1.</summary>
    public float volume = 1f;
    /// <summary>Effect pitch, 0 to 2.</summary>
    public float pitch = 1f;
    /// <summary>The music tracks.</summary>
    public List<AudioClip> clip = new();
    /// <summary>The music player.</summary>
    public AudioSource? music;
    /// <summary>Music is playing as far as the manager knows.</summary>
    public bool isMusic;
    public AudioClip[] assemblyPart = [];
    public AudioClip[] lakier = [];
    public AudioClip[] szpachla = [];
    public AudioClip[] fineEngine = [];
    public AudioClip[] brokenEngine = [];
    /// <summary>The click of every button that has no sound of its own.</summary>
    public PlaySoundQEL? buttonClick;

    static SoundManager? _instance;
    // Its own generator: clips arrive from the synthesis at no fixed frame, and drawing from the game's generator
    // would make a seeded run depend on when they came.
    readonly Random _pick = new();
    bool _toldNoTracks;
    readonly HashSet<SoundTypeQel> _toldEmpty = new();
    AudioClip? _lastTrack;

    /// <summary>The manager of the running scene, or null when the scene has none.</summary>
    public static SoundManager? Instance
    {
        get
        {
            if (!_instance) _instance = FindObjectOfType<SoundManager>(includeInactive: true);
            return _instance;
        }
    }

    static SaveData Options => PersistenceData.Instance.SaveData;

    public override void Awake() => _instance = this;

    public override void Start() => PlayMusic(0);

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Starts a random track with a fade-in, when music is on. <paramref name="randId"/> is not used.</summary>
    public void PlayMusic(int randId)
    {
        _ = randId;
        if (!Options.Music) return;
        isMusic = true;
        var tracks = clip.Where(c => c).ToList();
        if (tracks.Count == 0 || !music)
        {
            // Nothing to play yet (the tracks may still be composing): stay off, so the next frame tries again.
            isMusic = false;
            if (!_toldNoTracks) Log.Info(music ? "SoundManager: no music tracks to play yet" : "SoundManager: no music player in the scene");
            _toldNoTracks = true;
            return;
        }
        _toldNoTracks = false;
        // A following track is not the one that just ended, when there is a choice.
        if (tracks.Count > 1 && _lastTrack is not null) tracks.Remove(_lastTrack);
        var track = tracks[_pick.Next(tracks.Count)];
        _lastTrack = track;
        music!.Stop();
        music.clip = track;
        music.loop = false;
        music.volume = 0f;
        music.Play();
        var fade = music.GetComponent<VolumeChange>() ?? music.gameObject.AddComponent<VolumeChange>();
        fade.Lunch(true, MusicVolume);
    }

    public override void Update()
    {
        bool on = Options.Music;
        if (on != isMusic)
        {
            isMusic = on;
            if (on) PlayMusic(0);
            else StopMusic();
        }
        else if (on && music && !music!.isPlaying)
        {
            PlayMusic(0); // the track ended
        }
    }

    public override void LateUpdate() => PlaySoundQEL.PlayWaitingClick();

    void StopMusic()
    {
        if (!music) return;
        var fade = music!.GetComponent<VolumeChange>();
        if (fade) DestroyImmediate(fade!);
        music.Stop();
    }

    /// <summary>Plays one clip of the category, chosen uniformly, when sound effects are on.</summary>
    public void PlaySound(SoundTypeQel sound)
    {
        if (!Options.Sfx) return;
        var clips = Clips(sound);
        if (clips is null) return;
        if (clips.Length == 0)
        {
            if (_toldEmpty.Add(sound)) Log.Warning($"SoundManager: no clips for {sound}; nothing plays");
            return;
        }
        var chosen = clips[_pick.Next(clips.Length)];
        UIAudio.Play(chosen, volume, pitch);
    }

    /// <summary>Plays a category's sound on the scene's manager, if there is one.</summary>
    public static void Play(SoundTypeQel sound)
    {
        var m = Instance;
        if (m) m!.PlaySound(sound);
    }

    AudioClip[]? Clips(SoundTypeQel sound) => sound switch
    {
        SoundTypeQel.Assembly => assemblyPart,
        SoundTypeQel.Szpachla => szpachla,
        SoundTypeQel.Lakier => lakier,
        SoundTypeQel.BrokenEngine => brokenEngine,
        SoundTypeQel.FineEngine => fineEngine,
        _ => null,
    };

    internal static void ResetState() => _instance = null;
}
