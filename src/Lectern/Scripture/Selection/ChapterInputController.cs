using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The chapter keypad: digits 1–9, enter, an input button showing what has been typed, clear, and next and
/// previous chapter. The book is whatever the reading panel's search string names.
/// </summary>
public sealed class ChapterInputController : Component
{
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
        ResetChapter();
        for (int k = 1; k <= 9; k++)
        {
            int digit = k;
            ItemOf(NumberButtons[k - 1]).OnClick.AddListener(() => AddClickBehaviour(digit));
        }
        ItemOf(EnterButton!).OnClick.AddListener(SaveValue);
        ItemOf(InputButton!).OnClick.AddListener(SaveValue);
        ItemOf(ClearButton!).OnClick.AddListener(ResetChapter);
    }

    protected override void OnEnabled() => ResetChapter();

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
        Canvas.ForceUpdateAll();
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
        Canvas.ForceUpdateAll();
        UpdateLabel();
    }

    /// <summary>
    /// Takes the chapter the panel shows as the keypad's own, so next and previous step from what the reader
    /// sees after a plan or a book choice changed the panel. A search string with a verse part leaves it.
    /// </summary>
    public void FollowPanel()
    {
        if (example == null || example.SearchString.Length <= BookCodes.Length) return;
        if (int.TryParse(example.SearchString[BookCodes.Length..].Trim(), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int shown))
            Chapter = shown;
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
        Canvas.ForceUpdateAll();
        // Hidden and shown again so that it redraws.
        label.Node.SetActive(false);
        label.Node.SetActive(true);
    }

    public void UpdateChapterButton() =>
        ChapterTabButtonText!.text = (Chapter == 0 ? 1 : Chapter).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
