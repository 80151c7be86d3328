using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>Spins its node about a world-space axis through its own position, <see cref="Speed"/> degrees a second.</summary>
public sealed class Kestrel_Rotation : Component
{
    /// <summary>World-space direction; its length does not matter.</summary>
    public Vector3 Axis;
    /// <summary>Degrees per second, as the rest of the scene writes angles.</summary>
    public float Speed;

    protected override void EveryFrame()
    {
        if (Axis.LengthSquared() < 1e-12f) return;
        float radians = Speed * Clock.FrameTime * MathF.PI / 180f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), radians);
        Transform.WorldRotation = turn * Transform.WorldRotation;
    }
}
