using System.Numerics;
using Lectern.Desktop.Automation;
using Lectern.Runtime;

namespace Lectern.Tests.Desktop.Automation;

public sealed class ScriptTests
{
    [Fact]
    public void Every_command_parses_with_its_defaults()
    {
        var commands = Script.Parse("""
            # a comment
            wait 5
            look ReadingPanel
            look Room/ReadingPanel 0.25 1

            key SPACE
            key d7 3
            mouse left
            mouse right 2
            move 10 -4.5
            screenshot /tmp/a b.png
            dump out.json
            until log Journey: TravelAlongPath
            until text FPS
            quit
            """);
        Assert.Equal(new ScriptCommand[]
        {
            new WaitCommand(2, 5),
            new LookCommand(3, "ReadingPanel", 0.5f, 0.5f),
            new LookCommand(4, "Room/ReadingPanel", 0.25f, 1f),
            new KeyCommand(6, Key.Space, 1),
            new KeyCommand(7, Key.D7, 3),
            new MouseCommand(8, Key.Mouse0, 1),
            new MouseCommand(9, Key.Mouse1, 2),
            new MoveCommand(10, 10, -4.5f),
            new ScreenshotCommand(11, "/tmp/a b.png"),
            new DumpCommand(12, "out.json"),
            new UntilCommand(13, UntilKind.Log, "Journey: TravelAlongPath"),
            new UntilCommand(14, UntilKind.Text, "FPS"),
            new QuitCommand(15),
        }, commands);
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown command 'jump'")]
    [InlineData("wait 2\nwait", 2, "wait N")]
    [InlineData("wait 0", 1, "frame count")]
    [InlineData("wait x", 1, "frame count")]
    [InlineData("look", 1, "look NAME")]
    [InlineData("look Panel 0.5", 1, "look NAME")]
    [InlineData("look Panel a b", 1, "not a number")]
    [InlineData("\n\nkey F13", 3, "unknown key 'F13'")]
    [InlineData("key SPACE 1 2", 1, "key NAME")]
    [InlineData("mouse middle", 1, "unknown mouse button")]
    [InlineData("move 3", 1, "move DX DY")]
    [InlineData("dump", 1, "dump PATH")]
    [InlineData("quit now", 1, "quit")]
    [InlineData("until log", 1, "until log TEXT")]
    [InlineData("until soon Amen", 1, "unknown state 'soon'")]
    public void A_bad_line_is_reported_with_its_number(string text, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text, "s.txt"));
        Assert.StartsWith($"s.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Until_lets_frames_pass_until_the_state_is_reached_and_then_goes_straight_on()
    {
        using var t = new Lectern.Tests.Support.TestRuntime();
        var runner = new ScriptRunner(Script.Parse("until log Amen\nuntil text Psalm 1\ndump d.json"), "s.txt");
        var scene = new Scene("Until");
        var label = new Node("Title").Add<TextLabel>();
        var device = new Lectern.Desktop.Input.DeviceState();

        for (int i = 0; i < 5; i++) Assert.Null(runner.BeforeFrame(device, scene).DumpPath);
        Log.Info("and all the people said Amen");
        // The label already holds its text, so the second wait takes no frame of its own.
        label.text = "Psalm 1";
        scene.AddRoot(label.Node);
        scene.GoLive();
        Assert.Equal("d.json", runner.BeforeFrame(device, scene).DumpPath);
        Assert.True(runner.Finished);
    }

    [Fact]
    public void A_state_never_reached_stops_the_script_naming_its_line()
    {
        var runner = new ScriptRunner(Script.Parse("wait 1\nuntil text Selah"), "s.txt");
        var device = new Lectern.Desktop.Input.DeviceState();
        var scene = new Scene("Until");
        var e = Assert.Throws<ScriptException>(() =>
        {
            for (int i = 0; i <= UntilCommand.MaxFrames + 1; i++) runner.BeforeFrame(device, scene);
        });
        Assert.Equal($"s.txt:2: waited {UntilCommand.MaxFrames} frames for a label with \"Selah\", which never came", e.Message);
    }

    public static TheoryData<float, float, Vector3> Fractions => new()
    {
        { 0.5f, 0.5f, new Vector3(0, 1.6f, 2.5f) },
        { 0f, 0f, new Vector3(-0.8f, 1.1f, 2.5f) },
        { 1f, 1f, new Vector3(0.8f, 2.1f, 2.5f) },
        { 0.25f, 0.75f, new Vector3(-0.4f, 1.85f, 2.5f) },
    };

    [Theory]
    [MemberData(nameof(Fractions))]
    public void Look_fractions_run_from_the_left_and_bottom_of_a_panel_facing_the_viewer(float u, float v, Vector3 expected)
    {
        var panel = new Bounds(new Vector3(0, 1.6f, 2.5f), new Vector3(1.6f, 1f, 0f));
        var p = ScriptRunner.PointOnBounds(panel, new Vector3(0, 1.6f, 0), u, v);
        Assert.Equal(expected.X, p.X, 3);
        Assert.Equal(expected.Y, p.Y, 3);
        Assert.Equal(expected.Z, p.Z, 3);
    }

    [Fact]
    public void Left_stays_left_when_the_panel_is_seen_from_behind()
    {
        var panel = new Bounds(new Vector3(0, 1.6f, 2.5f), new Vector3(1.6f, 1f, 0f));
        var p = ScriptRunner.PointOnBounds(panel, new Vector3(0, 1.6f, 5), 0, 0.5f);
        Assert.Equal(0.8f, p.X, 3);
    }
}
