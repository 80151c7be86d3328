using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A box in the node's local space. A size of zero on an axis makes a flat rectangle that rays still hit from either
/// side; interface panels use a size of (width, height, 0).
/// </summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The box's centre in the node's local space.</summary>
    public Vector3 center;
    /// <summary>The box's size in the node's local units, scaled with the node.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>The world-space box that holds the collider as the node is placed, turned and scaled.</summary>
    public override Bounds WorldBounds
    {
        get
        {
            WorldMatrices(out var m, out _);
            return new Bounds(center, size).Transform(m);
        }
    }

    /// <summary>Where the ray first meets the box within <paramref name="maxDistance"/>, with the face hit.</summary>
    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // A node scaled to nothing on some axis has no inverse; it is not hit.
        if (!WorldMatrices(out _, out var inv)) return false;
        // The map from local to world space is affine, so the ray parameter is the same in both spaces and stays the
        // world distance along the unit world direction.
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        if (!RayBox(o, d, center - size / 2, center + size / 2, maxDistance, out float t, out int axis, out bool positiveFace))
            return false;

        int face = axis switch
        {
            0 => positiveFace ? BoxFaces.Right : BoxFaces.Left,
            1 => positiveFace ? BoxFaces.Top : BoxFaces.Bottom,
            _ => positiveFace ? BoxFaces.Back : BoxFaces.Front,
        };
        var (localNormal, uAxis, vAxis) = BoxFaces.Axes[face];
        var local = o + d * t;
        var rel = local - center;
        var uv = new Vector2(Fraction(Vector3.Dot(rel, uAxis), Vector3.Dot(size, Abs(uAxis))),
                             Fraction(Vector3.Dot(rel, vAxis), Vector3.Dot(size, Abs(vAxis))));
        // Normals go through the inverse transpose so that non-uniform scale keeps them perpendicular to the face.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv));
        hit = new RaycastHit
        {
            point = ray.GetPoint(t),
            normal = Vector3.Normalize(n),
            distance = t,
            triangleIndex = BoxFaces.TriangleAt(face, uv),
            textureCoord = uv,
            collider = this,
        };
        return true;
    }

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Where <paramref name="offset"/> from the centre falls across a side of length <paramref name="length"/>, in 0..1.</summary>
    static float Fraction(float offset, float length) => length <= 0 ? 0.5f : Math.Clamp(offset / length + 0.5f, 0f, 1f);

    /// <summary>
    /// The slab test in the box's own space. Reports the entry distance, the axis of the face entered and whether it
    /// is the face on the positive side. A ray starting inside (entry behind the origin) misses.
    /// </summary>
    internal static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance, out float tEnter, out int axis, out bool positiveFace)
    {
        tEnter = float.NegativeInfinity;
        float tExit = float.PositiveInfinity;
        axis = -1;
        positiveFace = false;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = min[i], hi = max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            bool pos = di < 0; // moving toward −axis, the ray enters through the positive face
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; axis = i; positiveFace = pos; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (axis < 0) return false; // a degenerate direction
        return tEnter >= 0 && tEnter <= maxDistance;
    }
}
