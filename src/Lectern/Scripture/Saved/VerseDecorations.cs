using Lectern.Runtime;

namespace Lectern.Scripture.Saved;

/// <summary>
/// What a passage label draws for the kept verses it shows: each highlight's colour behind its verse, a small mark
/// after the number of a bookmarked or annotated verse, and a line under the verses chosen. Verses are matched by
/// book, chapter and number, so the same decorations follow the passage into any translation and any label.
/// </summary>
public static class VerseDecorations
{
    public const string BookmarkGlyph = "•";
    public const string NoteGlyph = "†";

    public static TextDecorations Build(IReadOnlyList<VerseSpan> verses, IEnumerable<SavedEntry> saved, VerseRange? chosen, HighlightPalette palette)
    {
        // What each verse carries, by book, chapter and verse: found once for the passage, not once a verse.
        var colours = new Dictionary<(string, int, int), HighlightColour>();
        var kept = new Dictionary<(string, int, int), (bool Bookmark, bool Note)>();
        foreach (var e in saved)
        {
            var r = e.Verses;
            if (e.Kind == SavedKind.Highlight) { colours[(r.Book, r.Chapter, r.Verse)] = e.Colour; continue; }
            for (int v = r.Verse; v <= r.LastVerse; v++)
            {
                kept.TryGetValue((r.Book, r.Chapter, v), out var k);
                kept[(r.Book, r.Chapter, v)] = e.Kind == SavedKind.Bookmark ? k with { Bookmark = true } : k with { Note = true };
            }
        }
        if (colours.Count == 0 && kept.Count == 0 && chosen == null) return TextDecorations.None;
        var backgrounds = new List<TextBackground>();
        var marks = new List<TextMark>();
        foreach (var v in verses)
        {
            var key = (v.Book, v.Chapter, v.Verse);
            if (colours.TryGetValue(key, out var c) && c != HighlightColour.None)
                backgrounds.Add(new TextBackground(v.Start, v.End, palette.Of(c)));
            if (chosen is { } ch && ch.Book == v.Book && ch.Chapter == v.Chapter && ch.Contains(v.Verse))
                backgrounds.Add(new TextBackground(v.Start, v.End, palette.Chosen, Underline: true));
            if (kept.TryGetValue(key, out var k))
                marks.Add(new TextMark(v.Start + v.NumberLength, (k.Bookmark ? BookmarkGlyph : "") + (k.Note ? NoteGlyph : ""), palette.Mark));
        }
        return new TextDecorations(backgrounds, marks);
    }
}
