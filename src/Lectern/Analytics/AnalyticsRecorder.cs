using System.Text.Json;
using Lectern.Runtime;

namespace Lectern.Analytics;

/// <summary>
/// Where Lectern's analytics go: one JSON object a line in "analytics.jsonl" in the data directory, rolled over
/// like the log once it reaches <see cref="MaxBytes"/>. Nothing leaves the machine. Runs without a data directory
/// (tests) keep the records in memory only. Each runtime has its own (<see cref="Of"/>).
/// </summary>
public sealed class AnalyticsRecorder
{
    public const string FileName = "analytics.jsonl";
    /// <summary>How many of the latest records <see cref="Recent"/> keeps.</summary>
    public const int RecentCapacity = 1000;
    /// <summary>The size at which the file is rolled over: a few thousand loads.</summary>
    public const long MaxBytes = 1024 * 1024;

    readonly List<Dictionary<string, object?>> _recent = new();
    readonly World _world;

    AnalyticsRecorder(World world) => _world = world;

    /// <summary>The recorder of <paramref name="world"/>.</summary>
    public static AnalyticsRecorder Of(World world) => world.Services.Shared(_ => new AnalyticsRecorder(world));

    /// <summary>The runtime's records, oldest first.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, object?>> Recent => _recent;

    public void Clear() => _recent.Clear();

    public static string? PathOf(World runtime) =>
        runtime.Options.DataDirectory is { } d ? System.IO.Path.Combine(d, FileName) : null;

    public void Record(Dictionary<string, object?> record)
    {
        record["time"] = DateTime.UtcNow.ToString("o");
        _recent.Add(record);
        if (_recent.Count > RecentCapacity) _recent.RemoveAt(0);
        if (PathOf(_world) is not { } path) return;
        var files = _world.Options.Files;
        try
        {
            files.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            RollingFile.RollIfFull(path, MaxBytes, files);
            using var file = files.OpenAppend(path);
            file.Write(System.Text.Encoding.UTF8.GetBytes(ToJson(record) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A report that cannot be written is the recorder's matter; the reader carries on.
            _world.Log.Warning($"Analytics record could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>One record as a line of JSON; its values are texts, numbers, flags and records of the same.</summary>
    static string ToJson(IReadOnlyDictionary<string, object?> record)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) Write(w, record);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void Write(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case IEnumerable<KeyValuePair<string, object?>> fields:
                w.WriteStartObject();
                foreach (var (k, v) in fields)
                {
                    w.WritePropertyName(k);
                    Write(w, v);
                }
                w.WriteEndObject();
                break;
            default: w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
