namespace Lectern.Scripture;

/// <summary>`lectern read`: prints a passage exactly as the reading panel receives it.</summary>
public static class ReadCommand
{
    /// <summary>Returns the exit code: 0 printed, 2 the passage could not be read.</summary>
    public static int Run(string passage, int? translation, string? dataDir, string? assetDir, DateTime? date, TextWriter output, TextWriter error)
    {
        error.WriteLine("reading is not built yet");
        return 2;
    }
}
