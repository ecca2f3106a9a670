/*
 * Runs when the loading scene starts: LanguageSetup settles the language at once, and only then
 * does the LoadMain coroutine begin, so the language is set before the main scene opens. The
 * choice comes from the stored preference, or from the device when nothing is stored, and Apply
 * writes it back so the next start finds it.
 */
using System.Collections;
using Torvo.Engine;

namespace Torvo.Game.Core;

/// <summary>The first scene's component: settles the interface language, then opens "Main".</summary>
public sealed class LoadingManager : MonoBehaviour
{
    public const string LanguageKey = "Language";
    public const string MainScene = "Main";

    /// <summary>The interface languages, by the names stored in the "Language" preference.</summary>
    public static readonly string[] SupportedLanguages =
    {
        "English", "French", "German", "Russian", "Spanish", "Polish", "Portuguese", "Japanese", "ChineseSimplified", "Italian",
    };

    public override void Start()
    {
        LanguageSetup();
        StartCoroutine(LoadMain());
    }

    public static void LanguageSetup()
    {
        string stored = PlayerPrefs.GetString(LanguageKey, "");
        string language;
        if (string.IsNullOrEmpty(stored))
        {
            // DeviceLanguageName returns only names that are in SupportedLanguages, so the result
            // needs no check.
            language = DeviceLanguageName(Application.systemLanguage);
            if (language != "English") Log.Info("Language start: " + language);
        }
        else if (Array.IndexOf(SupportedLanguages, stored) >= 0)
        {
            Log.Info("Language: " + stored);
            Apply(stored);
            return;
        }
        else
        {
            Log.Info("Language FIX: " + stored);
            // An unsupported name, including one in the wrong case such as "french", becomes
            // English without asking the device, and Apply overwrites the stored value.
            language = "English";
        }
        Apply(language);
    }

    static void Apply(string language)
    {
        Localization.language = language;
        PlayerPrefs.SetString(LanguageKey, language);
        Log.Info("Current Language: " + language);
    }

    /// <summary>The supported name of a device language; anything else (English included) is "English".</summary>
    public static string DeviceLanguageName(SystemLanguage device) => device switch
    {
        SystemLanguage.French => "French",
        SystemLanguage.German => "German",
        SystemLanguage.Italian => "Italian",
        SystemLanguage.Japanese => "Japanese",
        SystemLanguage.Polish => "Polish",
        SystemLanguage.Portuguese => "Portuguese",
        SystemLanguage.Russian => "Russian",
        SystemLanguage.Spanish => "Spanish",
        SystemLanguage.ChineseSimplified => "ChineseSimplified",
        _ => "English",
    };

    /// <summary>
    /// The pauses give the loading scene time to appear before LoadScene replaces it.
    /// </summary>
    IEnumerator LoadMain()
    {
        yield return new WaitForSeconds(0.5f);
        yield return new WaitForEndOfFrame();
        SceneManager.LoadScene(MainScene);
    }
}
