using System.Diagnostics;
using Lectern.Tools;

namespace Lectern.Benchmarks;

/// <summary>
/// The program as a reader runs it: published (dotnet publish src/Lectern.Desktop -c Release -r linux-x64) into a
/// folder of the benchmarks' own, with an empty scene added beside the shipped ones for the baselines.
/// </summary>
static class PublishedProgram
{
    public const string EmptyScene = "Empty";

    static readonly Lazy<string> Folder = new(Publish);

    /// <summary>The published executable, published on first use (an incremental publish takes a few seconds).</summary>
    public static string Executable => Path.Combine(Folder.Value, "lectern");

    /// <summary>The published program's assets: the shipped scenes with the built scripture databases, and the empty scene.</summary>
    public static string Assets => Path.Combine(Folder.Value, "assets");

    static string Publish()
    {
        var root = RepositoryRoot.OfProgram();
        var folder = Path.Combine(root, "out", "bench-published");
        var (code, _, error) = Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", TimeSpan.FromMinutes(10),
            "publish", Path.Combine(root, "src", "Lectern.Desktop"), "-c", "Release", "-r", "linux-x64", "-o", folder, "-nologo", "-v", "quiet");
        if (code != 0) throw new InvalidOperationException("the program could not be published: " + error);
        // A camera over nothing: what starting and drawing cost without any of the reader.
        File.WriteAllText(Path.Combine(folder, "assets", "scenes", EmptyScene + ".scene.json"), """
            { "nodes": [ { "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.6, 0],
                           "components": [ { "type": "Camera", "backgroundColor": "#101318" } ] } ] }
            """);
        return folder;
    }

    /// <summary>Runs a program to its end; the exit code, standard output and standard error.</summary>
    public static (int Code, string Output, string Error) Run(string file, TimeSpan limit, params string[] args) =>
        RunMeasured(file, limit, args).Result;

    /// <summary>What a run held and spent: its peak resident memory in bytes and the processor time of all its threads.</summary>
    public readonly record struct Measured((int Code, string Output, string Error) Result, long PeakResidentBytes, TimeSpan ProcessorTime);

    /// <summary>Runs a program to its end, noting its peak resident memory and processor time (read from /proc while it runs).</summary>
    public static Measured RunMeasured(string file, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        long peak = 0, ticks = 0;
        var (status, stat) = ($"/proc/{p.Id}/status", $"/proc/{p.Id}/stat");
        var clock = Stopwatch.StartNew();
        while (!p.WaitForExit(10))
        {
            peak = Math.Max(peak, PeakOf(status));
            ticks = Math.Max(ticks, TicksOf(stat));
            if (clock.Elapsed > limit) { p.Kill(); throw new TimeoutException($"{file} did not finish within {limit}"); }
        }
        // The kernel counts processor time in hundredths of a second on Linux.
        return new Measured((p.ExitCode, output.Result, error.Result), peak, TimeSpan.FromSeconds(ticks / 100.0));
    }

    /// <summary>The user and system time of the process so far, in clock ticks; 0 once it has gone.</summary>
    static long TicksOf(string stat)
    {
        try
        {
            var text = File.ReadAllText(stat);
            // Fields after the command's closing parenthesis; utime and stime are the 14th and 15th of the line.
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException) { return 0; }
    }

    /// <summary>VmHWM, the most the process has held in memory so far, in bytes; 0 once it has gone.</summary>
    static long PeakOf(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return 0;
    }

    /// <summary>Runs the published program and fails unless it exits with 0.</summary>
    public static string Lectern(params string[] args)
    {
        var (code, output, error) = Run(Executable, TimeSpan.FromMinutes(2), args);
        if (code != 0) throw new InvalidOperationException($"lectern {string.Join(' ', args)} exited with {code}: {error}");
        return output;
    }

    /// <summary>Fails with what to do when no display is there for a window.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window benchmarks need a display: run them under xvfb-run -a -s \"-screen 0 1280x720x24\"");
    }

    /// <summary>Debian's SWORD reader and its World English Bible, installed when missing (they are the baseline, not a part of Lectern).</summary>
    public static void RequireDiatheke()
    {
        if (File.Exists("/usr/bin/diatheke") && Directory.Exists("/usr/share/sword/modules/texts/ztext/engWEB2015eb")) return;
        Console.WriteLine("// diatheke or its World English Bible is missing: installing the Debian packages diatheke and sword-text-web for the baseline");
        var (code, _, error) = Run("apt-get", TimeSpan.FromMinutes(10), "install", "-y", "-q", "diatheke", "sword-text-web");
        if (code != 0) throw new InvalidOperationException("could not install diatheke and sword-text-web (apt-get install diatheke sword-text-web as root): " + error);
    }
}
