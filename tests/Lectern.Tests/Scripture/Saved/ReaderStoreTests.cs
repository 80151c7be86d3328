/*
 * Drives ReaderStore against real SQLite files in a scratch folder: what it lists and replaces,
 * how it migrates, sets aside or refuses a file, and what survives a killed process. Open gives a
 * store whose clock moves on at each reading, while a plain SQLiteConnection goes round the store
 * where a test must build, spoil or inspect the file itself. xunit makes a new instance for each
 * test case, so the folder and the clock are not shared between cases, and Dispose removes the
 * folder afterwards.
 */
using System.Diagnostics;
using Lectern.Scripture.Saved;
using Lectern.Tests.Support;
using Lectern.Tools;
using SQLite;

namespace Lectern.Tests.Scripture.Saved;

public sealed class ReaderStoreTests : IDisposable
{
    readonly string _dir = Scratch.Folder("lectern-saved-");
    long _clock = 1_800_000_000_000;

    /// <summary>
    /// The clock is stepped before it is read, so the first reading is 1,800,000,001,000 ms and
    /// each later one is a second more. Without the step, changes made within one millisecond could
    /// tie and newest first would have no single answer.
    /// </summary>
    ReaderStore Open() => ReaderStore.Open(_dir, () => DateTimeOffset.FromUnixTimeMilliseconds(_clock += 1000));

    string DbPath => Path.Combine(_dir, ReaderStore.FileName);

    static readonly VerseRange John316 = new("JOH", 3, 16);

    public void Dispose()
    {
        // A folder that cannot be deleted, say because a file in it is still held, is left behind
        // rather than failing a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Changes_are_listed_newest_first_and_a_group_shows_only_its_bookmarks()
    {
        using var store = Open();
        store.SetHighlight(new VerseRange("JOH", 3, 16, 17), HighlightColour.Yellow);
        store.SetBookmark(John316, true, "Morning");
        store.SetNote(new VerseRange("PSA", 23, 1), "  The Lord is my shepherd  ");
        store.SetBookmark(new VerseRange("ROM", 8, 28), true, "Study");

        // A range's highlight is one entry a verse, made in one change.
        Assert.Equal(
            ["Romans 8:28 · bookmark in Study", "Psalm 23:1 · note: The Lord is my shepherd", "John 3:16 · bookmark in Morning", "John 3:17 · yellow", "John 3:16 · yellow"],
            store.List().Select(e => e.Describe()));
        // The group was kept as "Morning" and is asked for as "morning": the lookup ignores case,
        // while the list shows the name as it was first written.
        Assert.Equal(["John 3:16 · bookmark in Morning"], store.List("morning").Select(e => e.Describe()));
        Assert.Equal(["Morning", "Study"], store.Groups());

        // The same verse again replaces, a colour of none and an empty note take away, and removing goes by id.
        store.SetHighlight(new VerseRange("JOH", 3, 17), HighlightColour.None);
        // A note of nothing but white space counts as empty, just as the spaces around the psalm's
        // note were trimmed when it was kept.
        store.SetNote(new VerseRange("PSA", 23, 1), " ");
        store.Remove(store.List("Study").Single().Id);
        Assert.Equal(["John 3:16 · bookmark in Morning", "John 3:16 · yellow"], store.List().Select(e => e.Describe()).Order());
        Assert.Equal(2, store.InChapter("JOH", 3).Count);
    }

    [Fact]
    public void A_database_of_the_first_layout_is_migrated_with_its_entries()
    {
        ReaderStore.MakeLayout(DbPath, 1);
        // The row goes in by plain SQL, since the store itself would bring the file up to the
        // current layout on opening. The block closes this connection before the store takes over.
        using (var old = new SQLiteConnection(DbPath))
            old.Execute("Insert Into saved (kind, book, chapter, verse, last_verse, colour, text, time) Values ('note', 'JOH', 3, 16, 16, null, 'kept from before', 5)");

        using var store = Open();
        Assert.Equal(ReaderStore.SchemaVersion, store.Version);
        Assert.Null(store.SetAsidePath);
        Assert.Equal("John 3:16 · note: kept from before", store.List().Single().Describe());
        // Groups and history are both used on the migrated file, so the migration has to bring
        // whatever these calls need, not just raise the version number.
        store.SetBookmark(John316, true, "Study");
        store.RecordRead("JOH", 3);
        Assert.Equal("Study", store.List("Study").Single().Group);
        Assert.Single(store.History());
    }

    /// <summary>
    /// Each row pairs a label, shown if the reason is missing, with an action that makes the file
    /// at the path it is given.
    /// </summary>
    public static TheoryData<string, Action<string>> Unreadable => new()
    {
        { "not a database", p => File.WriteAllText(p, "these are not the bytes of a database, but they are someone's") },
        { "another program's database", p => { using var c = new SQLiteConnection(p); c.Execute("Create Table recipes (name Text)"); } },
        { "another program's application id", p => { using var c = new SQLiteConnection(p); c.Execute("Create Table t (x)"); c.Execute("PRAGMA application_id = 7"); } },
        { "damaged inside", Damage },
    };

    /// <summary>A database of ours whose index pages are overwritten: its header reads, its check fails.</summary>
    static void Damage(string path)
    {
        ReaderStore.MakeLayout(path, ReaderStore.SchemaVersion);
        using (var c = new SQLiteConnection(path))
        {
            c.ExecuteScalar<string>("PRAGMA journal_mode=DELETE");
            // The rows make the file long enough to reach past the offset where the damage starts.
            // Plain SQL takes verse numbers up to 400, which only need to be different.
            c.RunInTransaction(() => { for (int i = 1; i <= 400; i++) c.Execute("Insert Into saved (kind, book, chapter, verse, last_verse, time) Values ('bookmark', 'PSA', 119, ?, ?, ?)", i, i, i); });
        }
        var bytes = File.ReadAllBytes(path);
        // Leaves the first 12,288 bytes alone, so the SQLite header still reads, then changes
        // every 97th byte, about 42 in each 4,096. An exclusive or with a value other than zero is
        // sure to alter the byte.
        for (int i = 4096 * 3; i < bytes.Length; i += 97) bytes[i] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_set_aside_whole_and_a_new_one_started(string what, Action<string> make)
    {
        make(DbPath);
        // Written only after make has closed its connections, so that SQLite does not act on this
        // made-up log while the database is being built.
        File.WriteAllText(DbPath + "-wal", "its write-ahead log");
        var before = File.ReadAllBytes(DbPath);

        using var store = Open();

        Assert.NotNull(store.SetAsidePath);
        Assert.Matches(@"reader\.db\.unreadable-\d{8}-\d{6}$", store.SetAsidePath);
        Assert.Equal(before, File.ReadAllBytes(store.SetAsidePath!));
        // The log moves with its database and keeps the "-wal" ending after the new name, so the
        // two still belong together.
        Assert.Equal("its write-ahead log", File.ReadAllText(store.SetAsidePath + "-wal"));
        Assert.False(string.IsNullOrEmpty(store.SetAsideReason), what);
        Assert.Empty(store.List());
        store.SetBookmark(John316, true);
        Assert.Single(store.List());
        Assert.Equal("ok", store.IntegrityCheck());
    }

    [Fact]
    public void A_database_from_a_newer_lectern_is_left_untouched()
    {
        ReaderStore.MakeLayout(DbPath, 1);
        // The layout number is read from user_version, so raising it to 9 is enough to make a file
        // of layout 1 look newer than this program knows.
        using (var c = new SQLiteConnection(DbPath)) c.Execute("PRAGMA user_version = 9");
        var before = File.ReadAllBytes(DbPath);

        var e = Assert.Throws<ReaderStoreException>(Open);
        Assert.Contains("newer Lectern", e.Message);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // A newer file is healthy, so opening it must fail without setting it aside; otherwise the
        // newer program would find its verses gone.
        Assert.Empty(Directory.GetFiles(_dir, "*.unreadable-*"));
    }

    [Fact]
    public void The_file_is_written_ahead_with_foreign_keys_on()
    {
        using (Open()) { }
        // The journal mode and the application id are stored in the file, so a connection that
        // knows nothing of the store can read both. Enforcing foreign keys is a setting of each
        // connection and has to be turned on here again.
        using var c = new SQLiteConnection(DbPath);
        Assert.Equal("wal", c.ExecuteScalar<string>("PRAGMA journal_mode"));
        Assert.Equal(ReaderStore.ApplicationId, c.ExecuteScalar<int>("PRAGMA application_id"));
        // A bookmark's group is a real reference: a group that goes leaves its bookmarks without one.
        c.Execute("PRAGMA foreign_keys=ON");
        // No group has the id 99, so the insert must break the reference.
        Assert.Throws<SQLiteException>(() => c.Execute("Insert Into saved (kind, book, chapter, verse, last_verse, time, group_id) Values ('bookmark', 'JOH', 3, 16, 16, 1, 99)"));
    }

    [Fact]
    public void Two_programs_on_one_data_folder_both_keep_all_their_changes()
    {
        using var first = Open();
        using var second = Open();
        for (int v = 1; v <= 20; v++)
        {
            first.SetBookmark(new VerseRange("PSA", 119, v), true, "Morning");
            second.SetNote(new VerseRange("PSA", 119, v), "second " + v);
        }
        // A third store reads the file while the first two are still open, so it sees what was
        // committed and not what either of them remembers.
        using var third = Open();
        Assert.Equal(20, third.List("Morning").Count);
        Assert.Equal(20, third.List().Count(e => e.Kind == SavedKind.Note));
    }

    [Fact]
    public void A_chapter_read_again_shows_what_another_program_kept_since()
    {
        using var world = new Lectern.Runtime.World(new Lectern.Runtime.WorldOptions { DataDirectory = _dir, AssetDirectory = Support.Repo.Assets });
        var saved = SavedVerses.For(world);
        // The chapter is read once while it is empty, so an answer remembered from this call would
        // make the second read below fail.
        Assert.Empty(saved.InChapter("JOH", 3));
        using (var other = Open()) other.SetHighlight(John316, HighlightColour.Pink);
        Assert.Equal(HighlightColour.Pink, Assert.Single(saved.InChapter("JOH", 3)).Colour);
        saved.Close();
    }

    [Fact]
    public void History_keeps_the_last_fifty_passages_newest_first()
    {
        using var store = Open();
        // After these sixty, chapters 11 to 60 are held. Chapter 20 is among them, so reading it
        // again moves it up without pushing another out, and the list begins 20, 60, 59.
        for (int c = 1; c <= 60; c++) store.RecordRead("PSA", c);
        store.RecordRead("PSA", 20); // read again: to the top, once
        var read = store.History();
        Assert.Equal(ReaderStore.HistoryLength, read.Count);
        Assert.Equal([20, 60, 59], read.Take(3).Select(h => h.Chapter));
        Assert.DoesNotContain(read, h => h.Chapter <= 10);
        Assert.Single(read, h => h.Chapter == 20);
    }

    [Fact]
    public void Killed_at_any_moment_during_a_hundred_changes_the_file_is_whole_and_holds_every_change_reported_done()
    {
        // The fixed seed gives the same stopping points on each run, from 5 to 94 changes, as the
        // upper bound is left out.
        var random = new Random(23);
        for (int round = 0; round < 3; round++)
        {
            var dir = Path.Combine(_dir, "round" + round);
            int stopAfter = random.Next(5, 95);
            var reported = new List<int>();
            // The dotnet command line sets DOTNET_HOST_PATH for the processes it starts; otherwise
            // the host is looked up on the path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "lectern-tools.dll"), "saved-drill", "--data-dir", dir, "--changes", "100" }) start.ArgumentList.Add(a);
            using (var p = Process.Start(start)!)
            {
                // The loop also ends when the child closes its output, so a drill that finishes
                // early does not hang the test.
                while (p.StandardOutput.ReadLine() is { } line)
                {
                    reported.Add(int.Parse(line["done ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                    if (reported.Count == stopAfter) { p.Kill(); break; } // SIGKILL: no chance to finish
                }
                // The process must be gone before the store is opened, or it might still hold the
                // file.
                p.WaitForExit();
            }
            using var store = ReaderStore.Open(dir);
            Assert.Null(store.SetAsidePath);
            Assert.Equal("ok", store.IntegrityCheck());
            var held = store.List();
            foreach (int k in reported)
            {
                var (kind, verse, text) = SavedDrillCommand.Change(k);
                // The check goes one way only: the child may have kept a change whose report was
                // never read, so extra entries are allowed but a missing one is not. Change works
                // out from the number alone what the child kept, and text is compared for notes
                // only.
                Assert.Contains(held, e => e.Kind == kind && e.Verses == verse && (kind != SavedKind.Note || e.Text == text));
            }
        }
    }
}
