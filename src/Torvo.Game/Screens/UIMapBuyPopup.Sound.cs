using Torvo.Game.Content.Sounds;
using Torvo.Game.Presentation;

namespace Torvo.Game.Screens;

// The spin's sound: the scene's, or the bank's wheel ticks when the popup was built without one.
public sealed partial class UIMapBuyPopup
{
    void PlaySpinSound()
    {
        if (!spinSound) spinSound = GetComponent<PlaySoundQEL>();
        if (!spinSound)
        {
            spinSound = gameObject.AddComponent<PlaySoundQEL>();
            spinSound.clipName = SoundBank.SpinTicks;
            spinSound.volume = 0.7f;
        }
        spinSound!.PlaySound();
    }
}
