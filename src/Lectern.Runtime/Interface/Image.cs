namespace Lectern.Runtime;

public enum ImageType { Simple, Sliced, Tiled, Filled }

/// <summary>An image widget showing a sprite; a filled image shows the share <see cref="fillAmount"/> of it.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    float _fillAmount = 1f;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
}
