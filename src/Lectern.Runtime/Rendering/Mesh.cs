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
    string _name = "mesh";
    int _version;
    Action<Mesh>? _pending;

    /// <summary>
    /// A mesh made by <paramref name="build"/> when its data is first read (by the renderer), not now: a landscape's
    /// trees, grass and ground take a good part of a start to make, and a run without a window never needs them.
    /// </summary>
    public static Mesh Deferred(Func<Mesh> build)
    {
        var mesh = new Mesh();
        mesh.Defer(m => m.CopyFrom(build()));
        return mesh;
    }

    /// <summary>
    /// Has <paramref name="make"/> bring the mesh up to date the next time anything reads it, instead of now (a
    /// surface that moves every frame is then shaped only for the frames that are drawn). A later call replaces an
    /// earlier one that has not run.
    /// </summary>
    public void Defer(Action<Mesh> make)
    {
        _pending = make;
        _version++;
    }

    /// <summary>Whether the mesh is still to be made or brought up to date by its deferred maker.</summary>
    internal bool IsDeferred => _pending != null;

    void Ready()
    {
        if (_pending is not { } make) return;
        _pending = null;
        make(this);
    }

    void CopyFrom(Mesh other)
    {
        other.Ready();
        (_name, _vertices, _normals, _uvs, _colors, _subMeshes) = (other._name, other._vertices, other._normals, other._uvs, other._colors, other._subMeshes);
        _version++;
    }

    /// <summary>The mesh's name, as a scene file or a log names it.</summary>
    public string Name { get { Ready(); return _name; } set { Ready(); _name = value; } }
    /// <summary>Grows with every change, so that a renderer knows to upload the mesh again.</summary>
    public int Version { get { Ready(); return _version; } }
    /// <summary>A built-in mesh shared by every renderer that names it; change a copy (<see cref="MeshRenderer.OwnMesh"/>) instead.</summary>
    public bool IsShared { get; internal set; }

    /// <summary>Vertex positions in the node's local space.</summary>
    public Vector3[] Vertices { get { Ready(); return _vertices; } set { Ready(); _vertices = value; _version++; } }
    /// <summary>One unit normal per vertex, or none (the renderer works them out).</summary>
    public Vector3[] Normals { get { Ready(); return _normals; } set { Ready(); _normals = value; _version++; } }
    /// <summary>One texture coordinate per vertex, or none.</summary>
    public Vector2[] Uvs { get { Ready(); return _uvs; } set { Ready(); _uvs = value; _version++; } }
    /// <summary>One colour per vertex, or none (every vertex white).</summary>
    public Color[] Colors { get { Ready(); return _colors; } set { Ready(); _colors = value; _version++; } }

    /// <summary>Marks the mesh changed after its arrays were edited in place, so the renderer uploads it again.</summary>
    public void MarkChanged() { Ready(); _version++; }

    /// <summary>Vertex indices, three per triangle, clockwise seen from the front: every submesh in order. Setting it leaves one submesh.</summary>
    public int[] Triangles
    {
        get { Ready(); return _subMeshes.Length == 1 ? _subMeshes[0] : _subMeshes.SelectMany(s => s).ToArray(); }
        set { Ready(); _subMeshes = new[] { value }; _version++; }
    }

    /// <summary>How many triangle lists the mesh has, each drawn with its own material; raising it adds empty ones.</summary>
    public int SubMeshCount
    {
        get { Ready(); return _subMeshes.Length; }
        set
        {
            Ready();
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"mesh {Name}: a mesh has at least one submesh");
            var old = _subMeshes;
            _subMeshes = new int[value][];
            for (int i = 0; i < value; i++) _subMeshes[i] = i < old.Length ? old[i] : Array.Empty<int>();
            _version++;
        }
    }

    /// <summary>A copy of the triangle list of submesh <paramref name="subMesh"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="subMesh"/> is not one of the mesh's submeshes.</exception>
    public int[] GetTriangles(int subMesh)
    {
        Ready();
        return (int[])_subMeshes[SubMesh(subMesh)].Clone();
    }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="subMesh"/> is not one of the mesh's submeshes.</exception>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        Ready();
        _subMeshes[SubMesh(subMesh)] = triangles;
        _version++;
    }

    int SubMesh(int subMesh) => Check.InRange(subMesh, 0, _subMeshes.Length - 1, $"a submesh of mesh {Name}", nameof(subMesh));

    Bounds _bounds;
    int _boundsVersion = -1;

    /// <summary>The box around the vertices, in local space; worked out again only after the mesh changes (the renderer asks every frame).</summary>
    public Bounds Bounds
    {
        get
        {
            Ready();
            if (_boundsVersion == _version) return _bounds;
            _boundsVersion = _version;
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
