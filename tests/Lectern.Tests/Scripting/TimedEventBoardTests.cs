/*
 * Checks when a timed board fires the names in its schedule, and what restarts or stops it. Build
 * makes a scene whose starter enables the board inside a chosen frame; Run then steps single
 * frames and turns the switchboard's log lines into texts such as "4: quarter". Expected frame
 * numbers count from the start of the test, since the clock goes on across calls of Run.
 */
using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Tests.Scripting;

public sealed class TimedEventBoardTests : IDisposable
{
    const float Dt = 0.25f; // exact in binary, so elapsed times land exactly on the keys
    const string Routed = "Board Switch_Object_Any ";

    readonly ScriptingStage _stage = new();
    Kestrel_Switchboard _board = null!;
    Kestrel_TimedEventBoard _timed = null!;

    public void Dispose() => _stage.Dispose();

    /// <summary>Enables its board from inside a frame, before the board's own frame step.</summary>
    sealed class EnableInFrame : Component
    {
        public Kestrel_TimedEventBoard? Board;
        public long AtFrame;
        protected internal override void EveryFrame()
        {
            if (Clock.FrameCount == AtFrame) Board!.Kestrel_Object_Enable([]);
        }
    }

    /// <summary>A board with this schedule, enabled inside frame <paramref name="enableAtFrame"/> (0: never).</summary>
    void Build(long enableAtFrame, params (float time, string name)[] schedule)
    {
        _stage.Runtime.NewScene("Timed", s =>
        {
            // Created before the timed board, so that its step comes first and the board meets the
            // enable within the same frame.
            var starter = s.CreateNode("Starter").Add<EnableInFrame>();
            _board = s.CreateNode("Board").Add<Kestrel_Switchboard>();
            _timed = s.CreateNode("Timed").Add<Kestrel_TimedEventBoard>();
            _timed.Switchboard = _board;
            foreach (var (time, name) in schedule) _timed.Switchables[time] = name;
            starter.Board = _timed;
            starter.AtFrame = enableAtFrame;
        });
        // Drops what building the scene logged, so Run reports just its own frames.
        _stage.TakeLog();
    }

    /// <summary>Runs frames and tells, per frame that routed anything, the frame number and the names in routing order.</summary>
    List<string> Run(int frames, float dt = Dt)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            _stage.World.Frame(dt);
            // Taking the log empties it after every frame, which ties the names to the frame they
            // were routed in. Cutting off the prefix leaves the bare name.
            var names = _stage.TakeLogTexts().Where(l => l.StartsWith(Routed, StringComparison.Ordinal)).Select(l => l[Routed.Length..]).ToList();
            if (names.Count > 0) seen.Add($"{_stage.World.Clock.FrameCount}: {string.Join(" ", names)}");
        }
        return seen;
    }

    [Fact]
    public void Entries_fire_in_the_first_frame_past_their_time_never_at_it_and_never_in_the_enabling_frame()
    {
        // Enabled in frame 2; elapsed is 0 in frame 2, 0.25 in frame 3, 0.5 in frame 4, 0.75 in frame 5.
        Build(2, (0.5f, "half"), (0f, "zero"), (-1f, "early"), (0.25f, "quarter"));
        // An entry fires once the elapsed time is strictly greater than its key: 0 > -1 in frame 2
        // and 0.25 > 0 in frame 3, while the key 0.25 has to wait for 0.5 in frame 4.
        Assert.Equal(["2: early", "3: zero", "4: quarter", "5: half"], Run(7));
    }

    [Fact]
    public void Entries_due_in_one_frame_fire_in_authored_order_not_in_time_order()
    {
        Build(1, (2.0f, "two"), (1.0f, "one"), (3.0f, "three"));
        // One frame jumps from 0 to 2.5 seconds elapsed.
        Run(1);
        Assert.Equal(["2: two one"], Run(1, 2.5f));
        Assert.Equal(["3: three"], Run(1, 1f));
    }

    [Fact]
    public void Enabling_again_replays_the_whole_schedule_from_the_new_start()
    {
        Build(1, (0.5f, "a"), (2f, "b"));
        Assert.Equal(["4: a"], Run(4));
        _timed.Kestrel_Object_Enable([]);
        // Counting restarts at frame 4: frame 6 is exactly 0.5 later and frame 7 is 0.75, so a
        // fires at 7; b needs more than 2, reached with 2.25 in frame 13.
        Assert.Equal(["7: a", "13: b"], Run(12));
        Assert.Equal(Kestrel_Object_State.Enabled, _timed.Kestrel_State);
        // The lower-case member holds what is still to fire, so it is empty once both entries have
        // gone.
        Assert.Empty(_timed.switchables);
    }

    [Fact]
    public void Reset_stops_the_board_without_deactivating_it_and_disable_stops_and_deactivates()
    {
        Build(1, (0.5f, "a"), (1f, "b"));
        Run(3);
        _timed.Kestrel_Object_ResetState([]);
        Assert.Equal((Kestrel_Object_State.Init, true, -1f), (_timed.Kestrel_State, _timed.Node.ActiveSelf, _timed.activity_start_time));
        // Eight frames make 2 seconds, enough for both entries had the board kept running.
        Assert.Empty(Run(8));

        _timed.Kestrel_Object_Enable([]);
        Run(1);
        _timed.Kestrel_Object_Disable([]);
        Assert.Equal((Kestrel_Object_State.Disabled, false), (_timed.Kestrel_State, _timed.Node.ActiveSelf));
        _timed.Node.SetActive(true);
        // Making the node active again is not an enable message, so the schedule stays stopped.
        Assert.Empty(Run(8));
        // The authored schedule itself is never consumed.
        Assert.Equal(2, _timed.Switchables.Count);
    }

    [Fact]
    public void A_board_that_is_never_enabled_never_fires()
    {
        Build(0, (-1f, "early"), (0f, "zero"));
        Assert.Empty(Run(10));
    }

    [Fact]
    public void A_parameter_named_in_the_schedule_is_set_to_one()
    {
        Build(1, (0f, "level"));
        // Build runs no frame, so the parameter is registered before the enable in frame 1; the
        // entry for 0 fires in frame 2.
        var level = _stage.Add<Kestrel_Parameter>("Level");
        _board.Parameters["level"] = level;
        Run(3);
        Assert.Equal(1f, level.Value);
    }
}
