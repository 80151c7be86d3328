/*
 * Checks that several World instances can live in one process without sharing settings, input,
 * layers, physics, clocks or logs, and that the notion of a current runtime follows the flow of
 * control. Two probe components report what they see from inside their own runtime. Showing a
 * scene or running a frame makes a runtime current, while constructing one does not, and disposing
 * the current one leaves none. Tests that need a flow with no current runtime start a task with
 * the execution context suppressed.
 */
using System.Numerics;
using Lectern.Runtime;

// Not "...Runtime.World": a namespace of that name would hide the World class from every runtime test.
namespace Lectern.Tests.Runtime.Composition;

/// <summary>Notes, every frame, which runtime it runs in and the frame time it is given.</summary>
sealed class WhereAmI : Component
{
    public readonly List<(World world, float frameTime, double gameTime)> seen = new();
    protected internal override void EveryFrame() => seen.Add((World, Clock.FrameTime, Clock.GameTime));
}

/// <summary>Reads what its runtime holds when asked, inside a frame or outside one.</summary>
sealed class Reader : Component
{
    /// <summary>
    /// Returns one value from each of four services, and the log line shows which runtime's sinks
    /// the component writes to.
    /// </summary>
    public (int stored, long frames, bool keyHeld, int layer) Read(string line)
    {
        Log.Info(line);
        return (Settings.GetInt("Probe"), Clock.FrameCount, Input.GetKey(Key.Space), Scenes.Current.LayerNumberOf("Water"));
    }
}

/// <summary>Two runtimes in one process, as tests run side by side: neither sees the other's state.</summary>
public sealed class SideBySideTests
{
    /// <summary>
    /// With no data directory, and sinks given per call, the worlds made here have no stored state
    /// in common.
    /// </summary>
    static World NewWorld(params ILogSink[] sinks) =>
        new(new WorldOptions { AssetDirectory = Path.GetTempPath(), DataDirectory = null, LogSinks = sinks });

    [Fact]
    public void A_component_reads_its_own_runtime_whichever_runtime_ran_last()
    {
        var (sinkA, sinkB) = (new MemorySink(), new MemorySink());
        using var a = NewWorld(sinkA);
        using var b = NewWorld(sinkB);
        // Each piece of state is set differently in the two runtimes, or in one alone, so a read
        // that crossed over would change the result.
        a.Settings.SetInt("Probe", 1);
        b.Settings.SetInt("Probe", 2);
        a.LayerNames.Define(8, "Water");
        b.Input.SetHeld(Key.Space, true);
        var readA = a.Show(new Scene("A")).CreateNode("reader").Add<Reader>();
        var readB = b.Show(new Scene("B")).CreateNode("reader").Add<Reader>();
        a.Run(3);
        b.Run(1);

        // b ran last, so it is the current runtime; a's component still reads a.
        Assert.Same(b, World.Current);
        // Three frames, no key held, layer 8 for a; one frame, Space held for b, and -1 because
        // "Water" was never defined there.
        Assert.Equal((1, 3L, false, 8), readA.Read("from a"));
        Assert.Equal((2, 1L, true, -1), readB.Read("from b"));
        Assert.Equal(["from a"], sinkA.Texts);
        Assert.Equal(["from b"], sinkB.Texts);
    }

    [Fact]
    public void Each_runtime_hears_only_its_own_log_lines_and_a_process_sink_hears_both()
    {
        var (sinkA, sinkB, both) = (new MemorySink(), new MemorySink(), new MemorySink());
        // Process sinks are shared by the whole process, so the finally block has to take this one
        // out again even when an assertion fails.
        Log.AddProcessSink(both);
        try
        {
            using var a = NewWorld(sinkA);
            using var b = NewWorld(sinkB);
            a.Log.Info("side-by-side: from a");
            b.Log.Warning("side-by-side: from b");
            Log.Process.Info("side-by-side: from no runtime");

            Assert.Equal(["side-by-side: from a"], sinkA.Texts);
            Assert.Equal(["side-by-side: from b"], sinkB.Texts);
            Assert.Equal(["side-by-side: from a"], a.Log.LastLines.Select(l => l.Text));
            Assert.Equal(["side-by-side: from b"], b.Log.LastLines.Select(l => l.Text));
            // The process log passes lines to its sinks but keeps none itself, even after the line
            // just written to it.
            Assert.Empty(Log.Process.LastLines);
            // Other tests log into the process sink too; only these lines are this test's.
            Assert.Equal(["side-by-side: from a", "side-by-side: from b", "side-by-side: from no runtime"],
                both.Texts.Where(t => t.StartsWith("side-by-side", StringComparison.Ordinal)));
        }
        finally { Log.RemoveProcessSink(both); }
    }

    [Fact]
    public void Layer_names_and_physics_settings_belong_to_one_runtime()
    {
        using var a = NewWorld();
        using var b = NewWorld();
        a.LayerNames.Define(8, "Water");
        a.Physics.QueriesHitTriggers = false;
        a.Physics.Gravity = Vector3.Zero;

        // -1 means that b does not know the name; its physics values are still the defaults after
        // a's were changed.
        Assert.Equal((-1, true, Physics.DefaultGravity), (b.LayerNames.NumberOf("Water"), b.Physics.QueriesHitTriggers, b.Physics.Gravity));
        Assert.Equal((8, false, Vector3.Zero), (a.LayerNames.NumberOf("Water"), a.Physics.QueriesHitTriggers, a.Physics.Gravity));
    }

    [Fact]
    public async Task Creating_a_runtime_makes_none_current_and_leaves_the_current_one_current()
    {
        using var shown = NewWorld();
        shown.Show(new Scene("Shown"));
        // Made second and never shown or framed, so it must not displace the first.
        using var made = NewWorld();
        Assert.Same(shown, World.Current);

        Task<World?> fresh;
        // Without this the task would inherit the test's context, where a runtime is already
        // current, and the null below would prove nothing. The block ends before the await because
        // flow must be restored on the thread that suppressed it.
        using (ExecutionContext.SuppressFlow())
            fresh = Task.Run(() =>
            {
                using var alone = NewWorld();
                // Read while the new runtime is still alive: the using disposes it only after the
                // return value is taken.
                return World.CurrentOrNull;
            });
        Assert.Null(await fresh);
    }

    [Fact]
    public async Task Runtimes_framed_on_two_threads_at_once_each_see_their_own_clock_and_themselves()
    {
        const int frames = 300;
        (World world, WhereAmI probe) Make()
        {
            var w = NewWorld();
            var probe = w.Show(new Scene("Probe")).CreateNode("probe").Add<WhereAmI>();
            return (w, probe);
        }
        // Holds both tasks until each has built its runtime, so that their frames overlap instead
        // of running one after the other.
        using var start = new Barrier(2);
        var runs = new[] { 0.01f, 0.03f }.Select(dt => Task.Run(() =>
        {
            // Called inside the task, so the runtime is made and framed in the same flow of
            // control.
            var (w, probe) = Make();
            start.SignalAndWait();
            for (int i = 0; i < frames; i++) w.Frame(dt);
            return (w, probe, dt);
        })).ToArray();
        foreach (var (w, probe, dt) in await Task.WhenAll(runs))
        {
            Assert.Equal(frames, probe.seen.Count);
            Assert.All(probe.seen, s => Assert.Same(w, s.world));
            Assert.All(probe.seen, s => Assert.Equal(dt, s.frameTime));
            // Game time is a sum of 300 steps, 3 s for one runtime and 9 s for the other, so it
            // gets a tolerance for rounding; the single frame time above must match exactly.
            Assert.Equal(frames * dt, probe.seen[^1].gameTime, 1e-3);
            w.Dispose();
        }
    }

    [Fact]
    public async Task Where_no_runtime_was_made_there_is_no_current_one()
    {
        using var made = NewWorld();
        // A flow of control that never made a runtime does not borrow the last one made anywhere.
        Task<(World?, Services?, Exception?)> elsewhere;
        // World.Current throws where CurrentOrNull gives null, so the exception is recorded and
        // brought back with the two null results.
        using (ExecutionContext.SuppressFlow())
            elsewhere = Task.Run(() => (World.CurrentOrNull, Services.CurrentOrNull, (Exception?)Record.Exception(() => World.Current)));
        var (world, services, error) = await elsewhere;
        Assert.Null(world);
        Assert.Null(services);
        Assert.Contains("no runtime is current", Assert.IsType<InvalidOperationException>(error).Message);
    }

    [Fact]
    public void A_disposed_runtime_is_no_longer_current()
    {
        var w = NewWorld();
        // The frame is what makes it current; without it the check after Dispose would pass for
        // the wrong reason.
        w.Frame(0.01f);
        Assert.Same(w, World.Current);
        w.Dispose();
        Assert.Null(World.CurrentOrNull);
    }
}
