/*
 * Checks two movers that carry pooled objects: a conveyor that moves its items and recycles them
 * past a travel distance, and a treadway that relays pieces left behind a tracked object. Mover
 * builds the scene they share: it fills _pool, adds the component under test, then runs a
 * configure callback in which Conveyor and Treadway lay out their own cases. The tests drive time
 * by hand, the conveyor in physics steps and the treadway in frames, and read back item lists,
 * positions and log lines. _pool is null until Mover has run.
 */
using System.Numerics;
using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Tests.Scripting;

public sealed class ConveyorAndTreadwayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case, so each gets its own stage, which Dispose tears
    /// down.
    /// </summary>
    readonly ScriptingStage _stage = new();
    public void Dispose() => _stage.Dispose();

    Kestrel_ObjectPool _pool = null!;

    /// <summary>A pool of <paramref name="pooled"/> objects named P0, P1..., the first <paramref name="onBelt"/> of them out and on the mover.</summary>
    T Mover<T>(int pooled, int onBelt, Action<T, Scene> configure) where T : Kestrel_Object, new()
    {
        T? mover = null;
        _stage.Runtime.NewScene("Belt", s =>
        {
            _pool = s.CreateNode("Pool").Add<Kestrel_ObjectPool>();
            _pool.Strategy = Kestrel_ObjectPool_Strategy.Sequential;
            mover = s.CreateNode("Belt").Add<T>();
            for (int i = 0; i < pooled; i++)
            {
                var o = s.CreateNode("P" + i).Add<Kestrel_Object>();
                (i < onBelt ? _pool.ObjectPool_OutsidePool : _pool.ObjectPool_InsidePool).Add(o);
            }
            // Runs inside the scene callback, after both pool lists are filled, because the
            // callers lay their items from ObjectPool_OutsidePool.
            configure(mover, s);
        });
        _stage.TakeLog();
        return mover!;
    }

    Kestrel_ObjectConveyor Conveyor(int pooled, int onBelt, Vector3 speed, float lifetime = 5)
    {
        return Mover<Kestrel_ObjectConveyor>(pooled, onBelt, (c, s) =>
        {
            c.ObjectPool = _pool;
            c.ConveyorSpeed = speed;
            c.ConveyorDistanceLifetime = lifetime;
            c.Conveyor_SpawnPoint = s.CreateNode("Spawn").Transform;
            c.Conveyor_SpawnPoint.Position = new Vector3(0, 10, 0);
            foreach (var o in _pool.ObjectPool_OutsidePool) c.ConveyorItems.Add(new Kestrel_ConveyorItem(o, lifetime));
        });
    }

    void Steps(int n) => _stage.World.Run(n, Clock.PhysicsStep);

    [Fact]
    public void Under_a_moved_turned_and_scaled_parent_items_move_and_fresh_ones_appear_in_world_space()
    {
        // Scale 2 and a quarter turn would double and redirect a local movement, which tells world
        // space from local: the belt at local (1, 0, 0) stands at world (3, 1, -4), and its items
        // must still move along world +z. No spawn point is set, so the fresh item takes the
        // conveyor's own place.
        var belt = Mover<Kestrel_ObjectConveyor>(2, 1, (c, s) =>
        {
            var frame = s.CreateNode("Frame");
            frame.Transform.Position = new Vector3(3, 1, -2);
            frame.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            frame.Transform.LocalScale = new Vector3(2, 2, 2);
            foreach (var o in _pool.ObjectPool_OutsidePool.Concat(_pool.ObjectPool_InsidePool)) frame.AddChild(o.Node);
            frame.AddChild(c.Node);
            c.Node.Transform.LocalPosition = new Vector3(1, 0, 0);
            c.ObjectPool = _pool;
            c.ConveyorSpeed = new Vector3(0, 0, 1);
            c.ConveyorDistanceLifetime = 5;
            foreach (var o in _pool.ObjectPool_OutsidePool) c.ConveyorItems.Add(new Kestrel_ConveyorItem(o, 5));
        });
        var first = belt.ConveyorItems[0].Object!.Transform;
        var start = first.Position;
        Steps(1);
        var step = new Vector3(0, 0, Clock.PhysicsStep);
        Assert.True(Vector3.Distance(start + step, first.Position) < 1e-5f, $"moved from {start} to {first.Position}");

        // Past its distance it is recycled, and the fresh item stands one step past the conveyor's own place in the world.
        belt.ConveyorItems[0].DistanceMoved = 5;
        var spawnAt = belt.Transform.Position;
        Steps(1);
        var fresh = Assert.Single(belt.ConveyorItems).Object!.Transform;
        Assert.True(Vector3.Distance(spawnAt + step, fresh.Position) < 1e-5f, $"spawned at {fresh.Position}, the conveyor stands at {spawnAt}");
    }

    /// <summary>
    /// A speed of zero keeps DistanceMoved where the test puts it, so the comparison alone decides.
    /// 5 and the float just below it keep the item, the float just above recycles it; a
    /// greater-or-equal comparison would fail the 0 case.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    public void An_item_finishes_only_strictly_past_its_distance(float ulpsPastMax, bool recycled)
    {
        var belt = Conveyor(2, 1, Vector3.Zero);
        var item = belt.ConveyorItems[0];
        item.DistanceMoved = ulpsPastMax switch { 0f => 5f, < 0 => MathF.BitDecrement(5f), _ => MathF.BitIncrement(5f) };
        Steps(1);
        Assert.Equal(recycled, !belt.ConveyorItems.Contains(item));
    }

    [Fact]
    public void An_item_is_recycled_in_the_step_in_which_its_distance_first_exceeds_the_lifetime()
    {
        var belt = Conveyor(2, 1, new Vector3(0, 0, 1));
        var first = belt.ConveyorItems[0];
        var p0 = first.Object!;
        float before = 0;
        int steps = 0;
        // The removed item keeps its last DistanceMoved, so before and first.DistanceMoved bracket
        // the recycling step.
        while (belt.ConveyorItems.Contains(first))
        {
            before = first.DistanceMoved;
            Steps(1);
            steps++;
            Assert.True(steps < 400, "never recycled");
        }
        // Recycled in the step that took it past 5, not the one that brought it to 5.
        Assert.True(before <= 5f && first.DistanceMoved > 5f, $"{before} -> {first.DistanceMoved}");
        // At speed 1, 250 steps add up to about 5 units; rounding in the running sum decides
        // whether the limit is passed then or one step later.
        Assert.InRange(steps, 250, 251);
        Assert.Equal((Kestrel_Object_State.Disabled, false), (p0.Kestrel_State, p0.Node.ActiveSelf));

        // The fresh item starts one step past the spawn point.
        var fresh = Assert.Single(belt.ConveyorItems);
        Assert.Equal("P1", fresh.Object!.Name);
        Assert.Equal(Clock.PhysicsStep, fresh.DistanceMoved, 1e-6f);
        Assert.Equal(new Vector3(0, 10, Clock.PhysicsStep), fresh.Object.Transform.Position);
    }

    [Fact]
    public void A_pool_can_hand_the_returned_object_straight_back_and_an_empty_one_thins_the_belt()
    {
        // Speed 50 covers about one unit a step, so with a lifetime of 1.5 the item goes back in
        // the second step. The pool holds nothing else, so p0 can come out again only if it is
        // returned before a replacement is requested.
        var belt = Conveyor(1, 1, new Vector3(0, 0, 50), lifetime: 1.5f);
        var p0 = belt.ConveyorItems[0].Object!;
        Steps(2);
        var again = Assert.Single(belt.ConveyorItems);
        Assert.Same(p0, again.Object);
        Assert.True(p0.Node.ActiveSelf);

        // Withdrawn for good, the object is not released again and the belt empties.
        _pool.Strategy = Kestrel_ObjectPool_Strategy.SingleWithdrawel;
        // The item is already one unit along, so the first of these steps passes 1.5 and finds no
        // object to release; the second runs with an empty belt.
        Steps(2);
        Assert.Empty(belt.ConveyorItems);
    }

    [Fact]
    public void Movers_authored_toggled_off_stay_paused_until_a_message_changes_their_state()
    {
        var belt = Conveyor(2, 1, new Vector3(0, 0, 1));
        belt.Kestrel_State = Kestrel_Object_State.ToggledOff;
        var o = belt.ConveyorItems[0].Object!;
        Steps(20);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        // The enable message moves the state away from ToggledOff. A single step of movement
        // afterwards shows that the 20 paused steps are not caught up.
        belt.Kestrel_Object_Enable([]);
        Steps(1);
        Assert.Equal(Clock.PhysicsStep, o.Transform.Position.Z, 1e-6f);
    }

    Kestrel_ObjectContinuousTreadway Treadway(int pooled, int laid)
    {
        // Lays the pieces 5 apart along +z with the start point on the last one. Two pieces stand
        // at 0 and 5, and the next slot is 10.
        return Mover<Kestrel_ObjectContinuousTreadway>(pooled, laid, (t, s) =>
        {
            t.ObjectPool = _pool;
            t.CreationDistance = 5;
            t.CleanupDistance = 10;
            t.TrackedObject = s.CreateNode("Rig").Transform;
            var start = s.CreateNode("Start").Transform;
            start.Position = new Vector3(0, 0, 5 * (laid - 1));
            t.Conveyor_StartPoint = start;
            for (int i = 0; i < laid; i++)
            {
                var o = _pool.ObjectPool_OutsidePool[i];
                o.Transform.Position = new Vector3(0, 0, 5 * i);
                t.ConveyorItems.Add(new Kestrel_ConveyorItem(o, float.MaxValue));
            }
        });
    }

    [Fact]
    public void A_piece_exactly_the_clean_up_distance_behind_stays_and_one_further_is_relaid_ahead()
    {
        var tread = Treadway(pooled: 3, laid: 2);
        var rig = tread.TrackedObject!;
        // P0 at 0 is exactly CleanupDistance behind the rig and stays. No piece is laid either,
        // though the rig has passed P1 at 5: here a new piece comes with a clean-up.
        rig.Position = new Vector3(0, 0, 10);
        _stage.Frames(2);
        Assert.Equal(["P0", "P1"], tread.ConveyorItems.Select(i => i.Object!.Name));
        Assert.Empty(_stage.TakeLogTexts());

        rig.Position = new Vector3(0, 0, 10.5f);
        _stage.Frames(1);
        Assert.Equal(["P1", "P2"], tread.ConveyorItems.Select(i => i.Object!.Name));
        Assert.Equal(new Vector3(0, 0, 10), tread.ConveyorItems[1].Object!.Transform.Position);
        Assert.Equal([
            "Belt IsItemReadyToBeCleanedUp Kestrel_ObjectContinuousTreadway distance=-10.5 item=P0 [Belt]",
            "Belt Spawn Kestrel_ObjectContinuousTreadway item=P2 position=(0, 0, 10) [Belt]",
        ], _stage.TakeLogTexts());
    }

    [Fact]
    public void A_treadway_whose_pool_is_dry_leaves_a_gap_and_moves_its_slot_on()
    {
        var tread = Treadway(pooled: 2, laid: 2);
        _pool.Strategy = Kestrel_ObjectPool_Strategy.SingleWithdrawel;
        // P0 is 12 behind and is cleaned up, P1 is 7 behind and stays. The strategy does not
        // release P0 again, so nothing is laid, yet last_spawn_point still advances from 5 to 10.
        tread.TrackedObject!.Position = new Vector3(0, 0, 12);
        _stage.Frames(1);

        Assert.Equal(["P1"], tread.ConveyorItems.Select(i => i.Object!.Name));
        Assert.Equal(new Vector3(0, 0, 10), tread.last_spawn_point);
        Assert.Contains("Belt Spawn Kestrel_ObjectContinuousTreadway NoObjectToRelease [Belt]", _stage.TakeLogTexts());

        tread.Kestrel_State = Kestrel_Object_State.ToggledOff;
        // P1 is now 95 behind, far past the limit, and stays because the treadway is paused.
        tread.TrackedObject.Position = new Vector3(0, 0, 100);
        _stage.Frames(3);
        Assert.Single(tread.ConveyorItems);
    }
}
