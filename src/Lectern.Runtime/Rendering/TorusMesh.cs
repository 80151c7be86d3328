using System.Numerics;

namespace Lectern.Runtime;

/// <summary>A ring generated when created: a torus about the node's y axis, smooth-shaded.</summary>
[Requires(typeof(MeshRenderer))]
public sealed class TorusMesh : Component
{
    /// <summary>From the ring's centre to the middle of its tube.</summary>
    public float radius = 0.5f;
    /// <summary>The tube's own radius.</summary>
    public float thickness = 0.05f;
    /// <summary>Steps around the ring.</summary>
    public int segments = 32;
    /// <summary>Steps around the tube.</summary>
    public int sides = 8;

    // Made when first drawn: a run without a window never needs it.
    /// <summary>Gives the node's renderer the ring, built when first drawn.</summary>
    protected internal override void OnCreated() => Get<MeshRenderer>()!.mesh = Mesh.Deferred(Build);

    /// <summary>The ring as these fields describe it.</summary>
    public Mesh Build()
    {
        int n = Math.Max(segments, 3), m = Math.Max(sides, 3);
        var v = new List<Vector3>(); var nn = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int i = 0; i <= n; i++)
        {
            float a = 2 * MathF.PI * i / n;
            var outward = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
            for (int j = 0; j <= m; j++)
            {
                float b = 2 * MathF.PI * j / m;
                var normal = outward * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                v.Add(outward * radius + normal * thickness);
                nn.Add(normal);
                uv.Add(new Vector2(i / (float)n, j / (float)m));
            }
        }
        int row = m + 1;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < m; j++)
            {
                int a0 = i * row + j, a1 = a0 + 1, b0 = a0 + row, b1 = b0 + 1;
                t.AddRange(new[] { a0, a1, b1, a0, b1, b0 });
            }
        return new Mesh { Name = "Torus", Vertices = v.ToArray(), Normals = nn.ToArray(), Uvs = uv.ToArray(), Triangles = t.ToArray() };
    }
}
