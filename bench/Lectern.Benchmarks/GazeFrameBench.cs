using System.Numerics;
using BenchmarkDotNet.Attributes;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Tools;

namespace Lectern.Benchmarks;

/// <summary>
/// One headless frame with the gaze on the reading panel, a long passage shown and a key held (so the panel
/// scrolls and the text glides every frame, throughout the run), beside a frame of an empty scene; both write
/// their log file, as the program does.
/// </summary>
[MemoryDiagnoser]
public class GazeFrameBench
{
    /// <summary>Whether a key is held, so the text scrolls and glides every frame, or the panel is only looked at.</summary>
    [Params(true, false)]
    public bool Scrolling { get; set; }

    World _empty = null!;
    World _reading = null!;
    Quill_PanelControllerScrollText _scroller = null!;
    string _data = "";

    /// <summary>Near the end of the passage the scroll goes back up the page, so that it never comes to rest.</summary>
    const float NearTheEnd = 0.1f, BackUp = 0.9f;

    /// <summary>A long passage: 2,500 numbered lines of verse-like text.</summary>
    static string LongPassage() =>
        string.Join("\r\n", Enumerable.Range(1, 2500).Select(v => $"{v}. Your word is a lamp to my feet, and a light for my path."));

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("lectern-bench-gaze-").FullName;
        _empty = new World(new WorldOptions { AssetDirectory = RepositoryRoot.Assets(), DataDirectory = Path.Combine(_data, "empty"), LogToFile = true, Silent = true });
        _empty.Show(new Scene("Empty"));
        _empty.Run(3, 0.02f);

        _reading = new World(new WorldOptions { AssetDirectory = RepositoryRoot.Assets(), DataDirectory = Path.Combine(_data, "reading"), LogToFile = true, Silent = true });
        var source = new SceneFileSource(RepositoryRoot.Assets());
        _reading.SceneSource = source;
        var scene = new Scene("Sanctuary");
        var camera = scene.CreateNode("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 1.6f, 0);
        camera.Add<Camera>();
        var panel = source.Instantiate("ReadingPanel", _reading.Services)!;
        panel.Transform.Position = new Vector3(0, 1.6f, 2.5f);
        scene.AddRoot(panel);
        scene.CreateNode("EventSystem").Add<VREventSystem>();
        _reading.Show(scene);
        _reading.Run(2, 0.02f);

        var scroller = _scroller = panel.Get<Quill_PanelControllerScrollText>()!;
        var passage = scroller.ResizingContentZone!;
        passage.text = LongPassage();
        Canvas.ForceUpdateAll(_reading.Scene);
        var rt = passage.Node.Get<RectTransform>()!;
        rt.sizeDelta = rt.sizeDelta with { Y = Math.Max(passage.LineCount - 9, 1) * passage.LineHeight };
        scroller.TxtChangeEvent(passage.LineCount);
        scroller.__desiredScrollValue = 0.5f;

        var box = panel.Get<BoxCollider>()!.WorldBounds;
        camera.Transform.LookAt(new Vector3(box.Center.X, box.Min.Y + 0.4f * box.Size.Y, box.Min.Z));
        _reading.Input.SetHeld(Key.Space, Scrolling);
        _reading.Run(Scrolling ? 10 : 600, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _reading.Dispose();
        Directory.Delete(_data, true);
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame()
    {
        _empty.Frame(0.02f);
    }

    [Benchmark]
    public void ReadingPanelFrame()
    {
        _reading.Frame(0.02f);
        if (Scrolling && _scroller.__desiredScrollValue < NearTheEnd) _scroller.__desiredScrollValue = BackUp;
    }
}
