/*
 * Drives the compare panel in the shipped reading scene and checks that it keeps step with the
 * reading panel. Each test first calls Start, which stores a compare choice, creates the world and
 * loads the scene, then acts through the components and runs frames so that both panels can catch
 * up. The stored choice picks the translation by number, with -1 for none. Results are read from
 * the labels' text, scroll position and decorations, and from the settings.
 */
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scenes;

/// <summary>The compare panel of the shipped reading scene on the built databases: reading along, verse by verse.</summary>
public sealed class ComparePanelTests : IDisposable
{
    /// <summary>
    /// A scratch folder for this test's settings, written by Start and removed by Dispose.
    /// </summary>
    readonly string _data = Scratch.Folder("lectern-compare-");
    /// <summary>
    /// Unset until Start has run, so a test must call it before using any of the properties below.
    /// </summary>
    World _runtime = null!;
    Scene _scene = null!;

    void Start(int compare)
    {
        // Written before the world is created, so the choice is already there when the scene
        // loads.
        File.WriteAllText(Path.Combine(_data, StoredSettings.FileName), $"{{\"Reader.Compare\": {compare}}}");
        _runtime = ShippedWorld.Create(_data);
        _scene = _runtime.LoadSceneNow(1);
        _runtime.Run(10, 0.02f);
    }

    public void Dispose()
    {
        // Start may have failed or not run, hence the null check. The runtime goes first because
        // its data lies in the folder deleted next.
        _runtime?.Dispose();
        Directory.Delete(_data, true);
    }

    BibleAccessExample Reader => _scene.FindByPath("ReadingPanel")!.Get<BibleAccessExample>()!;
    Quill_PanelControllerScrollText ReaderScroller => _scene.FindByPath("ReadingPanel")!.Get<Quill_PanelControllerScrollText>()!;
    ComparePanel Compare => _scene.FindByPath("Compare")!.Get<ComparePanel>()!;
    /// <summary>
    /// Looked up by path even when hidden, since the tests read ActiveSelf as false from it.
    /// </summary>
    Node ComparePanelNode => _scene.FindByPath("Compare/ComparePanel")!;

    static int VerseAtTop(TextLabel text)
    {
        var lines = new VerseLines(text.Lines);
        return lines.At(text.Node.Get<RectTransform>()!.anchoredPosition.Y / text.LineHeight + 0.5f)!.Value.Verse;
    }

    /// <summary>
    /// The frames give the compare panel time to follow the new passage before a test reads it.
    /// </summary>
    void Show(string passage)
    {
        Reader.SetBibleText(passage);
        _runtime.Run(5, 0.02f);
    }

    [Fact]
    public void Scrolling_either_panel_brings_the_same_verse_to_the_top_of_the_other()
    {
        Start(compare: 1);
        Show("PSA 119");
        Assert.True(ComparePanelNode.ActiveSelf);
        Assert.Equal("Psalm 119 · King James Version", Compare.Title!.text);

        ReaderScroller.ScrollToLine(Reader.LineOfVerse(100) + 1);
        // 120 frames are 2.4 s, time for one panel to scroll and the other to follow. Verses are
        // compared, not lines, because two translations need not break into the same lines.
        _runtime.Run(120, 0.02f);
        Assert.Equal(100, VerseAtTop(Reader.Text!));
        Assert.Equal(100, VerseAtTop(Compare.Text!));

        // The reader now looks at the compare panel and scrolls it back: the reading panel follows.
        var compareScroller = ComparePanelNode.Get<Quill_PanelControllerScrollText>()!;
        compareScroller.ScrollToLine(new VerseLines(Compare.Text!.Lines).LineOf(0, 40) + 1);
        _runtime.Run(120, 0.02f);
        Assert.Equal(40, VerseAtTop(Compare.Text!));
        Assert.Equal(40, VerseAtTop(Reader.Text!));
    }

    [Fact]
    public void A_highlight_and_a_bookmark_show_on_the_verse_in_both_translations()
    {
        Start(compare: 2);
        Show("PSA 23");
        var saved = Lectern.Scripture.Saved.SavedVerses.For(_runtime);
        // Change must report true, so a store that refused the edit fails here and not later as a
        // missing decoration.
        Assert.True(saved.Change(store => store.SetHighlight(new Lectern.Scripture.Saved.VerseRange("PSA", 23, 4, 4), Lectern.Scripture.Saved.HighlightColour.Green)));
        Assert.True(saved.Change(store => store.SetBookmark(new Lectern.Scripture.Saved.VerseRange("PSA", 23, 1, 1), true)));
        _runtime.Run(3, 0.02f);

        foreach (var label in new[] { Reader.Text!, Compare.Text! })
        {
            var background = Assert.Single(label.Decorations.Backgrounds);
            // Start is an index into the label's text, and must fall on the verse number itself.
            // Single also proves that no other verse is coloured.
            Assert.StartsWith("4. ", label.text[background.Start..], StringComparison.Ordinal);
            var mark = Assert.Single(label.Decorations.Marks);
            // After is the index just behind the verse number and its point, so two characters
            // back is the "1": with the number at index 0, After is 2.
            Assert.StartsWith("1.", label.text[(mark.After - 2)..], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_book_the_compared_translation_lacks_is_said_so_and_the_next_chapter_reads_along_again()
    {
        Start(compare: 1);
        Show("TOB 1");
        Assert.True(Compare.BookMissing);
        Assert.StartsWith("Tobit is not in the King James Version.", Compare.Text!.text);
        // Matthew is in both translations, so the missing-book state must clear by itself on the
        // next passage.
        Show("MAT 1");
        Assert.False(Compare.BookMissing);
        Assert.StartsWith("1. The book of the generation of Jesus Christ", Compare.Text!.text);
    }

    [Fact]
    public void Turned_off_the_panel_hides_and_what_it_moved_goes_back_and_the_choice_is_kept()
    {
        Start(compare: 2);
        var gaze = _scene.FindByPath("GazeOptions")!;
        // The place the gaze options take while the panel is shown; it must differ once the panel
        // is off and be the same again when it is back on.
        var moved = gaze.Transform.LocalPosition;
        Assert.Equal("Salmos 1 · Reina-Valera 1909", Compare.Title!.text);

        Compare.CompareOff();
        Assert.False(ComparePanelNode.ActiveSelf);
        Assert.NotEqual(moved, gaze.Transform.LocalPosition);
        Assert.Equal(-1, _runtime.Settings.GetInt("Reader.Compare"));

        Compare.SetCompare(1);
        Assert.Equal(moved, gaze.Transform.LocalPosition);
        // Read by a second settings object from the folder, which shows that the choice has
        // reached the disk while the runtime is still open.
        Assert.Equal(1, new StoredSettings(_data, readOnly: true).GetInt("Reader.Compare"));
    }

    [Fact]
    public void The_choice_of_the_translation_being_read_is_left_out_of_the_row()
    {
        Start(compare: -1);
        Assert.False(ComparePanelNode.ActiveSelf);
        // The choice numbered 0 is the translation being read here, so it is hidden, while 1 stays
        // on offer.
        Assert.False(_scene.FindByPath("ReaderMenu/Body/PageTranslation/Compare0")!.ActiveSelf);
        Assert.True(_scene.FindByPath("ReaderMenu/Body/PageTranslation/Compare1")!.ActiveSelf);
    }
}
