/*
 * Pins down how the runtime treats an exception thrown by a component or click listener. FailsOnce
 * throws at one named place and counts its calls, and Neighbour on the same node shows whether
 * others still get their turn. An ordinary exception must be logged with its node and end only the
 * operation it happened in, while OutOfMemoryException must come through to the caller unlogged.
 */
using System.Collections;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Core;

/// <summary>Fails once at one chosen place and counts every call it gets at each place.</summary>
sealed class FailsOnce : Component
{
    /// <summary>
    /// Set while the scene is being built, before the first hook that calls At. The empty default
    /// matches no place, so nothing fails.
    /// </summary>
    public string place = "";
    public bool outOfMemory;
    public readonly Dictionary<string, int> calls = new();

    void At(string where)
    {
        // Counted before the throw, so the failing call is included. As only the first call fails,
        // a count of 3 shows that the hook was called again after its fault.
        calls[where] = calls.GetValueOrDefault(where) + 1;
        if (where != place || calls[where] != 1) return;
        if (outOfMemory) throw new OutOfMemoryException("out of memory at " + where);
        throw new InvalidOperationException("fault at " + where);
    }

    protected internal override void BeforeFirstFrame()
    {
        // Comes before the routine and the delayed calls are started, so a fault here means they
        // never begin: the "first" row lists none of them.
        At("first");
        StartRoutine(Steps());
        CallLater(nameof(Later), 0.01f);
        // Due at the same time as Later, so it shows that a fault in one delayed call does not
        // swallow the next.
        CallLater(nameof(AlsoLater), 0.01f);
    }
    protected internal override void EveryPhysicsStep() => At("physics");
    protected internal override void EveryFrame() => At("frame");
    protected internal override void AfterFrame() => At("after");

    IEnumerator Steps()
    {
        for (int i = 0; i < 3; i++)
        {
            // Waits before its first At, so a fault is raised while the frame loop resumes the
            // routine and not inside StartRoutine. The first resume comes in the frame that
            // started it, which gives 3 counts in three frames; after a throw the iterator is
            // finished and the count stays at 1.
            yield return null;
            At("routine");
        }
    }

    public void Later() => At("delayed");
    public void AlsoLater() => At("delayed-next");
    public void Hear() => At("message");
}

/// <summary>Notes what it hears, beside the failing component on the same node.</summary>
sealed class Neighbour : Component
{
    public int frames, heard;
    protected internal override void EveryFrame() => frames++;
    public void Hear() => heard++;
}

public sealed class FailureModelTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    // where the fault is raised, and how often each place is reached in three frames of one physics step each
    [InlineData("physics", "first 1, physics 3, frame 3, after 3, routine 3, delayed 1, delayed-next 1")]
    [InlineData("frame", "first 1, physics 3, frame 3, after 3, routine 3, delayed 1, delayed-next 1")]
    [InlineData("after", "first 1, physics 3, frame 3, after 3, routine 3, delayed 1, delayed-next 1")]
    // a fault ends only the operation it happens in: the rest of the first-frame hook, or the routine
    [InlineData("first", "first 1, physics 3, frame 3, after 3")]
    [InlineData("routine", "first 1, physics 3, frame 3, after 3, routine 1, delayed 1, delayed-next 1")]
    [InlineData("delayed", "first 1, physics 3, frame 3, after 3, routine 3, delayed 1, delayed-next 1")]
    [InlineData("message", "first 1, physics 3, frame 3, after 3, routine 3, delayed 1, delayed-next 1, message 1")]
    public void A_fault_anywhere_is_logged_once_with_its_node_and_everything_else_runs(string place, string reached)
    {
        FailsOnce bad = null!;
        Neighbour other = null!;
        _t.NewScene(build: s =>
        {
            var n = s.CreateNode("bad");
            bad = n.Add<FailsOnce>();
            bad.place = place;
            // Added after the failing component, so at each hook the fault comes before the
            // neighbour's turn.
            other = n.Add<Neighbour>();
        });
        // A frame of 0.02 s makes exactly one physics step fall due, which is why physics and
        // frame counts agree.
        _t.Frames(3, 0.02f);
        // Sent outside the frame loop, so Message must itself catch the fault; otherwise it would
        // end the test here.
        if (place == "message") bad.Node.Message("Hear");

        var faults = _t.Log_.Lines.Where(l => l.Text.Contains("fault at")).ToList();
        var fault = Assert.Single(faults);
        Assert.Contains("fault at " + place, fault.Text);
        Assert.Equal("bad", fault.Context);
        Assert.Contains(nameof(FailsOnce), fault.Text); // the stack names where it came from
        string[] order = ["first", "physics", "frame", "after", "routine", "delayed", "delayed-next", "message"];
        // Written in a fixed order, with places never reached left out, so the text does not
        // depend on the dictionary's order.
        Assert.Equal(reached, string.Join(", ", order.Where(bad.calls.ContainsKey).Select(k => $"{k} {bad.calls[k]}")));
        Assert.Equal(3, other.frames);
        Assert.Equal(place == "message" ? 1 : 0, other.heard);
    }

    [Theory]
    [InlineData("physics")]
    [InlineData("frame")]
    [InlineData("after")]
    [InlineData("first")]
    [InlineData("routine")]
    [InlineData("delayed")]
    [InlineData("message")]
    public void Running_out_of_memory_is_not_caught_anywhere(string place)
    {
        FailsOnce bad = null!;
        _t.NewScene(build: s =>
        {
            bad = s.CreateNode("bad").Add<FailsOnce>();
            bad.place = place;
            bad.outOfMemory = true;
        });
        var e = Assert.Throws<OutOfMemoryException>(() =>
        {
            _t.Frames(3, 0.02f);
            // Reached only in the "message" case; in the others Frames has already thrown.
            bad.Node.Message("Hear");
        });
        Assert.Contains(place, e.Message);
        Assert.DoesNotContain(_t.LogTexts, l => l.Contains("out of memory"));
    }

    [Fact]
    public void A_failing_click_listener_leaves_the_other_listeners_running()
    {
        var click = new ClickEvent();
        var heard = new List<string>();
        click.AddListener(() => heard.Add("first"));
        click.AddListener(() => throw new InvalidOperationException("fault at click"));
        click.AddListener(() => heard.Add("last"));
        var widget = _t.NewScene().CreateNode("Widget");
        click.Invoke(widget);
        // The second click shows that a listener that failed stays attached: it fails and is
        // logged again, and the order of the others holds.
        click.Invoke(widget);
        Assert.Equal(["first", "last", "first", "last"], heard);
        Assert.Equal(2, _t.LogTexts.Count(l => l.Contains("fault at click")));
    }
}
