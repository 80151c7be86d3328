using System.Numerics;

namespace Lectern.Runtime;

/// <summary>
/// A rectangle in its parent's interface space, in canvas units (pixels of the canvas texture), y up.
/// Its size follows from the anchors and <see cref="sizeDelta"/>: with anchorMin ≠ anchorMax on an axis the
/// rectangle stretches to that share of the parent plus sizeDelta. The pivot sits at the anchor point (between
/// the anchors by the pivot) moved by <see cref="anchoredPosition"/>; the layout pass writes the node's local
/// position as that pivot point relative to the parent rectangle's pivot point.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 anchoredPosition;
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Width and height of the rectangle, resolved through the parent rectangles.</summary>
    public Vector2 Size => ParentRect() is { } p ? p.Size * (anchorMax - anchorMin) + sizeDelta : sizeDelta;
    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle this one is laid out in: the nearest ancestor rect, stopping at a canvas.</summary>
    internal RectTransform? ParentRect()
    {
        if (Node.Get<Canvas>() != null) return null;
        for (var n = Node.Parent; n != null; n = n.Parent)
        {
            if (n.Get<RectTransform>() is { } r) return r;
            if (n.Get<Canvas>() != null) return null;
        }
        return null;
    }

    /// <summary>The pivot's offset from the parent rectangle's pivot, in canvas units (y up).</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (ParentRect() is not { } p) return Vector2.Zero;
            var ps = p.Size;
            var anchor = ps * Vector2.Lerp(anchorMin, anchorMax, pivot) ;
            return anchor + anchoredPosition - ps * p.pivot;
        }
    }

    /// <summary>Bottom-left corner relative to this rectangle's own pivot (y up).</summary>
    public Vector2 MinFromPivot => -Size * pivot;
}

/// <summary>A world-space canvas: the root of a piece of interface drawn on a quad in the scene.</summary>
public sealed class Canvas : Component
{
    /// <summary>Lays out every canvas of the current scene now.</summary>
    public static void ForceUpdateAll()
    {
        var rt = World.CurrentOrNull;
        if (rt == null) return;
        InterfaceLayout.Hook(rt);
        InterfaceLayout.UpdateAll(rt.Scene);
    }

    /// <summary>Lays out this canvas now.</summary>
    public void ForceUpdate() => InterfaceLayout.Update(this);

    protected internal override void OnCreated()
    {
        if (World.CurrentOrNull is { } rt) InterfaceLayout.Hook(rt);
    }

    /// <summary>Size of the canvas in canvas units (its rect's size); the node's scale maps units to metres.</summary>
    public Vector2 PixelSize => Node.Get<RectTransform>()?.sizeDelta ?? new(100, 100);

    /// <summary>Changes whenever anything drawn on the canvas changes; the renderer redraws the texture then.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>What the canvas shows, in drawing order, after the latest layout.</summary>
    public IReadOnlyList<CanvasDrawItem> DrawList { get; private set; } = Array.Empty<CanvasDrawItem>();

    internal void Publish(List<CanvasDrawItem> items)
    {
        if (items.Count == DrawList.Count)
        {
            bool same = true;
            for (int i = 0; i < items.Count && same; i++) same = items[i].Equals(DrawList[i]);
            if (same) return;
        }
        DrawList = items.ToArray();
        ContentVersion++;
    }
}

/// <summary>Fades and gates everything below it.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Clips everything below its node to its rectangle.</summary>
public sealed class RectMask : Component
{
}

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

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

/// <summary>A text label laid out from its font's metrics: word wrap to its width, line count, preferred height.</summary>
public sealed class TextLabel : Graphic
{
    public const string DefaultFontName = "CrimsonText-Roman";
    static AssetStore? _missingFontReported;

    public string text = "";
    public FontAsset? font;
    public int fontSize = 14;
    public float lineSpacing = 1f;
    public TextAlignment alignment = TextAlignment.UpperLeft;

    LaidOutText? _laid;
    string? _lText;
    FontAsset? _lFont;
    int _lSize;
    float _lWidth, _lSpacing;
    TextLine[] _lines = [];
    static readonly LaidOutText Empty = new([], 0, 0, 0);

    /// <summary>The font used: <see cref="font"/>, or the asset store's "CrimsonText-Roman".</summary>
    public FontAsset? ResolvedFont
    {
        get
        {
            if (font != null) return font;
            var store = World.CurrentOrNull?.Assets;
            var f = store?.Load<FontAsset>(DefaultFontName);
            if (f == null && _missingFontReported != store)
            {
                // Once per asset store, not once per label per frame.
                _missingFontReported = store;
                Log.Error($"Text label {Node?.Name} has no font and the asset directory has no font \"{DefaultFontName}\"; its text cannot be laid out", Node);
            }
            return f;
        }
    }

    /// <summary>Height of one line: font size × line spacing.</summary>
    public float LineHeight => fontSize * lineSpacing;

    /// <summary>The wrapped lines; Y is the top of each line below the top of the label.</summary>
    public IReadOnlyList<TextLine> Lines { get { Ensure(); return _lines; } }

    public int LineCount { get { Ensure(); return _lines.Length; } }

    /// <summary>Line count × line height.</summary>
    public float PreferredHeight => LineCount * LineHeight;

    /// <summary>Width of the widest line when only explicit line breaks apply.</summary>
    public float PreferredWidth { get { Ensure(); return _laid!.NaturalWidth; } }

    /// <summary>The width text wraps to: the label's rectangle, or no limit without one.</summary>
    public float WrapWidth => Node?.Get<RectTransform>() is { } r ? r.Width : float.PositiveInfinity;

    void Ensure()
    {
        var f = ResolvedFont;
        float w = WrapWidth;
        string t = text ?? "";
        if (_laid != null && t == _lText && f == _lFont && fontSize == _lSize && w == _lWidth && lineSpacing == _lSpacing) return;
        _lText = t; _lFont = f; _lSize = fontSize; _lWidth = w; _lSpacing = lineSpacing;
        _laid = f == null || fontSize <= 0 ? Empty : TextLayout.Layout(f, fontSize, t, w);
        var src = _laid.Lines;
        var lines = new TextLine[src.Count];
        float lh = LineHeight;
        for (int i = 0; i < lines.Length; i++) lines[i] = src[i] with { Y = i * lh };
        _lines = lines;
    }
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
