/*
 * Checks that a deferred mesh runs its factory at the first read and not before, and that water
 * and static batches keep to this. The factories count their own calls in a captured variable, so
 * a test can tell when the work happened. The water and batch tests run frames in a World owned by
 * the test object, and then compare or count what a read brings out.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Rendering;

/// <summary>Meshes made when first read: a run that draws nothing makes none, and what is read is as if made at once.</summary>
public sealed class DeferredMeshTests : IDisposable
{
    readonly World _runtime = new(new WorldOptions { DataDirectory = null, AssetDirectory = Path.GetTempPath(), RandomSeed = 3 });

    public void Dispose() => _runtime.Dispose();

    public static TheoryData<string> Reads => new(["vertices", "triangles", "bounds", "name", "version", "clone"]);

    [Theory, MemberData(nameof(Reads))]
    public void A_deferred_mesh_is_made_once_by_whatever_reads_it_first(string read)
    {
        int made = 0;
        var mesh = Mesh.Deferred(() =>
        {
            made++;
            return new Mesh { Name = "Made", Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 2, 1] };
        });
        // Creating the deferred mesh must not call the factory; the read below is what triggers
        // it.
        Assert.Equal(0, made);

        // One member is read per case, because any earlier read would already have made the mesh.
        // The last arm serves "clone".
        object seen = read switch
        {
            "vertices" => mesh.Vertices.Length,
            "triangles" => mesh.Triangles.Length,
            "bounds" => mesh.Bounds.Size,
            "name" => mesh.Name,
            "version" => mesh.Version,
            _ => mesh.Clone().Vertices.Length,
        };

        Assert.Equal(1, made);
        // These further reads must find the mesh already made, so the count is checked again after
        // them.
        Assert.Equal(("Made", 3, 3), (mesh.Name, mesh.Vertices.Length, mesh.Triangles.Length));
        Assert.Equal(1, made);
        Assert.NotNull(seen);
    }

    [Fact]
    public void Water_that_is_not_read_for_many_frames_shows_the_latest_frames_swell_when_read()
    {
        var scene = _runtime.Show(new Scene("Lake"));
        Mesh Water(string name)
        {
            var node = scene.CreateNode(name);
            var water = node.Add<WaterSurface>();
            water.size = new(10, 10); water.cells = 10; water.waveHeight = 0.04f;
            // Handing out the reference does not touch vertices, so the unseen sheet stays unread
            // through the loop.
            return node.Get<MeshRenderer>()!.mesh!;
        }
        var drawn = Water("Drawn");
        var unseen = Water("Unseen");

        for (int i = 0; i < 40; i++)
        {
            _runtime.Frame(1f / 60f);
            _ = drawn.Vertices; // as the renderer reads a mesh every frame it draws
        }

        // One sheet was read 40 times and the other is read here for the first time, yet both must
        // show the swell of frame 40.
        Assert.Equal(drawn.Vertices, unseen.Vertices);
        Assert.Equal(drawn.Normals, unseen.Normals);
    }

    [Fact]
    public void A_static_batch_over_deferred_meshes_makes_none_of_them_until_it_is_drawn()
    {
        int made = 0;
        var scene = _runtime.Show(new Scene("Grove"));
        var grove = scene.CreateNode("Grove");
        grove.Add<StaticBatch>();
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 2; i++)
        {
            var tree = scene.CreateNode("Tree" + i, grove);
            tree.Transform.LocalPosition = new Vector3(i * 2, 0, 0);
            var r = tree.Add<MeshRenderer>();
            r.mesh = Mesh.Deferred(() =>
            {
                made++;
                return new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 2, 1] };
            });
            parts.Add(r);
        }

        _runtime.Frame(1f / 60f);

        Assert.Equal(0, made);
        // The batch exists and has switched its parts off while the count is still zero, so
        // joining needs no vertex data.
        var batch = Assert.Single(grove.Get<StaticBatch>()!.Batches).Get<MeshRenderer>()!;
        Assert.All(parts, p => Assert.False(p.Enabled));
        // This read makes the batch, which in turn makes both trees: 3 + 3 vertices.
        Assert.Equal(6, batch.mesh!.Vertices.Length);
        Assert.Equal(2, made);
        // Vertex 3 is the second tree's first corner, at its own origin, moved by that tree's x of
        // 2.
        Assert.Equal(2f, batch.mesh.Vertices[3].X);
    }
}
