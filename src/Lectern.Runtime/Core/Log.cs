namespace Lectern.Runtime;

/// <summary>How serious a log line is, least first.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info,
    /// <summary>Something wrong that the run carries on through.</summary>
    Warning,
    /// <summary>A failure.</summary>
    Error,
}

/// <summary>One line of the log, with its optional context node.</summary>
public sealed record LogLine(LogLevel Level, string Text, string? Context, bool Remote)
{
    /// <summary>The text, followed by the context node's name in brackets when there is one.</summary>
    public override string ToString() => Context is null ? Text : $"{Text} [{Context}]";
}

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    /// <summary>Takes one line; called on the thread that logged it.</summary>
    void Write(LogLine line);
}

/// <summary>
/// Writes lines from <paramref name="minimum"/> up to standard error (standard output is kept for the
/// program's own results). A line stays one line there: what follows its first line (an exception's stack trace)
/// is for the log file.
/// </summary>
public sealed class ConsoleSink(LogLevel minimum = LogLevel.Info, TextWriter? writer = null) : ILogSink
{
    /// <summary>Writes the line's first line when it is at <c>minimum</c> or above; a remote line is marked as such.</summary>
    public void Write(LogLine line)
    {
        if (line.Level < minimum) return;
        (writer ?? Console.Error).WriteLine(FirstLine(line.Remote ? "[remote] " + line : line.ToString()));
    }

    static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end] + " (the log file has the rest)";
    }
}

/// <summary>Keeps lines in memory for tests and the automation dump.</summary>
public sealed class MemorySink(int capacity = 100_000) : ILogSink
{
    readonly LinkedList<LogLine> _lines = new();

    /// <summary>Keeps the line, dropping the oldest beyond <c>capacity</c>.</summary>
    public void Write(LogLine line)
    {
        lock (_lines)
        {
            _lines.AddLast(line);
            if (_lines.Count > capacity) _lines.RemoveFirst();
        }
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToList(); } }
    /// <summary>A copy of the kept lines' texts, oldest first.</summary>
    public IReadOnlyList<string> Texts { get { lock (_lines) return _lines.Select(l => l.Text).ToList(); } }
    /// <summary>Forgets the kept lines.</summary>
    public void Clear() { lock (_lines) _lines.Clear(); }
}

/// <summary>Where one runtime's log lines go, with its last lines kept for the state dump.</summary>
public sealed class LogSinks
{
    /// <summary>How many of the latest lines <see cref="Recent"/> keeps.</summary>
    public const int RecentCapacity = 200;

    readonly object _gate = new();
    // Replaced whole when a sink comes or goes, so that writing a line takes no copy.
    ILogSink[] _sinks = [];
    readonly LogLine[] _recent = new LogLine[RecentCapacity];
    int _recentNext, _recentCount;

    /// <summary>Adds a sink that hears this runtime's lines from now on.</summary>
    public void Add(ILogSink sink) { lock (_gate) _sinks = [.. _sinks, sink]; }
    /// <summary>Removes a sink; one that was not added is ignored.</summary>
    public void Remove(ILogSink sink) { lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray(); }

    /// <summary>The last <see cref="RecentCapacity"/> lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Recent
    {
        get
        {
            lock (_gate)
            {
                var lines = new LogLine[_recentCount];
                int first = (_recentNext - _recentCount + RecentCapacity) % RecentCapacity;
                for (int i = 0; i < _recentCount; i++) lines[i] = _recent[(first + i) % RecentCapacity];
                return lines;
            }
        }
    }

    internal void Write(LogLine line)
    {
        lock (_gate)
        {
            _recent[_recentNext] = line;
            _recentNext = (_recentNext + 1) % RecentCapacity;
            if (_recentCount < RecentCapacity) _recentCount++;
        }
        foreach (var s in Volatile.Read(ref _sinks)) s.Write(line);
    }
}

/// <summary>
/// A runtime's log: plain lines, each optionally with a context node. A line goes to the runtime's sinks and to the
/// process sinks, which hear every runtime of the process. Code outside any runtime (the command line before a
/// runtime exists, the tools) writes to <see cref="Process"/>, which only the process sinks hear. The remote debug
/// console is a second channel of the same log, marked as such; nothing listens on the network.
/// </summary>
public sealed class Log
{
    static readonly List<ILogSink> ProcessSinks = new();

    readonly LogSinks? _sinks;

    /// <param name="sinks">The runtime's sinks, or null for a log that only the process sinks hear.</param>
    public Log(LogSinks? sinks) => _sinks = sinks;

    /// <summary>The log of no runtime: its lines reach only the process sinks.</summary>
    public static Log Process { get; } = new(null);

    /// <summary>Adds a sink that hears every runtime of the process (the program's own runs have one runtime).</summary>
    public static void AddProcessSink(ILogSink sink) { lock (ProcessSinks) ProcessSinks.Add(sink); }
    /// <summary>Removes a sink added by <see cref="AddProcessSink"/>.</summary>
    public static void RemoveProcessSink(ILogSink sink) { lock (ProcessSinks) ProcessSinks.Remove(sink); }

    /// <summary>The runtime's last lines; none for <see cref="Process"/>.</summary>
    public IReadOnlyList<LogLine> LastLines => _sinks?.Recent ?? [];

    /// <summary>A line of information, with the node it concerns.</summary>
    public void Info(string text, Node? context = null) => Write(new LogLine(LogLevel.Info, text, context?.Name, false));
    /// <summary>A line about something wrong that the run carries on through.</summary>
    public void Warning(string text, Node? context = null) => Write(new LogLine(LogLevel.Warning, text, context?.Name, false));
    /// <summary>A line about a failure.</summary>
    public void Error(string text, Node? context = null) => Write(new LogLine(LogLevel.Error, text, context?.Name, false));

    /// <summary>A line for the remote debug console channel.</summary>
    public void Remote(string text) => Write(new LogLine(LogLevel.Info, text, null, true));

    /// <summary>An error line with the exception's kind, message and stack.</summary>
    public void Exception(Exception e, Node? context = null) =>
        Write(new LogLine(LogLevel.Error, $"{e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}", context?.Name, false));

    void Write(LogLine line)
    {
        if (ProcessSinks.Count > 0)
        {
            ILogSink[] sinks;
            lock (ProcessSinks) sinks = ProcessSinks.ToArray();
            foreach (var s in sinks) s.Write(line);
        }
        _sinks?.Write(line);
    }
}
