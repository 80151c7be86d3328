using System.Numerics;
using BenchmarkDotNet.Attributes;
using GazeInput;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tools;

namespace Lectern.Benchmarks;

/// <summary>
/// One headless frame of the shipped reading scene, with Psalm 119 on the panel and the gaze resting on it,
/// beside a frame of an empty scene; both write their log file, as the program does.
/// </summary>
[MemoryDiagnoser]
public class SanctuaryFrameBench
{
    World _empty = null!;
    World _reading = null!;
    string _assets = "", _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets();
        _data = Directory.CreateTempSubdirectory("lectern-bench-frame-").FullName;

        _empty = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = Path.Combine(_data, "empty"), LogToFile = true, Silent = true });
        _empty.Show(new Scene("Empty"));
        _empty.Run(3, 0.02f);

        _reading = ReadingScene.Open(_assets, Path.Combine(_data, "reading"), 0.02f);
        ReadingScene.ShowPsalm119(_reading, 0.02f);
        _reading.Run(120, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _reading.Dispose();
        // The directories go last, once both worlds using them are disposed.
        Directory.Delete(_assets, true);
        Directory.Delete(_data, true);
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame()
    {
        _empty.Frame(0.02f);
    }

    [Benchmark]
    public void SanctuaryFrame()
    {
        _reading.Frame(0.02f);
    }
}
