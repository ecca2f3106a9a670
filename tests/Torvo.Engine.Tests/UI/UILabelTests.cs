using System.Numerics;
using Torvo.Engine.UI;

namespace Torvo.Engine.Tests.UI;

// The estimated metrics make a Latin letter 0.55 em wide and a space 0.3 em, so at size 20 a letter is 11 units.
[Collection("Engine")]
public sealed class UILabelTests : UITest
{
    UILabel Label(string text, float w, float h, UILabel.Overflow overflow, int size = 20)
    {
        var l = Add<UILabel>("label", Root.transform, w, h);
        l.fontSize = size;
        l.overflowMethod = overflow;
        l.text = text;
        return l;
    }

    [Fact]
    public void A_label_wraps_at_its_width_and_breaks_a_word_longer_than_the_line()
    {
        // "aaaa bbbb" is 8 × 11 + 6 = 94 units and fits in 100, while a third word would make it
        // 144. Nine letters are 99 units and ten are 110, so the 13-letter word breaks into 9 and
        // 4.
        var l = Label("aaaa bbbb cccc ddddddddddddd", 100, 200, UILabel.Overflow.ClampContent);
        Assert.Equal(new[] { "aaaa bbbb", "cccc", "ddddddddd", "dddd" }, l.lines);
        Assert.All(l.lines, line => Assert.True(UIDrawList.metrics.Measure(line, 20).X <= 100));
        Assert.Equal(4 * 24f, l.printedSize.Y, 3);
    }

    [Fact]
    public void Shrinking_picks_the_largest_size_that_fits_and_clamping_drops_the_lines_below()
    {
        // One line of 12 letters and 2 spaces is 7.2 × size wide: 13 is the largest size that fits in 100.
        var shrunk = Label("aaaa bbbb cccc", 100, 24, UILabel.Overflow.ShrinkContent);
        // At 13 the line is 93.6 units wide, at 14 it is 100.8. Two lines at 14 would be 33.6
        // units tall, over the height of 24, so wrapping does not allow a larger size either.
        Assert.Equal(13, shrunk.finalFontSize);
        Assert.Single(shrunk.lines);

        var clamped = Label("aaaa bbbb cccc dddd", 100, 50, UILabel.Overflow.ClampContent);
        Assert.Equal(new[] { "aaaa bbbb", "cccc dddd" }, clamped.lines);
        // A height of 50 holds two 24-unit lines and 30 holds one. Clamping drops whole lines and
        // leaves the font size alone.
        clamped.height = 30;
        Assert.Equal(new[] { "aaaa bbbb" }, clamped.lines);
        Assert.Equal(20, clamped.finalFontSize);
    }

    [Fact]
    public void Shrinking_stops_at_the_minimum_size_and_wraps_at_a_word_there()
    {
        // 7.2 em on one line: 13 would fit the 100 × 20 box, but the floor is 16, where the words wrap onto two lines.
        var l = Label("aaaa bbbb cccc", 100, 20, UILabel.Overflow.ShrinkContent);
        l.minFontSize = 16;
        Assert.Equal(16, l.finalFontSize);
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, l.lines);
    }

    [Fact]
    public void Resizing_labels_take_the_size_of_their_text_at_once()
    {
        var free = Label("aaaa\nbb", 10, 10, UILabel.Overflow.ResizeFreely);
        // The starting size of 10 × 10 is no limit here: the text breaks only at its newline,
        // giving 4 × 11 = 44 wide and 2 × 24 = 48 tall.
        Assert.Equal(new Vector2(44, 48), free.localSize);
        var tall = Label("aaaa bbbb cccc", 100, 10, UILabel.Overflow.ResizeHeight);
        Assert.Equal(new Vector2(100, 48), tall.localSize);
        tall.text = "aa";
        Assert.Equal(24f, tall.height, 3);
    }

    [Theory]
    // Each CJK character is one em wide: 20 units at size 20. Chinese breaks between characters, punctuation stays
    // with its character, and a last line of one character takes company from the lines above.
    [InlineData("汽车修理厂。好", 60, new[] { "汽车", "修理", "厂。好" })]
    [InlineData("汽车修理厂", 80, new[] { "汽车修", "理厂" })]
    // Japanese breaks between phrases: a kanji or katakana run with the hiragana after it stays whole.
    [InlineData("修理が必要な部品はオレンジ色で表示されます。", 160, new[] { "修理が必要な", "部品はオレンジ", "色で", "表示されます。" })]
    // The long-vowel mark and small kana never start a line; an opening bracket stays with what it opens.
    [InlineData("トロフィーを「見る」", 100, new[] { "トロフィー", "を「見る」" })]
    public void Cjk_text_wraps_where_its_script_allows(string text, float width, string[] expected)
    {
        var l = Label(text, width, 400, UILabel.Overflow.ClampContent);
        Assert.Equal(expected, l.lines);
        Assert.All(l.lines, line => Assert.True(UIDrawList.metrics.Measure(line, 20).X <= width));
    }

    [Fact]
    public void The_text_command_carries_the_broken_lines_and_the_size_in_pixels()
    {
        Screen.SetSize(1280, 720);
        var l = Label("aaaa bbbb cccc", 100, 100, UILabel.Overflow.ShrinkContent);
        l.color = Color.green;
        var cmd = Draw().Single();
        Assert.Equal(UIDrawKind.Text, cmd.kind);
        Assert.Equal("aaaa bbbb\ncccc", cmd.text);
        // The lines are already joined with newlines, so the renderer must not wrap them a second
        // time.
        Assert.False(cmd.wrap);
        // The window height stands for 1080 units, so size 20 becomes 13.33 pixels at a height of
        // 720.
        Assert.Equal(20f * 720 / 1080, cmd.fontSize, 3);
        Assert.Equal(Color.green, cmd.color);
    }

    [Fact]
    public void A_localised_label_follows_the_language()
    {
        Engine.Localization.Load("KEY\tEnglish\tGerman\nstart\tStart\tLos\n");
        var l = Label("", 300, 60, UILabel.Overflow.ShrinkContent);
        l.gameObject.AddComponent<UILocalize>().key = "start";
        Assert.Equal("Start", l.text);
        Engine.Localization.language = "German";
        Assert.Equal("Los", l.text);
        // The language changes while the label is inactive, so the text has to be refreshed when
        // the object is activated again.
        l.gameObject.SetActive(false);
        Engine.Localization.language = "English";
        l.gameObject.SetActive(true);
        Assert.Equal("Start", l.text);
    }
}
