/*
 * Plays a reader who chooses verses by looking at lines and pressing the select key, then works
 * the verse card. Show loads a passage, LookAtLine aims the camera, Press or a click acts, and the
 * results are read from the chooser, the labels, the store, the passage's decorations and the
 * canvas's draw list. Time moves only when a test runs frames or seconds, so each step has to run
 * enough of them before the next one looks at its result.
 */
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Scripture.Saved;
using Lectern.Tests.Scripture.Selection;

namespace Lectern.Tests.Scripture.Saved;

/// <summary>Choosing verses on the passage by gaze and click, the verse card, and what it keeps, on the shipped menu and panel.</summary>
public sealed class VerseChoiceTests : IDisposable
{
    readonly MenuStage _stage = new();

    public void Dispose() => _stage.Dispose();

    VerseChooser Chooser => _stage.Panel.Node.Get<VerseChooser>()!;
    TextLabel Passage => _stage.Panel.Text!;

    void Show(string passage)
    {
        // The frames let the text be laid out before a test asks where a verse stands.
        _stage.Panel.SetBibleText(passage);
        _stage.Frames(5);
    }

    /// <summary>Brings the line into view and turns the gaze to the middle of its band, a little in from its start.</summary>
    void LookAtLine(int line)
    {
        // The order matters: the scroll moves the label, so the point to look at can be worked out
        // only afterwards, and the gaze needs frames of its own to find what it now rests on.
        _stage.Scroller.ScrollToLine(line);
        _stage.Frames(2);
        _stage.Camera.Transform.LookAt(PassageGaze.PointOfLine(Passage, line));
        _stage.Frames(3);
    }

    void LookAtVerse(int verse) => LookAtLine(_stage.Panel.LineOfVerse(verse));

    /// <summary>Holds the select key for <paramref name="seconds"/>, then lets it go.</summary>
    void Press(float seconds)
    {
        // The length of the hold decides between a click and a scroll. After the release, frames
        // run until the count that suppresses repeated clicks is back to zero, or the next press
        // could be swallowed.
        _stage.World.Input.SetHeld(Key.Space, true);
        _stage.Seconds(seconds);
        _stage.World.Input.SetHeld(Key.Space, false);
        _stage.Frames(2);
        while (_stage.Gaze.multi_click_suppress_down > 0) _stage.Frames(1);
    }

    [Fact]
    public void A_short_click_chooses_the_verse_under_the_gaze_and_a_second_joins_it_while_a_hold_only_scrolls()
    {
        Show("JOH 3");
        LookAtVerse(16);
        Press(0.1f);
        Assert.Equal(new VerseRange("JOH", 3, 16), Chooser.Choice);
        Assert.Equal("John 3:16", Label("VerseCard/Reference"));

        LookAtVerse(17);
        Press(0.1f);
        Assert.Equal("John 3:16–17", Label("VerseCard/Reference"));

        // Held past the click time, the press scrolls and chooses nothing.
        LookAtVerse(10);
        // Read after LookAtVerse, which scrolls by itself, so that a difference can come only from
        // the press.
        float before = _stage.Scroller.ScrollPosition;
        Press(0.8f);
        Assert.NotEqual(before, _stage.Scroller.ScrollPosition);
        // The hold over verse 10 leaves the earlier choice of 16 and 17 as it was.
        Assert.Equal(new VerseRange("JOH", 3, 16, 17), Chooser.Choice);

        _stage.Click("VerseClose");
        Assert.Null(Chooser.Choice);
        Assert.Null(_stage.Scene.FindActive("VerseCard"));
    }

    [Fact]
    public void A_heading_chooses_nothing_and_the_verse_under_it_is_found()
    {
        Show("PSA 23");
        Assert.Equal("A Psalm by David.", Passage.Lines[0].Text);
        LookAtLine(0);
        Press(0.1f);
        Assert.Null(Chooser.Choice);
        LookAtLine(2);
        Press(0.1f);
        Assert.Equal(new VerseRange("PSA", 23, 1), Chooser.Choice);
    }

    [Fact]
    public void The_card_keeps_a_bookmark_in_a_group_steps_the_colour_and_shows_both_on_the_verse_at_once()
    {
        Show("JOH 3");
        LookAtVerse(16);
        Press(0.1f);
        _stage.Click("VerseBookmark");
        // One click moves the bookmark from no group to Morning.
        _stage.Click("VerseGroup");
        Assert.Equal("Group: Morning", Label("VerseCard/VerseGroup/Label"));
        // Each click goes one colour on. After pink comes none, which is why the fifth click
        // further down leaves the label as plain "Highlight".
        foreach (var colour in new[] { "yellow", "green", "blue", "pink" })
        {
            _stage.Click("VerseHighlight");
            Assert.Equal("Highlight: " + colour, Label("VerseCard/VerseHighlight/Label"));
        }
        _stage.Frames(1);
        var verse = _stage.Panel.Verses.Single(v => v.Verse == 16);
        var d = Passage.Decorations;
        // The band must cover the verse from start to end. Underlined backgrounds are left out
        // here and in the later check that the band is gone, so those may stay on the passage.
        Assert.Contains(d.Backgrounds, b => b.Start == verse.Start && b.End == verse.End && !b.Underline && b.Color == HighlightPalette.For(0).Pink);
        // The bookmark sign stands right after the number, three characters into the verse.
        Assert.Contains(d.Marks, m => m.After == verse.Start + "16.".Length && m.Glyph == VerseDecorations.BookmarkGlyph);

        // Shown on the canvas: a band behind the verse's line, drawn before its text.
        var items = Passage.Node.Parent!.Parent!.Get<Canvas>()!.DrawList;
        // The draw list is in drawing order, so whatever comes before the verse's text lies behind
        // it.
        int text = items.ToList().FindIndex(i => i is DrawText t && t.Text.StartsWith("16. ", StringComparison.Ordinal));
        // Walks back from the text over the unbroken run of rectangles, so a pink band elsewhere
        // on the canvas does not count. If the text was not found the index is -1, nothing is
        // taken, and the check fails.
        var behind = items.Take(text).Reverse().TakeWhile(i => i is DrawRect).OfType<DrawRect>().ToList();
        Assert.Contains(behind, r => r.Color == HighlightPalette.For(0).Pink);

        _stage.Click("VerseHighlight");
        Assert.Equal("Highlight", Label("VerseCard/VerseHighlight/Label"));
        _stage.Frames(1);
        Assert.DoesNotContain(Passage.Decorations.Backgrounds, b => !b.Underline);
        // Taking the colour away leaves the bookmark on the same verse in place.
        Assert.Equal(["John 3:16 · bookmark in Morning"], Chooser.Saved.Store!.List().Select(e => e.Describe()));
    }

    [Fact]
    public void Highlights_belong_to_the_verse_so_they_follow_the_translation_the_text_size_and_the_scroll()
    {
        Show("JOH 3");
        // Kept once, before the loop: no round sets the highlight again, so what it finds must
        // come from the stored verse and not from old character positions.
        Chooser.Saved.Change(s => s.SetHighlight(new VerseRange("JOH", 3, 16), HighlightColour.Green));
        _stage.Frames(1);
        foreach (var (translation, size) in new[] { (1, 48), (2, 64), (0, 40) })
        {
            _stage.World.Settings.SetInt(SettingKeys.Translation.Key, translation);
            Passage.fontSize = size;
            Show("JOH 3");
            var verse = _stage.Panel.Verses.Single(v => v.Verse == 16);
            // Six characters of the fixture's own text are enough to show that the translation
            // really changed, and that the span starts at verse 16.
            Assert.StartsWith("16. " + ScriptureFixture.VerseText(ScriptureFixture.Translations[translation].Prefix, "JOH", 3, 16)[..6], Passage.text[verse.Start..verse.End]);
            // Exactly one background, on the newly worked out span; one left from the layout
            // before would fail here.
            Assert.Equal([(verse.Start, verse.End)], Passage.Decorations.Backgrounds.Select(b => (b.Start, b.End)));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_theme_draws_the_highlight_behind_the_text_in_its_own_palette(int theme)
    {
        // The setting and the canvas's scheme are set separately, and both before the passage is
        // shown, so the highlight's palette and the text's colours belong to the same theme.
        SettingKeys.Theme.Write(_stage.World.Settings, theme);
        var canvas = Passage.Node.Parent!.Parent!.Get<Canvas>()!;
        canvas.Scheme = Lectern.Interaction.ReaderTheme.SchemeOf((Lectern.Interaction.ReaderThemeKind)theme);
        Show("JOH 3");
        Chooser.Saved.Change(s => s.SetHighlight(new VerseRange("JOH", 3, 1), HighlightColour.Green));
        _stage.Frames(2);
        var items = canvas.DrawList.ToList();
        int text = items.FindIndex(i => i is DrawText t && t.Text.StartsWith("1. ", StringComparison.Ordinal));
        // The band must be drawn immediately before the text, with nothing between them.
        var band = Assert.IsType<DrawRect>(items[text - 1]);
        Assert.Equal(HighlightPalette.For(theme).Green, band.Color);
        // The text itself is in the theme's colours, the band under it in the palette's.
        Assert.Equal(theme == 0, ((DrawText)items[text]).Color == Passage.color);
    }

    [Fact]
    public void A_note_is_written_with_the_keyboard_keys_and_the_real_keyboard_and_cancel_keeps_nothing()
    {
        Show("JOH 3");
        LookAtVerse(16);
        Press(0.1f);
        _stage.Click("VerseNote");
        _stage.Seconds(1);
        // While the keyboard types, the select key types a space: the keys are clicked with the mouse.
        MouseClick("SearchKey_H");
        MouseClick("SearchKey_I");
        // Typed on the real keyboard, this lands in the same field as the two keys clicked on the
        // panel. The bar at the end of the expected text is the caret.
        _stage.World.Input.Type(" there");
        _stage.Frames(1);
        Assert.Equal("HI there|", Label("ReaderMenu/Body/PageSearch/QueryField/Text"));
        MouseClick("NoteSave");
        Assert.Equal("John 3:16 · note: HI there", Chooser.Saved.Store!.List().Single().Describe());
        Assert.Equal("HI there", Label("VerseCard/NoteText"));
        // Saving empties the field, so only the caret is left.
        Assert.Equal("|", Label("ReaderMenu/Body/PageSearch/QueryField/Text"));

        _stage.Seconds(1);
        _stage.Click("VerseNote");
        _stage.Seconds(1);
        Assert.Equal("HI there|", Label("ReaderMenu/Body/PageSearch/QueryField/Text"));
        // Six backspaces take away " there" and leave "HI" in the field; cancelling must keep that
        // out of the store.
        _stage.World.Input.Type("\b\b\b\b\b\b");
        _stage.Frames(1);
        MouseClick("NoteCancel");
        Assert.Equal("HI there", Chooser.Saved.Store!.List().Single().Text);
        _stage.Frames(1);
        Assert.Contains(Passage.Decorations.Marks, m => m.Glyph == VerseDecorations.NoteGlyph);
    }

    [Fact]
    public void With_look_to_click_resting_on_a_verse_in_the_still_middle_band_chooses_it_and_elsewhere_the_ring_starts_again()
    {
        Show("JOH 3");
        _stage.Gaze.autoClick = true;
        // The delay and the ring's time together, with half a second over so that the click has
        // surely come.
        float dwell = _stage.Gaze.clickDelay + _stage.Gaze.autoClickTime + 0.5f;

        // Low on the panel the gaze would scroll: resting there chooses nothing.
        _stage.LookAtPanel(0.3f, 0.1f);
        _stage.Seconds(dwell);
        Assert.Null(Chooser.Choice);

        _stage.LookAtPanel(0.3f, 0.5f);
        Assert.True(_stage.Scroller.GazeInStillBand);
        // The expected verse is worked out from the point the gaze actually hit, so the test does
        // not depend on which verse the layout puts in the middle.
        var looked = _stage.Panel.VerseAtPoint(_stage.Gaze.StoredHit.point);
        Assert.NotNull(looked);
        _stage.Seconds(dwell);
        Assert.Equal(looked!.Value.Verse, Chooser.Choice?.Verse);
        Assert.NotNull(_stage.Scene.FindActive("VerseCard"));
    }

    void MouseClick(string name)
    {
        // Makes sure that the gaze lands on the named node itself before clicking, so a key that
        // is covered or missing fails here and not in a later check.
        Assert.Equal(name, _stage.LookAt(name)?.Node.Name);
        _stage.World.Input.Tap(Key.Mouse0);
        _stage.Frames(1);
        while (_stage.Gaze.multi_click_suppress_down > 0) _stage.Frames(1);
    }

    string Label(string path) => (_stage.Scene.FindByPath(path) ?? throw new InvalidOperationException("no " + path)).Get<TextLabel>()!.text;
}
