/*
 * Checks that a PathTween moves its node at constant speed along its waypoints, can stop and
 * resume, and can turn the node to face its travel. LPath builds the tween in a shown scene, and
 * the tests step time by hand with Frame and Run, then compare positions within a small tolerance.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Tweening;


public sealed class PathTweenTests : IDisposable
{
    readonly World _runtime = new(new WorldOptions { DataDirectory = null, AssetDirectory = Path.GetTempPath() });
    readonly Scene _scene;

    public PathTweenTests() => _scene = _runtime.Show(new Scene("Paths"));

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Four units in two seconds is a speed of 2 units per second, so a frame of 0.5 s moves the
    /// node one unit. The positions in the tests follow from this.
    /// </summary>
    PathTween LPath(bool orient = false, bool playOnStart = false)
    {
        var p = _scene.CreateNode("Path").Add<PathTween>();
        // Three units along +x, then one along +z: four in all.
        p.waypoints = new List<Vector3> { Vector3.Zero, new(3, 0, 0), new(3, 0, 1) };
        p.duration = 2;
        p.orientToPath = orient;
        p.playOnStart = playOnStart;
        return p;
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_node_moves_evenly_along_the_path_length_and_completes_once()
    {
        var p = LPath(orient: true);
        int completions = 0;
        p.onComplete.AddListener(() => completions++);
        p.Play();

        var expected = new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 0, 1) };
        foreach (var e in expected)
        {
            // Checked before each step, so a completion that came before the last waypoint would
            // fail here.
            Assert.Equal(0, completions);
            _runtime.Frame(0.5f);
            Near(e, p.Transform.Position);
        }
        Assert.Equal(1, completions);
        Assert.False(p.IsPlaying);
        // The last segment runs along +z, and the node keeps that direction after the path ends.
        Near(Vector3.UnitZ, p.Transform.Forward);

        _runtime.Run(5, 0.5f);
        Assert.Equal(1, completions);
        Near(new Vector3(3, 0, 1), p.Transform.Position);
    }

    [Fact]
    public void Asking_to_play_every_step_continues_and_a_stopped_path_resumes()
    {
        var p = LPath();
        p.Play();
        _runtime.Frame(0.5f);
        // A second Play while running must not restart: from the beginning again, the node would
        // be at 1 instead of 2 after the next frame.
        p.Play();
        _runtime.Frame(0.5f);
        Near(new Vector3(2, 0, 0), p.Transform.Position);

        p.Stop();
        _runtime.Run(3, 0.5f);
        Near(new Vector3(2, 0, 0), p.Transform.Position);
        // Play after Stop goes on from x = 2, so one more frame gives 3; the frames spent stopped
        // do not count.
        p.Play();
        _runtime.Frame(0.5f);
        Near(new Vector3(3, 0, 0), p.Transform.Position);
    }

    [Fact]
    public void A_path_set_to_play_on_start_runs_by_itself_and_faces_its_travel()
    {
        var p = LPath(orient: true, playOnStart: true);
        bool done = false;
        p.onComplete.AddListener(() => done = true);
        // A quarter second at 2 units per second is 0.5, so the very first frame already moves the
        // node and loses no time to starting.
        _runtime.Frame(0.25f);
        Assert.True(p.IsPlaying);
        Near(new Vector3(0.5f, 0, 0), p.Transform.Position);
        Near(Vector3.UnitX, p.Transform.Forward);
        _runtime.Run(10, 0.25f);
        Assert.True(done);
    }
}
