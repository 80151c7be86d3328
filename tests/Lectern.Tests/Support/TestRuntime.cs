using Lectern.Runtime;

namespace Lectern.Tests.Support;

/// <summary>A headless runtime on a scratch data directory, with the log captured.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(bool persistent = false, string? dataDirectory = null, string? assetDirectory = null)
    {
        DataDirectory = dataDirectory ?? (persistent ? Scratch.Folder("lectern-test-") : null);
        _ownsData = dataDirectory == null;
        World = new Lectern.Runtime.World(new WorldOptions { AssetDirectory = assetDirectory ?? Repo.Assets, DataDirectory = DataDirectory, RandomSeed = 1 });
        World.LogSinks.Add(Log_);
        Scene = World.Scene;
    }

    public Lectern.Runtime.World World { get; }
    readonly bool _ownsData;
    public string? DataDirectory { get; }
    public MemorySink Log_ { get; } = new();
    public Scene Scene { get; private set; }

    /// <summary>Shows a fresh empty scene and returns it.</summary>
    public Scene NewScene(string name = "Test", Action<Scene>? build = null)
    {
        var s = new Scene(name);
        build?.Invoke(s);
        Scene = World.Show(s);
        return s;
    }

    public void Frames(int n, float dt = 1f / 60f) => World.Run(n, dt);

    public IReadOnlyList<string> LogTexts => Log_.Texts;

    /// <summary>Ends the runtime and deletes the data directory it made (one it was given stays).</summary>
    public void Dispose()
    {
        World.Dispose();
        if (_ownsData && DataDirectory != null) Scratch.Delete(DataDirectory);
    }
}

/// <summary>Where the repository's folders are, found from the test binary.</summary>
public static class Repo
{
    public static readonly string Root = Lectern.Tools.RepositoryRoot.OfProgram();
    public static string Assets => Path.Combine(Root, "assets");
}
