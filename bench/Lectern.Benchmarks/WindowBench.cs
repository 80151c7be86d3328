using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Lectern.Benchmarks;

/// <summary>
/// The published program's window under the display (run the benchmarks under xvfb-run): a whole run of
/// <see cref="Frames"/> uncapped frames of the reading scene beside the same of an empty scene, start included.
/// The frame rate is the frames over the time.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 8)]
public class DrawingBench
{
    public const int Frames = 600;

    WindowRuns _runs = null!;

    [GlobalSetup]
    public void Setup() => _runs = new WindowRuns();

    [GlobalCleanup]
    public void Cleanup() => _runs.Dispose();

    [Benchmark(Baseline = true)]
    public long EmptySceneFrames() => _runs.Run(PublishedProgram.EmptyScene, Frames);

    [Benchmark]
    public long ReadingSceneFrames() => _runs.Run("Sanctuary", Frames);
}

/// <summary>
/// The most memory the published program's window holds (its peak resident set) over a run of the reading scene,
/// beside the same for an empty scene, in the column "Peak resident MB". Runs in this process, so that the column
/// can read what the runs measured.
/// </summary>
[Config(typeof(Columns))]
public class WindowMemoryBench
{
    const int Frames = 300;

    static readonly Dictionary<string, long> Peaks = new();
    WindowRuns _runs = null!;

    sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddJob(Job.Default.WithToolchain(BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring).WithWarmupCount(0).WithIterationCount(3).WithLaunchCount(1));
            AddColumn(new PeakColumn());
        }
    }

    sealed class PeakColumn : IColumn
    {
        public string Id => "PeakResident";
        public string ColumnName => "Peak resident MB";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Size;
        public string Legend => "The most resident memory the program held during a run, in megabytes";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            lock (Peaks)
                return Peaks.TryGetValue(benchmarkCase.Descriptor.WorkloadMethod.Name, out var b)
                    ? (b / (1024.0 * 1024.0)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) : "?";
        }
    }

    [GlobalSetup]
    public void Setup() => _runs = new WindowRuns();

    [GlobalCleanup]
    public void Cleanup() => _runs.Dispose();

    static long Note(string method, long peak)
    {
        lock (Peaks) Peaks[method] = Math.Max(Peaks.GetValueOrDefault(method), peak);
        return peak;
    }

    [Benchmark(Baseline = true)]
    public long EmptySceneWindow() => Note(nameof(EmptySceneWindow), _runs.Run(PublishedProgram.EmptyScene, Frames));

    [Benchmark]
    public long ReadingSceneWindow() => Note(nameof(ReadingSceneWindow), _runs.Run("Sanctuary", Frames));
}

/// <summary>Whole runs of the published program's window, uncapped, each in a data directory of its own.</summary>
sealed class WindowRuns : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("lectern-bench-window-").FullName;

    public WindowRuns()
    {
        PublishedProgram.RequireDisplay();
        Run("Sanctuary", 1); // the first start copies the database into the data directory
    }

    /// <summary>Runs <paramref name="frames"/> frames of the scene; returns the run's peak resident memory in bytes.</summary>
    public long Run(string scene, int frames)
    {
        var ((code, _, error), peak) = PublishedProgram.RunMeasured(PublishedProgram.Executable, TimeSpan.FromMinutes(5),
            "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fps", "0", "--data-dir", _data);
        if (code != 0) throw new InvalidOperationException($"the window on {scene} exited with {code}: {error}");
        return peak;
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
