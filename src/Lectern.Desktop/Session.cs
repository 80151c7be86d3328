using Lectern.Desktop.Automation;
using Lectern.Desktop.Input;
using Lectern.Runtime;

namespace Lectern.Desktop;

/// <summary>Where the frames of a run are shown and where its device input comes from.</summary>
public interface IFrontEnd : IDisposable
{
    /// <summary>Whether the user has closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Seconds the last frame took on the wall clock.</summary>
    float FrameTime { get; }

    /// <summary>Reads the devices into <paramref name="device"/> for the coming frame.</summary>
    void Poll(DeviceState device);

    /// <summary>Draws the scene as it stands after a frame.</summary>
    void Draw(World runtime);

    /// <summary>Writes the last drawn frame as a PNG to exactly <paramref name="path"/>.</summary>
    void Capture(string path);

    /// <summary>Plays the scene's audio sources as they stand after a frame.</summary>
    void UpdateAudio(Scene scene);

    /// <summary>Goes full screen, or back to a window; nothing where there is no window to change.</summary>
    void ToggleFullscreen() { }
}

/// <summary>A failure that ends the run with one line of explanation and an exit code.</summary>
public sealed class RunException(string message, int exitCode) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

/// <summary>
/// One run of the program: a runtime on a scene, stepped frame by frame, with device input (or none,
/// headless), an optional automation script, and the front end drawing after each frame.
/// </summary>
public sealed class Session : IDisposable
{
    public const float HeadlessFrameTime = 1f / 60f;

    readonly LaunchOptions _options;
    readonly IFrontEnd? _frontEnd;
    readonly ScriptRunner? _script;
    readonly DeviceState _device = new();
    bool _fullscreenKeyHeld;

    /// <param name="logSinks">Sinks that hear the run's log besides its file in the data directory.</param>
    public Session(LaunchOptions options, ISceneSource source, IFrontEnd? frontEnd, IReadOnlyList<ILogSink>? logSinks = null)
    {
        _options = options;
        _frontEnd = frontEnd;
        if (options.Script != null)
        {
            try { _script = new ScriptRunner(Automation.Script.Load(options.Script), options.Script); }
            catch (ScriptException e) { throw new RunException(e.Message, ExitCodes.BadInput); }
        }
        World = new World(new WorldOptions
        {
            AssetDirectory = options.AssetDir,
            DataDirectory = options.DataDir,
            LogToFile = true,
            // Without a window nothing is heard, so no sound is rendered.
            Silent = frontEnd == null,
            LogSinks = logSinks ?? [],
            Today = options.Date,
            // The reader sees the panel at once; the garden around it is built while the view fades in.
            BuildScenesOverFrames = true,
        });
        World.SceneSource = source;
        InputMapping.Configure(World.Input, World.Headset);
        World.LateFrame += HoldView;
        Show(source, options.Scene);
    }

    public World World { get; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    void Show(ISceneSource source, string? name)
    {
        // The scene list is read once here, so that a damaged one ends the run at its start with its own line.
        try { _ = source.BuildList; }
        catch (SceneFileException e)
        {
            throw new RunException($"the scene list cannot be read: {Path.Combine(_options.AssetDir, e.Message)}", ExitCodes.Failed);
        }
        int index;
        if (name == null)
        {
            if (source.BuildList.Count == 0) throw new RunException($"the build list in {_options.AssetDir} names no scenes", ExitCodes.BadInput);
            index = 0;
            name = source.BuildList[0];
        }
        else index = IndexOf(source.BuildList, name);
        Scene scene;
        try { scene = source.Build(name, index); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new RunException($"scene '{name}' cannot be loaded: {e.Message}", ExitCodes.BadInput);
        }
        World.Show(scene);
    }

    static int IndexOf(IReadOnlyList<string> list, string name)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == name) return i;
        return -1;
    }

    void HoldView() => _script?.HoldView(World.Scene);

    /// <summary>Runs until the frame count, the script's quit or end, or the window closes; returns the exit code.</summary>
    public int Run()
    {
        bool headless = _frontEnd == null;
        while (true)
        {
            if (_frontEnd is { ShouldClose: true }) break;
            if (_options.Frames is { } max && FramesRun >= max) break;
            // Without a frame count a script's end ends the run, window or not, so checks never hang;
            // a headless run without either stops after one frame.
            if (_options.Frames == null && (_script != null ? _script.Finished : headless && FramesRun >= 1)) break;

            _device.Clear();
            _frontEnd?.Poll(_device);
            ScriptStep step = default;
            if (_script != null)
            {
                try { step = _script.BeforeFrame(_device, World.Scene); }
                catch (ScriptException e) { throw new RunException(e.Message, ExitCodes.BadInput); }
                // Quitting still writes the --screenshot of the last frame drawn.
                if (step.Quit) break;
            }
            if (InputMapping.AsksToQuit(_device)) break;
            // F11 switches on the press, once however long it is held.
            bool fullscreenKey = _device.Held.Contains(Key.F11);
            if (fullscreenKey && !_fullscreenKeyHeld) _frontEnd?.ToggleFullscreen();
            _fullscreenKeyHeld = fullscreenKey;
            InputMapping.Apply(_device, World.Input);
            HoldView();

            float dt = headless ? HeadlessFrameTime : Math.Clamp(_frontEnd!.FrameTime, 1f / 1000f, 0.1f);
            World.Frame(dt);
            FramesRun++;
            _frontEnd?.UpdateAudio(World.Scene);
            _frontEnd?.Draw(World);

            if (step.ScreenshotPath != null) Screenshot(step.ScreenshotPath);
            if (step.DumpPath != null) StateDump.Write(step.DumpPath, World);
            if (World.QuitRequested) break;
        }
        if (_options.Screenshot != null) Screenshot(_options.Screenshot);
        // However the run ended (a quit, Ctrl+Q, the window closed, the script's end), the scene closes as on a change
        // of scene, so what it keeps on the way out is stored.
        World.CloseScene();
        return 0;
    }

    void Screenshot(string path)
    {
        if (_frontEnd == null) { World.Log.Warning($"No screenshot at {path}: a headless run draws nothing"); return; }
        _frontEnd.Capture(path);
    }

    public void Dispose()
    {
        World.LateFrame -= HoldView;
        World.Dispose();
    }
}
