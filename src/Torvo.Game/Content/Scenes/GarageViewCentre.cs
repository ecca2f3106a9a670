using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Screens;

namespace Torvo.Game.Content.Scenes;

/// <summary>
/// While the car is painted or photographed, keeps what the garage camera looks at in the middle of the part of the
/// window the panels leave free: the right column takes the right edge, the paint panel the bottom. It shifts the
/// image with the camera's lens shift, so the camera rig's own framing (pivot, distance, limits) is untouched. The
/// shift glides in and out, and holds still while the garage's panels are hidden under a window. The working views
/// (taking parts off, putty) keep the car in the middle of the window, where the player turns it.
/// </summary>
public sealed class GarageViewCentre : MonoBehaviour
{
    /// <summary>Units from the window's right edge that the column covers (its width and margins).</summary>
    public float columnWidth;
    /// <summary>Units from the window's bottom edge that the paint panel covers.</summary>
    public float paintPanelHeight;
    public float speed = 8f;
    public GameObject? column;
    public GameObject? paintPanel;

    Camera? _camera;

    /// <summary>The shift the view is heading for, in NDC.</summary>
    public Vector2 target { get; private set; }

    public override void Awake() => _camera = GetComponent<Camera>();

    public override void LateUpdate()
    {
        if (_camera is null || !_camera) return;
        var ui = UIManager.Instance;
        if (!ui || !ui!.RepairUI || !ui.RepairUI!.activeInHierarchy) return;
        var root = UIRoot.Find(ui.RepairUI.transform);
        if (root is null) return;
        var screen = root.screenSize;
        bool columnShown = column && column!.GetComponentsInChildren<UIButton>().Length > 0;
        bool paintShown = paintPanel && paintPanel!.activeInHierarchy;
        bool photo = ui.fotoPopupUI && ui.fotoPopupUI!.gameObject.activeInHierarchy;
        bool framing = paintShown || photo;
        float right = framing && columnShown ? columnWidth : 0f, bottom = paintShown ? paintPanelHeight : 0f;
        target = new Vector2(-right / screen.X, bottom / screen.Y);
        float k = 1f - MathF.Exp(-speed * Math.Max(0f, Time.unscaledDeltaTime));
        var now = Vector2.Lerp(_camera.lensShift, target, k);
        if (Vector2.DistanceSquared(now, target) < 1e-8f) now = target;
        _camera.lensShift = now;
    }
}
