using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Lectern.Benchmarks;

/// <summary>
/// The published program started headless to the reading scene with Psalm 1 on its panel, one frame, as a whole
/// process, beside the same executable started on an empty scene: the difference is what the reader's start costs
/// (scene file, templates, database, first layout). The data directory already holds the database, as on every
/// start but the first.
/// </summary>
[Monitoring(warmupCount: 2, iterationCount: 20)]
public class StartupBench
{
    string _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("lectern-bench-start-").FullName;
        // The first start copies the database into the data directory; the panel shows Psalm 1 after the first frame.
        var script = Path.Combine(_data, "check.txt");
        var dump = Path.Combine(_data, "state.json");
        File.WriteAllText(script, $"dump {dump}\n");
        PublishedProgram.Lectern("--scene", "Sanctuary", "--headless", "--frames", "1", "--script", script, "--data-dir", _data);
        if (!File.ReadAllText(dump).Contains("Blessed is the man", StringComparison.Ordinal))
            throw new InvalidOperationException("the reading scene does not show Psalm 1 after its first frame");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_data, recursive: true);

    [Benchmark(Baseline = true)]
    public string EmptySceneStart() => PublishedProgram.Lectern("--scene", PublishedProgram.EmptyScene, "--headless", "--frames", "1", "--data-dir", _data);

    [Benchmark]
    public string ReadingSceneStart() => PublishedProgram.Lectern("--scene", "Sanctuary", "--headless", "--frames", "1", "--data-dir", _data);
}

/// <summary>
/// `lectern read "JOH 3:16"` from the published program, as a whole process, against Debian's diatheke printing the
/// same verse from its World English Bible (installed when missing).
/// </summary>
[Monitoring(warmupCount: 2, iterationCount: 20)]
public class ReadProcessBench
{
    string _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        PublishedProgram.RequireDiatheke();
        _data = Directory.CreateTempSubdirectory("lectern-bench-read-").FullName;
        LecternRead(); // the first run copies the database into the data directory
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_data, recursive: true);

    [Benchmark(Baseline = true)]
    public int Diatheke()
    {
        var (code, output, error) = PublishedProgram.Run("/usr/bin/diatheke", TimeSpan.FromMinutes(1), "-b", "engWEB2015eb", "-k", "John 3:16");
        if (code != 0 || !output.Contains("John 3:16", StringComparison.Ordinal)) throw new InvalidOperationException("diatheke failed: " + error);
        return output.Length;
    }

    [Benchmark]
    public int LecternRead() => PublishedProgram.Lectern("read", "JOH 3:16", "--data-dir", _data).Length;
}
