/*
 * Pins down what a ray cast reports: which collider is hit, and the distance, point, normal,
 * texture coordinates and triangle of the hit. Tests place colliders through PhysicsStage, or
 * build nodes by hand where a parent matters, then cast through the world's Physics, mostly along
 * +Z from the origin. Expected numbers come from plain geometry, such as a unit box at z = 5 being
 * entered at 4.5. No test runs a frame between a change and the next cast, so changes have to
 * count at once. xUnit builds a new instance, and with it a new stage, for each case.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.PhysicsWorld;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// An absolute tolerance in world units, also used for texture coordinates; rotation and
    /// scaling leave small rounding errors that exact comparison would reject.
    /// </summary>
    const float Tol = 1e-4f;
    readonly PhysicsStage _stage = new();
    static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    public void Dispose() => _stage.Dispose();

    Physics Physics => _stage.World.Physics;

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The mask is a set of bits, one for each layer: −1 has them all set and so reaches even
    /// RayIgnored, which the default mask leaves out, while 1 &lt;&lt; 0 admits layer 0 alone and
    /// misses the UI box. A trigger needs both a matching layer and QueriesHitTriggers.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, Layers.DefaultRaycastMask, true)]
    [InlineData(Layers.RayIgnored, false, true, Layers.DefaultRaycastMask, false)]
    [InlineData(Layers.RayIgnored, false, true, -1, true)]
    [InlineData(Layers.UI, false, true, 1 << Layers.UI, true)]
    [InlineData(Layers.UI, false, true, 1 << 0, false)]
    [InlineData(0, true, true, Layers.DefaultRaycastMask, true)]
    [InlineData(0, true, false, Layers.DefaultRaycastMask, false)]
    public void Layers_and_triggers_decide_what_is_hit(int layer, bool trigger, bool queriesHitTriggers, int mask, bool expected)
    {
        var box = _stage.Box("target", new Vector3(0, 0, 5), layer: layer);
        box.isTrigger = trigger;
        Physics.QueriesHitTriggers = queriesHitTriggers;

        Assert.Equal(expected, Physics.Raycast(AlongZ, out var hit, 100, mask));
        // The hit is examined only when a hit is expected; after a miss it names no collider to
        // compare.
        if (expected) Assert.Same(box, hit.collider);
    }

    [Fact]
    public void The_nearest_of_several_colliders_wins_and_all_are_listed_nearest_first()
    {
        // The far box is made first, so returning colliders in order of creation would fail both
        // the single cast and the list.
        var far = _stage.Box("far", new Vector3(0, 0, 10));
        var near = _stage.Box("near", new Vector3(0, 0, 5));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.5f, hit.distance, Tol);
        Assert.Equal("near", hit.Node.Name);

        var all = Physics.RaycastAll(AlongZ);
        Assert.Equal(new[] { near, far }, all.Select(h => h.collider));
        Assert.Equal(9.5f, all[1].distance, Tol);

        // The near face lies at 4.5, so a limit of 4 stops short of it, while 9.6 is enough.
        Assert.False(Physics.Raycast(AlongZ, out _, maxDistance: 4f));
        Assert.True(Physics.Raycast(AlongZ, out hit, maxDistance: 9.6f, layerMask: -1));
    }

    /// <summary>
    /// On a panel from −1 to 1 across and −0.5 to 0.5 up, u = (x + 1) / 2 and v = y + 0.5: the
    /// point (0.5, 0.25) gives 0.75 and 0.75. The rows fit a face split along u = v, with that
    /// diagonal in the first triangle and the lower right in the second. The last row is the exact
    /// corner, which still counts as a hit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.75f, 0.75f, BoxFaces.Front * 2)]
    [InlineData(-0.8f, 0.4f, 0.1f, 0.9f, BoxFaces.Front * 2)]
    [InlineData(0.9f, -0.4f, 0.95f, 0.1f, BoxFaces.Front * 2 + 1)]
    [InlineData(-1f, -0.5f, 0f, 0f, BoxFaces.Front * 2)]
    public void A_flat_panel_is_hit_on_its_front_with_u_right_and_v_up(float x, float y, float u, float v, int triangle)
    {
        // A 2 × 1 panel drawn in pixels under a canvas scaled to 1/100, as interface panels are.
        var canvas = _stage.Scene.CreateNode("Canvas");
        canvas.Transform.Position = new Vector3(0, 1, 5);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        var panel = _stage.Scene.CreateNode("Panel", canvas);
        var box = panel.Add<BoxCollider>();
        // 200 × 100 pixels at 1/100 make 2 × 1 in the world. The depth of 0 leaves front and back
        // in one plane, so the ray's direction has to decide which face is reported.
        box.size = new Vector3(200, 100, 0);

        Assert.True(Physics.Raycast(new Ray(new Vector3(x, 1 + y, 0), Vector3.UnitZ), out var hit));
        Assert.Same(box, hit.collider);
        Assert.Equal(5f, hit.distance, Tol);
        Near(new Vector3(x, 1 + y, 5), hit.point);
        Near(-Vector3.UnitZ, hit.normal);
        Assert.Equal(u, hit.textureCoord.X, Tol);
        Assert.Equal(v, hit.textureCoord.Y, Tol);
        Assert.Equal(triangle, hit.triangleIndex);
    }

    [Fact]
    public void A_flat_panel_seen_from_behind_reports_its_back_face()
    {
        _stage.Box("panel", new Vector3(0, 0, 5), size: new Vector3(2, 1, 0));

        // The ray starts at z = 10 and travels back to the panel at z = 5, so the distance is 5
        // again, now against the other face.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.5f, 0.25f, 10), -Vector3.UnitZ), out var hit));
        Assert.Equal(5f, hit.distance, Tol);
        Near(Vector3.UnitZ, hit.normal);
        // Seen from behind, the viewer's right is −x.
        Assert.Equal(0.25f, hit.textureCoord.X, Tol);
        // Up is the same from both sides, so v is not mirrored: 0.25 + 0.5 = 0.75.
        Assert.Equal(0.75f, hit.textureCoord.Y, Tol);
        Assert.Equal(BoxFaces.Back * 2, hit.triangleIndex);
    }

    /// <summary>
    /// Each distance is 10 less half the box's extent along the ray. Depth scaled to 3 gives 10 −
    /// 1.5 = 8.5; a width of 2 turned into the ray gives 10 − 1 = 9; a height of 4 tipped into it
    /// gives 10 − 2 = 8. At 30° the slanted face is met 0.5 / cos 30° ≈ 0.577 before the centre.
    /// The normals have length 1 whatever the scale.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, Vector3> Placements => new()
    {
        // euler, scale, distance, face, world normal
        { Vector3.Zero, Vector3.One, 9.5f, BoxFaces.Front, -Vector3.UnitZ },
        { Vector3.Zero, new Vector3(1, 1, 3), 8.5f, BoxFaces.Front, -Vector3.UnitZ },
        { new Vector3(0, 90, 0), new Vector3(2, 1, 1), 9f, BoxFaces.Right, -Vector3.UnitZ },
        { new Vector3(0, 180, 0), Vector3.One, 9.5f, BoxFaces.Back, -Vector3.UnitZ },
        { new Vector3(90, 0, 0), new Vector3(1, 4, 1), 8f, BoxFaces.Bottom, -Vector3.UnitZ },
        { new Vector3(0, 30, 0), Vector3.One, 10f - 0.5f / MathF.Cos(MathF.PI / 6), BoxFaces.Front, new Vector3(-0.5f, 0, -MathF.Cos(MathF.PI / 6)) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Rotated_and_scaled_boxes_are_hit_in_world_units(Vector3 euler, Vector3 scale, float distance, int face, Vector3 normal)
    {
        _stage.Box("box", new Vector3(0, 0, 10), euler: euler, scale: scale);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(distance, hit.distance, Tol);
        Near(new Vector3(0, 0, distance), hit.point);
        // Each face has two triangles, so whole-number division by 2 yields the face whichever of
        // them was struck.
        Assert.Equal(face, hit.triangleIndex / 2);
        Near(normal, hit.normal);
    }

    [Fact]
    public void Texture_coordinates_follow_the_box_when_it_turns()
    {
        // Turned 30° to the right, the ray through the centre enters the front face right of its middle.
        _stage.Box("box", new Vector3(0, 0, 10), euler: new Vector3(0, 30, 0));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        // The ray meets the face 0.5 · tan 30° ≈ 0.289 from its middle, so u ≈ 0.789; the turn is
        // about y, so v stays at one half.
        Assert.Equal(0.5f + 0.5f * MathF.Tan(MathF.PI / 6), hit.textureCoord.X, Tol);
        Assert.Equal(0.5f, hit.textureCoord.Y, Tol);
    }

    /// <summary>
    /// The child lands at z = 2 · 5 = 10 with half an edge of 1, so its face is at 9. Counted in
    /// lengths of the direction (0, 0, 3), the distance would come out as 3.
    /// </summary>
    [Fact]
    public void A_parent_scale_and_an_unnormalised_direction_still_give_world_distances()
    {
        var parent = _stage.Scene.CreateNode("parent");
        parent.Transform.LocalScale = new Vector3(2);
        var child = _stage.Scene.CreateNode("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        child.Add<BoxCollider>();

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 3)), out var hit));
        Assert.Equal(9f, hit.distance, Tol);
        Near(-Vector3.UnitZ, hit.normal);
    }

    /// <summary>
    /// The ray starts within the room, whose far side is at z = 5. Neither cast may report that
    /// side, so the wall at z = 3 is the sole hit even in the full list.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_box_passes_through_it()
    {
        _stage.Box("room", Vector3.Zero, size: new Vector3(10));
        var wall = _stage.Box("wall", new Vector3(0, 0, 3), size: new Vector3(4, 4, 0));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(wall, hit.collider);
        Assert.Single(Physics.RaycastAll(AlongZ));
    }

    /// <summary>
    /// The near side lies √(r² − x²) before the centre at z = 10: for r = 0.5 and x = 0.3 that is
    /// 0.4, giving 9.6. Doubling the scale doubles the radius, giving 9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 9.5f)]
    [InlineData(0.3f, 1f, 9.6f)]
    [InlineData(0f, 2f, 9f)]
    public void Spheres_are_hit_on_their_near_side(float x, float scale, float distance)
    {
        var s = _stage.Sphere("ball", new Vector3(0, 0, 10), scale: new Vector3(scale));

        Assert.True(Physics.Raycast(new Ray(new Vector3(x, 0, 0), Vector3.UnitZ), out var hit));
        Assert.Same(s, hit.collider);
        Assert.Equal(distance, hit.distance, Tol);
        // A sphere's normal points from its centre through the hit point, so it can be worked out
        // from the hit itself.
        Near(Vector3.Normalize(hit.point - new Vector3(0, 0, 10)), hit.normal);
        Assert.Equal(0.5f * scale, Vector3.Distance(hit.point, new Vector3(0, 0, 10)), Tol);
    }

    /// <summary>
    /// The three rays start at the centre, start past the ball heading away, and pass 0.6 to the
    /// side of a radius of 0.5.
    /// </summary>
    [Fact]
    public void Spheres_are_missed_from_inside_from_behind_and_beside()
    {
        _stage.Sphere("ball", new Vector3(0, 0, 10));

        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, 20), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0.6f, 0, 0), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// A unit box turned 45° is √2 wide in x and z. The panel's local centre of 0.125 is scaled by
    /// 4, moving it from z = 5 to 5.5, and its zero depth stays zero. The sphere scaled by (1, 3,
    /// 2) stays round and takes the largest factor, so its diameter is 3 on each axis.
    /// </summary>
    public static TheoryData<string, Bounds> BoundsCases => new()
    {
        { "turned box", new Bounds(new Vector3(1, 2, 3), new Vector3(MathF.Sqrt(2), 1, MathF.Sqrt(2))) },
        { "scaled panel", new Bounds(new Vector3(0, 0, 5.5f), new Vector3(2, 3, 0)) },
        { "scaled sphere", new Bounds(new Vector3(0, 0, 1), new Vector3(3)) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void World_bounds_enclose_the_transformed_shape(string which, Bounds expected)
    {
        Collider c = which switch
        {
            "turned box" => _stage.Box("b", new Vector3(1, 2, 3), euler: new Vector3(0, 45, 0)),
            "scaled panel" => Offset(_stage.Box("b", new Vector3(0, 0, 5), size: new Vector3(1, 1, 0), scale: new Vector3(2, 3, 4))),
            _ => _stage.Sphere("s", new Vector3(0, 0, 1), scale: new Vector3(1, 3, 2)),
        };
        var b = c.WorldBounds;
        Near(expected.Center, b.Center);
        Near(expected.Size, b.Size);

        // Sets the centre after placing and hands the box back, so the case still fits a switch
        // expression.
        static BoxCollider Offset(BoxCollider box) { box.center = new Vector3(0, 0, 0.125f); return box; }
    }

    [Theory]
    [InlineData("disable component", true)]
    [InlineData("deactivate node", true)]
    [InlineData("deactivate parent", true)]
    [InlineData("destroy component", false)]
    [InlineData("destroy node", false)]
    [InlineData("destroy parent", false)]
    public void Only_enabled_colliders_on_active_nodes_are_hit(string change, bool canComeBack)
    {
        var parent = _stage.Scene.CreateNode("parent");
        var node = _stage.Scene.CreateNode("child", parent);
        node.Transform.Position = new Vector3(0, 0, 5);
        var box = node.Add<BoxCollider>();
        // Casting before the change shows that the box can be hit at all, so the later miss is due
        // to the change.
        Assert.True(Physics.Raycast(AlongZ, out _));

        // Do makes the change at once and returns its reverse. Destruction has none, so those
        // cases get an empty action and must still miss after it.
        Action undo = change switch
        {
            "disable component" => Do(() => box.Enabled = false, () => box.Enabled = true),
            "deactivate node" => Do(() => node.SetActive(false), () => node.SetActive(true)),
            "deactivate parent" => Do(() => parent.SetActive(false), () => parent.SetActive(true)),
            "destroy component" => Do(box.Destroy, () => { }),
            "destroy node" => Do(node.Destroy, () => { }),
            _ => Do(parent.Destroy, () => { }),
        };
        Assert.False(Physics.Raycast(AlongZ, out _));
        undo();
        Assert.Equal(canComeBack, Physics.Raycast(AlongZ, out _));

        static Action Do(Action act, Action back) { act(); return back; }
    }

    [Fact]
    public void Colliders_of_a_replaced_scene_are_gone_and_new_ones_count_at_once()
    {
        _stage.Box("old", new Vector3(0, 0, 5));
        var next = _stage.World.Show(new Scene("Next"));
        // This cast comes straight after Show, with nothing placed in the new scene yet.
        Assert.False(Physics.Raycast(AlongZ, out _));

        var n = next.CreateNode("new");
        n.Transform.Position = new Vector3(0, 0, 7);
        n.Add<BoxCollider>();
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("new", hit.Node.Name);
    }

    [Fact]
    public void Moving_a_collider_or_any_parent_between_casts_is_seen_by_the_next_cast()
    {
        var a = _stage.Scene.CreateNode("a");
        var b = _stage.Scene.CreateNode("b");
        b.Transform.Position = new Vector3(0, 0, 20);
        var child = _stage.Scene.CreateNode("child", a);
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        var box = child.Add<BoxCollider>();

        // The steps build on one another, so their order counts. Front faces: 5 − 0.5 = 4.5; a
        // moved by 2, 6.5; scaled by 3, 7 − 1.5 = 5.5; under b with its local place kept, 25 − 1.5
        // = 23.5; b turned round, 20 − 5 − 1.5 = 13.5; depth 3 · 3 = 9, 15 − 4.5 = 10.5.
        var steps = new (Action move, float distance)[]
        {
            (() => { }, 4.5f),
            (() => a.Transform.Position = new Vector3(0, 0, 2), 6.5f),
            (() => child.Transform.LocalScale = new Vector3(3), 5.5f),
            (() => child.Transform.SetParent(b.Transform, keepWorld: false), 23.5f),
            (() => b.Transform.EulerAngles = new Vector3(0, 180, 0), 13.5f),
            (() => box.size = new Vector3(1, 1, 3), 10.5f),
        };
        foreach (var (move, distance) in steps)
        {
            move();
            Assert.True(Physics.Raycast(AlongZ, out var hit));
            Assert.Equal(distance, hit.distance, Tol);
        }
    }
}
