namespace Lectern.Runtime;

/// <summary>Exponential-squared distance fog of a scene.</summary>
public sealed class FogSettings
{
    /// <summary>Whether the scene is drawn with fog.</summary>
    public bool enabled;
    /// <summary>The colour far things fade into.</summary>
    public Color color = new(0.7f, 0.75f, 0.8f, 1f);
    /// <summary>How thick the fog is: the share of a thing's own colour left at distance d is e^−(density × d)².</summary>
    public float density = 0.02f;
}
