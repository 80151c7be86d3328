using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Lectern.Benchmarks;

/// <summary>
/// The most memory the published program's window holds (its peak resident set) over a run of the reading scene,
/// beside the same for an empty scene, in the column "Peak resident MB". Runs in this process, so that the column
/// can read what the runs measured.
/// </summary>
[Config(typeof(InProcessRuns))]
public class WindowMemoryBench
{
    const int Frames = 300;

    static readonly RunNotes Peaks = new();
    WindowRuns _runs = null!;

    [GlobalSetup]
    public void Setup() => _runs = new WindowRuns();

    [GlobalCleanup]
    public void Cleanup() => _runs.Dispose();

    [Benchmark(Baseline = true)]
    public long EmptySceneWindow() => Peaks.Note(nameof(EmptySceneWindow), _runs.Run(PublishedProgram.EmptyScene, Frames, 0).PeakResidentBytes / (1024.0 * 1024.0));

    [Benchmark]
    public long ReadingSceneWindow() => Peaks.Note(nameof(ReadingSceneWindow), _runs.Run("Sanctuary", Frames, 0).PeakResidentBytes / (1024.0 * 1024.0));

    sealed class InProcessRuns : ManualConfig
    {
        public InProcessRuns()
        {
            AddJob(Job.Default.WithToolchain(BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring).WithWarmupCount(0).WithIterationCount(3).WithLaunchCount(1).AsMutator());
            AddColumn(new NoteColumn("PeakResident", "Peak resident MB", "The most resident memory the program held during a run, in megabytes", Peaks, "F1"));
        }
    }
}

/// <summary>
/// The processor time the published window spends on 600 frames at the 60 frames a second most displays hold it to
/// (--fps 60), all its threads together (the software GL's rasterisers among them), reading scene at its default
/// detail beside an empty scene, in the column "CPU s". Runs in this process, so that the column can read the runs.
/// </summary>
[Config(typeof(InProcessRuns))]
public class CpuAtCapBench
{
    const int Frames = 600;

    static readonly RunNotes Seconds = new();
    WindowRuns _runs = null!;

    [GlobalSetup]
    public void Setup() => _runs = new WindowRuns();

    [GlobalCleanup]
    public void Cleanup() => _runs.Dispose();

    [Benchmark(Baseline = true)]
    public long EmptySceneAtCap() => Seconds.Note(nameof(EmptySceneAtCap), _runs.Run(PublishedProgram.EmptyScene, Frames, 60).ProcessorTime.TotalSeconds);

    [Benchmark]
    public long ReadingSceneAtCap() => Seconds.Note(nameof(ReadingSceneAtCap), _runs.Run("Sanctuary", Frames, 60).ProcessorTime.TotalSeconds);

    sealed class InProcessRuns : ManualConfig
    {
        public InProcessRuns()
        {
            AddJob(Job.Default.WithToolchain(BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring).WithWarmupCount(0).WithIterationCount(3).WithLaunchCount(1).AsMutator());
            AddColumn(new NoteColumn("Cpu", "CPU s", "Processor time of all the program's threads over the run, in seconds", Seconds, "F2"));
        }
    }
}

/// <summary>The largest value each benchmark method noted over its runs, for a column to show.</summary>
sealed class RunNotes
{
    readonly Dictionary<string, double> _values = new();

    public long Note(string method, double value)
    {
        lock (_values) _values[method] = Math.Max(_values.GetValueOrDefault(method), value);
        return (long)value;
    }

    public double? Of(string method)
    {
        lock (_values) return _values.TryGetValue(method, out var v) ? v : null;
    }
}

/// <summary>A column that shows what a benchmark method noted in <see cref="RunNotes"/>.</summary>
sealed class NoteColumn(string id, string name, string legend, RunNotes notes, string format) : IColumn
{
    public string Id => id;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => legend;
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        notes.Of(benchmarkCase.Descriptor.WorkloadMethod.Name)?.ToString(format, System.Globalization.CultureInfo.InvariantCulture) ?? "?";
}

/// <summary>Whole runs of the published program's window, each in a data directory of its own.</summary>
sealed class WindowRuns : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("lectern-bench-window-").FullName;

    public WindowRuns()
    {
        PublishedProgram.RequireDisplay();
        Run("Sanctuary", 1, 0); // the first start copies the database into the data directory
    }

    /// <summary>Runs <paramref name="frames"/> frames of the scene at <paramref name="fps"/> (0: uncapped).</summary>
    public PublishedProgram.Measured Run(string scene, int frames, int fps)
    {
        var run = PublishedProgram.RunMeasured(PublishedProgram.Executable, TimeSpan.FromMinutes(5),
            "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _data);
        if (run.Result.Code != 0) throw new InvalidOperationException($"the window on {scene} exited with {run.Result.Code}: {run.Result.Error}");
        return run;
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
