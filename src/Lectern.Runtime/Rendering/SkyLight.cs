namespace Lectern.Runtime;

/// <summary>
/// Light that comes from the whole sky: surfaces facing up take <see cref="skyColor"/>, surfaces facing down
/// <see cref="groundColor"/> (light thrown back by the ground), and the sides a blend, so shade is never black.
/// The renderer uses the first active one; a scene without one keeps a soft grey default.
/// </summary>
public sealed class SkyLight : Component
{
    /// <summary>The light on surfaces that face straight up.</summary>
    public Color skyColor = new(0.62f, 0.66f, 0.72f, 1f);
    /// <summary>The light on surfaces that face straight down.</summary>
    public Color groundColor = new(0.40f, 0.38f, 0.34f, 1f);
    /// <summary>How strongly it lights, multiplying both colours.</summary>
    public float intensity = 1f;
}
