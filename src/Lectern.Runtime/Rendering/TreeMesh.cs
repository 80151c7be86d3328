using System.Numerics;

namespace Lectern.Runtime;

/// <summary>The shape of the trees a <see cref="TreeMesh"/> grows.</summary>
public enum TreeKind
{
    /// <summary>A round crown of a few lumpy masses on a trunk.</summary>
    Broadleaf,
    /// <summary>Stacked cones on a short trunk.</summary>
    Conifer,
}

/// <summary>
/// A cluster of low-poly trees in one mesh, generated when created: <see cref="count"/> trees within
/// <see cref="radius"/> of the node, each between the two <see cref="height"/>s, standing on <see cref="ground"/>
/// when one is given. The same <see cref="seed"/> always grows the same trees.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class TreeMesh : Component
{
    /// <summary>The shape of every tree in the cluster.</summary>
    public TreeKind kind;
    /// <summary>How many trees to grow.</summary>
    public int count = 1;
    /// <summary>How far from the node the trees may stand, in local units.</summary>
    public float radius;
    /// <summary>The smallest and the largest tree, in local units.</summary>
    public Vector2 height = new(5f, 7f);
    /// <summary>Seed for the random layout; the same seed grows the same trees.</summary>
    public int seed = 1;
    /// <summary>Colour of the trunks.</summary>
    public Color trunkColor = new(0.42f, 0.33f, 0.24f, 1f);
    /// <summary>Colour of the crowns, varied per tree by <see cref="variation"/>.</summary>
    public Color leafColor = new(0.36f, 0.52f, 0.30f, 1f);
    /// <summary>How much leaf and bark colours vary from face to face and tree to tree.</summary>
    public float variation = 0.12f;
    /// <summary>The terrain the trees stand on, or null to stand them at local height 0.</summary>
    public TerrainMesh? ground;
    /// <summary>How finely crowns are faceted: 1 for trees seen near, 0 (a fifth of the faces) for far woods.</summary>
    public int detail = 1;

    // Made when first drawn: a run without a window never needs it.
    /// <summary>Gives the mesh renderer a mesh that is built from these settings when first drawn.</summary>
    protected internal override void OnCreated() => Get<MeshRenderer>()!.mesh = Mesh.Deferred(Build);

    /// <summary>Makes the cluster's mesh from the current settings.</summary>
    public Mesh Build()
    {
        var random = new Random(seed);
        var b = new MeshBuilder();
        float spacing = height.Y * (kind == TreeKind.Conifer ? 0.3f : 0.45f);
        foreach (var p in Scatter.Points(random, count, radius, spacing))
        {
            var foot = Scatter.OnGround(this, ground, p) - new Vector3(0, 0.15f, 0);
            float h = height.X + (height.Y - height.X) * (float)random.NextDouble();
            var leaves = MeshBuilder.Vary(leafColor, variation, random);
            if (kind == TreeKind.Conifer) Conifer(b, foot, h, leaves, random);
            else Broadleaf(b, foot, h, leaves, random);
        }
        return b.ToMesh(kind + " trees");
    }

    void Broadleaf(MeshBuilder b, Vector3 foot, float h, Color leaves, Random random)
    {
        float trunk = h * 0.45f;
        var lean = new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f) * h * 0.06f;
        b.Prism(foot, h * 0.05f, foot + lean + new Vector3(0, trunk + h * 0.1f, 0), h * 0.03f, 6, trunkColor, variation * 0.5f, random);
        var crown = foot + lean + new Vector3(0, h * 0.68f, 0);
        float r = h * 0.3f;
        var shade = new Color(leaves.R * 0.8f, leaves.G * 0.84f, leaves.B * 0.84f, 1f);
        b.Blob(crown, new Vector3(r, r * 0.85f, r), Detail, 0.18f, leaves, shade, variation, random);
        int masses = 2 + random.Next(2);
        for (int i = 0; i < masses; i++)
        {
            float a = (float)(random.NextDouble() * Math.PI * 2);
            var offset = new Vector3(MathF.Cos(a) * r * 0.7f, (float)(random.NextDouble() - 0.3) * r * 0.6f, MathF.Sin(a) * r * 0.7f);
            float s = r * (0.55f + 0.25f * (float)random.NextDouble());
            b.Blob(crown + offset, new Vector3(s, s * 0.85f, s), Detail, 0.2f, leaves, shade, variation, random);
        }
    }

    int Detail => Math.Clamp(detail, 0, 2);

    void Conifer(MeshBuilder b, Vector3 foot, float h, Color leaves, Random random)
    {
        b.Prism(foot, h * 0.04f, foot + new Vector3(0, h * 0.3f, 0), h * 0.03f, 5, trunkColor, variation * 0.5f, random);
        const int tiers = 3;
        for (int i = 0; i < tiers; i++)
        {
            float y = h * (0.18f + 0.24f * i);
            float r = h * (0.3f - 0.07f * i);
            b.Cone(foot + new Vector3(0, y, 0), r, h * (0.42f - 0.05f * i), Detail > 0 ? 7 : 5, 0.15f, MeshBuilder.Vary(leaves, 0.06f, random), variation, random);
        }
    }
}
