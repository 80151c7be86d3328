/*
 * Checks which colliders a trigger volume reports, when it reports them, and the shape test
 * underneath. The event tests place a Gate and a Ball, run the stage's world for a number of
 * physics steps, and compare the lines their Listeners wrote down. The outline tests skip
 * stepping: Shapes builds a pair by name and TriggerVolumes.Overlap is called on it directly. A
 * last test covers ConstantForce, which acts through the same step hooks.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.PhysicsWorld;

public sealed class TriggerVolumeTests : IDisposable
{
    readonly PhysicsStage _stage = new();
    public void Dispose() => _stage.Dispose();

    sealed class Listener : Component, ITriggerVolumeListener
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// The line starts with the listener's own node, so the same event heard at the gate and at
        /// the ball gives two different texts.
        /// </summary>
        public void VolumeEntered(Collider volume, Collider other) => Heard.Add($"{Node.Name}: {other.Name} entered {volume.Name}");
        public void VolumeExited(Collider volume, Collider other) => Heard.Add($"{Node.Name}: {other.Name} left {volume.Name}");
    }

    (BoxCollider gate, Listener gateEars) Gate()
    {
        // Centred on z = 5 and 1 deep, the gate fills z from 4.5 to 5.5.
        var gate = _stage.Box("Gate", new Vector3(0, 0, 5), size: new Vector3(2, 2, 1));
        gate.isTrigger = true;
        return (gate, gate.Node.Add<Listener>());
    }

    SphereCollider Ball(Vector3 at, Vector3 velocity)
    {
        var n = _stage.Scene.CreateNode("Ball");
        n.Transform.Position = at;
        var body = n.Add<RigidBody>();
        // Without gravity the ball keeps its height and speed, so its entry and exit times follow
        // from its velocity alone.
        body.useGravity = false;
        body.velocity = velocity;
        var s = n.Add<SphereCollider>();
        s.radius = 0.25f;
        return s;
    }

    [Fact]
    public void A_moving_body_enters_and_leaves_a_trigger_volume_once_each_and_both_nodes_hear_it()
    {
        var (_, gateEars) = Gate();
        var ball = Ball(Vector3.Zero, new Vector3(0, 0, 5));
        var ballEars = ball.Node.Add<Listener>();

        // At 5 m/s the ball's front reaches z = 4.5 after 0.85 s and its back leaves z = 5.5 after 1.15 s.
        _stage.World.Run(50, Clock.PhysicsStep);
        // The ball is at z = 5 after these 50 steps, having overlapped the gate for several of
        // them; a single line proves that staying inside does not repeat the event.
        Assert.Equal(["Gate: Ball entered Gate"], gateEars.Heard);
        Assert.Equal(["Ball: Ball entered Gate"], ballEars.Heard);
        Assert.Single(TriggerVolumes.Overlapping(_stage.Scene));
        _stage.World.Run(30, Clock.PhysicsStep);
        Assert.Equal(["Gate: Ball entered Gate", "Gate: Ball left Gate"], gateEars.Heard);
        Assert.Empty(TriggerVolumes.Overlapping(_stage.Scene));
    }

    [Fact]
    public void Still_colliders_never_meet_and_a_collider_disabled_inside_leaves()
    {
        var (_, gateEars) = Gate();
        _stage.Box("Post", new Vector3(0, 0, 5));
        var ball = Ball(new Vector3(0, 0, 5), Vector3.Zero);
        // The ball has zero velocity but carries a RigidBody, and that is enough for the gate to
        // report it.
        _stage.World.Run(2, Clock.PhysicsStep);
        Assert.Equal(["Gate: Ball entered Gate"], gateEars.Heard);

        // Nothing moves out here: disabling the collider must by itself produce the exit.
        ball.Enabled = false;
        _stage.World.Run(2, Clock.PhysicsStep);
        // The post stands in the gate too, but neither moves.
        Assert.Equal(["Gate: Ball entered Gate", "Gate: Ball left Gate"], gateEars.Heard);
    }

    (Collider, Collider) Shapes(string what)
    {
        // The sphere at (0.6, 0, 0.6) is 0.6 · √2 ≈ 0.85 from the centre along the turned face's
        // normal, so 0.35 from the face and beyond its 0.1 radius. At x = 0.8 a sphere reaches in
        // to 0.7, just past the edge at 0.707.
        var turned = new Vector3(0, 45, 0);
        // Stretched to 4, the box ends at x = 2, which is 0.2 from a sphere of radius 0.25.
        // Spheres exactly 1 apart with radii of 0.5 count as overlapping. Box C's near face stands
        // at 0.75 in the apart case and at 0.65 in the other, either side of the corner at 0.707.
        return what switch
        {
            // A box turned 45° about y reaches 0.707 m along x; its bounds reach that far at the corners too.
            "sphere beside a turned box's face, inside its bounds" => (_stage.Box("B", Vector3.Zero, euler: turned), Sphere(new Vector3(0.6f, 0, 0.6f), 0.1f)),
            "sphere touching a turned box's edge" => (_stage.Box("B", Vector3.Zero, euler: turned), Sphere(new Vector3(0.8f, 0, 0), 0.1f)),
            "sphere near a stretched box" => (_stage.Box("B", Vector3.Zero, scale: new Vector3(4, 1, 1)), Sphere(new Vector3(2.2f, 0, 0), 0.25f)),
            "spheres apart" => (Sphere(Vector3.Zero, 0.5f), Sphere(new Vector3(1.1f, 0, 0), 0.5f)),
            "spheres touching" => (Sphere(Vector3.Zero, 0.5f), Sphere(new Vector3(1f, 0, 0), 0.5f)),
            "boxes corner to face, apart" => (_stage.Box("B", Vector3.Zero, euler: turned), _stage.Box("C", new Vector3(1.25f, 0, 0))),
            "boxes corner into face" => (_stage.Box("B", Vector3.Zero, euler: turned), _stage.Box("C", new Vector3(1.15f, 0, 0))),
            _ => throw new ArgumentException(what),
        };
    }

    SphereCollider Sphere(Vector3 at, float radius)
    {
        var n = _stage.Scene.CreateNode("S");
        n.Transform.Position = at;
        var c = n.Add<SphereCollider>();
        c.radius = radius;
        return c;
    }

    [Theory]
    [InlineData("sphere beside a turned box's face, inside its bounds", false)]
    [InlineData("sphere touching a turned box's edge", true)]
    [InlineData("sphere near a stretched box", true)]
    [InlineData("spheres apart", false)]
    [InlineData("spheres touching", true)]
    [InlineData("boxes corner to face, apart", false)]
    [InlineData("boxes corner into face", true)]
    public void Shapes_overlap_by_their_real_outlines_not_their_bounds(string what, bool overlap)
    {
        var (a, b) = Shapes(what);
        Assert.Equal(overlap, TriggerVolumes.Overlap(a, b));
        // Swapping the arguments must not change the answer, whichever shape comes first.
        Assert.Equal(overlap, TriggerVolumes.Overlap(b, a));
    }

    [Fact]
    public void A_constant_force_pushes_its_body_every_physics_step()
    {
        var n = _stage.Scene.CreateNode("Kite");
        var body = n.Add<RigidBody>();
        body.useGravity = false;
        body.mass = 2;
        n.Add<ConstantForce>().force = new Vector3(4, 0, 0);
        // Each step adds 4 / 2 · 0.02 = 0.04 m/s. If the force acted in the step that adds it, 51
        // steps would give 2.04 and miss the tolerance.
        _stage.World.Run(51, Clock.PhysicsStep);
        // 2 m/s² for 50 steps: the force added in a step's hook moves the body from the next step on.
        Assert.Equal(2f, body.velocity.X, 1e-3f);
    }
}
