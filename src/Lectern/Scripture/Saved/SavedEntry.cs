using System.Globalization;

namespace Lectern.Scripture.Saved;

/// <summary>What a kept entry is: a bookmark, a highlight or a note.</summary>
public enum SavedKind { Bookmark, Highlight, Note }

/// <summary>The highlight colours a reader steps through, in that order; None removes the highlight.</summary>
public enum HighlightColour { None, Yellow, Green, Blue, Pink }

/// <summary>
/// Verses <see cref="Verse"/> to <see cref="LastVerse"/> of one chapter, named by book code and numbers so that they
/// hold in every translation.
/// </summary>
public readonly record struct VerseRange(string Book, int Chapter, int Verse, int LastVerse)
{
    public VerseRange(string book, int chapter, int verse) : this(book, chapter, verse, verse) { }

    public bool Contains(int verse) => verse >= Verse && verse <= LastVerse;

    /// <summary>"John 3:16" or "John 3:16–17", with the book's English name.</summary>
    public override string ToString() => Title(BookCodes.NameOf(Book) ?? Book);

    public string Title(string bookName) => LastVerse > Verse
        ? string.Create(CultureInfo.InvariantCulture, $"{bookName} {Chapter}:{Verse}–{LastVerse}")
        : string.Create(CultureInfo.InvariantCulture, $"{bookName} {Chapter}:{Verse}");
}

/// <summary>
/// One thing a reader keeps. <see cref="Time"/> is when it was made or last changed, in milliseconds since 1970 (UTC).
/// A bookmark may sit in a named group; a highlight has its colour; a note its text.
/// </summary>
public sealed record SavedEntry(long Id, SavedKind Kind, VerseRange Verses, HighlightColour Colour, string? Group, string? Text, long Time)
{
    /// <summary>"John 3:16 · note: For God so…" as the Saved tab and <c>lectern saved</c> list it.</summary>
    public string Describe(int noteLength = 60)
    {
        var head = Verses.ToString();
        return Kind switch
        {
            SavedKind.Note => head + " · note: " + Shorten(Text ?? "", noteLength),
            SavedKind.Highlight => head + " · " + SavedTexts.ColourName(Colour),
            _ => Group is { Length: > 0 } g ? head + " · bookmark in " + g : head + " · bookmark",
        };
    }

    static string Shorten(string text, int length) => text.Length <= length ? text : text[..(length - 1)].TrimEnd() + "…";
}

/// <summary>A passage read: its book and chapter, and when (milliseconds since 1970, UTC).</summary>
public sealed record HistoryEntry(string Book, int Chapter, long Time);
