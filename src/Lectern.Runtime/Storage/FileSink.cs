namespace Lectern.Runtime;

/// <summary>
/// Appends log lines to a file; opened lazily, flushed per line so a crash keeps what was logged. It rolls over
/// (<see cref="RollingFile"/>) once past <paramref name="maxBytes"/>: the gaze logs a few lines every frame, and the log
/// must never fill the reader's disk. A file that cannot be written (a full disk, a folder that may not be written) is
/// given up for the rest of the run, quietly: there is nowhere left to tell of it, and the reader's run goes on as it was.
/// </summary>
public sealed class FileSink(string path, long maxBytes = FileSink.DefaultMaxBytes, DataFiles? files = null) : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 8 * 1024 * 1024;

    readonly DataFiles _files = files ?? DataFiles.Disk;
    StreamWriter? _writer;

    /// <summary>Whether a write failed and the file has been given up.</summary>
    public bool GaveUp { get; private set; }

    public void Write(LogLine line)
    {
        if (GaveUp) return;
        try
        {
            if (_writer == null)
            {
                _files.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                _writer = new StreamWriter(_files.OpenAppend(path)) { AutoFlush = true };
            }
            _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line.Level} {(line.Remote ? "[remote] " : "")}{line}");
            if (_writer.BaseStream.Length > maxBytes)
            {
                Close();
                RollingFile.Roll(path, _files);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GaveUp = true;
            Close();
        }
    }

    void Close()
    {
        var writer = _writer;
        _writer = null;
        // What is still buffered cannot be written either.
        try { writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => Close();
}
