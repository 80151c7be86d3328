/*
 * Checks the built-in meshes that Primitives.Get hands out, first by their own geometry and then
 * against a box collider. The geometry tests look up a mesh by name and examine its winding,
 * normals, size and texture coordinates without needing a World. The collider tests each build a
 * World of their own, dispose it at the end, and require ray hits and world boxes to agree with
 * the Cube mesh, so that what is drawn and what is hit stay the same shape.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Rendering;

public sealed class PrimitiveTests
{
    /// <summary>
    /// Rows come from Primitives.Names itself, so a mesh added to that list is checked without an
    /// edit here.
    /// </summary>
    public static TheoryData<string> AllNames => new(Primitives.Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_builtin_mesh_is_complete_and_wound_clockwise_toward_its_normals(string name)
    {
        var m = Primitives.Get(name)!;
        Assert.Same(m, Primitives.Get(name));
        Assert.True(m.IsShared);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 1e-4f));
        Assert.All(m.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, uv.ToString()));
        var t = m.Triangles;
        // The loop below reads indices in threes, so a length that is not a multiple of three
        // would run past the end at t[i + 2].
        Assert.True(t.Length > 0 && t.Length % 3 == 0);
        Assert.All(t, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (m.Vertices[t[i]], m.Vertices[t[i + 1]], m.Vertices[t[i + 2]]);
            // The cross product's direction gives the winding and its length is twice the area.
            // Corners (-0.5, -0.5, 0), (-0.5, 0.5, 0), (0.5, 0.5, 0) give (0, 0, -1), the way the
            // quad faces.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{name} triangle {i / 3} has no area");
            // Corner normals differ on curved meshes, so their sum stands for the triangle's
            // direction. Only the sign of the dot product matters, so it needs no scaling.
            var normal = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name} triangle {i / 3} faces away from its normals");
        }
    }

    /// <summary>
    /// Sizes are full extents along x, y and z, which is why the dome's row doubles its radius.
    /// </summary>
    [Theory]
    [InlineData("Cube", 1f, 1f, 1f)]
    [InlineData("Sphere", 1f, 1f, 1f)]
    [InlineData("Plane", 10f, 0f, 10f)]
    [InlineData("Quad", 1f, 1f, 0f)]
    [InlineData("Cylinder", 1f, 2f, 1f)]
    [InlineData("SkyDome", 2 * Primitives.SkyDomeRadius, 2 * Primitives.SkyDomeRadius, 2 * Primitives.SkyDomeRadius)]
    public void Builtin_meshes_have_their_documented_size_about_the_origin(string name, float x, float y, float z)
    {
        var b = Primitives.Get(name)!.Bounds;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), b.Size) < 1e-3f, b.Size.ToString());
        Assert.True(b.Center.Length() < 1e-3f, b.Center.ToString());
    }

    [Theory]
    [InlineData("Plane", 0f, 1f, 0f)]
    [InlineData("Quad", 0f, 0f, -1f)]
    public void Flat_meshes_face_their_documented_way(string name, float x, float y, float z)
    {
        Assert.All(Primitives.Get(name)!.Normals, n => Assert.Equal(new Vector3(x, y, z), n));
    }

    [Fact]
    public void The_quad_shows_its_texture_upright_to_a_viewer_looking_along_z()
    {
        var q = Primitives.Get("Quad")!;
        // The texture coordinate is the position moved by half a unit: corner (-0.5, -0.5) maps to
        // (0, 0) and (0.5, 0.5) to (1, 1).
        for (int i = 0; i < q.Vertices.Length; i++)
            Assert.Equal(new Vector2(q.Vertices[i].X + 0.5f, q.Vertices[i].Y + 0.5f), q.Uvs[i]);
    }

    [Fact]
    public void The_sky_dome_faces_its_centre_and_unknown_names_have_no_mesh()
    {
        var d = Primitives.Get("SkyDome")!;
        // The dome is centred on the origin, so a vertex's position is also its outward direction,
        // and a negative dot product means the normal points inward.
        for (int i = 0; i < d.Vertices.Length; i++) Assert.True(Vector3.Dot(d.Normals[i], d.Vertices[i]) < 0);
        Assert.Null(Primitives.Get("Teapot"));
    }

    /// <summary>
    /// Every face is hit at least once, off its centre and off its diagonals, so a mirrored or
    /// swapped texture axis gives a different coordinate and the triangle is unambiguous.
    /// </summary>
    public static TheoryData<Vector3, Vector3> CubeRays => new()
    {
        { new Vector3(0.2f, 0.3f, -5), Vector3.UnitZ },
        { new Vector3(-0.3f, -0.1f, -5), Vector3.UnitZ },
        { new Vector3(5, 0.1f, 0.3f), -Vector3.UnitX },
        { new Vector3(-5, -0.2f, 0.1f), Vector3.UnitX },
        { new Vector3(0.1f, 5, -0.35f), -Vector3.UnitY },
        { new Vector3(0.3f, -5, 0.2f), Vector3.UnitY },
        { new Vector3(-0.1f, 0.4f, 5), -Vector3.UnitZ },
        { new Vector3(0.4f, -0.3f, 5), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(CubeRays))]
    public void A_box_hit_names_the_cube_triangle_under_the_point_with_the_cube_texture_coordinate(Vector3 origin, Vector3 direction)
    {
        using var rt = new World(new WorldOptions { DataDirectory = null, AssetDirectory = Path.GetTempPath() });
        var scene = rt.Show(new Scene("Cube"));
        // The node keeps its default transform, so the world-space hit point can be compared
        // directly with the mesh's vertices.
        var box = scene.CreateNode("box").Add<BoxCollider>();
        Assert.True(box.Raycast(new Ray(origin, direction), 100, out var hit));

        var cube = Primitives.Get("Cube")!;
        var t = cube.Triangles;
        // The hit counts triangles while the array holds corners: triangle 2 starts at t[6].
        int i = hit.triangleIndex * 3;
        var (a, b, c) = (cube.Vertices[t[i]], cube.Vertices[t[i + 1]], cube.Vertices[t[i + 2]]);
        var w = Barycentric(hit.point, a, b, c);
        // The weights sum to 1, so a point outside the triangle has at least one negative weight.
        // The tolerance admits rounding at an edge.
        Assert.True(w.X >= -1e-4f && w.Y >= -1e-4f && w.Z >= -1e-4f, $"point {hit.point} is outside triangle {hit.triangleIndex}");
        var uv = cube.Uvs[t[i]] * w.X + cube.Uvs[t[i + 1]] * w.Y + cube.Uvs[t[i + 2]] * w.Z;
        Assert.True(Vector2.Distance(uv, hit.textureCoord) < 1e-4f, $"mesh uv {uv}, hit uv {hit.textureCoord}");
        Assert.Equal(cube.Normals[t[i]], hit.normal);
    }

    /// <summary>
    /// The 45 degree turn widens the box to about 1.414 in x and z. The last row flattens local z
    /// and turns the length of 4 onto world z, leaving a box with no thickness in x.
    /// </summary>
    [Theory]
    // euler angles, scale: the world box of a turned, stretched cube is the same for what draws it and what rays hit
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 45f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, 60f, 10f, 2f, 0.5f, 3f)]
    [InlineData(0f, 90f, 0f, 4f, 1f, 0f)]
    public void A_cube_renderer_and_a_unit_box_collider_on_one_node_have_the_same_world_box(float ex, float ey, float ez, float sx, float sy, float sz)
    {
        using var rt = new World(new WorldOptions { DataDirectory = null, AssetDirectory = Path.GetTempPath() });
        var node = rt.Show(new Scene("Cube")).CreateNode("cube");
        node.Transform.LocalPosition = new Vector3(1, 2, 3);
        node.Transform.LocalRotation = Rotation.FromEuler(ex, ey, ez);
        node.Transform.LocalScale = new Vector3(sx, sy, sz);
        node.Add<MeshRenderer>().mesh = Primitives.Get("Cube");
        var drawn = node.Get<MeshRenderer>()!.WorldBounds;
        var hit = node.Add<BoxCollider>().WorldBounds;

        Assert.True(Vector3.Distance(drawn.Center, hit.Center) < 1e-4f && Vector3.Distance(drawn.Size, hit.Size) < 1e-4f, $"drawn {drawn}, hit {hit}");
        // Every corner of the turned cube lies inside the box, and the box is no larger than its corners reach.
        var m = node.Transform.LocalToWorld;
        var corners = (from x in new[] { -0.5f, 0.5f }
                       from y in new[] { -0.5f, 0.5f }
                       from z in new[] { -0.5f, 0.5f }
                       select Vector3.Transform(new Vector3(x, y, z), m)).ToList();
        // Vector3.Min and Vector3.Max work per component, so folding the eight corners gives the
        // smallest axis-aligned box around them.
        var tight = Bounds.FromMinMax(corners.Aggregate(Vector3.Min), corners.Aggregate(Vector3.Max));
        Assert.True(Vector3.Distance(tight.Center, drawn.Center) < 1e-4f && Vector3.Distance(tight.Size, drawn.Size) < 1e-4f, $"corners reach {tight}, box {drawn}");
    }

    /// <summary>
    /// Solves p = a + v(b - a) + w(c - a) and returns the weights of a, b and c in that order. With
    /// a at the origin, b = (1, 0, 0), c = (0, 1, 0) and p = (0.25, 0.5, 0), the result is (0.25,
    /// 0.25, 0.5). The triangle must have area, or den is zero.
    /// </summary>
    static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 v0 = b - a, v1 = c - a, v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        float v = (d11 * d20 - d01 * d21) / den, w = (d00 * d21 - d01 * d20) / den;
        return new Vector3(1 - v - w, v, w);
    }
}
