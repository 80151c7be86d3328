namespace Lectern.Runtime;

/// <summary>
/// Appends lines to a file; opened lazily, flushed per line so a crash keeps what was logged. The gaze logs
/// a few lines every frame, so once the file passes <paramref name="maxBytes"/> it is moved to "NAME.1"
/// (replacing an older one) and a new file is started: the log never fills the reader's disk.
/// </summary>
public sealed class FileSink(string path, long maxBytes = 8 * 1024 * 1024) : ILogSink, IDisposable
{
    StreamWriter? _writer;

    public void Write(LogLine line)
    {
        try
        {
            if (_writer == null)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                _writer = new StreamWriter(path, append: true) { AutoFlush = true };
            }
            _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line.Level} {(line.Remote ? "[remote] " : "")}{line}");
            if (_writer.BaseStream.Length > maxBytes) Roll();
        }
        catch (IOException) { /* a full disk must not stop the program */ }
        catch (UnauthorizedAccessException) { }
    }

    void Roll()
    {
        _writer!.Dispose();
        _writer = null;
        File.Move(path, path + ".1", overwrite: true);
    }

    public void Dispose() => _writer?.Dispose();
}
