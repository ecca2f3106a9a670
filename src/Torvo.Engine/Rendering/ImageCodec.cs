namespace Torvo.Engine;

/// <summary>
/// The picture codec used by the engine and the game. The host may plug in its own; by default (headless runs
/// and tests) a small managed PNG codec is used. <see cref="Decode"/> returns null for bytes it cannot read,
/// and never throws for malformed input.
/// </summary>
public static class ImageCodec
{
    private static Func<byte[], Texture2D?> _decode = ManagedPng.Decode;
    private static Func<Texture2D, byte[]> _encodePng = ManagedPng.Encode;

    /// <summary>Decodes an image file's bytes into a new texture (bottom row first), or null. Setting null restores the managed codec.</summary>
    public static Func<byte[], Texture2D?> Decode
    {
        get => _decode;
        set => _decode = value ?? ManagedPng.Decode;
    }

    /// <summary>Encodes a texture as PNG bytes. Setting null restores the managed codec.</summary>
    public static Func<Texture2D, byte[]> EncodePng
    {
        get => _encodePng;
        set => _encodePng = value ?? ManagedPng.Encode;
    }

    internal static void ResetState()
    {
        _decode = ManagedPng.Decode;
        _encodePng = ManagedPng.Encode;
    }
}
