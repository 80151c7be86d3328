using System.Collections;
using Lectern.Runtime;

namespace Lectern.Scripting;

/// <summary>
/// A map that a scene file writes as two parallel lists, <see cref="keys"/> and <see cref="values"/>. Once the file
/// is loaded the map is filled from them in list order (a repeated key keeps its last value) and the lists are
/// dropped. Lists of unequal length, or a missing list, leave the map empty and <see cref="LoadProblem"/> says why.
/// The map enumerates in insertion order; a timed board depends on that for its authored order. Keys compare
/// exactly: strings ordinally and case-sensitively, floats by value.
/// </summary>
public class SerializableDictionary<TKey, TValue> : IAfterSceneLoad, IEnumerable<KeyValuePair<TKey, TValue>> where TKey : notnull
{
    readonly OrderedDictionary<TKey, TValue> _entries = new();

    /// <summary>The keys as a scene file writes them; null once the map has been filled.</summary>
    public List<TKey>? keys;
    /// <summary>The values, paired with <see cref="keys"/> by position; null once the map has been filled.</summary>
    public List<TValue>? values;

    /// <summary>Why the lists written in the scene left the map empty, or null when they did not.</summary>
    public string? LoadProblem { get; private set; }

    public int Count => _entries.Count;

    public TValue this[TKey key]
    {
        get => _entries[key];
        set => _entries[key] = value;
    }

    public bool ContainsKey(TKey key) => _entries.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value) => _entries.TryGetValue(key, out value!);

    public bool Remove(TKey key) => _entries.Remove(key);

    public void Clear() => _entries.Clear();

    public IEnumerable<TKey> Keys => _entries.Keys;

    public void AfterSceneLoad(Log log)
    {
        LoadProblem = null;
        if (keys == null && values == null) return;
        if (keys == null || values == null || keys.Count != values.Count)
        {
            LoadProblem = keys == null ? "has \"values\" but no \"keys\""
                : values == null ? "has \"keys\" but no \"values\""
                : $"has {keys.Count} keys and {values.Count} values";
            keys = null;
            values = null;
            return;
        }
        _entries.Clear();
        for (int i = 0; i < keys.Count; i++) _entries[keys[i]] = values[i];
        keys = null;
        values = null;
    }

    /// <summary>
    /// Tells the author, in <paramref name="log"/>, that the lists written for <paramref name="field"/> left this map
    /// empty: a scene that loads with an empty schedule or switchboard would otherwise fail without a word.
    /// </summary>
    public void ReportLoadProblem(Component owner, string field, Log log)
    {
        if (LoadProblem != null)
            log.Warning($"{owner.Node.Path}: {owner.GetType().Name}.{field} {LoadProblem}; the map is left empty", owner.Node);
    }

    /// <summary>Writes the map back into the two lists, in its enumeration order, as a saved scene holds it.</summary>
    public void StoreAsLists()
    {
        keys = new List<TKey>(_entries.Keys);
        values = new List<TValue>(_entries.Values);
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

public sealed class StringKObjectDictionary : SerializableDictionary<string, Kestrel_Object>;
public sealed class StringKTriggerDictionary : SerializableDictionary<string, Kestrel_Trigger>;
public sealed class StringKToggleDictionary : SerializableDictionary<string, Kestrel_Toggle>;
public sealed class StringKParameterDictionary : SerializableDictionary<string, Kestrel_Parameter>;
public sealed class FloatStringDictionary : SerializableDictionary<float, string>;
public sealed class FloatKObjectDictionary : SerializableDictionary<float, Kestrel_Object>;
public sealed class FloatKTriggerDictionary : SerializableDictionary<float, Kestrel_Trigger>;
public sealed class FloatKToggleDictionary : SerializableDictionary<float, Kestrel_Toggle>;
public sealed class FloatKParameterDictionary : SerializableDictionary<float, Kestrel_Parameter>;
