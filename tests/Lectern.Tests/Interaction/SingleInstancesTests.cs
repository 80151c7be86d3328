/*
 * Checks that values reached through static properties belong to the current World and not to the
 * whole process. One test goes through a table of accessors, switching between two worlds with
 * MakeCurrent. The other two use full stages and show that components and gaze hovers stay with
 * their own runtime even when another one ran last.
 */
using GazeInput;
using Lectern.Analytics;
using Lectern.Flow;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Tests.Interaction;

/// <summary>The reader's single instances are one per program, and so one per runtime: another runtime has its own.</summary>
public sealed class SingleInstancesTests
{
    public static TheoryData<string> Kinds => new(Instances.Keys);

    /// <summary>
    /// The delegates work on whichever world is current when they are called, so the test must call
    /// MakeCurrent before each use. Values pass as object so that one test body serves both the
    /// components and the float.
    /// </summary>
    static readonly Dictionary<string, (Func<object?> get, Action<object?> set, Func<object> make)> Instances = new()
    {
        ["gaze event system"] = (() => VREventSystem.curEventSystem, v => VREventSystem.curEventSystem = (VREventSystem?)v, () => new VREventSystem()),
        ["music"] = (() => AudioInterface.instance, v => AudioInterface.instance = (AudioInterface?)v, () => new AudioInterface()),
        ["screen fade"] = (() => DuZO_FadeScreen.instance, v => DuZO_FadeScreen.instance = (DuZO_FadeScreen?)v, () => new DuZO_FadeScreen()),
        ["analytics adaptor"] = (() => AnalyticsAdaptor.instance, v => AnalyticsAdaptor.instance = (AnalyticsAdaptor?)v, () => new AnalyticsAdaptor()),
        ["load reporter"] = (() => NewAnalytics.instance, v => NewAnalytics.instance = (NewAnalytics?)v, () => new NewAnalytics()),
        ["text speed"] = (() => Quill_PanelControllerScrollText.TextSpeedOf(Services.Current).Scaler, v => Quill_PanelControllerScrollText.TextSpeedOf(Services.Current).Scaler = (float)v!, () => 1.8f),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_runtime_has_its_own(string kind)
    {
        var (get, set, make) = Instances[kind];
        using var a = new World(new WorldOptions { AssetDirectory = Path.GetTempPath(), DataDirectory = null });
        a.MakeCurrent();
        var mine = make();
        set(mine);
        using var b = new World(new WorldOptions { AssetDirectory = Path.GetTempPath(), DataDirectory = null });
        b.MakeCurrent();
        var fresh = get();
        // Compares for difference and not for null, because the text speed is a float and has a
        // value in a new world too. Its 1.8 must therefore differ from the scaler a new world
        // starts with.
        Assert.NotEqual(mine, fresh);

        a.MakeCurrent();
        // Going back to the first world shows that its value was kept while the second was
        // current, not cleared or replaced.
        Assert.Equal(mine, get());
    }

    [Fact]
    public void A_component_finds_the_single_instance_of_its_own_runtime_whichever_runtime_ran_last()
    {
        using var gazing = new GazeStage();
        gazing.Frames(1);
        using var other = new Support.TestRuntime();
        other.NewScene();
        other.Frames(1);

        // The other runtime is current and has no event system; a second one in the gazing scene still stands aside.
        var second = gazing.Scene.CreateNode("Second").Add<VREventSystem>();
        // The newcomer is disabled because its own runtime already has an event system. Had it
        // looked in the current runtime, it would have found none and stayed enabled.
        Assert.False(second.Enabled);
        Assert.Same(gazing.Gaze, gazing.World.Services.Find<VREventSystem>());
        Assert.Null(other.World.Services.Find<VREventSystem>());
    }

    [Fact]
    public void A_gaze_hover_in_one_runtime_is_not_heard_in_another()
    {
        using var looking = new GazeStage(build: g => g.Item("target", new System.Numerics.Vector3(0, 0, 3)));
        // This stage has no item and no aim, so a hover counted here could only have come from the
        // other stage.
        using var idle = new GazeStage();
        looking.Aim(new System.Numerics.Vector3(0, 0, 3));
        looking.Frames(5);
        // Runs after the looking stage has had its frames, so a hover that leaked across would
        // have had time to arrive.
        idle.Frames(5);

        Assert.True(looking.HoverCount > 0);
        Assert.Equal(0, idle.HoverCount);
        Assert.Same(looking.Gaze, looking.World.Services.Find<VREventSystem>());
    }
}
