using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// The scene's background music: knows the track faders by node name, keeps and stores the chosen track,
/// and switches by fading every other track out and, after a gap, the chosen one in.
/// Must not sit on a node named in <see cref="Faders"/>: its FadeIn/FadeOut would answer the faders' messages.
/// </summary>
public sealed class AudioInterface : Component
{
    /// <summary>The current runtime's single instance; the last one to reach its first frame wins.</summary>
    public static AudioInterface? instance
    {
        get => Services.CurrentOrNull?.Find<AudioInterface>();
        set => (value?.Node?.Scene?.Services ?? Services.CurrentOrNull)?.Register(value);
    }

    /// <summary>Node names of the track faders; the index is the track number.</summary>
    public string[] Faders = [];
    public int __selected = 1;
    /// <summary>Seconds from the start of the fade-outs to the fade-in of the chosen track.</summary>
    public float fade_gap = 2f;
    public TextLabel? text_area;
    public string text_content = "";
    /// <summary>The reader has switched the music off: nothing fades in until it is switched on again.</summary>
    [State] public bool __muted;

    /// <summary>Raised with the track chosen, however it was chosen (a list, a key, the next-track button).</summary>
    public event Action<int>? TrackChosen;

    protected override void OnCreated() => __muted = SettingKeys.MusicMuted.Read(Settings) == 1;

    protected override void BeforeFirstFrame()
    {
        instance = this;
        __selected = SettingKeys.MusicTrack.Read(Settings);
        if (__selected >= Faders.Length || __selected < 0) __selected = 0;
        ShowSelection();
        doFadeIn();
    }

    public void ToggleMusic() => Select(__selected + 1);

    public void FadeIn() => ToggleMusic();

    public void FadeOut() => ToggleMusic();

    public void ExternalNewTrackSelected(int selectedTrack) => Select(selectedTrack);

    public void IncrementSelectedTrack() => ExternalNewTrackSelected(__selected + 1);

    /// <summary>Silences every track, the chosen one included; the choice and its stored value stay.</summary>
    public void FadeOutForTeleport()
    {
        for (int i = 0; i < Faders.Length; i++) SendToTrack(i, "FadeOut");
    }

    public void doFadeIn()
    {
        SettingKeys.MusicTrack.Write(Settings, __selected);
        if (!__muted) SendToTrack(__selected, "FadeIn");
    }

    /// <summary>Switches the music off (every track fades out) or on again (the chosen track fades in), and keeps the choice.</summary>
    public void SetMusicOn(bool on)
    {
        __muted = !on;
        SettingKeys.MusicMuted.Write(Settings, __muted ? 1 : 0);
        if (__muted) FadeOutForTeleport();
        else doFadeIn();
    }

    public void doFadeOut()
    {
        for (int i = 0; i < Faders.Length; i++)
            if (i != __selected) SendToTrack(i, "FadeOut");
    }

    void Select(int track)
    {
        __selected = track >= Faders.Length || track < 0 ? 0 : track;
        ShowSelection();
        TrackChosen?.Invoke(__selected);
        // The choice is kept at once, before any fading.
        SettingKeys.MusicTrack.Write(Settings, __selected);
        doFadeOut();
        // Earlier pending fade-ins are left to run: each fades in whatever is chosen when it runs.
        CallLater(nameof(doFadeIn), fade_gap);
    }

    void ShowSelection()
    {
        if (text_area != null) text_area.text = text_content + Faders[__selected];
    }

    void SendToTrack(int index, string message)
    {
        if (index < 0 || index >= Faders.Length) return;
        Scenes.Find(Faders[index])?.Message(message);
    }
}
