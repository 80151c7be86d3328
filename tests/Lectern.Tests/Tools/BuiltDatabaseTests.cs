/*
 * Checks the databases built for the desktop program against the exports and SWORD modules they
 * hold the text of, and checks what the built program prints from them. The attributes at the top
 * decide, as they are constructed, whether a test can run on this machine. BuiltDatabases finds
 * the exports and the program's asset folder. Some tests open a database there through DataService
 * and close it in a finally block, while others start lectern.dll as its own process with a
 * scratch data folder. The program must already be built in the same configuration and target
 * framework as these tests.
 */
using System.IO.Compression;
using Lectern.Scripture;
using Lectern.Tests.Support;
using Lectern.Tools;
using MissingPackagesException = Lectern.Tools.Export.MissingPackagesException;
using OsisBooks = Lectern.Tools.Export.OsisBooks;
using SwordModule = Lectern.Tools.Export.SwordModule;
using SwordSource = Lectern.Tools.Export.SwordSource;

namespace Lectern.Tests.Tools;

/// <summary>Runs only where the verse-per-line exports are in assets/scripture.</summary>
public sealed class ExportsFactAttribute : FactAttribute
{
    public ExportsFactAttribute()
    {
        // A non-null Skip makes xunit report the test as skipped with this reason instead of
        // running it. The count comes from BuiltDatabases.Exports, which is filled once per
        // process, so exports added during a run are not noticed.
        if (BuiltDatabases.Exports.Count == 0) Skip = "no verse-per-line exports in assets/scripture";
    }
}

/// <summary>A theory that runs only where the verse-per-line exports are in assets/scripture.</summary>
public sealed class ExportsTheoryAttribute : TheoryAttribute
{
    public ExportsTheoryAttribute()
    {
        if (BuiltDatabases.Exports.Count == 0) Skip = "no verse-per-line exports in assets/scripture";
    }
}

/// <summary>Runs only where the exports are and Debian's SWORD modules and their python3 binding are installed.</summary>
public sealed class SwordModulesFactAttribute : FactAttribute
{
    public SwordModulesFactAttribute()
    {
        // Returning here keeps the SWORD source from being opened when the exports are missing
        // anyway.
        if (BuiltDatabases.Exports.Count == 0) { Skip = "no verse-per-line exports in assets/scripture"; return; }
        // Whether the modules can be read is found out by trying. The three exception types below
        // turn into a skip that carries their message, and another type would escape the
        // constructor.
        try
        {
            using var source = new SwordSource();
            source.EnsureInstalled(SwordModule.All);
        }
        catch (Exception e) when (e is MissingPackagesException or InvalidOperationException or IOException)
        {
            Skip = "the SWORD modules cannot be read here: " + e.Message;
        }
    }
}

public static class BuiltDatabases
{
    /// <summary>
    /// Full paths in ordinal order, so the tests visit the exports in the same order whatever order
    /// the file system lists them in. The folder is tested first because GetFiles throws on a
    /// missing one; without it the list is empty, which is what the attributes look for.
    /// </summary>
    public static readonly IReadOnlyList<string> Exports =
        Directory.Exists(Path.Combine(Repo.Assets, "scripture"))
            ? Directory.GetFiles(Path.Combine(Repo.Assets, "scripture"), "*" + ScriptureDatabaseBuilder.ExportSuffix).Order(StringComparer.Ordinal).ToList()
            : [];

    /// <summary>The asset directory of the program built beside these tests, where the build puts the databases.</summary>
    public static string ProgramAssets
    {
        get
        {
            // The last two folders of the test output path are the configuration and the target
            // framework, and both are reused for the program. Tests running in bin/Debug/X
            // therefore look in src/Lectern.Desktop/bin/Debug/X/assets.
            var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            return Path.Combine(Repo.Root, "src", "Lectern.Desktop", "bin", tfm.Parent!.Name, tfm.Name, "assets");
        }
    }

    /// <summary>Verse lines per book code of an export.</summary>
    public static Dictionary<string, int> VersesPerBook(string export)
    {
        using var reader = new StreamReader(new GZipStream(File.OpenRead(export), CompressionMode.Decompress));
        // Nothing is ever removed, so the keys enumerate in the order the books first appear in
        // the export. The database test relies on that when it compares book order.
        var counts = new Dictionary<string, int>();
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            // An export line starts with its three-letter book code, as in "GEN 1:1 …". A verse
            // with no text still has its line and is counted; a line shorter than three characters
            // would throw here.
            var code = line[..3];
            counts[code] = counts.GetValueOrDefault(code) + 1;
        }
        return counts;
    }
}

public class BuiltDatabaseTests
{
    [ExportsFact]
    public void Every_database_holds_its_exports_verses_the_plans_and_the_new_testament()
    {
        // DatabaseFor gives null for a name it does not know. Two exports of the same database
        // count once, so this asks for three different databases, not three files.
        Assert.Equal(3, BuiltDatabases.Exports.Select(ScriptureDatabaseBuilder.DatabaseFor).Distinct().Count(d => d != null));
        // The New Testament is taken as the codes from MAT to the end of BookCodes.All, so this
        // depends on the order of that list.
        var expectedNt = BookCodes.All.Select(b => b.Code).SkipWhile(c => c != "MAT").ToList();
        foreach (var export in BuiltDatabases.Exports)
        {
            var name = ScriptureDatabaseBuilder.DatabaseFor(export)!;
            var s = DataService.OpenFile(Path.Combine(BuiltDatabases.ProgramAssets, name));
            try
            {
                var books = s.GetChapters();
                var perBook = BuiltDatabases.VersesPerBook(export);
                // Compared as lists: the same books must be there and in the same order as in the
                // export.
                Assert.Equal(perBook.Keys.ToList(), books.Select(b => b.BookCode).ToList());
                foreach (var (code, count) in perBook) Assert.True(count == s.GetVersesInBook(code), $"{name} {code}: {s.GetVersesInBook(code)} verses, the export has {count}");

                // One row is one reading of a plan, so grouping by name gives the length of each
                // plan.
                var plans = s.Connection.Query<BiblePlan>("Select * From BiblePlan").GroupBy(p => p.PlanName).ToDictionary(g => g.Key, g => g.Count());
                // The number that ends each plan's name is its row count, for example 50 rows for
                // Genesis50. A plan too many fails the comparison just as a missing one does.
                Assert.Equal(new Dictionary<string, int>
                {
                    ["NewTestament260"] = 260,
                    ["Torah187"] = 187,
                    ["Genesis50"] = 50,
                    ["PrisonEspistles15"] = 15,
                    ["GospelOfJohn21"] = 21,
                    ["Romans16"] = 16,
                }, plans);
                // GetChaptersGroup must return the whole group in canonical order, not only the
                // right set of books.
                Assert.Equal(expectedNt, s.GetChaptersGroup("NT").Select(b => b.BookCode).ToList());
            }
            finally { s.CloseConnection(); }
        }
    }

    [SwordModulesFact]
    public void Every_databases_verse_count_per_book_is_its_modules()
    {
        // One source serves all the modules and is disposed at the end of the test.
        using var source = new SwordSource();
        foreach (var module in SwordModule.All)
        {
            var s = DataService.OpenFile(Path.Combine(BuiltDatabases.ProgramAssets, module.Database));
            try
            {
                var codes = new List<string>();
                foreach (var book in source.ReadVersification(module))
                {
                    var code = OsisBooks.CodeOf(book.Book);
                    // A book without a code counts as zero verses, so it takes the same way out
                    // below as a book the database does not hold.
                    int stored = code == null ? 0 : s.GetVersesInBook(code);
                    // Books the module holds no text for (the WEB's separate Azariah, Susanna and Bel) are left out whole.
                    if (stored == 0) continue;
                    codes.Add(code!);
                    // Chapters at a book's end that hold no text are left out (the WEB's Greek Esther 11–16).
                    var chapters = s.GetChapters(code!)!.Chapters;
                    // ChapterVerses has one verse count per chapter. With counts 2 and 1 and a
                    // single stored chapter, 2 verses are expected, so a cut at the end of a book
                    // is accepted but a verse lost inside the kept chapters is not.
                    var expected = book.ChapterVerses.Take(chapters).Sum();
                    Assert.True(stored == expected, $"{module.Database} {code}: {stored} verses, {module.Name} has {expected} in chapters 1–{chapters}");
                }
                // The loop passes over books with no stored verses, so this catches a book listed
                // in the database that the versification never led to. Both sides are sorted
                // because only membership matters here.
                Assert.Equal(s.GetChapters().Select(b => b.BookCode).Order(), codes.Order());
            }
            finally { s.CloseConnection(); }
        }
    }

    /// <summary>
    /// Joins verses and headings through the program's own renderer, so the tests compare the text
    /// as a reader gets it.
    /// </summary>
    static string Chapter(DataService s, string code, int chapter) =>
        BibleAccessAPI.RenderText(s.GetChapter(code, chapter), s.GetHeadings(code, chapter));

    /// <summary>
    /// The connection is closed before the caller sees the result, so read must return finished
    /// values. A lazy query has to be ended with ToList inside the delegate.
    /// </summary>
    static T With<T>(string database, Func<DataService, T> read)
    {
        var s = DataService.OpenFile(Path.Combine(BuiltDatabases.ProgramAssets, database));
        try { return read(s); }
        finally { s.CloseConnection(); }
    }

    /// <summary>
    /// Rendered chapter text separates its blocks with CRLF on every platform, while the lines the
    /// program prints around it use Environment.NewLine. Expected strings have to keep the two
    /// apart.
    /// </summary>
    const string Gap = "\r\n\r\n";

    [ExportsFact]
    public void Psalm_titles_letters_and_subscriptions_stand_beside_their_verses()
    {
        // StartsWith proves that a title comes ahead of verse 1, and EndsWith below that a
        // subscription follows the last verse. The Psalm 119 lines cover a heading in mid-chapter:
        // the second stanza opens at verse 9.
        Assert.StartsWith("A Psalm by David." + Gap + "1. Yahweh is my shepherd;", With("BIBLE_WEB_v50", s => Chapter(s, "PSA", 23)));
        Assert.StartsWith("A Psalm of David." + Gap + "1. The LORD is my shepherd;", With("BIBLE_KJV", s => Chapter(s, "PSA", 23)));
        Assert.Contains(Gap + "BETH" + Gap + "9. How can a young man keep his way pure?", With("BIBLE_WEB_v50", s => Chapter(s, "PSA", 119)));
        Assert.Contains(Gap + "BETH." + Gap + "9. Wherewithal shall a young man cleanse his way?", With("BIBLE_KJV", s => Chapter(s, "PSA", 119)));
        Assert.EndsWith("Amen." + Gap + "Written to the Romans from Corinthus, and sent by Phebe servant of the church at Cenchrea.",
            With("BIBLE_KJV", s => Chapter(s, "ROM", 16)));
        // The RV1909 writes its titles inside verse 1.
        Assert.StartsWith("1. Salmo de David, cuando huía de delante de Absalom su hijo.", With("BIBLE_RV1909", s => Chapter(s, "PSA", 3)));
    }

    // A verse without text would show as its number alone.
    [ExportsFact]
    public void No_chapter_of_any_translation_shows_a_bare_verse_number()
    {
        foreach (var export in BuiltDatabases.Exports)
        {
            var database = ScriptureDatabaseBuilder.DatabaseFor(export)!;
            // The pattern finds a line that holds only a number, a full stop and perhaps one
            // blank: "37. " is caught, "37. He" is not. A chapter that renders to nothing is
            // reported too.
            var bare = With(database, s => s.GetChapters()
                .SelectMany(book => Enumerable.Range(1, book.Chapters).Select(c => (book.BookCode, c, Text: Chapter(s, book.BookCode, c))))
                .Where(x => x.Text.Length == 0 || System.Text.RegularExpressions.Regex.IsMatch(x.Text, @"(^|\n)[0-9]+\. ?(\r|$)"))
                .Select(x => $"{x.BookCode} {x.c}")
                .ToList());
            Assert.True(bare.Count == 0, $"{database}: {string.Join(", ", bare.Take(10))}");
        }
    }

    [ExportsFact]
    public void Greek_esther_has_ten_chapters_and_john_5_12_no_stray_blank()
    {
        Assert.Equal(10, With("BIBLE_WEB_v50", s => s.GetChapters("ESG")!.Chapters));
        // Full equality, so a doubled blank or one left at either end of the verse fails.
        Assert.Equal("Then they asked him, “Who is the man who said to you, ‘Take up your mat and walk’?”",
            With("BIBLE_WEB_v50", s => s.GetVerse("JOH", 5, 12)!.Text));
    }

    /// <summary>Runs the built program with <paramref name="args"/>; its exit code and what it printed.</summary>
    static (int Code, string Output, string Error) RunLectern(params string[] args)
    {
        // The program lies in the folder that contains its assets.
        var program = Path.Combine(Path.GetDirectoryName(BuiltDatabases.ProgramAssets)!, "lectern.dll");
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on, which keeps the
        // child on the same installation. Otherwise dotnet is looked up on the PATH.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = System.Text.Encoding.UTF8,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a reference with blanks such as "1
        // Cor 13:4-7" needs no quoting.
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        // Standard error is drained in the background while standard output is read. Reading them
        // one after the other could hang both processes once the child filled the pipe nobody was
        // reading.
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, error.Result);
    }

    // The real program, with the databases its build put next to it.
    [ExportsFact]
    public void Lectern_read_prints_john_3_16_in_each_translation()
    {
        // A data folder of its own keeps these runs independent of the user's settings; all the
        // calls in this test share it.
        var data = Scratch.Folder("lectern-read-");
        try
        {
            foreach (var (translation, title, verse) in new[]
            {
                ("0", "John 3:16", "16. For God so loved the world, that he gave his only born Son, that whoever believes in him should not perish, but have eternal life."),
                // The KJV module marks paragraph starts with a pilcrow, which is part of its text.
                ("1", "John 3:16", "16. ¶ For God so loved the world, that he gave his only begotten Son, that whosoever believeth in him should not perish, but have everlasting life."),
                ("2", "Juan 3:16", "16. Porque de tal manera amó Dios al mundo, que ha dado á su Hijo unigénito, para que todo aquel que en él cree, no se pierda, mas tenga vida eterna."),
            })
            {
                var nl = Environment.NewLine;
                // The whole result is compared, so an unexpected message on standard error fails
                // the test even when the text is right. The title uses the translation's own book
                // name, Juan in the Spanish one.
                Assert.Equal((0, title + nl + nl + verse + nl, ""), RunLectern("read", "JOH 3:16", "--translation", translation, "--data-dir", data));
            }
            // Without --translation the text is that of translation 0.
            Assert.StartsWith("Psalm 23" + Environment.NewLine + Environment.NewLine + "A Psalm by David." + Gap + "1. Yahweh is my shepherd;",
                RunLectern("read", "PSA 23", "--data-dir", data).Output);
            // A reference with quotes in it must be refused with exit code 1, nothing on standard
            // output and a one-line message. The read after it shows that the same data folder
            // still works.
            var (code, output, error) = RunLectern("read", "PSA' OR '1'='1", "--data-dir", data);
            Assert.Equal((1, ""), (code, output));
            Assert.Single(error.TrimEnd().Split('\n'));
            Assert.Equal(0, RunLectern("read", "JOH 3:16", "--data-dir", data).Code);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Lectern_read_takes_references_as_people_write_them_and_says_what_exists()
    {
        var data = Scratch.Folder("lectern-read-");
        try
        {
            var nl = Environment.NewLine;
            Assert.StartsWith("John 3:16" + nl + nl + "16. For God so loved the world", RunLectern("read", "John 3:16", "--data-dir", data).Output);
            Assert.StartsWith("Juan 3:16" + nl + nl + "16. Porque de tal manera amó Dios", RunLectern("read", "Juan 3:16", "--translation", "2", "--data-dir", data).Output);
            // A range within one chapter prints its first and last verse and keeps both numbers in
            // the title.
            var love = RunLectern("read", "1 Cor 13:4-7", "--data-dir", data);
            Assert.Equal(0, love.Code);
            Assert.StartsWith("1 Corinthians 13:4-7" + nl + nl + "4. Love is patient and is kind.", love.Output);
            Assert.Contains("7. ", love.Output);
            Assert.Equal((1, "", "lectern: cannot read \"JOH 3:37\": John 3 has 36 verses" + nl), RunLectern("read", "JOH 3:37", "--data-dir", data));
            // John 3 has 36 verses, so verse 40 lies 4 past its end and the range runs on to 4:4.
            // A single verse past the end, as in 3:37 above, is an error instead.
            var across = RunLectern("read", "JOH 3:36-40", "--data-dir", data).Output;
            Assert.StartsWith("John 3:36–4:4" + nl, across);
            Assert.Contains("\r\n\r\nJohn 4\r\n\r\n1. ", across);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// FEAR NOT must find "Fear thou not", so case does not count and the words need not be
    /// adjacent. Rows that end after the reference fix only which verse is found, and "(heading)"
    /// marks a hit in a heading rather than in a verse.
    /// </summary>
    [Theory]
    [InlineData("1", "FEAR NOT", "Isaiah 41:10  ¶ Fear thou not")]
    [InlineData("1", "Caesar", "Matthew 22:21  ")]
    [InlineData("1", "Bethel", "Genesis 12:8  ")]
    [InlineData("0", "Chief Musician", "Psalm 4:1 (heading)  For the Chief Musician")]
    [InlineData("1", "ALEPH", "Psalm 119:1 (heading)  ALEPH")]
    [InlineData("2", "pastor", "Génesis 4:2  ")]
    public void Lectern_search_finds_what_readers_type_in_the_translations_own_names(string translation, string query, string line)
    {
        var data = Scratch.Folder("lectern-search-");
        try
        {
            var (code, output, _) = RunLectern("search", query, "--translation", translation, "--data-dir", data);
            Assert.Equal(0, code);
            // One line with this beginning is enough; other hits and their order are left open.
            Assert.Contains(output.Split(Environment.NewLine), l => l.StartsWith(line, StringComparison.Ordinal));
        }
        finally { Directory.Delete(data, true); }
    }
}
