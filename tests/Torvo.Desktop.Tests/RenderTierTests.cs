/*
 * Checks, without opening a window, the decisions that keep drawing affordable: telling a CPU
 * rasteriser by its name, adding defines to shader source, skipping a scene hidden by the UI, and
 * lowering the quality level from measured frame times. RenderTierTests passes plain data to
 * static functions and compares the results. QualityProbeTests feeds invented frame times to a
 * probe and reads the outcome from the static QualitySettings, so it creates an engine world and
 * sets the level before each run.
 */
using Torvo.Desktop.Host;
using Torvo.Desktop.Rendering;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Desktop.Tests;

/// <summary>The choices the renderer makes for a CPU rasteriser and under a window that hides the garage.</summary>
public sealed class RenderTierTests
{
    /// <summary>
    /// The AMD row names LLVM although it is a graphics card, so a match on "LLVM" alone would be
    /// wrong.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData("", false)]
    public void Cpu_rasterisers_are_told_from_graphics_cards_by_name(string renderer, bool software) =>
        Assert.Equal(software, Gl.IsSoftware(renderer));

    /// <summary>
    /// GLSL allows nothing but blanks and comments before #version, so defines can go in only after
    /// that line. Extra defines follow the tier's own in the order given, and without the software
    /// flag the source comes back unchanged.
    /// </summary>
    [Fact]
    public void The_software_define_goes_right_after_the_version_line_and_only_for_software()
    {
        const string src = "#version 330\nvoid main() {}\n";
        Assert.Equal(src, ShaderProgram.WithTier(src, software: false));
        Assert.Equal("#version 330\n#define SOFTWARE_TIER 1\nvoid main() {}\n", ShaderProgram.WithTier(src, software: true));
        Assert.Equal("#version 330\n#define SOFTWARE_TIER 1\n#define WEAR 2\n#define DAMAGE 0\nvoid main() {}\n",
            ShaderProgram.WithTier(src, software: true, ["#define WEAR 2", "#define DAMAGE 0"]));
    }

    /// <summary>
    /// The defaults describe a panel that can cover, opaque and square-cornered, so each row states
    /// only what breaks it.
    /// </summary>
    static UIDrawCommand Rect(float x, float y, float w, float h, float alpha = 1f, float radius = 0f) =>
        new() { kind = UIDrawKind.Rect, rect = new Rect(x, y, w, h), color = new Color(0.1f, 0.1f, 0.1f, alpha), cornerRadius = radius };

    /// <summary>
    /// Each row holds a description, the draw commands in order, and whether they hide a 1280 by
    /// 720 screen. The two clip rows use the same commands in a different order: only a clip still
    /// open when the panel is drawn limits it.
    /// </summary>
    public static TheoryData<string, UIDrawCommand[], bool> Covers => new()
    {
        { "an opaque full-screen panel", [Rect(0, 0, 1280, 720)], true },
        { "a panel larger than the screen", [Rect(-20, -20, 1400, 800)], true },
        { "a dimming veil", [Rect(0, 0, 1280, 720, alpha: 0.6f)], false },
        { "rounded corners show the garage", [Rect(0, 0, 1280, 720, radius: 24f)], false },
        { "a window-sized card", [Rect(100, 60, 1080, 600)], false },
        { "a panel inside a clip", [new UIDrawCommand { kind = UIDrawKind.PushClip, rect = new Rect(0, 0, 300, 300) }, Rect(0, 0, 1280, 720), new UIDrawCommand { kind = UIDrawKind.PopClip }], false },
        { "a panel after a closed clip", [new UIDrawCommand { kind = UIDrawKind.PushClip, rect = new Rect(0, 0, 300, 300) }, new UIDrawCommand { kind = UIDrawKind.PopClip }, Rect(0, 0, 1280, 720)], true },
        { "the outline of the screen", [new UIDrawCommand { kind = UIDrawKind.RectOutline, rect = new Rect(0, 0, 1280, 720), color = Color.black, thickness = 4 }], false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void The_scene_is_skipped_only_under_an_opaque_square_panel_over_the_whole_screen(string what, UIDrawCommand[] commands, bool covered)
    {
        var list = new UIDrawList();
        foreach (var c in commands) list.Add(c);
        // Compared inside Assert.True so that a failure prints the row's description.
        Assert.True(covered == WindowBackend.CoversScreen(list, 1280, 720), what);
    }
}

/// <summary>
/// The quality level is static, so these tests share the collection whose tests run one after
/// another.
/// </summary>
[Collection("Engine")]
public sealed class QualityProbeTests : IDisposable
{
    readonly Torvo.Engine.Testing.TestWorld _world = Torvo.Engine.Testing.TestWorld.Create();
    public void Dispose() => _world.Dispose();

    static void Feed(QualityProbe probe, int frames, double ms, bool scene = true)
    {
        for (int i = 0; i < frames; i++) probe.Add(ms, scene);
    }

    /// <summary>
    /// Each array entry is the frame time fed at one level, starting from level 2. For { 40, 25, 12
    /// }, 40 steps down to 1, 25 steps down to 0, and 12 holds there. In the last row the third 60
    /// has no level left to step to, so the probe finishes at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40.0, 25.0, 12.0 }, 0)]   // two steps down, the lowest level holds
    [InlineData(new[] { 40.0, 12.0 }, 1)]         // one step down, Medium holds
    [InlineData(new[] { 9.0 }, 2)]                // the top level holds at once
    [InlineData(new[] { 60.0, 60.0, 60.0 }, 0)]   // nothing holds: it stops at the lowest
    public void Each_level_over_the_budget_steps_down_until_one_holds(double[] msPerLevel, int final)
    {
        QualitySettings.SetQualityLevel(2);
        var probe = new QualityProbe();
        foreach (var ms in msPerLevel)
        {
            // Every entry must find the probe still judging; if it settled early, the remaining
            // times would test nothing.
            Assert.False(probe.done);
            Feed(probe, QualityProbe.SettleFrames, 500); // shader warm-up and new targets are not judged
            Feed(probe, 50, 500, scene: false);           // nor frames under a full-screen window
            Feed(probe, QualityProbe.TimedFrames, ms);
        }
        Assert.True(probe.done);
        Assert.Equal(final, QualitySettings.GetQualityLevel());
        Feed(probe, 200, 100);                             // once settled it never changes the level again
        Assert.Equal(final, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// A third of the frames at 80 ms and the rest at 10 ms average about 33 ms, more than the 25
    /// ms that steps down in the test above, while the median stays at 10.
    /// </summary>
    [Fact]
    public void The_median_is_judged_so_a_few_slow_frames_do_not_lower_the_level()
    {
        QualitySettings.SetQualityLevel(2);
        var probe = new QualityProbe();
        Feed(probe, QualityProbe.SettleFrames, 10);
        Feed(probe, QualityProbe.TimedFrames / 3, 80);
        // Subtracting, rather than taking two thirds, makes up for the rounding of the division,
        // so exactly TimedFrames are fed and the probe is done.
        Feed(probe, QualityProbe.TimedFrames - QualityProbe.TimedFrames / 3, 10);
        Assert.True(probe.done);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }
}
