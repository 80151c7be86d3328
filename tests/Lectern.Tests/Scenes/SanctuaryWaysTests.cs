/*
 * Checks the two exits of the shipped Sanctuary scene against the real asset directory. The
 * constructor builds a world with no data directory, loads the scene and runs three frames before
 * a test body starts; xUnit makes a new instance per test, so a scene changed by one test does not
 * reach the next. Tests then act through button events or held keys, advance frames by hand and
 * read the world's current scene.
 */
using System.Numerics;
using GazeInput;
using Lectern.Flow;
using Lectern.Runtime;

namespace Lectern.Tests.Scenes;

/// <summary>The ways out of the reading place: the walk by the lake and the portal to the sample town.</summary>
public sealed class SanctuaryWaysTests : IDisposable
{
    readonly World _runtime;
    readonly Scene _scene;

    public SanctuaryWaysTests()
    {
        _runtime = new World(new WorldOptions { AssetDirectory = AssetSceneTests.AssetDirectory, DataDirectory = null });
        _runtime.SceneSource = new SceneFileSource(AssetSceneTests.AssetDirectory);
        _scene = _runtime.LoadSceneNow("Sanctuary");
        _runtime.Run(3, 0.02f);
    }

    public void Dispose()
    {
        _runtime.Dispose();
    }

    StartJourney Journey => _scene.FindFirst<StartJourney>()!;

    [Fact]
    public void The_walk_starts_and_ends_where_the_reader_stands_and_keeps_eye_height_over_the_ground()
    {
        var path = Journey.path!;
        var eye = Camera.MainOf(_runtime.Scene)!.Transform.Position;
        Assert.Equal(eye, path.waypoints[0]);
        Assert.Equal(eye, path.waypoints[^1]);
        var ground = _scene.FindByPath("Ground")!.Get<TerrainMesh>()!;
        foreach (var p in path.waypoints)
            Assert.InRange(p.Y - ground.HeightAt(p), 1.5f, 1.7f);
        // Out to the lake's shore: the far point lies beside the water.
        var water = _scene.AllNodes().First(n => n.Name == "Water").Transform.Position;
        // Both points are flattened to Y = 0, so the 20-unit limit measures distance over the
        // ground and ignores the walker's eye height.
        Assert.True(path.waypoints.Min(p => Vector3.Distance(p with { Y = 0 }, water with { Y = 0 })) < 20f);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("back")]
    public void The_journey_button_and_the_back_action_start_the_walk(string way)
    {
        if (way == "button") _scene.FindByPath("JourneyButton")!.Get<Button>()!.onClick.Invoke();
        else _runtime.Input.SetHeld(Key.Escape, true);
        _runtime.Frame(0.02f);
        Assert.Equal("Sanctuary", _runtime.Scene.Name);
        Assert.Equal(JourneyState.LookAtEndpoint, Journey.state);
    }

    [Fact]
    public void The_portal_fades_out_and_loads_the_sample_town()
    {
        _scene.FindByPath("SamplePortal")!.Get<Button>()!.onClick.Invoke();
        // 45 frames of 0.02 s make 0.9 s, when the view is nearly dark but the old scene still
        // stands; ten more reach 1.1 s, by which time the load must have happened.
        _runtime.Run(45, 0.02f);
        Assert.Equal("Sanctuary", _runtime.Scene.Name);
        Assert.True(Camera.MainOf(_runtime.Scene)!.Node.Get<ViewFade>()!.Alpha > 0.8f);
        _runtime.Run(10, 0.02f);
        Assert.Equal("Sample", _runtime.Scene.Name);
    }

    [Fact]
    public void Both_ways_are_gaze_targets()
    {
        foreach (var name in new[] { "JourneyButton", "SamplePortal" })
            Assert.NotNull(_scene.FindByPath(name)!.Get<VRInteractiveItem>());
    }
}
