namespace Lectern.Runtime;

/// <summary>The frame and physics clocks of one runtime.</summary>
public sealed class Clock
{
    /// <summary>Length of one physics step, in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    readonly Services _r;

    internal Clock(Services runtime) => _r = runtime;

    /// <summary>Scaled time of the current frame; inside a physics step, the step length.</summary>
    public float FrameTime => (_r.InPhysicsStep ? PhysicsStep : _r.FrameTime) * _r.TimeScale;
    /// <summary>Seconds of the current frame, unscaled.</summary>
    public float UnscaledFrameTime => _r.FrameTime;
    /// <summary>Scaled seconds since the runtime started; constant within a frame.</summary>
    public double GameTime => _r.GameTime;
    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double UnscaledTime => _r.UnscaledTime;
    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float SinceLevelLoad => (float)(_r.GameTime - _r.LevelLoadTime);
    /// <summary>How fast game time runs against real time (1: as fast).</summary>
    public float TimeScale { get => _r.TimeScale; set => _r.TimeScale = value; }
    /// <summary>Frames run so far.</summary>
    public long FrameCount => _r.FrameCount;
    /// <summary>The runtime's seeded random source.</summary>
    public RandomSource Random => _r.Random;

    /// <summary>Today's local date, or the day the runtime's options pin.</summary>
    public DateTime Today => _r.PinnedToday ?? DateTime.Today;
}
