using System.Numerics;

namespace Lectern.Runtime;

/// <summary>A sphere in the node's local space; its world radius follows the largest axis of the node's scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>The sphere's centre in the node's local space.</summary>
    public Vector3 center;
    /// <summary>The sphere's radius in the node's local units.</summary>
    public float radius = 0.5f;

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>The radius in world units: the local radius times the largest axis of the node's scale.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <summary>The world-space box around the sphere.</summary>
    public override Bounds WorldBounds => new(WorldCenter, new Vector3(WorldRadius * 2));

    /// <summary>Where the ray first meets the sphere's surface within <paramref name="maxDistance"/>.</summary>
    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var oc = ray.Origin - c;
        float c2 = Vector3.Dot(oc, oc) - r * r;
        if (c2 < 0) return false; // starts inside
        float b = Vector3.Dot(oc, ray.Direction);
        float disc = b * b - c2;
        if (disc < 0 || b > 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        var p = ray.GetPoint(t);
        var n = r > 0 ? (p - c) / r : -ray.Direction;
        // The same mapping as the "Sphere" mesh: u around the y axis starting at −z, v from the bottom pole up.
        var ln = Transform.InverseTransformDirection(n);
        float u = MathF.Atan2(ln.X, -ln.Z) / (2 * MathF.PI);
        if (u < 0) u += 1;
        float v = MathF.Acos(Math.Clamp(-ln.Y, -1f, 1f)) / MathF.PI;
        hit = new RaycastHit { point = p, normal = Vector3.Normalize(n), distance = t, triangleIndex = -1, textureCoord = new Vector2(u, v), collider = this };
        return true;
    }
}
