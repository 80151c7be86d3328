using System.Globalization;
using System.Numerics;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture.Saved;

/// <summary>
/// The Saved page of the menu: the bookmarks, highlights and notes, newest first ("Saved0", "Saved1", …, a few at a
/// time, stepped with "SavedUp" and "SavedDown"), each with its "SavedRemove0"… button; a row of group buttons
/// ("SavedGroupAll", then "SavedGroup0"… by name) that shows one group's bookmarks; and under "Recent" the passages
/// read, with their day ("Recent0"…, stepped with "RecentUp" and "RecentDown"). Clicking an entry opens its verse at
/// the top of the view, on the reading tab; clicking a passage read opens it.
/// </summary>
public sealed class SavedPanel : Component
{
    public BibleAccessExample? example;
    public ChapterInputController? controller;
    public AnimatedTabStyleUIComponents? tab_controller;
    /// <summary>This page's index among the menu's tabs.</summary>
    public int tab;
    /// <summary>The label of this page's tab, which takes its name from <see cref="SavedTexts"/>.</summary>
    public TextLabel? tabLabel;
    public FontAsset? font;
    public int visibleEntries = 4;
    public int visibleHistory = 3;
    public int fontSize = 58;
    public Color rowColor = Color.FromHex("#EFE7D6");
    public Color keyColor = Color.FromHex("#E6DCC6");
    public Color chosenColor = Color.FromHex("#C9B68E");
    public Color textColor = Color.FromHex("#3B2B1C");
    public Color quietColor = Color.FromHex("#7A5C3E");

    const float Left = 24, RowWidth = 700, RemoveWidth = 170, ArrowWidth = 150, Gap = 8, RowHeight = 76, GroupPadding = 24;

    SavedVerses? __saved;
    Node? __rows;
    int __shownVersion = -1, __shownHistory = -1;
    int __first, __firstRead;
    string? __group;
    List<SavedEntry> __entries = [];
    List<HistoryEntry> __history = [];

    /// <summary>The group shown, or null for everything.</summary>
    public string? Group => __group;

    /// <summary>The entries listed (all pages), newest first.</summary>
    public IReadOnlyList<SavedEntry> Entries => __entries;

    SavedVerses Saved => __saved ??= SavedVerses.For(World);

    protected override void OnCreated()
    {
        if (tabLabel != null) tabLabel.text = SavedTexts.TabName;
    }

    protected override void OnEnabled() => Show();

    protected override void EveryFrame()
    {
        if (Saved.Version != __shownVersion || Saved.HistoryVersion != __shownHistory) Show();
    }

    /// <summary>Reads the kept verses again and lists them.</summary>
    public void Show()
    {
        (__shownVersion, __shownHistory) = (Saved.Version, Saved.HistoryVersion);
        __entries = Saved.Read(s => s.List(__group), []);
        __history = Saved.Read(s => s.History(), []);
        var groups = Saved.Read(s => s.Groups(), []);
        if (__group != null && !groups.Contains(__group, StringComparer.OrdinalIgnoreCase))
        {
            __group = null;
            __entries = Saved.Read(s => s.List(), []);
        }
        __first = Math.Clamp(__first, 0, LastPage(__entries.Count, visibleEntries));
        __firstRead = Math.Clamp(__firstRead, 0, LastPage(__history.Count, visibleHistory));
        __rows?.Destroy();
        __rows = MenuButtons.AddRect(Node, "Rows", Vector2.Zero, Vector2.Zero);

        float x = Left, y = 16;
        var all = Button(__rows, "SavedGroupAll", SavedTexts.AllGroups, new Vector2(x, y), new Vector2(130, RowHeight), __group == null ? chosenColor : keyColor, () => ShowGroup(null));
        x += FitWidth(all, 130) + Gap;
        for (int i = 0; i < groups.Count; i++)
        {
            var name = groups[i];
            var button = Button(__rows, "SavedGroup" + Inv(i), name, new Vector2(x, y), new Vector2(150, RowHeight),
                string.Equals(__group, name, StringComparison.OrdinalIgnoreCase) ? chosenColor : keyColor, () => ShowGroup(name));
            float width = FitWidth(button, 150);
            // A group whose button would run off the page is left out of the row.
            if (x + width > Left + RowWidth + Gap + RemoveWidth + Gap + ArrowWidth) { button.Node.Parent!.Destroy(); break; }
            x += width + Gap;
        }

        y = 16 + RowHeight + 12;
        if (__entries.Count == 0) Label(__rows, "SavedEmpty", __group == null ? SavedTexts.Empty : SavedTexts.NoneInGroup, new Vector2(Left, y), new Vector2(RowWidth + Gap + RemoveWidth, 2 * RowHeight), quietColor).alignment = TextAlignment.UpperLeft;
        for (int i = __first; i < Math.Min(__entries.Count, __first + visibleEntries); i++)
        {
            var e = __entries[i];
            var at = new Vector2(Left, y + (i - __first) * (RowHeight + Gap));
            var row = Button(__rows, "Saved" + Inv(i), "", at, new Vector2(RowWidth, RowHeight), rowColor, () => Open(e));
            row.alignment = TextAlignment.MiddleLeft;
            row.Node.Get<RectTransform>()!.sizeDelta = new Vector2(-32, 0);
            row.text = OnOneLine(row, Describe(e), RowWidth - 32);
            Button(__rows, "SavedRemove" + Inv(i), SavedTexts.Remove, at + new Vector2(RowWidth + Gap, 0), new Vector2(RemoveWidth, RowHeight), keyColor, () => Remove(e));
        }
        float arrowX = Left + RowWidth + Gap + RemoveWidth + Gap;
        float listHeight = visibleEntries * (RowHeight + Gap) - Gap;
        var arrow = new Vector2(ArrowWidth, (listHeight - Gap) / 2);
        if (__first > 0) Button(__rows, "SavedUp", SavedTexts.Up, new Vector2(arrowX, y), arrow, keyColor, () => Step(-1));
        if (__first + visibleEntries < __entries.Count) Button(__rows, "SavedDown", SavedTexts.Down, new Vector2(arrowX, y + arrow.Y + Gap), arrow, keyColor, () => Step(1));

        y += listHeight + 12;
        Label(__rows, "RecentHeading", SavedTexts.RecentHeading, new Vector2(Left, y), new Vector2(RowWidth, 64), textColor).alignment = TextAlignment.MiddleLeft;
        y += 68;
        if (__history.Count == 0) Label(__rows, "RecentEmpty", SavedTexts.NoHistory, new Vector2(Left, y), new Vector2(RowWidth + Gap + RemoveWidth, 2 * RowHeight), quietColor).alignment = TextAlignment.UpperLeft;
        for (int i = __firstRead; i < Math.Min(__history.Count, __firstRead + visibleHistory); i++)
        {
            var h = __history[i];
            var at = new Vector2(Left, y + (i - __firstRead) * (RowHeight + Gap));
            var row = Button(__rows, "Recent" + Inv(i), "", at, new Vector2(RowWidth + Gap + RemoveWidth, RowHeight), rowColor, () => OpenRead(h));
            row.alignment = TextAlignment.MiddleLeft;
            row.Node.Get<RectTransform>()!.sizeDelta = new Vector2(-32, 0);
            row.text = OnOneLine(row, DescribeRead(h), RowWidth + Gap + RemoveWidth - 32);
        }
        float readHeight = visibleHistory * (RowHeight + Gap) - Gap;
        var readArrow = new Vector2(ArrowWidth, (readHeight - Gap) / 2);
        if (__firstRead > 0) Button(__rows, "RecentUp", SavedTexts.Up, new Vector2(arrowX, y), readArrow, keyColor, () => StepRead(-1));
        if (__firstRead + visibleHistory < __history.Count) Button(__rows, "RecentDown", SavedTexts.Down, new Vector2(arrowX, y + readArrow.Y + Gap), readArrow, keyColor, () => StepRead(1));
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    /// <summary>Widens a button to hold its name on one line, at least <paramref name="least"/> wide; returns its width.</summary>
    static float FitWidth(TextLabel label, float least)
    {
        var rect = label.Node.Parent!.Get<RectTransform>()!;
        float width = label.ResolvedFont is { } f ? Math.Max(least, TextLayout.Measure(f, label.fontSize, label.text) + 2 * GroupPadding) : least;
        rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
        return width;
    }

    /// <summary>As much of <paramref name="text"/> as fits one line of <paramref name="width"/>, ended by "…" where it is cut.</summary>
    static string OnOneLine(TextLabel label, string text, float width)
    {
        if (label.ResolvedFont is not { } f || TextLayout.Measure(f, label.fontSize, text) <= width) return text;
        for (int end = text.Length - 1; end > 0; end--)
        {
            var cut = text[..end].TrimEnd() + "…";
            if (TextLayout.Measure(f, label.fontSize, cut) <= width) return cut;
        }
        return "…";
    }

    static int LastPage(int count, int page) => Math.Max(0, count - page);

    string BookName(string code) => example?.Node.Get<BibleAccessAPI>() is { } api ? api.RetrieveTitle(code) : BookCodes.NameOf(code) ?? code;

    /// <summary>"John 3:16 · note: …", with the book named as the translation read names it.</summary>
    public string Describe(SavedEntry e)
    {
        var english = e.Verses.ToString();
        var own = e.Verses.Title(BookName(e.Verses.Book));
        return own + e.Describe(noteLength: 34)[english.Length..];
    }

    string DescribeRead(HistoryEntry h)
    {
        // Day, month and year: the interface's table gives the month in the reader's language.
        var day = DateTimeOffset.FromUnixTimeMilliseconds(h.Time).ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"{BookName(h.Book)} {h.Chapter} · {day}");
    }

    /// <summary>Shows only the bookmarks of <paramref name="group"/>, or everything when null.</summary>
    public void ShowGroup(string? group)
    {
        __group = group;
        __first = 0;
        Show();
    }

    public void Step(int pages)
    {
        __first = Math.Clamp(__first + pages * visibleEntries, 0, LastPage(__entries.Count, visibleEntries));
        Show();
    }

    public void StepRead(int pages)
    {
        __firstRead = Math.Clamp(__firstRead + pages * visibleHistory, 0, LastPage(__history.Count, visibleHistory));
        Show();
    }

    /// <summary>Opens the entry's chapter with its verse at the top of the view, on the reading tab.</summary>
    public void Open(SavedEntry e)
    {
        example?.ShowVerse(e.Verses.Book, e.Verses.Chapter, e.Verses.Verse);
        controller?.ResetChapter();
        tab_controller?.ToggleComponent(0);
    }

    public void OpenRead(HistoryEntry h)
    {
        example?.SetBibleText(h.Book + " " + h.Chapter.ToString(CultureInfo.InvariantCulture));
        controller?.ResetChapter();
        tab_controller?.ToggleComponent(0);
    }

    public void Remove(SavedEntry e)
    {
        Saved.Change(s => s.Remove(e.Id));
        Show();
    }

    TextLabel Button(Node parent, string name, string text, Vector2 at, Vector2 size, Color color, Action click) =>
        MenuButtons.AddButton(parent, name, text, at, size, color, font, fontSize, textColor, click);

    TextLabel Label(Node parent, string name, string text, Vector2 at, Vector2 size, Color color)
    {
        var node = MenuButtons.AddRect(parent, name, at, size);
        var label = node.Add<TextLabel>();
        label.text = text; label.font = font; label.fontSize = fontSize; label.color = color;
        label.alignment = TextAlignment.MiddleLeft; label.raycastTarget = false;
        return label;
    }

    static string Inv(int i) => i.ToString(CultureInfo.InvariantCulture);
}
