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

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual long Length(string path) => new FileInfo(path).Length;

    public virtual DateTime LastWriteTimeUtc(string path) => File.GetLastWriteTimeUtc(path);

    public virtual string ReadAllText(string path) => File.ReadAllText(path);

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

    const int OpenReadOnly = 0, InvalidArgument = 22;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
