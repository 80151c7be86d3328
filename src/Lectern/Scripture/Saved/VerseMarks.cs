using Lectern.Runtime;

namespace Lectern.Scripture.Saved;

/// <summary>
/// Draws the kept verses on a passage: highlights, marks and the verses chosen, again whenever the passage, the kept
/// verses or the choice change. Any panel that shows a passage can carry one.
/// </summary>
public sealed class VerseMarks : Component
{
    public BibleAccessExample? example;
    /// <summary>Another passage to draw on in place of <see cref="example"/>: the panel reading along in another translation.</summary>
    public IVersePassage? passage;
    /// <summary>The verses chosen on this passage, drawn underlined; none when null.</summary>
    public VerseChooser? chooser;
    /// <summary>The theme whose palette colours the verses (see <see cref="HighlightPalette.ByTheme"/>): the reader's, as stored.</summary>
    int theme => SettingKeys.Theme.ReadInRange(Settings);

    SavedVerses? __saved;
    int __shownText = -1, __shownSaved = -1, __shownTheme = -1;
    VerseRange? __shownChoice;

    protected override void OnCreated()
    {
        if (passage == null) example ??= Get<BibleAccessExample>();
        chooser ??= Get<VerseChooser>();
    }

    bool __wired;

    /// <summary>What the marks are drawn on: <see cref="passage"/>, else <see cref="example"/>.</summary>
    IVersePassage? Shown => passage ?? example;

    protected override void BeforeFirstFrame() => Wire();

    protected override void OnDestroyed()
    {
        if (__wired && Shown is { } shown) shown.PassageSet -= Draw;
    }

    void Wire()
    {
        if (passage == null) example ??= Get<BibleAccessExample>();
        chooser ??= Get<VerseChooser>();
        if (__wired || Shown is not { } shown) return;
        __wired = true;
        shown.PassageSet += Draw;
    }

    // A new passage is decorated as it is set, so it is laid out once, with its marks.
    protected override void AfterFrame() => Draw();

    void Draw()
    {
        Wire();
        if (Shown is not { PassageLabel: { } label } shown) return;
        // The scene's first frame shows the passage under the opening fade; the kept verses, which open their
        // database, are drawn on it from the next.
        if (Node.Scene is { FramesShown: <= 1 }) return;
        __saved ??= SavedVerses.For(World);
        var choice = chooser?.Choice;
        int palette = theme;
        if (shown.TextVersion == __shownText && __saved.Version == __shownSaved && palette == __shownTheme && choice == __shownChoice) return;
        (__shownText, __shownSaved, __shownTheme, __shownChoice) = (shown.TextVersion, __saved.Version, palette, choice);
        var verses = shown.Verses;
        var chapters = verses.Select(v => (v.Book, v.Chapter)).Distinct().ToList();
        var saved = chapters.SelectMany(c => __saved.InChapter(c.Book, c.Chapter)).ToList();
        label.Decorate(VerseDecorations.Build(verses, saved, choice, HighlightPalette.For(palette)));
    }
}
