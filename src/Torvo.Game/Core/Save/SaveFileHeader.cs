using System.Buffers.Binary;

namespace Torvo.Game.Core;

/// <summary>
/// The 16-byte header in front of every save image: magic "TRVS", format version (u16), flags (u16, zero),
/// payload length (u32) and the CRC-32 of the payload, all little-endian. The checksum makes a damaged file
/// recognisable even when its damaged payload would still parse.
/// </summary>
public static class SaveFileHeader
{
    public const int Size = 16;
    public const ushort FormatVersion = 1;
    /// <summary>The largest payload the reader takes: a long game's save is a few hundred kilobytes.</summary>
    public const int MaxPayloadBytes = 8 * 1024 * 1024;
    static ReadOnlySpan<byte> Magic => "TRVS"u8;

    public static void Write(Span<byte> header, ReadOnlySpan<byte> payload)
    {
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], Crc32.Compute(payload));
    }

    /// <summary>
    /// Checks the header of a file of <paramref name="fileLength"/> bytes (at least its first <see cref="Size"/>
    /// bytes are given) and returns the payload length, before anything else of the file is read.
    /// </summary>
    public static int CheckPrefix(ReadOnlySpan<byte> file, long fileLength)
    {
        if (fileLength == 0) throw new SaveFormatException("the file is empty");
        if (fileLength < Size || file.Length < Size) throw new SaveFormatException($"the file is {fileLength} bytes, shorter than the {Size}-byte header");
        if (!file[..4].SequenceEqual(Magic)) throw new SaveFormatException("not a save file (wrong magic number)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != FormatVersion) throw new SaveFormatException($"unsupported save format version {version} (this build reads {FormatVersion})");
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(file[6..]);
        if (flags != 0) throw new SaveFormatException($"unknown header flags 0x{flags:X4}");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file[8..]);
        if (length > MaxPayloadBytes)
            throw new SaveFormatException($"too large: the header announces {length} payload bytes, more than the {MaxPayloadBytes} a save may hold");
        if (length > fileLength - Size)
            throw new SaveFormatException($"truncated: the header announces {length} payload bytes, the file holds {fileLength - Size}");
        return (int)length;
    }

    /// <summary>Checks the header and the checksum and returns the payload. Bytes after the payload are ignored.</summary>
    public static ReadOnlySpan<byte> Open(ReadOnlySpan<byte> file)
    {
        int length = CheckPrefix(file, file.Length);
        var payload = file.Slice(Size, length);
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(file[12..]);
        uint actual = Crc32.Compute(payload);
        if (stored != actual) throw new SaveFormatException($"damaged: checksum 0x{actual:X8} does not match the stored 0x{stored:X8}");
        return payload;
    }
}
