namespace Lectern.Runtime;

/// <summary>Something drawn by the interface toolkit, with a colour.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>The state tint a control puts on its target graphic; multiplies <see cref="color"/> when drawn.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Set while a toggle that shows this graphic as its checkmark is off.</summary>
    internal bool HiddenByToggle;

    /// <summary>The colour drawn: <see cref="color"/> × tint.</summary>
    public Color DrawnColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);
}
