using Lectern.Tests.Tools;
using System.Diagnostics;
using System.Text.Json;
using Lectern.Tests.Scripture;

namespace Lectern.Tests.EndToEnd;

/// <summary>
/// Runs the built program as its own process on an automation script, the way a reader's session goes:
/// start-up scene, hand-over, then the reading scene. With a display the window is opened (CI runs the tests
/// under a virtual display); without one the run is headless and screenshots are skipped.
/// </summary>
public sealed class ReaderProgram : IDisposable
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The start of a script: the start-up scene hands over to the reading scene after a second.</summary>
    public const string HandOver = "wait for scene Sanctuary";

    readonly string _dir = Directory.CreateTempSubdirectory("lectern-e2e-").FullName;

    public string DataDir => Path.Combine(_dir, "data");

    public string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>Runs <paramref name="script"/> (lines) with the extra arguments; returns the dump written by a "dump" line, if any.</summary>
    public Dump Run(IEnumerable<string> script, params string[] extra)
    {
        var dumpPath = PathOf($"dump-{Guid.NewGuid():N}.json");
        var lines = script.Select(l => l == "dump" ? "dump " + dumpPath : l).Append("quit");
        var scriptPath = PathOf($"script-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(scriptPath, lines);

        var program = Path.Combine(Path.GetDirectoryName(BuiltDatabases.ProgramAssets)!, "lectern.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { program, "--data-dir", DataDir, "--script", scriptPath }) start.ArgumentList.Add(a);
        if (!HasDisplay) start.ArgumentList.Add("--headless");
        foreach (var a in extra) start.ArgumentList.Add(a);

        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish its script within two minutes");
        }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}; stderr: {stderr.Result}{stdout.Result}");
        return File.Exists(dumpPath) ? new Dump(File.ReadAllText(dumpPath)) : new Dump("{}");
    }

    /// <summary>
    /// The script lines that click a control as a reader does: once it is shown, the view turns to it, and when
    /// the gaze hovers it (and would take a click) the mouse button is pressed once. Nothing counts frames, so a
    /// session goes the same way at any frame rate.
    /// </summary>
    public static IEnumerable<string> Click(string node) => [$"wait for active {node}", $"look {node}", $"wait for hover {node}", "mouse left 1"];

    /// <summary>The script line that waits for the reading panel's title.</summary>
    public static string TitleIs(string title) => $"wait for label ReadingPanel/Title \"{title}\"";

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>The automation dump, read for what the tests ask of it.</summary>
public sealed class Dump(string json)
{
    readonly JsonElement _root = JsonDocument.Parse(json).RootElement.Clone();

    public string Scene => _root.GetProperty("scene").GetString()!;

    public string Label(string path) =>
        _root.GetProperty("labels").EnumerateArray().First(l => l.GetProperty("path").GetString() == path).GetProperty("text").GetString()!;

    public bool HasLabel(string path) =>
        _root.GetProperty("labels").EnumerateArray().Any(l => l.GetProperty("path").GetString() == path);

    public float Scrollbar(string path) =>
        _root.GetProperty("scrollbars").EnumerateArray().First(l => l.GetProperty("path").GetString() == path).GetProperty("value").GetSingle();

    public int? Setting(string key) => _root.GetProperty("settings").TryGetProperty(key, out var v) ? v.GetInt32() : null;

    public IEnumerable<string> Log => _root.GetProperty("log").EnumerateArray().Select(l => l.GetString()!);

    public string Title => Label("ReadingPanel/Title");

    public string Passage => Label("ReadingPanel/TextArea/Passage");
}
