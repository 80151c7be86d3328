using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Checkmarks in the settings interface, one per track: picks a track and marks the active one.</summary>
public sealed class AudioSelectionToggleGroup : Component
{
    [State] public int activeAudio;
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

    /// <summary>Marks a track chosen elsewhere (the settings dropdown) without choosing it again.</summary>
    public void MarkActive(int track)
    {
        activeAudio = track;
        Mark();
    }

    void Mark()
    {
        foreach (var c in ToggleCheckmarks) c.Enabled = false;
        // A track with no checkmark (a stored value from a scene with more tracks) marks nothing.
        if (activeAudio >= 0 && activeAudio < ToggleCheckmarks.Length) ToggleCheckmarks[activeAudio].Enabled = true;
    }
}
