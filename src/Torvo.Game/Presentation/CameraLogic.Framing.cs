using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Presentation;

// Framing a model so it fills the view, and the wheel zoom range that follows from it.
public partial class CameraLogic
{
    /// <summary>Share of the view's height (and width) a framed model takes.</summary>
    public const float FillShare = 0.95f;
    /// <summary>Closest and farthest wheel distances, as multiples of the framing distance.</summary>
    public const float FramedClosest = 0.35f, FramedFarthest = 1.8f;

    /// <summary>The engine view's zoom range once it was framed; the engine group's zoom comes back to it.</summary>
    (float closest, float farthest)? _framedRange;

    /// <summary>The world box around the shown renderers under <paramref name="root"/>; null when none shows.</summary>
    public static Bounds? RenderedBounds(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Bounds? box = null;
        foreach (var r in root.GetComponentsInChildren<Renderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            if (box is { } sofar)
            {
                sofar.Encapsulate(b);
                box = sofar;
            }
            else box = b;
        }
        return box;
    }

    /// <summary>
    /// The distance from the box's middle, looking along the camera's present direction, at which every corner of
    /// the box stands within <see cref="FillShare"/> of the view's height and width.
    /// </summary>
    public float FillDistance(Bounds box)
    {
        var rot = mainCamTransf ? mainCamTransf!.rotation : Quaternion.Identity;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float halfV = (mainCamera ? mainCamera!.fieldOfView : 60f) * 0.5f * Mathf.Deg2Rad;
        float aspect = mainCamera ? mainCamera!.aspect : 1f;
        float tanV = MathF.Tan(halfV) * FillShare, tanH = MathF.Tan(halfV) * aspect * FillShare;
        float d = 0.1f;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? box.min.X : box.max.X, (i & 2) == 0 ? box.min.Y : box.max.Y, (i & 4) == 0 ? box.min.Z : box.max.Z) - box.center;
            // The camera stands at middle − forward·d, so the corner is this far in front of it, plus d.
            float depth = Vector3.Dot(c, forward);
            d = MathF.Max(d, -depth + MathF.Abs(Vector3.Dot(c, up)) / tanV);
            d = MathF.Max(d, -depth + MathF.Abs(Vector3.Dot(c, right)) / tanH);
        }
        return d;
    }

    /// <summary>
    /// Glides the pivot to the middle of <paramref name="box"/> and zooms to the distance at which it fills the
    /// view, keeping the camera's direction; the wheel then ranges from a close-up to a little farther back.
    /// </summary>
    public void FrameBounds(Bounds box)
    {
        if (!Bind()) return;
        float d = FillDistance(box);
        cameraTargetPos = mainCamTransf!.position + (box.center - pivot!.position);
        pivotTargetPos = box.center;
        _framedRange = (d * FramedClosest, d * FramedFarthest);
        maxZoom = d * FramedClosest;
        minZoom = d * FramedFarthest;
        targetZoom = d;
        isZoomingToGroup = true;
    }

    bool FramedEngineRange(out float closest, out float farthest)
    {
        (closest, farthest) = _framedRange ?? (0f, 0f);
        return _framedRange is not null;
    }
}
