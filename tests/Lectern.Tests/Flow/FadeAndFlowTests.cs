/*
 * Tests the screen fade, the level changes built on it, and the delayed and timed helpers, all in
 * a test runtime whose clock moves only when a test runs frames. FadeScene builds a scene with a
 * fade controller and its camera overlays, and Advance turns seconds into frames. Checks on timing
 * stand a little before and a little after the moment something is due, because things happen on
 * whole frames. CodeScenes supplies the named scenes for the tests that load a level.
 */
using Lectern.Flow;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Flow;

/// <summary>Scenes built in code, by name, for the level-loading tests.</summary>
sealed class CodeScenes(params (string name, Action<Scene> build)[] scenes) : ISceneSource
{
    /// <summary>
    /// The order of the arguments is the build order: the first scene has index 0 and the second
    /// index 1, which the start-up test relies on.
    /// </summary>
    public IReadOnlyList<string> BuildList { get; } = scenes.Select(s => s.name).ToList();

    public Scene Build(string name, int buildIndex, Services? runtime = null)
    {
        // With no match FirstOrDefault gives a tuple of nulls rather than null itself, so the
        // missing build action is what reveals an unknown name. If a name is given twice, the
        // first one is used.
        var entry = scenes.FirstOrDefault(s => s.name == name);
        if (entry.build == null) throw new InvalidOperationException($"no scene named {name}");
        var s = new Scene(name, buildIndex, runtime);
        entry.build(s);
        return s;
    }

    public Node? Instantiate(string name, Services? runtime = null) => null;
}

public sealed class FadeAndFlowTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the cameras with their overlays and one controller, then runs a frame so that the
    /// controller has registered and filled its overlay list. The scene's opening fade is still
    /// running when this returns.
    /// </summary>
    DuZO_FadeScreen FadeScene(int cameras = 1)
    {
        DuZO_FadeScreen? fade = null;
        _t.NewScene("Fade", s =>
        {
            for (int i = 0; i < cameras; i++)
            {
                var cam = s.CreateNode("Camera" + i);
                cam.Add<Camera>();
                cam.Add<ViewFade>();
            }
            fade = s.CreateNode("Fader").Add<DuZO_FadeScreen>();
        });
        _t.Frames(1);
        return fade!;
    }

    /// <summary>
    /// Rounds to the nearest whole frame, so a quotient such as 23.999 still gives 24 frames for
    /// 1.2 seconds.
    /// </summary>
    void Advance(float seconds, float dt = 0.05f) => _t.Frames((int)Math.Round(seconds / dt), dt);

    [Fact]
    public void A_second_request_replaces_the_midway_action_for_both_delayed_calls()
    {
        var fade = FadeScene();
        var runs = new List<(string what, double at)>();
        double t0 = _t.World.Clock.GameTime;
        // The action is kept by the controller and looked up when a delayed call runs, one second
        // after its request. The call from 0 s therefore runs at 1.0 s and finds B, and the call
        // from 0.5 s runs B again at 1.5 s.
        fade.FadeInAndOut(() => runs.Add(("A", _t.World.Clock.GameTime - t0)));
        Advance(0.5f);
        fade.FadeInAndOut(() => runs.Add(("B", _t.World.Clock.GameTime - t0)));
        Advance(2f);

        Assert.Equal(["B", "B"], runs.Select(r => r.what));
        // The tolerance is just over one frame of 0.05 seconds.
        Assert.Equal(1.0, runs[0].at, 0.06);
        Assert.Equal(1.5, runs[1].at, 0.06);
        Assert.Equal(2, _t.LogTexts.Count(l => l == "FadingInAndOut: Being"));
        Assert.Equal(["FadingInAndOut: Being", "FadingInAndOut: Locked", "FadingInAndOut: Complete"],
            _t.LogTexts.Where(l => l.StartsWith("FadingInAndOut", StringComparison.Ordinal)).Take(3));
    }

    [Fact]
    public void A_request_without_action_schedules_nothing_and_an_earlier_call_then_runs_nothing()
    {
        var fade = FadeScene();
        int ran = 0;
        fade.FadeInAndOut(() => ran++);
        Advance(0.5f);
        fade.FadeInAndOut(null);
        // The one call left is the first request's. It still runs at 1.0 s, but the null request
        // has replaced its action, so it only writes its log line.
        Assert.Equal(1, _t.World.DelayedCalls.Count);
        Advance(1f);

        Assert.Equal(0, ran);
        Assert.Contains("doMidWayAction: ", _t.LogTexts);
    }

    [Fact]
    public void An_empty_overlay_list_is_filled_with_every_camera_overlay_and_both_darken()
    {
        var fade = FadeScene(cameras: 2);
        Assert.Equal(2, fade.screenfades.Count);
        Advance(1.2f); // let the opening fade-in finish
        Assert.All(fade.screenfades, f => Assert.False(f.IsDrawing));

        fade.FadeInAndOut(() => { });
        Advance(0.5f);
        // Half a second into a one-second fade the alpha is near 0.5.
        Assert.All(fade.screenfades, f => { Assert.True(f.IsDrawing); Assert.InRange(f.Alpha, 0.4f, 0.6f); });
        Assert.Equal(1, fade.alpha_req);
        Advance(0.6f);
        Assert.All(fade.screenfades, f => Assert.False(f.IsDrawing));
    }

    [Fact]
    public void Every_scene_opens_with_a_one_second_fade_from_the_fade_colour()
    {
        ViewFade? overlay = null;
        _t.NewScene("Opening", s =>
        {
            var cam = s.CreateNode("Camera");
            cam.Add<Camera>();
            overlay = cam.Add<ViewFade>();
        });
        // Read before the test advances any frame: the overlay is already opaque, so the scene is
        // not seen uncovered first.
        Assert.Equal((1f, true), (overlay!.Alpha, overlay.IsDrawing));
        Assert.Equal(new Color(0.01f, 0.01f, 0.01f, 1f), overlay.fadeColor);
        Advance(0.5f);
        Assert.InRange(overlay.Alpha, 0.45f, 0.55f);
        Advance(0.55f);
        Assert.False(overlay.IsDrawing);
    }

    [Fact]
    public void The_controller_registers_before_its_first_frame_and_skips_a_destroyed_overlay()
    {
        var earlier = FadeScene(cameras: 2);
        DuZO_FadeScreen? seenAtCreation = null;
        DuZO_FadeScreen? fresh = null;
        _t.NewScene("Next", s =>
        {
            for (int i = 0; i < 2; i++)
            {
                var cam = s.CreateNode("Camera" + i);
                cam.Add<Camera>();
                cam.Add<ViewFade>();
            }
            s.CreateNode("Probe").Add<CreationProbe>().Seen = f => seenAtCreation = f;
            fresh = s.CreateNode("Fader").Add<DuZO_FadeScreen>();
        });
        // Building a new scene does not change the registered controller; the frame run below
        // does.
        Assert.Same(earlier, seenAtCreation);
        Assert.Same(earlier, DuZO_FadeScreen.instance);
        _t.Frames(1);
        Assert.Same(fresh, DuZO_FadeScreen.instance);

        Advance(1.2f);
        fresh!.screenfades[0].Destroy();
        _t.Frames(1);
        fresh.FadeOut();                // carries on past the destroyed overlay
        // The list keeps the destroyed overlay's place, so the remaining one is still at index 1.
        Assert.True(fresh.screenfades[1].IsDrawing);
        Assert.Equal(1, fresh.alpha_req);
    }

    sealed class CreationProbe : Component
    {
        /// <summary>
        /// Set only after Add has returned, so the probe depends on OnCreated running later than
        /// that. If it ran inside Add, seenAtCreation would stay null and the test would fail.
        /// </summary>
        public Action<DuZO_FadeScreen?>? Seen;
        protected internal override void OnCreated() => Seen?.Invoke(DuZO_FadeScreen.instance);
    }

    [Theory]
    [InlineData("", "Second")]
    [InlineData("Third", "Third")]
    public void LoadLevel_uses_the_remembered_level_only_for_an_empty_name(string asked, string loaded)
    {
        _t.World.SceneSource = new CodeScenes(("First", _ => { }), ("Second", _ => { }), ("Third", _ => { }));
        var fade = FadeScene();
        fade.__levelToLoad = "Second";
        fade.LoadLevel(asked);
        // The load is carried out by the next frame, not inside the call.
        _t.Frames(1);
        Assert.Equal(loaded, _t.World.Scene.Name);
    }

    [Fact]
    public void FadeOutAndLoadLevel_loads_after_the_fade_time()
    {
        _t.World.SceneSource = new CodeScenes(("First", _ => { }), ("Second", _ => { }));
        var fade = FadeScene();
        fade.FadeOutAndLoadLevel("Second");
        // 0.9 seconds is short of the one-second fade and the next 0.2 pass it, so the test does
        // not hang on the exact frame of the change.
        Advance(0.9f);
        Assert.Equal("Fade", _t.World.Scene.Name);
        Advance(0.2f);
        Assert.Equal("Second", _t.World.Scene.Name);
    }

    [Fact]
    public void The_start_up_scene_hands_over_to_build_index_1_after_one_second()
    {
        _t.World.SceneSource = new CodeScenes(
            ("Startup", s => s.CreateNode("Loader").Add<LoadSceneOnAwake>()),
            ("Sanctuary", _ => { }
        ));
        _t.World.LoadSceneNow(0);
        Advance(0.95f);
        Assert.Equal("Startup", _t.World.Scene.Name);
        Advance(0.1f);
        Assert.Equal("Sanctuary", _t.World.Scene.Name);
        Assert.Equal(1, _t.World.Scene.BuildIndex);
    }

    [Fact]
    public void DelayAction_runs_its_calls_in_order_after_the_delay()
    {
        var order = new List<int>();
        DelayAction? d = null;
        _t.NewScene("Delay", s =>
        {
            d = s.CreateNode("Delay").Add<DelayAction>();
            d.delay_sec = 0.5f;
        });
        d!.action.AddListener(() => order.Add(1));
        d.action.AddListener(() => order.Add(2));
        Advance(0.45f);
        Assert.Empty(order);
        Advance(0.1f);
        Assert.Equal([1, 2], order);
    }

    /// <summary>
    /// Does nothing itself; it gives the transition tests a component to run routines on and a
    /// clock.
    /// </summary>
    sealed class Host : Component { }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_transition_without_time_finishes_within_the_call(float time)
    {
        var host = _t.NewScene().CreateNode("Host").Add<Host>();
        var seen = new List<string>();
        host.StartRoutine(TransitionHelper.Transition(host.Clock, time, v => seen.Add("f" + v), () => seen.Add("g")));
        // Checked before any frame has run: without time, the value 1 and the closing action both
        // come inside StartRoutine. The three frames that follow show that neither is repeated.
        Assert.Equal(["f1", "g"], seen);
        _t.Frames(3);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_timed_transition_starts_at_0_rises_with_the_clock_and_ends_exactly_at_1()
    {
        var host = _t.NewScene().CreateNode("Host").Add<Host>();
        var values = new List<float>();
        host.StartRoutine(TransitionHelper.Transition(host.Clock, 2f, values.Add, null));
        Advance(2.5f, 0.1f);

        Assert.Equal(0f, values[0]);
        // Compared without tolerance: the last value is exactly 1 even when the last frame runs
        // past the two seconds.
        Assert.Equal(1.0f, values[^1]);
        // Each value must be strictly greater than the one before, so a repeated 1 at the end
        // would fail too.
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second > p.First), string.Join(", ", values));
        // Two seconds in frames of 0.1 make about 20 values after the opening 0, with room for
        // rounding in the clock.
        Assert.InRange(values.Count, 20, 23);
    }
}
