using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lectern.Runtime;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The world point where the ray met the surface.</summary>
    public Vector3 point;
    /// <summary>The world-space unit normal of the surface hit (for a box, of the face hit).</summary>
    public Vector3 normal;
    /// <summary>World units along the ray from its origin.</summary>
    public float distance;
    /// <summary>
    /// For a box: face × 2 + 0 or 1, faces in the order of <see cref="BoxFaces"/> (the built-in "Cube" mesh has its
    /// triangles in the same order, so the index names the cube triangle under the point). −1 for a sphere.
    /// </summary>
    public int triangleIndex;
    /// <summary>(u, v) in 0..1 across the face hit; see <see cref="BoxFaces"/> for the directions.</summary>
    public Vector2 textureCoord;
    public Collider collider;
    public readonly Node Node => collider.Node;
}

/// <summary>
/// The faces of a box, in the order ray-cast hits and the "Cube" mesh use. Each face is seen from outside, looking
/// against its normal: u grows to the viewer's right and v grows up. For the side faces up is +y; for the top face it
/// is +z, for the bottom face −z. So on the front face (−z, seen by a viewer looking along +z) u grows with +x and v
/// with +y. A face's quad is split along its (0,0)–(1,1) diagonal: triangle 0 holds the points with v ≥ u (the upper
/// left half), triangle 1 the rest.
/// </summary>
public static class BoxFaces
{
    public const int Right = 0;   // +x
    public const int Left = 1;    // −x
    public const int Top = 2;     // +y
    public const int Bottom = 3;  // −y
    public const int Back = 4;    // +z
    public const int Front = 5;   // −z

    /// <summary>Per face: outward normal, the axis u grows along and the axis v grows along.</summary>
    internal static readonly (Vector3 normal, Vector3 u, Vector3 v)[] Axes =
    {
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    /// <summary>The triangle of face <paramref name="face"/> holding the face coordinate <paramref name="uv"/>.</summary>
    public static int TriangleAt(int face, Vector2 uv) => face * 2 + (uv.Y >= uv.X ? 0 : 1);
}

/// <summary>
/// A shape the physics world knows; rays hit it while it is enabled on an active node of the current scene.
/// Subclasses that override <see cref="OnEnabled"/> or <see cref="OnDisabled"/> must call the base hook, which keeps
/// the scene's collider list.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>
    /// Intersects a world-space ray (unit direction) with the shape. A ray that starts inside the shape does not hit
    /// it: a node's own volume never blocks rays cast from within, and a flat shape has no inside.
    /// </summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    // The world matrix and its inverse, kept while the parent chain is the same nodes at the same versions: every
    // change of a transform, and every change of parent, bumps the version of the node it happens to.
    readonly List<(Node node, int version)> _chain = new();
    Matrix4x4 _localToWorld, _worldToLocal;
    bool _invertible;

    /// <summary>The node's local-to-world matrix and its inverse; false when the node is scaled to nothing on some axis.</summary>
    protected bool WorldMatrices(out Matrix4x4 localToWorld, out Matrix4x4 worldToLocal)
    {
        if (!ChainUnchanged())
        {
            _chain.Clear();
            for (var n = Node; n != null; n = n.Parent) _chain.Add((n, n.Version));
            _localToWorld = Transform.LocalToWorld;
            _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
        }
        localToWorld = _localToWorld;
        worldToLocal = _worldToLocal;
        return _invertible;
    }

    bool ChainUnchanged()
    {
        int i = 0;
        for (var n = Node; n != null; n = n.Parent, i++)
            if (i >= _chain.Count || _chain[i].node != n || _chain[i].version != n.Version) return false;
        return i == _chain.Count && i > 0;
    }

    protected internal override void OnEnabled() => Physics.Register(this);
    protected internal override void OnDisabled() => Physics.Unregister(this);
    protected internal override void OnDestroyed() => Physics.Unregister(this);
}

/// <summary>
/// A box in the node's local space. A size of zero on an axis makes a flat rectangle that rays still hit from either
/// side; interface panels use a size of (width, height, 0).
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds WorldBounds
    {
        get
        {
            WorldMatrices(out var m, out _);
            var c = Vector3.Transform(center, m);
            var h = size / 2;
            // The extent of a transformed box on each world axis is the sum of the absolute projected half sizes.
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(c, e * 2);
        }
    }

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

/// <summary>A sphere in the node's local space; its world radius follows the largest axis of the node's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds WorldBounds => new(WorldCenter, new Vector3(WorldRadius * 2));

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var oc = ray.Origin - c;
        float c2 = Vector3.Dot(oc, oc) - r * r;
        if (c2 < 0) return false; // starts inside
        float b = Vector3.Dot(oc, ray.Direction);
        float disc = b * b - c2;
        if (disc < 0 || b > 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        var p = ray.GetPoint(t);
        var n = r > 0 ? (p - c) / r : -ray.Direction;
        // The same mapping as the "Sphere" mesh: u around the y axis starting at −z, v from the bottom pole up.
        var ln = Transform.InverseTransformDirection(n);
        float u = MathF.Atan2(ln.X, -ln.Z) / (2 * MathF.PI);
        if (u < 0) u += 1;
        float v = MathF.Acos(Math.Clamp(-ln.Y, -1f, 1f)) / MathF.PI;
        hit = new RaycastHit { point = p, normal = Vector3.Normalize(n), distance = t, triangleIndex = -1, textureCoord = new Vector2(u, v), collider = this };
        return true;
    }
}

/// <summary>Ray casts against the colliders of the current scene.</summary>
public static class Physics
{
    /// <summary>Acceleration of bodies that use gravity, in world units per second squared.</summary>
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether rays hit trigger colliders.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    // Colliders join their scene's list when enabled on an active node and leave it when disabled or destroyed, so
    // a ray cast never walks the node tree.
    static readonly ConditionalWeakTable<Scene, List<Collider>> ByScene = new();

    internal static void Register(Collider c)
    {
        if (c.Node.Scene is not { } scene) return;
        var list = ByScene.GetOrCreateValue(scene);
        if (!list.Contains(c)) list.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        if (c.Node?.Scene is { } scene && ByScene.TryGetValue(scene, out var list)) list.Remove(c);
    }

    /// <summary>The colliders that rays of <paramref name="scene"/> can hit right now, in the order they were enabled.</summary>
    public static IReadOnlyList<Collider> CollidersOf(Scene scene) => Live(scene);

    static readonly List<Collider> None = new();

    static List<Collider> Live(Scene scene)
    {
        if (!ByScene.TryGetValue(scene, out var list)) return None;
        // A node moved to another scene keeps its registration with the old one; drop it here.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].IsDestroyed || list[i].Node.Scene != scene) list.RemoveAt(i);
        return list;
    }

    static bool Eligible(Collider c, int layerMask) =>
        c.IsActiveAndEnabled && (layerMask & (1 << c.Node.Layer)) != 0 && (!c.isTrigger || QueriesHitTriggers);

    /// <summary>The nearest hit along <paramref name="ray"/> within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        bool any = false;
        float best = maxDistance;
        ray = Normalised(ray);
        if (World.CurrentOrNull?.Scene is not { } scene) return false;
        foreach (var c in Live(scene))
        {
            if (!Eligible(c, layerMask)) continue;
            if (c.Raycast(ray, best, out var h) && (!any || h.distance < best))
            {
                hit = h; best = h.distance; any = true;
            }
        }
        return any;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit along <paramref name="ray"/>, nearest first; one per collider.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        ray = Normalised(ray);
        if (World.CurrentOrNull?.Scene is not { } scene) return Array.Empty<RaycastHit>();
        var hits = new List<RaycastHit>();
        foreach (var c in Live(scene))
            if (Eligible(c, layerMask) && c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    // Distances are world units only along a unit direction.
    static Ray Normalised(Ray r)
    {
        float len = r.Direction.Length();
        return len > 0 && MathF.Abs(len - 1) > 1e-6f ? r with { Direction = r.Direction / len } : r;
    }
}
