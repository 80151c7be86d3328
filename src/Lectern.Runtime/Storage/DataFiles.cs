using System.Runtime.InteropServices;

namespace Lectern.Runtime;

/// <summary>
/// The file operations that the stores of the data directory make: stored settings, the database copies, the log and
/// analytics files. One place for them, so that a test can put a set that fails in their place and stand for a full
/// disk, a read-only folder or an unreadable file, which no real folder does for a test run as root.
/// </summary>
public partial class DataFiles
{
    /// <summary>The real file system.</summary>
    public static readonly DataFiles Disk = new();

    /// <summary>Whether <paramref name="path"/> is an existing file (false for a folder).</summary>
    public virtual bool Exists(string path) => File.Exists(path);

    /// <summary>The length of the file <paramref name="path"/>, in bytes.</summary>
    /// <exception cref="FileNotFoundException">there is no such file.</exception>
    public virtual long Length(string path) => new FileInfo(path).Length;

    /// <summary>When <paramref name="path"/> was last written, in UTC; the year 1601 when it does not exist.</summary>
    public virtual DateTime LastWriteTimeUtc(string path) => File.GetLastWriteTimeUtc(path);

    /// <summary>The whole text of the file <paramref name="path"/>, read as UTF-8 (or as its byte-order mark says).</summary>
    public virtual string ReadAllText(string path) => File.ReadAllText(path);

    /// <summary>Opens <paramref name="path"/> to read it.</summary>
    public virtual Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);

    /// <summary>
    /// Whether <paramref name="path"/> (a link followed) is an ordinary file, and its length: a pipe or a device is
    /// not, and reading one would wait for ever or never end.
    /// </summary>
    public virtual (bool Regular, long Length) Describe(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            Span<byte> buffer = stackalloc byte[StatxSize];
            if (statx(AtCurrentDirectory, path, 0, StatxType | StatxSize_, ref MemoryMarshal.GetReference(buffer)) != 0)
                throw new IOException($"{path} could not be looked at (error {Marshal.GetLastPInvokeError()})");
            var mode = BitConverter.ToUInt16(buffer[StatxModeOffset..]);
            return ((mode & FileTypeMask) == RegularFileType, BitConverter.ToInt64(buffer[StatxLengthOffset..]));
        }
        var info = new FileInfo(path);
        return (info.Exists, info.Exists ? info.Length : 0);
    }

    /// <summary>The files of <paramref name="directory"/> whose names match <paramref name="pattern"/> ("*" any run of characters).</summary>
    public virtual string[] Find(string directory, string pattern) =>
        Directory.Exists(directory) ? Directory.GetFiles(directory, pattern) : [];

    /// <summary>
    /// Takes the lock of the folder <paramref name="directory"/>, which every program changing files in it shares:
    /// null while another holds it. Let go of it by disposing what is returned; it goes with the process that held it,
    /// so a program that was killed holds nothing. The folder's own lock leaves no file behind.
    /// </summary>
    /// <exception cref="IOException">the folder cannot be locked at all.</exception>
    public virtual IDisposable? TryLock(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            var path = System.IO.Path.Combine(directory, ".lock");
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose); }
            catch (IOException) when (File.Exists(path)) { return null; }
        }
        int fd = open(directory, OpenReadOnly | CloseOnExec);
        if (fd < 0) throw new IOException($"the folder {directory} could not be opened to lock it (error {Marshal.GetLastPInvokeError()})");
        int error;
        do
        {
            if (flock(fd, LockExclusive | LockNoWait) == 0) return new FolderLock(fd);
            error = Marshal.GetLastPInvokeError();
        }
        while (error == Interrupted); // the runtime's own signals interrupt a call now and then
        _ = close(fd);
        if (error == WouldBlock) return null;
        throw new IOException($"the folder {directory} could not be locked (error {error})");
    }

    sealed class FolderLock(int fd) : IDisposable
    {
        int _fd = fd;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _fd, -1) is var held and >= 0) _ = close(held);
        }
    }

    /// <summary>
    /// Why nothing can be written in <paramref name="directory"/> (made when missing), or null when a file can be: a
    /// small file is made there and removed again.
    /// </summary>
    public string? WriteProblem(string directory)
    {
        var probe = TemporaryFiles.For(System.IO.Path.Combine(directory, ".write-check"));
        try
        {
            CreateDirectory(directory);
            OpenAppend(probe).Dispose();
            Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <summary>
    /// Waits up to <paramref name="wait"/> for the lock of the folder <paramref name="directory"/>. Null when it could
    /// not be had in that time or cannot be taken at all: the caller goes on without it, as a program without locks would.
    /// </summary>
    public IDisposable? Lock(string directory, TimeSpan wait)
    {
        // Writers through these file operations queue here first: the folder's lock then stands between programs
        // (and between other file operations of this one, as a test's stand-in for a second program).
        var gate = _inProcess.GetOrAdd(System.IO.Path.GetFullPath(directory), _ => new SemaphoreSlim(1, 1));
        if (!gate.Wait(wait)) return null;
        var folder = LockFolder(directory, wait);
        return new Held(gate, folder);
    }

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, SemaphoreSlim> _inProcess = new(StringComparer.Ordinal);

    sealed class Held(SemaphoreSlim gate, IDisposable? folder) : IDisposable
    {
        int _released;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 1) return;
            folder?.Dispose();
            gate.Release();
        }
    }

    IDisposable? LockFolder(string directory, TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                if (TryLock(directory) is { } held) return held;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (DateTime.UtcNow >= until) return null;
            Thread.Sleep(2);
        }
    }

    /// <summary>Makes the folder <paramref name="path"/> and any missing folders above it; nothing when it is there.</summary>
    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Writes the whole file and has it on the disk before returning, so a power loss cannot leave it empty.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/>, in one step.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Removes the file <paramref name="path"/>; nothing when there is no such file.</summary>
    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>Opens <paramref name="path"/> for appending, creating it when missing.</summary>
    public virtual Stream OpenAppend(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    /// <summary>
    /// Has the entries of <paramref name="directory"/> on the disk, so that a file just renamed into it is there after a
    /// power loss. Where the system offers no way to do so, nothing happens.
    /// </summary>
    public virtual void FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return; // a rename there is flushed with the file
        int fd = open(directory, OpenReadOnly);
        if (fd < 0) throw new IOException($"the folder {directory} could not be opened to flush it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            // Some file systems cannot flush a folder and say so with EINVAL; there is nothing more to do on them.
            if (fsync(fd) != 0 && Marshal.GetLastPInvokeError() is var error and not InvalidArgument)
                throw new IOException($"the folder {directory} could not be flushed to the disk (error {error})");
        }
        finally { _ = close(fd); }
    }

    const int OpenReadOnly = 0, CloseOnExec = 0x80000, InvalidArgument = 22, WouldBlock = 11, Interrupted = 4;
    const int LockExclusive = 2, LockNoWait = 4;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    // The layout of Linux's statx record is the same on every processor, unlike stat's.
    const int AtCurrentDirectory = -100, StatxType = 0x1, StatxSize_ = 0x200, StatxSize = 256;
    const int StatxModeOffset = 28, StatxLengthOffset = 40;
    const ushort FileTypeMask = 0xF000, RegularFileType = 0x8000;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int directory, string path, int flags, int mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
