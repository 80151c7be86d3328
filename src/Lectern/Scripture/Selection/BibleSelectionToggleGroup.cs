using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>The translation picker with check-mark images; the reading panel reads the choice at its next retrieval.</summary>
public sealed class BibleSelectionToggleGroup() : CheckmarkPicker(SettingKeys.Translation)
{
    [State] public int activeTranslation;

    /// <summary>The reading panel, which tells the reader of a translation that cannot be opened.</summary>
    public BibleAccessExample? example;

    protected override ref int Picked => ref activeTranslation;

    protected override void Pick(int choice)
    {
        if (TranslationChoice.MakeReady(choice, example, World)) base.Pick(choice);
        else Picked = SettingKeys.Translation.Read(Settings);
    }
}
