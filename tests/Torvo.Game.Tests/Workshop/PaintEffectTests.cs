/*
 * Tests how ColorChange repaints a car, either as a wave that grows from a touch point over many
 * frames or at once. The constructor builds a small red car in a fresh TestWorld, wires its
 * renderers to the component and sets the static game manager. A test then starts a paint change,
 * steps time through Frames or RunUntil and reads the renderers' materials, since that is where
 * the component leaves its result. Dispose removes the log sink and the static manager, which
 * would otherwise outlive the test.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Core;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Workshop;

/// <summary>
/// A car with two paint panels sharing the model's red paint, a bumper whose middle slot is paint, and a window
/// renderer with a glass slot and a frame slot; two paints of the tuning table to change to.
/// </summary>
[Collection("Engine")]
public sealed class PaintEffectTests : IDisposable
{
    const float Dt = 1f / 64f; // radius steps of 2 × 1/64 add up exactly: 6 units in 192 frames
    static readonly Vector3 Start = new(1.5f, 0.6f, -0.7f);
    static readonly Color Red = new(0.8f, 0.1f, 0.1f, 1f);
    static readonly Color Blue = new(0.1f, 0.2f, 0.9f, 1f);
    static readonly Color Green = new(0.1f, 0.8f, 0.2f, 1f);

    readonly TestWorld _w = TestWorld.Create();
    readonly GameObject _car = new("Car");
    readonly ColorChange _paint;
    readonly Material _modelPaint, _chrome, _rubber, _glass, _frame, _blue, _green, _dirtyGlass, _clearGlass;
    readonly MeshRenderer _body, _hood, _bumper, _window;
    readonly List<string> _warnings = new();
    /// <summary>
    /// Held in a field because RemoveSink in Dispose has to be given the same delegate that was
    /// added.
    /// </summary>
    readonly Action<LogLevel, string> _sink;

    public PaintEffectTests()
    {
        _sink = (l, m) => { if (l >= LogLevel.Warning) _warnings.Add(m); };
        Log.AddSink(_sink);
        // The carpaint in the name matters, as Find_Car_Paint selects renderers by it. Body, hood
        // and bumper slot 1 share this one instance, so reading it afterwards shows whether a wave
        // wrote into the shared material.
        _modelPaint = Mat("carpaint_body", "CarPaint", Red);
        _chrome = Mat("chrome", "Standard", Color.white);
        _rubber = Mat("rubber", "Standard", new Color(0.1f, 0.1f, 0.1f, 1f));
        _glass = Mat("window_glass", "Glass", new Color(0.5f, 0.7f, 0.9f, 0.4f));
        _frame = Mat("frame", "Standard", new Color(0.1f, 0.1f, 0.1f, 1f));
        _blue = Paint("paint_5", Blue, BodyColorType.Color_Metalic);
        _green = Paint("paint_9", Green, BodyColorType.Color_Pearl);
        _dirtyGlass = Mat("windowDirty", "Glass", new Color(0.4f, 0.3f, 0.2f, 0.8f));
        _clearGlass = Mat("windowClear", "Glass", new Color(0.5f, 0.7f, 0.9f, 0.3f));
        // The rust calls take their glass from this static manager. The clear glass is another
        // instance than the one the window starts with, so removing rust can be told apart from
        // leaving the slot alone.
        GameLogic.GameLogicManager = new GameLogicManager { windowDirtyMaterial = _dirtyGlass, windowClearMaterial = _clearGlass };

        _body = Part("Body", _modelPaint);
        _hood = Part("Hood", _modelPaint);
        _bumper = Part("Bumper", _chrome, _modelPaint, _rubber);
        _window = Part("Glass", _glass, _frame);
        _paint = _car.AddComponent<ColorChange>();
        _paint.renderers.AddRange([_body, _hood]);
        _paint.customRenderers = [new CustomRenderer { renderer = _bumper, matIndxes = [1] }];
        _paint.window = _window;
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        GameLogic.GameLogicManager = null;
        _w.Dispose();
    }

    static Material Mat(string name, string shader, Color color)
    {
        var m = new Material(shader) { name = name };
        m.color = color;
        return m;
    }

    /// <summary>
    /// Gives the colour properties different values, such as half the colour for the specular and
    /// 0.8 of it for _Color2, so a property copied from the wrong source shows up in the
    /// assertions.
    /// </summary>
    static Material Paint(string name, Color color, BodyColorType type)
    {
        var m = Mat(name, GameLogicManager.PaintShader, color);
        m.SetColor(ColorChange.ReflectionSpecularProp, color * 0.5f);
        m.SetColor(ColorChange.FresnelColorProp, Color.white);
        m.SetFloat("_FresnelPower", 3f);
        m.SetFloat("_Metallic", 0.85f);
        m.SetFloat("_Glossiness", 0.7f);
        m.SetFloat("_PaintType", (float)type);
        m.SetColor("_Color2", color * 0.8f);
        return m;
    }

    MeshRenderer Part(string name, params Material[] slots)
    {
        var r = new GameObject(name, _car.transform).AddComponent<MeshRenderer>();
        r.sharedMaterials = slots;
        return r;
    }

    void Frames(int n) => _w.RunFrames(n, Dt);

    /// <summary>
    /// Looked up afresh on each use, because a wave, its end and an instant paint can each put
    /// another material in the slot; a reference taken earlier may no longer be the one drawn.
    /// </summary>
    Material BodyPaint => _body.sharedMaterial!;
    Material BumperPaint => _bumper.sharedMaterials[1]!;

    [Fact]
    public void A_material_wave_grows_over_three_seconds_plus_two_frames_then_the_panels_wear_the_new_paint()
    {
        int finished = 0;
        _paint.StartEffectWithCustomMaterial(Start, _blue, () => finished++);

        foreach (var m in new[] { BodyPaint, BumperPaint })
        {
            Assert.Equal(ColorChange.WaveShader, m.shader);
            Assert.Equal(Red, m.GetColor("_Color"));                  // the old paint stays ahead of the front
            Assert.Equal(Blue, m.GetColor("_ColorDest"));
            Assert.Equal(Blue * 0.5f, m.GetColor("_ReflectionSpecularDest"));
            Assert.Equal(0f, m.GetFloat("_Range"));
            Assert.Equal(new Vector4(Start, 0f), m.GetVector("_WorldTouchPos"));
            Assert.Equal((0.7f, 0.45f, 0.55f), (m.GetFloat("_Spread"), m.GetFloat("_Str"), m.GetFloat("_Sin")));
            Assert.Equal((0.85f, 0.7f, 3f), (m.GetFloat("_Metallic"), m.GetFloat("_Glossiness"), m.GetFloat("_FresnelPower")));
            Assert.Equal((float)BodyColorType.Color_Metalic, m.GetFloat("_PaintType"));
        }
        Assert.NotSame(BodyPaint, _hood.sharedMaterial); // each panel waves its own copy

        Frames(96);
        Assert.Equal(3f, BodyPaint.GetFloat("_Range"));
        // The radius grows by 1/32 per frame, so 96 frames give 3 and 192 give 6. Frame 193 still
        // shows 6 under the wave shader: reaching the full radius and ending the wave happen in
        // separate frames.
        Frames(96 + 1);
        Assert.Equal(6f, BodyPaint.GetFloat("_Range"));
        Assert.Equal(ColorChange.WaveShader, BodyPaint.shader);
        Assert.Equal(0, finished);

        Frames(1); // frame 194: 3 s and two frames
        Assert.Same(_blue, _body.sharedMaterial);
        Assert.Same(_blue, _hood.sharedMaterial);
        Assert.Equal((GameLogicManager.PaintShader, Blue), (BumperPaint.shader, BumperPaint.GetColor("_Color")));
        Assert.Equal(1, finished);
        Assert.Null(_paint.OnFinishAction);
        Assert.False(_paint.isWaving);

        Frames(30);
        Assert.Equal(1, finished);
        // The shared paints never carry the wave.
        Assert.Equal((GameLogicManager.PaintShader, Red), (_modelPaint.shader, _modelPaint.GetColor("_Color")));
        // A wave sets _Range on the material it runs on, so its absence here shows that the
        // caller's paint was copied first.
        Assert.False(_blue.HasProperty("_Range"));
    }

    public enum Wave { Material, RandomColor, Color }

    /// <summary>
    /// The colour wave is the odd one: its OnFinishAction is neither called nor cleared, so the
    /// delegate is still there afterwards, while the other two waves call it once and set it to
    /// null.
    /// </summary>
    [Theory]
    [InlineData(Wave.Material, true)]
    [InlineData(Wave.RandomColor, true)]
    [InlineData(Wave.Color, false)]
    public void Every_wave_ends_in_the_paint_shader_and_only_a_colour_wave_leaves_the_finish_action_unrun(Wave wave, bool actionRuns)
    {
        int finished = 0;
        Action action = () => finished++;
        Rng.InitState(3);
        switch (wave)
        {
            case Wave.Material: _paint.StartEffectWithCustomMaterial(Start, _green, action); break;
            case Wave.RandomColor: _paint.OnFinishAction = action; _paint.StartEffectWithRandomColor(Start); break;
            case Wave.Color: _paint.OnFinishAction = action; _paint.StartEffectWithCustomColor(Start, Green); break;
        }

        // 400 frames is a limit that turns a stuck wave into a failure; a normal wave ends at
        // frame 194.
        Assert.True(_w.RunUntil(() => !_paint.isWaving, 400, Dt));

        Assert.Equal(actionRuns ? 1 : 0, finished);
        Assert.Equal(actionRuns ? null : action, _paint.OnFinishAction);
        var panel = _body.sharedMaterial!;
        Assert.Equal(GameLogicManager.PaintShader, panel.shader);
        Assert.Equal(GameLogicManager.PaintShader, BumperPaint.shader);
        Assert.Equal(panel.GetColor("_Color"), BumperPaint.GetColor("_Color"));
        if (wave == Wave.RandomColor)
        {
            var c = panel.GetColor("_Color");
            Assert.NotEqual(Red, c);
            Assert.All(new[] { c.r, c.g, c.b }, v => Assert.InRange(v, 0f, 1f));
            Assert.Equal(1f, c.a);
        }
        else Assert.Equal(Green, panel.GetColor("_Color"));
    }

    [Fact]
    public void A_second_material_wave_completes_the_first_in_its_colour_and_starts_from_there()
    {
        int first = 0, second = 0;
        _paint.StartEffectWithCustomMaterial(Start, _blue, () => first++);
        Frames(50);

        _paint.StartEffectWithCustomMaterial(Start, _green, () => second++);

        Assert.Equal(ColorChange.WaveShader, BodyPaint.shader);
        // Blue as the starting colour means the interrupted wave counts as completed for the look,
        // although it had reached a radius of just 1.56 of 6. Its callback is dropped, hence the
        // counts 0 and 1 at the end.
        Assert.Equal(Blue, BodyPaint.GetColor("_Color"));
        Assert.Equal(Green, BodyPaint.GetColor("_ColorDest"));
        Assert.Equal(0f, BodyPaint.GetFloat("_Range"));
        Assert.True(_w.RunUntil(() => !_paint.isWaving, 400, Dt));
        Assert.Same(_green, _body.sharedMaterial);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void An_instant_paint_gives_each_panel_its_own_copy_of_the_look_so_a_wave_to_the_same_paint_shows_only_its_front()
    {
        // Copies the look into a new material instead of assigning the given one, unlike a
        // finished material wave, which leaves the target instance itself on the listed panels.
        _paint.SetMaterialInstant(_blue);

        var panel = _body.sharedMaterial!;
        Assert.NotSame(_blue, panel);
        Assert.NotSame(_modelPaint, panel);
        Assert.Equal(GameLogicManager.PaintShader, panel.shader);
        Assert.Equal((Blue, Blue * 0.5f), (panel.GetColor("_Color"), panel.GetColor("_ReflectionSpecular")));
        Assert.Equal((0.85f, (float)BodyColorType.Color_Metalic), (panel.GetFloat("_Metallic"), panel.GetFloat("_PaintType")));
        Assert.Equal(Blue * 0.8f, panel.GetColor("_Color2"));
        Assert.Same(_modelPaint, _bumper.sharedMaterials[1]); // custom renderers are left alone
        Assert.Equal(Red, _modelPaint.GetColor("_Color"));

        _paint.StartAnimEffectCustomMaterial(_blue);
        Assert.Equal(BodyPaint.GetColor("_ColorDest"), BodyPaint.GetColor("_Color"));
    }

    [Fact]
    public void Instant_colour_stops_a_running_wave_and_finishing_again_changes_nothing()
    {
        int finished = 0;
        _paint.StartEffectWithCustomMaterial(Start, _blue, () => finished++);
        Frames(10);

        // Stops the wave after ten frames. The finish calls that follow have no wave to end, and
        // the 300 frames exceed a whole wave's 194, so one that had survived would turn the car
        // blue and raise the count.
        _paint.SetColorInstant(Color.white);
        _paint.FinishAnimEffect(null);
        _paint.FinishAnimEffect(null);
        Frames(300);

        foreach (var m in new[] { BodyPaint, _hood.sharedMaterial!, BumperPaint })
            Assert.Equal((GameLogicManager.PaintShader, Color.white), (m.shader, m.GetColor("_Color")));
        // The radius stays at 10 × 1/32 = 0.3125 on the panel: the shader is switched back and
        // nothing advances the value any more.
        Assert.Equal(10 * 2f * Dt, BodyPaint.GetFloat("_Range"));
        Assert.Equal(0, finished);
        Assert.False(_paint.isWaving);
    }

    [Fact]
    public void Painting_an_inactive_car_applies_the_paint_at_once()
    {
        int finished = 0;
        _car.SetActive(false);

        // An inactive car gets no frames in which a wave could grow, so the final paint and the
        // callback both arrive within this call, along with a logged warning.
        _paint.StartEffectWithCustomMaterial(Start, _blue, () => finished++);

        Assert.Same(_blue, _body.sharedMaterial);
        Assert.Equal(Blue, BumperPaint.GetColor("_Color"));
        Assert.Equal(1, finished);
        Assert.NotEmpty(_warnings);
    }

    [Fact]
    public void Rust_swaps_only_the_window_slots_and_back()
    {
        _paint.SetRust();
        Assert.Equal(new Material?[] { _dirtyGlass, _frame }, _window.sharedMaterials);
        // The clear glass comes from the manager and not from what the window wore at first; the
        // frame in slot 1 stays through both calls.
        _paint.RemoveRust();
        Assert.Equal(new Material?[] { _clearGlass, _frame }, _window.sharedMaterials);
        _paint.SetRust();
        Assert.Equal(new Material?[] { _dirtyGlass, _frame }, _window.sharedMaterials);

        // With a manager that has no window materials the slot keeps its dirty glass and a warning
        // names the missing field, instead of null being assigned.
        GameLogic.GameLogicManager = new GameLogicManager();
        _paint.RemoveRust();
        Assert.Equal(new Material?[] { _dirtyGlass, _frame }, _window.sharedMaterials);
        Assert.Contains(_warnings, w => w.Contains("windowClearMaterial", StringComparison.Ordinal));

        _paint.window = null;
        _paint.SetRust();
        _paint.RemoveRust();
    }

    [Fact]
    public void Finding_the_paint_collects_active_renderers_with_a_carpaint_material_once()
    {
        var hidden = Part("Spoiler", _modelPaint);
        hidden.gameObject.SetActive(false);
        Part("Rim", _chrome, _rubber);
        // The window has no carpaint material, so its absence from the result shows that the
        // search rebuilds the list instead of adding to it.
        _paint.renderers.Add(_window);

        _paint.Find_Car_Paint();
        _paint.Find_Car_Paint();

        // The bumper counts although its paint sits in slot 1, so the search looks past the first
        // slot. The switched-off spoiler and the unpainted rim are left out.
        Assert.Equal(new Renderer[] { _body, _hood, _bumper }, _paint.renderers);
    }

    [Theory]
    [InlineData(3, true, true)]    // a quick click on a listed collider
    [InlineData(20, true, false)]  // held too long (0.31 s)
    [InlineData(3, false, false)]  // a collider that is not listed
    public void The_test_mode_starts_a_random_wave_where_a_listed_collider_is_clicked(int heldFrames, bool listed, bool waves)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0f, -5f);
        var door = new GameObject("Door", _car.transform).AddComponent<BoxCollider>();
        var other = new GameObject("Roof", _car.transform).AddComponent<BoxCollider>();
        // Moves the roof off the ray, so the click hits the door in each case and the unlisted
        // case differs just in what the list holds.
        other.transform.position = new Vector3(0f, 5f, 0f);
        _paint.colliders.Add(listed ? door : other);

        Input.FeedMouse(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Input.FeedButton(0, true);
        // At 1/64 s per frame, 3 frames are about 0.05 s and 20 are 0.3125 s, which fall on either
        // side of what counts as a click.
        Frames(heldFrames);
        Input.FeedButton(0, false);
        Frames(1);

        Assert.Equal(waves, _paint.isWaving);
        // The ray runs from z = −5 through the screen centre and meets the door, a box at the
        // origin, on its near face at z = −0.5; that point becomes the wave's origin.
        if (waves) Assert.Equal(new Vector4(0f, 0f, -0.5f, 0f), BodyPaint.GetVector("_WorldTouchPos"));
    }
}
