using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A footpath, made when first drawn: a ribbon <see cref="width"/> wide along a smooth curve through
/// <see cref="points"/> (local x and z; y is taken from <see cref="ground"/>, or 0 without it), lifted a little above
/// the ground. Its middle takes <see cref="color"/> and its edges fade toward <see cref="edgeColor"/>, so it meets
/// the grass softly.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class PathMesh : Component
{
    /// <summary>The points the path passes through, in order, in local space (only x and z count); fewer than two make no path.</summary>
    public List<Vector3> points = new();
    /// <summary>Width of the path from edge to edge, in local units.</summary>
    public float width = 1.2f;
    /// <summary>Height above the ground, enough that the path never flickers against it.</summary>
    public float lift = 0.04f;
    /// <summary>Curve pieces between two points.</summary>
    public int smoothness = 6;
    /// <summary>Colour of the path's middle.</summary>
    public Color color = new(0.74f, 0.69f, 0.58f, 1f);
    /// <summary>Colour its two edges fade to.</summary>
    public Color edgeColor = new(0.56f, 0.58f, 0.42f, 1f);
    /// <summary>The ground the path lies on; null lays it flat at local y 0.</summary>
    public TerrainMesh? ground;

    /// <summary>Gives the mesh renderer the path's mesh, built from these fields only when first drawn.</summary>
    // Made when first drawn: a run without a window never needs it.
    protected internal override void OnCreated() => Get<MeshRenderer>()!.mesh = Mesh.Deferred(Build);

    /// <summary>The path's middle line, as local points on the ground, from the first point to the last.</summary>
    public List<Vector3> Centreline()
    {
        var line = new List<Vector3>();
        if (points.Count < 2) return line;
        int pieces = Math.Max(smoothness, 1);
        for (int i = 0; i < points.Count - 1; i++)
        {
            var p0 = points[Math.Max(i - 1, 0)]; var p1 = points[i]; var p2 = points[i + 1]; var p3 = points[Math.Min(i + 2, points.Count - 1)];
            for (int s = 0; s < pieces; s++) line.Add(CatmullRom(p0, p1, p2, p3, s / (float)pieces));
        }
        line.Add(points[^1]);
        for (int i = 0; i < line.Count; i++)
            line[i] = Scatter.OnGround(this, ground, new Vector2(line[i].X, line[i].Z)) + new Vector3(0, lift, 0);
        return line;
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>
    /// Builds the path's mesh from its fields as they are now: four vertices across at each point of
    /// <see cref="Centreline"/>, the texture running 0 to 1 across and one unit per <see cref="width"/> along. Empty
    /// with fewer than two points.
    /// </summary>
    public Mesh Build()
    {
        var line = Centreline();
        var b = new MeshBuilder();
        if (line.Count < 2) return b.ToMesh("Path");
        // Across the path: edge, shoulder, shoulder, edge; the edges sit a little lower and take the edge colour.
        float[] across = { -0.5f, -0.3f, 0.3f, 0.5f };
        float[] drop = { lift * 0.9f, 0, 0, lift * 0.9f };
        Color[] tone = { edgeColor, color, color, edgeColor };
        float travelled = 0;
        for (int i = 0; i < line.Count; i++)
        {
            var ahead = line[Math.Min(i + 1, line.Count - 1)] - line[Math.Max(i - 1, 0)];
            ahead.Y = 0;
            var dir = ahead.LengthSquared() > 1e-10f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
            // Left-handed with y up: the path's right is (z, 0, −x) of its direction.
            var right = new Vector3(dir.Z, 0, -dir.X);
            if (i > 0) travelled += Vector3.Distance(line[i], line[i - 1]);
            for (int k = 0; k < across.Length; k++)
            {
                var side = line[i] + right * (across[k] * width);
                if (ground != null)
                {
                    // Each corner follows the ground under it, so the ribbon drapes over a slope rather than cutting in.
                    var seated = Scatter.OnGround(this, ground, new Vector2(side.X, side.Z));
                    side.Y = seated.Y + lift;
                }
                side.Y -= drop[k];
                b.Vertex(side, Vector3.UnitY, new Vector2(k / 3f, travelled / width), tone[k]);
            }
        }
        for (int i = 0; i < line.Count - 1; i++)
            for (int k = 0; k < across.Length - 1; k++)
            {
                int a = i * across.Length + k, c = a + across.Length;
                // Going forward along the path (toward c) with k growing to the right: clockwise seen from above.
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
        return b.ToMesh("Path");
    }
}
