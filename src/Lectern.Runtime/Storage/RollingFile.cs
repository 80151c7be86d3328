namespace Lectern.Runtime;

/// <summary>
/// How the files that only grow (the log, the analytics records) keep to a size: past it, the file is moved to
/// "NAME.1", replacing an older one, and a new file is started. At most twice the size is ever kept.
/// </summary>
public static class RollingFile
{
    /// <summary>Where the older part of <paramref name="path"/> is kept.</summary>
    public static string OlderPath(string path) => path + ".1";

    /// <summary>Moves <paramref name="path"/> to <see cref="OlderPath"/>.</summary>
    public static void Roll(string path, DataFiles files) => files.Move(path, OlderPath(path));

    /// <summary>Rolls <paramref name="path"/> over when it holds <paramref name="maxBytes"/> or more.</summary>
    public static void RollIfFull(string path, long maxBytes, DataFiles files)
    {
        if (files.Exists(path) && files.Length(path) >= maxBytes) Roll(path, files);
    }
}
