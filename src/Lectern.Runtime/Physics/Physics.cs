using System.Numerics;

namespace Lectern.Runtime;

/// <summary>Ray casts against the colliders of one runtime's scene, and that runtime's physics settings.</summary>
public sealed class Physics
{
    /// <summary>Earth's gravity, straight down, in world units (metres) per second squared.</summary>
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    readonly Services _runtime;

    Physics(Services runtime) => _runtime = runtime;

    /// <summary>The physics of <paramref name="runtime"/>.</summary>
    public static Physics Of(Services runtime) => runtime.Shared(r => new Physics(r));

    /// <summary>Acceleration of the runtime's bodies that use gravity, in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Whether the runtime's rays hit trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    // Colliders join their scene's list when enabled on an active node and leave it when disabled or destroyed, so
    // a ray cast never walks the node tree.
    readonly Dictionary<Scene, List<Collider>> _byScene = new();

    internal static void Register(Collider c)
    {
        if (c.Node.Scene is not { Services: { } runtime } scene) return;
        var lists = Of(runtime)._byScene;
        if (!lists.TryGetValue(scene, out var list))
        {
            // A runtime runs one scene at a time: the lists of those it has unloaded go.
            foreach (var gone in lists.Keys.Where(s => s.IsUnloaded).ToList()) lists.Remove(gone);
            lists[scene] = list = new();
        }
        if (!list.Contains(c)) list.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        if (c.Node?.Scene is { Services: { } runtime } scene && runtime.Find<Physics>()?._byScene.TryGetValue(scene, out var list) == true)
            list.Remove(c);
    }

    /// <summary>The colliders that rays of <paramref name="scene"/> can hit right now, in the order they were enabled.</summary>
    public static IReadOnlyList<Collider> CollidersOf(Scene scene) =>
        scene.Services?.Find<Physics>() is { } physics ? physics.Live(scene) : None;

    static readonly List<Collider> None = new();

    List<Collider> Live(Scene scene)
    {
        if (!_byScene.TryGetValue(scene, out var list)) return None;
        // A node moved to another scene keeps its registration with the old one; drop it here.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].IsDestroyed || list[i].Node.Scene != scene) list.RemoveAt(i);
        return list;
    }

    // The trigger setting is looked up only for trigger colliders: read up front in every cast, it made the cast of a
    // full scene more than twice as slow (RaycastBench).
    bool Eligible(Collider c, int layerMask) =>
        c.IsActiveAndEnabled && (layerMask & (1 << c.Node.Layer)) != 0 && (!c.isTrigger || QueriesHitTriggers);

    /// <summary>The nearest hit along <paramref name="ray"/> within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        bool any = false;
        float best = maxDistance;
        ray = Normalised(ray);
        var scene = _runtime.Scene;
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

    /// <summary>Whether the ray meets a collider on the layers of <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit along <paramref name="ray"/>, nearest first; one per collider.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        ray = Normalised(ray);
        var scene = _runtime.Scene;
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
