/*
 * Checks the meshes that landscape components generate, along with the sun's light and the joining
 * of static meshes. Most tests go through Ground or Make, which set up a component on a loose node
 * and then add the node to the scene; the mesh is built at that point, so settings must be in
 * place before it. The results are then measured against the component's own settings or its
 * height functions. World and scene belong to the test instance, which xUnit creates anew for each
 * case.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Rendering;

/// <summary>The generated landscape: ground, path, water, trees, rocks, grass, clouds, mist and rings.</summary>
public sealed class GeneratedMeshTests : IDisposable
{
    readonly World _runtime = new(new WorldOptions { DataDirectory = null, AssetDirectory = Path.GetTempPath(), RandomSeed = 3 });
    readonly Scene _scene;

    /// <summary>
    /// The scene must be showing before any generator is added, since the helpers read the finished
    /// mesh straight after AddRoot.
    /// </summary>
    public GeneratedMeshTests() => _scene = _runtime.Show(new Scene("Generated"));

    public void Dispose() => _runtime.Dispose();

    /// <summary>Ground that dips to a basin on one side and holds a flat place at its middle, lowered a metre.</summary>
    TerrainMesh Ground(Action<TerrainMesh>? tune = null)
    {
        var node = new Node("Ground");
        node.Transform.LocalPosition = new Vector3(0, -1, 0);
        var t = node.Add<TerrainMesh>();
        t.size = 200; t.cells = 40; t.seed = 5; t.hillStart = 40; t.hillEnd = 90; t.hillHeight = 20;
        // Each area is flat out to its radius and blends over a further ring: the first is level
        // to 6 m and has no effect beyond 12 m.
        t.areas = [new TerrainArea { center = new Vector2(0, 0), radius = 6, blend = 6, height = 1 },
                   new TerrainArea { center = new Vector2(30, 10), radius = 5, blend = 5, height = -2 }];
        // Runs after the defaults, so it can override any of them, and before the node joins the
        // scene, so the mesh is built from the changed values.
        tune?.Invoke(t);
        _scene.AddRoot(node);
        return t;
    }

    /// <summary>A node with a generator, added to the scene so it builds its mesh; returns that mesh.</summary>
    Mesh Make<T>(Vector3 at, Action<T> set) where T : Component, new()
    {
        // The node takes the component type's name, which the mist test uses to find it again.
        var node = new Node(typeof(T).Name);
        node.Transform.LocalPosition = at;
        set(node.Add<T>());
        _scene.AddRoot(node);
        // The renderer is not added here: the generator is expected to have provided it, with its
        // mesh, by now.
        return node.Get<MeshRenderer>()!.mesh!;
    }

    /// <summary>
    /// These names are the keys of the switch in Generate, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Generators => new(["terrain", "broadleaf", "conifer", "rocks", "grass", "path", "water", "cloud", "torus", "mist"]);

    Mesh Generate(string kind, int seed = 1)
    {
        // Ground is made just for the kinds that use it, and anew on each call, so the scene gains
        // another one every time. Terrain, path, water and torus take no account of the seed
        // argument.
        var ground = kind is "terrain" or "path" or "grass" or "broadleaf" or "conifer" or "rocks" ? Ground() : null;
        return kind switch
        {
            "terrain" => ground!.Get<MeshRenderer>()!.mesh!,
            "broadleaf" => Make<TreeMesh>(new(40, 0, 40), t => { t.count = 4; t.radius = 8; t.seed = seed; t.ground = ground; }),
            "conifer" => Make<TreeMesh>(new(-40, 0, 20), t => { t.kind = TreeKind.Conifer; t.count = 4; t.radius = 8; t.seed = seed; t.ground = ground; }),
            "rocks" => Make<RockMesh>(new(10, 0, 5), r => { r.count = 5; r.radius = 3; r.seed = seed; r.ground = ground; }),
            "grass" => Make<GrassMesh>(new(3, 0, -2), g => { g.count = 15; g.radius = 2; g.seed = seed; g.flowers = 0.5f; g.ground = ground; }),
            "path" => Make<PathMesh>(Vector3.Zero, p => { p.points = [new(0, 0, 0), new(10, 0, 5), new(20, 0, 20), new(25, 0, 40)]; p.ground = ground; }),
            "water" => Make<WaterSurface>(Vector3.Zero, w => { w.size = new(10, 8); w.cells = 8; }),
            "cloud" => Make<CloudMesh>(new(0, 80, 0), c => c.seed = seed),
            "torus" => Make<TorusMesh>(Vector3.Zero, _ => { }),
            "mist" => Make<MistMesh>(Vector3.Zero, m => m.seed = seed),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(Generators))]
    public void Every_generated_mesh_is_complete_and_each_triangle_faces_along_its_normals(string kind)
    {
        var m = Generate(kind);
        Assert.NotEmpty(m.Triangles);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        // Colours are optional, but a mesh that has them needs one for each vertex.
        Assert.True(m.Colors.Length is 0 || m.Colors.Length == m.Vertices.Length, $"{m.Colors.Length} colours for {m.Vertices.Length} vertices");
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 1e-3f));
        var t = m.Triangles;
        Assert.Equal(0, t.Length % 3);
        Assert.All(t, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (m.Vertices[t[i]], m.Vertices[t[i + 1]], m.Vertices[t[i + 2]]);
            // The cross product's direction follows the winding of the corners and its length is
            // twice the area, so one vector serves both checks.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-9f, $"{kind} triangle {i / 3} has no area");
            // The three corner normals are summed, so on a smoothly shaded surface a single one
            // may lean away as long as the triangle as a whole agrees.
            var normal = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{kind} triangle {i / 3} faces away from its normals");
        }
    }

    [Theory]
    [InlineData("broadleaf")]
    [InlineData("conifer")]
    [InlineData("rocks")]
    [InlineData("grass")]
    [InlineData("cloud")]
    [InlineData("mist")]
    public void The_same_seed_always_gives_the_same_mesh_and_another_seed_another(string kind)
    {
        // Mist keeps its grid and thins by the seed, so the colours count too.
        static string Shape(Mesh m) => string.Join(";", m.Vertices.Select(v => v.ToString()).Concat(m.Colors.Select(c => c.ToString())));
        // All three meshes are made in one world, so a generator drawing on shared random numbers,
        // and not just its seed, would fail the second comparison.
        var first = Shape(Generate(kind, seed: 4));
        Assert.Equal(first, Shape(Generate(kind, seed: 4)));
        Assert.NotEqual(first, Shape(Generate(kind, seed: 5)));
    }

    [Fact]
    public void The_ground_lies_exactly_at_each_areas_height_and_eases_back_to_rise_into_hills_at_the_rim()
    {
        var g = Ground();
        // Inside an area the ground is pressed flat; past its blend the land around takes over.
        foreach (var (x, z) in new[] { (0f, 0f), (4f, -3f), (-5.9f, 0f) }) Assert.Equal(1f, g.LocalHeight(x, z), 5);
        // The point is 2.8 m from the second area's centre, well inside its radius of 5.
        Assert.Equal(-2f, g.LocalHeight(32, 12), 5);
        // The same seed without areas gives the bare land to compare with. At 12.5 m the first
        // area's reach of 6 + 6 is past, so both grounds must agree. The row at z = 25 gets no
        // farther than about 39 m from the middle, short of the hills' start at 40, so only the
        // undulation shows there.
        var natural = Ground(t => t.areas = []);
        Assert.Equal(natural.LocalHeight(0, 12.5f), g.LocalHeight(0, 12.5f), 5);
        // No step at an area's edge: neighbouring points 10 cm apart differ by little.
        for (float r = 5; r < 13; r += 0.1f) Assert.True(MathF.Abs(g.LocalHeight(r + 0.1f, 0) - g.LocalHeight(r, 0)) < 0.05f, $"a step at {r} m");
        // The rolls near the middle only rise, and the rim stands well above them.
        for (float x = -30; x <= 30; x += 3) Assert.InRange(natural.LocalHeight(x, 25), 0f, natural.undulation);
        // Sixteen points 22.5° apart on a circle of 95 m lie beyond hillEnd at 90 and inside the
        // edge at 100. Averaging them evens out the rolls in the land.
        float rim = Enumerable.Range(0, 16).Average(i => natural.LocalHeight(95 * MathF.Cos(i * MathF.PI / 8), 95 * MathF.Sin(i * MathF.PI / 8)));
        Assert.True(rim > 10, $"the ground at the rim averages {rim} m");
    }

    [Fact]
    public void Heights_asked_in_the_world_match_the_built_ground_under_its_node()
    {
        var g = Ground();
        var mesh = g.Get<MeshRenderer>()!.mesh!;
        var world = g.Transform.LocalToWorld;
        // With 40 cells a row has 41 vertices: 0 is a corner, 17 lies along the first row, 820 =
        // 20 · 41 begins the middle row and 1600 is near the far edge.
        foreach (int i in new[] { 0, 17, 820, 1600 })
        {
            var p = Vector3.Transform(mesh.Vertices[i], world);
            // Replacing Y by 50 shows that the height depends on x and z alone and not on the
            // height of the point asked about.
            Assert.Equal(p.Y, g.HeightAt(p with { Y = 50 }), 4);
        }
        // The flat place at the middle is at world height 0: one metre up from a node one metre down.
        Assert.Equal(0f, g.HeightAt(new Vector3(2, 7, 2)), 5);
    }

    [Fact]
    public void Finer_cells_at_the_middle_grow_to_the_rim_and_the_ground_still_spans_its_size()
    {
        var g = Ground(t => { t.centreDetail = 4; t.cells = 20; });
        // With 20 cells, the first 21 vertices are one row along x; index 10 is its middle and 20
        // its end.
        var xs = g.Get<MeshRenderer>()!.mesh!.Vertices.Take(21).Select(v => v.X).ToList();
        Assert.Equal((-100f, 100f), (xs[0], xs[^1]));
        // About four times as wide: the spacing grows smoothly, so the last cell is a little under.
        Assert.InRange((xs[20] - xs[19]) / (xs[11] - xs[10]), 3f, 4f);
        // The first and last cells must be equally wide, so the grid is the same on both sides of
        // the middle.
        Assert.Equal(xs[20] - xs[19], xs[1] - xs[0], 3);
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] > xs[i - 1]);
    }

    [Fact]
    public void Shore_colours_the_ground_below_the_shore_height_and_grass_the_flat_place()
    {
        // Without patchiness the colours come out exactly as set and can be compared for equality.
        var g = Ground(t => t.patchiness = 0);
        var m = g.Get<MeshRenderer>()!.mesh!;
        // Vertices are about 5 m apart, so a reach of 2.6 m on each axis, just over half a cell,
        // takes in at least one; the first found is used.
        int Nearest(float x, float z) => Array.FindIndex(m.Vertices, v => MathF.Abs(v.X - x) < 2.6f && MathF.Abs(v.Z - z) < 2.6f);
        // The second area is pressed down to −2, which puts this vertex below the shore height.
        Assert.Equal(g.shoreColor, m.Colors[Nearest(30, 10)]);
        Assert.Equal(g.grassColor, m.Colors[Nearest(0, 0)]);
    }

    public static TheoryData<int, float, float> Clusters => new()
    {
        { 10, 8f, 1.5f },
        { 1, 0f, 1f },
        // Too many for the room: fewer points, never closer than the spacing.
        { 40, 2f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Clusters))]
    public void Cluster_points_stay_in_their_disc_and_apart(int count, float radius, float spacing)
    {
        // Random(2) makes the points repeatable, so a failing case fails again in the same way.
        var points = Scatter.Points(new Random(2), count, radius, spacing);
        Assert.InRange(points.Count, 1, count);
        // The small allowance, here and for the spacing, is for rounding on points that lie right
        // at the limit.
        Assert.All(points, p => Assert.True(p.Length() <= radius + 1e-4f, $"{p} lies outside {radius}"));
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
                Assert.True(Vector2.Distance(points[i], points[j]) >= spacing - 1e-4f, $"{points[i]} and {points[j]} are too close");
        // Picks out the two small discs. Forty points 1.5 m apart cannot fit within 2 m, so fewer
        // must come back; the single point in a disc of radius 0 is excused by its count.
        if (radius <= 2) Assert.True(points.Count < count || count == 1);
    }

    [Fact]
    public void Trees_rocks_and_grass_stand_on_the_ground_wherever_it_lies()
    {
        var g = Ground();
        // On the slope up to the hills, heights differ from place to place.
        var at = new Vector3(60, 0, 10);
        foreach (var mesh in new[]
                 {
                     Make<TreeMesh>(at, t => { t.count = 1; t.ground = g; }),
                     Make<RockMesh>(at, r => { r.count = 1; r.ground = g; }),
                 })
        {
            // The node stands at height 0 and is not turned, so the mesh's own Y is also the
            // world's. The foot may sink up to 0.3 m into the slope but may float no more than 0.1
            // m above it.
            float lowest = mesh.Vertices.Min(v => v.Y);
            float ground = g.HeightAt(at);
            Assert.InRange(lowest, ground - 0.3f, ground + 0.1f);
        }
        var grass = Make<GrassMesh>(at, gr => { gr.count = 6; gr.radius = 1; gr.ground = g; });
        // The tufts spread over sloping land, so each vertex is measured against the ground
        // beneath it and not against the height at the node.
        var above = grass.Vertices.Select(v => v.Y - g.HeightAt(at + new Vector3(v.X, 0, v.Z))).ToList();
        Assert.True(above.Min() > -0.1f && above.Max() < 0.5f, $"grass from {above.Min()} to {above.Max()} m above the ground");
    }

    [Fact]
    public void The_path_runs_through_its_points_a_little_above_the_ground_at_its_width()
    {
        var g = Ground();
        var node = new Node("Path");
        var path = node.Add<PathMesh>();
        path.points = [new(0, 0, 0), new(10, 0, 5), new(20, 0, 20), new(25, 0, 40)];
        path.ground = g;
        _scene.AddRoot(node);

        var line = path.Centreline();
        // Only x and z are compared, since the line's height comes from the ground and not from
        // the points given.
        Assert.Equal(new Vector2(0, 0), new Vector2(line[0].X, line[0].Z));
        Assert.Equal(new Vector2(25, 40), new Vector2(line[^1].X, line[^1].Z));
        Assert.All(line, p => Assert.Equal(g.HeightAt(p) + path.lift, p.Y, 4));
        // Each cross-section spans the width, its outer corners at the edges.
        var v = node.Get<MeshRenderer>()!.mesh!.Vertices;
        // Vertices come in fours, one group for each cross-section, with the outer corners first
        // and last. The width is measured level, leaving out any difference in height.
        for (int i = 0; i < v.Length; i += 4)
            Assert.Equal(path.width, Vector2.Distance(new(v[i].X, v[i].Z), new(v[i + 3].X, v[i + 3].Z)), 3);
    }

    [Fact]
    public void Water_swells_gently_each_frame_in_place_and_a_still_sheet_stays_flat()
    {
        var node = new Node("Water");
        var water = node.Add<WaterSurface>();
        water.size = new(10, 10); water.cells = 10; water.waveHeight = 0.04f;
        _scene.AddRoot(node);
        var mesh = node.Get<MeshRenderer>()!.mesh!;
        var triangles = mesh.Triangles;
        // A copy is needed because the surface may be moved in the same array, which would then be
        // compared with itself.
        var before = (Vector3[])mesh.Vertices.Clone();
        int version = mesh.Version;

        _runtime.Run(30);

        Assert.NotEqual(before, mesh.Vertices);
        Assert.True(mesh.Version > version, "the renderer is told the surface moved");
        // Only the vertices move; the triangle array has to remain the same object and not just an
        // equal one.
        Assert.Same(triangles, mesh.Triangles);
        // Two swells, the second 0.45 of the first: never higher than their sum.
        Assert.All(mesh.Vertices, p => Assert.InRange(p.Y, -0.04f * 1.45f, 0.04f * 1.45f));
        Assert.Contains(mesh.Vertices, p => MathF.Abs(p.Y) > 0.02f);

        water.waveHeight = 0;
        // Taken after the waves are set to zero and before time runs on, so the check is that
        // nothing moves the vertices from then on.
        var still = (Vector3[])mesh.Vertices.Clone();
        _runtime.Run(5);
        Assert.Equal(still, mesh.Vertices);
    }

    [Fact]
    public void Mist_fades_to_nothing_at_its_edges_and_shows_within()
    {
        var m = Generate("mist");
        var node = _scene.FindActive("MistMesh")!.Get<MistMesh>()!;
        // A grid of n columns has n + 1 vertices in a row, so i % row and i / row give a vertex's
        // column and row, each counted from 0 up to and including the number of cells.
        int row = node.columns + 1;
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            int ix = i % row, iy = i / row;
            bool edge = ix == 0 || ix == node.columns || iy == 0 || iy == node.rows;
            if (edge) Assert.Equal(0f, m.Colors[i].A, 4);
        }
        Assert.True(m.Colors.Max(c => c.A) > 0.3f);
    }

    [Fact]
    public void A_ring_lies_at_its_radius_about_the_y_axis_and_a_cloud_within_its_extent()
    {
        var torus = Generate("torus");
        Assert.All(torus.Vertices, v =>
        {
            // Reduces the point to its distance from the y axis and its height. In that plane the
            // tube is a circle of 0.05 about (0.5, 0), so the same check serves all the way round
            // the ring.
            float fromRing = Vector2.Distance(new Vector2(new Vector2(v.X, v.Z).Length(), v.Y), new Vector2(0.5f, 0));
            Assert.Equal(0.05f, fromRing, 3);
        });
        var cloud = Generate("cloud");
        var b = cloud.Bounds;
        // Extents are half sizes, so the cloud may reach 12 · 1.35 = 16.2 m to each side in x and
        // 6 · 1.35 = 8.1 m in z.
        Assert.True(b.Extents.X <= 12f * 1.35f && b.Extents.Z <= 6f * 1.35f, $"the cloud spans {b.Size}");
        Assert.True(b.Size.X > b.Size.Y * 2, $"a cloud {b.Size} is wider than it is tall");
    }

    [Fact]
    public void The_sun_shines_along_its_node_and_lights_what_faces_back_toward_it()
    {
        var sun = _scene.CreateNode("Sun").Add<SunLight>();
        sun.Transform.LocalRotation = Rotation.FromEuler(45, 0, 0);
        sun.color = new Color(1, 0.5f, 0.25f); sun.intensity = 2;
        // A pitch of 45° tips the node's forward direction downwards, so the way back to the sun
        // is up and toward −z, with √0.5 on each axis.
        var toward = sun.TowardSun;
        Assert.Equal(0f, toward.X, 5);
        Assert.Equal(MathF.Sqrt(0.5f), toward.Y, 5);
        Assert.Equal(-MathF.Sqrt(0.5f), toward.Z, 5);
        // Intensity multiplies each channel without a limit at 1: (1, 0.5, 0.25) · 2 = (2, 1,
        // 0.5).
        Assert.Equal(new Color(2, 1, 0.5f), sun.Light);
    }

    [Fact]
    public void A_static_batch_joins_opaque_meshes_below_it_into_one_coloured_mesh_and_leaves_the_rest()
    {
        var root = new Node("Grove");
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        root.Add<StaticBatch>();
        // The part is attached to its parent before the root joins the scene, so the batch finds
        // the whole tree in place.
        Node Part(string name, Node parent, Vector3 at, Color colour, Vector3? scale = null, Texture? texture = null)
        {
            var n = new Node(name);
            n.Transform.LocalPosition = at;
            n.Transform.LocalScale = scale ?? Vector3.One;
            var r = n.Add<MeshRenderer>();
            r.mesh = Primitives.Get("Cube");
            r.material = new Material { color = colour, mainTexture = texture };
            parent.AddChild(n);
            return n;
        }
        var red = Part("Red", root, new Vector3(1, 0, 0), Color.Red);
        // Mirrored by a negative scale: its faces must still face out once merged.
        var green = Part("Green", root, new Vector3(-1, 0, 0), new Color(0, 1, 0), new Vector3(-1, 1, 1));
        // Half transparent, so it must stay out of the batch; the next part is opaque but textured
        // and must stay out as well.
        var glass = Part("Glass", root, new Vector3(0, 2, 0), new Color(1, 1, 1, 0.5f));
        var painted = Part("Painted", root, new Vector3(0, 4, 0), Color.White, texture: new Texture("t", 1, 1, new byte[4]));
        var ring = new Node("Ring");
        // A batch nested in another keeps its own children: they go into the ring's single batch
        // and not into the root's.
        ring.Add<StaticBatch>();
        root.AddChild(ring);
        Part("RingA", ring, new Vector3(0, -2, 0), Color.White);
        Part("RingB", ring, new Vector3(0, -3, 0), Color.White);
        _scene.AddRoot(root);
        // One frame is run before the batches are read.
        _runtime.Frame(1f / 60);

        var batch = Assert.Single(root.Get<StaticBatch>()!.Batches);
        Assert.Same(root, batch.Parent);
        Assert.Single(ring.Get<StaticBatch>()!.Batches);
        // The joined parts must stop drawing themselves, or they would be drawn twice.
        Assert.False(red.Get<MeshRenderer>()!.Enabled || green.Get<MeshRenderer>()!.Enabled);
        Assert.True(glass.Get<MeshRenderer>()!.Enabled && painted.Get<MeshRenderer>()!.Enabled);

        var m = batch.Get<MeshRenderer>()!.mesh!;
        // A cube has 6 faces of 4 vertices, 24 in all, and two of them are joined. The red one was
        // added first and so fills the first 24, on which the halves checked below depend.
        Assert.Equal(48, m.Vertices.Length);
        // In the batch's own space: the red cube about x = 1, the green about x = −1, each in its colour.
        Assert.All(m.Vertices.Take(24), v => Assert.InRange(v.X, 0.5f, 1.5f));
        Assert.All(m.Vertices.Skip(24), v => Assert.InRange(v.X, -1.5f, -0.5f));
        Assert.All(m.Colors.Take(24), c => Assert.Equal(Color.Red, c));
        Assert.All(m.Colors.Skip(24), c => Assert.Equal(new Color(0, 1, 0), c));
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (m.Vertices[t[i]], m.Vertices[t[i + 1]], m.Vertices[t[i + 2]]);
            // The first half of the triangles belongs to the red cube and the second to the green.
            // For a cube, the line from its centre to a triangle points outwards, so a positive
            // product means the triangle faces out.
            var centre = i < t.Length / 2 ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) > 0, $"triangle {i / 3} faces into its cube");
        }
        // The merged mesh moves with its batch.
        Assert.Equal(10f, batch.Get<MeshRenderer>()!.WorldBounds.Center.X, 3);
    }

    [Fact]
    public void Fine_detail_is_batched_apart_so_a_lighter_view_can_leave_it_out_and_grass_is_fine_detail()
    {
        var root = new Node("Wood");
        root.Add<StaticBatch>();
        // Two of each kind give each batch something to join: 2 · 24 = 48 vertices apiece.
        foreach (var (name, fine) in new[] { ("Near1", false), ("Near2", false), ("Thick1", true), ("Thick2", true) })
        {
            var n = new Node(name);
            var r = n.Add<MeshRenderer>();
            r.mesh = Primitives.Get("Cube");
            r.fineDetail = fine;
            root.AddChild(n);
        }
        _scene.AddRoot(root);
        _runtime.Frame(1f / 60);

        var batches = root.Get<StaticBatch>()!.Batches.Select(b => b.Get<MeshRenderer>()!).ToList();
        Assert.Equal(2, batches.Count);
        // Sorting puts false before true, so the check does not depend on which batch is made
        // first.
        Assert.Equal([false, true], batches.Select(b => b.fineDetail).Order());
        Assert.All(batches, b => Assert.Equal(48, b.mesh!.Vertices.Length));
        // Single holds because this is the only grass the test makes; the flag is read from the
        // renderer the generator set up, with no setting given here.
        Assert.True(Make<GrassMesh>(Vector3.Zero, _ => { }) is not null && _scene.FindAll<GrassMesh>().Single().Get<MeshRenderer>()!.fineDetail);
    }
}
