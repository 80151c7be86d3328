using System.Numerics;

namespace Lectern.Runtime;

/// <summary>Draws a mesh with a material at its node's transform, while enabled on an active node.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh drawn, shared until <see cref="OwnMesh"/> is asked for; none draws nothing.</summary>
    public Mesh? mesh;
    /// <summary>The material it is drawn with, shared until <see cref="OwnMaterial"/> is asked for.</summary>
    public Material material = new();

    // The copies this renderer made; a mesh or material assigned later is copied again on use.
    Mesh? _ownedMesh;
    Material? _ownedMaterial;

    /// <summary>This renderer's own copy of its mesh, made on first use, so changes leave a shared mesh alone.</summary>
    public Mesh? OwnMesh
    {
        get
        {
            if (mesh == null) return null;
            if (!ReferenceEquals(mesh, _ownedMesh)) { mesh = mesh.Clone(); _ownedMesh = mesh; }
            return mesh;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use, so changes leave other renderers alone.</summary>
    public Material OwnMaterial
    {
        get
        {
            if (!ReferenceEquals(material, _ownedMaterial)) { material = new Material(material); _ownedMaterial = material; }
            return material;
        }
    }

    /// <summary>The world box around the mesh, or a point at the node when there is none.</summary>
    public Bounds WorldBounds => (mesh?.Bounds ?? default).Transform(Transform.LocalToWorld);
}
