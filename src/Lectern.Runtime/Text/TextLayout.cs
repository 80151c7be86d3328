using System.Collections.Concurrent;

namespace Lectern.Runtime;

/// <summary>
/// One laid-out line: its text, its top (downward from the top of the text box), its width in pixels, and where
/// its first character stands in the whole text, so that a point on the text can be traced to what was written.
/// </summary>
public readonly record struct TextLine(string Text, float Y, int Width, int Start = 0);

/// <summary>The lines of a text wrapped to a width at one font size.</summary>
public sealed class LaidOutText
{
    internal LaidOutText(TextLine[] lines, int lineHeightBase, int widestLine, int naturalWidth)
    {
        Lines = lines; FontSize = lineHeightBase; WidestLine = widestLine; NaturalWidth = naturalWidth;
    }

    /// <summary>The lines with Y in units of one font size (line index × font size); labels scale Y by their line spacing.</summary>
    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>The font size the text was laid out at, in pixels.</summary>
    public int FontSize { get; }
    /// <summary>Width of the widest wrapped line.</summary>
    public int WidestLine { get; }
    /// <summary>Width of the widest line when nothing wraps (explicit breaks only).</summary>
    public int NaturalWidth { get; }
}

/// <summary>
/// Word-wrapping text layout from real font metrics. Lines break at explicit "\n", otherwise at the last space
/// that keeps the line within the width; a word wider than the width breaks between characters.
/// Layouts are cached per (text, font, size, width, spacing), so a label that did not change costs a lookup.
/// </summary>
public static class TextLayout
{
    readonly record struct Key(string Text, string FontPath, int Size, float Width, float Spacing);

    const int CacheLimit = 2048;
    static readonly ConcurrentDictionary<Key, LaidOutText> Cache = new();

    /// <summary>The width in pixels of <paramref name="text"/> on one line (the widest line when it holds "\n").</summary>
    public static int Measure(FontAsset font, int fontSize, string text, float spacing = 0) =>
        Measure(FontMetrics.Of(font), fontSize, text, spacing);

    /// <inheritdoc cref="Measure(FontAsset, int, string, float)"/>
    public static int Measure(FontMetrics metrics, int fontSize, string text, float spacing = 0)
    {
        var adv = metrics.Advances(fontSize);
        float widest = 0, w = 0; int n = 0;
        foreach (char c in text)
        {
            if (c == '\n') { widest = Math.Max(widest, LineWidth(w, n, spacing)); w = 0; n = 0; continue; }
            if (c == '\r') continue;
            w += adv[c]; n++;
        }
        return (int)Math.Max(widest, LineWidth(w, n, spacing));
    }

    static float LineWidth(float sum, int count, float spacing) => count == 0 ? 0 : sum + spacing * (count - 1);

    /// <summary>The width in pixels of characters <paramref name="from"/> to <paramref name="to"/> (exclusive) of one line of <paramref name="text"/>.</summary>
    public static int MeasureRange(FontAsset font, int fontSize, string text, int from, int to, float spacing = 0)
    {
        var adv = FontMetrics.Of(font).Advances(fontSize);
        from = Math.Max(0, from);
        to = Math.Min(text.Length, to);
        return (int)ParagraphWidth(adv, text, from, to, spacing);
    }

    /// <summary>Lays out <paramref name="text"/> into lines no wider than <paramref name="width"/> (cached).</summary>
    public static LaidOutText Layout(FontAsset font, int fontSize, string text, float width, float spacing = 0)
    {
        var metrics = FontMetrics.Of(font);
        var key = new Key(text, metrics.Path, fontSize, width, spacing);
        if (Cache.TryGetValue(key, out var hit)) return hit;
        var laid = LayoutUncached(metrics, fontSize, text, width, spacing);
        if (Cache.Count >= CacheLimit) Cache.Clear();
        Cache[key] = laid;
        return laid;
    }

    /// <summary>Forgets every text laid out so far, so that the next layout of each is done afresh (benchmarks).</summary>
    public static void ClearCache() => Cache.Clear();

    /// <summary>Lays out without the cache (the benchmark measures this).</summary>
    public static LaidOutText LayoutUncached(FontMetrics metrics, int fontSize, string text, float width, float spacing = 0)
    {
        var adv = metrics.Advances(fontSize);
        var lines = new List<TextLine>();
        int widest = 0, natural = 0;
        // A line never holds fewer than one character, so a width below one glyph still terminates.
        float max = width;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int paraEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            natural = Math.Max(natural, (int)ParagraphWidth(adv, text, start, paraEnd, spacing));
            WrapParagraph(adv, text, start, paraEnd, max, spacing, lines, ref widest, fontSize);
            if (end >= text.Length) break;
            start = end + 1;
        }
        return new LaidOutText(lines.ToArray(), fontSize, widest, natural);
    }

    static float ParagraphWidth(AdvanceTable adv, string text, int from, int to, float spacing)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += adv[text[i]];
        return LineWidth(w, to - from, spacing);
    }

    static void WrapParagraph(AdvanceTable adv, string text, int from, int to, float max, float spacing,
        List<TextLine> lines, ref int widest, int fontSize)
    {
        if (from == to) { Add(lines, "", 0, fontSize, ref widest, from); return; }
        int lineStart = from;
        while (lineStart < to)
        {
            float w = 0;
            int i = lineStart;
            int lastSpace = -1;        // index of the last space seen on this line
            float widthBeforeSpace = 0; // width of the line up to that space
            for (; i < to; i++)
            {
                char c = text[i];
                float next = w + (i > lineStart ? spacing : 0) + adv[c];
                if (c == ' ')
                {
                    if (lastSpace != i - 1 || lastSpace < lineStart) widthBeforeSpace = w;
                    lastSpace = i;
                    w = next;
                    continue;
                }
                if (next > max && i > lineStart) break;
                w = next;
            }
            if (i >= to)
            {
                // The rest fits; trailing spaces do not count toward the width.
                int e = to;
                while (e > lineStart && text[e - 1] == ' ') e--;
                float tw = e == to ? w : TrimmedWidth(adv, text, lineStart, e, spacing);
                Add(lines, text.Substring(lineStart, e - lineStart), (int)tw, fontSize, ref widest, lineStart);
                return;
            }
            int lineEnd, nextStart;
            float lineWidth;
            if (lastSpace >= lineStart)
            {
                // Break at the run of spaces ending at lastSpace.
                int s = lastSpace;
                while (s > lineStart && text[s - 1] == ' ') s--;
                lineEnd = s; lineWidth = widthBeforeSpace; nextStart = lastSpace + 1;
                if (lineEnd == lineStart)
                {
                    // Only spaces before the overflowing word: break the word itself.
                    lineEnd = i; nextStart = i; lineWidth = TrimmedWidth(adv, text, lineStart, i, spacing);
                }
            }
            else { lineEnd = i; nextStart = i; lineWidth = w; }
            Add(lines, text.Substring(lineStart, lineEnd - lineStart), (int)lineWidth, fontSize, ref widest, lineStart);
            lineStart = nextStart;
        }
    }

    static float TrimmedWidth(AdvanceTable adv, string text, int from, int to, float spacing) => ParagraphWidth(adv, text, from, to, spacing);

    static void Add(List<TextLine> lines, string s, int width, int fontSize, ref int widest, int start)
    {
        lines.Add(new TextLine(s, lines.Count * (float)fontSize, width, start));
        if (width > widest) widest = width;
    }
}
