/*
 * Drives the gaze event system through a GazeStage and checks which clicks, log lines and side
 * actions come out of each frame. A test builds its nodes in the stage's build callback, which
 * runs before the scene is shown, then aims the camera, sets an input or a request flag, and runs
 * frames, since nothing is handled until a frame passes. Looking does the common part: a stage
 * already gazing at item "A" with counters on its click events. SideActions builds the settings
 * menu and the music that the left and right actions reach. Much of the arithmetic follows
 * multi_click_suppress_down, which a click sets to 8 and which must be back at 0 before another is
 * taken.
 */
using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Tests.Interaction;

/// <summary>The settings menu and the music component the side actions call, wired as a scene would.</summary>
internal static class SideActions
{
    /// <summary>
    /// The components must be wired while the scene is being built, so call this from a stage's
    /// build callback. The labels and the dropdown are children of the "Settings" node.
    /// </summary>
    public static SettingsMenu_UserInterface Settings(Scene scene)
    {
        var root = scene.CreateNode("Settings");
        var menu = root.Add<SettingsMenu_UserInterface>();
        menu.music_selection = scene.CreateNode("MusicDropdown", root).Add<Dropdown>();
        menu.music_selection.options = ["Still Waters", "Morning Light"];
        menu.hide_ui_text = scene.CreateNode("HideLabel", root).Add<TextLabel>();
        menu.text_speed_text = scene.CreateNode("SpeedLabel", root).Add<TextLabel>();
        // This node has no parent, so hiding it does not take the settings menu's own labels and
        // dropdown with it.
        menu.ui_to_hide = scene.CreateNode("Menus");
        return menu;
    }

    /// <summary>Music with three tracks, none of which exists as a node: the choice is what shows a toggle.</summary>
    public static AudioInterface Music(Scene scene)
    {
        var music = scene.CreateNode("Music").Add<AudioInterface>();
        // Three names let __selected go from 0 to 1 to 2 before it wraps, so a test that starts at
        // 0 can read it as a count of up to two toggles.
        music.Faders = ["Track0", "Track1", "Track2"];
        return music;
    }

    /// <summary>How often the interface was hidden or shown.</summary>
    public static int HideToggles(GazeStage s) => s.Count("ToggleHideUI");
}

public sealed class InputStepTests
{
    /// <summary>
    /// Straight ahead of the camera at the origin. AimAtNothing turns the opposite way, so the item
    /// is then behind the gaze.
    /// </summary>
    static readonly Vector3 A = new(0, 0, 5);

    /// <summary>A stage looking at item "A"; <paramref name="button"/> gives it a button widget.</summary>
    static (GazeStage s, VRInteractiveItem item, Counter clicks) Looking(bool button = false, Action<GazeStage>? build = null, Action<VREventSystem>? configure = null)
    {
        // The stage passes to the caller, who must dispose it; the tests do so by copying it into
        // a using variable.
        var s = new GazeStage(configure, st =>
        {
            // The button is added in the extra callback, which Item runs before it adds the
            // interactive item, so the widget is already there when the item component joins the
            // node.
            st.Item("A", A, n => { if (button) n.Add<Button>(); });
            build?.Invoke(st);
        });
        var item = s.Scene.FindActive("A")!.Get<VRInteractiveItem>()!;
        var clicks = new Counter();
        item.OnClick.AddListener(() => clicks.Item++);
        // Item and button clicks are counted apart, because one press on a button is expected to
        // raise both.
        if (button) item.Node.Get<Button>()!.onClick.AddListener(() => clicks.Button++);
        s.Aim(A);
        // The gaze is cast once a frame, so the hover has to be set up by frames that carry no
        // input; a press given afterwards finds "A" under the gaze.
        s.Frames(2);
        return (s, item, clicks);
    }

    /// <summary>
    /// A class, not a struct: the listeners keep adding to it after Looking has returned, and a
    /// returned copy of a struct would miss those clicks.
    /// </summary>
    internal sealed class Counter { public int Item, Button; }

    /// <summary>
    /// The first press sets the counter to 8. One frame later it has dropped to 7, so the second
    /// press is seen and logged but not passed on as a click.
    /// </summary>
    [Fact]
    public void A_second_mouse_press_in_the_next_frame_is_suppressed_without_a_click()
    {
        var (s, _, clicks) = Looking();
        using var _s = s;
        s.Input.Tap(Key.Mouse0);
        s.Frames(1);
        Assert.Equal(1, clicks.Item); // one press, one click
        Assert.Contains("Google VR: Using Different Click Type", s.Log);
        Assert.Contains("Received Click Type 3: A", s.Log);

        s.Input.Tap(Key.Mouse0);
        s.Frames(1);
        Assert.Equal("Received A Click Type1: 7", s.Log.Last(l => l.StartsWith("Received A Click Type1: ", StringComparison.Ordinal)));
        Assert.Equal(1, clicks.Item);
        // This refusal is told only by the "Received A Click Type1" line; the "Supressed" wording
        // belongs to a held select.
        Assert.DoesNotContain(s.Log, l => l.StartsWith("Supressed a multi click: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without input the counter loses two a frame, 8 to 6, 4, 2 and 0, against one a frame while
    /// select is held. Four idle frames therefore clear it, and the press in the fifth is a click
    /// again.
    /// </summary>
    [Fact]
    public void After_a_click_the_counter_runs_down_two_a_frame_and_the_fifth_frame_takes_a_press()
    {
        var (s, _, clicks) = Looking();
        using var _s = s;
        s.Input.Tap(Key.Space);
        s.Frames(1);
        Assert.Equal(8, s.Gaze.multi_click_suppress_down);
        var counts = new List<int>();
        for (int i = 0; i < 4; i++) { s.Frames(1); counts.Add(s.Gaze.multi_click_suppress_down); }
        Assert.Equal(new[] { 6, 4, 2, 0 }, counts);

        s.Input.Tap(Key.Space);
        s.Frames(1);
        Assert.Equal(2, clicks.Item);
    }

    /// <summary>
    /// One right press does two things in the same frame: it clicks the item under the gaze and it
    /// runs the back action. Back presses the journey button if there is one and otherwise opens
    /// "Sanctuary".
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_right_mouse_press_clicks_the_item_then_goes_back(bool journeyButton)
    {
        int journeyClicks = 0;
        var (s, _, clicks) = Looking(build: st =>
        {
            if (!journeyButton) return;
            st.Scene.CreateNode("JourneyButton").Add<Button>().onClick.AddListener(() => journeyClicks++);
        });
        using var _s = s;
        s.Input.Tap(Key.Mouse1);
        s.Frames(1);
        Assert.Equal(1, clicks.Item);
        if (journeyButton)
        {
            Assert.Equal(1, journeyClicks);
            Assert.Same(s.Scene, s.World.Scene);
            // Built gets a name whenever the scene source builds a scene, so an empty list shows
            // that the journey button took the place of the scene change.
            Assert.Empty(s.Templates.Built);
        }
        else
        {
            // The stage's own scene has build index 1 as well, so it is this list that shows a new
            // scene was opened.
            Assert.Equal(new[] { "Sanctuary" }, s.Templates.Built);
            Assert.Equal(1, s.World.Scene.BuildIndex);
        }
    }

    [Theory]
    [InlineData("right mouse", "none")]
    [InlineData("Fire2", "none")]
    [InlineData("request", "none")]
    [InlineData("request", "with a button")]
    [InlineData("request", "without a button")]
    public void The_back_action_presses_the_journey_button_or_else_opens_the_reading_scene(string how, string journey)
    {
        int journeyClicks = 0;
        using var s = new GazeStage(build: st =>
        {
            if (journey == "none") return;
            var n = st.Scene.CreateNode("JourneyButton");
            // In the "without a button" case the node exists but has nothing to press. Back then
            // neither clicks nor opens the reading scene: the presence of the node decides, not
            // that of its button.
            if (journey == "with a button") n.Add<Button>().onClick.AddListener(() => journeyClicks++);
        });
        // With nothing under the gaze, the right press cannot click an item as well, so only the
        // back action is measured.
        s.AimAtNothing();
        s.Frames(1);
        switch (how)
        {
            case "right mouse": s.Input.Tap(Key.Mouse1); break;
            case "Fire2": s.Input.Tap(Key.Backspace); break;
            default: s.Gaze.back = true; break;
        }
        s.Frames(1);
        // The frame that handles the request clears it, so a single request goes back once.
        Assert.False(s.Gaze.back);
        Assert.Equal(journey == "with a button" ? 1 : 0, journeyClicks);
        Assert.Equal(journey == "none" ? new[] { "Sanctuary" } : Array.Empty<string>(), s.Templates.Built);
    }

    /// <summary>
    /// A side held for 100 frames acts in the first and is refused in the other 99. The left side
    /// hides the interface and the right side moves to the next track; only the left has a refusal
    /// line to check.
    /// </summary>
    [Theory]
    [InlineData(Headset.DpadLeft, "No Left Click")]
    [InlineData(Headset.VirtualLeft, "No Left Click")]
    [InlineData(Headset.DpadRight, null)]
    [InlineData(Headset.VirtualRight, null)]
    public void A_held_dpad_side_acts_once_and_refuses_until_released_for_eight_frames(int bit, string? refusal)
    {
        SettingsMenu_UserInterface? menu = null;
        AudioInterface? audio = null;
        using var s = new GazeStage(build: st =>
        {
            menu = SideActions.Settings(st.Scene);
            audio = SideActions.Music(st.Scene);
        });
        // One sum serves both sides, because each case moves only one of the two numbers. The
        // track starts at 0 and is toggled at most twice here, so it does not wrap.
        int Toggles() => SideActions.HideToggles(s) + audio!.__selected;
        bool left = bit is Headset.DpadLeft or Headset.VirtualLeft;
        s.Headset.Hold(bit);
        s.Frames(100);
        Assert.Equal(left ? 1 : 0, SideActions.HideToggles(s));
        // The first left action hides the menus, so the node must be inactive for a left bit and
        // still active for a right one.
        Assert.Equal(left, !menu!.ui_to_hide!.ActiveSelf);
        Assert.Equal(left ? 0 : 1, audio!.__selected);
        Assert.Equal(left ? 1 : 0, s.Count("Left Click"));
        Assert.Equal(left ? 0 : 1, s.Count("Change Music"));
        if (refusal != null) Assert.Equal(99, s.Count(refusal));

        // The counter runs down only after release: a press 7 frames later is refused, 8 frames later taken.
        s.Headset.Release(bit);
        // Seven free frames bring the counter from 8 to 1, which still refuses the press that
        // follows.
        s.Frames(7);
        s.Headset.Hold(bit);
        s.Frames(1);
        s.Headset.Release(bit);
        Assert.Equal(1, Toggles());
        s.Frames(8);
        s.Headset.Hold(bit);
        s.Frames(1);
        Assert.Equal(2, Toggles());
    }

    /// <summary>
    /// Both requests are logged and cleared even though there is no component to carry them out, so
    /// they do not come back in the next frame.
    /// </summary>
    [Fact]
    public void The_side_actions_do_nothing_when_the_scene_has_no_menu_or_music()
    {
        using var s = new GazeStage();
        s.Gaze.screens = true;
        s.Gaze.music = true;
        s.Frames(1);
        Assert.Contains("Left Click", s.Log);
        Assert.Contains("Change Music", s.Log);
        Assert.False(s.Gaze.screens);
        Assert.False(s.Gaze.music);
        Assert.DoesNotContain(s.Log, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The flag stays set for all 20 frames. After the click in frame 1 the counter falls by one a
    /// frame, logging 7 down to 1 in frames 2 to 8, and reaches 0 in frame 9, which clicks again.
    /// </summary>
    [Fact]
    public void Select_held_clicks_every_eight_frames_and_logs_the_suppressed_ones()
    {
        var (s, _, clicks) = Looking();
        using var _s = s;
        s.Gaze.select = true;
        var clickFrames = new List<int>();
        for (int f = 1; f <= 20; f++)
        {
            int before = clicks.Item;
            s.Frames(1);
            if (clicks.Item != before) clickFrames.Add(f);
        }
        Assert.Equal(new[] { 1, 9, 17 }, clickFrames);
        Assert.Contains("Supressed a multi click: 7", s.Log);
        Assert.Contains("Supressed a multi click: 1", s.Log);
        // 20 frames less 3 clicks leaves 17 refusals: seven after the first click, seven after the
        // second and three after the third.
        Assert.Equal(17, s.Log.Count(l => l.StartsWith("Supressed a multi click: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The item click comes once with or without a button; a button adds its own click and does not
    /// replace the item's.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 1, 1)]
    public void The_trigger_request_gives_a_type_2_click(bool button, int itemClicks, int buttonClicks)
    {
        var (s, _, clicks) = Looking(button);
        using var _s = s;
        s.Gaze.cardboardTrigger = true;
        s.Frames(1);
        Assert.Contains("Received Click Type 2: A", s.Log);
        Assert.Equal(itemClicks, clicks.Item);
        Assert.Equal(buttonClicks, clicks.Button);
        Assert.Equal(8, s.Gaze.multi_click_suppress_down);
        // The request stays set: the next type 2 click comes once the counter is back at 0.
        s.Frames(8);
        Assert.Equal(2 * itemClicks, clicks.Item);
        Assert.True(s.Gaze.cardboardTrigger);
    }

    /// <summary>
    /// A button under the gaze must not make the item click come twice, once by way of the button
    /// and once directly.
    /// </summary>
    [Fact]
    public void A_type_3_click_on_a_button_presses_it_once_and_raises_the_item_click_once()
    {
        var (s, _, clicks) = Looking(button: true);
        using var _s = s;
        s.Input.Tap(Key.Mouse0);
        s.Frames(1);
        Assert.Equal(1, clicks.Button);
        Assert.Equal(1, clicks.Item);
    }

    /// <summary>
    /// Pairs five click sources with four controls, giving 20 cases; a new source also needs a
    /// branch in the switch of the test below, or an arrangement before it as dwell has.
    /// </summary>
    public static TheoryData<string, string> SourcesAndControls()
    {
        var data = new TheoryData<string, string>();
        foreach (var source in new[] { "mouse", "space", "gamepad A", "trigger", "dwell" })
            foreach (var control in new[] { "button", "toggle", "plain item", "greyed button" })
                data.Add(source, control);
        return data;
    }

    [Theory]
    [MemberData(nameof(SourcesAndControls))]
    public void Every_click_source_reaches_the_control_and_the_item_click_once(string source, string control)
    {
        Button? button = null;
        Toggle? toggle = null;
        using var s = new GazeStage(build: st => st.Item("A", A, n =>
        {
            if (control is "button" or "greyed button") button = n.Add<Button>();
            // A greyed button takes the gaze but refuses the click, and the item's own click is
            // then withheld too.
            if (control == "greyed button") button!.interactable = false;
            if (control == "toggle") toggle = n.Add<Toggle>();
        }));
        var item = s.Scene.FindActive("A")!.Get<VRInteractiveItem>()!;
        int itemClicks = 0, buttonClicks = 0;
        item.OnClick.AddListener(() => itemClicks++);
        button?.onClick.AddListener(() => buttonClicks++);
        // Set before aiming so that the look time runs against the short values: 0.2 s of delay
        // and 0.2 s of dwell make 0.4 s, or about 20 frames of 0.02 s.
        if (source == "dwell") { s.Gaze.autoClick = true; s.Gaze.autoClickTime = 0.2f; s.Gaze.clickDelay = 0.2f; }
        s.Aim(A);
        s.Frames(2);
        switch (source)
        {
            case "mouse": s.Input.Tap(Key.Mouse0); break;
            case "space": s.Input.Tap(Key.Space); break;
            case "gamepad A": s.Input.Tap(Key.GamepadSouth); break;
            case "trigger": s.Gaze.cardboardTrigger = true; break;
        }
        // Long enough for one dwell click and its four frames, short of a second.
        s.Frames(source == "dwell" ? 24 : 1);

        bool takes = control != "greyed button";
        Assert.Equal(takes ? 1 : 0, itemClicks);
        Assert.Equal(control == "button" ? 1 : 0, buttonClicks);
        // One flip turns it on and a second would turn it off again, so a click delivered twice
        // fails here.
        if (toggle != null) Assert.True(toggle.isOn, "the toggle flipped once");
    }

    /// <summary>
    /// A press that finds no item leaves the counter at 0, so it does not block a later click, and
    /// the screens request set for the same frame is still carried out.
    /// </summary>
    [Fact]
    public void With_no_item_under_the_gaze_a_press_clicks_nothing_and_the_rest_still_runs()
    {
        using var s = new GazeStage(build: st => SideActions.Settings(st.Scene));
        s.AimAtNothing();
        s.Frames(1);
        s.Input.Tap(Key.Space);
        s.Gaze.screens = true;
        s.Frames(1);
        Assert.DoesNotContain(s.Log, l => l.StartsWith("Received Click Type", StringComparison.Ordinal));
        Assert.Equal(0, s.Gaze.multi_click_suppress_down);
        Assert.Equal(1, SideActions.HideToggles(s));
    }

    /// <summary>
    /// The sequence is five events over four frames: Deselect, PointerDown, PointerUp, then
    /// PointerClick and a second Deselect together in the last.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void The_dwell_click_comes_after_the_dwell_time_as_four_events_in_four_frames(float autoClickTime)
    {
        var (s, _, clicks) = Looking(button: true, build: st =>
        {
            var menuNode = st.Scene.CreateNode("GazeOptions");
            menuNode.Add<GazeDemoMenu>().text = st.Scene.CreateNode("Label", menuNode).Add<TextLabel>();
        });
        using var _s = s;
        var menu = s.Scene.FindActive("GazeOptions")!.Get<GazeDemoMenu>()!;
        menu.AutoClick();
        menu.ChangeClickTime(autoClickTime);
        Assert.Equal(autoClickTime.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.text!.text);
        Assert.True(s.Gaze.autoClick);
        // Drops what the recorder collected while the gaze settled, so the list holds only events
        // from the dwell onward.
        s.Events.Clear();

        // Hovering started in the frame before; the click sequence starts once look time passes delay + dwell.
        long start = s.World.Clock.FrameCount;
        int frames = 0;
        // Stops in the frame in which the sequence begins. The limit of 500 frames is 10 s, far
        // beyond the longest expected wait of about 3.5 s, and keeps a failure from looping
        // forever.
        while (!s.Gaze.clicking && frames < 500) { s.Frames(1); frames++; }
        float hovered = frames * GazeStage.Step;
        // The 1 s is the delay before the dwell starts counting. For a dwell of 2.5 s the range is
        // 3.5 to 3.6 s, which leaves five frames of slack.
        Assert.InRange(hovered, 1f + autoClickTime, 1f + autoClickTime + 0.1f);

        s.Frames(5);
        var sequence = s.Events.Where(e => e.kind != WidgetEvent.Select).ToList();
        Assert.Equal(new[] { WidgetEvent.Deselect, WidgetEvent.PointerDown, WidgetEvent.PointerUp, WidgetEvent.PointerClick, WidgetEvent.Deselect },
            sequence.Select(e => e.kind));
        long first = sequence[0].frame;
        Assert.Equal(new long[] { first, first + 1, first + 2, first + 3, first + 3 }, sequence.Select(e => e.frame));
        // The first Deselect arrives in the very frame that sets clicking, the last one the loop
        // ran.
        Assert.Equal(start + frames, first);
        Assert.Equal(1, clicks.Button);
        // The reader's menu listens to the item, not the button: the dwell click reaches it too.
        Assert.Equal(1, clicks.Item);
        Assert.False(s.Gaze.clicking);
        Assert.Equal("A", s.Gaze.LastInteractible?.Node.Name);
        Assert.True(s.Gaze.cursor!.ActiveSelf);
    }

    [Fact]
    public void Gaze_demo_menu_toggles_the_cursor_style_and_the_dwell_click_and_shows_each_state()
    {
        // The dwell time is set before the scene is shown, so the menu already finds 1.5 when it
        // starts and can put it on the slider.
        using var s = new GazeStage(configure: gaze => gaze.autoClickTime = 1.5f, build: st =>
        {
            var n = st.Scene.CreateNode("Menu");
            var m = n.Add<GazeDemoMenu>();
            m.text = st.Scene.CreateNode("Value", n).Add<TextLabel>();
            m.clickLabel = st.Scene.CreateNode("Click", n).Add<TextLabel>();
            m.styleLabel = st.Scene.CreateNode("Style", n).Add<TextLabel>();
            m.slider = st.Scene.CreateNode("Slider", n).Add<Slider>();
            m.slider.minValue = 0.5f; m.slider.maxValue = 3f;
            m.slider.onValueChanged.AddListener(m.ChangeClickTime);
        });
        s.Frames(1);
        var menu = s.Scene.FindActive("Menu")!.Get<GazeDemoMenu>()!;
        // The test never assigns the system; the menu has found the stage's one by itself.
        Assert.Same(s.Gaze, menu.system);
        // It starts at the dwell time in use, not at the slider's own 0.
        Assert.Equal((1.5f, "1.5", 1.5f), (menu.slider!.value, menu.text!.text, s.Gaze.autoClickTime));
        Assert.Equal(("Look to click: off", "Cursor: always shown"), (menu.clickLabel!.text, menu.styleLabel!.text));

        menu.ChangeStyle();
        menu.AutoClick();
        // A false classicCursor goes with the "only on things" label, and the two must change
        // together.
        Assert.False(s.Gaze.classicCursor);
        Assert.True(s.Gaze.autoClick);
        Assert.Equal(("Look to click: on", "Cursor: only on things"), (menu.clickLabel.text, menu.styleLabel.text));
        menu.AutoClick();
        Assert.Equal("Look to click: off", menu.clickLabel.text);
        Assert.False(s.Gaze.autoClick);
    }
}
