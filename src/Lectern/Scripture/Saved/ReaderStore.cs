using System.Globalization;
using SQLite;

namespace Lectern.Scripture.Saved;

/// <summary>A reader database that cannot be used as it is: from a newer Lectern, or not writable.</summary>
public sealed class ReaderStoreException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// What a reader keeps (bookmarks in groups, highlights, notes and the passages read), in its own SQLite database
/// in the data directory. The layout has a version with a migration from each earlier one; the file is written
/// ahead (WAL) with foreign keys on, and each change is one immediate transaction, so that a program killed at any
/// moment loses at most the change it was making and two programs on one data folder both keep theirs.
/// A file that is damaged or belongs to something else is set aside under a new name, never emptied.
/// </summary>
public sealed class ReaderStore : IDisposable
{
    public const string FileName = "reader.db";

    /// <summary>1: bookmarks, highlights and notes. 2: bookmark groups and the passages read.</summary>
    public const int SchemaVersion = 2;

    /// <summary>Marks the file as Lectern's reader database ("LCTR"), so that a foreign SQLite file is told apart.</summary>
    public const int ApplicationId = 0x4C435452;

    /// <summary>The passages read that are kept, newest first.</summary>
    public const int HistoryLength = 50;

    /// <summary>How long a change waits for the other program on the same folder to finish its own.</summary>
    static readonly TimeSpan BusyWait = TimeSpan.FromSeconds(10);

    SQLiteConnection? _db;
    readonly Func<DateTimeOffset> _now;
    long _lastTime;

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>Where an unreadable file found at opening was put, or null when there was none.</summary>
    public string? SetAsidePath { get; }

    /// <summary>Why the file found at opening was set aside, or null.</summary>
    public string? SetAsideReason { get; }

    ReaderStore(SQLiteConnection db, string path, Func<DateTimeOffset> now, string? setAside, string? reason)
    {
        _db = db; Path = path; _now = now; SetAsidePath = setAside; SetAsideReason = reason;
    }

    /// <summary>
    /// Opens (or makes) <see cref="FileName"/> in <paramref name="dataDirectory"/> and brings its layout up to date.
    /// A damaged or foreign file is first renamed "reader.db.unreadable-TIME" (with its write-ahead files).
    /// </summary>
    /// <exception cref="ReaderStoreException">the file is from a newer Lectern (it is left untouched), or cannot be written.</exception>
    public static ReaderStore Open(string dataDirectory, Func<DateTimeOffset>? now = null)
    {
        now ??= () => DateTimeOffset.UtcNow;
        Directory.CreateDirectory(dataDirectory);
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        string? aside = null, reason = null;
        if (File.Exists(path) && Problem(path) is { } problem)
        {
            reason = problem;
            aside = SetAside(path, now());
        }
        SQLiteConnection? db = null;
        try
        {
            db = new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex);
            db.BusyTimeout = BusyWait;
            db.ExecuteScalar<string>("PRAGMA journal_mode=WAL");
            // Written ahead, a commit is in the log file when it returns: a program killed at any moment keeps it, and
            // the file stays whole even through a power cut (which may take the last changes). Syncing the disk at
            // every commit too would stall a frame at each chapter turned, for the history.
            db.Execute("PRAGMA synchronous=NORMAL");
            db.Execute("PRAGMA foreign_keys=ON");
            var store = new ReaderStore(db, path, now, aside, reason);
            store.Migrate();
            return store;
        }
        catch (SQLiteException e)
        {
            db?.Dispose();
            throw new ReaderStoreException($"{path} cannot be opened for writing: {e.Message}", e);
        }
    }

    /// <summary>Why the file at <paramref name="path"/> cannot be used, or null when it can.</summary>
    /// <exception cref="ReaderStoreException">the file is from a newer Lectern.</exception>
    static string? Problem(string path)
    {
        if (new FileInfo(path).Length == 0) return null; // made and not yet written: nothing to lose
        try
        {
            // Read only: a check must not checkpoint, rewrite or delete the write-ahead files of what it checks.
            using var db = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly);
            db.BusyTimeout = BusyWait;
            int app = db.ExecuteScalar<int>("PRAGMA application_id");
            int tables = db.ExecuteScalar<int>("Select count(*) From sqlite_master Where type='table'");
            if (app != ApplicationId && !(app == 0 && tables == 0))
                return app == 0 ? "it is an SQLite database of something else" : string.Create(CultureInfo.InvariantCulture, $"it is an SQLite database of something else (application id {app})");
            var check = db.QueryScalars<string>("PRAGMA quick_check");
            if (check.Count != 1 || check[0] != "ok") return "it is damaged: " + string.Join("; ", check.Take(3));
            int version = db.ExecuteScalar<int>("PRAGMA user_version");
            if (version > SchemaVersion)
                throw new ReaderStoreException(string.Create(CultureInfo.InvariantCulture,
                    $"{path} was written by a newer Lectern (layout {version}; this one knows {SchemaVersion}); it is left as it is"));
            return null;
        }
        catch (SQLiteException e) { return "it is not a readable database: " + e.Message; }
    }

    static string SetAside(string path, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        // The write-ahead files belong to the file set aside; a new database must not read them.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    SQLiteConnection Db => _db ?? throw new ObjectDisposedException(nameof(ReaderStore));

    /// <summary>Runs <paramref name="change"/> as one transaction that takes the write lock at once.</summary>
    T Change<T>(Func<T> change)
    {
        var db = Db;
        db.Execute("BEGIN IMMEDIATE");
        try
        {
            var result = change();
            db.Execute("COMMIT");
            return result;
        }
        catch
        {
            try { db.Execute("ROLLBACK"); } catch (SQLiteException) { /* the transaction is gone already */ }
            throw;
        }
    }

    void Change(Action change) => Change(() => { change(); return 0; });

    /// <summary>Changes when another connection (another program) has changed the file since this one last read it.</summary>
    public long DataVersion => Db.ExecuteScalar<long>("PRAGMA data_version");

    /// <summary>The layout version written in the file.</summary>
    public int Version => Db.ExecuteScalar<int>("PRAGMA user_version");

    // ---- Layout ----

    /// <summary>The step from each layout to the next; index i takes version i to i + 1.</summary>
    static readonly string[][] Migrations =
    [
        [
            """
            Create Table saved (
                id Integer Primary Key,
                kind Text Not Null Check (kind In ('bookmark', 'highlight', 'note')),
                book Text Not Null Check (length(book) = 3),
                chapter Integer Not Null Check (chapter > 0),
                verse Integer Not Null Check (verse > 0),
                last_verse Integer Not Null Check (last_verse >= verse),
                colour Text,
                text Text,
                time Integer Not Null,
                Unique (kind, book, chapter, verse, last_verse))
            """,
            "Create Index saved_by_chapter On saved (book, chapter)",
        ],
        [
            "Create Table groups (id Integer Primary Key, name Text Not Null Unique Collate NoCase)",
            "Alter Table saved Add Column group_id Integer References groups (id) On Delete Set Null",
            "Create Table history (book Text Not Null, chapter Integer Not Null, time Integer Not Null, Primary Key (book, chapter))",
        ],
    ];

    void Migrate()
    {
        Change(() =>
        {
            // Read inside the lock: a second program opening the same new file waits, then finds it done.
            int version = Version;
            for (int v = version; v < SchemaVersion; v++)
                foreach (var sql in Migrations[v]) Db.Execute(sql);
            if (version < SchemaVersion) Db.Execute("PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            Db.Execute("PRAGMA application_id = " + ApplicationId.ToString(CultureInfo.InvariantCulture));
        });
    }

    /// <summary>Makes a database of layout <paramref name="version"/> at <paramref name="path"/>, as an older Lectern left it (tests).</summary>
    public static void MakeLayout(string path, int version)
    {
        using var db = new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        for (int v = 0; v < version; v++) foreach (var sql in Migrations[v]) db.Execute(sql);
        db.Execute("PRAGMA user_version = " + version.ToString(CultureInfo.InvariantCulture));
        db.Execute("PRAGMA application_id = " + ApplicationId.ToString(CultureInfo.InvariantCulture));
    }

    // ---- Rows ----

    sealed class Row
    {
        public long id { get; set; }
        public string kind { get; set; } = "";
        public string book { get; set; } = "";
        public int chapter { get; set; }
        public int verse { get; set; }
        public int last_verse { get; set; }
        public string? colour { get; set; }
        public string? text { get; set; }
        public long time { get; set; }
        public string? grp { get; set; }

        public SavedEntry ToEntry() => new(id, KindOf(kind), new VerseRange(book, chapter, verse, last_verse), ColourOf(colour), grp, text, time);
    }

    const string Select = "Select s.id, s.kind, s.book, s.chapter, s.verse, s.last_verse, s.colour, s.text, s.time, g.name As grp From saved s Left Join groups g On g.id = s.group_id";

    public static string KindName(SavedKind k) => k switch { SavedKind.Bookmark => "bookmark", SavedKind.Highlight => "highlight", _ => "note" };

    public static SavedKind KindOf(string name) => name switch
    {
        "bookmark" => SavedKind.Bookmark,
        "highlight" => SavedKind.Highlight,
        "note" => SavedKind.Note,
        _ => throw new FormatException($"\"{name}\" is not a kind of saved entry (bookmark, highlight, note)"),
    };

    public static string? ColourKey(HighlightColour c) => c == HighlightColour.None ? null : c.ToString().ToLowerInvariant();

    public static HighlightColour ColourOf(string? key) => key switch
    {
        null or "" => HighlightColour.None,
        "yellow" => HighlightColour.Yellow,
        "green" => HighlightColour.Green,
        "blue" => HighlightColour.Blue,
        "pink" => HighlightColour.Pink,
        _ => throw new FormatException($"\"{key}\" is not a highlight colour (yellow, green, blue, pink)"),
    };

    /// <summary>Now, in milliseconds since 1970; never the same as or earlier than the last change of this program, so newest-first holds.</summary>
    long Stamp()
    {
        long t = _now().ToUnixTimeMilliseconds();
        _lastTime = Math.Max(t, _lastTime + 1);
        return _lastTime;
    }

    long? GroupId(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        name = name.Trim();
        Db.Execute("Insert Or Ignore Into groups (name) Values (?)", name);
        return Db.ExecuteScalar<long>("Select id From groups Where name = ?", name);
    }

    // ---- Changes ----

    /// <summary>Bookmarks the verses (in <paramref name="group"/>, or none), or takes the bookmark away.</summary>
    public void SetBookmark(VerseRange verses, bool on, string? group = null) => Change(() =>
    {
        if (!on) { Delete(SavedKind.Bookmark, verses); return; }
        var g = GroupId(group);
        Upsert(SavedKind.Bookmark, verses, null, null, g, Stamp());
    });

    /// <summary>Gives each verse the colour, or takes its highlight away (<see cref="HighlightColour.None"/>).</summary>
    public void SetHighlight(VerseRange verses, HighlightColour colour) => Change(() =>
    {
        long t = Stamp();
        for (int v = verses.Verse; v <= verses.LastVerse; v++)
        {
            var one = verses with { Verse = v, LastVerse = v };
            if (colour == HighlightColour.None) Delete(SavedKind.Highlight, one);
            else Upsert(SavedKind.Highlight, one, ColourKey(colour), null, null, t);
        }
    });

    /// <summary>Keeps <paramref name="text"/> as the note on the verses; an empty text takes the note away.</summary>
    public void SetNote(VerseRange verses, string? text) => Change(() =>
    {
        if (string.IsNullOrWhiteSpace(text)) Delete(SavedKind.Note, verses);
        else Upsert(SavedKind.Note, verses, null, text.Trim(), null, Stamp());
    });

    /// <summary>Takes away the entry <paramref name="id"/>; false when there was none.</summary>
    public bool Remove(long id) => Change(() => Db.Execute("Delete From saved Where id = ?", id) > 0);

    /// <summary>Puts bookmark <paramref name="id"/> in <paramref name="group"/> (made when new), or in none.</summary>
    public void SetGroup(long id, string? group) => Change(() =>
    {
        Db.Execute("Update saved Set group_id = ? Where id = ?", GroupId(group), id);
    });

    /// <summary>Notes that the chapter was read now; the list keeps the latest <see cref="HistoryLength"/>.</summary>
    public void RecordRead(string book, int chapter) => Change(() =>
    {
        Db.Execute("Insert Into history (book, chapter, time) Values (?, ?, ?) On Conflict (book, chapter) Do Update Set time = excluded.time", book, chapter, Stamp());
        Db.Execute("Delete From history Where rowid Not In (Select rowid From history Order By time Desc Limit ?)", HistoryLength);
    });

    void Delete(SavedKind kind, VerseRange r) =>
        Db.Execute("Delete From saved Where kind = ? And book = ? And chapter = ? And verse = ? And last_verse = ?", KindName(kind), r.Book, r.Chapter, r.Verse, r.LastVerse);

    void Upsert(SavedKind kind, VerseRange r, string? colour, string? text, long? group, long time) =>
        Db.Execute(
            "Insert Into saved (kind, book, chapter, verse, last_verse, colour, text, group_id, time) Values (?, ?, ?, ?, ?, ?, ?, ?, ?) "
            + "On Conflict (kind, book, chapter, verse, last_verse) Do Update Set colour = excluded.colour, text = excluded.text, group_id = excluded.group_id, time = excluded.time",
            KindName(kind), r.Book, r.Chapter, r.Verse, r.LastVerse, colour, text, group, time);

    /// <summary>
    /// Merges <paramref name="entries"/> (from an export) into the database in one transaction: an entry for a verse
    /// and kind already held replaces it only when it is newer, so the same file imported twice changes nothing.
    /// Returns how many entries were added or replaced.
    /// </summary>
    public int Merge(IEnumerable<SavedEntry> entries) => Change(() =>
    {
        int changed = 0;
        foreach (var e in entries)
        {
            var r = e.Verses;
            long? held = Db.ExecuteScalar<long?>(
                "Select time From saved Where kind = ? And book = ? And chapter = ? And verse = ? And last_verse = ?",
                KindName(e.Kind), r.Book, r.Chapter, r.Verse, r.LastVerse);
            if (held is { } t && t >= e.Time) continue;
            Upsert(e.Kind, r, ColourKey(e.Colour), e.Text, GroupId(e.Group), e.Time);
            changed++;
        }
        return changed;
    });

    /// <summary>Merges passages read, keeping the later time of each and the latest <see cref="HistoryLength"/>.</summary>
    public void MergeHistory(IEnumerable<HistoryEntry> read) => Change(() =>
    {
        foreach (var h in read)
            Db.Execute("Insert Into history (book, chapter, time) Values (?, ?, ?) On Conflict (book, chapter) Do Update Set time = max(time, excluded.time)", h.Book, h.Chapter, h.Time);
        Db.Execute("Delete From history Where rowid Not In (Select rowid From history Order By time Desc Limit ?)", HistoryLength);
    });

    // ---- Reading ----

    /// <summary>Everything kept, newest first; with <paramref name="group"/>, only the bookmarks of that group.</summary>
    public List<SavedEntry> List(string? group = null)
    {
        var rows = group == null
            ? Db.Query<Row>(Select + " Order By s.time Desc, s.id Desc")
            : Db.Query<Row>(Select + " Where s.kind = 'bookmark' And g.name = ? Order By s.time Desc, s.id Desc", group);
        return rows.ConvertAll(r => r.ToEntry());
    }

    /// <summary>What is kept on any verse of one chapter.</summary>
    public List<SavedEntry> InChapter(string book, int chapter) =>
        Db.Query<Row>(Select + " Where s.book = ? And s.chapter = ?", book, chapter).ConvertAll(r => r.ToEntry());

    /// <summary>The bookmark groups, by name.</summary>
    public List<string> Groups() => Db.QueryScalars<string>("Select name From groups Order By name Collate NoCase");

    /// <summary>The passages read, newest first.</summary>
    public List<HistoryEntry> History() =>
        Db.Query<HistoryRow>("Select book, chapter, time From history Order By time Desc Limit ?", HistoryLength).ConvertAll(h => new HistoryEntry(h.book, h.chapter, h.time));

    sealed class HistoryRow
    {
        public string book { get; set; } = "";
        public int chapter { get; set; }
        public long time { get; set; }
    }

    /// <summary>SQLite's own check of the file: "ok" when it is whole.</summary>
    public string IntegrityCheck() => string.Join("; ", Db.QueryScalars<string>("PRAGMA integrity_check"));

    public void Dispose()
    {
        _db?.Close();
        _db?.Dispose();
        _db = null;
    }
}
