using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tools;
using SQLite;

namespace Lectern.Benchmarks;

/// <summary>
/// A search for a common word over one translation, as the Search tab runs it (a fresh service, the first 200
/// matches and the count of all), against the raw full-text query of the same word on an open connection.
/// Target: under 20 ms.
/// </summary>
[MemoryDiagnoser]
public class ScriptureSearchBench
{
    string _assets = null!, _data = null!, _copy = null!;
    SQLiteConnection _raw = null!;

    [Params("God", "shepherd")]
    public string Word = "";

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets();
        _data = Directory.CreateTempSubdirectory("lectern-bench-data-").FullName;
        new DataService("BIBLE_WEB_v50", _data, _assets).CloseConnection(); // the data-directory copy
        _copy = Path.Combine(_data, "BIBLE_WEB_v50");
        _raw = new SQLiteConnection(_copy, SQLiteOpenFlags.ReadWrite);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw.Close();
        Directory.Delete(_assets, true);
        Directory.Delete(_data, true);
    }

    [Benchmark(Baseline = true)]
    public int RawFullTextQuery() =>
        _raw.Query<BibleText>("Select BibleText.* From BibleSearch Join BibleText On BibleText.Row = BibleSearch.rowid Where BibleSearch Match ?", Word).Count;

    [Benchmark]
    public int SearchTranslation()
    {
        using var service = new DataService("BIBLE_WEB_v50", _data, _assets);
        return service.Search(Word, 200).Total;
    }
}

/// <summary>
/// `lectern search "shepherd"` as a whole process against Debian's diatheke searching the same module for the
/// same word. Target: under 0.05× diatheke. Needs diatheke (apt-get install diatheke sword-text-web) and the
/// program built (dotnet build src/Lectern.Desktop -c Release).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 10)]
public class SearchProcessBench
{
    string _program = null!, _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bin = Path.Combine(RepositoryRoot.Assets(), "..", "src", "Lectern.Desktop", "bin");
        _program = new[] { "Release", "Debug" }.Select(c => Path.GetFullPath(Path.Combine(bin, c, "net10.0", "lectern.dll")))
            .Where(File.Exists).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            ?? throw new InvalidOperationException($"no built program under {bin}: run dotnet build src/Lectern.Desktop -c Release");
        if (!File.Exists("/usr/bin/diatheke"))
            throw new InvalidOperationException("diatheke is not installed: apt-get install diatheke sword-text-web");
        _data = Directory.CreateTempSubdirectory("lectern-bench-search-").FullName;
        LecternSearch(); // the first run copies the database into the data directory
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_data, true);

    [Benchmark(Baseline = true)]
    public int Diatheke() => Run("/usr/bin/diatheke", "-b", "engWEB2015eb", "-s", "phrase", "-k", "shepherd");

    [Benchmark]
    public int LecternSearch() => Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", _program, "search", "shepherd", "--data-dir", _data);

    static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} exited with {p.ExitCode}");
        return output.Length;
    }
}
