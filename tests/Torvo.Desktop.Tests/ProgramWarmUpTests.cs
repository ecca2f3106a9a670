/*
 * Draws small scenes in a real window and compares screenshots, to show that sharing GL programs
 * and warming them up early leaves the picture unchanged. Each test opens a Stage, which owns the
 * test world, the window backend, a camera and a light, then adds boxes and calls Draw for one
 * frame's pixels. Compare counts differing and lit pixels in one half of the picture. Warm-up
 * switches have to be set before the Draw they are meant to affect.
 */
using System.Numerics;
using Torvo.Desktop.Host;
using Torvo.Desktop.Rendering;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Content.Materials;
using Torvo.Game.Workshop;

namespace Torvo.Desktop.Tests;

/// <summary>
/// Looks built from the same GLSL share one GL program yet keep their own defaults, and the looks a part may turn
/// into are drawn once, invisibly, the first time the part is drawn.
/// </summary>
[Collection("Engine")]
[Trait("Category", "Gpu")]
public sealed class ProgramWarmUpTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-warmup").FullName;

    public void Dispose()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// One window with a fixed camera and sun, so two shots differ only by what a test changed in
    /// between. Dispose it before opening another, as FirstFrame does through its using.
    /// </summary>
    sealed class Stage : IDisposable
    {
        readonly TestWorld _world = TestWorld.Create();
        readonly string _dir;
        /// <summary>
        /// Numbers the screenshots so that each Draw of one stage reads its own file.
        /// </summary>
        int _shots;
        public readonly WindowBackend backend = new();

        public Stage(string dir)
        {
            _dir = dir;
            Log.ToConsole = false;
            backend.Start();
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            cam.transform.position = new Vector3(0, 0.4f, -4.5f);
            cam.transform.LookAt(Vector3.Zero);
            RenderSettings.ambientLight = new Color(0.25f, 0.25f, 0.28f, 1f);
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.type = LightType.Directional;
            sun.transform.rotation = Quat.Euler(30f, -20f, 0f);
        }

        /// <summary>
        /// Adds a rounded box at the given x, turned so that several faces catch the light. The
        /// material is shared and not copied, so a test can swap it through sharedMaterial.
        /// </summary>
        public MeshRenderer Box(Material m, float x)
        {
            var go = new GameObject("box");
            var b = new Torvo.Game.Content.Meshes.MeshBuilder();
            b.RoundedBox(Vector3.Zero, new Vector3(1.4f, 1.4f, 1.4f), 0.4f, 4);
            go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("box");
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = m;
            go.transform.position = new Vector3(x, 0, 0);
            go.transform.rotation = Quat.Euler(15f, 30f, 0f);
            return r;
        }

        /// <summary>
        /// Draws one frame and returns its RGBA bytes. The screenshot is requested before the frame
        /// begins and read only after EndFrame, when the file must be complete.
        /// </summary>
        public byte[] Draw()
        {
            var file = Path.Combine(_dir, $"shot{_shots++}.png");
            backend.RequestScreenshot(file);
            EngineLoop.Tick(backend.BeginFrame());
            backend.EndFrame();
            return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;
        }

        public void Dispose()
        {
            backend.Dispose();
            _world.Dispose();
        }
    }

    // Pixels of the left (or right) half that differ by more than rounding, and the lit ones there.
    static (int differ, int lit) Compare(byte[] a, byte[] b, bool left)
    {
        // The row width is taken to be the window's start width, so both pictures must be that
        // wide and of equal length.
        int w = WindowBackend.StartWidth, differ = 0, lit = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            // Recovers the column from the byte offset: pixel number w + 5 is in the second row at
            // x = 5.
            int x = i / 4 % w;
            if (left != (x < w / 2)) continue;
            // Lit is judged on the first picture only, against the black background, so the order
            // of the arguments matters for this count.
            if (a[i] + a[i + 1] + a[i + 2] > 30) lit++;
            if (Math.Abs(a[i] - b[i]) > 3 || Math.Abs(a[i + 1] - b[i + 1]) > 3 || Math.Abs(a[i + 2] - b[i + 2]) > 3) differ++;
        }
        return (differ, lit);
    }

    static Material Look(string shader) => new(shader) { color = new Color(0.5f, 0.55f, 0.6f, 1f) };

    [DisplayFact]
    public void Looks_sharing_a_GL_program_keep_their_own_defaults_when_drawn_side_by_side()
    {
        using var s = new Stage(_dir);
        var library = s.backend.shaders!;
        // Equal ids prove that the looks really share one program; without that, the pixel
        // comparisons below would prove nothing about sharing.
        Assert.Equal(library.For(MaterialLibrary.ShaderSelected)!.shader.Id, library.For(MaterialLibrary.ShaderNeedDetach)!.shader.Id);
        Assert.Equal(library.For(MaterialLibrary.ShaderSelected)!.shader.Id, library.For(MaterialLibrary.ShaderToFix)!.shader.Id);
        Assert.NotEqual(library.For("Standard")!.shader.Id, library.For("Unlit")!.shader.Id);

        // The boxes sit on either side of the centre, so each half of the picture shows one look
        // and can be compared by itself.
        var left = s.Box(Look(MaterialLibrary.ShaderSelected), -1.1f);
        var right = s.Box(Look(MaterialLibrary.ShaderNeedDetach), 1.1f);
        var both = s.Draw();
        right.enabled = false;
        var leftAlone = s.Draw();
        left.enabled = false;
        right.enabled = true;
        var rightAlone = s.Draw();
        // The selected look on the left, drawn with the other one's defaults, would look like this:
        right.enabled = false;
        left.enabled = true;
        // Produces the picture that leaked defaults would give, as a counterexample for the last
        // comparison.
        left.sharedMaterial = Look(MaterialLibrary.ShaderNeedDetach);
        var leftAsOther = s.Draw();

        var (differ, lit) = Compare(both, leftAlone, left: true);
        Assert.True(lit > 2000, $"the left box barely shows ({lit} lit pixels)");
        // Allows one pixel in 500 to differ: with 2,500 lit pixels, at most 5.
        Assert.True(differ <= lit / 500, $"left: {differ} of {lit} pixels differ from the box drawn alone");
        (differ, lit) = Compare(both, rightAlone, left: false);
        Assert.True(differ <= lit / 500, $"right: {differ} of {lit} pixels differ from the box drawn alone");
        (differ, lit) = Compare(leftAlone, leftAsOther, left: true);
        // Guards the test itself: if the two looks drew nearly alike, the checks above would pass
        // even with mixed-up defaults.
        Assert.True(differ > lit / 10, $"the two looks draw alike ({differ} of {lit} pixels differ): the defaults were shared");
    }

    [DisplayFact]
    public void A_part_drawn_the_first_time_warms_its_later_looks_without_changing_a_pixel()
    {
        using var s = new Stage(_dir);
        var library = s.backend.shaders!;
        var scene = s.backend.scene!;
        library.useVariants = true;
        MaterialLibrary.Register();
        // Returns a new material with the same values on each call. Warm-up happens once per
        // material, so the warmed shot needs one that has not been drawn yet.
        Material Broken()
        {
            var m = new Material(Resources.Load<Material>(UnitMaterialPaths.Destroyed)!) { color = new Color(0.55f, 0.55f, 0.6f, 1f) };
            m.SetFloat("_Destro", 0.6f);
            m.SetFloat("_Wear", 1f);
            return m;
        }
        var box = s.Box(Broken(), 0f);
        // With warm-up off, this shot is the reference, and the counter has to stay at zero.
        scene.warmUp = false;
        var plain = s.Draw();
        Assert.Equal(0, scene.WarmUpDraws);

        scene.warmUp = true;
        box.sharedMaterial = Broken();
        var warmed = s.Draw();
        int draws = scene.WarmUpDraws;
        Assert.True(draws > 0, "nothing was warmed up");
        // Compares the bytes exactly, with no tolerance, so a warm-up draw that touched even one
        // pixel would fail.
        Assert.Equal(plain, warmed);

        // Dissolving (1), badly broken (2), worn (1): the variant it is taken off with, under either name.
        const int dissolving = (1 * 16 + 2) * 16 + 1;
        // The key packs three values as base 16 digits, (1 * 16 + 2) * 16 + 1 = 289.
        // GetValueOrDefault turns a missing key into null, so one check covers both an absent and
        // an empty variant.
        Assert.NotNull(library.For(MaterialLibrary.ShaderBrokenDetaching)!.variants.GetValueOrDefault(dissolving));
        Assert.Equal(library.For(MaterialLibrary.ShaderBroken)!.variants[dissolving]!.shader.Id,
            library.For(MaterialLibrary.ShaderBrokenDetaching)!.variants[dissolving]!.shader.Id);

        s.Draw();
        Assert.Equal(draws, scene.WarmUpDraws); // once a material, not every frame
    }

    [DisplayFact]
    public void The_first_frame_draws_the_passes_and_pictures_of_every_level_without_changing_a_pixel()
    {
        // Opens and disposes its own stage, so both calls really draw a first frame. Both write
        // shot0.png, which is harmless because the bytes are read before the next call.
        byte[] FirstFrame(bool warm)
        {
            using var s = new Stage(_dir);
            // Both switches are set before the only Draw, since the warm-up belongs to the first
            // frame.
            s.backend.post!.warmUp = warm;
            s.backend.ui!.warmUp = warm;
            Camera.main!.gameObject.AddComponent<Torvo.Game.Presentation.CameraRigGrading>();
            QualitySettings.SetQualityLevel(2);
            s.Box(Look("Standard"), 0f);
            var picture = s.Draw();
            // Proves that the warm-up ran exactly once or not at all; otherwise two equal pictures
            // could mean that nothing was warmed.
            Assert.Equal(warm ? 1 : 0, s.backend.post.WarmUps);
            return picture;
        }
        var cold = FirstFrame(false);
        var warmed = FirstFrame(true);
        var (differ, lit) = Compare(cold, warmed, left: true);
        var (differRight, litRight) = Compare(cold, warmed, left: false);
        Assert.True(lit + litRight > 4000, $"the box barely shows ({lit + litRight} lit pixels)");
        // Compare ignores channel differences of up to 3, so this is equality within rounding over
        // both halves.
        Assert.Equal(0, differ + differRight);
    }
}
