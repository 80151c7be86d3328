/*
 * Drives the search page of the built program by clicking its on-screen keys, then reads what the
 * page and the reading panel show from dumps. Each test joins its clicks and waits into one
 * script, and a wait for a title or label stands between an action and the dump that depends on
 * it. The tests cover a word search, going to a verse by reference with the way back, and paging
 * through a long list of matches.
 */
using Lectern.Scripture;
using Lectern.Tests.Tools;
using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

public sealed class SearchSessionTests
{
    const string Status = "ReaderMenu/Body/PageSearch/Status";
    const string Field = "ReaderMenu/Body/PageSearch/QueryField/Text";
    const string Passage = "ReadingPanel/TextArea/Passage";

    /// <summary>The clicks that type <paramref name="text"/> on the search page's keys.</summary>
    static IEnumerable<string> Type(string text) => text.SelectMany(c => Click(c switch
    {
        ' ' => "SearchKeySpace",
        ':' => "SearchKeyColon",
        _ => "SearchKey_" + c,
    }));

    /// <summary>The first verse whose start is shown on the panel.</summary>
    static string FirstVerseShown(Dump d) => d.Shown(Passage).First(l => l.Length > 2 && char.IsDigit(l[0]) && l.Contains(". ", StringComparison.Ordinal));

    [Fact]
    public void Typing_shepherd_on_the_keys_lists_the_matches_with_the_word_highlighted_and_opening_one_keeps_the_list()
    {
        // Many clicks, and nothing looked at as drawn: steady frames, without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps(Sessions.Script(Click("TabSearch"), Type("SHEPHERD"), Click("SearchGo"),
            [$"until label {Status} \"1–4 of 61\"", "dump"],
            Click("SearchResult0"),
            // The panel brings the verse up on the last of its refresh frames after the new text.
            [TitleIs("Genesis 46"), "wait 5", "dump"]));
        var found = dumps[0];
        // The field's label ends in the cursor bar, which is part of the expected text.
        Assert.Equal("SHEPHERD|", found.Label(Field));
        var first = found.Label("ReaderMenu/Body/PageSearch/Results/SearchResult0/Label");
        Assert.StartsWith("Genesis 46:34  ", first, StringComparison.Ordinal);
        Assert.Contains("shepherd", first, StringComparison.Ordinal);
        Assert.Contains("ReaderMenu/Body/PageSearch/Results/SearchResult0/Found0", found.NodePaths);

        var opened = dumps[1];
        Assert.Equal("Genesis 46", opened.Title);
        var shown = opened.Shown(Passage);
        Assert.Contains(shown, line => line.StartsWith("34. ", StringComparison.Ordinal));
        Assert.Contains(shown, line => line.Contains("shepherd", StringComparison.Ordinal));
        // Verse 1 must be missing: the chapter's title alone would also be right if the panel had
        // stayed at the top of Genesis 46.
        Assert.DoesNotContain(shown, line => line.StartsWith("1. ", StringComparison.Ordinal));
        // The search stays on its tab, with the same list.
        Assert.Equal(("1–4 of 61", first), (opened.Label(Status), opened.Label("ReaderMenu/Body/PageSearch/Results/SearchResult0/Label")));
    }

    [Fact]
    public void Go_to_by_the_keys_opens_the_verse_at_the_top_and_back_returns_to_the_verse_that_was_at_the_top_before()
    {
        using var program = new ReaderProgram();
        var dumps = program.RunDumps(Sessions.Script(Click("TabSearch"),
            Type("PS 119 100"), Click("SearchGo"), [TitleIs("Psalm 119"), "wait 5", "dump"],
            Click("SearchKeyBack"), Click("SearchKeyBack"), Click("SearchKeyBack"), Click("SearchKeyBack"),
            Click("SearchKeyBack"), Click("SearchKeyBack"), Click("SearchKeyBack"), Click("SearchKeyBack"),
            Click("SearchKeyBack"), Click("SearchKeyBack"),
            Type("JOHN 3 16"), Click("SearchGo"), [TitleIs("John 3"), "wait 5", "dump"],
            Click("BackButton"), [TitleIs("Psalm 119"), "wait 5", "dump"]));

        var psalm = dumps[0];
        Assert.StartsWith("100. ", FirstVerseShown(psalm), StringComparison.Ordinal);

        var john = dumps[1];
        Assert.Equal("JOHN 3 16|", john.Label(Field));
        Assert.Equal("Opened John 3:16.", john.Label(Status));
        Assert.StartsWith("16. For God so loved the world", FirstVerseShown(john), StringComparison.Ordinal);
        // The button names the verse that was at the top when John 3:16 was opened, not just the
        // chapter.
        Assert.Equal("‹ Back to Psalm 119:100", john.Label("BackButton/Label"));

        var back = dumps[2];
        Assert.StartsWith("100. ", FirstVerseShown(back), StringComparison.Ordinal);
        // Going back uses up one place, so the button now offers the one before it, Psalm 1:1,
        // where the session began.
        Assert.Equal("‹ Back to Psalm 1:1", back.Label("BackButton/Label"));
    }

    [Fact]
    public void Fear_not_in_the_king_james_finds_isaiah_41_10_among_its_matches()
    {
        // Where Isaiah 41:10 stands among the matches, to page there as a reader would.
        var kjv = DataService.OpenFile(Path.Combine(BuiltDatabases.ProgramAssets, "BIBLE_KJV"));
        int index;
        // FindIndex gives -1 when the verse is missing, which the assertion below reports before
        // any paging is worked out from it. The connection is closed even if the search throws.
        try { index = kjv.Search("FEAR NOT", 10_000).Verses.ToList().FindIndex(v => (v.BookCode, v.Chapter, v.Verse) == ("ISA", 41, 10)); }
        finally { kjv.CloseConnection(); }
        Assert.True(index >= 0, "Isaiah 41:10 is among the matches");

        using var program = new ReaderProgram();
        Directory.CreateDirectory(program.DataDir);
        // The setting has to be on disk before the program starts, and the data folder is created
        // first because the write needs it. The value 1 selects the King James text here.
        File.WriteAllText(Path.Combine(program.DataDir, Lectern.Runtime.StoredSettings.FileName), "{\"Bible.Translation\":1}");
        // A page holds four rows. For index 9 this clicks down 9 / 4 = 2 times, waiting for "5–"
        // and then "9–", and the verse is in row 9 % 4 = 1. Waiting for each page's first number
        // keeps a click from coming before the page has changed. An index under 4 needs no click.
        var pages = Enumerable.Range(1, index / 4).SelectMany(p => Click("SearchResultsDown").Append($"until text {p * 4 + 1}–"));
        var dump = program.Run(Sessions.Script(Click("TabSearch"), Type("FEAR NOT"), Click("SearchGo"), ["until text 1–4 of"], pages, ["dump"]));

        var row = $"ReaderMenu/Body/PageSearch/Results/SearchResult{index % 4}/Label";
        Assert.StartsWith("Isaiah 41:10  ", dump.Label(row), StringComparison.Ordinal);
        Assert.Contains("Fear thou not", dump.Label(row), StringComparison.Ordinal);
    }
}
