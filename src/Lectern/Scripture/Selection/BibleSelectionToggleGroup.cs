namespace Lectern.Scripture;

/// <summary>The translation picker with check-mark images; the reading panel reads the choice at its next retrieval.</summary>
public sealed class BibleSelectionToggleGroup() : CheckmarkPicker(BibleAccessAPI.TranslationKey)
{
    public int activeTranslation;

    protected override ref int Picked => ref activeTranslation;
}
