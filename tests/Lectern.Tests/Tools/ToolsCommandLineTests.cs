/*
 * Checks how the command line is parsed and which exit code and writer each outcome uses. Run
 * captures both writers and hands the arguments to the tool's entry point. A usage error gives 1,
 * help gives 0, and a correct command that fails on a missing folder gives 2, so a script can tell
 * the cases apart.
 */
namespace Lectern.Tests.Tools;

/// <summary>The command line of lectern-tools: its help and its usage errors, before any command runs.</summary>
public sealed class ToolsCommandLineTests
{
    static (int Code, string Output, string Error) Run(params string[] args)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        // No python here: a command that got past its arguments fails to reach the SWORD reader, not the system's.
        int code = Lectern.Tools.Tools.Run(args, new Lectern.Tools.ToolContext(o, e, Python: "/nonexistent/python3"));
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The cases cover an unknown command, options without their value, a missing argument and
    /// surplus ones. In `--module WEB NIV` the option takes WEB, and NIV is left over as an
    /// argument nobody asked for.
    /// </summary>
    [Theory]
    [InlineData("frob", "frob")]
    [InlineData("build-db --source", "--source")]
    [InlineData("build-db --out", "--out")]
    [InlineData("build-db extra", "extra")]
    [InlineData("manifest --source", "--source")]
    [InlineData("convert-vpl", "convert-vpl")]
    [InlineData("convert-vpl a b", "'b'")]
    [InlineData("export-sword --out", "--out")]
    [InlineData("export-sword --module", "--module")]
    [InlineData("export-sword --module NIV", "unknown module \"NIV\"; known: WEB (engWEB2015eb, BIBLE_WEB_v50), KJV")]
    [InlineData("export-sword --module WEB NIV", "'NIV'")]
    [InlineData("export-sword --all", "--all")]
    public void A_bad_command_line_fails_with_exit_1_and_one_line_naming_the_problem(string args, string named)
    {
        // Splitting at blanks means that no argument in the data can itself contain one.
        var (code, output, error) = Run(args.Split(' '));
        // An `export-sword` line wrongly accepted would go on to look for Python and exit with 2,
        // so 1 shows that it was stopped at its arguments.
        Assert.Equal(1, code);
        Assert.Equal("", output);
        // Single fails on a second line, which keeps stack traces and usage lists out of the
        // error.
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("lectern-tools", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.EndsWith("--help)", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_command_the_commands_are_listed_on_standard_error_and_the_exit_is_1()
    {
        var (code, output, error) = Run();
        // Listing the commands because none was given counts as an error, unlike --help, so
        // standard output stays empty for a caller that pipes it.
        Assert.Equal((1, ""), (code, output));
        Assert.All(["build-db", "manifest", "convert-vpl", "export-sword"], name => Assert.Contains(name, error, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--help", "export-sword")]
    [InlineData("build-db --help", "--source <DIR>")]
    [InlineData("convert-vpl --help", "<DIR>")]
    [InlineData("export-sword --help", "apt-get install python3-sword sword-text-web sword-text-kjv sword-text-sparv")]
    [InlineData("export-sword -h", "--module <NAME>")]
    public void Help_goes_to_standard_output_and_exits_0(string args, string shown)
    {
        var (code, output, error) = Run(args.Split(' '));
        // `export-sword --help` must also work with the missing Python path that Run passes, so
        // help is answered before the interpreter is needed.
        Assert.Equal((0, ""), (code, error));
        Assert.Contains(shown, output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_read_exits_2()
    {
        var (code, _, error) = Run("convert-vpl", "/no/such/dir");
        // The arguments are well formed and the folder is what fails, hence 2 and not the 1 of a
        // usage error.
        Assert.Equal(2, code);
        Assert.Contains("/no/such/dir", error, StringComparison.Ordinal);
    }
}
