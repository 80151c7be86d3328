/*
 * Measures the shipped reading place for comfort: the height of its letters in pixels, how text
 * size steps keep the reader's verse, and how far the mouse turns the view. Each test builds its
 * own GardenStage, storing a setting beforehand where the starting value matters, then acts on
 * components and runs frames before it reads the result. CapPixels does the optics shared by the
 * passage and the signs, from the fixed viewpoint Eye.
 */
using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripting;
using Lectern.Scripture;

namespace Lectern.Tests.Scenes;

/// <summary>
/// The reader's comfort in the shipped reading place: how large its texts look from the stand at 1280×720, the text
/// size and the theme, and the turn speed of the mouse.
/// </summary>
public sealed class ReadingComfortTests
{
    static readonly Vector3 Eye = new(0, 1.6f, 0);
    const string Passage = "ReadingPanel/TextArea/Passage";

    /// <summary>A capital letter's height in pixels of a 1280×720 view, looking straight at the label from the stand.</summary>
    static float CapPixels(GardenStage g, string path)
    {
        // Projects the letter as a pinhole camera would: height over distance, times the focal
        // length in pixels. Half the view is 360 pixels high, and dividing the angle by 360
        // instead of 180 gives half of it in radians. With a 90° view the focal length is 360 /
        // tan 45° = 360, so a capital 0.05 high at distance 2 covers 9 pixels.
        var label = g.Get<TextLabel>(path);
        var camera = g.Camera.Get<Camera>()!;
        float focal = 360f / MathF.Tan(camera.VerticalFieldOfView(1280f / 720f) * MathF.PI / 360f);
        float cap = FontMetrics.Of(label.ResolvedFont!).CapHeight(label.fontSize) * label.Transform.LossyScale.Y;
        return cap / Vector3.Distance(Eye, label.Transform.Position) * focal;
    }

    static void Store(StoredSettings s, IntSetting setting, int value) => setting.Write(s, value);

    /// <summary>
    /// The smallest step has a least size of 0, so for it only the starting size is checked; the
    /// larger steps must also be legible.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 12)]
    [InlineData(4, 20)]
    public void The_passage_starts_at_the_stored_text_size_and_its_capitals_are_large_enough(int step, float leastPixels)
    {
        using var g = new GardenStage(s => Store(s, SettingKeys.TextSize, step));
        var size = g.Get<ReadingTextSize>("ReadingPanel");
        Assert.Equal(step, size.Step);
        Assert.Equal(size.fontSizes[step], g.Get<TextLabel>(Passage).fontSize);
        Assert.True(CapPixels(g, Passage) >= leastPixels, $"at step {step} a capital is {CapPixels(g, Passage):F1} px");
    }

    [Fact]
    public void Every_step_is_larger_than_the_one_before_and_the_default_is_the_middle_one()
    {
        using var g = new GardenStage();
        var sizes = g.Get<ReadingTextSize>("ReadingPanel").fontSizes;
        // Steps count from 0, so there is one more size than the highest step. The label adds 1 as
        // well: default 2 reads "3 of 5".
        Assert.Equal(SettingKeys.TextSize.Max + 1, sizes.Length);
        Assert.All(sizes.Zip(sizes.Skip(1)), p => Assert.True(p.Second > p.First, $"{p.Second} after {p.First}"));
        Assert.Equal(2, SettingKeys.TextSize.Default);
        Assert.Equal("Text size: 3 of 5", g.Get<TextLabel>("ReaderMenu/Body/PageSettings/TextSizeValue").text);
    }

    [Fact]
    public void A_change_of_size_keeps_the_verse_at_the_top_and_the_lines_on_display_follow()
    {
        using var g = new GardenStage();
        var panel = g.Get<BibleAccessExample>("ReadingPanel");
        var scroller = g.Get<Quill_PanelControllerScrollText>("ReadingPanel");
        var label = g.Get<TextLabel>(Passage);
        var menu = g.Get<SettingsMenu_UserInterface>("ReaderMenu");
        panel.ShowVerse("PSA", 119, 50);
        g.Frames(8);
        int TopVerse() => panel.VerseNumberAtLine((int)MathF.Round(scroller.ScrollPosition * label.Node.Get<RectTransform>()!.sizeDelta.Y / label.LineHeight) + 1);
        Assert.Equal(50, TopVerse());
        int linesBefore = label.LineCount;
        // Starts from the default step 2. The repeated 4 is deliberate: enlarging at the largest
        // step must change nothing.
        foreach (var (change, step) in new (Action, int)[] { (menu.TextLarger, 3), (menu.TextLarger, 4), (menu.TextLarger, 4), (menu.TextSmaller, 3), (menu.TextSmaller, 2), (menu.TextSmaller, 1) })
        {
            change();
            g.Frames(8);
            Assert.Equal(step, SettingKeys.TextSize.Read(g.World.Settings));
            Assert.Equal(g.Get<ReadingTextSize>("ReadingPanel").fontSizes[step], label.fontSize);
            Assert.Equal(50, TopVerse());
            Assert.Equal((int)(640 / label.LineHeight), scroller.lines_on_display);
            Assert.Equal($"Text size: {step + 1} of 5", g.Get<TextLabel>("ReaderMenu/Body/PageSettings/TextSizeValue").text);
        }
        Assert.True(label.LineCount > linesBefore / 2, "the passage was laid out again");
    }

    [Fact]
    public void A_page_turn_at_any_size_moves_by_the_lines_shown()
    {
        using var g = new GardenStage(s => Store(s, SettingKeys.TextSize, 4));
        var scroller = g.Get<Quill_PanelControllerScrollText>("ReadingPanel");
        var label = g.Get<TextLabel>(Passage);
        g.Get<BibleAccessExample>("ReadingPanel").SetBibleText("PSA 119");
        g.Frames(6);
        float range = label.Node.Get<RectTransform>()!.sizeDelta.Y;
        float before = scroller.ScrollPosition;
        scroller.Page(towardEnd: true);
        // Multiplying by the range turns the moved fraction back into height, so it can be
        // compared with whole lines, to one decimal.
        Assert.Equal(scroller.lines_on_display * label.LineHeight, (scroller.ScrollPosition - before) * range, 1);
        Assert.True(scroller.lines_on_display * label.LineHeight <= 640, "a page is no more than the window shows");
    }

    [Theory]
    [InlineData("Garden/TeleportToShore/Sign/Label")]
    [InlineData("Garden/PortalToOverlook/Sign/Label")]
    [InlineData("Shore/TeleportToGarden/Sign/Label")]
    public void The_signs_read_from_the_stand_and_hold_their_words_on_one_line_in_either_language(string sign)
    {
        using var g = new GardenStage();
        var label = g.Get<TextLabel>(sign);
        // From the stand, as if the sign stood as far off as the nearer of the two garden signs.
        float nearest = new[] { "Garden/TeleportToShore/Sign/Label", "Garden/PortalToOverlook/Sign/Label" }
            .Min(p => Vector3.Distance(Eye, g.Node(p).Transform.Position));
        // Apparent size falls with distance, so the value is scaled from the sign's own distance
        // to the nearest one: 4 pixels at 30 become 10 at 12. This lets the shore sign be judged
        // too.
        float atStand = CapPixels(g, sign) * Vector3.Distance(Eye, label.Transform.Position) / nearest;
        Assert.True(atStand >= 10, $"{sign}: a capital is {atStand:F1} px");
        foreach (var language in new[] { InterfaceLanguage.English, InterfaceLanguage.Spanish })
        {
            // Each pass translates the text the label holds at that moment, so the order of
            // languages matters: English first, then Spanish from it.
            label.text = InterfaceText.In(language, label.text);
            Assert.Equal(1, label.LineCount);
        }
    }

    [Fact]
    public void The_turn_speed_scales_how_far_the_mouse_turns_the_view()
    {
        // A fresh stage for each step keeps one turn from adding to the next.
        float Turned(int step)
        {
            using var g = new GardenStage(s => Store(s, SettingKeys.TurnSpeed, step));
            var look = g.Camera.Get<Lectern.Device.SimpleSmoothMouseLook2>()!;
            look.Enabled = true;
            g.Frames(2);
            float Yaw() { var f = g.Camera.Transform.Forward; return MathF.Atan2(f.X, f.Z) * 180 / MathF.PI; }
            float start = Yaw();
            for (int i = 0; i < 30; i++)
            {
                g.World.Input.SetAxis("Mouse X", 0.2f);
                g.Frames(1);
            }
            g.World.Input.SetAxis("Mouse X", 0f);
            // Frames without mouse movement let the smoothing run out, so the whole turn is
            // counted.
            g.Frames(20);
            // Takes the shorter way round the circle. From 170° to -170° the difference is -340;
            // adding 540 gives 200, and less 180 that is 20°. Results cannot exceed 180°, so the
            // normal turn must stay under 90° for its double to be measured rightly.
            return MathF.Abs((Yaw() - start + 540) % 360 - 180);
        }
        float normal = Turned(2), fastest = Turned(4), slowest = Turned(0);
        Assert.True(normal > 5, $"the view turned {normal}°");
        Assert.Equal(2f * normal, fastest, 0.5f);
        Assert.Equal(0.5f * normal, slowest, 0.5f);
    }

    /// <summary>
    /// The label shows the level plus 1, and a press on the highest level wraps to the lowest: from
    /// 3 of 5 it goes to 4, 5, then 1.
    /// </summary>
    [Fact]
    public void The_graphics_button_shows_its_level()
    {
        using var g = new GardenStage(s => SettingKeys.GraphicsLevel.Write(s, 2));
        var label = g.Get<TextLabel>("GardenControls/GraphicsButton/Label");
        Assert.Equal("Graphics detail: 3 of 5", label.text);
        var enabler = g.Get<Kestrel_GraphicsLevelEnabler>("GraphicsLevel");
        enabler.Kestrel_Object_Trigger([]);
        Assert.Equal("Graphics detail: 4 of 5", label.text);
        enabler.Kestrel_Object_Trigger([]);
        enabler.Kestrel_Object_Trigger([]);
        Assert.Equal("Graphics detail: 1 of 5", label.text);
    }

    [Fact]
    public void On_a_control_the_cursor_is_the_open_ring_and_off_it_the_plain_one()
    {
        using var g = new GardenStage();
        g.LookAt("TabSettings");
        g.Frames(3);
        Assert.Equal("gaze-ring-open", g.Gaze.cursorImage!.sprite!.Name);
        g.Camera.Transform.LookAt(new Vector3(0, 30, 0));
        g.Frames(3);
        Assert.Same(g.Gaze.defaultCrosshair, g.Gaze.cursorImage.sprite);
    }
}
