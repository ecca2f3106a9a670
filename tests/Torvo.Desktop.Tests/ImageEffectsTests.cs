/*
 * Draws scenes in a real window and compares screenshots pixel by pixel. Window pairs a TestWorld
 * with a WindowBackend and advances both one frame at a time; Shot requests a picture, runs the
 * frame that writes it, and loads it as RGBA bytes. One test uses flat quads with known colours to
 * judge each effect alone, the other boots the game and works its options screen. Engine state is
 * static, so the tests share the "Engine" collection and Dispose resets it.
 */
using System.Numerics;
using Torvo.Desktop.Host;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;

namespace Torvo.Desktop.Tests;

/// <summary>The garage camera's image effects as the window draws them; skipped without a display.</summary>
[Collection("Engine")]
[Trait("Category", "Gpu")]
public sealed class ImageEffectsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-effects").FullName;

    public void Dispose()
    {
        UiSource.fill = null;
        EngineLoop.Reset();
        EngineModules.Reset();
        Application.SetPersistentDataPath(null);
        var keep = Environment.GetEnvironmentVariable("TORVO_KEEP_PICTURES");
        // With the variable set, the pictures are copied there for viewing. This has to come
        // before the folder is deleted below; existing files of the same name are overwritten.
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(_dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    sealed class Window : IDisposable
    {
        /// <summary>
        /// Field initializers run in this order, so the world exists before the backend; Dispose
        /// takes them down in reverse.
        /// </summary>
        public readonly TestWorld world = TestWorld.Create();
        public readonly WindowBackend backend = new();
        public Window() { Log.ToConsole = false; backend.Start(); }
        public void Frames(int n)
        {
            // One full frame: the time returned by BeginFrame drives the engine tick, and EndFrame
            // completes the drawing.
            for (int i = 0; i < n; i++) { EngineLoop.Tick(backend.BeginFrame()); backend.EndFrame(); }
        }
        public void Dispose() { backend.Dispose(); world.Dispose(); }
    }

    StbImageSharp.ImageResult Shot(Window win, string name)
    {
        var file = Path.Combine(_dir, name + ".png");
        // The request must precede the frame, because the file is written while that frame is
        // drawn and is read straight afterwards.
        win.backend.RequestScreenshot(file);
        win.Frames(1);
        return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
    }

    static (int r, int g, int b) Px(StbImageSharp.ImageResult img, float fx, float fy)
    {
        // Turns fractions from 0 to 1 into a pixel, 0 being the left or top edge. Scaling by size
        // minus one keeps 1 inside the picture: at width 1280, 0.5 gives 639. Each pixel takes
        // four bytes, hence the factor 4.
        int x = (int)(fx * (img.Width - 1)), y = (int)(fy * (img.Height - 1)), i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    static GameObject Quad(Color color, Vector3 at, Vector2 size)
    {
        var go = new GameObject("quad");
        // Corners lie half a size from the centre, in the order bottom left, top left, top right,
        // bottom right. The normals point to negative z, where the camera stands; corner order and
        // triangle indices must be changed together.
        var h = size / 2;
        var mesh = new Mesh
        {
            vertices = [new(-h.X, -h.Y, 0), new(-h.X, h.Y, 0), new(h.X, h.Y, 0), new(h.X, -h.Y, 0)],
            normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit") { color = color };
        go.transform.position = at;
        return go;
    }

    [DisplayFact]
    public void Each_effect_changes_the_picture_the_way_it_should_and_switched_off_they_leave_it_as_drawn()
    {
        using var win = new Window();
        var go = new GameObject("cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.6f, 0.6f, 0.6f, 1f);
        go.transform.position = new Vector3(0, 0, -5);
        go.transform.LookAt(Vector3.Zero);
        // A dark band on the left for the tone curve, red beside blue on the right for the colour split.
        Quad(new Color(0.25f, 0.25f, 0.25f), new Vector3(-2f, 0, 0), new Vector2(1.2f, 2f));
        Quad(Color.red, new Vector3(1.5f, 0, 0), new Vector2(1f, 1f));
        Quad(Color.blue, new Vector3(2.5f, 0, 0), new Vector2(1f, 1f));
        var grading = go.AddComponent<CameraRigGrading>();
        var effects = go.AddComponent<PostProcessingBehaviour>();
        var profile = new PostProcessingProfile();
        effects.profile = profile;
        profile.vignette.intensity = 0.8f;
        profile.chromaticAberration.intensity = 20f;
        win.Frames(3);

        // Tone is switched on the grading component, the other two in the profile, so each shot
        // can show one effect alone.
        void Set(bool tone, bool vignette, bool chroma)
        {
            grading.enabled = tone;
            profile.vignette.enabled = vignette;
            profile.chromaticAberration.enabled = chroma;
        }

        Set(false, false, false);
        var plain = Shot(win, "plain");
        Set(false, true, false);
        var vignetted = Shot(win, "vignette");
        Set(true, false, false);
        var toned = Shot(win, "tone");
        Set(false, false, true);
        var split = Shot(win, "chromatic");
        // All three are switched on before the components are disabled, so the next shot shows
        // that a disabled component overrides its profile.
        Set(true, true, true);
        effects.enabled = false;
        grading.enabled = false;
        var componentOff = Shot(win, "component-off");

        // Compared byte for byte: with the components off, the picture must equal the one taken
        // with each effect off.
        Assert.Equal(plain.Data, componentOff.Data);
        // The clear colour 0.6 becomes 0.6 * 255 = 153, with three levels allowed either way.
        Assert.InRange(Px(plain, 0.02f, 0.02f).r, 150, 156);            // the background as cleared
        Assert.True(Px(vignetted, 0.02f, 0.02f).r < 120, $"the corner is {Px(vignetted, 0.02f, 0.02f)} with the vignette");
        // The vignette may darken the centre by at most three levels and must not brighten it.
        Assert.InRange(Px(vignetted, 0.5f, 0.5f).r - Px(plain, 0.5f, 0.5f).r, -3, 0);

        // Takes 5.2 as half the view's width in world units at the band's depth, so the band's
        // centre at x = -2 falls at 0.5 - 0.192 = 0.308 of the width.
        var darkPlain = Px(plain, 0.5f - 0.5f * 2f / 5.2f, 0.5f);
        var darkToned = Px(toned, 0.5f - 0.5f * 2f / 5.2f, 0.5f);
        Assert.True(darkToned.r < darkPlain.r - 3, $"tone mapping left the dark band at {darkToned} (was {darkPlain})");

        int changed = 0;
        // Only red and blue are compared. More pixels than four full rows must differ by over 40
        // levels, so slight noise does not count.
        for (int i = 0; i < plain.Data.Length; i += 4)
            if (Math.Abs(plain.Data[i] - split.Data[i]) > 40 || Math.Abs(plain.Data[i + 2] - split.Data[i + 2]) > 40) changed++;
        Assert.True(changed > plain.Width * 4, $"the colour split moved only {changed} pixels");
    }

    [DisplayFact]
    public void In_the_shipped_garage_the_options_switches_change_the_screenshot()
    {
        using var win = new Window();
        // Set before the game is registered and its scene loaded, so that saves and preferences go
        // to the test's folder.
        Application.SetPersistentDataPath(_dir);
        Torvo.Game.GameBoot.Register();
        SceneManager.LoadSceneNow(Torvo.Game.GameBoot.FirstScene);
        // Steps frame by frame, 600 at most, until the main scene is active and its loading screen
        // has finished; an earlier picture would show the loading screen.
        for (int i = 0; i < 600 && !(SceneManager.activeSceneName == "Main" && UIManager.Instance?.LoadingScreen is { } c && !c.IsLoadingNow()); i++) win.Frames(1);
        win.Frames(30);
        // The search includes inactive objects because the options screen may be closed; it is
        // activated further down, after the first picture.
        var options = EngineObject.FindObjectOfType<UIOptions>(includeInactive: true)!;
        options.mainCamera = Camera.main;
        var before = Shot(win, "garage-effects-on");

        options.gameObject.SetActive(true);
        options.ToglePostProcessingBehaviour();
        options.ToggleEffectTone();
        options.ToggleEffectProjectors();
        options.OnClose();
        win.Frames(30);
        var after = Shot(win, "garage-effects-off");

        int changed = 0;
        // Adds up the differences of the three colours per pixel and counts those above 12. Over a
        // tenth of the picture must change, which at 1280x720 means more than 92160 pixels.
        for (int i = 0; i < before.Data.Length; i += 4)
            if (Math.Abs(before.Data[i] - after.Data[i]) + Math.Abs(before.Data[i + 1] - after.Data[i + 1]) + Math.Abs(before.Data[i + 2] - after.Data[i + 2]) > 12) changed++;
        Assert.True(changed > before.Width * before.Height / 10, $"only {changed} pixels changed");
    }
}
