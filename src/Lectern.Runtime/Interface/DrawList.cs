using System.Numerics;

namespace Lectern.Runtime;

/// <summary>An axis-aligned rectangle in canvas units: x to the right, y downward from the canvas's top-left corner.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    /// <summary>The x of the right edge.</summary>
    public float Right => X + Width;
    /// <summary>The y of the bottom edge (y grows downward).</summary>
    public float Bottom => Y + Height;
}

/// <summary>
/// One thing to draw on a canvas, in drawing order. The interface toolkit builds these; the renderer only
/// draws them, so what a test reads from the layout is what the reader sees.
/// </summary>
public abstract record CanvasDrawItem(CanvasRect? Clip)
{
    /// <summary>
    /// Whether the item's colour was chosen for the scheme the canvas is shown in already (a highlight picked from
    /// the theme's palette), so that the scheme leaves it as it is.
    /// </summary>
    public bool OwnColour { get; init; }
}

/// <summary>A filled rectangle.</summary>
public sealed record DrawRect(CanvasRect Rect, Color Color, CanvasRect? Clip) : CanvasDrawItem(Clip);

/// <summary>A sprite stretched over a rectangle; a filled image shows only <see cref="Fill"/> of it.</summary>
public sealed record DrawSprite(CanvasRect Rect, Sprite Sprite, Color Color, ImageType Type, float Fill, CanvasRect? Clip) : CanvasDrawItem(Clip);

/// <summary>
/// One laid-out line of text; <see cref="Position"/> is the top-left of the line box. <see cref="Label"/> is the
/// label it belongs to, so that what a label shows under a mask can be read back.
/// </summary>
public sealed record DrawText(string Text, Vector2 Position, FontAsset Font, int FontSize, Color Color, CanvasRect? Clip, TextLabel? Label = null) : CanvasDrawItem(Clip);
