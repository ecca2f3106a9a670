using Torvo.Desktop.Host;
using Torvo.Desktop.Rendering;
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Desktop.Tests;

/// <summary>The choices the renderer makes for a CPU rasteriser and under a window that hides the garage.</summary>
public sealed class RenderTierTests
{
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

    [Fact]
    public void The_software_define_goes_right_after_the_version_line_and_only_for_software()
    {
        const string src = "#version 330\nvoid main() {}\n";
        Assert.Equal(src, ShaderProgram.WithTier(src, software: false));
        Assert.Equal("#version 330\n#define SOFTWARE_TIER 1\nvoid main() {}\n", ShaderProgram.WithTier(src, software: true));
    }

    static UIDrawCommand Rect(float x, float y, float w, float h, float alpha = 1f, float radius = 0f) =>
        new() { kind = UIDrawKind.Rect, rect = new Rect(x, y, w, h), color = new Color(0.1f, 0.1f, 0.1f, alpha), cornerRadius = radius };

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
        Assert.True(covered == WindowBackend.CoversScreen(list, 1280, 720), what);
    }
}
