/*
 * Checks shader programs in two ways: by reading their sources as text, and by drawing small
 * scenes in a window and measuring the pixels. A GPU test opens a Window, calls Stage for the
 * camera and light, hangs a material on a Quad and calls Frame, which returns a Shot that is
 * sampled by world position. It then changes properties on the same material, draws again and
 * compares channel margins or sample counts. The scene lives in static engine state, so the Window
 * has to come before the first object, and Dispose resets that state after the test.
 */
using System.Numerics;
using Torvo.Desktop.Host;
using Torvo.Desktop.Rendering;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game.Content.Cars;
using Torvo.Game.Content.Materials;
using Torvo.Game.Core;
using Torvo.Game.Workshop;

namespace Torvo.Desktop.Tests;

/// <summary>The garage looks: every program the game names exists and links, and each look draws what it should.</summary>
[Collection("Engine")]
[Trait("Category", "Gpu")]
public sealed class ShaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder, which
    /// Dispose deletes.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-shaders").FullName;
    static int _shots; // across theory cases too, so kept pictures do not overwrite each other

    public void Dispose()
    {
        // These are static and outlive the test instance, so they are cleared here before another
        // class in the Engine collection runs.
        UiSource.fill = null;
        EngineLoop.Reset();
        EngineModules.Reset();
        // TORVO_KEEP_PICTURES=DIR keeps the pictures for a look.
        var keep = Environment.GetEnvironmentVariable("TORVO_KEEP_PICTURES");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            // Copying has to come before the folder is deleted below. The overwrite flag lets a
            // later run replace pictures of the same name left by an earlier one.
            foreach (var f in Directory.GetFiles(_dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        // A picture that is still held open must not turn a passed test into a failed one, so an
        // IOException only leaves the temporary folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The names come from the constants the game itself uses, so renaming one without its table
    /// entry fails the theory. The list is kept by hand: a new shader constant is covered once it
    /// is added here.
    /// </summary>
    public static TheoryData<string> GameShaderNames() =>
    [
        MaterialLibrary.ShaderSelected, MaterialLibrary.ShaderNeedDetach, MaterialLibrary.ShaderDetaching,
        MaterialLibrary.ShaderDetached, MaterialLibrary.ShaderToFix, MaterialLibrary.ShaderBroken,
        MaterialLibrary.ShaderBrokenDetaching, GameLogicManager.PaintShader, ColorChange.WaveShader,
        GameLogicManager.GlassShader, ModelMaterials.GlassShader, ModelMaterials.DecalShader,
    ];

    [Theory]
    [MemberData(nameof(GameShaderNames))]
    public void EveryShaderTheGameNamesHasAProgramWhoseSourcesResolve(string shader)
    {
        // Single fails on no match as well as on two, so a name that is missing from the table and
        // one that is entered twice are both caught.
        var spec = Assert.Single(ShaderLibrary.Table, p => p.name == shader);
        foreach (var file in new[] { spec.vertexFile, spec.fragmentFile })
        {
            // The checks below are on the text that ReadSource returns: the version directive must
            // come first, as GLSL demands, and no include line may be left for the driver to meet.
            var src = ShaderLibrary.ReadSource(file);
            Assert.StartsWith("#version 330", src);
            Assert.DoesNotContain("#include", src);
            // An include pasted twice would declare its uniforms twice.
            var decls = src.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("uniform ", StringComparison.Ordinal)).ToList();
            // Compares whole trimmed lines: if the same uniform line occurs twice among ten, the
            // counts are 10 and 9 and the test fails.
            Assert.Equal(decls.Count, decls.Distinct().Count());
        }
    }

    // ---- on the GPU ----

    sealed class Window : IDisposable
    {
        /// <summary>
        /// Field initialisers run in this order and before the constructor body, so the world
        /// exists by the time the backend is started.
        /// </summary>
        public readonly TestWorld world = TestWorld.Create();
        public readonly WindowBackend backend = new();
        public Window()
        {
            Log.ToConsole = false;
            backend.Start();
            EngineLoop.RethrowExceptions = true;
        }
        /// <summary>
        /// Reverse order of creation: the backend goes first, while the world it draws from is
        /// still there.
        /// </summary>
        public void Dispose() { backend.Dispose(); world.Dispose(); }
    }

    /// <summary>
    /// A camera at −Z looking at the origin, a little ambient light and a light onto the quads: from the side by
    /// default, so no highlight washes out the colours; head-on to see the highlights.
    /// </summary>
    static void Stage(Color background, bool headOnLight = false)
    {
        // The tag matters: Shot.At and the tests that move the camera reach it through
        // Camera.main.
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.transform.position = new Vector3(0, 0, -5);
        cam.transform.LookAt(Vector3.Zero);
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        // Without reflections the colours come from the material and the two lights set here.
        // PaintCategoriesLookDifferent raises this again for the looks that need it.
        RenderSettings.reflectionIntensity = 0f;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = headOnLight ? 0.6f : 1f;
        sun.transform.rotation = headOnLight ? Quaternion.Identity : Quat.Euler(25f, 35f, 0f);
    }

    /// <summary>
    /// Returns the material it was given, so a test can build, place and keep it in one expression.
    /// Tests go on setting properties on it and expect the next Frame to show them, with no need to
    /// touch the quad again.
    /// </summary>
    static Material Quad(Material m, Vector3 at, float size = 2f, bool lyingFlat = false)
    {
        var go = new GameObject("quad");
        var h = size / 2;
        var mesh = new Mesh();
        // With size 2, h is 1 and the corners lie at ±1 round the object's origin. The normals
        // point along −Z, towards the camera that Stage puts at z = −5, and the two triangles
        // share the diagonal from corner 0 to corner 2.
        mesh.vertices = [new(-h, -h, 0), new(-h, h, 0), new(h, h, 0), new(h, -h, 0)];
        mesh.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        if (lyingFlat)
        {
            // The same face towards the camera, built in the XZ plane of the object (patterns that run along z show).
            mesh.vertices = [new(-h, 0, h), new(-h, 0, -h), new(h, 0, -h), new(h, 0, h)];
            mesh.normals = [-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY];
            // A quarter turn about X takes (x, y, z) to (x, −z, y). The corner (−h, 0, h) lands on
            // (−h, −h, 0), the first corner of the upright quad, and the normal −Y becomes −Z, so
            // the triangle list above still fits.
            go.transform.rotation = Quat.Euler(90f, 0f, 0f);
        }
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        go.transform.position = at;
        return m;
    }

    sealed record Shot(StbImageSharp.ImageResult img)
    {
        public (int r, int g, int b) At(Vector3 world)
        {
            // Projects with the camera as it stands now, not as it stood when the picture was
            // drawn. Sample a shot before moving the camera, and keep the point inside the view,
            // since nothing here clamps it.
            var p = Camera.main!.WorldToScreenPoint(world);
            // Screen y counts up from the bottom while the image rows count down from the top,
            // hence the flip: in a picture 720 high, p.Y = 10.4 gives row 709. Each pixel takes
            // four bytes, as Frame asks for RGBA.
            int x = (int)p.X, y = img.Height - 1 - (int)p.Y, i = (y * img.Width + x) * 4;
            return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }

        /// <summary>The pixels of an n×n grid over a square of the given size round a point.</summary>
        public List<(int r, int g, int b)> Grid(Vector3 centre, float size, int n = 15)
        {
            // Samples sit at cell centres, so none falls on the rim of the square: for n = 15 and
            // size 1.9 the first offset is (0.5 / 15 − 0.5) × 1.9, about −0.89. They are stored
            // row by row, sample (i, j) at index j × n + i, which the highlight test relies on.
            var list = new List<(int, int, int)>();
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                    list.Add(At(centre + new Vector3((i + 0.5f) / n - 0.5f, (j + 0.5f) / n - 0.5f, 0) * size));
            return list;
        }
    }

    /// <summary>One frame of <paramref name="dt"/> seconds, drawn and read back.</summary>
    Shot Frame(Window win, float dt = 1f / 60f, [System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        var file = Path.Combine(_dir, $"{test}-{_shots++}.png");
        // The request goes in before the frame begins, so that this very frame is captured, and
        // the file is read only after EndFrame. Tick gets dt from the caller instead of a measured
        // time, which lets a test place a frame at an exact moment of an animation.
        win.backend.RequestScreenshot(file);
        win.backend.BeginFrame();
        EngineLoop.Tick(dt);
        win.backend.EndFrame();
        return new Shot(StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha));
    }

    static Material Template(string path)
    {
        // Register has to run before Load can find the template, and it runs again on each call,
        // so it must bear repetition. The new Material keeps a test's property changes off the
        // loaded template.
        MaterialLibrary.Register();
        return new Material(Resources.Load<Material>(path)!);
    }

    [DisplayFact]
    public void EveryProgramCompilesAndLinks()
    {
        using var win = new Window();
        var errors = new List<string>();
        // Attached after the window has started, so only messages from the library below are
        // collected. Warnings count as errors here.
        Action<LogLevel, string> sink = (level, m) => { if (level >= LogLevel.Warning) errors.Add(m); };
        Log.AddSink(sink);
        try
        {
            using var library = new ShaderLibrary();
            // For a missing program the null name makes Equal fail and print the expected one. The
            // library is disposed at the end of the try block, while the sink still listens.
            foreach (var spec in ShaderLibrary.Table) Assert.Equal(spec.name, library.For(spec.name)?.name);
        }
        finally { Log.RemoveSink(sink); }
        Assert.Empty(errors);
    }

    [DisplayTheory]
    [InlineData(UnitMaterialPaths.Selected, "cyan")]
    [InlineData(UnitMaterialPaths.NeedDetach, "red")]
    [InlineData(UnitMaterialPaths.ToFix, "orange")]
    [InlineData(UnitMaterialPaths.Detached, "ghost")]
    public void StateLooksShowTheirColourOverAPlainPart(string template, string look)
    {
        using var win = new Window();
        Stage(Color.black);
        // A green backdrop: the ghost must let it through, the solid looks must hide it.
        Quad(new Material("Unlit") { color = Color.green }, new Vector3(0, 0, 1), 4f);
        Quad(Template(template), Vector3.Zero);
        var (r, g, b) = Frame(win).At(new Vector3(0.2f, 0.1f, 0));
        // Colours are judged by the gap between channels, which leaves room for lighting. The
        // ghost needs bounds on both sides: the bare backdrop (0, 255, 0) fails on b > 60 and on g
        // < 235, while a solid blue part fails on g > 120.
        switch (look)
        {
            case "cyan": Assert.True(g > r + 80 && b > r + 80, $"not cyan: {(r, g, b)}"); break;
            case "red": Assert.True(r > g + 80 && r > b + 80, $"not red: {(r, g, b)}"); break;
            case "orange": Assert.True(r > g + 30 && g > b + 30, $"not orange: {(r, g, b)}"); break;
            case "ghost": Assert.True(b > 60 && g > 120 && g < 235 && r < 100, $"not a blue veil over green: {(r, g, b)}"); break;
        }
    }

    [DisplayFact]
    public void ToFixPulsesWithTime()
    {
        using var win = new Window();
        Stage(Color.black);
        var m = Quad(Template(UnitMaterialPaths.ToFix), Vector3.Zero);
        float speed = m.GetFloat("_PulseSpeed");
        // The speed is a divisor below, so zero would make the frame times infinite.
        Assert.True(speed > 0f);
        // A quarter period in: the pulse at its peak; three quarters: at its low.
        var peak = Frame(win, 0.25f / speed).At(Vector3.Zero);
        // Time adds up over frames: 0.25 / speed has already passed, so another 0.5 / speed brings
        // the clock to three quarters of a period. At a speed of 2 the frames fall at 0.125 s and
        // 0.375 s.
        var low = Frame(win, 0.5f / speed).At(Vector3.Zero);
        Assert.True(peak.r + peak.g > low.r + low.g + 40, $"no pulse: peak {peak}, low {low}");
    }

    [DisplayTheory]
    [InlineData(UnitMaterialPaths.Detaching)]
    [InlineData(UnitMaterialPaths.NeedDetachDestro)]
    public void DissolveEatsThePartAsVisibleFallsWithAGlowingEdge(string template)
    {
        using var win = new Window();
        Stage(Color.black);
        var m = Quad(Template(template), Vector3.Zero);
        m.color = new Color(0.3f, 0.3f, 0.8f, 1f);
        // The background is black, so a sample with light in any channel belongs to the part and a
        // sum of zero means a hole.
        int Drawn(IEnumerable<(int r, int g, int b)> px) => px.Count(p => p.r + p.g + p.b > 0);

        m.SetFloat("_Visible", 1f);
        // The default grid has 15 × 15 = 225 samples, and its 1.9 width stays inside the quad's 2,
        // so a whole part must fill them all.
        Assert.Equal(225, Drawn(Frame(win).Grid(Vector3.Zero, 1.9f)));
        m.SetFloat("_Visible", 0.5f);
        var half = Frame(win).Grid(Vector3.Zero, 1.9f);
        // Which samples vanish depends on the dissolve pattern, so the range only asks that a fair
        // share is gone and a fair share is left.
        Assert.InRange(Drawn(half), 30, 195);
        Assert.Contains(half, p => p.r > 230 && p.g > 190 && p.b < 225); // the warm edge, not the bluish part
        m.SetFloat("_Visible", 0f);
        Assert.Equal(0, Drawn(Frame(win).Grid(Vector3.Zero, 1.9f)));
    }

    [DisplayFact]
    public void DamageCoversMoreOfThePartAsDestroGrows()
    {
        using var win = new Window();
        Stage(Color.black);
        var m = Quad(Template(UnitMaterialPaths.Destroyed), Vector3.Zero);
        m.color = new Color(0.3f, 0.45f, 0.75f, 1f); // a blue part: rust and scratches stand out
        // A sample is damaged if red leads blue by more than 10, as in rust, or if it is bright
        // and nearly grey, as in a scratch. A sound blue sample such as (80, 115, 190) meets
        // neither test, while (170, 170, 175) meets the second.
        int Damaged(float destro)
        {
            m.SetFloat("_Destro", destro);
            return Frame(win).Grid(Vector3.Zero, 1.9f, 21).Count(p => p.r > p.b + 10 || (p.r > 150 && Math.Abs(p.r - p.b) < 40));
        }
        int none = Damaged(0f), some = Damaged(0.4f), most = Damaged(1f);
        Assert.Equal(0, none);
        Assert.True(some > 10, $"a part 40 % broken shows {some} damaged samples");
        Assert.True(most > some + 40, $"more damage does not show more: {some} → {most}");
    }

    [DisplayFact]
    public void ABrokenExhaustSootsUpAndABadlyBrokenPartCracks()
    {
        using var win = new Window();
        Stage(Color.black);
        // Each part is 2 wide, so centres at ±1.1 leave a gap of 0.2 between them and both fit in
        // one picture. They share a colour, which lets one brightness serve as the reference for
        // both; only _Wear differs.
        var metal = Quad(Template(UnitMaterialPaths.Destroyed), new Vector3(-1.1f, 0, 0));
        var hot = Quad(Template(UnitMaterialPaths.Destroyed), new Vector3(1.1f, 0, 0));
        foreach (var m in new[] { metal, hot }) m.color = new Color(0.6f, 0.6f, 0.62f, 1f);
        hot.SetFloat("_Wear", 3f);
        // Taken before the test sets _Destro, so the template's own value has to show a whole
        // part. If the channel sums average 300, Black counts the samples below 90.
        var clean = Frame(win).Grid(new Vector3(-1.1f, 0, 0), 1.9f, 21).Average(p => p.r + p.g + p.b);
        // Black: under a third of the clean part's brightness; rust is brown and brighter than that.
        (int metal, int hot) Black(float destro)
        {
            metal.SetFloat("_Destro", destro);
            hot.SetFloat("_Destro", destro);
            var shot = Frame(win);
            int Count(Vector3 c) => shot.Grid(c, 1.9f, 21).Count(p => p.r + p.g + p.b < clean * 0.3);
            return (Count(new Vector3(-1.1f, 0, 0)), Count(new Vector3(1.1f, 0, 0)));
        }
        var whole = Black(0f);
        var worn = Black(0.4f);
        var wrecked = Black(1f);
        Assert.Equal((0, 0), whole);
        // Soot on the hot part only; at 40 % nothing is cracked yet.
        Assert.True(worn.hot > 40, $"a 40 % broken exhaust shows {worn.hot} sooty samples");
        Assert.True(worn.metal < 5, $"a 40 % broken plain part shows {worn.metal} black samples");
        // Equality is allowed, because the soot may already cover the part at 40 %.
        Assert.True(wrecked.hot >= worn.hot, $"soot recedes with damage: {worn.hot} → {wrecked.hot}");
        // Past half damage the plain part cracks too.
        Assert.True(wrecked.metal > worn.metal + 10, $"a wrecked plain part shows no cracks: {worn.metal} → {wrecked.metal}");
    }

    /// <summary>
    /// Callers set whatever else a look needs on the returned material, and may override the
    /// smoothness given here.
    /// </summary>
    static Material Paint(int type, Color color, Color color2, string shader = "CarPaint")
    {
        var m = new Material(shader) { color = color };
        m.SetColor("_Color2", color2);
        m.SetFloat("_PaintType", type);
        m.SetFloat("_Smoothness", 0.6f);
        return m;
    }

    [DisplayFact]
    public void PaintWaveShowsTheNewColourInsideItsRangeAndABrightFront()
    {
        using var win = new Window();
        Stage(Color.black);
        var m = Quad(Paint((int)BodyColorType.Color_Standard, new Color(0.8f, 0.1f, 0.1f, 1f), Color.white, ColorChange.WaveShader), Vector3.Zero, 3f);
        m.SetColor("_ColorDest", new Color(0.1f, 0.1f, 0.8f, 1f));
        // The wave starts at the left end of the quad, which spans x from −1.5 to 1.5. With _Range
        // at 1.5 the front stands at x = 0; the samples at −1.1 and 1.1 are 0.4 and 2.6 from the
        // touch point, well to either side of it.
        m.SetVector("_WorldTouchPos", new Vector4(-1.5f, 0, 0, 0));
        m.SetFloat("_Spread", 0.3f);
        m.SetFloat("_Str", 0.8f);
        m.SetFloat("_Sin", 0.5f);

        m.SetFloat("_Range", 0f);
        var before = Frame(win);
        Assert.True(before.At(new Vector3(-1.2f, 0, 0)).r > 120, "the old paint shows before the wave starts");

        m.SetFloat("_Range", 1.5f);
        var shot = Frame(win);
        var behind = shot.At(new Vector3(-1.1f, 0, 0));
        var ahead = shot.At(new Vector3(1.1f, 0, 0));
        var front = shot.At(new Vector3(0f, 0, 0));
        Assert.True(behind.b > behind.r + 60, $"new paint behind the front: {behind}");
        Assert.True(ahead.r > ahead.b + 60, $"old paint ahead of the front: {ahead}");
        Assert.True(front.r + front.g + front.b > Math.Max(behind.r + behind.g + behind.b, ahead.r + ahead.g + ahead.b) + 90, $"the front is not bright: {front}");
    }

    [DisplayTheory]
    [InlineData(1)] // stripes
    [InlineData(2)] // camo
    [InlineData(3)] // checker
    [InlineData(4)] // flames
    public void PatternedPaintMixesItsTwoColoursAndPlainPaintDoesNot(int pattern)
    {
        using var win = new Window();
        Stage(Color.black);
        var m = Quad(Paint((int)BodyColorType.Color_Paterns, new Color(0.8f, 0.05f, 0.05f, 1f), new Color(0.9f, 0.9f, 0.9f, 1f)), Vector3.Zero, 3f, lyingFlat: true);
        // The division is on integers: a red of 150 needs a green below 50. The second colour is
        // almost white, so its green alone tells it apart.
        bool Red((int r, int g, int b) p) => p.r > 80 && p.g < p.r / 3;
        bool Light((int r, int g, int b) p) => p.g > 80;

        m.SetFloat("_Pattern", pattern);
        var px = Frame(win).Grid(Vector3.Zero, 2.8f, 21);
        Assert.True(px.Count(Red) > 20 && px.Count(Light) > 20, $"pattern {pattern}: {px.Count(Red)} red and {px.Count(Light)} light samples");

        // The paint type stays as it was and only the pattern goes to 0, so this shows that the
        // second colour comes from the pattern.
        m.SetFloat("_Pattern", 0f);
        Assert.All(Frame(win).Grid(Vector3.Zero, 2.8f, 21), p => Assert.True(Red(p), $"plain paint shows {p}"));
    }

    [DisplayFact]
    public void PaintCategoriesLookDifferent()
    {
        using var win = new Window();
        Stage(Color.black, headOnLight: true);
        var blue = new Color(0.1f, 0.3f, 0.8f, 1f);
        // This material is only a placeholder: Draw swaps in the look under test on the scene's
        // one renderer, and Single would throw if a second quad were added.
        Quad(Paint(0, blue, blue), Vector3.Zero, 1.2f);
        Material Look(BodyColorType t, float metallic = 0f, float emission = 0f)
        {
            var m = Paint((int)t, blue, blue);
            m.SetFloat("_Metallic", metallic);
            m.SetFloat("_Emission", emission);
            return m;
        }
        List<int> Draw(Material m, float gridSize = 1f)
        {
            EngineObject.FindObjectsOfType<MeshRenderer>().Single().sharedMaterial = m;
            return Frame(win).Grid(Vector3.Zero, gridSize, 25).Select(p => p.r + p.g + p.b).ToList();
        }
        // Head-on light: the clear coat of standard paint throws a highlight in the middle, basic paint stays flat.
        int Peak(List<int> px) => px[12 * 25 + 12];
        var flat = Look(BodyColorType.Color_Basic);
        flat.SetFloat("_Smoothness", 0.35f); // the tuning table's basic paint
        var basic = Draw(flat);
        var standard = Draw(Look(BodyColorType.Color_Standard));
        Assert.True(Peak(standard) > Peak(basic) + 150, $"standard {Peak(standard)} vs basic {Peak(basic)} at the highlight");

        // Light from the side and the room reflected: metal is strewn with bright flakes, standard paint is even.
        EngineObject.FindObjectOfType<Light>()!.transform.rotation = Quat.Euler(25f, 35f, 0f);
        RenderSettings.reflectionIntensity = 1f;
        // Flakes are counted against the picture's own mean, so a panel that is brighter all over
        // does not count as sparkling.
        int Sparkles(List<int> px) => px.Count(v => v > px.Average() + 60);
        var metal = Draw(Look(BodyColorType.Color_Metalic, metallic: 0.85f));
        // Drawn again because the light and the reflections have changed: each look is only
        // comparable with standard paint under the same lighting. The pearl check below uses this
        // picture too.
        standard = Draw(Look(BodyColorType.Color_Standard));
        Assert.True(Sparkles(metal) > 20 && Sparkles(standard) == 0, $"{Sparkles(metal)} flakes on metal, {Sparkles(standard)} on standard");

        // Pearl lays a milky sheen over the panel and brings its second colour up: it reads apart from plain gloss.
        var pearlLook = Look(BodyColorType.Color_Pearl, metallic: 0.2f);
        pearlLook.SetFloat("_Pearl", 0.6f);
        pearlLook.SetColor("_Color2", new Color(0.7f, 0.2f, 0.6f, 1f));
        var pearl = Draw(pearlLook);
        Assert.True(pearl.Average() > standard.Average() + 25, $"pearl {pearl.Average():0} vs standard {standard.Average():0}");

        // In the dark, fluorescent paint still glows in its colour.
        EngineObject.FindObjectOfType<Light>()!.enabled = false;
        RenderSettings.ambientLight = Color.black;
        RenderSettings.reflectionIntensity = 0f;
        var glow = Draw(Look(BodyColorType.Color_Fluorescent, emission: 0.35f));
        standard = Draw(Look(BodyColorType.Color_Standard));
        Assert.True(glow.Average() > standard.Average() + 60, $"fluorescent {glow.Average():0} vs standard {standard.Average():0} in the dark");
    }

    /// <summary>
    /// A car brought in dirty rusts where its body says it wears (edges and arches keep 1 − wear in the vertex
    /// colour's red), and stays dirty paint where it is sound: the same blue panel, worn and not.
    /// </summary>
    [DisplayFact]
    public void DirtyPaintRustsWhereTheBodyWears()
    {
        using var win = new Window();
        Stage(Color.black, headOnLight: true);
        var blue = new Color(0.1f, 0.3f, 0.8f, 1f);
        Quad(Paint((int)BodyColorType.Color_Dirty, blue, blue), Vector3.Zero, 1.2f);
        // Quad hands back only the material, so the mesh is fetched from the scene's single filter
        // in order to recolour its vertices.
        var mesh = EngineObject.FindObjectsOfType<MeshFilter>().Single().sharedMesh!;
        int Rusty(float wear)
        {
            // One colour per vertex: wear 1 gives red 0 and wear 0 gives red 1. Only the red
            // channel changes between the two pictures.
            mesh.colors = Enumerable.Repeat(new Color(1f - wear, 1f, 1f, 1f), mesh.vertexCount).ToArray();
            return Frame(win).Grid(Vector3.Zero, 1f, 25).Count(p => p.r > p.b + 25 && p.r > p.g);
        }
        int sound = Rusty(0f), worn = Rusty(1f);
        // The worn panel must rust on more than 250 of its 625 samples; the sound one on none.
        Assert.True(sound == 0 && worn > 625 * 0.4, $"rust on {sound} of 625 samples of the sound panel, {worn} of the worn one");
        // A mesh without colours is sound.
        mesh.colors = [];
        Assert.Equal(0, Frame(win).Grid(Vector3.Zero, 1f, 25).Count(p => p.r > p.b + 25 && p.r > p.g));
    }

    [DisplayFact]
    public void ChameleonPaintShiftsHueWithTheViewAngle()
    {
        using var win = new Window();
        Stage(Color.black);
        var m = Paint((int)BodyColorType.Color_Cameleon, new Color(0.1f, 0.7f, 0.2f, 1f), new Color(0.7f, 0.1f, 0.7f, 1f));
        m.SetFloat("_Flip", 1f);
        Quad(m, Vector3.Zero, 1.2f);
        var faceOn = Frame(win).At(Vector3.Zero);
        // About 78° off the quad's normal (4.9 across to 1 in front) and still about 5 away, so
        // the angle changes but hardly the distance. LookAt has to follow, to keep the origin in
        // view.
        Camera.main!.transform.position = new Vector3(4.9f, 0, -1f); // nearly edge-on
        Camera.main.transform.LookAt(Vector3.Zero);
        var grazing = Frame(win).At(Vector3.Zero);
        Assert.True(faceOn.g > faceOn.r && faceOn.g > faceOn.b, $"face-on shows the first colour: {faceOn}");
        Assert.True(grazing.g < Math.Max(grazing.r, grazing.b), $"edge-on the hue has not moved: {grazing}");
    }

    [DisplayFact]
    public void DecalTurnsFromRustToPuttyAndFadesWithItsAlpha()
    {
        using var win = new Window();
        // A blue of 0.3 is 76.5 out of 255, which is why the faded decal must read between 75 and
        // 78 in blue and zero in the other channels.
        Stage(new Color(0f, 0f, 0.3f, 1f));
        // All four texels are alike, so the sampled colour does not depend on filtering or on
        // where the quad is hit.
        var stain = new Texture2D(2, 2);
        stain.SetPixels32([new(150, 70, 25, 255), new(150, 70, 25, 255), new(150, 70, 25, 255), new(150, 70, 25, 255)]);
        stain.Apply();
        var m = new Material(ModelMaterials.DecalShader) { color = Color.white, renderQueue = Material.TransparentQueue, mainTexture = stain };
        m.SetColor("_PuttyColor", new Color(0.78f, 0.78f, 0.76f));
        Quad(m, Vector3.Zero);

        m.SetFloat("_Blend", 0f);
        var rust = Frame(win).At(Vector3.Zero);
        m.SetFloat("_Blend", 1f);
        var putty = Frame(win).At(Vector3.Zero);
        m.color = new Color(1, 1, 1, 0f);
        var gone = Frame(win).At(Vector3.Zero);

        Assert.True(rust.r > rust.b + 60, $"rust: {rust}");
        Assert.True(putty.r > 140 && Math.Abs(putty.r - putty.b) < 30, $"putty: {putty}");
        Assert.Equal((0, 0), (gone.r, gone.g));
        Assert.InRange(gone.b, 75, 78); // only the backdrop
    }

    [DisplayFact]
    public void DirtyGlassHidesWhatIsBehindItCleanGlassShowsIt()
    {
        using var win = new Window();
        Stage(Color.black);
        Quad(new Material("Unlit") { color = Color.green }, new Vector3(0, 0, 1), 6f);
        // Unpacks a 0xRRGGBB number: 0xB9D3DE becomes 185, 211 and 222, each divided by 255. The
        // top byte is not masked, so rgb must stay within 24 bits.
        Material Window(string name, int rgb, float alpha) => new(GameLogicManager.GlassShader)
        {
            name = name, renderQueue = Material.TransparentQueue,
            color = new Color((rgb >> 16) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, alpha),
        };
        // The tuning table's clean and dirty windows.
        Quad(Window("window_clear", 0xB9D3DE, 0.35f), new Vector3(-1f, 0, 0), 1.5f);
        Quad(Window("window_dirty", 0x6E6551, 0.85f), new Vector3(1f, 0, 0), 1.5f);
        var shot = Frame(win);
        var clean = shot.Grid(new Vector3(-1f, 0, 0), 1.3f, 7);
        var dirty = shot.Grid(new Vector3(1f, 0, 0), 1.3f, 7);
        // Measures how far green leads the mean of red and blue, so a grey veil adds nothing:
        // (100, 200, 120) gives 90. The more of the green backdrop comes through, the higher the
        // figure.
        double Green(List<(int r, int g, int b)> px) => px.Average(p => p.g - (p.r + p.b) / 2.0);
        Assert.True(Green(clean) > Green(dirty) + 60, $"clean {Green(clean):0} vs dirty {Green(dirty):0}");
        // Grime is blotchy, not a flat tint.
        Assert.True(dirty.Max(p => p.r + p.g + p.b) - dirty.Min(p => p.r + p.g + p.b) > 20);
    }
}

/// <summary>A theory that needs a window and a GPU; skipped when no display is set.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        // DISPLAY is only decisive on systems other than Windows and macOS. Setting Skip in the
        // constructor makes xUnit report the theory as skipped instead of running it.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            Skip = "no display (DISPLAY is not set)";
    }
}
