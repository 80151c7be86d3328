using System.Globalization;
using System.Text;

namespace Lectern.Scripture;

/// <summary>
/// The text of a second translation set verse by verse against the passage being read: every verse of either, in
/// order of chapter and verse, with the second's headings in their places. A verse the second translation lacks
/// keeps its slot as its number alone, so that what follows is not shifted.
/// </summary>
public static class ComparedPassage
{
    /// <summary>The rendered text and the verses shown as empty slots.</summary>
    public static (string Text, IReadOnlySet<(int Chapter, int Verse)> Missing) Render(
        IReadOnlyList<BibleText> read, IReadOnlyList<BibleText> compared, IReadOnlyList<BibleHeadings> headings) => Render(read, compared, headings, null);

    /// <summary>Renders as the overload without spans, and adds where each verse it has stands to <paramref name="spans"/>.</summary>
    public static (string Text, IReadOnlySet<(int Chapter, int Verse)> Missing) Render(
        IReadOnlyList<BibleText> read, IReadOnlyList<BibleText> compared, IReadOnlyList<BibleHeadings> headings, List<VerseSpan>? spans)
    {
        var own = new Dictionary<(int, int), BibleText>();
        foreach (var v in compared)
            if (!string.IsNullOrWhiteSpace(v.Text)) own[(v.Chapter, v.Verse)] = v;
        var keys = new SortedSet<(int Chapter, int Verse)>(own.Keys);
        foreach (var v in read)
            if (!string.IsNullOrWhiteSpace(v.Text)) keys.Add((v.Chapter, v.Verse));
        var byVerse = headings.ToLookup(h => (h.Chapter, h.Verse));
        var missing = new HashSet<(int, int)>();
        var sb = new StringBuilder();
        void Paragraph(string text)
        {
            if (sb.Length > 0) sb.Append(BibleAccessAPI.ParagraphSeparator);
            sb.Append(text);
        }
        foreach (var key in keys)
        {
            var number = key.Verse.ToString(CultureInfo.InvariantCulture) + ".";
            foreach (var h in byVerse[key]) if (h.Place == HeadingPlace.Before) Paragraph(h.Text);
            if (own.TryGetValue(key, out var verse))
            {
                int start = sb.Length == 0 ? 0 : sb.Length + BibleAccessAPI.ParagraphSeparator.Length;
                Paragraph(number + " " + verse.Text);
                spans?.Add(new VerseSpan(start, sb.Length, verse.BookCode, verse.Chapter, verse.Verse));
            }
            else
            {
                Paragraph(number);
                missing.Add(key);
            }
            foreach (var h in byVerse[key]) if (h.Place == HeadingPlace.After) Paragraph(h.Text);
        }
        return (sb.ToString(), missing);
    }

    /// <summary>
    /// Each verse of <paramref name="read"/> (with its headings) followed by the same verse of
    /// <paramref name="compared"/> (with its own), that one's lines indented by <paramref name="indent"/>; a verse
    /// either lacks is its number alone. Verses are separated by a blank line.
    /// </summary>
    public static string Interleave(IReadOnlyList<BibleText> read, IReadOnlyList<BibleHeadings> readHeadings,
        IReadOnlyList<BibleText> compared, IReadOnlyList<BibleHeadings> comparedHeadings, string indent)
    {
        static Dictionary<(int, int), BibleText> Keyed(IReadOnlyList<BibleText> verses)
        {
            var d = new Dictionary<(int, int), BibleText>();
            foreach (var v in verses) if (!string.IsNullOrWhiteSpace(v.Text)) d[(v.Chapter, v.Verse)] = v;
            return d;
        }
        var mine = Keyed(read);
        var theirs = Keyed(compared);
        var keys = new SortedSet<(int Chapter, int Verse)>(mine.Keys);
        keys.UnionWith(theirs.Keys);
        var myHeadings = readHeadings.ToLookup(h => (h.Chapter, h.Verse));
        var theirHeadings = comparedHeadings.ToLookup(h => (h.Chapter, h.Verse));
        var sb = new StringBuilder();
        void Side(string prefix, Dictionary<(int, int), BibleText> verses, ILookup<(int, int), BibleHeadings> headings, (int, int) key, int number)
        {
            foreach (var h in headings[key]) if (h.Place == HeadingPlace.Before) sb.Append(prefix).Append(h.Text).Append('\n');
            sb.Append(prefix).Append(number.ToString(CultureInfo.InvariantCulture)).Append('.');
            if (verses.TryGetValue(key, out var v)) sb.Append(' ').Append(v.Text);
            sb.Append('\n');
            foreach (var h in headings[key]) if (h.Place == HeadingPlace.After) sb.Append(prefix).Append(h.Text).Append('\n');
        }
        bool first = true;
        foreach (var key in keys)
        {
            if (!first) sb.Append('\n');
            first = false;
            Side("", mine, myHeadings, key, key.Verse);
            Side(indent, theirs, theirHeadings, key, key.Verse);
        }
        return sb.ToString();
    }
}
