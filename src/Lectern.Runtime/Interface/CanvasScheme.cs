namespace Lectern.Runtime;

/// <summary>
/// The colours a canvas is shown in: each thing laid out on it passes through <see cref="Recolour"/> before it is
/// drawn, so that one piece of interface, authored once, can be shown in several colour schemes.
/// </summary>
public abstract class CanvasScheme
{
    /// <summary>What is drawn in place of <paramref name="item"/>: the same, or a copy in other colours.</summary>
    public abstract CanvasDrawItem Recolour(CanvasDrawItem item);
}
