namespace Torvo.Engine;

/// <summary>Static state of the rendering, physics, audio and text modules.</summary>
public static class EngineModules
{
    /// <summary>
    /// Back to start-up state: no render hook, managed image codec, silent audio, no active render target, default
    /// lighting, quality and layer names, and an empty text table with no listeners. For tests and a full restart.
    /// </summary>
    public static void Reset()
    {
        Camera.ResetState();
        RenderTexture.active = null;
        RenderSettings.ResetState();
        QualitySettings.ResetState();
        ImageCodec.ResetState();
        Physics.ResetState();
        LayerMask.ResetState();
        AudioSource.ResetState();
        AudioListener.ResetState();
        Localization.ResetState();
        LaterLooks.ResetState();
    }
}
