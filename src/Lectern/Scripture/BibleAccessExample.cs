using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The reading panel: shows the passage of a search string and its title, and on the three frames after each
/// change tells the scrolling text panel the label's line count, by when the layout has settled.
/// </summary>
public sealed class BibleAccessExample : Component
{
    public TextLabel? Text;
    public TextLabel? Title;
    public ITextLineCountListener? scroller;
    public string SearchString = "PSA 1";
    public bool resizeContentToFitScrollView;
    public bool populateDataOnStart = true;

    /// <summary>Frames after a change of text on which the panel is refreshed, by when the layout has settled.</summary>
    const int RefreshFrames = 3;

    const string MissingBookHint = "\r\n\r\nChoose another book on the Books tab, or go on to the next book with Next chapter"
        + " or back to the one before with Previous chapter.";

    /// <summary>Lines the panel shows at once: a label resized to its text is this much shorter than the text.</summary>
    const int LinesOnDisplay = 9;

    BibleAccessAPI? __bible;
    int __triggerTxtChangedEvent;
    int __verseToShow;
    string? __notice;
    long __noticeFrame;

    /// <summary>Why the last passage could not be shown, when its database could not be made ready; otherwise null.</summary>
    public DatabaseUnavailableException? Unavailable { get; private set; }

    /// <summary>A paragraph shown above the passage, set by <see cref="ShowNotice"/>.</summary>
    public string? Notice => __notice;

    /// <summary>Frames of panel refresh still to run.</summary>
    public int RefreshCountdown => __triggerTxtChangedEvent;

    /// <summary>Whether the panel says that the current translation lacks the search string's book.</summary>
    public bool BookMissing { get; private set; }

    /// <summary>Raised after a search string's passage has been shown.</summary>
    public event Action? PassageShown;

    /// <summary>The chapter the search string names, or 0 for a whole book or a string without a readable chapter.</summary>
    public int ChapterShown
    {
        get
        {
            if (SearchString.Length <= BookCodes.Length) return 0;
            var rest = SearchString[BookCodes.Length..];
            int colon = rest.IndexOf(':');
            if (colon >= 0) rest = rest[..colon];
            return int.TryParse(rest.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
        }
    }

    protected override void BeforeFirstFrame()
    {
        __bible = Node.Get<BibleAccessAPI>();
        if (populateDataOnStart) SetBibleText(SearchString);
        scroller?.TxtChangeEvent(Text!.LineCount);
    }

    /// <summary>
    /// Shows the passage of <paramref name="search_string"/>. Both texts are made before anything is changed,
    /// so a string that cannot be read leaves the panel and the current search string as they were.
    /// </summary>
    /// <remarks>
    /// When the translation's database cannot be made ready, the panel says so in the passage's place, under the
    /// passage's title, and the log gets the details.
    /// </remarks>
    public void SetBibleText(string search_string)
    {
        __verseToShow = 0;
        var api = Node.Get<BibleAccessAPI>()!;
        string text;
        DatabaseUnavailableException? unavailable = null;
        try { text = api.RetrieveVersesBySearchString(search_string); }
        catch (DatabaseUnavailableException e)
        {
            Log.Error(e.Details, Node);
            (text, unavailable) = (e.Message, e);
        }
        var title = api.RetrieveTitle(search_string) + search_string[BookCodes.Length..];
        // A book the translation lacks is said so in words, not left as a blank page; the search string stays,
        // so the footer steps on from where the reader is.
        BookMissing = text.Length == 0 && BookCodes.IndexOf(BibleAccessAPI.BookOf(search_string)) >= 0 && !api.HasBook(search_string);
        if (BookMissing) text = api.NotInTranslation(search_string) + "." + MissingBookHint;
        // A notice stays for what is shown in the frame it was given, and goes with the reader's next choice.
        if (__notice != null && Clock.FrameCount != __noticeFrame) __notice = null;
        SearchString = search_string;
        Unavailable = unavailable;
        Text!.text = __notice == null ? text : __notice + BibleAccessAPI.ParagraphSeparator + text;
        Title!.text = title;
        Canvas.ForceUpdateAll(Scenes.Current);
        __triggerTxtChangedEvent = RefreshFrames;
        PassageShown?.Invoke();
    }

    /// <summary>
    /// Shows <paramref name="notice"/> as a paragraph above the passage, at once, and above what is shown next in this
    /// frame; the reader's next choice, in a later frame, clears it.
    /// </summary>
    public void ShowNotice(string notice)
    {
        __notice = notice;
        __noticeFrame = Clock.FrameCount;
        if (Node.Get<BibleAccessAPI>() != null && Text != null) SetBibleText(SearchString);
    }

    /// <summary>Shows a whole chapter and, once its layout has settled, scrolls so that the verse is in view.</summary>
    public void ShowVerse(string bookcode, int chapter, int verse)
    {
        SetBibleText(bookcode + " " + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture));
        __verseToShow = verse;
    }

    /// <summary>The line (from 0) of the passage label where verse <paramref name="verse"/> starts, or -1.</summary>
    public int LineOfVerse(int verse)
    {
        var lines = Text!.Lines;
        var start = verse.ToString(System.Globalization.CultureInfo.InvariantCulture) + ". ";
        // A verse starts a paragraph: the first line, or the one after a blank line.
        for (int i = 0; i < lines.Count; i++)
            if ((i == 0 || lines[i - 1].Text.Length == 0) && lines[i].Text.StartsWith(start, StringComparison.Ordinal)) return i;
        return -1;
    }

    public void SetText(string title, string text)
    {
        BookMissing = false;
        __verseToShow = 0;
        Unavailable = null;
        Text!.text = text;
        Title!.text = title;
        Canvas.ForceUpdateAll(Scenes.Current);
        __triggerTxtChangedEvent = RefreshFrames;
    }

    /// <summary>The book's chapter count; 0 before the first frame or for a book the database lacks.</summary>
    public int GetMaxChapters(string bookcode)
    {
        if (__bible == null) return 0;
        return __bible.dataService?.GetChapters(bookcode)?.Chapters ?? 0;
    }

    protected override void EveryFrame()
    {
        if (__triggerTxtChangedEvent > 0)
        {
            var label = Text!;
            if (resizeContentToFitScrollView)
            {
                Canvas.ForceUpdateAll(Scenes.Current);
                int n = label.LineCount;
                Log.Info("Line Count: " + n);
                if (label.Node.Get<RectTransform>() is { } rect)
                    rect.sizeDelta = new(rect.sizeDelta.X, Math.Max(n - LinesOnDisplay, 1) * label.fontSize * label.lineSpacing);
            }
            if (scroller != null)
            {
                Log.Info("Updating Scroller, number of lines: " + label.Lines.Count + " " + label.LineCount);
                Canvas.ForceUpdateAll(Scenes.Current);
                scroller.TxtChangeEvent(label.LineCount);
                // The last refresh has put the scroll back to the start; now the verse asked for can be brought up.
                if (__triggerTxtChangedEvent == 1 && __verseToShow > 0 && LineOfVerse(__verseToShow) is var line and > 0)
                    scroller.ScrollToLine(line);
            }
            if (__triggerTxtChangedEvent == 1) __verseToShow = 0;
        }
        __triggerTxtChangedEvent--;
    }
}
