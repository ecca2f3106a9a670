namespace Torvo.Engine.UI;

/// <summary>Where UI sounds go: the game sets <see cref="playOneShot"/> to apply its sound options.</summary>
public static class UIAudio
{
    /// <summary>Plays a clip once at a volume; without a hook the clip plays on an audio source of the UICamera's object.</summary>
    public static Action<AudioClip, float>? playOneShot { get; set; }

    public static void Play(AudioClip? clip, float volume = 1f) => Play(clip, volume, 1f);

    /// <summary>Plays a clip once at a volume and pitch (playback speed); the hook, when set, gets the clip and volume.</summary>
    public static void Play(AudioClip? clip, float volume, float pitch)
    {
        if (clip is null || !clip) return;
        if (playOneShot is { } hook) { hook(clip, volume); return; }
        var cam = EngineObject.FindObjectOfType<UICamera>();
        if (cam is null) return;
        var source = cam.GetComponent<AudioSource>() ?? cam.gameObject.AddComponent<AudioSource>();
        // One-shots take the source's pitch as they start; the next one sets its own.
        source.pitch = pitch;
        source.PlayOneShot(clip, volume);
    }
}

/// <summary>
/// Plays <see cref="audioClip"/> once through <see cref="UIAudio"/> when its trigger happens on this object.
/// A button on the same object that is disabled keeps it silent.
/// </summary>
public sealed class UIPlaySound : MonoBehaviour, IUIClickHandler, IUIPressHandler, IUIHoverHandler
{
    public enum Trigger { OnClick, OnMouseOver, OnMouseOut, OnPress, OnRelease, Custom, OnEnable, OnDisable }

    public AudioClip? audioClip;
    public Trigger trigger = Trigger.OnClick;
    public float volume = 1f;

    bool canPlay => isActiveAndEnabled && GetComponent<UIButton>() is not { isEnabled: false };

    public void Play()
    {
        if (canPlay) UIAudio.Play(audioClip, volume);
    }

    public void OnClick() { if (trigger == Trigger.OnClick) Play(); }
    public void OnPress(bool isPressed) { if (trigger == (isPressed ? Trigger.OnPress : Trigger.OnRelease)) Play(); }
    public void OnHover(bool isOver) { if (trigger == (isOver ? Trigger.OnMouseOver : Trigger.OnMouseOut)) Play(); }
    public override void OnEnable() { if (trigger == Trigger.OnEnable) Play(); }
    public override void OnDisable()
    {
        if (trigger == Trigger.OnDisable && audioClip is not null && GetComponent<UIButton>() is not { isEnabled: false }) UIAudio.Play(audioClip, volume);
    }
}
