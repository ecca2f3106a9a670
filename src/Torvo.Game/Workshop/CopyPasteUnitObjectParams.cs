using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Workshop;

/// <summary>A clipboard for the movement settings of a piece, used while the car and engine models are put together.</summary>
public static class CopyPasteUnitObjectParams
{
    public static AxisDirType moveDirType { get; set; } = AxisDirType.X;
    public static Vector3 moveVec { get; set; } = new(0f, 0.25f, 0f);
    public static float delay { get; set; }
    public static float duration { get; set; } = 0.5f;
    public static Keyframe[] keys { get; set; } = [];
    public static bool isCopied { get; set; }

    public static void OnCopy(UnitObjectQel obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        moveDirType = obj.moveDirType;
        moveVec = obj.moveVec;
        delay = obj.delay;
        duration = obj.duration;
        keys = obj.animationCurve.keys;
        isCopied = true;
    }

    public static void OnPaste(UnitObjectQel obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!isCopied) return;
        obj.moveDirType = moveDirType;
        obj.moveVec = moveVec;
        obj.delay = delay;
        obj.duration = duration;
        obj.animationCurve.keys = keys;
    }

    /// <summary>Resets a piece to "no movement"; the longer duration is the tools' starting point for hand tuning.</summary>
    public static void OnClear(UnitObjectQel obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.moveDirType = AxisDirType.Custom;
        obj.moveVec = Vector3.Zero;
        obj.delay = 0f;
        obj.duration = 1.25f;
        obj.animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    }
}
