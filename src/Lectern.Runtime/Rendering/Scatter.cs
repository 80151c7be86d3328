using System.Numerics;

namespace Lectern.Runtime;

/// <summary>Where the generated clusters (trees, rocks, grass) put their members.</summary>
public static class Scatter
{
    /// <summary>
    /// Up to <paramref name="count"/> points in a disc of <paramref name="radius"/>, denser toward the middle, kept
    /// <paramref name="spacing"/> apart where the disc has room (a crowded disc gives fewer points, never overlapping ones).
    /// A count of one with no radius is the middle itself.
    /// </summary>
    public static List<Vector2> Points(Random random, int count, float radius, float spacing)
    {
        var points = new List<Vector2>();
        if (count <= 0) return points;
        if (radius <= 0) { points.Add(Vector2.Zero); return points; }
        for (int tries = 0; points.Count < count && tries < count * 30; tries++)
        {
            // The square root of a uniform number would spread evenly; a plain one gathers them like a real cluster.
            float r = radius * MathF.Pow((float)random.NextDouble(), 0.7f);
            float a = (float)(random.NextDouble() * Math.PI * 2);
            var p = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            bool free = true;
            foreach (var q in points) if (Vector2.DistanceSquared(p, q) < spacing * spacing) { free = false; break; }
            if (free) points.Add(p);
        }
        return points;
    }

    /// <summary>The local point over <paramref name="local"/> (x, z) of <paramref name="owner"/>'s node that lies on the ground, or at y = 0 without ground.</summary>
    public static Vector3 OnGround(Component owner, TerrainMesh? ground, Vector2 local)
    {
        var flat = new Vector3(local.X, 0, local.Y);
        if (ground == null) return flat;
        var world = owner.Transform.TransformPoint(flat);
        world.Y = ground.HeightAt(world);
        return new Vector3(local.X, owner.Transform.InverseTransformPoint(world).Y, local.Y);
    }
}
