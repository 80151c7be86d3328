using System.Diagnostics;
using System.Text.Json;
using Lectern.Tests.Scripture;
using Lectern.Tests.Support;
using Lectern.Tests.Tools;

namespace Lectern.Tests.EndToEnd;

/// <summary>
/// Runs the built program as its own process on an automation script, the way a reader's session goes:
/// start-up scene, hand-over, then the reading scene. With a display the window is opened (CI runs the tests
/// under a virtual display) and draws as fast as it can (<c>--fps 0</c>), since the scripts wait for states, not
/// for frames; without one the run is headless and screenshots are skipped.
/// </summary>
public sealed class ReaderProgram : IDisposable
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Runs without a window even where there is a display, in steady frames of 1/60 s: for sessions that check what
    /// happens within a few frames of a state (the dark moment of a fade), which slow frames on a busy machine would skip.
    /// </summary>
    public bool SteadyFrames { get; init; }

    /// <summary>
    /// Keeps the window to the display's rate, as a reader's program does: for sessions that let a span of time pass
    /// by counting frames and look at what it drew (clouds drifting across the sky).
    /// </summary>
    public bool DisplayRate { get; init; }

    /// <summary>The start of a script: the start-up scene hands over to the reading scene, which fades in from dark.</summary>
    public static readonly string[] HandOver = ["until scene Sanctuary", "until clear"];

    readonly string _dir = Scratch.Folder("lectern-e2e-");

    public string DataDir => Path.Combine(_dir, "data");

    public string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Stores settings before the first run, as an earlier session would have left them: for sessions whose pages and
    /// scroll positions were measured at one text size ("Reader.TextSize" 0, the smallest).
    /// </summary>
    public void Store(params (string Key, int Value)[] settings)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "settings.json"),
            JsonSerializer.Serialize(settings.ToDictionary(s => s.Key, s => s.Value)));
    }

    /// <summary>The smallest text size, the one the panel had before the reader could choose: a page holds the most lines.</summary>
    public static readonly (string, int) SmallestText = ("Reader.TextSize", 0);

    /// <summary>Runs <paramref name="script"/> (lines) with the extra arguments; returns the dump written by the last "dump" line, if any.</summary>
    public Dump Run(IEnumerable<string> script, params string[] extra) => RunDumps(script, extra) is { Count: > 0 } all ? all[^1] : new Dump("{}");

    /// <summary>Runs <paramref name="script"/> (lines) with the extra arguments; returns the dumps its "dump" lines wrote, in order.</summary>
    public IReadOnlyList<Dump> RunDumps(IEnumerable<string> script, params string[] extra)
    {
        var dumpPaths = new List<string>();
        string NextDump()
        {
            dumpPaths.Add(PathOf($"dump-{Guid.NewGuid():N}.json"));
            return dumpPaths[^1];
        }
        var lines = script.Select(l => l == "dump" ? "dump " + NextDump() : l).ToList().Append("quit");
        var scriptPath = PathOf($"script-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(scriptPath, lines);

        var program = Path.Combine(Path.GetDirectoryName(BuiltDatabases.ProgramAssets)!, "lectern.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { program, "--data-dir", DataDir, "--script", scriptPath }) start.ArgumentList.Add(a);
        if (!HasDisplay || SteadyFrames) start.ArgumentList.Add("--headless");
        else if (!DisplayRate) { start.ArgumentList.Add("--fps"); start.ArgumentList.Add("0"); }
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
        return dumpPaths.Where(File.Exists).Select(d => new Dump(File.ReadAllText(d))).ToList();
    }

    /// <summary>
    /// <summary>
    /// The script lines that click a control as a reader does: once it is shown, the view turns to it, and when
    /// the gaze hovers it (and would take a click) the mouse button is pressed once. Nothing counts frames, so a
    /// session goes the same way at any frame rate.
    /// </summary>
    public static IEnumerable<string> Click(string node) => [$"until active {node}", $"look {node}", $"until hover {node}", "mouse left 1"];

    /// <summary>The script line that waits for the reading panel's title.</summary>
    public static string TitleIs(string title) => $"until label ReadingPanel/Title \"{title}\"";

    public void Dispose()
    {
        Scratch.Delete(_dir);
    }
}

/// <summary>The automation dump, read for what the tests ask of it.</summary>
public sealed class Dump(string json)
{
    readonly JsonElement _root = JsonDocument.Parse(json).RootElement.Clone();

    public string Scene => _root.GetProperty("scene").GetString()!;

    public string Label(string path) =>
        _root.GetProperty("labels").EnumerateArray().First(l => l.GetProperty("path").GetString() == path).GetProperty("text").GetString()!;

    /// <summary>The lines a label shows: under the passage's mask, only those in view.</summary>
    public IReadOnlyList<string> Shown(string path) =>
        [.. _root.GetProperty("labels").EnumerateArray().First(l => l.GetProperty("path").GetString() == path)
            .GetProperty("shown").EnumerateArray().Select(l => l.GetString()!)];

    public bool HasLabel(string path) =>
        _root.GetProperty("labels").EnumerateArray().Any(l => l.GetProperty("path").GetString() == path);

    public float Scrollbar(string path) =>
        _root.GetProperty("scrollbars").EnumerateArray().First(l => l.GetProperty("path").GetString() == path).GetProperty("value").GetSingle();

    /// <summary>The share of the text a scrollbar's handle covers: the lines on display over all the lines.</summary>
    public float ScrollbarSize(string path) =>
        _root.GetProperty("scrollbars").EnumerateArray().First(l => l.GetProperty("path").GetString() == path).GetProperty("size").GetSingle();

    public float Slider(string path) =>
        _root.GetProperty("sliders").EnumerateArray().First(l => l.GetProperty("path").GetString() == path).GetProperty("value").GetSingle();

    /// <summary>The colour a label is drawn in, after the theme, as "#RRGGBBAA".</summary>
    public string DrawnColour(string path) =>
        _root.GetProperty("labels").EnumerateArray().First(l => l.GetProperty("path").GetString() == path).GetProperty("drawn").GetString()!;

    /// <summary>A label's colour as "#RRGGBBAA".</summary>
    public string LabelColour(string path) =>
        _root.GetProperty("labels").EnumerateArray().First(l => l.GetProperty("path").GetString() == path).GetProperty("color").GetString()!;

    JsonElement Node(string path) =>
        _root.GetProperty("nodes").EnumerateArray().First(n => n.GetProperty("path").GetString() == path);

    /// <summary>The type names of a node's switched-off components.</summary>
    public IReadOnlyList<string> Disabled(string path) =>
        Node(path).TryGetProperty("disabled", out var d) ? d.EnumerateArray().Select(e => e.GetString()!).ToList() : [];

    /// <summary>The texts a label draws a colour behind (not the underlines), each with its colour.</summary>
    public IReadOnlyList<(string Text, string Colour)> Backgrounds(string path) => Decorations(path, "backgrounds")
        .Where(b => !b.GetProperty("underline").GetBoolean()).Select(b => (b.GetProperty("text").GetString()!, b.GetProperty("color").GetString()!)).ToList();

    /// <summary>The marks a label draws, each with the text it follows on its line.</summary>
    public IReadOnlyList<(string Glyph, string After)> Marks(string path) => Decorations(path, "marks")
        .Select(m => (m.GetProperty("glyph").GetString()!, m.GetProperty("before").GetString()!)).ToList();

    IEnumerable<JsonElement> Decorations(string path, string kind) =>
        _root.GetProperty("labels").EnumerateArray().First(l => l.GetProperty("path").GetString() == path)
            .TryGetProperty(kind, out var list) ? list.EnumerateArray().ToList() : [];

    /// <summary>Paths of the nodes whose path starts with <paramref name="prefix"/>.</summary>
    public IEnumerable<string> NodesUnder(string prefix) =>
        _root.GetProperty("nodes").EnumerateArray().Select(n => n.GetProperty("path").GetString()!).Where(p => p.StartsWith(prefix, StringComparison.Ordinal));

    public int? Setting(string key) => _root.GetProperty("settings").TryGetProperty(key, out var v) ? v.GetInt32() : null;

    public IEnumerable<string> Log => _root.GetProperty("log").EnumerateArray().Select(l => l.GetString()!);

    /// <summary>The world position of the node at <paramref name="path"/>, as the dump's "nodes" list it.</summary>
    public System.Numerics.Vector3 Position(string path)
    {
        var node = _root.GetProperty("nodes").EnumerateArray().FirstOrDefault(n => n.GetProperty("path").GetString() == path);
        Assert.True(node.ValueKind == JsonValueKind.Object, $"the dump has no node at {path}");
        var p = node.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return new(p[0], p[1], p[2]);
    }

    /// <summary>The world position of the dump's <paramref name="index"/>th node.</summary>
    public System.Numerics.Vector3 PositionAt(int index)
    {
        var p = _root.GetProperty("nodes")[index].GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return new(p[0], p[1], p[2]);
    }

    /// <summary>Paths of every node in the dump.</summary>
    public IEnumerable<string> NodePaths => _root.GetProperty("nodes").EnumerateArray().Select(n => n.GetProperty("path").GetString()!);

    /// <summary>The main camera's view fade: how dark, and whether a fade runs.</summary>
    public (float Alpha, bool Drawing) Fade =>
        _root.GetProperty("fade") is { ValueKind: JsonValueKind.Object } f ? (f.GetProperty("alpha").GetSingle(), f.GetProperty("drawing").GetBoolean()) : (0, false);

    /// <summary>Each audio source with a clip: its path, loudness and whether it plays.</summary>
    public IEnumerable<(string Path, float Volume, bool Playing)> Audio =>
        _root.GetProperty("audio").EnumerateArray().Select(a => (a.GetProperty("path").GetString()!, a.GetProperty("volume").GetSingle(), a.GetProperty("playing").GetBoolean()));

    public string Title => Label("ReadingPanel/Title");

    /// <summary>Whether the node at <paramref name="path"/> is active in the scene.</summary>
    public bool Active(string path) => Node(path).GetProperty("active").GetBoolean();

    public string Passage => Label("ReadingPanel/TextArea/Passage");
}
