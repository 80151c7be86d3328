using BenchmarkDotNet.Attributes;
using Lectern.Runtime;
using Lectern.Tools;

namespace Lectern.Benchmarks;

/// <summary>
/// One headless frame of the reading scene, as the program runs it without a window (its log file written), beside a
/// frame of an empty scene: the difference is what the scene's components, routines and layout cost each frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    World _sanctuary = null!, _empty = null!;
    string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        var assets = RepositoryRoot.Assets();
        _data = Directory.CreateTempSubdirectory("lectern-bench-frame-").FullName;
        _empty = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = Path.Combine(_data, "empty"), LogToFile = true, Silent = true, RandomSeed = 1 });
        _empty.Show(new Scene("Empty"));
        _empty.Run(10);
        _sanctuary = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = Path.Combine(_data, "reading"), LogToFile = true, Silent = true, RandomSeed = 1 })
        {
            SceneSource = new SceneFileSource(assets),
        };
        _sanctuary.LoadSceneNow("Sanctuary");
        if (_sanctuary.Scene.Name != "Sanctuary") throw new InvalidOperationException("the Sanctuary scene did not load");
        // Past the opening fade and the first layout, into the steady state a reader sits in.
        _sanctuary.Run(120);
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => _empty.Frame(1f / 60f);

    [Benchmark]
    public void SanctuaryFrame() => _sanctuary.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _sanctuary.Dispose();
        _empty.Dispose();
        Directory.Delete(_data, true);
    }
}
