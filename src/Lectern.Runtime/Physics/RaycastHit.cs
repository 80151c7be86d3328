using System.Numerics;

namespace Lectern.Runtime;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The world point where the ray met the surface.</summary>
    public Vector3 point;
    /// <summary>The world-space unit normal of the surface hit (for a box, of the face hit).</summary>
    public Vector3 normal;
    /// <summary>World units along the ray from its origin.</summary>
    public float distance;
    /// <summary>
    /// For a box: face × 2 + 0 or 1, faces in the order of <see cref="BoxFaces"/> (the built-in "Cube" mesh has its
    /// triangles in the same order, so the index names the cube triangle under the point). −1 for a sphere.
    /// </summary>
    public int triangleIndex;
    /// <summary>(u, v) in 0..1 across the face hit; see <see cref="BoxFaces"/> for the directions.</summary>
    public Vector2 textureCoord;
    /// <summary>The collider hit.</summary>
    public Collider collider;
    /// <summary>The node of the collider hit.</summary>
    public readonly Node Node => collider.Node;
}
