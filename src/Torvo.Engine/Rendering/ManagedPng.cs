/*
 * Converts textures to PNG bytes and back without a native library, and serves as ImageCodec's
 * default. Encode compresses the rows into one block and wraps it in checksummed chunks through
 * WriteChunk. Decode walks the chunks, gathers the compressed data, inflates it, then undoes each
 * row's filter with Unfilter before building pixels. Both flip the rows, because PNG stores the
 * top row first while the texture's pixel array starts at the bottom. Unreadable input leaves
 * Decode through Fail, which logs and yields null.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Torvo.Engine;

/// <summary>
/// A minimal PNG codec. Writes 8-bit RGBA, filter 0, zlib-compressed. Reads non-interlaced 8-bit greyscale,
/// greyscale + alpha, RGB and RGBA with filter types 0–4; anything else, a bad checksum or truncated data
/// gives null and a logged reason.
/// </summary>
public static class ManagedPng
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private const int MaxDimension = 8192;
    /// <summary>
    /// Tighter than MaxDimension on both sides at once: 8192 x 2048 just fits, 8192 x 8192 does
    /// not. It also keeps the int arithmetic on strides and buffer sizes in Decode from
    /// overflowing.
    /// </summary>
    private const long MaxPixels = 16L * 1024 * 1024;
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes the texture's pixels; the top row of the picture is the texture's highest row.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.width, h = texture.height;
        var pixels = texture.GetPixelSpan();

        using var raw = new MemoryStream();
        // Disposing the compressor at the end of this block writes out its last bytes, so raw is
        // complete only afterwards; leaveOpen keeps raw usable for ToArray.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + w * 4];
            // Starts at the highest texture row, since that is the first row in the file.
            for (int y = h - 1; y >= 0; y--)
            {
                // Each row begins with its filter type; 0 means the bytes follow unchanged. Hence
                // the extra byte in the row buffer and the 1 in the offset below.
                row[0] = 0;
                for (int x = 0; x < w; x++)
                {
                    var p = pixels[y * w + x];
                    int o = 1 + x * 4;
                    row[o] = p.r; row[o + 1] = p.g; row[o + 2] = p.b; row[o + 3] = p.a;
                }
                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering and no interlacing,
        // the values Decode insists on.
        ihdr[8] = 8;   // bit depth
        ihdr[9] = 6;   // RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Decodes PNG bytes into a new texture, or null (with a logged reason) when they cannot be read.</summary>
    public static Texture2D? Decode(byte[] data)
    {
        if (data is null || data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            return Fail("not a PNG file");

        int width = 0, height = 0, colorType = -1;
        bool seenHeader = false, seenEnd = false;
        using var idat = new MemoryStream();
        int pos = Signature.Length;
        // Twelve bytes is the smallest chunk: length, type and checksum at four bytes each, with
        // an empty body.
        while (pos + 12 <= data.Length)
        {
            uint len = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            // The sum is done in long so a huge length cannot wrap round and pass the test. Once
            // past it, the casts of len to int and the slices below stay within the data.
            if (len > int.MaxValue || pos + 12L + len > data.Length) return Fail("truncated chunk");
            var typeAndData = data.AsSpan(pos + 4, 4 + (int)len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)len));
            // The checksum covers the type and body but not the length field.
            if (Crc(typeAndData) != crc) return Fail("chunk checksum mismatch");
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var body = typeAndData[4..];
            pos += 12 + (int)len;

            // Other chunk types have no case, so they are skipped once their checksum has passed.
            switch (type)
            {
                case "IHDR":
                    if (body.Length != 13) return Fail("bad header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    int depth = body[8];
                    colorType = body[9];
                    if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension || (long)width * height > MaxPixels)
                        return Fail($"unsupported size {width}x{height}");
                    if (depth != 8) return Fail($"unsupported bit depth {depth}");
                    if (colorType is not (0 or 2 or 4 or 6)) return Fail($"unsupported colour type {colorType}");
                    if (body[10] != 0 || body[11] != 0) return Fail("unsupported compression or filter method");
                    if (body[12] != 0) return Fail("interlaced pictures are not supported");
                    seenHeader = true;
                    break;
                case "IDAT":
                    if (!seenHeader) return Fail("image data before header");
                    // Compressed data may be split between chunks at any byte, so the pieces are
                    // joined here and inflated only after the loop.
                    idat.Write(body);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
            }
            // Anything after the end chunk is ignored.
            if (seenEnd) break;
        }
        if (!seenHeader) return Fail("missing header");
        if (!seenEnd) return Fail("missing end chunk");

        // Samples per pixel, which at 8 bits is also bytes per pixel. The header check let through
        // only 0, 2, 4 and 6, so the last arm means 6.
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        int stride = width * channels;
        // One filter byte precedes each row: a 2 x 2 RGB picture has a stride of 6 and needs 14
        // bytes.
        var raw = new byte[(long)(stride + 1) * height];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full
            // or the stream ends. Output beyond the expected size is never read, which bounds the
            // memory used.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) return Fail("image data too short");
        }
        catch (InvalidDataException e)
        {
            return Fail("corrupt image data: " + e.Message);
        }

        // Starts as zeros because the filters treat the row above the first one as zero.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var pixels = new Color32[width * height];
        for (int row = 0; row < height; row++)
        {
            int off = row * (stride + 1);
            byte filter = raw[off];
            if (filter > 4) return Fail($"unknown filter type {filter}");
            Array.Copy(raw, off + 1, cur, 0, stride);
            // Needs prev to hold the row above already unfiltered; the swap at the end of the loop
            // provides that, and cur is fully overwritten on the next pass.
            Unfilter(filter, cur, prev, channels);
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                pixels[y * width + x] = channels switch
                {
                    1 => new Color32(cur[o], cur[o], cur[o], 255),
                    2 => new Color32(cur[o], cur[o], cur[o], cur[o + 1]),
                    3 => new Color32(cur[o], cur[o + 1], cur[o + 2], 255),
                    _ => new Color32(cur[o], cur[o + 1], cur[o + 2], cur[o + 3]),
                };
            }
            (prev, cur) = (cur, prev);
        }

        var tex = new Texture2D(width, height);
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Restores one row in place, left to right, because later bytes depend on restored ones bpp
    /// positions back. Additions wrap modulo 256, as the format requires: 250 + 10 gives 4. Type 0
    /// matches no case and leaves the row as it is.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 1:
                // The first pixel has no left neighbour and is already final, so the loop starts
                // at the second.
                for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp];
                break;
            case 2:
                for (int i = 0; i < cur.Length; i++) cur[i] += prev[i];
                break;
            case 3:
                for (int i = 0; i < cur.Length; i++)
                {
                    int left = i >= bpp ? cur[i - bpp] : 0;
                    // The sum is an int, so 200 + 100 averages to 150 instead of wrapping first.
                    cur[i] += (byte)((left + prev[i]) >> 1);
                }
                break;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    cur[i] += (byte)Paeth(a, b, c);
                }
                break;
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper-left lies closest to a + b - c. With 100, 50 and 60
    /// the estimate is 90, the distances are 10, 40 and 30, and left wins. Ties must go to a, then
    /// b, then c, or the result would differ from what the encoder predicted.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>
    /// Returns null typed as a texture so that Decode can log and leave in a single statement.
    /// </summary>
    private static Texture2D? Fail(string reason)
    {
        Log.Warning("PNG decode failed: " + reason);
        return null;
    }

    /// <summary>
    /// Writes length, type, body and checksum in that order. The length counts the body alone,
    /// while the checksum needs type and body together, hence the joined array. The type must be
    /// four ASCII characters to fill its slot.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, body.Length);
        s.Write(buf);
        var typeAndBody = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody, 4);
        s.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(buf, Crc(typeAndBody));
        s.Write(buf);
    }

    /// <summary>
    /// Standard CRC-32, one table lookup per byte; the register starts with all bits set and is
    /// inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Precomputes the effect of eight single-bit CRC steps for each byte value. Entry 128, for
    /// example, shifts down to 1 in seven steps and the eighth turns it into 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
