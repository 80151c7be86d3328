using System.Globalization;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// Where each verse starts among a passage label's laid-out lines, and the verse that stands at a scroll position:
/// what two panels of different translations need to keep the same verse at the top of both.
/// </summary>
/// <remarks>
/// A verse is a paragraph that starts "N. " (or is "N." alone, a verse one translation lacks). A passage that runs on
/// into the next chapter numbers its verses from 1 again, so a verse is known by its place in the run of chapters and
/// its number, not by its number alone.
/// </remarks>
public sealed class VerseLines
{
    readonly List<(int Part, int Verse, int Line)> _starts = [];
    readonly int _lineCount;

    public VerseLines(IReadOnlyList<TextLine> lines)
    {
        _lineCount = lines.Count;
        int part = 0, last = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0 && lines[i - 1].Text.Length != 0) continue;
            if (VerseNumberOf(lines[i].Text) is not { } verse) continue;
            if (verse <= last) part++;
            last = verse;
            _starts.Add((part, verse, i));
        }
    }

    /// <summary>The verses found, in reading order.</summary>
    public int Count => _starts.Count;

    /// <summary>The number of the paragraph "N. text" or "N.", or null for any other paragraph (a heading).</summary>
    public static int? VerseNumberOf(string line)
    {
        int dot = line.IndexOf('.');
        if (dot <= 0 || dot > 3) return null;
        if (dot + 1 < line.Length && line[dot + 1] != ' ') return null;
        return int.TryParse(line.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
    }

    /// <summary>The line (from 0) where verse <paramref name="verse"/> of the <paramref name="part"/>-th chapter starts, or -1.</summary>
    public int LineOf(int part, int verse)
    {
        foreach (var s in _starts)
            if (s.Part == part && s.Verse == verse) return s.Line;
        return -1;
    }

    /// <summary>
    /// The verse standing at <paramref name="line"/> (a fractional line, 0 the first) and how far into it: the last verse
    /// starting at or above it. Above the first verse (a psalm's title) it is the first verse with a negative
    /// fraction: the part of the lines above it that is still to come.
    /// </summary>
    public (int Part, int Verse, float Fraction)? At(float line)
    {
        if (_starts.Count == 0) return null;
        int i = 0;
        while (i + 1 < _starts.Count && _starts[i + 1].Line <= line) i++;
        var s = _starts[i];
        if (line < s.Line) return (s.Part, s.Verse, s.Line == 0 ? 0 : (line - s.Line) / s.Line);
        int end = i + 1 < _starts.Count ? _starts[i + 1].Line : _lineCount;
        return (s.Part, s.Verse, end > s.Line ? (line - s.Line) / (end - s.Line) : 0);
    }

    /// <summary>
    /// The fractional line where the same place stands in this passage: the verse's start plus the same share of its
    /// lines (or of the lines above the first verse). When this passage lacks the verse, the nearest verse before it.
    /// </summary>
    public float LineFor((int Part, int Verse, float Fraction) place)
    {
        if (_starts.Count == 0) return 0;
        int i = -1;
        for (int k = 0; k < _starts.Count; k++)
        {
            var s = _starts[k];
            if (s.Part < place.Part || (s.Part == place.Part && s.Verse <= place.Verse)) i = k;
            else break;
        }
        if (i < 0) return 0;
        var at = _starts[i];
        bool same = at.Part == place.Part && at.Verse == place.Verse;
        if (same && place.Fraction < 0) return at.Line + place.Fraction * at.Line;
        if (!same) return at.Line;
        int end = i + 1 < _starts.Count ? _starts[i + 1].Line : _lineCount;
        return at.Line + place.Fraction * (end - at.Line);
    }
}
