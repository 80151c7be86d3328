namespace Lectern.Runtime;

/// <summary>
/// The runtime: one main thread, one frame at a time. It puts the pieces together (stored settings, assets, input,
/// headset, log sinks, the scene source) and runs the frame. A frame runs, in this order:
/// <list type="number">
/// <item>input is latched (keys that went down or up since the last frame);</item>
/// <item>components due their first frame get <c>BeforeFirstFrame</c>;</item>
/// <item>the physics steps that fall due (0.02 s each; zero, one or several): rigid bodies move, trigger volumes tell who entered and left, then every <c>EveryPhysicsStep</c>;</item>
/// <item>every <c>EveryFrame</c> hook (components created meanwhile get <c>BeforeFirstFrame</c> first);</item>
/// <item>routines waiting for the next frame, for seconds or for a condition;</item>
/// <item>delayed calls that fall due;</item>
/// <item>every <c>AfterFrame</c> hook;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>a requested scene load takes place;</item>
/// </list>
/// then the renderer draws. Hooks run in creation order.
/// Creating a runtime makes it current nowhere: its components are given it through their scenes. Running a frame
/// or showing a scene makes it <see cref="Current"/> in this flow of control, for the process-wide single
/// instances that the reader names and for nothing else.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>The runtime that last ran a frame or showed a scene in this flow of control.</summary>
    /// <exception cref="InvalidOperationException">no runtime has been created or made current here.</exception>
    public static World Current => Services.Current.Find<World>()!;

    /// <summary>The current runtime, or null when none is current in this flow of control.</summary>
    public static World? CurrentOrNull => Services.CurrentOrNull?.Find<World>();

    readonly FileSink? _fileSink;
    double _physicsAccumulator;

    /// <summary>Time a frame gives to building the roots a scene marks "later" (at least one root a frame is built).</summary>
    public static readonly TimeSpan LaterBuildBudget = TimeSpan.FromMilliseconds(4);
    (string? name, int index)? _pendingLoad;

    /// <summary>A runtime with an empty scene, its stored settings, assets and log set up from <paramref name="options"/> (the defaults when null).</summary>
    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Services = new Services(new RandomSource(Options.RandomSeed), Options.Today);
        // A data folder that cannot be written is said once, at the start; what fails for it later says no more.
        var unwritable = Options.DataDirectory is { } data && !Options.ReadOnlySettings ? Options.Files.WriteProblem(data) : null;
        foreach (var sink in Options.LogSinks) Services.LogSinks.Add(unwritable != null ? new FolderNamedOnce(sink, Options.DataDirectory!) : sink);
        if (unwritable != null)
            Services.Log.Error($"The data folder {Options.DataDirectory} cannot be written ({unwritable}); this run keeps its changes in memory and goes without what needs the folder (the scripture copies, the log)");
        else if (Options.LogToFile && Options.DataDirectory != null)
        {
            _fileSink = new FileSink(System.IO.Path.Combine(Options.DataDirectory, "lectern.log"), files: Options.Files);
            Services.LogSinks.Add(_fileSink);
        }
        Services.Register(this);
        Services.Register(Options.Files);
        Settings = new StoredSettings(Options.DataDirectory, Options.ReadOnlySettings, Options.Files, Services.Log);
        Assets = new AssetStore(Options.AssetDirectory, Services.Log);
        Services.Register(Settings);
        Services.Register(Assets);
        Services.Register(Input);
        Services.Register(Headset);
        Scenes = new Scenes(this);
        Services.Scene = new Scene("Empty", -1, Services);
        Services.Scene.GoLive();
    }

    /// <summary>The options the runtime was created with.</summary>
    public WorldOptions Options { get; }

    /// <summary>What this runtime's nodes and components share; current while the runtime runs.</summary>
    public Services Services { get; }

    /// <summary>The folder assets are read from.</summary>
    public string AssetDirectory => Options.AssetDirectory;
    /// <summary>The folder the run's data is kept in; the system's temporary folder when the options give none.</summary>
    public string DataDirectory => Options.DataDirectory ?? System.IO.Path.GetTempPath();
    /// <summary>The stored settings, kept in the data folder.</summary>
    public StoredSettings Settings { get; }
    /// <summary>The assets read from <see cref="AssetDirectory"/>.</summary>
    public AssetStore Assets { get; }
    /// <summary>Scene loading, templates and look-ups in the running scene.</summary>
    public Scenes Scenes { get; }
    /// <summary>The runtime's frame and physics clocks.</summary>
    public Clock Clock => Services.Clock;
    /// <summary>The runtime's log.</summary>
    public Log Log => Services.Log;
    /// <summary>Ray casts and physics settings of the runtime.</summary>
    public Physics Physics => Physics.Of(Services);
    /// <summary>The runtime's value tweens.</summary>
    public Tweens Tweens => Tweens.Of(Services);
    /// <summary>Keys, buttons and pointer as latched at the start of the frame.</summary>
    public InputState Input { get; } = new();
    /// <summary>The headset's recentring and button mask, latched after <see cref="Input"/> each frame.</summary>
    public Headset Headset { get; } = new();
    /// <summary>The random source every component of this runtime draws from (seeded by the options when they give a seed).</summary>
    public RandomSource Random => Services.Random;
    /// <summary>The runtime's routines; cleared when a scene is shown.</summary>
    public RoutineScheduler Routines => Services.Routines;
    /// <summary>The runtime's delayed calls; cleared when a scene is shown.</summary>
    public DelayedCallScheduler DelayedCalls => Services.DelayedCalls;
    /// <summary>Where this runtime's log lines go, with its last lines.</summary>
    public LogSinks LogSinks => Services.LogSinks;
    /// <summary>The layer names of this runtime.</summary>
    public LayerNames LayerNames => Services.LayerNames;
    /// <summary>Where scenes and templates are built from; null until set, when loading a scene throws and <see cref="Instantiate"/> finds no template.</summary>
    public ISceneSource? SceneSource { get; set; }

    /// <summary>The scene being run.</summary>
    public Scene Scene => Services.Scene;

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float FrameTime => Services.FrameTime;
    /// <summary>Scaled seconds since the runtime started; constant within a frame.</summary>
    public double GameTime => Services.GameTime;
    /// <summary>Unscaled seconds of all the frames run so far.</summary>
    public double UnscaledTime => Services.UnscaledTime;
    /// <summary>The game time at which the current scene was shown.</summary>
    public double LevelLoadTime => Services.LevelLoadTime;
    /// <summary>How fast game time runs against frame time (1: alike, 0: paused); physics steps follow it.</summary>
    public float TimeScale { get => Services.TimeScale; set => Services.TimeScale = value; }
    /// <summary>Frames run so far, the current one included.</summary>
    public long FrameCount => Services.FrameCount;
    /// <summary>Whether a physics step is running now.</summary>
    public bool InPhysicsStep => Services.InPhysicsStep;
    /// <summary>Today's local date, or the day the options pin.</summary>
    public DateTime Today => Clock.Today;
    /// <summary>Multisample count the renderer is asked for (0 or 1: none).</summary>
    public int AntiAliasing { get; set; }
    /// <summary>Frames a second the program is asked to hold to; 0 leaves the program's own choice.</summary>
    public int TargetFrameRate { get; set; }

    /// <inheritdoc cref="Services.PhysicsStepping"/>
    public event Action<float>? PhysicsStepping
    {
        add => Services.PhysicsStepping += value;
        remove => Services.PhysicsStepping -= value;
    }

    /// <inheritdoc cref="Services.LateFrame"/>
    public event Action? LateFrame
    {
        add => Services.LateFrame += value;
        remove => Services.LateFrame -= value;
    }

    /// <summary>Whether something in the scene has asked the program to end (a Quit button).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the program to end after this frame; stored settings are already written as they change.</summary>
    public void Quit()
    {
        Log.Info("Quit");
        QuitRequested = true;
    }

    /// <summary>Raised when a scene has been replaced by another.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Makes this runtime the current one for this flow of control (what a frame and showing a scene do).</summary>
    public void MakeCurrent() => Services.MakeCurrent();

    /// <summary>Runs one frame of <paramref name="frameTime"/> unscaled seconds.</summary>
    public void Frame(float frameTime)
    {
        MakeCurrent();
        var s = Services;
        s.FrameTime = frameTime;
        s.FrameCount++;
        s.UnscaledTime += frameTime;
        s.GameTime += frameTime * s.TimeScale;
        Input.Latch();
        Headset.Latch(Input);

        var scene = s.Scene;
        // The scene's first frame shows what it built first; the rest comes in the frames after it.
        if (scene.FramesShown++ > 0 && !scene.IsBuilt) BuildLater(scene);
        StartPending(scene);

        _physicsAccumulator += frameTime * s.TimeScale;
        while (_physicsAccumulator >= Clock.PhysicsStep - 1e-7)
        {
            _physicsAccumulator -= Clock.PhysicsStep;
            s.InPhysicsStep = true;
            try
            {
                s.RaisePhysicsStepping(Clock.PhysicsStep);
                try { TriggerVolumes.Step(scene); } catch (Exception e) when (Guard.Takes(e)) { Log.Exception(e); }
                foreach (var c in scene.PhysicsPass)
                    if (c.IsActiveAndEnabled && c.Started) Guard.RunHook(c, FrameHooks.PhysicsStep);
            }
            finally { s.InPhysicsStep = false; }
        }

        foreach (var c in scene.FramePass)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!c.Started) Start(c);
            if (c.HasEveryFrame && c.IsActiveAndEnabled) Guard.RunHook(c, FrameHooks.EveryFrame);
        }
        s.Routines.RunFramePoint(s.GameTime);
        s.DelayedCalls.RunDue(s.GameTime);
        foreach (var c in scene.AfterFramePass)
            if (c.IsActiveAndEnabled && c.Started) Guard.RunHook(c, FrameHooks.AfterFrame);
        s.RaiseLateFrame();
        s.Routines.RunEndOfFrame();

        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            DoLoad(load.name, load.index);
        }
        // The frame's lines reach the file in one write.
        _fileSink?.Flush();
    }


    void BuildLater(Scene scene)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            try { scene.BuildNextLater(); }
            catch (Exception e) when (Guard.Takes(e)) { Log.Error($"Part of scene '{scene.Name}' cannot be built and is left out: {e.Message}"); }
        }
        while (!scene.IsBuilt && System.Diagnostics.Stopwatch.GetElapsedTime(start) < LaterBuildBudget);
        if (scene.IsBuilt) Log.Info($"Scene '{scene.Name}' is built whole after {scene.FramesShown} frames");
    }

    static void StartPending(Scene scene)
    {
        foreach (var c in scene.FramePass)
            if (!c.Started && c.IsActiveAndEnabled) Start(c);
    }

    static void Start(Component c)
    {
        c.Started = true;
        c.Node.Scene?.OnStarted(c);
        Guard.Run(c.Node, c.BeforeFirstFrame);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds each.</summary>
    public void Run(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Frame(frameTime);
    }

    /// <summary>Replaces the current scene with a built one at once (tests and the program's start use this).</summary>
    public Scene Show(Scene scene)
    {
        MakeCurrent();
        var s = Services;
        if (!Options.BuildScenesOverFrames) scene.FinishBuilding();
        scene.JoinRuntime(s);
        s.Scene.Unload();
        s.Routines.Clear();
        s.DelayedCalls.Clear();
        s.Scene = scene;
        s.LevelLoadTime = s.GameTime;
        _physicsAccumulator = 0;
        scene.GoLive();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Closes the current scene as a change of scene would, so that its components keep what they keep on the way out
    /// (the reader's place as it is shown): for the end of a run. Nothing runs in this runtime afterwards.
    /// </summary>
    public void CloseScene()
    {
        MakeCurrent();
        Services.Scene.Unload();
        Services.Routines.Clear();
        Services.DelayedCalls.Clear();
    }

    /// <summary>Asks for the scene named <paramref name="name"/>; it replaces the current one at the end of the frame.</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty.</exception>
    public void LoadScene(string name) => _pendingLoad = (Check.Name(name, "a scene", nameof(name)), -1);

    /// <summary>Asks for the scene at <paramref name="buildIndex"/> of the build list; it replaces the current one at the end of the frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="buildIndex"/> is negative.</exception>
    public void LoadScene(int buildIndex) => _pendingLoad = (null, CheckIndex(buildIndex));

    /// <summary>Loads at once (outside a frame).</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty.</exception>
    public Scene LoadSceneNow(string name) { DoLoad(Check.Name(name, "a scene", nameof(name)), -1); return Scene; }

    /// <inheritdoc cref="LoadScene(int)"/>
    public Scene LoadSceneNow(int buildIndex) { DoLoad(null, CheckIndex(buildIndex)); return Scene; }

    static int CheckIndex(int buildIndex) => buildIndex >= 0 ? buildIndex
        : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"a build index is 0 or more, not {buildIndex}");

    // A scene that cannot be loaded (an index beyond the build list, a file with a fault) is logged and the
    // current scene runs on: the request came from a component, and its frame carries on.
    void DoLoad(string? name, int index)
    {
        var src = SceneSource ?? throw new InvalidOperationException("no scene source has been set");
        if (name == null)
        {
            if (index >= src.BuildList.Count)
            {
                Log.Error($"Scene with build index {index} cannot be loaded: the build list has {src.BuildList.Count} scenes");
                return;
            }
            name = src.BuildList[index];
        }
        else
        {
            index = -1;
            for (int i = 0; i < src.BuildList.Count; i++) if (src.BuildList[i] == name) index = i;
        }
        Scene built;
        try
        {
            built = src.Build(name, index, Services);
            if (!Options.BuildScenesOverFrames) built.FinishBuilding();
        }
        catch (Exception e) when (Guard.Takes(e))
        {
            Log.Error($"Scene '{name}' cannot be loaded: {e.Message}");
            return;
        }
        Show(built);
    }

    /// <summary>A copy of the template named <paramref name="name"/>, under <paramref name="parent"/> or at the root of the current scene; null (and a logged error) when there is no such template.</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is empty.</exception>
    public Node? Instantiate(string name, Node? parent = null)
    {
        Check.Name(name, "a template", nameof(name));
        var node = SceneSource?.Instantiate(name, Services);
        if (node == null) { Log.Error($"Template '{name}' not found"); return null; }
        if (parent != null) parent.AddChild(node);
        else Scene.AddRoot(node);
        return node;
    }

    /// <summary>Closes the log file and stops being current; the scene is not closed (see <see cref="CloseScene"/>).</summary>
    public void Dispose()
    {
        if (_fileSink != null) { Services.LogSinks.Remove(_fileSink); _fileSink.Dispose(); }
        Services.Leave();
    }
}
