/*
 * Update polls input each frame and pairs a press with a later release through clickedCollider and
 * clickTimeDiff. Both ends raycast from the main camera, and the release must hit the pressed
 * collider. A match sets worldTouchPos before the wave starts, because the wave copies it into the
 * materials.
 */
using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Workshop;

// Desktop test mode: a quick click on a listed collider starts a random-colour wave at the point clicked.
public partial class ColorChange
{
    const float TestRayLength = 100f;

    public override void Update()
    {
        if (colliders.Count == 0) return;
        if (FireDown())
        {
            // Cleared first, so a press that misses cannot pair its release with an earlier
            // target.
            clickedCollider = null;
            if (PointerHit(out var hit) && colliders.Contains(hit.collider!))
            {
                Log.Debug("Clicked " + hit.collider!.name);
                clickedCollider = hit.collider;
                clickTimeDiff = Time.time;
            }
        }
        if (FireUp() && PointerHit(out var up))
        {
            // Turns the press time into a length: 10.00 to 10.15 gives 0.15, under the default
            // 0.2.
            clickTimeDiff = Time.time - clickTimeDiff;
            if (clickTimeDiff < clickTime && clickedCollider && up.collider == clickedCollider)
            {
                Log.Debug("Clicked Up " + up.collider!.name);
                // Settles an unfinished wave into its target colour; otherwise the older paint
                // would show ahead of the new front.
                FinishAnimEffect(null);
                worldTouchPos = up.point;
                StartAnimEffectRandomColor();
            }
        }
    }

    static bool FireDown()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        foreach (var t in Input.touches)
            if (t.phase == TouchPhase.Began) return true;
        return false;
    }

    static bool FireUp()
    {
        if (Input.GetMouseButtonUp(0)) return true;
        foreach (var t in Input.touches)
            if (t.phase == TouchPhase.Ended) return true;
        return false;
    }

    static bool PointerHit(out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.main;
        if (cam is null) return false;
        var touches = Input.touches;
        var at = touches.Length > 0 ? touches[0].position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        return Physics.Raycast(cam.ScreenPointToRay(at), out hit, TestRayLength);
    }
}
