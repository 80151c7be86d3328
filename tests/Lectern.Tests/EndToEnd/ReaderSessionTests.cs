using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

/// <summary>
/// Whole reading sessions of the built program, driven by gaze and clicks through its automation scripts.
/// The sessions are split into a few classes so that their programs run side by side.
/// </summary>
static class Sessions
{
    public const string Scrollbar = "ReadingPanel/Scrollbar";

    public static IEnumerable<string> Script(params IEnumerable<string>[] parts) => new[] { new[] { HandOver } }.Concat(parts).SelectMany(p => p);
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
    }

    [Fact]
    public void A_plan_started_on_one_day_shows_its_next_chapter_the_day_after()
    {
        using var program = new ReaderProgram();
        var first = program.Run(Script(Click("TabPlans"), Click("Plan3"), ["dump"]), "--date", "2027-04-10");
        Assert.Equal(("Genesis 1", 3), (first.Title, first.Setting("BiblePlan.Active")));

        var next = program.Run(Script(["dump"]), "--date", "2027-04-11");
        Assert.Equal(("Genesis 2", 3), (next.Title, next.Setting("BiblePlan.Active")));
    }

}

public sealed class MenuSessionTests
{
    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    public static TheoryData<string[], string, string?> Choices() => new()
    {
        { ["TabChapter", "Key2", "Key3", "KeyEnter"], "Psalm 23", "1. Yahweh is my shepherd" },
        { ["TabTranslation", "Translation1", "NextChapterButton"], "Psalm 2", "1. Why do the heathen rage, and the people imagine a vain thing?" },
        { ["TabBooks", "Book_JOH"], "John 1", "1. In the beginning was the Word" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Clicking_through_the_menu_shows_the_chosen_passage(string[] clicks, string title, string? opening)
    {
        using var program = new ReaderProgram();
        var dump = program.Run(Script(clicks.SelectMany(c => Click(c)), ["dump"]));
        Assert.Equal(title, dump.Title);
        if (opening != null) Assert.StartsWith(opening, dump.Passage);
    }

    [Fact]
    public void The_read_on_button_fades_in_while_looked_at_and_takes_the_click()
    {
        using var program = new ReaderProgram();
        // As a reader does, the gaze rests on the button before the click: it takes none before it is entered.
        var dump = program.Run(Script(["look ReadOnButton", "wait 30"], Click("ReadOnButton"), ["dump"]));
        Assert.Equal("Psalm 2", dump.Title);
        Assert.StartsWith("1. Why do the nations rage", dump.Passage);
    }
}

public sealed class RestartSessionTests
{
    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    [Fact]
    public void A_restart_keeps_the_translation_plan_music_and_text_speed_and_shows_a_hidden_interface_again()
    {
        using var program = new ReaderProgram();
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

public sealed class ScrollSessionTests
{
    const string Scrollbar = Sessions.Scrollbar;

    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    [Fact]
    public void Looking_low_and_holding_a_key_reads_on_and_looking_high_goes_back()
    {
        using var program = new ReaderProgram();
        var shot = program.PathOf("down.png");
        var down = program.Run(Script(
            Click("TabChapter"), Click("Key1"), Click("Key1"), Click("Key9"), Click("KeyEnter"),
            ["look ReadingPanel 0.5 0.1", "wait 5", $"screenshot {shot}", "key SPACE 120", "dump"]));
        Assert.Equal("Psalm 119", down.Title);
        Assert.True(down.Scrollbar(Scrollbar) > 0, "the passage moved toward its end");
        Assert.Contains(down.Log, l => l.StartsWith("SetCursor: scroll-down", StringComparison.Ordinal));
        if (HasDisplay) Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot holds the drawn view");

        var back = program.Run(Script(
            Click("TabChapter"), Click("Key1"), Click("Key1"), Click("Key9"), Click("KeyEnter"),
            ["look ReadingPanel 0.5 0.1", "key SPACE 120", "look ReadingPanel 0.5 0.9", "key SPACE 200", "dump"]));
        Assert.Equal(0f, back.Scrollbar(Scrollbar));

        var end = program.Run(Script(
            Click("TabChapter"), Click("Key1"), Click("Key1"), Click("Key9"), Click("KeyEnter"),
            ["look ReadingPanel 0.5 0.1", "key SPACE 900", "dump"]));
        Assert.Equal(1f, end.Scrollbar(Scrollbar));
    }
}
