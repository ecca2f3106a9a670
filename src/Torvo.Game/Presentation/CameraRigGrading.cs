using Torvo.Engine;

namespace Torvo.Game.Presentation;

/// <summary>
/// The garage camera's tone-mapping and colour-grading effect. The renderer applies its filmic curve and grade to
/// the camera on the same object while this is enabled; the rig switches it off for the engine's blueprint view,
/// whose flat colours should stay as drawn.
/// </summary>
public sealed class CameraRigGrading : Behaviour
{
    /// <summary>Exposure multiplier before the tone curve.</summary>
    public float exposure { get; set; } = 1f;

    /// <summary>The player's choice in the options; the engine view switches the grading off without forgetting it.</summary>
    public bool chosen { get; set; } = true;

    /// <summary>Colour saturation after the curve: 1 keeps it, 0 is grey.</summary>
    public float saturation { get; set; } = 1.05f;
}
