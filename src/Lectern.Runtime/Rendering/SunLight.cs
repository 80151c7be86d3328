using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// The scene's sun: parallel light shining along its node's forward axis. The renderer lights surfaces with the
/// first active one it finds; a scene without one keeps a soft default light from above and behind the viewer.
/// </summary>
public sealed class SunLight : Component
{
    /// <summary>The sunlight's colour, a warm white unless the scene says otherwise.</summary>
    public Color color = new(1f, 0.96f, 0.88f, 1f);
    /// <summary>How strongly it lights, multiplying <see cref="color"/>.</summary>
    public float intensity = 1f;

    /// <summary>The unit direction from a lit surface toward the sun.</summary>
    public Vector3 TowardSun => -Vector3.Normalize(Transform.Forward);

    /// <summary>The light the sun adds to a surface that faces it squarely.</summary>
    public Color Light => new(color.R * intensity, color.G * intensity, color.B * intensity, 1f);
}
