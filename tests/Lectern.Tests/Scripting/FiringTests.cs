/*
 * Checks how a fired object turns a trigger into a launch and how a firing mechanism releases,
 * places, fires and takes back such objects. A trigger reads its list by position, direction first
 * and launcher velocity second, and stores the result in _scheduleVelocityAdd; a later physics
 * step adds that to the RigidBody. Orb sets up a single fired object for the direct cases, while
 * Mechanism builds a scene with pool, camera and launcher, and its tests advance in frames of Dt
 * so that ages are exact.
 */
using System.Numerics;
using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Tests.Scripting;

public sealed class FiringTests : IDisposable
{
    readonly ScriptingStage _stage = new();
    public void Dispose() => _stage.Dispose();

    Kestrel_Fired_Object Orb(float min, float max, float additional)
    {
        var orb = _stage.Add<Kestrel_Fired_Object>("Orb");
        orb.Node.Add<RigidBody>().useGravity = false;
        (orb.MinVelocity, orb.MaxVelocity, orb.AdditionalVelocity) = (min, max, additional);
        return orb;
    }

    /// <summary>
    /// The clamp acts on the length of the sum: 20 + 5 = 25 is cut to 10, 0 + 1 is raised to 2, and
    /// 3 + 0 with a maximum of 0 becomes 0. The last row has its minimum above its maximum; its
    /// 6.25 equals 8 * 10/8 * 5/8, both factors taken from the unclamped length 8.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, 5f, 0f, 5f)]
    [InlineData(2f, 10f, 5f, 20f, 10f)]
    [InlineData(2f, 10f, 1f, 0f, 2f)]
    [InlineData(0f, 0f, 0f, 3f, 0f)]
    [InlineData(10f, 5f, 0f, 8f, 6.25f)]
    public void The_launch_is_the_launcher_velocity_plus_the_boost_clamped_in_length(float min, float max, float additional, float launcher, float scheduled)
    {
        var orb = Orb(min, max, additional);
        orb.Kestrel_Object_Trigger([new Vector3(0, 0, 1), new Vector3(0, 0, launcher)]);
        Assert.Equal(scheduled, orb._scheduleVelocityAdd.Z, 1e-5f);
        Assert.Equal(0f, orb._scheduleVelocityAdd.X);
        Assert.Equal(Kestrel_Object_State.Triggered, orb.Kestrel_State);
    }

    /// <summary>
    /// The vectors given to Enable do not reach the trigger. An empty list skips the launch
    /// entirely, rather than firing forward with AdditionalVelocity 5.
    /// </summary>
    [Fact]
    public void Enabled_with_trigger_on_enable_its_own_trigger_gets_an_empty_list_and_launches_nothing()
    {
        var orb = Orb(0, 100, 5);
        orb.TriggerOnEnable = true;
        _stage.TakeLog();
        orb.Kestrel_Object_Enable([new Vector3(0, 0, 1), new Vector3(0, 0, 9)]);
        Assert.Equal(Vector3.Zero, orb._scheduleVelocityAdd);
        Assert.Equal(Kestrel_Object_State.Triggered, orb.Kestrel_State);
        Assert.Equal(["Orb Kestrel_Object_Enable Kestrel_Fired_Object [Orb]", "Orb Kestrel_Object_Trigger Kestrel_Fired_Object [Orb]"], _stage.TakeLogTexts());
    }

    /// <summary>
    /// A direction handed to Fire is logged but not stored as a launch: not even the minimum
    /// velocity of 2 is scheduled.
    /// </summary>
    [Fact]
    public void Fire_logs_the_direction_and_schedules_nothing()
    {
        var orb = Orb(2, 10, 5);
        _stage.TakeLog();
        orb.Fire(new Vector3(1, 0, 0));
        Assert.Equal(Vector3.Zero, orb._scheduleVelocityAdd);
        Assert.Equal(["Orb Kestrel_Object_Trigger Kestrel_Fired_Object [Orb]", "Direction: (1, 0, 0)"], _stage.TakeLogTexts());
        Assert.Equal(Kestrel_Object_State.Triggered, orb.Kestrel_State);
    }

    [Fact]
    public void Entries_that_are_not_vectors_are_ignored_and_the_direction_defaults_to_forward()
    {
        var orb = Orb(0, 100, 4);
        _stage.TakeLog();
        // The vector sits at index 1, so it counts as launcher velocity although it is the first
        // vector in the list. The unusable entry at index 0 leaves the direction at +z, giving (1,
        // 0, 0) + 4 * (0, 0, 1).
        orb.Kestrel_Object_Trigger(["up", new Vector3(1, 0, 0), 7]);
        Assert.Equal(new Vector3(1, 0, 4), orb._scheduleVelocityAdd);
        Assert.Equal(["Orb Kestrel_Object_Trigger Kestrel_Fired_Object [Orb]", "Velocity: (1, 0, 0)"], _stage.TakeLogTexts());
    }

    [Fact]
    public void The_launch_is_added_at_the_next_physics_step_on_top_of_the_body_velocity()
    {
        var orb = Orb(0, 100, 5);
        var body = orb.Node.Get<RigidBody>()!;
        _stage.Frames(1, Clock.PhysicsStep);
        body.velocity = new Vector3(1, 0, 0);
        // The direction has length 2 but adds 5, not 10, so it is normalised before
        // AdditionalVelocity scales it.
        orb.Kestrel_Object_Trigger([new Vector3(0, 0, 2), Vector3.Zero]);
        _stage.TakeLog();

        _stage.Frames(1, Clock.PhysicsStep);
        Assert.Equal(new Vector3(1, 0, 5), body.velocity);
        Assert.Equal(["RigidBody Velocity: (1, 0, 0) (0, 0, 5)"], _stage.TakeLogTexts());
        // A second step leaves the velocity alone, which shows that the scheduled launch is used
        // up once applied.
        _stage.Frames(1, Clock.PhysicsStep);
        Assert.Equal(new Vector3(1, 0, 5), body.velocity);
        Assert.Empty(_stage.TakeLog());
    }

    [Fact]
    public void A_launch_pending_when_the_object_is_returned_is_applied_once_it_is_active_again()
    {
        var orb = Orb(0, 100, 3);
        var body = orb.Node.Get<RigidBody>()!;
        _stage.Frames(1, Clock.PhysicsStep);
        orb.Kestrel_Object_Trigger([new Vector3(0, 1, 0), Vector3.Zero]);
        // Neither ResetState nor Disable clears _scheduleVelocityAdd, and the five frames on the
        // inactive node do not apply it, so 3 * (0, 1, 0) is still waiting when the object is
        // enabled.
        orb.Kestrel_Object_ResetState([]);
        orb.Kestrel_Object_Disable([]);
        _stage.Frames(5, Clock.PhysicsStep);
        Assert.Equal(new Vector3(0, 3, 0), orb._scheduleVelocityAdd);

        orb.Kestrel_Object_Enable([]);
        _stage.Frames(1, Clock.PhysicsStep);
        Assert.Equal(new Vector3(0, 3, 0), body.velocity);
    }

    const float Dt = 0.125f; // exact in binary, so ages land exactly on the lifetime

    /// <summary>A mechanism firing from (0, 1, 0) with a pool of two orbs, a main camera looking along +x and a launcher moving along +z.</summary>
    Kestrel_ObjectFiringMechanism Mechanism(out List<Kestrel_Fired_Object> orbs, bool withCamera = true)
    {
        Kestrel_ObjectFiringMechanism? gun = null;
        var made = new List<Kestrel_Fired_Object>();
        _stage.Runtime.NewScene("Range", s =>
        {
            if (withCamera)
            {
                var cam = s.CreateNode("Main Camera");
                cam.Tag = "MainCamera";
                cam.Add<Camera>();
                cam.Transform.LocalRotation = Rotation.FromEuler(0, 90, 0);
            }
            var pool = s.CreateNode("Pool").Add<Kestrel_ObjectPool>();
            pool.Strategy = Kestrel_ObjectPool_Strategy.Sequential;
            for (int i = 0; i < 2; i++)
            {
                var n = s.CreateNode("Orb" + i);
                n.Add<RigidBody>().useGravity = false;
                var sparks = n.Add<ParticleSystem>();
                // Off at the start, so that playing particles can be put down to the shot.
                sparks.playOnAwake = false;
                var orb = n.Add<Kestrel_Fired_Object>();
                (orb.MinVelocity, orb.MaxVelocity, orb.AdditionalVelocity) = (0, 100, 4);
                pool.ObjectPool_InsidePool.Add(orb);
                made.Add(orb);
            }
            gun = s.CreateNode("Gun").Add<Kestrel_ObjectFiringMechanism>();
            gun.ObjectPool = pool;
            gun.FiringPoint = s.CreateNode("Muzzle").Transform;
            gun.FiringPoint.Position = new Vector3(0, 1, 0);
            gun.FiringPointBody = gun.Node.Add<RigidBody>();
            gun.FiringPointBody.isKinematic = true;
            gun.FiringPointBody.velocity = new Vector3(0, 0, 2);
            // Counted in seconds, whatever the name says: 0.5 is four frames of Dt.
            gun.FiredItemDistanceLifetime = 0.5f;
        });
        orbs = made;
        _stage.Frames(1, Dt);
        return gun!;
    }

    [Fact]
    public void A_fired_object_flies_from_the_firing_point_along_the_view_and_goes_back_after_its_lifetime()
    {
        var gun = Mechanism(out var orbs);
        var orb = orbs[0];
        var body = orb.Node.Get<RigidBody>()!;

        gun.Kestrel_Object_Trigger([]);
        Assert.Equal(Kestrel_Object_State.Triggered, gun.Kestrel_State);
        Assert.Equal((true, new Vector3(0, 1, 0)), (orb.Node.ActiveSelf, orb.Transform.Position));
        Assert.True(orb.ParticleSystem!.IsPlaying);
        var launch = orb._scheduleVelocityAdd;
        // View direction (1, 0, 0) times 4 plus the launcher's (0, 0, 2); the tolerance covers
        // rounding in the camera rotation.
        Assert.True(Vector3.Distance(new Vector3(4, 0, 2), launch) < 1e-4f, launch.ToString());

        _stage.Frames(1, Dt);
        Assert.True(Vector3.Distance(launch, body.velocity) < 1e-4f);
        Assert.True(orb.Transform.Position.X > 0.1f);

        // Still out at an age of exactly its lifetime of 0.5 s, back in the next frame.
        _stage.Frames(3, Dt);
        Assert.True(orb.Node.ActiveSelf, "an age of exactly the lifetime is not past it");
        _stage.Frames(1, Dt);
        Assert.Equal((false, Kestrel_Object_State.Disabled, Vector3.Zero), (orb.Node.ActiveSelf, orb.Kestrel_State, body.velocity));
        Assert.False(orb.ParticleSystem.IsPlaying);
        Assert.Empty(gun.FiredItems);
    }

    [Fact]
    public void Returning_pauses_while_the_mechanism_is_toggled_off_and_an_empty_pool_only_changes_its_state()
    {
        var gun = Mechanism(out var orbs);
        gun.Kestrel_Object_Trigger([]);
        gun.Kestrel_State = Kestrel_Object_State.ToggledOff;
        // Ten frames are 1.25 s, well past the lifetime of 0.5 s, and the orb stays out while the
        // mechanism is off.
        _stage.Frames(10, Dt);
        Assert.True(orbs[0].Node.ActiveSelf);

        // The first trigger releases the second orb and, by changing the state, resumes returning;
        // the second finds the pool empty, so the count stays 2. One frame later the first orb is
        // back, so its age kept counting during the pause.
        gun.Kestrel_Object_Trigger([]);
        gun.Kestrel_Object_Trigger([]);
        Assert.Equal(2, gun.FiredItems.Count);
        _stage.Frames(1, Dt);
        Assert.False(orbs[0].Node.ActiveSelf);
        Assert.Equal(Kestrel_Object_State.Triggered, gun.Kestrel_State);
    }

    [Fact]
    public void A_released_object_that_is_not_a_trigger_is_placed_and_timed_without_a_launch()
    {
        var gun = Mechanism(out _, withCamera: false);
        var plain = _stage.Add<Kestrel_Object>("Plain");
        // Index 0 makes it the next object the sequential pool releases, ahead of the two orbs.
        gun.ObjectPool!.ObjectPool_InsidePool.Insert(0, plain);

        var item = gun.Spawn(new Vector3(3, 0, 0));
        Assert.Same(plain, item!.Object);
        Assert.Equal(new Vector3(3, 0, 0), plain.Transform.Position);
        Assert.Equal(0.5f, item.Lifetime);
        Assert.Equal(Kestrel_Object_State.Enabled, plain.Kestrel_State);
    }
}
