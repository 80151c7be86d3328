/*
 * Checks path finding, and the agents that follow paths, on small grid maps where '.' is open
 * ground and '#' is wall. The mesh tests call FindPath and SamplePosition directly, or load a
 * faulty map and read the error. The agent tests put a mesh and agents in one scene through Stage,
 * give them destinations and step time in fixed frames, often through RunUntilArrived, which also
 * watches that no agent stands on a blocked cell. Stage has to come first there, because it fills
 * the mesh field that helper reads.
 */
using System.Numerics;
using Lectern.Runtime;
using Lectern.Tests.Runtime.SceneFiles;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Navigation;

public sealed class NavigationMeshTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() { _t.Dispose(); _t.World.Dispose(); }

    NavigationMesh Yard()
    {
        NavigationMesh mesh = null!;
        _t.NewScene("Nav", s => mesh = Maps.Add(s, Maps.Yard));
        return mesh;
    }

    /// <summary>
    /// Tests each pair of neighbouring corners for the given radius. A list with fewer than two
    /// corners has no legs and passes, so the caller has to check the ends itself.
    /// </summary>
    static void AssertStaysOpen(NavigationMesh mesh, IReadOnlyList<Vector3> corners, float radius)
    {
        for (int i = 1; i < corners.Count; i++)
            Assert.True(PathStraightener.Clear(mesh, corners[i - 1], corners[i], radius),
                $"leg {i} from {corners[i - 1]} to {corners[i]} crosses a blocked cell");
    }

    [Fact]
    public void A_path_goes_round_the_wall_through_its_gap_and_keeps_clear_of_it()
    {
        var mesh = Yard();
        var corners = new List<Vector3>();
        var from = Maps.Cell(1, 1);
        // Both ends lie in column 1, with the wall between them from z = 3 to 5, so the straight
        // line is blocked.
        var to = Maps.Cell(1, 6);
        Assert.True(mesh.FindPath(from, to, 0.4f, corners));

        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        AssertStaysOpen(mesh, corners, 0.4f);
        // The way round passes the gap at the right (x 9..12) and is straightened to a few corners.
        Assert.Contains(corners, c => c.X >= 9);
        // Three is the least a detour needs: start, one bend, end. The upper limit fails a path
        // left as a chain of cells.
        Assert.InRange(corners.Count, 3, 6);
    }

    [Fact]
    public void With_nothing_in_the_way_the_path_is_one_straight_leg()
    {
        var mesh = Yard();
        var corners = new List<Vector3>();
        Assert.True(mesh.FindPath(Maps.Cell(0, 0), Maps.Cell(11, 2), 0.3f, corners));
        Assert.Equal(new[] { Maps.Cell(0, 0), Maps.Cell(11, 2) }, corners);
    }

    [Fact]
    public void An_unreachable_end_gives_a_path_to_the_nearest_reachable_cell()
    {
        NavigationMesh mesh = null!;
        _t.NewScene("Nav", s => mesh = Maps.Add(s, new List<string>
        {
            "....",
            "####",
            "....",
        }));
        var corners = new List<Vector3>();
        // False says the goal itself was not reached, yet the corners are still filled. The
        // blocked middle row leaves z = 0, where (3, 0) lies nearest to (3, 2).
        Assert.False(mesh.FindPath(Maps.Cell(0, 0), Maps.Cell(3, 2), 0.3f, corners));
        Assert.Equal(Maps.Cell(3, 0), corners[^1]);
    }

    /// <summary>
    /// For the wall case the open ground begins at z = 5, and a quarter of a 1 m cell further in
    /// gives 5.25. For the first case off the grid the same inset gives x = 0.25, which is 3.25
    /// from the point and within its reach of 4.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples() => new()
    {
        // Over an open cell: the point itself, at the ground's height.
        { new Vector3(10.5f, 3, 1.5f), 5, true, new Vector3(10.5f, 0, 1.5f) },
        // Over the wall: the nearest open cell, a quarter cell inside it.
        { new Vector3(2.5f, 0, 4.6f), 2, true, new Vector3(2.5f, 0, 5.25f) },
        // Off the grid, within reach.
        { new Vector3(-3, 0, 0.5f), 4, true, new Vector3(0.25f, 0, 0.5f) },
        // Off the grid, out of reach.
        { new Vector3(-30, 0, 0.5f), 4, false, default },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_point_on_the_mesh_within_reach(Vector3 point, float reach, bool found, Vector3 expected)
    {
        var mesh = Yard();
        Assert.Equal(found, mesh.SamplePosition(point, reach, out var onMesh));
        if (!found) return;
        Assert.True(Vector3.Distance(expected, onMesh) < 1e-4f, $"expected {expected}, found {onMesh}");
        Assert.True(mesh.IsOpen(onMesh));
    }

    /// <summary>
    /// Rows and columns are counted from 1 in the messages, rows in written order: the x at index 2
    /// is column 3.
    /// </summary>
    [Theory]
    [InlineData("[\"....\", \"...\"]", "row 2 has 3 cells but row 1 has 4")]
    [InlineData("[\"....\", \"..x.\"]", "row 2, column 3 holds 'x'")]
    public void A_malformed_map_fails_to_load_naming_the_node_field_and_row(string rows, string problem)
    {
        using var assets = new TempAssets();
        assets.Scene("Nav", $$"""
            { "nodes": [ { "name": "Roads", "components": [ { "type": "NavigationMesh", "rows": {{rows}} } ] } ] }
            """);
        var e = Assert.Throws<SceneFileException>(() => assets.Load("Nav"));
        Assert.Contains("node 'Roads'", e.Message);
        Assert.Contains("NavigationMesh.rows", e.Message);
        Assert.Contains(problem, e.Message);
    }
}

public sealed class NavigationAgentTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, so 50 frames make one second.
    /// </summary>
    const float Step = 0.02f;
    readonly TestRuntime _t = new();
    public void Dispose() { _t.Dispose(); _t.World.Dispose(); }

    NavigationMesh _mesh = null!;

    NavigationAgent[] Stage(List<string> rows, params Vector3[] starts)
    {
        var agents = new NavigationAgent[starts.Length];
        _t.NewScene("Nav", s =>
        {
            _mesh = Maps.Add(s, rows);
            for (int i = 0; i < starts.Length; i++)
            {
                var n = s.CreateNode("Agent" + i);
                n.Transform.Position = starts[i];
                agents[i] = n.Add<NavigationAgent>();
                agents[i].speed = 4;
                agents[i].radius = 0.35f;
            }
        });
        _t.Frames(1, Step);
        return agents;
    }

    /// <summary>Runs steps until every agent has arrived or the time is up; fails if one ever stands on a blocked cell.</summary>
    float RunUntilArrived(float maxSeconds, params NavigationAgent[] agents)
    {
        float t = 0;
        // Running out of time ends the loop without a failure, so callers assert HasArrived
        // afterwards.
        while (t < maxSeconds && !agents.All(a => a.HasArrived))
        {
            _t.Frames(1, Step);
            t += Step;
            foreach (var a in agents) Assert.True(_mesh.IsOpen(a.Transform.Position), $"{a.Name} is on a blocked cell at {a.Transform.Position}");
        }
        return t;
    }

    [Fact]
    public void An_agent_drives_round_the_wall_to_its_destination_and_faces_its_way()
    {
        var agent = Stage(Maps.Yard, Maps.Cell(1, 1))[0];
        Assert.True(agent.SetDestination(Maps.Cell(1, 6)));
        float t = RunUntilArrived(20, agent);

        Assert.True(agent.HasArrived, "the agent never arrived");
        Assert.True(Vector3.Distance(agent.Transform.Position, Maps.Cell(1, 6)) <= agent.stoppingDistance + 0.05f);
        // The way round is about 17 m at 4 m/s.
        Assert.InRange(t, 4f, 8f);
        // It drove towards −x last, and faces that way.
        Assert.True(agent.Transform.Forward.X < -0.7f, $"facing {agent.Transform.Forward}");
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_stopped_agent_brakes_and_waits_then_drives_on()
    {
        var agent = Stage(Maps.Yard, Maps.Cell(0, 0))[0];
        agent.SetDestination(Maps.Cell(11, 0));
        // One second at 4 m/s covers at most 4 of the 11 m, so the agent is still under way when
        // it is stopped.
        _t.Frames(50, Step);
        agent.isStopped = true;
        _t.Frames(50, Step);
        // Taken after a second of braking; the exact equality below then allows no drift at all.
        var held = agent.Transform.Position;
        _t.Frames(50, Step);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.isStopped = false;
        // No new destination is given, so the path has to survive the stop.
        RunUntilArrived(10, agent);
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void Two_agents_meeting_in_a_lane_pass_each_other()
    {
        var lane = new List<string> { "..............", ".............." };
        // Both start on the centre line of a lane 2 m wide, head on. Passing needs 4 × 0.35 = 1.4
        // m, so there is room if they move aside.
        var agents = Stage(lane, new Vector3(0.5f, 0, 1f), new Vector3(13.5f, 0, 1f));
        agents[0].SetDestination(new Vector3(13.5f, 0, 1f));
        agents[1].SetDestination(new Vector3(0.5f, 0, 1f));
        RunUntilArrived(20, agents);
        Assert.All(agents, a => Assert.True(a.HasArrived, $"{a.Name} stuck at {a.Transform.Position}"));
    }

    [Fact]
    public void An_agent_sent_off_the_mesh_goes_to_the_nearest_point_on_it()
    {
        var agent = Stage(Maps.Yard, Maps.Cell(0, 0))[0];
        // This point lies in the wall, in cell (4, 3), so Destination must hold a replacement on
        // open ground.
        agent.SetDestination(new Vector3(4.5f, 0, 3.5f));
        Assert.True(_mesh.IsOpen(agent.Destination));
        RunUntilArrived(20, agent);
        Assert.True(agent.HasArrived);
    }
}
