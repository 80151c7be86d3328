namespace Lectern.Tools;

/// <summary>
/// Finds the Lectern repository, the folder that holds Lectern.slnx. The tools default to its assets; tests
/// and benchmarks, which always run from a build inside it, read its assets and fonts.
/// </summary>
public static class RepositoryRoot
{
    public const string MarkerFile = "Lectern.slnx";

    /// <summary>The first repository found at or above one of <paramref name="starts"/>, tried in order; null if none is.</summary>
    public static string? Above(params string[] starts)
    {
        foreach (var start in starts)
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, MarkerFile))) return dir.FullName;
        return null;
    }

    /// <summary>The repository the running program was built in.</summary>
    /// <exception cref="DirectoryNotFoundException">The program runs from outside any repository.</exception>
    public static string OfProgram() =>
        Above(AppContext.BaseDirectory, Directory.GetCurrentDirectory())
        ?? throw new DirectoryNotFoundException($"no {MarkerFile} above {AppContext.BaseDirectory} or {Directory.GetCurrentDirectory()}");

    /// <summary>The asset directory of <see cref="OfProgram"/>.</summary>
    public static string Assets() => Path.Combine(OfProgram(), "assets");
}
