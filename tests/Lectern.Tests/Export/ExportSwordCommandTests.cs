/*
 * Checks how the export command reports failure, through its exit code and its error text, and how
 * modules are looked up by name. The command takes the interpreter's path as an argument, so the
 * tests can pass a missing file or a small script and need no real Python.
 */
using Lectern.Tools.Export;

namespace Lectern.Tests.Export;

public sealed class ExportSwordCommandTests
{
    /// <summary>
    /// Console.Error belongs to the whole process, so it is put back in the finally block even when
    /// the command throws.
    /// </summary>
    static (int Code, string Errors) Run(string[] args, string? python)
    {
        var saved = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            return (ExportSwordCommand.Run(args, python), errors.ToString());
        }
        finally
        {
            Console.SetError(saved);
        }
    }

    [Theory]
    [InlineData(new[] { "--module", "NIV" }, "unknown module \"NIV\"")]
    [InlineData(new[] { "--out" }, "--out needs a value")]
    [InlineData(new[] { "--all" }, "unknown argument \"--all\"")]
    public void Bad_arguments_exit_2_saying_what_was_wrong(string[] args, string message)
    {
        // The interpreter is missing here too, yet the code is 2 and not 1, so the arguments are
        // checked first.
        var (code, errors) = Run(args, python: "/nonexistent/python3");
        Assert.Equal(2, code);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_python_the_tool_names_every_package_to_install_and_exits_1()
    {
        var (code, errors) = Run(["--out", Path.GetTempPath()], python: "/nonexistent/python3");

        Assert.Equal(1, code);
        Assert.Contains("apt-get install python3 python3-sword sword-text-web sword-text-kjv sword-text-sparv", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_python3_sword_the_tool_asks_for_it_and_the_chosen_module()
    {
        if (OperatingSystem.IsWindows())
            return; // the stand-in interpreter is a shell script
        // An interpreter that behaves as python3 does when `import Sword` fails.
        var fake = Path.Combine(Path.GetTempPath(), $"lectern-fake-python-{Guid.NewGuid():N}");
        // Prints the error as JSON and exits with 3, which the command has to turn into its own
        // exit code 1.
        File.WriteAllText(fake, "#!/bin/sh\necho '{\"error\": \"python3-sword is not installed\"}'\nexit 3\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            var (code, errors) = Run(["--module", "KJV", "--out", Path.GetTempPath()], fake);

            Assert.Equal(1, code);
            Assert.Contains("python3-sword", errors, StringComparison.Ordinal);
            Assert.Contains("apt-get install python3-sword sword-text-kjv", errors, StringComparison.Ordinal);
            // Only the package of the chosen module, KJV, may be named.
            Assert.DoesNotContain("sword-text-web", errors, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(fake);
        }
    }

    /// <summary>
    /// One row for each kind of name: abbreviation, database name and full module name.
    /// </summary>
    [Theory]
    [InlineData("WEB", "engWEB2015eb")]
    [InlineData("bible_kjv", "engKJV2006eb")]
    [InlineData("spaRV1909eb", "spaRV1909eb")]
    public void Modules_are_found_by_abbreviation_database_or_module_name(string name, string module) =>
        Assert.Equal(module, SwordModule.Find(name)?.Name);
}
