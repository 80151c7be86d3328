using System.Diagnostics;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop;

/// <summary>
/// Marks a test of the published program in the folder that LECTERN_PUBLISHED names; without it the test is skipped,
/// saying why, unless LECTERN_PUBLISHED_TESTS=required (set by .ci/run, which publishes first).
/// </summary>
public sealed class PublishedFactAttribute : FactAttribute
{
    public PublishedFactAttribute()
    {
        if (PublishedProgramTests.Folder == null && Environment.GetEnvironmentVariable("LECTERN_PUBLISHED_TESTS") != "required")
            Skip = "needs a published program: dotnet publish src/Lectern.Desktop -c Release -r linux-x64 -o DIR, then LECTERN_PUBLISHED=DIR (as .ci/run does)";
    }
}

/// <summary>The published program, run as a reader runs it: from its own folder, with nothing else.</summary>
public sealed class PublishedProgramTests : IDisposable
{
    public static string? Folder => Environment.GetEnvironmentVariable("LECTERN_PUBLISHED") is { Length: > 0 } d ? d : null;

    readonly string _data = Scratch.Folder("lectern-published-");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    (int code, string output, string error) Run(params string[] args)
    {
        var folder = Folder ?? throw new InvalidOperationException("LECTERN_PUBLISHED is not set");
        var start = new ProcessStartInfo(Path.Combine(folder, "lectern"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // Elsewhere than its folder, so that nothing is found by accident in the working directory.
            WorkingDirectory = _data,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (args[0] != "check") { start.ArgumentList.Add("--data-dir"); start.ArgumentList.Add(_data); }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(); throw new TimeoutException("the published program did not finish"); }
        return (p.ExitCode, output.Result, error.Result);
    }

    [PublishedFact]
    public void Every_component_class_scene_and_template_binds_as_in_the_built_program()
    {
        var (code, output, error) = Run("check");

        Assert.True(code == 0, error);
        // The classes of the program itself, not of these tests.
        var shipped = new[] { typeof(Lectern.Runtime.Component).Assembly, typeof(Lectern.ExitCodes).Assembly, typeof(Lectern.Desktop.Cli).Assembly };
        int classes = Lectern.Runtime.SceneTypes.All.Count(e => shipped.Contains(e.Type.Assembly));
        var source = new Lectern.Runtime.SceneFileSource(Repo.Assets);
        // Every class it bound was bound by its generated code, none by reflection.
        Assert.Equal($"{classes} component classes, {source.SceneNames().Count} scenes and {source.TemplateNames().Count} templates checked: all bind\n"
            + "bound by reflection: none", output.TrimEnd().ReplaceLineEndings("\n"));
    }

    [PublishedFact]
    public void Reads_a_verse_from_the_databases_in_its_folder()
    {
        var (code, output, error) = Run("read", "JOH 3:16");

        Assert.True(code == 0, error);
        Assert.StartsWith("John 3:16", output);
        Assert.Contains("16. For God so loved the world, that he gave his only born Son", output);
    }

    [PublishedFact]
    public void Shows_psalm_1_in_the_reading_scene_headless()
    {
        var script = Path.Combine(_data, "dump.txt");
        var dump = Path.Combine(_data, "state.json");
        File.WriteAllText(script, $"until text Blessed is the man\ndump {dump}\n");

        var (code, _, error) = Run("--scene", "Sanctuary", "--headless", "--script", script);

        Assert.True(code == 0, error);
        var state = File.ReadAllText(dump);
        Assert.Contains("Psalm 1", state);
        Assert.DoesNotContain("\"Error", state);
    }
}
