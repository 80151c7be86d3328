using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// Carries pooled objects at a constant velocity every physics step. An item that has gone its distance is returned
/// to the pool and replaced by at most one fresh item from the spawn point, so the belt thins out when the pool runs
/// dry. Paused while its state is <c>ToggledOff</c>. The authored items are the belt's first population.
/// </summary>
public sealed class Kestrel_ObjectConveyor : Kestrel_Object
{
    public Kestrel_ObjectPool? ObjectPool;
    public List<Kestrel_ConveyorItem> ConveyorItems = new();
    /// <summary>Where fresh items appear; left empty, the conveyor's own node.</summary>
    public Transform? Conveyor_SpawnPoint;
    /// <summary>World units per second.</summary>
    public Vector3 ConveyorSpeed = new(0, 0, 1);
    /// <summary>How far a fresh item travels before it is recycled.</summary>
    public float ConveyorDistanceLifetime = 5;

    readonly List<Kestrel_ConveyorItem> _finished = new();

    /// <summary>Releases an object at <paramref name="position"/> and puts it on the belt; none when the pool is empty.</summary>
    public Kestrel_ConveyorItem? Spawn(Vector3 position)
    {
        var o = ObjectPool?.Release_New_Object(position, Kestrel_ObjectPool.AnyIndex);
        if (o == null) return null;
        var item = new Kestrel_ConveyorItem(o, ConveyorDistanceLifetime);
        ConveyorItems.Add(item);
        return item;
    }

    protected override void EveryPhysicsStep()
    {
        if (Kestrel_State == Kestrel_Object_State.ToggledOff) return;
        var step = ConveyorSpeed * Clock.PhysicsStep;
        var items = ConveyorItems;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.Move(step);
            if (!item.HasDoneTheDistance()) continue;
            ObjectPool?.Return_Object(item.Object!);
            _finished.Add(item);
        }
        if (_finished.Count == 0) return;
        foreach (var item in _finished)
        {
            ConveyorItems.Remove(item);
            // The fresh item starts one step past the spawn point, as if it had been on the belt this step.
            Spawn((Conveyor_SpawnPoint ?? Transform).Position)?.Move(step);
        }
        _finished.Clear();
    }
}
