namespace Lectern.Runtime;

/// <summary>
/// One stored setting: its key, default and the range of values it takes. Components read and write a setting through
/// its entry, so that the key and the default are written once.
/// </summary>
/// <param name="Key">The key in "settings.json".</param>
/// <param name="Default">What a store without the key gives.</param>
/// <param name="Min">The least value the setting takes.</param>
/// <param name="Max">The greatest value the setting takes.</param>
/// <param name="About">What the setting holds, in a reader's words (for the documentation).</param>
public sealed record IntSetting(string Key, int Default, int Min, int Max, string About)
{
    /// <summary>The stored value, or the default when the store has none.</summary>
    public int Read(StoredSettings store) => store.GetInt(Key, Default);

    /// <summary>The stored value, or <paramref name="whenAbsent"/>: for the one reader whose behaviour gives the key a default of its own.</summary>
    public int Read(StoredSettings store, int whenAbsent) => store.GetInt(Key, whenAbsent);

    /// <summary>The stored value held to <see cref="Min"/>..<see cref="Max"/>: a value edited by hand never leaves the range.</summary>
    public int ReadInRange(StoredSettings store) => Math.Clamp(Read(store), Min, Max);

    /// <summary>Stores <paramref name="value"/> under the key.</summary>
    public void Write(StoredSettings store, int value) => store.SetInt(Key, value);

    /// <inheritdoc cref="StoredSettings.Increment"/>
    public int Increment(StoredSettings store) => store.Increment(Key);

    /// <summary>Whether the store holds the key at all (rather than falling back to the default).</summary>
    public bool IsStored(StoredSettings store) => store.HasKey(Key);

    /// <summary>The key.</summary>
    public override string ToString() => Key;
}
