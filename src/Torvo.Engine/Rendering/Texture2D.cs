namespace Torvo.Engine;

/// <summary>
/// A CPU-side RGBA picture. Pixel (0, 0) is the bottom-left corner and rows run upwards; arrays are row by row
/// from the bottom. Pixel writes take effect for the renderer after <see cref="Apply"/>, which increments <see cref="Texture.version"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    /// <summary>A texture of the given size, all pixels transparent black. Sizes below 1 become 1.</summary>
    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        name = "";
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.format = format;
        mipmapCount = mipChain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(this.width, this.height))) : 1;
        _pixels = new Color32[this.width * this.height];
    }

    /// <summary>The format the renderer is asked to upload in (e.g. RGB565 for photographs shown in lists).</summary>
    public TextureFormat format { get; private set; }
    public int mipmapCount { get; private set; }

    /// <summary>Makes the current pixel data the renderer's (increments the version).</summary>
    public void Apply() => version++;

    /// <summary>The pixel at (x, y); coordinates outside are wrapped or clamped by <see cref="Texture.wrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(Wrap(x, width), Wrap(y, height))];

    /// <summary>Sets one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[Index(x, y)] = color;
    }

    /// <summary>The colour at normalised coordinates (u, v), interpolated between the four nearest texels.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    /// <summary>A copy of all pixels, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public Color[] GetPixels() => Array.ConvertAll(_pixels, p => (Color)p);

    /// <summary>Replaces all pixels; an array of the wrong length is logged and ignored.</summary>
    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (!LengthMatches(pixels.Length)) return;
        Array.Copy(pixels, _pixels, _pixels.Length);
    }

    public void SetPixels(Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (!LengthMatches(pixels.Length)) return;
        for (int i = 0; i < _pixels.Length; i++) _pixels[i] = pixels[i];
    }

    /// <summary>Read-only view of the pixels without copying, for the renderer and the codec.</summary>
    public ReadOnlySpan<Color32> GetPixelSpan() => _pixels;

    /// <summary>Changes the size; the content becomes transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        _pixels = new Color32[width * height];
    }

    /// <summary>
    /// Copies a rectangle of <see cref="RenderTexture.active"/>'s CPU copy into this texture at (destX, destY).
    /// Parts outside either picture are skipped. Without an active render target nothing is copied and an error is logged.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var rt = RenderTexture.active;
        if (rt is null)
        {
            Log.Error("Texture2D.ReadPixels: no active render texture");
            return;
        }
        var src = rt.GetPixelSpan();
        int sx0 = (int)source.x, sy0 = (int)source.y, w = (int)source.width, h = (int)source.height;
        // The columns inside both pictures are the same on every row: a photo's rows are copied whole.
        int c0 = Math.Max(0, Math.Max(-sx0, -destX)), c1 = Math.Min(w, Math.Min(rt.width - sx0, width - destX));
        if (c1 <= c0) return;
        for (int row = 0; row < h; row++)
        {
            int sy = sy0 + row, dy = destY + row;
            if ((uint)sy >= (uint)rt.height || (uint)dy >= (uint)height) continue;
            src.Slice(sy * rt.width + sx0 + c0, c1 - c0).CopyTo(_pixels.AsSpan(Index(destX + c0, dy), c1 - c0));
        }
    }

    /// <summary>Replaces size and pixels with the decoded picture (through <see cref="ImageCodec.Decode"/>) and applies; false and unchanged when the bytes cannot be decoded.</summary>
    public bool LoadImage(byte[] data)
    {
        var decoded = ImageCodec.Decode(data);
        if (decoded is null) return false;
        width = decoded.width;
        height = decoded.height;
        _pixels = decoded.GetPixels32();
        Apply();
        return true;
    }

    /// <summary>The picture encoded as PNG through <see cref="ImageCodec.EncodePng"/>.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(this);

    private bool LengthMatches(int length)
    {
        if (length == _pixels.Length) return true;
        Log.Error($"Texture2D '{name}': {length} pixels given for a {width}x{height} texture");
        return false;
    }

    private int Index(int x, int y) => y * width + x;

    private int Wrap(int i, int size)
    {
        switch (wrapMode)
        {
            case TextureWrapMode.Repeat:
                i %= size;
                return i < 0 ? i + size : i;
            case TextureWrapMode.Mirror:
                int period = size * 2;
                i %= period;
                if (i < 0) i += period;
                return i < size ? i : period - 1 - i;
            default:
                return Math.Clamp(i, 0, size - 1);
        }
    }
}
