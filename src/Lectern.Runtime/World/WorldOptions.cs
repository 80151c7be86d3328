namespace Lectern.Runtime;

/// <summary>Where a runtime finds its assets and keeps its data.</summary>
public sealed record WorldOptions
{
    /// <summary>The read-only asset directory (scenes, templates, fonts, images, audio, databases).</summary>
    public string AssetDirectory { get; init; } = DefaultAssetDirectory();

    /// <summary>The writable per-user data directory; null keeps settings in memory (tests).</summary>
    public string? DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>Whether the stored settings are only read: the file is left as it is and changes stay in memory (the program's read command).</summary>
    public bool ReadOnlySettings { get; init; }

    /// <summary>The file operations of the data directory's stores; tests put failing ones here.</summary>
    public DataFiles Files { get; init; } = DataFiles.Disk;

    /// <summary>Whether to add a log file in the data directory.</summary>
    public bool LogToFile { get; init; }

    /// <summary>Sinks that hear this runtime's log lines from its start (the program's terminal, a test's capture).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>The seed of the runtime's random source, for a run that goes the same way each time; null for an unseeded one.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>No sound is played (a run without a window): sounds made from numbers need not be rendered for it.</summary>
    public bool Silent { get; init; }

    /// <summary>The day this run takes as today (the desktop's --date), so day-based behaviour can be tried on any day; null follows the local clock.</summary>
    public DateTime? Today { get; init; }

    /// <summary>
    /// Whether the roots a scene file marks "later" are built over the frames after the scene's first, a few
    /// milliseconds a frame (the program's start); otherwise a scene is built whole before it is shown.
    /// </summary>
    public bool BuildScenesOverFrames { get; init; }

    /// <summary>The "assets" folder beside the program.</summary>
    public static string DefaultAssetDirectory() => System.IO.Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Where the reader's settings and logs are kept when no data directory is given.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // A relative folder there is to be ignored: it would follow wherever the program was started from.
        return System.IO.Path.Combine(string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg) ? System.IO.Path.Combine(home, ".local", "share") : xdg, "lectern");
    }
}
