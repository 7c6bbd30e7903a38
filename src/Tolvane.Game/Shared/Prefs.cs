/*
 * Static shorthand for typed preference reads and writes, each forwarded to the engine's store
 * with no state kept here.
 */
using Tolvane.Engine;
using Tolvane.Engine.Services.Preferences;

namespace Tolvane.Game;

/// <summary>The running engine's stored preferences (the store registered with its services).</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on each access, not cached, so a call reaches the store of the engine that Require
    /// returns at that moment.
    /// </summary>
    private static PreferenceStore Store => Tolvane.Engine.Engine.Require().Services.Get<PreferenceStore>();

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>
    /// Calls no Save afterwards, unlike the turn queue's Store, which follows SetString with one to
    /// force the write to disk.
    /// </summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);
}
