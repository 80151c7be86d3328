using System.Globalization;

namespace Lectern.Runtime;

/// <summary>
/// The names of the temporary files a file is written through before it is renamed into place
/// ("settings.json.4711-1.tmp"): one per process and writer, so that two programs on one folder never write into each
/// other's, and the process's number in it, so that what a killed program left behind can be told apart and removed.
/// </summary>
public static class TemporaryFiles
{
    static int _made;

    /// <summary>A temporary name beside <paramref name="target"/> that no other writer uses.</summary>
    public static string For(string target) =>
        string.Create(CultureInfo.InvariantCulture, $"{target}.{Environment.ProcessId}-{Interlocked.Increment(ref _made)}.tmp");

    /// <summary>Removes the temporary files beside <paramref name="target"/> of processes that are no longer running; returns how many.</summary>
    public static int RemoveStale(DataFiles files, string target)
    {
        var directory = Path.GetDirectoryName(target)!;
        var prefix = Path.GetFileName(target) + ".";
        int removed = 0;
        string[] found;
        try { found = files.Find(directory, prefix + "*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var path in found)
        {
            var middle = Path.GetFileName(path)[prefix.Length..^".tmp".Length];
            var dash = middle.IndexOf('-');
            if (!int.TryParse(dash < 0 ? middle : middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var process)) continue;
            if (process == Environment.ProcessId || IsRunning(process)) continue;
            try { files.Delete(path); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for a later start */ }
        }
        return removed;
    }

    /// <summary>Whether the process numbered <paramref name="process"/> is running.</summary>
    public static bool IsRunning(int process)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(process);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
