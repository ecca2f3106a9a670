using System.Diagnostics;
using System.Numerics;
using Torvo.Desktop.Imaging;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content;
using Torvo.Game.Core;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Pictures;
using Torvo.Game.Presentation;
using EngineColor = Torvo.Engine.Color;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// The car catalogue's pictures, rendered from the cars' own models: each car alone in a studio light, seen from the
/// front three-quarter side, on a transparent background; its body mask from a second pass of the same camera with
/// the paint drawn white, and its rust grown inside that mask. Kept as PNG files in the data folder under a hash of
/// the model's version, so the next start loads them instead of rendering again.
/// </summary>
internal sealed class CarPictureStudio
{
    public const int Width = 512, Height = 256;
    const int Supersample = 2;
    /// <summary>Raised when the studio's own look changes (light, angle, size), so kept pictures are made again.</summary>
    const int StudioVersion = 2;
    const int StudioLayer = Studio.Layer;

    readonly string _folder;
    readonly Dictionary<string, CarPictures.Set> _sets = new(StringComparer.Ordinal);
    RenderTexture? _target;

    public CarPictureStudio(string folder) => _folder = folder;

    public int rendered { get; private set; }
    public int reused { get; private set; }
    public IReadOnlyDictionary<string, CarPictures.Set> sets => _sets;

    /// <summary>The folder the pictures are kept in, under the data folder.</summary>
    public static string DefaultFolder => Path.Combine(Application.persistentDataPath, "pictures", "cars");

    /// <summary>Loads or renders the pictures of every car model and hands them to the sprite table.</summary>
    public static CarPictureStudio Prepare()
    {
        var studio = new CarPictureStudio(DefaultFolder);
        studio.Run(CarModels.All.Select(d => d.Resource));
        var sets = studio._sets;
        CarPictures.source = resource => sets.TryGetValue(resource, out var set) ? set : null;
        Studio.ResetCatalogues();
        return studio;
    }

    /// <summary>The kept file's name part that changes with the model: the game's build and the studio's version.</summary>
    public static string VersionKey(string resource) => Studio.VersionKey(resource, $"{StudioVersion}|{Width}x{Height}");

    public void Run(IEnumerable<string> resources)
    {
        var clock = Stopwatch.StartNew();
        WaitForWrites(TimeSpan.FromSeconds(30));
        try { Directory.CreateDirectory(_folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"car pictures: cannot use {_folder} ({e.Message}); pictures are rendered but not kept");
        }
        foreach (var resource in resources)
        {
            try
            {
                var set = Load(resource);
                if (set is not null) { reused++; }
                else
                {
                    set = Render(resource);
                    if (set is null) continue;
                    rendered++;
                    Keep(resource, set);
                }
                _sets[resource] = set;
            }
            catch (Exception e)
            {
                // One car's picture failing leaves its placeholder; the others and the game go on.
                Log.Error($"car pictures: {resource} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        if (_target is not null)
        {
            // The models and the target were for these pictures only: their GPU copies go at the next frame.
            EngineObject.DestroyImmediate(_target);
            _target = null;
            Resources.UnloadUnusedAssets();
            // Twenty models were built and thrown away: give their memory back before the game starts.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
        }
        Log.Info($"car pictures: {rendered} rendered, {reused} reused in {clock.ElapsedMilliseconds} ms ({_folder})");
    }

    string FileOf(string resource, string layer) => Path.Combine(_folder, $"{resource}{layer}_{VersionKey(resource)}.png");

    static readonly string[] Layers = ["", "_body", "_rust"];

    CarPictures.Set? Load(string resource)
    {
        var textures = new Texture2D[3];
        for (int i = 0; i < 3; i++)
        {
            var file = FileOf(resource, Layers[i]);
            if (!File.Exists(file)) return null;
            byte[] data;
            try { data = File.ReadAllBytes(file); }
            catch (IOException) { return null; }
            var tex = StbCodec.Decode(data);
            if (tex is null || tex.width != Width || tex.height != Height)
            {
                Log.Warning($"car pictures: {Path.GetFileName(file)} is damaged; rendering it again");
                return null;
            }
            tex.name = resource + Layers[i];
            tex.wrapMode = TextureWrapMode.Clamp;
            textures[i] = tex;
        }
        return new CarPictures.Set(textures[0], textures[1], textures[2]);
    }

    // Files still being written by the last run; the next run waits for them before it looks for kept pictures.
    static readonly Studio.Writes Writes = new("car pictures: still writing the kept pictures; they are rendered again next start");

    /// <summary>Waits until the pictures rendered so far are on disk (at quit, and before a new start looks for them).</summary>
    public static void WaitForWrites(TimeSpan timeout) => Writes.Wait(timeout);

    void Keep(string resource, CarPictures.Set set)
    {
        if (!Directory.Exists(_folder)) return;
        // Encoding is the slow part of a first start: the pixels are copied here and written off the main thread.
        var layers = new[] { set.mini, set.body, set.rust }.Select(t => (t.GetPixels32(), t.width, t.height)).ToArray();
        var files = Layers.Select(l => FileOf(resource, l)).ToArray();
        var key = VersionKey(resource);
        var folder = _folder;
        Writes.Add(() => Write(folder, resource, key, files, layers));
    }

    static void Write(string folder, string resource, string key, string[] files, (Color32[] px, int w, int h)[] layers)
    {
        try
        {
            for (int i = 0; i < files.Length; i++)
            {
                var (px, w, h) = layers[i];
                Studio.WritePng(files[i], px, w, h);
            }
            // Pictures of earlier versions of this model are of no use any more.
            foreach (var old in Directory.GetFiles(folder, resource + "*_*.png"))
            {
                var name = Path.GetFileNameWithoutExtension(old);
                bool ours = Layers.Any(l => name.StartsWith(resource + l + "_", StringComparison.Ordinal) && name.Length == resource.Length + l.Length + 17);
                if (ours && !name.EndsWith(key, StringComparison.Ordinal)) File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"car pictures: could not keep {resource} ({e.Message}); it is rendered again next start");
        }
    }

    // ------------------------------------------------------------------ rendering

    CarPictures.Set? Render(string resource)
    {
        var prefab = Resources.Load<Prefab>(Declarations.PATH_CARS + resource);
        if (prefab is null) return null;
        var objects = new List<GameObject>();
        var ambient = RenderSettings.ambientLight;
        float reflection = RenderSettings.reflectionIntensity;
        try
        {
            var car = EngineObject.Instantiate(prefab);
            objects.Add(car);
            foreach (var decal in car.GetComponentsInChildren<Decal>(includeInactive: true)) decal.gameObject.SetActive(false); // a clean car
            var renderers = car.GetComponentsInChildren<MeshRenderer>(includeInactive: false);
            foreach (var t in car.GetComponentsInChildren<Transform>(includeInactive: true)) t.gameObject.layer = StudioLayer;
            var bounds = Bounds(renderers);

            int w = Width * Supersample * 5 / 4, h = Height * Supersample * 5 / 4; // room to crop the car out of
            _target ??= new RenderTexture(w, h, 24) { name = "car_picture_target" };
            var camera = StudioCamera(bounds, _target, objects);
            StudioLights(objects);
            RenderSettings.ambientLight = new EngineColor(0.34f, 0.35f, 0.37f, 1f);
            RenderSettings.reflectionIntensity = 0.6f;

            camera.Render();
            var colour = camera.targetTexture!.GetPixels32();

            // The same camera again, the paint white and everything else black: the body mask.
            var white = new Material("Unlit") { color = EngineColor.white, name = "studio_mask_paint" };
            var black = new Material("Unlit") { color = EngineColor.black, name = "studio_mask_other" };
            foreach (var r in renderers)
            {
                var mats = r.sharedMaterials;
                r.sharedMaterials = mats.Select(m => m is not null && m.shader == GameLogicManager.PaintShader ? white : black).ToArray();
            }
            camera.Render();
            var mask = camera.targetTexture.GetPixels32();
            return Compose(resource, colour, mask, w, h);
        }
        finally
        {
            RenderSettings.ambientLight = ambient;
            RenderSettings.reflectionIntensity = reflection;
            for (int i = objects.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(objects[i]);
        }
    }

    static Bounds Bounds(MeshRenderer[] renderers)
    {
        Bounds? all = null;
        foreach (var r in renderers)
        {
            if (!r.enabled) continue;
            var b = r.bounds;
            if (all is null) all = b;
            else { var a = all.Value; a.Encapsulate(b); all = a; }
        }
        return all ?? new Bounds(Vector3.Zero, Vector3.One);
    }

    // The front three-quarter from the car's right, a little from above, as a catalogue shows a car.
    static Camera StudioCamera(Bounds bounds, RenderTexture target, List<GameObject> objects) =>
        Studio.FramingCamera("CarPictureCamera", bounds, target, objects, fieldOfView: 22f, azimuth: 38f, elevation: 12f, minRadius: 0f, minNear: 0.05f);

    static void StudioLights(List<GameObject> objects)
    {
        Studio.Light(objects, "Key", 40f, -20f, 1.05f, new EngineColor(1f, 0.97f, 0.92f, 1f));   // from the upper front right
        Studio.Light(objects, "Fill", 15f, 120f, 0.35f, new EngineColor(0.85f, 0.9f, 1f, 1f));  // the other side, softer and cooler
        Studio.Light(objects, "Top", 85f, 0f, 0.3f, EngineColor.white);                         // a softbox overhead for the roof line
    }

    // ------------------------------------------------------------------ the three layers

    CarPictures.Set? Compose(string resource, Color32[] colour, Color32[] mask, int w, int h)
    {
        // Crop to what the car covers, with a margin, and fit it into the picture keeping its proportions.
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (colour[y * w + x].a > 8)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        if (x1 < 0)
        {
            Log.Error($"car pictures: the render of {resource} is empty; it keeps its placeholder");
            return null;
        }
        float cw = x1 - x0 + 1, ch = y1 - y0 + 1;
        float scale = Math.Min(Width * 0.94f / cw, Height * 0.94f / ch);
        float ox = (Width - cw * scale) / 2f, oy = Height * 0.03f; // standing on the bottom edge of the picture
        var mini = new Texture2D(Width, Height) { name = resource, wrapMode = TextureWrapMode.Clamp };
        var body = new Texture2D(Width, Height) { name = resource + "_body", wrapMode = TextureWrapMode.Clamp };
        var rust = new Texture2D(Width, Height) { name = resource + "_rust", wrapMode = TextureWrapMode.Clamp };
        var miniPx = new Color32[Width * Height];
        var bodyPx = new Color32[Width * Height];
        var rustPx = new Color32[Width * Height];
        int seed = StableHash(resource);
        // Rows are independent: spread them over the cores, first starts render twenty of these.
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                // The area of the source under this pixel, averaged with its alpha (premultiplied).
                float sx0 = x0 + (x - ox) / scale, sy0 = y0 + (y - oy) / scale, step = 1f / scale;
                var c = Average(colour, w, h, sx0, sy0, step, out float a);
                var m = Average(mask, w, h, sx0, sy0, step, out float ma);
                int i = y * Width + x;
                // A soft contact shadow under the car, so it stands on whatever the picture is shown over.
                float shadow = Shadow(x, y, ox + cw * scale / 2f, oy + ch * scale * 0.06f, cw * scale * 0.5f, ch * scale * 0.1f);
                float outA = a + shadow * (1f - a);
                miniPx[i] = outA <= 0f ? default : (Color32)new EngineColor(c.X / outA, c.Y / outA, c.Z / outA, outA);
                // The body is where the mask pass drew white, as much as the car covers that pixel.
                float paint = ma <= 0f ? 0f : Math.Clamp(m.X / ma, 0f, 1f) * a;
                bodyPx[i] = paint <= 0f ? default : new Color32(255, 255, 255, (byte)MathF.Round(paint * 255f));
                rustPx[i] = Rust(x, y, paint, seed);
            }
        });
        mini.SetPixels32(miniPx); mini.Apply();
        body.SetPixels32(bodyPx); body.Apply();
        rust.SetPixels32(rustPx); rust.Apply();
        return new CarPictures.Set(mini, body, rust);
    }

    static float Shadow(float x, float y, float cx, float cy, float rx, float ry)
    {
        float nx = (x - cx) / rx, ny = (y - cy) / ry;
        float t = Math.Clamp(1f - MathF.Sqrt(nx * nx + ny * ny), 0f, 1f);
        return 0.45f * t * t;
    }

    static Vector4 Average(Color32[] px, int w, int h, float sx, float sy, float step, out float alpha)
    {
        var sum = Vector4.Zero;
        int n = 0;
        int count = Math.Max(1, (int)MathF.Ceiling(step));
        for (int j = 0; j < count; j++)
            for (int i = 0; i < count; i++)
            {
                int x = (int)(sx + (i + 0.5f) * step / count), y = (int)(sy + (j + 0.5f) * step / count);
                n++;
                if ((uint)x >= (uint)w || (uint)y >= (uint)h) continue;
                var p = px[y * w + x];
                float a = p.a / 255f;
                // The render is over a transparent clear: its colour is already weighted by its alpha.
                sum += new Vector4(p.r / 255f, p.g / 255f, p.b / 255f, a);
            }
        sum /= n;
        alpha = sum.W;
        return sum;
    }

    /// <summary>Brown-orange stains inside the body, thicker low down where rust starts.</summary>
    static Color32 Rust(int x, int y, float paint, int seed)
    {
        if (paint <= 0f) return default;
        float low = 1f - Math.Clamp(y / (Height * 0.6f), 0f, 1f);
        float n = PictureCanvas.Fbm(x / 26f, y / 26f, seed);
        float stain = Math.Clamp((n + low * 0.35f - 0.62f) * 6f, 0f, 1f);
        if (stain <= 0f) return default;
        float grain = PictureCanvas.Noise(x / 5f, y / 5f, seed + 1);
        var c = EngineColor.Lerp(new EngineColor(0.33f, 0.16f, 0.07f), new EngineColor(0.74f, 0.37f, 0.12f), grain);
        return new EngineColor(c.r, c.g, c.b, stain * paint * (0.75f + 0.25f * grain));
    }

    static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char ch in s) h = (h ^ ch) * 16777619;
        return (int)(h & 0x7FFFFFFF);
    }
}
