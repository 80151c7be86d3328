using System.Text;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Support;
using Lectern.Tools;

namespace Lectern.Tests.Scripture;

/// <summary>
/// Small scripture databases built once by the real build path: every protocanonical book with its usual
/// chapter count but only two verses a chapter, plus a few chapters with known texts, one deuterocanonical
/// book (in the WEB only, as in the real translations), one chapter that lacks its first verse, a verse without
/// text and a few headings.
/// </summary>
public static class ScriptureFixture
{
    public static readonly (string Code, int Chapters)[] Books =
    [
        ("GEN", 50), ("EXO", 40), ("LEV", 27), ("NUM", 36), ("DEU", 34), ("JOS", 24), ("JDG", 21), ("RUT", 4),
        ("1SA", 31), ("2SA", 24), ("1KI", 22), ("2KI", 25), ("1CH", 29), ("2CH", 36), ("EZR", 10), ("NEH", 13),
        ("EST", 10), ("JOB", 42), ("PSA", 150), ("PRO", 31), ("ECC", 12), ("SOL", 8), ("ISA", 66), ("JER", 52),
        ("LAM", 5), ("EZE", 48), ("DAN", 12), ("HOS", 14), ("JOE", 3), ("AMO", 9), ("OBA", 1), ("JON", 4),
        ("MIC", 7), ("NAH", 3), ("HAB", 3), ("ZEP", 3), ("HAG", 2), ("ZEC", 14), ("MAL", 4), ("TOB", 14),
        ("MAT", 28), ("MAR", 16), ("LUK", 24), ("JOH", 21), ("ACT", 28), ("ROM", 16), ("1CO", 16), ("2CO", 13),
        ("GAL", 6), ("EPH", 6), ("PHI", 4), ("COL", 4), ("1TH", 5), ("2TH", 3), ("1TI", 6), ("2TI", 4),
        ("TIT", 3), ("PHM", 1), ("HEB", 13), ("JAM", 5), ("1PE", 5), ("2PE", 3), ("1JO", 5), ("2JO", 1),
        ("3JO", 1), ("JUD", 1), ("REV", 22),
    ];

    /// <summary>Chapters with more than two verses (verse count).</summary>
    static readonly Dictionary<(string, int), int> VerseCounts = new()
    {
        [("PSA", 23)] = 6,
        [("JOH", 3)] = 18,
        [("JOH", 10)] = 11,
        [("ACT", 8)] = 38,
        [("MAT", 7)] = 21,
    };

    /// <summary>Verses whose words the search tests look for; "" is a verse the translation has no text for.</summary>
    static readonly Dictionary<(string, string, int, int), string> KnownTexts = new()
    {
        [("WEB", "JOH", 3, 16)] = "For God so loved the world, that he gave his only born Son.",
        [("KJV", "JOH", 3, 16)] = "For God so loved the world, that he gave his only begotten Son.",
        [("RV", "JOH", 3, 16)] = "Porque de tal manera amó Dios al mundo, que ha dado á su Hijo unigénito.",
        [("WEB", "JOH", 10, 11)] = "I am the good shepherd. The good shepherd lays down his life for the sheep.",
        [("WEB", "PSA", 80, 1)] = "Hear us, Shepherd of Israel, you who lead Joseph like a flock.",
        [("WEB", "ACT", 8, 37)] = "",
        [("RV", "PSA", 23, 1)] = "Jehová es mi pastor; nada me faltará.",
        [("KJV", "GEN", 12, 2)] = "And he removed from thence unto a mountain on the east of Beth-el.",
        [("KJV", "MAR", 12, 1)] = "Render to Cæsar the things that are Cæsar’s, and to God the things that are God’s.",
        [("RV", "MAT", 7, 21)] = "No todo el que me dice: Señor, Señor, entrará en el reino de los cielos.",
    };

    /// <summary>The headings files beside the exports.</summary>
    static readonly Dictionary<string, string> Headings = new()
    {
        ["WEB"] = "PSA 23:1 before A Psalm by David.\n",
        ["KJV"] = "PSA 23:1 before A Psalm of David.\nROM 16:2 after Written to the Romans from Corinthus.\n",
    };

    /// <summary>JUD 1 starts at verse 2: a chapter without a first verse.</summary>
    public const string ChapterWithoutFirstVerse = "JUD 1";

    public static string VerseText(string translation, string code, int chapter, int verse) =>
        KnownTexts.TryGetValue((translation, code, chapter, verse), out var text) ? text : $"{translation} {code} {chapter}:{verse}.";

    public static int VersesIn(string code, int chapter) => VerseCounts.TryGetValue((code, chapter), out var n) ? n : 2;

    /// <summary>The verse-per-line text of a translation ("WEB", "KJV", "RV"); only the WEB has the deuterocanonical book.</summary>
    public static string Vpl(string translation)
    {
        var sb = new StringBuilder();
        foreach (var (code, chapters) in Books.Where(b => translation == "WEB" || !BookCodes.IsDeuterocanonical(b.Code)))
            for (int c = 1; c <= chapters; c++)
                for (int v = code == "JUD" ? 2 : 1; v <= VersesIn(code, c); v++)
                    sb.Append(code).Append(' ').Append(c).Append(':').Append(v).Append(' ').Append(VerseText(translation, code, c, v)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Each fixture database with the prefix of its verse texts ("KJV GEN 1:1.").</summary>
    public static readonly (string Database, string Prefix)[] Translations =
        [("BIBLE_WEB_v50", "WEB"), ("BIBLE_KJV", "KJV"), ("BIBLE_RV1909", "RV")];

    /// <summary>The committed book names of the Reina-Valera.</summary>
    public const string SpanishNames = "BIBLE_RV1909" + BookNameTable.FileSuffix;

    static readonly Lazy<string> _assets = new(Build);

    /// <summary>
    /// An asset directory holding "BIBLE_WEB_v50", "BIBLE_KJV", "BIBLE_RV1909" with its book names, and "SAVE_GAME_DATA",
    /// beside the shipped scenes, templates, images and fonts.
    /// </summary>
    public static string AssetDirectory => _assets.Value;

    static string Build()
    {
        var dir = Scratch.Folder("lectern-scripture-assets-");
        foreach (var (db, tr) in Translations)
        {
            var vpl = Path.Combine(dir, tr + ".vpl.txt");
            File.WriteAllText(vpl, Vpl(tr));
            var headings = HeadingsFile.BesideExport(vpl);
            if (Headings.TryGetValue(tr, out var lines)) File.WriteAllText(headings, lines);
            ScriptureDatabaseBuilder.BuildTranslation(vpl, Path.Combine(dir, db));
            File.Delete(vpl);
            File.Delete(headings);
        }
        ScriptureDatabaseBuilder.BuildSaveGame(Path.Combine(dir, "SAVE_GAME_DATA"));
        // The reading panel is the shipped one, and its labels lay out with the body font.
        foreach (var sub in new[] { "scenes", "resources", "images", "fonts" })
            Directory.CreateSymbolicLink(Path.Combine(dir, sub), Path.Combine(Support.Repo.Assets, sub));
        File.CreateSymbolicLink(Path.Combine(dir, SpanishNames), Path.Combine(Support.Repo.Assets, "scripture", SpanishNames));
        return dir;
    }
}

/// <summary>A headless runtime on the fixture databases, with a fresh data directory and the log captured.</summary>
public sealed class ScriptureRuntime : IDisposable
{
    public ScriptureRuntime(string? assetDirectory = null)
    {
        DataDirectory = Scratch.Folder("lectern-scripture-data-");
        World = new Lectern.Runtime.World(new WorldOptions
        {
            AssetDirectory = assetDirectory ?? ScriptureFixture.AssetDirectory,
            DataDirectory = DataDirectory,
            RandomSeed = 1,
        });
        World.LogSinks.Add(Log_);
        Scene = World.Show(new Scene("Test"));
    }

    public Lectern.Runtime.World World { get; }
    public string DataDirectory { get; }
    public Scene Scene { get; }

    /// <summary>Shows the shipped reading panel on its own, before any frame, and returns it.</summary>
    /// <param name="populateDataOnStart">Whether the panel shows its search string before its first frame.</param>
    public BibleAccessExample ShowPanel(bool populateDataOnStart = false)
    {
        var panel = ReadingPanel.Show(World);
        panel.populateDataOnStart = populateDataOnStart;
        return panel;
    }
    public MemorySink Log_ { get; } = new();
    public IReadOnlyList<string> LogTexts => Log_.Texts;

    public void Dispose()
    {
        foreach (var c in World.Scene.FindAll<BibleAccessAPI>(includeInactive: true)) c.dataService?.CloseConnection();
        World.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }
}
