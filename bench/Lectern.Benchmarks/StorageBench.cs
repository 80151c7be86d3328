using BenchmarkDotNet.Attributes;
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Benchmarks;

/// <summary>
/// One change of a stored setting, written durably (temporary file flushed, renamed, folder flushed), against the
/// same file written and renamed without flushing: a click that changes a few settings must not hold up the frames
/// that follow it.
/// </summary>
[MemoryDiagnoser]
public class StoredSettingsWriteBench
{
    string _dir = null!;
    StoredSettings _settings = null!;
    int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("lectern-bench-settings-").FullName;
        _settings = new StoredSettings(_dir);
        foreach (var key in new[] { "Bible.Translation", "BiblePlan.Active", "BiblePlan.DayOfYearActivated", "BiblePlan.DayOfYearLastRead", "AUDIO.MUSIC", "Loads" })
            _settings.SetInt(key, 1);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark(Baseline = true)]
    public void WriteWithoutFlushing()
    {
        var path = Path.Combine(_dir, "plain.json");
        File.WriteAllText(path + ".tmp", System.Text.Json.JsonSerializer.Serialize(_settings.All));
        File.Move(path + ".tmp", path, overwrite: true);
    }

    [Benchmark]
    public void SetInt() => _settings.SetInt("BiblePlan.StepOfPlan", ++_n);
}

/// <summary>
/// A scripture database's first open in a run, with the check of its copy against the stamp (sizes, times and a hash
/// of pages sampled from the first to the last), against a later open that only connects.
/// </summary>
[MemoryDiagnoser]
public class DatabaseCopyCheckBench
{
    World _runtime = null!;
    string _assets = null!, _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets();
        _data = Directory.CreateTempSubdirectory("lectern-bench-data-").FullName;
        _runtime = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = _data, RandomSeed = 1 });
        new DataService("BIBLE_WEB_v50", _runtime).CloseConnection(); // the copy, made and checked in this run
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_assets, true);
        Directory.Delete(_data, true);
    }

    [Benchmark(Baseline = true)]
    public void OpenCheckedCopy()
    {
        new DataService("BIBLE_WEB_v50", _runtime).CloseConnection();
    }

    /// <summary>Outside a runtime every open is a first open.</summary>
    [Benchmark]
    public void FirstOpenWithCheck()
    {
        _runtime.Services.Leave();
        new DataService("BIBLE_WEB_v50", _data, _assets).CloseConnection();
    }
}
