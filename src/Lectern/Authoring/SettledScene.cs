using System.Diagnostics;
using Lectern.Content;
using Lectern.Runtime;

namespace Lectern.Authoring;

/// <summary>
/// A scene of an asset directory, loaded for an authoring command in a runtime without a window, on a scratch data
/// directory (the reader's own settings are never touched), and run until it has settled: the opening fade is over
/// and every product list has been built. Errors the scene logs meanwhile are kept.
/// </summary>
public sealed class SettledScene : IDisposable
{
    const float FrameTime = 1f / 60f;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly string _data = Directory.CreateTempSubdirectory("lectern-tools-").FullName;
    readonly MemorySink _log = new();

    SettledScene(string assetDir, string scene)
    {
        if (!Directory.Exists(assetDir)) throw new AuthoringException($"the asset directory {assetDir} does not exist; pass --asset-dir DIR", ExitCodes.Failed);
        World = new World(new WorldOptions { AssetDirectory = assetDir, DataDirectory = _data, RandomSeed = 1, LogSinks = [_log] });
        var source = new SceneFileSource(assetDir);
        World.SceneSource = source;
        Scene built;
        try { built = source.Build(scene, source.BuildList.ToList().IndexOf(scene)); }
        catch (SceneFileException e)
        {
            var known = source.SceneNames();
            throw new AuthoringException($"{e.Message}{(known.Count > 0 ? $" (scenes: {string.Join(", ", known)})" : "")}", ExitCodes.BadInput);
        }
        World.Show(built);
    }

    public World World { get; }

    /// <summary>Error lines the scene has logged since it was loaded.</summary>
    public IEnumerable<string> Errors => _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.ToString());

    /// <summary>Error lines logged with one of these nodes (by name) as their context.</summary>
    public IEnumerable<string> ErrorsAt(IReadOnlySet<string> nodes) =>
        _log.Lines.Where(l => l.Level == LogLevel.Error && l.Context != null && nodes.Contains(l.Context)).Select(l => l.Text);

    public static SettledScene Load(string assetDir, string scene) => new(assetDir, scene);

    /// <summary>Runs frames until the fades are over, the factories have built, and at least <paramref name="seconds"/> of scene time have passed.</summary>
    public void Settle(float seconds)
    {
        var clock = Stopwatch.StartNew();
        while (World.Clock.SinceLevelLoad < seconds || Busy())
        {
            if (clock.Elapsed > Patience) throw new AuthoringException($"scene '{World.Scene.Name}' did not settle within {Patience.TotalSeconds:0} s", ExitCodes.Failed);
            World.Frame(FrameTime);
            // A product list is read in the background; give the read a moment rather than spinning frames past it.
            if (Busy()) Thread.Sleep(1);
        }
    }

    bool Busy() =>
        World.Scene.FindAll<Vantor_FactoryBase>().Any(f => f.Manufacturing)
        || World.Scene.FindAll<ViewFade>().Any(f => f.IsDrawing);

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
