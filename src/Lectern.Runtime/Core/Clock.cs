namespace Lectern.Runtime;

/// <summary>The frame and physics clocks of the current runtime.</summary>
public static class Clock
{
    /// <summary>Length of one physics step, in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    static Services R => Services.Current;

    /// <summary>Scaled time of the current frame; inside a physics step, the step length.</summary>
    public static float FrameTime { get { var r = R; return (r.InPhysicsStep ? PhysicsStep : r.FrameTime) * r.TimeScale; } }
    public static float UnscaledFrameTime => R.FrameTime;
    /// <summary>Scaled seconds since the runtime started; constant within a frame.</summary>
    public static double GameTime => R.GameTime;
    public static double UnscaledTime => R.UnscaledTime;
    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static float SinceLevelLoad => (float)(R.GameTime - R.LevelLoadTime);
    public static float TimeScale { get => R.TimeScale; set => R.TimeScale = value; }
    public static long FrameCount => R.FrameCount;
    public static RandomSource Random => R.Random;

    /// <summary>Today's local date, or the day the current runtime's options pin.</summary>
    public static DateTime Today => Services.CurrentOrNull?.PinnedToday ?? DateTime.Today;
}
