using BenchmarkDotNet.Attributes;
using Lectern.Runtime;

namespace Lectern.Benchmarks;

/// <summary>
/// One headless frame of the reading scene with Psalm 1 on the panel, as a reader first finds it and as the program
/// runs it without a window (its log file written), beside a frame of an empty scene: the difference is what the
/// scene's components, routines and layout cost each frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    const float Step = 1f / 60f;

    World _sanctuary = null!, _empty = null!;
    string _assets = "", _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets();
        _data = Directory.CreateTempSubdirectory("lectern-bench-frame-").FullName;
        _empty = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = Path.Combine(_data, "empty"), LogToFile = true, Silent = true, RandomSeed = 1 });
        _empty.Show(new Scene("Empty"));
        _empty.Run(10, Step);
        _sanctuary = ReadingScene.Open(_assets, Path.Combine(_data, "reading"), Step);
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame()
    {
        _empty.MakeCurrent();
        _empty.Frame(Step);
    }

    [Benchmark]
    public void SanctuaryFrame()
    {
        _sanctuary.MakeCurrent();
        _sanctuary.Frame(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sanctuary.Dispose();
        _empty.Dispose();
        Directory.Delete(_assets, true);
        Directory.Delete(_data, true);
    }
}
