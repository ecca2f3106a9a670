using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Sounds;
using Torvo.Game.Core;

namespace Torvo.Game.Presentation;

/// <summary>
/// One sound of a control: a click, a counter's chime, the auction's spin. Plays only while sound effects are on;
/// a click also needs the component enabled and, on a button, the button enabled. A component without a clip of its
/// own takes <see cref="clipName"/> from the sound bank once that clip is ready.
/// </summary>
public sealed class PlaySoundQEL : MonoBehaviour
{
    public AudioClip? audioClip;
    /// <summary>0 to 1.</summary>
    public float volume = 1f;
    /// <summary>0 to 2.</summary>
    public float pitch = 1f;
    /// <summary>The bank clip used while <see cref="audioClip"/> is not set.</summary>
    public string? clipName;

    bool allowed => isActiveAndEnabled && GetComponent<UIButton>() is not { isEnabled: false };

    public void OnClick()
    {
        if (allowed) PlaySound();
    }

    public void PlaySound()
    {
        if (!PersistenceData.Instance.SaveData.Sfx) return;
        if (!audioClip && clipName is not null) audioClip = SoundBank.Get(clipName);
        if (!audioClip) return;
        UIAudio.Play(audioClip, volume, pitch);
    }

    /// <summary>
    /// The click of any button: its own component when it has one, else the scene's shared click. Installed as the
    /// widget toolkit's click hook, which runs before the button's handlers, so a button that closes its window
    /// still clicks.
    /// </summary>
    public static void OnButtonClick(UIButton button)
    {
        var sound = button.GetComponent<PlaySoundQEL>();
        if (!sound) sound = SoundManager.Instance?.buttonClick;
        if (!sound) return;
        // With sound off the click waits for the end of the frame: a button that switched sound on is heard.
        if (PersistenceData.Instance.SaveData.Sfx) sound!.OnClick();
        else _waiting = sound;
    }

    static PlaySoundQEL? _waiting;

    /// <summary>End of frame: a click that came while sound was off plays if its handler switched sound on.</summary>
    internal static void PlayWaitingClick()
    {
        var sound = _waiting;
        _waiting = null;
        if (sound) sound!.OnClick();
    }
}
