using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Tufts of grass in one mesh, generated when created: <see cref="count"/> tufts within <see cref="radius"/>, each a
/// fan of thin blades shading from <see cref="rootColor"/> to <see cref="tipColor"/>, some with a small flower of
/// <see cref="flowerColor"/>. The blades are seen from both sides.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class GrassMesh : Component
{
    /// <summary>How many tufts to place; fewer when they cannot all be spaced apart.</summary>
    public int count = 20;
    /// <summary>Distance from the node, in local units, within which the tufts lie.</summary>
    public float radius = 2f;
    /// <summary>Blades in each tuft.</summary>
    public int bladesPerTuft = 7;
    /// <summary>The shortest and the tallest blade, in local units.</summary>
    public Vector2 bladeHeight = new(0.12f, 0.3f);
    /// <summary>Seed of the placement and shapes: the same seed gives the same grass.</summary>
    public int seed = 1;
    /// <summary>Colour at the blades' feet.</summary>
    public Color rootColor = new(0.36f, 0.46f, 0.26f, 1f);
    /// <summary>Colour at the blades' tips.</summary>
    public Color tipColor = new(0.64f, 0.71f, 0.44f, 1f);
    /// <summary>Colour of the flowers.</summary>
    public Color flowerColor = new(0.96f, 0.90f, 0.62f, 1f);
    /// <summary>The share of tufts that carry a flower.</summary>
    public float flowers = 0.2f;
    /// <summary>The ground the tufts stand on; none puts them at the node's local height 0.</summary>
    public TerrainMesh? ground;

    // Made when first drawn: a run without a window never needs it. Grass is the finest of the detail: a lighter
    // view leaves it out.
    /// <summary>Gives the renderer the grass mesh, built when first drawn, and marks it as fine detail.</summary>
    protected internal override void OnCreated()
    {
        var renderer = Get<MeshRenderer>()!;
        renderer.mesh = Mesh.Deferred(Build);
        renderer.fineDetail = true;
    }

    /// <summary>Generates the grass mesh from the fields as they stand.</summary>
    public Mesh Build()
    {
        var random = new Random(seed);
        var b = new MeshBuilder();
        foreach (var p in Scatter.Points(random, count, radius, 0.12f))
        {
            var root = Scatter.OnGround(this, ground, p) - new Vector3(0, 0.02f, 0);
            float tallest = 0;
            for (int i = 0; i < bladesPerTuft; i++)
            {
                float a = (float)(random.NextDouble() * Math.PI * 2);
                float h = bladeHeight.X + (bladeHeight.Y - bladeHeight.X) * (float)random.NextDouble();
                tallest = MathF.Max(tallest, h);
                var out_ = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var side = new Vector3(-out_.Z, 0, out_.X) * 0.022f;
                var foot = root + out_ * (0.02f + 0.06f * (float)random.NextDouble());
                var tip = foot + out_ * h * 0.35f + new Vector3(0, h, 0);
                // Root corners darker than the tip: one triangle, shaded by its corners' colours.
                var bi = b.VertexCount;
                var n = Vector3.Normalize(Vector3.Cross(tip - (foot - side), (foot + side) - (foot - side)));
                b.Vertex(foot - side, n, new Vector2(0, 0), rootColor);
                b.Vertex(tip, n, new Vector2(0.5f, 1), tipColor);
                b.Vertex(foot + side, n, new Vector2(1, 0), rootColor);
                b.Triangle(bi, bi + 1, bi + 2);
                b.Vertex(foot - side, -n, new Vector2(0, 0), rootColor);
                b.Vertex(tip, -n, new Vector2(0.5f, 1), tipColor);
                b.Vertex(foot + side, -n, new Vector2(1, 0), rootColor);
                b.Triangle(bi + 3, bi + 5, bi + 4);
            }
            if (random.NextDouble() < flowers)
            {
                var head = root + new Vector3(0, tallest * 1.05f, 0);
                const float s = 0.022f;
                b.TwoSidedTriangle(head + new Vector3(-s, 0, -s), head + new Vector3(0, s * 0.6f, s), head + new Vector3(s, 0, -s), flowerColor);
            }
        }
        return b.ToMesh("Grass");
    }
}
