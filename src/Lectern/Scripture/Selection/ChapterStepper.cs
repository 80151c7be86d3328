using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// Steps the reading panel a chapter on or back for the reader's footer and Read on. Past the last chapter of a book
/// it goes on to chapter 1 of the next book of the current translation, before chapter 1 back to the last chapter
/// of the book before; from a book the translation lacks, to the nearest book it has. At Genesis 1 and at the end of
/// the last book the control that cannot go on shows that it is unavailable. Read on turns the passage a page while
/// there is more of the chapter below, and goes on to the next chapter once the reader is at its end; its label says
/// which it will do.
/// </summary>
public sealed class ChapterStepper : Component
{
    public BibleAccessExample? example;
    public Selectable? previousButton;
    public Selectable? nextButton;
    /// <summary>The label of Read on, which says so when nothing follows.</summary>
    public TextLabel? readOnLabel;
    public string endText = "The end of the Bible";
    /// <summary>Read on's label while more of the chapter is below.</summary>
    public string pageText = "Read on: next page ›";
    /// <summary>The reading panel's scroller, which Read on turns a page at a time; without it Read on always goes to the next chapter.</summary>
    public Quill_PanelControllerScrollText? scroller;

    /// <summary>Labels of an unavailable button keep this much of their opacity.</summary>
    const float UnavailableLabelAlpha = 0.4f;

    string __readOnText = "";
    /// <summary>The translation's books in reading order, with the database they were read from.</summary>
    (string Database, List<BibleChapters> Books)? __books;

    protected override void OnCreated()
    {
        if (example != null) example.PassageShown += Refresh;
        __readOnText = readOnLabel?.text ?? "";
    }

    protected override void OnDestroyed()
    {
        if (example != null) example.PassageShown -= Refresh;
    }

    protected override void BeforeFirstFrame() => Refresh();

    public void NextChapter() => Step(Neighbour(forward: true));

    public void PreviousChapter() => Step(Neighbour(forward: false));

    /// <summary>For Read on: the next page of the chapter, no line skipped, or at its end the next chapter.</summary>
    public void ReadOn()
    {
        if (scroller != null && !scroller.AtEnd) scroller.Page(towardEnd: true);
        else NextChapter();
    }

    protected override void EveryFrame()
    {
        // Scrolling reaches the end or leaves it without a new passage: the label follows it.
        if (readOnLabel != null && ReadOnText() is var text && readOnLabel.text != text) readOnLabel.text = text;
    }

    string ReadOnText()
    {
        if (scroller != null && !scroller.AtEnd) return pageText;
        return Neighbour(forward: true) != null ? __readOnText : endText;
    }

    void Step((string Code, int Chapter)? to)
    {
        if (to is not { } place) return;
        example!.SetBibleText(place.Code + " " + place.Chapter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Shows which way the reader can go from the chapter on the panel.</summary>
    public void Refresh()
    {
        bool back = Neighbour(forward: false) != null, on = Neighbour(forward: true) != null;
        SetAvailable(previousButton, back);
        SetAvailable(nextButton, on);
        if (readOnLabel != null) readOnLabel.text = ReadOnText();
    }

    static void SetAvailable(Selectable? button, bool available)
    {
        if (button == null) return;
        button.interactable = available;
        foreach (var label in button.Node.GetAllInSubtree<TextLabel>(includeInactive: true))
            label.color = label.color with { A = available ? 1f : UnavailableLabelAlpha };
    }

    /// <summary>The chapter after (or before) the one on the panel in the current translation; null at either end.</summary>
    public (string Code, int Chapter)? Neighbour(bool forward)
    {
        if (example == null || example.SearchString.Length < BookCodes.Length) return null;
        var books = Books();
        if (books.Count == 0) return null;
        var code = BibleAccessAPI.BookOf(example.SearchString);
        int chapter = Math.Max(example.ChapterShown, 1);
        int at = books.FindIndex(b => b.BookCode == code);
        if (at >= 0)
        {
            int last = books[at].Chapters;
            if (forward && chapter < last) return (code, chapter + 1);
            if (!forward && chapter > 1) return (code, Math.Min(chapter, last + 1) - 1);
            at += forward ? 1 : -1;
        }
        else
        {
            // A book this translation lacks: the nearest book it has, that way.
            int order = BookCodes.IndexOf(code);
            if (order < 0) return null;
            at = forward ? books.FindIndex(b => BookCodes.OrderOf(b.BookCode) > order)
                         : books.FindLastIndex(b => BookCodes.OrderOf(b.BookCode) < order);
        }
        if (at < 0 || at >= books.Count) return null;
        return forward ? (books[at].BookCode, 1) : (books[at].BookCode, books[at].Chapters);
    }

    List<BibleChapters> Books()
    {
        var service = example!.Node.Get<BibleAccessAPI>()?.dataService;
        if (service == null) return [];
        if (__books is { } cached && cached.Database == service.DatabasePath) return cached.Books;
        var books = service.GetChapters().Where(b => BookCodes.IndexOf(b.BookCode) >= 0 && b.Chapters > 0)
            .OrderBy(b => BookCodes.OrderOf(b.BookCode)).ToList();
        __books = (service.DatabasePath, books);
        return books;
    }
}
