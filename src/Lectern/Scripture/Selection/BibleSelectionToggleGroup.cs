using Lectern.Runtime;

namespace Lectern.Scripture;

/// <summary>The translation picker with check-mark images; the reading panel reads the choice at its next retrieval.</summary>
public sealed class BibleSelectionToggleGroup : Component
{
    [State] public int activeTranslation;
    public Image[] ToggleCheckmarks = [];

    protected override void BeforeFirstFrame()
    {
        activeTranslation = Settings.GetInt(BibleAccessAPI.TranslationKey, 0);
        Mark();
    }

    public void ToggleTriggered(int toggle)
    {
        Log.Info("ToggleTriggered: " + toggle);
        activeTranslation = toggle;
        Settings.SetInt(BibleAccessAPI.TranslationKey, toggle);
        Mark();
    }

    void Mark()
    {
        foreach (var c in ToggleCheckmarks) c.Enabled = false;
        // A stored value with no image (a translation this scene does not offer) marks nothing.
        if (activeTranslation >= 0 && activeTranslation < ToggleCheckmarks.Length) ToggleCheckmarks[activeTranslation].Enabled = true;
    }
}
