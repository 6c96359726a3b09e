/*
 * Forwards each call to the preferences of the current world and keeps no state of its own, so
 * loading, locking and fallbacks follow that store.
 */
using Zav.Engine.Core;

namespace Zav.Engine.Prefs;

/// <summary>The stored preferences of the current world.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up anew on every call: once World.Current changes, the next call reaches the new
    /// world's store, and Save writes only that one.
    /// </summary>
    static Preferences Current => World.Current.Preferences;

    public static int GetInt(string key, int fallback = 0) => Current.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0) => Current.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => Current.GetString(key, fallback);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    public static void Save() => Current.Save();
}
