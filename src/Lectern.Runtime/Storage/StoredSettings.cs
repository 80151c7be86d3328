using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lectern.Runtime;

/// <summary>
/// The persistent integer key-value store, kept as "settings.json" in the data directory. Every change is written at
/// once: to a temporary file of this store's own, flushed to the disk, renamed over the file, and the folder flushed,
/// so neither a crash nor a power loss leaves half a file, and two programs on one folder never trip on each other's
/// temporary file (the last write wins).
/// <para>
/// The file is read key by key: a value that is not a whole number is left out with a log line and the others are
/// kept. Only a file that is not a JSON object at all is set aside under another name. A file that cannot be read, or
/// cannot be set aside, is never written over: the run starts from the defaults and keeps its changes in memory.
/// A failed write is logged once and the values stay in memory; nothing here throws for the disk's sake.
/// </para>
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    /// <summary>How much of a value that is left out its log line quotes.</summary>
    const int QuotedLength = 40;

    static int _stores;

    readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string? _path;
    readonly string? _temporary;
    readonly DataFiles _files;
    readonly Log _log;
    bool _keepInMemory;
    bool _writeFailing;

    /// <summary>A store backed by <paramref name="directory"/>; with null the store lives in memory only.</summary>
    /// <param name="directory">The folder of the settings file, or null for a store in memory only.</param>
    /// <param name="readOnly">Read the file but never change it: nothing is set aside, and changes stay in memory.</param>
    /// <param name="files">The file operations to use; the disk's unless a test says otherwise.</param>
    /// <param name="log">Where faults of the file are told; the process log when not given.</param>
    public StoredSettings(string? directory, bool readOnly = false, DataFiles? files = null, Log? log = null)
    {
        _files = files ?? DataFiles.Disk;
        _log = log ?? Log.Process;
        ReadOnly = readOnly;
        if (directory == null) return;
        _path = System.IO.Path.Combine(directory, FileName);
        _temporary = $"{_path}.{Environment.ProcessId}-{Interlocked.Increment(ref _stores)}.tmp";
        Load();
    }

    public string? Path => _path;

    /// <summary>Whether this store leaves its file as it found it.</summary>
    public bool ReadOnly { get; }

    /// <summary>Whether changes are written to the file (not when read-only, or when the file could not be read).</summary>
    public bool Writes => _path != null && !ReadOnly && !_keepInMemory;

    void Load()
    {
        string text;
        try
        {
            if (!_files.Exists(_path!)) return;
            text = _files.ReadAllText(_path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepInMemory = true;
            _log.Error($"Stored settings in {_path} cannot be read ({e.Message}); this run starts from the defaults, keeps its changes in memory and leaves the file as it is");
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            SetAside($"it is not JSON: {e.Message}");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside($"it holds {Quote(doc.RootElement)} where an object of settings belongs");
                return;
            }
            foreach (var setting in doc.RootElement.EnumerateObject())
            {
                if (setting.Value.ValueKind == JsonValueKind.Number && setting.Value.TryGetInt32(out var value)) _values[setting.Name] = value;
                else _log.Warning($"Stored setting \"{setting.Name}\" in {_path} is not a whole number: {Quote(setting.Value)}; it is left out and the other settings are kept");
            }
        }
    }

    static string Quote(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= QuotedLength ? raw : raw[..QuotedLength] + "…";
    }

    /// <summary>Moves a file that holds no settings out of the way, so the reader's next change does not destroy it.</summary>
    void SetAside(string why)
    {
        if (ReadOnly)
        {
            _keepInMemory = true;
            _log.Error($"Stored settings in {_path} could not be read ({why}); this run starts from the defaults and leaves the file as it is");
            return;
        }
        var aside = _path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            _files.Move(_path!, aside);
            _log.Error($"Stored settings in {_path} could not be read ({why}); starting from the defaults, the old file is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepInMemory = true;
            _log.Error($"Stored settings in {_path} could not be read ({why}) nor set aside ({e.Message}); this run starts from the defaults, keeps its changes in memory and leaves the file as it is");
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && !_writeFailing && (!Writes || _files.Exists(_path!))) return;
        _values[key] = value;
        Save();
    }

    /// <summary>The count after <paramref name="count"/>: one more, except at the largest value, where a count stops.</summary>
    public static int Next(int count) => count == int.MaxValue ? count : count + 1;

    /// <summary>Adds one to the counter under <paramref name="key"/> (absent: 0), stopping at the largest value; returns the new count.</summary>
    public int Increment(string key)
    {
        int next = Next(GetInt(key));
        SetInt(key, next);
        return next;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public IReadOnlyDictionary<string, int> All => _values;

    void Save()
    {
        if (!Writes) return;
        var directory = System.IO.Path.GetDirectoryName(_path)!;
        try
        {
            _files.CreateDirectory(directory);
            _files.WriteDurably(_temporary!, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(_values, StoredSettingsJson.Default.SortedDictionaryStringInt32)));
            _files.Move(_temporary!, _path!);
            _files.FlushDirectory(directory);
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { _files.Delete(_temporary!); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { /* nothing more can be done here */ }
            if (_writeFailing) return;
            _writeFailing = true;
            _log.Error($"Stored settings could not be written to {_path} ({e.Message}); this run keeps its changes in memory");
        }
    }

}

/// <summary>The settings file's shape, written without reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
internal sealed partial class StoredSettingsJson : JsonSerializerContext;
