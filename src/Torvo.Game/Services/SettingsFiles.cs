using Torvo.Engine;
using Torvo.Game.Screens;

namespace Torvo.Game.Services;

/// <summary>The optional settings files of the data folder; each one missing keeps its defaults.</summary>
public static class SettingsFiles
{
    public const string AdsFileName = "ads.json";

    public static void LoadFromDataFolder()
    {
        string folder = Application.persistentDataPath;
        AdsSettings.current = AdsSettings.Load(Path.Combine(folder, AdsFileName));
        CrossPromotionSettings.current = CrossPromotionSettings.Load(Path.Combine(folder, CrossPromotionSettings.FileName));
        CreditsSettings.current = CreditsSettings.Load(Path.Combine(folder, CreditsSettings.FileName));
    }
}
