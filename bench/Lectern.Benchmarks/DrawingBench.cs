using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lectern.Desktop;
using Lectern.Desktop.Window;
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Benchmarks;

/// <summary>
/// One frame of the window (run the benchmarks under xvfb-run): the runtime's step of 1/60 s and its drawing, on the
/// shipped scenes with the built databases, uncapped. The window is opened, the scene loaded and settled, before
/// anything is measured, so start-up is left out, and every frame plays the same scene time whatever it costs. The
/// reading scene shows Psalm 119 with the gaze on its lower part: at rest, scrolling throughout, and at the light
/// graphics level, beside a frame of an empty scene; and turning a little every frame, which draws the 3-D scene afresh
/// each time where a frame at rest shows the one it kept.
/// </summary>
public class DrawingBench
{
    const float Step = 1f / 60f;

    RaylibFrontEnd _window = null!;
    World _world = null!;
    // The passage's scrolling, when the frames scroll.
    Lectern.Interaction.Quill_PanelControllerScrollText? _scroller;
    string _data = "";
    // The camera, when the view turns a little back and forth every frame.
    Transform? _turning;
    int _frames;

    void Open(string scene, int level = 0, bool scrolling = false, bool turning = false)
    {
        PublishedProgram.RequireDisplay();
        var assets = PublishedProgram.Assets;
        _data = Directory.CreateTempSubdirectory("lectern-bench-drawing-").FullName;
        File.WriteAllText(Path.Combine(_data, "settings.json"), $"{{\"{SettingKeys.GraphicsLevel.Key}\": {level}}}");
        var options = new LaunchOptions { Scene = scene, AssetDir = assets, DataDir = _data, Fps = 0 };
        _window = new RaylibFrontEnd(options);
        if (scene == PublishedProgram.EmptyScene)
        {
            _world = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = _data, LogToFile = true, Silent = true })
            {
                SceneSource = new SceneFileSource(assets),
            };
            _world.LoadSceneNow(scene);
            Settle(30);
            return;
        }
        // The scene's steps run headless first: drawing them would only make the setting up slower.
        _world = ReadingScene.Open(assets, _data, Step);
        var scroller = ReadingScene.ShowPsalm119(_world, Step);
        if (scrolling)
        {
            _scroller = scroller;
            _world.Input.SetHeld(Key.Space, true);
        }
        if (turning) _turning = Camera.MainOf(_world.Scene)!.Transform;
        Settle(120);
    }

    void Settle(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    void Frame()
    {
        _turning?.Rotate(new Vector3(0, (_frames++ & 1) == 0 ? 0.05f : -0.05f, 0));
        _world.Frame(Step);
        _window.Draw(_world);
        if (_scroller is { __desiredScrollValue: < ReadingScene.NearTheEnd } s) s.__desiredScrollValue = ReadingScene.BackUp;
    }

    [GlobalSetup(Target = nameof(EmptySceneFrame))]
    public void OpenEmpty() => Open(PublishedProgram.EmptyScene);

    [GlobalSetup(Target = nameof(ReadingFrameAtRest))]
    public void OpenAtRest() => Open("Sanctuary");

    [GlobalSetup(Target = nameof(ReadingFrameScrolling))]
    public void OpenScrolling() => Open("Sanctuary", scrolling: true);

    [GlobalSetup(Target = nameof(ReadingFrameTurning))]
    public void OpenTurning() => Open("Sanctuary", turning: true);

    [GlobalSetup(Target = nameof(ReadingFrameLightDetail))]
    public void OpenLight() => Open("Sanctuary", level: 1);

    [GlobalCleanup]
    public void Close()
    {
        _world.Dispose();
        _window.Dispose();
        Directory.Delete(_data, true);
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => Frame();

    [Benchmark]
    public void ReadingFrameAtRest() => Frame();

    [Benchmark]
    public void ReadingFrameScrolling() => Frame();

    [Benchmark]
    public void ReadingFrameLightDetail() => Frame();

    [Benchmark]
    public void ReadingFrameTurning() => Frame();
}
