using System.Globalization;
using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The search page of the menu, which is also its Go-to: a query field, an on-screen keyboard ("SearchKey_0"…
/// "SearchKey_9", "SearchKeyColon", "SearchKey_A"… "SearchKey_Z", "SearchKeySpace", "SearchKeyBack", "SearchGo")
/// and the matches as a list of references with the part of the text where the words stand, highlighted
/// ("SearchResult0", …), a page at a time, stepped with "SearchResultsUp" and "SearchResultsDown". What reads as a
/// reference ("John 3 16") opens there with the verse at the top of the view; anything else is searched for. While
/// the page is the menu's open tab the physical keyboard types into the field. A match clicked opens its chapter
/// with the verse in view, and the list stays for the next one.
/// </summary>
public sealed class SearchPanel : Component
{
    public BibleAccessExample? example;
    public ChapterInputController? controller;
    public AnimatedTabStyleUIComponents? tab_controller;
    /// <summary>This page's index among the menu's tabs.</summary>
    public int tab;
    public TextLabel? QueryText;
    public TextLabel? StatusText;
    public FontAsset? font;
    /// <summary>Top-left of the keyboard inside this node's rectangle, in canvas units (y grows downward).</summary>
    public Vector2 keyboardOrigin = new(24, 150);
    public Vector2 keySize = new(98, 70);
    public float keySpacing = 8;
    public int keyFontSize = 40;
    /// <summary>Top-left of the list of matches inside this node's rectangle.</summary>
    public Vector2 resultsOrigin = new(24, 544);
    public Vector2 resultSize = new(960, 62);
    public float resultSpacing = 6;
    public int visibleResults = 5;
    /// <summary>How wide the arrows beside the matches are, to hold their names.</summary>
    public float arrowWidth = 150;
    public int resultFontSize = 32;
    public int maxQueryLength = 60;
    /// <summary>The longest note the keyboard writes, as the note editor.</summary>
    public int maxNoteLength = 400;
    public Color keyColor = Color.FromHex("#E6DCC6");
    public Color resultColor = Color.FromHex("#EFE7D6");
    public Color textColor = Color.FromHex("#3B2B1C");
    /// <summary>The marker behind the words a match was found by.</summary>
    public Color highlightColor = new(0.93f, 0.74f, 0.25f, 0.45f);

    /// <summary>The digits and the colon above the letters, for typing a reference.</summary>
    const string DigitRow = "1234567890:";

    /// <summary>The letter rows of the keyboard; "Back" ends the last row, "Space" and "Search" follow below.</summary>
    static readonly string[] LetterRows = ["QWERTYUIOP", "ASDFGHJKL", "ZXCVBNM"];

    public const string Prompt = "Type a word or two, or a place such as John 3 16, then Search.";

    string __query = "";
    // While a note is edited: the query put aside, and what saving does with the note.
    string? __queryAside;
    Action<string>? __saveNote;
    Node? __noteSave, __noteCancel, __go;
    /// <summary>The query of the listed matches, which stays while the field is typed into again.</summary>
    SearchQuery? __searched;
    List<SearchMatch> __results = [];
    int __total;
    int __first;
    readonly List<string[]> __highlighted = [];
    Node? __keyboard, __list, __up, __down;
    bool __typing;

    /// <summary>Whether the keyboard is writing a note now, not a query.</summary>
    public bool EditingNote => __saveNote != null;

    /// <summary>The query as typed so far (the note's text while a note is edited).</summary>
    public string Query => __query;

    /// <summary>The matches of the last search on the page shown, in reading order.</summary>
    public IReadOnlyList<BibleText> Results => [.. __results.Select(m => m.Verse)];

    /// <summary>The matches of the page shown, with their texts and found words.</summary>
    public IReadOnlyList<SearchMatch> Matches => __results;

    /// <summary>How many verses the last search matched in all.</summary>
    public int Total => __total;

    /// <summary>The index of the first match shown.</summary>
    public int FirstShown => __first;

    protected override void OnEnabled() => Build();

    protected override void BeforeFirstFrame() => Build();

    protected override void OnDisabled() => SetTyping(false);

    protected override void OnDestroyed() => SetTyping(false);

    void Build()
    {
        if (__keyboard != null) return;
        __keyboard = AddRect(Node, "Keyboard", Vector2.Zero, Vector2.Zero);
        // The digits share the letters' width of row: eleven keys where the top letter row has ten.
        float rowWidth = LetterRows[0].Length * (keySize.X + keySpacing) - keySpacing;
        var digitSize = keySize with { X = (rowWidth - (DigitRow.Length - 1) * keySpacing) / DigitRow.Length };
        for (int i = 0; i < DigitRow.Length; i++)
        {
            var c = DigitRow[i];
            AddButton(__keyboard, c == ':' ? "SearchKeyColon" : "SearchKey_" + c, c.ToString(),
                new Vector2(keyboardOrigin.X + i * (digitSize.X + keySpacing), keyboardOrigin.Y), digitSize, keyColor, keyFontSize, () => TypeText(c.ToString()));
        }
        for (int row = 0; row < LetterRows.Length; row++)
        {
            // Each row set in by half a key more than the one above, as on a typewriter.
            float x = keyboardOrigin.X + row * (keySize.X + keySpacing) / 2;
            float y = keyboardOrigin.Y + (row + 1) * (keySize.Y + keySpacing);
            foreach (var letter in LetterRows[row])
            {
                var c = letter;
                AddButton(__keyboard, "SearchKey_" + c, c.ToString(), new Vector2(x, y), keySize, keyColor, keyFontSize, () => TypeText(c.ToString()));
                x += keySize.X + keySpacing;
            }
            if (row == LetterRows.Length - 1)
                AddButton(__keyboard, "SearchKeyBack", "Back", new Vector2(x, y), keySize with { X = keySize.X * 2 + keySpacing }, keyColor, keyFontSize - 6, Backspace);
        }
        float bottom = keyboardOrigin.Y + (LetterRows.Length + 1) * (keySize.Y + keySpacing);
        float spaceX = keyboardOrigin.X + (keySize.X + keySpacing) * 1.5f;
        var spaceSize = keySize with { X = keySize.X * 5 + keySpacing * 4 };
        AddButton(__keyboard, "SearchKeySpace", "Space", new Vector2(spaceX, bottom), spaceSize, keyColor, keyFontSize - 6, () => TypeText(" "));
        __go = AddButton(__keyboard, "SearchGo", "Search", new Vector2(spaceX + spaceSize.X + keySpacing, bottom), keySize with { X = keySize.X * 2.5f + keySpacing }, keyColor, keyFontSize - 6, Go).Node.Parent;
        var noteKey = keySize with { X = keySize.X * 2.5f + keySpacing };
        __noteSave = AddButton(Node, "NoteSave", "Save note", resultsOrigin, noteKey, keyColor, keyFontSize - 6, SaveNote).Node.Parent;
        __noteCancel = AddButton(Node, "NoteCancel", "Cancel", resultsOrigin + new Vector2(noteKey.X + keySpacing, 0), noteKey, keyColor, keyFontSize - 6, CancelNote).Node.Parent;
        __noteSave!.SetActive(false);
        __noteCancel!.SetActive(false);

        __list = AddRect(Node, "Results", Vector2.Zero, Vector2.Zero);
        var arrowSize = new Vector2(arrowWidth, (resultSize.Y * visibleResults + resultSpacing * (visibleResults - 1) - resultSpacing) / 2);
        var arrowX = resultsOrigin.X + resultSize.X + resultSpacing;
        __up = AddButton(Node, "SearchResultsUp", "Up", new Vector2(arrowX, resultsOrigin.Y), arrowSize, keyColor, keyFontSize - 2, () => Step(-1)).Node.Parent;
        __down = AddButton(Node, "SearchResultsDown", "Down", new Vector2(arrowX, resultsOrigin.Y + arrowSize.Y + resultSpacing), arrowSize, keyColor, keyFontSize - 2, () => Step(1)).Node.Parent;
        ShowQuery();
        if (StatusText != null && StatusText.text.Length == 0) StatusText.text = Prompt;
        ShowResults();
    }

    protected override void EveryFrame()
    {
        // Leaving the page while a note is written lets the note go, as Cancel does.
        if (EditingNote && !IsOpenTab) EndNote();
        SetTyping(IsOpenTab);
        if (!__typing) return;
        var typed = World.Input.TypedText;
        foreach (var c in typed)
        {
            if (c == '\b') Backspace();
            else if (c is '\n' or '\r') { if (EditingNote) SaveNote(); else Go(); }
            else if (!char.IsControl(c)) TypeText(c.ToString());
        }
    }

    /// <summary>
    /// Makes the keyboard the editor of a note on <paramref name="reference"/>, starting from <paramref name="text"/>,
    /// on this page: "NoteSave" (or the enter key) hands the text to <paramref name="save"/>, "NoteCancel" lets it go.
    /// Either way the query typed before comes back and the reading tab shows again.
    /// </summary>
    public void EditNote(string reference, string text, Action<string> save)
    {
        Build();
        if (!EditingNote) __queryAside = __query;
        __saveNote = save;
        __query = text.Length > maxNoteLength ? text[..maxNoteLength] : text;
        tab_controller?.ToggleComponent(tab);
        SetStatus("Note on " + reference + ": type it, then Save note.");
        ShowNoteMode(true);
        ShowQuery();
    }

    /// <summary>Keeps the note as typed and closes the editor.</summary>
    public void SaveNote()
    {
        var save = __saveNote;
        var text = __query;
        EndNote();
        save?.Invoke(text);
    }

    /// <summary>Closes the editor without keeping what was typed.</summary>
    public void CancelNote() => EndNote();

    void EndNote()
    {
        if (!EditingNote) return;
        __saveNote = null;
        __query = __queryAside ?? "";
        __queryAside = null;
        ShowNoteMode(false);
        SetStatus(Prompt);
        ShowQuery();
        ShowResults();
        if (IsOpenTab) tab_controller?.ToggleComponent(0);
    }

    void ShowNoteMode(bool on)
    {
        __noteSave?.SetActive(on);
        __noteCancel?.SetActive(on);
        __go?.SetActive(!on);
        __list?.SetActive(!on);
        if (on) { __up?.SetActive(false); __down?.SetActive(false); }
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    bool IsOpenTab => tab_controller == null || tab_controller.selected_tab == tab;

    void SetTyping(bool on)
    {
        if (__typing == on) return;
        __typing = on;
        Input.KeyboardTyping = on;
    }

    /// <summary>Adds <paramref name="text"/> to the query, as far as the field holds.</summary>
    public void TypeText(string text)
    {
        if (__query.Length + text.Length > (EditingNote ? maxNoteLength : maxQueryLength)) return;
        __query += text;
        ShowQuery();
    }

    public void Backspace()
    {
        if (__query.Length == 0) return;
        // One text element, so a letter with its accent goes at once.
        var info = new StringInfo(__query);
        __query = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
        ShowQuery();
    }

    public void Clear()
    {
        __query = "";
        ShowQuery();
    }

    /// <summary>
    /// Opens the query's passage when it reads as a reference ("John 3 16", "Ps 23", or "3 16" in the book shown);
    /// otherwise searches the stored translation for it and lists what it finds.
    /// </summary>
    public void Go()
    {
        if (EditingNote) return;
        var query = __query.Trim();
        if (query.Length == 0)
        {
            SetStatus(Prompt);
            return;
        }
        int translation = SettingKeys.Translation.Read(Settings);
        var database = BibleAccessAPI.DatabaseNameFor(translation);
        try
        {
            using var service = new DataService(database, World);
            if (ReferenceParser.LooksLikeReference(query) && GoTo(query, service, translation)) return;
            Search(SearchQuery.Parse(query), service, 0);
        }
        catch (SearchQueryException e)
        {
            SetStatus(e.Message);
        }
        catch (DatabaseUnavailableException e)
        {
            Log.Error(e.Details, Node);
            SetStatus(e.Message);
        }
    }

    /// <summary>Opens the passages of a reference; false when it names no book, so that the words are searched for.</summary>
    bool GoTo(string query, DataService service, int translation)
    {
        var names = BookNameTable.Of(BibleAccessAPI.DatabaseNameFor(translation), World);
        var shape = new DatabaseShape(service, BibleAccessAPI.TranslationNameFor(translation));
        var current = example != null ? BibleAccessAPI.BookOf(example.SearchString) : null;
        List<PassageReference> passages;
        try { passages = ReferenceParser.ForAssets(World.AssetDirectory).Read(query, shape, names, current); }
        catch (ReferenceException e) when (e.UnknownBook && e.Suggestion == null)
        {
            return false;
        }
        catch (ReferenceException e)
        {
            if (e.Suggestion != null)
            {
                // The suggestion stands in the field, so that Search opens it.
                __query = e.Suggestion;
                ShowQuery();
                SetStatus(Sentence(e.Message) + " Search again to open it.");
            }
            else SetStatus(Sentence(e.Message) + ".");
            return true;
        }
        var first = passages[0];
        if (passages.Count == 1 && first.IsInOneChapter && !first.IsWholeChapters)
            example!.ShowVerse(first.Book, first.Chapter, first.FirstVerse);
        else if (passages.Count == 1 && first.IsWholeBook)
            example!.SetBibleText(first.Book + " 1");
        else if (passages.Count == 1)
            example!.SetBibleText(first.ToSearchString(shape.VersesIn));
        else
            example!.ShowPassages([.. passages.Select(p => p.ToSearchString(shape.VersesIn))]);
        controller?.ResetChapter();
        SetStatus("Opened " + string.Join("; ", passages.Select(p => p.Title(names))) + ".");
        Log.Info($"Go to: \"{query}\"");
        return true;
    }

    static string Sentence(string message) => char.ToUpperInvariant(message[0]) + message[1..];

    void Search(SearchQuery query, DataService service, int first)
    {
        var found = ScriptureSearch.Search(service.Connection, query, visibleResults, first);
        (__searched, __results, __total, __first) = (query, [.. found.Matches], found.Total, first);
        ShowCount();
        ShowResults();
        Log.Info($"Search: \"{__query}\", {__total} found");
    }

    void ShowCount()
    {
        if (__total == 0) SetStatus($"No verse has “{__query.Trim()}”.");
        else if (__total == 1) SetStatus("1 verse");
        else SetStatus(string.Create(CultureInfo.InvariantCulture, $"{__first + 1}–{__first + __results.Count} of {__total:N0}"));
    }

    /// <summary>Moves the list of matches by a page: −1 back, +1 on.</summary>
    public void Step(int pages)
    {
        if (__searched == null || EditingNote) return;
        int last = Math.Max(0, (__total - 1) / visibleResults * visibleResults);
        int first = Math.Clamp(__first + pages * visibleResults, 0, last);
        if (first == __first) return;
        try
        {
            using var service = new DataService(BibleAccessAPI.DatabaseNameFor(SettingKeys.Translation.Read(Settings)), World);
            Search(__searched, service, first);
        }
        catch (Exception e) when (e is SearchQueryException or DatabaseUnavailableException)
        {
            SetStatus(e.Message);
        }
    }

    /// <summary>Opens the chapter of match <paramref name="index"/> (counted from the first match of all) with its verse in view.</summary>
    public void Open(int index)
    {
        var verse = __results[index - __first].Verse;
        example!.ShowVerse(verse.BookCode, verse.Chapter, verse.Verse);
        controller?.ResetChapter();
    }

    void ShowQuery()
    {
        if (QueryText == null) return;
        QueryText.text = Tail(QueryText, __query + "|");
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    /// <summary>As much of the end of <paramref name="text"/> as fits the field's one line, after "…": a long note shows where it is being written.</summary>
    static string Tail(TextLabel label, string text)
    {
        var width = label.WrapWidth;
        if (label.ResolvedFont is not { } f || float.IsInfinity(width) || TextLayout.Measure(f, label.fontSize, text) <= width) return text;
        for (int from = 1; from < text.Length; from++)
        {
            var cut = "…" + text[from..];
            if (TextLayout.Measure(f, label.fontSize, cut) <= width) return cut;
        }
        return text[^1..];
    }

    void SetStatus(string text)
    {
        if (StatusText != null) StatusText.text = text;
    }

    void ShowResults()
    {
        if (__list == null || EditingNote) return;
        foreach (var child in __list.Children.ToArray()) child.Destroy();
        __highlighted.Clear();
        var names = example?.Node.Get<BibleAccessAPI>()?.BookNames;
        for (int i = 0; i < __results.Count; i++)
        {
            var m = __results[i];
            var v = m.Verse;
            var at = new Vector2(resultsOrigin.X, resultsOrigin.Y + i * (resultSize.Y + resultSpacing));
            var book = names != null && names.TryGetValue(v.BookCode, out var n) ? n : BookNameTable.English.NameOf(v.BookCode);
            var reference = string.Create(CultureInfo.InvariantCulture, $"{book} {v.Chapter}:{v.Verse}{m.Heading switch { HeadingPlace.Before => " (heading)", HeadingPlace.After => " (subscription)", _ => "" }}  ");
            int index = __first + i;
            var label = AddButton(__list, "SearchResult" + i.ToString(CultureInfo.InvariantCulture), "", at, resultSize, resultColor, resultFontSize, () => Open(index));
            label.alignment = TextAlignment.MiddleLeft;
            label.Node.Get<RectTransform>()!.sizeDelta = new Vector2(-2 * ResultInset, 0);
            var (text, found) = Snippet(label, reference, m, resultSize.X - 2 * ResultInset);
            label.text = text;
            Highlight(label, text, found);
            __highlighted.Add([.. found.Select(f => text.Substring(f.Start, f.Length))]);
        }
        __up?.SetActive(__first > 0);
        __down?.SetActive(__first + visibleResults < __total);
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    const float ResultInset = 16;

    /// <summary>
    /// One line of <paramref name="width"/>: the reference, then the match's text from a little before its first found
    /// word, cut at words with "…"; and where the found words stand in that line.
    /// </summary>
    static (string Text, List<TextSpan> Found) Snippet(TextLabel label, string reference, SearchMatch m, float width)
    {
        var text = m.Text;
        int shift = reference.Length;
        if (label.ResolvedFont is not { } f) return (reference + text, [.. m.Found.Select(s => s with { Start = s.Start + shift })]);
        float Width(string s) => TextLayout.Measure(f, label.fontSize, s);
        // The words before the first found one that still leave it in the first half of the line.
        int start = 0;
        if (m.Found.Count > 0 && Width(reference + text) > width)
        {
            int at = m.Found[0].Start;
            var starts = SearchFolding.Words(text).Select(w => w.Word.Start).Where(s => s <= at).Reverse();
            foreach (var s in starts)
            {
                if (Width(reference + "…" + text[s..(at + m.Found[0].Length)]) > width / 2 && s != at) break;
                start = s;
            }
            if (start <= SearchFolding.Words(text).First().Word.Start) start = 0;
        }
        var lead = start > 0 ? "…" : "";
        var shown = text[start..];
        var line = reference + lead + shown;
        if (Width(line) > width)
        {
            var words = shown.Split(' ');
            for (int n = words.Length - 1; n > 0; n--)
            {
                var cut = reference + lead + string.Join(' ', words, 0, n).TrimEnd(',', ';', ':', '.') + "…";
                if (Width(cut) <= width) { line = cut; break; }
            }
        }
        shift = reference.Length + lead.Length - start;
        var found = m.Found.Select(s => s with { Start = s.Start + shift })
            .Where(s => s.Start >= reference.Length && s.Start + s.Length <= line.Length && !line.AsSpan(s.Start, s.Length).Contains('…')).ToList();
        return (line, found);
    }

    /// <summary>A marker behind each found word of a result's line, placed by the font's own widths.</summary>
    void Highlight(TextLabel label, string line, List<TextSpan> found)
    {
        if (label.ResolvedFont is not { } f) return;
        var button = label.Node.Parent!;
        float height = label.fontSize * 1.05f;
        for (int k = 0; k < found.Count; k++)
        {
            var s = found[k];
            float x = ResultInset + TextLayout.Measure(f, label.fontSize, line[..s.Start]);
            float w = TextLayout.Measure(f, label.fontSize, line.Substring(s.Start, s.Length));
            var mark = AddRect(button, "Found" + k.ToString(CultureInfo.InvariantCulture), new Vector2(x - 2, (resultSize.Y - height) / 2), new Vector2(w + 4, height));
            var image = mark.Add<Image>();
            image.color = highlightColor;
            image.raycastTarget = false;
        }
    }

    /// <summary>The words highlighted in result <paramref name="index"/> of the page shown.</summary>
    public IReadOnlyList<string> HighlightedWords(int index) => index < __highlighted.Count ? __highlighted[index] : [];

    Node AddRect(Node parent, string name, Vector2 topLeft, Vector2 size) => MenuButtons.AddRect(parent, name, topLeft, size);

    TextLabel AddButton(Node parent, string name, string text, Vector2 topLeft, Vector2 size, Color color, int fontSize, Action click) =>
        MenuButtons.AddButton(parent, name, text, topLeft, size, color, font, fontSize, textColor, click);
}
