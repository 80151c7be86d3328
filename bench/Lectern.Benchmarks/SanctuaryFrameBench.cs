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

        _reading = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = Path.Combine(_data, "reading"), LogToFile = true, Silent = true });
        _reading.SceneSource = new SceneFileSource(_assets);
        var scene = _reading.LoadSceneNow(1);
        _reading.Run(90, 0.02f);
        var panel = scene.FindByPath("ReadingPanel")!;
        panel.Get<BibleAccessExample>()!.SetBibleText("PSA 119");
        var box = panel.Get<BoxCollider>()!.WorldBounds;
        var camera = Camera.MainOf(_reading.Scene)!;
        camera.Node.Get<Lectern.Device.SimpleSmoothMouseLook2>()!.Enabled = false;
        camera.Transform.LookAt(new Vector3(box.Center.X, box.Min.Y + 0.5f * box.Size.Y, box.Center.Z));
        _reading.Run(120, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _reading.Dispose();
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
