using Lectern.Desktop;
using Lectern.Desktop.Input;
using Lectern.Runtime;

namespace Lectern.Tests.Desktop.Window;

/// <summary>A front end without a window: it counts the frames drawn and notes each capture, as "PATH@FRAME".</summary>
sealed class CountingFrontEnd(int closeAfter = int.MaxValue) : IFrontEnd
{
    public int Drawn { get; private set; }
    public List<string> Captures { get; } = new();
    public bool Disposed { get; private set; }

    /// <summary>
    /// Becomes true once closeAfter frames are drawn, so 4 ends the run after the fourth; the
    /// default is out of reach.
    /// </summary>
    public bool ShouldClose => Drawn >= closeAfter;
    public float FrameTime => 1f / 60f;
    public void Poll(DeviceState device) { }
    public void Draw(World runtime) => Drawn++;
    /// <summary>
    /// Notes the frames drawn so far, so a capture made before its frame's Draw would show a number
    /// one too low.
    /// </summary>
    public void Capture(string path) => Captures.Add($"{Path.GetFileName(path)}@{Drawn}");
    public void UpdateAudio(Scene scene) { }
    public void Dispose() => Disposed = true;
}

public sealed class FrontEndTests
{
    /// <summary>
    /// In the third case "wait 2" passes two frames, mid.png is taken on frame 3, and quit ends the
    /// run on frame 4, before "wait 50". In the fourth the limit of 2 stops the script before
    /// c.png. In the fifth the script's end ends the run, so both files show frame 4.
    /// </summary>
    [Theory]
    // arguments, script (or none), window closed after N frames, frames drawn, captures
    [InlineData("--frames 3 --screenshot last.png", null, int.MaxValue, 3, "last.png@3")]
    [InlineData("--screenshot last.png", null, 4, 4, "last.png@4")]
    [InlineData("--screenshot last.png", "wait 2\nscreenshot mid.png\nwait 1\nquit\nwait 50", int.MaxValue, 4, "mid.png@3 last.png@4")]
    [InlineData("--frames 2", "screenshot a.png\nscreenshot b.png\nscreenshot c.png", int.MaxValue, 2, "a.png@1 b.png@2")]
    [InlineData("--screenshot last.png", "wait 3\nscreenshot mid.png", int.MaxValue, 4, "mid.png@4 last.png@4")]
    [InlineData("--frames 6 --screenshot last.png", "wait 2", int.MaxValue, 6, "last.png@6")]
    public void Screenshots_are_taken_of_the_frame_just_drawn_and_of_the_last_one_however_the_run_ends(
        string args, string? script, int closeAfter, int drawn, string captures)
    {
        using var run = new ProgramRun();
        if (script != null) args += " --script " + run.File("s.txt", script);
        var front = new CountingFrontEnd(closeAfter);
        Assert.Equal(0, run.Run("--scene Room " + args, frontEnd: _ => front));
        Assert.Equal((drawn, captures), (front.Drawn, string.Join(" ", front.Captures)));
        Assert.True(front.Disposed, "the window is closed at the end of the run");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_one_line_and_exit_2()
    {
        using var run = new ProgramRun();
        int code = run.Run("--scene Room --frames 1 --screenshot x.png", frontEnd: _ => new UnwritableFrontEnd());
        Assert.Equal(2, code);
        Assert.Contains("x.png", Assert.Single(run.ErrLines));
    }

    /// <summary>
    /// Never asks to close, so only the frame limit ends the run, and fails at the capture with an
    /// IOException whose message holds the path the test looks for.
    /// </summary>
    sealed class UnwritableFrontEnd : IFrontEnd
    {
        public bool ShouldClose => false;
        public float FrameTime => 1f / 60f;
        public void Poll(DeviceState device) { }
        public void Draw(World runtime) { }
        public void Capture(string path) => throw new IOException($"the screenshot could not be written to {path}");
        public void UpdateAudio(Scene scene) { }
        public void Dispose() { }
    }
}
