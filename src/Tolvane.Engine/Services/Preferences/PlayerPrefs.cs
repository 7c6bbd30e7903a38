using Tolvane.Engine.Services.Preferences;

namespace Tolvane.Engine;

/// <summary>
/// The game's stored preferences: the <see cref="PreferenceStore"/> of the running engine
/// (<see cref="Engine.Current"/>). Changes are saved at the end of the frame; <see cref="Save"/> writes at once.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => Engine.Require().Services.Get<PreferenceStore>();

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void Save() => Store.Save();
}
