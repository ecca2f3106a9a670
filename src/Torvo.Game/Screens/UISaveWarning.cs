using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Screens;

/// <summary>
/// Tells the player when the game cannot be saved: the information toast shows the warning once for each new
/// fault (a disk that fills up, then a folder that turns read-only, are two), never for every retry.
/// </summary>
public sealed class UISaveWarning : MonoBehaviour
{
    int _seenVersion;

    /// <summary>How many times the warning was shown.</summary>
    public int shownCount { get; private set; }

    public override void Update()
    {
        var data = FindObjectOfType<PersistenceData>(includeInactive: true);
        if (!data) return;
        int version = data!.saveFaultVersion;
        if (version == _seenVersion) return;
        _seenVersion = version;
        if (data.saveFault is null) return;
        string text = Localization.Format("save_failed", Application.persistentDataPath);
        var toast = UIManager.Instance?.infoRequiredUI;
        if (toast)
        {
            toast!.OnShowInfoString(text);
            shownCount++;
        }
        else Log.Warning("No information toast for: " + text);
    }
}
