namespace Lectern.Runtime;

/// <summary>
/// A sink that hears one warning about a data folder that cannot be written, and every later warning or error that
/// names the folder as a plain line: each store that fails to write there would otherwise say so again, and the
/// terminal would fill with one fault. The log's other sinks hear every line as it was.
/// </summary>
sealed class FolderNamedOnce(ILogSink inner, string folder) : ILogSink
{
    int _said;

    public void Write(LogLine line)
    {
        if (line.Level >= LogLevel.Warning && line.Text.Contains(folder, StringComparison.Ordinal) && Interlocked.Exchange(ref _said, 1) == 1)
            line = line with { Level = LogLevel.Info };
        inner.Write(line);
    }
}
