using System.Globalization;

namespace Torvo.Engine;

public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian, Faroese,
    Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian,
    Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish,
    Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Facts about the running program and its private data folder.</summary>
public static class Application
{
    /// <summary>
    /// Null means not decided yet; the next read of persistentDataPath then works out the default.
    /// </summary>
    static string? _dataPath;
    /// <summary>
    /// Null until first read or set. Once filled, a later change of the UI culture goes unnoticed
    /// until ResetSystemLanguage.
    /// </summary>
    static SystemLanguage? _language;

    /// <summary>
    /// The private data folder: what the host set (--data-dir), else the platform's usual per-user data folder
    /// (XDG data home on Linux), subfolder "TorvoGarage". Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            if (_dataPath is null)
            {
                var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
                if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                _dataPath = Path.Combine(baseDir, "TorvoGarage");
            }
            try { Directory.CreateDirectory(_dataPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { WarnOnce($"data folder {_dataPath}: {e.Message}"); }
            return _dataPath;
        }
    }

    static string? _lastWarning;

    // Every reader of the path asks for the folder; a folder that cannot be made is said once.
    static void WarnOnce(string warning)
    {
        if (warning == _lastWarning) return;
        _lastWarning = warning;
        Log.Warning(warning);
    }

    /// <summary>
    /// A relative dir is resolved against the current directory now, so changing that directory
    /// later does not move the folder. Null returns to the default; an empty string throws. Files
    /// already written stay where they are.
    /// </summary>
    public static void SetPersistentDataPath(string? dir) => _dataPath = dir is null ? null : Path.GetFullPath(dir);

    /// <summary>The device language, from the user's UI culture unless a host or test set it.</summary>
    public static SystemLanguage systemLanguage
    {
        get => _language ??= FromCulture(CultureInfo.CurrentUICulture);
        set => _language = value;
    }

    public static void ResetSystemLanguage() => _language = null;

    /// <summary>
    /// Reduces the culture to its language and maps that: pt-BR climbs to pt and gives Portuguese.
    /// </summary>
    internal static SystemLanguage FromCulture(CultureInfo culture)
    {
        // The empty-name test ends the climb at the invariant culture, which is not neutral and is
        // its own parent, so the loop would otherwise never finish.
        var c = culture;
        while (!string.IsNullOrEmpty(c.Name) && !c.IsNeutralCulture) c = c.Parent;
        var lang = c.TwoLetterISOLanguageName;
        // Tests the culture passed in, because the climb drops the region: zh-Hant-HK matches by
        // script, zh-TW by name, while zh-CN and plain zh give ChineseSimplified.
        if (lang == "zh")
            return culture.Name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || culture.Name is "zh-TW" or "zh-HK" or "zh-MO"
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        // A code without an arm here gives Unknown, so supporting another language takes an arm as
        // well as an enum member.
        return lang switch
        {
            "en" => SystemLanguage.English, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian, "ja" => SystemLanguage.Japanese, "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese, "ru" => SystemLanguage.Russian, "es" => SystemLanguage.Spanish,
            "nl" => SystemLanguage.Dutch, "ro" => SystemLanguage.Romanian, "cs" => SystemLanguage.Czech,
            "uk" => SystemLanguage.Ukrainian, "tr" => SystemLanguage.Turkish, "ko" => SystemLanguage.Korean,
            "sv" => SystemLanguage.Swedish, "da" => SystemLanguage.Danish, "fi" => SystemLanguage.Finnish,
            "hu" => SystemLanguage.Hungarian, "el" => SystemLanguage.Greek, "iv" or "" => SystemLanguage.Unknown,
            _ => SystemLanguage.Unknown,
        };
    }

    public static bool isMobilePlatform => Platform.isMobile;
    public static bool isPlaying => true;
    public static bool isQuitting { get; internal set; }
    /// <summary>Set by <see cref="Quit"/>; the host ends its loop at the end of the frame.</summary>
    public static bool quitRequested { get; internal set; }
    public static string version { get; set; } = "1.0";
    public static int targetFrameRate { get; set; } = 60;
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.NotReachable;

    /// <summary>Opens a URL with the system; the host installs the opener (none in headless runs).</summary>
    public static Action<string>? urlOpener { get; set; }

    /// <summary>
    /// Only raises the flag and returns; the caller's code keeps running.
    /// </summary>
    public static void Quit() => quitRequested = true;

    public static void OpenURL(string url)
    {
        // Null and relative text fail to parse; a file: address parses but its scheme is refused.
        // Uri lower-cases the scheme, so HTTPS in capitals passes.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"OpenURL refused a non-web address: {url}");
            return;
        }
        // The opener receives the parsed, escaped form rather than the caller's raw string.
        if (urlOpener is null) { Log.Info($"OpenURL (no opener): {url}"); return; }
        urlOpener(uri.AbsoluteUri);
    }
}

/// <summary>What kind of device runs the game; a desktop host leaves it false.</summary>
public static class Platform
{
    public static bool isMobile { get; set; }
}

public enum ScreenOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>The window's size in pixels, set by the host every frame.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static float dpi { get; set; } = 96f;
    public static bool fullScreen { get; set; }
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public static bool autorotateToLandscapeLeft { get; set; } = true;
    public static bool autorotateToLandscapeRight { get; set; } = true;
    public static bool autorotateToPortrait { get; set; }
    public static bool autorotateToPortraitUpsideDown { get; set; }
    public static int sleepTimeout { get; set; }

    public static void SetSize(int w, int h)
    {
        // Keeps both sides at least 1, so a 0 × 0 window reads as 1 × 1 and width / height never
        // divides by zero.
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
