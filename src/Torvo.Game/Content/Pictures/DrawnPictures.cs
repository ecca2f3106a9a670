using System.Collections.Concurrent;
using System.Numerics;
using Torvo.Engine;

namespace Torvo.Game.Content.Pictures;

/// <summary>
/// Pictures drawn in code off the main thread. A sprite is handed out at once with a transparent texture of the
/// final size; its pixels arrive when the drawing is done. Each picture is drawn once per process and shared by
/// every sprite table built later (tests build many).
/// </summary>
public static class DrawnPictures
{
    /// <summary>A picture to draw: its sprite name, its size in pixels and the code that paints it.</summary>
    public sealed record Spec(string name, int width, int height, Action<PictureCanvas> draw, bool inBands = false);

    static readonly ConcurrentDictionary<string, Lazy<Task<Color32[]?>>> Drawn = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A sprite of the picture; filled now when it is already drawn, otherwise when its drawing ends.</summary>
    public static Sprite Deferred(Spec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        var texture = new Texture2D(spec.width, spec.height) { name = spec.name, wrapMode = TextureWrapMode.Clamp };
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        sprite.name = spec.name;
        var task = Pixels(spec);
        if (task.IsCompleted) Fill(texture, task);
        else task.ContinueWith(t => Fill(texture, t), TaskScheduler.Default);
        return sprite;
    }

    /// <summary>The pixels of a picture, drawn on a worker thread the first time they are asked for; null when the drawing failed.</summary>
    public static Task<Color32[]?> Pixels(Spec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        return Drawn.GetOrAdd(spec.name, _ => new Lazy<Task<Color32[]?>>(() => Task.Run(() => Draw(spec)))).Value;
    }

    /// <summary>Waits until every picture asked for so far is drawn (tests, and a screenshot of a freshly started game).</summary>
    public static bool WaitAll(TimeSpan timeout)
    {
        var tasks = Drawn.Values.Where(l => l.IsValueCreated).Select(l => (Task)l.Value).ToArray();
        return Task.WaitAll(tasks, timeout);
    }

    static Color32[]? Draw(Spec spec)
    {
        try
        {
            var canvas = spec.inBands
                ? PictureCanvas.DrawInBands(spec.width, spec.height, spec.draw)
                : Painted(spec);
            return canvas.ToPixels();
        }
        catch (Exception e)
        {
            // The picture stays transparent: what lies behind it shows, the game goes on.
            Log.Error($"Pictures: drawing '{spec.name}' failed: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    static PictureCanvas Painted(Spec spec)
    {
        var canvas = new PictureCanvas(spec.width, spec.height);
        spec.draw(canvas);
        return canvas;
    }

    static void Fill(Texture2D texture, Task<Color32[]?> task)
    {
        if (!task.IsCompletedSuccessfully || task.Result is not { } px || px.Length != texture.width * texture.height) return;
        texture.SetPixels32(px);
        // The renderer checks the version before it reads the pixels: they must be in place first.
        Thread.MemoryBarrier();
        texture.Apply();
    }
}
