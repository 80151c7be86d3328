using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Gathers vertices and triangles for generated meshes, with the winding of <see cref="Mesh"/> (clockwise seen
/// from the front). Low-poly shapes are emitted flat-shaded: each face gets its own corners and its own normal,
/// which gives the faceted look and keeps neighbouring faces' colours apart.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();
    readonly List<int> _t = new();

    /// <summary>
    /// The triangles of a square grid of <paramref name="cells"/> × <paramref name="cells"/> cells whose
    /// (cells + 1)² corners run row by row along +x, rows along +z: seen from above with +z up the page, each cell is
    /// bottom-left, top-left, top-right, then bottom-left, top-right, bottom-right.
    /// </summary>
    public static int[] GridTriangles(int cells)
    {
        int row = cells + 1;
        var tris = new int[cells * cells * 6];
        int t = 0;
        for (int iz = 0; iz < cells; iz++)
            for (int ix = 0; ix < cells; ix++)
            {
                int bl = iz * row + ix, tl = bl + row;
                tris[t++] = bl; tris[t++] = tl; tris[t++] = tl + 1;
                tris[t++] = bl; tris[t++] = tl + 1; tris[t++] = bl + 1;
            }
        return tris;
    }

    /// <summary>Vertices gathered so far.</summary>
    public int VertexCount => _v.Count;
    /// <summary>Triangles gathered so far.</summary>
    public int TriangleCount => _t.Count / 3;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv); _c.Add(color);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle of three vertex indices, clockwise seen from its front.</summary>
    public void Triangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    /// <summary>A face with its own corners; its front is the side that cross(b − a, c − a) points to.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-14f) return;
        var n = Vector3.Normalize(face);
        int i = Vertex(a, n, new Vector2(0, 0), color);
        Vertex(b, n, new Vector2(0, 1), color);
        Vertex(c, n, new Vector2(1, 1), color);
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>A face seen from both sides (a blade of grass, a leaf).</summary>
    public void TwoSidedTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        FlatTriangle(a, b, c, color);
        FlatTriangle(a, c, b, color);
    }

    /// <summary>
    /// A lumpy ball: a subdivided icosahedron with each corner pushed in or out by up to <paramref name="jitter"/>
    /// of its radius, stretched to <paramref name="radii"/>. Faces shade from <paramref name="bottom"/> (facing
    /// down) to <paramref name="top"/> (facing up), each varied in brightness by up to <paramref name="variation"/>.
    /// </summary>
    public void Blob(Vector3 center, Vector3 radii, int detail, float jitter, Color top, Color bottom, float variation, Random random)
    {
        var (corners, faces) = Icosphere(detail);
        for (int i = 0; i < corners.Count; i++)
        {
            float push = 1 + jitter * (float)(random.NextDouble() * 2 - 1);
            corners[i] = center + corners[i] * push * radii;
        }
        foreach (var (a, b, c) in faces)
        {
            var (pa, pb, pc) = (corners[a], corners[b], corners[c]);
            var n = Vector3.Cross(pb - pa, pc - pa);
            if (Vector3.Dot(n, (pa + pb + pc) / 3 - center) < 0) (pb, pc) = (pc, pb);
            float up = n.LengthSquared() > 0 ? Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa)).Y : 0;
            var colour = Vary(Color.Lerp(bottom, top, (up + 1) / 2), variation, random);
            FlatTriangle(pa, pb, pc, colour);
        }
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/>, its rim corners pushed by up to <paramref name="jitter"/>, with a closed base.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int sides, float jitter, Color color, float variation, Random random)
    {
        var tip = baseCenter + new Vector3(0, height, 0);
        var rim = Ring(baseCenter, radius, sides, jitter, random);
        for (int i = 0; i < sides; i++)
        {
            var (a, b) = (rim[i], rim[(i + 1) % sides]);
            // The rim turns from −z toward +x, clockwise seen from above; the side faces out.
            FlatTriangle(a, tip, b, Vary(color, variation, random));
            FlatTriangle(a, b, baseCenter, Vary(color, variation, random));
        }
    }

    /// <summary>A tapering prism from <paramref name="bottom"/> (radius <paramref name="r0"/>) to <paramref name="top"/> (radius <paramref name="r1"/>), open at both ends.</summary>
    public void Prism(Vector3 bottom, float r0, Vector3 top, float r1, int sides, Color color, float variation, Random random)
    {
        var lo = Ring(bottom, r0, sides, 0, random);
        var hi = Ring(top, r1, sides, 0, random);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var colour = Vary(color, variation, random);
            FlatTriangle(lo[i], hi[i], hi[j], colour);
            FlatTriangle(lo[i], hi[j], lo[j], colour);
        }
    }

    static Vector3[] Ring(Vector3 center, float radius, int sides, float jitter, Random random)
    {
        var ring = new Vector3[sides];
        double turn = random.NextDouble() * Math.PI * 2;
        for (int i = 0; i < sides; i++)
        {
            double a = turn + 2 * Math.PI * i / sides;
            float r = radius * (1 + jitter * (float)(random.NextDouble() * 2 - 1));
            ring[i] = center + new Vector3((float)Math.Sin(a) * r, 0, -(float)Math.Cos(a) * r);
        }
        return ring;
    }

    /// <summary>The colour made lighter or darker by a random factor within ±<paramref name="variation"/>.</summary>
    public static Color Vary(Color c, float variation, Random random)
    {
        if (variation <= 0) return c;
        float k = 1 + variation * (float)(random.NextDouble() * 2 - 1);
        return new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
    }

    /// <summary>The corners (unit length) and faces of an icosahedron split <paramref name="detail"/> times.</summary>
    static (List<Vector3> corners, List<(int, int, int)> faces) Icosphere(int detail)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        var corners = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < corners.Count; i++) corners[i] = Vector3.Normalize(corners[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int d = 0; d < detail; d++)
        {
            var middles = new Dictionary<(int, int), int>();
            int Middle(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (middles.TryGetValue(key, out var m)) return m;
                corners.Add(Vector3.Normalize(corners[a] + corners[b]));
                return middles[key] = corners.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        return (corners, faces);
    }

    /// <summary>A new mesh named <paramref name="name"/> with copies of what has been gathered, vertex colours included.</summary>
    public Mesh ToMesh(string name) => new()
    {
        Name = name,
        Vertices = _v.ToArray(),
        Normals = _n.ToArray(),
        Uvs = _uv.ToArray(),
        Colors = _c.ToArray(),
        Triangles = _t.ToArray(),
    };
}
