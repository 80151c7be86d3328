using System.Numerics;

namespace Lectern.Scripting;

/// <summary>One pooled object on a conveyor or treadway, with the path length it has travelled and may travel.</summary>
public sealed class Kestrel_ConveyorItem
{
    public Kestrel_Object? Object;
    public float DistanceMoved;
    public float MaxDistance;

    public Kestrel_ConveyorItem() { }

    public Kestrel_ConveyorItem(Kestrel_Object sobject, float maxDistance)
    {
        Object = sobject;
        MaxDistance = maxDistance;
    }

    /// <summary>Moves the object's node by <paramref name="movement"/> in world space and counts the path length.</summary>
    public void Move(Vector3 movement)
    {
        var t = Object!.Transform;
        t.Position += movement;
        DistanceMoved += movement.Length();
    }

    /// <summary>Finished once strictly past its distance, not on reaching it.</summary>
    public bool HasDoneTheDistance() => DistanceMoved > MaxDistance;
}
