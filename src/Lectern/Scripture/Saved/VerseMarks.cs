using Lectern.Runtime;

namespace Lectern.Scripture.Saved;

/// <summary>
/// Draws the kept verses on a passage: highlights, marks and the verses chosen, again whenever the passage, the kept
/// verses or the choice change. Any panel that shows a passage can carry one.
/// </summary>
public sealed class VerseMarks : Component
{
    public BibleAccessExample? example;
    /// <summary>The verses chosen on this passage, drawn underlined; none when null.</summary>
    public VerseChooser? chooser;
    /// <summary>The theme whose palette colours the verses, as stored in "Reader.Theme" (see <see cref="HighlightPalette.ByTheme"/>).</summary>
    [State] public int theme;

    SavedVerses? __saved;
    int __shownText = -1, __shownSaved = -1, __shownTheme = -1;
    VerseRange? __shownChoice;

    protected override void OnCreated()
    {
        example ??= Get<BibleAccessExample>();
        chooser ??= Get<VerseChooser>();
    }

    bool __wired;

    protected override void BeforeFirstFrame() => Wire();

    protected override void OnDestroyed()
    {
        if (__wired && example != null) example.PassageSet -= Draw;
    }

    void Wire()
    {
        example ??= Get<BibleAccessExample>();
        chooser ??= Get<VerseChooser>();
        if (__wired || example == null) return;
        __wired = true;
        example.PassageSet += Draw;
    }

    // A new passage is decorated as it is set, so it is laid out once, with its marks.
    protected override void AfterFrame() => Draw();

    void Draw()
    {
        Wire();
        if (example?.Text == null) return;
        __saved ??= SavedVerses.For(World);
        theme = SettingKeys.Theme.ReadInRange(Settings);
        var choice = chooser?.Choice;
        if (example.TextVersion == __shownText && __saved.Version == __shownSaved && theme == __shownTheme && choice == __shownChoice) return;
        (__shownText, __shownSaved, __shownTheme, __shownChoice) = (example.TextVersion, __saved.Version, theme, choice);
        var verses = example.Verses;
        var chapters = verses.Select(v => (v.Book, v.Chapter)).Distinct().ToList();
        var saved = chapters.SelectMany(c => __saved.InChapter(c.Book, c.Chapter)).ToList();
        example.Text.Decorate(VerseDecorations.Build(verses, saved, choice, HighlightPalette.For(theme)));
    }
}
