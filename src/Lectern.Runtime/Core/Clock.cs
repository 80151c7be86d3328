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
    public float UnscaledFrameTime => _r.FrameTime;
    /// <summary>Scaled seconds since the runtime started; constant within a frame.</summary>
    public double GameTime => _r.GameTime;
    public double UnscaledTime => _r.UnscaledTime;
    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public float SinceLevelLoad => (float)(_r.GameTime - _r.LevelLoadTime);
    public float TimeScale { get => _r.TimeScale; set => _r.TimeScale = value; }
    public long FrameCount => _r.FrameCount;
    public RandomSource Random => _r.Random;

    /// <summary>Today's local date, or the day the runtime's options pin.</summary>
    public DateTime Today => _r.PinnedToday ?? DateTime.Today;
}
