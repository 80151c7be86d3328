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

/// <summary>
/// A masked part of a canvas whose content moves under its mask, as a passage scrolls: everything drawn in it, laid
/// out as if the content stood where its anchors alone put it, and how far the content is moved from there now.
/// Whoever shows the canvas may paint <see cref="Content"/> once and move it by <see cref="Offset"/>, rather than paint
/// the canvas again each time it scrolls; <see cref="Canvas.DrawList"/> holds the same items where they show now.
/// </summary>
/// <param name="Clip">Where the part shows, in canvas units: the mask's rectangle within any mask above it.</param>
/// <param name="Offset">How far the content is moved from there: its rectangle's offset, in canvas units (y downward).</param>
/// <param name="Content">What is drawn in the part, in drawing order, every line of it, as if unmoved: scrolling leaves it exactly as it was.</param>
/// <param name="Version">Changes whenever <see cref="Content"/> changes, not when the content only moves.</param>
/// <param name="First">Where the part's items begin in the canvas's draw list.</param>
/// <param name="Count">How many items of the draw list, from <see cref="First"/>, are the part's (those in view).</param>
public sealed record CanvasScroll(CanvasRect Clip, Vector2 Offset, IReadOnlyList<CanvasDrawItem> Content, int Version, int First, int Count);
