using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Presentation;

// Turning the view with the keyboard.
public partial class CameraLogic
{
    /// <summary>
    /// Turns the camera <paramref name="degrees"/> about the car's up axis, as a sideways drag does, without a touch on
    /// the car and without changing the pitch. Positive turns as a drag to the right.
    /// </summary>
    public void TurnAround(float degrees)
    {
        if (!Bind() || isZoomingToGroup || degrees == 0f || !float.IsFinite(degrees)) return;
        if (!TryGetCar(out var car) || (car is not null && car.selectedDirt)) return;
        TurnAboutPivot(degrees);
        var cam = mainCamTransf!;
        var p = pivot!;
        p.LookAt(cam.position);
        cam.LookAt(p.position);
        cameraTargetPos = cam.position;
    }
}

/// <summary>
/// The Left and Right arrow keys turn the car on the desktop: the input's rotate gesture, which the keys raise, turns
/// the garage camera while the garage's own view is up (no window over it).
/// </summary>
public sealed class CarTurnKeys : MonoBehaviour
{
    public override void OnEnable() => GameInput.RotateGesture += OnRotate;

    public override void OnDisable() => GameInput.RotateGesture -= OnRotate;

    void OnRotate(float angleDelta)
    {
        if (Platform.isMobile || angleDelta == 0f) return;
        var ui = Torvo.Game.Screens.UIManager.Instance;
        if (ui && (!ui!.RepairUI || !ui.RepairUI!.activeInHierarchy)) return;
        var rig = CameraLogic.Instance;
        if (rig && rig!.isActiveAndEnabled) rig.TurnAround(angleDelta);
    }
}
