using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Presentation;

// Orbiting under a one-finger drag.
public partial class CameraLogic
{
    /// <summary>
    /// Listener of <see cref="GameInput.PointerDrag"/>: a horizontal drag turns the camera about the pivot's up axis,
    /// a vertical one changes the pitch within the mode's limits. The pointer id is ignored, so during a pinch each
    /// moving finger orbits too.
    /// </summary>
    public void OnPointerDrag(Vector2 previousPosition, Vector2 currentPosition, int pointerID)
    {
        if (!Bind() || isZoomingToGroup || CarHoldsCamera()) return;
        float dx = currentPosition.X - previousPosition.X;
        float dy = currentPosition.Y - previousPosition.Y;
        float w = Screen.width, h = Screen.height;
        var cam = mainCamTransf!;
        var p = pivot!;
        TurnAboutPivot(dx / w * rotationSpeed);

        float e = cam.localEulerAngles.X;
        p.LookAt(cam.position);
        cam.LookAt(p.position);
        float pitchDelta = dy / h * rotationSpeed;

        if (isClampMove)
        {
            // Signed pitch, so a camera looking slightly up is brought back over the low limit, not the high one.
            float wanted = Signed(e) - pitchDelta;
            float now = SignedPitch();
            float turn = Mathf.Clamp(now, minAngleBody, maxAngleBody) - Mathf.Clamp(wanted, minAngleBody, maxAngleBody);
            cam.RotateAround(p.position, p.right, turn);
            ClampHeight();
        }
        else
        {
            float wanted = e - pitchDelta;
            float worldPitch = cam.eulerAngles.X;
            if ((worldPitch < 180f && wanted < maxAngleEngine) || (worldPitch > 180f && wanted > minAngleEngine))
                cam.RotateAround(p.position, p.right, pitchDelta);
        }

        cameraTargetPos = cam.position;
    }

    /// <summary>Turns the camera about the pivot's up axis, the pitch left as it is.</summary>
    void TurnAboutPivot(float degrees)
    {
        var cam = mainCamTransf!;
        var p = pivot!;
        if (isClampMove) PlacePivotOnSegment();
        var pivotPos = p.position;
        var camPos = cam.position;
        float d1 = Vector3.Distance(pivotPos, camPos);
        float d2 = Vector3.Distance(new Vector3(pivotPos.X, camPos.Y, pivotPos.Z), camPos);
        // The pivot's up axis tilts with the pitch; scaling by the horizontal share keeps a drag across the
        // screen worth half a turn around the car at any height.
        float flat = d1 > 1e-6f ? d2 / d1 : 0f;
        cam.RotateAround(pivotPos, p.up, flat * degrees);
    }

    /// <summary>Body mode keeps the camera above the floor line <see cref="minClampMove"/>.</summary>
    bool ClampHeight()
    {
        var cam = mainCamTransf!;
        var pos = cam.position;
        if (pos.Y >= minClampMove) return false;
        cam.position = pos with { Y = minClampMove };
        return true;
    }
}
