using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Scripture.Saved;

/// <summary>
/// The small card beside the panel for the verses chosen: their reference ("John 3:16–17") and what can be kept of
/// them. "VerseBookmark" bookmarks them (or takes the bookmark away), "VerseGroup" steps the bookmark's group,
/// "VerseHighlight" steps their colour through yellow, green, blue, pink and none, "VerseNote" opens the search
/// keyboard as the note's editor, and "VerseClose" closes the card. Each change shows on the passage at once.
/// </summary>
public sealed class VerseCard : Component
{
    /// <summary>The chooser that opened the card.</summary>
    [State] public VerseChooser? chooser;
    public FontAsset? font;
    public Color buttonColor = Color.FromHex("#6B4A20");
    public Color buttonTextColor = Color.FromHex("#F6EEDC");
    public Color textColor = Color.FromHex("#3B2612");
    public Vector2 buttonSize = new(440, 60);
    public float spacing = 10;
    public int fontSize = 36;

    /// <summary>The groups offered before the reader has any of their own.</summary>
    public List<string> groups = ["Morning", "Study"];

    TextLabel? __title, __hint, __bookmark, __group, __highlight, __note, __noteText;
    VerseRange __verses;

    static readonly HighlightColour[] Steps = [HighlightColour.Yellow, HighlightColour.Green, HighlightColour.Blue, HighlightColour.Pink, HighlightColour.None];

    /// <summary>The verses the card is for.</summary>
    public VerseRange Verses => __verses;

    SavedVerses Saved => chooser!.Saved;

    protected override void OnCreated() => Build();

    void Build()
    {
        if (__title != null) return;
        var size = Node.Get<RectTransform>()?.sizeDelta ?? new Vector2(520, 640);
        float x = (size.X - buttonSize.X) / 2, y = 24;
        __title = AddLabel("Reference", "", new Vector2(x, y), new Vector2(buttonSize.X, 60), 46);
        y += 62;
        __hint = AddLabel("Hint", SavedTexts.ChooseHint, new Vector2(x, y), new Vector2(buttonSize.X, 36), 26);
        y += 46;
        __bookmark = AddButton("VerseBookmark", SavedTexts.Bookmark, new Vector2(x, y), Bookmark);
        y += buttonSize.Y + spacing;
        __group = AddButton("VerseGroup", "", new Vector2(x, y), StepGroup);
        y += buttonSize.Y + spacing;
        __highlight = AddButton("VerseHighlight", SavedTexts.Highlight, new Vector2(x, y), StepHighlight);
        y += buttonSize.Y + spacing;
        __note = AddButton("VerseNote", SavedTexts.Note, new Vector2(x, y), EditNote);
        y += buttonSize.Y + spacing;
        __noteText = AddLabel("NoteText", "", new Vector2(x, y), new Vector2(buttonSize.X, 66), 28);
        y += 72;
        AddButton("VerseClose", SavedTexts.Close, new Vector2(x, y), Close);
    }

    TextLabel AddLabel(string name, string text, Vector2 at, Vector2 size, int fontSize)
    {
        var node = MenuButtons.AddRect(Node, name, at, size);
        var label = node.Add<TextLabel>();
        label.text = text; label.font = font; label.fontSize = fontSize; label.color = textColor;
        label.alignment = TextAlignment.MiddleCenter; label.raycastTarget = false;
        return label;
    }

    TextLabel AddButton(string name, string text, Vector2 at, Action click) =>
        MenuButtons.AddButton(Node, name, text, at, buttonSize, buttonColor, font, fontSize, buttonTextColor, click);

    /// <summary>Shows the card for <paramref name="verses"/> with what is kept of them now.</summary>
    public void Show(VerseRange verses)
    {
        Build();
        __verses = verses;
        Refresh();
    }

    SavedEntry? Held(SavedKind kind, List<SavedEntry> inChapter) =>
        inChapter.FirstOrDefault(e => e.Kind == kind && e.Verses == __verses);

    void Refresh()
    {
        var inChapter = Saved.Read(s => s.InChapter(__verses.Book, __verses.Chapter), []);
        var bookmark = Held(SavedKind.Bookmark, inChapter);
        var note = Held(SavedKind.Note, inChapter);
        __title!.text = __verses.ToString();
        __bookmark!.text = bookmark != null ? SavedTexts.Bookmarked : SavedTexts.Bookmark;
        __group!.text = SavedTexts.GroupLabel + (bookmark?.Group ?? SavedTexts.NoGroup.ToLowerInvariant());
        __highlight!.text = SavedTexts.HighlightLabel(ColourOf(inChapter));
        __note!.text = note != null ? SavedTexts.EditNote : SavedTexts.Note;
        __noteText!.text = note?.Text ?? "";
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    HighlightColour ColourOf(List<SavedEntry> inChapter) =>
        inChapter.FirstOrDefault(e => e.Kind == SavedKind.Highlight && e.Verses.Verse == __verses.Verse)?.Colour ?? HighlightColour.None;

    /// <summary>Bookmarks the verses, or takes their bookmark away.</summary>
    public void Bookmark()
    {
        var held = Held(SavedKind.Bookmark, Saved.Read(s => s.InChapter(__verses.Book, __verses.Chapter), []));
        Saved.Change(s => s.SetBookmark(__verses, held == null));
        Refresh();
    }

    /// <summary>Puts the bookmark in the next group (no group, then the groups offered and those the reader has); bookmarks the verses first if need be.</summary>
    public void StepGroup()
    {
        var held = Held(SavedKind.Bookmark, Saved.Read(s => s.InChapter(__verses.Book, __verses.Chapter), []));
        var names = new List<string?> { null };
        foreach (var g in groups.Concat(Saved.Read(s => s.Groups(), [])))
            if (!names.Contains(g, StringComparer.OrdinalIgnoreCase)) names.Add(g);
        int at = held == null ? 0 : names.FindIndex(n => string.Equals(n, held.Group, StringComparison.OrdinalIgnoreCase));
        var next = names[(at + 1) % names.Count];
        Saved.Change(s => s.SetBookmark(__verses, true, next));
        Refresh();
    }

    /// <summary>Steps the verses' colour: yellow, green, blue, pink, none, and round again.</summary>
    public void StepHighlight()
    {
        var now = ColourOf(Saved.Read(s => s.InChapter(__verses.Book, __verses.Chapter), []));
        var next = Steps[(Array.IndexOf(Steps, now) + 1) % Steps.Length];
        Saved.Change(s => s.SetHighlight(__verses, next));
        Refresh();
    }

    /// <summary>Opens the search keyboard as the editor of the verses' note.</summary>
    public void EditNote()
    {
        var editor = Scenes.FindFirst<SearchPanel>(includeInactive: true);
        if (editor == null)
        {
            Log.Warning("No keyboard to write a note with: the scene has no search page");
            return;
        }
        var verses = __verses;
        var held = Held(SavedKind.Note, Saved.Read(s => s.InChapter(verses.Book, verses.Chapter), []));
        editor.EditNote(verses.ToString(), held?.Text ?? "", text =>
        {
            Saved.Change(s => s.SetNote(verses, text));
            if (!IsDestroyed && __verses == verses) Refresh();
        });
    }

    public void Close() => chooser?.CloseCard();
}
