using System.Numerics;
using GazeInput;
using Lectern.Device;
using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>Where a guided journey stands. The values are stable: scene files may give a state by number.</summary>
public enum JourneyState
{
    NotEmbarked = 0,
    LookToWaypoint = 1,
    TravelAlongPath = 2,
    LookAtEndpoint = 3,
}

/// <summary>
/// A guided journey, once per component. <see cref="BeginJourney"/> turns the view towards this node, the journey's
/// end point, with mouse look and gaze input switched off; once the view faces it, input comes back and the view
/// travels along <see cref="path"/>. When the path completes (or <see cref="EndPath"/> is called), the view stays
/// where it is, and the journey is over.
/// </summary>
public sealed class StartJourney : Component
{
    [State] public JourneyState state = JourneyState.NotEmbarked;
    public PathTween? path;
    /// <summary>How fast the view turns: the share of the remaining turn taken each physics step, per step second.</summary>
    public float speed = 2.0f;
    /// <summary>Not used.</summary>
    public float maxAnglePerSecond = 10.0f;
    /// <summary>The turn is done once the squared difference of the Euler angles, in degrees, falls below this.</summary>
    public float angleAccuracy = 0.1f;
    /// <summary>The scene's mouse look; found before the first frame when not set.</summary>
    public SimpleSmoothMouseLook2? simple_mouse_look;
    /// <summary>The scene's gaze event system; found before the first frame when not set.</summary>
    public VREventSystem? vr_event_sys;
    /// <summary>Not used.</summary>
    public bool takeVR_shot;

    /// <summary>The view's rotation before the first frame: the scene's forward view, which a stopped walk faces.</summary>
    Quaternion? __forward;

    protected override void BeforeFirstFrame()
    {
        __forward = Camera.MainOf(Scenes.Current)?.Transform.LocalRotation;
        simple_mouse_look ??= Scenes.FindFirst<SimpleSmoothMouseLook2>();
        vr_event_sys ??= Scenes.FindFirst<VREventSystem>();
        path?.onComplete.AddListener(PathCompleted);
    }

    /// <summary>Starts the journey; once it has started, or ended, this does nothing.</summary>
    public void BeginJourney()
    {
        if (state == JourneyState.NotEmbarked) Enter(JourneyState.LookAtEndpoint);
    }

    /// <summary>
    /// The reader's walk button and back action: starts the walk; while it travels, stops it where the reader stands,
    /// facing the scene's forward view; once stopped or ended, starts it again, going on from where it stopped.
    /// </summary>
    public void ToggleJourney()
    {
        switch (state)
        {
            case JourneyState.TravelAlongPath: Stop(); break;
            case JourneyState.NotEmbarked or JourneyState.LookToWaypoint: Enter(JourneyState.LookAtEndpoint); break;
        }
    }

    void Stop()
    {
        path?.Stop();
        if (Camera.MainOf(Scenes.Current) is { } camera && __forward is { } forward) camera.Transform.LocalRotation = forward;
        SetInput(true);
        Enter(JourneyState.LookToWaypoint);
    }

    /// <summary>Ends the travel along the path; at any other time this does nothing.</summary>
    public void EndPath()
    {
        if (state == JourneyState.TravelAlongPath) Enter(JourneyState.LookToWaypoint);
    }

    void PathCompleted()
    {
        if (state != JourneyState.TravelAlongPath) return;
        // The step that followed the path ran before the path's last move; the view ends where the path does.
        if (Camera.MainOf(Scenes.Current) is { } camera && path != null) camera.Transform.Position = path.Transform.Position;
        Enter(JourneyState.LookToWaypoint);
    }

    protected override void EveryPhysicsStep()
    {
        switch (state)
        {
            case JourneyState.LookAtEndpoint: Turn(); break;
            case JourneyState.TravelAlongPath: Travel(); break;
        }
    }

    void Turn()
    {
        SetInput(false);
        var camera = Camera.MainOf(Scenes.Current)!.Transform;
        var q0 = camera.WorldRotation;
        var toEnd = Transform.Position - camera.Position;
        var q1 = toEnd.LengthSquared() > 1e-12f ? Rotation.LookRotation(toEnd) : q0;
        // Normalised linear interpolation: a share of the remaining turn each step, so the turn slows as it closes.
        camera.WorldRotation = Quaternion.Lerp(q0, q1, Math.Clamp(Clock.PhysicsStep * speed, 0f, 1f));
        if (EulerDifference(q0, q1).LengthSquared() < angleAccuracy) Enter(JourneyState.TravelAlongPath);
    }

    void Travel()
    {
        SetInput(true);
        path!.Play();
        Camera.MainOf(Scenes.Current)!.Transform.Position = path.Transform.Position;
    }

    void SetInput(bool on)
    {
        if (simple_mouse_look != null) simple_mouse_look.Enabled = on;
        if (vr_event_sys != null) vr_event_sys.Enabled = on;
    }

    /// <summary>
    /// The difference of two rotations' Euler angles, each taken the short way round: 359.9 and 0.1 degrees are
    /// 0.2 apart, so a turn that ends on a whole circle (facing straight ahead, level) still comes to an end.
    /// </summary>
    public static Vector3 EulerDifference(Quaternion a, Quaternion b)
    {
        var d = Rotation.ToEuler(a) - Rotation.ToEuler(b);
        return new Vector3(Short(d.X), Short(d.Y), Short(d.Z));

        static float Short(float degrees)
        {
            degrees %= 360f;
            if (degrees > 180f) degrees -= 360f;
            else if (degrees <= -180f) degrees += 360f;
            return degrees;
        }
    }

    void Enter(JourneyState next)
    {
        state = next;
        Log.Info("StartJourney: " + next);
    }
}
