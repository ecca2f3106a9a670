namespace Torvo.Desktop.Rendering;

/// <summary>Which way of drawing the machine gets, settled once the window's GL context exists.</summary>
internal static class RenderTier
{
    /// <summary>
    /// The renderer is a CPU rasteriser: no multisampling (edges are smoothed by the post pass), and shaders compiled
    /// with SOFTWARE_TIER, which drops the most expensive lobes and noise octaves.
    /// </summary>
    public static bool software;
}
