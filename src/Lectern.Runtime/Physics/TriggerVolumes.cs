using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Enter and exit events of trigger volumes: colliders marked <see cref="Collider.isTrigger"/>. Each physics step,
/// after the bodies have moved, every trigger volume is tested against every ordinary collider of the scene where at
/// least one of the two moves with a rigid body (on its node or above it); two still colliders never meet. A pair
/// that starts to overlap (touching counts) is entered, and one that stops, or whose collider is disabled or
/// destroyed, is exited. Exits are told before entries.
/// </summary>
public static class TriggerVolumes
{
    // A runtime's contacts, of the scene it steps; another scene starts from none.
    sealed class Contacts
    {
        public Scene? Scene;
        public HashSet<(Collider Volume, Collider Other)> Now = new();
        public HashSet<(Collider Volume, Collider Other)> Next = new();
    }

    /// <summary>The pairs of <paramref name="scene"/> overlapping at the last physics step.</summary>
    public static IReadOnlyCollection<(Collider Volume, Collider Other)> Overlapping(Scene scene) =>
        scene.Services?.Find<Contacts>() is { } c && c.Scene == scene ? c.Now : [];

    internal static void Step(Scene scene)
    {
        if (scene.Services is not { } runtime) return;
        var colliders = Physics.CollidersOf(scene);
        var contacts = runtime.Shared<Contacts>();
        if (contacts.Scene != scene) { contacts.Scene = scene; contacts.Now.Clear(); }
        if (colliders.Count == 0 && contacts.Now.Count == 0) return;

        var next = contacts.Next;
        next.Clear();
        foreach (var volume in colliders)
        {
            if (!volume.isTrigger || !volume.IsActiveAndEnabled) continue;
            bool volumeMoves = volume.Node.GetInAncestors<RigidBody>() != null;
            foreach (var other in colliders)
            {
                if (other.isTrigger || other.Node == volume.Node || !other.IsActiveAndEnabled) continue;
                if (!volumeMoves && other.Node.GetInAncestors<RigidBody>() == null) continue;
                if (Overlap(volume, other)) next.Add((volume, other));
            }
        }

        var now = contacts.Now;
        foreach (var pair in now)
            if (!next.Contains(pair)) Tell(pair, entered: false);
        foreach (var pair in next)
            if (!now.Contains(pair)) Tell(pair, entered: true);
        contacts.Now = next;
        contacts.Next = now;
    }

    static void Tell((Collider Volume, Collider Other) pair, bool entered)
    {
        foreach (var node in new[] { pair.Volume.Node, pair.Other.Node })
        {
            if (node == null || node.IsDestroyed) continue;
            foreach (var c in node.Components.ToArray())
            {
                if (c is not ITriggerVolumeListener listener || !c.IsActiveAndEnabled) continue;
                if (entered) Guard.Run(node, () => listener.VolumeEntered(pair.Volume, pair.Other));
                else Guard.Run(node, () => listener.VolumeExited(pair.Volume, pair.Other));
            }
        }
    }

    /// <summary>Whether two colliders overlap in world space; touching counts.</summary>
    public static bool Overlap(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider s, SphereCollider t) => Vector3.Distance(s.WorldCenter, t.WorldCenter) <= s.WorldRadius + t.WorldRadius,
        (SphereCollider s, BoxCollider box) => SphereBox(s, box),
        (BoxCollider box, SphereCollider s) => SphereBox(s, box),
        (BoxCollider p, BoxCollider q) => BoxBox(p, q),
        _ => BoundsOverlap(a.WorldBounds, b.WorldBounds),
    };

    static bool BoundsOverlap(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    // Clamping in the box's own space finds the nearest point: its axes stay perpendicular under scale and rotation.
    static bool SphereBox(SphereCollider s, BoxCollider box)
    {
        var t = box.Transform;
        var local = t.InverseTransformPoint(s.WorldCenter);
        var half = box.size / 2;
        var nearest = Vector3.Clamp(local, box.center - half, box.center + half);
        return Vector3.Distance(t.TransformPoint(nearest), s.WorldCenter) <= s.WorldRadius;
    }

    /// <summary>The separating-axis test of two oriented boxes, with the half-size of each box along its own three axes.</summary>
    static bool BoxBox(BoxCollider p, BoxCollider q)
    {
        HalfAxes(p, out var pc, out var pa);
        HalfAxes(q, out var qc, out var qa);
        var d = qc - pc;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) { axes[n++] = pa[i]; axes[n++] = qa[i]; }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++) axes[n++] = Vector3.Cross(pa[i], qa[j]);
        foreach (var axis in axes)
        {
            // Parallel edges give no axis; the face axes cover that case.
            if (axis.LengthSquared() < 1e-12f) continue;
            float rp = Reach(pa, axis), rq = Reach(qa, axis);
            if (MathF.Abs(Vector3.Dot(d, axis)) > rp + rq) return false;
        }
        return true;
    }

    static float Reach(Vector3[] halfAxes, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(halfAxes[0], axis)) + MathF.Abs(Vector3.Dot(halfAxes[1], axis)) + MathF.Abs(Vector3.Dot(halfAxes[2], axis));

    static void HalfAxes(BoxCollider box, out Vector3 center, out Vector3[] halfAxes)
    {
        var m = box.Transform.LocalToWorld;
        var h = box.size / 2;
        center = Vector3.Transform(box.center, m);
        halfAxes =
        [
            new Vector3(m.M11, m.M12, m.M13) * h.X,
            new Vector3(m.M21, m.M22, m.M23) * h.Y,
            new Vector3(m.M31, m.M32, m.M33) * h.Z,
        ];
    }
}
