/*
 * Drives the scrolling text panel through a staged world, frame by frame, and reads back its
 * scroll value, scrollbar, label position and cursor. PanelStage builds the scene and aims the
 * gaze; ScrollPanelTests covers held keys and buttons, paging, hovering and flipping, and
 * LookToScrollTests the gaze on its own. __desiredScrollValue is 1 at the start of the text and 0
 * at its end, while the scrollbar value, ScrollPosition and ShownPosition run the other way.
 * Scrolling tests usually run a frame and then call TxtChangeEvent, which stores the line count
 * that a step is divided by and puts the panel back at the start.
 */
using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;

namespace Lectern.Tests.Interaction;

/// <summary>
/// A scrolling panel 5 m ahead whose collider spans y 0..1 (so a gaze height in percent is y × 100), with a text
/// label 1000 units high and a scrollbar. The camera sits at the origin.
/// </summary>
internal sealed class PanelStage : IDisposable
{
    public static readonly string[] Zones = { "DownVeryFast", "DownFast", "DownSlow", "UpSlow", "UpFast", "UpVeryFast", "NoScroll" };
    /// <summary>
    /// Holds one sprite instance per zone, so that Cursor can turn the sprite on show back into its
    /// zone name. Cursor throws when the sprite is none of these, so tests that expect another
    /// picture compare the sprite itself. The initializer runs before the constructor body, which
    /// hands the sprites to the panel.
    /// </summary>
    public readonly Dictionary<string, Sprite> Sprites = Zones.ToDictionary(z => z, z => CodeTemplates.MakeSprite(z));

    /// <summary>
    /// The configure callback runs last in the build, before the first frame, so a test can
    /// override what is set here or add nodes under the panel.
    /// </summary>
    public PanelStage(Action<Quill_PanelControllerScrollText>? configure = null)
    {
        Stage = new GazeStage(build: st =>
        {
            var panel = st.Scene.CreateNode("ReadingPanel");
            // The box is 1 high around y 0.5 and 0.02 deep around z 5, which puts its front face
            // at z 4.99. LookAt relies on both: 25 percent aims at (0, 0.25, 4.99).
            panel.Transform.Position = new Vector3(0, 0.5f, 5);
            var box = panel.Add<BoxCollider>();
            box.size = new Vector3(2, 1, 0.02f);
            panel.Add<VRInteractiveItem>().autoScale = false;
            var text = st.Scene.CreateNode("Passage", panel);
            var rt = text.Add<RectTransform>();
            rt.sizeDelta = new Vector2(1400, 1000);
            var label = text.Add<TextLabel>();
            var bar = st.Scene.CreateNode("Scrollbar", panel).Add<Scrollbar>();
            Panel = panel.Add<Quill_PanelControllerScrollText>();
            Panel.ResizingContentZone = label;
            Panel.TheScrollbar = bar;
            Panel.targetObject = panel;
            Panel.IconSprite_DownVeryFast = Sprites["DownVeryFast"];
            Panel.IconSprite_DownFast = Sprites["DownFast"];
            Panel.IconSprite_DownSlow = Sprites["DownSlow"];
            Panel.IconSprite_UpSlow = Sprites["UpSlow"];
            Panel.IconSprite_UpFast = Sprites["UpFast"];
            Panel.IconSprite_UpVeryFast = Sprites["UpVeryFast"];
            Panel.IconSprite_NoScroll = Sprites["NoScroll"];
            configure?.Invoke(Panel);
        });
    }

    public GazeStage Stage { get; }
    /// <summary>
    /// Assigned inside the build callback, not by the constructor directly, hence the
    /// null-forgiving start value.
    /// </summary>
    public Quill_PanelControllerScrollText Panel { get; private set; } = null!;
    public RectTransform Text => Panel.ResizingContentZone!.Node.Get<RectTransform>()!;
    public VREventSystem Gaze => Stage.Gaze;

    /// <summary>Looks at the panel's front face at <paramref name="percent"/> of its height.</summary>
    public void LookAt(float percent) => Stage.Aim(new Vector3(0, percent / 100f, 4.99f));

    /// <summary>The name of the zone sprite the cursor shows.</summary>
    public string Cursor => Sprites.First(kv => kv.Value == Gaze.cursorImage!.sprite).Key;

    public void Dispose() => Stage.Dispose();
}

public sealed class ScrollPanelTests
{
    /// <summary>One fast step over 100 lines, 12 × 1/100 × 0.2 each sixtieth of a second, for one frame of the stage.</summary>
    const float FastFrame = 12f / 100f * 0.2f * GazeStage.Step * 60f;

    /// <summary>
    /// TxtChangeEvent resets the scroll value and scrollbar at once but leaves the label where it
    /// was; the label then follows over the coming frames. A size of 0.25 for 36 lines means that
    /// nine lines are on display.
    /// </summary>
    [Fact]
    public void A_text_change_puts_the_panel_at_the_start_and_the_text_glides_there()
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Text.anchoredPosition = new Vector2(12, 400);
        p.Panel.TxtChangeEvent(36);
        Assert.Equal(0.25f, p.Panel.TheScrollbar!.size);
        Assert.Equal(0f, p.Panel.TheScrollbar.value);
        Assert.Equal(1f, p.Panel.__desiredScrollValue);
        Assert.Equal(36, p.Panel.lines);
        Assert.Contains("ReadingPanel/TextChangeEvent/36", p.Stage.Log);

        // The glide closes the frame time × speed share of the distance each frame, then snaps.
        p.Stage.Frames(1);
        Assert.Equal(400f * (1 - GazeStage.Step), p.Text.anchoredPosition.Y, 3);
        var ys = new List<float>();
        // The first glide frame took 400 to 392. At 2 percent a frame it takes some 445 frames to
        // fall below 0.05, so 600 is a cap that ends the loop if the snap never comes.
        for (int i = 0; i < 600 && p.Text.anchoredPosition.Y != 0; i++) { p.Stage.Frames(1); ys.Add(p.Text.anchoredPosition.Y); }
        Assert.Equal(0f, p.Text.anchoredPosition.Y);
        // The last entry is the snapped 0, so the one before it is the last gliding value. It must
        // lie just under 0.05, no more than one frame's shrinkage below it, which shows that the
        // snap comes on the first frame after the threshold is passed.
        Assert.True(ys[^2] < 0.05f && ys[^2] >= 0.05f * (1 - GazeStage.Step), $"snapped from {ys[^2]}");
        // The glide works on Y alone; the X offset set above must survive it.
        Assert.Equal(12f, p.Text.anchoredPosition.X);
    }

    /// <summary>
    /// The rows sit close to the zone edges: 34.9 is still DownFast, 42 and 43 fall on either side
    /// of the change of direction, and 59.9 and 60 separate UpSlow from UpFast. A negative step
    /// lowers __desiredScrollValue and so moves toward the end of the text.
    /// </summary>
    [Theory]
    [InlineData(10f, "DownVeryFast", -60f)]
    [InlineData(25f, "DownFast", -12f)]
    [InlineData(34.9f, "DownFast", -12f)]
    [InlineData(42f, "DownSlow", -6f)]
    [InlineData(43f, "UpSlow", 6f)]
    [InlineData(59.9f, "UpSlow", 6f)]
    [InlineData(60f, "UpFast", 12f)]
    [InlineData(80f, "UpVeryFast", 60f)]
    [InlineData(99f, "UpVeryFast", 60f)]
    public void The_gaze_height_picks_the_zone_cursor_and_step(float percent, string zone, float step)
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        // Starting half way leaves room for the largest step in either direction. A step of 60
        // over 100 lines moves 0.144 in one frame, to 0.356 or 0.644, so the clamping at 0 and 1
        // never hides a wrong step.
        p.Panel.__desiredScrollValue = 0.5f;
        p.LookAt(50);
        p.Stage.Frames(2);
        // Set the hit exactly, so the zone boundaries are tested without the ray's rounding.
        p.Gaze.StoredHit.point = new Vector3(0, percent / 100f, 4.99f);
        // The label is attached only now, so its text comes from the direct call below and not
        // from the frames before it.
        p.Panel.__debugText = p.Stage.Scene.CreateNode("Debug").Add<TextLabel>();
        p.Panel.SetCursorBasedOnPosition();
        Assert.Equal(zone, p.Cursor);
        Assert.StartsWith("Y: ", p.Panel.__debugText.text, StringComparison.Ordinal);
        Assert.Equal(percent, float.Parse(p.Panel.__debugText.text[3..], System.Globalization.CultureInfo.InvariantCulture), 2);
        // The argument has no part in the expected value, which follows from the stored hit's
        // height alone.
        p.Panel.ScrollBasedOnPosition(123f);
        // With 100 lines: d = step / 100 × 0.2 a sixtieth of a second, here for a frame of 0.02 s.
        Assert.Equal(0.5f + step / 100f * 0.2f * GazeStage.Step * 60f, p.Panel.__desiredScrollValue, 5);
        Assert.Equal(1f - p.Panel.__desiredScrollValue, p.Panel.TheScrollbar!.value, 6);
    }

    /// <summary>
    /// The rows pair the start (1) with heights that scroll up and the end (0) with heights that
    /// scroll down. 43 and 42 are the heights nearest the change of direction, so the slow zones
    /// must give way to NoScroll as well.
    /// </summary>
    [Theory]
    [InlineData(70f, 1f)]
    [InlineData(43f, 1f)]
    [InlineData(20f, 0f)]
    [InlineData(42f, 0f)]
    public void At_an_end_the_cursor_shows_no_scroll_and_holding_changes_nothing(float percent, float end)
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        p.Panel.__desiredScrollValue = end;
        p.LookAt(percent);
        p.Stage.Input.SetHeld(Key.Space, true);
        p.Stage.Frames(10);
        Assert.Equal("NoScroll", p.Cursor);
        Assert.Equal(end, p.Panel.__desiredScrollValue);
    }

    /// <summary>
    /// Checks the direction through the whole chain: a lower scroll value, a higher scrollbar value
    /// and a label moved up. At 90 percent the very fast zone adds 0.144 a frame, so 60 frames are
    /// far more than the way back needs and the value must stop at 1.
    /// </summary>
    [Fact]
    public void Looking_low_while_holding_a_key_scrolls_toward_the_end_and_high_back_to_the_start()
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        p.LookAt(30);
        p.Stage.Frames(2);
        Assert.Equal("DownFast", p.Cursor);
        p.Stage.Input.SetHeld(Key.Space, true);
        p.Stage.Frames(10);
        Assert.True(p.Panel.__desiredScrollValue < 1f);
        Assert.True(p.Panel.TheScrollbar!.value > 0f);
        Assert.True(p.Text.anchoredPosition.Y > 0f);

        p.LookAt(90);
        p.Stage.Frames(60);
        Assert.Equal(1f, p.Panel.__desiredScrollValue);
        Assert.Equal(0f, p.Panel.TheScrollbar.value);
    }

    [Fact]
    public void Mouse_button_0_held_on_the_panel_makes_one_step_on_press_two_while_held_and_one_on_release()
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        // Height 50 is in the UpSlow zone, so the steps raise the value. The six steps expected
        // below add 6 × 0.0144 to 0.9 and end at 0.9864, short of the clamp at 1 that would cut a
        // step.
        p.Panel.__desiredScrollValue = 0.9f;
        p.LookAt(50);
        p.Stage.Frames(2);
        // One step is the slow zone's, for the frame's share of a sixtieth of a second.
        const float d = 6f / 100f * 0.2f * GazeStage.Step * 60f;
        var steps = new List<float>();
        float before = p.Panel.__desiredScrollValue;
        // Runs one frame and records the movement in units of one slow step. Rounding to three
        // decimals takes out float error, so that the list can be compared exactly.
        void Frame() { p.Stage.Frames(1); steps.Add(MathF.Round((p.Panel.__desiredScrollValue - before) / d, 3)); before = p.Panel.__desiredScrollValue; }
        p.Stage.Input.SetHeld(Key.Mouse0, true);
        Frame(); Frame(); Frame();
        p.Stage.Input.SetHeld(Key.Mouse0, false);
        Frame(); Frame();
        Assert.Equal(new[] { 1f, 2f, 2f, 1f, 0f }, steps);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Held_scrolling_keeps_the_same_pace_at_any_frame_rate(int framesPerSecond)
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        p.LookAt(30);
        p.Stage.Frames(2);
        p.Stage.Input.SetHeld(Key.Space, true);
        // Half a second in the fast zone: 12 steps of 1/100 × 0.2 each sixtieth of a second, 0.72 of the text.
        for (int i = 0; i < framesPerSecond / 2; i++) p.Stage.World.Frame(1f / framesPerSecond);
        Assert.Equal(1f - 0.72f, p.Panel.__desiredScrollValue, 2);
        Assert.True(p.Panel.HoldScrollInProgress);
        p.Stage.Input.SetHeld(Key.Space, false);
        p.Stage.Frames(2);
        Assert.False(p.Panel.HoldScrollInProgress);
        Assert.Equal(0f, p.Panel.HoldSeconds);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.8f)]
    public void The_text_speed_factor_lengthens_every_step(float scaler)
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        // The speed factor is looked up through this world's services. With 1.8 a fast step grows
        // from 0.0288 to 0.05184.
        Quill_PanelControllerScrollText.TextSpeedOf(p.Stage.World.Services).Scaler = scaler;
        // The gaze is kept off the panel so that the key's own scrolling is all that is measured.
        p.Stage.AimAtNothing();
        p.Stage.Input.SetHeld(Key.Down, true);
        p.Stage.Frames(1);
        Assert.Equal(1f - FastFrame * scaler, p.Panel.__desiredScrollValue, 5);
        // With one direction held, text follows the colon directly; with both held, as in the next
        // test, a blank follows it. The pair of conditions tells the two log lines apart.
        Assert.Contains(p.Stage.Log, l => l.StartsWith("Got Input:", StringComparison.Ordinal) && !l.StartsWith("Got Input: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Down is applied before up, with a clamp after each step. From 0.01, down stops at 0 and up
    /// then adds a full step, leaving 0.0288. From 1, down gives 0.9712 and up returns to 1; the
    /// other order would end at 0.9712.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.01f, FastFrame)]
    [InlineData(1f, 1f)]
    public void Up_and_down_held_together_cancel_unless_one_is_clamped(float from, float expected)
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        p.Panel.__desiredScrollValue = from;
        p.Stage.AimAtNothing();
        p.Stage.Input.SetHeld(Key.Down, true);
        p.Stage.Input.SetHeld(Key.Up, true);
        p.Stage.Frames(1);
        Assert.Equal(expected, p.Panel.__desiredScrollValue, 5);
        Assert.Contains(p.Stage.Log, l => l.StartsWith("Got Input: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two frames at 0.0288 each take 0.5 to 0.4424 for the down buttons and to 0.5576 for the up
    /// buttons.
    /// </summary>
    [Theory]
    [InlineData(Headset.VirtualDown, -1)]
    [InlineData(Headset.DpadDown, -1)]
    [InlineData(Headset.VirtualUp, 1)]
    [InlineData(Headset.DpadUp, 1)]
    public void Controller_buttons_scroll_at_the_fast_pace(int bit, int direction)
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        p.Panel.__desiredScrollValue = 0.5f;
        p.Stage.AimAtNothing();
        p.Stage.Headset.Hold(bit);
        p.Stage.Frames(2);
        Assert.Equal(0.5f + direction * 2 * FastFrame, p.Panel.__desiredScrollValue, 5);
    }

    /// <summary>
    /// The threshold is exclusive: exactly 0.5 either way does nothing, and beyond it the pace is
    /// the same however far the axis goes. A positive axis scrolls toward the end, although the
    /// axis is named for X.
    /// </summary>
    [Theory]
    [InlineData(0.6f, -1)]
    [InlineData(0.5f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(-0.6f, 1)]
    public void The_dpad_axis_scrolls_at_the_fast_pace_beyond_half_way(float axis, int direction)
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        p.Panel.__desiredScrollValue = 0.5f;
        p.Stage.AimAtNothing();
        p.Stage.Input.SetAxis("DPad_X_Axis", axis);
        p.Stage.Frames(2);
        Assert.Equal(0.5f + direction * 2 * FastFrame, p.Panel.__desiredScrollValue, 5);
        if (direction != 0) Assert.Equal(0.5f - direction * 2 * FastFrame, p.Panel.TheScrollbar!.value, 5);
    }

    /// <summary>Every held input that scrolls without the gaze, as the desktop maps them: the arrows are keys and also
    /// the d-pad axis, W and S the headset's virtual buttons, the gamepad's d-pad its d-pad buttons and the axis.</summary>
    public static TheoryData<string, int> HeldInputsAtRates()
    {
        var data = new TheoryData<string, int>();
        foreach (var input in new[] { "arrow down", "arrow up", "S", "W", "d-pad down", "d-pad up", "axis down", "axis up" })
            foreach (int fps in new[] { 30, 60, 144 })
                data.Add(input, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(HeldInputsAtRates))]
    public void Every_held_scroll_input_keeps_the_same_pace_at_any_frame_rate(string input, int framesPerSecond)
    {
        using var p = new PanelStage();
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        bool back = input.EndsWith("up", StringComparison.Ordinal) || input == "W";
        // Starts at the far end from the direction of travel, so that the whole 0.72 fits before
        // the clamp.
        p.Panel.__desiredScrollValue = back ? 0f : 1f;
        p.Stage.AimAtNothing();
        p.Stage.Frames(1);
        switch (input)
        {
            // Here the key and the axis are held together, as one arrow press delivers them. They
            // must count as a single step per frame: doubled, the movement would reach the clamp
            // at 1 instead of 0.72.
            case "arrow down": p.Stage.Input.SetHeld(Key.Down, true); p.Stage.Input.SetAxis("DPad_X_Axis", 1); break;
            case "arrow up": p.Stage.Input.SetHeld(Key.Up, true); p.Stage.Input.SetAxis("DPad_X_Axis", -1); break;
            case "S": p.Stage.Headset.Hold(Headset.VirtualDown); break;
            case "W": p.Stage.Headset.Hold(Headset.VirtualUp); break;
            case "d-pad down": p.Stage.Headset.Hold(Headset.DpadDown); p.Stage.Input.SetAxis("DPad_X_Axis", 1); break;
            case "d-pad up": p.Stage.Headset.Hold(Headset.DpadUp); p.Stage.Input.SetAxis("DPad_X_Axis", -1); break;
            case "axis down": p.Stage.Input.SetAxis("DPad_X_Axis", 1); break;
            case "axis up": p.Stage.Input.SetAxis("DPad_X_Axis", -1); break;
        }
        // Half a second at 12 steps of 1/100 × 0.2 each sixtieth of a second: 0.72 of the text, at any rate.
        for (int i = 0; i < framesPerSecond / 2; i++) p.Stage.World.Frame(1f / framesPerSecond);
        Assert.Equal(0.72f, MathF.Abs(p.Panel.__desiredScrollValue - (back ? 0f : 1f)), 3);
        // ScrollPosition is 1 minus the scroll value, so a run back from the end shows 0.28 where
        // a run forward shows 0.72.
        Assert.Equal(back ? 0.28f : 0.72f, p.Panel.ScrollPosition, 3);
    }

    /// <summary>
    /// A page is 9 × 50 / 1000 = 0.45, so page down takes 1 to 0.55 and page up takes 0.5 to 0.95.
    /// From 0.3 the result would be -0.15 and is clamped to 0. The page keys work with the gaze on
    /// or off the text.
    /// </summary>
    [Theory]
    [InlineData(Key.PageDown, false, 1f, 0.55f)]
    [InlineData(Key.PageDown, true, 0.3f, 0f)]           // the last page: no further than the end
    [InlineData(Key.PageUp, false, 0.5f, 0.95f)]
    [InlineData(Key.GamepadRightShoulder, true, 1f, 0.55f)]
    [InlineData(Key.GamepadLeftShoulder, true, 0.5f, 0.95f)]
    [InlineData(Key.GamepadRightShoulder, false, 1f, 1f)] // the shoulders page only the text looked at
    public void A_page_key_held_moves_the_text_one_screenful_once(Key key, bool looking, float from, float expected)
    {
        // Nine lines on display of 50 units each, over 1000 units of text beyond the first screenful: a page is 0.45.
        using var p = new PanelStage(panel => panel.lines_on_display = 9);
        p.Panel.ResizingContentZone!.fontSize = 50;
        p.Panel.ResizingContentZone.lineSpacing = 1;
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(29);
        p.Panel.__desiredScrollValue = from;
        if (looking) p.LookAt(50); else p.Stage.AimAtNothing();
        p.Stage.Frames(2);
        // As on the desktop, a page key is not "any key": it does not also scroll by gaze.
        p.Stage.Input.SetOwnActionKeys(Lectern.Desktop.Input.InputMapping.OwnActionKeys);
        p.Stage.Input.SetHeld(key, true);
        // Ten frames with the key down must still give one page; repeating on each frame would run
        // on to the end.
        p.Stage.Frames(10);
        Assert.Equal(expected, p.Panel.__desiredScrollValue, 4);
        Assert.Equal(1 - expected, p.Panel.TheScrollbar!.value, 4);
    }

    [Fact]
    public void Looking_at_an_item_inside_the_panel_hovers_the_panel_and_shows_that_items_cursor()
    {
        var hand = CodeTemplates.MakeSprite("hand");
        Node child = null!;
        using var p = new PanelStage(panel =>
        {
            panel.enable_hover_fx = true;
            // The item is added during the build because the panel is expected to list it in
            // __children after the first frame. It stands at z 4.9, in front of the panel's face
            // at 4.99, so the gaze meets it first.
            child = panel.Node.AddChild("Next");
            child.Transform.Position = new Vector3(0.5f, 0.5f, 4.9f);
            child.Add<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.02f);
            child.Add<VRInteractiveItem>().autoScale = false;
            child.Add<AddVRCrossHair>().crossHair = hand;
        });
        p.Stage.Frames(1);
        Assert.Contains(child.Get<VRInteractiveItem>()!, p.Panel.__children);
        p.Panel.TxtChangeEvent(100);

        p.Stage.Aim(child.Transform.Position);
        p.Stage.Frames(30);
        // The gaze's current item is the child and not the panel, yet the panel must still count
        // as hovered and grow.
        Assert.Same(child.Get<VRInteractiveItem>(), p.Gaze.CurrentInteractible);
        Assert.Same(hand, p.Gaze.cursorImage!.sprite);
        Assert.True(p.Panel.Transform.LocalScale.X > 1f, "the panel grows while an item in it is looked at");
    }

    /// <summary>
    /// No TxtChangeEvent has come before the key is held, so there is no line count to scale the
    /// step. One frame then goes the whole way from 0.5 to 0, where 100 lines would give 0.0288. A
    /// text of zero lines must give a full-size scrollbar, not a failed division.
    /// </summary>
    [Fact]
    public void Before_any_text_a_step_jumps_to_an_end()
    {
        using var p = new PanelStage();
        p.Panel.__desiredScrollValue = 0.5f;
        p.Stage.AimAtNothing();
        p.Stage.Input.SetHeld(Key.Down, true);
        p.Stage.Frames(1);
        Assert.Equal(0f, p.Panel.__desiredScrollValue);
        p.Panel.TxtChangeEvent(0);
        Assert.Equal(1f, p.Panel.TheScrollbar!.size);
    }

    [Fact]
    public void Flipping_twice_from_270_gives_90_then_270_and_the_panel_turns_toward_it()
    {
        using var p = new PanelStage();
        p.Panel.Transform.EulerAngles = new Vector3(0, 270, 0);
        // Rotation and target are set alike, so the panel is at rest until the flip. 270 + 180 =
        // 450 wraps to 90, and 90 + 180 gives 270 without wrapping.
        p.Panel.__targetRotation = new Vector3(0, 270, 0);
        p.Panel.FlipBy180Degrees();
        Assert.Equal(90f, p.Panel.__targetRotation.Y);
        p.Stage.Frames(30);
        Assert.Equal(90f, p.Panel.Transform.EulerAngles.Y, 2);
        p.Panel.FlipBy180Degrees();
        Assert.Equal(270f, p.Panel.__targetRotation.Y);
    }

    /// <summary>
    /// A target of exactly 360 is not wrapped to 0, while the panel's own yaw may read as close to
    /// 0 or close to 360 for the same heading. The turn has to treat these as equal, or it would
    /// never arrive.
    /// </summary>
    [Fact]
    public void A_flip_to_exactly_360_settles_instead_of_spinning()
    {
        using var p = new PanelStage();
        p.Panel.Transform.EulerAngles = new Vector3(0, 180, 0);
        p.Panel.__targetRotation = new Vector3(0, 180, 0);
        p.Panel.FlipBy180Degrees();
        Assert.Equal(360f, p.Panel.__targetRotation.Y);
        p.Stage.Frames(60);
        var yaw = p.Panel.Transform.EulerAngles.Y;
        p.Stage.Frames(5);
        // Compared without tolerance: once settled, five more frames may not move the yaw at all.
        Assert.Equal(yaw, p.Panel.Transform.EulerAngles.Y);
        Assert.True(yaw < 0.01f || yaw > 359.99f, $"yaw {yaw}");
    }

    /// <summary>
    /// The log still names the zone arrow, so the arrow is set first and the item's own cross hair
    /// goes over it. The final sprite shows that the order holds by the end of the frame.
    /// </summary>
    [Fact]
    public void The_panels_own_cross_hair_replaces_the_zone_arrow_in_the_same_frame()
    {
        using var p = new PanelStage();
        var own = CodeTemplates.MakeSprite("own");
        p.Panel.Node.Get<VRInteractiveItem>()!.crossHair = own;
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        p.LookAt(20);
        p.Stage.Frames(3);
        Assert.Same(own, p.Gaze.cursorImage!.sprite);
        Assert.Contains("SetCursor: DownVeryFast", p.Stage.Log);
    }

    /// <summary>
    /// The upper bound of 1.2 guards against growth that keeps adding up over 200 frames. On the
    /// way back only a smaller scale is required, not a full return to 1.
    /// </summary>
    [Fact]
    public void The_hover_growth_approaches_its_target_and_returns_when_the_gaze_leaves()
    {
        using var p = new PanelStage(panel => panel.enable_hover_fx = true);
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(100);
        p.LookAt(50);
        p.Stage.Frames(200);
        float grown = p.Panel.targetObject!.Transform.LocalScale.X;
        Assert.InRange(grown, 1.01f, 1.2f);
        p.Stage.AimAtNothing();
        p.Stage.Frames(400);
        Assert.True(p.Panel.targetObject.Transform.LocalScale.X < grown);
    }

    [Fact]
    public void The_companion_panel_toggles()
    {
        using var p = new PanelStage();
        var companion = p.Stage.Scene.CreateNode("Companion");
        // No companion has been assigned yet, and the call must pass without one.
        p.Panel.ToggleEnablePanel();
        p.Panel.enable_panel = companion;
        p.Panel.ToggleEnablePanel();
        Assert.False(companion.ActiveSelf);
        p.Panel.ToggleEnablePanel();
        Assert.True(companion.ActiveSelf);
    }
}

/// <summary>Look to scroll: the gaze alone moves the passage, at a pace set by how far from the still middle band it rests.</summary>
public sealed class LookToScrollTests
{
    /// <summary>
    /// Sixty lines of 50 units. It must agree with the line count in Reading: 69 lines less the 9
    /// on display leaves 60 to scroll.
    /// </summary>
    const float Range = 3000f;

    /// <summary>
    /// Nine lines on display of 50 units each over 3000 units of text beyond the first screenful (60 lines), look to
    /// scroll on, the text in the middle and the gaze on the panel.
    /// </summary>
    static PanelStage Reading(bool on = true)
    {
        var p = new PanelStage(panel => panel.lines_on_display = 9);
        p.Panel.ResizingContentZone!.fontSize = 50;
        p.Panel.ResizingContentZone.lineSpacing = 1;
        p.Text.sizeDelta = new Vector2(1400, Range);
        p.Stage.World.Settings.SetInt(Lectern.SettingKeys.LookToScroll.Key, on ? 1 : 0);
        p.Stage.Frames(1);
        p.Panel.TxtChangeEvent(69);
        // ScrollTo comes after TxtChangeEvent, which would otherwise put the text back at the
        // start. The middle leaves 30 lines either way, more than two seconds at the quickest pace
        // allowed below, so Pace never runs into an end.
        p.Panel.ScrollTo(0.5f);
        p.LookAt(50);
        p.Stage.Frames(2);
        return p;
    }

    /// <summary>Lines a second the text shown moves toward the end (negative: back), over a second once the gaze has rested.</summary>
    static float Pace(PanelStage p, float percent)
    {
        // The first 50 frames, one second, let the rest delay and the easing pass; only the second
        // after them is measured. A shift of 0.02 in that second is 60 units, or 1.2 lines.
        p.LookAt(percent);
        p.Stage.Frames(50);
        float from = p.Panel.ShownPosition;
        p.Stage.Frames(50);
        return (p.Panel.ShownPosition - from) * Range / 50f;
    }

    [Theory]
    [InlineData(50f, 0f, 0f)]      // the middle is still
    [InlineData(36f, 0f, 0f)]      // the band's lower edge, still inside
    [InlineData(64f, 0f, 0f)]      // and its upper edge
    [InlineData(33f, 1f, 1.3f)]    // just below the band: about a line a second
    [InlineData(2f, 7f, 9f)]       // at the bottom: about a screenful
    [InlineData(67f, -1.3f, -1f)]  // just above the band: a line a second back
    [InlineData(98f, -9f, -7f)]    // at the top: a screenful back
    public void The_gaze_alone_reads_on_below_the_still_band_and_back_above_it(float percent, float least, float most)
    {
        using var p = Reading();
        float pace = Pace(p, percent);
        Assert.InRange(pace, least, most);
        // The text shown is where the scroll is going: nothing glides behind the gaze.
        Assert.Equal(p.Panel.ScrollPosition, p.Panel.ShownPosition, 4);
        // The least pace is 0 in the still rows alone, so it doubles as the expected answer for
        // InStillBand. The band includes both its edges, 36 and 64.
        Assert.Equal(Quill_PanelControllerScrollText.InStillBand(percent), least == 0);
    }

    [Fact]
    public void Switched_off_the_gaze_alone_moves_nothing()
    {
        using var p = Reading(on: false);
        Assert.Equal(0f, Pace(p, 5f));
    }

    /// <summary>
    /// Ten frames, 0.2 seconds, must pass without movement. After 0.6 seconds the scroll must have
    /// begun, so the delay has to end somewhere between the two.
    /// </summary>
    [Fact]
    public void A_glance_out_of_the_band_moves_nothing_and_the_pace_eases_in()
    {
        using var p = Reading();
        p.LookAt(5);
        p.Stage.Frames(10);
        Assert.Equal(0.5f, p.Panel.ShownPosition, 5);
        Assert.False(p.Panel.LookScrollInProgress);
        p.Stage.Frames(20);
        Assert.True(p.Panel.LookScrollInProgress);
        Assert.True(p.Panel.ShownPosition > 0.5f);
    }

    [Fact]
    public void At_the_end_the_text_stops_and_a_held_button_takes_over_from_the_gaze()
    {
        using var p = Reading();
        p.LookAt(5);
        // Sixteen seconds for the 30 lines left, so the end is reached well before the checks.
        p.Stage.Frames(800);
        Assert.Equal(1f, p.Panel.ShownPosition, 5);
        Assert.Equal("NoScroll", p.Cursor);
        Assert.True(p.Panel.AtEnd);

        // High on the panel with a button held, the hold's zones move it back, not look to scroll's slower pace.
        p.LookAt(90);
        p.Stage.Input.SetHeld(Key.Space, true);
        p.Stage.Frames(2);
        Assert.True(p.Panel.HoldScrollInProgress);
        Assert.False(p.Panel.LookScrollInProgress);
        Assert.Equal("UpVeryFast", p.Cursor);
    }

    /// <summary>
    /// With look to scroll on, the arrows follow other limits than the held zones: 20 percent shows
    /// DownFast and 80 percent UpFast, where a held scroll has the very fast zones at these
    /// heights.
    /// </summary>
    [Theory]
    [InlineData(50f, true, null)]
    [InlineData(20f, false, "DownFast")]
    [InlineData(80f, false, "UpFast")]
    public void The_cursor_shows_the_plain_ring_in_the_still_band_and_the_way_outside_it(float percent, bool still, string? zone)
    {
        using var p = Reading();
        // Reading leaves the gaze at 50 percent, inside the still band, so the sprite taken here
        // is the plain ring that the first row expects to keep.
        var ring = p.Gaze.cursorImage!.sprite;
        p.LookAt(percent);
        p.Stage.Frames(2);
        Assert.Equal(still, p.Panel.GazeInStillBand);
        if (zone == null) Assert.Same(ring, p.Gaze.cursorImage!.sprite);
        else Assert.Equal(zone, p.Cursor);
    }
}
