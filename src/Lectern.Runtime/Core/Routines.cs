using System.Collections;

namespace Lectern.Runtime;

/// <summary>What a routine waits for between its steps. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Resumes where routines next run in a frame, after the every-frame hooks (as yielding null does).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();
    /// <summary>Waits for the end of this frame, after the after-frame hooks.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    /// <summary>Waits until <paramref name="seconds"/> of game time have passed since the routine yielded it.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);
    /// <summary>Waits until <paramref name="condition"/> is true, asked once a frame; a condition that throws ends the routine.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    /// <summary>
    /// Due is set when the wait is yielded, not when it is constructed, so the delay counts from
    /// the yield. Because it is stored on the instance, routines waiting at the same time need
    /// separate instances.
    /// </summary>
    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Length = seconds; public double Due; }
    internal sealed class UntilWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
}

/// <summary>A routine that runs across frames, owned by a component.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost enumerator is on top; those below it resume once it has run out.
    /// </summary>
    internal readonly Stack<IEnumerator> Steps = new();
    internal Wait? Waiting;
    internal Routine(Component owner, IEnumerator steps) { Owner = owner; Steps.Push(steps); }

    /// <summary>The component the routine runs for; it ends when the component is destroyed.</summary>
    public Component Owner { get; }
    /// <summary>Whether the routine has finished, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }
    /// <summary>Ends the routine; it takes no further step.</summary>
    public void Stop() => IsDone = true;
}

/// <summary>Runs routines at the points of the frame they wait for.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new();
    readonly Services _runtime;

    internal RoutineScheduler(Services runtime) => _runtime = runtime;

    /// <summary>Frame times add up with rounding; a wait that is due within this much counts as due.</summary>
    internal const double TimeEpsilon = 1e-6;

    /// <summary>Routines not yet done.</summary>
    public int Count => _routines.Count(r => !r.IsDone);

    /// <summary>
    /// Starts <paramref name="steps"/> for <paramref name="owner"/> and runs it at once up to its first wait; a yielded
    /// enumerator runs as a nested routine. On an inactive node nothing runs: the error is logged and the routine is done.
    /// </summary>
    public Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (!owner.Node.ActiveInHierarchy)
        {
            _runtime.Log.Error($"Routine cannot start on {owner.Node.Name}: the node is inactive", owner.Node);
            r.IsDone = true;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Stops every routine of <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Resumes the routines waiting for the next frame, for seconds or for a condition.</summary>
    internal void RunFramePoint(double now) => Run(w => w switch
    {
        null or Wait.NextFrameWait => true,
        Wait.SecondsWait s => now >= s.Due - TimeEpsilon,
        Wait.UntilWait u => u.Condition(),
        _ => false,
    });

    internal void RunEndOfFrame() => Run(w => w is Wait.EndOfFrameWait);

    void Run(Func<Wait?, bool> due)
    {
        // Steps may start routines while this loop runs. The copy keeps the walk valid and leaves
        // newcomers, which have already taken their first step, to the next pass.
        var snapshot = _routines.ToArray();
        foreach (var r in snapshot)
        {
            if (r.IsDone || r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            bool ready;
            try { ready = due(r.Waiting); }
            catch (Exception e) when (Guard.Takes(e)) { Guard.Report(e, r.Owner.Node); r.IsDone = true; continue; }
            if (ready) Advance(r);
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Steps.Count == 0) { r.IsDone = true; return; }
            var top = r.Steps.Peek();
            bool moved = Guard.Run(r.Owner.Node, top.MoveNext, out bool failed);
            if (failed) { r.IsDone = true; return; }
            if (!moved) { r.Steps.Pop(); if (r.Steps.Count == 0) { r.IsDone = true; return; } continue; }
            switch (top.Current)
            {
                case IEnumerator nested: r.Steps.Push(nested); continue;
                case Wait.SecondsWait s: s.Due = _runtime.GameTime + s.Length; r.Waiting = s; return;
                case Wait w: r.Waiting = w; return;
                default: r.Waiting = null; return;
            }
        }
    }

    internal void Clear() => _routines.Clear();
}

/// <summary>Delayed calls of a component's own operation by name.</summary>
public sealed class DelayedCallScheduler
{
    sealed record Call(Component Target, string Operation, double Due, long Order);
    readonly List<Call> _calls = new();
    readonly Services _runtime;
    long _order;

    internal DelayedCallScheduler(Services runtime) => _runtime = runtime;

    /// <summary>Calls <paramref name="target"/>'s operation named <paramref name="operation"/> after <paramref name="seconds"/> of game time; an operation it does not have is logged and not scheduled.</summary>
    /// <exception cref="ArgumentException"><paramref name="operation"/> is empty.</exception>
    public void Schedule(Component target, string operation, float seconds)
    {
        Check.Name(operation, "an operation", nameof(operation));
        if (!Reflection.HasOperation(target.GetType(), operation))
        {
            _runtime.Log.Error($"Delayed call: {target.GetType().Name} has no operation {operation}", target.Node);
            return;
        }
        _calls.Add(new Call(target, operation, _runtime.GameTime + Math.Max(0, seconds), _order++));
    }

    /// <summary>Cancels <paramref name="target"/>'s pending calls of <paramref name="operation"/>, or all its calls when it is null.</summary>
    public void Cancel(Component target, string? operation) =>
        _calls.RemoveAll(c => c.Target == target && (operation == null || c.Operation == operation));

    /// <summary>Whether a call of <paramref name="target"/>'s <paramref name="operation"/> is waiting to run.</summary>
    public bool IsPending(Component target, string operation) =>
        _calls.Any(c => c.Target == target && c.Operation == operation);

    /// <summary>Calls waiting to run.</summary>
    public int Count => _calls.Count;

    internal void RunDue(double now)
    {
        if (_calls.Count == 0) return;
        var due = _calls.Where(c => c.Due <= now + RoutineScheduler.TimeEpsilon).OrderBy(c => c.Due).ThenBy(c => c.Order).ToList();
        if (due.Count == 0) return;
        // The whole batch leaves the list before any operation runs, so an operation that
        // schedules itself again with zero delay runs in the next RunDue instead of looping here.
        foreach (var c in due) _calls.Remove(c);
        foreach (var c in due)
        {
            if (c.Target.IsDestroyed) continue;
            var op = Reflection.FindOperation(c.Target.GetType(), c.Operation, null)!;
            Guard.Run(c.Target.Node, () => op.Call(c.Target, null));
        }
    }

    internal void Clear() => _calls.Clear();
}
