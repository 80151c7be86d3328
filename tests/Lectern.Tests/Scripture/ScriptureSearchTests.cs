using System.Security.Cryptography;
using Lectern.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scripture;

public sealed class ScriptureSearchTests
{
    static readonly string[] Databases = ["BIBLE_WEB_v50", "BIBLE_KJV", "BIBLE_RV1909"];

    /// <summary>A private copy of a fixture database, so a test that tries to change it cannot touch the others.</summary>
    static string CopyOf(string database)
    {
        var path = Path.Combine(Scratch.Folder("lectern-search-"), database);
        File.Copy(Path.Combine(ScriptureFixture.AssetDirectory, database), path);
        return path;
    }

    static T With<T>(string path, Func<DataService, T> use)
    {
        var service = DataService.OpenFile(path);
        try { return use(service); }
        finally { service.CloseConnection(); }
    }

    static string[] Found(int translation, string query, int limit = 100) =>
        With(Path.Combine(ScriptureFixture.AssetDirectory, Databases[translation]),
            s => s.Search(query, limit).Verses.Select(v => $"{v.BookCode} {v.Chapter}:{v.Verse}").ToArray());

    public static TheoryData<int, string, string[]> Queries => new()
    {
        { 0, "shepherd", ["PSA 80:1", "JOH 10:11"] }, // in reading order, whatever the ranking
        { 0, "SHEPHERD", ["PSA 80:1", "JOH 10:11"] },
        { 0, "good shepherd", ["JOH 10:11"] },           // every word must occur
        { 0, "\"good shepherd\"", ["JOH 10:11"] },
        { 0, "\"shepherd good\"", [] },                  // a phrase keeps its order
        { 0, "shep*", ["PSA 80:1", "JOH 10:11"] },
        { 0, "flock OR sheep", ["PSA 80:1", "JOH 10:11"] },
        { 0, "shepherd NOT Israel", ["JOH 10:11"] },
        { 0, "(Israel OR life) AND shepherd", ["PSA 80:1", "JOH 10:11"] },
        { 0, "lays-down", ["JOH 10:11"] },              // punctuation inside a word splits it, as in the verses
        { 2, "jehova", ["PSA 23:1"] },                   // accents folded both ways
        { 2, "Jehová", ["PSA 23:1"] },
        { 2, "senor", ["MAT 7:21"] },
        { 2, "SEÑOR", ["MAT 7:21"] },
        { 2, "unigenito", ["JOH 3:16"] },
        { 0, "unicorn", [] },
        { 1, "shepherd", [] },                           // each translation has its own index
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_query_finds_its_verses_in_reading_order(int translation, string query, string[] references) =>
        Assert.Equal(references, Found(translation, query));

    [Fact]
    public void A_limit_keeps_the_first_verses_and_the_count_of_all()
    {
        var result = With(Path.Combine(ScriptureFixture.AssetDirectory, "BIBLE_WEB_v50"), s => s.Search("GEN", 3));
        Assert.Equal(["GEN 1:1", "GEN 1:2", "GEN 2:1"], result.Verses.Select(v => $"{v.BookCode} {v.Chapter}:{v.Verse}"));
        Assert.Equal(100, result.Total);
    }

    [Theory]
    [InlineData("", "the query is empty")]
    [InlineData("   ", "the query is empty")]
    [InlineData("\"good shepherd", "the quotation mark at character 1 of \"good shepherd is not closed")]
    [InlineData("shepherd OR", "cannot be read: fts5: syntax error")]
    [InlineData("(shepherd", "cannot be read: fts5: syntax error")]
    [InlineData("AND", "cannot be read: fts5: syntax error")]
    public void A_malformed_query_says_why_in_one_line(string query, string why)
    {
        var error = Assert.Throws<SearchQueryException>(() => Found(0, query));
        Assert.Contains(why, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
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
            var before = SHA256.HashData(File.ReadAllBytes(path));
            var found = With(path, s =>
            {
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
            With(path, s => s.Connection.Execute("Drop Table BibleSearch"));
            var error = Assert.Throws<InvalidOperationException>(() => With(path, s => s.Search("shepherd", 10)));
            Assert.Contains("lectern-tools build-db", error.Message, StringComparison.Ordinal);
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }
}
