using System.Numerics;

using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

/// <summary>The guided walk by the lake in the built program, started from its button in the reading scene.</summary>
public sealed class JourneySessionTests
{
    const string View = "PlayerCameraRigs/Main Camera";
    static readonly Vector3 Start = new(0, 1.6f, 0);

    [Fact]
    public void The_journey_button_turns_the_view_with_input_paused_then_walks_the_shore_and_back_with_input_restored()
    {
        // The walk takes its time; steady frames let it pass without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps(Sessions.Script(
            // The click, then the view let go so that the journey can turn it.
            Click("JourneyButton"), ["move 0 0", "wait 5", "dump"],
            ["until log StartJourney: TravelAlongPath", "wait 400", "dump"],
            ["until log StartJourney: LookToWaypoint", "dump"]));
        Assert.Equal(3, dumps.Count);
        var (turning, walking, back) = (dumps[0], dumps[1], dumps[2]);

        Assert.Contains("StartJourney: LookAtEndpoint", string.Join("\n", turning.Log));
        Assert.Contains("VREventSystem", turning.Disabled("EventSystem"));
        Assert.Contains("SimpleSmoothMouseLook2", turning.Disabled(View));
        Assert.True(Vector3.Distance(Start, turning.Position(View)) < 0.01f, $"the view moved while turning: {turning.Position(View)}");

        Assert.True(Vector3.Distance(Start, walking.Position(View)) > 1f, $"the view has not set out: {walking.Position(View)}");
        Assert.Empty(walking.Disabled("EventSystem"));
        Assert.Empty(walking.Disabled(View));

        // The walk ends where it began, by the lectern, with input back.
        Assert.True(Vector3.Distance(Start, back.Position(View)) < 0.05f, $"the walk ended at {back.Position(View)}");
        Assert.Empty(back.Disabled("EventSystem"));
        Assert.Empty(back.Disabled(View));
    }

    [Fact]
    public void The_back_action_stops_the_walk_where_the_reader_stands_and_the_next_one_walks_on_from_there()
    {
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps(Sessions.Script(
            // The stop is logged in the frame of the press, before a wait for the log could begin: the dump shows it.
            ["mouse right", "until log StartJourney: TravelAlongPath", "wait 300", "mouse right", "wait 60", "dump"],
            ["mouse right", "until log StartJourney: TravelAlongPath", "wait 60", "dump"]));
        var (stopped, again) = (dumps[0], dumps[1]);
        Assert.Equal("StartJourney: LookToWaypoint", stopped.Log.Last(l => l.StartsWith("StartJourney: ", StringComparison.Ordinal)));
        var at = stopped.Position(View);
        Assert.True(Vector3.Distance(Start, at) > 1f, $"the walk stopped at {at}, where it began");
        // Still where it stopped a second later, with the mouse and the gaze back.
        Assert.Empty(stopped.Disabled("EventSystem"));
        Assert.Empty(stopped.Disabled(View));
        // Again: the walk goes on from there, not from the lectern.
        var on = again.Position(View);
        Assert.True(Vector3.Distance(at, on) < 1.5f && Vector3.Distance(Start, on) > 1f, $"stopped at {at}, walking again at {on}");
    }

    [Fact]
    public void Release_light_sends_the_orb_where_the_reader_looks()
    {
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps(Sessions.Script(
            Click("ReleaseLightButton"), ["until active LightOrbs/Orb1", "dump", "wait 30", "dump"]));
        var (released, flown) = (dumps[0], dumps[1]);
        var eye = released.Position(View);
        var looked = released.Position("GardenControls/ReleaseLightButton") - eye;
        var flew = flown.Position("LightOrbs/Orb1") - released.Position("LightOrbs/Orb1");
        // Along the ground, the orb goes the way the ring looks (it rises gently as it goes).
        var a = Vector2.Normalize(new Vector2(looked.X, looked.Z));
        var b = Vector2.Normalize(new Vector2(flew.X, flew.Z));
        Assert.True(Vector2.Dot(a, b) > 0.95f, $"looked along {looked}, the orb flew along {flew}");
    }
}
