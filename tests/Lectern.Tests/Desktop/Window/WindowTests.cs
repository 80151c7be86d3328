using Lectern.Tests.Support;
using static Lectern.Tests.Desktop.Window.Screenshots;

namespace Lectern.Tests.Desktop.Window;

/// <summary>
/// Marks a test that opens a window; without a display it is skipped, saying why, unless
/// LECTERN_WINDOW_TESTS=required (set by .ci/run), where a missing display must fail rather than hide.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && Environment.GetEnvironmentVariable("LECTERN_WINDOW_TESTS") != "required")
            Skip = "needs a display: run under xvfb-run (as .ci/run does)";
    }
}

[Collection(InProcessRaylib.Name)]
public sealed class WindowTests
{

    [WindowFact]
    public void The_room_is_drawn_with_the_panel_its_text_the_floor_and_fog()
    {
        using var run = new ProgramRun();
        var png = Path.Combine(run.Dir, "shots", "room.png");
        var script = run.File("s.txt", $"look ReadingPanel 0.5 0.6\nwait 30\nscreenshot {png}\n");
        run.Expect(0, $"--scene Room --width 1280 --height 720 --script {script} --frames 40");
        if (Environment.GetEnvironmentVariable("LECTERN_KEEP_SHOT") is { } keep) File.Copy(png, keep, true);

        var shot = Read(png);
        Assert.Equal((1280, 720), (shot.width, shot.height));
        Assert.True(shot.pixels.Distinct().Count() > 50, "the screenshot is nearly uniform");
        // The panel's cream background fills the middle; its dark text sits on it.
        var middle = At(shot, 0.5f, 0.5f);
        Assert.True(Brightness(middle) > 500, $"the middle of the view is {middle}, not the bright panel");
        var panel = from y in Enumerable.Range(shot.height * 4 / 10, shot.height / 5)
                    from x in Enumerable.Range(shot.width * 4 / 10, shot.width / 5)
                    select shot.pixels[y * shot.width + x];
        Assert.Contains(panel, p => Brightness(p) < 300);
        // The floor, seen through light fog, fills the bottom; the sky colour the top.
        var floor = At(shot, 0.5f, 0.95f);
        Assert.True(floor.G > floor.B && Brightness(floor) < Brightness(At(shot, 0.5f, 0.05f)), $"floor {floor} under sky {At(shot, 0.5f, 0.05f)}");
    }

    [WindowFact]
    public void The_last_frame_is_written_where_screenshot_says_even_into_new_folders()
    {
        using var run = new ProgramRun();
        var png = Path.Combine(run.Dir, "deep", "er", "last.png");
        run.Expect(0, $"--scene Room --width 320 --height 200 --frames 5 --screenshot {png}");
        var shot = Read(png);
        Assert.Equal((320, 200), (shot.width, shot.height));
        Assert.True(shot.pixels.Distinct().Count() > 10, "the screenshot is nearly uniform");
    }

    [WindowFact]
    public void Fog_turns_a_far_white_wall_into_the_fog_colour()
    {
        using var run = new ProgramRun();
        var foggy = Path.Combine(run.Dir, "foggy.png");
        var clear = Path.Combine(run.Dir, "clear.png");
        run.Expect(0, $"--scene FoggyWall --width 320 --height 200 --frames 30 --screenshot {foggy}");
        run.Expect(0, $"--scene ClearWall --width 320 --height 200 --frames 30 --screenshot {clear}");
        var f = At(Read(foggy), 0.5f, 0.5f);
        var c = At(Read(clear), 0.5f, 0.5f);
        Assert.True(f.R > 240 && f.G < 20 && f.B < 20, $"the wall through fog is {f}, not the red fog");
        Assert.True(c.R > 150 && Math.Abs(c.R - c.G) < 10 && Math.Abs(c.G - c.B) < 10, $"the wall without fog is {c}, not a lit white");
    }

    /// <summary>Asks the GL, after each frame drawn, how many samples a pixel of the window has.</summary>
    /// <summary>Asks the runtime for <paramref name="asked"/> samples before each frame, and counts the window's own.</summary>
    sealed class SampleCounter(Lectern.Desktop.Window.RaylibFrontEnd inner, int asked) : Lectern.Desktop.IFrontEnd
    {
        const int GlSamples = 0x80A9;

        [System.Runtime.InteropServices.DllImport("libGL.so.1")]
        static extern void glGetIntegerv(int name, out int value);

        public int Samples { get; private set; }
        public bool ShouldClose => inner.ShouldClose;
        public float FrameTime => inner.FrameTime;
        public void Poll(Lectern.Desktop.Input.DeviceState device) => inner.Poll(device);
        public void Draw(Lectern.Runtime.World runtime)
        {
            runtime.AntiAliasing = asked;
            inner.Draw(runtime);
            glGetIntegerv(GlSamples, out var samples);
            Samples = samples;
        }
        public void Capture(string path) => inner.Capture(path);
        public void UpdateAudio(Lectern.Runtime.Scene scene) => inner.UpdateAudio(scene);
        public void Dispose() => inner.Dispose();
    }

    [WindowFact]
    public void The_view_is_multisampled_only_with_the_samples_asked_for_and_the_window_itself_never()
    {
        // Mesa's software GL, which the tests run on, gives four samples where two are asked for: twice the work.
        foreach (var (asked, refused) in new[] { (2, true), (4, false) })
        {
            using var run = new ProgramRun();
            Directory.CreateDirectory(Path.Combine(run.Dir, "data"));
            SampleCounter? window = null;
            int code = run.Run("--scene Room --frames 3", frontEnd: o => window = new SampleCounter(new Lectern.Desktop.Window.RaylibFrontEnd(o), asked));
            Assert.True(code == 0, run.Err);
            Assert.Equal(0, window!.Samples);
            var path = Path.Combine(run.Dir, "data", "lectern.log");
            var log = System.IO.File.Exists(path) ? System.IO.File.ReadAllText(path) : "";
            Assert.Equal(refused, log.Contains($"gives 4 samples for {asked}: the view is drawn without multisampling", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Moves the wall's corners in place (same triangles, same count: the way water changes) at the frames given, and
    /// captures the frame drawn just before each move and at the end.
    /// </summary>
    sealed class WallMover(Lectern.Desktop.Window.RaylibFrontEnd inner, string dir, params (int frame, float dx)[] moves) : Lectern.Desktop.IFrontEnd
    {
        int _drawn;
        public List<string> Shots { get; } = new();
        public bool ShouldClose => inner.ShouldClose;
        public float FrameTime => inner.FrameTime;
        public void Poll(Lectern.Desktop.Input.DeviceState device) => inner.Poll(device);
        public void Draw(Lectern.Runtime.World runtime)
        {
            foreach (var (frame, dx) in moves)
            {
                if (frame != _drawn) continue;
                Capture(Path.Combine(dir, $"before-{frame}.png"));
                var mesh = runtime.Scenes.Find("Wall")!.Get<Lectern.Runtime.MeshRenderer>()!.mesh!;
                var corners = mesh.Vertices;
                for (int i = 0; i < corners.Length; i++) corners[i].X += dx;
                mesh.MarkChanged();
            }
            inner.Draw(runtime);
            _drawn++;
        }
        public void Capture(string path) { inner.Capture(path); Shots.Add(path); }
        public void UpdateAudio(Lectern.Runtime.Scene scene) => inner.UpdateAudio(scene);
        public void Dispose() => inner.Dispose();
    }

    [WindowFact]
    public void A_mesh_changed_in_place_is_drawn_where_it_now_is_each_time_it_moves()
    {
        using var run = new ProgramRun();
        WallMover? window = null;
        var last = Path.Combine(run.Dir, "last.png");
        // Aside out of the view, back, and aside again: the first move rewrites buffers whose arrays were let go.
        int code = run.Run($"--scene ClearWall --width 320 --height 200 --frames 40 --screenshot {last}",
            frontEnd: o => window = new WallMover(new Lectern.Desktop.Window.RaylibFrontEnd(o), run.Dir, (10, 100), (20, -100), (30, 100)));
        Assert.True(code == 0, run.Err);
        var shots = window!.Shots.Select(Path.GetFileName).ToList();
        Assert.Equal(["before-10.png", "before-20.png", "before-30.png", "last.png"], shots);
        // A lit white wall fills the middle where it stands; the sky's blue-grey where it has gone.
        var walled = window.Shots.Select(p => At(Read(p), 0.5f, 0.5f)).Select(c => c.R > 150 && Math.Abs(c.R - c.B) < 10).ToList();
        Assert.Equal([true, false, true, false], walled);
    }

    [WindowFact]
    public void F11_and_fullscreen_fill_the_screen_and_the_view_follows_the_window_size()
    {
        using var run = new ProgramRun();
        var (full, back, opened) = (Path.Combine(run.Dir, "full.png"), Path.Combine(run.Dir, "back.png"), Path.Combine(run.Dir, "opened.png"));
        var script = run.File("s.txt", $"look ReadingPanel 0.5 0.6\nwait 5\nkey F11 3\nwait 10\nscreenshot {full}\nkey F11\nwait 10\nscreenshot {back}\n");
        run.Expect(0, $"--scene Room --width 640 --height 360 --script {script}");
        run.Expect(0, $"--scene Room --width 640 --height 360 --fullscreen --frames 10 --screenshot {opened}");

        foreach (var (png, wide) in new[] { (full, true), (back, false), (opened, true) })
        {
            var shot = Read(png);
            if (wide) Assert.True(shot.width > 640 && shot.height > 360, $"{Path.GetFileName(png)} is {shot.width}x{shot.height}, not the screen");
            else Assert.Equal((640, 360), (shot.width, shot.height));
            // The view is drawn to the whole window: the panel in its middle, the floor at its bottom.
            Assert.True(Brightness(At(shot, 0.5f, 0.5f)) > 500, $"the middle of {Path.GetFileName(png)} is {At(shot, 0.5f, 0.5f)}");
            Assert.True(Brightness(At(shot, 0.5f, 0.97f)) < Brightness(At(shot, 0.5f, 0.5f)), $"the bottom of {Path.GetFileName(png)} is not the floor");
        }
    }

    [WindowFact]
    public void The_reading_scene_from_its_file_shows_dark_crisp_text_on_the_panel_after_two_seconds()
    {
        using var run = new ProgramRun(sceneFiles: true);
        var png = Path.Combine(run.Dir, "out.png");
        run.Expect(0, $"--scene Sanctuary --frames 120 --screenshot {png}");
        if (Environment.GetEnvironmentVariable("LECTERN_KEEP_SHOT") is { } keep) File.Copy(png, keep, true);

        var shot = Read(png);
        Assert.Equal((1280, 720), (shot.width, shot.height));
        // The first view has the menu on the left and the panel on the right: the passage lies right of the centre,
        // dark on the light panel, and the cursor in the centre is not in it, so only text can count as ink.
        var band = (from y in Enumerable.Range((int)(shot.height * 0.40), (int)(shot.height * 0.16))
                    from x in Enumerable.Range((int)(shot.width * 0.56), (int)(shot.width * 0.28))
                    select Brightness(shot.pixels[y * shot.width + x])).Order().ToList();
        int paper = band[band.Count / 2];
        double ink = band.Count(b => b < paper - 250) / (double)band.Count;
        Assert.True(paper > 450, $"the passage band is mostly {paper} (sum of RGB), not a light panel");
        Assert.True(ink > 0.01, $"only {ink:P1} of the passage band is dark text");
        // Blurred or washed-out glyphs never get far from the paper's own colour.
        Assert.True(band[0] < paper - 350, $"the darkest text pixel is {band[0]} on paper of {paper}: the text is blurred or faint");
    }

    [WindowFact]
    public void The_light_detail_draws_the_scene_coarser_and_without_grass_but_the_passage_exactly_as_sharp()
    {
        (int width, int height, Raylib_cs.Color[] pixels) Shot(int level)
        {
            using var run = new ProgramRun(sceneFiles: true);
            Directory.CreateDirectory(Path.Combine(run.Dir, "data"));
            File.WriteAllText(Path.Combine(run.Dir, "data", "settings.json"), $"{{\"Kestrel_GraphicsLevel\": {level}}}");
            var png = Path.Combine(run.Dir, "out.png");
            run.Expect(0, $"--scene Sanctuary --frames 120 --screenshot {png}");
            return Read(png);
        }
        var (whole, light) = (Shot(0), Shot(1));
        int Differ(float x0, float y0, float x1, float y1)
        {
            int n = 0;
            for (int y = (int)(whole.height * y0); y < whole.height * y1; y++)
                for (int x = (int)(whole.width * x0); x < whole.width * x1; x++)
                {
                    var (a, b) = (whole.pixels[y * whole.width + x], light.pixels[y * whole.width + x]);
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24) n++;
                }
            return n;
        }
        // The passage on the panel, right of the centre: the same pixels.
        int band = (int)(whole.width * 0.28) * (int)(whole.height * 0.16);
        Assert.True(Differ(0.56f, 0.40f, 0.84f, 0.56f) <= band / 100, $"{Differ(0.56f, 0.40f, 0.84f, 0.56f)} of {band} passage pixels differ");
        // The ground at the bottom left, with grass and the edges of the stand: a clearly different picture.
        int ground = (int)(whole.width * 0.3) * (int)(whole.height * 0.2);
        Assert.True(Differ(0f, 0.8f, 0.3f, 1f) > ground / 50, "the light detail draws the ground as the whole detail does");
    }

    [WindowFact]
    public void The_stereo_view_shows_the_scene_in_both_halves_from_eyes_the_ipd_apart()
    {
        using var run = new ProgramRun();
        var wide = Path.Combine(run.Dir, "wide.png");
        var narrow = Path.Combine(run.Dir, "narrow.png");
        run.Expect(0, $"--scene Room --stereo --frames 30 --screenshot {wide}");
        run.Expect(0, $"--scene Room --ipd 40 --frames 30 --screenshot {narrow}");
        if (Environment.GetEnvironmentVariable("LECTERN_KEEP_SHOT") is { } keep) File.Copy(wide, keep, true);

        // The panel 2.5 m away is seen f × ipd / d pixels further left by the right eye: about 16 px at 64 mm.
        var (w, wMatch, wNone) = EyeShift(Read(wide));
        var (n, nMatch, _) = EyeShift(Read(narrow));
        Assert.InRange(w, 12, 20);
        Assert.InRange(n, 7, 13);
        Assert.True(wMatch < wNone / 3, $"the halves do not show the same scene: off by {wMatch} at {w} px, {wNone} at none");
        Assert.True(nMatch < 10, $"the halves differ by {nMatch} even at their best shift");
    }

    [WindowFact]
    public void The_lens_correction_bends_each_half_in_leaving_its_corners_dark()
    {
        using var run = new ProgramRun();
        var png = Path.Combine(run.Dir, "lens.png");
        run.Expect(0, $"--scene Room --lens --frames 30 --screenshot {png}");
        var shot = Read(png);
        foreach (var (x, y) in new[] { (0.01f, 0.01f), (0.49f, 0.99f), (0.51f, 0.01f), (0.99f, 0.99f) })
            Assert.True(Brightness(At(shot, x, y)) < 30, $"the corner at {x}, {y} is {At(shot, x, y)}, not dark");
        Assert.True(Brightness(At(shot, 0.25f, 0.5f)) > 500, $"the middle of the left eye is {At(shot, 0.25f, 0.5f)}, not the bright panel");
    }
}

/// <summary>Takes the display away from the whole process for a moment.</summary>
[Collection(ProcessWideChanges.Name)]
public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_window_fails_with_one_clear_line()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            using var run = new ProgramRun();
            int code = run.Run("--scene Room --frames 1", window: true);
            Assert.Equal(ExitCodes.Failed, code);
            Assert.Contains("--headless", Assert.Single(run.ErrLines));
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
    }
}
