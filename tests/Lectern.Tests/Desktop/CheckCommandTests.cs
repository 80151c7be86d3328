/*
 * Runs CheckCommand over an asset folder and checks its exit code, summary and error lines. One
 * case takes the repository's own assets and expects them to bind; the other writes a small folder
 * with known mistakes. xUnit makes a new instance for each test, so each gets its own scratch
 * folder, which Dispose deletes afterwards.
 */
using Lectern.Desktop;
using Lectern.Tests.Support;

namespace Lectern.Tests.Desktop;

public sealed class CheckCommandTests : IDisposable
{
    readonly string _assets = Scratch.Folder("lectern-check-");

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    static (int code, string output, string error) Check(string assetDir)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        int code = CheckCommand.Run(assetDir, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void The_shipped_assets_all_bind()
    {
        var (code, output, error) = Check(Repo.Assets);

        Assert.Equal("", error);
        Assert.Equal(0, code);
        // At least three digits means 100 component classes or more, so a search that finds hardly
        // any types cannot pass as success.
        Assert.Matches(@"^\d{3,} component classes, \d+ scenes and \d+ templates checked: all bind\r?\nbound by reflection: .+\r?\n$", output);
        // Other tests' classes nested where no generated code can name them may be listed; none the program ships.
        var shipped = new[] { typeof(Lectern.Runtime.Component).Assembly, typeof(Lectern.ExitCodes).Assembly, typeof(Cli).Assembly };
        Assert.DoesNotContain(Lectern.Runtime.SceneTypes.BoundByReflection, t => shipped.Contains(t.Assembly));
    }

    [Fact]
    public void Each_scene_and_template_that_does_not_load_is_named_and_the_run_fails()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "scenes"));
        Directory.CreateDirectory(Path.Combine(_assets, "resources"));
        // Good binds, Bad names an unknown component type, and Broken misspells a property of a
        // known one.
        File.WriteAllText(Path.Combine(_assets, "scenes", "Good.scene.json"), """{ "nodes": [ { "name": "A" } ] }""");
        File.WriteAllText(Path.Combine(_assets, "scenes", "Bad.scene.json"), """{ "nodes": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        File.WriteAllText(Path.Combine(_assets, "resources", "Broken.json"), """{ "name": "B", "components": [ { "type": "Camera", "fieldOfVeiw": 3 } ] }""");

        var (code, output, error) = Check(_assets);

        Assert.Equal(1, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Collection demands exactly these two lines in this order, so Good must not be reported
        // and scenes come before templates.
        Assert.Collection(lines,
            l => Assert.Contains("scene Bad: scenes/Bad.scene.json", l),
            l => Assert.Contains("template Broken: ", l));
        Assert.Contains("no component type named 'Nope'", lines[0]);
        Assert.Contains("did you mean 'fieldOfView'", lines[1]);
        // The counts include what failed: Good and Bad are the 2 scenes, while Bad and Broken are
        // the 2 problems.
        Assert.Contains("2 scenes and 1 templates checked: 2 problems", output);
    }
}
