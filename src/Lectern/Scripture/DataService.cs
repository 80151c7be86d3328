using Lectern.Runtime;
using SQLite;

namespace Lectern.Scripture;

/// <summary>
/// A database that could not be made ready: its copy in the data directory could not be made, or made again, or
/// opened. <see cref="Exception.Message"/> says so in a reader's words, for the panel; <see cref="Details"/> says
/// what went wrong, for the log.
/// </summary>
public sealed class DatabaseUnavailableException(string database, string message, string details, Exception? inner = null)
    : IOException(message, inner)
{
    public string Database { get; } = database;
    public string Details { get; } = details;
}

/// <summary>
/// One open connection to one scripture (or sample) database, answering the reading flow's fixed queries.
/// Values are always bound as parameters; the log lines show the query with the values written in, which is
/// how people reading the log expect to see them.
/// <para>
/// A scripture copy in the data directory is checked on its first open in a run, cheaply: against the stamp written
/// beside it when it was made (the packaged file's size and time, the copy's own time, a hash of pages through it). A copy that differs, that is
/// damaged or that cannot be opened is made again; nothing in it is the reader's own. The save slots are the
/// reader's, so their copy is only made when missing.
/// </para>
/// </summary>
public sealed class DataService : IDisposable
{
    SQLiteConnection? _connection;
    readonly Log _log;

    /// <summary>Opens NAME in <paramref name="world"/>'s data directory, copying it there from its asset directory on first use.</summary>
    /// <exception cref="DatabaseUnavailableException">the copy could not be made or opened.</exception>
    public DataService(string DatabaseName, World world)
        : this(DatabaseName, world.DataDirectory, world.AssetDirectory, world.Services)
    {
    }

    /// <summary>
    /// Opens NAME in <paramref name="dataDirectory"/>, copying it from <paramref name="assetDirectory"/> on first use,
    /// outside any runtime (the command line's search): the disk's files, the process log, and a fresh check of the copy.
    /// </summary>
    /// <exception cref="DatabaseUnavailableException">the copy could not be made or opened.</exception>
    public DataService(string DatabaseName, string dataDirectory, string assetDirectory)
        : this(DatabaseName, dataDirectory, assetDirectory, null)
    {
    }

    DataService(string DatabaseName, string dataDirectory, string assetDirectory, Services? runtime)
    {
        _log = runtime?.Log ?? Log.Process;
        var files = runtime?.Find<DataFiles>() ?? DataFiles.Disk;
        var @checked = runtime?.Shared<CheckedCopies>().Paths;
        var copy = new DatabaseCopy(DatabaseName, dataDirectory + "/" + DatabaseName, assetDirectory, files, _log);
        var path = copy.Path;
        bool madeNow = false;
        // A copy already checked in this run was opened and found whole then: the reading flow opens it again for
        // every passage, and checking it each time only repeated the same two queries.
        bool checkedBefore = @checked?.Contains(path) == true;
        if (!files.Exists(path))
        {
            _log.Info("Database not in Persistent path");
            madeNow = copy.Make();
            if (madeNow) _log.Info("Database written");
        }
        else if (copy.IsScripture && @checked?.Contains(path) != true && !copy.MatchesStamp())
        {
            _log.Info("Database copy is out of date: " + path);
            madeNow = copy.Make();
            if (madeNow) _log.Info("Database written");
        }
        if (!TryOpen(copy, out _connection, out var problem, check: !checkedBefore || madeNow))
        {
            if (madeNow || !copy.IsScripture)
                throw copy.Unavailable(DatabaseCopy.Damaged, $"the copy {path} cannot be opened: {problem}");
            // A copy that passed its check may still be damaged inside; one fresh copy is worth a try.
            _log.Info("Database copy is out of date: " + path);
            copy.Make(takeFinished: false);
            _log.Info("Database written");
            if (!TryOpen(copy, out _connection, out problem))
                throw copy.Unavailable(DatabaseCopy.Damaged, $"the copy {path} cannot be opened even when made again: {problem}");
        }
        if (copy.IsScripture) @checked?.Add(path);
        DatabasePath = path;
        _log.Info("SQLLite Connection: " + path);
    }

    /// <summary>Opens the copy and checks that it is a whole scripture database of this Lectern's layout.</summary>
    static bool TryOpen(DatabaseCopy copy, out SQLiteConnection? connection, out string problem, bool check = true)
    {
        connection = null;
        problem = "";
        try
        {
            connection = Open(copy.Path);
            if (copy.IsScripture && check)
            {
                if (connection.ExecuteScalar<int>("Select count(*) From sqlite_master Where type='table' And name='BibleText'") == 0)
                    problem = "it holds no verses";
                else if (connection.ExecuteScalar<int>("PRAGMA user_version") < ScriptureSchemaVersion)
                    problem = $"it is older than this Lectern; the asset directory's copy may need rebuilding with lectern-tools build-db";
            }
        }
        catch (SQLiteException e) { problem = e.Message; }
        if (problem.Length == 0) return true;
        connection?.Close();
        connection?.Dispose();
        connection = null;
        return false;
    }

    /// <summary>The copies checked in this run already, so a check costs once a run, not once a retrieval.</summary>
    sealed class CheckedCopies { public readonly HashSet<string> Paths = new(StringComparer.Ordinal); }

    /// <summary>
    /// The layout of the scripture databases, kept in SQLite's user_version: 2 added the headings and the search
    /// index, 3 indexed the headings too and the words with their hyphens and apostrophes taken out. A copy with a
    /// lower number is made again from the asset directory.
    /// </summary>
    public const int ScriptureSchemaVersion = 3;

    DataService(SQLiteConnection connection, string path)
    {
        _log = Log.Process;
        _connection = connection;
        DatabasePath = path;
    }

    /// <summary>A service on the database file at <paramref name="path"/> as it is (created when missing), for the build tools.</summary>
    public static DataService OpenFile(string path) => new(Open(path), path);

    static SQLiteConnection Open(string path) =>
        new(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);

    /// <summary>The file this service has open.</summary>
    public string DatabasePath { get; }

    /// <summary>The connection, for the build tools.</summary>
    public SQLiteConnection Connection => _connection ?? throw new InvalidOperationException("the database connection has been closed");

    public void CloseConnection()
    {
        _connection?.Close();
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose() => CloseConnection();

    public List<BibleChapters> GetChapters() => Books("");

    public BibleChapters? GetChapters(string BookCode) =>
        Books("Where BookCode=?", BookCode).FirstOrDefault();

    public List<BibleChapters> GetChaptersGroup(string grouping) =>
        Books("Where Grouping=?", grouping);

    public List<BibleText> GetBook(string BookCode)
    {
        _log.Info("Getting Chapter: " + "Select * From BibleText Where BookCode='" + BookCode + "'");
        return QueryBook(BookCode);
    }

    public int GetVersesInBook(string BookCode) => QueryBook(BookCode).Count;

    List<BibleText> QueryBook(string code) => Verses("Where BookCode=?", code);

    public List<BibleText> GetChapter(string BookCode, int Chapter)
    {
        _log.Info("Getting Chapter: " + "Select * From BibleText Where BookCode='" + BookCode + "' AND Chapter='" + Chapter + "'");
        return Verses("Where BookCode=? AND Chapter=?", BookCode, Chapter);
    }

    public BibleText? GetVerse(string BookCode, int Chapter, int Verse)
    {
        _log.Info("Getting Chapter: " + "Select * From BibleText Where BookCode='" + BookCode + "' AND Chapter='" + Chapter + "' AND Verse='" + Verse + "'");
        var row = Verses("Where BookCode=? AND Chapter=? AND Verse=?", BookCode, Chapter, Verse).FirstOrDefault();
        if (row != null) _log.Info("Retriveved: " + row.BookCode + " " + row.Chapter + " " + row.Row);
        return row;
    }

    public List<BibleText> GetRows(int RowStart, int RowEnd) =>
        Verses("Where Row>=? AND Row<=?", RowStart, RowEnd);

    /// <summary>The headings of one chapter's verses, in reading order.</summary>
    public List<BibleHeadings> GetHeadings(string BookCode, int Chapter) =>
        Headings("Where BookCode=? AND Chapter=? Order By rowid", BookCode, Chapter);

    /// <summary>The headings of the verses in a list, in reading order.</summary>
    public List<BibleHeadings> GetHeadings(IReadOnlyList<BibleText> verses)
    {
        var wanted = verses.Select(v => (v.BookCode, v.Chapter, v.Verse)).ToHashSet();
        return [.. verses.Select(v => v.BookCode).Distinct()
            .SelectMany(code => Headings("Where BookCode=? Order By rowid", code))
            .Where(h => wanted.Contains((h.BookCode, h.Chapter, h.Verse)))];
    }

    // The reading flow's rows are read column by column here: the record mapper builds its map of a class by
    // reflection once per connection and its setters once per query, which in the published program cost the start
    // more than the reading itself.
    List<BibleText> Verses(string where, params object[] args) =>
        Rows("Select Row, BookCode, Chapter, Verse, Text From BibleText " + where, args, s => new BibleText
        {
            Row = SQLitePCL.raw.sqlite3_column_int(s, 0),
            BookCode = Text(s, 1),
            Chapter = SQLitePCL.raw.sqlite3_column_int(s, 2),
            Verse = SQLitePCL.raw.sqlite3_column_int(s, 3),
            Text = Text(s, 4),
        });

    List<BibleHeadings> Headings(string where, params object[] args) =>
        Rows("Select BookCode, Chapter, Verse, Place, Text From BibleHeadings " + where, args, s => new BibleHeadings
        {
            BookCode = Text(s, 0),
            Chapter = SQLitePCL.raw.sqlite3_column_int(s, 1),
            Verse = SQLitePCL.raw.sqlite3_column_int(s, 2),
            Place = PlaceOf(s, 3),
            Text = Text(s, 4),
        });

    List<BibleChapters> Books(string where, params object[] args) =>
        Rows("Select BookCode, BookName, Chapters, Grouping From BibleChapters " + where, args, s => new BibleChapters
        {
            BookCode = Text(s, 0),
            BookName = Text(s, 1),
            Chapters = SQLitePCL.raw.sqlite3_column_int(s, 2),
            Grouping = Text(s, 3),
        });

    // A null column reads as null, as the record mapper reads it.
    static string Text(SQLitePCL.sqlite3_stmt s, int column) => SQLitePCL.raw.sqlite3_column_text(s, column).utf8_to_string();

    // Stored by name; a number is the enumeration's value, as the record mapper takes either.
    static HeadingPlace PlaceOf(SQLitePCL.sqlite3_stmt s, int column) =>
        SQLitePCL.raw.sqlite3_column_type(s, column) == SQLitePCL.raw.SQLITE_INTEGER ? (HeadingPlace)SQLitePCL.raw.sqlite3_column_int(s, column)
        : Text(s, column) switch
        {
            "Before" => HeadingPlace.Before,
            "After" => HeadingPlace.After,
            var other => Enum.Parse<HeadingPlace>(other ?? ""),
        };

    /// <summary>The rows of a query with its values bound as parameters; a failure is the record mapper's own exception.</summary>
    List<T> Rows<T>(string sql, object[] args, Func<SQLitePCL.sqlite3_stmt, T> read)
    {
        var db = Connection.Handle;
        int r = SQLitePCL.raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (r != SQLitePCL.raw.SQLITE_OK) throw Failed(r, db);
        using (statement)
        {
            for (int i = 0; i < args.Length; i++)
            {
                r = args[i] switch
                {
                    int n => SQLitePCL.raw.sqlite3_bind_int(statement, i + 1, n),
                    string t => SQLitePCL.raw.sqlite3_bind_text(statement, i + 1, t),
                    var other => throw new ArgumentException($"a value of {other?.GetType().Name ?? "null"} cannot be bound", nameof(args)),
                };
                if (r != SQLitePCL.raw.SQLITE_OK) throw Failed(r, db);
            }
            var rows = new List<T>();
            while ((r = SQLitePCL.raw.sqlite3_step(statement)) == SQLitePCL.raw.SQLITE_ROW) rows.Add(read(statement));
            if (r != SQLitePCL.raw.SQLITE_DONE) throw Failed(r, db);
            return rows;
        }
    }

    static SQLiteException Failed(int result, SQLitePCL.sqlite3 db) =>
        SQLiteException.New((SQLite3.Result)result, SQLitePCL.raw.sqlite3_errmsg(db).utf8_to_string());

    /// <summary>Full-text search over the verses; see <see cref="ScriptureSearch"/>.</summary>
    public SearchResult Search(string query, int limit, int skip = 0, bool syntax = false) => ScriptureSearch.Search(Connection, query, limit, skip, syntax);

    /// <summary>The number of verses of a chapter (its last verse's number), or 0 for a chapter the database lacks.</summary>
    public int CountVerses(string BookCode, int Chapter) =>
        Connection.ExecuteScalar<int>("Select coalesce(max(Verse), 0) From BibleText Where BookCode=? AND Chapter=?", BookCode, Chapter);

    public BiblePlan? GetPlanAtStep(string plan, int step) =>
        Connection.Query<BiblePlan>("Select * From BiblePlan Where PlanName=? AND Step=?", plan, step).FirstOrDefault();

    /// <summary>The books of each plan, in the order the plans are written.</summary>
    static readonly (string Name, string[]? Books)[] PlanBooks =
    [
        ("Torah187", ["GEN", "EXO", "LEV", "NUM", "DEU"]),
        ("Genesis50", ["GEN"]),
        ("PrisonEspistles15", ["EPH", "PHI", "COL", "PHM"]),
        ("GospelOfJohn21", ["JOH"]),
        ("Romans16", ["ROM"]),
        ("NewTestament260", null), // every book grouped "NT"
    ];

    /// <summary>Rebuilds the BiblePlan table from the books' chapter counts.</summary>
    public void CreateChaptersForBiblePlanTable()
    {
        var db = Connection;
        db.DropTable<BiblePlan>();
        db.CreateTable<BiblePlan>();
        var nt = GetChaptersGroup("NT");
        foreach (var (name, codes) in PlanBooks)
        {
            var books = codes == null
                ? nt
                : codes.Select(c => GetChapters(c) ?? throw new InvalidOperationException($"Book {c} of plan {name} is not in BibleChapters of {DatabasePath}")).ToList();
            int step = 0;
            foreach (var book in books)
                for (int j = 1; j <= book.Chapters; j++)
                {
                    step++;
                    var row = new BiblePlan { Step = step, PlanName = name, BookCode = book.BookCode, ChaperCode = j.ToString(System.Globalization.CultureInfo.InvariantCulture) };
                    db.RunInTransaction(() => db.Insert(row, typeof(BiblePlan)));
                }
        }
    }

    public void CreateSaveGameDatabaseData()
    {
        var db = Connection;
        db.DropTable<SaveGameData>();
        db.CreateTable<SaveGameData>();
        db.InsertAll(new[]
        {
            new SaveGameData { PlayerSlot = 1, PlayerName = "AAA", Level = 0, Score = 0 },
            new SaveGameData { PlayerSlot = 2, PlayerName = "RAD", Level = 0, Score = 0 },
            new SaveGameData { PlayerSlot = 3, PlayerName = "XXX", Level = 0, Score = 0 },
        }, typeof(SaveGameData));
    }

    /// <summary>The first slot in stored order (the sample only ever asks for slot 1), or null for an empty table.</summary>
    public SaveGameData? GetSaveGameData(int PlayerSlot) => Connection.Table<SaveGameData>().FirstOrDefault();

    public void UpdateSaveGameData(SaveGameData data)
    {
        _log.Info("Updating Data: " + data);
        var db = Connection;
        db.Update(data, typeof(SaveGameData));
        if (db.IsInTransaction) db.Commit();
    }
}
