/*
 * Checks the shipped text table itself and the labels that use it. One test reads the embedded
 * resource cell by cell, and the other starts the real scenes and compares the keys of their
 * labels with the loaded table.
 */
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game.Core;

namespace Torvo.Game.Tests.Content;

[Collection("Engine")]
public sealed class TextsTableTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    public void Dispose() => _world.Dispose();

    static string[] Lines()
    {
        // Read straight from the game assembly, so the test sees rows that the game's own parser
        // might skip or repair.
        using var s = typeof(GameBoot).Assembly.GetManifestResourceStream("Torvo.Content.texts.tsv")!;
        using var r = new StreamReader(s);
        return r.ReadToEnd().Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
    }

    [Fact]
    public void Every_row_has_a_text_in_each_of_the_ten_languages()
    {
        var lines = Lines();
        var header = lines[0].Split('\t');
        // The key column must come first, while the languages may stand in any order; sorting both
        // sides compares them as sets.
        Assert.Equal(["key", .. LoadingManager.SupportedLanguages.Order()], [header[0], .. header.Skip(1).Order()]);
        var keys = new HashSet<string>();
        // Blank lines and lines starting with // carry no texts and are passed over.
        foreach (var line in lines.Skip(1).Where(l => l.Trim().Length > 0 && !l.StartsWith("//", StringComparison.Ordinal)))
        {
            var cells = line.Split('\t');
            Assert.True(cells.Length == header.Length, $"'{cells[0]}' has {cells.Length} cells, not {header.Length}");
            Assert.True(keys.Add(cells[0]), $"'{cells[0]}' appears twice");
            for (int i = 1; i < cells.Length; i++)
                Assert.False(string.IsNullOrWhiteSpace(cells[i]), $"'{cells[0]}' has no {header[i]} text");
        }
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Main")]
    public void Every_localised_label_of_a_scene_names_a_key_of_the_table(string scene)
    {
        // Registration must come before the scene loads, because it sets up what the scene needs.
        // The few frames let its objects start before their labels are read.
        GameBoot.Register();
        SceneManager.LoadSceneNow(scene);
        _world.RunFrames(3);
        // Inactive objects are included so that closed windows and hidden panels are checked too.
        var keys = EngineObject.FindObjectsOfType<UILocalize>(includeInactive: true)
            .Select(l => l.key)
            .Where(k => !string.IsNullOrEmpty(k))
            .Distinct()
            .ToList();
        // Without this, a scene that failed to build any labels would pass the next check with
        // nothing to look at.
        Assert.NotEmpty(keys);
        Assert.DoesNotContain(keys, k => !Localization.Exists(k));
    }
}
