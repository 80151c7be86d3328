namespace Lectern.Runtime;

/// <summary>Where a runtime finds its assets and keeps its data.</summary>
public sealed record WorldOptions
{
    /// <summary>The read-only asset directory (scenes, templates, fonts, images, audio, databases).</summary>
    public string AssetDirectory { get; init; } = DefaultAssetDirectory();

    /// <summary>The writable per-user data directory; null keeps settings in memory (tests).</summary>
    public string? DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>Whether to add a log file in the data directory.</summary>
    public bool LogToFile { get; init; }

    public int? RandomSeed { get; init; }

    /// <summary>The day this run takes as today (the desktop's --date), so day-based behaviour can be tried on any day; null follows the local clock.</summary>
    public DateTime? Today { get; init; }

    public static string DefaultAssetDirectory() => System.IO.Path.Combine(AppContext.BaseDirectory, "assets");

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(string.IsNullOrEmpty(xdg) ? System.IO.Path.Combine(home, ".local", "share") : xdg, "lectern");
    }
}

/// <summary>Loads scenes and templates; the scene-file loader provides one.</summary>
public interface ISceneSource
{
    /// <summary>Scene names by build index.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Builds the scene named <paramref name="name"/> (not yet live).</summary>
    Scene Build(string name, int buildIndex);

    /// <summary>A fresh, detached copy of the template named <paramref name="name"/>, or null when there is none.</summary>
    Node? Instantiate(string name);
}

/// <summary>
/// The runtime: one main thread, one frame at a time. A frame runs, in this order:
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
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] static World? _current;
    static World? _last;

    public static World Current => _current ?? _last ?? throw new InvalidOperationException("no runtime has been created");
    public static World? CurrentOrNull => _current ?? _last;

    readonly FileSink? _fileSink;
    double _physicsAccumulator;
    (string? name, int index)? _pendingLoad;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Settings = new StoredSettings(Options.DataDirectory);
        Random = new RandomSource(Options.RandomSeed);
        Assets = new AssetStore(Options.AssetDirectory);
        if (Options.LogToFile && Options.DataDirectory != null)
        {
            _fileSink = new FileSink(System.IO.Path.Combine(Options.DataDirectory, "lectern.log"));
            Log.AddSink(_fileSink);
        }
        _current = this;
        _last = this;
        Scene = new Scene("Empty");
        Scene.GoLive();
    }

    public WorldOptions Options { get; }
    public string AssetDirectory => Options.AssetDirectory;
    public string DataDirectory => Options.DataDirectory ?? System.IO.Path.GetTempPath();
    public StoredSettings Settings { get; }
    /// <summary>Today's local date, or the day the options pin.</summary>
    public DateTime Today => Options.Today ?? DateTime.Today;
    public AssetStore Assets { get; }
    public InputState Input { get; } = new();
    public Headset Headset { get; } = new();
    public RandomSource Random { get; }
    public RoutineScheduler Routines { get; } = new();
    public DelayedCallScheduler DelayedCalls { get; } = new();
    public ISceneSource? SceneSource { get; set; }

    /// <summary>The scene being run.</summary>
    public Scene Scene { get; private set; }

    public float FrameTime { get; private set; }
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double LevelLoadTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; private set; }
    /// <summary>Multisample count the renderer is asked for (0 or 1: none).</summary>
    public int AntiAliasing { get; set; }

    /// <summary>Raised once per physics step, before the components' physics hooks (rigid bodies move here).</summary>
    public event Action<float>? PhysicsStepping;

    /// <summary>Raised after the frame's updates, before the end-of-frame routines; the interface toolkit settles its layout here.</summary>
    public event Action? LateFrame;

    /// <summary>Raised when a scene has been replaced by another.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Makes this runtime the current one on this thread.</summary>
    public void MakeCurrent() { _current = this; _last = this; }

    /// <summary>Runs one frame of <paramref name="frameTime"/> unscaled seconds.</summary>
    public void Frame(float frameTime)
    {
        MakeCurrent();
        FrameTime = frameTime;
        FrameCount++;
        UnscaledTime += frameTime;
        GameTime += frameTime * TimeScale;
        Input.Latch();
        Headset.Latch(Input);

        var scene = Scene;
        StartPending(scene);

        _physicsAccumulator += frameTime * TimeScale;
        while (_physicsAccumulator >= Clock.PhysicsStep - 1e-7)
        {
            _physicsAccumulator -= Clock.PhysicsStep;
            InPhysicsStep = true;
            try
            {
                try { PhysicsStepping?.Invoke(Clock.PhysicsStep); } catch (Exception e) { Log.Exception(e); }
                try { TriggerVolumes.Step(scene); } catch (Exception e) { Log.Exception(e); }
                foreach (var c in Snapshot(scene))
                    if (c.HasPhysicsStep && c.IsActiveAndEnabled && c.Started) Guard.Run(c.Node, c.EveryPhysicsStep);
            }
            finally { InPhysicsStep = false; }
        }

        foreach (var c in Snapshot(scene))
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!c.Started) Start(c);
            if (c.HasEveryFrame && c.IsActiveAndEnabled) Guard.Run(c.Node, c.EveryFrame);
        }
        Routines.RunFramePoint(GameTime);
        DelayedCalls.RunDue(GameTime);
        foreach (var c in Snapshot(scene))
            if (c.HasAfterFrame && c.IsActiveAndEnabled && c.Started) Guard.Run(c.Node, c.AfterFrame);
        try { LateFrame?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        Routines.RunEndOfFrame();

        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            DoLoad(load.name, load.index);
        }
    }

    static Component[] Snapshot(Scene s) => s.LiveSnapshot();

    void StartPending(Scene scene)
    {
        foreach (var c in Snapshot(scene))
            if (!c.Started && c.IsActiveAndEnabled) Start(c);
    }

    static void Start(Component c)
    {
        c.Started = true;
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
        var old = Scene;
        old.Unload();
        Routines.Clear();
        DelayedCalls.Clear();
        Scene = scene;
        LevelLoadTime = GameTime;
        _physicsAccumulator = 0;
        scene.GoLive();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Asks for the scene named <paramref name="name"/>; it replaces the current one at the end of the frame.</summary>
    public void LoadScene(string name) => _pendingLoad = (name, -1);

    /// <summary>Asks for the scene at <paramref name="buildIndex"/> of the build list; it replaces the current one at the end of the frame.</summary>
    public void LoadScene(int buildIndex) => _pendingLoad = (null, buildIndex);

    /// <summary>Loads at once (outside a frame).</summary>
    public Scene LoadSceneNow(string name) { DoLoad(name, -1); return Scene; }

    public Scene LoadSceneNow(int buildIndex) { DoLoad(null, buildIndex); return Scene; }

    void DoLoad(string? name, int index)
    {
        var src = SceneSource ?? throw new InvalidOperationException("no scene source has been set");
        if (name == null)
        {
            if (index < 0 || index >= src.BuildList.Count)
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
        try { built = src.Build(name, index); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Scene '{name}' cannot be loaded: {e.Message}");
            return;
        }
        Show(built);
    }

    /// <summary>A copy of the template named <paramref name="name"/>, placed at the root of the current scene.</summary>
    public Node? Instantiate(string name, Node? parent = null)
    {
        var node = SceneSource?.Instantiate(name);
        if (node == null) { Log.Error($"Template '{name}' not found"); return null; }
        if (parent != null) parent.AddChild(node);
        else Scene.AddRoot(node);
        return node;
    }

    public void Dispose()
    {
        if (_fileSink != null) { Log.RemoveSink(_fileSink); _fileSink.Dispose(); }
        if (_current == this) _current = null;
        if (_last == this) _last = null;
    }
}
