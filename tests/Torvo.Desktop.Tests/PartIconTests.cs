/*
 * Runs the whole game through GameHost in a temporary data folder and checks which pictures the
 * part lists end up with. Start does one run: a callback notes the sprite widths while the game is
 * live, and the counts of rendered and reused icons are then parsed from the log that run left
 * behind. Tests call Start again on the same folder to see what the next start reuses. The engine
 * keeps static state, so Start clears the sprite table beforehand and Dispose resets the rest.
 */
using System.Text.RegularExpressions;
using Torvo.Desktop.Cli;
using Torvo.Desktop.Host;
using Torvo.Desktop.Imaging;
using Torvo.Desktop.Rendering;
using Torvo.Engine;
using Torvo.Game.Catalogue;
using Torvo.Game.Content.Pictures;
using Torvo.Game.Core;
using Xunit.Abstractions;

namespace Torvo.Desktop.Tests;

/// <summary>The part types' list icons, rendered from the parts' meshes by a windowed start and kept for the next one.</summary>
[Collection("Engine")]
public sealed class PartIconTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so icons kept here are shared by the starts
    /// within one test but not between tests.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-parts").FullName;

    public void Dispose()
    {
        EngineLoop.Reset();
        EngineModules.Reset();
        Application.SetPersistentDataPath(null);
        // A file still held open must not turn a finished test into a failure, so an IOException
        // only leaves the temporary folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Folder => Path.Combine(_dir, "pictures", "parts");

    /// <summary>The width of each part sprite the running game's sprite table holds, read once "Main" runs.</summary>
    readonly Dictionary<string, int> _shownWidth = new(StringComparer.OrdinalIgnoreCase);

    (int rendered, int reused) Start(bool headless = false)
    {
        Log.ToConsole = false;
        _shownWidth.Clear();
        // A table made by an earlier run in this process would hold that run's pictures.
        GameLogic.SpriteManager = null;
        var types = PartPictures.Types();
        // Returns early until GameLogic.Instance exists and again once the widths are filled, so
        // it can be called repeatedly and records one snapshot per start. The null-forgiving
        // lookups make a part type without a sprite fail here.
        void Look()
        {
            if (_shownWidth.Count > 0 || GameLogic.Instance is null) return;
            foreach (var t in types) _shownWidth[t.sprite] = GameLogic.SpriteManager!.GetSprite(t.sprite)!.texture!.width;
        }
        var options = new HostOptions { Frames = 120, DataDir = _dir, Headless = headless };
        Assert.Equal(0, GameHost.Run(options, _ => new FrameSpy(headless ? new HeadlessBackend((1280, 720)) : new WindowBackend(), Look)));
        // Takes the last matching line, so a count from an earlier start that is still in the log
        // is not mistaken for this one.
        var line = File.ReadAllLines(Path.Combine(_dir, "torvo.log")).LastOrDefault(l => l.Contains("part icons:"));
        // No such line means the icon step reported nothing, which is the (0, 0) the headless test
        // expects.
        if (line is null) return (0, 0);
        output.WriteLine(line);
        var m = Regex.Match(line, @"(\d+) rendered, (\d+) reused");
        Assert.True(m.Success, line);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }


    /// <summary>Mean difference per channel (0..255) of two pictures, the larger one sampled down to the smaller.</summary>
    static double Difference(Texture2D a, Texture2D b)
    {
        // After the swap a is at least as wide as b, so the loops visit each pixel of b once and
        // the order of the arguments does not matter.
        if (a.width < b.width) (a, b) = (b, a);
        double sum = 0;
        for (int y = 0; y < b.height; y++)
            for (int x = 0; x < b.width; x++)
            {
                // Nearest sampling by integer division: with a 128 wide and b 64 wide, x = 10 in b
                // reads x = 20 in a.
                Color32 p = a.GetPixel(x * a.width / b.width, y * a.height / b.height), q = b.GetPixel(x, y);
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) + Math.Abs(p.a - q.a);
            }
        // Four channels are summed per pixel, so dividing by pixels times 4 gives 0 for equal
        // pictures and 255 for opposite ones.
        return sum / (b.width * b.height * 4.0);
    }

    [Fact]
    public void A_headless_start_keeps_the_category_badges_and_renders_nothing()
    {
        Assert.Equal((0, 0), Start(headless: true));
        // Passes both when the folder was not created and when it exists but is empty.
        Assert.False(Directory.Exists(Folder) && Directory.EnumerateFiles(Folder).Any());
        // Assert.All passes on an empty collection, so this first proves that Look did run.
        Assert.NotEmpty(_shownWidth);
        Assert.All(_shownWidth, w => Assert.Equal(PlaceholderPictures.PartSize, w.Value));
    }

    [DisplayFact]
    [Trait("Category", "Gpu")]
    public void Every_part_type_gets_an_icon_of_its_own_mesh_unlike_the_others_and_the_badges_and_kept_for_the_next_start()
    {
        var types = PartPictures.Types();
        Assert.Equal(60, types.Count);
        // The data folder is new, so each type has to be rendered and none can be reused.
        Assert.Equal((types.Count, 0), Start());
        // The game's lists show the renders, not the badges.
        Assert.All(_shownWidth, w => Assert.Equal(PartIconStudio.Size, w.Value));

        var studio = new PartIconStudio(Folder);
        var icons = new Dictionary<string, Texture2D>();
        foreach (var t in types)
        {
            var icon = StbCodec.Decode(File.ReadAllBytes(studio.FileOf(t.sprite)))!;
            Assert.Equal((PartIconStudio.Size, PartIconStudio.Size), (icon.width, icon.height));
            // A part on a transparent ground, big enough to read in a list.
            var px = icon.GetPixels32();
            // The first and last pixels are opposite corners, and both must be fully transparent.
            Assert.Equal(0, px[0].a);
            Assert.Equal(0, px[^1].a);
            int covered = px.Count(p => p.a > 128);
            // More than one percent of the pixels must be over half opaque; a picture of 10,000
            // pixels would need at least 101.
            Assert.True(covered > px.Length / 100, $"{t.sprite}: only {covered} pixels show the part");
            var badge = PlaceholderPictures.Part(t.sprite, t.category).texture!;
            Assert.True(Difference(icon, badge) > 20, $"{t.sprite} looks like its category badge");
            icons[t.sprite] = icon;
        }
        double least = double.MaxValue;
        string pair = "";
        for (int i = 0; i < types.Count; i++)
            for (int j = i + 1; j < types.Count; j++)
            {
                // Compares each unordered pair once, 60 * 59 / 2 = 1770 comparisons, and keeps the
                // closest pair for the message.
                double d = Difference(icons[types[i].sprite], icons[types[j].sprite]);
                if (d < least) (least, pair) = (d, $"{types[i].sprite} and {types[j].sprite}");
            }
        output.WriteLine($"most alike: {pair} ({least:F1})");
        Assert.True(least > 4, $"{pair} look alike ({least:F1})");

        // The second start builds no model and leaves the files as they were.
        var written = Directory.GetFiles(Folder).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(types.Count, written.Count);
        Assert.Equal((0, types.Count), Start());
        Assert.All(_shownWidth, w => Assert.Equal(PartIconStudio.Size, w.Value));
        // Unchanged write times show that the second start did not rewrite the files, which the
        // counts alone would not prove.
        Assert.All(written, f => Assert.Equal(f.Value, File.GetLastWriteTimeUtc(f.Key)));
    }

    [DisplayFact]
    [Trait("Category", "Gpu")]
    public void A_damaged_kept_icon_is_rendered_again()
    {
        Assert.Equal((60, 0), Start());
        var file = new PartIconStudio(Folder).FileOf("spr_wheel");
        File.WriteAllBytes(file, [1, 2, 3]);
        // Only the overwritten file is rendered anew; the other 59 icons still count as reused.
        Assert.Equal((1, 59), Start());
        Assert.Equal(PartIconStudio.Size, StbCodec.Decode(File.ReadAllBytes(file))!.width);
        Assert.Contains(File.ReadAllLines(Path.Combine(_dir, "torvo.log")), l => l.Contains("spr_wheel") && l.Contains("damaged"));
    }
}
