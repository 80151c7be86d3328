using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Checkmarks in the settings interface, one per track: picks a track and marks the active one.</summary>
public sealed class AudioSelectionToggleGroup : Component
{
    public int activeAudio;
    public Image[] ToggleCheckmarks = [];

    protected override void BeforeFirstFrame()
    {
        activeAudio = Settings.GetInt(AudioInterface.StoredKey, 0);
        Mark();
    }

    public void ToggleTriggered(int toggle)
    {
        Log.Info("ToggleTriggered: " + toggle);
        activeAudio = toggle;
        Scenes.FindFirst<AudioInterface>()?.ExternalNewTrackSelected(activeAudio);
        Mark();
    }

    void Mark()
    {
        foreach (var c in ToggleCheckmarks) c.Enabled = false;
        ToggleCheckmarks[activeAudio].Enabled = true;
    }
}
