using System.Globalization;

namespace Lectern.Scripture;

/// <summary>The verses a search string names in one translation, and the same stretch of chapter and verse in another.</summary>
public static class PassageVerses
{
    /// <summary>
    /// The verses of <paramref name="search"/> ("PSA 23", "JOH 3:16-18", "GEN") in <paramref name="service"/>'s
    /// translation, as the reading panel shows them: a range is taken by rows, so it may run on into the next chapter.
    /// </summary>
    /// <exception cref="FormatException">the string cannot be read.</exception>
    public static List<BibleText> Of(DataService service, string search)
    {
        var code = BibleAccessAPI.BookOf(search);
        var rest = search[BookCodes.Length..].Trim();
        if (rest.Length == 0) return service.GetBook(code);
        int colon = rest.IndexOf(':');
        if (colon < 0) return service.GetChapter(code, Number(rest, search));
        int chapter = Number(rest[..colon], search);
        var verses = rest[(colon + 1)..];
        int dash = verses.IndexOf('-');
        int first = Number(dash < 0 ? verses : verses[..dash], search);
        int last = dash < 0 ? first : Number(verses[(dash + 1)..], search);
        var one = service.GetVerse(code, chapter, 1);
        if (one == null) return [];
        return service.GetRows(one.Row + first - 1, one.Row + last - 1);
    }

    /// <summary>
    /// The same stretch of book <paramref name="code"/> in <paramref name="service"/>'s translation: whole chapters when
    /// <paramref name="search"/> names whole chapters (their verse counts may differ), else the verses from the first
    /// to the last chapter and verse of <paramref name="read"/>.
    /// </summary>
    public static List<BibleText> Matching(DataService service, string code, string search, IReadOnlyList<BibleText> read)
    {
        if (read.Count == 0) return search.Contains(':') ? [] : Of(service, search);
        var (from, to) = ((read[0].Chapter, read[0].Verse), (read[^1].Chapter, read[^1].Verse));
        bool whole = !search.Contains(':');
        var found = new List<BibleText>();
        for (int chapter = from.Chapter; chapter <= to.Chapter; chapter++)
            foreach (var v in service.GetChapter(code, chapter))
                if (whole || ((v.Chapter, v.Verse).CompareTo(from) >= 0 && (v.Chapter, v.Verse).CompareTo(to) <= 0)) found.Add(v);
        return found;
    }

    static int Number(string text, string whole) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException($"\"{whole}\": \"{text.Trim()}\" is not a whole number");
}
