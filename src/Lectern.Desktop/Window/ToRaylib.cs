using System.Numerics;
using RL = Raylib_cs;

namespace Lectern.Desktop.Window;

/// <summary>
/// Between the runtime's left-handed world (y up, z forward) and raylib's right-handed one: z flips sign.
/// Mirroring also turns front faces into back faces, so meshes are sent with their triangles reversed
/// and back-face culling stays on.
/// </summary>
static class ToRaylib
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A node's local-to-world matrix as raylib's model matrix (raylib reads it transposed).</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static RL.Color Colour(Runtime.Color c, float alpha = 1f) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * alpha * 255), 0, 255));

    public static Vector4 Vector(Runtime.Color c) => new(c.R, c.G, c.B, c.A);
}
