using System.Globalization;

namespace Lectern.Scripture;

/// <summary>
/// A passage of one book: the whole book (<see cref="Chapter"/> 0), whole chapters from <see cref="Chapter"/> to
/// <see cref="LastChapter"/> (<see cref="FirstVerse"/> 0), or the verses from Chapter:FirstVerse to
/// LastChapter:LastVerse.
/// </summary>
public sealed record PassageReference(string Book, int Chapter = 0, int FirstVerse = 0, int LastChapter = 0, int LastVerse = 0)
{
    public bool IsWholeBook => Chapter == 0;

    public bool IsWholeChapters => Chapter > 0 && FirstVerse == 0;

    /// <summary>Whether it is one chapter, or verses of one chapter.</summary>
    public bool IsInOneChapter => Chapter > 0 && LastChapter == Chapter;

    /// <summary>"John", "John 3", "John 3–4", "John 3:16", "John 3:16–18", "John 3:36–4:4", in the names given.</summary>
    public string Title(BookNameTable names)
    {
        var name = names.NameOf(Book);
        if (IsWholeBook) return name;
        if (IsWholeChapters) return LastChapter == Chapter ? $"{name} {N(Chapter)}" : $"{name} {N(Chapter)}–{N(LastChapter)}";
        if (LastChapter != Chapter) return $"{name} {N(Chapter)}:{N(FirstVerse)}–{N(LastChapter)}:{N(LastVerse)}";
        return LastVerse == FirstVerse ? $"{name} {N(Chapter)}:{N(FirstVerse)}" : $"{name} {N(Chapter)}:{N(FirstVerse)}–{N(LastVerse)}";
    }

    /// <summary>
    /// The reading panel's search string for the passage ("JOH", "JOH 3", "JOH 3:16-18"). Verses that run into later
    /// chapters are counted on from the first chapter's verse 1, as the panel reads them, with
    /// <paramref name="versesIn"/> giving each chapter's count.
    /// </summary>
    public string ToSearchString(Func<string, int, int> versesIn)
    {
        if (IsWholeBook) return Book;
        if (IsWholeChapters && LastChapter == Chapter) return $"{Book} {N(Chapter)}";
        int first = IsWholeChapters ? 1 : FirstVerse;
        int before = 0;
        for (int c = Chapter; c < LastChapter; c++) before += versesIn(Book, c);
        int last = IsWholeChapters ? before + versesIn(Book, LastChapter) : before + LastVerse;
        return first == last ? $"{Book} {N(Chapter)}:{N(first)}" : $"{Book} {N(Chapter)}:{N(first)}-{N(last)}";
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A reference that cannot be read or does not exist; the message says why and what exists.</summary>
public sealed class ReferenceException(string message, string? suggestion = null, bool unknownBook = false) : FormatException(message)
{
    /// <summary>Whether the reference names a book that no spelling known stands for.</summary>
    public bool UnknownBook { get; } = unknownBook;

    /// <summary>For a book name that is not known, the nearest reference that is ("John 3:16"); otherwise null.</summary>
    public string? Suggestion { get; } = suggestion;
}
