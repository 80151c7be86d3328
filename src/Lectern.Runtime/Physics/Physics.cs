using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lectern.Runtime;

/// <summary>Ray casts against the colliders of the current scene.</summary>
public static class Physics
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    // Each runtime has its own settings, so a test that changes them leaves the others alone.
    sealed class Setup
    {
        public Vector3 Gravity = DefaultGravity;
        public bool QueriesHitTriggers = true;
    }

    static Setup? Own => Services.CurrentOrNull?.Shared<Setup>();

    /// <summary>Acceleration of the current runtime's bodies that use gravity, in world units per second squared.</summary>
    public static Vector3 Gravity { get => Own?.Gravity ?? DefaultGravity; set => Services.Current.Shared<Setup>().Gravity = value; }

    /// <summary>Whether the current runtime's rays hit trigger colliders.</summary>
    public static bool QueriesHitTriggers
    {
        get => Own?.QueriesHitTriggers ?? true;
        set => Services.Current.Shared<Setup>().QueriesHitTriggers = value;
    }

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

    // The trigger setting is looked up only for trigger colliders: read up front in every cast, it made the cast of a
    // full scene more than twice as slow (RaycastBench).
    static bool Eligible(Collider c, int layerMask) =>
        c.IsActiveAndEnabled && (layerMask & (1 << c.Node.Layer)) != 0 && (!c.isTrigger || QueriesHitTriggers);

    /// <summary>The nearest hit along <paramref name="ray"/> within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        bool any = false;
        float best = maxDistance;
        ray = Normalised(ray);
        if (Services.CurrentOrNull?.Scene is not { } scene) return false;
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
        if (Services.CurrentOrNull?.Scene is not { } scene) return Array.Empty<RaycastHit>();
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
