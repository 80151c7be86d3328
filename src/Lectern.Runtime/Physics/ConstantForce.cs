using System.Numerics;

namespace Lectern.Runtime;

/// <summary>Pushes the rigid body on its node with the same world-space force every physics step (a breeze, a lift).</summary>
[Requires(typeof(RigidBody))]
public sealed class ConstantForce : Component
{
    /// <summary>Newtons, in world space.</summary>
    public Vector3 force;

    /// <summary>Adds the force to the body for this step.</summary>
    protected internal override void EveryPhysicsStep()
    {
        if (force != Vector3.Zero) Node.Get<RigidBody>()?.AddForce(force);
    }
}
