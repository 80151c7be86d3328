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

    /// <summary>Lines the panel shows at once: a label resized to its text is this much shorter than the text.</summary>
    const int LinesOnDisplay = 9;

    BibleAccessAPI? __bible;
    int __triggerTxtChangedEvent;

    /// <summary>Frames of panel refresh still to run.</summary>
    public int RefreshCountdown => __triggerTxtChangedEvent;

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
    public void SetBibleText(string search_string)
    {
        var api = Node.Get<BibleAccessAPI>()!;
        var text = api.RetrieveVersesBySearchString(search_string);
        var title = api.RetrieveTitle(search_string) + search_string[BookCodes.Length..];
        SearchString = search_string;
        Text!.text = text;
        Title!.text = title;
        Canvas.ForceUpdateAll();
        __triggerTxtChangedEvent = RefreshFrames;
    }

    public void SetText(string title, string text)
    {
        Text!.text = text;
        Title!.text = title;
        Canvas.ForceUpdateAll();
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
                Canvas.ForceUpdateAll();
                int n = label.LineCount;
                Log.Info("Line Count: " + n);
                if (label.Node.Get<RectTransform>() is { } rect)
                    rect.sizeDelta = new(rect.sizeDelta.X, Math.Max(n - LinesOnDisplay, 1) * label.fontSize * label.lineSpacing);
            }
            if (scroller != null)
            {
                Log.Info("Updating Scroller, number of lines: " + label.Lines.Count + " " + label.LineCount);
                Canvas.ForceUpdateAll();
                scroller.TxtChangeEvent(label.LineCount);
            }
        }
        __triggerTxtChangedEvent--;
    }
}
