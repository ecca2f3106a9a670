/*
 * Converts between image files and engine textures, and writes screenshots to disk. Install hands
 * Decode and EncodePng to the engine's ImageCodec; WritePngFile serves callers that already hold
 * raw pixels. Files run from the top row down and textures from the bottom row up, so Decode and
 * EncodePng flip the rows, while EncodeRgba and WritePngFile expect top-first data and leave the
 * order alone.
 */
using StbImageSharp;
using StbImageWriteSharp;
using Torvo.Engine;

namespace Torvo.Desktop.Imaging;

/// <summary>The host's picture codec: StbImageSharp decodes, StbImageWriteSharp encodes PNG.</summary>
internal static class StbCodec
{
    public static void Install()
    {
        ImageCodec.Decode = Decode;
        ImageCodec.EncodePng = EncodePng;
    }

    /// <summary>A texture from an image file's bytes, or null (logged) when they are not a picture.</summary>
    public static Texture2D? Decode(byte[] data)
    {
        // Null or empty input gives null without a log line; only a failed decode is logged.
        if (data is null || data.Length == 0) return null;
        ImageResult img;
        try { img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException)
        {
            Log.Warning($"image decode failed: {e.Message}");
            return null;
        }
        // Makes sure four bytes exist for every pixel, so the loop below cannot run off the data.
        if (img is null || img.Width <= 0 || img.Height <= 0 || img.Data is null || img.Data.Length < img.Width * img.Height * 4) return null;
        var tex = new Texture2D(img.Width, img.Height);
        var px = new Color32[img.Width * img.Height];
        // Files store the top row first; textures keep the bottom row first.
        for (int y = 0; y < img.Height; y++)
        {
            // In a picture 2 wide and 4 high, texture row 0 reads from byte (4 - 1 - 0) × 2 × 4 =
            // 24, the start of the file's last row.
            int src = (img.Height - 1 - y) * img.Width * 4, dst = y * img.Width;
            for (int x = 0; x < img.Width; x++, src += 4)
                px[dst + x] = new Color32(img.Data[src], img.Data[src + 1], img.Data[src + 2], img.Data[src + 3]);
        }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    public static byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.width, h = texture.height;
        var span = texture.GetPixelSpan();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // The same flip the other way, with src counted in pixels and dst in bytes.
            int src = (h - 1 - y) * w, dst = y * w * 4;
            for (int x = 0; x < w; x++, dst += 4)
            {
                var p = span[src + x];
                rgba[dst] = p.r; rgba[dst + 1] = p.g; rgba[dst + 2] = p.b; rgba[dst + 3] = p.a;
            }
        }
        return EncodeRgba(rgba, w, h);
    }

    /// <summary>PNG bytes of top-row-first RGBA pixels.</summary>
    public static byte[] EncodeRgba(byte[] rgbaTopFirst, int width, int height)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgbaTopFirst, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Writes a PNG next to its final name and moves it into place; false (logged) when it cannot be written.</summary>
    public static bool WritePngFile(string path, byte[] rgbaTopFirst, int width, int height)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The temporary file sits in the same folder, so the move is a plain rename, and a
            // failed write leaves an older picture at the final name intact.
            var tmp = full + ".tmp";
            File.WriteAllBytes(tmp, EncodeRgba(rgbaTopFirst, width, height));
            File.Move(tmp, full, overwrite: true);
            Log.Info($"screenshot written: {full} ({width}x{height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only file and path errors end up as false; any other exception, such as one from the
            // encoder, reaches the caller.
            Log.Error($"screenshot {path} not written: {e.Message}");
            return false;
        }
    }
}
