/*
 * Tests text placement and the font files the interface depends on. Placement uses estimated
 * metrics, so the expected positions are plain arithmetic and need no font. The font tests read
 * the real files through TrueTypeInfo, then let GlyphPlan share out the characters of the
 * interface texts among them; broken files must be refused with a reason.
 */
using System.Numerics;
using Torvo.Desktop.Text;
using Torvo.Engine.UI;

namespace Torvo.Desktop.Tests;

public class TextTests
{
    static readonly IUIFontMetrics Metrics = new EstimatedFontMetrics(); // Latin 0.55 em, space 0.3 em, CJK 1 em
    static string FontDir => Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>
    /// The box starts at (10, 20) and is 200 × 100, with Y growing downwards. The free space is 156
    /// × 76: centring adds half of it, giving a line at (88, 58), and bottom right adds the whole,
    /// giving (166, 96).
    /// </summary>
    [Theory]
    [InlineData(UITextAlign.TopLeft, 10f, 20f)]
    [InlineData(UITextAlign.Center, 10f + (200f - 44f) / 2f, 20f + (100f - 24f) / 2f)]
    [InlineData(UITextAlign.BottomRight, 10f + 200f - 44f, 20f + 100f - 24f)]
    [InlineData(UITextAlign.Left, 10f, 20f + (100f - 24f) / 2f)]
    public void LinesArePlacedInTheBoxByAlignment(UITextAlign align, float x, float lineTop)
    {
        // "abcd" is 4 × 11 = 44 px wide at 20 px; a line advances 24 px and the glyph box (20 px) sits 2 px down in it.
        var placed = Assert.Single(TextLayout.Place(["abcd"], new Vector4(10, 20, 200, 100), 20f, align, Metrics));
        Assert.Equal(x, placed.position.X, 3);
        Assert.Equal(lineTop + 2f, placed.position.Y, 3);
    }

    [Fact]
    public void ShippedFontsCoverEveryCharacterOfTheInterfaceTexts()
    {
        // The order of FontFiles matters: PerFont below has the same indices, 0 for DejaVu and 1
        // for Droid.
        var fonts = FontAtlas.FontFiles.Select(f => TrueTypeInfo.Read(File.ReadAllBytes(Path.Combine(FontDir, f)))).ToList();
        var texts = FontAtlas.ReadInterfaceTexts();
        // Without the texts the plan would cover the base characters alone and the test would
        // prove little.
        Assert.NotNull(texts);
        var wanted = GlyphPlan.BaseCodepoints();
        GlyphPlan.AddText(wanted, texts!);
        var plan = GlyphPlan.Make(wanted, fonts);
        Assert.True(plan.Missing.Length == 0, "no font has: " + string.Join(" ", plan.Missing.Select(c => $"U+{c:X4}")));
        // Latin and Cyrillic come from DejaVu, the CJK characters from Droid.
        Assert.Contains('Ж', plan.PerFont[0]);
        Assert.Contains('エ', plan.PerFont[1]);
        Assert.Contains('发', plan.PerFont[1]);
        Assert.DoesNotContain('A', plan.PerFont[1]);
    }

    [Fact]
    public void TrueTypeCmapsMatchWhatEachFontHas()
    {
        var dejavu = TrueTypeInfo.Read(File.ReadAllBytes(Path.Combine(FontDir, "DejaVuSans.ttf")));
        var droid = TrueTypeInfo.Read(File.ReadAllBytes(Path.Combine(FontDir, "DroidSansFallbackFull.ttf")));
        Assert.True(dejavu.HasGlyph('A') && dejavu.HasGlyph('ł') && dejavu.HasGlyph('Я') && dejavu.HasGlyph('€'));
        Assert.False(dejavu.HasGlyph('車'));
        Assert.True(droid.HasGlyph('車') && droid.HasGlyph('の') && droid.HasGlyph('钮'));
        // Neither font is enough by itself: DejaVu lacks the Chinese character above and Droid the
        // Cyrillic one here.
        Assert.False(droid.HasGlyph('Я'));
        // Measured from the baseline upwards, hence the negative descender.
        Assert.True(dejavu.Ascender > 0 && dejavu.Descender < 0);
        Assert.InRange(dejavu.BaselineAt(48), 30f, 45f);
    }

    /// <summary>
    /// The third case declares a cmap table at offset 0x1000 in a file of 28 bytes; the last has a
    /// valid header that lists no tables.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "too short")]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 0 }, ".ttc")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'c', (byte)'m', (byte)'a', (byte)'p', 0, 0, 0, 0, 0, 0, 0x10, 0, 0, 0, 0x10, 0 }, "outside the file")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "no cmap")]
    public void BrokenFontFilesAreRefusedWithAReason(byte[] data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeInfo.Read(data));
        Assert.Contains(reason, e.Message);
    }
}
