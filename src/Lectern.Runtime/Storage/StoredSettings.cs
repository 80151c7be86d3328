using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lectern.Runtime;

/// <summary>
/// The persistent integer key-value store, kept as "settings.json" in the data directory. Every change is written at
/// once: to a temporary file of this store's own, flushed to the disk, renamed over the file, and the folder flushed,
/// so neither a crash nor a power loss leaves half a file.
/// <para>
/// Two programs on one folder never undo each other: a change is written under the folder's lock,
/// into the file as it is on the disk at that moment, so only the settings this store changed are written, and a
/// counter adds one to what is on the disk. What the other program wrote is then seen here too.
/// </para>
/// <para>
/// The file is read key by key: a value that is not a whole number (or nests too deep) is left out with a log line
/// and the others are kept. Only a file that is not a JSON object at all is set aside under another name. A file that
/// cannot be read, is not an ordinary file or is larger than <see cref="MaxFileLength"/> is never written over: the run
/// starts from the defaults and keeps its changes in memory. A failed write is logged once and the changes stay in
/// memory, to be written with the next one that succeeds; nothing here throws for the disk's sake.
/// </para>
/// </summary>
public sealed class StoredSettings
{
    /// <summary>The name of the settings file in the data directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>The largest settings file that is read: a few hundred settings take a few kilobytes.</summary>
    public const long MaxFileLength = 1 << 20;

    /// <summary>How much of a value that is left out its log line quotes.</summary>
    const int QuotedLength = 40;

    /// <summary>How long a change waits for another program to finish writing before it writes anyway.</summary>
    static readonly TimeSpan LockWait = TimeSpan.FromSeconds(10);

    /// <summary>Deep enough for any file of <see cref="MaxFileLength"/>, so that one deep value cannot spoil the others.</summary>
    static readonly JsonDocumentOptions Reading = new() { MaxDepth = (int)MaxFileLength + 1 };

    enum ChangeKind { Set, Delete, Clear, Increment }

    readonly record struct Change(ChangeKind Kind, string Key = "", int Value = 0);

    SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    /// <summary>The changes made here that are not yet on the disk, in order.</summary>
    readonly List<Change> _pending = new();
    readonly object _gate = new();
    readonly string? _path;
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
        if (!ReadOnly) TemporaryFiles.RemoveStale(_files, _path);
        if (Read(log: true) is { } values) _values = values;
    }

    /// <summary>The full path of the settings file, or null for a store in memory only.</summary>
    public string? Path => _path;

    /// <summary>Whether this store leaves its file as it found it.</summary>
    public bool ReadOnly { get; }

    /// <summary>Whether changes are written to the file (not when read-only, or when the file could not be read).</summary>
    public bool Writes => _path != null && !ReadOnly && !_keepInMemory;

    /// <summary>
    /// The settings in the file now; empty when there is none; null when it cannot be read (then nothing is written
    /// over it) or held no object (then it is set aside). Values left out are logged when <paramref name="log"/>.
    /// </summary>
    SortedDictionary<string, int>? Read(bool log)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!_files.Exists(_path!)) return values;
            var (regular, length) = _files.Describe(_path!);
            if (!regular || length > MaxFileLength)
            {
                _keepInMemory = true;
                _log.Error(regular
                    ? $"Stored settings in {_path} are not read: the file is {length} bytes, more than the {MaxFileLength} a settings file can be; this run starts from the defaults, keeps its changes in memory and leaves the file as it is"
                    : $"Stored settings in {_path} are not read: it is not an ordinary file; this run starts from the defaults, keeps its changes in memory and leaves it as it is");
                return null;
            }
            text = _files.ReadAllText(_path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepInMemory = true;
            _log.Error($"Stored settings in {_path} cannot be read ({e.Message}); this run starts from the defaults, keeps its changes in memory and leaves the file as it is");
            return null;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Reading); }
        catch (JsonException e)
        {
            SetAside($"it is not JSON: {e.Message}");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside($"it holds {Quote(doc.RootElement)} where an object of settings belongs");
                return null;
            }
            foreach (var setting in doc.RootElement.EnumerateObject())
            {
                if (WholeNumber(setting.Value) is { } value) values[setting.Name] = value;
                else if (log) _log.Warning($"Stored setting \"{setting.Name}\" in {_path} is not a whole number: {Quote(setting.Value)}; it is left out and the other settings are kept");
            }
        }
        return values;
    }

    /// <summary>The value as a whole number that fits, however it is written ("2", "2.0", "2e0"); otherwise null.</summary>
    static int? WholeNumber(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return null;
        if (value.TryGetInt32(out var whole)) return whole;
        return value.TryGetDouble(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : null;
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

    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and writes the change at once.</summary>
    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value && _pending.Count == 0 && (!Writes || _files.Exists(_path!))) return;
            Make(new Change(ChangeKind.Set, key, value));
        }
    }

    /// <summary>The count after <paramref name="count"/>: one more, except at the largest value, where a count stops.</summary>
    public static int Next(int count) => count == int.MaxValue ? count : count + 1;

    /// <summary>
    /// Adds one to the counter under <paramref name="key"/> (absent: 0), stopping at the largest value; returns the
    /// new count. The one added is added to what is on the disk, so two programs counting at once lose no count.
    /// </summary>
    public int Increment(string key)
    {
        lock (_gate)
        {
            Make(new Change(ChangeKind.Increment, key));
            return _values.TryGetValue(key, out var v) ? v : 0;
        }
    }

    /// <summary>Removes the value under <paramref name="key"/>, if there is one, and writes the change at once.</summary>
    public void DeleteKey(string key)
    {
        lock (_gate)
            if (_values.ContainsKey(key)) Make(new Change(ChangeKind.Delete, key));
    }

    /// <summary>Removes every setting, and writes the change at once.</summary>
    public void DeleteAll()
    {
        lock (_gate) Make(new Change(ChangeKind.Clear));
    }

    /// <summary>A copy of every setting as it is now.</summary>
    public IReadOnlyDictionary<string, int> All
    {
        get { lock (_gate) return new SortedDictionary<string, int>(_values, StringComparer.Ordinal); }
    }

    static void Apply(SortedDictionary<string, int> values, Change change)
    {
        switch (change.Kind)
        {
            case ChangeKind.Set: values[change.Key] = change.Value; break;
            case ChangeKind.Delete: values.Remove(change.Key); break;
            case ChangeKind.Clear: values.Clear(); break;
            case ChangeKind.Increment: values[change.Key] = Next(values.TryGetValue(change.Key, out var v) ? v : 0); break;
        }
    }

    /// <summary>Makes the change here, then on the disk with every change still waiting to be written.</summary>
    void Make(Change change)
    {
        Apply(_values, change);
        if (!Writes) return;
        _pending.Add(change);
        var directory = System.IO.Path.GetDirectoryName(_path)!;
        var temporary = TemporaryFiles.For(_path!);
        try
        {
            _files.CreateDirectory(directory);
            using var held = _files.Lock(directory, LockWait);
            var merged = Read(log: false);
            if (merged == null)
            {
                // The file went bad while this run had it: it was set aside, or cannot be read and is left alone.
                if (!Writes) return;
                merged = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            }
            else foreach (var waiting in _pending) Apply(merged, waiting);
            _files.WriteDurably(temporary, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(merged, StoredSettingsJson.Default.SortedDictionaryStringInt32)));
            _files.Move(temporary, _path!);
            _files.FlushDirectory(directory);
            _pending.Clear();
            _values = merged;
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { _files.Delete(temporary); }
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
