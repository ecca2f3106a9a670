using System.Numerics;
using Torvo.Desktop.Host;
using Torvo.Desktop.Rendering;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Content;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Materials;
using Torvo.Game.Core;
using Torvo.Game.Presentation;
using Xunit.Abstractions;
using EngineColor = Torvo.Engine.Color;

namespace Torvo.Desktop.Tests;

/// <summary>
/// The twenty cars seen from the same front and rear three-quarter views by one fixed camera: their silhouettes must
/// tell them apart, and a contact sheet of both views is written for a look (TORVO_KEEP_PICTURES=DIR keeps it).
/// </summary>
[Collection("Engine")]
[Trait("Category", "Gpu")]
public sealed class CarSilhouetteTests(ITestOutputHelper output) : IDisposable
{
    const int TileW = 400, TileH = 200;
    /// <summary>Front three-quarter from the right, rear three-quarter from the left: between them every side shows.</summary>
    static readonly float[] Azimuths = [50f, -130f];

    readonly string _dir = Directory.CreateTempSubdirectory("torvo-silhouettes").FullName;

    public void Dispose()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        GameLogic.UnitDataManager = null;
        GameLogic.CarListManager = null;
        GameLogic.GameLogicManager = null;
        GameLogic.SpriteManager = null;
        var keep = Environment.GetEnvironmentVariable("TORVO_KEEP_PICTURES");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(_dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>One car's two views: the lit picture and the mask of what it covers.</summary>
    sealed record Shot(string resource, BodyStyle style, Color32[][] colour, bool[][] mask);

    static readonly List<string> Costs = new();

    static List<Shot> RenderAll(IReadOnlyList<CarDesign> designs)
    {
        var shots = new List<Shot>();
        var target = new RenderTexture(TileW * 2, TileH * 2, 24) { name = "silhouette_target" };
        foreach (var design in designs)
        {
            var objects = new List<GameObject>();
            try
            {
                var car = CarBuilder.Build(design, null);
                objects.Add(car);
                foreach (var decal in car.GetComponentsInChildren<Decal>(includeInactive: true)) decal.gameObject.SetActive(false);
                foreach (var t in car.GetComponentsInChildren<Transform>(includeInactive: true)) t.gameObject.layer = Studio.Layer;
                Studio.Light(objects, "Key", 40f, -20f, 1.05f, new EngineColor(1f, 0.97f, 0.92f, 1f));
                Studio.Light(objects, "Fill", 15f, 120f, 0.4f, new EngineColor(0.85f, 0.9f, 1f, 1f));
                Studio.Light(objects, "Top", 85f, 0f, 0.3f, EngineColor.white);
                RenderSettings.ambientLight = new EngineColor(0.34f, 0.35f, 0.37f, 1f);
                var colour = new Color32[Azimuths.Length][];
                var mask = new bool[Azimuths.Length][];
                for (int v = 0; v < Azimuths.Length; v++)
                {
                    var cam = FixedCamera(target, Azimuths[v]);
                    cam.Render();
                    var px = target.GetPixels32();
                    colour[v] = px;
                    mask[v] = px.Select(p => p.a > 8).ToArray();
                    EngineObject.DestroyImmediate(cam.gameObject);
                }
                shots.Add(new Shot(design.Resource, design.Style, colour, mask));
                // What the car costs a frame: its triangles and draws (one per material slot of a drawn renderer).
                var drawn = car.GetComponentsInChildren<MeshRenderer>(includeInactive: false).Where(r => r.enabled).ToList();
                int triangles = drawn.Sum(r => r.GetComponent<MeshFilter>()?.sharedMesh?.triangles.Length ?? 0) / 3;
                int draws = drawn.Sum(r => r.sharedMaterials.Length);
                Costs.Add($"{design.Resource}: {triangles} triangles, {draws} draws");
            }
            finally
            {
                for (int i = objects.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(objects[i]);
            }
        }
        EngineObject.DestroyImmediate(target);
        return shots;
    }

    /// <summary>
    /// The same camera for every car, far enough for the longest and tallest: size and proportions count, as they do
    /// when two cars stand side by side in the garage.
    /// </summary>
    static Camera FixedCamera(RenderTexture target, float azimuth)
    {
        var go = new GameObject("SilhouetteCamera") { layer = Studio.Layer };
        var cam = go.AddComponent<Camera>();
        cam.enabled = false;
        cam.cullingMask = 1 << Studio.Layer;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new EngineColor(0, 0, 0, 0);
        cam.fieldOfView = 24f;
        cam.targetTexture = target;
        float az = azimuth * MathF.PI / 180f, el = 14f * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), -MathF.Cos(az) * MathF.Cos(el));
        var centre = new Vector3(0, 0.8f, 0);
        go.transform.position = centre + dir * 7.6f;
        go.transform.LookAt(centre);
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 20f;
        return cam;
    }

    /// <summary>Intersection over union of two cars' masks, both views together.</summary>
    static double IoU(Shot a, Shot b)
    {
        long inter = 0, union = 0;
        for (int v = 0; v < a.mask.Length; v++)
            for (int i = 0; i < a.mask[v].Length; i++)
            {
                bool x = a.mask[v][i], y = b.mask[v][i];
                if (x && y) inter++;
                if (x || y) union++;
            }
        return union == 0 ? 1.0 : inter / (double)union;
    }

    /// <summary>Both views of every car side by side, two cars to a row in the cars' order, over a workshop grey.</summary>
    static void WriteSheet(string file, List<Shot> shots)
    {
        int perRow = 2, rows = (shots.Count + perRow - 1) / perRow;
        int w = perRow * Azimuths.Length * TileW, h = rows * TileH;
        var sheet = new Color32[w * h];
        var grey = new Color32(92, 96, 102, 255);
        Array.Fill(sheet, grey);
        for (int c = 0; c < shots.Count; c++)
        {
            int row = rows - 1 - c / perRow; // the first car at the top of the file
            for (int v = 0; v < Azimuths.Length; v++)
            {
                int ox = (c % perRow * Azimuths.Length + v) * TileW, oy = row * TileH;
                var px = shots[c].colour[v];
                for (int y = 0; y < TileH; y++)
                    for (int x = 0; x < TileW; x++)
                    {
                        // 2×2 samples of the double-size render.
                        int r = 0, g = 0, b = 0, a = 0;
                        for (int j = 0; j < 2; j++)
                            for (int i = 0; i < 2; i++)
                            {
                                var p = px[(y * 2 + j) * TileW * 2 + x * 2 + i];
                                r += p.r; g += p.g; b += p.b; a += p.a;
                            }
                        float alpha = a / (4f * 255f);
                        // The render is premultiplied over a transparent clear.
                        byte Mix(int s, byte bg) => (byte)Math.Clamp(s / 4f + bg * (1f - alpha), 0, 255);
                        sheet[(oy + y) * w + ox + x] = new Color32(Mix(r, grey.r), Mix(g, grey.g), Mix(b, grey.b), 255);
                    }
                // A thin frame between tiles.
                for (int x = 0; x < TileW; x++) sheet[oy * w + ox + x] = new Color32(40, 40, 44, 255);
                for (int y = 0; y < TileH; y++) sheet[(oy + y) * w + ox] = new Color32(40, 40, 44, 255);
            }
        }
        Studio.WritePng(file, sheet, w, h);
    }

    sealed class Window : IDisposable
    {
        readonly TestWorld _world = TestWorld.Create();
        readonly WindowBackend _backend = new();
        public Window()
        {
            Log.ToConsole = false;
            _backend.Start();
            EngineLoop.RethrowExceptions = true;
            GameLogic.SpriteManager = null;
            GameLogic.UnitDataManager = null;
            GameLogic.CarListManager = null;
            GameContent.Register();
            MaterialLibrary.Register();
            ModelLibrary.Register();
            EngineLoop.Tick(_backend.BeginFrame());
            _backend.EndFrame();
        }
        public void Dispose() { _backend.Dispose(); _world.Dispose(); }
    }

    [DisplayFact]
    public void The_twenty_cars_have_silhouettes_of_their_own_from_both_three_quarter_views()
    {
        using var window = new Window();
        Costs.Clear();
        var shots = RenderAll(CarModels.All);
        var sheet = Path.Combine(_dir, "car-contact-sheet.png");
        WriteSheet(sheet, shots);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TORVO_KEEP_PICTURES")))
            foreach (var shot in shots)
                for (int v = 0; v < Azimuths.Length; v++)
                    Studio.WritePng(Path.Combine(_dir, $"{shot.resource}_{(v == 0 ? "front" : "rear")}.png"), shot.colour[v], TileW * 2, TileH * 2);
        output.WriteLine($"contact sheet: {sheet}");
        foreach (var line in Costs) output.WriteLine(line);

        var faults = new List<string>();
        double closestOther = 0, closestSame = 0;
        string otherPair = "", samePair = "";
        for (int i = 0; i < shots.Count; i++)
        {
            Assert.True(shots[i].mask.All(m => m.Count(x => x) > m.Length / 20), $"{shots[i].resource} hardly shows");
            for (int j = i + 1; j < shots.Count; j++)
            {
                var (a, b) = (shots[i], shots[j]);
                double iou = IoU(a, b);
                bool same = a.style == b.style;
                if (same && iou > closestSame) (closestSame, samePair) = (iou, $"{a.resource}/{b.resource}");
                if (!same && iou > closestOther) (closestOther, otherPair) = (iou, $"{a.resource}/{b.resource}");
                // Cars of one style share a shape but must not render alike; cars of two styles must differ plainly.
                double bound = same ? SameStyleBound : 0.9;
                if (iou >= bound) faults.Add($"{a.resource} ({a.style}) and {b.resource} ({b.style}): IoU {iou:0.000}");
            }
        }
        output.WriteLine($"closest pair of different styles: IoU {closestOther:0.000} ({otherPair}); within a style: {closestSame:0.000} ({samePair})");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Below what two renders of one car give (1.0) by more than the edges' flicker between two builds.</summary>
    const double SameStyleBound = 0.96;

    [DisplayFact]
    public void Two_cars_built_alike_fail_the_bound_and_one_changed_design_passes_it()
    {
        using var window = new Window();
        var a = CarModels.All[0];
        var shots = RenderAll([a, a with { Resource = "car_twin" }, a with { Resource = "car_longer", Length = a.Length + 0.35f, RoofHeight = a.RoofHeight - 0.08f }]);
        double twins = IoU(shots[0], shots[1]), changed = IoU(shots[0], shots[2]);
        output.WriteLine($"twins IoU {twins:0.000}, changed {changed:0.000}");
        Assert.True(twins >= SameStyleBound, $"two builds of one design differ: IoU {twins:0.000}");
        Assert.True(changed < SameStyleBound, $"a longer, lower car passes for the same: IoU {changed:0.000}");
    }
}
