using System.Numerics;
using Lectern.Runtime;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// Uploads each runtime mesh into a raylib mesh, again whenever its version changes. A mesh whose corners moved but
/// whose triangles stayed (water) has its vertex buffers rewritten in place rather than uploaded afresh. Each
/// upload remembers the frame it was last drawn in, so that those of a scene that has gone can be let go.
/// </summary>
sealed class GpuMeshes : IDisposable
{
    sealed class Entry
    {
        public int Version;
        public RL.Mesh Gpu;
        public int[] Triangles = Array.Empty<int>();
        public int VertexCount;
        public bool Indexed;
        public long LastDrawn;
    }

    /// <summary>The frame being drawn, as the renderer counts them.</summary>
    public long Frame { get; set; }

    readonly Dictionary<Mesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The uploaded mesh, or null when the mesh has no triangles.</summary>
    public RL.Mesh? Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            e.LastDrawn = Frame;
            if (e.Version == mesh.Version) return e.Gpu;
            if (e.Indexed && ReferenceEquals(e.Triangles, mesh.Triangles) && e.VertexCount == mesh.Vertices.Length)
            {
                Rewrite(e, mesh);
                return e.Gpu;
            }
            UnloadMesh(e.Gpu);
            _meshes.Remove(mesh);
        }
        if (mesh.Triangles.Length < 3 || mesh.Vertices.Length == 0) return null;
        var entry = Upload(mesh);
        entry.LastDrawn = Frame;
        _meshes[mesh] = entry;
        return entry.Gpu;
    }

    static Entry Upload(Mesh m)
    {
        var verts = m.Vertices;
        var tris = m.Triangles;
        // raylib indexes with 16 bits; a bigger mesh is sent unindexed.
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : tris.Length;
        var gpu = new RL.Mesh(count, tris.Length / 3);
        gpu.AllocVertices(); gpu.AllocNormals(); gpu.AllocTexCoords(); gpu.AllocColors();
        Fill(gpu, m, indexed);
        if (indexed)
        {
            gpu.AllocIndices();
            var pi = gpu.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length / 3 * 3; i++) pi[i] = (ushort)tris[Flip(i)];
        }
        UploadMesh(ref gpu, false);
        FreeCopies(ref gpu);
        return new Entry { Version = m.Version, Gpu = gpu, Triangles = tris, VertexCount = verts.Length, Indexed = indexed };
    }

    static void Fill(RL.Mesh gpu, Mesh m, bool indexed)
    {
        var verts = m.Vertices;
        var tris = m.Triangles;
        var normals = m.Normals.Length == verts.Length ? m.Normals : SmoothNormals(verts, tris);
        var uvs = m.Uvs.Length == verts.Length ? m.Uvs : new Vector2[verts.Length];
        var colours = m.Colors.Length == verts.Length ? m.Colors : null;
        int count = indexed ? verts.Length : tris.Length;
        var pv = gpu.VerticesAs<Vector3>(); var pn = gpu.NormalsAs<Vector3>(); var pt = gpu.TexCoordsAs<Vector2>(); var pc = gpu.ColorsAs<RL.Color>();
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : tris[Flip(i)];
            pv[i] = verts[src]; pn[i] = normals[src];
            // World textures have v upward from the bottom row; raylib's first row is the top.
            pt[i] = new Vector2(uvs[src].X, 1 - uvs[src].Y);
            pc[i] = colours != null ? ToRaylib.Colour(colours[src]) : RL.Color.White;
        }
    }

    /// <summary>
    /// Lets go of the vertex arrays raylib keeps beside the buffers it uploaded: the GL draws from its own copy, and
    /// the runtime keeps the mesh for everything else. The indices stay, small, since raylib draws a mesh indexed
    /// only while it holds them.
    /// </summary>
    static unsafe void FreeCopies(ref RL.Mesh gpu)
    {
        MemFree(gpu.Vertices); MemFree(gpu.Normals); MemFree(gpu.TexCoords); MemFree(gpu.Colors);
        gpu.Vertices = null; gpu.Normals = null; gpu.TexCoords = null; gpu.Colors = null;
    }

    static unsafe void Rewrite(Entry e, Mesh m)
    {
        // A mesh that changes in place is likely to change every frame: its arrays are made again once and kept.
        if (e.Gpu.Vertices == null) { e.Gpu.AllocVertices(); e.Gpu.AllocNormals(); e.Gpu.AllocTexCoords(); e.Gpu.AllocColors(); }
        Fill(e.Gpu, m, true);
        int n = e.VertexCount;
        UpdateMeshBuffer(e.Gpu, RL.Mesh.VboIdIndexVertices, e.Gpu.Vertices, n * sizeof(Vector3), 0);
        UpdateMeshBuffer(e.Gpu, RL.Mesh.VboIdIndexTexCoords, e.Gpu.TexCoords, n * sizeof(Vector2), 0);
        UpdateMeshBuffer(e.Gpu, RL.Mesh.VboIdIndexNormals, e.Gpu.Normals, n * sizeof(Vector3), 0);
        UpdateMeshBuffer(e.Gpu, RL.Mesh.VboIdIndexColors, e.Gpu.Colors, n * 4, 0);
        e.Version = m.Version;
    }

    /// <summary>
    /// The mirror into raylib's space turns the side that cross(b − a, c − a) points to from front to back,
    /// so each triangle is sent with its last two corners swapped.
    /// </summary>
    static int Flip(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };

    /// <summary>Vertex normals averaged from the faces (clockwise front faces in a left-handed world).</summary>
    public static Vector3[] SmoothNormals(Vector3[] verts, int[] tris)
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var (a, b, c) = (verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            n[tris[i]] += face; n[tris[i + 1]] += face; n[tris[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>Unloads the meshes not drawn since <paramref name="frame"/>; returns how many.</summary>
    public int ReleaseUndrawnSince(long frame)
    {
        var gone = _meshes.Where(p => p.Value.LastDrawn < frame).Select(p => p.Key).ToList();
        foreach (var mesh in gone)
        {
            UnloadMesh(_meshes[mesh].Gpu);
            _meshes.Remove(mesh);
        }
        return gone.Count;
    }

    /// <summary>How many meshes are uploaded.</summary>
    public int Count => _meshes.Count;

    public void Dispose()
    {
        foreach (var (_, e) in _meshes) UnloadMesh(e.Gpu);
        _meshes.Clear();
    }
}
