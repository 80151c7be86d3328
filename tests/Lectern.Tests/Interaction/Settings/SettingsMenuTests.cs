/*
 * Drives the settings menu through its public operations in a small scene and checks what each
 * leaves behind: the label, the stored setting and the effect on the scene. Build stores the given
 * values first and creates the scene after, because the menu takes its starting state from them.
 * Most tests then run one frame before acting, so that the menu has finished starting. xUnit makes
 * a new instance of the class for each case, so each works on its own runtime, which Dispose ends.
 */
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Interaction.SettingsMenu;

public sealed class SettingsMenuTests : IDisposable
{
    readonly TestRuntime _t = new();
    StoredSettings Settings => _t.World.Settings;
    /// <summary>
    /// Read anew from this runtime's services at each use, so an assertion after a toggle sees the
    /// new factor.
    /// </summary>
    float ScrollSpeedScaler => Quill_PanelControllerScrollText.TextSpeedOf(_t.World.Services).Scaler;
    SettingsMenu_UserInterface _menu = null!;
    Node _hidden = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The values must be stored before NewScene: the hidden-interface test runs no frame, so the
    /// menu has to find its value while the scene is being created. The references can be set after
    /// Add because creation hooks wait until this callback has returned.
    /// </summary>
    void Build(Dictionary<string, int> stored)
    {
        foreach (var (k, v) in stored) Settings.SetInt(k, v);
        _t.NewScene("Settings", s =>
        {
            // A root node beside Settings, not above it: hiding it leaves the menu itself active,
            // so a second toggle can still be checked.
            _hidden = s.CreateNode("Menus");
            var root = s.CreateNode("Settings");
            _menu = root.Add<SettingsMenu_UserInterface>();
            var dropdown = s.CreateNode("MusicDropdown", root).Add<Dropdown>();
            dropdown.options = ["Still Waters", "Morning Light", "Evening Psalm"];
            _menu.music_selection = dropdown;
            _menu.hide_ui_text = s.CreateNode("HideLabel", root).Add<TextLabel>();
            _menu.text_speed_text = s.CreateNode("SpeedLabel", root).Add<TextLabel>();
            _menu.music_text = s.CreateNode("MusicLabel", root).Add<TextLabel>();
            _menu.ui_to_hide = _hidden;
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_switch_says_its_state_and_keeps_it_with_or_without_music_in_the_scene(bool withMusic)
    {
        Build(new() { ["AUDIO.MUTE"] = 1 });
        AudioInterface? music = null;
        // The music joins the finished scene but comes before the first frame. Without it the menu
        // has only the stored value to go by, and the same labels are expected.
        if (withMusic) (music = _t.World.Scene.CreateNode("Music").Add<AudioInterface>()).Faders = ["Track0"];
        _t.Frames(1);
        // A stored 1 means muted, so the label starts at off and the first toggle stores 0.
        Assert.Equal("Music: off", _menu.music_text!.text);
        _menu.ToggleMusic();
        Assert.Equal(("Music: on", 0), (_menu.music_text.text, Settings.GetInt("AUDIO.MUTE")));
        if (music != null) Assert.False(music.__muted);
        _menu.ToggleMusic();
        Assert.Equal(("Music: off", 1), (_menu.music_text.text, Settings.GetInt("AUDIO.MUTE")));
    }

    [Fact]
    public void Quit_asks_the_program_to_end()
    {
        Build(new());
        _t.Frames(1);
        Assert.False(_t.World.QuitRequested);
        _menu.Quit();
        Assert.True(_t.World.QuitRequested);
    }

    [Fact]
    public void A_menu_created_with_the_interface_hidden_shows_it_and_stores_0()
    {
        Build(new() { ["VISUAL.HIDEUI"] = 1 });
        // No frame has run yet, so the menu must have undone the stored 1 during creation: the
        // node is active, the label says False and the store holds 0.
        Assert.True(_hidden.ActiveSelf);
        Assert.Equal("False >", _menu.hide_ui_text!.text);
        Assert.Equal(0, Settings.GetInt("VISUAL.HIDEUI"));
        Assert.Contains("UnhideUI", _t.LogTexts);
    }

    [Fact]
    public void Hiding_twice_hides_then_shows_and_the_stored_value_follows()
    {
        // With nothing stored the interface starts shown, so the first toggle hides it and stores
        // 1, and the second shows it and stores 0.
        Build(new());
        _t.Frames(1);
        _menu.ToggleHideUI();
        Assert.False(_hidden.ActiveSelf);
        Assert.Equal("< True", _menu.hide_ui_text!.text);
        Assert.Equal(1, Settings.GetInt("VISUAL.HIDEUI"));
        _menu.ToggleHideUI();
        Assert.True(_hidden.ActiveSelf);
        Assert.Equal("False >", _menu.hide_ui_text.text);
        Assert.Equal(0, Settings.GetInt("VISUAL.HIDEUI"));
        Assert.Equal(2, _t.LogTexts.Count(l => l == "ToggleHideUI"));
    }

    /// <summary>
    /// The factors 1.2 and 0.7 occur only at the start; toggles alternate between 1.0 and 1.8.
    /// Stored 1 starts at 1.2, the first toggle stores 0 and gives 1.0 with the slow label, and the
    /// second gives 1.8 with the fast one.
    /// </summary>
    [Theory]
    // stored speed → factor at start, then after one and two toggles, with the labels
    [InlineData(1, 1.2f, 1.0f, "Slow >", 1.8f, "< Fast")]
    [InlineData(0, 0.7f, 1.8f, "< Fast", 1.0f, "Slow >")]
    public void Text_speed_uses_the_start_factors_until_the_first_toggle(int stored, float start, float first, string firstLabel, float second, string secondLabel)
    {
        Build(new() { ["VISUAL.TEXTSPEED"] = stored });
        _t.Frames(1);
        Assert.Equal(start, ScrollSpeedScaler);
        _menu.ToggleTextSpeed();
        Assert.Equal(first, ScrollSpeedScaler);
        Assert.Equal(firstLabel, _menu.text_speed_text!.text);
        Assert.Equal(1 - stored, Settings.GetInt("VISUAL.TEXTSPEED"));
        _menu.ToggleTextSpeed();
        Assert.Equal(second, ScrollSpeedScaler);
        Assert.Equal(secondLabel, _menu.text_speed_text.text);
    }

    [Theory]
    [InlineData(null, 1)] // the menu's own default differs from the music's
    [InlineData(2, 2)]
    public void The_dropdown_starts_on_the_stored_track(int? stored, int shown)
    {
        // Null leaves the key out of the store instead of writing a 0, which would count as a
        // chosen track and hide the menu's default of 1.
        Build(stored is { } v ? new() { ["AUDIO.MUSIC"] = v } : new());
        _t.Frames(1);
        Assert.Equal(shown, _menu.music_selection!.value);
    }

    [Theory]
    // stored track (none when null) → the track the music plays and the dropdown names
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    public void At_start_the_dropdown_names_the_track_the_music_plays_without_choosing_it(int? stored, int playing)
    {
        if (stored is { } v) Settings.SetInt("AUDIO.MUSIC", v);
        AudioInterface? music = null;
        _t.NewScene("Settings and music", s =>
        {
            music = s.CreateNode("Music").Add<AudioInterface>();
            music.Faders = ["Still Waters", "Morning Light", "Evening Psalm"];
            var root = s.CreateNode("Settings");
            _menu = root.Add<SettingsMenu_UserInterface>();
            var dropdown = s.CreateNode("MusicDropdown", root).Add<Dropdown>();
            dropdown.options = [.. music.Faders];
            // With the listener connected, a change of the dropdown's value during the start would
            // reach SelectTrack, so the check below for a started switch can catch it.
            dropdown.onValueChanged.AddListener(_menu.SelectTrack);
            _menu.music_selection = dropdown;
            _menu.hide_ui_text = s.CreateNode("HideLabel", root).Add<TextLabel>();
            _menu.text_speed_text = s.CreateNode("SpeedLabel", root).Add<TextLabel>();
            _menu.ui_to_hide = s.CreateNode("Menus");
        });
        _t.Frames(1);
        // With nothing stored both must be 0, although the menu without music shows 1: the
        // dropdown follows the music that is present.
        Assert.Equal((playing, playing), (music!.__selected, _menu.music_selection!.value));
        Assert.Equal(0, _t.World.DelayedCalls.Count); // no track switch was started

        _menu.music_selection.value = 1;                  // a reader's choice does switch
        // Both rows start on another track, 0 or 2, so 1 is a real change that travels through
        // onValueChanged to SelectTrack.
        Assert.Equal(1, music.__selected);
    }

    [Fact]
    public void Selecting_a_track_without_music_in_the_scene_does_nothing()
    {
        Build(new());
        _t.Frames(1);
        _menu.SelectTrack(2);
        // HasKey tells a key that was never written from one holding 0, which GetInt alone might
        // not show.
        Assert.False(Settings.HasKey("AUDIO.MUSIC"));
    }
}
