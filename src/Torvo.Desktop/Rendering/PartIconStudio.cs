using System.Diagnostics;
using System.Numerics;
using Torvo.Desktop.Imaging;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Engines;
using Torvo.Game.Content.Pictures;
using Torvo.Game.Core;
using Torvo.Game.Presentation;
using Torvo.Game.Workshop;
using EngineColor = Torvo.Engine.Color;

namespace Torvo.Desktop.Rendering;

/// <summary>
/// The part types' list icons, rendered from the parts' own meshes: every part type is found as a unit in the engine
/// or car models, and its pieces alone are photographed in a studio light from the front three-quarter above, on a
/// transparent background. Kept as PNG files in the data folder under a hash of the model's version, so the next
/// start loads them instead of building the models again.
/// </summary>
internal sealed class PartIconStudio
{
    public const int Size = 128;
    const int Supersample = 2;
    /// <summary>Raised when the studio's own look changes (light, angle, size), so kept icons are made again.</summary>
    const int StudioVersion = 2;
    /// <summary>A layer nothing else draws: the studio's camera sees the part and nothing of any scene.</summary>
    const int StudioLayer = Studio.Layer;

    /// <summary>
    /// Parts whose own cover hides them from the usual side: the timing drive runs behind its cover, so its belt or
    /// chain is shown from the engine's back, where the loop is in front.
    /// </summary>
    static readonly HashSet<int> SeenFromBehind = [PartIds.TimingBelt, PartIds.TimingChain];

    readonly string _folder;
    readonly Dictionary<string, Texture2D> _icons = new(StringComparer.OrdinalIgnoreCase);
    RenderTexture? _target;

    public PartIconStudio(string folder) => _folder = folder;

    public int rendered { get; private set; }
    public int reused { get; private set; }
    public IReadOnlyDictionary<string, Texture2D> icons => _icons;

    /// <summary>The folder the icons are kept in, under the data folder.</summary>
    public static string DefaultFolder => Path.Combine(Application.persistentDataPath, "pictures", "parts");

    /// <summary>Loads or renders the icon of every part type and hands them to the sprite table.</summary>
    public static PartIconStudio Prepare()
    {
        var studio = new PartIconStudio(DefaultFolder);
        studio.Run(PartPictures.Types());
        var icons = studio._icons;
        PartPictures.source = sprite => icons.TryGetValue(sprite, out var t) ? t : null;
        Studio.ResetCatalogues();
        return studio;
    }

    /// <summary>The kept file's name part that changes with the model: the game's build and the studio's version.</summary>
    public static string VersionKey(string sprite) => Studio.VersionKey(sprite, $"{StudioVersion}|{Size}");

    public string FileOf(string sprite) => Path.Combine(_folder, $"{sprite}_{VersionKey(sprite)}.png");

    public void Run(IReadOnlyList<PartPictures.PartType> types)
    {
        var clock = Stopwatch.StartNew();
        WaitForWrites(TimeSpan.FromSeconds(30));
        try { Directory.CreateDirectory(_folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"part icons: cannot use {_folder} ({e.Message}); icons are rendered but not kept");
        }
        var missing = new Dictionary<int, List<string>>();
        foreach (var t in types)
        {
            var kept = Load(t.sprite);
            if (kept is not null) { _icons[t.sprite] = kept; reused++; continue; }
            if (!missing.TryGetValue(t.id, out var list)) missing[t.id] = list = new List<string>();
            list.Add(t.sprite);
        }
        // Engines first (most parts are theirs), then cars until every part type has been seen.
        var models = EngineLayouts.All.Select(l => Declarations.PATH_ENGINES + l.Name)
            .Concat(CarModels.All.Select(d => Declarations.PATH_CARS + d.Resource));
        var ambient = RenderSettings.ambientLight;
        float reflection = RenderSettings.reflectionIntensity;
        try
        {
            foreach (var model in models)
            {
                if (missing.Count == 0) break;
                RenderFrom(model, missing);
            }
        }
        finally
        {
            RenderSettings.ambientLight = ambient;
            RenderSettings.reflectionIntensity = reflection;
        }
        foreach (var id in missing.Keys)
            Log.Warning($"part icons: no model has a unit of part {id}; {string.Join(", ", missing[id])} keeps its badge");
        if (_target is not null)
        {
            EngineObject.DestroyImmediate(_target);
            _target = null;
            Resources.UnloadUnusedAssets();
            // Eight models were built and thrown away: give their memory back before the game starts.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
        }
        Log.Info($"part icons: {rendered} rendered, {reused} reused in {clock.ElapsedMilliseconds} ms ({_folder})");
    }

    void RenderFrom(string model, Dictionary<int, List<string>> missing)
    {
        var prefab = Resources.Load<Prefab>(model);
        if (prefab is null) return;
        var objects = new List<GameObject>();
        try
        {
            var root = EngineObject.Instantiate(prefab);
            objects.Add(root);
            foreach (var decal in root.GetComponentsInChildren<Decal>(includeInactive: true)) decal.gameObject.SetActive(false);
            // The first unit of each part type in this model, the one with the lowest sub id.
            var units = new Dictionary<int, UnitQel>();
            foreach (var u in root.GetComponentsInChildren<UnitQel>(includeInactive: false))
                if (missing.ContainsKey(u.unitDataId) && (!units.TryGetValue(u.unitDataId, out var had) || u.unitSubId < had.unitSubId))
                    units[u.unitDataId] = u;
            foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true)) t.gameObject.layer = 0;
            foreach (var (id, unit) in units)
            {
                try
                {
                    var icon = Render(unit, objects);
                    if (icon is null) continue;
                    foreach (var sprite in missing[id])
                    {
                        var named = sprite == missing[id][0] ? icon : Copy(icon);
                        named.name = sprite;
                        _icons[sprite] = named;
                        rendered++;
                        Keep(FileOf(sprite), named);
                    }
                    missing.Remove(id);
                }
                catch (Exception e)
                {
                    // One part's icon failing leaves its badge; the others and the game go on.
                    Log.Error($"part icons: part {id} in {model} failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            for (int i = objects.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(objects[i]);
        }
    }

    static Texture2D Copy(Texture2D t)
    {
        var c = new Texture2D(t.width, t.height) { wrapMode = TextureWrapMode.Clamp };
        c.SetPixels32(t.GetPixels32());
        c.Apply();
        return c;
    }

    Texture2D? Load(string sprite)
    {
        var file = FileOf(sprite);
        if (!File.Exists(file)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (IOException) { return null; }
        var tex = StbCodec.Decode(data);
        if (tex is null || tex.width != Size || tex.height != Size)
        {
            Log.Warning($"part icons: {Path.GetFileName(file)} is damaged; rendering it again");
            return null;
        }
        tex.name = sprite;
        tex.wrapMode = TextureWrapMode.Clamp;
        return tex;
    }

    // ------------------------------------------------------------------ keeping

    static readonly Studio.Writes Writes = new("part icons: still writing the kept icons; they are rendered again next start");

    /// <summary>Waits until the icons rendered so far are on disk (at quit, and before a new start looks for them).</summary>
    public static void WaitForWrites(TimeSpan timeout) => Writes.Wait(timeout);

    void Keep(string file, Texture2D icon)
    {
        if (!Directory.Exists(_folder)) return;
        var px = icon.GetPixels32();
        int w = icon.width, h = icon.height;
        var folder = _folder;
        var sprite = icon.name;
        Writes.Add(() => Write(folder, sprite, file, px, w, h));
    }

    static void Write(string folder, string sprite, string file, Color32[] px, int w, int h)
    {
        try
        {
            Studio.WritePng(file, px, w, h);
            // Icons of earlier versions of this part are of no use any more.
            var keep = Path.GetFileName(file);
            foreach (var old in Directory.GetFiles(folder, sprite + "_*.png"))
            {
                var name = Path.GetFileName(old);
                if (name.Length == keep.Length && !string.Equals(name, keep, StringComparison.Ordinal)) File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"part icons: could not keep {sprite} ({e.Message}); it is rendered again next start");
        }
    }

    // ------------------------------------------------------------------ rendering

    Texture2D? Render(UnitQel unit, List<GameObject> objects)
    {
        var renderers = unit.objects
            .Select(o => o.renderer)
            .OfType<MeshRenderer>()
            .Where(r => r.enabled && r.gameObject.activeInHierarchy)
            .ToArray();
        if (renderers.Length == 0) return null;
        foreach (var r in renderers) r.gameObject.layer = StudioLayer;
        try
        {
            var bounds = UnionBounds(renderers);
            int px = Size * Supersample * 5 / 4;
            _target ??= new RenderTexture(px, px, 24) { name = "part_icon_target" };
            var made = new List<GameObject>();
            var camera = StudioCamera(bounds, _target, made, SeenFromBehind.Contains(unit.unitDataId));
            StudioLights(made);
            objects.AddRange(made);
            RenderSettings.ambientLight = new EngineColor(0.42f, 0.43f, 0.45f, 1f);
            RenderSettings.reflectionIntensity = 0.6f;
            camera.Render();
            var colour = camera.targetTexture!.GetPixels32();
            foreach (var go in made) { objects.Remove(go); EngineObject.DestroyImmediate(go); }
            return Compose(colour, px, px, unit.name);
        }
        finally
        {
            foreach (var r in renderers) r.gameObject.layer = 0;
        }
    }

    static Bounds UnionBounds(MeshRenderer[] renderers)
    {
        var all = renderers[0].bounds;
        for (int i = 1; i < renderers.Length; i++) all.Encapsulate(renderers[i].bounds);
        return all;
    }

    // From the front right and well above, so flat parts (gaskets, pads, panels) still show their face.
    static Camera StudioCamera(Bounds bounds, RenderTexture target, List<GameObject> objects, bool fromBehind) =>
        Studio.FramingCamera("PartIconCamera", bounds, target, objects, fieldOfView: 20f, azimuth: fromBehind ? 220f : 40f, elevation: 30f,
            minRadius: 0.01f, minNear: 0.01f);

    static void StudioLights(List<GameObject> objects)
    {
        Studio.Light(objects, "Key", 45f, -25f, 1.1f, new EngineColor(1f, 0.97f, 0.92f, 1f));
        Studio.Light(objects, "Fill", 15f, 120f, 0.4f, new EngineColor(0.85f, 0.9f, 1f, 1f));
        Studio.Light(objects, "Top", 85f, 0f, 0.3f, EngineColor.white);
        // A rim from behind: black parts (covers, rubber, the battery) keep their outline on the lists' dark tiles.
        Studio.Light(objects, "Rim", 35f, 150f, 0.6f, new EngineColor(0.9f, 0.95f, 1f, 1f));
    }

    /// <summary>Crops the render to what the part covers and fits it, centred, into the icon with a small margin.</summary>
    static Texture2D? Compose(Color32[] colour, int w, int h, string name)
    {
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
            Log.Error($"part icons: the render of {name} is empty; it keeps its badge");
            return null;
        }
        float cw = x1 - x0 + 1, ch = y1 - y0 + 1;
        float scale = Math.Min(Size * 0.9f / cw, Size * 0.9f / ch);
        float ox = (Size - cw * scale) / 2f, oy = (Size - ch * scale) / 2f;
        var px = new Color32[Size * Size];
        float step = 1f / scale;
        int count = Math.Max(1, (int)MathF.Ceiling(step));
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float sx = x0 + (x - ox) / scale, sy = y0 + (y - oy) / scale;
                var sum = Vector4.Zero;
                int n = 0;
                for (int j = 0; j < count; j++)
                    for (int i = 0; i < count; i++)
                    {
                        int ix = (int)(sx + (i + 0.5f) * step / count), iy = (int)(sy + (j + 0.5f) * step / count);
                        n++;
                        if ((uint)ix >= (uint)w || (uint)iy >= (uint)h) continue;
                        var p = colour[iy * w + ix];
                        // The render is over a transparent clear: its colour is already weighted by its alpha.
                        sum += new Vector4(p.r, p.g, p.b, p.a) / 255f;
                    }
                sum /= n;
                px[y * Size + x] = sum.W <= 0f ? default : (Color32)new EngineColor(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W);
            }
        var t = new Texture2D(Size, Size) { name = name, wrapMode = TextureWrapMode.Clamp };
        t.SetPixels32(px);
        t.Apply();
        return t;
    }
}
