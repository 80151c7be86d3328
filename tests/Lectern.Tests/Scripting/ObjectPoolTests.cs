/*
 * Checks how an object pool hands out and takes back scripted objects under each of its
 * strategies. Pool builds a live scene whose inside objects are named A, B, C and write their
 * messages to one shared journal, and it swaps the pool's random source for a fixed queue of
 * draws. Play then drives the pool through a short script, and Lists prints both of its lists, so
 * one string covers order and contents together. Tests of message order read the journal instead.
 */
using System.Numerics;
using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Tests.Scripting;

public sealed class ObjectPoolTests : IDisposable
{
    readonly ScriptingStage _stage = new();
    readonly List<string> _journal = new();
    public void Dispose() => _stage.Dispose();

    /// <summary>A live pool holding objects A, B, C... inside, whose messages go to the journal.</summary>
    Kestrel_ObjectPool Pool(Kestrel_ObjectPool_Strategy strategy, int count = 3, params float[] draws)
    {
        Kestrel_ObjectPool? pool = null;
        _stage.Runtime.NewScene("Pool", s =>
        {
            pool = s.CreateNode("Pool").Add<Kestrel_ObjectPool>();
            pool.Strategy = strategy;
            for (int i = 0; i < count; i++)
            {
                var o = s.CreateNode(((char)('A' + i)).ToString()).Add<JournalObject>();
                o.Journal = _journal;
                pool.ObjectPool_InsidePool.Add(o);
            }
        });
        // Draws are used up in order and Dequeue throws on an empty queue, so a test that passes
        // no draws also proves that its strategy asks for none.
        var queue = new Queue<float>(draws);
        pool!.Draw = () => queue.Dequeue();
        // Creating the pool disables its inside objects; clearing drops those messages, so the
        // journal starts with what the test itself does.
        _journal.Clear();
        return pool;
    }

    static string Lists(Kestrel_ObjectPool p) =>
        $"in [{string.Join(",", p.ObjectPool_InsidePool.Select(o => o.Name))}] out [{string.Join(",", p.ObjectPool_OutsidePool.Select(o => o.Name))}]";

    /// <summary>Runs a script of releases ("+"), and returns ("-X"), noting what each release gave.</summary>
    static string Play(Kestrel_ObjectPool pool, string script)
    {
        var got = new List<string>();
        foreach (var step in script.Split(' '))
        {
            // First throws when neither list holds the name, as for an object that
            // SingleWithdrawel has dropped from both.
            if (step == "+") got.Add(pool.Release_New_Object(Kestrel_ObjectPool.AnyIndex)?.Name ?? "none");
            else pool.Return_Object(pool.ObjectPool_OutsidePool.Concat(pool.ObjectPool_InsidePool).First(o => o.Name == step[1..]));
        }
        return string.Join(",", got) + "; " + Lists(pool);
    }

    /// <summary>
    /// A returned object joins the end of the inside list. In the second row, draw 0 takes A from
    /// [A,B,C], the return gives [B,C,A], and 0.99 picks the last of the three, A again. In the
    /// first row a draw of 1.0 gives A, the first slot, so the top of the range still lands inside
    /// the list. SingleWithdrawel takes nothing back: A and B end in neither list, and the fourth
    /// release gives none while C stays out.
    /// </summary>
    [Theory]
    [InlineData(Kestrel_ObjectPool_Strategy.Random, "+ + +", new[] { 1.0f, 0.5f, 0f }, "A,C,B; in [] out [A,C,B]")]
    [InlineData(Kestrel_ObjectPool_Strategy.Random, "+ -A +", new[] { 0f, 0.99f }, "A,A; in [B,C] out [A]")]
    [InlineData(Kestrel_ObjectPool_Strategy.Sequential, "+ + -A + + -B -A +", new float[0], "A,B,C,A,B; in [A] out [C,B]")]
    [InlineData(Kestrel_ObjectPool_Strategy.OneInOneOut, "+ + +", new float[0], "A,B,C; in [A,B] out [C]")]
    [InlineData(Kestrel_ObjectPool_Strategy.SingleWithdrawel, "+ + + +", new float[0], "A,B,C,none; in [] out [C]")]
    public void Strategies_pick_and_recycle(Kestrel_ObjectPool_Strategy strategy, string script, float[] draws, string outcome)
    {
        var pool = Pool(strategy, 3, draws);
        Assert.Equal(outcome, Play(pool, script));
    }

    [Fact]
    public void One_in_one_out_enables_the_new_object_before_returning_the_previous_one()
    {
        var pool = Pool(Kestrel_ObjectPool_Strategy.OneInOneOut);
        pool.Release_New_Object(Kestrel_ObjectPool.AnyIndex);
        pool.Release_New_Object(Kestrel_ObjectPool.AnyIndex);
        Assert.Equal(["A.Enable", "B.Enable", "A.Reset", "A.Disable"], _journal);
        // The inside list is now [C,A], so the last slot holds the A that just came back.
        Assert.Equal(Kestrel_Object_State.Disabled, pool.ObjectPool_InsidePool[^1].Kestrel_State);
    }

    /// <summary>
    /// With a single object the previous one and the new one are the same, so the release enables A
    /// and at once returns it; the caller still gets A, though its node is already inactive.
    /// </summary>
    [Fact]
    public void One_in_one_out_with_one_object_that_came_back_hands_it_out_and_takes_it_straight_back()
    {
        var pool = Pool(Kestrel_ObjectPool_Strategy.OneInOneOut, 1);
        var a = pool.Release_New_Object(Kestrel_ObjectPool.AnyIndex)!;
        pool.Return_Object(a);
        _journal.Clear();

        Assert.Same(a, pool.Release_New_Object(Kestrel_ObjectPool.AnyIndex));
        Assert.Equal(["A.Enable", "A.Reset", "A.Disable"], _journal);
        Assert.Equal("in [A] out []", Lists(pool));
        Assert.False(a.Node.ActiveSelf);
    }

    [Fact]
    public void Creation_disables_the_inside_objects_and_enables_the_outside_ones_in_order()
    {
        var journal = new List<string>();
        _stage.Runtime.NewScene("Pool", s =>
        {
            var pool = s.CreateNode("Pool").Add<Kestrel_ObjectPool>();
            JournalObject O(string n) { var o = s.CreateNode(n).Add<JournalObject>(); o.Journal = journal; return o; }
            pool.ObjectPool_InsidePool = [O("In1"), O("In2")];
            pool.ObjectPool_OutsidePool = [O("Out1")];
            // Switched off by hand, so that the check below proves the pool's enable turned it on.
            pool.ObjectPool_OutsidePool[0].Node.SetActive(false);
        });
        Assert.Equal(["In1.Disable", "In2.Disable", "Out1.Enable"], journal);
        Assert.True(_stage.Scene.FindByPath("Out1")!.ActiveSelf);
        Assert.False(_stage.Scene.FindByPath("In2")!.ActiveSelf);
    }

    [Fact]
    public void A_release_at_a_position_enables_the_object_where_it_was_then_moves_it()
    {
        var pool = Pool(Kestrel_ObjectPool_Strategy.Sequential);
        var a = pool.ObjectPool_InsidePool[0];
        a.Transform.Position = new Vector3(1, 2, 3);
        Vector3? seenAtEnable = null;
        // A's node has been inactive since the pool was created, so OnEnabled runs during the
        // release and records the position at that moment.
        var watcher = a.Node.Add<EnableWatcher>();
        watcher.Seen = p => seenAtEnable = p;

        Assert.Same(a, pool.Release_New_Object(new Vector3(0, 5, 0), Kestrel_ObjectPool.AnyIndex));
        Assert.Equal(new Vector3(1, 2, 3), seenAtEnable);
        Assert.Equal(new Vector3(0, 5, 0), a.Transform.Position);
    }

    sealed class EnableWatcher : Component
    {
        public Action<Vector3>? Seen;
        protected internal override void OnEnabled() => Seen?.Invoke(Transform.Position);
    }

    [Fact]
    public void A_requested_index_takes_that_inside_slot_and_one_past_the_end_gives_none()
    {
        // Draw 0 would pick A, so getting C shows that the index overrides the strategy. Two
        // objects then remain inside, and index 2 is one past the end.
        var pool = Pool(Kestrel_ObjectPool_Strategy.Random, 3, 0f);
        Assert.Equal("C", pool.Release_New_Object(2)!.Name);
        Assert.Null(pool.Release_New_Object(2));
        Assert.Equal("in [A,B] out [C]", Lists(pool));
    }

    [Fact]
    public void An_empty_pool_triggered_becomes_Triggered_and_releases_nothing()
    {
        var pool = Pool(Kestrel_ObjectPool_Strategy.Random, 0, 0.5f);
        pool.Kestrel_Object_Trigger([]);
        Assert.Equal(Kestrel_Object_State.Triggered, pool.Kestrel_State);
        Assert.Equal("in [] out []", Lists(pool));
    }

    [Fact]
    public void Returning_an_object_the_pool_does_not_hold_out_still_resets_and_disables_it()
    {
        var pool = Pool(Kestrel_ObjectPool_Strategy.Sequential, 1);
        var stranger = _stage.Add<JournalObject>("Stranger");
        stranger.Journal = _journal;
        stranger.Kestrel_State = Kestrel_Object_State.Triggered;

        // The stranger is reset and disabled like a pool object but is not added to the inside
        // list.
        pool.Return_Object(stranger);

        Assert.Equal(["Stranger.Reset", "Stranger.Disable"], _journal);
        Assert.Equal("in [A] out []", Lists(pool));
    }
}
