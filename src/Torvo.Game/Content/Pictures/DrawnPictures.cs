using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Content.Pictures;

/// <summary>
/// Pictures drawn in code off the main thread. A sprite is handed out at once with a transparent texture of the
/// final size; its pixels arrive when the drawing is done. The pictures are drawn one after another on one worker
/// (so only one canvas is alive at a time) in the order they were asked for, and each sprite is shared by every
/// sprite table built later in the process.
/// </summary>
public static class DrawnPictures
{
    /// <summary>A picture to draw: its sprite name, its size in pixels and the code that paints it.</summary>
    public sealed record Spec(string name, int width, int height, Action<PictureCanvas> draw, bool inBands = false);

    static readonly Dictionary<string, Sprite> Shared = new(StringComparer.OrdinalIgnoreCase);
    static readonly object Gate = new();
    static Task _queue = Task.CompletedTask;
    static int _asked, _drawn;

    /// <summary>The sprite of the picture; a new one (drawn again) only when the shared one was destroyed.</summary>
    public static Sprite Deferred(Spec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        lock (Gate)
        {
            if (Shared.TryGetValue(spec.name, out var shared) && shared && shared.texture) return shared;
            var texture = new Texture2D(spec.width, spec.height) { name = spec.name, wrapMode = TextureWrapMode.Clamp };
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
            sprite.name = spec.name;
            Shared[spec.name] = sprite;
            _asked++;
            _queue = _queue.ContinueWith(_ => DrawInto(texture, spec), TaskScheduler.Default);
            return sprite;
        }
    }

    /// <summary>Waits until every picture asked for so far is drawn (tests, and a screenshot of a freshly started game).</summary>
    public static bool WaitAll(TimeSpan timeout)
    {
        Task queue;
        lock (Gate) queue = _queue;
        return queue.Wait(timeout);
    }

    /// <summary>Draws a picture now, on this thread: its pixels, bottom row first, or null (logged) when the drawing failed.</summary>
    public static Color32[]? Render(Spec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        try
        {
            var canvas = new PictureCanvas(spec.width, spec.height);
            Paint(canvas, spec);
            return canvas.ToPixels();
        }
        catch (Exception e)
        {
            Failed(spec, e);
            return null;
        }
    }

    static void Paint(PictureCanvas canvas, Spec spec)
    {
        if (spec.inBands) PictureCanvas.DrawInBands(canvas, spec.draw);
        else spec.draw(canvas);
    }

    // The picture stays transparent: what lies behind it shows, the game goes on.
    static void Failed(Spec spec, Exception e) => Log.Error($"Pictures: drawing '{spec.name}' failed: {e.GetType().Name}: {e.Message}");

    static void DrawInto(Texture2D texture, Spec spec)
    {
        try
        {
            // One canvas buffer for the whole queue, written straight into the texture: the drawing leaves no
            // large arrays behind for the collector.
            var canvas = PictureCanvas.Pooled(spec.width, spec.height);
            Paint(canvas, spec);
            canvas.CopyTo(texture);
            // The renderer checks the version before it reads the pixels: they must be in place first.
            Thread.MemoryBarrier();
            texture.Apply();
        }
        catch (Exception e) { Failed(spec, e); }
        finally
        {
            bool idle;
            lock (Gate) idle = ++_drawn == _asked;
            if (idle)
            {
                // Nothing more to draw for now: let the buffer go and give its memory back.
                PictureCanvas.ReleasePool();
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            }
        }
    }
}
