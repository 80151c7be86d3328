using System.Diagnostics;

namespace Lectern.Tests.Support;

/// <summary>
/// The one place tests make temporary folders and files. Everything lies under a folder of this test run
/// (<c>lectern-tests/RUN</c> in the system's temporary folder): an owner deletes what it made when it is disposed,
/// the run's folder goes when the test process ends, and the folders of earlier runs whose process is gone
/// (killed, crashed) are swept away when the next run starts.
/// </summary>
public static class Scratch
{
    static readonly string Parent = Path.Combine(Path.GetTempPath(), "lectern-tests");

    /// <summary>This run's folder, named for the process so a later run can tell whether it is still going.</summary>
    public static string Root { get; } = Start();

    static string Start()
    {
        Directory.CreateDirectory(Parent);
        SweepEarlierRuns();
        var root = Path.Combine(Parent, $"{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(root);
        return root;
    }

    /// <summary>A new empty folder; its name starts with <paramref name="prefix"/>.</summary>
    public static string Folder(string prefix = "lectern-") =>
        Directory.CreateDirectory(Path.Combine(Root, prefix + Guid.NewGuid().ToString("N")[..12])).FullName;

    /// <summary>A path for a file not yet made: <paramref name="prefix"/>, a unique part, then <paramref name="suffix"/>.</summary>
    public static string FilePath(string prefix, string suffix = "") =>
        Path.Combine(Root, prefix + Guid.NewGuid().ToString("N")[..12] + suffix);

    /// <summary>Deletes a folder or file and all it holds; what cannot be deleted now goes with the run's folder.</summary>
    public static void Delete(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            else if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void SweepEarlierRuns()
    {
        foreach (var dir in Directory.EnumerateDirectories(Parent))
        {
            var name = Path.GetFileName(dir);
            var dash = name.IndexOf('-');
            if (dash <= 0 || !int.TryParse(name[..dash], out var pid) || IsRunning(pid)) continue;
            Delete(dir);
        }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
