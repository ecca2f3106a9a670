namespace Torvo.Engine;

/// <summary>
/// An off-screen render target. The renderer draws a camera into it and leaves a CPU copy of the colour
/// (bottom row first) that <see cref="Texture2D.ReadPixels"/> reads; without a renderer a camera render
/// clears it to the camera's background colour.
/// </summary>
public sealed class RenderTexture : Texture
{
    private Color32[] _pixels;

    /// <param name="depth">Depth buffer bits (0, 16 or 24).</param>
    public RenderTexture(int width, int height, int depth) : this(width, height, depth, RenderTextureFormat.ARGB32) { }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format)
    {
        name = "";
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.depth = depth;
        this.format = format;
        _pixels = new Color32[this.width * this.height];
        filterMode = FilterMode.Bilinear;
        wrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>The target that reads (<see cref="Texture2D.ReadPixels"/>) use; null for none.</summary>
    public static RenderTexture? active { get; set; }

    public int depth { get; }
    public RenderTextureFormat format { get; }
    /// <summary>Samples per pixel asked of the renderer (1 = no anti-aliasing).</summary>
    public int antiAliasing { get; set; } = 1;
    public bool useMipMap { get; set; }

    /// <summary>A copy of the CPU colour copy, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public ReadOnlySpan<Color32> GetPixelSpan() => _pixels;

    /// <summary>Stores what the renderer drew (bottom row first); an array of the wrong length is logged and ignored.</summary>
    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length)
        {
            Log.Error($"RenderTexture '{name}': {pixels.Length} pixels given for {width}x{height}");
            return;
        }
        Array.Copy(pixels, _pixels, _pixels.Length);
        version++;
    }

    /// <summary>Fills the CPU copy with one colour.</summary>
    public void Clear(Color color)
    {
        Array.Fill(_pixels, (Color32)color);
        version++;
    }

    /// <summary>Lets the renderer free its GPU side; the object stays usable.</summary>
    public void Release()
    {
        if (ReferenceEquals(active, this)) active = null;
        version++;
    }
}
