using System.Text.Json;
using Lectern.Runtime;

namespace Lectern.Flow;

/// <summary>
/// Where Lectern's analytics go: one JSON object a line in "analytics.jsonl" in the data directory.
/// Nothing leaves the machine. Runs without a data directory (tests) keep the records in memory only.
/// </summary>
public static class AnalyticsRecorder
{
    public const string FileName = "analytics.jsonl";
    static readonly List<Dictionary<string, object?>> Recent_ = new();

    /// <summary>The records of this process, oldest first.</summary>
    public static IReadOnlyList<IReadOnlyDictionary<string, object?>> Recent => Recent_;

    public static void Clear() => Recent_.Clear();

    public static string? PathOf(World runtime) =>
        runtime.Options.DataDirectory is { } d ? System.IO.Path.Combine(d, FileName) : null;

    public static void Record(Dictionary<string, object?> record)
    {
        record["time"] = DateTime.UtcNow.ToString("o");
        Recent_.Add(record);
        if (Recent_.Count > 1000) Recent_.RemoveAt(0);
        if (PathOf(World.Current) is not { } path) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.AppendAllText(path, JsonSerializer.Serialize(record) + "\n");
        }
        catch (IOException e)
        {
            // A report that cannot be written is the recorder's matter; the reader carries on.
            Log.Warning($"Analytics record could not be written to {path}: {e.Message}");
        }
    }
}

/// <summary>The web analytics service: events with category, action, label and value, and screen views.</summary>
public sealed class WebAnalytics : Component
{
    public void LogEvent(string category, string action, string label, long value) =>
        AnalyticsRecorder.Record(new()
        {
            ["service"] = "web", ["kind"] = "event",
            ["category"] = category, ["action"] = action, ["label"] = label, ["value"] = value,
        });

    public void LogScreen(string screenName) =>
        AnalyticsRecorder.Record(new() { ["service"] = "web", ["kind"] = "screen", ["screen"] = screenName });
}

/// <summary>The runtime's analytics service: named custom events with parameters.</summary>
public static class RuntimeAnalytics
{
    public static void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        AnalyticsRecorder.Record(new()
        {
            ["service"] = "runtime", ["kind"] = "custom", ["name"] = name,
            ["parameters"] = parameters.ToDictionary(p => p.Key, p => p.Value),
        });
}

/// <summary>The one entry point for the reader's own events. It accepts them and records nothing.</summary>
public sealed class AnalyticsAdaptor : Component
{
    public static AnalyticsAdaptor? instance;
    public int timein;

    /// <summary>The record the time-in-scene counter last prepared; it is sent nowhere.</summary>
    internal Dictionary<string, int>? __pendingRecord;

    protected override void OnCreated() => instance = this;

    protected override void BeforeFirstFrame() =>
        __pendingRecord = new() { ["Level"] = Node.Scene?.BuildIndex ?? -1 };

    protected override void EveryFrame()
    {
        while (timein <= 19999 && Clock.SinceLevelLoad > timein + 60)
        {
            timein += 60;
            __pendingRecord = new() { ["Level"] = Node.Scene?.BuildIndex ?? -1, ["Time"] = timein };
        }
    }

    public void LogEvent(string category, string action, string label, int value) { }

    public void LogEvent(string eventname, string parametername, int parameter) { }
}

/// <summary>Reports scene loads and screen views to the web analytics service and counts application loads.</summary>
[Requires(typeof(WebAnalytics))]
public sealed class NewAnalytics : Component
{
    public const string LoadsKey = "Loads";
    WebAnalytics? g4;
    public static NewAnalytics? instance;

    protected override void BeforeFirstFrame()
    {
        g4 = Get<WebAnalytics>();
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
            int loads = Settings.GetInt(LoadsKey, 0) + 1;
            Settings.SetInt(LoadsKey, loads);
            g4!.LogEvent("Loads", "Menu", loads.ToString(System.Globalization.CultureInfo.InvariantCulture), loads);
        }
        else if (instance != this)
        {
            StartRoutine(RemoveAtEndOfFrame());
        }
        var scene = Node.Scene?.Name ?? "";
        g4!.LogEvent("Level", scene, "Load Level", 1);
        g4.LogScreen(scene);
    }

    System.Collections.IEnumerator RemoveAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        Destroy();
    }
}

/// <summary>Records the reader's vote for one option, then hides its button.</summary>
public sealed class VoteButton : Component
{
    public const string VotedKey = "Voted";

    public void Vote(string option)
    {
        int n = Settings.GetInt(VotedKey, 0);
        Settings.SetInt(VotedKey, n + 1);
        RuntimeAnalytics.CustomEvent("Vote", new Dictionary<string, object> { ["Option"] = option, ["Voted"] = n });
        Log.Info("VOTED: " + option + " " + n);
        Node.SetActive(false);
    }
}
