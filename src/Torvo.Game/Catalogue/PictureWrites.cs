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

    // The newest pictures handed over, so the card that shows a photograph right after it was taken gets its pixels
    // at once instead of waiting for the encoder and decoding the file again (a hitch of well over 100 ms).
    sealed class Recent(Texture2D picture)
    {
        public readonly Texture2D picture = picture;
        public Task write = Task.CompletedTask;
        public bool failed;
        public DateTime writtenAt;
    }

    const int RecentKept = 4;
    static readonly List<(string path, Recent recent)> RecentPictures = new();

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
            var recent = new Recent(copy);
            var task = _chain.ContinueWith(_ => Write(path, copy, encode, recent), TaskScheduler.Default);
            recent.write = task;
            _chain = task;
            Pending[path] = task;
            RecentPictures.RemoveAll(r => r.path == path);
            RecentPictures.Add((path, recent));
            if (RecentPictures.Count > RecentKept) RecentPictures.RemoveAt(0);
        }
    }

    static void Write(string path, Texture2D copy, Func<Texture2D, byte[]> encode, Recent recent)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, encode(copy));
            File.Move(temp, path, overwrite: true);
            var at = File.GetLastWriteTimeUtc(path);
            lock (Gate) recent.writtenAt = at;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (Gate) recent.failed = true;
            Log.Error($"could not write the picture {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The pixels of a picture handed over lately for <paramref name="path"/>: while it is being written, or once
    /// written as long as the file on disk is still that write. Null otherwise (read the file).
    /// </summary>
    public static Texture2D? RecentPicture(string path)
    {
        path = Path.GetFullPath(path);
        Recent? r = null;
        lock (Gate)
        {
            int i = RecentPictures.FindIndex(e => e.path == path);
            if (i < 0) return null;
            r = RecentPictures[i].recent;
            if (!r.write.IsCompleted) return r.picture;
            if (r.failed) { RecentPictures.RemoveAt(i); return null; }
        }
        // Written: the file must still be the one this write left (nothing deleted or replaced it since).
        DateTime now;
        try { now = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { now = DateTime.MinValue; }
        lock (Gate)
        {
            if (now == r.writtenAt && now != DateTime.MinValue) return r.picture;
            RecentPictures.RemoveAll(e => ReferenceEquals(e.recent, r));
            return null;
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
