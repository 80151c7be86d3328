using Lectern.Tests.Desktop.Window;
using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

/// <summary>
/// Sessions of a reader with no key, button or mouse at all: look to click (and look to scroll) were switched on in an
/// earlier session, and every step is a rest of the gaze. Each runs headless in steady frames and in the window at
/// the display's rate, as a reader's program runs; the size and theme session and the window's quit session also at
/// 800×600.
/// </summary>
public sealed class HandsFreeSessionTests
{
    const string Scrollbar = Sessions.Scrollbar;
    const string Passage = "ReadingPanel/TextArea/Passage";
    const string Page = "ReaderMenu/Body/PageSettings/";
    const string ReadOnLabel = "ReadOnButton/Label";
    const string LookToClickOn = "until label GazeOptions/DwellToggle/Label \"Look to click: on\"";

    static readonly string[] Small = ["--width", "800", "--height", "600"];

    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    /// <summary>Rests the gaze on a control until <paramref name="then"/> holds, then looks off the menu's controls.</summary>
    static IEnumerable<string> Dwell(string node, string then) => [$"until active {node}", $"look {node}", then, "look TabRead 0.5 0.9"];

    /// <summary>Rests the gaze on a control until <paramref name="then"/> holds, and keeps it there.</summary>
    static IEnumerable<string> Rest(string node, string then) => [$"until active {node}", $"look {node}", then];

    /// <summary>Psalm 119 chosen on the keypad by resting the gaze alone: a rest kept on 1 types it twice.</summary>
    static readonly IEnumerable<string> Psalm119ByGaze =
    [
        .. Rest("TabChapter", "until active Key1"), .. Rest("Key1", "until text 1/150"), "until text 11/150",
        .. Rest("Key9", "until text 119/150"), .. Dwell("KeyEnter", TitleIs("Psalm 119")),
    ];

    /// <summary>The program of a session: headless in steady frames, or the window at the display's rate.</summary>
    static ReaderProgram Program(bool window, params (string, int)[] stored)
    {
        var program = new ReaderProgram { SteadyFrames = !window, DisplayRate = window };
        program.Store([("Gaze.LookToClick", 1), .. stored]);
        return program;
    }

    /// <summary>No key, button or mouse was used: a pressed one is logged as a click of its kind, a dwell is not.</summary>
    static void AssertNoPress(Dump dump) =>
        Assert.DoesNotContain(dump.Log, l => l.StartsWith("Received Click Type", StringComparison.Ordinal));

    static void SizeAndThemeAreKept(bool window, string[] size)
    {
        using var program = Program(window);
        var dumps = program.RunDumps(Script(
            ["dump", LookToClickOn],
            Dwell("TabSettings", "until active TextLarger"),
            Dwell("TextLarger", $"until label {Page}TextSizeValue \"Text size: 4 of 5\""),
            Dwell("ThemeButton", $"until label {Page}ThemeButton/Label \"Night\""),
            ["dump"]), size);
        AssertNoPress(dumps[1]);
        var after = program.Run(Script(Dwell("TabSettings", "until active TextLarger"), ["dump"]), size);
        Assert.Equal((3, 1), (after.Setting("Reader.TextSize"), after.Setting("Reader.Theme")));
        Assert.Equal(("Text size: 4 of 5", "Night"), (after.Label(Page + "TextSizeValue"), after.Label(Page + "ThemeButton/Label")));
        Assert.True(after.Shown(Passage).Count < dumps[0].Shown(Passage).Count, "the larger text shows fewer lines");
        Assert.NotEqual(after.LabelColour(Passage), after.DrawnColour(Passage));
    }

    [Fact]
    public void Headless_the_text_size_and_theme_change_by_the_gaze_and_are_kept() => SizeAndThemeAreKept(false, []);

    [WindowFact]
    public void In_the_window_the_text_size_and_theme_change_by_the_gaze_and_are_kept() => SizeAndThemeAreKept(true, []);

    [Fact]
    public void Headless_at_800_by_600_the_text_size_and_theme_change_by_the_gaze_and_are_kept() => SizeAndThemeAreKept(false, Small);

    [WindowFact]
    public void In_an_800_by_600_window_the_text_size_and_theme_change_by_the_gaze_and_are_kept() => SizeAndThemeAreKept(true, Small);

    static void Psalm119IsReadToItsEndAndKept(bool window)
    {
        // At the smallest text a screenful holds the most lines, so the psalm's end comes soonest.
        using var program = Program(window, SmallestText, ("Gaze.LookToScroll", 1));
        var end = program.Run(Script(
            [LookToClickOn], Psalm119ByGaze,
            ["look ReadingPanel 0.5 0.02", $"until scrollbar {Scrollbar} 0.5", $"until scrollbar {Scrollbar} 1", "dump"]));
        Assert.Equal("Psalm 119", end.Title);
        Assert.Contains(end.Shown(Passage), l => l.StartsWith("176. I have gone astray like a lost sheep", StringComparison.Ordinal));
        Assert.Equal("Read on: next chapter ›", end.Label(ReadOnLabel));
        AssertNoPress(end);

        // The kept place is the text shown: the next start has the same verse at the top.
        var reopened = program.Run(Script(["dump"]));
        Assert.Equal("Psalm 119", reopened.Title);
        Assert.Equal(end.Shown(Passage), reopened.Shown(Passage));
    }

    [Fact]
    public void Headless_look_to_scroll_reads_psalm_119_to_its_last_verse_and_reopens_there() => Psalm119IsReadToItsEndAndKept(false);

    [WindowFact]
    public void In_the_window_look_to_scroll_reads_psalm_119_to_its_last_verse_and_reopens_there() => Psalm119IsReadToItsEndAndKept(true);

    static void QuitAsksAndNoKeepsRunning(bool window, string[] size)
    {
        using var program = Program(window);
        var dumps = program.RunDumps(Script(
            [LookToClickOn],
            Dwell("TabSettings", "until active QuitButton"),
            [$"until active QuitButton", "look QuitButton", "until active QuitNo"],
            // The gaze stays where the button was, on the question: a long rest there answers it neither way.
            ["wait 240", "dump"],
            Dwell("QuitNo", "until active QuitButton"), ["wait 30", "dump"]), size);
        var (asking, stayed) = (dumps[0], dumps[1]);
        Assert.Equal("Quit Lectern?", asking.Label(Page + "QuitQuestion/Question"));
        Assert.True(asking.Active(Page + "QuitQuestion/QuitYes"));
        Assert.True(stayed.Active(Page + "QuitButton"));
        Assert.False(stayed.Active(Page + "QuitQuestion"));
        Assert.Contains("Quit not chosen", stayed.Log);
        Assert.DoesNotContain("Quit", stayed.Log);
        AssertNoPress(stayed);
    }

    [Fact]
    public void Headless_resting_on_quit_asks_and_a_rest_on_no_keeps_the_program_running() => QuitAsksAndNoKeepsRunning(false, []);

    [WindowFact]
    public void In_the_window_resting_on_quit_asks_and_a_rest_on_no_keeps_the_program_running() => QuitAsksAndNoKeepsRunning(true, []);

    [WindowFact]
    public void In_an_800_by_600_window_resting_on_quit_asks_and_a_rest_on_no_keeps_the_program_running() => QuitAsksAndNoKeepsRunning(true, Small);

    static void ReadOnTurnsAPage(bool window)
    {
        using var program = Program(window, SmallestText);
        var dumps = program.RunDumps(Script(
            [LookToClickOn], Psalm119ByGaze, [$"until label {ReadOnLabel} \"Read on: next page ›\"", "dump"],
            // The text glides a page on: the last verse of the first screen comes to the top on the way.
            Dwell("ReadOnButton", $"until top {Passage} \"4. You have commanded\""), ["dump"]));
        var (first, paged) = (dumps[0], dumps[1]);
        // Nine lines of the chapter's n show at once; a page moves the nine lines on display, n - 9 being the whole way.
        float size = first.ScrollbarSize(Scrollbar);
        float page = 9 / (9 / size - 9);
        Assert.Equal(1f, MathF.Round(paged.Scrollbar(Scrollbar) / page, 2));
        Assert.Equal(("Psalm 119", "Read on: next page ›"), (paged.Title, paged.Label(ReadOnLabel)));
        // The first screen ends with verse 4, the next begins after it: no verse skipped.
        Assert.Contains(first.Shown(Passage), l => l.StartsWith("4. ", StringComparison.Ordinal));
        Assert.DoesNotContain(first.Shown(Passage), l => l.StartsWith("5. ", StringComparison.Ordinal));
        Assert.Contains(paged.Shown(Passage), l => l.StartsWith("5. Oh that my ways", StringComparison.Ordinal));
        AssertNoPress(paged);
    }

    [Fact]
    public void Headless_resting_on_read_on_mid_chapter_turns_one_page() => ReadOnTurnsAPage(false);

    [WindowFact]
    public void In_the_window_resting_on_read_on_mid_chapter_turns_one_page() => ReadOnTurnsAPage(true);
}
