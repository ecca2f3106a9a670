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
    public float FillDistance(Bounds box) =>
        FillDistance(box, mainCamTransf ? mainCamTransf!.rotation : Quaternion.Identity,
            mainCamera ? mainCamera!.fieldOfView : 60f, mainCamera ? mainCamera!.aspect : 1f, FillShare);

    /// <summary>The same for a view along <paramref name="rot"/> with the given lens, filling <paramref name="share"/>.</summary>
    public static float FillDistance(Bounds box, Quaternion rot, float fieldOfView, float aspect, float share)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float halfV = fieldOfView * 0.5f * Mathf.Deg2Rad;
        float tanV = MathF.Tan(halfV) * share, tanH = MathF.Tan(halfV) * aspect * share;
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

    /// <summary>Share of the photograph the car takes.</summary>
    public const float PhotoFillShare = 0.92f;

    /// <summary>
    /// Puts <paramref name="cam"/> where the car in the garage fills a photograph along
    /// <see cref="trophyViewDirection"/>; false (the camera untouched) without a car or anything of it shown.
    /// </summary>
    public bool FrameCarForPhoto(Camera cam)
    {
        ArgumentNullException.ThrowIfNull(cam);
        if (!TryGetCar(out _) || gamelogic!.currentCar is not { } car || RenderedBounds(car.transform) is not { } box) return false;
        cam.aspect = renderSize.X / renderSize.Y;
        var rot = Quat.LookRotation(-trophyViewDirection);
        float d = FillDistance(box, rot, cam.fieldOfView, cam.aspect, PhotoFillShare);
        var shift = Vector3.Zero;
        var t = cam.transform;
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad), tanH = tanV * cam.aspect;
        // Perspective makes the near corners loom: a few steps centre the car's outline and size it to the share.
        for (int step = 0; step < 6; step++)
        {
            t.SetPositionAndRotation(box.center + trophyViewDirection * d + shift, rot);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? box.min.X : box.max.X, (i & 2) == 0 ? box.min.Y : box.max.Y, (i & 4) == 0 ? box.min.Z : box.max.Z);
                var v = cam.WorldToViewportPoint(c);
                x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y);
            }
            shift += t.right * (((x0 + x1) / 2 - 0.5f) * 2f * tanH * d) + t.up * (((y0 + y1) / 2 - 0.5f) * 2f * tanV * d);
            d *= MathF.Max(x1 - x0, y1 - y0) / PhotoFillShare;
        }
        t.SetPositionAndRotation(box.center + trophyViewDirection * d + shift, rot);
        return true;
    }

    bool FramedEngineRange(out float closest, out float farthest)
    {
        (closest, farthest) = _framedRange ?? (0f, 0f);
        return _framedRange is not null;
    }
}
