/*
 * Checks how a RigidBody turns gravity, forces, drag and spin into motion over fixed physics
 * steps, and when it moves relative to component hooks. A test gets its bodies from Body, which
 * adds them to the scene of the stage, advances time through the stage's World, then reads
 * velocity or transform. xUnit builds a new test object for each case, so no stage is shared
 * between cases, and Dispose ends it.
 */
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Tests.Runtime.PhysicsWorld;

public sealed class RigidBodyTests : IDisposable
{
    readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    RigidBody Body(Action<RigidBody>? set = null)
    {
        var n = _stage.Scene.CreateNode("body");
        var b = n.Add<RigidBody>();
        // Cleared before the caller's settings run, so spin is undamped unless a test asks for
        // damping; the quarter turn below relies on it.
        b.angularDrag = 0;
        set?.Invoke(b);
        return b;
    }

    [Fact]
    public void Gravity_accelerates_a_body_once_per_physics_step()
    {
        var b = Body();
        // Two frames of 0.05 s hold five steps of 0.02 s; the leftover carries into the next frame.
        _stage.World.Frame(0.05f);
        // The first frame runs two steps and keeps 0.01 s; this one then holds 0.06 s and runs
        // three.
        _stage.World.Frame(0.05f);
        Assert.Equal(-9.81f * 0.1f, b.velocity.Y, 1e-4f);
        // Velocity first, then position: after n steps y = −g·dt²·n(n+1)/2.
        Assert.Equal(-9.81f * 0.02f * 0.02f * 15, b.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void Kinematic_and_gravity_free_bodies_keep_their_state()
    {
        var still = Body(b => { b.isKinematic = true; b.velocity = Vector3.One; });
        var floating = Body(b => { b.useGravity = false; b.velocity = new Vector3(1, 0, 0); });
        _stage.World.Run(50, 0.02f);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), floating.velocity);
        Assert.Equal(1f, floating.Transform.Position.X, 1e-4f);
    }

    [Theory]
    [InlineData(ForceKind.VelocityChange, 4f, 4f)]
    [InlineData(ForceKind.Impulse, 4f, 2f)]
    [InlineData(ForceKind.Acceleration, 100f, 2f)]
    [InlineData(ForceKind.Force, 100f, 1f)]
    public void Forces_change_velocity_by_their_kind(ForceKind kind, float amount, float expectedSpeed)
    {
        // With mass 2 and one 0.02 s step: an impulse of 4 gives 4 / 2 = 2, an acceleration of 100
        // gives 100 · 0.02 = 2, and a force of 100 gives 100 / 2 · 0.02 = 1.
        var b = Body(b => { b.useGravity = false; b.mass = 2; });
        b.AddForce(new Vector3(amount, 0, 0), kind);
        _stage.World.Frame(0.02f);
        Assert.Equal(expectedSpeed, b.velocity.X, 1e-4f);
        // Forces last one step; nothing more is added afterwards.
        _stage.World.Run(3, 0.02f);
        Assert.Equal(expectedSpeed, b.velocity.X, 1e-4f);
    }

    [Fact]
    public void Drag_slows_and_angular_velocity_turns_about_world_axes()
    {
        var b = Body(b => { b.useGravity = false; b.drag = 1; b.velocity = new Vector3(0, 0, 1); b.angularVelocity = new Vector3(0, MathF.PI / 2, 0); });
        _stage.World.Run(50, 0.02f);
        // Each step divides the velocity by 1 + drag · dt = 1.02, which leaves about 0.37 after 50
        // steps.
        Assert.Equal(MathF.Pow(1 / 1.02f, 50), b.velocity.Z, 1e-4f);
        // A quarter turn to the right in one second: forward now points along +x.
        var f = b.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.UnitX, f) < 1e-3f, f.ToString());
    }

    sealed class Observer : Component
    {
        public RigidBody? body;
        public readonly List<float> seen = new();
        /// <summary>
        /// Sampling inside the hook exposes the order: a hook that ran before the move would record
        /// 0 and 0.02.
        /// </summary>
        protected internal override void EveryPhysicsStep() => seen.Add(body!.Transform.Position.X);
    }

    [Fact]
    public void Bodies_move_before_the_physics_hooks_of_the_same_step_and_stop_when_disabled()
    {
        var b = Body(b => { b.useGravity = false; b.velocity = new Vector3(1, 0, 0); });
        var watcher = _stage.Scene.CreateNode("watcher").Add<Observer>();
        watcher.body = b;
        _stage.World.Run(2, 0.02f);
        Assert.Equal(new[] { 0.02f, 0.04f }, watcher.seen.Select(x => MathF.Round(x, 4)));

        b.Enabled = false;
        _stage.World.Run(2, 0.02f);
        Assert.Equal(0.04f, b.Transform.Position.X, 1e-5f);
        // Velocity survives being disabled, so one step adds 0.02 again with no catching up.
        b.Enabled = true;
        _stage.World.Run(1, 0.02f);
        Assert.Equal(0.06f, b.Transform.Position.X, 1e-5f);
    }
}
