using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Presentation;

// The per-frame steps: zoom, curve travel, auto-rotation, then (last of all) smoothing and constraints.
public partial class CameraLogic
{
    public const float IdleDelay = 5f;
    const float GroupZoomRate = 5f;
    const float GroupZoomDone = 0.01f;
    /// <summary>Share of the zoom range one wheel notch covers.</summary>
    public const float WheelNotchShare = 0.1f;
    /// <summary>Largest pitch correction per frame when the view is outside the body-mode limits.</summary>
    const float PitchReturnStep = 0.5f;

    public override void Update()
    {
        if (!_bound) return;
        float t = Time.deltaTime;
        fotoDelay += t;
        TakeWaitingListPicture();
        UpdateZoom(t);

        if (currentSpline)
        {
            splineTimer = Mathf.Repeat(splineTimer + splineSpeed * t, 1f);
            cameraTargetPos = currentSpline!.GetPoint(splineTimer);
            return;
        }

        UpdateAutoRotation(t);
    }

    void UpdateZoom(float t)
    {
        if (isZoomingToGroup)
        {
            currentZoom = Mathf.Lerp(currentZoom, targetZoom, t * GroupZoomRate);
            if (MathF.Abs(currentZoom - targetZoom) < GroupZoomDone)
            {
                isZoomingToGroup = false;
                currentZoom = targetZoom;
                isClampMove = lateClampMove;
            }
            return;
        }

        if (!Platform.isMobile)
        {
            // A notch is a share of the range, whatever the frame rate; turning the wheel away brings the camera closer.
            currentZoom = Mathf.Clamp(currentZoom - Input.mouseScrollDelta.Y * WheelNotchShare * (minZoom - maxZoom), maxZoom, minZoom);
            return;
        }

        if (Input.touchCount != 2) return;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        float before = Vector2.Distance(a.position - GameInput.FixedTouchDelta(a), b.position - GameInput.FixedTouchDelta(b));
        float now = Vector2.Distance(a.position, b.position);
        // Spreading the fingers brings the camera closer.
        currentZoom = Mathf.Clamp(currentZoom + (before - now) / Screen.height * t * zoomSpeed, maxZoom, minZoom);
    }

    /// <summary>Auto-rotation is allowed with the option on, the tutorial done, no group zoom and the car left alone.</summary>
    bool AutoRotationAllowed()
    {
        var save = PersistenceData.Instance.SaveData;
        if (!save.CameraRotate || !save.isTutorialCompleted || isZoomingToGroup) return false;
        if (!TryGetCar(out var car) || car is null) return true;
        return !car.selectedDirt && !car.isTouch;
    }

    void UpdateAutoRotation(float t)
    {
        if (!AutoRotationAllowed())
        {
            if (forceAutoRotate) return;
            if (idleTimer < IdleDelay) idleTimer = IdleDelay;
            if (autoRotationSpeed > 0f) autoRotationSpeed = 0f;
            return;
        }
        if (idleTimer > 0f && !forceAutoRotate)
        {
            idleTimer -= t;
            return;
        }
        // Eases in at one degree per second, per second.
        if (autoRotationSpeed < maxAutoRotationSpeed) autoRotationSpeed += t;
        if (isClampMove) PlacePivotOnSegment();
        var cam = mainCamTransf!;
        cam.RotateAround(pivot!.position, Vec3.down, t * autoRotationSpeed);
        cameraTargetPos = cam.position;
    }

    public override void LateUpdate() => UpdateCamera();

    /// <summary>
    /// The smoothing and constraint step, once per frame after all other per-frame work: the camera (and in engine
    /// mode the pivot) eases towards its target, stands at the zoom distance, faces the pivot, and in body mode
    /// returns to the pitch limits by at most half a degree per frame and stays above <see cref="minClampMove"/>.
    /// </summary>
    public void UpdateCamera()
    {
        if (!_bound) return;
        // One long frame must not make the camera jump, and very short ones must still move it.
        float k = Mathf.Clamp(Time.deltaTime, 0.016f, 0.04f) * pivotLerpSpeed;
        var cam = mainCamTransf!;
        var p = pivot!;

        if (!isClampMove) p.position = Vec3.Lerp(p.position, pivotTargetPos, k);
        cam.position = Vec3.Lerp(cam.position, cameraTargetPos, k);

        if (!currentSpline)
        {
            var away = cam.position - p.position;
            // A camera sitting on the pivot has no direction; it backs off along its own view.
            var dir = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : -cam.forward;
            cam.position = p.position + dir * currentZoom;
        }

        cam.LookAt(p.position);
        p.LookAt(cam.position);

        if (isClampMove) ReturnToBodyLimits();
        KeepInsideRoom();
    }

    void ReturnToBodyLimits()
    {
        var cam = mainCamTransf!;
        var p = pivot!;
        float pitch = SignedPitch();
        if (pitch > maxAngleBody)
        {
            cam.RotateAround(p.position, p.right, MathF.Min(pitch - maxAngleBody, PitchReturnStep));
            cameraTargetPos = cam.position;
        }
        if (pitch < minAngleBody)
        {
            cam.RotateAround(p.position, p.right, MathF.Max(pitch - minAngleBody, -PitchReturnStep));
            cameraTargetPos = cam.position;
        }
        if (ClampHeight()) cameraTargetPos = cam.position;
    }

    /// <summary>
    /// A camera that would stand outside the room (a steep view at a long zoom meets the ceiling, a low one the back
    /// wall) comes closer along its line to the pivot, so it still faces the pivot and never shows a wall's back.
    /// </summary>
    void KeepInsideRoom()
    {
        var cam = mainCamTransf!;
        var from = pivot!.position;
        var to = cam.position;
        if (Inside(to)) return;
        var d = to - from;
        float t = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float di = d[axis], lo = roomMin[axis], hi = roomMax[axis], fi = from[axis];
            if (di > 1e-6f && fi + di * t > hi) t = MathF.Min(t, MathF.Max(0f, (hi - fi) / di));
            else if (di < -1e-6f && fi + di * t < lo) t = MathF.Min(t, MathF.Max(0f, (lo - fi) / di));
        }
        cam.position = from + d * t;
        cameraTargetPos = cam.position;
    }

    bool Inside(Vector3 v) =>
        v.X >= roomMin.X && v.X <= roomMax.X && v.Y >= roomMin.Y && v.Y <= roomMax.Y && v.Z >= roomMin.Z && v.Z <= roomMax.Z;
}
