/*
 * Searches the fixture's scripture databases through DataService.Search and compares the verses,
 * match spans, counts and error sentences that come back. In the first class a query usually goes
 * through Found, which runs it inside With on a fresh connection that is closed before the result
 * is compared. Expected references rest on ScriptureFixture's known texts, headings and filler
 * verses, so changing those changes the answers here. The fixture databases are shared between
 * tests, so a test that may write works on a copy from CopyOf. The second class builds queries
 * close to the length limit and accepts either an answer or a SearchQueryException.
 */
using System.Security.Cryptography;
using Lectern.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scripture;

public sealed class ScriptureSearchTests
{
    /// <summary>
    /// The position is the translation number in the test data: 0 is the WEB, 1 the KJV, 2 the
    /// Reina-Valera. Reordering the array would send queries to the wrong texts.
    /// </summary>
    static readonly string[] Databases = ["BIBLE_WEB_v50", "BIBLE_KJV", "BIBLE_RV1909"];

    /// <summary>A private copy of a fixture database, so a test that tries to change it cannot touch the others.</summary>
    static string CopyOf(string database)
    {
        var path = Path.Combine(Scratch.Folder("lectern-search-"), database);
        File.Copy(Path.Combine(ScriptureFixture.AssetDirectory, database), path);
        return path;
    }

    /// <summary>
    /// Opens the file anew for each call and closes it even when the callback throws, so refused
    /// queries leave no connection open. The callback's result is read after the close and must not
    /// depend on the connection.
    /// </summary>
    static T With<T>(string path, Func<DataService, T> use)
    {
        var service = DataService.OpenFile(path);
        try { return use(service); }
        finally { service.CloseConnection(); }
    }

    /// <summary>
    /// Reduces a search to references such as "JOH 10:11". ToArray runs inside the callback, so the
    /// sequence is fully read while the connection is open.
    /// </summary>
    static string[] Found(int translation, string query, int limit = 100, bool syntax = false) =>
        With(Path.Combine(ScriptureFixture.AssetDirectory, Databases[translation]),
            s => s.Search(query, limit, syntax: syntax).Verses.Select(v => $"{v.BookCode} {v.Chapter}:{v.Verse}").ToArray());

    /// <summary>
    /// Each row gives the translation number, the query and the complete expected list, so an extra
    /// hit fails as well as a missing one. "flock OR sheep" finds nothing here because "or" must
    /// then occur too, and no verse holds all three words.
    /// </summary>
    public static TheoryData<int, string, string[]> Queries => new()
    {
        { 0, "shepherd", ["PSA 80:1", "JOH 10:11"] }, // in reading order, whatever the ranking
        { 0, "SHEPHERD", ["PSA 80:1", "JOH 10:11"] },
        { 0, "good shepherd", ["JOH 10:11"] },           // every word must occur
        { 0, "shepherd good", ["JOH 10:11"] },           // in any order
        { 0, "\"good shepherd\"", ["JOH 10:11"] },
        { 0, "\"shepherd good\"", [] },                  // a phrase keeps its order
        { 0, "shep*", ["PSA 80:1", "JOH 10:11"] },
        { 0, "lays-down", ["JOH 10:11"] },              // a hyphen between words that the verse writes apart
        // without syntax, operators and brackets are words like any other
        { 0, "flock OR sheep", [] },
        { 0, "shepherd NOT Israel", [] },
        { 0, "(good) shepherd", ["JOH 10:11"] },
        { 0, "shepherd OR", [] },
        { 0, "AND", [] },
        { 2, "jehova", ["PSA 23:1"] },                   // accents folded both ways
        { 2, "Jehová", ["PSA 23:1"] },
        { 2, "senor", ["MAT 7:21"] },
        { 2, "SEÑOR", ["MAT 7:21"] },
        { 2, "unigenito", ["JOH 3:16"] },
        { 1, "Caesar", ["MAR 12:1"] },                   // æ is ae
        { 1, "caesars", ["MAR 12:1"] },                  // an apostrophe inside a word may be left out
        { 1, "Bethel", ["GEN 12:2"] },                   // and so may a hyphen
        { 1, "Beth-el", ["GEN 12:2"] },
        { 1, "beth el", ["GEN 12:2"] },
        { 1, "\"east of Bethel\"", ["GEN 12:2"] },
        { 1, "Corinthus", ["ROM 16:2"] },                // a subscription is searched, and belongs to its verse
        { 0, "Psalm David", ["PSA 23:1"] },               // and so is a psalm's title
        { 0, "unicorn", [] },
        { 1, "shepherd", [] },                           // each translation has its own index
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_query_finds_its_verses_in_reading_order(int translation, string query, string[] references) =>
        Assert.Equal(references, Found(translation, query));

    /// <summary>
    /// These run on the WEB only. "shepherd NOT Israel" drops PSA 80:1, which has both words, and
    /// leaves JOH 10:11; two terms side by side, as in "(lamb OR sheep) shepherd", must both match.
    /// </summary>
    public static TheoryData<string, string[]> SyntaxQueries => new()
    {
        { "flock OR sheep", ["PSA 80:1", "JOH 10:11"] },
        { "shepherd NOT Israel", ["JOH 10:11"] },
        { "(Israel OR life) AND shepherd", ["PSA 80:1", "JOH 10:11"] },
        { "(Israel OR life) shepherd", ["PSA 80:1", "JOH 10:11"] },
        { "(lamb OR sheep) shepherd", ["JOH 10:11"] },
        { "Israel or shepherd", [] },                     // only capitals are operators: neither verse has the word "or"
        { "\"good shepherd\" OR Joseph", ["PSA 80:1", "JOH 10:11"] },
    };

    [Theory]
    [MemberData(nameof(SyntaxQueries))]
    public void With_syntax_AND_OR_NOT_and_brackets_are_operators(string query, string[] references) =>
        Assert.Equal(references, Found(0, query, syntax: true));

    [Fact]
    public void A_match_carries_its_text_and_where_the_words_stand_in_it()
    {
        // "Cæsar" stands in MAR 12:1 and "Corinthus" in the heading after ROM 16:2. No single text
        // holds both, so words are not combined across texts.
        var found = With(Path.Combine(ScriptureFixture.AssetDirectory, "BIBLE_KJV"), s => s.Search("caesar corinthus", 10, syntax: false));
        Assert.Empty(found.Matches);
        var heading = Assert.Single(With(Path.Combine(ScriptureFixture.AssetDirectory, "BIBLE_KJV"), s => s.Search("Corinthus", 10)).Matches);
        Assert.Equal((HeadingPlace.After, "Written to the Romans from Corinthus."), (heading.Heading, heading.Text));
        var verse = Assert.Single(With(Path.Combine(ScriptureFixture.AssetDirectory, "BIBLE_KJV"), s => s.Search("caesar god", 10)).Matches);
        Assert.Null(verse.Heading);
        // The spans index the text as printed, not its folded form: "caesar" has six letters but
        // its span covers the five of "Cæsar", without the "’s" that follows the second one. They
        // come in text order, not query order.
        Assert.Equal(["Cæsar", "Cæsar", "God", "God"], verse.Found.Select(f => verse.Text.Substring(f.Start, f.Length)));
    }

    [Fact]
    public void A_limit_keeps_the_first_verses_and_the_count_of_all()
    {
        // Filler verses contain their own book code, as in "WEB GEN 1:1.", so this matches all of
        // Genesis: 50 chapters of 2 verses give the total of 100, while the limit of 3 ends at GEN
        // 2:1.
        var result = With(Path.Combine(ScriptureFixture.AssetDirectory, "BIBLE_WEB_v50"), s => s.Search("GEN", 3));
        Assert.Equal(["GEN 1:1", "GEN 1:2", "GEN 2:1"], result.Verses.Select(v => $"{v.BookCode} {v.Chapter}:{v.Verse}"));
        Assert.Equal(100, result.Total);
    }

    /// <summary>
    /// The flag matters: "shepherd OR" is refused only with syntax on, and is otherwise a plain
    /// search for two words. A lone "AND" lacks words on both sides, and the sentence names the
    /// missing ones before it.
    /// </summary>
    [Theory]
    [InlineData("", false, "Type a word to search for.")]
    [InlineData("   ", false, "Type a word to search for.")]
    [InlineData("!!! ...", false, "There is no word to search for in “!!! ...”.")]
    [InlineData("\"good shepherd", false, "A quotation mark is not closed: put one after the last word of the phrase.")]
    [InlineData("shepherd OR", true, "OR needs words after it as well as before it.")]
    [InlineData("OR shepherd", true, "OR needs words before it as well as after it.")]
    [InlineData("AND", true, "AND needs words before it as well as after it.")]
    [InlineData("NOT sheep", true, "NOT needs words before it: “shepherd NOT sheep” finds shepherd without sheep.")]
    [InlineData("(shepherd", true, "A bracket is opened and not closed.")]
    [InlineData("shepherd)", true, "A closing bracket has no opening bracket before it.")]
    [InlineData("() shepherd", true, "A pair of brackets has nothing in it.")]
    [InlineData("shepherd AND OR sheep", true, "AND cannot be followed by OR.")]
    public void A_query_that_cannot_be_read_says_why_in_a_readers_sentence(string query, bool syntax, string why)
    {
        // Assert.Throws accepts this exact type only, so a database exception would fail the test.
        var error = Assert.Throws<SearchQueryException>(() => Found(0, query, syntax: syntax));
        Assert.Equal(why, error.Message);
    }

    [Fact]
    public void A_query_is_at_most_500_characters()
    {
        // "unicorn " takes 8 characters, so the filler brings the query to exactly the limit,
        // which is still accepted.
        Assert.Empty(Found(0, "unicorn " + new string('a', SearchQuery.MaxLength - 8)));
        var error = Assert.Throws<SearchQueryException>(() => Found(0, new string('a', SearchQuery.MaxLength + 1)));
        Assert.Equal("A search can be at most 500 characters long; this one has 501.", error.Message);
    }

    [Theory]
    [InlineData("x'; DROP TABLE BibleText; --")]
    [InlineData("shepherd'); DELETE FROM BibleText; --")]
    [InlineData("* FROM BibleText --")]
    public void An_injection_attempt_finds_nothing_and_changes_nothing(string query)
    {
        var path = CopyOf("BIBLE_WEB_v50");
        try
        {
            // Hashing the whole file catches any changed byte, not only a missing table. With has
            // closed its connection by the time the second hash is taken.
            var before = SHA256.HashData(File.ReadAllBytes(path));
            var found = With(path, s =>
            {
                // A refusal counts as finding nothing, since either outcome is acceptable for
                // these queries.
                try { return s.Search(query, 100).Verses.Count; }
                catch (SearchQueryException) { return 0; }
            });
            Assert.Equal(0, found);
            Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(path)));
            Assert.Equal(["PSA 80:1", "JOH 10:11"], With(path, s => s.Search("shepherd", 10).Verses.Select(v => $"{v.BookCode} {v.Chapter}:{v.Verse}").ToArray()));
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }

    [Fact]
    public void A_database_without_the_index_names_the_rebuild()
    {
        var path = CopyOf("BIBLE_KJV");
        try
        {
            // The table is dropped through a connection of its own, so the search below opens a
            // file that already lacks the index.
            With(path, s => s.Connection.Execute("Drop Table BibleSearch"));
            var error = Assert.Throws<InvalidOperationException>(() => With(path, s => s.Search("shepherd", 10)));
            Assert.Contains("lectern-tools build-db", error.Message, StringComparison.Ordinal);
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }
}

/// <summary>Queries made to be slow or to break the reading of a query, at the longest a query may be.</summary>
public sealed class HostileQueryTests
{
    /// <summary>
    /// Repeats the unit while another separator and unit still fit, so the result may fall short of
    /// the room: "a-b" stops at 499 characters. Unit and separator must not both be empty, or the
    /// loop would not end.
    /// </summary>
    static string Fill(string unit, string separator = " ", int room = SearchQuery.MaxLength)
    {
        var s = unit;
        while (s.Length + separator.Length + unit.Length <= room) s += separator + unit;
        return s;
    }

    /// <summary>
    /// Like Fill, but each word comes from its index. The function is called twice per step, to
    /// measure and to append, so it must return the same word for the same index.
    /// </summary>
    static string Words(Func<int, string> word, string separator = " ")
    {
        var s = word(0);
        for (int i = 1; s.Length + separator.Length + word(i).Length <= SearchQuery.MaxLength; i++) s += separator + word(i);
        return s;
    }

    /// <summary>
    /// The first row makes distinct words: 0 gives "a", 25 "z", 26 "ab", 27 "bb". Rows that add
    /// quotes or "shepherd" around a fill reserve room for them, as 492 brackets plus 8 letters
    /// make 500.
    /// </summary>
    public static TheoryData<string, bool> Queries => new()
    {
        { Words(i => ((char)('a' + i % 26)).ToString() + (i / 26 == 0 ? "" : ((char)('a' + i / 26)).ToString())), false },
        { Words(i => ((char)('a' + i % 26)).ToString() + "*"), false },
        { Words(i => ((char)('a' + i % 26)).ToString() + "*", " OR "), true },
        { "\"" + Fill("the and of", room: SearchQuery.MaxLength - 2) + "\"", false },
        { Fill("a-b"), false },
        { Fill("(", "", room: SearchQuery.MaxLength - 8) + "shepherd", true },
        { new string('(', 240) + "shepherd" + new string(')', 240), true },
        { Fill("NOT", " "), true },
        { Fill("\"\"", " "), false },
        { Fill("*", ""), false },
        { Fill("don't", " "), false },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_hostile_query_is_answered_or_refused_in_a_readers_sentence(string query, bool syntax)
    {
        // A longer query would be refused for its length alone and would never exercise the
        // reading of its content.
        Assert.True(query.Length <= SearchQuery.MaxLength);
        var service = DataService.OpenFile(Path.Combine(ScriptureFixture.AssetDirectory, "BIBLE_WEB_v50"));
        try
        {
            var e = Record.Exception(() => service.Search(query, 5, syntax: syntax));
            Assert.True(e is null or SearchQueryException, e?.ToString());
            // "fts5" is SQLite's full-text engine; its name in a message would mean an engine
            // error had been passed on to the reader.
            if (e != null) Assert.DoesNotContain("fts5", e.Message, StringComparison.OrdinalIgnoreCase);
        }
        finally { service.CloseConnection(); }
    }
}
