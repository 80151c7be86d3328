using Lectern.Runtime;

namespace Lectern.Tests.Desktop;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames many", "many")]
    [InlineData("--frames -3 --headless", "--frames")]
    [InlineData("--width 0 --headless", "--width")]
    [InlineData("--date 2024-13-01 --headless", "--date")]
    [InlineData("--date 1/2/2024 --headless", "--date")]
    [InlineData("--scene Nowhere --headless", "Nowhere")]
    [InlineData("--headless --script missing.txt", "missing.txt")]
    [InlineData("--asset-dir /no/such/dir --headless", "/no/such/dir")]
    [InlineData("--ipd 20 --headless", "--ipd")]
    [InlineData("--ipd wide --headless", "wide")]
    [InlineData("read", "read")]
    [InlineData("read John --translation 7", "--translation")]
    [InlineData("read John --date 2024-02-30", "2024-02-30")]
    public void A_bad_command_line_fails_with_one_line_naming_the_problem(string args, string named)
    {
        using var run = new ProgramRun();
        int code = run.Run(args);
        Assert.NotEqual(0, code);
        var line = Assert.Single(run.ErrLines);
        Assert.Contains(named, line);
        Assert.DoesNotContain(" at ", line);
    }

    [Fact]
    public void Frames_run_headless_and_exit_zero_on_the_first_scene_of_the_build_list()
    {
        using var run = new ProgramRun();
        var dump = run.File("d.json");
        run.File("s.txt", $"wait 3\ndump {dump}\n");
        run.Expect(0, $"--headless --frames 10 --script {run.File("s.txt")}");
        Assert.Contains("\"scene\": \"Start\"", File.ReadAllText(dump));
    }

    [Theory]
    [InlineData("", false, 64f, false)]
    [InlineData("--stereo", true, 64f, false)]
    [InlineData("--ipd 58.5", true, 58.5f, false)]
    [InlineData("--lens", true, 64f, true)]
    [InlineData("--stereo --ipd 70 --lens", true, 70f, true)]
    public void The_stereo_options_reach_the_window_and_either_eye_option_asks_for_stereo(string args, bool stereo, float ipd, bool lens)
    {
        using var run = new ProgramRun();
        Lectern.Desktop.LaunchOptions? seen = null;
        Assert.Equal(0, run.Run("--scene Room --frames 1 " + args, frontEnd: o => { seen = o; return null; }));
        Assert.Equal((stereo, ipd, lens), (seen!.Stereo, seen.IpdMillimetres, seen.Lens));
    }

    [Fact]
    public void The_date_option_pins_today()
    {
        using var run = new ProgramRun();
        run.Expect(0, "--headless --frames 1 --date 2024-02-29");
        Assert.Equal(new DateTime(2024, 2, 29), Clock.Today);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("read --help")]
    public void The_help_names_the_date_option(string args)
    {
        using var run = new ProgramRun();
        Assert.Equal(0, run.Run(args));
        Assert.Contains(run.Out.Split('\n'), l => l.Contains("--date", StringComparison.Ordinal) && l.Contains("YYYY-MM-DD", StringComparison.Ordinal));
    }

    [Fact]
    public void Read_hands_its_arguments_to_the_read_command_and_returns_its_code()
    {
        using var run = new ProgramRun();
        // Scratch data directories, so the reader's own is never touched.
        var data = run.File("data");
        int code = run.Run($"read John.3.16 --translation 1 --date 2024-05-01 --data-dir {data}");
        var (o, e) = (new StringWriter(), new StringWriter());
        int expected = global::Lectern.Scripture.ReadCommand.Run("John.3.16", 1, run.File("data2"), null, new DateTime(2024, 5, 1), o, e);
        Assert.Equal((expected, o.ToString(), e.ToString()), (code, run.Out, run.Err));
    }
}
