using BenchmarkDotNet.Attributes;
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Benchmarks;

/// <summary>
/// A chapter change in the reading scene, with the compare panel showing the King James beside the World English
/// Bible, against the same change with the panel off: the second translation's read, layout and levelling.
/// </summary>
[MemoryDiagnoser]
public class ComparePanelBench
{
    World _alone = null!, _compared = null!;
    BibleAccessExample _aloneReader = null!, _comparedReader = null!;
    string _assets = "", _data = "";
    int _turn;

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets(["BIBLE_KJV"]);
        _data = Directory.CreateTempSubdirectory("lectern-bench-compare-").FullName;
        (_alone, _aloneReader) = Start("alone", -1);
        (_compared, _comparedReader) = Start("compared", 1);
        var panel = _compared.Scene.FindFirst<ComparePanel>()!;
        if (panel.Compared != 1 || !panel.Title!.text.Contains("King James", StringComparison.Ordinal))
            throw new InvalidOperationException("the compare panel does not show the King James Version");
    }

    (World, BibleAccessExample) Start(string name, int compare)
    {
        var data = Path.Combine(_data, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, StoredSettings.FileName), $"{{\"Reader.Compare\": {compare}}}");
        var world = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = data, Silent = true, RandomSeed = 1 })
        {
            SceneSource = new SceneFileSource(_assets),
        };
        world.LoadSceneNow("Sanctuary");
        world.Run(120);
        var reader = world.Scene.FindByPath("ReadingPanel")!.Get<BibleAccessExample>()!;
        reader.SetBibleText("PSA 119");
        world.Run(10);
        if (!reader.Text!.text.StartsWith("ALEPH", StringComparison.OrdinalIgnoreCase) && !reader.Text.text.Contains("176. ", StringComparison.Ordinal))
            throw new InvalidOperationException("the reading panel does not show Psalm 119");
        return (world, reader);
    }

    // Two long chapters in turn, so that each change lays a whole new text out, then the frames of the panel's refresh.
    string NextChapter() => (_turn++ & 1) == 0 ? "PSA 118" : "PSA 119";

    static void Change(World world, BibleAccessExample reader, string chapter)
    {
        reader.SetBibleText(chapter);
        world.Run(4);
    }

    [Benchmark(Baseline = true)]
    public void ChapterChangeCompareOff() => Change(_alone, _aloneReader, NextChapter());

    [Benchmark]
    public void ChapterChangeCompareOn() => Change(_compared, _comparedReader, NextChapter());

    [GlobalCleanup]
    public void Cleanup()
    {
        _alone.Dispose();
        _compared.Dispose();
        Directory.Delete(_data, true);
        Directory.Delete(_assets, true);
    }
}
