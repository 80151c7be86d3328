using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

/// <summary>Sessions of a reader who sets the text size, the theme and the language, and finds them kept at the next start.</summary>
public sealed class ComfortSessionTests
{
    static IEnumerable<string> Script(params IEnumerable<string>[] parts) => Sessions.Script(parts);

    const string Page = "ReaderMenu/Body/PageSettings/";
    const string Passage = "ReadingPanel/TextArea/Passage";

    /// <summary>Looks at a control and presses the headset's select key.</summary>
    static IEnumerable<string> Select(string node) => [$"until active {node}", $"look {node}", $"until hover {node}", "key SPACE"];

    /// <summary>Rests the gaze on a control until its click comes, then looks away so that it is not clicked again.</summary>
    static IEnumerable<string> Dwell(string node, string then) => [$"until active {node}", $"look {node}", then, "look TabRead 0.5 0.9"];

    static void AssertKept(ReaderProgram program, int shownAtDefault)
    {
        var after = program.Run(Script(Click("TabSettings"), ["until active TextLarger", "dump"]));
        Assert.Equal((3, 1), (after.Setting("Reader.TextSize"), after.Setting("Reader.Theme")));
        Assert.Equal(("Text size: 4 of 5", "Night"), (after.Label(Page + "TextSizeValue"), after.Label(Page + "ThemeButton/Label")));
        Assert.True(after.Shown(Passage).Count < shownAtDefault, $"{after.Shown(Passage).Count} lines shown at the larger size, {shownAtDefault} before");
        // Night: the passage is drawn light, not in its authored dark ink.
        Assert.NotEqual(after.LabelColour(Passage), after.DrawnColour(Passage));
    }

    [Fact]
    public void With_the_select_key_the_text_size_and_theme_change_and_are_kept_at_the_next_start()
    {
        using var program = new ReaderProgram();
        var dumps = program.RunDumps(Script(
            ["dump"],
            Select("TabSettings"), Select("TextLarger"), [$"until label {Page}TextSizeValue \"Text size: 4 of 5\""],
            Select("ThemeButton"), [$"until label {Page}ThemeButton/Label \"Night\""],
            ["dump"]));
        Assert.Equal(dumps[0].LabelColour(Passage), dumps[0].DrawnColour(Passage));
        AssertKept(program, dumps[0].Shown(Passage).Count);
    }

    [Fact]
    public void By_looking_alone_the_text_size_and_theme_change_and_are_kept_at_the_next_start()
    {
        // Rests of the gaze take the program's seconds: steady frames, as the select key's session runs in the window.
        using var program = new ReaderProgram { SteadyFrames = true };
        // Look to click was switched on in an earlier session; this one has no key, button or mouse at all.
        program.Store(("Gaze.LookToClick", 1));
        var dumps = program.RunDumps(Script(
            ["dump", "until label GazeOptions/DwellToggle/Label \"Look to click: on\""],
            Dwell("TabSettings", "until active TextLarger"),
            Dwell("TextLarger", $"until label {Page}TextSizeValue \"Text size: 4 of 5\""),
            Dwell("ThemeButton", $"until label {Page}ThemeButton/Label \"Night\""),
            ["dump"]));
        AssertKept(program, dumps[0].Shown(Passage).Count);
    }

    [Fact]
    public void The_language_button_and_the_reina_valera_put_the_menu_in_spanish_and_it_stays()
    {
        using var program = new ReaderProgram();
        var first = program.Run(Script(
            Click("TabTranslation"), Click("Translation2"), ["until label ReaderMenu/Body/TabBar/TabSettings/Label \"Ajustes\"", "dump"]));
        Assert.Equal((2, 1), (first.Setting("Bible.Translation"), first.Setting("Reader.Language")));
        Assert.Equal("Traducción", first.Label("ReaderMenu/Body/PageTranslation/Heading"));
        // Kept at the next start; the reader goes back to English, and it stands, the Reina-Valera chosen again or not.
        var second = program.RunDumps(Script(
            ["dump"], Click("TabSettings"), Click("LanguageButton"), ["until label ReaderMenu/Body/TabBar/TabSettings/Label \"Settings\""],
            Click("TabTranslation"), Click("Translation0"), [TitleIs("Psalm 1")],
            // A translation chosen, the menu goes back to the Read tab.
            Click("TabTranslation"), Click("Translation2"), ["until text el varón que no anduvo", "dump"]));
        Assert.Equal("Ajustes", second[0].Label("ReaderMenu/Body/TabBar/TabSettings/Label"));
        Assert.Equal((2, 0), (second[1].Setting("Bible.Translation"), second[1].Setting("Reader.Language")));
        Assert.Equal("Settings", second[1].Label("ReaderMenu/Body/TabBar/TabSettings/Label"));
    }
}
