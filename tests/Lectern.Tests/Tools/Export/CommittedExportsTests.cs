/*
 * Checks the exports themselves without opening a database: one gzip file of verse lines per
 * translation and one file of headings beside it. Read parses an export into Line records,
 * stopping at the first line of the wrong form, and keeps the result in a static cache that the
 * tests share; Headings reads its file anew on each call. The tests pin sample verses, book order,
 * numbering, the exact set of empty verses, text free of markup, and heading counts. None of them
 * is skipped when an export is missing, and the expected values must change together with the
 * exports.
 */
using System.Text.RegularExpressions;
using Lectern.Scripture;
using Lectern.Tests.Support;
using Lectern.Tools;
using Lectern.Tools.Export;

namespace Lectern.Tests.Tools.Export;

/// <summary>The exports committed in assets/scripture, read as the database build will read them.</summary>
public sealed partial class CommittedExportsTests
{
    sealed record Line(string Code, int Chapter, int Verse, string Text);

    /// <summary>
    /// By default xUnit runs the tests of one class one after another, so this plain dictionary
    /// needs no lock. The cached lists are shared between tests and must not be changed by them.
    /// </summary>
    static readonly Dictionary<string, List<Line>> Cache = [];

    static List<Line> Read(string database)
    {
        if (Cache.TryGetValue(database, out var cached))
            return cached;
        var path = Path.Combine(ScriptureDir(), database + ".vpl.txt.gz");
        var lines = new List<Line>();
        var number = 0;
        foreach (var text in VplExport.ReadGzipLines(path))
        {
            number++;
            var match = LineFormat().Match(text);
            // Checked before the groups are parsed, because a failed match would leave int.Parse
            // with empty text. The number counts from 1, so the message names the line as an
            // editor shows it.
            Assert.True(match.Success, $"{database} line {number} is not \"CODE C:V text\": \"{text}\"");
            lines.Add(new Line(match.Groups[1].Value, int.Parse(match.Groups[2].Value), int.Parse(match.Groups[3].Value), match.Groups[4].Value));
        }
        // Stored only after each line has matched, so an export with a bad line is not cached and
        // fails again in each test that reads it.
        return Cache[database] = lines;
    }

    /// <summary>
    /// Codes may begin with a digit, as in 1SA. Chapter and verse may not be zero or have leading
    /// zeros. The blank after the verse number is required even when no text follows, so the WEB's
    /// line for ACT 8:37 must end in a blank.
    /// </summary>
    [GeneratedRegex(@"^([0-9A-Z]{3}) ([1-9][0-9]*):([1-9][0-9]*) (.*)$")]
    private static partial Regex LineFormat();

    static string ScriptureDir() => Path.Combine(Repo.Assets, "scripture");

    [Theory]
    [InlineData("BIBLE_WEB_v50", "JOH 3:16", "For God so loved the world, that he gave his only born Son, that whoever believes in him should not perish, but have eternal life.")]
    [InlineData("BIBLE_KJV", "JOH 3:16", "¶ For God so loved the world, that he gave his only begotten Son, that whosoever believeth in him should not perish, but have everlasting life.")]
    [InlineData("BIBLE_RV1909", "JOH 3:16", "Porque de tal manera amó Dios al mundo, que ha dado á su Hijo unigénito, para que todo aquel que en él cree, no se pierda, mas tenga vida eterna.")]
    [InlineData("BIBLE_WEB_v50", "GEN 1:1", "In the beginning, God created the heavens and the earth.")]
    [InlineData("BIBLE_WEB_v50", "PSA 3:1", "Yahweh, how my adversaries have increased! Many are those who rise up against me.")]
    [InlineData("BIBLE_KJV", "PSA 3:1", "LORD, how are they increased that trouble me! many are they that rise up against me.")]
    [InlineData("BIBLE_RV1909", "PSA 3:1", "Salmo de David, cuando huía de delante de Absalom su hijo. ¡OH Jehová, cuánto se han multiplicado mis enemigos! muchos se levantan contra mí.")]
    [InlineData("BIBLE_WEB_v50", "SOL 1:2", "Let him kiss me with the kisses of his mouth; for your love is better than wine.")]
    [InlineData("BIBLE_WEB_v50", "REV 22:21", "The grace of the Lord Jesus Christ be with all the saints. Amen.")]
    [InlineData("BIBLE_KJV", "EXO 6:3", "And I appeared unto Abraham, unto Isaac, and unto Jacob, by the name of God Almighty, but by my name JEHOVAH was I not known to them.")]
    [InlineData("BIBLE_RV1909", "GEN 19:12", "Y dijeron los varones á Lot: ¿Tienes aquí alguno más? Yernos, y tus hijos y tus hijas, y todo lo que tienes en la ciudad, sácalo de este lugar:")]
    [InlineData("BIBLE_WEB_v50", "LUK 12:6", "“Aren’t five sparrows sold for two assaria coins? Not one of them is forgotten by God.")]
    [InlineData("BIBLE_WEB_v50", "ACT 8:37", "")]
    [InlineData("BIBLE_WEB_v50", "JOH 5:12", "Then they asked him, “Who is the man who said to you, ‘Take up your mat and walk’?”")]
    [InlineData("BIBLE_WEB_v50", "ACT 22:21", "“He said to me, ‘Depart, for I will send you out far from here to the Gentiles.’”")]
    [InlineData("BIBLE_WEB_v50", "MAR 2:10", "But that you may know that the Son of Man has authority on earth to forgive sins”—he said to the paralytic—")]
    [InlineData("BIBLE_KJV", "ACT 8:37", "And Philip said, If thou believest with all thine heart, thou mayest. And he answered and said, I believe that Jesus Christ is the Son of God.")]
    public void Verses_read_as_printed(string database, string reference, string text)
    {
        // Single throws when the reference is missing or occurs twice, so each row also proves
        // that its verse has exactly one line.
        var line = Read(database).Single(l => $"{l.Code} {l.Chapter}:{l.Verse}" == reference);
        Assert.Equal(text, line.Text);
    }

    [Theory]
    [InlineData("BIBLE_WEB_v50", 80)]
    [InlineData("BIBLE_KJV", 66)]
    [InlineData("BIBLE_RV1909", 66)]
    public void Books_are_in_reader_order_each_in_one_run(string database, int books)
    {
        // Collapses neighbouring lines of one book into one entry: GEN, GEN, EXO gives GEN, EXO. A
        // book split in two would give GEN, EXO, GEN, which the distinct count below exposes; the
        // ordering check then compares the runs with themselves sorted by BookCodes.OrderOf.
        var runs = Read(database).Select(l => l.Code).Aggregate(new List<string>(), (list, code) =>
        {
            if (list.Count == 0 || list[^1] != code)
                list.Add(code);
            return list;
        });
        Assert.Equal(books, runs.Count);
        Assert.Equal(runs.Count, runs.Distinct().Count());
        Assert.Equal(runs.OrderBy(BookCodes.OrderOf), runs);
        Assert.DoesNotContain("DNG", runs);
    }

    // The database finds verse v of a chapter at row (verse 1) + v − 1.
    [Theory]
    [InlineData("BIBLE_WEB_v50")]
    [InlineData("BIBLE_KJV")]
    [InlineData("BIBLE_RV1909")]
    public void Chapters_and_verses_run_from_one_without_gaps(string database)
    {
        Line? previous = null;
        foreach (var line in Read(database))
        {
            // Works out the only reference allowed next: 1:1 at the start or on a new book, the
            // next verse within a chapter, otherwise verse 1 of the next chapter. After GEN 1:31,
            // GEN 2:1 passes, while GEN 3:1 fails because 2:1 was expected. Verses without text
            // must therefore keep a line of their own.
            var (chapter, verse) = previous == null || previous.Code != line.Code ? (1, 1)
                : line.Chapter == previous.Chapter ? (previous.Chapter, previous.Verse + 1)
                : (previous.Chapter + 1, 1);
            Assert.True(line.Chapter == chapter && line.Verse == verse,
                $"{database}: {line.Code} {line.Chapter}:{line.Verse} follows {previous?.Code} {previous?.Chapter}:{previous?.Verse}");
            previous = line;
        }
    }

    // Verses the modules hold no text for (the WEB's Greek Esther has its additions inside chapters 1–10).
    public static TheoryData<string, string> KnownEmpty => new()
    {
        { "BIBLE_WEB_v50",
          "TOB 6:18,TOB 10:13,JDT 15:14,ESG 4:6,ESG 9:5,ESG 9:30,SIR 1:5,SIR 1:7,SIR 1:21,SIR 3:19,SIR 10:21,SIR 11:15,SIR 11:16,"
          + "SIR 13:14,SIR 16:15,SIR 16:16,SIR 17:5,SIR 17:9,SIR 17:16,SIR 17:18,SIR 17:21,SIR 18:3,SIR 19:18,SIR 19:19,SIR 19:21,"
          + "SIR 20:3,SIR 22:9,SIR 22:10,SIR 24:18,SIR 24:24,SIR 25:12,SIR 26:19,SIR 26:20,SIR 26:21,SIR 26:22,SIR 26:23,SIR 26:24,"
          + "SIR 26:25,SIR 26:26,SIR 26:27,SIR 34:27,SIR 34:28,SIR 34:29,SIR 34:30,SIR 34:31,SIR 35:21,SIR 35:22,SIR 35:23,SIR 35:24,"
          + "SIR 35:25,SIR 35:26,SIR 36:27,SIR 36:28,SIR 36:29,SIR 36:30,SIR 36:31,LUK 17:36,ACT 8:37,ACT 15:34,ACT 24:7,ROM 16:25,"
          + "ROM 16:26,ROM 16:27,3JO 1:15,REV 12:18" },
        { "BIBLE_KJV", "" },
        { "BIBLE_RV1909",
          "NUM 12:16,NUM 29:40,1SA 23:29,2SA 20:26,2CH 33:25,JOB 35:16,JOB 38:39,JOB 38:40,JOB 38:41,JOB 40:20,JOB 40:21,"
          + "JOB 40:22,JOB 40:23,JOB 40:24,HOS 11:12,JON 1:17,ACT 19:41,2CO 13:14" },
    };

    [Theory]
    [MemberData(nameof(KnownEmpty))]
    public void Only_verses_the_module_lacks_are_empty(string database, string known)
    {
        // RemoveEmptyEntries turns an empty list into an empty set instead of a set with one blank
        // reference.
        var expected = known.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        var empty = Read(database).Where(l => l.Text.Length == 0).Select(l => $"{l.Code} {l.Chapter}:{l.Verse}").ToHashSet();

        // Equality works both ways: a verse that lost its text fails, and so does a listed verse
        // that has gained some, so the list has to change along with the exports.
        Assert.Equal(expected.Order(), empty.Order());
    }

    [Theory]
    [InlineData("BIBLE_WEB_v50")]
    [InlineData("BIBLE_KJV")]
    [InlineData("BIBLE_RV1909")]
    public void Text_carries_no_markup_glued_words_or_stray_blanks(string database)
    {
        // Reports the first fault of each verse and at most ten verses. Empty texts pass, as each
        // alternative of the pattern needs at least one character. A full stop directly followed
        // by a letter is not matched.
        var faults = Read(database)
            .Select(l => (l, Fault: TextFault().Match(l.Text)))
            .Where(x => x.Fault.Success)
            .Select(x => $"{x.l.Code} {x.l.Chapter}:{x.l.Verse} \"{x.Fault.Value}\"")
            .Take(10)
            .ToList();
        Assert.True(faults.Count == 0, $"{database}: {string.Join("; ", faults)}");
    }

    // Left-over tags, entities or USFM markers; words glued together ("lovedGod") or to the punctuation before
    // them ("said,Behold"); a blank before closing punctuation ("walk’ ?”"); doubled or edge blanks; the WEB glossary.
    [GeneratedRegex(@"[<>]|&[a-z#0-9]+;|\\|\p{Ll}\p{Lu}|[,;:!?]\p{L}| [,.;:!?)”’»]|  |^ | $|Glossary")]
    private static partial Regex TextFault();

    [Fact]
    public void Kjv_keeps_its_paragraph_marks_and_web_and_kjv_drop_psalm_headings()
    {
        Assert.True(Read("BIBLE_KJV").Count(l => l.Text.StartsWith("¶ ", StringComparison.Ordinal)) > 1000);
        Assert.DoesNotContain(Read("BIBLE_KJV"), l => l.Code == "PSA" && l.Text.Contains("Psalm of David", StringComparison.Ordinal));
        Assert.DoesNotContain(Read("BIBLE_WEB_v50"), l => l.Code == "PSA" && l.Text.StartsWith("A Psalm by David", StringComparison.Ordinal));
        // The RV1909 is expected to have no separate headings, as its row of zero counts below
        // shows, so its Psalm 119 letters stay inside the verse text.
        Assert.Contains(Read("BIBLE_RV1909"), l => l.Code == "PSA" && l.Chapter == 119 && l.Verse == 1 && l.Text.StartsWith("ALEPH. ", StringComparison.Ordinal));
    }

    static List<Heading> Headings(string database) => HeadingsFile.Read(Path.Combine(ScriptureDir(), database + HeadingsFile.Suffix));

    [Theory]
    [InlineData("BIBLE_WEB_v50", "PSA 23:1 before A Psalm by David.")]
    [InlineData("BIBLE_KJV", "PSA 23:1 before A Psalm of David.")]
    [InlineData("BIBLE_WEB_v50", "PSA 119:1 before ALEPH")]
    [InlineData("BIBLE_WEB_v50", "PSA 119:9 before BETH")]
    [InlineData("BIBLE_KJV", "PSA 119:1 before ALEPH.")] // from the chapter's opening, not from verse 1
    [InlineData("BIBLE_KJV", "PSA 119:9 before BETH.")]
    [InlineData("BIBLE_KJV", "ROM 16:27 after Written to the Romans from Corinthus, and sent by Phebe servant of the church at Cenchrea.")]
    [InlineData("BIBLE_KJV", "HEB 13:25 after Written to the Hebrews from Italy by Timothy.")]
    [InlineData("BIBLE_WEB_v50", "PSX 1:1 before This Psalm is a genuine one of David, though extra, composed when he fought in single combat with Goliath.")]
    public void Headings_stand_beside_their_verses(string database, string line) =>
        Assert.Contains(line, Headings(database).Select(h => h.ToLine()));

    // Psalm titles, the Psalm 119 letters and the epistle subscriptions, each heading once, each at a verse of the export.
    [Theory]
    [InlineData("BIBLE_WEB_v50", 117, 22, 0)]
    [InlineData("BIBLE_KJV", 116, 22, 14)]
    [InlineData("BIBLE_RV1909", 0, 0, 0)] // its titles are inside verse 1
    public void Every_heading_of_the_translation_is_carried(string database, int titles, int letters, int subscriptions)
    {
        var headings = Headings(database);
        var acrostic = headings.Where(h => h is { Code: "PSA", Chapter: 119 }).ToList();
        // Psalm 119 letters are also placed before their verses, so they are taken off the title
        // count: the WEB needs 139 headings placed before a verse, and 139 − 22 leaves 117 titles.
        Assert.Equal((titles, letters, subscriptions), (
            headings.Count(h => h.Place == HeadingPlace.Before) - acrostic.Count,
            acrostic.Count,
            headings.Count(h => h.Place == HeadingPlace.After)));
        // With 22 letters at eight verses each, the letters stand at verses 1, 9, 17 and so on to
        // 169; 9 % 8 and 169 % 8 are both 1.
        Assert.All(acrostic, h => Assert.True(h.Verse % 8 == 1, $"{h.ToLine()}: a letter opens each eight verses"));
        var verses = Read(database).Select(l => (l.Code, l.Chapter, l.Verse)).ToHashSet();
        Assert.All(headings, h => Assert.Contains((h.Code, h.Chapter, h.Verse), verses));
        Assert.Equal(headings.Count, headings.Distinct().Count());
    }

    [Fact]
    public void Greek_esther_ends_with_its_tenth_chapter()
    {
        var esg = Read("BIBLE_WEB_v50").Where(l => l.Code == "ESG").ToList();
        Assert.Equal(10, esg.Max(l => l.Chapter));
        // Empty verses are allowed inside a chapter, such as ESG 4:6, but a chapter made up of
        // nothing but empty ones fails.
        Assert.All(esg.GroupBy(l => l.Chapter), chapter => Assert.Contains(chapter, l => l.Text.Length > 0));
    }
}
