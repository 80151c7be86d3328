using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// Smooth pseudo-random fields for generated landscapes: the same seed and point always give the same value,
/// on any machine, so a scene's ground and the things placed on it agree.
/// </summary>
public static class ValueNoise
{
    /// <summary>A smooth value in [−1, 1] at <paramref name="p"/>, varying over about one unit.</summary>
    public static float At(Vector2 p, int seed)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y);
        float fx = p.X - x0, fy = p.Y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, seed), b = Lattice(x0 + 1, y0, seed);
        float c = Lattice(x0, y0 + 1, seed), d = Lattice(x0 + 1, y0 + 1, seed);
        return Lerp(Lerp(a, b, sx), Lerp(c, d, sx), sy);
    }

    /// <summary>Several octaves of <see cref="At"/>, each twice as fine and half as strong; still in [−1, 1].</summary>
    public static float Fractal(Vector2 p, int seed, int octaves = 4)
    {
        float sum = 0, weight = 1, total = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += At(p, seed + i * 1013) * weight;
            total += weight;
            weight *= 0.5f;
            // A turn between octaves hides the lattice's grid.
            p = new Vector2(p.X * 1.6f - p.Y * 1.2f, p.X * 1.2f + p.Y * 1.6f);
        }
        return sum / total;
    }

    /// <summary>A hash of a lattice point, in [−1, 1].</summary>
    static float Lattice(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
            return (h & 0xffffff) / (float)0x7fffff - 1f;
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>0 below <paramref name="edge0"/>, 1 above <paramref name="edge1"/>, an S-curve between.</summary>
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        if (edge1 == edge0) return x < edge0 ? 0 : 1;
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
