/*
 * Fixes the order and timing of the frame loop: component hooks, physics steps, routines, delayed
 * calls, messages and clocks. Recorder components write each call as "label.hook" into the one
 * journal _j, and a test compares that list with the expected sequence. Tests usually clear the
 * journal after setting up, so that only the calls under test remain. Frames runs the given number
 * of frames, each 1/60 s long unless a time is passed.
 */
using System.Collections;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
sealed class Recorder : Component
{
    public List<string>? journal;
    public string label = "r";
    public bool throwInFrame;
    void Note(string what) => journal?.Add($"{label}.{what}");
    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void BeforeFirstFrame() => Note("first");
    protected internal override void EveryPhysicsStep() => Note("physics");
    protected internal override void EveryFrame()
    {
        // Noted before the throw, so the journal shows the call even when it fails.
        Note("frame");
        if (throwInFrame) throw new InvalidOperationException("broken on purpose");
    }
    protected internal override void AfterFrame() => Note("after");
    protected internal override void OnDestroyed() => Note("destroyed");

    public void Ping() => Note("ping");
    public void Take(int n) => Note("take" + n);

    /// <summary>
    /// Stops once at each kind of wait: the next frame, the end of the frame and a span of time.
    /// The note after each wait shows where in the frame the routine was resumed.
    /// </summary>
    public IEnumerator Steps()
    {
        Note("routine0");
        yield return null;
        Note("routine1");
        yield return Wait.EndOfFrame;
        Note("routine-eof");
        yield return Wait.Seconds(0.1f);
        Note("routine-seconds");
    }
}

public sealed class FrameLoopTests : IDisposable
{
    readonly TestRuntime _t = new();
    readonly List<string> _j = new();
    public void Dispose() => _t.Dispose();

    Recorder Add(Scene s, string label, Node? parent = null)
    {
        var r = s.CreateNode(label, parent).Add<Recorder>();
        // Set after Add, yet "created" still reaches the journal when this is used in a build
        // callback, because the creation hooks run once the callback has returned.
        r.journal = _j; r.label = label;
        return r;
    }

    /// <summary>
    /// A physics step is 0.02 s long: 0.01 s is too short for one, and 0.06 s holds three, all run
    /// before the single frame hook.
    /// </summary>
    [Theory]
    // frame time → physics steps that fall due in the first frame
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.06f, 3)]
    public void Physics_steps_fall_due_by_frame_time_and_run_before_frame_hooks(float dt, int steps)
    {
        _t.NewScene(build: s => Add(s, "a"));
        _j.Clear();
        _t.Frames(1, dt);
        var expected = new List<string> { "a.first" };
        expected.AddRange(Enumerable.Repeat("a.physics", steps));
        expected.AddRange(["a.frame", "a.after"]);
        Assert.Equal(expected, _j);
    }

    [Fact]
    public void Creation_hooks_run_in_hierarchy_order_and_first_frame_before_the_first_frame_hook()
    {
        _t.NewScene(build: s => { var a = Add(s, "a"); Add(s, "b", a.Node); });
        // Each component gets both created and enabled before the next one's turn, parent before
        // child.
        Assert.Equal(["a.created", "a.enabled", "b.created", "b.enabled"], _j);
        _j.Clear();
        _t.Frames(1, 0.02f);
        // In a frame it is the other way round: each phase goes through all components before the
        // next phase begins.
        Assert.Equal(["a.first", "b.first", "a.physics", "b.physics", "a.frame", "b.frame", "a.after", "b.after"], _j);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_subtree_and_stops_its_hooks()
    {
        Recorder a = null!;
        _t.NewScene(build: s => { a = Add(s, "a"); Add(s, "b", a.Node); });
        _t.Frames(1);
        _j.Clear();
        a.Node.SetActive(false);
        _t.Frames(2);
        // One note each, although two frames have run: an inactive node gets no frame or physics
        // hooks.
        Assert.Equal(["a.disabled", "b.disabled"], _j);
        _j.Clear();
        a.Node.SetActive(true);
        // No frame is run here, so SetActive itself calls the hooks. Neither created nor first
        // comes a second time.
        Assert.Equal(["a.enabled", "b.enabled"], _j);
    }

    [Fact]
    public void A_component_that_throws_is_logged_with_its_node_and_the_others_run()
    {
        // The failing component is created first, so in each frame its fault comes before the good
        // one's turn.
        _t.NewScene(build: s => { Add(s, "bad").throwInFrame = true; Add(s, "good"); });
        _t.Frames(3);
        Assert.Equal(3, _j.Count(e => e == "good.frame"));
        Assert.Equal(3, _j.Count(e => e == "good.after"));
        var errors = _t.Log_.Lines.Where(l => l.Text.Contains("broken on purpose")).ToList();
        Assert.Equal(3, errors.Count); // once per failing call, not repeated
        Assert.All(errors, l => Assert.Equal("bad", l.Context));
    }

    [Fact]
    public void Routines_resume_at_the_frame_points_they_wait_for()
    {
        Recorder a = null!;
        _t.NewScene(build: s => a = Add(s, "a"));
        _t.Frames(1, 0.02f);
        _j.Clear();
        a.StartRoutine(a.Steps());
        Assert.Equal(["a.routine0"], _j); // runs at once up to its first wait
        _j.Clear();
        _t.Frames(1, 0.02f);
        // next frame: after the frame hooks; end of frame: after the after-frame hooks
        Assert.Equal(["a.physics", "a.frame", "a.routine1", "a.after", "a.routine-eof"], _j);
        _j.Clear();
        // The wait of 0.1 s began at the end of the previous frame. Four frames of 0.02 s make
        // 0.08 s, and the fifth completes it.
        _t.Frames(4, 0.02f); // 0.08 s: not yet
        Assert.DoesNotContain("a.routine-seconds", _j);
        _t.Frames(1, 0.02f); // 0.10 s
        Assert.Contains("a.routine-seconds", _j);
    }

    [Fact]
    public void A_routine_ends_when_its_node_becomes_inactive()
    {
        Recorder a = null!;
        _t.NewScene(build: s => a = Add(s, "a"));
        a.StartRoutine(a.Steps());
        a.Node.SetActive(false);
        // Activating the node again must not bring the routine back: it was ended, not paused.
        a.Node.SetActive(true);
        _j.Clear();
        // Ten frames make about 0.17 s, longer than all the routine's waits together, so a living
        // one would have written to the journal.
        _t.Frames(10);
        Assert.DoesNotContain(_j, e => e.StartsWith("a.routine"));
    }

    [Fact]
    public void Delayed_calls_run_by_name_after_their_time_and_can_be_cancelled()
    {
        Recorder a = null!;
        _t.NewScene(build: s => a = Add(s, "a"));
        a.CallLater("Ping", 0.5f);
        a.CallLater("Take", 0.1f); // an operation with a parameter cannot be called later: logged, nothing runs
        Assert.True(a.IsCallPending("Ping"));
        // 29 frames of 1/60 s are about 0.48 s, just short of the 0.5 s; two more make about 0.52
        // s.
        _t.Frames(29);
        Assert.DoesNotContain("a.ping", _j);
        _t.Frames(2);
        Assert.Single(_j, e => e == "a.ping");
        a.CallLater("Ping", 0.1f);
        a.CancelDelayedCalls("Ping");
        _t.Frames(20);
        // Still the one ping from before: the 20 frames, about 0.33 s, went well past the
        // cancelled call's 0.1 s.
        Assert.Single(_j, e => e == "a.ping");
    }

    [Fact]
    public void Messages_reach_every_component_with_the_operation_and_a_missing_receiver_is_optional()
    {
        Node n = null!;
        _t.NewScene(build: s => { n = s.CreateNode("n"); var r1 = n.Add<Recorder>(); r1.journal = _j; r1.label = "x"; });
        var r2 = n.Add<Recorder>(); r2.journal = _j; r2.label = "y";
        _j.Clear();
        n.Message("Take", 4);
        n.Message("Ping");
        // Each message reaches the components in the order they were added, and the first message
        // is finished before the second begins.
        Assert.Equal(["x.take4", "y.take4", "x.ping", "y.ping"], _j);
        // A message nobody takes is dropped without a word unless requireReceiver is set, and then
        // it is only logged.
        n.Message("Nobody");
        Assert.DoesNotContain(_t.LogTexts, l => l.Contains("Nobody"));
        n.Message("Nobody", null, requireReceiver: true);
        Assert.Contains(_t.LogTexts, l => l.Contains("Nobody"));
    }

    [Fact]
    public void Clocks_count_scaled_and_unscaled_time_and_time_since_level_load()
    {
        var clock = _t.World.Clock;
        _t.NewScene();
        _t.Frames(30);
        clock.TimeScale = 0.5f;
        _t.Frames(30);
        Assert.Equal(0.5f / 60f, clock.FrameTime, 5);
        Assert.Equal(1f / 60f, clock.UnscaledFrameTime, 4);
        // 30 frames at full speed give 0.5 s and 30 at half speed 0.25 s, together 0.75. Only the
        // scaled clock slows down; the unscaled frame time stays at 1/60 s.
        Assert.Equal(0.75, clock.GameTime, 3);
        clock.TimeScale = 1f;
        _t.NewScene("Second");
        _t.Frames(6);
        // Counts from the second scene only: 6 frames of 1/60 s are 0.1 s, without the frames run
        // before it.
        Assert.Equal(0.1f, clock.SinceLevelLoad, 3);
    }

    [Fact]
    public void A_seeded_random_source_repeats()
    {
        var a = new RandomSource(7); var b = new RandomSource(7);
        // ToList draws the five values once; a lazy sequence would draw new ones each time it is
        // read, and the range check would see other numbers.
        var xs = Enumerable.Range(0, 5).Select(_ => a.Value).ToList();
        Assert.Equal(xs, Enumerable.Range(0, 5).Select(_ => b.Value));
        Assert.All(xs, x => Assert.InRange(x, 0f, 1f));
    }
}
