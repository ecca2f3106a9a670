/*
 * Checks the text table behind Engine.Localization: lookup by key, language choice, fallback,
 * placeholder formatting and the onLocalize event. Most tests load the same small tab-separated
 * table, act through the static Engine.Localization and look texts up through L. Warnings are
 * checked through the inherited Logged and Count. Language and table are state shared through the
 * engine, so within a test the order of loading, choosing and asserting matters.
 */
using System.Globalization;

namespace Torvo.Engine.Tests.Localization;

[Collection("Engine")]
public sealed class LocalizationTests : ModuleTest
{
    /// <summary>
    /// The header row names the languages, and each later row gives a key and its texts in that
    /// order. The doubled backslash puts a literal \n into the cell, which a lookup must return as
    /// a real line break. The last row has an empty French cell and no German cell, so it covers
    /// both kinds of gap.
    /// </summary>
    const string Table =
        "KEY\tEnglish\tFrench\tGerman\n" +
        "// comment line\n" +
        "\n" +
        "Garage\tGarage\tAtelier\tWerkstatt\n" +
        "Price\tPrice: {0}\tPrix : {0}\tPreis: {0}\n" +
        "TwoLines\tOne\\nTwo\tUn\\nDeux\tEins\\nZwei\n" +
        "OnlyEnglish\tHello\t\n";

    static string L(string key) => Engine.Localization.Get(key);

    [Fact]
    public void A_missing_key_returns_the_key_and_is_logged_once()
    {
        Engine.Localization.Load(Table);
        Assert.Equal("NoSuchKey", L("NoSuchKey"));
        Assert.Equal("NoSuchKey", L("NoSuchKey"));
        Assert.False(Engine.Localization.Exists("NoSuchKey"));
        // Single fails on zero matches as well as on two, so it proves that the first lookup
        // warned and the repeat stayed silent.
        Assert.Single(Logged, e => e.level == LogLevel.Warning && e.message.Contains("NoSuchKey", StringComparison.Ordinal));
        // A null key yields an empty string, not an exception.
        Assert.Equal("", L(null!));
    }

    [Fact]
    public void Texts_follow_the_current_language_and_switching_raises_onLocalize()
    {
        Engine.Localization.Load(Table);
        Assert.Equal(["English", "French", "German"], Engine.Localization.knownLanguages);
        // With no language chosen, the first language column is the current one.
        Assert.Equal("English", Engine.Localization.language);
        int raised = 0;
        Engine.Localization.onLocalize += () => raised++;

        Engine.Localization.language = "German";
        Assert.Equal("Werkstatt", L("Garage"));
        Assert.Equal("Eins\nZwei", L("TwoLines"));
        // Choosing the language already in use is no change, so the counter stays at 1.
        Engine.Localization.language = "German";
        Assert.Equal(1, raised);

        // An unknown name is ignored: the old language stays and subscribers are not called.
        Engine.Localization.language = "Klingon";
        Assert.Equal("German", Engine.Localization.language);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Subscriptions_behave_as_a_delegate_list_through_many_comings_and_goings()
    {
        Engine.Localization.Load(Table);
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        Action c = null!;
        // c needs a value before the lambda is built because the local is declared apart from its
        // body. When called, c removes b, which stands after it in the list, so b must still hear
        // the raise under way and miss the next one.
        c = () =>
        {
            calls.Add("c");
            // Leaving while being raised: the others of this change still hear it.
            Engine.Localization.onLocalize -= b;
        };
        Engine.Localization.onLocalize += a;
        Engine.Localization.onLocalize += c;
        Engine.Localization.onLocalize += b;
        Engine.Localization.onLocalize += a;
        // Labels switched on and off by the hundred, as screens do.
        var many = Enumerable.Range(0, 300).Select(_ => (Action)(() => calls.Add("x"))).ToList();
        foreach (var m in many) Engine.Localization.onLocalize += m;
        foreach (var m in many) Engine.Localization.onLocalize -= m;
        // Removal takes the last match, as with C# delegates: a, c, b, a becomes a, c, b. Taking
        // the first match would leave c, b, a and fail the order check below.
        Engine.Localization.onLocalize -= a; // the last of the two goes

        Engine.Localization.language = "French";
        Assert.Equal(["a", "c", "b"], calls);
        calls.Clear();
        Engine.Localization.language = "German";
        Assert.Equal(["a", "c"], calls);
    }

    [Fact]
    public void An_empty_or_absent_text_falls_back_to_the_first_language()
    {
        Engine.Localization.Load(Table);
        Engine.Localization.language = "French";
        Assert.Equal("Hello", L("OnlyEnglish"));  // empty French cell
        Engine.Localization.language = "German";
        Assert.Equal("Hello", L("OnlyEnglish"));  // no German cell at all
        Assert.Contains(Logged, e => e.message.Contains("OnlyEnglish", StringComparison.Ordinal)); // the short row
    }

    [Fact]
    public void Format_fills_placeholders_and_survives_a_bad_pattern()
    {
        // The extra row has an unclosed brace, which string.Format would reject with an exception.
        // Format must hand back the raw pattern instead.
        Engine.Localization.Load(Table + "Broken\tValue {0\t\t\n");
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("Price: 1,500", Engine.Localization.Format("Price", 1500.ToString("N0", CultureInfo.InvariantCulture)));
            Assert.Equal("Value {0", Engine.Localization.Format("Broken", 1));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_language_chosen_before_loading_is_kept_when_the_table_has_it()
    {
        // The choice is made before this table is loaded, so it has to be remembered and then
        // matched against the header.
        Engine.Localization.language = "French";
        Engine.Localization.Load(Table);
        Assert.Equal("Atelier", L("Garage"));

        // This table has no French, so the choice cannot be kept and the first language of the new
        // table takes over.
        Engine.Localization.Load("KEY\tSpanish\nGarage\tTaller\n");
        Assert.Equal("Spanish", Engine.Localization.language);
        Assert.Equal("Taller", L("Garage"));
    }

    [Fact]
    public void Duplicate_keys_keep_the_first_row_and_a_table_without_languages_is_refused()
    {
        // The two warnings are one for the second A row and one for the row whose key is empty.
        Engine.Localization.Load("KEY\tEnglish\nA\tfirst\nA\tsecond\n\tno key\n");
        Assert.Equal("first", L("A"));
        Assert.Equal(2, Count(LogLevel.Warning));

        // A header without a language column and an empty text are both refused with false, and
        // the table loaded before stays in use, as the last lookup shows.
        Assert.False(Engine.Localization.Load("KEY\n"));
        Assert.False(Engine.Localization.Load(""));
        Assert.Equal("first", L("A"));
    }
}
