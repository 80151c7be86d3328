namespace Lectern.Tools.Export;

/// <summary>Lectern's three-letter book codes, in reading order, and the OSIS book ids they stand for.</summary>
public static class BookCodes
{
    /// <summary>All book codes in the order the reader lists them.</summary>
    public static IReadOnlyList<string> InOrder => Codes;

    static readonly string[] Codes =
    [
        "GEN", "EXO", "LEV", "NUM", "DEU", "JOS", "JDG", "RUT", "1SA", "2SA", "1KI", "2KI", "1CH", "2CH",
        "EZR", "NEH", "EST", "JOB", "PSA", "PRO", "ECC", "SOL", "ISA", "JER", "LAM", "EZE", "DAN", "HOS",
        "JOE", "AMO", "OBA", "JON", "MIC", "NAH", "HAB", "ZEP", "HAG", "ZEC", "MAL",
        "TOB", "JDT", "ESG", "WIS", "SIR", "BAR", "1MA", "2MA", "1ES", "PRM", "PSX", "3MA", "4ES", "4MA", "DNG",
        "MAT", "MAR", "LUK", "JOH", "ACT", "ROM", "1CO", "2CO", "GAL", "EPH", "PHI", "COL", "1TH", "2TH",
        "1TI", "2TI", "TIT", "PHM", "HEB", "JAM", "1PE", "2PE", "1JO", "2JO", "3JO", "JUD", "REV",
    ];

    // By OSIS id, never by display name: the WEB has both Hebrew Esther (Esth) and Greek Esther (EsthGr).
    static readonly Dictionary<string, string> ByOsis = new(StringComparer.Ordinal)
    {
        ["Gen"] = "GEN", ["Exod"] = "EXO", ["Lev"] = "LEV", ["Num"] = "NUM", ["Deut"] = "DEU",
        ["Josh"] = "JOS", ["Judg"] = "JDG", ["Ruth"] = "RUT", ["1Sam"] = "1SA", ["2Sam"] = "2SA",
        ["1Kgs"] = "1KI", ["2Kgs"] = "2KI", ["1Chr"] = "1CH", ["2Chr"] = "2CH", ["Ezra"] = "EZR",
        ["Neh"] = "NEH", ["Esth"] = "EST", ["Job"] = "JOB", ["Ps"] = "PSA", ["Prov"] = "PRO",
        ["Eccl"] = "ECC", ["Song"] = "SOL", ["Isa"] = "ISA", ["Jer"] = "JER", ["Lam"] = "LAM",
        ["Ezek"] = "EZE", ["Dan"] = "DAN", ["Hos"] = "HOS", ["Joel"] = "JOE", ["Amos"] = "AMO",
        ["Obad"] = "OBA", ["Jonah"] = "JON", ["Mic"] = "MIC", ["Nah"] = "NAH", ["Hab"] = "HAB",
        ["Zeph"] = "ZEP", ["Hag"] = "HAG", ["Zech"] = "ZEC", ["Mal"] = "MAL",
        ["Tob"] = "TOB", ["Jdt"] = "JDT", ["EsthGr"] = "ESG", ["Wis"] = "WIS", ["Sir"] = "SIR",
        ["Bar"] = "BAR", ["1Macc"] = "1MA", ["2Macc"] = "2MA", ["1Esd"] = "1ES", ["PrMan"] = "PRM",
        ["AddPs"] = "PSX", ["3Macc"] = "3MA", ["2Esd"] = "4ES", ["4Macc"] = "4MA", ["DanGr"] = "DNG",
        ["Matt"] = "MAT", ["Mark"] = "MAR", ["Luke"] = "LUK", ["John"] = "JOH", ["Acts"] = "ACT",
        ["Rom"] = "ROM", ["1Cor"] = "1CO", ["2Cor"] = "2CO", ["Gal"] = "GAL", ["Eph"] = "EPH",
        ["Phil"] = "PHI", ["Col"] = "COL", ["1Thess"] = "1TH", ["2Thess"] = "2TH", ["1Tim"] = "1TI",
        ["2Tim"] = "2TI", ["Titus"] = "TIT", ["Phlm"] = "PHM", ["Heb"] = "HEB", ["Jas"] = "JAM",
        ["1Pet"] = "1PE", ["2Pet"] = "2PE", ["1John"] = "1JO", ["2John"] = "2JO", ["3John"] = "3JO",
        ["Jude"] = "JUD", ["Rev"] = "REV",
    };

    /// <summary>The book code for an OSIS book id, or null for a book Lectern has no code for.</summary>
    public static string? FromOsis(string osisId) => ByOsis.GetValueOrDefault(osisId);

    /// <summary>Position of a code in <see cref="InOrder"/>.</summary>
    public static int OrderOf(string code)
    {
        var index = Array.IndexOf(Codes, code);
        return index >= 0 ? index : throw new ArgumentException($"Unknown book code \"{code}\".", nameof(code));
    }
}
