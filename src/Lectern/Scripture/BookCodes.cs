namespace Lectern.Scripture;

/// <summary>The 81 book codes and their display names, in canonical order.</summary>
public static class BookCodes
{
    /// <summary>Every code is this many characters ("GEN", "1SA"); a search string starts with one.</summary>
    public const int Length = 3;

    /// <summary>Code and display name as the reading panel titles them.</summary>
    public static readonly IReadOnlyList<(string Code, string Name)> All =
    [
        ("GEN", "Genesis"), ("EXO", "Exodus"), ("LEV", "Leviticus"),
        ("NUM", "Numbers"), ("DEU", "Deuteronomy"), ("JOS", "Joshua"),
        ("JDG", "Judges"), ("RUT", "Ruth"), ("1SA", "1 Samuel"),
        ("2SA", "2 Samuel"), ("1KI", "1 Kings"), ("2KI", "2 Kings"),
        ("1CH", "1 Chronicles"), ("2CH", "2 Chronicles"), ("EZR", "Ezra"),
        ("NEH", "Nehemiah"), ("EST", "Esther"), ("JOB", "Job"),
        ("PSA", "Psalm"), ("PRO", "Proverbs"), ("ECC", "Ecclesiastes"),
        ("SOL", "Song of Songs"), ("ISA", "Isaiah"), ("JER", "Jeremiah"),
        ("LAM", "Lamentations"), ("EZE", "Ezekiel"), ("DAN", "Daniel"),
        ("HOS", "Hosea"), ("JOE", "Joel"), ("AMO", "Amos"),
        ("OBA", "Obadiah"), ("JON", "Jonah"), ("MIC", "Micah"),
        ("NAH", "Nahum"), ("HAB", "Habakkuk"), ("ZEP", "Zephaniah"),
        ("HAG", "Haggai"), ("ZEC", "Zechariah"), ("MAL", "Malachi"),
        ("TOB", "Tobit"), ("JDT", "Judith"), ("ESG", "Greek Esther"),
        ("WIS", "Wisdom of Solomon"), ("SIR", "Wisdom of Sirach"), ("BAR", "Baruch"),
        ("1MA", "1 Maccabees"), ("2MA", "2 Maccabees"), ("1ES", "1 Esdras"),
        ("PRM", "Prayer of Manasseh"), ("PSX", "Psalm 151"), ("3MA", "3 Maccabees"),
        ("4ES", "4 Esdras"), ("4MA", "4 Maccabees"), ("DNG", "Daniel (Greek)"),
        ("MAT", "Matthew"), ("MAR", "Mark"), ("LUK", "Luke"),
        ("JOH", "John"), ("ACT", "Acts"), ("ROM", "Romans"),
        ("1CO", "1 Corinthians"), ("2CO", "2 Corinthians"), ("GAL", "Galatians"),
        ("EPH", "Ephesians"), ("PHI", "Philippians"), ("COL", "Colossians"),
        ("1TH", "1 Thessalonians"), ("2TH", "2 Thessalonians"), ("1TI", "1 Timothy"),
        ("2TI", "2 Timothy"), ("TIT", "Titus"), ("PHM", "Philemon"),
        ("HEB", "Hebrews"), ("JAM", "James"), ("1PE", "1 Peter"),
        ("2PE", "2 Peter"), ("1JO", "1 John"), ("2JO", "2 John"),
        ("3JO", "3 John"), ("JUD", "Jude"), ("REV", "Revelation"),
    ];

    /// <summary>The books between Malachi and Matthew, grouped "DC" in the databases.</summary>
    public static bool IsDeuterocanonical(string code)
    {
        int i = IndexOf(code);
        return i >= IndexOf("TOB") && i <= IndexOf("DNG");
    }

    /// <summary>Matthew to Revelation, grouped "NT".</summary>
    public static bool IsNewTestament(string code) => IndexOf(code) >= IndexOf("MAT");

    /// <summary>"OT", "DC" or "NT".</summary>
    public static string GroupingOf(string code) => IsNewTestament(code) ? "NT" : IsDeuterocanonical(code) ? "DC" : "OT";

    /// <summary>Position of a code in <see cref="All"/>, for sorting books into reading order.</summary>
    /// <exception cref="ArgumentException">The code is not one of the 81.</exception>
    public static int OrderOf(string code)
    {
        int i = IndexOf(code);
        return i >= 0 ? i : throw new ArgumentException($"Unknown book code \"{code}\".", nameof(code));
    }

    /// <summary>The English display name of <paramref name="code"/>, or null for a code that is not one of the 81.</summary>
    public static string? NameOf(string code)
    {
        int i = IndexOf(code);
        return i >= 0 ? All[i].Name : null;
    }

    public static bool IsKnown(string code) => IndexOf(code) >= 0;

    /// <summary>Position of a code in <see cref="All"/>, or -1 for a code that is not one of the 81.</summary>
    public static int IndexOf(string code)
    {
        for (int i = 0; i < All.Count; i++) if (All[i].Code == code) return i;
        return -1;
    }

    /// <summary>A fresh code-to-name table in canonical order.</summary>
    public static Dictionary<string, string> NewTable()
    {
        var d = new Dictionary<string, string>(All.Count, StringComparer.Ordinal);
        foreach (var (c, n) in All) d.Add(c, n);
        return d;
    }
}
