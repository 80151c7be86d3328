using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Built-in meshes, named in scene files, each with normals and texture coordinates and the winding of
/// <see cref="Mesh"/>:
/// <list type="bullet">
/// <item>"Cube": 1 × 1 × 1 about the origin; 4 vertices and 2 triangles per face, faces in the order of
/// <see cref="BoxFaces"/> with the same texture directions, so a box ray cast's triangle index names a cube triangle.</item>
/// <item>"Sphere": radius 0.5; u runs once around the y axis starting at −z and turning toward +x, v from the bottom
/// pole (0) to the top (1).</item>
/// <item>"Plane": 10 × 10 on the XZ plane facing +y, in 10 × 10 cells; u along +x, v along +z.</item>
/// <item>"Quad": 1 × 1 on the XY plane facing −z, toward a viewer at −z looking along +z; u along +x, v along +y.</item>
/// <item>"Cylinder": radius 0.5, from y = −1 to y = 1, with caps.</item>
/// <item>"SkyDome": a sphere of radius <see cref="SkyDomeRadius"/> turned inside out: normals point to the centre,
/// triangles face inward, and u grows to the right of a viewer inside.</item>
/// </list>
/// </summary>
public static class Primitives
{
    /// <summary>The sky dome's radius, in world units.</summary>
    public const float SkyDomeRadius = 500f;

    /// <summary>The names of the built-in meshes, as scene files give them.</summary>
    public const string Cube = "Cube", Sphere = "Sphere", Plane = "Plane", Quad = "Quad", Cylinder = "Cylinder", SkyDome = "SkyDome";

    static readonly (string Name, Lazy<Mesh> Mesh)[] Built =
    [
        (Cube, Shared(Cube, BuildCube)),
        (Sphere, Shared(Sphere, () => BuildSphere(0.5f, 32, 16))),
        (Plane, Shared(Plane, BuildPlane)),
        (Quad, Shared(Quad, BuildQuad)),
        (Cylinder, Shared(Cylinder, () => BuildCylinder(32))),
        (SkyDome, Shared(SkyDome, BuildSkyDome)),
    ];

    /// <summary>The names scene files may give a mesh field, in the order above.</summary>
    public static readonly IReadOnlyList<string> Names = Built.Select(b => b.Name).ToArray();

    static Lazy<Mesh> Shared(string name, Func<Mesh> build) => new(() =>
    {
        var m = build();
        m.Name = name;
        m.IsShared = true;
        return m;
    });

    /// <summary>The shared mesh of that name, or null when there is none.</summary>
    public static Mesh? Get(string name)
    {
        foreach (var (n, mesh) in Built) if (n == name) return mesh.Value;
        return null;
    }

    /// <summary>A quad's four corners in the order bottom-left, top-left, top-right, bottom-right, and its two triangles.</summary>
    static void AddQuad(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris, Vector3 center, Vector3 uAxis, Vector3 vAxis, Vector3 normal)
    {
        int b = v.Count;
        var corners = new[] { (0f, 0f), (0f, 1f), (1f, 1f), (1f, 0f) };
        foreach (var (cu, cv) in corners)
        {
            v.Add(center + (cu - 0.5f) * uAxis + (cv - 0.5f) * vAxis);
            n.Add(normal);
            uv.Add(new Vector2(cu, cv));
        }
        tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
    }

    static Mesh Build(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris) =>
        new() { Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Triangles = tris.ToArray() };

    static Mesh BuildCube()
    {
        var (v, n, uv, t) = (new List<Vector3>(), new List<Vector3>(), new List<Vector2>(), new List<int>());
        foreach (var (normal, u, vv) in BoxFaces.Axes) AddQuad(v, n, uv, t, normal * 0.5f, u, vv, normal);
        return Build(v, n, uv, t);
    }

    static Mesh BuildQuad()
    {
        var (v, n, uv, t) = (new List<Vector3>(), new List<Vector3>(), new List<Vector2>(), new List<int>());
        AddQuad(v, n, uv, t, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        return Build(v, n, uv, t);
    }

    static Mesh BuildPlane()
    {
        const int cells = 10;
        const float size = 10f;
        var (v, n, uv, t) = (new List<Vector3>(), new List<Vector3>(), new List<Vector2>(), new List<int>());
        for (int iz = 0; iz <= cells; iz++)
            for (int ix = 0; ix <= cells; ix++)
            {
                float u = ix / (float)cells, w = iz / (float)cells;
                v.Add(new Vector3((u - 0.5f) * size, 0, (w - 0.5f) * size));
                n.Add(Vector3.UnitY);
                uv.Add(new Vector2(u, w));
            }
        t.AddRange(MeshBuilder.GridTriangles(cells));
        return Build(v, n, uv, t);
    }

    /// <summary>A latitude–longitude sphere; the seam column is doubled so u runs from 0 to 1.</summary>
    static Mesh BuildSphere(float radius, int slices, int stacks)
    {
        // Sized for what they will hold: the sphere is made in the first frame of the reading scene, under its sky.
        int count = (stacks + 1) * (slices + 1);
        var (v, n, uv, t) = (new List<Vector3>(count), new List<Vector3>(count), new List<Vector2>(count), new List<int>(6 * stacks * slices));
        for (int i = 0; i <= stacks; i++)
        {
            float vv = i / (float)stacks, theta = MathF.PI * vv;
            float y = -MathF.Cos(theta), ring = MathF.Sin(theta);
            for (int j = 0; j <= slices; j++)
            {
                float u = j / (float)slices, phi = 2 * MathF.PI * u;
                var dir = new Vector3(MathF.Sin(phi) * ring, y, -MathF.Cos(phi) * ring);
                v.Add(dir * radius);
                n.Add(Vector3.Normalize(dir));
                uv.Add(new Vector2(u, vv));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                int bl = i * row + j, br = bl + 1, tl = bl + row, tr = tl + 1;
                // The rows at the poles collapse to a point; leave out the triangle that would have no area.
                if (i != stacks - 1) { t.Add(bl); t.Add(tl); t.Add(tr); }
                if (i != 0) { t.Add(bl); t.Add(tr); t.Add(br); }
            }
        return Build(v, n, uv, t);
    }

    static Mesh BuildCylinder(int slices)
    {
        var (v, n, uv, t) = (new List<Vector3>(), new List<Vector3>(), new List<Vector2>(), new List<int>());
        const float r = 0.5f, h = 1f;
        for (int k = 0; k <= 1; k++)
            for (int j = 0; j <= slices; j++)
            {
                float u = j / (float)slices, phi = 2 * MathF.PI * u;
                var dir = new Vector3(MathF.Sin(phi), 0, -MathF.Cos(phi));
                v.Add(dir * r + new Vector3(0, k == 0 ? -h : h, 0));
                n.Add(dir);
                uv.Add(new Vector2(u, k));
            }
        int row = slices + 1;
        for (int j = 0; j < slices; j++)
        {
            int bl = j, br = j + 1, tl = j + row, tr = tl + 1;
            t.AddRange(new[] { bl, tl, tr, bl, tr, br });
        }
        // Caps: a centre vertex and a ring each, mapped flat (top seen from above with +z up, bottom from below with −z up).
        for (int cap = 0; cap < 2; cap++)
        {
            bool top = cap == 0;
            float y = top ? h : -h;
            var normal = top ? Vector3.UnitY : -Vector3.UnitY;
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
            for (int j = 0; j <= slices; j++)
            {
                float phi = 2 * MathF.PI * j / slices;
                var p = new Vector3(MathF.Sin(phi) * r, y, -MathF.Cos(phi) * r);
                v.Add(p); n.Add(normal);
                uv.Add(new Vector2(p.X + 0.5f, (top ? p.Z : -p.Z) + 0.5f));
            }
            for (int j = 0; j < slices; j++)
            {
                int a = centre + 1 + j, b = a + 1;
                // The ring turns from −z toward +x, anticlockwise seen from above: the top takes it backwards.
                t.AddRange(top ? new[] { centre, b, a } : new[] { centre, a, b });
            }
        }
        return Build(v, n, uv, t);
    }

    static Mesh BuildSkyDome()
    {
        var m = BuildSphere(SkyDomeRadius, 48, 24);
        var normals = m.Normals;
        for (int i = 0; i < normals.Length; i++) normals[i] = -normals[i];
        var uvs = m.Uvs;
        for (int i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(1 - uvs[i].X, uvs[i].Y);
        var tris = m.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3) (tris[i], tris[i + 1]) = (tris[i + 1], tris[i]);
        m.Normals = normals; m.Uvs = uvs; m.Triangles = tris;
        return m;
    }
}
