namespace Torvo.Engine;

/// <summary>The image effects a camera's <see cref="PostProcessingBehaviour"/> applies, each switched on its own.</summary>
public sealed class PostProcessingProfile
{
    public string name { get; set; } = "";
    public VignetteModel vignette { get; } = new();
    public ChromaticAberrationModel chromaticAberration { get; } = new();
}

/// <summary>Darkens the picture towards its corners.</summary>
public sealed class VignetteModel
{
    public bool enabled { get; set; } = true;
    /// <summary>How dark the corners get, 0..1.</summary>
    public float intensity { get; set; } = 0.35f;
    /// <summary>How far in from the edges the darkening starts, 0..1.</summary>
    public float smoothness { get; set; } = 0.55f;
}

/// <summary>Splits red and blue apart towards the edges, as a cheap lens does.</summary>
public sealed class ChromaticAberrationModel
{
    public bool enabled { get; set; }
    /// <summary>The split at the corners in thousandths of the picture's width.</summary>
    public float intensity { get; set; } = 4f;
}

/// <summary>
/// The image-effect component of a camera: while enabled, the renderer draws the camera's view and then runs the
/// enabled effects of <see cref="profile"/> over it. The 2D screens are drawn after and are never affected.
/// </summary>
public sealed class PostProcessingBehaviour : Behaviour
{
    public PostProcessingProfile? profile { get; set; }
}
