namespace Lectern.Runtime;

/// <summary>Where text sits in its label's rectangle: top, middle or bottom, and left, centre or right.</summary>
public enum TextAlignment
{
    /// <summary>At the top, left-aligned.</summary>
    UpperLeft,
    /// <summary>At the top, centred.</summary>
    UpperCenter,
    /// <summary>At the top, right-aligned.</summary>
    UpperRight,
    /// <summary>At the middle, left-aligned.</summary>
    MiddleLeft,
    /// <summary>At the middle, centred.</summary>
    MiddleCenter,
    /// <summary>At the middle, right-aligned.</summary>
    MiddleRight,
    /// <summary>At the bottom, left-aligned.</summary>
    LowerLeft,
    /// <summary>At the bottom, centred.</summary>
    LowerCenter,
    /// <summary>At the bottom, right-aligned.</summary>
    LowerRight,
}

/// <summary>A text label laid out from its font's metrics: word wrap to its width, line count, preferred height.</summary>
public sealed class TextLabel : Graphic
{
    /// <summary>The font asset used when a label names none.</summary>
    public const string DefaultFontName = "CrimsonText-Roman";

    /// <summary>The text shown; explicit line breaks are kept and lines wrap to <see cref="WrapWidth"/>.</summary>
    public string text = "";
    /// <summary>The font to use, or null for the default (see <see cref="ResolvedFont"/>).</summary>
    public FontAsset? font;
    /// <summary>Font size in interface units; 0 or less lays out no lines.</summary>
    public int fontSize = 14;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;
    /// <summary>Where the text sits within the label's rectangle.</summary>
    public TextAlignment alignment = TextAlignment.UpperLeft;

    /// <summary>Colours behind runs of the text and marks after given characters; set with <see cref="Decorate"/>.</summary>
    public TextDecorations Decorations { get; private set; } = TextDecorations.None;

    /// <summary>Gives the label <paramref name="decorations"/> (none when null); the canvas shows them at its next layout.</summary>
    public void Decorate(TextDecorations? decorations) => Decorations = decorations ?? TextDecorations.None;

    /// <summary>Lines (from 0) drawn in <see cref="dimmedColor"/> rather than the label's colour; set by code, with the text.</summary>
    [State] public IReadOnlySet<int>? DimmedLines;
    /// <summary>The colour of the lines in <see cref="DimmedLines"/>.</summary>
    public Color dimmedColor = new(0.5f, 0.5f, 0.5f, 0.5f);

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
            // A label in no runtime's scene yet (a copy being built) has no store to look in.
            var runtime = Node?.Scene?.Services;
            var f = runtime?.Find<AssetStore>()?.Load<FontAsset>(DefaultFontName);
            // Once per runtime, not once per label per frame.
            if (f == null && runtime?.Shared<MissingFont>() is { Reported: false } missing)
            {
                missing.Reported = true;
                Log.Error($"Text label {Node?.Name} has no font and the asset directory has no font \"{DefaultFontName}\"; text is drawn with the built-in font", Node);
            }
            return runtime?.Find<AssetStore>() == null ? null : f ?? FontAsset.BuiltIn;
        }
    }

    sealed class MissingFont { public bool Reported; }

    /// <summary>Height of one line: font size × line spacing.</summary>
    public float LineHeight => fontSize * lineSpacing;

    /// <summary>The wrapped lines; Y is the top of each line below the top of the label.</summary>
    public IReadOnlyList<TextLine> Lines { get { Ensure(); return _lines; } }

    /// <summary>How many lines the text wraps to.</summary>
    public int LineCount { get { Ensure(); return _lines.Length; } }

    /// <summary>
    /// How far above its line box a line's band begins: the glyphs stand in the top font size of the box, so the band
    /// a reader sees as the line (and a highlight covers) is centred on them.
    /// </summary>
    public float BandShift => (LineHeight - fontSize * 1.1f) / 2;

    /// <summary>The line whose band holds a point <paramref name="below"/> units under the top of the text, or -1.</summary>
    public int LineAtDepth(float below)
    {
        float lh = LineHeight;
        if (lh <= 0) return -1;
        int i = (int)MathF.Floor((below + BandShift) / lh);
        return i >= 0 && i < LineCount ? i : -1;
    }

    /// <summary>
    /// The line under a point of the world on the label's plane (where a gaze ray meets its canvas), or -1 when the
    /// point is beside the label or above or below its text. The text is taken as aligned to the label's top.
    /// </summary>
    public int LineAtPoint(System.Numerics.Vector3 world)
    {
        var rect = Node?.Get<RectTransform>();
        if (rect == null) return -1;
        var local = System.Numerics.Vector3.Transform(world, Node!.Transform.WorldToLocal);
        var size = rect.Size;
        float left = -rect.pivot.X * size.X, top = (1 - rect.pivot.Y) * size.Y;
        if (local.X < left || local.X > left + size.X) return -1;
        return LineAtDepth(top - local.Y);
    }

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
