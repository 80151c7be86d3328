using System.Text;

namespace Lectern.Runtime;

/// <summary>
/// Appends lines to a file. Lines gather in memory and go out in one write when <see cref="Flush"/> is called (the
/// runtime does so once a frame), at once for a warning or an error, and when the process ends or meets an exception
/// it does not catch, so a crash that the program sees keeps what was logged. The gaze logs a few lines every frame,
/// so once the file passes <paramref name="maxBytes"/> it is moved to "NAME.1" (replacing an older one) and a new
/// file is started: the log never fills the reader's disk.
/// </summary>
public sealed class FileSink(string path, long maxBytes = 8 * 1024 * 1024) : ILogSink, IDisposable
{
    const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    readonly object _gate = new();
    readonly StringBuilder _pending = new();
    byte[] _bytes = [];
    FileStream? _file;
    long _fileBytes;
    bool _hooked;
    // Local time without a time-zone lookup for every line; looked up again at every flush.
    TimeSpan _utcOffset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);

    public void Write(LogLine line)
    {
        lock (_gate)
        {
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
        if (_pending.Length == 0) return;
        try
        {
            if (_file == null) Open();
            int count = Encoding.UTF8.GetMaxByteCount(_pending.Length);
            if (_bytes.Length < count) _bytes = new byte[Math.Max(count, _bytes.Length * 2)];
            int written = 0;
            foreach (var chunk in _pending.GetChunks()) written += Encoding.UTF8.GetBytes(chunk.Span, _bytes.AsSpan(written));
            _file!.Write(_bytes, 0, written);
            _fileBytes += written;
            if (_fileBytes > maxBytes) Roll();
        }
        catch (IOException) { /* a full disk must not stop the program */ }
        catch (UnauthorizedAccessException) { }
        finally
        {
            _pending.Clear();
            _utcOffset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
        }
    }

    void Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // Unbuffered: each flush is one write to the system, which keeps it even if the process dies.
        _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        _fileBytes = _file.Length;
        if (_hooked) return;
        _hooked = true;
        AppDomain.CurrentDomain.ProcessExit += FlushAtExit;
        AppDomain.CurrentDomain.UnhandledException += FlushAtCrash;
    }

    void FlushAtExit(object? sender, EventArgs e) => Flush();

    void FlushAtCrash(object? sender, UnhandledExceptionEventArgs e) => Flush();

    void Roll()
    {
        _file!.Dispose();
        _file = null;
        File.Move(path, path + ".1", overwrite: true);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            FlushLocked();
            _file?.Dispose();
            _file = null;
            if (!_hooked) return;
            _hooked = false;
            AppDomain.CurrentDomain.ProcessExit -= FlushAtExit;
            AppDomain.CurrentDomain.UnhandledException -= FlushAtCrash;
        }
    }
}
