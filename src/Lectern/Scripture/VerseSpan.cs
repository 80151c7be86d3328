namespace Lectern.Scripture;

/// <summary>Where a verse stands in a rendered passage: characters <see cref="Start"/> to <see cref="End"/> (exclusive), its number included.</summary>
public readonly record struct VerseSpan(int Start, int End, string Book, int Chapter, int Verse)
{
    /// <summary>How many characters the verse's number and its ". " take at its start ("16. ").</summary>
    public int NumberLength => Verse.ToString(System.Globalization.CultureInfo.InvariantCulture).Length + 1;
}
