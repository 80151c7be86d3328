using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A hanging sheet of mist generated when created: a grid on the node's XY plane facing −z, <see cref="size"/>
/// across, whose vertex alpha fades to nothing at every edge and thins unevenly within, so it shows no outline.
/// The material's colour and alpha tint the whole sheet; it reads best unlit and see-through.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class MistMesh : Component
{
    /// <summary>Width and height of the sheet in local units; it hangs up from the node, centred across it.</summary>
    public Vector2 size = new(30f, 4f);
    /// <summary>Grid cells across (at least 1).</summary>
    public int columns = 24;
    /// <summary>Grid cells up (at least 1).</summary>
    public int rows = 6;
    /// <summary>Seed of the noise that thins the sheet; the same seed gives the same sheet.</summary>
    public int seed = 1;
    /// <summary>How much the mist thins from place to place, 0 for an even sheet.</summary>
    public float unevenness = 0.5f;

    // Made when first drawn: a run without a window never needs it.
    /// <summary>Gives the node's mesh renderer the sheet, built when first drawn.</summary>
    protected internal override void OnCreated() => Get<MeshRenderer>()!.mesh = Mesh.Deferred(Build);

    /// <summary>Builds the sheet's mesh from the current settings.</summary>
    public Mesh Build()
    {
        int nx = Math.Max(columns, 1), ny = Math.Max(rows, 1);
        var b = new MeshBuilder();
        for (int iy = 0; iy <= ny; iy++)
            for (int ix = 0; ix <= nx; ix++)
            {
                float u = ix / (float)nx, v = iy / (float)ny;
                // Thickest a third of the way up, as mist lies over water; nothing at the edges.
                float across = MathF.Sin(MathF.PI * u);
                float up = MathF.Sin(MathF.PI * MathF.Pow(v, 0.75f));
                float thin = 1 - unevenness * (0.5f + 0.5f * ValueNoise.Fractal(new Vector2(u * 6, v * 2), seed, 3));
                float alpha = Math.Clamp(across * up * thin, 0, 1);
                b.Vertex(new Vector3((u - 0.5f) * size.X, v * size.Y, 0), -Vector3.UnitZ, new Vector2(u, v), new Color(1, 1, 1, alpha));
            }
        int row = nx + 1;
        for (int iy = 0; iy < ny; iy++)
            for (int ix = 0; ix < nx; ix++)
            {
                int bl = iy * row + ix, tl = bl + row;
                // As the built-in quad: seen from −z with +y up, clockwise.
                b.Triangle(bl, tl, tl + 1);
                b.Triangle(bl, tl + 1, bl + 1);
            }
        return b.ToMesh("Mist");
    }
}
