using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// Lists the current translation's books as buttons "Book_CODE", one group at a time: a row of group buttons
/// ("BookGroupOT", "BookGroupDC", "BookGroupNT") above the books of the chosen group, so that the names stay large
/// enough to read. The list opens on the group of the book on the panel; a click on a book shows its chapter 1.
/// Rebuilt when shown after the translation changed.
/// </summary>
public sealed class BookPicker : Component
{
    public BibleAccessExample? example;
    public ChapterInputController? controller;
    public AnimatedTabStyleUIComponents? tab_controller;
    public FontAsset? font;
    public int columns = 4;
    public Vector2 buttonSize = new(262, 68);
    public Vector2 spacing = new(8, 5);
    /// <summary>Top-left of the grid inside this node's rectangle, in canvas units (y grows downward).</summary>
    public Vector2 origin = new(16, 98);
    public int fontSize = 58;
    /// <summary>The font size of the group buttons' names.</summary>
    public int headingSize = 58;
    /// <summary>How far below the top the row of group buttons starts, and how tall it is.</summary>
    public float groupTop = 12;
    public float groupHeight = 76;
    public Color buttonColor = Color.FromHex("#E9DFC8");
    public Color textColor = Color.FromHex("#3B2B1C");
    public Color groupColor = Color.FromHex("#DCCFB3");
    public Color chosenGroupColor = Color.FromHex("#C9B68E");

    int __builtFor = -1;
    string? __group;
    readonly Dictionary<string, List<Node>> __booksOf = new();
    readonly Dictionary<string, Image> __groupButtons = new();

    /// <summary>The group whose books are shown ("OT", "DC" or "NT"), null before the list is built.</summary>
    public string? Group => __group;

    static readonly (string group, string heading)[] Groups =
        [("OT", "Old Testament"), ("DC", "Deuterocanon"), ("NT", "New Testament")];

    protected override void OnEnabled()
    {
        BuildIfNeeded();
        ShowGroupOfPanel();
    }

    protected override void BeforeFirstFrame()
    {
        BuildIfNeeded();
        ShowGroupOfPanel();
    }

    /// <summary>Opens the list on the group of the book the panel shows, or the first group when it is none of them.</summary>
    void ShowGroupOfPanel()
    {
        if (__booksOf.Count == 0) return;
        string code = example != null ? BibleAccessAPI.BookOf(example.SearchString) : "";
        foreach (var (group, books) in __booksOf)
            if (books.Any(b => b.Name == "Book_" + code)) { ShowGroup(group); return; }
        if (__group == null || !__booksOf.ContainsKey(__group)) ShowGroup(__booksOf.Keys.First());
    }

    void BuildIfNeeded()
    {
        int translation = SettingKeys.Translation.Read(Settings);
        if (translation == __builtFor) return;
        List<BibleChapters> books;
        var database = BibleAccessAPI.DatabaseNameFor(translation);
        DataService service;
        // The reading panel tells the reader why; the buttons stay as they were until the database is there.
        try { service = new DataService(database, World); }
        catch (DatabaseUnavailableException e)
        {
            Log.Error(e.Details, Node);
            return;
        }
        try { books = service.GetChapters(); }
        finally { service.CloseConnection(); }
        __builtFor = translation;
        Build(books, BookNameTable.Of(database, World));
    }

    /// <summary>Replaces the buttons with one per book of <paramref name="books"/>, in their order, named as <paramref name="names"/> names them.</summary>
    public void Build(IReadOnlyList<BibleChapters> books, BookNameTable? names = null)
    {
        names ??= BookNameTable.English;
        foreach (var child in Node.Children.ToArray()) child.Destroy();
        __booksOf.Clear();
        __groupButtons.Clear();
        var present = Groups.Where(g => books.Any(b => b.Grouping == g.group)).ToList();
        var labels = present.Select(g => MenuButtons.AddButton(Node, "BookGroup" + g.group, g.heading, new Vector2(origin.X, groupTop),
            new Vector2(0, groupHeight), groupColor, font, headingSize, textColor, () => ShowGroup(g.group))).ToList();
        // The group buttons share the row by the length of their names in the longer language, so that no name is
        // squeezed and the row stays put when the language changes.
        float rowWidth = columns * (buttonSize.X + spacing.X) - spacing.X, gap = spacing.X;
        var widths = labels.Select(l => l.ResolvedFont is { } f
            ? (float)Enum.GetValues<InterfaceLanguage>().Max(language => TextLayout.Measure(f, headingSize, InterfaceText.In(language, l.text)))
            : 250f).ToList();
        float spare = Math.Max(0, rowWidth - widths.Sum() - gap * (present.Count - 1)) / Math.Max(1, present.Count);
        float x = origin.X;
        for (int k = 0; k < present.Count; k++)
        {
            var button = labels[k].Node.Parent!;
            var rect = button.Get<RectTransform>()!;
            rect.anchoredPosition = new Vector2(x, -groupTop);
            rect.sizeDelta = new Vector2(widths[k] + spare, groupHeight);
            __groupButtons[present[k].group] = button.Get<Image>()!;
            x += widths[k] + spare + gap;
            var inGroup = books.Where(b => b.Grouping == present[k].group).ToList();
            var made = new List<Node>();
            for (int i = 0; i < inGroup.Count; i++)
            {
                var b = inGroup[i];
                var at = new Vector2(origin.X + i % columns * (buttonSize.X + spacing.X), origin.Y + i / columns * (buttonSize.Y + spacing.Y));
                made.Add(AddButton(b.BookCode, names.ButtonNameOf(b.BookCode), at).Node.Parent!);
            }
            __booksOf[present[k].group] = made;
        }
        __group = null;
        ShowGroupOfPanel();
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    /// <summary>Shows the books of <paramref name="group"/> ("OT", "DC" or "NT") and marks its button; a group the translation lacks changes nothing.</summary>
    public void ShowGroup(string group)
    {
        if (!__booksOf.ContainsKey(group)) return;
        __group = group;
        foreach (var (g, books) in __booksOf)
            foreach (var b in books) b.SetActive(g == group);
        foreach (var (g, image) in __groupButtons) image.color = g == group ? chosenGroupColor : groupColor;
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    /// <summary>Shows chapter 1 of <paramref name="code"/> and returns to the reading tab.</summary>
    public void ShowBook(string code)
    {
        example!.SetBibleText(code + " 1");
        controller?.ResetChapter();
        tab_controller?.ToggleComponent(0);
    }

    TextLabel AddButton(string code, string text, Vector2 topLeft) =>
        MenuButtons.AddButton(Node, "Book_" + code, text, topLeft, buttonSize, buttonColor, font, fontSize, textColor, () => ShowBook(code));
}
