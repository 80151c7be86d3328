using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

/// <summary>
/// Whole reading sessions of the built program, driven by gaze and clicks through its automation scripts.
/// The sessions are split into a few classes so that their programs run side by side.
/// </summary>
static class Sessions
{
    public const string Scrollbar = "ReadingPanel/Scrollbar";

    /// <summary>
    /// Flattens the parts in the order given, with the steps of HandOver in front:
    /// Script(Click("TabPlans"), ["dump"]) gives the hand-over, then the steps of the click, then
    /// "dump". A script made without it would start on the start-up scene instead of the reading
    /// scene.
    /// </summary>
    public static IEnumerable<string> Script(params IEnumerable<string>[] parts) => new[] { HandOver }.Concat(parts).SelectMany(p => p);
}

public sealed class ReaderSessionTests
{
    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    [Fact]
    public void The_reader_lands_in_the_reading_scene_with_psalm_1()
    {
        using var program = new ReaderProgram();
        var dump = program.Run(Script(["dump"]));
        Assert.Equal("Sanctuary", dump.Scene);
        Assert.Equal("Psalm 1", dump.Title);
        Assert.StartsWith("1. Blessed is the man who doesn’t walk in the counsel of the wicked", dump.Passage);
        // The start-up scene and the reading scene both report themselves, each reporter finding the last one gone.
        Assert.Equal(2, dump.Setting("Loads"));
        Assert.Equal(4, program.Run(Script(["dump"])).Setting("Loads"));
    }

    [Fact]
    public void Started_on_the_reading_scene_its_first_frame_shows_psalm_1_and_the_garden_is_built_under_the_fade()
    {
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps(["dump", "until built", "dump", "until clear", "dump"], "--scene", "Sanctuary");

        var (first, built, clear) = (dumps[0], dumps[1], dumps[2]);
        Assert.Equal("Psalm 1", first.Title);
        Assert.StartsWith("1. Blessed is the man", first.Passage);
        Assert.True(first.Active("PlayerCameraRigs/Main Camera"));
        // The first frame is dark: the menu comes with the garden behind the fade.
        Assert.Empty(first.NodesUnder("Ground").Concat(first.NodesUnder("Woodland")).Concat(first.NodesUnder("GardenControls")).Concat(first.NodesUnder("ReaderMenu")));
        Assert.Equal((1f, true), first.Fade);
        // Whole, and still dark: the fade starts to clear only once nothing more is to come.
        Assert.True(built.Active("Ground") && built.Active("GardenControls/GraphicsButton") && built.Active("Woodland"));
        Assert.True(built.Active("ReaderMenu/Body/PageRead") && built.Active("ReaderMenu/Footer/NextChapterButton"));
        Assert.True(built.Fade.Alpha > 0.95f, $"the view was at {built.Fade.Alpha} when the garden was whole");
        Assert.Equal((0f, false), clear.Fade);
        Assert.Equal("Psalm 1", clear.Title);
    }

    [Fact]
    public void A_plan_started_on_one_day_shows_its_next_chapter_the_day_after()
    {
        // Many clicks and restarts, and nothing looked at as drawn: steady frames, without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        var first = program.Run(Script(Click("TabPlans"), Click("Plan3"), ["dump"]), "--date", "2027-04-10");
        Assert.Equal(("Genesis 1", 3), (first.Title, first.Setting("BiblePlan.Active")));

        var next = program.Run(Script(["dump"]), "--date", "2027-04-11");
        Assert.Equal(("Genesis 2", 3), (next.Title, next.Setting("BiblePlan.Active")));
    }

    /// <summary>
    /// Node path of the plan page's status line. It is used both inside an "until label" step and
    /// to read the label from a dump, so it has to match the scene's node names.
    /// </summary>
    const string PlanStatus = "ReaderMenu/Body/PagePlans/PlanStatus";

    [Fact]
    public void Without_a_plan_next_day_says_none_is_started_and_start_again_restarts_the_active_plan()
    {
        // Many clicks and restarts, and nothing looked at as drawn: steady frames, without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        var none = program.Run(Script(Click("TabPlans"), Click("PlanNext"), Click("PlanBack"), ["dump"]), "--date", "2027-04-10");
        Assert.Equal(("Psalm 1", "No plan is started: choose one of the plans above first."), (none.Title, none.Label(PlanStatus)));
        Assert.Null(none.Setting("BiblePlan.StepOfPlan"));

        var again = program.Run(Script(
            Click("TabPlans"), Click("Plan6"), Click("TabPlans"), Click("PlanNext"), Click("PlanNext"),
            [TitleIs("Romans 3"), $"until label {PlanStatus} \"Romans · day 3 of 16\""], Click("PlanRestart"), ["dump"]), "--date", "2027-04-10");
        Assert.Equal(("Romans 1", 6, 1), (again.Title, again.Setting("BiblePlan.Active"), again.Setting("BiblePlan.StepOfPlan")));
        Assert.Equal("Romans · day 1 of 16", again.Label(PlanStatus));
    }

}

public sealed class MenuSessionTests
{
    const string ChapterTabNumber = "ReaderMenu/Body/TabBar/TabChapter/Number";

    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    public static TheoryData<string[], string, string?> Choices() => new()
    {
        // The psalm's title stands above its first verse.
        { ["TabChapter", "Key2", "Key3", "KeyEnter"], "Psalm 23", "A Psalm by David.\r\n\r\n1. Yahweh is my shepherd" },
        { ["TabChapter", "Key1", "Key0", "KeyEnter"], "Psalm 10", "1. Why do you stand far off, Yahweh?" },
        { ["TabChapter", "Key0", "Key1", "Key0", "Key0", "KeyEnter"], "Psalm 100", "A Psalm of thanksgiving.\r\n\r\n1. Shout for joy to Yahweh, all you lands!" },
        { ["TabTranslation", "Translation1", "NextChapterButton"], "Psalm 2", "1. Why do the heathen rage, and the people imagine a vain thing?" },
        { ["TabBooks", "BookGroupNT", "Book_JOH"], "John 1", "1. In the beginning was the Word" },
        { ["TabTranslation", "Translation2", "TabBooks", "BookGroupNT", "Book_JOH"], "Juan 1", "1. EN el principio era el Verbo" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Clicking_through_the_menu_shows_the_chosen_passage(string[] clicks, string title, string? opening)
    {
        using var program = new ReaderProgram();
        // Each node name becomes the steps of one click, in the order of the row, and the dump is
        // taken after the last of them.
        var dump = program.Run(Script(clicks.SelectMany(c => Click(c)), ["dump"]));
        Assert.Equal(title, dump.Title);
        if (opening != null) Assert.StartsWith(opening, dump.Passage);
    }

    [Fact]
    public void The_chapter_tab_shows_the_chapter_on_the_panel_when_the_keypad_is_opened_again()
    {
        using var program = new ReaderProgram();
        // The keypad's page is put away after the chapter is shown, so opening it again resets the keypad.
        var dump = program.Run(Script(
            new[] { "TabChapter", "Key1", "Key1", "Key1", "KeyEnter" }.SelectMany(c => Click(c)),
            ["until inactive ReaderMenu/Body/PageChapter"], Click("TabChapter"),
            ["until label ReaderMenu/Body/PageChapter/KeyInput/Label \"Chapters: 150\"", "dump"]));
        // The keypad has been reset to its "Chapters: 150" prompt by now, so the 111 on the tab
        // stands for the chapter on the panel and not for digits still being typed.
        Assert.Equal(("Psalm 111", "111"), (dump.Title, dump.Label(ChapterTabNumber)));
    }

    [Fact]
    public void The_read_on_button_fades_in_while_looked_at_and_takes_the_click()
    {
        using var program = new ReaderProgram();
        program.Store(SmallestText);
        // The click waits for the hover, as a reader's does: the button takes none before it is entered.
        // Psalm 1 at the smallest text is a page and a half: the first click turns the page to its end, the second goes on to Psalm 2.
        var dumps = program.RunDumps(Script(
            ["until label ReadOnButton/Label \"Read on: next page ›\""], Click("ReadOnButton"),
            ["until label ReadOnButton/Label \"Read on: next chapter ›\"", "dump"], Click("ReadOnButton"), [TitleIs("Psalm 2"), "dump"]));
        Assert.Equal(("Psalm 1", 1f), (dumps[0].Title, dumps[0].Scrollbar(Sessions.Scrollbar)));
        Assert.StartsWith("1. Why do the nations rage", dumps[1].Passage);
    }
}

public sealed class RestartSessionTests
{
    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    [Fact]
    public void A_restart_keeps_the_translation_plan_music_and_text_speed_and_shows_a_hidden_interface_again()
    {
        // Many clicks and restarts, and nothing looked at as drawn: steady frames, without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        var before = program.Run(Script(
            Click("TabTranslation"), Click("Translation2"),
            Click("TabPlans"), Click("Plan5"), Click("TabPlans"), Click("PlanNext"),
            Click("TabSettings"), Click("TextSpeedButton"), Click("Music2"), Click("HideUIButton"),
            ["dump"]), "--date", "2027-01-05");
        Assert.Equal(1, before.Setting("VISUAL.HIDEUI"));

        var after = program.Run(Script(["dump"]), "--date", "2027-01-05");
        foreach (var key in new[] { "Bible.Translation", "BiblePlan.Active", "BiblePlan.StepOfPlan", "AUDIO.MUSIC", "VISUAL.TEXTSPEED" })
            Assert.True(before.Setting(key) == after.Setting(key), $"{key}: {before.Setting(key)} before the restart, {after.Setting(key)} after");
        Assert.Equal((2, 5, 2, 2), (after.Setting("Bible.Translation"), after.Setting("BiblePlan.Active"), after.Setting("BiblePlan.StepOfPlan"), after.Setting("AUDIO.MUSIC")));
        Assert.Equal(0, after.Setting("VISUAL.HIDEUI"));
        Assert.True(after.HasLabel("ReaderMenu/Body/TabBar/TabRead/Label"), "the menu is shown again");
        Assert.Equal(before.Title, after.Title);
    }

}

public sealed class KeptPlaceSessionTests
{
    const string Scrollbar = Sessions.Scrollbar;

    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    /// <summary>Through the portal to the overlook, and back by the back action, which loads the reading place again.</summary>
    static readonly string[] ToTheOverlookAndBack =
        ["look PortalToOverlook", "until hover PortalToOverlook", "mouse left 1", "until scene Overlook", "until clear", "key ESCAPE", "until scene Sanctuary"];

    [Fact]
    public void John_3_scrolled_is_where_the_reader_opens_after_a_restart_and_on_coming_back_from_another_scene()
    {
        // Many clicks and restarts, and nothing looked at as drawn: steady frames, without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        program.Store(SmallestText);
        // Two pages on at the smallest text; leaving the scene keeps the place shown on the way out, and coming back opens there.
        var before = program.Run(Script(
            Click("TabBooks"), Click("BookGroupNT"), Click("Book_JOH"), Click("NextChapterButton"), Click("NextChapterButton"), [TitleIs("John 3")],
            ["look ReadingPanel 0.5 0.5", "until hover ReadingPanel", "key PAGEDOWN", "key PAGEDOWN", "look TabRead"], ToTheOverlookAndBack,
            [TitleIs("John 3"), "until clear", "dump"]));
        float scrolled = before.Scrollbar(Scrollbar);
        Assert.InRange(scrolled, 0.05f, 0.95f);
        Assert.Equal(scrolled, before.Setting("Reader.Scroll")!.Value / 10000f, 3);
        Assert.Equal((58, 3), (before.Setting("Reader.Book"), before.Setting("Reader.Chapter")));

        // A restart opens there, and so does coming back from the overlook after it.
        string at = scrolled.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var after = program.RunDumps(Script(
            [$"until scrollbar {Scrollbar} {at}", TitleIs("John 3"), "dump"], ToTheOverlookAndBack, [$"until scrollbar {Scrollbar} {at}", TitleIs("John 3"), "dump"]));
        Assert.Equal(2, after.Count);
        Assert.Equal(scrolled, after[0].Setting("Reader.Scroll")!.Value / 10000f, 3);
        Assert.Equal(("Sanctuary", "John 3"), (after[1].Scene, after[1].Title));
    }

    [Fact]
    public void On_a_new_day_of_the_active_plan_its_chapter_wins_over_the_kept_place()
    {
        // Many clicks and restarts, and nothing looked at as drawn: steady frames, without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        program.Run(Script(Click("TabPlans"), Click("Plan5"), Click("TabBooks"), Click("BookGroupNT"), Click("Book_ROM"), [TitleIs("Romans 1")]), "--date", "2027-04-10");
        var sameDay = program.Run(Script([TitleIs("Romans 1"), "dump"]), "--date", "2027-04-10");
        Assert.Equal(5, sameDay.Setting("BiblePlan.Active"));
        var nextDay = program.Run(Script([TitleIs("John 2"), "dump"]), "--date", "2027-04-11");
        Assert.Equal((58, 2), (nextDay.Setting("Reader.Book"), nextDay.Setting("Reader.Chapter")));
    }
}

public sealed class ScrollSessionTests
{
    const string Scrollbar = Sessions.Scrollbar;
    const float UntilTolerance = Lectern.Desktop.Automation.UntilCommand.ScrollbarTolerance;

    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    [Fact]
    public void Looking_low_and_holding_a_key_reads_on_and_looking_high_goes_back()
    {
        using var program = new ReaderProgram();
        var shot = program.PathOf("down.png");
        var down = program.Run(Script(
            Click("TabChapter"), Click("Key1"), Click("Key1"), Click("Key9"), Click("KeyEnter"),
            ["look ReadingPanel 0.5 0.1", "until hover ReadingPanel", $"screenshot {shot}", "key SPACE 120", "dump"]));
        Assert.Equal("Psalm 119", down.Title);
        Assert.True(down.Scrollbar(Scrollbar) > 0, "the passage moved toward its end");
        Assert.Contains(down.Log, l => l.StartsWith("SetCursor: scroll-down", StringComparison.Ordinal));
        if (HasDisplay) Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot holds the drawn view");

        // Reading the whole psalm by gaze takes some hundreds of frames: steady ones, without drawing them.
        using var steady = new ReaderProgram { SteadyFrames = true };
        var back = steady.Run(Script(
            Click("TabChapter"), Click("Key1"), Click("Key1"), Click("Key9"), Click("KeyEnter"),
            ["look ReadingPanel 0.5 0.1", "until hover ReadingPanel", "key SPACE 120",
                "look ReadingPanel 0.5 0.9", $"key SPACE until scrollbar {Scrollbar} 0", "dump"]));
        Assert.InRange(back.Scrollbar(Scrollbar), 0f, UntilTolerance);

        var end = steady.Run(Script(
            Click("TabChapter"), Click("Key1"), Click("Key1"), Click("Key9"), Click("KeyEnter"),
            ["look ReadingPanel 0.5 0.1", "until hover ReadingPanel", $"key SPACE until scrollbar {Scrollbar} 1", "dump"]));
        Assert.InRange(end.Scrollbar(Scrollbar), 1f - UntilTolerance, 1f);
    }
}

public sealed class BookSessionTests
{
    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    /// <summary>A step of <see cref="Clicks"/> that scrolls the passage to its end, where Read on goes to the next chapter.</summary>
    const string ToTheEnd = "(to the end)";

    static IEnumerable<string> Clicks(params string[] nodes) => nodes.SelectMany(n => n == ToTheEnd
        ? ["key DOWN until label ReadOnButton/Label \"Read on: next chapter ›\""]
        : Click(n));

    static readonly string[] MalachiFour = ["TabBooks", "BookGroupOT", "Book_MAL", "TabChapter", "Key4", "KeyEnter"];

    public static TheoryData<string[], string, string> Crossings() => new()
    {
        { [.. MalachiFour, "NextChapterButton"], "Tobit 1", "1. The book of the words of Tobit" },
        { ["TabTranslation", "Translation1", .. MalachiFour, ToTheEnd, "ReadOnButton"], "Matthew 1", "1. The book of the generation of Jesus Christ" },
        { ["TabBooks", "BookGroupNT", "Book_JOH", "PrevChapterButton"], "Luke 24", "1. But on the first day of the week" },
        // A book the new translation lacks: the panel says so, and the footer goes on from there.
        { ["TabBooks", "BookGroupDC", "Book_TOB", "TabTranslation", "Translation1"], "Tobit 1", "Tobit is not in the King James Version." },
        { ["TabBooks", "BookGroupDC", "Book_TOB", "TabTranslation", "Translation1", "NextChapterButton"], "Matthew 1", "1. The book of the generation of Jesus Christ" },
        { ["TabBooks", "BookGroupDC", "Book_TOB", "TabTranslation", "Translation1", "PrevChapterButton"], "Malachi 4", "1. For, behold, the day cometh" },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void The_footer_and_read_on_cross_book_boundaries_of_the_translation(string[] clicks, string title, string opening)
    {
        using var program = new ReaderProgram();
        // The title is checked by the wait itself: the dump comes only after the expected title
        // has appeared, so only the opening is left to assert.
        var dump = program.Run(Script(Clicks(clicks), [TitleIs(title), "dump"]));
        Assert.StartsWith(opening, dump.Passage);
    }
}
