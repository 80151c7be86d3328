/*
 * Forwards each call to the stored settings of World.Current, looked up afresh on every use, so
 * the values belong to whichever runtime is current, and one must exist before a call.
 */
namespace Lectern.Runtime;

/// <summary>The stored settings of the current runtime.</summary>
public static class Settings
{
    static StoredSettings S => World.Current.Settings;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    /// <inheritdoc cref="StoredSettings.Increment"/>
    public static int Increment(string key) => S.Increment(key);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
}
