/*
 * Runs the export-sword command inside the test process and checks its exit code, its messages and
 * the files it leaves. Instead of a real Python with SWORD modules, most tests pass a small shell
 * script that answers the reader's commands with fixed JSON lines, and these return early on
 * Windows. In the cases here 0 means success, 1 that a verified export disagrees with the module,
 * and 2 that something needed is missing. Scripts and output folders are scratch items deleted in
 * finally blocks.
 */
using Lectern.Tests.Support;
using Lectern.Tools;
using Lectern.Tools.Export;

namespace Lectern.Tests.Tools.Export;

public sealed class ExportSwordCommandTests
{
    static (int Code, string Output, string Errors) Run(string[] args, string? python)
    {
        // The writers stand in for the console. The tuple below is evaluated from left to right,
        // so the command has finished before their text is taken.
        var (output, errors) = (new StringWriter(), new StringWriter());
        return (Lectern.Tools.Tools.Run(["export-sword", .. args], new ToolContext(output, errors, python)), output.ToString(), errors.ToString());
    }

    /// <summary>A stand-in interpreter that prints <paramref name="line"/> and exits with <paramref name="exitCode"/>.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static string FakePython(string line, int exitCode) => FakeShell($"echo '{line}'\nexit {exitCode}");

    /// <summary>A stand-in interpreter running <paramref name="body"/>; $2 is the reader's command, $3 its module.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static string FakeShell(string body)
    {
        // Each call writes its own script, and the caller has to delete it.
        var fake = Scratch.FilePath("lectern-fake-python-");
        File.WriteAllText(fake, $"#!/bin/sh\n{body}\n");
        // The tool starts this path directly as its interpreter, so the file needs the execute
        // permission that WriteAllText does not give it.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return fake;
    }

    [Fact]
    public void Without_python_the_tool_names_every_package_to_install_and_exits_2()
    {
        // The path does not exist, so starting the interpreter fails before any reply. With no
        // --module given, the install line has to name the text packages of all three modules.
        var (code, output, errors) = Run(["--out", Path.GetTempPath()], python: "/nonexistent/python3");

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("apt-get install python3 python3-sword sword-text-web sword-text-kjv sword-text-sparv", errors, StringComparison.Ordinal);
    }

    // What the SWORD reader says when `import Sword` fails, and when the binding is there but a module is not.
    [Theory]
    [InlineData("{\"error\": \"python3-sword is not installed\"}", 3, "apt-get install python3-sword sword-text-kjv", "python3-sword (the SWORD library")]
    [InlineData("{\"missing\": [\"engKJV2006eb\"]}", 0, "apt-get install sword-text-kjv", "SWORD module(s) not installed: engKJV2006eb.")]
    public void A_missing_package_is_named_with_the_install_line_and_exits_2(string reply, int exitCode, string install, string why)
    {
        if (OperatingSystem.IsWindows())
            return; // the stand-in interpreter is a shell script
        var fake = FakePython(reply, exitCode);
        try
        {
            // Asking for KJV alone must keep the other modules' packages out of the advice. When
            // the binding is missing, the line names python3-sword and the KJV text; when only the
            // module is missing, it names the text package alone.
            var (code, _, errors) = Run(["--module", "KJV", "--out", Path.GetTempPath()], fake);

            Assert.Equal(2, code);
            Assert.Contains(why, errors, StringComparison.Ordinal);
            Assert.Contains(install, errors, StringComparison.Ordinal);
            Assert.DoesNotContain("sword-text-web", errors, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(fake);
        }
    }

    // Every module installed, its versification one book: Genesis, a chapter of two verses and one of one.
    const string ShortGenesis = """
        case "$2" in
          check) echo '{"missing": []}' ;;
          books) echo '{"book": "Gen", "chapters": 2, "verses": 3, "chapterVerses": [2, 1]}' ;;
        esac
        """;

    [Theory]
    [InlineData("GEN 1:1 In the beginning.\nGEN 1:2 The earth.\nGEN 2:1 Thus.\n", 0, "counts match")]
    [InlineData("GEN 1:1 In the beginning.\nGEN 1:2 The earth.\n", 0, "chapters not in the export (no text in the module): GEN 2")]
    [InlineData("GEN 1:1 In the beginning.\nGEN 2:1 Thus.\n", 1, "GEN 1 (Gen): 1 verses exported, 2 in the versification")]
    [InlineData("GEN 1:1 In the beginning.\nGEN 1:2 The earth.\nGEN 2:1 Thus.\nGEN 3:1 And.\n", 1, "GEN (Gen): 3 chapters exported, 2 in the versification")]
    [InlineData("GEN 1:1 In the beginning.\nGEN 1:2 The earth.\nEXO 1:1 Now.\n", 1, "EXO: not a book of the module's versification")]
    [InlineData("GEN 1:1 In the beginning.\nGEN1:2\n", 1, "line 2 is not \"CODE CHAPTER:VERSE text\": \"GEN1:2\"")]
    [InlineData(null, 2, "BIBLE_KJV.vpl.txt.gz does not exist")]
    public void Verify_compares_the_export_with_the_versification(string? export, int exitCode, string said)
    {
        if (OperatingSystem.IsWindows())
            return; // the stand-in interpreter is a shell script
        var dir = Scratch.Folder("lectern-verify-");
        var fake = FakeShell(ShortGenesis);
        try
        {
            if (export != null)
            {
                // The stream's scope ends with this block, so the gzip data is complete and the
                // file closed before the command reads it.
                using var gz = new System.IO.Compression.GZipStream(File.Create(Path.Combine(dir, "BIBLE_KJV.vpl.txt.gz")), System.IO.Compression.CompressionLevel.Fastest);
                gz.Write(System.Text.Encoding.UTF8.GetBytes(export));
            }

            var (code, output, errors) = Run(["--verify", "--module", "KJV", "--out", dir], fake);

            Assert.Equal(exitCode, code);
            // Some cases report on standard output and others on the error stream; the test
            // accepts the message on either.
            Assert.Contains(said, output + errors, StringComparison.Ordinal);
            // Verifying only reads: no headings file, manifest or new export may appear in the
            // folder.
            Assert.Equal(export == null ? [] : ["BIBLE_KJV.vpl.txt.gz"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            File.Delete(fake);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_export_is_recorded_in_the_manifest_beside_it_as_build_db_checks_it()
    {
        if (OperatingSystem.IsWindows())
            return; // the stand-in interpreter is a shell script
        var dir = Scratch.Folder("lectern-export-");
        // The reply to walk is the module's whole text, one JSON line per verse, here two verses
        // of Genesis 1.
        var fake = FakeShell("""
            case "$2" in
              check) echo '{"missing": []}' ;;
              walk) echo '{"book": "Gen", "chapter": 1, "verse": 1, "raw": "In the beginning."}'
                    echo '{"book": "Gen", "chapter": 1, "verse": 2, "raw": "The earth."}' ;;
            esac
            """);
        try
        {
            // Another translation's entry, vouched for earlier, stays as it was.
            File.WriteAllText(Path.Combine(dir, "BIBLE_WEB_v50.headings.txt"), "");
            // The manifest now covers the WEB headings file alone, so the export below has to add
            // to an existing manifest.
            ExportManifest.WriteAll(dir);

            // Exports into the folder that already holds the other translation's entry.
            var (code, output, errors) = Run(["--module", "KJV", "--out", dir], fake);

            Assert.True(code == 0, errors);
            // The two files are the verse export and the headings file, which is written and
            // recorded although this text has no headings.
            Assert.Contains("manifest.json: updated for 2 files", output, StringComparison.Ordinal);
            var manifest = ExportManifest.Read(dir);
            Assert.Equal(["BIBLE_KJV.headings.txt", "BIBLE_KJV.vpl.txt.gz", "BIBLE_WEB_v50.headings.txt"], manifest.Keys.Order(StringComparer.Ordinal));
            // The manifest keeps a verse count per book: two verses were walked, all in Genesis.
            Assert.Equal([("GEN", 2)], manifest["BIBLE_KJV.vpl.txt.gz"].Books);
            // Check is called for its exceptions: a file that did not match its entry would fail
            // the test here.
            foreach (var name in ExportManifest.CoveredFiles(dir))
                ExportManifest.Check(Path.Combine(dir, name), manifest); // as build-db checks them
        }
        finally
        {
            File.Delete(fake);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The rows use an abbreviation, a database name and a module name in turn. The database name
    /// is in lower case, so its case must not matter. A name that is not found gives null and fails
    /// the comparison.
    /// </summary>
    [Theory]
    [InlineData("WEB", "engWEB2015eb")]
    [InlineData("bible_kjv", "engKJV2006eb")]
    [InlineData("spaRV1909eb", "spaRV1909eb")]
    public void Modules_are_found_by_abbreviation_database_or_module_name(string name, string module) =>
        Assert.Equal(module, SwordModule.Find(name)?.Name);
}
