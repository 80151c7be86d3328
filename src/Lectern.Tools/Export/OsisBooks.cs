using Lectern.Scripture;

namespace Lectern.Tools.Export;

/// <summary>The OSIS book ids of the SWORD modules and the reader's book codes they stand for.</summary>
public static class OsisBooks
{
    // One OSIS id for each entry of BookCodes.All, in the same order, so the codes live in one list only.
    // By OSIS id, never by display name: the WEB has both Hebrew Esther (Esth) and Greek Esther (EsthGr).
    static readonly string[] IdsInReadingOrder =
    [
        "Gen", "Exod", "Lev", "Num", "Deut", "Josh", "Judg", "Ruth", "1Sam", "2Sam", "1Kgs", "2Kgs",
        "1Chr", "2Chr", "Ezra", "Neh", "Esth", "Job", "Ps", "Prov", "Eccl", "Song", "Isa", "Jer", "Lam",
        "Ezek", "Dan", "Hos", "Joel", "Amos", "Obad", "Jonah", "Mic", "Nah", "Hab", "Zeph", "Hag", "Zech", "Mal",
        "Tob", "Jdt", "EsthGr", "Wis", "Sir", "Bar", "1Macc", "2Macc", "1Esd", "PrMan", "AddPs", "3Macc",
        "2Esd", "4Macc", "DanGr",
        "Matt", "Mark", "Luke", "John", "Acts", "Rom", "1Cor", "2Cor", "Gal", "Eph", "Phil", "Col",
        "1Thess", "2Thess", "1Tim", "2Tim", "Titus", "Phlm", "Heb", "Jas", "1Pet", "2Pet", "1John", "2John",
        "3John", "Jude", "Rev",
    ];

    static readonly Dictionary<string, string> CodeByOsis = Pair();

    static Dictionary<string, string> Pair()
    {
        if (IdsInReadingOrder.Length != BookCodes.All.Count)
            throw new InvalidOperationException($"{IdsInReadingOrder.Length} OSIS ids for {BookCodes.All.Count} book codes.");
        var map = new Dictionary<string, string>(IdsInReadingOrder.Length, StringComparer.Ordinal);
        for (int i = 0; i < IdsInReadingOrder.Length; i++) map.Add(IdsInReadingOrder[i], BookCodes.All[i].Code);
        return map;
    }

    /// <summary>The book code for an OSIS book id, or null for a book Lectern has no code for.</summary>
    public static string? CodeOf(string osisId) => CodeByOsis.GetValueOrDefault(osisId);
}
