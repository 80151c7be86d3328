using Lectern.Runtime;

namespace Lectern.Tests.Runtime.Storage;

public sealed class LogFileTests
{
    [Fact]
    public void A_log_file_past_its_limit_moves_aside_and_a_new_one_starts_so_the_log_never_grows_without_end()
    {
        var dir = Directory.CreateTempSubdirectory("lectern-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "lectern.log");
            using (var sink = new FileSink(path, maxBytes: 1000))
                for (int i = 0; i < 100; i++) sink.Write(new LogLine(LogLevel.Info, $"SetCursor: line {i:D3}", null, false));

            Assert.InRange(new FileInfo(path).Length, 1, 1100);
            Assert.InRange(new FileInfo(path + ".1").Length, 1000, 1100);
            Assert.Equal(2, Directory.GetFiles(dir).Length);
            Assert.EndsWith("SetCursor: line 099", File.ReadAllLines(path)[^1]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
