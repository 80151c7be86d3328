using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// Lists the current translation's books as buttons "Book_CODE", grouped Old Testament, Deuterocanon and
/// New Testament; a click shows chapter 1 of the book. Rebuilt when shown after the translation changed.
/// </summary>
public sealed class BookPicker : Component
{
    public BibleAccessExample? example;
    public ChapterInputController? controller;
    public AnimatedTabStyleUIComponents? tab_controller;
    public FontAsset? font;
    public int columns = 6;
    public Vector2 buttonSize = new(172, 50);
    public Vector2 spacing = new(8, 6);
    /// <summary>Top-left of the grid inside this node's rectangle, in canvas units (y grows downward).</summary>
    public Vector2 origin = new(24, 20);
    public int fontSize = 36;
    public int headingSize = 36;
    public Color buttonColor = Color.FromHex("#E9DFC8");
    public Color textColor = Color.FromHex("#3B2B1C");
    public Color headingColor = Color.FromHex("#7A5C3E");

    int __builtFor = -1;

    static readonly (string group, string heading)[] Groups =
        [("OT", "Old Testament"), ("DC", "Deuterocanon"), ("NT", "New Testament")];

    protected override void OnEnabled() => BuildIfNeeded();

    protected override void BeforeFirstFrame() => BuildIfNeeded();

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
        float y = origin.Y;
        foreach (var (group, heading) in Groups)
        {
            var inGroup = books.Where(b => b.Grouping == group).ToList();
            if (inGroup.Count == 0) continue;
            AddLabel("Heading_" + group, heading, new Vector2(origin.X, y), new Vector2(columns * (buttonSize.X + spacing.X), buttonSize.Y), headingSize, headingColor, TextAlignment.MiddleLeft);
            y += buttonSize.Y + spacing.Y;
            for (int i = 0; i < inGroup.Count; i++)
            {
                var b = inGroup[i];
                var at = new Vector2(origin.X + i % columns * (buttonSize.X + spacing.X), y + i / columns * (buttonSize.Y + spacing.Y));
                AddButton(b.BookCode, names.ButtonNameOf(b.BookCode), at);
            }
            y += (inGroup.Count + columns - 1) / columns * (buttonSize.Y + spacing.Y) + spacing.Y * 2;
        }
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    /// <summary>Shows chapter 1 of <paramref name="code"/> and returns to the reading tab.</summary>
    public void ShowBook(string code)
    {
        example!.SetBibleText(code + " 1");
        controller?.ResetChapter();
        tab_controller?.ToggleComponent(0);
    }

    Node AddRect(string name, Vector2 topLeft, Vector2 size) => MenuButtons.AddRect(Node, name, topLeft, size);

    void AddLabel(string name, string text, Vector2 topLeft, Vector2 size, int sizePx, Color color, TextAlignment align)
    {
        var label = AddRect(name, topLeft, size).Add<TextLabel>();
        label.text = text; label.font = font; label.fontSize = sizePx; label.color = color;
        label.alignment = align; label.raycastTarget = false;
    }

    void AddButton(string code, string text, Vector2 topLeft) =>
        MenuButtons.AddButton(Node, "Book_" + code, text, topLeft, buttonSize, buttonColor, font, fontSize, textColor, () => ShowBook(code));
}
