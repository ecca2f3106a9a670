/*
 * Draws small scenes in a real window and checks the pixels, glyphs and mesh counts that come out.
 * Most tests open a Window, which joins a fresh engine world to the window backend, build a scene
 * from quads and a camera, and step it by hand. A screenshot is requested before the frame that
 * should produce it, then decoded and read at points projected through Camera.main. Engine and UI
 * settings are static, so Dispose resets them after each test.
 */
using System.Numerics;
using Torvo.Desktop.Cli;
using Torvo.Desktop.Host;
using Torvo.Desktop.Imaging;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Xunit.Abstractions;

namespace Torvo.Desktop.Tests;

/// <summary>A test that needs a window and a GPU; skipped when no display is set (run it under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // The DISPLAY check decides only where the system is neither Windows nor macOS; on those
        // two the tests are not skipped here.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            Skip = "no display (DISPLAY is not set)";
    }
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the static engine state needs.
/// </summary>
[Collection("Engine")]
[Trait("Category", "Gpu")]
public sealed class GpuSmokeTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-gpu").FullName;

    public void Dispose()
    {
        // The fill delegate can hold a finished test's samples or widgets; clearing it keeps them
        // out of the next test's frames.
        UiSource.fill = null;
        EngineLoop.Reset();
        EngineModules.Reset();
        Application.SetPersistentDataPath(null);
        // TORVO_KEEP_PICTURES=DIR keeps the pictures for a look.
        var keep = Environment.GetEnvironmentVariable("TORVO_KEEP_PICTURES");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            // The copy has to come before the folder is deleted. Pictures of all tests land in one
            // directory and overwrite by name, so each test needs its own file names.
            foreach (var f in Directory.GetFiles(_dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        // A file still held open must not turn a passed test into a failure, so an IOException
        // here is dropped.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A window over a fresh engine, stepped frame by frame as the host does.</summary>
    sealed class Window : IDisposable
    {
        public readonly TestWorld world = TestWorld.Create();
        public readonly WindowBackend backend = new();
        /// <summary>
        /// The field initialisers have already run, world first, so the backend starts on an engine
        /// that exists.
        /// </summary>
        public Window() { Log.ToConsole = false; backend.Start(); EngineLoop.RethrowExceptions = true; }
        public void Frames(int n)
        {
            // BeginFrame supplies the value that Tick takes, and EndFrame closes the frame, so the
            // three calls keep this order.
            for (int i = 0; i < n; i++) { EngineLoop.Tick(backend.BeginFrame()); backend.EndFrame(); }
        }
        /// <summary>
        /// Taken down in reverse order of creation: the backend goes while the world still exists.
        /// </summary>
        public void Dispose() { backend.Dispose(); world.Dispose(); }
    }

    static GameObject Quad(string name, Color color, Vector3 at, float size, string shader = "Unlit")
    {
        var go = new GameObject(name);
        var h = size / 2;
        var mesh = new Mesh();
        // Corners run bottom left, top left, top right, bottom right, centred on the object: size
        // 2 spans −1 to 1. Normals and texture coordinates below follow the same order.
        mesh.vertices = [new(-h, -h, 0), new(-h, h, 0), new(h, h, 0), new(h, -h, 0)];
        mesh.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.triangles = [0, 1, 2, 0, 2, 3]; // clockwise seen from −Z, where the cameras stand
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Each quad gets a material of its own, so a test can change one through sharedMaterial
        // without touching the others.
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(shader) { color = color };
        go.transform.position = at;
        return go;
    }

    static Camera CameraAt(Vector3 at, Color background)
    {
        // The pixel lookups project through Camera.main, so the camera that draws the window
        // carries this tag.
        var go = new GameObject("cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        go.transform.position = at;
        // LookAt turns from the current position towards the origin, so the position must be set
        // first.
        go.transform.LookAt(Vector3.Zero);
        return cam;
    }

    [DisplayFact]
    public void WindowedRunDrawsTheBootSceneIntoTheScreenshot()
    {
        var shot = Path.Combine(_dir, "boot-scene.png");
        // The host runs its own loop here, so no Window is opened; its data goes into the test's
        // folder.
        Assert.Equal(0, GameHost.Run(new HostOptions { Frames = 30, Screenshot = shot, DataDir = _dir }));
        var check = PngCheck.CheckFile(shot);
        output.WriteLine(check.message);
        Assert.True(check.ok, check.message);
    }

    /// <summary>Two texts of every language column of the interface table, joined.</summary>
    static List<(string language, string text)> InterfaceSamples()
    {
        // Blank lines and // lines are dropped, and a trailing carriage return is trimmed so that
        // it does not end up in the last column.
        var rows = Torvo.Desktop.Text.FontAtlas.ReadInterfaceTexts()!.Split('\n')
            .Where(l => l.Length > 0 && !l.StartsWith("//", StringComparison.Ordinal)).Select(l => l.TrimEnd('\r').Split('\t')).ToList();
        var header = rows[0];
        // Column 0 is skipped, so a header of 11 columns gives 10 samples. A row shorter than the
        // header contributes an empty text instead of failing.
        return Enumerable.Range(1, header.Length - 1)
            .Select(col => (header[col], string.Join(" · ", rows.Skip(1).Take(2).Select(r => col < r.Length ? r[col] : ""))))
            .ToList();
    }

    [DisplayFact]
    public void InterfaceLanguagesRenderThroughTheUiDrawListWithoutMissingGlyphs()
    {
        var samples = InterfaceSamples();
        Assert.Equal(10, samples.Count);
        using var win = new Window();
        var font = win.backend.font!;
        UiSource.fill = list =>
        {
            list.Add(new UIDrawCommand { kind = UIDrawKind.Rect, rect = new Rect(20, 20, 1240, 680), color = new Color(0.12f, 0.14f, 0.16f, 0.92f), cornerRadius = 12 });
            // Rows are 66 apart and 60 high: the tenth starts at 30 + 9 × 66 = 624 and ends at
            // 684, inside the panel that ends at 700.
            for (int i = 0; i < samples.Count; i++)
                list.Add(new UIDrawCommand
                {
                    kind = UIDrawKind.Text, rect = new Rect(40, 30 + i * 66, 1200, 60), text = $"{samples[i].language}: {samples[i].text}",
                    fontSize = i % 2 == 0 ? 28 : 40, color = new Color(0.91f, 0.93f, 0.94f, 1f), align = UITextAlign.Left,
                });
        };
        CameraAt(new Vector3(0, 0, -5), new Color(0.3f, 0.3f, 0.35f, 1f));
        var shot = Path.Combine(_dir, "ui-languages.png");
        win.backend.RequestScreenshot(shot);
        win.Frames(2);
        foreach (var (language, text) in samples) Assert.True(font.Covers(text), $"a {language} glyph of \"{text}\" is missing from the atlas");
        // Real metrics: a CJK character is about a full em wide (the same em as the Latin font's), a Latin letter about half.
        Assert.InRange(UIDrawList.metrics.Measure("车车车车", 40).X, 130f, 170f);
        // Four letters of half an em at size 40 make 80; at a full em they would make 160 and fall
        // outside the range.
        Assert.InRange(UIDrawList.metrics.Measure("nnnn", 40).X, 70f, 110f);
        Assert.True(PngCheck.CheckFile(shot).ok);
    }

    [DisplayFact]
    public void TextWithACharacterNotYetBakedIsAddedToTheAtlas()
    {
        using var win = new Window();
        var font = win.backend.font!;
        const string rare = "龘";
        // The test proves something only if the character is missing at the start; once it joins
        // the initial atlas, another must be chosen.
        Assert.False(font.Covers(rare));
        UiSource.fill = list => list.Add(new UIDrawCommand { kind = UIDrawKind.Text, rect = new Rect(0, 0, 200, 60), text = rare, fontSize = 32, color = Color.white });
        int before = font.GlyphCount;
        // The atlas is rebuilt at most once a second of wall time.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!font.Covers(rare) && DateTime.UtcNow < until) win.Frames(1);
        // The loop above also ends on its deadline, so this is where a glyph that never arrived is
        // reported.
        Assert.True(font.Covers(rare));
        // Exactly one more: a rebuild that lost earlier glyphs or baked extra ones would change
        // the count differently.
        Assert.Equal(before + 1, font.GlyphCount);
    }

    [DisplayFact]
    public void CameraRenderIntoATargetFillsItsPictureRightWayUp()
    {
        using var win = new Window();
        var cam = CameraAt(new Vector3(0, 0, -5), new Color(0, 0, 1, 1));
        cam.tag = "Untagged";
        cam.enabled = false; // drawn only on request, as a photograph is
        cam.targetTexture = new RenderTexture(64, 32, 24);
        // Centred at y = 1 with size 1.6, the quad spans 0.2 to 1.8 and stays wholly above the
        // middle of the picture, so an upside-down result cannot pass.
        Quad("red", Color.red, new Vector3(0, 1f, 0), 1.6f);
        win.Frames(1);
        cam.Render();
        var px = cam.targetTexture.GetPixels32();
        // Rows are stored bottom first, 64 pixels each: At(32, 21) reads index 21 × 64 + 32 =
        // 1376.
        Color32 At(int x, int y) => px[y * 64 + x];
        Assert.Equal(new Color32(255, 0, 0, 255), At(32, 21));  // the quad sits above the centre: upper rows (high y)
        Assert.Equal(new Color32(0, 0, 255, 255), At(32, 4));   // background below
        // The same row as the red pixel but near the left edge, so a quad stretched across the
        // full width would fail.
        Assert.Equal(new Color32(0, 0, 255, 255), At(2, 21));

        // The picture encodes through the codec with the quad at the top of the file.
        var tex = new Texture2D(64, 32);
        // ReadPixels takes its pixels from the active render texture, so the target is set just
        // before the call and cleared right after.
        RenderTexture.active = cam.targetTexture;
        tex.ReadPixels(new Rect(0, 0, 64, 32), 0, 0);
        RenderTexture.active = null;
        var file = Path.Combine(_dir, "photo.png");
        File.WriteAllBytes(file, tex.EncodeToPNG());
        var decoded = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // The file's rows run from the top, so row 10 is row 31 − 10 = 21 from the bottom, the row
        // checked above. Four bytes per pixel; red is at offset 0, blue at offset 2.
        Assert.Equal(255, decoded.Data[(10 * 64 + 32) * 4]);     // row 10 from the top is red
        Assert.Equal(255, decoded.Data[(28 * 64 + 32) * 4 + 2]); // row 28 from the top is blue
    }

    [DisplayFact]
    public void OpaqueHidesWhatIsBehindAndTransparentBlendsOverIt()
    {
        using var win = new Window();
        CameraAt(new Vector3(0, 0, -5), Color.black);
        Quad("far green", Color.green, new Vector3(-0.5f, 0, 1), 2f);
        Quad("near red", Color.red, new Vector3(-0.5f, 0, -1), 1f);
        var glass = Quad("glass", new Color(1, 1, 1, 0.5f), new Vector3(1.2f, 0, -1.5f), 1f);
        // The transparent queue draws after the opaque quads. The blue quad is created after the
        // glass, so plain creation order would blend the glass over black.
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue = Material.TransparentQueue;
        Quad("behind glass", Color.blue, new Vector3(1.2f, 0, 0.5f), 3f);
        var shot = Path.Combine(_dir, "depth-and-blend.png");
        win.backend.RequestScreenshot(shot);
        win.Frames(1);
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        (int r, int g, int b) Px(Vector3 world)
        {
            // Screen y counts from the bottom and image rows from the top, hence the flip: in a
            // picture 720 high, y = 0 is row 719.
            var p = Camera.main!.WorldToScreenPoint(world);
            int x = (int)p.X, y = img.Height - 1 - (int)p.Y, i = (y * img.Width + x) * 4;
            return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }
        Assert.Equal((255, 0, 0), Px(new Vector3(-0.5f, 0, -1)));         // near red in front of far green
        // Seen from z = −5, red's upper edge at 0.5 and distance 4 covers up to 0.5 × 6 ÷ 4 = 0.75
        // at green's distance 6, so 0.8 just clears it.
        Assert.Equal((0, 255, 0), Px(new Vector3(-1.3f, 0.8f, 1)));       // green where red does not cover
        var blended = Px(new Vector3(1.2f, 0, -1.5f));                     // half white over blue
        // Half white over pure blue gives red 0.5 × 255 ≈ 128 and blue 128 + 127 = 255; the ranges
        // leave room for rounding.
        Assert.InRange(blended.r, 110, 145);
        Assert.InRange(blended.b, 240, 255);
    }

    [DisplayFact]
    public void MeshesUploadAgainOnChangeAndAreFreedWhenUnused()
    {
        using var win = new Window();
        CameraAt(new Vector3(0, 0, -5), Color.black);
        var quad = Quad("q", Color.red, Vector3.Zero, 1f);
        win.Frames(2);
        var gpu = win.backend.gpu!;
        Assert.Equal(1, gpu.MeshCount);
        var mesh = quad.GetComponent<MeshFilter>()!.sharedMesh!;
        // Uploads is a running total, so later checks compare against this value and not against a
        // fixed number.
        int uploads = gpu.Uploads;
        win.Frames(3);
        Assert.Equal(uploads, gpu.Uploads); // unchanged mesh: no upload
        // The new array goes through the vertices setter; the next frame must notice that and
        // upload exactly once.
        mesh.vertices = mesh.vertices.Select(v => v * 2f).ToArray();
        win.Frames(1);
        Assert.Equal(uploads + 1, gpu.Uploads);

        EngineObject.Destroy(quad);
        // Destroy takes effect as the frame runs, so a frame must pass before the unload can find
        // the mesh unused.
        win.Frames(1);
        Resources.UnloadUnusedAssets();
        // The GPU copy need not vanish at once, but must be gone within four frames.
        win.Frames(4);
        Assert.Equal(0, gpu.MeshCount);
    }

    /// <summary>
    /// Reads the pixel where a world point was drawn. The camera must not have moved since the
    /// shot, and the point must be on screen: an x past the right edge would silently read the next
    /// row.
    /// </summary>
    static (int r, int g, int b) PixelOf(StbImageSharp.ImageResult img, Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        int x = (int)p.X, y = img.Height - 1 - (int)p.Y, i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    /// <summary>
    /// Steps exactly one frame, so whatever the caller changed just before is in the picture.
    /// Decoding to four channels is what PixelOf's factor of 4 relies on.
    /// </summary>
    StbImageSharp.ImageResult Shoot(Window win, string name)
    {
        var shot = Path.Combine(_dir, name);
        win.backend.RequestScreenshot(shot);
        win.Frames(1);
        return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
    }

    [DisplayFact]
    public void MainTextureIsSampledWithItsBottomRowAtUvZero()
    {
        using var win = new Window();
        CameraAt(new Vector3(0, 0, -5), Color.black);
        // Point filtering keeps every texel a flat colour, so exact values can be compared;
        // smoothing would mix the four.
        var tex = new Texture2D(2, 2) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32([new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 255)]); // bottom row first
        tex.Apply();
        Quad("textured", Color.white, Vector3.Zero, 2f).GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = tex;
        var img = Shoot(win, "texture.png");
        // On a quad 2 wide each texel covers one unit, and ±0.5 hits its middle. Four different
        // colours expose a flip in either direction.
        Assert.Equal((255, 0, 0), PixelOf(img, new Vector3(-0.5f, -0.5f, 0)));
        Assert.Equal((0, 255, 0), PixelOf(img, new Vector3(0.5f, -0.5f, 0)));
        Assert.Equal((0, 0, 255), PixelOf(img, new Vector3(-0.5f, 0.5f, 0)));
        Assert.Equal((255, 255, 255), PixelOf(img, new Vector3(0.5f, 0.5f, 0)));
    }

    [DisplayFact]
    public void ParametersAMaterialDoesNotSetFallBackToTheProgramsDefaults()
    {
        using var win = new Window();
        CameraAt(new Vector3(0, 0, -5), Color.black);
        // With ambient light and reflections off and both quads black, any colour in the picture
        // can come only from emission.
        RenderSettings.ambientLight = Color.black;
        RenderSettings.reflectionIntensity = 0f;
        var glowing = Quad("glowing", Color.black, new Vector3(-1, 0, 0), 1f, "Standard");
        glowing.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor("_EmissionColor", Color.green);
        Quad("plain", Color.black, new Vector3(1, 0, 0), 1f, "Standard");
        var img = Shoot(win, "defaults.png");
        Assert.Equal((0, 255, 0), PixelOf(img, new Vector3(-1, 0, 0)));
        Assert.Equal((0, 0, 0), PixelOf(img, new Vector3(1, 0, 0))); // not the emission of the material drawn before it
    }

    [DisplayFact]
    public void UnknownShaderNamesDrawWithStandardAndAreLoggedOnce()
    {
        using var win = new Window();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => lines.Add(m);
        // The log outlives the test, so the sink is removed in a finally even when a frame throws.
        Log.AddSink(sink);
        CameraAt(new Vector3(0, 0, -5), Color.black);
        var q = Quad("odd", Color.black, Vector3.Zero, 1f, "Car/NotYetWritten");
        // The quad itself is black, so red appears only if the fallback program reads the emission
        // colour.
        q.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor("_EmissionColor", Color.red);
        // A second material with the same unknown name, drawn over four frames in all, shows that
        // the message is logged per name and not per material or frame.
        Quad("odd too", Color.black, new Vector3(1.5f, 0, 0), 0.5f, "Car/NotYetWritten");
        StbImageSharp.ImageResult img;
        try
        {
            win.Frames(3);
            img = Shoot(win, "fallback.png");
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(255, PixelOf(img, Vector3.Zero).r);
        Assert.Single(lines, l => l.Contains("no program for shader 'Car/NotYetWritten'"));
    }

    [DisplayFact]
    public void DirectionalLightShinesAlongItsForwardAxis()
    {
        using var win = new Window();
        CameraAt(new Vector3(0, 0, -5), Color.black);
        RenderSettings.ambientLight = Color.black;
        RenderSettings.reflectionIntensity = 0f;
        var quad = Quad("matte", new Color(0.5f, 0.5f, 0.5f), Vector3.Zero, 2f, "Standard");
        // No gloss, so that no highlight adds to the diffuse value measured below.
        quad.GetComponent<MeshRenderer>()!.sharedMaterial!.SetFloat("_Glossiness", 0f);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1f;

        sun.transform.rotation = Quaternion.Identity; // shines along +Z, onto the face turned towards the camera
        var lit = PixelOf(Shoot(win, "lit.png"), Vector3.Zero);
        sun.transform.rotation = Quat.Euler(0f, 180f, 0f); // shines at the camera: the face is in its own shadow
        var unlit = PixelOf(Shoot(win, "unlit.png"), Vector3.Zero);
        sun.transform.rotation = Quat.Euler(0f, 60f, 0f); // at 60° the light falls at half strength
        var slanted = PixelOf(Shoot(win, "slanted.png"), Vector3.Zero);

        // Grey 0.5 under full light gives 0.5 × 255 ≈ 128. At 60° the cosine halves that to about
        // 64, the middle of the last range.
        Assert.InRange(lit.r, 120, 135);
        Assert.Equal((0, 0, 0), unlit);
        Assert.InRange(slanted.r, 58, 70);
    }

    [DisplayFact]
    public void ToolkitWidgetsDrawThroughTheHostsUiPass()
    {
        using var win = new Window();
        UiSource.fill = UIRoot.BuildDrawList;
        CameraAt(new Vector3(0, 0, -5), new Color(0.2f, 0.2f, 0.2f, 1f));
        var root = UIRoot.Create();

        var panelTex = new Texture2D(32, 32);
        var px = new Color32[32 * 32];
        // i % 32 is the column and i / 32 the row: a frame 8 pixels wide in orange around a dark
        // middle of 16 × 16.
        for (int i = 0; i < px.Length; i++) px[i] = (i % 32) < 8 || (i % 32) >= 24 || i / 32 < 8 || i / 32 >= 24 ? new Color32(242, 163, 58, 255) : new Color32(30, 35, 41, 255);
        panelTex.SetPixels32(px);
        panelTex.Apply();
        // The border of 8 on each side matches the painted frame, so slicing stretches only the
        // dark middle.
        var panelSprite = Sprite.Create(panelTex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));

        var back = new GameObject("panel", root.transform).AddComponent<UISprite>();
        back.sprite = panelSprite;
        back.type = UISprite.Type.Sliced;
        back.SetDimensions(1000, 500);

        var label = new GameObject("label", root.transform).AddComponent<UILabel>();
        label.text = "エンジンブロック · 发动机缸体";
        label.fontSize = 56;
        label.depth = 2;
        label.SetDimensions(900, 100);
        label.transform.localPosition = new Vector3(0, 120, 0);

        var ring = new GameObject("ring", root.transform).AddComponent<UISprite>();
        ring.type = UISprite.Type.Filled;
        ring.fillAmount = 0.25f;
        ring.ringThickness = 30;
        ring.color = new Color(0.18f, 0.77f, 0.71f, 1f);
        ring.depth = 2;
        ring.SetDimensions(200, 200);
        ring.transform.localPosition = new Vector3(0, -100, 0);

        var img = Shoot(win, "toolkit.png");
        win.Frames(1);
        // 1080 units span the 720-pixel window: 2/3 pixel per unit, the origin at the centre.
        (int r, int g, int b) At(float ux, float uy) { int x = (int)(640 + ux * 2f / 3f), y = (int)(360 - uy * 2f / 3f), i = (y * img.Width + x) * 4; return (img.Data[i], img.Data[i + 1], img.Data[i + 2]); }
        // The panel's left edge is at −500, so −495 lies inside the 8-unit border; it maps to
        // pixel 640 − 330 = 310.
        Assert.Equal((242, 163, 58), At(-495, 0));   // the sliced border keeps its width (8 units) at the panel's edge
        Assert.Equal((242, 163, 58), At(0, 245));
        // Without slicing, the frame would stretch to a quarter of the panel, 250 by 125 units,
        // and this point would be orange.
        Assert.Equal((30, 35, 41), At(-300, -200));  // inside the panel
        // The ring's centre is (0, −100), so this point is offset by (50, 85): distance about
        // 98.6, between radii 70 and 100, and about 30° clockwise from the top. Its mirror image
        // is at the same distance but outside the filled quarter.
        Assert.Equal((46, 196, 181), At(50, -15));   // the quarter ring from the top, clockwise: upper right
        Assert.Equal((30, 35, 41), At(-50, -15));    // not upper left
        Assert.True(win.backend.font!.Covers(label.text));
    }
}
