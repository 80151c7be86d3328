using System.Numerics;

namespace Lectern.Runtime;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceKind
{
    /// <summary>A force in newtons, applied over the next physics step (divided by mass).</summary>
    Force,
    /// <summary>An acceleration, applied over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>A momentary push, applied at once (divided by mass).</summary>
    Impulse,
    /// <summary>A change of velocity, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A body moved by the physics step: at each step, before any component's physics hook, gravity and pending forces
/// change its velocity, drag slows it, and its node moves and turns by its velocities. Bodies do not collide with one
/// another or with colliders; the reader only launches and caps them.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>World units per second.</summary>
    public Vector3 velocity;
    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity;
    /// <summary>Whether gravity accelerates the body at each step.</summary>
    public bool useGravity = true;
    /// <summary>A kinematic body is moved only by its transform; the step leaves it alone.</summary>
    public bool isKinematic;
    /// <summary>Mass in kilograms; 0 or less counts as 1.</summary>
    public float mass = 1f;
    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag × step).</summary>
    public float drag;
    /// <summary>Angular drag per second: each step the angular velocity is divided by (1 + angularDrag × step).</summary>
    public float angularDrag = 0.05f;

    Vector3 _pendingAcceleration;
    Services? _runtime;

    /// <summary>The world position; setting it moves the node.</summary>
    public Vector3 position { get => Transform.Position; set => Transform.Position = value; }

    /// <summary>Applies <paramref name="force"/> to the body, read as <paramref name="kind"/> says.</summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        float m = mass > 0 ? mass : 1f;
        switch (kind)
        {
            case ForceKind.Force: _pendingAcceleration += force / m; break;
            case ForceKind.Acceleration: _pendingAcceleration += force; break;
            case ForceKind.Impulse: velocity += force / m; break;
            case ForceKind.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Joins the physics step.</summary>
    protected internal override void OnEnabled()
    {
        _runtime = Services;
        _runtime.PhysicsStepping += Step;
    }

    /// <summary>Leaves the physics step.</summary>
    protected internal override void OnDisabled() => Detach();

    /// <summary>Leaves the physics step.</summary>
    protected internal override void OnDestroyed() => Detach();

    void Detach()
    {
        if (_runtime != null) _runtime.PhysicsStepping -= Step;
        _runtime = null;
    }

    /// <summary>Advances the body by one physics step of <paramref name="dt"/> seconds of game time.</summary>
    internal void Step(float dt)
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        if (isKinematic) { _pendingAcceleration = Vector3.Zero; return; }
        var a = _pendingAcceleration + (useGravity ? Physics.Gravity : Vector3.Zero);
        _pendingAcceleration = Vector3.Zero;
        velocity += a * dt;
        if (drag > 0) velocity /= 1 + drag * dt;
        if (angularDrag > 0) angularVelocity /= 1 + angularDrag * dt;
        if (velocity != Vector3.Zero) Transform.Position += velocity * dt;
        float w = angularVelocity.Length();
        if (w > 0)
        {
            var turn = Quaternion.CreateFromAxisAngle(angularVelocity / w, w * dt);
            Transform.WorldRotation = Quaternion.Normalize(turn * Transform.WorldRotation);
        }
    }
}
