using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A sheet of water: a grid over <see cref="size"/> whose surface rises and falls by two slow crossing swells,
/// moved every frame on game time so the light glides over it. The swells are a few centimetres high, a calm that
/// a reader can rest their eyes on; the material's colour (usually a little see-through) gives the water its tint.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class WaterSurface : Component
{
    /// <summary>Width (x) and depth (z) in local units, centred on the node.</summary>
    public Vector2 size = new(30f, 30f);
    /// <summary>Cells along each side of the grid: more make smoother swells and cost more to shape.</summary>
    public int cells = 24;
    /// <summary>Height of a swell, crest above rest.</summary>
    public float waveHeight = 0.03f;
    /// <summary>Distance between crests.</summary>
    public float waveLength = 4f;
    /// <summary>Crests travel this many units a second.</summary>
    public float waveSpeed = 0.5f;

    Mesh? _mesh;
    Vector2[] _grid = Array.Empty<Vector2>();
    float _shapedFor;
    Action<Mesh>? _shape;

    /// <summary>Builds the grid and gives it to the node's renderer.</summary>
    protected internal override void OnCreated()
    {
        _mesh = Mesh.Deferred(Build);
        Get<MeshRenderer>()!.mesh = _mesh;
    }

    // The surface is shaped for the time of the frame when it is next drawn, so frames that are not drawn cost nothing.
    /// <summary>Asks for the swells of this frame's time, applied when the surface is next drawn.</summary>
    protected internal override void EveryFrame()
    {
        if (_mesh == null || waveHeight == 0) return;
        _shapedFor = (float)Clock.GameTime;
        // Until the grid is made (when first drawn), making it shapes it.
        if (_grid.Length > 0) _mesh.Defer(_shape ??= m => Shape(m, _shapedFor));
    }

    Mesh Build()
    {
        int n = Math.Max(cells, 1), row = n + 1;
        _grid = new Vector2[row * row];
        var uvs = new Vector2[row * row];
        for (int iz = 0; iz <= n; iz++)
            for (int ix = 0; ix <= n; ix++)
            {
                float u = ix / (float)n, v = iz / (float)n;
                _grid[iz * row + ix] = new Vector2((u - 0.5f) * size.X, (v - 0.5f) * size.Y);
                uvs[iz * row + ix] = new Vector2(u, v);
            }
        var mesh = new Mesh { Name = "Water", Vertices = new Vector3[row * row], Normals = new Vector3[row * row], Uvs = uvs, Triangles = MeshBuilder.GridTriangles(n) };
        Shape(mesh, _shapedFor);
        return mesh;
    }

    /// <summary>Sets every vertex's height and normal for time <paramref name="time"/>.</summary>
    void Shape(Mesh mesh, float time)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        float k = 2 * MathF.PI / MathF.Max(waveLength, 1e-3f);
        float w = k * waveSpeed;
        // Two swells at an angle, the second shorter and weaker, so the pattern never visibly repeats.
        var d1 = Vector2.Normalize(new Vector2(1f, 0.35f));
        var d2 = Vector2.Normalize(new Vector2(-0.4f, 1f));
        const float k2Ratio = 1.7f, a2Ratio = 0.45f;
        float a1 = waveHeight, a2 = waveHeight * a2Ratio, k2 = k * k2Ratio, w2 = w * 1.3f;
        for (int i = 0; i < _grid.Length; i++)
        {
            var p = _grid[i];
            float p1 = k * Vector2.Dot(d1, p) - w * time, p2 = k2 * Vector2.Dot(d2, p) - w2 * time;
            float h = a1 * MathF.Sin(p1) + a2 * MathF.Sin(p2);
            // The surface's slope along x and z, from the derivatives of the two sines.
            float c1 = a1 * k * MathF.Cos(p1), c2 = a2 * k2 * MathF.Cos(p2);
            float dx = c1 * d1.X + c2 * d2.X, dz = c1 * d1.Y + c2 * d2.Y;
            vertices[i] = new Vector3(p.X, h, p.Y);
            normals[i] = Vector3.Normalize(new Vector3(-dx, 1, -dz));
        }
        mesh.MarkChanged();
    }
}
