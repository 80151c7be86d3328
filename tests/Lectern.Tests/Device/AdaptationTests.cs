/*
 * Tests the components that adapt a scene to its device, and the tester that reports input, by
 * attaching them to nodes and reading back node state, the target frame rate and the log. Scenes
 * are built in the callback given to NewScene; behaviour that belongs to frames is then driven by
 * Frames. Components are given no references here, so what they act on they must find themselves.
 */
using Lectern.Device;
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Device;

public sealed class AdaptationTests : IDisposable
{
    readonly TestRuntime _t = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a runtime and its log are not
    /// shared between tests.
    /// </summary>
    public void Dispose() { _t.Dispose(); _t.World.Dispose(); }

    [Fact]
    public void Disable_if_daydream_hides_its_node_and_logs_the_asset_directory_and_its_entries()
    {
        Node node = null!;
        _t.NewScene("Adapt", s =>
        {
            node = s.CreateNode("DaydreamOnly");
            node.AddChild("Sign");
            node.Add<DisableIfDaydream>();
        });
        // No Frames call comes before this: the node must already be hidden once the scene is
        // shown.
        Assert.False(node.ActiveSelf);

        var assets = _t.World.AssetDirectory;
        var lines = _t.LogTexts.SkipWhile(l => !l.StartsWith("Streaming Assets: ")).ToList();
        Assert.Equal("Streaming Assets: " + assets, lines[0]);
        // Takes the unbroken run of entries only: another message in the middle would cut the list
        // short and fail the comparison.
        var found = lines.Skip(1).TakeWhile(l => l.StartsWith("Found: ")).ToList();
        // The file system promises no order of its own, so both sides are held to the ordinal one.
        Assert.Equal(Directory.EnumerateFileSystemEntries(assets).Order(StringComparer.Ordinal).Select(e => "Found: " + e), found);
        // Two empty lists would be equal as well; one entry that has to be there rules that out.
        Assert.Contains("Found: " + Path.Combine(assets, "scenes"), found);
    }

    [Fact]
    public void Disable_if_daydream_says_so_when_the_assets_are_not_a_plain_directory()
    {
        using var t = new TestRuntime();
        // The random name makes sure that the directory does not exist.
        var missing = Path.Combine(Path.GetTempPath(), "lectern-no-such-assets-" + Guid.NewGuid().ToString("N"));
        // The asset directory is set through the world's options, so a second world is built by
        // hand. It logs into t's sink, which is why the messages are read from t.
        using var world = new World(new WorldOptions { AssetDirectory = missing, DataDirectory = null, LogSinks = [t.Log_] });
        var s = new Scene("Adapt");
        s.CreateNode("DaydreamOnly").Add<DisableIfDaydream>();
        world.Show(s);
        Assert.Contains($"Streaming Assets: {missing} is not a plain directory; its entries cannot be listed", t.LogTexts);
        Assert.DoesNotContain(t.LogTexts, l => l.StartsWith("Found: "));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_headset_adjustment_hides_an_active_music_dropdown(bool withDropdown)
    {
        Node? dropdown = null;
        _t.NewScene("Adapt", s =>
        {
            s.CreateNode("Rift").Add<OculusRiftSpecific>();
            // Made after the component is added and one level below the scene's top, so the
            // component has to look for it later, and among children too.
            if (withDropdown) dropdown = s.CreateNode("Menu").AddChild("Dropdown_Music");
        });
        if (withDropdown) Assert.False(dropdown!.ActiveSelf);
        Assert.DoesNotContain(_t.LogTexts, l => l.Contains("Exception"));
    }

    [Fact]
    public void The_target_rate_component_asks_for_60_and_keeps_the_video_player_stopped()
    {
        VideoPlayer player = null!;
        _t.NewScene("Adapt", s =>
        {
            s.CreateNode("Rate").Add<GVRTargetRate>();
            player = s.CreateNode("Screen").Add<VideoPlayer>();
        });
        // Shows that the player runs before the first frame, so that the stop below is the
        // component's doing.
        Assert.True(player.isPlaying);
        _t.Frames(1);
        Assert.Equal(60, _t.World.TargetFrameRate);
        Assert.False(player.isPlaying);

        // Started again by hand, the player must be stopped by the next frame too: one stop at the
        // start would not be enough.
        player.Play();
        _t.Frames(1);
        Assert.False(player.isPlaying);
        Assert.Equal(0, player.time);
    }

    [Fact]
    public void Without_a_video_player_the_target_rate_component_only_holds_the_rate()
    {
        _t.NewScene("Adapt", s => s.CreateNode("Rate").Add<GVRTargetRate>());
        // Overwrites the rate once the scene is up, so 60 can only come back if the component sets
        // it during frames.
        _t.World.TargetFrameRate = 30;
        _t.Frames(2);
        Assert.Equal(60, _t.World.TargetFrameRate);
        Assert.DoesNotContain(_t.LogTexts, l => l.Contains("Exception"));
    }
}

public sealed class InputTesterTests : IDisposable
{
    readonly TestRuntime _t = new();
    public void Dispose() { _t.Dispose(); _t.World.Dispose(); }

    [Fact]
    public void The_input_tester_records_the_frame_and_logs_what_went_down_in_order()
    {
        InputTester tester = null!;
        _t.NewScene("Input", s => tester = s.CreateNode("Tester").Add<InputTester>());
        var input = _t.World.Input;
        input.SetHeld(Key.LeftControl, true);
        input.SetHeld(Key.Escape, true);
        input.SetHeld(Key.Mouse0, true);
        input.SetHeld(Key.Mouse1, true);
        input.SetAxis("DPad_X_Axis", 1);
        input.SetAxis("DPad_Y_Axis", -1);
        input.SetAxis("LeftShoulder", 0.5f);
        input.SetAxis("Horizontal", 0.25f);
        input.SetAxis("Mouse X", 3);
        input.SetAxis("Mouse Y", -2);
        // Messages logged while the scene was built are left out of the comparison.
        int before = _t.LogTexts.Count;
        _t.Frames(1);

        // The list is exact and in order: four keys give one "Any Key Down", and the Horizontal
        // and mouse axes are recorded in fields without a line of their own.
        Assert.Equal(new[]
        {
            "Any Key Down", "DPADX: 1", "DPADY: -1", "Fire1 Down", "Fire2 Down", "Mouse0 Down", "Mouse1 Down", "Left Shoulder: 0.5",
        }, _t.LogTexts.Skip(before));
        Assert.Equal((1f, -1f, 0.25f), (tester.DPAD_X, tester.DPAD_Y, tester.customf));
        Assert.True(tester.Fire1 && tester.Fire2 && tester.Mouse0 && tester.Mouse0alt && tester.Mouse1);
        Assert.Equal((3f, -2f), (tester.MouseRawX, tester.MouseRawY));

        // Held on, nothing goes down again: only the axes are still reported.
        input.SetAxis("DPad_X_Axis", 0);
        input.SetAxis("DPad_Y_Axis", 0);
        input.SetAxis("LeftShoulder", 0);
        before = _t.LogTexts.Count;
        _t.Frames(1);
        // The keys are still held but went down a frame ago, and axes at zero are not logged.
        Assert.Empty(_t.LogTexts.Skip(before));
        Assert.False(tester.Fire1 || tester.Fire2 || tester.Mouse0 || tester.Mouse0alt || tester.Mouse1);
        // The test does not reset the mouse axes: their motion counts for one frame and then reads
        // zero.
        Assert.Equal((0f, 0f), (tester.MouseRawX, tester.MouseRawY));
    }
}
