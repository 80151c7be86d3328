using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Content;

/// <summary>Turns its node steadily about an axis of its own.</summary>
public sealed class DuZORotator : Component
{
    public Vector3 axis;
    /// <summary>Degrees per second.</summary>
    public float speed = 0.2f;

    protected override void EveryFrame()
    {
        if (axis.LengthSquared() < 1e-12f) return;
        float radians = speed * Clock.FrameTime * MathF.PI / 180f;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians);
    }
}
