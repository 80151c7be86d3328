/*
 * Checks value tweens end to end by running frames of chosen length on a private World and
 * recording what the callbacks receive. One theory evaluates the easing curves directly; the rest
 * start a tween through the delegate form or the parameter table, advance the runtime, then
 * compare the recorded values. Frame lengths and durations are picked so that the expected number
 * of updates can be worked out by hand. The small components at hand stand for an owner whose
 * operations are called by name and for one that starts a tween from inside a frame.
 */
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Tweening;


public sealed class ValueTweenTests : IDisposable
{
    readonly World _runtime = new(new WorldOptions { DataDirectory = null, AssetDirectory = Path.GetTempPath() });
    readonly Scene _scene;

    /// <summary>
    /// xUnit builds the class anew for each case, so tweens left running by one test cannot reach
    /// another.
    /// </summary>
    public ValueTweenTests() => _scene = _runtime.Show(new Scene("Tweens"));

    public void Dispose() => _runtime.Dispose();

    Tweens Tweens => _runtime.Tweens;

    /// <summary>
    /// Time outside 0 to 1 is clamped: 2 gives 1 and -1 gives 0. OutExpo at 0.1 is 1 - 2^-1 = 0.5
    /// and at 0.5 is 1 - 2^-5 = 0.96875; at 1 that formula would stop just short, so the row asks
    /// for exactly 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutExpo, 0f, 0f)]
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.OutExpo, 2f, 1f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, -1f, 0f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 1f, 1f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    public void Easing_curves(Ease ease, float t, float expected) => Assert.Equal(expected, Tweens.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// The update count is the 0.5 s duration divided by the frame, rounded up: at 0.3 s the second
    /// frame reaches 0.6 s, past the end, and must deliver the target itself.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 30)]
    [InlineData(0.1f, 5)]
    [InlineData(0.3f, 2)]
    public void Updates_follow_the_curve_end_exactly_on_the_target_and_then_complete(float frame, int updates)
    {
        var log = new List<string>();
        var values = new List<float>();
        Tweens.Value(null, 2, 4, 0.5f, v => { values.Add(v); log.Add("update"); }, () => log.Add("complete"));

        // Five frames more than needed, so a late update or a second completion would show up in
        // the logs.
        _runtime.Run(updates + 5, frame);

        Assert.Equal(updates, values.Count);
        Assert.Equal(4f, values[^1]);
        Assert.Equal("complete", log[^1]);
        Assert.Single(log, l => l == "complete");
        // Leaves out the last value, which was compared exactly above. With frames of 0.3 s the
        // first update is at 0.6 of the duration, so it is 2 + 2 × 0.984375 = 3.96875.
        for (int i = 0; i < updates - 1; i++)
            Assert.Equal(2 + 2 * Tweens.Evaluate(Ease.OutExpo, (i + 1) * frame / 0.5f), values[i], 1e-4f);
        Assert.Empty(Tweens.Running());
    }

    sealed class Fader : Component
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// The invariant culture keeps the decimal point a point, so the logged text matches on any
        /// machine.
        /// </summary>
        public void doFade(float v) => calls.Add("doFade " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Unlock() => calls.Add("Unlock");
    }

    [Fact]
    public void A_parameter_table_calls_operations_on_the_owner_by_name()
    {
        var node = _scene.CreateNode("Track");
        var fader = node.Add<Fader>();
        // The numbers are an int, a double and a float on purpose: a table holds plain objects,
        // and each of these must be accepted.
        Tweens.ValueTo(node, new Dictionary<string, object>
        {
            ["from"] = 0,
            ["to"] = 1.0,
            ["time"] = 0.5f,
            ["onupdate"] = "doFade",
            ["oncomplete"] = "Unlock",
            ["easetype"] = "linear",
        });

        // Each frame is a quarter of the duration, and these fractions are exact in binary, so the
        // text can be compared. Updates end after four frames; the other six must add nothing
        // after Unlock.
        _runtime.Run(10, 0.125f);

        Assert.Equal(new[] { "doFade 0.25", "doFade 0.5", "doFade 0.75", "doFade 1", "Unlock" }, fader.calls);
    }

    [Fact]
    public void The_default_curve_of_a_parameter_table_is_the_exponential_ease_out()
    {
        var node = _scene.CreateNode("Track");
        var fader = node.Add<Fader>();
        Tweens.ValueTo(node, new Dictionary<string, object> { ["from"] = 0f, ["to"] = 1f, ["time"] = 1f, ["onupdate"] = "doFade" });
        _runtime.Frame(0.1f);
        Assert.Equal(new[] { "doFade 0.5" }, fader.calls);
    }

    [Theory]
    [InlineData("time", null)]
    [InlineData("from", null)]
    [InlineData("to", "soon")]
    [InlineData("easetype", "wobbly")]
    public void A_bad_parameter_table_names_the_parameter(string key, string? value)
    {
        var args = new Dictionary<string, object> { ["from"] = 0, ["to"] = 1, ["time"] = 1 };
        // A null value stands for a missing key, anything else replaces a good entry, so just one
        // parameter is bad in each case.
        if (value == null) args.Remove(key); else args[key] = value;
        var e = Assert.Throws<ArgumentException>(() => Tweens.ValueTo(_scene.CreateNode("Track"), args));
        Assert.Contains($"\"{key}\"", e.Message);
        Assert.Contains("Track", e.Message);
    }

    [Fact]
    public void A_tween_ends_silently_when_its_owner_is_destroyed()
    {
        var node = _scene.CreateNode("Track");
        var fader = node.Add<Fader>();
        Tweens.ValueTo(node, new Dictionary<string, object> { ["from"] = 0, ["to"] = 1, ["time"] = 1, ["onupdate"] = "doFade", ["oncomplete"] = "Unlock" });
        int updates = 0; bool completed = false;
        // A second tween on the same owner uses delegates, which could still be called after the
        // node is gone, unlike operations looked up on it.
        Tweens.Value(node, 0, 1, 1, _ => updates++, () => completed = true);

        _runtime.Run(3, 0.1f);
        node.Destroy();
        // Two more seconds would carry both one-second tweens past their end if they had outlived
        // the node.
        _runtime.Run(20, 0.1f);

        Assert.Equal(3, updates);
        Assert.False(completed);
        Assert.Equal(3, fader.calls.Count);
        Assert.Empty(Tweens.Running());
    }

    sealed class Starter : Component
    {
        public readonly List<float> values = new();
        protected internal override void EveryFrame()
        {
            // The frame count limits the start to the first frame, so a single tween feeds the
            // list.
            if (values.Count == 0 && Clock.FrameCount == 1) Tweens.Value(Node, 0, 10, 1, values.Add, null, Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_started_during_a_frame_first_advances_in_the_next_and_cancelled_ones_never_complete()
    {
        var s = _scene.CreateNode("s").Add<Starter>();
        _runtime.Frame(0.25f);
        Assert.Empty(s.values);
        // The first step counts only this frame: 0.25 of one second on a linear 0 to 10 is 2.5.
        // Had the starting frame counted too, it would be 5.
        _runtime.Frame(0.25f);
        Assert.Equal(new[] { 2.5f }, s.values);

        bool completed = false;
        var t = Tweens.Value(null, 0, 1, 0.5f, null, () => completed = true);
        _runtime.Frame(0.25f);
        // Cancelled halfway; the four frames that follow would otherwise take it well past 0.5 s
        // and call the completion.
        t.Cancel();
        _runtime.Run(4, 0.25f);
        Assert.False(completed);
        Assert.True(t.IsDone);
    }
}
