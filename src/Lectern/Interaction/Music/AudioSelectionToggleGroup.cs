using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>Checkmarks in the settings interface, one per track: picks a track and marks the active one.</summary>
public sealed class AudioSelectionToggleGroup() : CheckmarkPicker(SettingKeys.MusicTrack)
{
    [State] public int activeAudio;

    AudioInterface? __music;

    // The marks follow the music, so a track changed by a key is marked too.
    protected override void OnCreated()
    {
        __music = Scenes.FindFirst<AudioInterface>();
        if (__music != null) __music.TrackChosen += MarkActive;
    }

    protected override void OnDestroyed()
    {
        if (__music != null) __music.TrackChosen -= MarkActive;
    }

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
