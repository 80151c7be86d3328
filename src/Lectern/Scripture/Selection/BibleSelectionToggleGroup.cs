using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>The translation picker with check-mark images; the reading panel reads the choice at its next retrieval.</summary>
public sealed class BibleSelectionToggleGroup() : CheckmarkPicker(SettingKeys.Translation)
{
    [State] public int activeTranslation;

    /// <summary>The Reina-Valera's place among the translations.</summary>
    const int SpanishTranslation = 2;

    /// <summary>The reading panel, which tells the reader of a translation that cannot be opened.</summary>
    public BibleAccessExample? example;

    protected override ref int Picked => ref activeTranslation;

    protected override void Pick(int choice)
    {
        if (!TranslationChoice.MakeReady(choice, example, World))
        {
            Picked = SettingKeys.Translation.Read(Settings);
            return;
        }
        base.Pick(choice);
        // A reader who first picks the Spanish text gets the interface in Spanish too, once: a language the reader
        // has chosen, or that this has chosen before, stands.
        if (choice == SpanishTranslation && !SettingKeys.Language.IsStored(Settings))
            SettingKeys.Language.Write(Settings, (int)InterfaceLanguage.Spanish);
    }
}
