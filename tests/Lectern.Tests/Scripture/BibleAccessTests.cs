/*
 * Drives the scripture panel from search string to displayed text, with a fixture's verses as the
 * expected result. A ScriptureRuntime supplies the world, settings and log, and ShowPanel makes
 * the panel. SetBibleText parses a string such as JOH 3:16-18, reads from the database chosen by
 * the Bible.Translation setting, and fills title and text at once, so those can be checked
 * straight after the call. A change also starts a three-frame countdown in which the panel reports
 * its line count and can resize its label, so layout checks have to run frames first.
 */
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;

namespace Lectern.Tests.Scripture;

public class BibleAccessTests
{
    /// <summary>The panel text of the given (code, chapter, verse) list, as the fixture's WEB text; a chapter 0 is a line of its own.</summary>
    static string Expected(params (string Code, int Chapter, int Verse)[] verses) =>
        string.Join("\r\n\r\n", verses.Select(v => v.Chapter == 0 ? v.Code : v.Verse + ". " + ScriptureFixture.VerseText("WEB", v.Code, v.Chapter, v.Verse)));

    /// <summary>
    /// Takes the verse count from the fixture, so expected passages follow its chapter lengths.
    /// </summary>
    static (string, int, int)[] Chapter(string code, int chapter) =>
        Enumerable.Range(1, ScriptureFixture.VersesIn(code, chapter)).Select(v => (code, chapter, v)).ToArray();

    sealed class Scroller : ITextLineCountListener
    {
        public readonly List<int> Calls = new();
        public void TxtChangeEvent(int lines) => Calls.Add(lines);
        public readonly List<int> ScrolledTo = new();
        public void ScrollToLine(int line) => ScrolledTo.Add(line);
    }

    [Fact]
    public void Before_the_first_frame_the_defaults_show_psalm_1()
    {
        using var rt = new ScriptureRuntime();
        var panel = rt.ShowPanel(populateDataOnStart: true);
        // The book data is not loaded until the first frame, so even a known code has 0 chapters
        // here; afterwards PSA has 150 and an unknown code still has 0.
        Assert.Equal(0, panel.GetMaxChapters("PSA"));
        rt.World.Run(1);

        Assert.Equal("Psalm 1", panel.Title!.text);
        Assert.Equal("1. WEB PSA 1:1.\r\n\r\n2. WEB PSA 1:2.", panel.Text!.text);
        Assert.Equal(150, panel.GetMaxChapters("PSA"));
        Assert.Equal(0, panel.GetMaxChapters("XYZ"));
    }

    /// <summary>
    /// In the fixture John 3 ends at verse 18, so 17-20 takes four rows: 3:17, 3:18, 4:1 and 4:2. A
    /// reversed range, an unknown book or a missing chapter gives empty text but still a title. 1JN
    /// reads the verses of 1JO, while the title keeps 1JN because the title table lacks that code.
    /// </summary>
    public static TheoryData<string, string, (string, int, int)[]> Passages => new()
    {
        { "gen", "Genesis", Enumerable.Range(1, 50).SelectMany(c => c == 1 ? Chapter("GEN", c) : [("Genesis " + c, 0, 0), .. Chapter("GEN", c)]).ToArray() },
        { "PSA 24", "Psalm 24", Chapter("PSA", 24) },
        { "JOH 3:16", "John 3:16", [("JOH", 3, 16)] },
        { "JOH 3:16-18", "John 3:16-18", [("JOH", 3, 16), ("JOH", 3, 17), ("JOH", 3, 18)] },
        { "joh 3 : 1 - 2", "John 3 : 1 - 2", [("JOH", 3, 1), ("JOH", 3, 2)] },
        { "JOH 3:18-16", "John 3:18-16", [] },
        // a range is taken by rows, so past the chapter's end it runs on into the next chapter, titled where it starts
        { "JOH 3:17-20", "John 3:17–4:2", [("JOH", 3, 17), ("JOH", 3, 18), ("John 4", 0, 0), ("JOH", 4, 1), ("JOH", 4, 2)] },
        { "1JN 1", "1JN 1", Chapter("1JO", 1) },
        { "2JN 1", "2JN 1", Chapter("2JO", 1) },
        { "1JO 1", "1 John 1", Chapter("1JO", 1) },
        { "XYZ 1", "XYZ 1", [] },
        { "JUD 1:2", "Jude 1:2", [] }, // the chapter has no verse 1 to count from
        { "EXO 41", "Exodus 41", [] },
    };

    [Theory]
    [MemberData(nameof(Passages))]
    public void Search_strings_give_title_and_passage(string search, string title, (string, int, int)[] verses)
    {
        using var rt = new ScriptureRuntime();
        var panel = rt.ShowPanel();
        panel.SetBibleText(search);

        Assert.Equal(title, panel.Title!.text);
        Assert.Equal(Expected(verses), panel.Text!.text);
        Assert.Equal(search, panel.SearchString);
        Assert.Equal(3, panel.RefreshCountdown);
    }

    // Row numbers are the chapter's first row plus the verse: near the integer limit they must not wrap.
    [Theory]
    [InlineData("JOH 3:1-2147482000", "1. WEB JOH 3:1.")] // John 3 starts near row 2,050 here
    [InlineData("GEN 1:1-2147483647", "1. WEB GEN 1:1.")]
    [InlineData("REV 22:2-2147483647", "2. WEB REV 22:2.")]
    [InlineData("JOH 3:2147483647-2147483647", "")]
    public void A_range_to_the_integer_limit_reads_on_to_the_last_verse(string search, string opening)
    {
        // From about row 2,050, an end verse of 2,147,482,000 gives a sum some 400 above
        // int.MaxValue, which would turn negative if it wrapped.
        using var rt = new ScriptureRuntime();
        var panel = rt.ShowPanel();
        panel.SetBibleText(search);

        var text = panel.Text!.text;
        Assert.StartsWith(opening, text, StringComparison.Ordinal);
        // The separator is put in front of the text so that the check also holds when REV 22:2 is
        // the sole paragraph, and so that the verse must be a paragraph of its own. With an empty
        // opening the StartsWith above holds for whatever text there is, so the else branch
        // decides that case.
        if (opening.Length > 0) Assert.EndsWith("\r\n\r\n2. WEB REV 22:2.", "\r\n\r\n" + text, StringComparison.Ordinal);
        else Assert.Equal("", text);
    }

    [Fact]
    public void A_verse_range_logs_its_retrieval_string_with_the_chapters_first_row()
    {
        using var rt = new ScriptureRuntime();
        var panel = rt.ShowPanel();
        var s = new DataService("BIBLE_WEB_v50", rt.World);
        // The row logged is that of verse 1, not of verse 16 where the range starts, so it is read
        // here independently of the panel.
        int row = s.GetVerse("JOH", 3, 1)!.Row;
        s.CloseConnection();

        panel.SetBibleText("JOH 3:16-18");
        Assert.Contains($"Retrieval String: JOH 3:16-18 {row}", rt.LogTexts);
    }

    /// <summary>
    /// PS is short of the three characters of a code, JOH :16 lacks its chapter and JOH 3:16- its
    /// range end.
    /// </summary>
    [Theory]
    [InlineData("PS")]
    [InlineData("PSA x")]
    [InlineData("PSA 1x")]
    [InlineData("JOH 3:")]
    [InlineData("JOH 3:16-")]
    [InlineData("JOH 3:a")]
    [InlineData("JOH :16")]
    [InlineData("PSA' OR '1'='1")]
    public void A_malformed_string_fails_and_changes_nothing(string search)
    {
        using var rt = new ScriptureRuntime();
        var panel = rt.ShowPanel();
        panel.SetBibleText("PSA 23");
        // Three frames bring the countdown to 0, so a rejected string that restarted it would be
        // noticed.
        rt.World.Run(3);
        var (text, title) = (panel.Text!.text, panel.Title!.text);
        // Clears the lines of the successful PSA 23 retrieval, which could otherwise match the
        // check below.
        rt.Log_.Clear();

        var e = Assert.ThrowsAny<FormatException>(() => panel.SetBibleText(search));
        Assert.Contains(search, e.Message);
        Assert.DoesNotContain(rt.LogTexts, t => t.StartsWith("Getting Chapter: ", StringComparison.Ordinal)); // nothing was read
        Assert.Equal((text, title, "PSA 23", 0), (panel.Text.text, panel.Title.text, panel.SearchString, panel.RefreshCountdown));
    }

    // Headings stand as paragraphs of their own beside their verse; a verse without text is not shown at all.
    public static TheoryData<int, string, string> Renderings => new()
    {
        { 0, "PSA 23:1-2", "A Psalm by David.\r\n\r\n1. WEB PSA 23:1.\r\n\r\n2. WEB PSA 23:2." },
        { 0, "PSA 23:2", "2. WEB PSA 23:2." },
        { 1, "PSA 23:1", "A Psalm of David.\r\n\r\n1. KJV PSA 23:1." },
        { 1, "ROM 16", "1. KJV ROM 16:1.\r\n\r\n2. KJV ROM 16:2.\r\n\r\nWritten to the Romans from Corinthus." },
        // running on into the next book, the new chapter is titled where it starts
        { 1, "ROM 16:2-3", "2. KJV ROM 16:2.\r\n\r\nWritten to the Romans from Corinthus.\r\n\r\n1 Corinthians 1\r\n\r\n1. KJV 1CO 1:1." },
        { 0, "ACT 8:36-38", "36. WEB ACT 8:36.\r\n\r\n38. WEB ACT 8:38." },
        { 0, "ACT 8:37", "" },
    };

    /// <summary>
    /// In ROM 16:2-3 the chapter ends at verse 2, so the second row is 1CO 1:1 and gets a chapter
    /// heading. ACT 8:37 has no text under translation 0: it drops out of 36-38 without leaving a
    /// blank paragraph, and asked for alone it gives empty text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Renderings))]
    public void Headings_are_shown_beside_their_verse_and_empty_verses_not_at_all(int translation, string search, string text)
    {
        using var rt = new ScriptureRuntime();
        rt.World.Settings.SetInt("Bible.Translation", translation);
        var panel = rt.ShowPanel();
        panel.SetBibleText(search);
        Assert.Equal(text, panel.Text!.text);
    }

    [Fact]
    public void A_translation_change_takes_effect_at_the_next_retrieval()
    {
        using var rt = new ScriptureRuntime();
        var panel = rt.ShowPanel();
        panel.SetBibleText("JOH 3:16");
        Assert.Equal("16. For God so loved the world, that he gave his only born Son.", panel.Text!.text);

        rt.World.Settings.SetInt("Bible.Translation", 1);
        // Four frames outlast the three-frame refresh, which shows that the refresh does not read
        // the text again.
        rt.World.Run(4);
        Assert.Equal("16. For God so loved the world, that he gave his only born Son.", panel.Text.text);

        panel.SetBibleText("JOH 3:16");
        Assert.Equal("16. For God so loved the world, that he gave his only begotten Son.", panel.Text.text);
        panel.SetBibleText("JOH 3");
        Assert.StartsWith("1. KJV JOH 3:1.", panel.Text.text);
        Assert.EndsWith(rt.DataDirectory + "/BIBLE_KJV", panel.Node.Get<BibleAccessAPI>()!.dataService!.DatabasePath);
    }

    [Fact]
    public void The_title_table_holds_the_81_codes_in_canonical_order_and_the_converter_differs_only_at_the_psalms()
    {
        var names = new BibleAccessAPI().BookNames;
        Assert.Equal(81, names.Count);
        Assert.All(names.Keys, c => Assert.Matches("^[0-9A-Z]{3}$", c));
        var codes = names.Keys.ToList();
        // The positions split the codes into 39 from GEN to MAL, 15 from TOB to DNG and 27 from
        // MAT to REV: 39 + 15 + 27 = 81.
        Assert.Equal((0, 38, 39, 53, 54, 80), (codes.IndexOf("GEN"), codes.IndexOf("MAL"), codes.IndexOf("TOB"), codes.IndexOf("DNG"), codes.IndexOf("MAT"), codes.IndexOf("REV")));
        Assert.Equal(("Psalm", "1 Samuel", "2 Samuel", "Ephesians", "Song of Songs", "Daniel (Greek)"),
            (names["PSA"], names["1SA"], names["2SA"], names["EPH"], names["SOL"], names["DNG"]));
        Assert.False(names.ContainsKey("1JN"));

        var converter = new ParseVPLText().BookNames;
        Assert.Equal(codes, converter.Keys.ToList());
        Assert.Equal(["PSA"], codes.Where(c => names[c] != converter[c]));
        Assert.Equal("Psalms", converter["PSA"]);
    }

    /// <summary>
    /// Values without a database of their own, here 7 and -1, fall back to the one for 0.
    /// </summary>
    [Theory]
    [InlineData(0, "BIBLE_WEB_v50")]
    [InlineData(1, "BIBLE_KJV")]
    [InlineData(2, "BIBLE_RV1909")]
    [InlineData(7, "BIBLE_WEB_v50")]
    [InlineData(-1, "BIBLE_WEB_v50")]
    public void The_stored_translation_chooses_the_database(int value, string name) =>
        Assert.Equal(name, BibleAccessAPI.DatabaseNameFor(value));

    [Fact]
    public void The_three_frames_after_a_change_tell_the_scroller_the_line_count()
    {
        using var rt = new ScriptureRuntime();
        var panel = rt.ShowPanel(populateDataOnStart: true);
        var scroller = new Scroller();
        panel.scroller = scroller;
        rt.World.Run(1); // before the first frame, then the first refresh
        int lines = panel.Text!.LineCount;
        Assert.True(lines >= 3, $"Psalm 1 lays out in {lines} lines");
        Assert.Equal([lines, lines], scroller.Calls);

        rt.World.Run(5);
        // One call came before the first frame and three from the countdown, 1 + 3 = 4; the frames
        // after that add none. The log has three lines because the early call is not a refresh.
        Assert.Equal([lines, lines, lines, lines], scroller.Calls);
        Assert.Equal(3, rt.LogTexts.Count(t => t == $"Updating Scroller, number of lines: {lines} {lines}"));

        panel.SetText("Plan Finished", "Congratulations");
        rt.World.Run(3);
        // SetText restarts the countdown and adds no call of its own: 4 + 3 = 7.
        Assert.Equal(7, scroller.Calls.Count);
        Assert.Equal(1, scroller.Calls[^1]);
    }

    [Fact]
    public void Resizing_to_fit_sets_the_label_height_from_its_line_count()
    {
        using var rt = new ScriptureRuntime();
        var panel = rt.ShowPanel();
        panel.resizeContentToFitScrollView = true;
        var label = panel.Text!;
        var rect = label.Node.Get<RectTransform>()!;
        float width = rect.sizeDelta.X;
        panel.SetBibleText("JOH 3");
        rt.World.Run(1);
        int n = label.LineCount;
        // Makes sure the text is long enough for the n - 9 formula below to apply; with n = 30,
        // for example, the height is 21 lines.
        Assert.True(n > 10, $"John 3 lays out in {n} lines");
        Assert.Contains("Line Count: " + n, rt.LogTexts);
        Assert.Equal((width, (n - 9) * label.fontSize * label.lineSpacing), (rect.sizeDelta.X, rect.sizeDelta.Y));

        panel.SetText("Short", "One line");
        rt.World.Run(1);
        // Here n - 9 would be 1 - 9 = -8, so the height is held at one line instead.
        Assert.Equal(label.fontSize * label.lineSpacing, rect.sizeDelta.Y);
    }
}
