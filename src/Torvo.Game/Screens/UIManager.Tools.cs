namespace Torvo.Game.Screens;

// The typed components of the tools and trophy screens; the screens are built with their own builders.
public partial class UIManager
{
    public UITools? toolsUI;
    /// <summary>The tools level detail popup; the tools window opens it.</summary>
    public UIToolsPopup? ToolsPopupUI;
    /// <summary>The trophy popup that slides in when a trophy step is reached.</summary>
    public UITrophyElement? trophyElementPopup;
    public UITrophy? trophyUI;
    /// <summary>The achievements window; shown by the game service's achievements screen.</summary>
    public UIAchievements? achievementsUI;

    /// <summary>The options' trophy button: opts into the game service and shows its achievements screen.</summary>
    public void OnAchievements() => Economy.TrophyManager.Instance.Open();
}
