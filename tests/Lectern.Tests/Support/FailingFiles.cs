using Lectern.Runtime;

namespace Lectern.Tests.Support;

/// <summary>
/// The disk's file operations, with those a test chooses failing as a full disk, a read-only folder or an unreadable
/// file would, and a record of what was asked, in order ("Move a -> b").
/// </summary>
public sealed class FailingFiles : DataFiles
{
    readonly List<string> _calls = new();

    /// <summary>Given the operation ("WriteDurably", "Move"…) and its path, the failure to raise, or null to do it.</summary>
    public Func<string, string, Exception?> Fail { get; set; } = (_, _) => null;

    public IReadOnlyList<string> Calls { get { lock (_calls) return [.. _calls]; } }

    /// <summary>What a full disk raises.</summary>
    public static IOException DiskFull() => new("No space left on device", 28);

    /// <summary>What a folder or file that may not be touched raises.</summary>
    public static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");

    void Do(string operation, string path, string? to = null)
    {
        lock (_calls) _calls.Add(to == null ? $"{operation} {path}" : $"{operation} {path} -> {to}");
        if (Fail(operation, path) is { } e) throw e;
    }

    public override bool Exists(string path) { Do(nameof(Exists), path); return base.Exists(path); }
    public override long Length(string path) { Do(nameof(Length), path); return base.Length(path); }
    public override DateTime LastWriteTimeUtc(string path) { Do(nameof(LastWriteTimeUtc), path); return base.LastWriteTimeUtc(path); }
    public override string ReadAllText(string path) { Do(nameof(ReadAllText), path); return base.ReadAllText(path); }
    public override Stream OpenRead(string path) { Do(nameof(OpenRead), path); return base.OpenRead(path); }

    /// <summary>What <see cref="Describe"/> says of a path, where a test stands for a pipe or a device; null asks the disk.</summary>
    public Func<string, (bool Regular, long Length)?> Shape { get; set; } = _ => null;

    public override (bool Regular, long Length) Describe(string path) { Do(nameof(Describe), path); return Shape(path) ?? base.Describe(path); }
    public override string[] Find(string directory, string pattern) { Do(nameof(Find), directory); return base.Find(directory, pattern); }
    public override IDisposable? TryLock(string path) { Do(nameof(TryLock), path); return base.TryLock(path); }
    public override void CreateDirectory(string path) { Do(nameof(CreateDirectory), path); base.CreateDirectory(path); }
    public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        try { Do(nameof(WriteDurably), path); }
        catch (IOException)
        {
            // A disk that fills up part of the way through leaves part of the file.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)].ToArray());
            throw;
        }
        base.WriteDurably(path, bytes);
    }
    public override void Move(string from, string to) { Do(nameof(Move), from, to); base.Move(from, to); }
    public override void Delete(string path) { Do(nameof(Delete), path); base.Delete(path); }
    /// <summary>Opens the file; its writes fail when <see cref="Fail"/> says so for "Write".</summary>
    public override Stream OpenAppend(string path)
    {
        Do(nameof(OpenAppend), path);
        return new FailingStream(base.OpenAppend(path), () => Fail("Write", path));
    }
    public override void FlushDirectory(string directory) { Do(nameof(FlushDirectory), directory); base.FlushDirectory(directory); }
}

/// <summary>
/// A file on a disk that may fill: as a file stream does, it keeps what it could not write and tries again when
/// flushed or closed, failing again while the disk is full.
/// </summary>
sealed class FailingStream(Stream inner, Func<Exception?> failure) : Stream
{
    bool _pending;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (failure() is { } e) { _pending = true; throw e; }
        inner.Write(buffer, offset, count);
    }

    public override void Flush()
    {
        if (_pending && failure() is { } e) throw e;
        _pending = false;
        inner.Flush();
    }

    protected override void Dispose(bool disposing)
    {
        try { if (disposing) Flush(); }
        finally { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
