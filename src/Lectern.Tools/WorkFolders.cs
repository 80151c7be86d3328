using System.Globalization;

namespace Lectern.Tools;

/// <summary>
/// The scratch folders a build works in ("lectern-build-PID-…" in the system's temporary folder), and the removal of
/// those a killed build left behind: each holds a whole translation's text, and they added up.
/// </summary>
public static class WorkFolders
{
    public const string Prefix = "lectern-build-";

    /// <summary>How old a folder of the former naming, without its process's number, must be to be taken for left behind.</summary>
    static readonly TimeSpan Abandoned = TimeSpan.FromHours(1);

    /// <summary>A new scratch folder of this process, after removing the ones of builds that are no longer running.</summary>
    public static string Make(string? under = null)
    {
        var root = under ?? Path.GetTempPath();
        RemoveLeftBehind(root);
        var folder = Path.Combine(root, string.Create(CultureInfo.InvariantCulture, $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid():N}"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Removes the scratch folders in <paramref name="root"/> of processes that are gone; returns how many.</summary>
    public static int RemoveLeftBehind(string root)
    {
        int removed = 0;
        string[] found;
        try { found = Directory.GetDirectories(root, Prefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var folder in found)
        {
            var rest = Path.GetFileName(folder)[Prefix.Length..];
            var dash = rest.IndexOf('-');
            bool gone = dash > 0 && int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var process)
                ? process != Environment.ProcessId && !Lectern.Runtime.TemporaryFiles.IsRunning(process)
                : DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) > Abandoned;
            if (!gone) continue;
            try { Directory.Delete(folder, recursive: true); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another build's, or not ours to remove */ }
        }
        return removed;
    }
}
