using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>The translation picker with check-mark images; the reading panel reads the choice at its next retrieval.</summary>
public sealed class BibleSelectionToggleGroup() : CheckmarkPicker(BibleAccessAPI.TranslationKey)
{
    [State] public int activeTranslation;

    protected override ref int Picked => ref activeTranslation;
}
