using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Tests.Scenes;

/// <summary>
/// A reader in Spanish goes through every tab, the plans and the search's messages: each text shown must come from
/// the interface's table, so that a message code builds in English without a Spanish pair is caught where it shows.
/// </summary>
public sealed class SpanishSweepTests
{
    /// <summary>
    /// Labels that show the scripture and its names rather than the interface: the passage and its title, the book
    /// list and the translations (named as each translation names them), what is typed, and the verses found.
    /// </summary>
    static bool IsScripture(string path) =>
        path.StartsWith("ReadingPanel/", StringComparison.Ordinal) || path.Contains("/BookList/", StringComparison.Ordinal)
        || path.Contains("/PageTranslation/Translation", StringComparison.Ordinal) || path.Contains("/PageTranslation/Compare", StringComparison.Ordinal)
        || path.Contains("/QueryField/", StringComparison.Ordinal) || path.Contains("/SearchResult", StringComparison.Ordinal);

    /// <summary>The name of each language as the language button gives it, the same in either.</summary>
    static readonly HashSet<string> Names = ["Español", "English"];

    /// <summary>Each shown label whose text has letters and is not a Spanish text of the table, with where it showed.</summary>
    static IEnumerable<string> English(GardenStage g, string step)
    {
        g.Frames(3);
        foreach (var label in g.Scene.Gather<TextLabel>())
        {
            var text = label.text;
            if (!label.Node.ActiveInHierarchy || !label.Enabled || text.Length < 2 || !text.Any(char.IsLetter)) continue;
            if (IsScripture(label.Node.Path) || Names.Contains(text)) continue;
            // A Spanish text of the table goes back into English; any other text stays as it is.
            if (InterfaceText.In(InterfaceLanguage.English, text) == text) yield return $"{step}: {label.Node.Path} \"{text}\"";
        }
    }

    /// <summary>Places typed in the search that cannot be opened, each with its own message.</summary>
    static readonly string[] Typed =
    [
        "Jhon 3 16",      // a book misspelt: a suggestion
        "Psalm 200",      // past the last chapter
        "Psalm 0",        // chapter 0
        "John 3:99",      // past the last verse
        "John 3:0",       // verse 0
        "John 3:16-10",   // a range that ends before it starts
        "Tobit 1",        // a book the translation does not have
        "zzzzqx",         // no verse has it
        "shepherd",       // found: the count
        "\"still waters", // a quotation mark not closed
        "3 16 17 18 19 20 21 22 23 24 25 26 27 28 29 30 31 32 33 34 35 36 37 38 39 40", // numbers alone
    ];

    [Fact]
    public void A_reader_in_spanish_meets_no_english_text_on_any_tab_in_the_plans_or_the_searchs_messages()
    {
        using var g = new GardenStage(s => SettingKeys.Language.Write(s, 1));
        var english = English(g, "start").ToList();
        void Open(string control)
        {
            g.LookAt(control);
            g.Press(Key.Space);
            g.Frames(60);
        }
        foreach (var tab in new[] { "TabChapter", "TabBooks", "TabTranslation", "TabSaved", "TabSettings", "TabRead" })
        {
            Open(tab);
            english.AddRange(English(g, tab));
        }
        Open("TabPlans");
        Open("PlanNext");
        english.AddRange(English(g, "a day on with no plan"));
        Open("Plan3");
        Open("TabPlans");
        english.AddRange(English(g, "a plan started"));

        Open("TabSearch");
        var search = g.Scene.FindFirst<SearchPanel>()!;
        foreach (var typed in Typed)
        {
            search.Clear();
            search.TypeText(typed);
            search.Go();
            english.AddRange(English(g, $"search for {typed}"));
        }
        Assert.True(english.Count == 0, "shown in English:\n" + string.Join("\n", english.Distinct()));
    }
}
