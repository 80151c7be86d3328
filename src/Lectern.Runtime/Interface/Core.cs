using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A rectangle in its parent's interface space, in canvas units (pixels of the canvas texture).
/// The node's local position follows from the anchors, pivot and anchored position at layout.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 anchoredPosition;
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Width and height of the rectangle after layout.</summary>
    public Vector2 Size => sizeDelta; // stretch anchors are resolved by the interface toolkit's layout
    public float Width => Size.X;
    public float Height => Size.Y;
}

/// <summary>A world-space canvas: the root of a piece of interface drawn on a quad in the scene.</summary>
public sealed class Canvas : Component
{
    /// <summary>Lays out every canvas of the current scene now.</summary>
    public static void ForceUpdateAll() { }

    /// <summary>Lays out this canvas now.</summary>
    public void ForceUpdate() { }

    /// <summary>Size of the canvas in canvas units (its rect's size); the node's scale maps units to metres.</summary>
    public System.Numerics.Vector2 PixelSize => Node.Get<RectTransform>()?.sizeDelta ?? new(100, 100);

    /// <summary>Changes whenever anything drawn on the canvas changes; the renderer redraws the texture then.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>What the canvas shows, in drawing order, after the latest layout.</summary>
    public IReadOnlyList<CanvasDrawItem> DrawList { get; private set; } = Array.Empty<CanvasDrawItem>();
}

/// <summary>Fades and gates everything below it.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Something drawn by the interface toolkit, with a colour.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;
}

/// <summary>A text label laid out from its font's metrics: word wrap to its width, line count, preferred height.</summary>
public sealed class TextLabel : Graphic
{
    public string text = "";
    public FontAsset? font;
    public int fontSize = 14;
    public float lineSpacing = 1f;
    public TextAlignment alignment = TextAlignment.UpperLeft;
}

public enum ImageType { Simple, Sliced, Tiled, Filled }

/// <summary>An image widget showing a sprite; a filled image shows the share <see cref="fillAmount"/> of it.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    float _fillAmount = 1f;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
}
