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
}
