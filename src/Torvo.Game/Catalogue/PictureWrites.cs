using Torvo.Engine;

namespace Torvo.Game.Catalogue;

/// <summary>
/// Picture files encoded and written on a worker, one after another, so a photograph costs the frame only the copy
/// of its pixels. A reader of a file still being written waits for it (<see cref="WaitFor"/>); the host waits for
/// all of them before the process ends. Each file is written whole to a temporary name and moved into place.
/// </summary>
public static class PictureWrites
{
    static readonly object Gate = new();
    static Task _chain = Task.CompletedTask;
    static readonly Dictionary<string, Task> Pending = new(StringComparer.Ordinal);

    /// <summary>Encodes a private copy of <paramref name="picture"/> as PNG into <paramref name="path"/> on a worker.</summary>
    public static void WritePng(string path, Texture2D picture)
    {
        var copy = new Texture2D(picture.width, picture.height, TextureFormat.RGBA32, false);
        copy.SetPixels32(picture.GetPixelSpan().ToArray());
        var encode = ImageCodec.EncodePng;
        path = Path.GetFullPath(path);
        lock (Gate)
        {
            foreach (var done in Pending.Where(p => p.Value.IsCompleted).Select(p => p.Key).ToList()) Pending.Remove(done);
            var task = _chain.ContinueWith(_ => Write(path, copy, encode), TaskScheduler.Default);
            _chain = task;
            Pending[path] = task;
        }
    }

    static void Write(string path, Texture2D copy, Func<Texture2D, byte[]> encode)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, encode(copy));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the picture {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Blocks until a queued write of <paramref name="path"/> (if any) has finished.</summary>
    public static void WaitFor(string path)
    {
        Task? t;
        lock (Gate) Pending.TryGetValue(Path.GetFullPath(path), out t);
        t?.Wait();
    }

    /// <summary>Waits for every queued write; false when they did not finish within <paramref name="timeout"/>.</summary>
    public static bool WaitAll(TimeSpan timeout)
    {
        Task t;
        lock (Gate) t = _chain;
        return t.Wait(timeout);
    }
}
