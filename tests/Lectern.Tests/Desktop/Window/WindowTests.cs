using Lectern.Tests.Support;
using RL = Raylib_cs;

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

public sealed class WindowTests
{
    /// <summary>The screenshot's pixels, read back without a window.</summary>
    static (int width, int height, RL.Color[] pixels) Read(string png)
    {
        var p = Png.Read(png);
        return (p.Width, p.Height, p.Pixels);
    }

    static RL.Color At((int width, int height, RL.Color[] pixels) shot, float x, float y) =>
        shot.pixels[(int)(y * (shot.height - 1)) * shot.width + (int)(x * (shot.width - 1))];

    static int Brightness(RL.Color c) => c.R + c.G + c.B;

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

    [WindowFact]
    public void The_reading_scene_from_its_file_shows_dark_crisp_text_on_the_panel_after_two_seconds()
    {
        using var run = new ProgramRun(sceneFiles: true);
        var png = Path.Combine(run.Dir, "out.png");
        run.Expect(0, $"--scene Sanctuary --frames 120 --screenshot {png}");
        if (Environment.GetEnvironmentVariable("LECTERN_KEEP_SHOT") is { } keep) File.Copy(png, keep, true);

        var shot = Read(png);
        Assert.Equal((1280, 720), (shot.width, shot.height));
        // The passage sits around the centre of the view, dark on the light panel; the cursor at the very
        // centre is left out, so only text can count as ink.
        var band = (from y in Enumerable.Range((int)(shot.height * 0.36), (int)(shot.height * 0.16))
                    from x in Enumerable.Range((int)(shot.width * 0.36), (int)(shot.width * 0.28))
                    where Math.Abs(x - shot.width / 2) > 40 || Math.Abs(y - shot.height / 2) > 40
                    select Brightness(shot.pixels[y * shot.width + x])).Order().ToList();
        int paper = band[band.Count / 2];
        double ink = band.Count(b => b < paper - 250) / (double)band.Count;
        Assert.True(paper > 450, $"the passage band is mostly {paper} (sum of RGB), not a light panel");
        Assert.True(ink > 0.01, $"only {ink:P1} of the passage band is dark text");
        // Blurred or washed-out glyphs never get far from the paper's own colour.
        Assert.True(band[0] < paper - 350, $"the darkest text pixel is {band[0]} on paper of {paper}: the text is blurred or faint");
    }

    [Fact]
    public void Without_a_display_the_window_fails_with_one_clear_line()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            using var run = new ProgramRun();
            int code = run.Run("--scene Room --frames 1", window: true);
            Assert.Equal(1, code);
            Assert.Contains("--headless", Assert.Single(run.ErrLines));
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
    }
}
