using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tools;
using SQLite;

namespace Lectern.Benchmarks;

/// <summary>
/// A search for a common word over one translation, as the Search tab runs it (a fresh service, a page of five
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
        _raw.QueryScalars<long>("Select rowid From BibleSearch Where BibleSearch Match ?", Word).Count;

    [Benchmark]
    public int SearchTranslation()
    {
        using var service = new DataService("BIBLE_WEB_v50", _data, _assets);
        return service.Search(Word, 5).Total;
    }
}

/// <summary>
/// `lectern search "shepherd"` from the published program, as a whole process, against Debian's diatheke searching the
/// same module for the same word (installed when missing).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 10)]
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

/// <summary>
/// Queries made to be slow, each as long as a query may be, searched as the Search tab searches (a fresh service, one
/// page of matches and the count of all), beside a plain word on the same path. The slowest row is the one that counts.
/// </summary>
[MemoryDiagnoser]
public class HostileSearchBench
{
    /// <summary>A query with a short name for the table.</summary>
    public sealed record Hostile(string Name, string Text, bool Syntax)
    {
        public override string ToString() => Name;
    }

    static string Words(Func<int, string> word, string separator = " ", int room = SearchQuery.MaxLength)
    {
        var s = word(0);
        for (int i = 1; s.Length + separator.Length + word(i).Length <= room; i++) s += separator + word(i);
        return s;
    }

    static readonly string[] Common = ["the", "and", "of", "to", "that", "in", "he", "shall", "unto", "for", "i", "his", "a", "lord", "they", "be", "is", "him", "not", "them"];

    public static IEnumerable<Hostile> Queries =>
    [
        new("common words", Words(i => Common[i % Common.Length] + (i < Common.Length ? "" : "s")), false),
        new("prefixes", Words(i => ((char)('a' + i % 26)).ToString() + "*"), false),
        new("OR of prefixes", Words(i => ((char)('a' + i % 26)).ToString() + (i < 26 ? "" : ((char)('a' + i / 26 % 26)).ToString()) + "*", " OR "), true),
        new("OR of common words", Words(i => Common[i % Common.Length], " OR "), true),
        new("long phrase", "\"" + Words(i => Common[i % 3], room: SearchQuery.MaxLength - 2) + "\"", false),
        new("hyphenated", Words(i => Common[i % Common.Length] + "-" + Common[(i + 1) % Common.Length]), false),
        new("nested brackets", new string('(', 120) + Words(i => Common[i % Common.Length] + "*", " OR ", SearchQuery.MaxLength - 240) + new string(')', 120), true),
    ];

    [ParamsSource(nameof(Queries))]
    public Hostile Query = null!;

    string _assets = null!, _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets();
        _data = Directory.CreateTempSubdirectory("lectern-bench-data-").FullName;
        new DataService("BIBLE_WEB_v50", _data, _assets).CloseConnection(); // the data-directory copy
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_assets, true);
        Directory.Delete(_data, true);
    }

    int Search(string query, bool syntax)
    {
        using var service = new DataService("BIBLE_WEB_v50", _data, _assets);
        try { return service.Search(query, 5, syntax: syntax).Total; }
        catch (SearchQueryException) { return -1; } // refused in time is an answer too
    }

    [Benchmark(Baseline = true)]
    public int PlainWord() => Search("shepherd", false);

    [Benchmark]
    public int HostileQuery() => Search(Query.Text, Query.Syntax);
}
