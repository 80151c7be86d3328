using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

/// <summary>
/// A reader keeps a verse and finds it again after a restart: chooses it on the passage, bookmarks and highlights
/// it, writes a note on the keyboard's keys, and after the restart sees its colour and mark and opens it from the
/// Saved tab. Once by the select button (the gamepad's A, which the keyboard's typing leaves alone), once by gaze
/// alone once look to click is on.
/// </summary>
public sealed class SavedSessionTests
{
    const string Passage = "ReadingPanel/TextArea/Passage";
    const string Card = "VerseCard";

    /// <summary>Clicks a control with the select button.</summary>
    static IEnumerable<string> Select(string node) => [$"until active {node}", $"look {node}", $"until hover {node}", "key PAD_A"];

    /// <summary>Rests the gaze on a control until <paramref name="until"/> holds; look to click clicks it.</summary>
    static IEnumerable<string> Dwell(string node, string until) => [$"until active {node}", $"look {node}", until];

    static void Check(ReaderProgram program, Dump kept, IEnumerable<string> openSaved)
    {
        var reference = kept.Label(Card + "/Reference");
        Assert.Matches(@"^Psalm 1:\d+$", reference);
        string verse = reference["Psalm 1:".Length..];

        var after = program.RunDumps(Sessions.Script([TitleIs("Psalm 1"), "wait 10", "dump"], openSaved, [TitleIs("Psalm 1"), "wait 10", "dump"]));
        var restarted = after[0];
        var background = Assert.Single(restarted.Backgrounds(Passage));
        Assert.StartsWith(verse + ". ", background.Text);
        Assert.Equal("#F7D94C80", background.Colour);
        Assert.Equal(("•†", verse + "."), Assert.Single(restarted.Marks(Passage)));

        var opened = after[1];
        Assert.Equal("Psalm 1", opened.Title);
        Assert.Contains(opened.Shown(Passage), l => l.StartsWith(verse + ". ", StringComparison.Ordinal));
    }

    [Fact]
    public void By_the_select_button_a_verse_is_kept_and_found_again_after_a_restart()
    {
        using var program = new ReaderProgram();
        var kept = program.Run(Sessions.Script([TitleIs("Psalm 1"), "look ReadingPanel 0.5 0.6", "until hover ReadingPanel", "key PAD_A"],
            Select("VerseBookmark"), ["until label VerseCard/VerseBookmark/Label \"Bookmarked\""],
            Select("VerseHighlight"), ["until label VerseCard/VerseHighlight/Label \"Highlight: yellow\""],
            Select("VerseNote"), Select("SearchKey_H"), Select("SearchKey_I"), ["until label ReaderMenu/Body/PageSearch/QueryField/Text \"HI|\""],
            Select("NoteSave"), ["until label VerseCard/NoteText \"HI\"", "dump"]));
        Check(program, kept, [.. Select("TabSaved"), "until label ReaderMenu/Body/PageSaved/Rows/Saved0/Label \"" + kept.Label(Card + "/Reference") + " · note: HI\"", .. Select("Saved0"), "until inactive Saved0"]);
    }

    [Fact]
    public void By_gaze_alone_a_verse_is_kept_and_found_again_after_a_restart()
    {
        // Every step a dwell of its seconds, and nothing looked at as drawn: steady frames, the same on any machine.
        using var program = new ReaderProgram { SteadyFrames = true };
        var dwellOn = Select("DwellToggle").Append("until label GazeOptions/DwellToggle/Label \"Look to click: on\"");
        var kept = program.Run(Sessions.Script([TitleIs("Psalm 1")], dwellOn,
            ["look ReadingPanel 0.5 0.5", "until active VerseCard"],
            Dwell("VerseBookmark", "until label VerseCard/VerseBookmark/Label \"Bookmarked\""),
            Dwell("VerseHighlight", "until label VerseCard/VerseHighlight/Label \"Highlight: yellow\""),
            Dwell("VerseNote", "until active NoteSave"),
            Dwell("SearchKey_H", "until label ReaderMenu/Body/PageSearch/QueryField/Text \"H|\""),
            Dwell("SearchKey_I", "until label ReaderMenu/Body/PageSearch/QueryField/Text \"HI|\""),
            Dwell("NoteSave", "until label VerseCard/NoteText \"HI\""), ["dump"]));
        // Look to click is kept: after the restart the gaze alone opens the verse from the Saved tab.
        Check(program, kept, [.. Dwell("TabSaved", "until active Saved0"), .. Dwell("Saved0", "until inactive Saved0")]);
    }
}
