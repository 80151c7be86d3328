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
    /// <summary>The theme whose palette colours the verses (see <see cref="HighlightPalette.ByTheme"/>).</summary>
    public int theme;

    SavedVerses? __saved;
    int __shownText = -1, __shownSaved = -1, __shownTheme = -1;
    VerseRange? __shownChoice;

    protected override void OnCreated()
    {
        example ??= Get<BibleAccessExample>();
        chooser ??= Get<VerseChooser>();
    }

    /// <summary>Colours the verses in the palette of <paramref name="newTheme"/> from the next frame.</summary>
    public void SetTheme(int newTheme) => theme = newTheme;

    protected override void AfterFrame()
    {
        example ??= Get<BibleAccessExample>();
        chooser ??= Get<VerseChooser>();
        if (example?.Text == null) return;
        __saved ??= SavedVerses.For(World);
        var choice = chooser?.Choice;
        if (example.TextVersion == __shownText && __saved.Version == __shownSaved && theme == __shownTheme && choice == __shownChoice) return;
        (__shownText, __shownSaved, __shownTheme, __shownChoice) = (example.TextVersion, __saved.Version, theme, choice);
        var verses = example.Verses;
        var chapters = verses.Select(v => (v.Book, v.Chapter)).Distinct().ToList();
        var saved = __saved.Read(s => chapters.SelectMany(c => s.InChapter(c.Book, c.Chapter)).ToList(), []);
        example.Text.Decorate(VerseDecorations.Build(verses, saved, choice, HighlightPalette.For(theme)));
    }
}
