using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Triangle mesh data in the node's local space; the renderer re-uploads it when <see cref="Version"/> changes.
/// Winding: the three indices of a triangle run clockwise seen from its front, the side its normals point to. In our
/// left-handed world that means <c>Vector3.Cross(b − a, c − a)</c> points out of the front. Texture coordinates have
/// v growing upward (v = 0 is the bottom of an image). A mesh may hold several submeshes, each a list of triangles.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    int[][] _subMeshes = { Array.Empty<int>() };

    public string Name { get; set; } = "mesh";
    public int Version { get; private set; }
    /// <summary>A built-in mesh shared by every renderer that names it; change a copy (<see cref="MeshRenderer.OwnMesh"/>) instead.</summary>
    public bool IsShared { get; internal set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value; Version++; } }
    public Vector3[] Normals { get => _normals; set { _normals = value; Version++; } }
    public Vector2[] Uvs { get => _uvs; set { _uvs = value; Version++; } }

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
    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        _subMeshes[subMesh] = triangles;
        Version++;
    }

    /// <summary>The box around the vertices, in local space.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_vertices.Length == 0) return default;
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>A deep copy that is not shared.</summary>
    public Mesh Clone() => new()
    {
        Name = Name,
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _uvs = (Vector2[])_uvs.Clone(),
        _subMeshes = _subMeshes.Select(s => (int[])s.Clone()).ToArray(),
    };
}

/// <summary>
/// Colour, main texture and named properties of a surface. The names "_Color" and "_MainTex" are the same values as
/// <see cref="color"/> and <see cref="mainTexture"/>.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    public Color color = Color.White;
    public Texture? mainTexture;
    /// <summary>Drawn at its own colour, without lighting or fog (panels, sky, glowing signs).</summary>
    public bool unlit;
    public string Name { get; set; } = "material";

    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, Texture?> _textures = new();
    readonly Dictionary<string, float> _floats = new();

    public Material() { }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        color = source.color; mainTexture = source.mainTexture; unlit = source.unlit; Name = source.Name;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    public bool HasProperty(string name) =>
        name is ColorProperty or MainTextureProperty || _colors.ContainsKey(name) || _textures.ContainsKey(name) || _floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) color = value;
        else _colors[name] = value;
    }

    /// <summary>The colour property named <paramref name="name"/>; transparent black when there is none.</summary>
    public Color GetColor(string name) => name == ColorProperty ? color : _colors.GetValueOrDefault(name, Color.Clear);

    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTextureProperty) mainTexture = value;
        else _textures[name] = value;
    }

    public Texture? GetTexture(string name) => name == MainTextureProperty ? mainTexture : _textures.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The number property named <paramref name="name"/>; 0 when there is none.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public override string ToString() => Name;
}

/// <summary>Draws a mesh with a material at its node's transform, while enabled on an active node.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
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
    public Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            if (mesh == null || mesh.Vertices.Length == 0) return new Bounds(Vector3.Transform(Vector3.Zero, m), Vector3.Zero);
            var b = mesh.Bounds;
            var h = b.Extents;
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(Vector3.Transform(b.Center, m), e * 2);
        }
    }
}
