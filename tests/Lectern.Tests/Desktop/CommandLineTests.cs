/*
 * Checks how command lines are turned into runs, error lines and exit codes. Many cases go through
 * ProgramRun, which takes the arguments as one string and keeps the output; others call Cli.Run
 * with an array and their own writers, and one starts the built program as a process. Where the
 * parsed options matter, a front-end delegate captures the LaunchOptions, so no window is needed.
 * Refused arguments end with code 1, and files or folders that cannot be used as input with code
 * 2.
 */
using Lectern.Desktop;
using Lectern.Desktop.Input;
using Lectern.Runtime;

namespace Lectern.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// The second value must appear in the error: the option's name, or the value that was refused.
    /// Dates must exist as well as have the right form, so month 13 and 30 February fail like
    /// 1/2/2024 does. Only the script and asset folder that do not exist give 2.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus", 1)]
    [InlineData("--frames many", "many", 1)]
    [InlineData("--frames -3 --headless", "--frames", 1)]
    [InlineData("--width 0 --headless", "--width", 1)]
    [InlineData("--date 2024-13-01 --headless", "--date", 1)]
    [InlineData("--date 1/2/2024 --headless", "--date", 1)]
    [InlineData("--scene Nowhere --headless", "Nowhere", 1)]
    [InlineData("--headless --script missing.txt", "missing.txt", 2)]
    [InlineData("--asset-dir /no/such/dir --headless", "/no/such/dir", 2)]
    [InlineData("--ipd 20 --headless", "--ipd", 1)]
    [InlineData("--ipd wide --headless", "wide", 1)]
    [InlineData("--fps -1 --headless", "--fps", 1)]
    [InlineData("--fps fast --headless", "fast", 1)]
    [InlineData("read", "read", 1)]
    [InlineData("read John --translation 7", "--translation", 1)]
    [InlineData("read John --date 2024-02-30", "2024-02-30", 1)]
    public void A_bad_command_line_fails_with_one_line_naming_the_problem(string args, string named, int exitCode)
    {
        using var run = new ProgramRun();
        int code = run.Run(args);
        Assert.Equal(exitCode, code);
        var line = Assert.Single(run.ErrLines);
        Assert.Contains(named, line);
        // The word " at " marks the lines of a .NET stack trace, so an exception printed in full
        // would fail here.
        Assert.DoesNotContain(" at ", line);
    }

    /// <summary>A file of arguments, as a shell tool would expand "@FILE": its lines must never become arguments.</summary>
    [Fact]
    public void An_argument_starting_with_an_at_sign_is_itself_in_both_programs()
    {
        var file = Path.Combine(Lectern.Tests.Support.Scratch.Folder("lectern-at-"), "args");
        File.WriteAllText(file, "--help\n");
        try
        {
            var (o, e) = (new StringWriter(), new StringWriter());
            // Had the file been expanded, its --help would have printed the help and returned 0.
            // Code 1 with empty output, and an error quoting the argument with its at sign, show
            // that it was taken as a book name.
            int code = Cli.Run(["read", "@" + file, "--asset-dir", Lectern.Tests.Scripture.ScriptureFixture.AssetDirectory,
                "--data-dir", Path.GetDirectoryName(file)!], o, e);
            Assert.Equal((1, ""), (code, o.ToString()));
            Assert.Contains($"no book is called \"@{file}\"", e.ToString(), StringComparison.Ordinal);

            (o, e) = (new StringWriter(), new StringWriter());
            // The tools program has its own entry point, so the same argument is tried there
            // separately.
            code = Lectern.Tools.Tools.Run(["@" + file], o, e);
            Assert.Equal(1, code);
            Assert.DoesNotContain("Usage", o.ToString(), StringComparison.Ordinal); // the file's --help was not read
            Assert.Contains("@" + file, e.ToString(), StringComparison.Ordinal);
        }
        finally { Directory.Delete(Path.GetDirectoryName(file)!, true); }
    }

    /// <summary>
    /// A blank folder counts as empty, and the refusal covers plain runs as well as the read and
    /// search commands.
    /// </summary>
    [Theory]
    [InlineData("", "--headless --frames 1")]
    [InlineData(" ", "--headless --frames 1")]
    [InlineData("", "read JOH.3.16")]
    [InlineData("", "search shepherd")]
    public void An_empty_data_folder_is_refused_with_one_line_before_anything_is_written(string folder, string rest)
    {
        var words = rest.Split(' ');
        // The arguments are built as an array because an empty one would be lost in a string split
        // at spaces.
        string[] args = [.. words, "--data-dir", folder, "--asset-dir", Lectern.Tests.Support.Repo.Assets];
        var (o, e) = (new StringWriter(), new StringWriter());
        // An empty folder name joined to a file name gives a path relative to the current
        // directory, so stray files would turn up here. The entries are counted before and after.
        var cwd = Directory.GetFileSystemEntries(".").Length;

        // The last delegate throws if a front end is asked for, so a run that got that far could
        // not end with the exact message expected below.
        int code = Cli.Run(args, o, e, _ => new RoomScenes(), _ => throw new InvalidOperationException("no run was meant to start"));

        Assert.Equal(1, code);
        Assert.Equal("lectern: --data-dir must name a folder, not an empty string", e.ToString().TrimEnd());
        Assert.Equal(cwd, Directory.GetFileSystemEntries(".").Length);
    }

    /// <summary>
    /// One text is not JSON, one has an array where an object belongs, and one holds a number where
    /// a scene name belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[\"Start\"]")]
    [InlineData("{\"scenes\": [3]}")]
    public void A_scene_list_that_cannot_be_read_ends_the_run_with_one_line_naming_it(string list)
    {
        using var run = new ProgramRun();
        var assets = run.File("assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        File.WriteAllText(Path.Combine(assets, "scenes", "build.json"), list);
        var (o, e) = (new StringWriter(), new StringWriter());

        int code = Cli.Run(["--headless", "--frames", "1", "--asset-dir", assets, "--data-dir", run.File("data")], o, e);

        Assert.Equal(2, code);
        var line = Assert.Single(e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"lectern: the scene list cannot be read: {assets}/scenes/build.json", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_made_is_one_line_on_the_terminal_and_the_run_goes_on()
    {
        using var run = new ProgramRun();
        // The parent of this path is an ordinary file, so the folder cannot be created whatever
        // rights the user has.
        var blocked = Path.Combine(run.File("a-file", "not a folder"), "data");
        var program = Path.Combine(Path.GetDirectoryName(Lectern.Tests.Tools.BuiltDatabases.ProgramAssets)!, "lectern.dll");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The reading scene tries the settings, the log, the analytics and the scripture copies there, each more than once.
        foreach (var a in new[] { program, "--headless", "--frames", "240", "--data-dir", blocked }) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        // Both streams are drained while the process runs. If they were left unread, a full pipe
        // could block the child and WaitForExit would run into its limit.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the run did not end");

        Assert.Equal(0, p.ExitCode);
        // Single is the point here: repeated failed writes over 240 frames must still add up to
        // one line, and the exit code stays 0.
        var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The data folder {blocked} cannot be written", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_relative_data_folder_is_taken_from_where_the_program_was_started_once_for_the_whole_run()
    {
        LaunchOptions? given = null;
        // The delegate stores the options and throws to stop the run before any frame. Cli.Run has
        // to deal with that exception itself, since nothing here catches it.
        Cli.Run(["--headless", "--data-dir", "some/data", "--asset-dir", Lectern.Tests.Support.Repo.Assets], TextWriter.Null, TextWriter.Null, _ => new RoomScenes(),
            o => { given = o; throw new InvalidOperationException("stop here"); });
        Assert.Equal(Path.GetFullPath("some/data"), given!.DataDir);
        Assert.True(Path.IsPathRooted(given.DataDir));
    }

    [Fact]
    public void Frames_run_headless_and_exit_zero_on_the_first_scene_of_the_build_list()
    {
        using var run = new ProgramRun();
        var dump = run.File("d.json");
        // Three frames of waiting and the dump fit within the 10 frames allowed; with too low a
        // limit the dump would not be written. No --scene is given, so the scene comes from the
        // build list.
        run.File("s.txt", $"wait 3\ndump {dump}\n");
        run.Expect(0, $"--headless --frames 10 --script {run.File("s.txt")}");
        Assert.Contains("\"scene\": \"Start\"", File.ReadAllText(dump));
    }

    /// <summary>
    /// The spacing is 64 unless given, even without stereo. Giving --ipd or --lens alone turns
    /// stereo on.
    /// </summary>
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
        // The delegate may return null in place of a front end, and the run still ends with 0.
        Assert.Equal(0, run.Run("--scene Room --frames 1 " + args, frontEnd: o => { seen = o; return null; }));
        Assert.Equal((stereo, ipd, lens), (seen!.Stereo, seen.IpdMillimetres, seen.Lens));
    }

    /// <summary>
    /// Null stands for an option that was not given and must stay distinct from 0, which is a value
    /// the user can ask for.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--fps 0", 0)]
    [InlineData("--fps 144", 144)]
    public void The_frame_rate_cap_reaches_the_window_and_is_the_displays_unless_given(string args, int? fps)
    {
        using var run = new ProgramRun();
        Lectern.Desktop.LaunchOptions? seen = null;
        Assert.Equal(0, run.Run("--scene Room --frames 1 " + args, frontEnd: o => { seen = o; return null; }));
        Assert.Equal(fps, seen!.Fps);
    }

    /// <summary>A front end without a window that notes the day the components see in each frame drawn.</summary>
    sealed class DayFrontEnd : IFrontEnd
    {
        public List<DateTime> Days { get; } = new();
        /// <summary>
        /// It does not ask to close, so the --frames limit is what ends the run.
        /// </summary>
        public bool ShouldClose => false;
        public float FrameTime => 1f / 60f;
        public void Poll(DeviceState device) { }
        /// <summary>
        /// The day is read from the world's clock during the run, so the list has one entry per
        /// drawn frame and shows what components would see.
        /// </summary>
        public void Draw(World runtime) => Days.Add(runtime.Clock.Today);
        public void Capture(string path) { }
        public void UpdateAudio(Scene scene) { }
        public void Dispose() { }
    }

    [Fact]
    public void The_date_option_pins_today_for_its_own_run_only()
    {
        using var run = new ProgramRun();
        var pinned = new DayFrontEnd();
        Assert.Equal(0, run.Run("--scene Room --frames 2 --date 2024-02-29", frontEnd: _ => pinned));
        // Two frames give two entries, both the pinned day.
        Assert.Equal([new DateTime(2024, 2, 29), new DateTime(2024, 2, 29)], pinned.Days);

        // Nothing of the pinned day outlives its run.
        var next = new DayFrontEnd();
        Assert.Equal(0, run.Run("--scene Room --frames 1", frontEnd: _ => next));
        Assert.Equal([DateTime.Today], next.Days);
        run.Run($"read JOH.3.16 --date 2024-05-01 --data-dir {run.File("data")}");
        // A world made directly after a read with a pinned date must show the real day. It would
        // not if the pinned date were kept in static state.
        using var other = new World(new WorldOptions { DataDirectory = null });
        Assert.Equal(DateTime.Today, other.Clock.Today);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("read --help")]
    public void The_help_names_the_date_option(string args)
    {
        using var run = new ProgramRun();
        Assert.Equal(0, run.Run(args));
        // Both texts must stand on the same line, so the format is shown beside its option.
        Assert.Contains(run.Out.Split('\n'), l => l.Contains("--date", StringComparison.Ordinal) && l.Contains("YYYY-MM-DD", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("read --help")]
    [InlineData("search --help")]
    [InlineData("panorama --help")]
    public void The_help_says_each_default_once(string args)
    {
        using var run = new ProgramRun();
        Assert.Equal(0, run.Run(args));
        foreach (var line in run.Out.Split('\n'))
        {
            // Counting ignores case, so a default written in a description and another added by
            // the help printer are both found.
            int said = System.Text.RegularExpressions.Regex.Matches(line, "default", System.Text.RegularExpressions.RegexOptions.IgnoreCase).Count;
            Assert.True(said <= 1, $"the help says a default {said} times: {line.Trim()}");
        }
    }

    [Fact]
    public void Read_hands_its_arguments_to_the_read_command_and_returns_its_code()
    {
        using var run = new ProgramRun();
        // Scratch data directories, so the reader's own is never touched.
        var data = run.File("data");
        int code = run.Run($"read John.3.16 --translation 1 --date 2024-05-01 --data-dir {data}");
        var (o, e) = (new StringWriter(), new StringWriter());
        // The command is called directly with the same values, and its code and both outputs serve
        // as the expected result. It gets its own data folder so that nothing left by the first
        // call can affect it.
        int expected = ReadCommand.Run("John.3.16", 1, run.File("data2"), null, new DateTime(2024, 5, 1), o, e);
        Assert.Equal((expected, o.ToString(), e.ToString()), (code, run.Out, run.Err));
    }
}
