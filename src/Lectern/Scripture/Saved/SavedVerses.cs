using System.Globalization;
using Lectern.Runtime;
using SQLite;

namespace Lectern.Scripture.Saved;

/// <summary>
/// The reader's kept verses for one runtime: the database opened on first use, what went wrong with it, and a
/// version that counts the changes, so that whatever shows them (the passage's marks, the Saved tab) shows them
/// again after each. A change that cannot be written is logged and said on the panel; nothing else is lost.
/// </summary>
public sealed class SavedVerses
{
    ReaderStore? _store;
    bool _tried;
    string _dataDirectory = "";
    Func<DateTimeOffset> _now = () => DateTimeOffset.UtcNow;
    Log? _log;

    /// <summary>The kept verses of <paramref name="world"/>, in its data directory.</summary>
    public static SavedVerses For(World world)
    {
        var saved = world.Services.Shared<SavedVerses>();
        if (saved._dataDirectory.Length == 0)
        {
            saved._dataDirectory = world.DataDirectory;
            saved._log = world.Log;
            // A pinned day (--date) stands for today's date; the time of day is the clock's.
            if (world.Services.PinnedToday is { } day)
                saved._now = () => new DateTimeOffset(day.Date + DateTime.Now.TimeOfDay);
        }
        return saved;
    }

    /// <summary>Counts the changes to the kept verses made through this object; shown things compare it with the one they showed.</summary>
    public int Version { get; private set; }

    /// <summary>Counts the passages read noted through this object.</summary>
    public int HistoryVersion { get; private set; }

    // What each chapter keeps, as last read: good while this program has changed nothing and no other has
    // (SQLite's data version tells of another connection's changes).
    readonly Dictionary<(string, int), List<SavedEntry>> _chapters = new();
    long _chaptersData = -1;
    int _chaptersVersion = -1;

    /// <summary>What is kept on the verses of one chapter; none when the database cannot be read.</summary>
    public IReadOnlyList<SavedEntry> InChapter(string book, int chapter) => Read<IReadOnlyList<SavedEntry>>(s =>
    {
        long data = s.DataVersion;
        if (data != _chaptersData || Version != _chaptersVersion)
        {
            _chapters.Clear();
            (_chaptersData, _chaptersVersion) = (data, Version);
        }
        if (!_chapters.TryGetValue((book, chapter), out var kept)) _chapters[(book, chapter)] = kept = s.InChapter(book, chapter);
        return kept;
    }, []);

    /// <summary>Notes that the chapter is read now; false when it could not be written.</summary>
    public bool NoteRead(string book, int chapter)
    {
        bool done = Change(s => s.RecordRead(book, chapter), history: true);
        return done;
    }

    /// <summary>A message for the reader about the database (set aside, or not available), until <see cref="TakeNotice"/>.</summary>
    public string? Notice { get; private set; }

    /// <summary>The database, opened on first use; null when it cannot be (see <see cref="Notice"/>).</summary>
    public ReaderStore? Store
    {
        get
        {
            if (_tried) return _store;
            _tried = true;
            try
            {
                _store = ReaderStore.Open(_dataDirectory, _now);
                if (_store.SetAsidePath is { } aside)
                {
                    _log?.Error($"Saved verses: {Path.Combine(_dataDirectory, ReaderStore.FileName)} could not be read ({_store.SetAsideReason}); it was set aside as {aside} and a new one started");
                    Notice = string.Format(CultureInfo.InvariantCulture, SavedTexts.Unreadable, Path.GetFileName(aside));
                }
            }
            catch (Exception e) when (e is ReaderStoreException or IOException or UnauthorizedAccessException or SQLiteException)
            {
                _log?.Error("Saved verses: " + e.Message);
                Notice = string.Format(CultureInfo.InvariantCulture, SavedTexts.Unavailable, e.Message);
            }
            return _store;
        }
    }

    /// <summary>The notice, once: whoever shows it takes it.</summary>
    public string? TakeNotice()
    {
        _ = Store;
        var n = Notice;
        Notice = null;
        return n;
    }

    /// <summary>Makes one change; false (with a log line and a notice) when it could not be written.</summary>
    public bool Change(Action<ReaderStore> change) => Change(change, history: false);

    bool Change(Action<ReaderStore> change, bool history)
    {
        if (Store is not { } store) return false;
        try
        {
            change(store);
            if (history) HistoryVersion++; else Version++;
            return true;
        }
        catch (SQLiteException e)
        {
            _log?.Error("Saved verses: a change could not be written: " + e.Message);
            Notice = string.Format(CultureInfo.InvariantCulture, SavedTexts.Unavailable, e.Message);
            Version++;
            return false;
        }
    }

    /// <summary>Reads with <paramref name="read"/>, or gives <paramref name="otherwise"/> when the database cannot be read.</summary>
    public T Read<T>(Func<ReaderStore, T> read, T otherwise)
    {
        if (Store is not { } store) return otherwise;
        try { return read(store); }
        catch (SQLiteException e)
        {
            _log?.Error("Saved verses: could not be read: " + e.Message);
            return otherwise;
        }
    }

    /// <summary>Closes the database (the runtime is ending, or a test is done with it).</summary>
    public void Close()
    {
        _store?.Dispose();
        _store = null;
        _tried = false;
        _chapters.Clear();
        _chaptersData = -1;
    }
}
