/*
 * Checks PNG encoding and decoding, the replaceable image codec, and how textures read and write
 * pixels. Sample makes patterned textures in which swapped axes or channels would show up. Some
 * tests go through ImageCodec, whose decoder can be swapped, and one calls ManagedPng directly.
 * Throughout, textures count rows from the bottom while PNG stores the top row first, so row
 * indices are flipped where the two meet.
 */
namespace Torvo.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class PngTests : ModuleTest
{
    /// <summary>
    /// The channels stay within a byte up to x = 6 and y = 4; past that the casts wrap, for example
    /// 7 * 40 = 280 becomes 24.
    /// </summary>
    static Texture2D Sample(int w, int h)
    {
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 60), (byte)(x * y * 9), (byte)(255 - x * 20)));
        return tex;
    }

    [Fact]
    public void Encode_then_decode_gives_the_same_pixels()
    {
        var tex = Sample(7, 4);
        var back = ImageCodec.Decode(ImageCodec.EncodePng(tex));
        Assert.NotNull(back);
        Assert.Equal((7, 4), (back.width, back.height));
        Assert.Equal(tex.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void The_file_is_a_well_formed_png_with_the_top_row_first()
    {
        var tex = new Texture2D(1, 2);
        tex.SetPixel(0, 0, new Color32(0, 0, 255, 255)); // bottom
        tex.SetPixel(0, 1, new Color32(255, 0, 0, 255)); // top
        var png = tex.EncodeToPNG();

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // IEND with its fixed checksum proves the CRC implementation against the standard value
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);

        // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a checksum. The
        // length therefore sits just before the type and the data starts 4 bytes after it.
        int idat = IndexOf(png, "IDAT"u8.ToArray());
        int len = (png[idat - 4] << 24) | (png[idat - 3] << 16) | (png[idat - 2] << 8) | png[idat - 1];
        // PNG wraps its deflate data in a zlib header and checksum, so a plain DeflateStream would
        // not read it.
        using var z = new System.IO.Compression.ZLibStream(new MemoryStream(png, idat + 4, len), System.IO.Compression.CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        Assert.Equal(new byte[] { 0, 255, 0, 0, 255, 0, 0, 0, 255, 255 }, raw.ToArray()); // filter 0, red row, then blue
    }

    // Written by an independent encoder that picks a filter per row (types 1-4 appear across these).
    [Theory]
    [InlineData(1, "iVBORw0KGgoAAAANSUhEUgAAAAYAAAAGCAAAAADFp7CUAAAALElEQVR4XmNk4AYBRlU5INjPpGrh/V9IldnL7mXgH1YWVYsfP4S4GHeClQAArzwJmpSOSw4AAAAASUVORK5CYII=")]
    [InlineData(3, "iVBORw0KGgoAAAANSUhEUgAAAAYAAAAGCAIAAABvrngfAAAAVUlEQVR4XmNkYGDgFlNERoyqqqpymiZwtP/UVSagkIWFhbe39////4WEhIBcFojQ0zdv4uLinn4QUmVShQr9YOb78Z8PqIpLlA+k8ebNm2/evIFrBAC6QSC1mg9qlgAAAABJRU5ErkJggg==")]
    [InlineData(4, "iVBORw0KGgoAAAANSUhEUgAAAAYAAAAGCAYAAADgzO9IAAAAXklEQVR4XmNkAAJuMUUddMyiCgRymiYWQGwPw/tPXX3ABJKwAAJvIPgPBEJAABJjgUk8ffPmTVxcXOrTD0JCqkyqEnCJH8x8kj/+80mCdHCJ8kmCjboJBEANb5CNAgA3EisejAbpVAAAAABJRU5ErkJggg==")]
    public void Filtered_grey_rgb_and_rgba_files_decode_exactly(int channels, string base64)
    {
        var tex = ManagedPng.Decode(Convert.FromBase64String(base64));
        Assert.NotNull(tex);
        const int w = 6, h = 6;
        for (int row = 0; row < h; row++)
            for (int x = 0; x < w; x++)
            {
                // Value the encoder's source image had for channel c. With row 2, x 3 and c 1 it
                // is 74 + 66 + 19 = 159, and the mask keeps larger sums within a byte.
                byte V(int c) => (byte)((row * 37 + x * 11 * (c + 1) + (x * row % 5) * 19) & 255);
                var expected = channels switch
                {
                    1 => new Color32(V(0), V(0), V(0), 255),
                    3 => new Color32(V(0), V(1), V(2), 255),
                    _ => new Color32(V(0), V(1), V(2), V(3)),
                };
                // The row counts from the top of the file, so row 0 is found at y = 5 in the
                // texture.
                Assert.Equal(expected, (Color32)tex.GetPixel(x, h - 1 - row));
            }
    }

    [Fact]
    public void Damaged_or_foreign_bytes_decode_to_null_with_a_warning()
    {
        var good = ImageCodec.EncodePng(Sample(3, 3));
        var badCrc = (byte[])good.Clone();
        // The signature, chunk length, type and 13 data bytes take up 0 to 28, so byte 30 falls in
        // the stored checksum and the header fields stay intact.
        badCrc[30] ^= 0xFF; // inside the IHDR chunk
        var cases = new[]
        {
            Array.Empty<byte>(),
            "GIF89a not a png"u8.ToArray(),
            good[..(good.Length / 2)],
            badCrc,
        };
        foreach (var bytes in cases) Assert.Null(ImageCodec.Decode(bytes));
        // Taken before the LoadImage calls below, so it counts one warning per case from Decode
        // alone.
        Assert.Equal(cases.Length, Count(LogLevel.Warning));

        var tex = new Texture2D(2, 2);
        Assert.False(tex.LoadImage(badCrc));
        // A failed load leaves the texture at its old size; a successful one resizes it to the
        // image.
        Assert.Equal(2, tex.width);
        Assert.True(tex.LoadImage(good));
        Assert.Equal(3, tex.width);
    }

    [Fact]
    public void The_host_codec_replaces_the_managed_one_and_null_restores_it()
    {
        var marker = new Texture2D(9, 9);
        ImageCodec.Decode = _ => marker;
        Assert.Same(marker, ImageCodec.Decode([1, 2, 3]));
        ImageCodec.Decode = null!;
        // The managed decoder rejects these three bytes, so null here shows that the marker
        // decoder is gone.
        Assert.Null(ImageCodec.Decode([1, 2, 3]));
    }

    [Theory]
    [InlineData(TextureWrapMode.Clamp, -1, 5, 0, 2)]
    [InlineData(TextureWrapMode.Repeat, -1, 5, 3, 2)]
    [InlineData(TextureWrapMode.Mirror, -1, 5, 0, 0)]
    public void Reads_outside_the_texture_follow_the_wrap_mode(TextureWrapMode mode, int x, int y, int ex, int ey)
    {
        var tex = Sample(4, 3);
        var reference = Sample(4, 3);
        tex.wrapMode = mode;
        // On the 4 x 3 texture, Repeat takes x = -1 to 3 and y = 5 to 2. Mirror runs y through 0,
        // 1, 2, 2, 1, 0, so 5 lands on 0.
        Assert.Equal(reference.GetPixel(ex, ey), tex.GetPixel(x, y));
    }

    [Fact]
    public void Pixel_writes_reach_the_renderer_only_after_apply()
    {
        var tex = new Texture2D(2, 2);
        int v = tex.version;
        tex.SetPixel(1, 1, Color.white);
        tex.SetPixel(5, 5, Color.white); // outside: ignored
        // SetPixel changes the pixel data but not the version; Apply is what raises it, so several
        // writes can share one update.
        Assert.Equal(v, tex.version);
        tex.Apply();
        Assert.True(tex.version > v);
        Assert.Equal(Color.white, tex.GetPixel(1, 1));
    }

    /// <summary>
    /// Returns the first match or -1. The loop bound keeps the span inside the array, also when the
    /// needle is longer than the data.
    /// </summary>
    static int IndexOf(byte[] hay, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }
}
