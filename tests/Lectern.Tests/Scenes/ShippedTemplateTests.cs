/*
 * Builds small scenes in code around the shipped templates and drives them frame by frame with a
 * simulated gaze. Build places the camera, the requested templates and a VREventSystem, and leaves
 * the last camera and event system in fields that the helpers and assertions share. A test then
 * runs at least one frame so that components set themselves up, turns the camera with LookAtText
 * or LookAt, and runs more frames for the gaze to take effect. Results are read from the event
 * system, the panel components and the log.
 */
using System.Numerics;
using GazeInput;
using Lectern.Interaction;
using Lectern.Runtime;
using Lectern.Scripture;
using Lectern.Tests.Support;

namespace Lectern.Tests.Scenes;

/// <summary>The cursor, fill, reading-panel and gaze-options templates of the asset directory, in a scene built in code.</summary>
public sealed class ShippedTemplateTests : IDisposable
{
    readonly TestRuntime _t = new();
    readonly SceneFileSource _source = new(Repo.Assets);
    VREventSystem _gaze = null!;
    Node _camera = null!;

    public ShippedTemplateTests()
    {
        _t.World.SceneSource = _source;
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    /// <summary>
    /// Creates the scene that the test will use and refreshes _camera and _gaze, so neither may be
    /// read before this call. The configure callback runs while the scene is still being built,
    /// which lets a test choose fillAnimation before the first frame picks the cursor's fill.
    /// Template positions are in world space, with the camera at eye height 1.6 on the origin.
    /// </summary>
    Scene Build(Action<VREventSystem>? configure = null, params (string template, Vector3 at)[] templates)
    {
        return _t.NewScene("Sanctuary", s =>
        {
            _camera = s.CreateNode("Main Camera");
            _camera.Tag = "MainCamera";
            _camera.Transform.Position = new Vector3(0, 1.6f, 0);
            _camera.Add<Camera>();
            foreach (var (template, at) in templates)
            {
                var n = _source.Instantiate(template, _t.World.Services)!;
                n.Transform.Position = at;
                s.AddRoot(n);
            }
            _gaze = s.CreateNode("EventSystem").Add<VREventSystem>();
            configure?.Invoke(_gaze);
        });
    }

    void Frames(int n) { for (int i = 0; i < n; i++) _t.World.Frame(0.02f); }

    /// <summary>Puts the gaze on the reading panel's text area at (<paramref name="u"/>, <paramref name="v"/>) of its width and height from the bottom left.</summary>
    void LookAtText(Scene scene, float u, float v)
    {
        // The collider's world box stands in for the text area. Its Min.Z face is the one nearer
        // the camera, which sits at Z = 0 with the panel at positive Z. With u = 0.5 and v = 0.1
        // the gaze lands midway across and a tenth of the way up.
        var box = scene.FindActive("ReadingPanel")!.Get<BoxCollider>()!.WorldBounds;
        _camera.Transform.LookAt(new Vector3(box.Min.X + u * box.Size.X, box.Min.Y + v * box.Size.Y, box.Min.Z));
    }

    /// <summary>
    /// Verses are separated by a blank line, so n verses lay out as at least 2n - 1 lines, and as
    /// more when a verse wraps. Tests therefore take the real count from the label.
    /// </summary>
    static string Passage(int verses) =>
        string.Join("\r\n\r\n", Enumerable.Range(1, verses).Select(v => $"{v}. Blessed is the one who walks not in the counsel of the wicked, nor stands in the way of sinners."));

    [Theory]
    [InlineData(CrosshairType.Radial, "Radial 1")]
    [InlineData(CrosshairType.RadialSimple, "Radial 2")]
    [InlineData(CrosshairType.Simple, "Radial0")]
    [InlineData(CrosshairType.Shrink, "Radial 3")]
    public void The_cursor_templates_have_what_set_up_needs(CrosshairType type, string fill)
    {
        Build(g => g.fillAnimation = type);
        // The cursor, its canvas and the fill object are read only after this frame, since the
        // event system is merely added and configured in Build.
        Frames(1);
        Assert.Equal("Crosshair", _gaze.cursor!.Tag);
        Assert.Same(_gaze.crosshairCanvas, _gaze.cursor.Parent);
        Assert.Equal("gaze-ring", _gaze.defaultCrosshair!.Name);
        Assert.True(_gaze.crosshairAnimator!.HasState("Start"));
        Assert.Equal(fill, _gaze.crosshairFillObj!.Name);
        Assert.NotNull(_gaze.fillAnimator);
        if (type == CrosshairType.Simple) Assert.Equal(ImageType.Filled, _gaze._imageFill!.type);
    }

    /// <summary>
    /// Every image the cursor shows, as the cursor tints it, holds dark ink and a light halo: one of them stands out on
    /// the parchment, on the dark buttons and against the sky.
    /// </summary>
    [Fact]
    public void The_cursor_shows_dark_ink_inside_a_light_halo_in_every_image()
    {
        Build(null, ("ReadingPanel", new Vector3(0, 1.55f, 1.8f)));
        Frames(1);
        var scroller = _t.World.Scene.FindActive("ReadingPanel")!.Get<Quill_PanelControllerScrollText>()!;
        var sprites = new[] { _gaze.defaultCrosshair!, scroller.IconSprite_NoScroll!, scroller.IconSprite_DownSlow!, scroller.IconSprite_DownFast!,
            scroller.IconSprite_DownVeryFast!, scroller.IconSprite_UpSlow!, scroller.IconSprite_UpFast!, scroller.IconSprite_UpVeryFast! };
        // The same tint is applied to each sprite below, because the scroll icons replace the ring
        // in this one image.
        var tint = _gaze.cursorImage!.color;
        foreach (var sprite in sprites)
        {
            // The pixels come from the PNG named after the sprite, so a sprite's name must match
            // its file in the images folder.
            var (_, _, pixels) = Lectern.Tests.Desktop.Window.Screenshots.Read(Path.Combine(Repo.Assets, "images", sprite.Name + ".png"));
            // Luminance of the tinted colour, over the pixels that are mostly opaque.
            var shown = pixels.Where(p => p.A * tint.A > 200)
                .Select(p => (0.2126f * p.R * tint.R + 0.7152f * p.G * tint.G + 0.0722f * p.B * tint.B) / 255f).ToList();
            Assert.True(shown.Any(l => l < 0.25f), $"{sprite.Name} has no dark ink");
            Assert.True(shown.Any(l => l > 0.8f), $"{sprite.Name} has no light halo");
        }
    }

    [Theory]
    [InlineData(CrosshairType.Radial)]
    [InlineData(CrosshairType.RadialSimple)]
    [InlineData(CrosshairType.Shrink)]
    public void The_fills_grow_through_the_dwell_and_finish_as_the_click_comes(CrosshairType type)
    {
        var scene = Build(g => { g.fillAnimation = type; g.autoClickTime = 1; }, ("ReadingPanel", new Vector3(0, 1.6f, 2.5f)));
        Frames(1);
        // Dwell clicking is switched on after the set-up frame and before the gaze reaches the
        // panel, so the whole dwell is observed from its beginning.
        _gaze.autoClick = true;
        LookAtText(scene, 0.5f, 0.5f);
        var fill = _gaze.crosshairFillObj!.Get<CursorFill>()!;
        var image = _gaze.crosshairFillObj.GetInSubtree<Image>(includeInactive: true)!;
        // Radial shows progress by how much of the image is filled, while the other two show it by
        // size, so each type is measured on the property that moves.
        float Shown() => type switch
        {
            CrosshairType.Radial => image.fillAmount,
            _ => image.Transform.LocalScale.X,
        };
        var seen = new List<(float progress, float shown)>();
        // One second of dwell at 0.02 s a frame is about 50 frames. The cap of 200 samples ends
        // the loop if the fill keeps showing and no click arrives.
        while (!_gaze.clicking && seen.Count < 200)
        {
            Frames(1);
            // Samples are kept only once the look has outlasted clickDelay and the fill is active,
            // because before that there is no progress to compare.
            if (_gaze.lookTime > _gaze.clickDelay && _gaze.crosshairFillObj.ActiveSelf) seen.Add((fill.Progress, Shown()));
        }
        Assert.True(_gaze.clicking);
        Assert.True(seen.Count > 20, $"shown for {seen.Count} frames");
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second.progress >= p.First.progress), "progress never falls while dwelling");
        // The last frame before the click shows the fill (nearly) complete.
        var (last, shown) = seen[^2];
        Assert.InRange(last, 0.9f, 1f);
        switch (type)
        {
            case CrosshairType.Radial: Assert.Equal(last, shown); break;
            case CrosshairType.RadialSimple: Assert.Equal(last * 0.0004f, shown, 6); break;
            // Shrink runs the other way: the scale factor falls from 2.2 at progress 0 to 1 at
            // progress 1. Halfway it is 2.2 - 0.6 = 1.6, giving a scale of 0.0008, and it ends at
            // 0.0005.
            case CrosshairType.Shrink: Assert.Equal((2.2f - 1.2f * last) * 0.0005f, shown, 6); break;
        }
    }

    [Theory]
    [InlineData(CrosshairType.Radial)]
    [InlineData(CrosshairType.RadialSimple)]
    [InlineData(CrosshairType.Shrink)]
    public void Without_the_dwell_click_the_fill_shown_on_an_item_draws_nothing(CrosshairType type)
    {
        var scene = Build(g => g.fillAnimation = type, ("ReadingPanel", new Vector3(0, 1.6f, 2.5f)));
        Frames(1);
        LookAtText(scene, 0.5f, 0.5f);
        var image = _gaze.crosshairFillObj!.GetInSubtree<Image>(includeInactive: true)!;
        for (int i = 0; i < 120; i++)
        {
            // Every third frame is short (5 ms against 20 ms), so a fill that leaks a little
            // progress when frame times vary would show. The 120 frames cover 1.8 s.
            _t.World.Frame(i % 3 == 0 ? 0.005f : 0.02f);
            // The event system shows the fill on every item it hits; with nothing counting, it must stay empty.
            Assert.True(_gaze.crosshairFillObj.ActiveSelf);
            // Emptiness differs by type. RadialSimple's scale is divided by its full size to give
            // a share from 0 to 1, while Shrink is at its largest when empty and so must be
            // invisible by alpha.
            float shown = type switch
            {
                CrosshairType.Radial => image.fillAmount,
                CrosshairType.RadialSimple => image.Transform.LocalScale.X / 0.0004f,
                _ => image.color.A,
            };
            Assert.True(shown < 0.002f, $"frame {i}: fill shows {shown}");
        }
    }

    [Fact]
    public void The_reading_panel_hears_the_passage_line_count_from_the_scripture_panel()
    {
        var scene = Build(null, ("ReadingPanel", new Vector3(0, 1.6f, 2.5f)));
        var root = scene.FindActive("ReadingPanel")!;
        var panel = root.Get<Quill_PanelControllerScrollText>()!;
        // The reader's references are set before it joins the node, and populateDataOnStart is off
        // so that SetText below supplies the passage under test.
        var reader = new BibleAccessExample
        {
            Text = root.FindChild("TextArea/Passage")!.Get<TextLabel>(),
            Title = root.FindChild("Title")!.Get<TextLabel>(),
            scroller = panel,
            populateDataOnStart = false,
        };
        root.Add(reader);
        Frames(2);
        reader.SetText("Psalm 119", Passage(30));
        Frames(3);
        int lines = reader.Text!.LineCount;
        Assert.True(lines >= 30, $"{lines} lines");
        Assert.Equal(lines, panel.lines);
        // The handle's size is the share of the passage that nine lines make up: with 36 lines it
        // would be 0.25.
        Assert.Equal(9f / lines, panel.TheScrollbar!.size, 5);
        Assert.Equal(1f, panel.__desiredScrollValue);
    }

    [Fact]
    public void Holding_a_key_while_looking_low_on_the_reading_panel_scrolls_toward_the_end_and_high_back()
    {
        var scene = Build(null, ("ReadingPanel", new Vector3(0, 1.6f, 2.5f)));
        Frames(2);
        var panel = scene.FindActive("ReadingPanel")!.Get<Quill_PanelControllerScrollText>()!;
        var passage = panel.ResizingContentZone!;
        passage.text = Passage(40);
        // Layout is forced here so that LineCount below describes the new passage without waiting
        // for a frame.
        Canvas.ForceUpdateAll(scene);
        int lines = passage.LineCount;
        var rt = passage.Node.Get<RectTransform>()!;
        // No reader component is in this scene, so the test does its work: the content's height
        // becomes the lines beyond the first nine, at least one line, and the panel is told the
        // count. This height is also the full travel of the text, as the position check further
        // down relies on.
        rt.sizeDelta = rt.sizeDelta with { Y = Math.Max(lines - 9, 1) * passage.LineHeight };
        panel.TxtChangeEvent(lines);
        Assert.Equal(9f / lines, panel.TheScrollbar!.size, 5);

        LookAtText(scene, 0.5f, 0.1f);
        Frames(2);
        // The gaze alone chooses direction and speed, as the icon shows; the scrollbar is driven
        // only once the key is held.
        Assert.Equal("scroll-down-veryfast", _gaze.cursorImage!.sprite!.Name);
        _t.World.Input.SetHeld(Key.Space, true);
        Frames(120);
        _t.World.Input.SetHeld(Key.Space, false);
        Assert.True(panel.TheScrollbar.value > 0.5f, $"scrollbar at {panel.TheScrollbar.value}");
        // The text follows the scrollbar with a delay, so 12 s pass with the key released before
        // its offset is compared with height times scrollbar value.
        Frames(600);
        Assert.InRange(rt.anchoredPosition.Y, rt.sizeDelta.Y * panel.TheScrollbar.value - 0.05f, rt.sizeDelta.Y * panel.TheScrollbar.value + 0.05f);

        LookAtText(scene, 0.5f, 0.9f);
        Frames(2);
        _t.World.Input.SetHeld(Key.Space, true);
        Frames(120);
        Assert.Equal(0f, panel.TheScrollbar.value);
        Assert.Equal("scroll-none", _gaze.cursorImage.sprite!.Name);
    }

    [Fact]
    public void The_panel_sizer_reports_the_laid_out_line_count_in_the_first_frame()
    {
        var scene = Build(null, ("ReadingPanel", new Vector3(0, 1.6f, 2.5f)));
        var panel = scene.FindActive("ReadingPanel")!;
        var sizer = panel.Get<CorrectPanelHeight>()!;
        // The text and the extra panel are set before any frame has run, so the sizer's first pass
        // has to work on this passage.
        sizer.Text!.text = Passage(12);
        var background = scene.CreateNode("Backing", panel).Add<RectTransform>();
        sizer.Panels = new[] { background };
        Frames(1);
        int lines = sizer.Text.LineCount;
        Assert.True(lines > 12);
        Assert.Contains("Sending Text Changed Event: " + lines, _t.LogTexts);
        Assert.Equal(lines, panel.Get<Quill_PanelControllerScrollText>()!.lines);
        // The backing's height is the text's preferred height less 200, and its width is 1400; a
        // preferred height of 1000 would give 800.
        Assert.Equal(new Vector2(1400, sizer.Text.PreferredHeight - 200), background.sizeDelta);
        Assert.False(sizer.correctOnStart);
        // Once before the first frame and once in it.
        Assert.Equal(2, _t.LogTexts.Count(l => l == "Sending Text Changed Event: " + lines));
    }

    [Fact]
    public void The_gaze_options_buttons_and_slider_drive_the_event_system()
    {
        var scene = Build(null, ("GazeOptions", new Vector3(0, 1.6f, 2f)));
        Frames(1);
        var options = scene.FindActive("GazeOptions")!;
        Assert.Same(_gaze, options.Get<GazeDemoMenu>()!.system);
        var dwell = options.FindChild("DwellToggle")!;
        Assert.NotNull(dwell.Get<VRInteractiveItem>());
        Assert.NotNull(options.FindChild("CursorStyle")!.Get<VRInteractiveItem>());
        Assert.NotNull(options.FindChild("DwellTime")!.Get<VRInteractiveItem>());

        _camera.Transform.LookAt(dwell.Transform.Position);
        // The new gaze direction needs frames to become the current interactible, and the key
        // press below acts on whatever that is.
        Frames(2);
        Assert.Same(dwell.Get<VRInteractiveItem>(), _gaze.CurrentInteractible);
        _t.World.Input.Tap(Key.Space);
        Frames(1);
        Assert.True(_gaze.autoClick);

        options.FindChild("DwellTime")!.Get<Slider>()!.value = 2.5f;
        // No frame runs between setting the slider and this check, so the change must reach the
        // event system at once through the slider's own notification.
        Assert.Equal(2.5f, _gaze.autoClickTime);
        Assert.Equal("2.5", options.FindChild("DwellTimeValue")!.Get<TextLabel>()!.text);
    }
}
