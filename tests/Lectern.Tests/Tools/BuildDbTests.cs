/*
 * Runs the build-db and manifest commands in-process on small gzip exports in temporary folders,
 * and checks exit codes, messages and the databases left behind. Export writes an input, BuildDb
 * normally writes a manifest that matches the inputs and then runs the command, and the tests
 * inspect the output folder. Tests about the manifest itself must pass vouch: false after changing
 * an export, or the change would be vouched for. Many cases build good databases first, so that a
 * refused build can be shown to have left them untouched.
 */
using System.IO.Compression;
using System.Text;
using Lectern.Scripture;
using Lectern.Tests.Scripture;
using Lectern.Tests.Support;
using Lectern.Tools;

namespace Lectern.Tests.Tools;

/// <summary>`lectern-tools build-db` on a small export directory.</summary>
public sealed class BuildDbTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share these
    /// folders.
    /// </summary>
    readonly string _source = Scratch.Folder("lectern-build-src-");
    readonly string _out = Scratch.Folder("lectern-build-out-");

    public void Dispose()
    {
        // Directory.Delete raises errors that Scratch.Delete would swallow, so a folder that
        // cannot be removed fails the test. Databases a test opens are therefore closed in a
        // finally block first.
        Directory.Delete(_source, true);
        Directory.Delete(_out, true);
    }

    void Export(string name, string text)
    {
        // File.Create replaces an export of the same name, which lets a test call this again to
        // change one. Disposing the GZipStream at the end of the method writes the closing gzip
        // bytes and closes the file.
        using var gz = new GZipStream(File.Create(Path.Combine(_source, name)), CompressionLevel.Fastest);
        gz.Write(new UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>Runs build-db; with <paramref name="vouch"/> the manifest is first written for the exports as they stand.</summary>
    (int Code, string Output, string Error) BuildDb(bool vouch = true)
    {
        // Without a matching manifest the build is refused before the content of an export
        // matters. Rewriting it here means that a failure in a vouching test comes from the export
        // or headings, not from a stale hash.
        if (vouch) ExportManifest.WriteAll(_source);
        var (o, e) = (new StringWriter(), new StringWriter());
        // Tuple elements are evaluated from left to right, so Run has finished before the two
        // writers are read.
        return (Lectern.Tools.Tools.Run(["build-db", "--source", _source, "--out", _out], o, e), o.ToString(), e.ToString());
    }

    [Fact]
    public void Builds_each_translation_with_its_tables_and_the_save_slots()
    {
        Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
        var (code, output, error) = BuildDb();
        // The captured error text is the assertion's message, so a failed build shows its reason.
        Assert.True(code == 0, error);
        Assert.Contains("BIBLE_KJV: ", output);
        // One export gives two files: the save slots are built without an export of their own.
        Assert.Equal(["BIBLE_KJV", "SAVE_GAME_DATA"], Directory.GetFiles(_out).Select(Path.GetFileName).Order());

        var s = DataService.OpenFile(Path.Combine(_out, "BIBLE_KJV"));
        try
        {
            Assert.Equal("16. For God so loved the world, that he gave his only begotten Son.", BibleAccessAPI.RenderText(s.GetChapter("JOH", 3).Where(v => v.Verse == 16).ToList()));
            Assert.Equal(("John", 21, "NT"), (s.GetChapters("JOH")!.BookName, s.GetChapters("JOH")!.Chapters, s.GetChapters("JOH")!.Grouping));
            // Malachi and Matthew lie on either side of the boundary between the testaments, so a
            // grouping off by one book would show here.
            Assert.Equal(("OT", "NT"), (s.GetChapters("MAL")!.Grouping, s.GetChapters("MAT")!.Grouping));
            Assert.Equal(549, s.Connection.ExecuteScalar<int>("Select count(*) From BiblePlan"));
        }
        finally { s.CloseConnection(); }
        var save = DataService.OpenFile(Path.Combine(_out, "SAVE_GAME_DATA"));
        try { Assert.Equal("[SaveGameData: Slot=1, Name=AAA, Level=0, Score=0]", save.GetSaveGameData(1)!.ToString()); }
        finally { save.CloseConnection(); }
    }

    [Fact]
    public void A_malformed_export_line_names_file_and_line_and_keeps_the_database_already_built()
    {
        Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
        // A good build comes first, so that there is a database for the failing one to leave
        // alone.
        Assert.Equal(0, BuildDb().Code);
        var before = File.ReadAllBytes(Path.Combine(_out, "BIBLE_KJV"));

        Export("BIBLE_KJV.vpl.txt.gz", "GEN 1:1 In the beginning.\nGEN 1 2 The earth.\n");
        var (code, _, error) = BuildDb();
        Assert.Equal(1, code);
        Assert.Equal($"build-db: {Path.Combine(_source, "BIBLE_KJV.vpl.txt.gz")}, line 2: the reference \"1\" is not CHAPTER:VERSE" + Environment.NewLine, error);
        // Comparing bytes rather than contents also catches a database that was rebuilt with the
        // same verses but different bytes.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_out, "BIBLE_KJV")));
        Assert.Empty(Directory.GetFiles(_out, "*.tmp"));
    }

    [Theory]
    [InlineData("PSA 23:1 before A Psalm of David.\nROM 16:2 after Written to the Romans.\n", 0, "")]
    [InlineData("PSA 23:1 before A Psalm of David.\nROM 16:3 after Written to the Romans.\n", 1, "BIBLE_KJV.headings.txt, line 2: ROM 16:3 is not a verse of the export")]
    [InlineData("PSA 23:1 over A Psalm of David.\n", 1, "BIBLE_KJV.headings.txt, line 1: \"PSA 23:1 over A Psalm of David.\" is not \"CODE CHAPTER:VERSE before|after text\"")]
    public void The_headings_beside_an_export_go_into_its_database_or_stop_the_build_by_line(string headings, int exitCode, string said)
    {
        Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
        File.WriteAllText(Path.Combine(_source, "BIBLE_KJV.headings.txt"), headings);

        var (code, output, error) = BuildDb();

        Assert.Equal(exitCode, code);
        Assert.Contains(said, error, StringComparison.Ordinal);
        // A bad headings line stops the whole build: the output folder must stay empty, without
        // even the save slots.
        if (code != 0)
        {
            Assert.Empty(Directory.GetFiles(_out));
            return;
        }
        Assert.Contains(", 2 headings, ", output, StringComparison.Ordinal);
        var s = DataService.OpenFile(Path.Combine(_out, "BIBLE_KJV"));
        try
        {
            Assert.Equal([(HeadingPlace.Before, "A Psalm of David.")], s.GetHeadings("PSA", 23).Select(h => (h.Place, h.Text)));
            Assert.Equal([(HeadingPlace.After, "Written to the Romans.")], s.GetHeadings("ROM", 16).Select(h => (h.Place, h.Text)));
            // The build stamps the schema version into the database's user_version.
            Assert.Equal(DataService.ScriptureSchemaVersion, s.Connection.ExecuteScalar<int>("PRAGMA user_version"));
        }
        finally { s.CloseConnection(); }
    }

    [Fact]
    public void An_export_of_no_known_translation_is_refused_by_name()
    {
        // The verse line itself is well formed, so the refusal can only be about the file's name.
        Export("NIV.vpl.txt.gz", "GEN 1:1 In the beginning.\n");
        var (code, _, error) = BuildDb();
        Assert.Equal(1, code);
        Assert.Contains("NIV.vpl.txt.gz is not one of the exports", error);
        Assert.Empty(Directory.GetFiles(_out));
    }

    // What cannot be read or written is 2; a folder that holds no export is bad input, 1.
    [Theory]
    [InlineData("no such folder", 2, "does not exist")]
    [InlineData("no exports", 1, "no *.vpl.txt.gz exports")]
    [InlineData("save slots in the way", 2, "build-db: putting the new databases in place in ")]
    public void What_stops_the_build_is_named_with_its_exit_code(string problem, int exitCode, string said)
    {
        var source = _source;
        // "no exports" needs no case: the source folder exists and is still empty.
        switch (problem)
        {
            case "no such folder": source = Path.Combine(_source, "missing"); break;
            case "save slots in the way":
                Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
                ExportManifest.WriteAll(_source);
                // A folder with something in it sits where the save slots file belongs, so no file
                // can be moved over it. The export and manifest above are good, which lets the
                // build get as far as putting its files in place.
                Directory.CreateDirectory(Path.Combine(_out, "SAVE_GAME_DATA", "in-the-way"));
                break;
        }
        var (o, e) = (new StringWriter(), new StringWriter());
        // Run is called directly because BuildDb works only on _source and would write a manifest
        // there first.
        int code = Lectern.Tools.Tools.Run(["build-db", "--source", source, "--out", _out], o, e);
        Assert.Equal(exitCode, code);
        var line = Assert.Single(e.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_out, "*.tmp"));
        Assert.Empty(Directory.GetFiles(_out, "*.new"));
        // The scripture database could have been put in place by itself; its absence shows that
        // the files go in together or not at all.
        Assert.False(File.Exists(Path.Combine(_out, "BIBLE_KJV")), "nothing is put in place when one database cannot be");
    }

    /// <summary>Both exports built once, so that a later run can be seen to leave their databases alone.</summary>
    Dictionary<string, byte[]> BuildTwo()
    {
        Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
        Export("BIBLE_WEB_v50.vpl.txt.gz", ScriptureFixture.Vpl("WEB"));
        Assert.Equal(0, BuildDb().Code);
        // The snapshot is keyed by file name and takes in the save slots as well as both
        // translations.
        return Directory.GetFiles(_out).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);
    }

    void AssertUnchanged(Dictionary<string, byte[]> before)
    {
        // Names are compared first, so a file added or lost is caught as well as one whose bytes
        // changed.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(_out).Select(Path.GetFileName).Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_out, name))), $"{name} was replaced");
    }

    [Fact]
    public void A_bad_second_export_leaves_every_database_as_it_was()
    {
        var before = BuildTwo();
        // This export is valid but its text differs from the one already built. If its database
        // were replaced before the second export failed, the bytes would change and
        // AssertUnchanged would notice.
        Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV").Replace("only begotten Son", "only Son", StringComparison.Ordinal));
        Export("BIBLE_WEB_v50.vpl.txt.gz", "GEN 1:1 In the beginning.\nGEN 1:1 In the beginning.\n");

        var (code, output, error) = BuildDb();

        Assert.Equal(1, code);
        Assert.Contains("BIBLE_WEB_v50.vpl.txt.gz, line 2: GEN 1:1 is there a second time (first on line 1)", error, StringComparison.Ordinal);
        Assert.DoesNotContain("written to", output, StringComparison.Ordinal);
        AssertUnchanged(before);
    }

    // The manifest is written over the good exports; then an export is damaged, as a bad copy or checkout would.
    [Theory]
    [InlineData("random bytes", "BIBLE_WEB_v50.vpl.txt.gz is not gzip-compressed")]
    [InlineData("plain text", "BIBLE_WEB_v50.vpl.txt.gz is not gzip-compressed")]
    [InlineData("cut to 99%", "BIBLE_WEB_v50.vpl.txt.gz is cut short or damaged")]
    [InlineData("a book left out", "BIBLE_WEB_v50.vpl.txt.gz does not match manifest.json: TOB has 0 verses, not 28")]
    [InlineData("a word changed", "BIBLE_WEB_v50.vpl.txt.gz does not match manifest.json: its SHA-256 is ")]
    [InlineData("a heading added", "BIBLE_WEB_v50.headings.txt does not match manifest.json: PSA has 2 headings, not 1")]
    [InlineData("a headings file unknown to the manifest", "BIBLE_KJV.headings.txt is not in the manifest.json beside it")]
    [InlineData("an export gone", "BIBLE_KJV.vpl.txt.gz is in manifest.json but missing")]
    [InlineData("no manifest", "manifest.json does not exist; write it with lectern-tools manifest --source ")]
    [InlineData("a manifest that is not one", "manifest.json is not a manifest: ")]
    public void An_export_that_differs_from_the_manifest_is_refused_by_file_and_first_book(string damage, string said)
    {
        var before = BuildTwo();
        File.WriteAllText(Path.Combine(_source, "BIBLE_WEB_v50.headings.txt"), "PSA 23:1 before A Psalm by David.\n");
        // BuildTwo's manifest was written before the headings file existed, so it is written again
        // to cover that file. The damage below is then the only difference.
        ExportManifest.WriteAll(_source);
        var web = Path.Combine(_source, "BIBLE_WEB_v50.vpl.txt.gz");
        switch (damage)
        {
            // A fixed formula gives the same bytes on each run. They begin 0, 138 (7919 % 251),
            // whereas a gzip file begins 31, 139.
            case "random bytes": File.WriteAllBytes(web, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251))]); break;
            case "plain text": File.WriteAllText(web, ScriptureFixture.Vpl("WEB")); break;
            // The gzip header survives the cut, so the file is still recognised as gzip and fails
            // as cut short instead.
            case "cut to 99%": File.WriteAllBytes(web, File.ReadAllBytes(web)[..(int)(new FileInfo(web).Length * 99 / 100)]); break;
            // Dropping the Tobit lines changes the hash too, yet the expected message names the
            // book and its counts, which tell a maintainer more than a hash does.
            case "a book left out": Export("BIBLE_WEB_v50.vpl.txt.gz", string.Concat(ScriptureFixture.Vpl("WEB").Split('\n').Where(l => l.Length > 0 && !l.StartsWith("TOB", StringComparison.Ordinal)).Select(l => l + "\n"))); break;
            // The number of verses stays the same in each book, so only the hash can give this
            // change away.
            case "a word changed": Export("BIBLE_WEB_v50.vpl.txt.gz", ScriptureFixture.Vpl("WEB").Replace("good shepherd", "kind shepherd", StringComparison.Ordinal)); break;
            case "a heading added": File.AppendAllText(Path.Combine(_source, "BIBLE_WEB_v50.headings.txt"), "PSA 23:2 after Selah.\n"); break;
            // Even an empty headings file is refused when the manifest does not list it.
            case "a headings file unknown to the manifest": File.WriteAllText(Path.Combine(_source, "BIBLE_KJV.headings.txt"), ""); break;
            case "an export gone": File.Delete(Path.Combine(_source, "BIBLE_KJV.vpl.txt.gz")); break;
            case "no manifest": File.Delete(Path.Combine(_source, ExportManifest.FileName)); break;
            // This is valid JSON with a number under "files", so it is refused for its shape and
            // not its syntax.
            case "a manifest that is not one": File.WriteAllText(Path.Combine(_source, ExportManifest.FileName), "{\"files\": 3}"); break;
        }

        // A vouching build would write a new manifest over the damaged files and hide the
        // difference under test.
        var (code, _, error) = BuildDb(vouch: false);

        Assert.Equal(1, code);
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("build-db: ", line, StringComparison.Ordinal);
        Assert.Contains(said, line, StringComparison.Ordinal);
        AssertUnchanged(before);
    }

    [Theory]
    [InlineData("cut to 99%")]
    [InlineData("its closing length and check cut off")]
    [InlineData("its closing length wrong")]
    [InlineData("a header only")]
    public void A_gzip_export_cut_short_is_refused_by_manifest_and_build_db_with_its_name(string damage)
    {
        Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
        var path = Path.Combine(_source, "BIBLE_KJV.vpl.txt.gz");
        // Described while the file is still whole, so the book counts are right when the record is
        // used again below.
        var good = ExportManifest.Describe(path);
        var bytes = File.ReadAllBytes(path);
        // A gzip file ends in eight bytes: a four-byte checksum, then the unpacked length with its
        // lowest byte first. Cutting eight removes both. Adding one to the last byte changes the
        // length's highest byte, so 0 becomes 1 and the length is wrong by 16,777,216. The last
        // case keeps just the ten-byte header.
        bytes = damage switch
        {
            "cut to 99%" => bytes[..(bytes.Length * 99 / 100)],
            "its closing length and check cut off" => bytes[..^8],
            "its closing length wrong" => [.. bytes[..^1], (byte)(bytes[^1] + 1)],
            _ => bytes[..10],
        };
        File.WriteAllBytes(path, bytes);
        var said = $"{path} is cut short or damaged";

        var (o, e) = (new StringWriter(), new StringWriter());
        Assert.Equal(1, Lectern.Tools.Tools.Run(["manifest", "--source", _source], o, e));
        Assert.StartsWith("manifest: " + said, Assert.Single(e.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // The manifest command must not leave a manifest behind when it could not read an export.
        Assert.False(File.Exists(Path.Combine(_source, ExportManifest.FileName)));

        // A manifest that vouches for the damaged file, as one written before the check would.
        ExportManifest.Write(_source, [good with { Sha256 = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)) }]);
        // The manifest now holds the damaged file's own hash, so the hash check passes and the
        // refusal has to come from unpacking the file. Vouching here would replace that manifest.
        var (code, _, error) = BuildDb(vouch: false);
        Assert.Equal(1, code);
        Assert.StartsWith("build-db: " + said, Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_out));
    }

    [Fact]
    public void Scratch_folders_of_builds_that_were_killed_are_removed_by_the_next_build()
    {
        var root = Lectern.Tests.Support.Scratch.Folder("lectern-scratch-");
        try
        {
            // A process id just below the largest int, taken to belong to no running process. The
            // file inside shows that a folder is removed along with its contents.
            var killed = Directory.CreateDirectory(Path.Combine(root, WorkFolders.Prefix + "2147483646-abc")).FullName;
            File.WriteAllText(Path.Combine(killed, "vpl.txt"), "GEN 1:1 In the beginning");
            // This carries the test process's own id, which is certainly running, so the folder
            // must survive.
            var running = Directory.CreateDirectory(Path.Combine(root, $"{WorkFolders.Prefix}{Environment.ProcessId}-def")).FullName;
            var formerRecent = Directory.CreateDirectory(Path.Combine(root, WorkFolders.Prefix + "XyZ12")).FullName;
            var formerOld = Directory.CreateDirectory(Path.Combine(root, WorkFolders.Prefix + "AbC34")).FullName;
            // The names "XyZ12" and "AbC34" hold no process id, so age decides: the folder last
            // written a day ago goes and the new one stays.
            Directory.SetLastWriteTimeUtc(formerOld, DateTime.UtcNow.AddDays(-1));

            // Make does both jobs: it clears out abandoned folders and then creates one for the
            // caller.
            var made = WorkFolders.Make(root);

            // Directory listings come in no promised order, so both sides are sorted before they
            // are compared.
            Assert.Equal(new[] { formerRecent, running, made }.Order(StringComparer.Ordinal), Directory.GetDirectories(root).Order(StringComparer.Ordinal));
            Assert.StartsWith($"{WorkFolders.Prefix}{Environment.ProcessId}-", Path.GetFileName(made), StringComparison.Ordinal);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_manifest_command_records_each_file_by_hash_and_book_counts_for_build_db()
    {
        Export("BIBLE_KJV.vpl.txt.gz", ScriptureFixture.Vpl("KJV"));
        // The two headings are in different chapters of one book, and the manifest counts by book,
        // hence ("PSA", 2) below.
        File.WriteAllText(Path.Combine(_source, "BIBLE_KJV.headings.txt"), "PSA 23:1 before A Psalm of David.\nPSA 24:1 before A Psalm of David.\n");
        var (o, e) = (new StringWriter(), new StringWriter());

        Assert.Equal(0, Lectern.Tools.Tools.Run(["manifest", "--source", _source], o, e));

        var manifest = ExportManifest.Read(_source);
        Assert.Equal(["BIBLE_KJV.headings.txt", "BIBLE_KJV.vpl.txt.gz"], manifest.Keys.Order(StringComparer.Ordinal));
        Assert.Equal([("PSA", 2)], manifest["BIBLE_KJV.headings.txt"].Books);
        var verses = manifest["BIBLE_KJV.vpl.txt.gz"].Books;
        // The fixture's book list includes deuterocanonical books, which the KJV export leaves
        // out, so they are not counted.
        int kjvBooks = ScriptureFixture.Books.Count(b => !BookCodes.IsDeuterocanonical(b.Code));
        // Reading verses[0] as Genesis also checks the order of the books. John's sum comes to 42
        // + 16 + 9 = 67 verses.
        Assert.Equal((kjvBooks, ("GEN", 100), ("JOH", 2 * 21 + 16 + 9)), (verses.Count, verses[0], verses.Single(b => b.Book == "JOH")));
        // The hash is taken over the compressed file as it lies on disk, not over the text inside.
        // Compressing the same text differently would therefore need a new manifest.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(Path.Combine(_source, "BIBLE_KJV.vpl.txt.gz")))),
            manifest["BIBLE_KJV.vpl.txt.gz"].Sha256);
        Assert.Contains($"BIBLE_KJV.vpl.txt.gz: {kjvBooks} books, ", o.ToString(), StringComparison.Ordinal);
        // Without vouching, build-db has to accept the manifest exactly as the command wrote it,
        // which ties the two commands together.
        Assert.Equal(0, BuildDb(vouch: false).Code);
    }
}
