using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lectern.Runtime;
using Lectern.Tools;

namespace Lectern.Benchmarks;

/// <summary>
/// A headless start of the reading scene, from a new runtime to the first frame on which its passage label holds
/// Psalm 1, beside the start of an empty scene: the difference is what the reader's start costs (scene file,
/// templates, database, first layout). The data directory already holds the database, as on every start but the first.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 15)]
[MemoryDiagnoser]
public class StartupBench
{
    string _assets = null!, _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets();
        _data = Directory.CreateTempSubdirectory("lectern-bench-start-").FullName;
        ReadingSceneStart(); // the first start copies the database into the data directory
    }

    [Benchmark(Baseline = true)]
    public int EmptySceneStart()
    {
        using var runtime = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = _data, RandomSeed = 1 });
        runtime.Show(new Scene("Empty"));
        runtime.Frame(1f / 60f);
        return 1;
    }

    [Benchmark]
    public int ReadingSceneStart()
    {
        using var runtime = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = _data, RandomSeed = 1 })
        {
            SceneSource = new SceneFileSource(_assets),
        };
        runtime.LoadSceneNow("Sanctuary");
        for (int frame = 1; frame <= 600; frame++)
        {
            runtime.Frame(1f / 60f);
            if (ShowsPsalm1(runtime.Scene))
            {
                foreach (var api in runtime.Scene.FindAll<Scripture.BibleAccessAPI>(includeInactive: true)) api.dataService?.CloseConnection();
                return frame;
            }
        }
        throw new InvalidOperationException("the reading scene never showed Psalm 1");
    }

    static bool ShowsPsalm1(Scene scene) =>
        scene.FindAll<TextLabel>().Any(l => l.text.StartsWith("1", StringComparison.Ordinal) && l.text.Contains("Blessed is the man", StringComparison.Ordinal));

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_data, recursive: true);
        Directory.Delete(_assets, recursive: true);
    }
}
