namespace Lectern.Runtime;

/// <summary>Exponential-squared distance fog of a scene.</summary>
public sealed class FogSettings
{
    public bool enabled;
    public Color color = new(0.7f, 0.75f, 0.8f, 1f);
    public float density = 0.02f;
}
