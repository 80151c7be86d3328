namespace Lectern.Runtime;

/// <summary>How an <see cref="Image"/> draws its sprite.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the widget.</summary>
    Simple,
    /// <summary>Drawn as <see cref="Simple"/>.</summary>
    Sliced,
    /// <summary>Drawn as <see cref="Simple"/>.</summary>
    Tiled,
    /// <summary>Only the share <see cref="Image.fillAmount"/> of the sprite: from the left on a wide bar, else clockwise from the top.</summary>
    Filled,
}

/// <summary>An image widget showing a sprite; a filled image shows the share <see cref="fillAmount"/> of it.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite shown; null draws a plain rectangle of the widget's colour.</summary>
    public Sprite? sprite;
    /// <summary>How the sprite is drawn.</summary>
    public ImageType type = ImageType.Simple;
    float _fillAmount = 1f;
    /// <summary>The share shown by a <see cref="ImageType.Filled"/> image, kept within 0..1.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
}
