using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A cloud generated when created: a flat-bottomed heap of soft lumps spread over <see cref="extent"/>, shading from
/// <see cref="topColor"/> where the lumps face up to <see cref="baseColor"/> underneath. Clouds are usually drawn
/// unlit, so the shading lives in the colours.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class CloudMesh : Component
{
    /// <summary>Half the cloud's size along x, y and z, in local units.</summary>
    public Vector3 extent = new(12f, 3f, 6f);
    /// <summary>How many lumps make up the heap; at least one is made.</summary>
    public int lumps = 9;
    /// <summary>Seed for the random layout, so the same settings give the same cloud.</summary>
    public int seed = 1;
    /// <summary>Colour where the lumps face up.</summary>
    public Color topColor = new(1f, 1f, 1f, 1f);
    /// <summary>Colour underneath the lumps.</summary>
    public Color baseColor = new(0.84f, 0.87f, 0.92f, 1f);

    // Made when first drawn: a run without a window never needs it.
    /// <summary>Gives the mesh renderer a mesh that is built from these settings when first drawn.</summary>
    protected internal override void OnCreated() => Get<MeshRenderer>()!.mesh = Mesh.Deferred(Build);

    /// <summary>Makes the cloud mesh from the current settings.</summary>
    public Mesh Build()
    {
        var random = new Random(seed);
        var b = new MeshBuilder();
        for (int i = 0; i < Math.Max(lumps, 1); i++)
        {
            // Lumps gather toward the middle and are biggest there, which gives the heap its dome.
            float fx = (float)(random.NextDouble() * 2 - 1), fz = (float)(random.NextDouble() * 2 - 1) * 0.7f;
            float middle = 1 - 0.6f * MathF.Sqrt((fx * fx + fz * fz) / 1.49f);
            float s = MathF.Min(extent.Y, extent.X * 0.35f) * (0.6f + 0.5f * middle);
            var centre = new Vector3(fx * (extent.X - s), s * 0.35f * middle, fz * (extent.Z - s * 0.6f));
            var radii = new Vector3(s * 1.3f, s * 0.8f, s);
            b.Blob(centre, radii, 1, 0.08f, topColor, baseColor, 0.02f, random);
        }
        return b.ToMesh("Cloud");
    }
}
