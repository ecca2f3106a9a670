namespace Torvo.Engine;

/// <summary>How texture coordinates outside 0..1 are treated.</summary>
public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2 }

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

/// <summary>The pixel format a texture asks the renderer for; pixel data on the CPU side is always RGBA, 8 bits each.</summary>
public enum TextureFormat { RGBA32 = 4, ARGB32 = 5, RGB24 = 3, RGB565 = 7, Alpha8 = 1 }

/// <summary>Colour formats of a render target.</summary>
public enum RenderTextureFormat { ARGB32 = 0, Default = 7 }

/// <summary>Base of textures: size, sampling settings and a <see cref="version"/> the renderer watches to upload again.</summary>
public abstract class Texture : EngineObject
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Increases whenever the pixels the renderer should show have changed.</summary>
    public int version { get; protected set; }
}
