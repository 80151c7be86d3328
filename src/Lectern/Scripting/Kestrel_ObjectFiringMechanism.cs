using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// Launches pooled objects from a firing point along the reader's view. Each trigger releases one object at the
/// firing point and, if it is a trigger, triggers it with two vectors: the main camera's forward direction and the
/// launcher body's velocity. Every frame, objects older than <see cref="FiredItemDistanceLifetime"/> seconds go back
/// to the pool. Returning pauses while the state is <c>ToggledOff</c>; the next trigger ends the pause.
/// </summary>
public sealed class Kestrel_ObjectFiringMechanism : Kestrel_Trigger
{
    public Kestrel_ObjectPool? ObjectPool;
    /// <summary>The objects in flight; entries written in the scene are timed like launched ones.</summary>
    public List<Kestrel_FiredItem> FiredItems = new();
    /// <summary>Where objects are released; left empty, the mechanism's own node.</summary>
    public Transform? FiringPoint;
    /// <summary>Seconds a fired object stays out.</summary>
    public float FiredItemDistanceLifetime = 5;
    // Authored hooks for misfire, fire and reload; no operation uses them yet.
    public Kestrel_Object? TriggerOnMisfire;
    public Kestrel_Object? TriggerOnFire;
    public Kestrel_Object? TriggerOnReload;
    /// <summary>Its velocity is handed to every fired object; left empty, the launcher is at rest.</summary>
    public RigidBody? FiringPointBody;

    readonly List<Kestrel_FiredItem> _due = new();

    public override void Kestrel_Object_Trigger(IReadOnlyList<object?> parameters)
    {
        Kestrel_State = Kestrel_Object_State.Triggered;
        Spawn((FiringPoint ?? Transform).Position);
    }

    /// <summary>Releases, launches and records one object; none, silently, when the pool is empty.</summary>
    public Kestrel_FiredItem? Spawn(Vector3 position)
    {
        var o = ObjectPool?.Release_New_Object(position, Kestrel_ObjectPool.AnyIndex);
        if (o == null) return null;
        if (o is Kestrel_Trigger launched)
        {
            // Without a main camera the view is taken to look along the firing point.
            var view = Camera.MainOf(Scenes.Current)?.Transform.Forward ?? (FiringPoint ?? Transform).Forward;
            launched.Kestrel_Object_Trigger([view, FiringPointBody?.velocity ?? Vector3.Zero]);
        }
        var item = new Kestrel_FiredItem(o, FiredItemDistanceLifetime, () => { }, Clock);
        FiredItems.Add(item);
        return item;
    }

    protected override void EveryFrame()
    {
        if (Kestrel_State == Kestrel_Object_State.ToggledOff) return;
        foreach (var item in FiredItems)
        {
            if (!item.ShouldBeReturned(Clock)) continue;
            if (item.Object != null) ObjectPool?.Return_Object(item.Object);
            _due.Add(item);
        }
        if (_due.Count == 0) return;
        foreach (var item in _due) FiredItems.Remove(item);
        _due.Clear();
    }
}
