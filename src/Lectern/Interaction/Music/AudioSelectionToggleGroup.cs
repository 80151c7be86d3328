using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Checkmarks in the settings interface, one per track: picks a track and marks the active one.</summary>
public sealed class AudioSelectionToggleGroup() : CheckmarkPicker(SettingKeys.MusicTrack)
{
    [State] public int activeAudio;

    /// <summary>The music keeps the choice: it switches to the track and stores it.</summary>
    protected override void Pick(int choice) => Scenes.FindFirst<AudioInterface>()?.ExternalNewTrackSelected(choice);

    protected override ref int Picked => ref activeAudio;

    /// <summary>Marks a track chosen elsewhere (the settings dropdown) without choosing it again.</summary>
    public void MarkActive(int track)
    {
        activeAudio = track;
        MarkPicked();
    }
}
