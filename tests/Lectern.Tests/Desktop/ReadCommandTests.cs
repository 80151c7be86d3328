/*
 * Runs ReadCommand.Run in-process against the fixture's databases and checks exit code, standard
 * output and standard error together. Most tests go through the Read helper, which passes the
 * test's own data folder, so settings and database copies left by one call are there for the next
 * call in the same test. The expected codes are 0 for a printed passage, 1 for a passage that
 * cannot be resolved, and 2 when a file or folder stands in the way. Several tests also inspect
 * the data folder afterwards, because reading must leave stored settings and finished copies as
 * they were.
 */
using Lectern.Desktop;
using Lectern.Runtime;
using Lectern.Tests.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop;

public class ReadCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no row sees settings or
    /// databases left by another.
    /// </summary>
    readonly string _data = Scratch.Folder("lectern-read-");

    /// <summary>
    /// Recursive deletion removes symbolic links without following them, so the links one test
    /// makes to the fixture's assets go while their targets stay.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    (int code, string output, string error) Read(string passage, int? translation = null, DataFiles? files = null, string? assets = null)
    {
        // New writers on each call keep the output of several reads in one test apart.
        var (o, e) = (new StringWriter(), new StringWriter());
        int code = ReadCommand.Run(passage, translation, _data, assets ?? ScriptureFixture.AssetDirectory, null, o, e, files);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Ends the lines the command itself writes; the panel's text carries its own "\r\n" or "\n" on
    /// every platform. Splitting on this where it is "\n" leaves a "\r" at the end of panel lines,
    /// which is why those lines are checked with StartsWith.
    /// </summary>
    static string Nl => Environment.NewLine;

    [Fact]
    public void Compared_each_verse_is_followed_by_the_second_translations_with_both_titles_first()
    {
        // Calls the command directly because the Read helper has no way to pass compare.
        var (o, e) = (new StringWriter(), new StringWriter());
        int code = ReadCommand.Run("JOH 3:16", 0, _data, ScriptureFixture.AssetDirectory, null, o, e, compare: 2);
        Assert.Equal(0, code);
        // The title line and the blank line after it end with the platform's line ending, while
        // the verses end with a plain "\n"; the second translation's verse is set in by four
        // spaces.
        Assert.Equal("John 3:16 · Juan 3:16" + Nl + Nl
            + "16. For God so loved the world, that he gave his only born Son.\n"
            + "    16. Porque de tal manera amó Dios al mundo, que ha dado á su Hijo unigénito.\n", o.ToString());

        // Replaced so that the first comparison's text cannot satisfy the next check.
        o = new StringWriter();
        // Tobit is in translation 0 but not in 1, so the indented place of the second verse holds
        // a notice instead, and the run still succeeds with 0.
        Assert.Equal(0, ReadCommand.Run("TOB 1:1", 0, _data, ScriptureFixture.AssetDirectory, null, o, e, compare: 1));
        Assert.Contains("    Tobit is not in the King James Version.", o.ToString());
    }

    /// <summary>
    /// With null and no stored setting the text is that of translation 0; 1 and 2 differ from it in
    /// wording or language, so each row proves which database was read.
    /// </summary>
    [Theory]
    [InlineData(null, "John 3:16", "16. For God so loved the world, that he gave his only born Son.")]
    [InlineData(1, "John 3:16", "16. For God so loved the world, that he gave his only begotten Son.")]
    // The Reina-Valera's title names the book in Spanish.
    [InlineData(2, "Juan 3:16", "16. Porque de tal manera amó Dios al mundo, que ha dado á su Hijo unigénito.")]
    public void Prints_title_blank_line_and_the_panels_text(int? translation, string title, string verse)
    {
        var (code, output, error) = Read("JOH 3:16", translation);
        Assert.Equal(0, code);
        Assert.Equal(title + Nl + Nl + verse + Nl, output);
        Assert.Equal("", error);
    }

    [Fact]
    public void Verses_and_the_psalms_title_are_separated_by_the_panels_blank_line()
    {
        // The psalm's heading comes before verse 1 as a paragraph of its own, with the same
        // "\r\n\r\n" after it as between verses.
        var (_, output, _) = Read("PSA 23:1-2");
        Assert.Equal("Psalm 23:1-2" + Nl + Nl + "A Psalm by David.\r\n\r\n1. WEB PSA 23:1.\r\n\r\n2. WEB PSA 23:2." + Nl, output);
    }

    [Fact]
    public void The_translation_argument_holds_for_that_run_only()
    {
        // Stores 0 so that the argument 1 has something to override: the first read must print
        // KJV, the stored value must still be 0, and the next read without an argument must print
        // WEB again.
        new StoredSettings(_data).SetInt("Bible.Translation", 0);
        // Output splits into the title at 0, the blank line at 1 and the first line of text at 2.
        Assert.StartsWith("1. KJV", Read("PSA 1", 1).output.Split(Nl)[2]);
        // A new StoredSettings looks at what the folder holds now; the default of -1 would show a
        // value that had been lost, which a default of 0 would hide.
        Assert.Equal(0, new StoredSettings(_data).GetInt("Bible.Translation", -1));
        Assert.StartsWith("1. WEB", Read("PSA 1").output.Split(Nl)[2]);

        Read("PSA 1", 1);
        // The folder used so far already has a settings file, so only a new one can show that the
        // argument does not create it.
        var fresh = Scratch.Folder("lectern-read-");
        var (o, e) = (new StringWriter(), new StringWriter());
        ReadCommand.Run("PSA 1", 1, fresh, ScriptureFixture.AssetDirectory, null, o, e);
        Assert.False(File.Exists(Path.Combine(fresh, StoredSettings.FileName)), "a run-only value leaves no settings file behind");
        Directory.Delete(fresh, true);
    }

    /// <summary>
    /// The first row is a usable file with unrelated keys and a fractional number, and its
    /// translation 1 is followed. The others are broken JSON and JSON that is an array, not an
    /// object; both fall back to translation 0.
    /// </summary>
    [Theory]
    [InlineData("{\"Bible.Translation\":1,\"BiblePlan.StepOfPlan\":40,\"X\":1.5}", "1. KJV PSA 1:1.")]
    [InlineData("{ not json", "1. WEB PSA 1:1.")]
    [InlineData("[1, 2]", "1. WEB PSA 1:1.")]
    public void Reading_leaves_a_settings_file_exactly_as_it_was_and_uses_what_it_can(string settings, string verse)
    {
        var path = Path.Combine(_data, StoredSettings.FileName);
        File.WriteAllText(path, settings);
        var written = File.GetLastWriteTimeUtc(path);

        // Null lets the file choose the translation; 2 overrides it, which is where a write back
        // to the file would be most likely.
        foreach (int? t in new int?[] { null, 2 })
        {
            var (code, output, error) = Read("PSA 1", t);
            Assert.Equal((0, ""), (code, error));
            Assert.StartsWith(t == null ? verse : "1. RV PSA 1:1.", output.Split(Nl)[2], StringComparison.Ordinal);
        }

        // Three checks, since each misses something: the text shows changed content, the write
        // time shows a rewrite with the same content, and the wildcard shows a temporary or backup
        // file left beside the settings.
        Assert.Equal(settings, File.ReadAllText(path));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        Assert.Equal([path], Directory.GetFiles(_data, StoredSettings.FileName + "*"));
    }

    [Fact]
    public void A_read_only_data_directory_with_an_unreadable_settings_file_reads_what_it_can_and_never_crashes()
    {
        var settings = Path.Combine(_data, StoredSettings.FileName);
        File.WriteAllText(settings, "{\"Bible.Translation\":1}");
        Assert.Equal(0, Read("PSA 1", 0).code); // an earlier run made the WEB copy
        // "&&" binds tighter than "||", so ReadAllText fails for the settings file alone, while
        // the listed writing operations fail for any path. Null lets an operation through, so the
        // existing database copy can still be opened.
        var readOnly = new Support.FailingFiles
        {
            Fail = (op, path) => op is "ReadAllText" && path == settings || op is "CreateDirectory" or "WriteDurably" or "Move" or "Delete" or "OpenAppend"
                ? Support.FailingFiles.Denied(path) : null,
        };

        var (code, output, error) = Read("PSA 1", files: readOnly);
        // The stored 1 cannot be read, so the run falls back to translation 0, whose copy was made
        // above, and says nothing on standard error.
        Assert.Equal((0, ""), (code, error));
        Assert.StartsWith("1. WEB PSA 1:1.", output.Split(Nl)[2], StringComparison.Ordinal);

        // No copy of the King James yet, and none can be made: one line saying so.
        (code, output, error) = Read("PSA 1", 1, readOnly);
        Assert.Equal((2, ""), (code, output));
        Assert.StartsWith("lectern: cannot read \"PSA 1\": The King James Version cannot be opened: Lectern is not allowed to write in its data folder. (Database BIBLE_KJV could not be copied to ", error, StringComparison.Ordinal);
        Assert.Single(error.TrimEnd().Split(Nl));
        // Read with the real file system, past the failing one, to see what is on disk.
        Assert.Equal("{\"Bible.Translation\":1}", File.ReadAllText(settings));
    }

    // The fixture's John 3 has 18 verses, John 21 chapters; Tobit is in the WEB only.
    [Theory]
    [InlineData("JOH 3:", "\"JOH 3:\" cannot be read as a chapter and verses: write them as 3, 3:16, 3:16-18 or 3:16-4:2")]
    [InlineData("Psalmz 23", "no book is called \"Psalmz\"; did you mean Psalm 23?")]
    [InlineData("PSA' OR '1'='1", "no book is called \"PSA' OR '1'='\": write a book's name, its abbreviation or its code, such as John 3:16, Jn 3:16 or JHN 3:16 (in \"PSA' OR '1'='1\")")]
    [InlineData("XYZ 1", "no book is called \"XYZ\": write a book's name, its abbreviation or its code, such as John 3:16, Jn 3:16 or JHN 3:16 (in \"XYZ 1\")")]
    [InlineData("JOH 3:18-16", "the passage ends before it starts: John 3:18–16")]
    [InlineData("JOH 3:19", "John 3 has 18 verses")]
    [InlineData("JOH 22", "John has 21 chapters")]
    [InlineData("TOB 1", "Tobit is not in the King James Version", 1)]
    [InlineData("Jhon 3:16", "no book is called \"Jhon\"; did you mean John 3:16?")]
    [InlineData("Jaun 3:16", "no book is called \"Jaun\"; did you mean Juan 3:16?", 2)]
    public void A_passage_that_is_no_reference_or_not_in_the_translation_prints_one_line_saying_why_and_exits_1(string passage, string why, int? translation = null)
    {
        var (code, output, error) = Read(passage, translation);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        // The message quotes the whole passage first, then the reason. In the row "PSA' OR '1'='1"
        // the last 1 is taken as the chapter, so the book named as unknown is "PSA' OR '1'='".
        Assert.Equal($"lectern: cannot read \"{passage}\": {why}" + Nl, error);
    }

    [Theory]
    [InlineData("John 3:16-18; Rom 8:2", null, "John 3:16-18", "16. For God so loved", "Romans 8:2", "2. WEB ROM 8:2.")]
    [InlineData("Juan 3:16; Sal 23:1", 2, "Juan 3:16", "16. Porque de tal manera", "Salmos 23:1", "1. Jehová es mi pastor")]
    public void Several_passages_are_printed_in_turn_each_under_its_title(string passage, int? translation, string title1, string opening1, string title2, string opening2)
    {
        var (code, output, error) = Read(passage, translation);
        Assert.Equal((0, ""), (code, error));
        var lines = output.Split(Nl);
        Assert.Equal(title1, lines[0]);
        Assert.StartsWith(opening1, lines[2], StringComparison.Ordinal);
        // Searched for instead of indexed, because the number of lines before it depends on the
        // first passage's text. If the title is missing the index is -1, and "second > 2" fails
        // before the neighbouring lines are touched.
        var second = Array.IndexOf(lines, title2);
        Assert.True(second > 2 && lines[second - 1] == "" && lines[second + 1] == "", output);
        Assert.StartsWith(opening2, lines[second + 2], StringComparison.Ordinal);
    }

    [Fact]
    public void A_range_past_its_chapter_runs_on_with_the_new_chapter_titled_where_it_starts()
    {
        // John 3 ends at verse 18, so 19 and 20 count on as verses 1 and 2 of chapter 4, and the
        // title reads 3:18–4:2. The last check asks for that range outright and must get identical
        // output.
        var (code, output, _) = Read("JOH 3:18-20");
        Assert.Equal(0, code);
        Assert.Equal("John 3:18–4:2" + Nl + Nl + "18. WEB JOH 3:18.\r\n\r\nJohn 4\r\n\r\n1. WEB JOH 4:1.\r\n\r\n2. WEB JOH 4:2." + Nl, output);
        Assert.Equal(output, Read("John 3:18-4:2").output);
    }

    /// <summary>Every file of the data directory with its bytes.</summary>
    Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(_data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public void A_passage_carrying_query_text_reads_nothing_and_changes_nothing()
    {
        // The first run of each translation copies its database; after that nothing may change.
        foreach (int t in new[] { 0, 1 }) Assert.Equal(0, Read("PSA 1", t).code);
        var before = Snapshot();
        // Makes sure the snapshot holds a database copy, without which the comparison below would
        // prove little.
        Assert.Contains("BIBLE_KJV", before.Keys);

        foreach (int? t in new int?[] { null, 1 })
            foreach (var passage in new[] { "PSA' OR '1'='1", "PSA 1:1' OR '1'='1", "PSA 1; DROP TABLE BibleText" })
            {
                var (code, output, _) = Read(passage, t);
                Assert.Equal((1, ""), (code, output));
            }

        var after = Snapshot();
        // Comparing names finds files added or removed; the loop after it finds changed bytes in
        // those that stayed.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
        Assert.Equal("Psalm 1" + Nl + Nl + "1. WEB PSA 1:1.\r\n\r\n2. WEB PSA 1:2." + Nl, Read("PSA 1").output);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_written_is_one_line_too()
    {
        // A plain file used as the parent folder makes "a-file/data" impossible to create, without
        // relying on permissions that a privileged account would ignore.
        var file = Path.Combine(_data, "a-file");
        File.WriteAllText(file, "");
        var (o, e) = (new StringWriter(), new StringWriter());
        Assert.Equal(2, ReadCommand.Run("PSA 1", 1, Path.Combine(file, "data"), ScriptureFixture.AssetDirectory, null, o, e));
        Assert.Equal("", o.ToString());
        Assert.StartsWith("lectern: cannot read \"PSA 1\": ", e.ToString());
        Assert.Single(e.ToString().TrimEnd().Split(Nl));
    }

    [Fact]
    public void A_missing_database_is_one_line_too()
    {
        // The fixture's assets, all but the Reina-Valera.
        var assets = Directory.CreateDirectory(Path.Combine(_data, "assets")).FullName;
        // Links stand in for copies of the databases; directories and files need different calls
        // to link them.
        foreach (var entry in Directory.EnumerateFileSystemEntries(ScriptureFixture.AssetDirectory))
        {
            var name = Path.GetFileName(entry);
            if (name == "BIBLE_RV1909") continue;
            var link = Path.Combine(assets, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry); else File.CreateSymbolicLink(link, entry);
        }
        var (code, output, error) = Read("PSA 1", 2, assets: assets);
        Assert.Equal((2, ""), (code, output));
        Assert.Contains("BIBLE_RV1909", error);
        Assert.Single(error.TrimEnd().Split(Nl));
        // A failed copy must not leave an empty or partial database that a later run would take
        // for a finished one.
        Assert.False(File.Exists(Path.Combine(_data, "BIBLE_RV1909")));
    }

    [Fact]
    public void An_asset_directory_without_the_panel_names_the_file_it_lacks()
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        var empty = Scratch.Folder("lectern-assets-");
        Assert.Equal(2, ReadCommand.Run("PSA 1", null, _data, empty, null, o, e));
        Assert.Equal("", o.ToString());
        Assert.StartsWith($"lectern: cannot read \"PSA 1\": {empty}/scenes/ReadingPanel.scene.json: ", e.ToString());
        Assert.Single(e.ToString().TrimEnd().Split(Nl));
        // Without the recursive flag this throws if the folder is not empty, so it also checks
        // that the command wrote nothing among the assets.
        Directory.Delete(empty);
    }
}
