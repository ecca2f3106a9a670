using System.Numerics;
using System.Runtime.InteropServices;
using Torvo.Desktop.Host;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Presentation;

namespace Torvo.Desktop.Tests;

/// <summary>
/// Each quality level draws the garage camera's picture, and the levels cost what their order says: the GPU's own
/// count of the fragments it shaded in a frame (an occlusion query), not a clock. Skipped without a display.
/// </summary>
[Collection("Engine")]
[Trait("Category", "Gpu")]
public sealed partial class QualityLevelGpuTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-quality").FullName;

    public void Dispose()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    [LibraryImport("libGL.so.1")] private static partial void glGenQueries(int n, out uint ids);
    [LibraryImport("libGL.so.1")] private static partial void glBeginQuery(uint target, uint id);
    [LibraryImport("libGL.so.1")] private static partial void glEndQuery(uint target);
    [LibraryImport("libGL.so.1")] private static partial void glGetQueryObjectuiv(uint id, uint name, out uint value);
    [LibraryImport("libGL.so.1")] private static partial void glDeleteQueries(int n, in uint ids);

    static GameObject Box(Color color, Vector3 at, float size)
    {
        var go = new GameObject("box");
        var b = new Torvo.Game.Content.Meshes.MeshBuilder();
        b.RoundedBox(Vector3.Zero, new Vector3(size, size, size), size * 0.1f, 2);
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("box");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Standard") { color = color };
        go.transform.position = at;
        go.transform.rotation = Quat.Euler(20f, 35f, 0f);
        return go;
    }

    [DisplayFact]
    public void Every_level_draws_the_scene_and_each_higher_level_shades_more()
    {
        if (!OperatingSystem.IsLinux()) return; // the query is reached through Linux's libGL here
        using var world = TestWorld.Create();
        Log.ToConsole = false;
        using var backend = new WindowBackend();
        backend.Start();
        var go = new GameObject("cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.22f, 0.25f, 1f);
        go.transform.position = new Vector3(0, 1, -6);
        go.transform.LookAt(Vector3.Zero);
        go.AddComponent<CameraRigGrading>(); // the garage camera's post pass, where the levels take effect
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        // A wall behind fills the picture as the garage's room does: the levels are for a view that is all scene.
        var wall = Box(new Color(0.45f, 0.45f, 0.47f), new Vector3(0, 0, 20f), 30f);
        wall.transform.rotation = Quaternion.Identity;
        Box(new Color(0.8f, 0.3f, 0.2f), new Vector3(-1.2f, 0, 0), 1.6f);
        Box(new Color(0.2f, 0.5f, 0.9f), new Vector3(1.3f, 0.2f, 0.5f), 1.4f);

        glGenQueries(1, out uint query);
        var fragments = new long[QualitySettings.names.Length];
        try
        {
            for (int level = 0; level < fragments.Length; level++)
            {
                QualitySettings.SetQualityLevel(level);
                for (int i = 0; i < 3; i++) { EngineLoop.Tick(backend.BeginFrame()); backend.EndFrame(); }

                var shot = Path.Combine(_dir, $"level{level}.png");
                backend.RequestScreenshot(shot);
                glBeginQuery(SamplesPassed, query);
                EngineLoop.Tick(backend.BeginFrame());
                glEndQuery(SamplesPassed);
                backend.EndFrame();
                glGetQueryObjectuiv(query, QueryResult, out uint passed);
                fragments[level] = passed;

                var check = Torvo.Desktop.Imaging.PngCheck.CheckFile(shot);
                Assert.True(check.ok, $"level {level}: {check.message}");
                var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                // The red box left of the middle, the blue one right of it, the background in the corner.
                var (l, r, c) = (Px(img, 0.36f, 0.5f), Px(img, 0.64f, 0.48f), Px(img, 0.03f, 0.03f));
                Assert.True(l.r > l.b + 40, $"level {level}: the red box reads {l}");
                Assert.True(r.b > r.r + 40, $"level {level}: the blue box reads {r}");
                Assert.True(Math.Abs(c.r - c.b) < 30, $"level {level}: the background reads {c}");
            }
        }
        finally { glDeleteQueries(1, query); }

        output.WriteLine($"fragments shaded per level, lowest first: {string.Join(", ", fragments)}");
        for (int level = 1; level < fragments.Length; level++)
            Assert.True(fragments[level] > fragments[level - 1], $"fragments shaded per level: {string.Join(", ", fragments)}");
    }

    static (int r, int g, int b) Px(StbImageSharp.ImageResult img, float fx, float fy)
    {
        int x = (int)(fx * (img.Width - 1)), y = (int)(fy * (img.Height - 1)), i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }
}
