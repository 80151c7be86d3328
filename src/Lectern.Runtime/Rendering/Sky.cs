namespace Lectern.Runtime;

/// <summary>
/// Marks its node's mesh as the sky: drawn first, behind everything and without fog, shading from the horizon
/// (the fog's colour when the scene has fog, else <see cref="horizonColor"/>) up to the material's colour overhead,
/// with a soft glow around the sun. A mesh named "SkyDome" is drawn as sky without it.
/// </summary>
[Requires(typeof(MeshRenderer))]
public sealed class Sky : Component
{
    /// <summary>The colour at the horizon when the scene has no fog.</summary>
    public Color horizonColor = new(0.85f, 0.88f, 0.9f, 1f);
    /// <summary>How strongly the sky brightens toward the sun, 0 for none.</summary>
    public float sunGlow = 0.35f;
}
