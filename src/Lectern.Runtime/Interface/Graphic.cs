namespace Lectern.Runtime;

/// <summary>Something drawn by the interface toolkit, with a colour.</summary>
public abstract class Graphic : Component
{
    /// <summary>The colour it is drawn in (for an image, the tint of its sprite).</summary>
    public Color color = Color.White;
    /// <summary>Whether pointer and gaze rays stop at it; false lets them pass through to what lies behind.</summary>
    public bool raycastTarget = true;

    /// <summary>The state tint a control puts on its target graphic; multiplies <see cref="color"/> when drawn.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Set while a toggle that shows this graphic as its checkmark is off.</summary>
    internal bool HiddenByToggle;

    /// <summary>The colour drawn: <see cref="color"/> × tint.</summary>
    public Color DrawnColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);
}
