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
            key BACKSPACE
            mouse left
            mouse right 2
            move 10 -4.5
            screenshot /tmp/a b.png
            dump out.json
            wait for scene Sanctuary
            wait  for hover Item 2: Evening Psalm
            wait for active ReaderMenu/Body
            wait for inactive Key1
            wait for label ReadingPanel/Title "Salmos 23 "
            wait for scrollbar ReadingPanel/Scrollbar 0.25
            quit
            """);
        Assert.Equal(new ScriptCommand[]
        {
            new WaitCommand(2, 5),
            new LookCommand(3, "ReadingPanel", 0.5f, 0.5f),
            new LookCommand(4, "Room/ReadingPanel", 0.25f, 1f),
            new KeyCommand(6, Key.Space, 1),
            new KeyCommand(7, Key.D7, 3),
            new KeyCommand(8, Key.Backspace, 1),
            new MouseCommand(9, Key.Mouse0, 1),
            new MouseCommand(10, Key.Mouse1, 2),
            new MoveCommand(11, 10, -4.5f),
            new ScreenshotCommand(12, "/tmp/a b.png"),
            new DumpCommand(13, "out.json"),
            new WaitForCommand(14, WaitState.Scene, "Sanctuary"),
            new WaitForCommand(15, WaitState.Hover, "Item 2: Evening Psalm"),
            new WaitForCommand(16, WaitState.Active, "ReaderMenu/Body"),
            new WaitForCommand(17, WaitState.Inactive, "Key1"),
            new WaitForCommand(18, WaitState.Label, "ReadingPanel/Title", "Salmos 23 "),
            new WaitForCommand(19, WaitState.Scrollbar, "ReadingPanel/Scrollbar", Value: 0.25f),
            new QuitCommand(20),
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
    [InlineData("wait for hover", 1, "wait for scene|active|inactive|hover NAME")]
    [InlineData("wait for focus Key1", 1, "unknown state 'focus'")]
    [InlineData("wait for label ReadingPanel/Title Psalm 1", 1, "wait for label PATH \"TEXT\"")]
    [InlineData("wait for label \"Psalm 1\"", 1, "wait for label PATH \"TEXT\"")]
    [InlineData("wait for scrollbar ReadingPanel/Scrollbar", 1, "wait for scrollbar PATH VALUE")]
    [InlineData("wait for scrollbar ReadingPanel/Scrollbar half", 1, "'half' is not a number")]
    public void A_bad_line_is_reported_with_its_number(string text, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text, "s.txt"));
        Assert.StartsWith($"s.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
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
