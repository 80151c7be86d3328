using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Moves its node over a navigation mesh towards a destination, every physics step: it steers at the next corner of
/// its path at up to <see cref="speed"/>, speeding up and braking within <see cref="acceleration"/>, keeps clear of
/// the other agents on the mesh (passing them on its right), stays over open cells and turns to face where it goes.
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>The mesh to move on; the scene's first one when not set.</summary>
    public NavigationMesh? mesh;
    /// <summary>Top speed in world units per second.</summary>
    public float speed = 3.5f;
    /// <summary>World units per second squared, for speeding up, braking and turning the velocity.</summary>
    public float acceleration = 8f;
    /// <summary>Degrees per second the node turns towards its direction of travel.</summary>
    public float angularSpeed = 120f;
    /// <summary>How near the destination counts as there.</summary>
    public float stoppingDistance = 0.5f;
    /// <summary>The agent's size: how far it keeps from walls and from other agents.</summary>
    public float radius = 0.5f;

    readonly List<Vector3> _corners = new();
    int _next;
    Vector3 _velocity;

    /// <summary>While set the agent brakes to a stop and keeps its path; clearing it drives on.</summary>
    public bool isStopped { get; set; }

    /// <summary>Where the agent was last sent (on the mesh).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>Whether the agent is on its way; false before any destination and once it has arrived.</summary>
    public bool HasPath => _corners.Count > 0;

    /// <summary>Whether the agent has reached the end of its last path.</summary>
    public bool HasArrived { get; private set; }

    /// <summary>Its velocity now, in world units per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The corners of the current path, the start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Distance left along the path, or 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_corners.Count == 0) return 0;
            var pos = Transform.Position;
            float d = Flat(_corners[_next] - pos).Length();
            for (int i = _next + 1; i < _corners.Count; i++) d += Flat(_corners[i] - _corners[i - 1]).Length();
            return d;
        }
    }

    /// <summary>Joins the scene's navigation mesh (the first one, unless one is set).</summary>
    protected internal override void OnEnabled()
    {
        mesh ??= Services.Scene.FindFirst<NavigationMesh>();
        mesh?.Agents.Add(this);
    }

    /// <summary>Leaves the navigation mesh, so that the others no longer keep clear of it.</summary>
    protected internal override void OnDisabled() => mesh?.Agents.Remove(this);

    /// <summary>Sends the agent to the point of the mesh nearest <paramref name="target"/>; false when there is no mesh or no full path.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (mesh == null) return false;
        if (!mesh.IsOpen(target) && mesh.SamplePosition(target, float.PositiveInfinity, out var onMesh)) target = onMesh;
        target.Y = mesh.Height;
        Destination = target;
        bool complete = mesh.FindPath(Transform.Position, target, radius, _corners);
        _next = Math.Min(1, _corners.Count - 1);
        HasArrived = false;
        return complete;
    }

    /// <summary>Forgets the path; the agent brakes where it is.</summary>
    public void ResetPath() => _corners.Clear();

    /// <summary>Steers along the path toward the destination, keeping clear of the other agents.</summary>
    protected internal override void EveryPhysicsStep()
    {
        if (mesh == null) return;
        float dt = Clock.FrameTime;
        if (dt <= 0) return;
        var pos = Transform.Position;

        var desired = Vector3.Zero;
        if (_corners.Count > 0 && !isStopped)
        {
            // A corner counts as passed once the agent is within its own size of it; the last one only at the stop.
            float reach = MathF.Max(radius, speed * dt);
            while (_next < _corners.Count - 1 && Flat(_corners[_next] - pos).Length() <= reach) _next++;
            float remaining = RemainingDistance;
            if (remaining <= MathF.Max(stoppingDistance, 0.01f))
            {
                _corners.Clear();
                HasArrived = true;
            }
            else
            {
                var dir = Vector3.Normalize(Flat(_corners[_next] - pos));
                // Brake in time to stop at the destination.
                float brake = MathF.Sqrt(2 * acceleration * MathF.Max(0, remaining - stoppingDistance));
                desired = dir * MathF.Min(speed, MathF.Max(brake, 0.5f * speed * dt));
            }
        }
        if (desired != Vector3.Zero) desired += KeepClear(pos);

        _velocity = MoveTowards(_velocity, desired, acceleration * dt);
        if (_velocity.LengthSquared() < 1e-10f) { _velocity = Vector3.Zero; return; }

        var next = mesh.KeepOn(pos, pos + _velocity * dt);
        next.Y = mesh.Height;
        Transform.Position = next;
        TurnTowards(_velocity, angularSpeed * dt);
    }

    /// <summary>A push away from agents closer than both sizes allow, and to the right of one ahead, so two that meet pass.</summary>
    Vector3 KeepClear(Vector3 pos)
    {
        var push = Vector3.Zero;
        var forward = Flat(Transform.Forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        foreach (var other in mesh!.Agents)
        {
            if (other == this || !other.IsActiveAndEnabled) continue;
            var away = Flat(pos - other.Transform.Position);
            float room = (radius + other.radius) * 1.5f;
            float d = away.Length();
            if (d >= room || d < 1e-5f) continue;
            float closeness = (room - d) / room;
            push += away / d * closeness * speed;
            if (Vector3.Dot(forward, -away) > 0) push += right * closeness * speed * 0.5f;
        }
        return push;
    }

    void TurnTowards(Vector3 direction, float maxDegrees)
    {
        var flat = Flat(direction);
        if (flat.LengthSquared() < 1e-8f) return;
        var current = Transform.WorldRotation;
        var wanted = Rotation.LookRotation(flat);
        float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(current, wanted)), 0f, 1f);
        float angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        Transform.WorldRotation = angle <= maxDegrees ? wanted : Quaternion.Slerp(current, wanted, maxDegrees / angle);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? to : from + d / len * maxDelta;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
