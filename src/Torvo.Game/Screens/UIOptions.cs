using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Presentation;
using Torvo.Game.Services;

namespace Torvo.Game.Screens;

/// <summary>
/// The options window: camera auto-rotation, sound and music, the language ring, the image effects and quality level
/// of the garage view, the achievements screen, the credits and starting over. Settings live in the save; the image
/// effects and the quality level last for the run only.
/// </summary>
public partial class UIOptions : MonoBehaviour
{
    public UIToggle? toggleCameraRotate;
    public UIToggle? sound;
    public UIToggle? music;
    public UIToggle? toggleToneMap;
    public UIToggle? toggleVigniete;
    public UIToggle? toggleChromaticAbberation;
    /// <summary>Show the state of the whole image-effect component and of the projectors.</summary>
    public UIToggle? togglePostProcessing;
    public UIToggle? toggleProjectors;
    /// <summary>One radio toggle per quality level, lowest first.</summary>
    public List<UIToggle?> qualityToggles = new();

    /// <summary>One object per language, named exactly as the language; the current language's is shown.</summary>
    public List<GameObject?> Flags = new();

    public PostProcessingProfile? postProcessingProfile;
    public List<GameObject?> projectors = new();
    public CameraRigGrading? tonemappingEffect;
    public PostProcessingBehaviour? postProcessingBehaviour;

    public GameObject? goglePlay;
    public GameObject? gamecenter;
    /// <summary>The two advertisement test buttons; shown only with the ads' debug switch on.</summary>
    public GameObject? adTestButtons;

    /// <summary>The credits popup with the three tap targets.</summary>
    public GameObject? credits;

    public int count1;
    public int count2;

    /// <summary>Where the main camera is looked for when shown; the scene's main camera when not set.</summary>
    public Camera? mainCamera;

    public override void OnEnable()
    {
        if (goglePlay) goglePlay!.SetActive(true);
        if (gamecenter) gamecenter!.SetActive(false);
        if (adTestButtons) adTestButtons!.SetActive(AdsSettings.current.debug);

        var save = PersistenceData.Instance.SaveData;
        toggleCameraRotate?.Set(save.CameraRotate, notify: false);
        sound?.Set(save.Sfx, notify: false);
        music?.Set(save.Music, notify: false);

        ShowCurrentFlag();
        UIManager.Instance?.OnShowPopupWindowMain(true);

        var cam = mainCamera ? mainCamera : Camera.main;
        if (cam)
        {
            tonemappingEffect = cam!.GetComponent<CameraRigGrading>();
            postProcessingBehaviour = cam.GetComponent<PostProcessingBehaviour>();
            if (postProcessingBehaviour is not null && postProcessingProfile is not null) postProcessingBehaviour.profile ??= postProcessingProfile;
        }
        ShowEffects();
        HardwareButtonService.AddListener(OnClose);
    }

    public override void OnDisable()
    {
        if (isDeleteSaveAsked) OnDeleteSaveNo();
        if (credits) credits!.SetActive(false);
        UIManager.Instance?.OnShowPopupWindowMain(false);
        HardwareButtonService.RemoveListener(OnClose);
    }

    void ShowCurrentFlag()
    {
        foreach (var flag in Flags)
            if (flag) flag!.SetActive(flag.name == Localization.language);
    }

    void ShowEffects()
    {
        toggleToneMap?.Set(tonemappingEffect is not null && tonemappingEffect.chosen, notify: false);
        toggleVigniete?.Set(postProcessingProfile?.vignette.enabled ?? false, notify: false);
        toggleChromaticAbberation?.Set(postProcessingProfile?.chromaticAberration.enabled ?? false, notify: false);
        togglePostProcessing?.Set(postProcessingBehaviour is not null && postProcessingBehaviour.enabled, notify: false);
        toggleProjectors?.Set(projectors.Any(p => p && p!.activeSelf), notify: false);
        int level = QualitySettings.GetQualityLevel();
        for (int i = 0; i < qualityToggles.Count; i++) qualityToggles[i]?.Set(i == level, notify: false);
    }

    /// <summary>Hides the window; hiding hands the garage's main buttons back (<see cref="OnDisable"/>).</summary>
    public void OnClose() => gameObject.SetActive(false);

    // ---------------------------------------------------------------- settings

    public void OnCameraRotateClick()
    {
        var persistence = PersistenceData.Instance;
        persistence.SaveData.CameraRotate = !persistence.SaveData.CameraRotate;
        persistence.Save(false);
    }

    /// <summary>The sound manager reads the flag; with it off no effect or click plays.</summary>
    public void OnSoundClick()
    {
        var persistence = PersistenceData.Instance;
        persistence.SaveData.Sfx = !persistence.SaveData.Sfx;
        persistence.Save(false);
    }

    /// <summary>The sound manager follows the flag in its next frame: off stops the music, on starts a track.</summary>
    public void OnMusicClick()
    {
        var persistence = PersistenceData.Instance;
        persistence.SaveData.Music = !persistence.SaveData.Music;
        persistence.Save(false);
    }

    // ---------------------------------------------------------------- language

    public void OnLanguageClick() => StepLanguage(+1);

    public void OnLanguageBack() => StepLanguage(-1);

    void StepLanguage(int step)
    {
        int n = Flags.Count;
        int shown = Flags.FindIndex(f => f && f!.activeSelf);
        if (shown < 0 || n == 0) return;
        Flags[shown]!.SetActive(false);
        var next = Flags[((shown + step) % n + n) % n];
        if (!next) return;
        next!.SetActive(true);
        Localization.language = next.name;
        // Kept for the next start too: the start scene reads the preference, not the current language.
        if (Localization.language == next.name) PlayerPrefs.SetString(LoadingManager.LanguageKey, next.name);
        Log.Info("Current Language: " + Localization.language);
    }

    // ---------------------------------------------------------------- image effects

    public void ToggleEffectTone()
    {
        if (tonemappingEffect is null || !tonemappingEffect) return;
        tonemappingEffect.chosen = !tonemappingEffect.chosen;
        tonemappingEffect.enabled = tonemappingEffect.chosen;
    }

    public void ToglePostProcessingBehaviour()
    {
        if (postProcessingBehaviour is null || !postProcessingBehaviour) return;
        postProcessingBehaviour.enabled = !postProcessingBehaviour.enabled;
    }

    public void ToggleEffectVignette()
    {
        if (postProcessingProfile is null) return;
        postProcessingProfile.vignette.enabled = !postProcessingProfile.vignette.enabled;
    }

    public void ToggleEffectChromaticAberration()
    {
        if (postProcessingProfile is null) return;
        postProcessingProfile.chromaticAberration.enabled = !postProcessingProfile.chromaticAberration.enabled;
    }

    public void ToggleEffectProjectors()
    {
        foreach (var p in projectors)
            if (p) p!.SetActive(!p.activeSelf);
    }

    public void SetQualityLevel(int level)
    {
        QualitySettings.SetQualityLevel(level);
        ShowEffects();
    }

    // ---------------------------------------------------------------- other buttons

    public void OnTrophyClick() => TrophyManager.Instance.Open();

    public void OnCreditsOpen()
    {
        if (credits) credits!.SetActive(true);
    }

    public void OnCreditsClose()
    {
        if (credits) credits!.SetActive(false);
    }

    public void OnCredistsClick0()
    {
        count1 = 0;
        count2 = 0;
        LogCounters();
    }

    public void OnCredistsClick1()
    {
        var unlock = CreditsSettings.current;
        if (unlock.enabled && count1 == unlock.count1 && count2 == unlock.count2)
        {
            var logic = GameLogic.Instance;
            if (logic) logic!.Gold += unlock.gold;
            else Log.Warning("credits: no game controller to credit the gold to");
        }
        if (count2 % 2 != 0)
        {
            count1 = 0;
            count2 = 0;
        }
        else count1++;
        LogCounters();
    }

    public void OnCredistsClick2()
    {
        if (count1 % 3 != 0)
        {
            count1 = 0;
            count2 = 0;
        }
        else
        {
            count1 -= 2;
            count2 += 2;
        }
        LogCounters();
    }

    void LogCounters() => Log.Debug($"credits: count1 {count1}, count2 {count2}");

    /// <summary>The first ad test button: the interstitial provider shows an ad now.</summary>
    public void OnTestInterstitial()
    {
        Log.Debug("options: test interstitial");
        var ads = AdsManager.Instance;
        if (ads.interstitialAds) ads.interstitialAds!.Show();
        else Log.Warning("options: no interstitial provider to test");
    }

    /// <summary>The second ad test button: the video provider shows a plain video now.</summary>
    public void OnTestVideo()
    {
        Log.Debug("options: test video");
        var ads = AdsManager.Instance;
        if (ads.videoAds) ads.videoAds!.Show(false, "");
        else Log.Warning("options: no video provider to test");
    }
}
