using Lectern.Tools;
using Lectern.Tools.Export;

namespace Lectern.Tests.Tools.Export;

public sealed class ExportSwordCommandTests
{
    static (int Code, string Output, string Errors) Run(string[] args, string? python)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        return (Lectern.Tools.Tools.Run(["export-sword", .. args], new ToolContext(output, errors, python)), output.ToString(), errors.ToString());
    }

    /// <summary>A stand-in interpreter that prints <paramref name="line"/> and exits with <paramref name="exitCode"/>.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static string FakePython(string line, int exitCode)
    {
        var fake = Path.Combine(Path.GetTempPath(), $"lectern-fake-python-{Guid.NewGuid():N}");
        File.WriteAllText(fake, $"#!/bin/sh\necho '{line}'\nexit {exitCode}\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return fake;
    }

    [Fact]
    public void Without_python_the_tool_names_every_package_to_install_and_exits_1()
    {
        var (code, output, errors) = Run(["--out", Path.GetTempPath()], python: "/nonexistent/python3");

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("apt-get install python3 python3-sword sword-text-web sword-text-kjv sword-text-sparv", errors, StringComparison.Ordinal);
    }

    // What the SWORD reader says when `import Sword` fails, and when the binding is there but a module is not.
    [Theory]
    [InlineData("{\"error\": \"python3-sword is not installed\"}", 3, "apt-get install python3-sword sword-text-kjv", "python3-sword (the SWORD library")]
    [InlineData("{\"missing\": [\"engKJV2006eb\"]}", 0, "apt-get install sword-text-kjv", "SWORD module(s) not installed: engKJV2006eb.")]
    public void A_missing_package_is_named_with_the_install_line_and_exits_1(string reply, int exitCode, string install, string why)
    {
        if (OperatingSystem.IsWindows())
            return; // the stand-in interpreter is a shell script
        var fake = FakePython(reply, exitCode);
        try
        {
            var (code, _, errors) = Run(["--module", "KJV", "--out", Path.GetTempPath()], fake);

            Assert.Equal(1, code);
            Assert.Contains(why, errors, StringComparison.Ordinal);
            Assert.Contains(install, errors, StringComparison.Ordinal);
            Assert.DoesNotContain("sword-text-web", errors, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(fake);
        }
    }

    [Theory]
    [InlineData("WEB", "engWEB2015eb")]
    [InlineData("bible_kjv", "engKJV2006eb")]
    [InlineData("spaRV1909eb", "spaRV1909eb")]
    public void Modules_are_found_by_abbreviation_database_or_module_name(string name, string module) =>
        Assert.Equal(module, SwordModule.Find(name)?.Name);
}
