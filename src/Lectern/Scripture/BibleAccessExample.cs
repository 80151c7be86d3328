using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The reading panel: shows the passage of a search string and its title, and on the three frames after each
/// change tells the scrolling text panel the label's line count, by when the layout has settled.
/// </summary>
public sealed class BibleAccessExample : Component, IVersePassage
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

    /// <summary>Lines the panel shows at once: a label resized to its text is this much shorter than the text. The text size sets it.</summary>
    public int linesOnDisplay = 9;

    BibleAccessAPI? __bible;
    int __triggerTxtChangedEvent;
    int __verseToShow;
    string? __notice;
    long __noticeFrame;

    List<VerseSpan> __verses = [];
    // What the last SetBibleText showed: its search string, translation, frame, text version and text.
    (string Search, int Translation, long Frame, int Version, string Text)? __lastSet;

    /// <summary>Where each verse of the passage shown stands in the passage label's text.</summary>
    public IReadOnlyList<VerseSpan> Verses => __verses;

    TextLabel? IVersePassage.PassageLabel => Text;

    /// <summary>Counts the texts shown, so that what is drawn over the passage knows when to follow a new one.</summary>
    public int TextVersion { get; private set; }

    /// <summary>
    /// The verse that line <paramref name="line"/> of the passage label belongs to; null for a heading or none. The
    /// blank line after a paragraph belongs to it, so a gaze resting between two verses takes the one above.
    /// </summary>
    public VerseSpan? VerseAtLine(int line)
    {
        var lines = Text!.Lines;
        if (line >= 0 && line < lines.Count && lines[line].Text.Length == 0) line--;
        if (line < 0 || line >= lines.Count || lines[line].Text.Length == 0) return null;
        int at = lines[line].Start;
        int lo = 0, hi = __verses.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var v = __verses[mid];
            if (at < v.Start) hi = mid - 1;
            else if (at >= v.End) lo = mid + 1;
            else return v;
        }
        return null;
    }

    /// <summary>The verse drawn at a point of the world on the passage (where the gaze meets it), or null.</summary>
    public VerseSpan? VerseAtPoint(System.Numerics.Vector3 world) => VerseAtLine(Text!.LineAtPoint(world));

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

    /// <summary>
    /// Raised with the search string about to be shown, while the passage it replaces is still on the panel (also when
    /// the same passage is shown again, as a notice or a change of translation does).
    /// </summary>
    public event Action<string>? PassageLeaving;

    /// <summary>Raised when a passage's text and verses are set, before the panel is laid out: what is drawn over the text goes with it into that layout.</summary>
    public event Action? PassageSet;

    /// <summary>The chapter the search string names, or 0 for a whole book or a string without a readable chapter.</summary>
    public int ChapterShown => ChapterOf(SearchString);

    /// <summary>The chapter a search string names, or 0 for a whole book or a string without a readable chapter.</summary>
    public static int ChapterOf(string search_string)
    {
        if (search_string.Length <= BookCodes.Length) return 0;
        var rest = search_string[BookCodes.Length..];
        int colon = rest.IndexOf(':');
        if (colon >= 0) rest = rest[..colon];
        return int.TryParse(rest.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    protected override void BeforeFirstFrame()
    {
        __bible = Node.Get<BibleAccessAPI>();
        // The scene's own start may have shown this very passage in this frame already; reading it again would only
        // repeat the same text, at the cost of a second retrieval and layout on the first frame.
        if (populateDataOnStart && !StillShowing(SearchString)) SetBibleText(SearchString);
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
        int translation = SettingKeys.Translation.Read(Settings);
        string text;
        DatabaseUnavailableException? unavailable = null;
        try { text = api.RetrieveVersesBySearchString(search_string); }
        catch (DatabaseUnavailableException e)
        {
            Log.Error(e.Details, Node);
            (text, unavailable) = (e.Message, e);
        }
        var title = TitleOf(api, search_string);
        // A book the translation lacks is said so in words, not left as a blank page; the search string stays,
        // so the footer steps on from where the reader is.
        BookMissing = text.Length == 0 && BookCodes.IndexOf(BibleAccessAPI.BookOf(search_string)) >= 0 && !api.HasBook(search_string);
        if (BookMissing) text = api.NotInTranslation(search_string) + "." + MissingBookHint;
        // A notice stays for what is shown in the frame it was given, and goes with the reader's next choice.
        if (__notice != null && Clock.FrameCount != __noticeFrame) __notice = null;
        PassageLeaving?.Invoke(search_string);
        SearchString = search_string;
        Unavailable = unavailable;
        Text!.text = __notice == null ? text : __notice + BibleAccessAPI.ParagraphSeparator + text;
        int shift = __notice == null ? 0 : __notice.Length + BibleAccessAPI.ParagraphSeparator.Length;
        __verses = unavailable != null || BookMissing ? [] : api.VersesRetrieved.Select(v => v with { Start = v.Start + shift, End = v.End + shift }).ToList();
        TextVersion++;
        PassageSet?.Invoke();
        Title!.text = title;
        Canvas.ForceUpdateAll(Scenes.Current);
        __triggerTxtChangedEvent = RefreshFrames;
        PassageShown?.Invoke();
        __lastSet = (search_string, translation, Clock.FrameCount, TextVersion, Text.text);
    }

    /// <summary>Whether the panel shows, unchanged, what SetBibleText showed for <paramref name="search_string"/> in this frame.</summary>
    bool StillShowing(string search_string) =>
        __lastSet is { } last && last.Search == search_string && last.Frame == Clock.FrameCount && last.Version == TextVersion
        && last.Translation == SettingKeys.Translation.Read(Settings) && Text != null && ReferenceEquals(last.Text, Text.text) && __notice == null;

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
    public void ShowVerse(string bookcode, int chapter, int verse) =>
        ShowAtVerse(bookcode + " " + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture), verse);

    /// <summary>Shows a search string's passage and, once its layout has settled, brings verse <paramref name="verse"/> to the top of the view.</summary>
    public void ShowAtVerse(string search_string, int verse)
    {
        SetBibleText(search_string);
        __verseToShow = verse;
    }

    /// <summary>
    /// Shows several passages one after another, each under its own title, with the titles together above them. The
    /// first is the search string, the reader's place.
    /// </summary>
    public void ShowPassages(IReadOnlyList<string> search_strings)
    {
        SetBibleText(search_strings[0]);
        if (search_strings.Count == 1 || Unavailable != null || BookMissing) return;
        var api = Node.Get<BibleAccessAPI>()!;
        var titles = new List<string> { Title!.text };
        var text = new System.Text.StringBuilder(Title.text).Append(BibleAccessAPI.ParagraphSeparator);
        // Each passage's verses stand where its text is put, so what is drawn over a verse finds it.
        var verses = __verses.Select(v => v with { Start = v.Start + text.Length, End = v.End + text.Length }).ToList();
        text.Append(Text!.text);
        foreach (var s in search_strings.Skip(1))
        {
            var passage = api.RetrieveVersesBySearchString(s);
            var title = TitleOf(api, s);
            titles.Add(title);
            text.Append(BibleAccessAPI.ParagraphSeparator).Append(title).Append(BibleAccessAPI.ParagraphSeparator);
            int at = text.Length;
            verses.AddRange(api.VersesRetrieved.Select(v => v with { Start = v.Start + at, End = v.End + at }));
            text.Append(passage);
        }
        Text.text = text.ToString();
        __verses = verses;
        TextVersion++;
        PassageSet?.Invoke();
        Title.text = string.Join("; ", titles);
        Canvas.ForceUpdateAll(Scenes.Current);
        __triggerTxtChangedEvent = RefreshFrames;
    }

    /// <summary>The title of the passage just read: the search string's, or its first and last verse where it crossed chapters.</summary>
    static string TitleOf(BibleAccessAPI api, string search_string) =>
        api.CrossingRange is var (first, last)
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{api.RetrieveTitle(search_string)} {first.Chapter}:{first.Verse}–{(last.BookCode == first.BookCode ? "" : api.RetrieveTitle(last.BookCode) + " ")}{last.Chapter}:{last.Verse}")
            : api.RetrieveTitle(search_string) + search_string[BookCodes.Length..];

    /// <summary>
    /// The verse shown at line <paramref name="line"/> of the passage label: the one whose paragraph holds the line,
    /// or, on a heading, the first verse after it; 0 when there is none.
    /// </summary>
    public int VerseNumberFrom(int line)
    {
        var lines = Text!.Lines;
        if (lines.Count == 0) return 0;
        line = Math.Clamp(line, 0, lines.Count - 1);
        if (lines[line].Text.Length == 0 && line + 1 < lines.Count) line++;
        int start = line;
        while (start > 0 && lines[start - 1].Text.Length > 0) start--;
        for (int i = start; i < lines.Count; i++)
        {
            if (i > 0 && lines[i - 1].Text.Length > 0) continue;
            var t = lines[i].Text;
            int dot = t.IndexOf(". ", StringComparison.Ordinal);
            if (dot > 0 && int.TryParse(t.AsSpan(0, dot), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int verse))
                return verse;
        }
        return 0;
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

    /// <summary>
    /// Lays the text out again, as after a change of text, and then brings <paramref name="verse"/> to the top (0: the
    /// text's start): for a change of the text's size, which moves every line.
    /// </summary>
    public void Relayout(int verse)
    {
        Canvas.ForceUpdateAll(Scenes.Current);
        __verseToShow = verse;
        __triggerTxtChangedEvent = RefreshFrames;
    }

    /// <summary>
    /// The verse that line <paramref name="line"/> (from 0) of the passage label belongs to: the numbered paragraph it
    /// is in, or, for a heading or the blank line above a verse, the verse after it; 0 when there is none.
    /// </summary>
    public int VerseNumberAtLine(int line)
    {
        var lines = Text!.Lines;
        if (lines.Count == 0) return 0;
        line = Math.Clamp(line, 0, lines.Count - 1);
        int start = line;
        while (start > 0 && lines[start - 1].Text.Length > 0) start--;
        if (lines[line].Text.Length > 0 && VerseNumberOf(lines[start].Text) is var own and > 0) return own;
        for (int i = line + 1; i < lines.Count; i++)
            if (lines[i - 1].Text.Length == 0 && VerseNumberOf(lines[i].Text) is var next and > 0) return next;
        return 0;
    }

    /// <summary>The number a verse's paragraph starts with ("16. For God…"), or 0.</summary>
    static int VerseNumberOf(string line)
    {
        int dot = line.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 && int.TryParse(line.AsSpan(0, dot), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    public void SetText(string title, string text)
    {
        BookMissing = false;
        __verseToShow = 0;
        Unavailable = null;
        __verses = [];
        TextVersion++;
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
                // The lines the text area shows at the label's size: at a larger size fewer, or the last would never come into view.
                int onDisplay = label.Node.Parent?.Get<RectTransform>() is { } area && label.LineHeight > 0
                    ? Math.Max(1, (int)(area.Height / label.LineHeight)) : linesOnDisplay;
                if (label.Node.Get<RectTransform>() is { } rect)
                    rect.sizeDelta = new(rect.sizeDelta.X, Math.Max(n - onDisplay, 1) * label.fontSize * label.lineSpacing);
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
