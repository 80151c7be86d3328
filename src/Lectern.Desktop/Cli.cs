/*
 * Builds the command tree, parses the arguments against it once and runs the action of the command
 * that matched. An action turns absent options into null or a default, refuses bad values with one
 * error line, and then hands plain values to a command class, whose result becomes the exit code.
 * The root command instead gathers its values into a LaunchOptions and goes through Launch, which
 * creates the front end, runs the session and disposes both. Option objects double as keys: the
 * instance added to a command must be the one its action reads with, which is why SharedOptions is
 * created once and passed around.
 */
using System.CommandLine;
using System.Globalization;
using System.Numerics;
using Lectern.Runtime;

namespace Lectern.Desktop;

/// <summary>
/// The command line of <c>lectern</c>. Every failure ends with one line on standard error and one of
/// <see cref="ExitCodes"/>: a bad option or value is <see cref="ExitCodes.BadInput"/>; a folder or file that is
/// missing or cannot be read or written is <see cref="ExitCodes.Failed"/>; a failure met while running carries its own.
/// </summary>
public static class Cli
{
    /// <summary>Opens the window (or runs headless) for the parsed options; tests replace it to run without Raylib.</summary>
    public delegate IFrontEnd? FrontEndFactory(LaunchOptions options);

    /// <summary>The eye distances a stereo view accepts, in millimetres: children's to the widest adults'.</summary>
    const float MinIpd = 40, MaxIpd = 80;

    /// <summary>The options more than one command takes, each defined once and added to every command that takes it.</summary>
    sealed class SharedOptions
    {
        public readonly Option<string> AssetDir = new("--asset-dir") { HelpName = "DIR", Description = "Asset directory (default: assets next to the program)" };
        public readonly Option<string> DataDir = new("--data-dir") { HelpName = "DIR", Description = "Data directory for settings and logs (default: $XDG_DATA_HOME/lectern)" };
        /// <summary>
        /// Kept as text and parsed by TryDate, so a malformed date gets this program's own message.
        /// </summary>
        public readonly Option<string> Date = new("--date") { HelpName = "YYYY-MM-DD", Description = "Pretend today is YYYY-MM-DD" };
        /// <summary>
        /// Has no default factory: TryTranslation relies on an absent option leaving no result
        /// behind.
        /// </summary>
        public readonly Option<int> Translation = new("--translation") { HelpName = "0|1|2", Description = "0 World English Bible, 1 King James, 2 Reina-Valera 1909 (default: the stored translation)" };

        /// <summary>
        /// The data folder asked for, made absolute, so that what is kept there never lands in whatever folder the
        /// program was started from; without one, the default. An empty name is refused (false, and a line on standard error).
        /// </summary>
        public bool TryDataDirectory(ParseResult r, TextWriter error, out string directory)
        {
            // Assigned first because it is also the answer when the option is absent. After a
            // refusal it still holds the default, so callers must go by the returned bool.
            directory = WorldOptions.DefaultDataDirectory();
            if (r.GetValue(DataDir) is not { } given) return true;
            // Tested before GetFullPath, which throws on an empty string.
            if (string.IsNullOrWhiteSpace(given))
            {
                Fail(error, "--data-dir must name a folder, not an empty string");
                return false;
            }
            // Resolved against the current folder: "data" given in /home/a becomes /home/a/data.
            directory = Path.GetFullPath(given);
            return true;
        }

        /// <summary>The translation asked for, or null for the stored one; false (and a line on standard error) for one that does not exist.</summary>
        public bool TryTranslation(ParseResult r, TextWriter error, out int? translation)
        {
            // GetValue alone gives 0 for an absent int, which would read as a request for
            // translation 0; the presence of a result tells the two apart.
            translation = r.GetResult(Translation) != null ? r.GetValue(Translation) : null;
            if (translation is null or 0 or 1 or 2) return true;
            Fail(error, $"--translation must be 0, 1 or 2, not {translation}");
            return false;
        }
    }

    /// <summary>
    /// Returns the exit code of the command that ran, or BadInput when the arguments do not parse.
    /// The two optional factories replace the scene files and the window; left null, they become
    /// the real ones.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error,
        Func<string, ISceneSource>? sceneSources = null, FrontEndFactory? frontEnds = null)
    {
        sceneSources ??= SceneSources.ForAssets;
        // A null front end is what headless means to the rest of the run. The lambda is not called
        // until Launch, so a refused option never opens a window.
        frontEnds ??= o => o.Headless ? null : new Window.RaylibFrontEnd(o);

        var shared = new SharedOptions();
        var root = RootCommandLine(shared, sceneSources, frontEnds, error);
        root.Subcommands.Add(ReadCommandLine(shared, output, error));
        root.Subcommands.Add(SearchCommandLine(shared, output, error));
        root.Subcommands.Add(PanoramaCommandLine(shared, error));
        root.Subcommands.Add(CheckCommandLine(shared, output, error));
        root.Subcommands.Add(SavedCommandLine(output, error));

        // An argument starting with "@" is a passage or a query, never a file of more arguments to read.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Reports the first error alone, to keep to one line per failure, and returns before any
        // action can run on half-parsed values.
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"lectern: {parsed.Errors[0].Message} (see lectern --help)");
            return ExitCodes.BadInput;
        }
        // With the library's handler off, an exception that an action does not catch leaves Run as
        // it is, instead of being printed and given an exit code by the library. Help text goes to
        // the writers passed here.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary><c>lectern [options]</c>: the program itself, in a window or headless.</summary>
    static RootCommand RootCommandLine(SharedOptions shared, Func<string, ISceneSource> sceneSources, FrontEndFactory frontEnds, TextWriter error)
    {
        var scene = new Option<string>("--scene") { HelpName = "NAME", Description = "Scene to open by name (default: the first of the build list)" };
        // Without a default factory, so that absent (run on) stays distinct from an explicit 0.
        var frames = new Option<int>("--frames") { HelpName = "N", Description = "Quit after N frames with exit code 0" };
        var screenshot = new Option<string>("--screenshot") { HelpName = "PATH", Description = "Write a PNG of the last frame before quitting" };
        var headless = new Option<bool>("--headless") { Description = "Run the same loop without a window, frames of 1/60 s" };
        var script = new Option<string>("--script") { HelpName = "FILE", Description = "Automation script, one command a line; the run ends after its last command unless --frames is given" };
        // The factory makes GetValue return 1280 when the option is absent, so the action needs no
        // fallback of its own.
        var width = new Option<int>("--width") { HelpName = "W", DefaultValueFactory = _ => 1280, Description = "Window width in pixels" };
        var height = new Option<int>("--height") { HelpName = "H", DefaultValueFactory = _ => 720, Description = "Window height in pixels" };
        var stereo = new Option<bool>("--stereo") { Description = "Draw the view twice, side by side, for the eyes of a phone headset viewer" };
        // The default is named in the text but not set by a factory: a factory would yield a
        // result even when the option is absent, and the action takes a result as a request for
        // stereo.
        var ipd = new Option<float>("--ipd") { HelpName = "MM", Description = "Distance between the eyes of the stereo view in millimetres (default 64); implies --stereo" };
        var lens = new Option<bool>("--lens") { Description = "Correct the stereo view for a viewer's lenses; implies --stereo" };
        var fps = new Option<int>("--fps") { HelpName = "N", Description = "Draw at most N frames a second; 0 draws as many as it can (default: the display's rate)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen (F11 goes back to a window and full screen again)" };

        var root = new RootCommand("Lectern: a scripture reader in a calm 3-D room");
        // An option missing from this list is unknown to the parser, even if the action reads it.
        foreach (var o in new Option[] { scene, shared.AssetDir, shared.DataDir, frames, screenshot, headless, script, width, height, shared.Date, stereo, ipd, lens, fps, fullscreen })
            root.Options.Add(o);
        // Values are checked before the disk is looked at, so a bad value is reported as BadInput
        // even when a folder is missing too.
        root.SetAction(r =>
        {
            // The helper has already written its error line, so only the code is left to return.
            if (!shared.TryDataDirectory(r, error, out var data)) return ExitCodes.BadInput;
            // Implied options are settled here: "--ipd 60" alone gives Stereo true and 60 mm, and
            // "--lens" alone gives Stereo true with the default distance. Frames and Fps stay null
            // when absent, while an explicit 0 is kept as 0.
            var o = new LaunchOptions
            {
                Scene = r.GetValue(scene),
                AssetDir = r.GetValue(shared.AssetDir) ?? WorldOptions.DefaultAssetDirectory(),
                DataDir = data,
                Frames = r.GetResult(frames) != null ? r.GetValue(frames) : null,
                Screenshot = r.GetValue(screenshot),
                Headless = r.GetValue(headless),
                Script = r.GetValue(script),
                Width = r.GetValue(width),
                Height = r.GetValue(height),
                Stereo = r.GetValue(stereo) || r.GetResult(ipd) != null || r.GetValue(lens),
                IpdMillimetres = r.GetResult(ipd) != null ? r.GetValue(ipd) : Window.StereoView.DefaultIpdMillimetres,
                Lens = r.GetValue(lens),
                Fps = r.GetResult(fps) != null ? r.GetValue(fps) : null,
                Fullscreen = r.GetValue(fullscreen),
            };
            // A null does not match "< 0", so an absent cap passes; the same holds for the frame
            // count below.
            if (o.Fps is < 0) return Fail(error, $"--fps must be 0 (no cap) or more, not {o.Fps}");
            if (o.Frames is < 0) return Fail(error, $"--frames must be 0 or more, not {o.Frames}");
            if (o.Width <= 0 || o.Height <= 0) return Fail(error, $"--width and --height must be positive, not {o.Width}x{o.Height}");
            // Both bounds are accepted, so 40 and 80 pass. NaN compares false with either bound
            // and would slip through without the IsFinite test. The message uses the invariant
            // culture so that 39.5 is printed with a point on any system.
            if (o.IpdMillimetres is < MinIpd or > MaxIpd || !float.IsFinite(o.IpdMillimetres))
                return Fail(error, string.Create(CultureInfo.InvariantCulture, $"--ipd must be between {MinIpd} and {MaxIpd} millimetres, not {o.IpdMillimetres}"));
            if (!TryDate(r.GetValue(shared.Date), error, out var day)) return ExitCodes.BadInput;
            // Well-formed but absent paths end with Failed rather than BadInput. The default
            // directory is tested as well as a given one.
            if (!Directory.Exists(o.AssetDir)) return Fail(error, $"the asset directory {o.AssetDir} does not exist", ExitCodes.Failed);
            if (o.Script != null && !File.Exists(o.Script)) return Fail(error, $"the script {o.Script} does not exist", ExitCodes.Failed);
            // Date is set through a copy because it is init-only and is parsed after the record is
            // built; null means no pretended day.
            return Launch(o with { Date = day }, sceneSources, frontEnds, error);
        });
        return root;
    }

    /// <summary><c>lectern read PASSAGE</c>.</summary>
    static Command ReadCommandLine(SharedOptions shared, TextWriter output, TextWriter error)
    {
        var passage = new Argument<string>("PASSAGE") { Description = "A reference as people write it: \"John 3:16\", \"Ps 23\", \"1 Cor 13:4-7\", \"Juan 3:16\", \"JHN 3:16; ROM 8:28\"" };
        var compare = new Option<int>("--compare") { HelpName = "0|1|2", Description = "Print each verse again, indented, in this translation too" };
        var read = new Command("read", "Print a passage as the reading panel receives it");
        read.Arguments.Add(passage);
        foreach (var o in new Option[] { shared.Translation, compare, shared.DataDir, shared.AssetDir, shared.Date }) read.Options.Add(o);
        read.SetAction(r =>
        {
            // A null translation is passed on, and ReadCommand then uses the stored one.
            if (!shared.TryTranslation(r, error, out var t)) return ExitCodes.BadInput;
            int? c = r.GetResult(compare) != null ? r.GetValue(compare) : null;
            // The brackets matter: without them "not" would bind to null alone, and a valid 1
            // would be refused.
            if (c is not (null or 0 or 1 or 2)) return Fail(error, $"--compare must be 0, 1 or 2, not {c}");
            if (!TryDate(r.GetValue(shared.Date), error, out var day)) return ExitCodes.BadInput;
            if (!shared.TryDataDirectory(r, error, out var data)) return ExitCodes.BadInput;
            // The asset directory may be null here; ReadCommand fills in the default. The passage
            // cannot be, since a missing argument is already a parse error.
            return ReadCommand.Run(r.GetValue(passage)!, t, data, r.GetValue(shared.AssetDir), day, output, error, compare: c);
        });
        return read;
    }

    /// <summary><c>lectern saved</c>, <c>lectern saved export FILE</c>, <c>lectern saved import FILE</c>.</summary>
    static Command SavedCommandLine(TextWriter output, TextWriter error)
    {
        // Given to the subcommands too: "lectern saved export FILE --data-dir DIR".
        var dataDir = new Option<string>("--data-dir") { HelpName = "DIR", Description = "Data directory whose reader.db holds the kept verses", Recursive = true };
        // One instance serves both export and import. A command line selects one of them, so
        // reading it is unambiguous.
        var file = new Argument<string>("FILE") { Description = "A file of kept verses (docs/saved-format.md)" };
        var saved = new Command("saved", "List the kept verses (bookmarks, highlights, notes) newest first, and the passages read");
        saved.Options.Add(dataDir);
        var export = new Command("export", "Write the kept verses and the passages read to FILE as JSON");
        export.Arguments.Add(file);
        var import = new Command("import", "Merge a file of kept verses in: each held once, bad entries named and skipped");
        import.Arguments.Add(file);
        saved.Subcommands.Add(export);
        saved.Subcommands.Add(import);
        // Runs when no subcommand is named. The data directory is passed on as typed, or null when
        // absent.
        saved.SetAction(r => SavedCommand.List(r.GetValue(dataDir), output, error));
        export.SetAction(r => SavedCommand.Export(r.GetValue(file)!, r.GetValue(dataDir), output, error));
        import.SetAction(r => SavedCommand.Import(r.GetValue(file)!, r.GetValue(dataDir), output, error));
        return saved;
    }

    /// <summary><c>lectern search QUERY</c>.</summary>
    static Command SearchCommandLine(SharedOptions shared, TextWriter output, TextWriter error)
    {
        var query = new Argument<string>("QUERY") { Description = "Words (all must occur, in any order), \"a phrase\", a prefix*; case and accents do not matter" };
        var syntax = new Option<bool>("--syntax") { Description = "Read AND, OR and NOT in capitals, and brackets, as operators: \"(lamb OR sheep) shepherd\"" };
        var limit = new Option<int>("--limit") { HelpName = "N", Description = "Print at most N matches (the count is of all)" };
        var search = new Command("search", "Print the verses that match a query, in reading order, then their number");
        search.Arguments.Add(query);
        foreach (var o in new Option[] { shared.Translation, limit, syntax, shared.DataDir, shared.AssetDir }) search.Options.Add(o);
        search.SetAction(r =>
        {
            if (!shared.TryTranslation(r, error, out var t)) return ExitCodes.BadInput;
            int? n = r.GetResult(limit) != null ? r.GetValue(limit) : null;
            // An absent limit is null and passes; 0 is refused.
            if (n is < 1) return Fail(error, $"--limit must be 1 or more, not {n}");
            if (!shared.TryDataDirectory(r, error, out var data)) return ExitCodes.BadInput;
            return SearchCommand.Run(r.GetValue(query)!, t, n, data, r.GetValue(shared.AssetDir), output, error, r.GetValue(syntax));
        });
        return search;
    }

    /// <summary><c>lectern panorama SCENE --out FILE</c>.</summary>
    static Command PanoramaCommandLine(SharedOptions shared, TextWriter error)
    {
        var scene = new Argument<string>("SCENE") { Description = "The scene to draw, by name" };
        var output = new Option<string>("--out") { HelpName = "FILE", Required = true, Description = "The PNG to write" };
        // Its range is checked in PanoramaCommand.Run, which wants an even number from 64.
        var width = new Option<int>("--width") { HelpName = "W", DefaultValueFactory = _ => PanoramaCommand.DefaultWidth, Description = "Image width in pixels, the height is half" };
        var at = new Option<string>("--at") { HelpName = "X,Y,Z", Description = "Where to stand (default: the scene's main camera)" };
        var panorama = new Command("panorama", "Draw a scene all around one point into an equirectangular PNG (needs a display)");
        panorama.Arguments.Add(scene);
        foreach (var o in new Option[] { output, width, at, shared.AssetDir }) panorama.Options.Add(o);
        panorama.SetAction(r =>
        {
            // Left null, it lets PanoramaCommand stand at the main camera, or at the origin if the
            // scene has none.
            Vector3? point = null;
            if (r.GetValue(at) is { } text)
            {
                var parts = text.Split(',');
                var xyz = new float[3];
                // The length test comes first, so the index stays within the three slots. All
                // drives the lazy Select, whose lambda fills xyz as it parses: "0,1.6,-2" leaves
                // 0, 1.6 and -2. IsFinite is needed because TryParse accepts NaN and infinity.
                if (parts.Length != 3 || !parts.Select((p, i) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out xyz[i]) && float.IsFinite(xyz[i])).All(ok => ok))
                    return Fail(error, $"--at must be three numbers X,Y,Z, not '{text}'");
                point = new Vector3(xyz[0], xyz[1], xyz[2]);
            }
            return PanoramaCommand.Run(r.GetValue(scene)!, r.GetValue(output)!, r.GetValue(shared.AssetDir) ?? WorldOptions.DefaultAssetDirectory(),
                r.GetValue(width), point, error);
        });
        return panorama;
    }

    /// <summary><c>lectern check</c>.</summary>
    static Command CheckCommandLine(SharedOptions shared, TextWriter output, TextWriter error)
    {
        var check = new Command("check", "Load every scene and template, and make every component class with its fields: what a published program must still bind");
        check.Options.Add(shared.AssetDir);
        check.SetAction(r =>
        {
            // Resolved here because CheckCommand takes a definite folder, and the test below then
            // covers the default too.
            var dir = r.GetValue(shared.AssetDir) ?? WorldOptions.DefaultAssetDirectory();
            if (!Directory.Exists(dir)) return Fail(error, $"the asset directory {dir} does not exist", ExitCodes.Failed);
            return CheckCommand.Run(dir, output, error);
        });
        return check;
    }

    /// <summary>
    /// Runs one session and turns its expected failures into an error line and exit code. A
    /// RunException brings its own code; I/O, access and invalid-operation failures become Failed;
    /// other exceptions pass to the caller.
    /// </summary>
    static int Launch(LaunchOptions o, Func<string, ISceneSource> sceneSources, FrontEndFactory frontEnds, TextWriter error)
    {
        // Every line goes to the log file in the data directory; the terminal only hears of trouble.
        var console = new ConsoleSink(LogLevel.Warning);
        // Declared outside the try so that the finally can release it even when the Session
        // constructor throws.
        IFrontEnd? frontEnd = null;
        try
        {
            // Made before the front end, so a source that fails does so before a window opens.
            var source = sceneSources(o.AssetDir);
            frontEnd = frontEnds(o);
            // The using ends inside the try, so the session is disposed before the front end it
            // was given.
            using var session = new Session(o, source, frontEnd, [console]);
            return session.Run();
        }
        catch (RunException e) { return Fail(error, e.Message, e.ExitCode); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Fail(error, e.Message, ExitCodes.Failed);
        }
        finally
        {
            // Null when headless, or when creating the source or front end failed.
            frontEnd?.Dispose();
        }
    }

    /// <summary>
    /// True with a null day when no date was given. The format is exact: a one-digit month or a 30
    /// February is refused, with the error line written here.
    /// </summary>
    static bool TryDate(string? text, TextWriter error, out DateTime? day)
    {
        day = null;
        if (text == null) return true;
        if (DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) { day = d; return true; }
        Fail(error, $"--date must be YYYY-MM-DD, not '{text}'");
        return false;
    }

    /// <summary>
    /// Returns the code it is given so that an action can write "return Fail(...)"; the Try helpers
    /// ignore it and return false.
    /// </summary>
    static int Fail(TextWriter error, string message, int code = ExitCodes.BadInput)
    {
        error.WriteLine("lectern: " + message);
        return code;
    }
}
