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
/// <para>
/// The journey moves the reader's rig (the node holding the camera), as a teleport does, so the two never pull the
/// view apart. A reader who starts it far from the path's start (in another area) is taken there with the view
/// darkened, and the journey's <see cref="area"/> becomes the one that is on.
/// </para>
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
    /// <summary>The area the path runs through: switched on (and every other off) when the reader is brought to its start.</summary>
    public AreaManager? area;

    /// <summary>How far the view may be from the path's start and still set off without a fade, in world units.</summary>
    public const float JumpDistance = 1f;

    /// <summary>Whether the view is being darkened to bring the reader to the path's start.</summary>
    [State] public bool __arriving;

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
        if (state != JourneyState.NotEmbarked || __arriving) return;
        if (path == null || path.waypoints.Count == 0 || Camera.MainOf(Scenes.Current) is not { } camera
            || Vector3.Distance(camera.Transform.Position, path.PointAt(0).point) <= JumpDistance)
        {
            Enter(JourneyState.LookAtEndpoint);
            return;
        }
        __arriving = true;
        NiceTeleport.DarkenThen(Services, () =>
        {
            __arriving = false;
            if (IsDestroyed) return;
            foreach (var other in Scenes.FindAll<AreaManager>()) if (other != area) other.DeactivateArea();
            area?.ActivateArea();
            MoveViewTo(path.PointAt(0).point);
            Enter(JourneyState.LookAtEndpoint);
        });
    }

    /// <summary>
    /// Ends the journey wherever it stands, giving input back: the reader is being taken elsewhere (a teleport pad).
    /// Before it starts, or once it is over, this does nothing.
    /// </summary>
    public void EndWalk()
    {
        if (state is not (JourneyState.LookAtEndpoint or JourneyState.TravelAlongPath)) return;
        path?.Stop();
        SetInput(true);
        Enter(JourneyState.LookToWaypoint);
    }

    /// <summary>Puts the view at <paramref name="point"/> by moving the rig that holds the camera (the camera alone when it has none).</summary>
    void MoveViewTo(Vector3 point)
    {
        if (Camera.MainOf(Scenes.Current) is not { } camera) return;
        var rig = camera.Node;
        while (rig.Parent != null) rig = rig.Parent;
        rig.Transform.Position += point - camera.Transform.Position;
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
        if (path != null) MoveViewTo(path.Transform.Position);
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
        MoveViewTo(path.Transform.Position);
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
