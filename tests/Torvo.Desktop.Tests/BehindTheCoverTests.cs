/*
 * Runs the game in a windowed backend and compares counters of graphics preparation taken before
 * and after a player's action. The tests build a Garage, which starts the backend, loads the first
 * scene, waits out the loading cover and brings a car in. From there a test acts through the game
 * or the quality settings, steps frames by hand with Frame or Frames, and subtracts two Work
 * readings. The hooks and settings touched are static, so one run must be torn down before another
 * starts.
 */
using Torvo.Desktop.Host;
using Torvo.Desktop.Rendering;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Core;
using Torvo.Game.Diagnostics;
using Torvo.Game.Screens;
using Torvo.Game.Workshop;

namespace Torvo.Desktop.Tests;

/// <summary>
/// In the shipped garage, what a player opens or picks later is compiled before the frame that shows it: the engine
/// view under the loading cover, every paint while the car comes in.
/// </summary>
[Collection("Engine")]
[Trait("Category", "Gpu")]
public sealed class BehindTheCoverTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-cover").FullName;

    public void Dispose()
    {
        // These statics are set in Garage's constructor and outlive it. Resetting them here also
        // covers a constructor that throws, when there is no Garage to dispose.
        TutorialManager.heldOff = false;
        UiSource.fill = null;
        EngineLoop.Reset();
        EngineModules.Reset();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    sealed class Garage : IDisposable
    {
        readonly TestWorld _world = TestWorld.Create();
        public readonly WindowBackend backend = new();
        public readonly GameLogic game;

        public Garage(string dir)
        {
            Log.ToConsole = false;
            UiSource.fill = Torvo.Engine.UI.UIRoot.BuildDrawList;
            // Start has to come before the next statement, which dereferences the backend's scene,
            // post and shaders.
            backend.Start();
            // The same on any GL: the software tier's warm-ups and variants on.
            backend.scene!.warmUp = backend.post!.warmUp = backend.shaders!.useVariants = true;
            Application.SetPersistentDataPath(dir);
            TutorialManager.heldOff = true;
            Torvo.Game.GameBoot.Register();
            SceneManager.LoadSceneNow(Torvo.Game.GameBoot.FirstScene);
            WaitForCover();
            game = GameLogic.Instance!;
            Assert.NotNull(DevGarage.BringIn(game, 3));
            Frames(30);
            Assert.True(game.carQel, "no car in the garage");
        }

        // True when the frame's UI covered the whole window.
        public bool Frame(string? shot = null)
        {
            // The request goes in before the frame is drawn, and lastFrameCovered is read only
            // after EndFrame, so both belong to this frame.
            if (shot is not null) backend.RequestScreenshot(shot);
            EngineLoop.Tick(backend.BeginFrame());
            backend.EndFrame();
            return backend.lastFrameCovered;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Frame();
        }

        public void WaitForCover()
        {
            // Stops as soon as "Main" is active and its loading screen exists and is no longer
            // loading. The 600-frame limit keeps a stuck load from hanging the run.
            for (int i = 0; i < 600 && !(SceneManager.activeSceneName == "Main" && UIManager.Instance?.LoadingScreen is { } c && !c.IsLoadingNow()); i++) Frame();
        }

        /// <summary>Warm-up draws, GL programs and image-effect warm-ups so far.</summary>
        public (int draws, int programs, int passes) Work() => (backend.scene!.WarmUpDraws, backend.shaders!.compiled.Count, backend.post!.WarmUps);

        public void Dispose()
        {
            backend.Dispose();
            _world.Dispose();
        }
    }

    [DisplayFact]
    public void The_engine_view_compiles_under_the_cover_and_its_first_visible_frame_compiles_nothing()
    {
        using var g = new Garage(_dir);
        var car = g.game.carQel!;
        Assert.False(car.engineGo, "the engine is loaded before the view opens");

        g.game.OnClickEngine();
        int underCover = 0;
        var covers = new List<(string shot, bool prepared)>();
        (int draws, int programs, int passes)? firstShown = null;
        for (int i = 0; i < 300 && firstShown is null; i++)
        {
            var before = g.Work();
            // Read before the frame runs, so the frame in which engineGo appears is not measured.
            // If it is set during frame 12, counting and screenshots begin with frame 13.
            bool loaded = car.engineGo;
            var shot = Path.Combine(_dir, $"cover{i}.png");
            bool covered = g.Frame(loaded ? shot : null);
            if (!loaded) continue;
            var after = g.Work();
            if (covered)
            {
                // A change in any of the three counters marks the frame as prepared, while
                // underCover adds up warm-up draws alone.
                covers.Add((shot, after != before));
                underCover += after.draws - before.draws;
            }
            else firstShown = (after.draws - before.draws, after.programs - before.programs, after.passes - before.passes);
        }
        Assert.True(covers.Count > 1, "the engine was not loaded under the opaque cover");
        Assert.NotNull(firstShown);
        Assert.True(underCover > 0, "nothing of the engine was made ready under the cover");
        Assert.Equal((0, 0, 0), firstShown);
        // Making the view ready shows nowhere: a covered frame that prepared looks like one that had nothing to do,
        // but for the cover's turning ring.
        var idle = Pixels(covers.Last(c => !c.prepared).shot);
        foreach (var (shot, _) in covers.Where(c => c.prepared))
        {
            // Four bytes make a pixel. One counts as different when red, green or blue is off by
            // more than 12; alpha is ignored.
            var picture = Pixels(shot);
            int differ = 0;
            for (int i = 0; i < picture.Length; i += 4)
                if (Math.Abs(picture[i] - idle[i]) > 12 || Math.Abs(picture[i + 1] - idle[i + 1]) > 12 || Math.Abs(picture[i + 2] - idle[i + 2]) > 12) differ++;
            // Allows under 0.2% of the pixels to differ: in a 1000×500 picture, 500,000 / 500
            // gives a limit of 1000.
            Assert.True(differ < picture.Length / 4 / 500, $"{differ} pixels of {Path.GetFileName(shot)} differ from a covered frame with nothing to prepare");
        }
    }

    static byte[] Pixels(string png) =>
        StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;

    [DisplayFact]
    public void A_paint_of_a_new_kind_plays_its_wave_without_compiling_anything()
    {
        using var g = new Garage(_dir);
        var car = g.game.carQel!;
        var paints = GameLogic.GameLogicManager!.CarPainMaterials;
        var now = car.repairOrder!.carMaterial!;
        // A patterned paint: another type and pattern than any car's own, so its programs exist only if prepared.
        int id = paints.FindIndex(m => m is not null && m.GetFloat("_Pattern") > 0f && m.GetFloat("_PaintType") != now.GetFloat("_PaintType"));
        // FindIndex gives -1 when nothing matches, which must not reach SetBodyColorId as a paint
        // id.
        Assert.True(id >= 0, "the tuning table has no patterned paint");
        var paint = car.GetComponent<ColorChange>()!;

        var before = g.Work();
        g.game.SetBodyColorId(id, 0);
        g.Frames(2);
        Assert.True(paint.isWaving, "the wave did not start");
        // The limit ends the loop even if the wave never does; the assertion on isWaving then
        // fails.
        for (int i = 0; i < 600 && paint.isWaving; i++) g.Frame();
        g.Frames(3);
        Assert.False(paint.isWaving);
        // Shows that the paint really reached the car; without this, unchanged counters could
        // simply mean that nothing happened.
        Assert.Equal(paints[id]!.GetFloat("_Pattern"), paint.renderers[0].sharedMaterial!.GetFloat("_Pattern"));
        var after = g.Work();
        Assert.Equal(before.programs, after.programs);
        Assert.Equal(before.draws, after.draws);
    }

    [DisplayFact]
    public void Stepping_down_to_the_lowest_level_in_the_garage_compiles_nothing()
    {
        using var g = new Garage(_dir);
        // Starts from the last level so that going to 0 is a real step down, and draws three
        // frames before the baseline is read.
        QualitySettings.SetQualityLevel(QualitySettings.names.Length - 1);
        g.Frames(3);
        var before = g.Work();
        int firstDraws = g.backend.scene!.FirstDraws;

        // What the start-up probe does on a slow machine, in sight of the player.
        QualitySettings.SetQualityLevel(0);
        g.Frames(3);

        // The per-vertex count is required on the software tier only; on other tiers the condition
        // holds at once.
        Assert.True(!RenderTier.software || g.backend.scene.LastVertexLit > 0, "the lowest level lit no room piece per vertex");
        Assert.Equal(before.programs, g.Work().programs);
        Assert.Equal(firstDraws, g.backend.scene.FirstDraws);
    }
}
