/*
 * Draws small scenes through a real window backend at the quality levels and judges the saved
 * screenshots by their pixels, in one test also by a GPU query. Each test creates a TestWorld,
 * starts a WindowBackend, builds its camera and objects, then runs a few frames before the one it
 * keeps. A screenshot is requested before its frame begins and read back only after EndFrame. Two
 * tests change entries of the static PostProcessor.Levels table and restore them in a finally
 * block. Dispose then clears the engine's static state and deletes the screenshots.
 */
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
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests never share this folder and
    /// may reuse file names.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-quality").FullName;

    public void Dispose()
    {
        // Runs after the test's own using locals (backend, then world) are gone. The loop and the
        // modules are static, so what stayed in them would reach the next test.
        EngineLoop.Reset();
        EngineModules.Reset();
        // A folder that cannot be removed because of an IOException does not fail a test that has
        // already passed its checks.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    /// <summary>
    /// These calls act on the GL context current on the calling thread, so they work only between
    /// backend.Start() and the backend's disposal. The ids are single out and in values, not
    /// arrays, so n must be 1.
    /// </summary>
    [LibraryImport("libGL.so.1")] private static partial void glGenQueries(int n, out uint ids);
    [LibraryImport("libGL.so.1")] private static partial void glBeginQuery(uint target, uint id);
    [LibraryImport("libGL.so.1")] private static partial void glEndQuery(uint target);
    [LibraryImport("libGL.so.1")] private static partial void glGetQueryObjectuiv(uint id, uint name, out uint value);
    [LibraryImport("libGL.so.1")] private static partial void glDeleteQueries(int n, in uint ids);

    /// <summary>
    /// Each box gets a mesh and a material of its own, so a test can change one box without
    /// touching another. The rotation set here is only a default that shows several faces; callers
    /// that need another view overwrite it.
    /// </summary>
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

    // The window's camera, clearing to background and looking at the origin from position, with the garage camera's
    // post pass, where the levels take effect.
    static void GradedCamera(Color background, Vector3 position)
    {
        var go = new GameObject("cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        // LookAt turns the camera from where it stands, so the position has to be set first, and
        // it must not be the origin itself.
        go.transform.position = position;
        go.transform.LookAt(Vector3.Zero);
        go.AddComponent<CameraRigGrading>();
    }

    /// <summary>
    /// For each level the test runs three frames uncounted, counts the samples of a fourth while
    /// saving it as a picture, and checks three spots of that picture. The counts are compared only
    /// after every level has drawn correctly, so a level cannot pass as cheap by leaving out the
    /// boxes.
    /// </summary>
    [DisplayFact]
    public void Every_level_draws_the_scene_and_each_higher_level_shades_more()
    {
        if (!OperatingSystem.IsLinux()) return; // the query is reached through Linux's libGL here
        // Using locals are disposed in reverse order: the backend closes before the world it draws
        // goes away.
        using var world = TestWorld.Create();
        Log.ToConsole = false;
        using var backend = new WindowBackend();
        backend.Start();
        GradedCamera(new Color(0.2f, 0.22f, 0.25f, 1f), new Vector3(0, 1, -6));
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        // A wall behind fills the picture as the garage's room does: the levels are for a view that is all scene.
        var wall = Box(new Color(0.45f, 0.45f, 0.47f), new Vector3(0, 0, 20f), 30f);
        // Undoes the tilt that Box gives, so the wall stands square to the view.
        wall.transform.rotation = Quaternion.Identity;
        Box(new Color(0.8f, 0.3f, 0.2f), new Vector3(-1.2f, 0, 0), 1.6f);
        Box(new Color(0.2f, 0.5f, 0.9f), new Vector3(1.3f, 0.2f, 0.5f), 1.4f);

        // Needs the context that Start made current. One query object serves all levels because
        // each result is read before the next glBeginQuery.
        glGenQueries(1, out uint query);
        // Indexed by level number and sized by the level names, so an added level is measured too.
        var fragments = new long[QualitySettings.names.Length];
        try
        {
            for (int level = 0; level < fragments.Length; level++)
            {
                QualitySettings.SetQualityLevel(level);
                // The counted frame should not be the first one after the change of level.
                for (int i = 0; i < 3; i++) { EngineLoop.Tick(backend.BeginFrame()); backend.EndFrame(); }

                var shot = Path.Combine(_dir, $"level{level}.png");
                backend.RequestScreenshot(shot);
                // The query covers BeginFrame and the tick, but ends before EndFrame, whose work
                // is left out of the count.
                glBeginQuery(SamplesPassed, query);
                EngineLoop.Tick(backend.BeginFrame());
                glEndQuery(SamplesPassed);
                backend.EndFrame();
                // Asking for QueryResult waits until the GPU has finished counting, so no polling
                // is needed.
                glGetQueryObjectuiv(query, QueryResult, out uint passed);
                fragments[level] = passed;

                var check = Torvo.Desktop.Imaging.PngCheck.CheckFile(shot);
                Assert.True(check.ok, $"level {level}: {check.message}");
                var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                // The red box left of the middle, the blue one right of it, the background in the corner.
                var (l, r, c) = (Px(img, 0.36f, 0.5f), Px(img, 0.64f, 0.48f), Px(img, 0.03f, 0.03f));
                // The margins are in steps of 0 to 255. They ask only for a clear hue, since light
                // and grading shift the exact colour.
                Assert.True(l.r > l.b + 40, $"level {level}: the red box reads {l}");
                Assert.True(r.b > r.r + 40, $"level {level}: the blue box reads {r}");
                // The greys in this scene are nearly neutral: the clear colour's red and blue are
                // 0.05 apart, about 13 steps, which leaves some room for grading under the limit
                // of 30.
                Assert.True(Math.Abs(c.r - c.b) < 30, $"level {level}: the background reads {c}");
            }
        }
        finally { glDeleteQueries(1, query); }

        output.WriteLine($"fragments shaded per level, lowest first: {string.Join(", ", fragments)}");
        // Starts at 1 because level 0 has nothing below it. Equal counts fail as well: each level
        // must shade strictly more than its neighbour.
        for (int level = 1; level < fragments.Length; level++)
            Assert.True(fragments[level] > fragments[level - 1], $"fragments shaded per level: {string.Join(", ", fragments)}");
    }

    /// <summary>
    /// Draws the same square twice at each level, with fxaa switched off and then with the level's
    /// own settings, and compares how many in-between grey pixels each picture has.
    /// </summary>
    [DisplayFact]
    public void Every_level_smooths_the_edges_of_the_scene()
    {
        using var world = TestWorld.Create();
        Log.ToConsole = false;
        using var backend = new WindowBackend();
        backend.Start();
        GradedCamera(Color.black, new Vector3(0, 0, -6));
        // A white unlit square turned a little: on a window without multisampling its edges are a staircase of
        // black and white, unless the post pass smooths them.
        var square = new GameObject("square");
        var b = new Torvo.Game.Content.Meshes.MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(3f, 3f, 0.01f));
        square.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("square");
        square.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit") { color = Color.white };
        // The small roll makes the edges cross pixel rows and columns. Edges along the pixel grid
        // would have no steps to smooth.
        square.transform.rotation = Quat.Euler(0f, 0f, 12f);

        // Counts pixels whose green value lies from 41 to 214, neither near black nor near white.
        // Green alone is enough because the scene has no colour. The level and its table entry
        // must be set before the call, and each call needs its own name to get its own file.
        int Blended(string name)
        {
            for (int i = 0; i < 3; i++) { EngineLoop.Tick(backend.BeginFrame()); backend.EndFrame(); }
            var shot = Path.Combine(_dir, name + ".png");
            backend.RequestScreenshot(shot);
            EngineLoop.Tick(backend.BeginFrame());
            backend.EndFrame();
            var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            int n = 0;
            for (int i = 0; i < img.Data.Length; i += 4)
                if (img.Data[i + 1] is > 40 and < 215) n++;
            return n;
        }

        // This is the live static array, not a copy, so writing an entry changes what the renderer
        // uses; kept holds the entries to put back.
        var levels = Torvo.Desktop.Rendering.PostProcessor.Levels;
        var kept = levels.ToArray();
        try
        {
            var plain = new int[levels.Length];
            var smoothed = new int[levels.Length];
            for (int level = 0; level < levels.Length; level++)
            {
                QualitySettings.SetQualityLevel(level);
                // The with expression makes a changed copy, so kept[level] stays as it was. The
                // entry is swapped back below without another SetQualityLevel, so the test relies
                // on the table being read while drawing.
                levels[level] = kept[level] with { fxaa = false };
                plain[level] = Blended($"plain{level}");
                levels[level] = kept[level];
                smoothed[level] = Blended($"smooth{level}");
            }
            output.WriteLine($"edge pixels between black and white per level, lowest first: {string.Join(", ", plain)} unsmoothed, {string.Join(", ", smoothed)} smoothed");
            // The square's outline is about 2,000 pixels long; at full size nothing but the smoothing blends it.
            Assert.True(plain[^1] < 200, $"without smoothing {plain[^1]} pixels are neither black nor white at full size");
            for (int level = 0; level < levels.Length; level++)
            {
                Assert.True(kept[level].fxaa, $"level {level} does not smooth edges");
                // With 150 blended pixels unsmoothed, for example, a level needs at least 651
                // smoothed.
                Assert.True(smoothed[level] > plain[level] + 500, $"level {level}: {smoothed[level]} blended edge pixels smoothed against {plain[level]} without");
            }
        }
        finally { kept.CopyTo(levels, 0); }
    }

    /// <summary>
    /// Takes three pictures at level 0: as the level is, scaled up by a pass instead of a blit, and
    /// lit per pixel. The first is compared with the second as a whole, checked alone for light and
    /// shade on each box, and compared with the third on the red box only.
    /// </summary>
    [DisplayFact]
    public void The_lowest_level_keeps_the_light_on_the_room_and_the_car()
    {
        using var world = TestWorld.Create();
        Log.ToConsole = false;
        using var backend = new WindowBackend();
        backend.Start();
        if (!Torvo.Desktop.Rendering.RenderTier.software) return; // a graphics card lights everything per pixel
        GradedCamera(new Color(0.2f, 0.22f, 0.25f, 1f), new Vector3(0, 1, -6));
        // The sun comes from one side: of the two faces each box shows the camera, one is lit and one in shade.
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(30f, -90f, 0f);
        var room = Box(new Color(0.8f, 0.3f, 0.2f), new Vector3(-1.3f, 0, 0), 1.6f);
        // Replaces Box's tilt with a plain quarter-corner turn, so two upright side faces meet
        // towards the camera.
        room.transform.rotation = Quat.Euler(0f, 45f, 0f);
        var wall = room.GetComponent<MeshRenderer>()!.sharedMaterial!;
        wall.SetFloat("_Glossiness", 0.2f);
        // Only this material carries the flag, which is why exactly one vertex-lit draw is
        // expected further down.
        wall.SetFloat(Torvo.Desktop.Rendering.SceneRenderer.VertexLitParam, 1f);
        var car = Box(Color.white, new Vector3(1.3f, 0, 0), 1.6f);
        car.transform.rotation = Quat.Euler(0f, 45f, 0f);
        var paint = new Material(Torvo.Game.Core.GameLogicManager.PaintShader) { color = new Color(0.2f, 0.35f, 0.8f, 1f) };
        paint.SetFloat("_PaintType", (int)Torvo.Game.Core.BodyColorType.Color_Standard);
        // The paint replaces the white material from Box, so the second box is drawn by the paint
        // shader and does not count as vertex lit.
        car.GetComponent<MeshRenderer>()!.sharedMaterial = paint;

        StbImageSharp.ImageResult Shot(string name)
        {
            for (int i = 0; i < 3; i++) { EngineLoop.Tick(backend.BeginFrame()); backend.EndFrame(); }
            var shot = Path.Combine(_dir, name + ".png");
            backend.RequestScreenshot(shot);
            EngineLoop.Tick(backend.BeginFrame());
            backend.EndFrame();
            return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }

        var levels = Torvo.Desktop.Rendering.PostProcessor.Levels;
        var kept = levels[0];
        StbImageSharp.ImageResult lowest, perPixel, scaledByPass;
        int litPerVertex;
        try
        {
            QualitySettings.SetQualityLevel(0);
            lowest = Shot("lowest");
            // Read before the next shot, because later frames overwrite the count; after the
            // per-pixel shot it must be 0.
            litPerVertex = backend.scene!.LastVertexLit;
            // Where the GL library has no framebuffer blit, a textured pass scales the picture up: the same picture.
            backend.post!.blitUp = false;
            scaledByPass = Shot("scaled-by-pass");
            // Goes back on before the per-pixel shot, so that picture differs from the first only
            // in its lighting.
            backend.post!.blitUp = true;
            levels[0] = kept with { vertexLight = false };
            perPixel = Shot("per-pixel");
            Assert.Equal(0, backend.scene!.LastVertexLit);
        }
        finally { levels[0] = kept; }
        Assert.Equal(1, litPerVertex);
        long apart = 0;
        for (int i = 0; i < lowest.Data.Length; i++) apart += Math.Abs(lowest.Data[i] - scaledByPass.Data[i]);
        output.WriteLine($"scaled up by a blit against a pass: {(double)apart / lowest.Data.Length:F3} a channel");
        // The sum runs over every byte, alpha included, so the limit is a mean difference below a
        // quarter of one step per channel.
        Assert.True(apart < lowest.Data.Length / 4, $"scaled up by a blit and by a pass the pictures differ by {(double)apart / lowest.Data.Length:F2} a channel");

        // Pixels of each box, told by their hue (the grey background has none); the box's own channel is spread
        // between its lit and its shaded face.
        static bool Red(byte[] d, int i) => d[i] > 20 && d[i] * 2 > d[i + 1] * 3 && d[i] * 2 > d[i + 2] * 3;
        // Whole-number form of "more than 1.5 times each other channel": (30, 30, 60) passes since
        // 120 > 90, (50, 50, 60) fails since 120 < 150. The floor of 20 drops near-black pixels,
        // where a ratio means little. The index must point at a pixel's red byte.
        static bool Blue(byte[] d, int i) => d[i + 2] > 20 && d[i + 2] * 2 > d[i] * 3 && d[i + 2] * 2 > d[i + 1] * 3;
        foreach (var (what, inside, channel) in new (string, Func<byte[], int, bool>, int)[] { ("the room piece", Red, 0), ("the painted panel", Blue, 2) })
        {
            // Holds the box's own colour channel, not a weighted brightness.
            var luma = new List<int>();
            for (int i = 0; i < lowest.Data.Length; i += 4)
                if (inside(lowest.Data, i)) luma.Add(lowest.Data[i + channel]);
            Assert.True(luma.Count > 2000, $"{what}: {luma.Count} pixels");
            luma.Sort();
            // The 10th and 90th percentiles stand for the two faces, so a few edge or highlight
            // pixels do not decide. Of 3000 sorted values these are entries 300 and 2700.
            int shade = luma[luma.Count / 10], lit = luma[luma.Count * 9 / 10];
            output.WriteLine($"{what}: shaded face {shade}, lit face {lit}");
            Assert.True(lit - shade > 40, $"{what}: its faces read {shade} and {lit}, as if it were unlit");
        }

        // Lit per vertex, the room piece draws what the pixel lighting draws (its faces are flat, the light a sun).
        long sum = 0;
        int n = 0, far = 0;
        for (int i = 0; i < lowest.Data.Length; i += 4)
        {
            // Pixels that read as red in only one picture, as can happen along the outline, are
            // left out of the comparison.
            if (!Red(lowest.Data, i) || !Red(perPixel.Data, i)) continue;
            int d = 0;
            // A pixel counts by its worst colour channel; alpha is not compared.
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(lowest.Data[i + c] - perPixel.Data[i + c]));
            sum += d;
            n++;
            if (d > 12) far++;
        }
        output.WriteLine($"room piece per vertex against per pixel: mean difference {(double)sum / n:F2}, {far} of {n} pixels over 12");
        // Fewer than one pixel in a hundred may be far off: of 5000, at most 49. With no pixels at
        // all the mean is NaN, which compares false, so an empty match fails.
        Assert.True((double)sum / n < 3.0 && far < n / 100, $"the room piece lit per vertex differs from per pixel: mean {(double)sum / n:F2}, {far} of {n} pixels over 12");
    }

    /// <summary>
    /// Takes fractions from 0 to 1, measured from the left and the top, so that 1 lands on the last
    /// pixel. In a 1280 by 720 picture (0.5, 0.5) is pixel (639, 359), byte (359 * 1280 + 639) * 4
    /// = 1840636. The picture must have been decoded to four channels.
    /// </summary>
    static (int r, int g, int b) Px(StbImageSharp.ImageResult img, float fx, float fy)
    {
        int x = (int)(fx * (img.Width - 1)), y = (int)(fy * (img.Height - 1)), i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }
}
