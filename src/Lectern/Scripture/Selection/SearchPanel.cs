using System.Globalization;
using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The search page of the menu: a query field, an on-screen keyboard ("SearchKey_A"… "SearchKey_Z",
/// "SearchKeySpace", "SearchKeyBack", "SearchGo") and the matches as a list of references with their verses'
/// openings ("SearchResult0", …), a few at a time, stepped with "SearchResultsUp" and "SearchResultsDown".
/// While the page is the menu's open tab the physical keyboard types into the field. A match clicked opens its
/// chapter with the verse in view.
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
    public Vector2 keySize = new(98, 78);
    public float keySpacing = 8;
    public int keyFontSize = 40;
    /// <summary>Top-left of the list of matches inside this node's rectangle.</summary>
    public Vector2 resultsOrigin = new(24, 500);
    public Vector2 resultSize = new(960, 66);
    public float resultSpacing = 6;
    public int visibleResults = 5;
    public int resultFontSize = 32;
    /// <summary>Matches listed at most; the status line counts them all.</summary>
    public int limit = 200;
    public int maxQueryLength = 60;
    public Color keyColor = Color.FromHex("#E6DCC6");
    public Color resultColor = Color.FromHex("#EFE7D6");
    public Color textColor = Color.FromHex("#3B2B1C");

    /// <summary>The letter rows of the keyboard; "Back" ends the last row, "Space" and "Search" follow below.</summary>
    static readonly string[] LetterRows = ["QWERTYUIOP", "ASDFGHJKL", "ZXCVBNM"];

    public const string Prompt = "Type a word or two, then Search.";

    string __query = "";
    List<BibleText> __results = [];
    int __first;
    Node? __keyboard, __list, __up, __down;
    bool __typing;

    /// <summary>The query as typed so far.</summary>
    public string Query => __query;

    /// <summary>The matches of the last search, in reading order.</summary>
    public IReadOnlyList<BibleText> Results => __results;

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
        for (int row = 0; row < LetterRows.Length; row++)
        {
            // Each row set in by half a key more than the one above, as on a typewriter.
            float x = keyboardOrigin.X + row * (keySize.X + keySpacing) / 2;
            float y = keyboardOrigin.Y + row * (keySize.Y + keySpacing);
            foreach (var letter in LetterRows[row])
            {
                var c = letter;
                AddButton(__keyboard, "SearchKey_" + c, c.ToString(), new Vector2(x, y), keySize, keyColor, keyFontSize, () => TypeText(c.ToString()));
                x += keySize.X + keySpacing;
            }
            if (row == LetterRows.Length - 1)
                AddButton(__keyboard, "SearchKeyBack", "Back", new Vector2(x, y), keySize with { X = keySize.X * 2 + keySpacing }, keyColor, keyFontSize - 6, Backspace);
        }
        float bottom = keyboardOrigin.Y + LetterRows.Length * (keySize.Y + keySpacing);
        float spaceX = keyboardOrigin.X + (keySize.X + keySpacing) * 1.5f;
        var spaceSize = keySize with { X = keySize.X * 5 + keySpacing * 4 };
        AddButton(__keyboard, "SearchKeySpace", "Space", new Vector2(spaceX, bottom), spaceSize, keyColor, keyFontSize - 6, () => TypeText(" "));
        AddButton(__keyboard, "SearchGo", "Search", new Vector2(spaceX + spaceSize.X + keySpacing, bottom), keySize with { X = keySize.X * 2.5f + keySpacing }, keyColor, keyFontSize - 6, Go);

        __list = AddRect(Node, "Results", Vector2.Zero, Vector2.Zero);
        var arrowSize = new Vector2(Math.Max(40, keySize.X * 0.8f), (resultSize.Y * visibleResults + resultSpacing * (visibleResults - 1) - resultSpacing) / 2);
        var arrowX = resultsOrigin.X + resultSize.X + resultSpacing;
        __up = AddButton(Node, "SearchResultsUp", "Up", new Vector2(arrowX, resultsOrigin.Y), arrowSize, keyColor, keyFontSize - 10, () => Step(-1)).Node.Parent;
        __down = AddButton(Node, "SearchResultsDown", "Down", new Vector2(arrowX, resultsOrigin.Y + arrowSize.Y + resultSpacing), arrowSize, keyColor, keyFontSize - 10, () => Step(1)).Node.Parent;
        ShowQuery();
        if (StatusText != null && StatusText.text.Length == 0) StatusText.text = Prompt;
        ShowResults();
    }

    protected override void EveryFrame()
    {
        SetTyping(IsOpenTab);
        if (!__typing) return;
        var typed = World.Input.TypedText;
        foreach (var c in typed)
        {
            if (c == '\b') Backspace();
            else if (c is '\n' or '\r') Go();
            else if (!char.IsControl(c)) TypeText(c.ToString());
        }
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
        if (__query.Length + text.Length > maxQueryLength) return;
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

    /// <summary>Searches the stored translation for the query and lists what it finds.</summary>
    public void Go()
    {
        if (string.IsNullOrWhiteSpace(__query))
        {
            SetStatus(Prompt);
            return;
        }
        __results = [];
        __first = 0;
        try
        {
            using var service = new DataService(BibleAccessAPI.DatabaseNameFor(SettingKeys.Translation.Read(Settings)), World);
            var found = service.Search(__query, limit);
            __results = [.. found.Verses];
            SetStatus(found.Total switch
            {
                0 => $"No verse has “{__query.Trim()}”.",
                1 => "1 verse.",
                var n when n > __results.Count => string.Create(CultureInfo.InvariantCulture, $"{n} verses; the first {__results.Count} are listed."),
                var n => string.Create(CultureInfo.InvariantCulture, $"{n} verses."),
            });
        }
        catch (SearchQueryException e)
        {
            SetStatus(char.ToUpperInvariant(e.Message[0]) + e.Message[1..] + ".");
        }
        catch (DatabaseUnavailableException e)
        {
            Log.Error(e.Details, Node);
            SetStatus(e.Message);
        }
        ShowResults();
        Log.Info($"Search: \"{__query}\", {__results.Count} listed");
    }

    /// <summary>Moves the list of matches by a page: −1 back, +1 on.</summary>
    public void Step(int pages)
    {
        int last = Math.Max(0, __results.Count - visibleResults);
        __first = Math.Clamp(__first + pages * visibleResults, 0, last);
        ShowResults();
    }

    /// <summary>Opens the chapter of match <paramref name="index"/> with its verse in view, on the reading tab.</summary>
    public void Open(int index)
    {
        var verse = __results[index];
        example!.ShowVerse(verse.BookCode, verse.Chapter, verse.Verse);
        controller?.ResetChapter();
        tab_controller?.ToggleComponent(0);
    }

    void ShowQuery()
    {
        if (QueryText == null) return;
        QueryText.text = __query + "|";
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    void SetStatus(string text)
    {
        if (StatusText != null) StatusText.text = text;
    }

    void ShowResults()
    {
        if (__list == null) return;
        foreach (var child in __list.Children.ToArray()) child.Destroy();
        var titles = example?.Node.Get<BibleAccessAPI>() ?? new BibleAccessAPI();
        for (int i = __first; i < Math.Min(__results.Count, __first + visibleResults); i++)
        {
            var v = __results[i];
            var at = new Vector2(resultsOrigin.X, resultsOrigin.Y + (i - __first) * (resultSize.Y + resultSpacing));
            var reference = string.Create(CultureInfo.InvariantCulture, $"{titles.RetrieveTitle(v.BookCode)} {v.Chapter}:{v.Verse}");
            int index = i;
            var label = AddButton(__list, "SearchResult" + i.ToString(CultureInfo.InvariantCulture), "", at, resultSize, resultColor, resultFontSize, () => Open(index));
            label.alignment = TextAlignment.MiddleLeft;
            label.text = Opening(label, reference + "  " + v.Text, resultSize.X - 2 * ResultInset);
            label.Node.Get<RectTransform>()!.sizeDelta = new Vector2(-2 * ResultInset, 0);
        }
        __up?.SetActive(__first > 0);
        __down?.SetActive(__first + visibleResults < __results.Count);
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    const float ResultInset = 16;

    /// <summary>As much of <paramref name="text"/> as fits one line of <paramref name="width"/>, cut at a word with "…".</summary>
    static string Opening(TextLabel label, string text, float width)
    {
        if (label.ResolvedFont is not { } f || TextLayout.Measure(f, label.fontSize, text) <= width) return text;
        var words = text.Split(' ');
        for (int n = words.Length - 1; n > 0; n--)
        {
            var cut = string.Join(' ', words, 0, n).TrimEnd(',', ';', ':', '.') + "…";
            if (TextLayout.Measure(f, label.fontSize, cut) <= width) return cut;
        }
        return words[0];
    }

    Node AddRect(Node parent, string name, Vector2 topLeft, Vector2 size) => MenuButtons.AddRect(parent, name, topLeft, size);

    TextLabel AddButton(Node parent, string name, string text, Vector2 topLeft, Vector2 size, Color color, int fontSize, Action click) =>
        MenuButtons.AddButton(parent, name, text, topLeft, size, color, font, fontSize, textColor, click);
}
