using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

/// <summary>Sessions of a reader who clicks by looking, and who scrolls, hides and changes the music with keys.</summary>
public sealed class LookToClickSessionTests
{
    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    /// <summary>Rests the gaze on a control once it is shown and waits for what its click does; no key, button or mouse.</summary>
    static IEnumerable<string> Dwell(string node, string then) => [$"until active {node}", $"look {node}", then];

    [Fact]
    public void Resting_the_gaze_on_each_reader_control_does_what_a_click_does()
    {
        // Each dwell takes its seconds; steady frames let them pass without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        // The one click: Look to click is switched on. Every step after it is the gaze alone.
        var dump = program.Run(Script(
            Click("DwellToggle"), ["until label GazeOptions/DwellToggle/Label \"Look to click: on\""],
            Dwell("NextChapterButton", TitleIs("Psalm 2")),
            Dwell("TabChapter", "until active Key5"),
            Dwell("Key5", "until text 5/150"),
            Dwell("TabBooks", "until active BookGroupNT"),
            Dwell("BookGroupNT", "until active Book_JOH"),
            Dwell("Book_JOH", TitleIs("John 1")),
            Dwell("TabPlans", "until active Plan3"),
            Dwell("Plan3", TitleIs("Genesis 1")),
            Dwell("ReadOnButton", TitleIs("Genesis 2")),
            Dwell("TabSettings", "until active HideUIButton"),
            Dwell("HideUIButton", "until inactive ReaderMenu/Body"),
            ["dump"]));
        Assert.Equal((3, 1), (dump.Setting("BiblePlan.Active"), dump.Setting("VISUAL.HIDEUI")));
    }

    [Fact]
    public void Going_to_a_verse_and_back_again_works_by_the_gaze_alone()
    {
        const string field = "until label ReaderMenu/Body/PageSearch/QueryField/Text";
        // Nine rests of the gaze, each a second and more of the program's time, and nothing looked at as drawn: steady
        // frames (the window's dwell is the session above).
        using var program = new ReaderProgram { SteadyFrames = true };
        var dump = program.Run(Script(
            Click("DwellToggle"), ["until label GazeOptions/DwellToggle/Label \"Look to click: on\""],
            Dwell("TabSearch", "until active SearchKey_P"),
            Dwell("SearchKey_P", $"{field} \"P|\""),
            Dwell("SearchKey_S", $"{field} \"PS|\""),
            Dwell("SearchKeySpace", $"{field} \"PS |\""),
            Dwell("SearchKey_2", $"{field} \"PS 2|\""),
            Dwell("SearchKeyColon", $"{field} \"PS 2:|\""),
            Dwell("SearchKey_3", $"{field} \"PS 2:3|\""),
            Dwell("SearchGo", TitleIs("Psalm 2")),
            Dwell("BackButton", TitleIs("Psalm 1")),
            ["dump"]));
        Assert.Equal("Opened Psalm 2:3.", dump.Label("ReaderMenu/Body/PageSearch/Status"));
        Assert.False(dump.Active("BackButton")); // back where the session started, with nowhere further back
    }

    const string DwellTimeValue = "GazeOptions/DwellTimeValue";

    [Fact]
    public void The_dwell_time_slider_starts_at_the_time_in_use_and_a_click_or_the_gaze_sets_it_where_it_rests()
    {
        using var program = new ReaderProgram();
        var dumps = program.RunDumps(Script(
            ["dump", "look DwellTime 0.8 0.5", "until hover DwellTime", "mouse left", $"until label {DwellTimeValue} \"2.5\"", "dump"],
            Click("DwellToggle"), ["look DwellTime 0.2 0.5", $"until label {DwellTimeValue} \"1\"", "dump"]));
        Assert.Equal(["1", "2.5", "1"], dumps.Select(d => d.Label(DwellTimeValue)));
        Assert.Equal([1f, 2.5f, 1f], dumps.Select(d => d.Slider("GazeOptions/DwellTime")));
    }
}

public sealed class KeySessionTests
{
    const string Scrollbar = Sessions.Scrollbar;

    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    static readonly string[] Psalm119 = ["TabChapter", "Key1", "Key1", "Key9", "KeyEnter"];

    [Fact]
    public void The_arrows_scroll_the_same_with_the_gaze_on_the_panel_as_off_it()
    {
        // An arrow moves the text a step a frame: steady frames, without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        var dumps = program.RunDumps(Script(
            Psalm119.SelectMany(c => Click(c)), [TitleIs("Psalm 119")],
            // The panel settles on its new text over a few frames, which the first hover takes.
            ["look TabRead", "until hover TabRead", "look ReadingPanel 0.5 0.5", "until hover ReadingPanel", "key DOWN 60", "dump", "key UP 60", $"until scrollbar {Scrollbar} 0"],
            ["look TabRead", "until hover TabRead", "key DOWN 60", "dump"]));
        float onPanel = dumps[0].Scrollbar(Scrollbar), offPanel = dumps[1].Scrollbar(Scrollbar);
        Assert.InRange(offPanel, 0.05f, 0.95f);
        Assert.Equal(offPanel, onPanel, 4);
        // An arrow is the d-pad, not the select key: it clicked nothing it passed over.
        Assert.DoesNotContain(dumps[1].Log, l => l.StartsWith("Received Click Type 3: TabRead", StringComparison.Ordinal));
    }

    [Fact]
    public void Page_down_and_the_shoulders_turn_a_screenful_at_a_time()
    {
        using var program = new ReaderProgram();
        var dumps = program.RunDumps(Script(
            Psalm119.SelectMany(c => Click(c)), [TitleIs("Psalm 119")],
            // The panel settles on its new text over a few frames, which the hovers take.
            ["look ReadingPanel", "until hover ReadingPanel", "look TabRead", "until hover TabRead", "key PAGEDOWN", "dump", "key PAD_RB", "dump"],
            ["look ReadingPanel", "until hover ReadingPanel", "key PAD_RB", "dump", "key PAGEUP", "dump"]));
        // Nine lines of the chapter's n show at once (the handle covers 9 / n); the text beyond them is n - 9 lines.
        float size = dumps[0].ScrollbarSize(Scrollbar);
        float page = 9 / (9 / size - 9);
        // Not looking at the text, the shoulder does nothing; looking at it, it turns a page as Page Down does.
        Assert.Equal([1f, 1f, 2f, 1f], dumps.Select(d => MathF.Round(d.Scrollbar(Scrollbar) / page, 2)));
    }

    [Theory]
    [InlineData("LEFT", "RIGHT")]
    [InlineData("Q", "E")]
    [InlineData("PAD_LEFT", "PAD_RIGHT")]
    public void The_side_keys_hide_the_menu_and_change_the_music(string hide, string music)
    {
        using var program = new ReaderProgram();
        var dump = program.Run(Script([$"key {hide}", "until inactive ReaderMenu/Body", $"key {music}", "dump"]));
        Assert.Equal((1, 1), (dump.Setting("VISUAL.HIDEUI"), dump.Setting("AUDIO.MUSIC")));
    }

    [Fact]
    public void The_right_mouse_button_is_the_back_action_and_in_the_reading_place_starts_the_walk()
    {
        using var program = new ReaderProgram();
        program.Run(Script(["mouse right", "until log StartJourney: TravelAlongPath"]));
    }
}

public sealed class QuitSessionTests
{
    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    [Theory]
    [InlineData("ctrl+q")]
    [InlineData("button")]
    public void Ctrl_Q_ends_the_program_at_once_and_the_quit_button_once_the_reader_says_yes(string how)
    {
        using var program = new ReaderProgram();
        var after = program.PathOf("after.json");
        // Were the program not to end, the wait would run out and fail the run; the dump after it is never written.
        var dumps = program.RunDumps(Script(
            ["dump"], how == "button" ? [.. Click("TabSettings"), .. Click("QuitButton"), .. Click("QuitYes")] : ["key LCTRL+Q"],
            ["until scene Nowhere", $"dump {after}"]));
        Assert.Single(dumps);
        Assert.False(File.Exists(after), "the program ran on after the quit");
    }
}

public sealed class MusicSessionTests
{
    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    const string Switch = "ReaderMenu/Body/PageSettings/MusicToggle/Label";

    [Fact]
    public void Music_switched_off_fades_out_and_stays_off_after_a_restart_until_switched_on()
    {
        // Many clicks and restarts, and nothing looked at as drawn: steady frames, without drawing each one.
        using var program = new ReaderProgram { SteadyFrames = true };
        var off = program.Run(Script(Click("TabSettings"), Click("MusicToggle"), [$"until label {Switch} \"Music: off\"", "dump"]));
        Assert.Equal(1, off.Setting("AUDIO.MUTE"));
        var restarted = program.RunDumps(Script(
            [$"until label {Switch} \"Music: off\"", "dump"], Click("TabSettings"), Click("MusicToggle"), [$"until label {Switch} \"Music: on\"", "dump"]));
        Assert.DoesNotContain(restarted[0].Audio, a => a.Path.StartsWith("Music/", StringComparison.Ordinal) && a.Playing);
        Assert.Equal(0, restarted[1].Setting("AUDIO.MUTE"));
    }
}

