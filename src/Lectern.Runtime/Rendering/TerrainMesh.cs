using System.Numerics;

namespace Lectern.Runtime;

/// <summary>A patch of ground held at one height: a place to stand, a basin for water.</summary>
public sealed class TerrainArea
{
    /// <summary>The middle of the area, in the terrain's local x and z.</summary>
    public Vector2 center;
    /// <summary>Inside this distance the ground lies exactly at <see cref="height"/>.</summary>
    public float radius = 5f;
    /// <summary>Over this further distance the ground eases back to the land around.</summary>
    public float blend = 5f;
    /// <summary>The height the area is held at, in the terrain's local units.</summary>
    public float height;
}

/// <summary>
/// Ground generated from a height field when created: gentle rolls near the middle rising to hills toward the rim,
/// with authored <see cref="areas"/> pressed flat (later areas win where they overlap). Vertex colours shade it from
/// <see cref="grassColor"/> through <see cref="hillColor"/> on the heights, with <see cref="shoreColor"/> near and
/// below <see cref="shoreHeight"/> and a little patchiness. <see cref="HeightAt"/> answers the same heights without
/// the mesh, so things can be set on the ground before or after it is built.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class TerrainMesh : Component
{
    /// <summary>Side of the square of ground, in local units, centred on the node.</summary>
    public float size = 300f;
    /// <summary>Cells along each side of the ground's grid; at least 1 is used.</summary>
    public int cells = 120;
    /// <summary>
    /// How much finer the cells are near the middle than at the rim, 1 for even cells: the reader sees the near ground
    /// closely and the far ground through fog, so the far cells can be larger for the same look.
    /// </summary>
    public float centreDetail = 1f;
    /// <summary>Seed of the rolls, hills and patches: the same seed gives the same ground.</summary>
    public int seed = 1;
    /// <summary>Height of the gentle rolls near the middle; they only rise, so water laid at 0 or below stays in its basin.</summary>
    public float undulation = 0.5f;
    /// <summary>Typical height of the hills at the rim.</summary>
    public float hillHeight = 20f;
    /// <summary>Distance from the middle where the ground starts to rise.</summary>
    public float hillStart = 50f;
    /// <summary>Distance at which the hills reach their full height.</summary>
    public float hillEnd = 140f;
    /// <summary>Size, in local units, of the rolls and hills.</summary>
    public float featureSize = 40f;
    /// <summary>Patches held at set heights; later ones win where they overlap.</summary>
    public List<TerrainArea> areas = new();
    /// <summary>Colour of the ground near the middle.</summary>
    public Color grassColor = new(0.47f, 0.58f, 0.36f, 1f);
    /// <summary>Colour of the ground on the hills toward the rim.</summary>
    public Color hillColor = new(0.52f, 0.57f, 0.42f, 1f);
    /// <summary>Colour of the ground near and below <see cref="shoreHeight"/>.</summary>
    public Color shoreColor = new(0.66f, 0.62f, 0.50f, 1f);
    /// <summary>Ground below this local height takes the shore colour; just above, it blends into grass.</summary>
    public float shoreHeight = -0.2f;
    /// <summary>How much the ground colour wanders from patch to patch, 0 for none.</summary>
    public float patchiness = 0.12f;

    // Made when first drawn: a run without a window never needs it.
    /// <summary>Gives the renderer the ground's mesh, built when first drawn.</summary>
    protected internal override void OnCreated() => Get<MeshRenderer>()!.mesh = Mesh.Deferred(Build);

    /// <summary>The ground's world height under a world point.</summary>
    public float HeightAt(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return Transform.TransformPoint(new Vector3(local.X, LocalHeight(local.X, local.Z), local.Z)).Y;
    }

    /// <summary>The height of the ground at a local point.</summary>
    public float LocalHeight(float x, float z)
    {
        var p = new Vector2(x, z) / MathF.Max(featureSize, 1e-3f);
        float r = MathF.Sqrt(x * x + z * z);
        float rise = ValueNoise.SmoothStep(hillStart, hillEnd, r);
        float rolls = undulation * (0.5f + 0.5f * ValueNoise.Fractal(p, seed, 3));
        // Hills vary in height along the rim, so the skyline is not a bowl's even edge.
        float hills = hillHeight * rise * (0.6f + 0.5f * ValueNoise.Fractal(p * 0.5f, seed + 7, 4));
        float h = rolls + hills;
        foreach (var a in areas)
        {
            float d = Vector2.Distance(new Vector2(x, z), a.center);
            float hold = 1 - ValueNoise.SmoothStep(a.radius, a.radius + MathF.Max(a.blend, 1e-3f), d);
            h += (a.height - h) * hold;
        }
        return h;
    }

    /// <summary>Generates the ground's mesh from the fields as they stand.</summary>
    public Mesh Build()
    {
        int n = Math.Max(cells, 1);
        int row = n + 1;
        float half = size / 2;
        // Grid lines from the middle out: spacing grows from the middle to the rim by the centre detail.
        var at = new float[row];
        float k = MathF.Max(centreDetail, 1f);
        float a = 2 / (1 + k);
        for (int i = 0; i <= n; i++)
        {
            float s = 2f * i / n - 1;
            at[i] = half * (a * s + (1 - a) * s * MathF.Abs(s));
        }
        var heights = new float[row * row];
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
                heights[iz * row + ix] = LocalHeight(at[ix], at[iz]);

        var vertices = new Vector3[row * row];
        var normals = new Vector3[row * row];
        var uvs = new Vector2[row * row];
        var colours = new Color[row * row];
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
            {
                int i = iz * row + ix;
                float x = at[ix], z = at[iz], h = heights[i];
                vertices[i] = new Vector3(x, h, z);
                // Slopes from the neighbours (one-sided at the edges).
                float hl = heights[iz * row + Math.Max(ix - 1, 0)], hr = heights[iz * row + Math.Min(ix + 1, n)];
                float hd = heights[Math.Max(iz - 1, 0) * row + ix], hu = heights[Math.Min(iz + 1, n) * row + ix];
                float dx = (hr - hl) / (at[Math.Min(ix + 1, n)] - at[Math.Max(ix - 1, 0)]);
                float dz = (hu - hd) / (at[Math.Min(iz + 1, n)] - at[Math.Max(iz - 1, 0)]);
                normals[i] = Vector3.Normalize(new Vector3(-dx, 1, -dz));
                uvs[i] = new Vector2(x / size + 0.5f, z / size + 0.5f);
                colours[i] = ColourAt(x, z, h);
            }

        return new Mesh { Name = "Terrain", Vertices = vertices, Normals = normals, Uvs = uvs, Colors = colours, Triangles = MeshBuilder.GridTriangles(n) };
    }

    Color ColourAt(float x, float z, float h)
    {
        float r = MathF.Sqrt(x * x + z * z);
        var c = Color.Lerp(grassColor, hillColor, ValueNoise.SmoothStep(hillStart * 0.8f, hillEnd, r));
        c = Color.Lerp(c, shoreColor, 1 - ValueNoise.SmoothStep(shoreHeight, shoreHeight + 0.35f, h));
        float k = 1 + patchiness * ValueNoise.Fractal(new Vector2(x, z) / 14f, seed + 31, 4);
        return new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), 1f);
    }
}
