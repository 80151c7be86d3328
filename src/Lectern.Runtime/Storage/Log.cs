namespace Lectern.Runtime;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log, with its optional context node.</summary>
public sealed record LogLine(LogLevel Level, string Text, string? Context, bool Remote)
{
    public override string ToString() => Context is null ? Text : $"{Text} [{Context}]";
}

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>
/// Writes lines from <paramref name="minimum"/> up to standard error (standard output is kept for the
/// program's own results).
/// </summary>
public sealed class ConsoleSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogLine line)
    {
        if (line.Level < minimum) return;
        Console.Error.WriteLine(line.Remote ? "[remote] " + line : line.ToString());
    }
}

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

/// <summary>Keeps lines in memory for tests and the automation dump.</summary>
public sealed class MemorySink(int capacity = 100_000) : ILogSink
{
    readonly LinkedList<LogLine> _lines = new();

    public void Write(LogLine line)
    {
        lock (_lines)
        {
            _lines.AddLast(line);
            if (_lines.Count > capacity) _lines.RemoveFirst();
        }
    }

    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToList(); } }
    public IReadOnlyList<string> Texts { get { lock (_lines) return _lines.Select(l => l.Text).ToList(); } }
    public void Clear() { lock (_lines) _lines.Clear(); }
}

/// <summary>
/// The runtime log: plain lines, each optionally with a context node. The remote debug console is a
/// second channel of the same log, marked as such; nothing listens on the network.
/// </summary>
public static class Log
{
    static readonly List<ILogSink> Sinks = new();
    static readonly MemorySink Recent = new(200);

    static Log() => Sinks.Add(Recent);

    public static void AddSink(ILogSink sink) { lock (Sinks) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Sinks) Sinks.Remove(sink); }

    /// <summary>The last 200 lines.</summary>
    public static IReadOnlyList<LogLine> LastLines => Recent.Lines;

    public static void Info(string text, Node? context = null) => Write(new LogLine(LogLevel.Info, text, context?.Name, false));
    public static void Warning(string text, Node? context = null) => Write(new LogLine(LogLevel.Warning, text, context?.Name, false));
    public static void Error(string text, Node? context = null) => Write(new LogLine(LogLevel.Error, text, context?.Name, false));

    /// <summary>A line for the remote debug console channel.</summary>
    public static void Remote(string text) => Write(new LogLine(LogLevel.Info, text, null, true));

    public static void Exception(Exception e, Node? context = null) =>
        Write(new LogLine(LogLevel.Error, $"{e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}", context?.Name, false));

    static void Write(LogLine line)
    {
        ILogSink[] sinks;
        lock (Sinks) sinks = Sinks.ToArray();
        foreach (var s in sinks) s.Write(line);
    }
}
