using System.Numerics;

namespace Lectern.Runtime;

/// <summary>Triangle mesh data; the renderer re-uploads it when <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();

    public string Name { get; set; } = "mesh";
    public int Version { get; private set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value; Version++; } }
    public Vector3[] Normals { get => _normals; set { _normals = value; Version++; } }
    public Vector2[] Uvs { get => _uvs; set { _uvs = value; Version++; } }
    /// <summary>Vertex indices, three per triangle, clockwise seen from the front.</summary>
    public int[] Triangles { get => _triangles; set { _triangles = value; Version++; } }
}

/// <summary>Colour, main texture and named properties of a surface.</summary>
public sealed class Material
{
    public Color color = Color.White;
    public Texture? mainTexture;
    public string Name { get; set; } = "material";
}

/// <summary>Draws a mesh with a material at its node's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material material = new();
}
