/*
 * Starts two worlds on one shared asset folder, each with a temporary data folder of its own, so
 * the two benchmarks differ only in what the reader store was given. Setup builds both through
 * Start, and each benchmark passes its world and panel to Show. Cleanup closes the connections and
 * worlds before deleting the folders they use.
 */
using BenchmarkDotNet.Attributes;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Scripture.Saved;

namespace Lectern.Benchmarks;

/// <summary>
/// Showing Psalm 119 on the panel and drawing it (its text set, one frame, the canvas laid out) with 100 highlights
/// and 100 notes kept on it, against the same chapter in a data folder that keeps nothing.
/// </summary>
[MemoryDiagnoser]
public class SavedVersesBench
{
    string _assets = null!;
    readonly List<string> _folders = [];
    World _plain = null!, _kept = null!;
    BibleAccessExample _plainPanel = null!, _keptPanel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = ScriptureBenchData.BuildAssets();
        (_plain, _plainPanel) = Start(_ => { });
        (_kept, _keptPanel) = Start(store =>
        {
            var colours = new[] { HighlightColour.Yellow, HighlightColour.Green, HighlightColour.Blue, HighlightColour.Pink };
            // Highlights fall on verses 1 to 100 and notes on 51 to 150, so verses 51 to 100 carry
            // both. Verse 1 takes Green and verse 4 wraps round to Yellow.
            for (int v = 1; v <= 100; v++)
            {
                store.SetHighlight(new VerseRange("PSA", 119, v), colours[v % 4]);
                store.SetNote(new VerseRange("PSA", 119, v + 50), "a note on verse " + v);
            }
        });
    }

    (World, BibleAccessExample) Start(Action<ReaderStore> keep)
    {
        var data = Directory.CreateTempSubdirectory("lectern-bench-saved-").FullName;
        _folders.Add(data);
        // The store is filled and disposed before a world starts on the same folder.
        using (var store = ReaderStore.Open(data)) keep(store);
        var world = new World(new WorldOptions { AssetDirectory = _assets, DataDirectory = data, RandomSeed = 1 });
        var panel = ReadingPanel.Show(world);
        // These five frames run during setup, which keeps them out of the measured time.
        world.Run(5, 1f / 60);
        return (world, panel);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var w in new[] { _plain, _kept })
        {
            foreach (var api in w.Scene.FindAll<BibleAccessAPI>()) api.dataService?.CloseConnection();
            SavedVerses.For(w).Close();
            w.Dispose();
        }
        Directory.Delete(_assets, true);
        foreach (var f in _folders) Directory.Delete(f, true);
    }

    static int Show(World world, BibleAccessExample panel)
    {
        panel.SetBibleText("PSA 119");
        world.Run(1, 1f / 60);
        // Returning a value read from the panel gives BenchmarkDotNet a result to consume.
        return panel.Text!.Decorations.Backgrounds.Count;
    }

    [Benchmark(Baseline = true)]
    public int ChapterKeepingNothing() => Show(_plain, _plainPanel);

    [Benchmark]
    public int ChapterWithHundredHighlightsAndNotes() => Show(_kept, _keptPanel);
}
