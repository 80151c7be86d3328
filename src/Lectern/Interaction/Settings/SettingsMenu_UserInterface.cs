using Lectern.Runtime;

namespace Lectern.Interaction;

/// <summary>
/// The small settings menu: music track, hiding the interface, text speed. The interface always starts
/// shown, so a reader who hid it can never come back to an empty world.
/// </summary>
public sealed class SettingsMenu_UserInterface : Component, IHidesInterface
{

    public Dropdown? music_selection;
    public TextLabel? hide_ui_text;
    public TextLabel? text_speed_text;
    /// <summary>Shows "Music: on" or "Music: off"; optional.</summary>
    public TextLabel? music_text;
    public Node? ui_to_hide;
    /// <summary>Shows the text size ("Text size: 3 of 5"); optional, as are the labels below.</summary>
    public TextLabel? text_size_text;
    /// <summary>The theme button's label: the theme's name.</summary>
    public TextLabel? theme_text;
    /// <summary>The language button's label: the language's own name.</summary>
    public TextLabel? language_text;
    /// <summary>The turn speed button's label: the mouse's turn speed ("3 of 5 >").</summary>
    public TextLabel? turn_speed_text;
    /// <summary>"Quit Lectern?" with its answers, shown in place of the settings page; without it Quit ends at once.</summary>
    public Node? quit_question;
    public int __audioTrack = 1;
    public int __hideUI;
    public int __textSpeed;
    public float textspeed_slow = 0.7f;
    public float textspeed_fast = 1.2f;

    // A toggle sets these fixed factors; textspeed_slow and textspeed_fast hold only from the start to the first toggle.
    const float ToggledSlowSpeed = 1.0f;
    const float ToggledFastSpeed = 1.8f;

    AudioInterface? __music;

    protected override void OnDestroyed()
    {
        if (__music != null) __music.TrackChosen -= ShowTrack;
    }

    /// <summary>The dropdown names the track chosen, however it was chosen, without choosing it again.</summary>
    void ShowTrack(int track)
    {
        __audioTrack = track;
        music_selection?.SetValueWithoutNotify(track);
    }

    protected override void OnCreated()
    {
        __music = Scenes.FindFirst<AudioInterface>();
        if (__music != null) __music.TrackChosen += ShowTrack;
        // The menu takes track 1 where the music takes 0 when nothing is stored; its first frame reads again.
        __audioTrack = SettingKeys.MusicTrack.Read(Settings, whenAbsent: 1);
        __hideUI = SettingKeys.HideMenu.Read(Settings);
        __textSpeed = SettingKeys.TextSpeed.Read(Settings);
        UnhideUI();
        SetLabels();
        ui_to_hide!.SetActive(__hideUI == 0);
    }

    protected override void BeforeFirstFrame()
    {
        // The music stores the track it starts with before its first frame; on a first run that is the only
        // stored choice, and the dropdown should name the track that plays.
        __audioTrack = SettingKeys.MusicTrack.Read(Settings, whenAbsent: __audioTrack);
        // Shown, not chosen: a change event here would switch tracks while the music's own start-up fade runs.
        music_selection!.SetValueWithoutNotify(__audioTrack);
        SetLabels();
        Canvas.ForceUpdateAll(Scenes.Current);
        Quill_PanelControllerScrollText.TextSpeedOf(Services).Scaler = __textSpeed == 1 ? textspeed_fast : textspeed_slow;
    }

    public void UnhideUI()
    {
        Log.Info("UnhideUI");
        __hideUI = 0;
        ui_to_hide!.SetActive(true);
        SettingKeys.HideMenu.Write(Settings, 0);
        hide_ui_text!.text = HideLabel;
    }

    public void ToggleHideUI()
    {
        Log.Info("ToggleHideUI");
        __hideUI = 1 - __hideUI;
        // Follows the node's actual state, so other controls that hide it stay in step.
        ui_to_hide!.SetActive(!ui_to_hide.ActiveSelf);
        SettingKeys.HideMenu.Write(Settings, __hideUI);
        SetLabels();
    }

    public void ToggleTextSpeed()
    {
        Log.Info("ToggleTextSpeed");
        __textSpeed = 1 - __textSpeed;
        Quill_PanelControllerScrollText.TextSpeedOf(Services).Scaler = __textSpeed == 1 ? ToggledFastSpeed : ToggledSlowSpeed;
        SettingKeys.TextSpeed.Write(Settings, __textSpeed);
        SetLabels();
    }

    /// <summary>The page's controls hidden while the question is asked, to be shown again when the reader stays.</summary>
    List<Node> __hiddenForQuestion = [];

    /// <summary>
    /// For the menu's Quit button: asks first, in the page's place, so that a click or a resting gaze never ends the
    /// program by itself. Nothing stays under the gaze where the button was, so a rest there answers nothing.
    /// </summary>
    public void Quit()
    {
        if (quit_question == null) { QuitNow(); return; }
        if (quit_question.ActiveSelf) return;
        Log.Info("Quit asked");
        __hiddenForQuestion = quit_question.Parent?.Children.Where(n => n != quit_question && n.ActiveSelf).ToList() ?? [];
        foreach (var n in __hiddenForQuestion) n.SetActive(false);
        quit_question.SetActive(true);
    }

    /// <summary>Ends the program: the answer yes. Everything the reader chose is stored already.</summary>
    public void QuitNow() => World.Quit();

    /// <summary>The answer no: the question goes and the page comes back as it was.</summary>
    public void KeepReading()
    {
        if (quit_question is not { ActiveSelf: true }) return;
        Log.Info("Quit not chosen");
        quit_question.SetActive(false);
        foreach (var n in __hiddenForQuestion) n.SetActive(true);
        __hiddenForQuestion = [];
    }

    /// <summary>Switches the music off or on again: it fades out or in, and the choice is kept.</summary>
    public void ToggleMusic()
    {
        Log.Info("ToggleMusic");
        bool on = SettingKeys.MusicMuted.Read(Settings) == 1;
        if (Services.Find<AudioInterface>() is { IsDestroyed: false } music) music.SetMusicOn(on);
        else SettingKeys.MusicMuted.Write(Settings, on ? 0 : 1);
        SetLabels();
    }

    /// <summary>One step smaller text, down to the smallest; the reading panel lays its passage out again.</summary>
    public void TextSmaller() => StepSetting(SettingKeys.TextSize, -1, wrap: false);

    /// <summary>One step larger text, up to the largest.</summary>
    public void TextLarger() => StepSetting(SettingKeys.TextSize, +1, wrap: false);

    /// <summary>The next theme: Parchment, Night, High contrast, then Parchment again.</summary>
    public void ToggleTheme() => StepSetting(SettingKeys.Theme, +1, wrap: true);

    /// <summary>The other language of the interface; the reader's choice stands from now on.</summary>
    public void ToggleLanguage() => StepSetting(SettingKeys.Language, +1, wrap: true);

    /// <summary>The next turn speed of the mouse, from the slowest again after the fastest.</summary>
    public void ToggleTurnSpeed() => StepSetting(SettingKeys.TurnSpeed, +1, wrap: true);

    /// <summary>The names of the themes, in their stored order.</summary>
    public static readonly string[] ThemeNames = ["Parchment", "Night", "High contrast"];

    /// <summary>The languages' names, each in its own language, in their stored order.</summary>
    public static readonly string[] LanguageNames = ["English", "Español"];

    void StepSetting(IntSetting setting, int by, bool wrap)
    {
        int now = setting.ReadInRange(Settings), next = now + by;
        if (wrap) next = next > setting.Max ? setting.Min : next < setting.Min ? setting.Max : next;
        next = Math.Clamp(next, setting.Min, setting.Max);
        Log.Info($"{setting.Key}: {next}");
        setting.Write(Settings, next);
        SetLabels();
    }

    string StepOf(string pattern, IntSetting setting) => InterfaceText.Fill(pattern, setting.ReadInRange(Settings) + 1, setting.Max - setting.Min + 1);

    public void SelectTrack(int track) => Services.Find<AudioInterface>()?.ExternalNewTrackSelected(track);

    string HideLabel => __hideUI == 1 ? "< True" : "False >";
    string SpeedLabel => __textSpeed == 1 ? "< Fast" : "Slow >";

    string MusicLabel => SettingKeys.MusicMuted.Read(Settings) == 1 ? "Music: off" : "Music: on";

    void SetLabels()
    {
        hide_ui_text!.text = HideLabel;
        text_speed_text!.text = SpeedLabel;
        if (music_text != null) music_text.text = MusicLabel;
        if (text_size_text != null) text_size_text.text = StepOf("Text size: {0} of {1}", SettingKeys.TextSize);
        if (theme_text != null) theme_text.text = ThemeNames[SettingKeys.Theme.ReadInRange(Settings)];
        if (language_text != null) language_text.text = LanguageNames[SettingKeys.Language.ReadInRange(Settings)];
        if (turn_speed_text != null) turn_speed_text.text = StepOf("{0} of {1} >", SettingKeys.TurnSpeed);
    }
}
