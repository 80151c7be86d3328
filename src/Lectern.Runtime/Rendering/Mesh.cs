using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Triangle mesh data in the node's local space; the renderer re-uploads it when <see cref="Version"/> changes.
/// Winding: the three indices of a triangle run clockwise seen from its front, the side its normals point to. In our
/// left-handed world that means <c>Vector3.Cross(b − a, c − a)</c> points out of the front. Texture coordinates have
/// v growing upward (v = 0 is the bottom of an image). A mesh may hold several submeshes, each a list of triangles.
/// Vertex colours, when given, tint the material's colour per vertex (one mesh can then hold bark and leaves).
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    int[][] _subMeshes = { Array.Empty<int>() };

    public string Name { get; set; } = "mesh";
    public int Version { get; private set; }
    /// <summary>A built-in mesh shared by every renderer that names it; change a copy (<see cref="MeshRenderer.OwnMesh"/>) instead.</summary>
    public bool IsShared { get; internal set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value; Version++; } }
    public Vector3[] Normals { get => _normals; set { _normals = value; Version++; } }
    public Vector2[] Uvs { get => _uvs; set { _uvs = value; Version++; } }
    /// <summary>One colour per vertex, or none (every vertex white).</summary>
    public Color[] Colors { get => _colors; set { _colors = value; Version++; } }

    /// <summary>Marks the mesh changed after its arrays were edited in place, so the renderer uploads it again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Vertex indices, three per triangle, clockwise seen from the front: every submesh in order. Setting it leaves one submesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.Length == 1 ? _subMeshes[0] : _subMeshes.SelectMany(s => s).ToArray();
        set { _subMeshes = new[] { value }; Version++; }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"mesh {Name}: a mesh has at least one submesh");
            var old = _subMeshes;
            _subMeshes = new int[value][];
            for (int i = 0; i < value; i++) _subMeshes[i] = i < old.Length ? old[i] : Array.Empty<int>();
            Version++;
        }
    }

    /// <summary>A copy of the triangle list of submesh <paramref name="subMesh"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="subMesh"/> is not one of the mesh's submeshes.</exception>
    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[SubMesh(subMesh)].Clone();

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="subMesh"/> is not one of the mesh's submeshes.</exception>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        _subMeshes[SubMesh(subMesh)] = triangles;
        Version++;
    }

    int SubMesh(int subMesh) => Check.InRange(subMesh, 0, _subMeshes.Length - 1, $"a submesh of mesh {Name}", nameof(subMesh));

    Bounds _bounds;
    int _boundsVersion = -1;

    /// <summary>The box around the vertices, in local space (worked out again only after a change).</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsVersion == Version) return _bounds;
            _boundsVersion = Version;
            if (_vertices.Length == 0) return _bounds = default;
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return _bounds = Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>A deep copy that is not shared.</summary>
    public Mesh Clone() => new()
    {
        Name = Name,
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _uvs = (Vector2[])_uvs.Clone(),
        _colors = (Color[])_colors.Clone(),
        _subMeshes = _subMeshes.Select(s => (int[])s.Clone()).ToArray(),
    };
}
