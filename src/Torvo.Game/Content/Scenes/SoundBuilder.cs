using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Sounds;
using Torvo.Game.Presentation;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// The sound of "Main": the sound manager with its music player and the shared button click, filled from the sound
/// bank as the clips get ready, and the landscape lock. Every button's click goes through the toolkit's click hook.
/// </summary>
public static class SoundBuilder
{
    public static SoundManager Build()
    {
        SoundBank.Begin();
        UIButton.clicking = PlaySoundQEL.OnButtonClick;

        var go = new GameObject("SoundManager");
        var manager = go.AddComponent<SoundManager>();
        manager.volume = 0.8f;
        var player = new GameObject("Music", go.transform);
        manager.music = player.AddComponent<AudioSource>();
        var click = new GameObject("ButtonClick", go.transform).AddComponent<PlaySoundQEL>();
        click.clipName = SoundBank.Click;
        click.volume = 0.6f;
        manager.buttonClick = click;
        go.AddComponent<BankClips>();

        new GameObject("Autorotation").AddComponent<QelworksAutorotation>();
        return manager;
    }

    /// <summary>A counter's or a popup's sound from the bank, by name.</summary>
    public static PlaySoundQEL Sound(GameObject owner, string clipName, float volume = 1f, float pitch = 1f)
    {
        var s = owner.AddComponent<PlaySoundQEL>();
        s.clipName = clipName;
        s.volume = volume;
        s.pitch = pitch;
        return s;
    }

    /// <summary>Hands the bank's clips to the sound manager as they are synthesised.</summary>
    [DefaultExecutionOrder(850)]
    public sealed class BankClips : MonoBehaviour
    {
        int _seen = -1;

        public override void Awake() => Fill();

        public override void Update() => Fill();

        void Fill()
        {
            SoundBank.Pump();
            if (SoundBank.version == _seen) return;
            _seen = SoundBank.version;
            var m = GetComponent<SoundManager>();
            if (!m) return;
            m!.assemblyPart = SoundBank.Variants(SoundTypeQel.Assembly);
            m.szpachla = SoundBank.Variants(SoundTypeQel.Szpachla);
            m.lakier = SoundBank.Variants(SoundTypeQel.Lakier);
            m.brokenEngine = SoundBank.Variants(SoundTypeQel.BrokenEngine);
            m.fineEngine = SoundBank.Variants(SoundTypeQel.FineEngine);
            foreach (var track in SoundBank.Music())
                if (!m.clip.Contains(track)) m.clip.Add(track);
        }
    }
}
