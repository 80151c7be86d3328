using System.Globalization;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The copy of one database in the data directory: making it from the packaged one in the asset directory, and the
/// stamp beside it ("NAME.stamp") that says, cheaply, whether it is still the copy that was made: the packaged file's
/// size and time, the copy's own size and time, and a hash of pages taken through the copy (the first, the last and
/// some between), so that a copy changed with its time kept is noticed too.
/// <para>
/// Copies are made under the data folder's lock, each through a temporary file of its own; a copy that another
/// program finished while this one waited is taken as it is.
/// </para>
/// </summary>
sealed class DatabaseCopy(string name, string path, string assetDirectory, DataFiles files, Log log)
{
    public const string StampSuffix = ".stamp";

    // What the panel says after "The King James Version cannot be opened: ".
    public const string NoRoom = "there is not enough room left on this device to copy it. Free some space, then try again.";
    public const string NotAllowed = "Lectern is not allowed to write in its data folder.";
    public const string CannotWrite = "its copy on this device could not be written.";
    public const string Missing = "its file is missing from Lectern's own files. Installing Lectern again should bring it back.";
    public const string Damaged = "its copy on this device is damaged and could not be made again.";

    /// <summary>The error numbers of a full disk: ENOSPC on Linux and macOS; ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.</summary>
    const int NoSpace = 28, DiskFull = 112, HandleDiskFull = 39;

    public string Path => path;
    public bool IsScripture => BibleAccessAPI.IsScriptureDatabase(name);
    string StampPath => path + StampSuffix;
    string PackagedPath => System.IO.Path.Combine(assetDirectory, name);

    /// <summary>How long a copy waits for another program making the same copy: one copy takes well under a second.</summary>
    static readonly TimeSpan LockWait = TimeSpan.FromSeconds(30);

    /// <summary>The pages the stamp's hash is taken over, and their size: the file's header is in the first.</summary>
    const int SampledPages = 16, PageSize = 4096;

    /// <summary>The stamp of the packaged file and the copy as they are now.</summary>
    string Stamp() => string.Create(CultureInfo.InvariantCulture,
        $"{files.Length(PackagedPath)} {files.LastWriteTimeUtc(PackagedPath).Ticks} {files.Length(path)} {files.LastWriteTimeUtc(path).Ticks} {ContentHash()}");

    /// <summary>
    /// A hash of <see cref="SampledPages"/> pages spread evenly through the copy, from its first to its last: 64-bit
    /// FNV-1a taken over 8-byte words (the last few bytes of a short page one by one), prefixed "w" so that a stamp of
    /// the byte-by-byte hash before it is not mistaken for one. It only has to notice a copy that changed by accident,
    /// not one changed to deceive it: a cryptographic hash here loaded the system's whole cryptography library
    /// (3.7 MB resident) into every start, and the hash byte by byte was a hundredth of the start.
    /// </summary>
    string ContentHash()
    {
        using var stream = files.OpenRead(path);
        var page = new byte[PageSize];
        long length = stream.Length, last = Math.Max(0, length - PageSize);
        ulong hash = 14695981039346656037UL;
        for (int i = 0; i < SampledPages; i++)
        {
            stream.Position = last * i / (SampledPages - 1);
            int read = stream.ReadAtLeast(page, PageSize, throwOnEndOfStream: false);
            var bytes = page.AsSpan(0, read);
            foreach (var word in System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(bytes)) hash = (hash ^ word) * 1099511628211UL;
            foreach (var b in bytes[(read & ~7)..]) hash = (hash ^ b) * 1099511628211UL;
        }
        return "w" + hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the copy is still the one the stamp beside it was written for, of the packaged file as it is.</summary>
    public bool MatchesStamp()
    {
        try
        {
            // Without the packaged file there is nothing to compare with, and nothing to copy again: keep what is there.
            if (!files.Exists(PackagedPath)) return true;
            return files.Exists(StampPath) && files.ReadAllText(StampPath).Trim() == Stamp();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Copies the packaged database over the copy: to a temporary file, flushed, then renamed, so an interrupted copy
    /// is never taken for a finished one; a copy that fails leaves no temporary file behind. With
    /// <paramref name="takeFinished"/>, a copy that matches its stamp once the folder's lock is had (another program
    /// made it meanwhile) is kept instead. Returns whether a copy was made here.
    /// </summary>
    /// <exception cref="DatabaseUnavailableException">the packaged file could not be read or the copy written.</exception>
    public bool Make(bool takeFinished = true)
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        try { files.CreateDirectory(directory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(Why(e), $"Database {name} could not be copied to {path}: {e.Message}", e);
        }
        using var held = files.Lock(directory, LockWait);
        if (takeFinished && files.Exists(path) && MatchesStamp())
        {
            log.Info($"Database {name}: taking the copy another run has just made");
            return false;
        }
        RemoveLeftovers();
        var archive = Environment.ProcessPath ?? AppContext.BaseDirectory;
        var request = WebRequest.Get("jar:file://" + archive + "!/assets/" + name, assetDirectory);
        while (!request.IsDone) request.WaitUntilDone();
        // A failed or empty read would leave an empty file that later opens as a database without tables.
        if (request.Error != null)
            throw Unavailable(Missing, $"Database {name} could not be read from the asset directory {assetDirectory}: {request.Error}");
        var bytes = request.Bytes;
        if (bytes.Length == 0)
            throw Unavailable(Missing, $"Database {name} in the asset directory {assetDirectory} is empty; nothing was written");
        var temporary = TemporaryFiles.For(path);
        try
        {
            // The old stamp no longer speaks for what is about to be in the copy's place.
            if (files.Exists(StampPath)) files.Delete(StampPath);
            files.WriteDurably(temporary, bytes);
            files.Move(temporary, path);
            files.FlushDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (files.Exists(temporary)) files.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { /* nothing more can be done */ }
            throw Unavailable(Why(e), $"Database {name} could not be copied to {path}: {e.Message}", e);
        }
        WriteStamp();
        return true;
    }

    /// <summary>What killed runs left half written: their temporary copies and stamps, and the one name that older versions all shared.</summary>
    void RemoveLeftovers()
    {
        TemporaryFiles.RemoveStale(files, path);
        TemporaryFiles.RemoveStale(files, StampPath);
        try { if (files.Exists(path + ".tmp")) files.Delete(path + ".tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for a later copy */ }
    }

    void WriteStamp()
    {
        var temporary = TemporaryFiles.For(StampPath);
        try
        {
            files.WriteDurably(temporary, System.Text.Encoding.UTF8.GetBytes(Stamp() + "\n"));
            files.Move(temporary, StampPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (files.Exists(temporary)) files.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            log.Warning($"Database {name}: the stamp beside its copy could not be written ({e.Message}); the copy will be made again next time");
        }
    }

    static string Why(Exception e) => e switch
    {
        UnauthorizedAccessException => NotAllowed,
        IOException when IsDiskFull(e) => NoRoom,
        _ => CannotWrite,
    };

    static bool IsDiskFull(Exception e)
    {
        int code = e.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is DiskFull or HandleDiskFull : code == NoSpace;
    }

    /// <summary>The failure to make this database ready, in a reader's words and in the log's.</summary>
    public DatabaseUnavailableException Unavailable(string why, string details, Exception? inner = null)
    {
        var shown = IsScripture ? "The " + BibleAccessAPI.Translations.First(t => t.Database == name).Name : "The database " + name;
        return new DatabaseUnavailableException(name, $"{shown} cannot be opened: {why}", details, inner);
    }
}
