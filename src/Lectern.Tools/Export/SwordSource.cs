using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Lectern.Tools.Export;

/// <summary>One SWORD Bible module and the export it becomes.</summary>
public sealed record SwordModule(string Name, string Abbreviation, string Database, string DebianPackage)
{
    public string ExportFileName => Database + ".vpl.txt.gz";

    public static IReadOnlyList<SwordModule> All { get; } =
    [
        new("engWEB2015eb", "WEB", "BIBLE_WEB_v50", "sword-text-web"),
        new("engKJV2006eb", "KJV", "BIBLE_KJV", "sword-text-kjv"),
        new("spaRV1909eb", "RV1909", "BIBLE_RV1909", "sword-text-sparv"),
    ];

    /// <summary>A module by its SWORD name, abbreviation or database name, ignoring case; null when unknown.</summary>
    public static SwordModule? Find(string name) =>
        All.FirstOrDefault(m => new[] { m.Name, m.Abbreviation, m.Database }
            .Any(known => string.Equals(known, name, StringComparison.OrdinalIgnoreCase)));
}

/// <summary>One verse entry as the module stores it.</summary>
public sealed record RawVerse(string Book, int Chapter, int Verse, string Raw);

/// <summary>One book of a module's versification, with the verse count of each chapter.</summary>
public sealed record VersificationBook(string Book, int Chapters, int Verses, IReadOnlyList<int> ChapterVerses);

/// <summary>Something the export needs is not installed; <see cref="Packages"/> says what to install.</summary>
public sealed class MissingPackagesException(IReadOnlyList<string> packages, string detail)
    : Exception($"{detail} Install with: apt-get install {string.Join(' ', packages)}")
{
    public IReadOnlyList<string> Packages { get; } = packages;

    /// <summary>What was found missing, without the install line.</summary>
    public string Detail { get; } = detail;
}

/// <summary>
/// Reads SWORD modules through Debian's python3-sword, running a small script of ours that walks each
/// module's own versification verse by verse (so verses that render empty are still seen).
/// </summary>
public sealed class SwordSource : IDisposable
{
    public const string BindingPackage = "python3-sword";

    readonly string scriptPath;
    readonly string python;

    /// <param name="python">The interpreter to run; by default Debian's, since python3-sword is built for it
    /// and a python3 earlier on PATH may not see it.</param>
    public SwordSource(string? python = null)
    {
        this.python = python ?? (File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3");
        // One file per reader: two readers in one process must not delete each other's script.
        scriptPath = Path.Combine(Path.GetTempPath(), $"lectern-sword-walk-{Environment.ProcessId}-{Guid.NewGuid():N}.py");
        File.WriteAllText(scriptPath, SwordWalkScript.Text, new UTF8Encoding(false));
    }

    /// <summary>Throws <see cref="MissingPackagesException"/> naming every package the given modules still need.</summary>
    public void EnsureInstalled(IEnumerable<SwordModule> modules)
    {
        var wanted = modules.ToList();
        List<string> missing;
        try
        {
            var line = Run(["check", .. wanted.Select(m => m.Name)]).FirstOrDefault()
                ?? throw new InvalidOperationException("The SWORD check printed nothing.");
            using var json = JsonDocument.Parse(line);
            missing = [.. json.RootElement.GetProperty("missing").EnumerateArray().Select(e => e.GetString()!)];
        }
        catch (MissingPackagesException error)
        {
            // Without the binding nothing can be checked: ask for everything at once.
            throw new MissingPackagesException([.. error.Packages, .. wanted.Select(m => m.DebianPackage)], error.Detail);
        }
        if (missing.Count > 0)
        {
            var packages = wanted.Where(m => missing.Contains(m.Name)).Select(m => m.DebianPackage).ToList();
            throw new MissingPackagesException(packages, $"SWORD module(s) not installed: {string.Join(", ", missing)}.");
        }
    }

    /// <summary>Every verse of the module's versification in the module's order, each chapter's opening first as verse 0 where it holds anything.</summary>
    public IEnumerable<RawVerse> ReadVerses(SwordModule module) =>
        Run(["walk", module.Name]).Select(line => Parse<RawVerse>(line, module));

    /// <summary>The books of the module's versification with their chapter and verse counts.</summary>
    public IEnumerable<VersificationBook> ReadVersification(SwordModule module) =>
        Run(["books", module.Name]).Select(line => Parse<VersificationBook>(line, module) is { ChapterVerses: not null } book
            ? book
            : throw new InvalidDataException($"Module {module.Name}: the SWORD reader gave no verse counts per chapter: {line}"));

    static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    static T Parse<T>(string line, SwordModule module) =>
        JsonSerializer.Deserialize<T>(line, Json)
        ?? throw new InvalidDataException($"Module {module.Name}: unreadable line from the SWORD reader: {line}");

    IEnumerable<string> Run(IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(python)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(scriptPath);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {python}.");
        }
        catch (Win32Exception)
        {
            throw new MissingPackagesException(["python3", BindingPackage], $"{python} was not found.");
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            string? last = null;
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("{\"error\"", StringComparison.Ordinal))
                {
                    last = line;
                    continue;
                }
                yield return line;
            }
            process.WaitForExit();
            switch (process.ExitCode)
            {
                case 0:
                    break;
                case 3:
                    throw new MissingPackagesException([BindingPackage], "python3-sword (the SWORD library for Debian's python3) is not installed.");
                default:
                    throw new InvalidOperationException(
                        $"The SWORD reader ({string.Join(' ', arguments)}) failed with exit code {process.ExitCode}: {last} {errors.Result}".Trim());
            }
        }
    }

    public void Dispose()
    {
        try
        {
            File.Delete(scriptPath);
        }
        catch (IOException)
        {
            // A leftover temporary file is harmless.
        }
    }
}
