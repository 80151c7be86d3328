using System.Text;

namespace Lectern.Runtime;

/// <summary>
/// Appends log lines to a file, opened lazily. Lines gather in memory and go out in one write when
/// <see cref="Flush"/> is called (the runtime does so once a frame), at once for a warning or an error, and when the
/// process ends or meets an exception it does not catch, so a crash that the program sees keeps what was logged.
/// It rolls over (<see cref="RollingFile"/>) once past <paramref name="maxBytes"/>: the gaze logs a few lines every
/// frame, and the log must never fill the reader's disk. A file that cannot be written (a full disk, a folder that may
/// not be written) is given up for the rest of the run, quietly: there is nowhere left to tell of it, and the reader's
/// run goes on as it was.
/// </summary>
public sealed class FileSink(string path, long maxBytes = FileSink.DefaultMaxBytes, DataFiles? files = null) : ILogSink, IDisposable
{
    /// <summary>How large the file may grow, 8 MB, before it is rolled over to a fresh one.</summary>
    public const long DefaultMaxBytes = 8 * 1024 * 1024;
    const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    readonly DataFiles _files = files ?? DataFiles.Disk;
    readonly object _gate = new();
    readonly StringBuilder _pending = new();
    byte[] _bytes = [];
    Stream? _file;
    long _fileBytes;
    bool _hooked;
    // Local time without a time-zone lookup for every line; looked up again at every flush.
    TimeSpan _utcOffset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);

    /// <summary>Whether a write failed and the file has been given up.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>Appends the line with its time; a file that cannot be written is given up for the rest of the run.</summary>
    public void Write(LogLine line)
    {
        lock (_gate)
        {
            if (GaveUp) return;
            Span<char> time = stackalloc char[TimeFormat.Length];
            (DateTime.UtcNow + _utcOffset).TryFormat(time, out int n, TimeFormat, System.Globalization.CultureInfo.InvariantCulture);
            _pending.Append(time[..n]).Append(' ').Append(line.Level switch
            {
                LogLevel.Info => "Info ",
                LogLevel.Warning => "Warning ",
                _ => "Error ",
            });
            if (line.Remote) _pending.Append("[remote] ");
            _pending.Append(line.Text);
            if (line.Context != null) _pending.Append(" [").Append(line.Context).Append(']');
            _pending.Append(Environment.NewLine);
            // Characters stand in for bytes until the write counts them: log lines are nearly all ASCII.
            if (line.Level >= LogLevel.Warning || _fileBytes + _pending.Length > maxBytes) FlushLocked();
        }
    }

    /// <summary>Writes the lines gathered since the last flush, in one write.</summary>
    public void Flush()
    {
        lock (_gate) FlushLocked();
    }

    void FlushLocked()
    {
        if (_pending.Length == 0 || GaveUp) return;
        try
        {
            if (_file == null) Open();
            int count = Encoding.UTF8.GetMaxByteCount(_pending.Length);
            if (_bytes.Length < count) _bytes = new byte[Math.Max(count, _bytes.Length * 2)];
            int written = 0;
            foreach (var chunk in _pending.GetChunks()) written += Encoding.UTF8.GetBytes(chunk.Span, _bytes.AsSpan(written));
            _file!.Write(_bytes, 0, written);
            // One write to the system, which keeps it even if the process dies.
            _file.Flush();
            _fileBytes += written;
            if (_fileBytes > maxBytes)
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
        finally
        {
            _pending.Clear();
            _utcOffset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
        }
    }

    void Open()
    {
        _files.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _file = _files.OpenAppend(path);
        _fileBytes = _file.Length;
        if (_hooked) return;
        _hooked = true;
        AppDomain.CurrentDomain.ProcessExit += FlushAtExit;
        AppDomain.CurrentDomain.UnhandledException += FlushAtCrash;
    }

    void FlushAtExit(object? sender, EventArgs e) => Flush();

    void FlushAtCrash(object? sender, UnhandledExceptionEventArgs e) => Flush();

    void Close()
    {
        var file = _file;
        _file = null;
        // What is still buffered cannot be written either.
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes what is pending and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            FlushLocked();
            Close();
            if (!_hooked) return;
            _hooked = false;
            AppDomain.CurrentDomain.ProcessExit -= FlushAtExit;
            AppDomain.CurrentDomain.UnhandledException -= FlushAtCrash;
        }
    }
}
