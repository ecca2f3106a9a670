using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Torvo.Desktop.Imaging;
using Torvo.Engine;
using Torvo.Game.Content;
using Torvo.Game.Content.Cars;
using Torvo.Game.Core;
using EngineColor = Torvo.Engine.Color;

namespace Torvo.Desktop.Rendering;

/// <summary>What the picture studios share: the camera framing a model, the lights, and kept PNG files written off the main thread.</summary>
internal static class Studio
{
    /// <summary>A layer nothing else draws: a studio's camera sees the model and nothing of any scene.</summary>
    public const int Layer = 29;

    /// <summary>
    /// A camera on <see cref="Layer"/> into <paramref name="target"/>, on a transparent background, looking at
    /// <paramref name="bounds"/> from the azimuth and elevation given (degrees; 0 azimuth is from the front) at the
    /// distance where the bounds' sphere fills the view's height.
    /// </summary>
    public static Camera FramingCamera(string name, Bounds bounds, RenderTexture target, List<GameObject> objects,
        float fieldOfView, float azimuth, float elevation, float minRadius, float minNear)
    {
        var go = new GameObject(name) { layer = Layer };
        objects.Add(go);
        var cam = go.AddComponent<Camera>();
        cam.enabled = false;
        cam.cullingMask = 1 << Layer;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new EngineColor(0, 0, 0, 0);
        cam.fieldOfView = fieldOfView;
        cam.targetTexture = target;
        float az = azimuth * MathF.PI / 180f, el = elevation * MathF.PI / 180f;
        var dir = Vector3.Normalize(new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), -MathF.Cos(az) * MathF.Cos(el)));
        float radius = Math.Max(minRadius, bounds.extents.Length());
        float distance = radius / MathF.Sin(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        go.transform.position = bounds.center + dir * distance;
        go.transform.LookAt(bounds.center);
        cam.nearClipPlane = Math.Max(minNear, distance - radius * 2f);
        cam.farClipPlane = distance + radius * 2f;
        return cam;
    }

    /// <summary>A directional light on <see cref="Layer"/>.</summary>
    public static void Light(List<GameObject> objects, string name, float pitch, float yaw, float intensity, EngineColor color)
    {
        var go = new GameObject(name) { layer = Layer };
        objects.Add(go);
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = intensity;
        light.color = color;
        go.transform.rotation = Quat.Euler(pitch, yaw, 0f);
    }

    /// <summary>Encodes the pixels (rows from the bottom) as PNG and puts the file down whole or not at all.</summary>
    /// <summary>Part of a kept picture's file name that changes with the game's build and the studio's settings.</summary>
    public static string VersionKey(string name, string settings)
    {
        var build = typeof(CarModels).Assembly.ManifestModule.ModuleVersionId;
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes($"{name}|{build}|{settings}"));
        return Convert.ToHexString(bytes, 0, 8).ToLowerInvariant();
    }

    /// <summary>
    /// Building the models loads the catalogues, and with them a sprite table of placeholders: start them afresh so
    /// the game's tables are made with the rendered pictures.
    /// </summary>
    public static void ResetCatalogues()
    {
        GameContent.Register();
        GameLogic.SpriteManager = null;
        GameLogic.CarListManager = null;
        GameLogic.UnitDataManager = null;
        GameLogic.GameLogicManager = null;
    }

    public static void WritePng(string file, Color32[] px, int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = px[(h - 1 - y) * w + x]; // PNG rows run from the top
                int o = (y * w + x) * 4;
                rgba[o] = p.r; rgba[o + 1] = p.g; rgba[o + 2] = p.b; rgba[o + 3] = p.a;
            }
        // A half-written file must not pass for a kept picture.
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, StbCodec.EncodeRgba(rgba, w, h));
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>Writes kept pictures one after another off the main thread; a new start waits for the last run's.</summary>
    public sealed class Writes(string lateWarning)
    {
        Task _writing = Task.CompletedTask;
        readonly object _lock = new();

        public void Add(Action write)
        {
            lock (_lock) _writing = _writing.ContinueWith(_ => write(), TaskScheduler.Default);
        }

        /// <summary>Waits until what was handed over is on disk (at quit, and before a new start looks for kept files).</summary>
        public void Wait(TimeSpan timeout)
        {
            Task pending;
            lock (_lock) pending = _writing;
            if (!pending.Wait(timeout)) Log.Warning(lateWarning);
        }
    }
}
