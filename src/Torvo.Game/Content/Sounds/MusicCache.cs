using System.Buffers.Binary;
using Torvo.Engine;

namespace Torvo.Game.Content.Sounds;

/// <summary>
/// Composed music kept in the data folder, so a later start plays music at once instead of after the composing.
/// A file holds one track as 16-bit samples (what the speakers get anyway) under a key of the game's build: a
/// changed composer never plays an old file. A file that does not read back whole is ignored and written again.
/// </summary>
public static class MusicCache
{
    const uint Magic = 0x4D435654; // "TVCM"
    const int HeaderBytes = 16;

    /// <summary>Changes with every build of the game, so a cache never outlives the code that made it.</summary>
    public static string BuildKey { get; } = typeof(MusicCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    static string PathOf(string dir, string name, string key) => Path.Combine(dir, $"{name}.{key}.pcm");

    /// <summary>The cached samples of a track, or null (no file, another build's file, or a damaged one).</summary>
    public static float[]? TryLoad(string dir, string name, string? key = null)
    {
        var path = PathOf(dir, name, key ?? BuildKey);
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != Synth.Rate)
            {
                Log.Info($"sound: music cache {Path.GetFileName(path)} is not a track file; composing again");
                return null;
            }
            int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            if (count <= 0 || bytes.Length != HeaderBytes + 2L * count)
            {
                Log.Info($"sound: music cache {Path.GetFileName(path)} is cut short; composing again");
                return null;
            }
            var data = new float[count];
            for (int i = 0; i < count; i++) data[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(HeaderBytes + 2 * i)) / 32768f;
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"sound: music cache {path} unreadable ({e.Message}); composing again");
            return null;
        }
    }

    /// <summary>Writes a track (atomically: a half-written file is never read) and removes this track's files of older builds.</summary>
    public static void Store(string dir, string name, float[] data, string? key = null)
    {
        key ??= BuildKey;
        var path = PathOf(dir, name, key);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            var bytes = new byte[HeaderBytes + 2L * data.Length];
            BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), Synth.Rate);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), data.Length);
            for (int i = 0; i < data.Length; i++)
            {
                float v = float.IsNaN(data[i]) ? 0f : data[i];
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(HeaderBytes + 2 * i), (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f));
            }
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            foreach (var old in Directory.GetFiles(dir, name + ".*.pcm"))
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a slower next start: the music plays from memory all the same.
            Log.Info($"sound: music cache {path} not written ({e.Message})");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
