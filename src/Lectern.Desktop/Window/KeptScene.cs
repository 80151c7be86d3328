using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Desktop.Window;

/// <summary>
/// What the scene's target holds: the still part of a 3-D pass (its view and light, its sky domes and the opaque
/// meshes that did not move), drawn once and shown again while a later frame's plan still draws every one of those
/// the same way. What moves (a drifting cloud) is drawn over a copy of it each frame, with the see-through meshes and
/// particles, which are never kept. An opaque mesh drawn over the kept sky shows as it would under it only when it
/// lies nearer than the sky's dome everywhere; a plan where a moving one may not is not kept.
/// </summary>
sealed class KeptScene
{
    readonly ScenePlan.View _seen;
    readonly List<ScenePlan.Draw> _skies;
    readonly List<ScenePlan.Draw> _stillInOrder;
    readonly Dictionary<MeshRenderer, ScenePlan.Draw> _still = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many frames what is drawn over the kept scene must stay still before it is kept too.</summary>
    public const int QuietFrames = 30;

    // Frames in a row in which nothing drawn over it moved.
    int _quiet;

    KeptScene(ScenePlan plan, List<ScenePlan.Draw> still, List<ScenePlan.Draw> moving)
    {
        Moving = moving;
        _seen = plan.Seen;
        _skies = plan.Skies;
        _stillInOrder = still;
        foreach (var d in still) _still[d.Renderer] = d;
    }

    /// <summary>The still opaque meshes, in the plan's order (near to far).</summary>
    public IReadOnlyList<ScenePlan.Draw> Still => _stillInOrder;

    /// <summary>The opaque meshes of the plan it was made of that moved, to be drawn over it.</summary>
    public IReadOnlyList<ScenePlan.Draw> Moving { get; }

    /// <summary>The sky domes it holds.</summary>
    public IReadOnlyList<ScenePlan.Draw> Skies => _skies;

    /// <summary>
    /// What to keep of <paramref name="plan"/>: every opaque mesh drawn as it was in <paramref name="previous"/> (the
    /// frame before's plan) is still, and the others are drawn over it. When the view itself changed (or there is no
    /// frame before) nothing is known to move, and all of them are kept. Null when nothing can be kept: a moving mesh
    /// that might reach past the sky.
    /// </summary>
    public static KeptScene? Of(ScenePlan plan, ScenePlan? previous, KeptScene? last = null)
    {
        if (previous == null || previous.Seen != plan.Seen) return new KeptScene(plan, plan.Opaque, []);
        var before = Index(previous);
        // What moved a moment ago and has not been still for long (a cloud that moves on some frames only) is not kept.
        var moved = last is { _quiet: < QuietFrames } ? last.Moving.Select(m => m.Renderer).ToHashSet(ReferenceEqualityComparer.Instance) : null;
        List<ScenePlan.Draw> still = new(), moving = new();
        foreach (var d in plan.Opaque)
        {
            if (before.TryGetValue(d.Renderer, out var b) && ScenePlan.Same(d, b) && moved?.Contains(d.Renderer) != true) still.Add(d);
            else if (NearerThanTheSky(d, plan)) moving.Add(d);
            else return null;
        }
        return new KeptScene(plan, still, moving);
    }

    static Dictionary<MeshRenderer, ScenePlan.Draw> Index(ScenePlan plan)
    {
        var by = new Dictionary<MeshRenderer, ScenePlan.Draw>(ReferenceEqualityComparer.Instance);
        foreach (var d in plan.Opaque) by[d.Renderer] = d;
        return by;
    }

    /// <summary>
    /// Whether <paramref name="plan"/> draws everything this holds exactly as it was drawn; if so,
    /// <paramref name="over"/> gets its opaque meshes that this does not hold, in order, to be drawn over it. False
    /// too when one of those has stood still for <see cref="QuietFrames"/> frames: it is better kept.
    /// </summary>
    public bool Holds(ScenePlan plan, ScenePlan? previous, List<ScenePlan.Draw> over)
    {
        over.Clear();
        if (plan.Seen != _seen || !ScenePlan.Same(plan.Skies, _skies)) return false;
        Dictionary<MeshRenderer, ScenePlan.Draw>? before = null;
        // Whether any mesh drawn over the kept scene stood still since the frame before: one that has for long is
        // better kept, even while others (the clouds) go on moving.
        bool quiet = false;
        int held = 0;
        foreach (var d in plan.Opaque)
        {
            if (_still.TryGetValue(d.Renderer, out var kept))
            {
                if (!ScenePlan.Same(d, kept)) return false;
                held++;
            }
            else if (!NearerThanTheSky(d, plan)) return false;
            else
            {
                over.Add(d);
                quiet |= previous != null && (before ??= Index(previous)).TryGetValue(d.Renderer, out var b) && ScenePlan.Same(d, b);
            }
        }
        // A held mesh that is no longer drawn (hidden, gone, out of view) left its pixels in the target.
        _quiet = quiet ? _quiet + 1 : 0;
        return held == _still.Count && _quiet < QuietFrames;
    }

    sealed record Inner(int Version, Matrix4x4 Model, Vector3 Centre, float Radius);

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Inner> Inners = new();

    /// <summary>
    /// A sphere wholly inside a sky mesh's surface as drawn: around its box's centre, out to the nearest of its
    /// triangles' planes (no point of a triangle is nearer than its plane). Worked out once for each shape and place.
    /// </summary>
    static (Vector3 Centre, float Radius) InnerSphere(in ScenePlan.Draw sky)
    {
        if (Inners.TryGetValue(sky.Mesh, out var known) && known.Version == sky.MeshVersion && known.Model == sky.Model)
            return (known.Centre, known.Radius);
        var centre = sky.Renderer.WorldBounds.Center;
        var vertices = sky.Mesh.Vertices;
        float radius = float.MaxValue;
        for (int sub = 0; sub < sky.Mesh.SubMeshCount; sub++)
        {
            var tris = sky.Mesh.GetTriangles(sub);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = Vector3.Transform(vertices[tris[i]], sky.Model);
                var n = Vector3.Cross(Vector3.Transform(vertices[tris[i + 1]], sky.Model) - a, Vector3.Transform(vertices[tris[i + 2]], sky.Model) - a);
                float length = n.Length();
                // A triangle with no area draws nothing; its corners lie on its neighbours.
                if (length < 1e-12f) continue;
                radius = MathF.Min(radius, MathF.Abs(Vector3.Dot(centre - a, n / length)));
            }
        }
        if (radius == float.MaxValue) radius = 0;
        Inners.AddOrUpdate(sky.Mesh, new Inner(sky.MeshVersion, sky.Model, centre, radius));
        return (centre, radius);
    }

    /// <summary>Whether the mesh lies wholly nearer the eye than every sky dome, which it would hide if drawn before it.</summary>
    static bool NearerThanTheSky(in ScenePlan.Draw d, ScenePlan plan)
    {
        if (plan.Skies.Count == 0) return true;
        var eye = plan.Seen.Eye;
        var bounds = d.Renderer.WorldBounds;
        float farthest = Vector3.Distance(eye, bounds.Center) + bounds.Extents.Length();
        foreach (var sky in plan.Skies)
        {
            var (centre, inner) = InnerSphere(sky);
            if (farthest >= inner - Vector3.Distance(eye, centre)) return false;
        }
        return true;
    }
}
