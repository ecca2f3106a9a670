using Direction = Torvo.Game.Workshop.ExplodePartManager.AnimationDirection;

namespace Torvo.Game.Workshop;

// The exploded engine view: spreading the engine out and gathering it again, and the to-fix look of worn parts.
public partial class CarQel
{
    /// <summary>
    /// Spreads the engine out (true) or gathers it (false), opening the engine view first when needed. Once spread
    /// out, every worn engine part shows the to-fix look. False also when the engine has no exploded view.
    /// </summary>
    public bool ToggleExplodeEngine()
    {
        showTestModeInfo = 10;
        if (!engineContainer || !engineContainer!.activeSelf || !engineGo) ShowEngine();
        DeselectUnit();
        if (!explodePartManager) explodePartManager = GetComponentInChildren<ExplodePartManager>();
        var epm = explodePartManager;
        if (!epm) return false;
        epm!.OnExplodeCompleted = null;
        if (epm.PlayExplodeAnim(Direction.ToggleDirection) == Direction.Reverse)
        {
            HideBrokenParts();
            return false;
        }
        epm.OnExplodeCompleted = ShowBrokenParts;
        return true;
    }

    /// <summary>With true, gathers a spread-out engine that is at rest.</summary>
    public void HideExplodeParts(bool hide)
    {
        showTestModeInfo = 10;
        var epm = explodePartManager;
        if (!hide || !epm || epm!.isExplodingOn || epm.m_currentDirection != Direction.Forward) return;
        epm.PlayExplodeAnim(Direction.Reverse);
    }

    public void ShowBrokenParts()
    {
        foreach (var u in engineUnits)
            if (u) u.ShowBrokenPart(true);
    }

    public void HideBrokenParts()
    {
        foreach (var u in engineUnits)
            if (u) u.ShowBrokenPart(false);
    }
}
