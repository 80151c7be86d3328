using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>
/// The menu's row "Compare with": a choice for each translation other than the one being read, and "Off". A choice
/// is stored ("Reader.Compare") and handed to the scene's compare panel, when it has one; the row marks the choice
/// in use and closes up round the translation being read.
/// </summary>
public sealed class CompareChoice : Component
{
    /// <summary>The reading panel, whose passages tell when the translation being read may have changed.</summary>
    public BibleAccessExample? example;

    /// <summary>The choices by translation, then "Off" laid out after those shown.</summary>
    public Node[] choices = [];
    public Node? offChoice;

    /// <summary>The check marks of the choices, by translation, and last the mark of "Off".</summary>
    public Image[] marks = [];

    ComparePanel? __panel;
    float[]? __choiceX;

    protected override void OnCreated()
    {
        if (example != null) example.PassageShown += ShowChoices;
    }

    protected override void OnDestroyed()
    {
        if (example != null) example.PassageShown -= ShowChoices;
    }

    protected override void BeforeFirstFrame() => ShowChoices();

    /// <summary>The scene's compare panel, looked for when a choice is made: the scene may build it after the menu.</summary>
    ComparePanel? Panel => __panel is { IsDestroyed: false } known ? known : __panel = Scenes.FindFirst<ComparePanel>(includeInactive: true);

    /// <summary>Compares with translation <paramref name="translation"/>, or with none for -1.</summary>
    public void SetCompare(int translation)
    {
        if (translation < -1 || translation >= BibleAccessAPI.Translations.Count) translation = -1;
        if (Panel is { } panel) panel.SetCompare(translation);
        else SettingKeys.Compare.Write(Settings, translation);
        ShowChoices();
    }

    public void CompareOff() => SetCompare(-1);

    // Comparing a translation with itself would show the same text twice: its choice is left out, and the others
    // close up from where the first stands, so that the row has no gap.
    void ShowChoices()
    {
        int reading = SettingKeys.Translation.Read(Settings);
        int compared = SettingKeys.Compare.ReadInRange(Settings);
        ChosenMark.Show(marks, compared >= 0 ? compared : marks.Length - 1);
        __choiceX ??= choices.Concat(offChoice is null ? [] : [offChoice]).Select(n => n.Get<RectTransform>()?.anchoredPosition.X ?? 0).ToArray();
        int slot = 0;
        for (int i = 0; i < choices.Length; i++)
        {
            bool shown = i != reading;
            choices[i].SetActive(shown);
            if (shown) Place(choices[i], slot++);
        }
        if (offChoice != null) Place(offChoice, slot);
    }

    void Place(Node choice, int slot)
    {
        if (choice.Get<RectTransform>() is { } rect && slot < __choiceX!.Length && rect.anchoredPosition.X != __choiceX[slot])
            rect.anchoredPosition = rect.anchoredPosition with { X = __choiceX[slot] };
    }
}
