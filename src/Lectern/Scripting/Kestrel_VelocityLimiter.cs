using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// Caps the speed of a rigid body every frame, keeping its direction. With the default maximum of 0 it stops any
/// moving body; a negative maximum is taken as 0. Authors can watch the last measured speed, velocity and whether it was capped.
/// </summary>
public sealed class Kestrel_VelocityLimiter : Component
{
    /// <summary>World units per second.</summary>
    public float MaximumVelocity;
    /// <summary>Left empty, the rigid body on this node.</summary>
    public RigidBody? RigidBody;
    /// <summary>Left empty, the constant force on this node; kept for authors, nothing reads it.</summary>
    public ConstantForce? Force;
    public float __velocity;
    public Vector3 __velocity_v;
    public bool __limiting;
    [State]
    public Vector3 forcePreLimiting;

    protected override void BeforeFirstFrame()
    {
        RigidBody ??= Node.Get<RigidBody>();
        Force ??= Node.Get<ConstantForce>();
    }

    protected override void EveryFrame()
    {
        if (RigidBody == null) return;
        var v = RigidBody.velocity;
        __velocity = v.Length();
        __velocity_v = v;
        // A speed cannot be below 0; a resting body has no direction to keep and is left as it is.
        float maximum = MathF.Max(0, MaximumVelocity);
        __limiting = maximum < __velocity;
        if (__limiting) RigidBody.velocity = v * (maximum / __velocity);
    }
}
