namespace Lectern.Runtime;

/// <summary>
/// What the code of one runtime shares while it runs: the clock, the routines and delayed calls, the scene being run,
/// the frame's events, the log and layer names, and a registry of services and per-runtime state by type (the one
/// place such state lives). A component reaches its runtime's through its scene (<see cref="Component.Services"/>);
/// code that is not a component is handed it. Only the process-wide single instances that the reader names look up
/// <see cref="Current"/>: the runtime that last ran a frame or showed a scene in this flow of control.
/// </summary>
public sealed class Services
{
    static readonly AsyncLocal<Services?> CurrentOne = new();

    /// <summary>The services of the runtime that last ran a frame or showed a scene in this flow of control.</summary>
    /// <exception cref="InvalidOperationException">no runtime has been created or made current here.</exception>
    public static Services Current =>
        CurrentOne.Value ?? throw new InvalidOperationException("no runtime is current: create a World, or make one current, first");

    /// <summary>Like <see cref="Current"/>, but null when no runtime is current in this flow of control.</summary>
    public static Services? CurrentOrNull => CurrentOne.Value;

    /// <param name="random">The random source every component of this runtime draws from.</param>
    /// <param name="pinnedToday">The day the runtime takes as today, or null to follow the local clock.</param>
    public Services(RandomSource random, DateTime? pinnedToday = null)
    {
        Random = random;
        PinnedToday = pinnedToday;
        Clock = new Clock(this);
        Log = new Log(LogSinks);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
    }

    /// <summary>Makes this the runtime <see cref="Current"/> returns in this flow of control.</summary>
    public void MakeCurrent() => CurrentOne.Value = this;

    /// <summary>Stops being current, if it is.</summary>
    public void Leave()
    {
        if (CurrentOne.Value == this) CurrentOne.Value = null;
    }

    /// <summary>The random source every component of this runtime draws from.</summary>
    public RandomSource Random { get; }
    /// <summary>The routines running in this runtime.</summary>
    public RoutineScheduler Routines { get; }
    /// <summary>The delayed calls waiting in this runtime.</summary>
    public DelayedCallScheduler DelayedCalls { get; }
    /// <summary>Where this runtime's log lines go, with its last lines kept.</summary>
    public LogSinks LogSinks { get; } = new();
    /// <summary>The runtime's log: its lines reach <see cref="LogSinks"/> and the process sinks.</summary>
    public Log Log { get; }
    /// <summary>The frame, physics-step and scaled times, as components read them.</summary>
    public Clock Clock { get; }
    /// <summary>The names of this runtime's layers: the built-in ones and those the scene files declare.</summary>
    public LayerNames LayerNames { get; } = new();

    /// <summary>The scene being run.</summary>
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float FrameTime { get; internal set; }
    /// <summary>Scaled seconds since the runtime started; constant within a frame.</summary>
    public double GameTime { get; internal set; }
    /// <summary>Unscaled seconds since the runtime started; constant within a frame.</summary>
    public double UnscaledTime { get; internal set; }
    /// <summary>The game time at which the current scene was shown.</summary>
    public double LevelLoadTime { get; internal set; }
    /// <summary>How fast game time runs against real time: 1 normal, 0 paused; scales frame times and physics steps.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }
    /// <summary>Whether a physics step is running, so the clock's frame time is the step's length.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>The day the runtime takes as today, or null to follow the local clock.</summary>
    public DateTime? PinnedToday { get; }

    /// <summary>Raised once per physics step with its length, before the components' physics hooks (rigid bodies move here).</summary>
    public event Action<float>? PhysicsStepping;

    /// <summary>Raised after the frame's updates, before the end-of-frame routines; the interface toolkit settles its layout here.</summary>
    public event Action? LateFrame;

    internal void RaisePhysicsStepping(float step)
    {
        try { PhysicsStepping?.Invoke(step); }
        catch (Exception e) when (Guard.Takes(e)) { Log.Exception(e); }
    }

    internal void RaiseLateFrame()
    {
        try { LateFrame?.Invoke(); }
        catch (Exception e) when (Guard.Takes(e)) { Log.Exception(e); }
    }

    // The registry: one slot per type, numbered on first use, so a look-up is an array index and not a hash.
    static int _kinds;
    static class Kind<T> { public static readonly int Slot = Interlocked.Increment(ref _kinds) - 1; }
    object?[] _slots = new object?[16];

    /// <summary>The service of type <typeparamref name="T"/> registered with this runtime, or null.</summary>
    public T? Find<T>() where T : class
    {
        int slot = Kind<T>.Slot;
        return slot < _slots.Length ? (T?)_slots[slot] : null;
    }

    /// <summary>Registers <paramref name="service"/> as this runtime's <typeparamref name="T"/>, replacing any other.</summary>
    public void Register<T>(T? service) where T : class
    {
        int slot = Kind<T>.Slot;
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        _slots[slot] = service;
    }

    /// <summary>
    /// This runtime's one <typeparamref name="T"/>, made on first use: class-wide state (a component kind's single
    /// instance, a shared setting) that belongs to a runtime rather than to the process.
    /// </summary>
    public T Shared<T>() where T : class, new()
    {
        if (Find<T>() is { } found) return found;
        var made = new T();
        Register(made);
        return made;
    }

    /// <summary>This runtime's one <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T Shared<T>(Func<Services, T> make) where T : class
    {
        if (Find<T>() is { } found) return found;
        var made = make(this);
        Register(made);
        return made;
    }
}
