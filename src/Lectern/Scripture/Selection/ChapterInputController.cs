using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The chapter keypad: digits 1–9 and 0, enter, an input button showing what has been typed, clear, and next
/// and previous chapter. The book is whatever the reading panel's search string names.
/// </summary>
public sealed class ChapterInputController : Component
{
    /// <summary>The digits 1 to 9 in order, then 0 when the keypad has one.</summary>
    public List<Button> NumberButtons = new();
    public Button? EnterButton;
    public Button? InputButton;
    public Button? ClearButton;
    public TextLabel? InputButtonText;
    public TextLabel? ChapterTabButtonText;
    public BibleAccessExample? example;
    public AnimatedTabStyleUIComponents? tab_controller;

    /// <summary>The chapter typed or shown; 0 while nothing has been typed.</summary>
    [State] public int Chapter;
    public int __MaxChapter;

    protected override void OnCreated()
    {
        // The tab shows the chapter on the panel, whoever put it there: a plan, a book, the footer or the keypad.
        if (example != null) example.PassageShown += UpdateChapterButton;
        ResetChapter();
        for (int k = 1; k <= 9; k++)
        {
            int digit = k;
            ItemOf(NumberButtons[k - 1]).OnClick.AddListener(() => AddClickBehaviour(digit));
        }
        // A 0 first types nothing (0 × 10 + 0), so chapters 10, 20 and 100 are typed as they are written.
        if (NumberButtons.Count > ZeroKey) ItemOf(NumberButtons[ZeroKey]).OnClick.AddListener(() => AddClickBehaviour(0));
        ItemOf(EnterButton!).OnClick.AddListener(SaveValue);
        ItemOf(InputButton!).OnClick.AddListener(SaveValue);
        ItemOf(ClearButton!).OnClick.AddListener(ResetChapter);
    }

    /// <summary>The place of the 0 key in <see cref="NumberButtons"/>, after 1 to 9.</summary>
    const int ZeroKey = 9;

    protected override void OnEnabled() => ResetChapter();

    protected override void OnDestroyed()
    {
        if (example != null) example.PassageShown -= UpdateChapterButton;
    }

    static VRInteractiveItem ItemOf(Button b) =>
        b.Node.Get<VRInteractiveItem>() ?? throw new InvalidOperationException($"keypad button {b.Node.Path} has no interactive item");

    public void AddClickBehaviour(int i)
    {
        Chapter = Math.Clamp(Chapter * 10 + i, 0, __MaxChapter);
        UpdateLabel();
    }

    public void SaveValue()
    {
        if (Chapter == 0) Chapter = 1;
        example!.SearchString = GetBook() + " " + Chapter;
        example.SetBibleText(example.SearchString);
        tab_controller!.ToggleComponent(0);
        UpdateChapterButton();
        Canvas.ForceUpdateAll(Scenes.Current);
    }

    public void NextChapter()
    {
        if (Chapter == 0) Chapter = 1;
        Log.Info("NEXT CHAPTER");
        __MaxChapter = GetNumberOfChapters();
        if (Chapter < __MaxChapter)
        {
            Chapter++;
            SaveValue();
        }
    }

    public void PrevChapter()
    {
        if (Chapter == 0) Chapter = 1;
        Log.Info("PREV CHAPTER");
        __MaxChapter = GetNumberOfChapters();
        if (Chapter > 1)
        {
            Chapter--;
            SaveValue();
        }
    }

    public void ResetChapter()
    {
        Log.Info("Reset Chapter");
        Chapter = 0;
        __MaxChapter = GetNumberOfChapters();
        UpdateLabel();
        UpdateChapterButton();
        Canvas.ForceUpdateAll(Scenes.Current);
        UpdateLabel();
    }

    /// <summary>
    /// Takes the chapter the panel shows as the keypad's own, so next and previous step from what the reader
    /// sees after a plan or a book choice changed the panel. A search string with a verse part leaves it.
    /// </summary>
    public void FollowPanel()
    {
        if (example == null || example.SearchString.Contains(':')) return;
        if (example.ChapterShown is > 0 and var shown) Chapter = shown;
    }

    public void RefreshNumberOfChapters() => __MaxChapter = GetNumberOfChapters();

    public int GetNumberOfChapters() => example!.GetMaxChapters(GetBook());

    public string GetBook() => example!.SearchString[..BookCodes.Length];

    public int GetChapter() => int.Parse(example!.SearchString[BookCodes.Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);

    public void UpdateLabel()
    {
        var label = InputButtonText!;
        int n = Chapter, m = __MaxChapter;
        label.color = Color.Black;
        string text;
        if (n == 0)
        {
            text = "Chapters: " + m;
            if (m == 0) label.color = Color.Red;
        }
        else if (n == m)
        {
            text = n + "/" + m;
            label.color = Color.Red;
        }
        else text = (n < 10 ? "__" : n < 100 ? "_" : "") + n + "/" + m;
        label.text = text;
        Canvas.ForceUpdateAll(Scenes.Current);
        // Hidden and shown again so that it redraws.
        label.Node.SetActive(false);
        label.Node.SetActive(true);
    }

    /// <summary>Shows the chapter on the reading panel on the tab button; blank while the panel shows a whole book.</summary>
    public void UpdateChapterButton()
    {
        int shown = example?.ChapterShown ?? 0;
        ChapterTabButtonText!.text = shown > 0 ? shown.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }
}
