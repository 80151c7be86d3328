/*
 * Tests the journey that turns the reader's view to an end point, carries it along a path and
 * stops. The state goes from NotEmbarked to LookAtEndpoint, TravelAlongPath and LookToWaypoint,
 * and input is off only during the turn. JourneyStage builds the scene and steps the world in
 * fixed frames, and Until runs it to a given state, so the tests can count steps and look at the
 * view in each one. A last, separate test covers a slide that listens to its animator.
 */
using System.Numerics;
using GazeInput;
using Lectern.Device;
using Lectern.Flow;
using Lectern.Runtime;
using Lectern.Tests.Interaction;
using Lectern.Tests.Support;

namespace Lectern.Tests.Flow;

/// <summary>
/// A rig with a mouse-look camera at eye height looking along +z, a gaze event system, a journey whose end point
/// stands 45 degrees to the right, and a two-second path of two legs. Frames are one physics step long.
/// </summary>
internal sealed class JourneyStage : IDisposable
{
    /// <summary>
    /// At 50 frames a second the two-second path takes about 100 steps. The turn covers a share of
    /// the remaining angle in each step, so the step counts in the tests hold only for this length.
    /// </summary>
    public const float Step = 0.02f;
    /// <summary>
    /// At the camera's height, so the turn is all yaw: 10 to the right and 10 ahead make 45
    /// degrees.
    /// </summary>
    public static readonly Vector3 EndPoint = new(10, 1.6f, 10);
    /// <summary>
    /// The path starts where the camera stands, so setting off causes no jump. Its two legs are 4 m
    /// each.
    /// </summary>
    public static readonly Vector3[] Waypoints = { new(0, 1.6f, 0), new(0, 1.6f, 4), new(4, 1.6f, 4) };

    readonly TestRuntime _t = new();

    public JourneyStage(Vector3? endPoint = null, Vector3? cameraEuler = null)
    {
        _t.World.SceneSource = new CodeTemplates();
        _t.NewScene("Journey", s =>
        {
            var rig = s.CreateNode("PlayerCameraRigs");
            Camera = s.CreateNode("Main Camera", rig);
            Camera.Tag = "MainCamera";
            Camera.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
            Camera.Transform.LocalEulerAngles = cameraEuler ?? Vector3.Zero;
            Camera.Add<Camera>();
            Look = Camera.Add<SimpleSmoothMouseLook2>();
            Gaze = s.CreateNode("EventSystem").Add<VREventSystem>();
            var pathNode = s.CreateNode("JourneyPath");
            Path = pathNode.Add<PathTween>();
            Path.waypoints = Waypoints.ToList();
            Path.duration = 2;
            var end = s.CreateNode("Journey");
            end.Transform.Position = endPoint ?? EndPoint;
            Journey = end.Add<StartJourney>();
            Journey.path = Path;
        });
        Frames(1);
    }

    /// <summary>
    /// This and the properties below are assigned while the constructor builds the scene, so they
    /// are set before any test can read them.
    /// </summary>
    public Node Camera { get; private set; } = null!;
    public SimpleSmoothMouseLook2 Look { get; private set; } = null!;
    public VREventSystem Gaze { get; private set; } = null!;
    public PathTween Path { get; private set; } = null!;
    public StartJourney Journey { get; private set; } = null!;
    public World World => _t.World;
    public IReadOnlyList<string> Log => _t.LogTexts;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) _t.World.Frame(Step);
    }

    /// <summary>Runs steps until the journey reaches <paramref name="state"/>; fails after <paramref name="maxSteps"/>.</summary>
    public int Until(JourneyState state, int maxSteps = 2000, Action? eachStep = null)
    {
        for (int i = 1; i <= maxSteps; i++)
        {
            Frames(1);
            // Runs before the state is compared, so it also sees the step that enters the awaited
            // state. A check that holds only in the earlier state has to test the state itself. At
            // least one step is run, even if the state is already reached.
            eachStep?.Invoke();
            if (Journey.state == state) return i;
        }
        throw new Xunit.Sdk.XunitException($"the journey never reached {state}; it is {Journey.state}");
    }

    /// <summary>The angle in degrees between the camera's view and the way to the end point.</summary>
    public float OffEndPoint()
    {
        var t = Camera.Transform;
        var to = Vector3.Normalize(Journey.Transform.Position - t.Position);
        // Rounding can bring the dot product of two unit vectors slightly above 1, where Acos
        // gives NaN; the clamp prevents that.
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(t.Forward), to), -1, 1)) * 180f / MathF.PI;
    }

    /// <summary>
    /// True only when mouse look and gaze are both enabled; one of them off is enough to make it
    /// false.
    /// </summary>
    public bool InputOn => Look.Enabled && Gaze.Enabled;

    public void Dispose()
    {
        _t.Dispose();
        _t.World.Dispose();
    }
}

public sealed class JourneyTests
{
    [Fact]
    public void A_journey_turns_to_its_end_point_with_input_off_then_travels_the_path_and_stays_at_its_end()
    {
        using var s = new JourneyStage();
        Assert.Equal(JourneyState.NotEmbarked, s.Journey.state);
        s.Frames(5);
        Assert.Equal(Vector3.Zero with { Y = 1.6f }, s.Camera.Transform.Position);

        s.Journey.BeginJourney();
        Assert.Equal(JourneyState.LookAtEndpoint, s.Journey.state);
        float before = s.OffEndPoint();
        var start = s.Camera.Transform.Position;
        int turnSteps = s.Until(JourneyState.TravelAlongPath, eachStep: () =>
        {
            // The last step of the turn already reports TravelAlongPath, with input on again, so
            // the checks below do not apply to it.
            if (s.Journey.state != JourneyState.LookAtEndpoint) return;
            Assert.False(s.InputOn, "mouse look or gaze input is on during the turn");
            Assert.Equal(start, s.Camera.Transform.Position);
            float now = s.OffEndPoint();
            // The angle has to shrink in every step, so a pause or a swing past the end point
            // fails.
            Assert.True(now < before, $"the turn went from {before} to {now} degrees");
            before = now;
        });
        // 45 degrees, a twenty-fifth of what is left each step: about 125 steps to under a third of a degree.
        Assert.InRange(turnSteps, 100, 160);
        // The turn stops at about 0.32 degrees, so it does not end exactly on the end point.
        Assert.True(s.OffEndPoint() < 0.35f, $"{s.OffEndPoint()} degrees off the end point");

        var seen = new List<Vector3>();
        s.Until(JourneyState.LookToWaypoint, eachStep: () =>
        {
            Assert.True(s.InputOn, "input is still off while travelling");
            seen.Add(s.Camera.Transform.Position);
        });
        // The view rode along both legs of the path to its end.
        Assert.Contains(seen, p => Vector3.Distance(p, JourneyStage.Waypoints[1]) < 0.1f);
        // Exact equality: the journey ends on the last waypoint itself, not just near it.
        Assert.Equal(JourneyStage.Waypoints[^1], s.Camera.Transform.Position);

        s.Frames(50);
        Assert.Equal(JourneyState.LookToWaypoint, s.Journey.state);
        Assert.Equal(JourneyStage.Waypoints[^1], s.Camera.Transform.Position);
        Assert.True(s.InputOn);
        // Each state is logged once on entry, so a state entered twice would show as an extra
        // line.
        Assert.Equal(["StartJourney: LookAtEndpoint", "StartJourney: TravelAlongPath", "StartJourney: LookToWaypoint"],
            s.Log.Where(l => l.StartsWith("StartJourney: ")));
    }

    /// <summary>
    /// The squares of the axes are added: 0.30 gives 0.09 and is done, 0.33 gives 0.109 and is not.
    /// A quarter degree on two axes gives 0.0625 + 0.0625 = 0.125, so the turn goes on although
    /// either axis alone would pass.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Offsets() => new()
    {
        // The turn is over once the squared Euler difference is under 0.1: about 0.32 degrees along one axis.
        { "0.30 degrees of yaw", new Vector3(0, 0.30f, 0), true },
        { "0.33 degrees of yaw", new Vector3(0, 0.33f, 0), false },
        { "0.30 degrees of pitch", new Vector3(0.30f, 0, 0), true },
        { "0.25 of each", new Vector3(0.25f, 0.25f, 0), false },
        // Facing the end point just left of straight ahead: 359.8 against 0 is 0.2 apart, not 359.8.
        { "0.2 degrees the other way round", new Vector3(0, -0.2f, 0), true },
        { "0.2 degrees above level", new Vector3(-0.2f, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_turn_ends_in_the_step_that_starts_within_the_angle_accuracy(string offset, Vector3 euler, bool done)
    {
        // The end point straight ahead and level; the camera off it by the offset.
        using var s = new JourneyStage(endPoint: new Vector3(0, 1.6f, 20), cameraEuler: euler);
        s.Journey.BeginJourney();
        // Just one step: two turns of a twenty-fifth would bring 0.33 down to about 0.304, whose
        // square of 0.092 is under the limit.
        s.Frames(1);
        var expected = done ? JourneyState.TravelAlongPath : JourneyState.LookAtEndpoint;
        Assert.True(expected == s.Journey.state, $"{offset}: the journey is {s.Journey.state} after one step");
    }

    [Fact]
    public void Beginning_again_while_running_or_after_the_end_changes_nothing()
    {
        using var s = new JourneyStage();
        s.Journey.BeginJourney();
        // After 20 steps about 20 of the 45 degrees are left, so the second call comes in the
        // middle of the turn.
        s.Frames(20);
        s.Journey.BeginJourney();
        Assert.Equal(JourneyState.LookAtEndpoint, s.Journey.state);

        s.Until(JourneyState.TravelAlongPath);
        s.Frames(20);
        float elapsed = s.Path.Elapsed;
        s.Journey.BeginJourney();
        s.Frames(1);
        Assert.Equal(JourneyState.TravelAlongPath, s.Journey.state);
        // After about 0.4 seconds of travel a restart would drop the elapsed time to nearly zero.
        // The frame before this is needed because the time must have grown, not just stayed the
        // same.
        Assert.True(s.Path.Elapsed > elapsed, "the path went back to its start");

        s.Until(JourneyState.LookToWaypoint);
        // BeginJourney does nothing from this state, whereas ToggleJourney sets out again from it,
        // as the next test shows.
        s.Journey.BeginJourney();
        s.Frames(30);
        Assert.Equal(JourneyState.LookToWaypoint, s.Journey.state);
        Assert.False(s.Path.IsPlaying);
        Assert.Equal(JourneyStage.Waypoints[^1], s.Camera.Transform.Position);
    }

    [Fact]
    public void The_walk_toggle_stops_the_travel_where_the_reader_stands_facing_forward_and_then_goes_on_from_there()
    {
        // The scene's forward view looks a little to the right.
        using var s = new JourneyStage(cameraEuler: new Vector3(0, 20, 0));
        // Taken before the first toggle, since the turn will leave the camera facing the end
        // point. This is the view the stop has to bring back.
        var forward = s.Camera.Transform.Forward;
        s.Journey.ToggleJourney();
        Assert.Equal(JourneyState.LookAtEndpoint, s.Journey.state);
        s.Until(JourneyState.TravelAlongPath);
        // 40 steps are 0.8 of the path's 2 seconds, so the stop comes well before the end.
        s.Frames(40);

        s.Journey.ToggleJourney();
        Assert.Equal(JourneyState.LookToWaypoint, s.Journey.state);
        var stopped = s.Camera.Transform.Position;
        float elapsed = s.Path.Elapsed;
        s.Frames(30);
        Assert.Equal(stopped, s.Camera.Transform.Position);
        Assert.True(Vector3.Distance(forward, s.Camera.Transform.Forward) < 1e-3f, $"facing {s.Camera.Transform.Forward}");
        Assert.True(s.InputOn);
        // Rules out a stop that puts the reader back at the start of the path.
        Assert.NotEqual(JourneyStage.Waypoints[0], stopped);

        // Again: the turn toward the end point, then the path goes on from where it stopped, not from its start.
        s.Journey.ToggleJourney();
        s.Until(JourneyState.TravelAlongPath);
        s.Frames(1);
        // The upper bound allows a few steps of 0.02. A path begun anew would be far below the
        // lower bound of about 0.8.
        Assert.InRange(s.Path.Elapsed, elapsed, elapsed + 0.1f);
        Assert.True(Vector3.Distance(stopped, s.Camera.Transform.Position) < 0.1f, $"went from {stopped} to {s.Camera.Transform.Position}");
    }

    [Fact]
    public void Ending_the_path_during_the_turn_does_nothing_and_during_the_travel_stops_the_view_there()
    {
        using var s = new JourneyStage();
        s.Journey.BeginJourney();
        s.Frames(10);
        // Ten steps in, about 30 degrees are left. The call is ignored, and the frame after it
        // shows that input is still off and the turn goes on.
        s.Journey.EndPath();
        Assert.Equal(JourneyState.LookAtEndpoint, s.Journey.state);
        s.Frames(1);
        Assert.False(s.InputOn);

        s.Until(JourneyState.TravelAlongPath);
        s.Frames(40);
        s.Journey.EndPath();
        Assert.Equal(JourneyState.LookToWaypoint, s.Journey.state);
        var stopped = s.Camera.Transform.Position;
        // Longer than a moment on purpose: 60 steps are 1.2 seconds, in which a path still playing
        // would have moved the view.
        s.Frames(60);
        Assert.Equal(stopped, s.Camera.Transform.Position);
        Assert.True(s.InputOn);
    }

    [Fact]
    public void Mouse_look_takes_up_the_turned_view_instead_of_snapping_back()
    {
        using var s = new JourneyStage();
        s.Journey.BeginJourney();
        s.Until(JourneyState.TravelAlongPath);
        var turned = s.Camera.Transform.Forward;
        s.Frames(5);
        // Mouse look is on again from the start of the travel. If it still held its angles from
        // before the turn, its next update would swing the view back by 45 degrees.
        Assert.True(Vector3.Distance(turned, s.Camera.Transform.Forward) < 1e-3f, $"the view went from {turned} to {s.Camera.Transform.Forward}");

        // Moving the mouse right turns on from there.
        for (int i = 0; i < 10; i++)
        {
            s.World.Input.SetAxis("Mouse X", 1);
            s.Frames(1);
        }
        // Frames without new mouse movement let the smoothed look catch up before the angle is
        // read.
        s.Frames(30);
        var f = s.Camera.Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        // Ten steps at 1 add 60 degrees. Precision 0 compares whole degrees, which absorbs the
        // third of a degree the turn leaves short of 45: about 104.7 still rounds to 105.
        Assert.Equal(45f + 60f, yaw, 0);
    }
}

/// <summary>
/// Checks that a slide can follow its animator from one state to another without acting on the
/// objects in its entry list.
/// </summary>
public sealed class SlideBehaviourTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() { _t.Dispose(); _t.World.Dispose(); }

    [Fact]
    public void A_slide_hears_its_animator_states_and_leaves_its_objects_alone()
    {
        Lectern.Scripting.Kestrel_Toggle toggle = null!;
        Animator animator = null!;
        _t.NewScene("Slides", s =>
        {
            var n = s.CreateNode("Slides");
            animator = n.Add<Animator>();
            animator.states = ["First", "Second"];
            var slide = n.Add<SlideBehaviour>();
            toggle = s.CreateNode("Light").Add<Lectern.Scripting.Kestrel_Toggle>();
            slide.EnableOnEntry.Add(toggle);
        });
        // Frames before and after Play let the slide hear the starting state as well as the change
        // to the second.
        _t.Frames(3);
        animator.Play("Second");
        _t.Frames(3);
        // The toggle is in EnableOnEntry, yet entering a state leaves it in Init.
        Assert.Equal(Lectern.Scripting.Kestrel_Object_State.Init, toggle.Kestrel_State);
        Assert.DoesNotContain(_t.LogTexts, l => l.Contains("Exception"));
    }
}
