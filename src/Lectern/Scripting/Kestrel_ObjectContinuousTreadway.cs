using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// Keeps a line of still pieces under a moving tracked object (the reader's rig, say). Every frame, a piece that has
/// fallen more than <see cref="CleanupDistance"/> behind the tracked object along the axis is returned, and a piece
/// is laid one slot ahead of the last one laid. An empty pool leaves a gap: the slot advances all the same.
/// Paused while its state is <c>ToggledOff</c>.
/// </summary>
public sealed class Kestrel_ObjectContinuousTreadway : Kestrel_Object
{
    public Kestrel_ObjectPool? ObjectPool;
    public List<Kestrel_ConveyorItem> ConveyorItems = new();
    /// <summary>The slot of the front-most authored piece; the first new piece goes one slot ahead of it. Left empty, the treadway's own node.</summary>
    public Transform? Conveyor_StartPoint;
    /// <summary>Direction of travel, not normalised: its length scales both distances.</summary>
    public Vector3 ConveyorAxis = new(0, 0, 1);
    /// <summary>Spacing between consecutive slots.</summary>
    public float CreationDistance = 5;
    /// <summary>How far behind the tracked object a piece may lie.</summary>
    public float CleanupDistance = 10;
    /// <summary>What moves along the treadway; while it is empty nothing falls behind.</summary>
    public Transform? TrackedObject;

    /// <summary>The slot of the last piece laid.</summary>
    internal Vector3 last_spawn_point;

    readonly List<Kestrel_ConveyorItem> _behind = new();

    protected override void BeforeFirstFrame() => last_spawn_point = (Conveyor_StartPoint ?? Transform).Position;

    public Kestrel_ConveyorItem? Spawn(Vector3 position)
    {
        var o = ObjectPool?.Release_New_Object(position, Kestrel_ObjectPool.AnyIndex);
        if (o == null)
        {
            Log.Info(Node.Name + " Spawn Kestrel_ObjectContinuousTreadway NoObjectToRelease", Node);
            return null;
        }
        // Pieces never finish by distance; only falling behind retires them.
        var item = new Kestrel_ConveyorItem(o, float.MaxValue);
        ConveyorItems.Add(item);
        Log.Info(Node.Name + " Spawn Kestrel_ObjectContinuousTreadway item=" + o.Name + " position=" + TextForm.Of(position), Node);
        return item;
    }

    /// <summary>True when the piece lies strictly more than <see cref="CleanupDistance"/> behind the tracked object.</summary>
    public bool IsItemReadyToBeCleanedUp(Kestrel_ConveyorItem item)
    {
        float d = Vector3.Dot(item.Object!.Transform.Position - TrackedObject!.Position, ConveyorAxis);
        bool ready = d < -CleanupDistance;
        if (ready)
            Log.Info(Node.Name + " IsItemReadyToBeCleanedUp Kestrel_ObjectContinuousTreadway distance=" + TextForm.Of(d) + " item=" + item.Object.Name, Node);
        return ready;
    }

    protected override void EveryFrame()
    {
        if (Kestrel_State == Kestrel_Object_State.ToggledOff || TrackedObject == null) return;
        foreach (var item in ConveyorItems)
        {
            if (!IsItemReadyToBeCleanedUp(item)) continue;
            ObjectPool?.Return_Object(item.Object!);
            _behind.Add(item);
        }
        if (_behind.Count == 0) return;
        foreach (var item in _behind)
        {
            ConveyorItems.Remove(item);
            var p = last_spawn_point + ConveyorAxis * CreationDistance;
            Spawn(p);
            last_spawn_point = p;
        }
        _behind.Clear();
    }
}
