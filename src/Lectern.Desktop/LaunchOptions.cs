namespace Lectern.Desktop;

/// <summary>What the command line asked of a run.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public string AssetDir { get; init; } = Lectern.Runtime.WorldOptions.DefaultAssetDirectory();
    public string DataDir { get; init; } = Lectern.Runtime.WorldOptions.DefaultDataDirectory();
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public DateTime? Date { get; init; }
}
