/*
 * Runs the program headless from command line to exit code and checks what it leaves behind. Each
 * test writes a small script into the scratch directory of a ProgramRun, runs it against a named
 * scene, then parses the JSON state that the script's dump command wrote, or reads the lines on
 * standard error. Scenes come from RoomScenes, except in the one test that loads scene files. The
 * dump has to be read before the ProgramRun is disposed, because disposing deletes the directory.
 */
using System.Text.Json;
using Lectern.Desktop.Automation;

namespace Lectern.Tests.Desktop;

public sealed class HeadlessRunTests
{
    /// <summary>
    /// Order counts here: the test compares this list with the dump's properties as a sequence, so
    /// a key added, dropped or moved fails it.
    /// </summary>
    static readonly string[] DumpKeys = { "scene", "labels", "scrollbars", "toggles", "sliders", "rayHit", "settings", "nodes", "fade", "audio", "log" };

    [Fact]
    public void A_script_looks_at_the_panel_and_dumps_the_state_with_exactly_the_agreed_keys()
    {
        using var run = new ProgramRun();
        var dump = run.File("out.json");
        run.File("s.txt", $"look ReadingPanel\nwait 5\ndump {dump}\n");
        // File called without a text writes nothing and only returns the path, so this names the
        // script written just above. Run splits the arguments at spaces, so a path used here must
        // hold none.
        run.Expect(0, $"--headless --scene Room --script {run.File("s.txt")}");

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(DumpKeys, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Room", root.GetProperty("scene").GetString());
        var labels = root.GetProperty("labels").EnumerateArray().ToDictionary(l => l.GetProperty("path").GetString()!, l => l.GetProperty("text").GetString());
        Assert.Equal("The Gospel of John", labels["ReadingPanel/Title"]);
        Assert.StartsWith("In the beginning", labels["ReadingPanel/Passage"]);
        Assert.Equal("ReadingPanel", root.GetProperty("rayHit").GetString());
        var bar = Assert.Single(root.GetProperty("scrollbars").EnumerateArray());
        // 0.25 is exact in both float and double, so comparing the value RoomScenes set with the
        // parsed number needs no tolerance. The same holds for the slider's 0.5 below.
        Assert.Equal(("ReadingPanel/Scrollbar", 0.25), (bar.GetProperty("path").GetString(), bar.GetProperty("size").GetDouble()));
        Assert.True(Assert.Single(root.GetProperty("toggles").EnumerateArray()).GetProperty("isOn").GetBoolean());
        Assert.Equal(0.5, Assert.Single(root.GetProperty("sliders").EnumerateArray()).GetProperty("value").GetDouble());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("settings").ValueKind);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("log").ValueKind);
        var panel = root.GetProperty("nodes").EnumerateArray().Single(n => n.GetProperty("path").GetString() == "ReadingPanel");
        Assert.True(panel.GetProperty("active").GetBoolean());
        Assert.Equal(3, panel.GetProperty("position").GetArrayLength());
    }

    [Fact]
    public void The_reading_scene_from_its_file_shows_its_panel_texts_to_a_look()
    {
        // With sceneFiles set, Cli.Run gets no scene source from the test and the asset directory
        // becomes BuiltDatabases.ProgramAssets, so the scene and its texts are loaded as the
        // program itself loads them.
        using var run = new ProgramRun(sceneFiles: true);
        var dump = run.File("out.json");
        run.File("s.txt", $"look ReadingPanel\nwait 5\ndump {dump}\n");
        run.Expect(0, $"--headless --scene Sanctuary --script {run.File("s.txt")}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // Takes the last segment of each path, so "ReadingPanel/Title" gives "Title" and a label
        // may sit at any depth in the scene file.
        var names = doc.RootElement.GetProperty("labels").EnumerateArray().Select(l => l.GetProperty("path").GetString()!.Split('/')[^1]).ToList();
        Assert.Contains("Title", names);
        Assert.Contains("Passage", names);
        Assert.All(doc.RootElement.GetProperty("labels").EnumerateArray(), l => Assert.False(string.IsNullOrEmpty(l.GetProperty("text").GetString())));
        Assert.Equal("ReadingPanel", doc.RootElement.GetProperty("rayHit").GetString());
    }

    [Theory]
    [InlineData(0.5f, 0.5f, "ReadingPanel")]
    [InlineData(0.1f, 0.9f, "ReadingPanel")]
    public void The_view_stays_held_on_the_look_point_over_the_following_frames(float u, float v, string hit)
    {
        using var run = new ProgramRun();
        var dump = run.File("out.json");
        // The dump comes 30 frames after the look, so a view that was aimed once and then drifted
        // off the panel would show up as another hit or none.
        run.File("s.txt", $"look ReadingPanel {u} {v}\nwait 30\ndump {dump}\n");
        run.Expect(0, $"--headless --scene Room --script {run.File("s.txt")}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(hit, doc.RootElement.GetProperty("rayHit").GetString());
    }

    [Fact]
    public void A_view_with_nothing_ahead_has_no_ray_hit()
    {
        using var run = new ProgramRun();
        var dump = run.File("out.json");
        run.File("s.txt", $"dump {dump}\n");
        // RoomScenes returns Start with only its camera, before floor or panel are made, so a ray
        // has no collider to meet. The rayHit key must still be written, with a JSON null.
        run.Expect(0, $"--headless --scene Start --script {run.File("s.txt")}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("rayHit").ValueKind);
    }

    [Theory]
    [InlineData("wait 1\nlook Nothing\n", 2, "no active node named 'Nothing'")]
    [InlineData("look Room/Missing\n", 1, "no active node at path 'Room/Missing'")]
    [InlineData("look Floor\n", 1, "has no collider")]
    [InlineData("wait 2\nfly away\n", 2, "unknown command 'fly'")]
    public void A_script_that_cannot_run_stops_with_exit_code_1_naming_its_line(string script, int line, string message)
    {
        using var run = new ProgramRun();
        var path = run.File("s.txt", script);
        run.Expect(ExitCodes.BadInput, $"--headless --scene Room --script {path}");
        var err = Assert.Single(run.ErrLines);
        Assert.Contains($"s.txt:{line}: ", err);
        Assert.Contains(message, err);
    }

    [Fact]
    public void An_until_that_holds_goes_on_and_one_never_reached_stops_with_exit_code_1_naming_its_line_and_what_it_saw()
    {
        using var run = new ProgramRun();
        var dump = run.File("out.json");
        run.File("s.txt", $"until scene Room\nuntil active ReadingPanel/Title\nuntil label ReadingPanel/Title \"The Gospel of John\"\ndump {dump}\n");
        run.Expect(0, $"--headless --scene Room --script {run.File("s.txt")}");
        Assert.True(File.Exists(dump));

        run.File("never.txt", "wait 1\nuntil label ReadingPanel/Title \"Psalm 1\"\n");
        // The same ProgramRun can be used again because each Run replaces Out and Err, so the
        // single error line below belongs to this second run alone.
        run.Expect(ExitCodes.BadInput, $"--headless --scene Room --script {run.File("never.txt")}");
        var err = Assert.Single(run.ErrLines);
        Assert.Contains($"never.txt:2: 'until label ReadingPanel/Title \"Psalm 1\"' did not come about within {UntilCommand.MaxFrames} frames", err);
        Assert.Contains("it reads \"The Gospel of John\"", err);
    }

    [Fact]
    public void Quit_ends_the_run_before_the_rest_of_the_script()
    {
        using var run = new ProgramRun();
        var dump = run.File("never.json");
        run.File("s.txt", $"wait 2\nquit\ndump {dump}\n");
        run.Expect(0, $"--headless --scene Room --script {run.File("s.txt")}");
        Assert.False(File.Exists(dump));
    }
}
