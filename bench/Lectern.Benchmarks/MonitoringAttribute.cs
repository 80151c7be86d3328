using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Lectern.Benchmarks;

/// <summary>
/// How a class of long operations (whole processes, windows) is measured: each run once per iteration, after a few
/// warm-up runs. It changes the job the run is given rather than adding one, so `--job short` still runs the class
/// once, not once with its own job and once with the short one.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
sealed class MonitoringAttribute(int warmupCount, int iterationCount) : Attribute, IConfigSource
{
    public IConfig Config { get; } = ManualConfig.CreateEmpty().AddJob(
        Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(warmupCount).WithIterationCount(iterationCount).AsMutator());
}
