using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A cluster of low-poly rocks in one mesh, generated when created: lumpy, flattened stones within
/// <see cref="radius"/>, each between the two <see cref="size"/>s across and sunk a little into <see cref="ground"/>.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class RockMesh : Component
{
    /// <summary>How many rocks to place; a crowded <see cref="radius"/> holds fewer.</summary>
    public int count = 1;
    /// <summary>Radius of the disc the rocks are scattered in, in local units; 0 with one rock puts it in the middle.</summary>
    public float radius;
    /// <summary>The smallest and the largest rock across, in local units.</summary>
    public Vector2 size = new(0.4f, 1.2f);
    /// <summary>Height of a rock as a share of its width.</summary>
    public float flatness = 0.55f;
    /// <summary>Seed of the random placement, sizes and tones: one seed always gives the same rocks.</summary>
    public int seed = 1;
    /// <summary>The rocks' base colour; their undersides are drawn darker.</summary>
    public Color color = new(0.6f, 0.58f, 0.54f, 1f);
    /// <summary>How far each rock's tone strays from <see cref="color"/>, as a share of it (0 none); half as much again shades each face.</summary>
    public float variation = 0.1f;
    /// <summary>The terrain the rocks sit on; null sets them at the node's own height.</summary>
    public TerrainMesh? ground;

    // Made when first drawn: a run without a window never needs it.
    /// <summary>Gives the node's mesh renderer the rocks, built when first drawn.</summary>
    protected internal override void OnCreated() => Get<MeshRenderer>()!.mesh = Mesh.Deferred(Build);

    /// <summary>Builds the rocks' mesh from the current settings.</summary>
    public Mesh Build()
    {
        var random = new Random(seed);
        var b = new MeshBuilder();
        foreach (var p in Scatter.Points(random, count, radius, size.X * 0.8f))
        {
            float s = (size.X + (size.Y - size.X) * (float)random.NextDouble()) / 2;
            var radii = new Vector3(s * (0.8f + 0.4f * (float)random.NextDouble()), s * flatness, s * (0.8f + 0.4f * (float)random.NextDouble()));
            var centre = Scatter.OnGround(this, ground, p) + new Vector3(0, radii.Y * 0.45f, 0);
            var tone = MeshBuilder.Vary(color, variation, random);
            var under = new Color(tone.R * 0.75f, tone.G * 0.75f, tone.B * 0.72f, 1f);
            b.Blob(centre, radii, 1, 0.22f, tone, under, variation * 0.5f, random);
        }
        return b.ToMesh("Rocks");
    }
}
