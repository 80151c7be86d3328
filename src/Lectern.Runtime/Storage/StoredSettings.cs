using System.Text.Json;

namespace Lectern.Runtime;

/// <summary>
/// The persistent integer key-value store, kept as "settings.json" in the data directory. Every change is
/// written at once, atomically (temporary file, then rename), so a crash never leaves a half-written file.
/// A file that cannot be read is set aside under another name, logged, and the store starts empty.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";
    readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string? _path;

    /// <summary>A store backed by <paramref name="directory"/>; with null the store lives in memory only.</summary>
    public StoredSettings(string? directory)
    {
        if (directory == null) return;
        _path = System.IO.Path.Combine(directory, FileName);
        Load();
    }

    public string? Path => _path;

    void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path);
            var doc = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in doc)
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
                    throw new JsonException($"the value of \"{k}\" is not an integer: {v.GetRawText()}");
                _values[k] = i;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = _path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { aside = "(could not be moved)"; }
            Log.Error($"Stored settings in {_path} could not be read ({e.Message}); starting from defaults, the old file is kept as {aside}");
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && _path != null && File.Exists(_path)) return;
        _values[key] = value;
        Save();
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
        if (_path == null) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
        var tmp = _path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(tmp, _path, overwrite: true);
    }
}
