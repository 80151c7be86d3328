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
/// `lectern search "shepherd"` from the published program, as a whole process, against Debian's diatheke searching the
/// same module for the same word (installed when missing).
/// </summary>
[Monitoring(warmupCount: 1, iterationCount: 10)]
public class SearchProcessBench
{
    string _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        PublishedProgram.RequireDiatheke();
        _data = Directory.CreateTempSubdirectory("lectern-bench-search-").FullName;
        LecternSearch(); // the first run copies the database into the data directory
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_data, true);

    [Benchmark(Baseline = true)]
    public int Diatheke()
    {
        var (code, output, error) = PublishedProgram.Run("/usr/bin/diatheke", TimeSpan.FromMinutes(1), "-b", "engWEB2015eb", "-s", "phrase", "-k", "shepherd");
        if (code != 0) throw new InvalidOperationException("diatheke failed: " + error);
        return output.Length;
    }

    [Benchmark]
    public int LecternSearch() => PublishedProgram.Lectern("search", "shepherd", "--data-dir", _data).Length;
}
