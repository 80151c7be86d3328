using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Scripture.Saved;
using Lectern.Tests.Scenes;
using Lectern.Tests.Support;
using Lectern.Tests.Tools;

namespace Lectern.Tests.Scripture.Saved;

/// <summary>
/// The verse a click chooses is the one drawn under the gaze, found from the real layout of the real translation:
/// the acrostic letters and psalm titles between verses, and verses wrapped over several lines, at each text size.
/// </summary>
public sealed class VerseUnderGazeTests : IDisposable
{
    readonly string _dir = Scratch.Folder("lectern-gaze-verse-");
    readonly World _world;
    readonly BibleAccessExample _panel;
    readonly Node _camera;
    readonly VREventSystem _gaze;

    public VerseUnderGazeTests()
    {
        _world = ShippedWorld.Create(_dir);
        _panel = ReadingPanel.Show(_world);
        _camera = _world.Scene.FindByPath("Main Camera")!;
        _gaze = _world.Scene.FindFirst<VREventSystem>()!;
        Frames(3);
    }

    public void Dispose()
    {
        foreach (var c in _world.Scene.FindAll<BibleAccessAPI>(includeInactive: true)) c.dataService?.CloseConnection();
        _world.Dispose();
    }

    void Frames(int n) { for (int i = 0; i < n; i++) _world.Frame(0.02f); }

    VerseChooser Chooser => _panel.Node.Get<VerseChooser>()!;
    TextLabel Passage => _panel.Text!;

    /// <summary>Rests the gaze on the line, brought into view, and clicks with the select key; what is chosen, if anything.</summary>
    VerseRange? ClickLine(int line)
    {
        Chooser.CloseCard();
        _panel.Node.Get<Quill_PanelControllerScrollText>()!.ScrollToLine(line);
        Frames(2);
        _camera.Transform.LookAt(PassageGaze.PointOfLine(Passage, line));
        Frames(3);
        Assert.Same(_panel.Node, _gaze.CurrentInteractible?.Node);
        _world.Input.Tap(Key.Space);
        Frames(3);
        while (_gaze.multi_click_suppress_down > 0) Frames(1);
        return Chooser.Choice;
    }

    /// <summary>The lines of the passage label that verse <paramref name="verse"/> takes, from its first to its last.</summary>
    (int First, int Last) LinesOf(int verse)
    {
        var span = _panel.Verses.Single(v => v.Verse == verse);
        var lines = Passage.Lines;
        int first = -1, last = -1;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Text.Length > 0 && lines[i].Start >= span.Start && lines[i].Start < span.End) { if (first < 0) first = i; last = i; }
        return (first, last);
    }

    /// <summary>The reader's text sizes, as the reading scene's text size control offers them.</summary>
    public static TheoryData<int> TextSizes => [.. new ReadingTextSize().fontSizes];

    [ExportsTheory]
    [MemberData(nameof(TextSizes))]
    public void The_first_a_middle_and_the_last_verse_of_psalm_119_are_found_on_each_of_their_lines(int size)
    {
        Passage.fontSize = size;
        _panel.SetBibleText("PSA 119");
        Frames(5);
        Assert.StartsWith("ALEPH", Passage.Lines[0].Text, StringComparison.OrdinalIgnoreCase);
        Assert.Null(ClickLine(0)); // the acrostic letter is a heading
        foreach (int verse in new[] { 1, 88, 176 })
        {
            var (first, last) = LinesOf(verse);
            foreach (int line in new[] { first, last }.Distinct())
                Assert.Equal(new VerseRange("PSA", 119, verse), ClickLine(line));
        }
        Assert.True(LinesOf(176).Last > LinesOf(176).First, "the last verse wraps");
    }

    [ExportsFact]
    public void A_verse_under_a_psalm_title_is_found_and_the_title_chooses_nothing()
    {
        _panel.SetBibleText("PSA 3");
        Frames(5);
        var (first, _) = LinesOf(1);
        Assert.True(first >= 2, "the title stands above verse 1, a blank line between");
        Assert.StartsWith("A Psalm by David", Passage.Lines[0].Text);
        Assert.Null(ClickLine(0));
        Assert.Null(ClickLine(first - 1)); // the blank line under the title belongs to it
        Assert.Equal(new VerseRange("PSA", 3, 1), ClickLine(first));
        var (_, last) = LinesOf(1);
        Assert.Equal(new VerseRange("PSA", 3, 1), ClickLine(last + 1)); // and the one under a verse to the verse
    }
}
