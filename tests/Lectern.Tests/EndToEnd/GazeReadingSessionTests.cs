using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

/// <summary>
/// Sessions of a reader who reads by gaze: the gaze options kept across restarts, look to scroll reading a long psalm
/// to its end with no button, the place kept as it was shown, Quit asking first and Read on turning pages.
/// </summary>
public sealed class GazeReadingSessionTests
{
    const string Scrollbar = Sessions.Scrollbar;
    const string Passage = "ReadingPanel/TextArea/Passage";
    const string ReadOnLabel = "ReadOnButton/Label";

    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    /// <summary>A click with the select key, as a headset's button gives it.</summary>
    static IEnumerable<string> Select(string node) => [$"until active {node}", $"look {node}", $"until hover {node}", "key SPACE"];

    /// <summary>Rests the gaze on a control once it is shown and waits for what its click does; no key, button or mouse.</summary>
    static IEnumerable<string> Dwell(string node, string then) => [$"until active {node}", $"look {node}", then];

    static readonly string[] Psalm119 = ["TabChapter", "Key1", "Key1", "Key9", "KeyEnter"];

    /// <summary>Psalm 119 chosen on the keypad by resting the gaze alone.</summary>
    static readonly IEnumerable<string> Psalm119ByGaze =
    [
        .. Dwell("TabChapter", "until active Key1"), .. Dwell("Key1", "until text 1/150"), "until text 11/150",
        .. Dwell("Key9", "until text 119/150"), .. Dwell("KeyEnter", TitleIs("Psalm 119")),
    ];

    [Fact]
    public void Gaze_options_are_kept_and_look_to_scroll_alone_reads_psalm_119_to_its_last_verse_and_keeps_it()
    {
        // Reading the whole psalm takes about a minute of the program's time: steady frames, so that a slow window on a
        // busy machine does not stretch it past the run's time limit (the window's session reads Psalm 1 below).
        using var program = new ReaderProgram { SteadyFrames = true };
        // At the smallest text a screenful holds the most lines, so the psalm's end comes within the session's time.
        program.Store(SmallestText);
        // The only keys of the whole test: the select key sets the gaze options once.
        var set = program.Run(Script(Select("DwellToggle"), Select("ScrollToggle"), Select("CursorStyle"),
            ["until label GazeOptions/CursorStyle/Label \"Cursor: only on things\"", "dump"]));
        Assert.Equal((1, 1, 1), (set.Setting("Gaze.LookToClick"), set.Setting("Gaze.LookToScroll"), set.Setting("Gaze.CursorStyle")));

        // A restart with no key or button at all: the options are as chosen, and the gaze alone opens Psalm 119 and
        // reads it to its end by resting low on the passage.
        var dumps = program.RunDumps(Script(
            ["dump"], Psalm119ByGaze,
            ["look ReadingPanel 0.5 0.02", $"until scrollbar {Scrollbar} 0.5", $"until scrollbar {Scrollbar} 1", "dump"]));
        var (options, end) = (dumps[0], dumps[1]);
        Assert.Equal("Look to click: on", options.Label("GazeOptions/DwellToggle/Label"));
        Assert.Equal("Look to scroll: on", options.Label("GazeOptions/ScrollToggle/Label"));
        Assert.Equal("Cursor: only on things", options.Label("GazeOptions/CursorStyle/Label"));
        Assert.Equal("Psalm 119", end.Title);
        Assert.Contains(end.Shown(Passage), l => l.StartsWith("176. I have gone astray like a lost sheep", StringComparison.Ordinal));
        Assert.Equal("Read on: next chapter ›", end.Label(ReadOnLabel));
        Assert.DoesNotContain(end.Log, l => l.Contains("Received Click Type", StringComparison.Ordinal));

        // The next start opens on the same last lines.
        var reopened = program.Run(Script(["dump"]));
        Assert.Equal("Psalm 119", reopened.Title);
        Assert.Equal(end.Shown(Passage), reopened.Shown(Passage));
    }

    [Fact]
    public void Look_to_scroll_reads_the_first_psalm_to_its_end_by_the_gaze_alone_and_the_middle_keeps_still()
    {
        using var program = new ReaderProgram();
        var dumps = program.RunDumps(Script(Select("ScrollToggle"), ["until label GazeOptions/ScrollToggle/Label \"Look to scroll: on\""],
            ["look ReadingPanel 0.5 0.5", "until hover ReadingPanel", "dump"],
            ["look ReadingPanel 0.5 0.05", $"until scrollbar {Scrollbar} 1", "look ReadingPanel 0.5 0.5", "dump"]));
        var (middle, end) = (dumps[0], dumps[1]);
        Assert.Equal(0f, middle.Scrollbar(Scrollbar));
        Assert.Contains(end.Shown(Passage), l => l.StartsWith("6. For Yahweh knows the way of the righteous", StringComparison.Ordinal));
        Assert.Equal("Read on: next chapter ›", end.Label(ReadOnLabel));
    }

    [Fact]
    public void The_kept_place_is_the_text_shown_when_the_program_ends_not_where_a_held_scroll_was_going()
    {
        // Dwells, held scrolls and their seconds, and nothing looked at as drawn: steady frames, the same on any machine.
        using var program = new ReaderProgram { SteadyFrames = true };
        program.Store(SmallestText);
        // Held low on the passage the scroll runs far ahead of the text, which glides after it (at the smallest text,
        // as far as it was measured).
        var before = program.Run(Script(
            Psalm119.SelectMany(c => Select(c)), [TitleIs("Psalm 119")],
            ["look ReadingPanel 0.5 0.3", "until hover ReadingPanel", "key SPACE 30", "look TabRead", "dump"]));
        float goingTo = before.Scrollbar(Scrollbar);
        Assert.InRange(goingTo, 0.1f, 0.99f);

        var after = program.Run(Script(["dump"]));
        float kept = after.Setting("Reader.Scroll")!.Value / 10000f;
        Assert.True(goingTo - kept > 0.02f, $"kept {kept}, the scroll was going to {goingTo}");
        Assert.Equal(kept, after.Scrollbar(Scrollbar), 3);
        Assert.Equal(before.Shown(Passage), after.Shown(Passage));
    }

    [Fact]
    public void Resting_on_quit_asks_a_rest_where_it_was_answers_nothing_and_a_rest_on_no_keeps_the_program_running()
    {
        // Dwells, held scrolls and their seconds, and nothing looked at as drawn: steady frames, the same on any machine.
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps(Script(
            Select("DwellToggle"), ["until label GazeOptions/DwellToggle/Label \"Look to click: on\""],
            Dwell("TabSettings", "until active QuitButton"), Dwell("QuitButton", "until active QuitNo"),
            // The gaze stays where the button was, on the question: a long rest there answers it neither way.
            ["wait 240", "dump"],
            Dwell("QuitNo", "until active QuitButton"), ["dump"]));
        var (asking, stayed) = (dumps[0], dumps[1]);
        Assert.Equal("Quit Lectern?", asking.Label("ReaderMenu/Body/PageSettings/QuitQuestion/Question"));
        Assert.True(asking.Active("ReaderMenu/Body/PageSettings/QuitQuestion/QuitYes"));
        Assert.False(asking.Active("ReaderMenu/Body/PageSettings/QuitButton"));
        Assert.True(stayed.Active("ReaderMenu/Body/PageSettings/QuitButton"));
        Assert.False(stayed.Active("ReaderMenu/Body/PageSettings/QuitQuestion"));
        Assert.DoesNotContain("Quit", stayed.Log);
        Assert.Contains("Quit not chosen", stayed.Log);
    }

    [Fact]
    public void Read_on_mid_chapter_turns_one_page_skipping_no_line()
    {
        // At the end of a chapter Read on goes on to the next (Psalm 1 to 2, Malachi 4 to Matthew 1): other sessions.
        // Dwells, held scrolls and their seconds, and nothing looked at as drawn: steady frames, the same on any machine.
        using var program = new ReaderProgram { SteadyFrames = true };
        // At the smallest text the arrow reaches the end of the psalm soonest, within the session's time in a window.
        program.Store(SmallestText);
        var dumps = program.RunDumps(Script(
            Psalm119.SelectMany(c => Select(c)), [TitleIs("Psalm 119"), $"until label {ReadOnLabel} \"Read on: next page ›\"", "dump"],
            Select("ReadOnButton"), ["look TabRead", "until hover TabRead", "dump"]));
        var (first, paged) = (dumps[0], dumps[1]);
        // Nine lines of the chapter's n show at once; a page moves the nine lines on display, n - 9 being the whole way.
        float size = first.ScrollbarSize(Scrollbar);
        float page = 9 / (9 / size - 9);
        Assert.Equal(1f, MathF.Round(paged.Scrollbar(Scrollbar) / page, 2));
        Assert.Equal(("Psalm 119", "Read on: next page ›"), (paged.Title, paged.Label(ReadOnLabel)));
    }
}
