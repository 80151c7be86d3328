/*
 * Tests the reading place through a GardenStage, which holds the world, scene, camera and gaze and
 * is created anew for each test. Some tests measure the scene as it stands: ground heights, sight
 * lines, letter size, contrast and what fits in the view. Others move it on with Until, which runs
 * to a given scene time, or Frames, and then sample what moved. Button tests first aim the gaze
 * with LookAt and then press, since a press acts on what is being looked at. Positions are in
 * metres, with the reading spot at the origin and the panel ahead along +Z.
 */
using System.Numerics;
using GazeInput;
using Lectern.Runtime;
using Lectern.Scripting;

namespace Lectern.Tests.Scenes;

/// <summary>The reading place of the shipped scene: its ground, light and sky, the life that runs in it, and its controls.</summary>
public sealed class SanctuaryPlaceTests : IDisposable
{
    readonly GardenStage _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The reader's eyes at the reading spot, 1.6 m up. Legibility, the shore sight line and OnView
    /// measure from this fixed point, not from the camera, so they hold wherever the camera is
    /// turned.
    /// </summary>
    static readonly Vector3 Eye = new(0, 1.6f, 0);

    TerrainMesh Ground => _g.Get<TerrainMesh>("Ground");

    [Fact]
    public void The_reader_stands_on_flat_ground_that_rises_to_hills_at_the_horizon()
    {
        // Samples a one-metre grid and keeps the points within 5 m of the origin; the corners of
        // the square are outside the flat circle and are skipped.
        for (float x = -5; x <= 5; x += 1)
            for (float z = -5; z <= 5; z += 1)
                if (x * x + z * z <= 25) Assert.Equal(0f, Ground.HeightAt(new Vector3(x, 0, z)), 3);
        // Takes 24 points, 15 degrees apart, on a circle of 140 m radius. The average is tested,
        // so a gap between hills is allowed as long as the rest make up for it.
        float horizon = Enumerable.Range(0, 24).Average(i => Ground.HeightAt(new Vector3(140 * MathF.Sin(i * MathF.PI / 12), 0, 140 * MathF.Cos(i * MathF.PI / 12))));
        Assert.True(horizon > 8, $"the ground 140 m out averages {horizon} m");
        // The lectern stands under the panel, its desk below the read-on button.
        var stand = _g.Node("LecternStand").Transform.Position;
        var panel = _g.Node("ReadingPanel").Transform.Position;
        // Compares X and Z alone, since the panel hangs above the stand.
        Assert.True(Vector2.Distance(new(panel.X, panel.Z), new(stand.X, stand.Z)) < 0.15f, $"the stand at {stand} is not under the panel at {panel}");
        float desk = _g.Node("LecternStand/Desk").Get<MeshRenderer>()!.WorldBounds.Max.Y;
        // The top of the desk must stay 8 cm below the button's position, or it would cover the
        // button from the front.
        Assert.True(desk < _g.Node("ReadOnButton").Transform.Position.Y - 0.08f, $"the desk reaches {desk} m");
    }

    /// <summary>The corners of a node's rectangle in the world.</summary>
    IEnumerable<Vector3> Corners(string path)
    {
        var rect = _g.Get<RectTransform>(path);
        // The offset from the pivot to the rectangle's lower corner; adding fractions of the width
        // and height then gives the corners wherever the pivot lies.
        var min = rect.MinFromPivot;
        foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            yield return rect.Transform.TransformPoint(new Vector3(min.X + u * rect.Width, min.Y + v * rect.Height, 0));
    }

    /// <summary>
    /// The shapes run from 4:3 (800×600) through 16:9 to about 2.37:1 (2560×1080). A narrow window
    /// is the hard case for width, a wide one for height.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1680, 720)]
    [InlineData(2560, 1080)]
    public void The_first_view_of_any_window_shape_shows_both_panels_whole_and_rests_the_gaze_beside_the_text(int width, int height)
    {
        var camera = _g.Camera.Get<Camera>()!;
        float aspect = width / (float)height;
        // The field of view is in degrees and half of it is needed, hence π / 360. At 1280×720,
        // with a view 64° high, tanY is about 0.62 and tanX about 1.11.
        float tanY = MathF.Tan(camera.VerticalFieldOfView(aspect) * MathF.PI / 360f), tanX = tanY * aspect;
        (float x, float y) Seen(Vector3 p)
        {
            var local = _g.Camera.Transform.InverseTransformPoint(p);
            // Dividing by the distance ahead and by the tangent puts the edges of the view at -1
            // and 1 on both axes, so one comparison serves for each window shape.
            return (local.X / local.Z / tanX, local.Y / local.Z / tanY);
        }
        foreach (var path in new[] { "ReadingPanel", "ReaderMenu/Body/TabBar", "ReaderMenu/Footer" })
            foreach (var corner in Corners(path))
            {
                var (x, y) = Seen(corner);
                Assert.True(MathF.Abs(x) < 1 && MathF.Abs(y) < 1, $"a corner of {path} is out of view at ({x:F2}, {y:F2})");
            }
        // The gaze options lie a small turn to the right: their far edge within 40 degrees of the view's edge.
        float edge = MathF.Atan(tanX) * 180 / MathF.PI;
        // The largest sideways angle among the corners, in degrees from straight ahead. With tanX
        // at 1.11 the view ends at about 48°, so the options may reach to about 88°.
        float far = Corners("GazeOptions").Max(c =>
        {
            var local = _g.Camera.Transform.InverseTransformPoint(c);
            return MathF.Atan2(local.X, local.Z) * 180 / MathF.PI;
        });
        // The lower bound matters as well: the far edge is expected to lie outside the first view,
        // not inside it.
        Assert.InRange(far - edge, 0, 40);
        // The cursor rests beside the text, as the plain ring, not over a line as a scroll sign.
        _g.Frames(3);
        Assert.NotSame(_g.Node("ReadingPanel").Get<VRInteractiveItem>(), _g.Gaze.CurrentInteractible);
        Assert.Same(_g.Gaze.defaultCrosshair, _g.Gaze.cursorImage!.sprite);
    }

    /// <summary>How tall a label's letters look from where the reader stands (font units over distance), and its contrast with the card behind it.</summary>
    (float size, float contrast) Legibility(string label, string card)
    {
        var text = _g.Get<TextLabel>(label);
        var back = _g.Get<Image>(card);
        // The contrast below is worked out from the card's own colour, which holds only if hardly
        // anything behind the card shows through.
        Assert.True(back.color.A >= 0.9f, $"{card} is see-through ({back.color.A})");
        // Relative luminance as used for web contrast ratios: each sRGB channel is made linear,
        // then weighted, with green counting most.
        static float Luminance(Color c)
        {
            static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
        }
        float a = Luminance(text.color), b = Luminance(back.color);
        // World letter height over distance, so a label twice as large and twice as far away
        // scores the same. The lossy scale brings in the scaling of the parents.
        float size = text.fontSize * text.Transform.LossyScale.Y / Vector3.Distance(Eye, text.Transform.Position);
        // Putting the lighter value on top makes the ratio at least 1 for dark on light and light
        // on dark alike; black on white gives 1.05 / 0.05 = 21.
        return (size, (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f));
    }

    [Fact]
    public void Read_on_is_as_legible_as_the_footer_buttons()
    {
        var footer = Legibility("ReaderMenu/Footer/NextChapterButton/Label", "ReaderMenu/Footer/NextChapterButton");
        var readOn = Legibility("ReadOnButton/Label", "ReadOnButton/Card");
        // Size is judged against the footer's labels, so enlarging those also raises what this
        // button must reach.
        Assert.True(readOn.size >= footer.size, $"Read on looks {readOn.size / footer.size:P0} the size of the footer's labels");
        Assert.True(readOn.contrast >= 7, $"Read on has a contrast of {readOn.contrast:F1}:1");
    }

    [Fact]
    public void A_flat_spot_by_the_water_lies_in_view_twenty_to_forty_metres_away_and_the_path_reaches_it()
    {
        // The shore spot is recognised by its shape, a small area set below zero. Single throws if
        // a second area matches, so adding another small sunken area to the ground means narrowing
        // this condition.
        var shoreArea = Ground.areas.Single(a => a.height < 0 && a.radius < 5);
        // The area's centre is a flat pair whose Y is the ground's Z. The height is filled in
        // afterwards from the ground itself.
        var shore = Ground.Transform.TransformPoint(new Vector3(shoreArea.center.X, 0, shoreArea.center.Y));
        shore.Y = Ground.HeightAt(shore);
        Assert.InRange(new Vector2(shore.X, shore.Z).Length(), 20f, 40f);
        // Flat enough to stand on within its radius.
        for (int i = 0; i < 12; i++)
        {
            // Twelve points, 30° apart, on a ring 0.2 m inside the rim, which keeps clear of where
            // the flat area meets the slope.
            var p = shore + new Vector3(MathF.Cos(i * MathF.PI / 6), 0, MathF.Sin(i * MathF.PI / 6)) * (shoreArea.radius - 0.2f);
            Assert.Equal(shore.Y, Ground.HeightAt(p), 2);
        }
        // Just above the water, with water a few metres off.
        var water = _g.Node("Lake/Water").Transform.Position;
        Assert.InRange(shore.Y - water.Y, 0.1f, 0.8f);
        // In view: the line from the reader's eyes to a standing person's eyes there clears the ground.
        var eyes = shore + new Vector3(0, 1.6f, 0);
        // Walks the sight line in steps of 2% of its length, which is 0.4 to 0.8 m for a shore 20
        // to 40 m away. The first 5%, next to the reader, is skipped.
        for (float f = 0.05f; f < 1; f += 0.02f)
        {
            var p = Vector3.Lerp(Eye, eyes, f);
            Assert.True(p.Y > Ground.HeightAt(p), $"the ground hides the shore {f:P0} of the way there");
        }
        // The path leaves the reading spot, reaches the shore and runs on along the water, gently enough to walk.
        var path = _g.Get<PathMesh>("StonePath");
        // The centreline is in the path's own space and must be brought into the world before it
        // is compared with the shore.
        var line = path.Centreline().Select(p => path.Transform.TransformPoint(p)).ToList();
        Assert.True(new Vector2(line[0].X, line[0].Z).Length() < 2, "the path starts at the reading spot");
        Assert.Contains(line, p => Vector2.Distance(new(p.X, p.Z), new(shore.X, shore.Z)) < shoreArea.radius);
        Assert.True(Vector2.Distance(new(line[^1].X, line[^1].Z), new(shore.X, shore.Z)) > 15, "the path goes on along the shore");
        for (int i = 1; i < line.Count; i++)
        {
            var d = line[i] - line[i - 1];
            float run = new Vector2(d.X, d.Z).Length();
            // A slope under 20%: over 1 m of ground the path may rise or fall less than 0.2 m. Two
            // points at the same place would fail, as 0 is not less than 0.
            Assert.True(MathF.Abs(d.Y) < run * 0.2f, $"the path climbs {d.Y} m over {run} m at {line[i]}");
        }
    }

    [Fact]
    public void A_sun_and_a_sky_light_shade_the_place_and_the_fog_fades_into_an_inside_out_sky()
    {
        // Counts active lights alone, so a switched-off spare in the scene does no harm.
        Assert.Single(_g.Scene.FindAll<SunLight>(), s => s.IsActiveAndEnabled);
        var sky = Assert.Single(_g.Scene.FindAll<SkyLight>(), s => s.IsActiveAndEnabled);
        Assert.True(sky.skyColor.B > sky.groundColor.B, "light from above is the sky's, cooler than the ground's");
        Assert.True(_g.Scene.Fog.enabled);
        var dome = _g.Node("SkyDome");
        Assert.NotNull(dome.Get<Sky>());
        Assert.NotNull(dome.Get<Kestrel_FlipNormals>());
        var mesh = dome.Get<MeshRenderer>()!.mesh!;
        // The vertices are taken as offsets from the dome's centre, so a negative product means
        // that the normal points inward. Every 37th vertex is enough of a sample.
        for (int i = 0; i < mesh.Vertices.Length; i += 37) Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) < 0, "the dome is lit from inside");
        // Everything on the ground lies within the dome.
        float radius = dome.Transform.LossyScale.X * 0.5f;
        // The ground is square, so its corners are farther out than its sides: a ground 100 m
        // across reaches 50 m at the sides but 70.7 m at the corners.
        Assert.True(radius > Ground.size / 2 * MathF.Sqrt(2), $"a dome of radius {radius} leaves the ground's corners outside");
    }

    [Fact]
    public void The_day_unfolds_a_welcome_birdsong_drifting_clouds_and_a_veil_of_mist_that_lifts()
    {
        var welcome = _g.Get<CanvasGroup>("WelcomeCard");
        var birds = _g.Get<AudioSource>("Birdsong");
        var veil = _g.Get<MeshRenderer>("Lake/Veil");
        var clouds = Enumerable.Range(1, 5).Select(i => _g.Node($"Clouds/Cloud{i}")).ToList();
        var start = clouds.Select(c => c.Transform.Position).ToList();

        // Until takes a scene time and not a duration, so the times in this test must rise. The
        // checks bracket each change: the welcome is hidden at 1.9 s, partly faded in at 2.6 s,
        // full from 5.9 to 13.9 s and gone by 17.5 s.
        _g.Until(1.9f);
        Assert.Equal(0f, welcome.alpha);
        _g.Until(2.6f);
        Assert.InRange(welcome.alpha, 0.01f, 0.99f);
        _g.Until(5.9f);
        Assert.True(welcome.alpha > 0.999f, $"the welcome shows at {welcome.alpha}");
        Assert.False(birds.isPlaying);
        // Checked 0.3 s after the silence above, which pins the start of the birdsong to between
        // 5.9 and 6.2 s.
        _g.Until(6.2f);
        Assert.True(birds.isPlaying && birds.clip != null);
        _g.Until(13.9f);
        Assert.True(welcome.alpha > 0.999f, $"the welcome shows at {welcome.alpha}");
        _g.Until(17.5f);
        Assert.True(welcome.alpha < 0.001f, $"the welcome still shows at {welcome.alpha}");

        _g.Until(40f);
        Assert.Equal(0.55f, veil.material.color.A, 2);
        // The clouds drift on their belt, all the same way and slowly.
        for (int i = 0; i < clouds.Count; i++)
        {
            var moved = clouds[i].Transform.Position - start[i];
            // More than 40 m and less than 70 m in about 40 s is a drift of roughly 1 to 1.75 m/s
            // towards +X.
            Assert.True(moved.X > 40 && moved.Length() < 70, $"{clouds[i].Name} moved {moved} in 40 s");
        }
        _g.Until(49.9f);
        // Still at full strength just before 50 s, so the veil must lift between here and 62 s.
        Assert.Equal(0.55f, veil.material.color.A, 2);
        _g.Until(62f);
        Assert.Equal(0f, veil.material.color.A);
        Assert.True(_g.Node("GardenLanterns/Lanterns").ActiveInHierarchy, "the lanterns stay lit");
        Assert.True(birds.isPlaying);
    }

    /// <summary>Where a world point shows on the reader's first view, in units of the distance ahead (x right, y up).</summary>
    static Vector2? OnView(Vector3 p) => p.Z <= 0.1f ? null : new Vector2(p.X / p.Z, (p.Y - Eye.Y) / p.Z);

    [Fact]
    public void Nothing_that_moves_is_seen_on_or_around_the_reading_panel_from_the_reading_spot()
    {
        // Every particle layer on, as a reader may choose.
        for (int i = 0; i < 4; i++) _g.Get<Kestrel_GraphicsLevelEnabler>("GraphicsLevel").Kestrel_Object_Trigger([]);
        // Four steps from level 0 reach level 4, the one at which the mist joins the other layers.
        Assert.True(_g.Node("GraphicsLevel/MeadowMist").ActiveInHierarchy);

        // The panel's corners on the view, grown by a margin of a few degrees.
        var rect = _g.Get<RectTransform>("ReadingPanel");
        var corners = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }
            .Select(f => OnView(rect.Transform.TransformPoint(new Vector3(rect.MinFromPivot + rect.Size * f, 0)))!.Value).ToList();
        // In units of the distance ahead; near the middle of the view 0.06 is about 3.4°.
        const float margin = 0.06f;
        var min = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)) - new Vector2(margin);
        var max = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)) + new Vector2(margin);
        // A point behind the reader or closer than 0.1 m has no place on the view, so OnView gives
        // null and the point counts as not near.
        bool Near(Vector3 p) => OnView(p) is { } v && v.X > min.X && v.X < max.X && v.Y > min.Y && v.Y < max.Y;

        // Inactive clouds are collected too, since one may be switched on during the run; the loop
        // skips those not active at that second.
        var bodies = _g.Scene.FindAll<CloudMesh>(includeInactive: true).Select(c => c.Get<MeshRenderer>()!).ToList();
        // Looks once a second for 90 s, by which time the veil of mist has lifted.
        for (float t = 1; t <= 90; t += 1)
        {
            _g.Until(t);
            foreach (var body in bodies.Where(b => b.IsActiveAndEnabled))
            {
                // The matrix is taken once for each body and second, then applied to all its
                // vertices, so the cloud's whole shape is tested and not its centre alone.
                var m = body.Transform.LocalToWorld;
                foreach (var v in body.mesh!.Vertices)
                    Assert.False(Near(Vector3.Transform(v, m)), $"{body.Node.Path} passes by the panel at {t} s");
            }
            // Particles are read again each second, because they are born and die between samples.
            foreach (var s in _g.Scene.FindAll<ParticleSystem>().Where(s => s.IsActiveAndEnabled))
                foreach (var p in s.Particles)
                    Assert.False(Near(p.Position), $"a particle of {s.Node.Path} drifts by the panel at {t} s");
        }
    }

    static bool LanternsLit(GardenStage g) => g.Node("GardenLanterns/Lanterns").ActiveSelf;
    /// <summary>
    /// Read from the settings rather than from the component, so the tests also prove that a press
    /// is saved.
    /// </summary>
    static int Level(GardenStage g) => g.World.Settings.GetInt("Kestrel_GraphicsLevel");
    /// <summary>
    /// Counts the lights out of the pool, since a light that is waiting there is inactive.
    /// </summary>
    static int OrbsOut(GardenStage g) => g.Node("LightOrbs").Children.Count(c => c.ActiveSelf);

    /// <summary>
    /// Pairs 3 buttons with 4 ways to click, which gives 12 cases.
    /// </summary>
    public static TheoryData<string, string> ButtonsAndWays()
    {
        var data = new TheoryData<string, string>();
        foreach (var button in new[] { "LanternsButton", "GraphicsButton", "ReleaseLightButton" })
            foreach (var way in new[] { "select key", "mouse", "gamepad", "look to click" })
                data.Add(button, way);
        return data;
    }

    [Theory]
    [MemberData(nameof(ButtonsAndWays))]
    public void Each_garden_button_answers_every_way_a_reader_clicks(string button, string way)
    {
        // Reduces each button's effect to one number, so the same before-and-after check serves
        // for all three.
        int State() => button switch
        {
            "LanternsButton" => LanternsLit(_g) ? 1 : 0,
            "GraphicsButton" => Level(_g),
            _ => OrbsOut(_g),
        };
        var before = State();
        // Makes sure the gaze really rests on the button; otherwise a press that did nothing would
        // be blamed on the input.
        Assert.Equal(button, _g.LookAt(button)?.Node.Name);
        switch (way)
        {
            case "select key": _g.Press(Key.Space); break;
            case "mouse": _g.Press(Key.Mouse0); break;
            case "gamepad": _g.Press(Key.GamepadSouth); break;
            default:
                // Nothing is pressed here: looking alone must click. The limit is the delay plus
                // the dwell time plus half a second to spare, and the loop ends at the first
                // change.
                _g.Gaze.autoClick = true;
                float until = _g.Time + _g.Gaze.clickDelay + _g.Gaze.autoClickTime + 0.5f;
                while (State() == before && _g.Time < until) _g.Frames();
                _g.Gaze.autoClick = false;
                break;
        }
        // The lanterns toggle, so 1 becomes 0 and 0 becomes 1; the other two go up by one.
        var expected = button == "LanternsButton" ? 1 - before : before + 1;
        Assert.Equal(expected, State());
    }

    [Fact]
    public void The_graphics_button_steps_through_the_levels_showing_one_more_particle_layer_each_time_then_none()
    {
        string[] layers = ["GraphicsLevel/Pollen", "GraphicsLevel/WaterGlints", "GraphicsLevel/MeadowMist"];
        // One digit for each layer in the order of the array, so "110" means pollen and glints
        // without mist.
        string Shown() => string.Concat(layers.Select(l => _g.Node(l).ActiveInHierarchy ? "1" : "0"));
        Assert.Equal("000", Shown());
        _g.LookAt("GraphicsButton");
        var seen = new List<(int, string)>();
        for (int i = 0; i < 5; i++)
        {
            _g.Press(Key.Space);
            seen.Add((Level(_g), Shown()));
        }
        // Level 1 shows no particles although it is not 0; the layers begin at level 2, and the
        // fifth press wraps from 4 to 0.
        Assert.Equal([(1, "000"), (2, "100"), (3, "110"), (4, "111"), (0, "000")], seen);
        Assert.True(_g.Scene.Fog.enabled);
        // A layer that is shown has particles at once.
        _g.Press(Key.Space); _g.Press(Key.Space);
        // The two presses above go from level 0 to level 2, the first that shows pollen.
        Assert.True(_g.Get<ParticleSystem>(layers[0]).ParticleCount > 10);
    }

    [Theory]
    [InlineData("GraphicsLevel/Pollen", "GraphicsButton")]      // where the reader steps the level
    [InlineData("GraphicsLevel/MeadowMist", "GraphicsButton")]
    [InlineData("GraphicsLevel/WaterGlints", "ReadingPanel")]   // the lake, beside the passage
    public void Each_particle_layer_is_seen_large_enough_to_notice_from_where_the_reader_looks(string layer, string lookAt)
    {
        // The saved setting and the component's own value are both set before the change is
        // applied, so that they agree; this takes the place of four presses.
        SettingKeys.GraphicsLevel.Write(_g.World.Settings, 4);
        _g.Get<Kestrel_GraphicsLevelEnabler>("GraphicsLevel").Graphics = Kestrel_GraphicsLevel.ParticleLevel3;
        _g.Get<Kestrel_GraphicsLevelEnabler>("GraphicsLevel").GraphicsLevelChange();
        _g.LookAt(lookAt);
        var eye = _g.Camera.Transform.Position;
        var forward = _g.Camera.Transform.Forward;
        // At 1280×720 the view is 64° high; a particle's drawn size in pixels is its angle over that share of 720.
        const float pixelsPerRadian = 720 / (64 * MathF.PI / 180);
        // Keeps particles within 40° of the line of sight and lists their sizes in pixels,
        // smallest first. One radian is about 645 pixels here, so a particle 0.05 m wide at 5 m
        // covers 0.01 radian, or about 6 pixels.
        var inView = _g.Get<ParticleSystem>(layer).Particles
            .Select(p => (Direction: Vector3.Normalize(p.Position - eye), Pixels: p.Size / Vector3.Distance(p.Position, eye) * pixelsPerRadian))
            .Where(p => Vector3.Dot(p.Direction, forward) > MathF.Cos(40 * MathF.PI / 180))
            .Select(p => p.Pixels).Order().ToList();
        Assert.True(inView.Count >= 10, $"{inView.Count} particles of {layer} in view looking at {lookAt}");
        // Uses the median, so a few large particles close to the eye cannot make up for a layer of
        // specks.
        Assert.True(inView[inView.Count / 2] >= 4, $"the middle one of {layer} is {inView[inView.Count / 2]:F1} px across");
    }

    [Fact]
    public void A_released_light_flies_off_along_the_view_no_faster_than_its_limit_and_returns_to_its_pool_after_its_lifetime()
    {
        var pool = _g.Get<Kestrel_ObjectPool>("LightOrbs");
        var mechanism = _g.Get<Kestrel_ObjectFiringMechanism>("LightOrbs");
        var orb = _g.Node("LightOrbs/Orb1");
        _g.LookAt("ReleaseLightButton");
        var view = _g.Camera.Transform.Forward;
        // Tapped and followed by a single frame, so that the time and position read next are those
        // of the release itself.
        _g.World.Input.Tap(Key.Space);
        _g.Frames();
        float released = _g.Time;
        Assert.True(orb.ActiveSelf);
        Assert.DoesNotContain(orb.Get<Kestrel_Fired_Object>()!, pool.ObjectPool_InsidePool);
        var from = orb.Transform.Position;
        // A little slack is left because the light may already have moved during the frame that
        // released it.
        Assert.True(Vector3.Distance(from, _g.Node("PlayerCameraRigs/Main Camera/FiringPoint").Transform.Position) < 0.2f, $"released at {from}");

        _g.Until(released + 3);
        var body = orb.Get<RigidBody>()!;
        var flown = orb.Transform.Position - from;
        // A product above 0.7 keeps the flight within about 45° of the view, which leaves room for
        // the rise checked next.
        Assert.True(Vector3.Dot(Vector3.Normalize(flown), view) > 0.7f, $"the light flew {flown}, not along the view {view}");
        Assert.True(flown.Y > 0.5f, "it rises as it drifts");
        // Three seconds on, the light must still be moving at a fair speed; the small addition to
        // the limit absorbs float rounding.
        Assert.InRange(body.velocity.Length(), 2.3f, orb.Get<Kestrel_VelocityLimiter>()!.MaximumVelocity + 1e-3f);

        float lifetime = mechanism.FiredItemDistanceLifetime;
        // Checked 0.05 s either side of the lifetime, so a light that returns early fails as
        // surely as one that returns late.
        _g.Until(released + lifetime - 0.05f);
        Assert.True(orb.ActiveSelf, "the light is still out just before its lifetime ends");
        _g.Until(released + lifetime + 0.05f);
        Assert.False(orb.ActiveSelf);
        // The light goes back to the end of the pool, behind those still waiting, which is why the
        // next release below takes Orb2 and not Orb1 again.
        Assert.Equal(orb.Get<Kestrel_Fired_Object>(), pool.ObjectPool_InsidePool[^1]);
        // Speed left over from this flight would otherwise carry into the light's next release.
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Empty(mechanism.FiredItems);

        _g.Frames(10);
        _g.Press(Key.Space);
        Assert.True(_g.Node("LightOrbs/Orb2").ActiveSelf, "the next release takes the next light");
    }

    [Fact]
    public void The_lanterns_go_out_and_light_again_with_their_glow()
    {
        var glow = _g.Get<ParticleSystem>("GardenLanterns/Lanterns/Lantern1/Halo");
        Assert.True(glow.ParticleCount > 0);
        // One look serves for both presses, as the gaze stays on the button.
        _g.LookAt("LanternsButton");
        _g.Press(Key.Space);
        Assert.False(_g.Node("GardenLanterns/Lanterns/Lantern1/Flame").ActiveInHierarchy);
        // The particles must be cleared at once, not left to fade, or a glow would hang where no
        // flame burns.
        Assert.Equal(0, glow.ParticleCount);
        Assert.True(_g.Node("GardenLanterns/LanternPosts/Post1").ActiveInHierarchy, "the posts stay");
        _g.Press(Key.Space);
        Assert.True(_g.Node("GardenLanterns/Lanterns/Lantern1/Flame").ActiveInHierarchy);
        Assert.True(glow.ParticleCount > 0);
    }
}
