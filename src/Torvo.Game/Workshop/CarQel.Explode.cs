using System.Numerics;
using Torvo.Game.Presentation;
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
        bool spread = epm.PlayExplodeAnim(Direction.ToggleDirection) == Direction.Forward;
        FrameEngineAt(epm, spread ? 1f : 0f);
        if (!spread)
        {
            HideBrokenParts();
            return false;
        }
        epm.OnExplodeCompleted = ShowBrokenParts;
        return true;
    }

    /// <summary>Frames the engine as it will stand at the end of the animation, so the camera moves while the pieces do.</summary>
    void FrameEngineAt(ExplodePartManager epm, float offset)
    {
        var rig = garageCameraRig;
        if (!rig || !engineGo) return;
        var parts = epm.m_explodeParts;
        var saved = new (Vector3 pos, Quaternion rot, Vector3 scale)[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var t = parts[i].cachedTransform;
            saved[i] = (t.localPosition, t.localRotation, t.localScale);
        }
        epm.ApplyExplodeOffset(offset);
        var box = CameraLogic.RenderedBounds(engineGo!.transform);
        for (int i = 0; i < parts.Length; i++)
        {
            var t = parts[i].cachedTransform;
            (t.localPosition, t.localRotation, t.localScale) = saved[i];
        }
        if (box is { } b) rig!.FrameBounds(b);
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
