namespace Lectern.Runtime;

/// <summary>
/// Characters <see cref="Start"/> to <see cref="End"/> (exclusive) of a label's text with a colour behind them, or,
/// with <see cref="Underline"/>, a line under them.
/// </summary>
public readonly record struct TextBackground(int Start, int End, Color Color, bool Underline = false);

/// <summary>A small raised mark (a glyph or two) drawn just after character <see cref="After"/> − 1 of a label's text.</summary>
public readonly record struct TextMark(int After, string Glyph, Color Color);

/// <summary>
/// What a label draws besides its text: colours behind runs of it and small marks after given characters. They are
/// tied to places in the text, so they follow its wrapping, its size and its scrolling. Their colours are drawn as
/// given, whatever scheme the canvas is shown in: whoever decorates picks them for the scheme.
/// </summary>
public sealed class TextDecorations
{
    /// <summary>Nothing besides the text.</summary>
    public static readonly TextDecorations None = new([], []);

    /// <param name="backgrounds">in order of their starts; they may overlap (a highlight and an underline)</param>
    /// <param name="marks">in order of their places</param>
    public TextDecorations(IReadOnlyList<TextBackground> backgrounds, IReadOnlyList<TextMark> marks)
    {
        Backgrounds = backgrounds;
        Marks = marks;
    }

    /// <summary>The runs with a colour or a line, in order of their starts.</summary>
    public IReadOnlyList<TextBackground> Backgrounds { get; }
    /// <summary>The marks, in order of their places.</summary>
    public IReadOnlyList<TextMark> Marks { get; }

    /// <summary>Mark glyphs are drawn at this share of the label's font size.</summary>
    public const float MarkScale = 0.9f;

    /// <summary>The first mark at or after <paramref name="at"/>, or the count.</summary>
    internal int FirstMarkFrom(int at) => Search(Marks.Count, i => Marks[i].After >= at);

    static int Search(int count, Func<int, bool> isPast)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (isPast(mid)) hi = mid; else lo = mid + 1;
        }
        return lo;
    }
}
