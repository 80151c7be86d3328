using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tools;
using SQLite;

namespace Lectern.Benchmarks;

/// <summary>
/// A chapter's retrieval through fresh services, query and rendering, against opening one connection and
/// reading the same rows raw.
/// </summary>
[MemoryDiagnoser]
public class ScriptureRetrievalBench
{
    World _runtime = null!;
    BibleAccessAPI _api = null!;
    string _assets = null!, _data = null!, _copy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets();
        _data = Directory.CreateTempSubdirectory("lectern-bench-data-").FullName;
        _runtime = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = _data, RandomSeed = 1 });
        var scene = _runtime.Show(new Scene("Bench"));
        _api = scene.CreateNode("Bible").Add<BibleAccessAPI>(); // makes the data-directory copy
        _copy = Path.Combine(_data, "BIBLE_WEB_v50");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _api.dataService?.CloseConnection();
        _runtime.Dispose();
        Directory.Delete(_assets, true);
        Directory.Delete(_data, true);
    }

    [Benchmark(Baseline = true)]
    public int OpenAndReadRaw()
    {
        using var db = new SQLiteConnection(_copy, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        return db.Query<BibleText>("Select * From BibleText Where BookCode=? AND Chapter=?", "PSA", 119).Count;
    }

    [Benchmark]
    public int RetrieveVersesBySearchString() => _api.RetrieveVersesBySearchString("PSA 119").Length;
}

/// <summary>
/// The reading panel showing Psalm 119 end to end, laid out afresh, against laying out the same text alone, afresh
/// too (both forget every text laid out before, which the program would otherwise find again).
/// </summary>
[MemoryDiagnoser]
public class ScripturePanelBench
{
    World _runtime = null!;
    BibleAccessExample _panel = null!;
    TextLabel _label = null!;
    string _assets = null!, _data = null!, _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets();
        _data = Directory.CreateTempSubdirectory("lectern-bench-data-").FullName;
        _runtime = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = _data, RandomSeed = 1 });
        _panel = ReadingPanel.Show(_runtime);
        _panel.SetBibleText("PSA 119");
        _text = _panel.Text!.text;
        // The passage label of a second copy of the panel, for the text laid out alone.
        _label = _runtime.Instantiate(ReadingPanel.TemplateName)!.FindChild("TextArea/Passage")!.Get<TextLabel>()!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var api in _runtime.Scene.FindAll<BibleAccessAPI>()) api.dataService?.CloseConnection();
        _runtime.Dispose();
        Directory.Delete(_assets, true);
        Directory.Delete(_data, true);
    }

    [Benchmark(Baseline = true)]
    public int LayOutTheTextAlone()
    {
        TextLayout.ClearCache();
        _label.text = "";
        _ = _label.LineCount;
        _label.text = _text;
        return _label.LineCount;
    }

    [Benchmark]
    public int SetBibleText()
    {
        TextLayout.ClearCache();
        _panel.Text!.text = ""; // so the label lays the chapter out afresh
        _ = _panel.Text.LineCount;
        _panel.SetBibleText("PSA 119");
        return _panel.Text.LineCount;
    }
}

/// <summary>Building one translation's database from its export, against reading the export's lines.</summary>
public class ScriptureBuildBench
{
    string _work = null!, _export = null!, _out = null!;

    [GlobalSetup]
    public void Setup()
    {
        _work = Directory.CreateTempSubdirectory("lectern-bench-build-").FullName;
        _export = ScriptureBenchData.Export(_work);
        _out = Path.Combine(_work, "BIBLE_WEB_v50");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_work, true);

    [Benchmark(Baseline = true)]
    public int ReadTheExport()
    {
        using var src = File.OpenRead(_export);
        using var input = _export.EndsWith(".gz", StringComparison.Ordinal) ? new GZipStream(src, CompressionMode.Decompress) : (Stream)src;
        using var reader = new StreamReader(input);
        int n = 0;
        while (reader.ReadLine() != null) n++;
        return n;
    }

    [Benchmark]
    public int BuildTranslation() => ScriptureDatabaseBuilder.BuildTranslation(_export, _out).Verses;
}
