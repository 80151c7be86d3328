using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// The small settings menu: music track, hiding the interface, text speed. The interface always starts
/// shown, so a reader who hid it can never come back to an empty world.
/// </summary>
public sealed class SettingsMenu_UserInterface : Component, IHidesInterface
{
    public const string HideKey = "VISUAL.HIDEUI";
    public const string TextSpeedKey = "VISUAL.TEXTSPEED";

    public Dropdown? music_selection;
    public TextLabel? hide_ui_text;
    public TextLabel? text_speed_text;
    /// <summary>Shows "Music: on" or "Music: off"; optional.</summary>
    public TextLabel? music_text;
    public Node? ui_to_hide;
    public int __audioTrack = 1;
    public int __hideUI;
    public int __textSpeed;
    public float textspeed_slow = 0.7f;
    public float textspeed_fast = 1.2f;

    // A toggle sets these fixed factors; textspeed_slow and textspeed_fast hold only from the start to the first toggle.
    const float ToggledSlowSpeed = 1.0f;
    const float ToggledFastSpeed = 1.8f;

    protected override void OnCreated()
    {
        __audioTrack = Settings.GetInt(AudioInterface.StoredKey, 1);
        __hideUI = Settings.GetInt(HideKey, 0);
        __textSpeed = Settings.GetInt(TextSpeedKey, 0);
        UnhideUI();
        SetLabels();
        ui_to_hide!.SetActive(__hideUI == 0);
    }

    protected override void BeforeFirstFrame()
    {
        // The music stores the track it starts with before its first frame; on a first run that is the only
        // stored choice, and the dropdown should name the track that plays.
        __audioTrack = Settings.GetInt(AudioInterface.StoredKey, __audioTrack);
        // Shown, not chosen: a change event here would switch tracks while the music's own start-up fade runs.
        music_selection!.SetValueWithoutNotify(__audioTrack);
        SetLabels();
        Canvas.ForceUpdateAll();
        Quill_PanelControllerScrollText.TextSpeedOf(Services).Scaler = __textSpeed == 1 ? textspeed_fast : textspeed_slow;
    }

    public void UnhideUI()
    {
        Log.Info("UnhideUI");
        __hideUI = 0;
        ui_to_hide!.SetActive(true);
        Settings.SetInt(HideKey, 0);
        hide_ui_text!.text = HideLabel;
    }

    public void ToggleHideUI()
    {
        Log.Info("ToggleHideUI");
        __hideUI = 1 - __hideUI;
        // Follows the node's actual state, so other controls that hide it stay in step.
        ui_to_hide!.SetActive(!ui_to_hide.ActiveSelf);
        Settings.SetInt(HideKey, __hideUI);
        SetLabels();
    }

    public void ToggleTextSpeed()
    {
        Log.Info("ToggleTextSpeed");
        __textSpeed = 1 - __textSpeed;
        Quill_PanelControllerScrollText.TextSpeedOf(Services).Scaler = __textSpeed == 1 ? ToggledFastSpeed : ToggledSlowSpeed;
        Settings.SetInt(TextSpeedKey, __textSpeed);
        SetLabels();
    }

    /// <summary>Ends the program: for the menu's Quit button. Everything the reader chose is stored already.</summary>
    public void Quit() => World.Quit();

    /// <summary>Switches the music off or on again: it fades out or in, and the choice is kept.</summary>
    public void ToggleMusic()
    {
        Log.Info("ToggleMusic");
        bool on = Settings.GetInt(AudioInterface.MuteKey, 0) == 1;
        if (AudioInterface.instance is { IsDestroyed: false } music) music.SetMusicOn(on);
        else Settings.SetInt(AudioInterface.MuteKey, on ? 0 : 1);
        SetLabels();
    }

    public void SelectTrack(int track) => AudioInterface.instance?.ExternalNewTrackSelected(track);

    string HideLabel => __hideUI == 1 ? "< True" : "False >";
    string SpeedLabel => __textSpeed == 1 ? "< Fast" : "Slow >";

    string MusicLabel => Settings.GetInt(AudioInterface.MuteKey, 0) == 1 ? "Music: off" : "Music: on";

    void SetLabels()
    {
        hide_ui_text!.text = HideLabel;
        text_speed_text!.text = SpeedLabel;
        if (music_text != null) music_text.text = MusicLabel;
    }
}
