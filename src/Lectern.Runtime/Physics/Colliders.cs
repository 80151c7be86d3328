using System.Numerics;

namespace Lectern.Runtime;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public int triangleIndex;
    public Vector2 textureCoord;
    public Collider collider;
    public readonly Node Node => collider.Node;
}

/// <summary>A shape the physics world knows; rays hit it while it is enabled on an active node.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Intersects a world-space ray with the shape.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);
}

/// <summary>A box in the node's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds WorldBounds => throw new NotImplementedException();
    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => throw new NotImplementedException();
}

/// <summary>A sphere in the node's local space.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public override Bounds WorldBounds => throw new NotImplementedException();
    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => throw new NotImplementedException();
}

/// <summary>Ray casts against the colliders of the current scene.</summary>
public static class Physics
{
    /// <summary>Whether rays hit trigger colliders.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
        => throw new NotImplementedException();
}
