using System.Runtime.InteropServices;

namespace Lectern.Desktop.Audio;

/// <summary>
/// Runs native code with standard output and error sent to /dev/null. Opening audio on a machine without a sound card
/// makes the sound library print dozens of lines; the program says it once, in its own words.
/// </summary>
static partial class QuietNative
{
    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int fd, int fd2);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return; }
        Console.Out.Flush();
        Console.Error.Flush();
        int savedOut = Dup(1), savedErr = Dup(2), devNull = Open("/dev/null", 1);
        if (savedOut < 0 || savedErr < 0 || devNull < 0)
        {
            foreach (var fd in new[] { savedOut, savedErr, devNull }) if (fd >= 0) Close(fd);
            action();
            return;
        }
        Dup2(devNull, 1);
        Dup2(devNull, 2);
        try { action(); }
        finally
        {
            Dup2(savedOut, 1);
            Dup2(savedErr, 2);
            Close(savedOut);
            Close(savedErr);
            Close(devNull);
        }
    }
}
