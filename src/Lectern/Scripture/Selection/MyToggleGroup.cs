using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>The translation picker with toggles.</summary>
public sealed class MyToggleGroup : Component
{
    [State] public int activeTranslation;
    public List<Toggle> Toggles = new();

    /// <summary>The reading panel, which tells the reader of a translation that cannot be opened.</summary>
    public BibleAccessExample? example;

    protected override void BeforeFirstFrame() => activeTranslation = SettingKeys.Translation.Read(Settings);

    public void ToggleTriggered(int toggle)
    {
        Log.Info("ToggleTriggered: " + toggle);
        if (TranslationChoice.MakeReady(toggle, example, World))
        {
            activeTranslation = toggle;
            SettingKeys.Translation.Write(Settings, activeTranslation);
        }
        // Set without notifying, so the toggles' own change events cannot call back in here.
        ChosenMark.Mark(Toggles, activeTranslation, static (toggle, on) => toggle.SetIsOnWithoutNotify(on));
    }
}
