using System.Text.RegularExpressions;
using static Lectern.Tests.EndToEnd.ReaderProgram;

namespace Lectern.Tests.EndToEnd;

/// <summary>Sessions of a reader who reads two translations side by side, chosen and scrolled by gaze.</summary>
public sealed partial class CompareSessionTests
{
    const string Passage = "ReadingPanel/TextArea/Passage";
    const string ComparePassage = "Compare/ComparePanel/TextArea/Passage";
    const string CompareTitle = "Compare/ComparePanel/Title";

    [GeneratedRegex(@"^(\d+)\. ")]
    private static partial Regex VerseStart();

    /// <summary>The first verse that starts in view: the same one on both panels when they read along.</summary>
    static int FirstVerseShown(IReadOnlyList<string> shown)
    {
        for (int i = 0; i < shown.Count; i++)
            if ((i == 0 || shown[i - 1].Length == 0) && VerseStart().Match(shown[i]) is { Success: true } m) return int.Parse(m.Groups[1].Value);
        return -1;
    }

    [Fact]
    public void Chosen_by_gaze_the_compare_panel_reads_psalm_119_along_and_is_there_after_a_restart()
    {
        // Steady frames: the glide after the held scroll settles in the same number of frames on any machine.
        using var program = new ReaderProgram { SteadyFrames = true };
        // At the smallest text size: the verse that first starts in view is the same on both panels only while
        // a verse's lines are few.
        program.Store(SmallestText);
        var dumps = program.RunDumps(Sessions.Script(
            Click("TabTranslation"), Click("Compare1"), ["until label " + CompareTitle + " \"Psalm 1 · King James Version\""],
            Click("TabBooks"), Click("BookGroupOT"), Click("Book_PSA"), [TitleIs("Psalm 1")],
            Click("TabChapter"), Click("Key1"), Click("Key1"), Click("Key9"), Click("KeyEnter"), [TitleIs("Psalm 119")],
            ["until label " + CompareTitle + " \"Psalm 119 · King James Version\""],
            // Looking low on the passage with the button held reads on; then the gaze rests in the middle.
            ["look ReadingPanel 0.5 0.12", "mouse left 150", "look ReadingPanel 0.5 0.5", "wait 180", "dump"],
            // The reader looks at the compare panel and scrolls it back: the reading panel follows.
            ["look Compare/ComparePanel 0.5 0.88", "mouse left 60", "look Compare/ComparePanel 0.5 0.5", "wait 180", "dump"]));
        Assert.Equal(2, dumps.Count);
        foreach (var dump in dumps)
        {
            int verse = FirstVerseShown(dump.Shown(Passage));
            Assert.True(verse > 1, $"the reading panel did not scroll: {string.Join(" / ", dump.Shown(Passage))}");
            Assert.Equal(verse, FirstVerseShown(dump.Shown(ComparePassage)));
        }
        Assert.True(FirstVerseShown(dumps[1].Shown(Passage)) < FirstVerseShown(dumps[0].Shown(Passage)));
        Assert.Equal(1, dumps[1].Setting("Reader.Compare"));

        var again = program.Run(Sessions.Script(["until label " + CompareTitle + " \"Psalm 119 · King James Version\"", "dump"]));
        Assert.Equal("Psalm 119", again.Label("ReadingPanel/Title"));
        Assert.StartsWith("ALEPH", again.Label(ComparePassage), StringComparison.Ordinal);
    }

    [Fact]
    public void A_book_the_compared_translation_lacks_is_said_so_on_its_panel_and_off_hides_it()
    {
        using var program = new ReaderProgram();
        var dump = program.Run(Sessions.Script(
            Click("TabTranslation"), Click("Compare1"), ["until active Compare/ComparePanel"],
            Click("TabBooks"), Click("BookGroupDC"), Click("Book_TOB"), [TitleIs("Tobit 1"), "until text Tobit is not in the King James Version.", "dump"],
            Click("TabTranslation"), Click("CompareOff"), ["until inactive Compare/ComparePanel"]));
        Assert.StartsWith("Tobit is not in the King James Version.", dump.Label(ComparePassage), StringComparison.Ordinal);
        Assert.Equal("Tobit 1 · King James Version", dump.Label(CompareTitle));
    }
}
