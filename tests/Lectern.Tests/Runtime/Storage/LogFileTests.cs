/*
 * Runs the log sinks on real files and in memory: rotation by size, flushing, a full disk, and how
 * an exception is reported. A test drives either a FileSink directly or a World that owns its
 * sinks, then reads back what was written. While a sink or world is still open the file is read
 * through ReadShared; File.ReadAllLines is used only after disposal. Tests that need a folder make
 * their own and delete it in a finally block, after whatever holds the log has been closed.
 */
using Lectern.Runtime;
using Lectern.Tests.Support;

namespace Lectern.Tests.Runtime.Storage;

public sealed class LogFileTests
{
    [Fact]
    public void A_log_file_past_its_limit_moves_aside_and_a_new_one_starts_so_the_log_never_grows_without_end()
    {
        var dir = Scratch.Folder("lectern-log-");
        try
        {
            var path = Path.Combine(dir, "lectern.log");
            // Each line is a 24-character prefix, "Info " and 19 characters of text, so about 49
            // bytes with its line end. A hundred of them come to roughly 4900 bytes, enough to
            // pass the 1000-byte limit several times over.
            using (var sink = new FileSink(path, maxBytes: 1000))
                for (int i = 0; i < 100; i++) sink.Write(new LogLine(LogLevel.Info, $"SetCursor: line {i:D3}", null, false));

            Assert.InRange(new FileInfo(path).Length, 1, 1100);
            // At least 1000 bytes shows that a file moves aside only once it has reached the
            // limit; the 100 bytes above it leave room for the line that crossed it.
            Assert.InRange(new FileInfo(path + ".1").Length, 1000, 1100);
            // After several rotations there are still only two files, so each move has to replace
            // the previous ".1".
            Assert.Equal(2, Directory.GetFiles(dir).Length);
            Assert.EndsWith("SetCursor: line 099", File.ReadAllLines(path)[^1]);
        }
        finally { Directory.Delete(dir, true); }
    }

    static LogLine Line(LogLevel level, string text) => new(level, text, null, false);

    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Warning, true)]
    [InlineData(LogLevel.Error, true)]
    public void Lines_wait_for_the_flush_but_a_warning_or_an_error_goes_out_at_once_with_those_before_it(LogLevel level, bool atOnce)
    {
        var dir = Scratch.Folder("lectern-log-");
        try
        {
            var path = Path.Combine(dir, "lectern.log");
            using var sink = new FileSink(path);
            sink.Write(Line(LogLevel.Info, "first"));
            sink.Write(Line(level, "second"));

            // A missing file counts as no lines, because nothing has to exist on disk before the
            // first flush.
            string[] Written() => File.Exists(path) ? ReadShared(path) : [];
            // Cutting the first 24 characters drops the varying prefix, so the comparison starts
            // at the level. With Info nothing is there yet; with Warning or Error both lines are,
            // in the order written.
            Assert.Equal(atOnce ? ["Info first", $"{level} second"] : [], Written().Select(l => l[24..]));
            sink.Flush();
            Assert.Equal(["Info first", $"{level} second"], Written().Select(l => l[24..]));
        }
        finally { Directory.Delete(dir, true); }
    }

    static string[] ReadShared(string path)
    {
        // The sink still has the file open for writing, so this reader must permit writers; a
        // plain File.ReadAllLines shares for reading only and can be refused.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void A_frames_lines_reach_the_file_when_the_frame_ends_and_the_rest_when_the_runtime_closes()
    {
        var dir = Scratch.Folder("lectern-log-");
        try
        {
            var path = Path.Combine(dir, "lectern.log");
            using (var world = new World(new WorldOptions { DataDirectory = dir, LogToFile = true }))
            {
                world.Show(new Scene("Empty", -1));
                world.Log.Info("during the frame");
                Assert.DoesNotContain(ReadSharedOrNone(path), l => l.EndsWith("during the frame"));
                // Nothing calls Flush here: finishing the frame is what puts the waiting Info line
                // into the file.
                world.Frame(1f / 60f);
                Assert.Contains(ReadSharedOrNone(path), l => l.EndsWith("Info during the frame"));
                world.Log.Info("after the last frame");
            }
            // Disposal has written the remaining line and released the file, so an ordinary read
            // works.
            Assert.EndsWith("Info after the last frame", File.ReadAllLines(path)[^1]);
        }
        finally { Directory.Delete(dir, true); }
    }

    static string[] ReadSharedOrNone(string path) => File.Exists(path) ? ReadShared(path) : [];
    [Theory]
    [InlineData("OpenAppend")]
    [InlineData("Write")]
    public void A_log_file_on_a_full_disk_is_given_up_quietly_and_the_run_closes_as_usual(string failing)
    {
        var dir = Scratch.Folder("lectern-log-");
        // Only the log file is struck. "OpenAppend" fails before there is a stream, "Write" only
        // after the file was opened, so both stages of giving up are covered.
        var files = new Support.FailingFiles { Fail = (op, path) => op == failing && path.EndsWith("lectern.log", StringComparison.Ordinal) ? Support.FailingFiles.DiskFull() : null };
        var world = new World(new WorldOptions { AssetDirectory = dir, DataDirectory = dir, LogToFile = true, Files = files });
        try
        {
            // Errors are flushed at once, so each of these ten would reach for the disk again if
            // the sink had not given up.
            for (int i = 0; i < 10; i++) world.Log.Error($"line {i}");
            world.Dispose(); // a full disk must not turn a finished run into a failed one
            // One open in both cases means that the sink does not reopen the file after a failure.
            Assert.Single(files.Calls, c => c.StartsWith("OpenAppend", StringComparison.Ordinal) && c.EndsWith("lectern.log", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Fails in every frame, so running three frames yields three reports and shows that the run
    /// goes on after an exception.
    /// </summary>
    sealed class Throws : Component
    {
        protected internal override void EveryFrame() => throw new InvalidOperationException("the lamp has no wick");
    }

    [Fact]
    public void The_terminal_hears_a_failure_in_one_line_and_the_log_keeps_its_stack_trace()
    {
        var terminal = new StringWriter();
        var kept = new MemorySink();
        using var world = new World(new WorldOptions { DataDirectory = null, LogSinks = [new ConsoleSink(LogLevel.Warning, terminal), kept] });
        var scene = new Scene("Failing");
        scene.CreateNode("Lamp").Add<Throws>();
        world.Show(scene);
        world.Run(3);

        var lines = terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.Contains("the lamp has no wick", l, StringComparison.Ordinal));
        // .NET begins each stack frame with "   at ", which makes it a sign of a trace in either
        // sink.
        Assert.DoesNotContain("   at ", terminal.ToString(), StringComparison.Ordinal);
        Assert.Contains(kept.Lines, l => l.Text.Contains("   at ", StringComparison.Ordinal));
    }
}
