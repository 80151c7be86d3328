/*
 * Checks the script language and its runner: Script.Parse turns text into a list of commands, and
 * ScriptRunner works through them as BeforeFrame is called once per frame. The parsing cases
 * compare whole command lists, or the error for a bad line. The running cases either call
 * BeforeFrame themselves with a device state and a scene, or go through RunScript, which also
 * advances a World so that frame numbers can be checked. BeforeFrame comes ahead of the frame it
 * steers, so a state reached during one frame is seen by the script before the next.
 */
using System.Numerics;
using Lectern.Desktop.Automation;
using Lectern.Runtime;

namespace Lectern.Tests.Desktop.Automation;

public sealed class ScriptTests
{
    [Fact]
    public void Every_command_parses_with_its_defaults()
    {
        // Key names are read in lower case as well as upper (d7, pad_rb), a path may hold a space,
        // the double space before hover is skipped, and quotes keep the trailing space of a
        // label's text.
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
            until log Journey: TravelAlongPath
            until text FPS
            until scene Overlook
            until active Garden/TeleportToShore
            until dark
            until clear
            until  hover Item 2: Evening Psalm
            until inactive Key1
            until label ReadingPanel/Title "Salmos 23 "
            until scrollbar ReadingPanel/Scrollbar 0.25
            quit
            key LCTRL+Q
            key pad_rb 2
            """);
        // Commands compare by value, so a wrong default shows up here: look without fractions aims
        // at 0.5, 0.5, and key or mouse without a count gets 1.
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
            new UntilCommand(14, UntilKind.Log, "Journey: TravelAlongPath"),
            new UntilCommand(15, UntilKind.Text, "FPS"),
            new UntilCommand(16, UntilKind.Scene, "Overlook"),
            new UntilCommand(17, UntilKind.Active, "Garden/TeleportToShore"),
            new UntilCommand(18, UntilKind.Dark, ""),
            new UntilCommand(19, UntilKind.Clear, ""),
            new UntilCommand(20, UntilKind.Hover, "Item 2: Evening Psalm"),
            new UntilCommand(21, UntilKind.Inactive, "Key1"),
            new UntilCommand(22, UntilKind.Label, "Salmos 23 ", "ReadingPanel/Title"),
            new UntilCommand(23, UntilKind.Scrollbar, "", "ReadingPanel/Scrollbar", 0.25f),
            new QuitCommand(24),
            new KeyCommand(25, Key.Q, 1, Key.LeftControl),
            new KeyCommand(26, Key.GamepadRightShoulder, 2),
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
    [InlineData("key LCTRL+F13", 1, "unknown key 'F13'")]
    [InlineData("key LCTRL+A+B", 1, "more than two keys")]
    [InlineData("mouse middle", 1, "unknown mouse button")]
    [InlineData("move 3", 1, "move DX DY")]
    [InlineData("dump", 1, "dump PATH")]
    [InlineData("quit now", 1, "quit")]
    [InlineData("until", 1, "until scene NAME")]
    [InlineData("until log", 1, "until log TEXT")]
    [InlineData("until scene", 1, "until scene NAME")]
    [InlineData("until hover", 1, "until hover NAME")]
    [InlineData("until dark now", 1, "until dark")]
    [InlineData("until noon", 1, "unknown condition 'noon'")]
    [InlineData("until label ReadingPanel/Title Psalm 1", 1, "until label PATH \"TEXT\"")]
    [InlineData("until label \"Psalm 1\"", 1, "until label PATH \"TEXT\"")]
    [InlineData("until scrollbar ReadingPanel/Scrollbar", 1, "until scrollbar PATH VALUE")]
    [InlineData("until scrollbar ReadingPanel/Scrollbar half", 1, "'half' is not a number")]
    [InlineData("key SPACE until noon", 1, "unknown condition 'noon'")]
    [InlineData("key SPACE until", 1, "until scene NAME")]
    [InlineData("key F13 until dark", 1, "unknown key 'F13'")]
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
        var scene = t.World.Show(new Scene("Until"));
        var label = new Node("Title").Add<TextLabel>();
        var device = new Lectern.Desktop.Input.DeviceState();

        // Nothing has logged Amen yet, so five frames go by without the runner reaching the dump.
        for (int i = 0; i < 5; i++) Assert.Null(runner.BeforeFrame(device, scene).DumpPath);
        t.World.Log.Info("and all the people said Amen");
        // The label already holds its text, so the second wait takes no frame of its own.
        label.text = "Psalm 1";
        scene.AddRoot(label.Node);
        scene.GoLive();
        // One call gets past both waits and returns the dump. If a wait that is already met cost a
        // frame, the path would be null here.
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
            // The bound allows MaxFrames + 2 calls, 3602 for a limit of 3600: room for the
            // one-frame wait, the whole limit and the call that throws. Without a limit in the
            // runner the loop would still end, and the test would fail instead of hanging.
            for (int i = 0; i <= UntilCommand.MaxFrames + 1; i++) runner.BeforeFrame(device, scene);
        });
        Assert.Equal($"s.txt:2: 'until text Selah' did not come about within {UntilCommand.MaxFrames} frames", e.Message);
    }

    /// <summary>
    /// The panel is 1.6 wide and 1 high around (0, 1.6, 2.5), so x runs from -0.8 to 0.8 and y from
    /// 1.1 to 2.1. For 0.25 and 0.75 that gives x = -0.8 + 0.25 * 1.6 = -0.4 and y = 1.1 + 0.75 * 1
    /// = 1.85.
    /// </summary>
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
        // Three decimals are compared, since float arithmetic need not land exactly on the
        // literals.
        Assert.Equal(expected.X, p.X, 3);
        Assert.Equal(expected.Y, p.Y, 3);
        Assert.Equal(expected.Z, p.Z, 3);
    }

    [Fact]
    public void Left_stays_left_when_the_panel_is_seen_from_behind()
    {
        var panel = new Bounds(new Vector3(0, 1.6f, 2.5f), new Vector3(1.6f, 1f, 0f));
        // From z = 5 the viewer looks back towards lower z, which puts the larger x on the left,
        // so fraction 0 lands on 0.8 and not on -0.8.
        var p = ScriptRunner.PointOnBounds(panel, new Vector3(0, 1.6f, 5), 0, 0.5f);
        Assert.Equal(0.8f, p.X, 3);
    }

    /// <summary>Runs a script against a runtime until it ends; returns the frame each dump was asked for in.</summary>
    static List<long> RunScript(World world, string text)
    {
        var runner = new ScriptRunner(Script.Parse(text, "s.txt"), "s.txt");
        var dumps = new List<long>();
        // Finished is looked at only between frames, so the frame in which the last command is
        // handed out still runs.
        while (!runner.Finished)
        {
            // A new device state each time keeps held keys from carrying over into the next frame.
            var step = runner.BeforeFrame(new Lectern.Desktop.Input.DeviceState(), world.Scene);
            if (step.Quit) break;
            world.Frame(1f / 60f);
            // The count is read after the frame has run, so a dump asked for ahead of the first
            // frame is recorded as 1.
            if (step.DumpPath != null) dumps.Add(world.FrameCount);
        }
        return dumps;
    }

    sealed class LogAt : Component
    {
        public long Frame;
        /// <summary>
        /// Equality makes this a single event at a known frame, which a script can then wait for.
        /// </summary>
        protected internal override void EveryFrame() { if (Clock.FrameCount == Frame) Log.Info("the moment"); }
    }

    [Fact]
    public void Until_waits_exactly_until_its_state_and_not_at_all_when_it_holds_already()
    {
        using var world = new World(new WorldOptions { DataDirectory = null });
        var scene = new Scene("Garden");
        scene.CreateNode("Clock").Add<LogAt>().Frame = 40;
        var gate = scene.CreateNode("Gate");
        world.Show(scene);

        // The scene is already Garden, so the first dump falls in frame 1. The message is logged
        // while frame 40 runs, is seen by the BeforeFrame ahead of frame 41, and the second dump
        // falls in 41.
        Assert.Equal([1, 41], RunScript(world, "until scene Garden\ndump a\nuntil log the moment\ndump b"));
        gate.SetActive(false);
        var e = Assert.Throws<ScriptException>(() => RunScript(world, "\nuntil active Gate"));
        Assert.StartsWith("s.txt:2: 'until active Gate' did not come about within 3600 frames", e.Message);
    }

    [Fact]
    public void A_key_held_until_a_state_is_down_every_frame_before_it_and_let_go_in_the_frame_it_comes_about()
    {
        // A key held until a state is one KeyCommand with MaxFrames as its frame count and the
        // condition nested in it under the same line number. In a chord the last key is the main
        // one and LCTRL the modifier.
        Assert.Equal(new KeyCommand(1, Key.Space, UntilCommand.MaxFrames, Until: new UntilCommand(1, UntilKind.Scrollbar, "", "ReadingPanel/Scrollbar", 1)),
            Assert.Single(Script.Parse("key SPACE until scrollbar ReadingPanel/Scrollbar 1")));
        Assert.Equal(new KeyCommand(1, Key.Q, UntilCommand.MaxFrames, Key.LeftControl, new UntilCommand(1, UntilKind.Label, "Psalm 2", "Panel/Title")),
            Assert.Single(Script.Parse("key LCTRL+Q until label Panel/Title \"Psalm 2\"")));

        using var t = new Lectern.Tests.Support.TestRuntime();
        var runner = new ScriptRunner(Script.Parse("key DOWN until text Selah\ndump d.json"), "s.txt");
        var scene = new Scene("Hold");
        var label = scene.CreateNode("Line").Add<TextLabel>();
        scene.GoLive();
        var held = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            // Held starts out empty in each new state, so finding the key there shows that the
            // runner pressed it in this very frame.
            var device = new Lectern.Desktop.Input.DeviceState();
            Assert.Null(runner.BeforeFrame(device, scene).DumpPath);
            held.Add(device.Held.Contains(Key.Down));
        }
        label.text = "Selah";
        var last = new Lectern.Desktop.Input.DeviceState();
        // The state has come about: the key is let go and the next command takes this frame.
        Assert.Equal("d.json", runner.BeforeFrame(last, scene).DumpPath);
        // Four frames with the key down, then one without: the frame that sees the text no longer
        // holds the key.
        Assert.Equal([true, true, true, true, false], held.Append(last.Held.Contains(Key.Down)));
    }

    [Fact]
    public void A_key_held_for_a_state_never_reached_stops_the_script_naming_its_line()
    {
        var runner = new ScriptRunner(Script.Parse("\nkey SPACE until text Selah"), "s.txt");
        var e = Assert.Throws<ScriptException>(() =>
        {
            for (int i = 0; i <= UntilCommand.MaxFrames + 1; i++) runner.BeforeFrame(new Lectern.Desktop.Input.DeviceState(), new Scene("Hold"));
        });
        // The message quotes only the condition, not the key part of the line, so it reads the
        // same as for a plain until.
        Assert.Equal($"s.txt:2: 'until text Selah' did not come about within {UntilCommand.MaxFrames} frames", e.Message);
    }
}
