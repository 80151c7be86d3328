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
    /// <summary>Draw the view twice, side by side, for the eyes of a phone viewer.</summary>
    public bool Stereo { get; init; }
    /// <summary>Distance between the eyes of the stereo view.</summary>
    public float IpdMillimetres { get; init; } = Window.StereoView.DefaultIpdMillimetres;
    /// <summary>Correct the stereo view for the viewer's lenses.</summary>
    public bool Lens { get; init; }
    /// <summary>The frame-rate cap: 0 for none, null for the display's rate.</summary>
    public int? Fps { get; init; }
    /// <summary>Open the window full screen.</summary>
    public bool Fullscreen { get; init; }
}
