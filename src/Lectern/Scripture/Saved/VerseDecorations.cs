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
        var colours = new Dictionary<(string, int, int), HighlightColour>();
        var kept = new List<SavedEntry>();
        foreach (var e in saved)
        {
            if (e.Kind == SavedKind.Highlight) colours[(e.Verses.Book, e.Verses.Chapter, e.Verses.Verse)] = e.Colour;
            else kept.Add(e);
        }
        if (colours.Count == 0 && kept.Count == 0 && chosen == null) return TextDecorations.None;
        var backgrounds = new List<TextBackground>();
        var marks = new List<TextMark>();
        foreach (var v in verses)
        {
            if (colours.TryGetValue((v.Book, v.Chapter, v.Verse), out var c) && c != HighlightColour.None)
                backgrounds.Add(new TextBackground(v.Start, v.End, palette.Of(c)));
            if (chosen is { } ch && ch.Book == v.Book && ch.Chapter == v.Chapter && ch.Contains(v.Verse))
                backgrounds.Add(new TextBackground(v.Start, v.End, palette.Chosen, Underline: true));
            bool bookmark = false, note = false;
            foreach (var e in kept)
            {
                if (e.Verses.Book != v.Book || e.Verses.Chapter != v.Chapter || !e.Verses.Contains(v.Verse)) continue;
                if (e.Kind == SavedKind.Bookmark) bookmark = true; else note = true;
            }
            if (bookmark || note)
                marks.Add(new TextMark(v.Start + v.NumberLength, (bookmark ? BookmarkGlyph : "") + (note ? NoteGlyph : ""), palette.Mark));
        }
        return new TextDecorations(backgrounds, marks);
    }
}
