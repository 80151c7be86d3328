using BenchmarkDotNet.Attributes;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Benchmarks;

/// <summary>
/// One headless frame of the reading scene with Psalm 119 on the panel and the gaze on the lower part of the passage,
/// with a key held (so the panel scrolls and the text glides every frame, throughout the run) or at rest, beside a
/// frame of an empty scene; both write their log file, as the program does.
/// </summary>
[MemoryDiagnoser]
public class GazeFrameBench
{
    const float Step = 0.02f;

    /// <summary>Whether a key is held, so the text scrolls and glides every frame, or the panel is only looked at.</summary>
    [Params(true, false)]
    public bool Scrolling { get; set; }

    World _empty = null!;
    World _reading = null!;
    Quill_PanelControllerScrollText _scroller = null!;
    string _assets = "", _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets();
        _data = Directory.CreateTempSubdirectory("lectern-bench-gaze-").FullName;
        _empty = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = Path.Combine(_data, "empty"), LogToFile = true, Silent = true });
        _empty.Show(new Scene("Empty"));
        _empty.Run(3, Step);

        _reading = ReadingScene.Open(_assets, Path.Combine(_data, "reading"), Step);
        _scroller = ReadingScene.ShowPsalm119(_reading, Step);
        _reading.Input.SetHeld(Key.Space, Scrolling);
        _reading.Run(Scrolling ? 10 : 600, Step);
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
        _empty.MakeCurrent();
        _empty.Frame(Step);
    }

    [Benchmark]
    public void ReadingPanelFrame()
    {
        _reading.MakeCurrent();
        _reading.Frame(Step);
        if (Scrolling && _scroller.__desiredScrollValue < ReadingScene.NearTheEnd) _scroller.__desiredScrollValue = ReadingScene.BackUp;
    }
}
