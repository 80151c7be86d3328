/*
 * Tests how DataService makes and checks its local copy of a packaged database, and what its
 * queries then return. Constructing a DataService does the copying, checking and connecting, so
 * the tests prepare the data folder first and then look at the log, the files left behind and any
 * exception. A World stands for one run of the program and remembers that a database was checked,
 * so a test that needs a fresh check builds a second World on the same folder. FailingFiles steps
 * into the file operations to make them fail or to let another program in at a chosen moment. The
 * later tests use a ScriptureRuntime and compare query results with the fixture.
 */
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scripture;

/// <summary>
/// Log lines are compared literally, "SQLLite" and "Retriveved" included, so rewording a message in
/// the service breaks these tests.
/// </summary>
public class DataServiceTests
{
    /// <summary>One run of the program on <paramref name="data"/>: a runtime of its own, with its log heard.</summary>
    static World Run(string data, string assets, MemorySink log, DataFiles? files = null) =>
        new(new WorldOptions { AssetDirectory = assets, DataDirectory = data, LogSinks = [log], Files = files ?? DataFiles.Disk });

    /// <summary>An asset directory of its own holding a copy of the fixture's KJV, for a test that changes it.</summary>
    static string OwnAssets()
    {
        // The packaged file's write time is changed by one of the cases, which must not reach the
        // fixture that other tests read.
        var dir = Scratch.Folder("lectern-assets-");
        File.Copy(Path.Combine(ScriptureFixture.AssetDirectory, "BIBLE_KJV"), Path.Combine(dir, "BIBLE_KJV"));
        return dir;
    }

    /// <summary>
    /// Gives the same bytes on each run, beginning 0, 138, 25, so a failure can be repeated. They
    /// do not start like a SQLite file, whose first byte is 0x53.
    /// </summary>
    static byte[] Noise(int length) => [.. Enumerable.Range(0, length).Select(i => (byte)(i * 7919 % 251))];

    // Each damages the copy made by a first run; the next run finds out on its first open and copies again.
    [Theory]
    [InlineData("cut short")]
    [InlineData("emptied")]
    [InlineData("random bytes")]
    [InlineData("a text file")]
    [InlineData("random bytes over its end")]
    [InlineData("no stamp")]
    [InlineData("a new packaged database")]
    [InlineData("a verse edited, its time kept")]
    [InlineData("its last page changed, its time kept")]
    public void A_copy_that_differs_from_the_packaged_database_is_made_again_on_the_first_open_of_a_run(string damage)
    {
        var (data, assets) = (Scratch.Folder("lectern-data-"), OwnAssets());
        var path = data + "/BIBLE_KJV";
        var log = new MemorySink();
        try
        {
            // The first run makes a good copy and its stamp. Its World is disposed here, so the
            // run below has no memory of a check and must look at the file again.
            using (var w = Run(data, assets, log)) new DataService("BIBLE_KJV", w).CloseConnection();
            var length = (int)new FileInfo(path).Length;
            switch (damage)
            {
                case "cut short": File.WriteAllBytes(path, File.ReadAllBytes(path)[..(length / 2)]); break;
                case "emptied": File.WriteAllBytes(path, []); break;
                // As long as the good copy, so its size alone does not give the damage away.
                case "random bytes": File.WriteAllBytes(path, Noise(length)); break;
                case "a text file": File.WriteAllText(path, "GEN 1:1 In the beginning.\n"); break;
                case "random bytes over its end":
                    using (var f = new FileStream(path, FileMode.Open)) { f.Seek(-8192, SeekOrigin.End); f.Write(Noise(8192)); }
                    File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(5)); // written later than the copy
                    break;
                // The copy itself is still right, but without its stamp nothing vouches for it and
                // it is made again.
                case "no stamp": File.Delete(path + ".stamp"); break;
                case "a verse edited, its time kept":
                    // The time is put back only after the connection is closed, since the edit
                    // itself gives the file a new one. With the old time restored, the write time
                    // cannot reveal the change.
                    var time = File.GetLastWriteTimeUtc(path);
                    using (var db = new SQLite.SQLiteConnection(path)) db.Execute("Update BibleText Set Text = 'edited' Where BookCode = 'JOH' And Chapter = 3 And Verse = 16");
                    File.SetLastWriteTimeUtc(path, time);
                    break;
                case "its last page changed, its time kept":
                    var kept = File.GetLastWriteTimeUtc(path);
                    // Overwrites 50 bytes starting 100 from the end, so the length stays the same,
                    // and the time is restored below. Neither size nor time shows this damage.
                    using (var f = new FileStream(path, FileMode.Open)) { f.Seek(-100, SeekOrigin.End); f.Write(Noise(50)); }
                    File.SetLastWriteTimeUtc(path, kept);
                    break;
                // Only the time of the packaged file moves, not its content. That is enough for
                // the copy to count as out of date.
                case "a new packaged database": File.SetLastWriteTimeUtc(Path.Combine(assets, "BIBLE_KJV"), DateTime.UtcNow.AddMinutes(1)); break;
            }
            log.Clear();

            using (var w = Run(data, assets, log))
            {
                var s = new DataService("BIBLE_KJV", w);
                Assert.Equal(ScriptureFixture.Books.Count(b => !BookCodes.IsDeuterocanonical(b.Code)), s.GetChapters().Count);
                Assert.Equal(ScriptureFixture.VerseText("KJV", "JOH", 3, 16), s.GetVerse("JOH", 3, 16)!.Text);
                s.CloseConnection();
                // With the query messages filtered out, what remains is the order of the work: the
                // copy is found stale, written anew, and only then connected to.
                Assert.Equal(["Database copy is out of date: " + path, "Database written", "SQLLite Connection: " + path], log.Texts.Where(t => !t.StartsWith("Getting", StringComparison.Ordinal) && !t.StartsWith("Retriveved", StringComparison.Ordinal)));
                // Compared after the connection is closed, byte for byte, so damage that no query
                // above would touch is caught too.
                Assert.Equal(File.ReadAllBytes(Path.Combine(assets, "BIBLE_KJV")), File.ReadAllBytes(path));

                // Later opens in the run only connect: the check is made once.
                log.Clear();
                new DataService("BIBLE_KJV", w).CloseConnection();
                Assert.Equal(["SQLLite Connection: " + path], log.Texts);
            }
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(assets, true);
        }
    }

    [Theory]
    [InlineData("WriteDurably", "disk", "there is not enough room left on this device to copy it.")]
    [InlineData("Move", "disk", "there is not enough room left on this device to copy it.")]
    [InlineData("CreateDirectory", "denied", "Lectern is not allowed to write in its data folder.")]
    [InlineData("WriteDurably", "other", "its copy on this device could not be written.")]
    public void A_copy_that_cannot_be_made_leaves_no_temporary_file_and_says_why_in_a_readers_words(string operation, string failure, string why)
    {
        var data = Scratch.Folder("lectern-data-");
        var log = new MemorySink();
        // Fail is asked about each operation by name: null lets it go ahead, an exception makes it
        // fail. Only the operation under test fails, and a failure that is neither a full disk nor
        // a denied folder must end in the general wording.
        var files = new FailingFiles
        {
            Fail = (op, path) => op != operation ? null : failure switch
            {
                "disk" => FailingFiles.DiskFull(),
                "denied" => FailingFiles.Denied(path),
                _ => new IOException("Input/output error", 5),
            },
        };
        try
        {
            using var run = Run(data, ScriptureFixture.AssetDirectory, log, files);

            var e = Assert.Throws<DatabaseUnavailableException>(() => new DataService("BIBLE_KJV", run));

            // Compares only the opening of the message, cut to the expected length, so whatever
            // text follows is left open.
            Assert.Equal("The King James Version cannot be opened: " + why, e.Message[..("The King James Version cannot be opened: ".Length + why.Length)]);
            // Message speaks to the reader and uses the translation's title; Details carries the
            // database name and the path for whoever looks into it.
            Assert.StartsWith($"Database BIBLE_KJV could not be copied to {data}/BIBLE_KJV: ", e.Details, StringComparison.Ordinal);
            Assert.Equal("BIBLE_KJV", e.Database);
            Assert.Empty(Directory.GetFiles(data));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_copy_that_cannot_be_made_again_is_not_opened_damaged()
    {
        var data = Scratch.Folder("lectern-data-");
        var log = new MemorySink();
        bool full = false;
        // The lambda reads the variable full when it is called, not when it is created, so setting
        // it further down is what makes the durable write fail.
        var files = new FailingFiles { Fail = (op, _) => full && op == "WriteDurably" ? FailingFiles.DiskFull() : null };
        try
        {
            using (var w = Run(data, ScriptureFixture.AssetDirectory, log)) new DataService("BIBLE_KJV", w).CloseConnection();
            File.WriteAllBytes(data + "/BIBLE_KJV", Noise(4096));
            full = true;
            using var run = Run(data, ScriptureFixture.AssetDirectory, log, files);

            var e = Assert.Throws<DatabaseUnavailableException>(() => new DataService("BIBLE_KJV", run));

            Assert.StartsWith("The King James Version cannot be opened: there is not enough room", e.Message, StringComparison.Ordinal);
            // The damaged copy is still there but its stamp is gone, so a later run cannot take it
            // for a good one: a copy without a stamp is made again.
            Assert.Equal(["BIBLE_KJV"], Directory.GetFiles(data).Select(Path.GetFileName));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Four_programs_making_the_first_copy_at_once_all_read_it()
    {
        // Four threads add to this at once, hence a concurrent collection. Failures are gathered
        // and asserted after the last trial, which keeps the trial number with each message.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // A race may not show in one attempt. Each trial starts from an empty folder, so the first
        // copy is contested anew 50 times.
        for (int trial = 0; trial < 50; trial++)
        {
            var data = Lectern.Tests.Support.Scratch.Folder("lectern-data-");
            try
            {
                // Each thread stands for a program of its own: no runtime, so no check is shared between them.
                Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, _ =>
                {
                    try
                    {
                        var s = new DataService("BIBLE_KJV", data, ScriptureFixture.AssetDirectory);
                        if (s.GetVerse("JOH", 3, 16)?.Text != ScriptureFixture.VerseText("KJV", "JOH", 3, 16)) failures.Add($"trial {trial}: a wrong verse");
                        s.CloseConnection();
                    }
                    catch (Exception e) { failures.Add($"trial {trial}: {e.Message}"); }
                });
                // One copy and one stamp remain, with no temporary file from any of the four. The
                // names are sorted because GetFiles promises no order.
                Assert.Equal(["BIBLE_KJV", "BIBLE_KJV.stamp"], Directory.GetFiles(data).Select(Path.GetFileName).Order());
            }
            finally { Directory.Delete(data, true); }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void A_copy_another_program_finished_while_this_one_waited_is_taken_as_it_is()
    {
        var data = Lectern.Tests.Support.Scratch.Folder("lectern-data-");
        var log = new MemorySink();
        // Lets the other program in at the first TryLock only. Wait holds this run there until the
        // other copy is finished, so by the time this run has the folder its earlier finding, that
        // no copy exists, no longer holds and it has to look again.
        bool first = true;
        var files = new FailingFiles
        {
            Fail = (op, _) =>
            {
                // The other program gets the folder first and makes the whole copy.
                if (op == "TryLock" && first) { first = false; Task.Run(() => new DataService("BIBLE_KJV", data, ScriptureFixture.AssetDirectory).CloseConnection()).Wait(); }
                return null;
            },
        };
        try
        {
            using var run = Run(data, ScriptureFixture.AssetDirectory, log, files);
            new DataService("BIBLE_KJV", run).CloseConnection();
            Assert.Contains("Database BIBLE_KJV: taking the copy another run has just made", log.Texts);
            Assert.DoesNotContain("Database written", log.Texts);
            Assert.DoesNotContain(files.Calls, c => c.StartsWith("WriteDurably", StringComparison.Ordinal)); // the other program's own files wrote it
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Temporary_copies_left_by_killed_programs_go_when_the_next_copy_is_made()
    {
        using var rt = new ScriptureRuntime();
        // Leftovers of both kinds, one of the database and one of its stamp. Their names are not
        // ones this run would reuse, so they vanish only if the service looks for such files and
        // deletes them.
        File.WriteAllBytes(rt.DataDirectory + "/BIBLE_WEB_v50.2147483646-1.tmp", Noise(4096));
        File.WriteAllBytes(rt.DataDirectory + "/BIBLE_WEB_v50.stamp.2147483646-2.tmp", Noise(10));
        new DataService("BIBLE_WEB_v50", rt.World).CloseConnection();
        Assert.Equal(["BIBLE_WEB_v50", "BIBLE_WEB_v50.stamp"], Directory.GetFiles(rt.DataDirectory).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void First_open_copies_the_database_and_a_second_open_only_connects()
    {
        using var rt = new ScriptureRuntime();
        var path = rt.DataDirectory + "/BIBLE_WEB_v50";

        new DataService("BIBLE_WEB_v50", rt.World).CloseConnection();
        // A missing copy is announced differently from a stale one, which is logged as "out of
        // date".
        Assert.Equal(["Database not in Persistent path", "Database written", "SQLLite Connection: " + path], rt.LogTexts);
        Assert.Equal(new FileInfo(Path.Combine(ScriptureFixture.AssetDirectory, "BIBLE_WEB_v50")).Length, new FileInfo(path).Length);

        rt.Log_.Clear();
        new DataService("BIBLE_WEB_v50", rt.World).CloseConnection();
        Assert.Equal(["SQLLite Connection: " + path], rt.LogTexts);
    }

    [Theory]
    [InlineData("MISSING")] // not in the asset directory
    [InlineData("EMPTY")]   // an empty file there
    public void A_failed_or_empty_read_writes_nothing(string name)
    {
        var assets = Scratch.Folder("lectern-assets-");
        File.WriteAllBytes(Path.Combine(assets, "EMPTY"), []);
        using var rt = new ScriptureRuntime(assets);

        var e = Assert.Throws<DatabaseUnavailableException>(() => new DataService(name, rt.World));
        Assert.Contains(name, e.Message);
        Assert.Contains(name, e.Details);
        // Looks for folders as well as files, so not even an empty subfolder may be left behind.
        Assert.Empty(Directory.GetFileSystemEntries(rt.DataDirectory));
        Assert.DoesNotContain("Database written", rt.LogTexts);
    }

    [Fact]
    public void A_copy_left_half_written_by_an_interrupted_first_run_is_not_taken_for_the_database()
    {
        using var rt = new ScriptureRuntime();
        File.WriteAllBytes(rt.DataDirectory + "/BIBLE_WEB_v50.tmp", [0x53, 0x51, 0x4c]); // the first bytes of a file header

        var s = new DataService("BIBLE_WEB_v50", rt.World);
        Assert.Contains("Database written", rt.LogTexts);
        Assert.Equal(ScriptureFixture.Books.Length, s.GetChapters().Count);
        // The leftover with the plain .tmp name is cleared away too, not merely ignored.
        Assert.Equal(["BIBLE_WEB_v50", "BIBLE_WEB_v50.stamp"], Directory.GetFiles(rt.DataDirectory).Select(Path.GetFileName).Order());
        s.CloseConnection();
    }

    [Fact]
    public void A_scripture_copy_from_before_the_headings_is_made_again()
    {
        using var rt = new ScriptureRuntime();
        var path = rt.DataDirectory + "/BIBLE_WEB_v50";
        // Builds a valid database by hand, with verses but no headings table and no stamp. It
        // would open without error, so only the check can tell that it must be replaced.
        using (var old = new SQLite.SQLiteConnection(path))
        {
            old.CreateTable<BibleText>();
            old.Insert(new BibleText { Row = 1, BookCode = "GEN", Chapter = 1, Verse = 1, Text = "old text" });
        }

        var s = new DataService("BIBLE_WEB_v50", rt.World);
        Assert.Equal(["Database copy is out of date: " + path, "Database written", "SQLLite Connection: " + path], rt.LogTexts);
        // The heading can only come from the new copy, since the old one had no table for it.
        Assert.Equal("A Psalm by David.", Assert.Single(s.GetHeadings("PSA", 23)).Text);
        s.CloseConnection();
    }

    [Fact]
    public void An_existing_copy_is_opened_as_it_is()
    {
        using var rt = new ScriptureRuntime();
        var s = new DataService("SAVE_GAME_DATA", rt.World);
        // The score exists only in this file, so reading 41 again shows that the second open did
        // not replace it.
        s.UpdateSaveGameData(new SaveGameData { PlayerSlot = 1, PlayerName = "AAA", Score = 41 });
        s.CloseConnection();
        var again = new DataService("SAVE_GAME_DATA", rt.World);
        Assert.Equal(41, again.GetSaveGameData(1)!.Score);
        again.CloseConnection();
    }

    [Fact]
    public void Chapter_and_verse_queries_log_their_text_and_return_verse_order()
    {
        using var rt = new ScriptureRuntime();
        var s = new DataService("BIBLE_WEB_v50", rt.World);
        rt.Log_.Clear();

        var psalm = s.GetChapter("PSA", 23);
        Assert.Equal([1, 2, 3, 4, 5, 6], psalm.Select(v => v.Verse));
        // Verses of a chapter lie in consecutive rows: verse 1 is at the first row, verse 6 five
        // rows further.
        Assert.All(psalm, v => Assert.Equal(psalm[0].Row + v.Verse - 1, v.Row));
        Assert.Equal(["Getting Chapter: Select * From BibleText Where BookCode='PSA' AND Chapter='23'"], rt.LogTexts);

        rt.Log_.Clear();
        var verse = s.GetVerse("PSA", 23, 2)!;
        Assert.Equal(psalm[1].Row, verse.Row);
        // The second line is logged only when a verse is found, and ends in its row, not its verse
        // number. For verse 7, which Psalm 23 lacks, the result is null and only the query line
        // appears.
        Assert.Equal(["Getting Chapter: Select * From BibleText Where BookCode='PSA' AND Chapter='23' AND Verse='2'",
                      $"Retriveved: PSA 23 {verse.Row}"], rt.LogTexts);

        rt.Log_.Clear();
        Assert.Null(s.GetVerse("PSA", 23, 7));
        Assert.Equal(["Getting Chapter: Select * From BibleText Where BookCode='PSA' AND Chapter='23' AND Verse='7'"], rt.LogTexts);

        rt.Log_.Clear();
        Assert.Equal(2 * 50, s.GetBook("GEN").Count);
        Assert.Equal(["Getting Chapter: Select * From BibleText Where BookCode='GEN'"], rt.LogTexts);
        rt.Log_.Clear();
        // Gives the same 100 as the list above but, unlike GetBook, logs nothing.
        Assert.Equal(2 * 50, s.GetVersesInBook("GEN"));
        Assert.Empty(rt.LogTexts);
        s.CloseConnection();
    }

    /// <summary>
    /// Both ends belong to the range, so 7 to 7 gives one row. A start after the end gives an empty
    /// list, not an error.
    /// </summary>
    [Theory]
    [InlineData(10, 9, new int[0])]
    [InlineData(7, 7, new[] { 7 })]
    [InlineData(1, 3, new[] { 1, 2, 3 })]
    public void GetRows_reads_a_closed_range_of_rows(int start, int end, int[] rows)
    {
        using var rt = new ScriptureRuntime();
        var s = new DataService("BIBLE_WEB_v50", rt.World);
        rt.Log_.Clear();
        Assert.Equal(rows, s.GetRows(start, end).Select(v => v.Row));
        Assert.Empty(rt.LogTexts);
        s.CloseConnection();
    }

    [Fact]
    public void Books_and_groups()
    {
        using var rt = new ScriptureRuntime();
        var s = new DataService("BIBLE_WEB_v50", rt.World);

        Assert.Equal(ScriptureFixture.Books.Select(b => b.Code), s.GetChapters().Select(b => b.BookCode));
        var psa = s.GetChapters("PSA")!;
        Assert.Equal(("Psalms", 150, "OT"), (psa.BookName, psa.Chapters, psa.Grouping));
        Assert.Equal("DC", s.GetChapters("TOB")!.Grouping);
        // An unknown book gives null, while an unknown group, below, gives an empty list.
        Assert.Null(s.GetChapters("XYZ"));

        var nt = s.GetChaptersGroup("NT").Select(b => b.BookCode).ToList();
        Assert.Equal(27, nt.Count);
        Assert.Equal(("MAT", "REV"), (nt[0], nt[^1]));
        Assert.Empty(s.GetChaptersGroup("Apocrypha"));
        s.CloseConnection();
    }

    [Fact]
    public void Values_are_never_read_as_query_text()
    {
        using var rt = new ScriptureRuntime();
        var s = new DataService("BIBLE_WEB_v50", rt.World);
        // Pasted into a query, this would read BookCode='PSA' OR '1'='1', which is true of every
        // row. Passed as a value it is just a code that no book has, so the lists are empty, the
        // count is 0 and the single results are null.
        const string injection = "PSA' OR '1'='1";
        Assert.Empty(s.GetBook(injection));
        Assert.Equal(0, s.GetVersesInBook(injection));
        Assert.Empty(s.GetChapter(injection, 1));
        Assert.Null(s.GetVerse(injection, 1, 1));
        Assert.Null(s.GetChapters(injection));
        Assert.Empty(s.GetChaptersGroup("NT' OR '1'='1"));
        Assert.Null(s.GetPlanAtStep("Genesis50' OR '1'='1", 1));
        // The logged text does have the value pasted in. It is only a description: had it been the
        // query that ran, the lists above would not be empty.
        Assert.Contains("Getting Chapter: Select * From BibleText Where BookCode='PSA' OR '1'='1'", rt.LogTexts);
        Assert.Contains("Getting Chapter: Select * From BibleText Where BookCode='PSA' OR '1'='1' AND Chapter='1' AND Verse='1'", rt.LogTexts);
        Assert.Equal(ScriptureFixture.Books.Length, s.GetChapters().Count); // nothing was dropped or changed
        s.CloseConnection();
    }

    [Fact]
    public void Plan_table_holds_each_plan_in_book_and_chapter_order()
    {
        using var rt = new ScriptureRuntime();
        var s = new DataService("BIBLE_WEB_v50", rt.World);
        // The table is already there when the database opens. If rebuilding added to it instead of
        // replacing it, the counts below would double, Genesis50 to 100 for instance.
        s.CreateChaptersForBiblePlanTable(); // rebuilding gives the same table
        var counts = s.Connection.Query<BiblePlan>("Select * From BiblePlan")
            .GroupBy(p => p.PlanName).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int>
        {
            ["NewTestament260"] = 260,
            ["Torah187"] = 187,
            ["Genesis50"] = 50,
            ["PrisonEspistles15"] = 15,
            ["GospelOfJohn21"] = 21,
            ["Romans16"] = 16,
        }, counts);
        Assert.Equal("Torah187", s.Connection.Query<BiblePlan>("Select * From BiblePlan").First().PlanName);

        // Steps count from 1 and run on from book to book: Genesis takes steps 1 to 50, so step 51
        // is Exodus 1.
        var step = s.GetPlanAtStep("Torah187", 51)!;
        Assert.Equal(("EXO", "1"), (step.BookCode, step.ChaperCode));
        Assert.Equal("[BiblePlan: BookCode=EXO, PlanName=Torah187,  ChapterCode=1, Step=51]", step.ToString());
        // The last step of a plan is its last chapter: 6 of Ephesians, 4 of Philippians, 4 of
        // Colossians and 1 of Philemon make 15. One step past the end, as with Genesis50 below,
        // gives null.
        Assert.Equal("PHM", s.GetPlanAtStep("PrisonEspistles15", 15)!.BookCode);
        Assert.Equal("REV", s.GetPlanAtStep("NewTestament260", 260)!.BookCode);
        Assert.Null(s.GetPlanAtStep("Genesis50", 51));
        s.CloseConnection();
    }
}
