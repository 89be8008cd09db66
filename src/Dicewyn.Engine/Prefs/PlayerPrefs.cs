namespace Dicewyn.Engine.Prefs;

/// <summary>The current world's preference store; see <see cref="PreferenceStore"/>.</summary>
public static class PlayerPrefs
{
    /// <summary>The int under the key, or the default.</summary>
    public static int GetInt(string key, int defaultValue = 0) => World.Current.Prefs.GetInt(key, defaultValue);

    /// <summary>The float under the key, or the default.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => World.Current.Prefs.GetFloat(key, defaultValue);

    /// <summary>The string under the key, or the default.</summary>
    public static string GetString(string key, string defaultValue = "") => World.Current.Prefs.GetString(key, defaultValue);

    /// <summary>Stores an int.</summary>
    public static void SetInt(string key, int value) => World.Current.Prefs.SetInt(key, value);

    /// <summary>Stores a float.</summary>
    public static void SetFloat(string key, float value) => World.Current.Prefs.SetFloat(key, value);

    /// <summary>Stores a string.</summary>
    public static void SetString(string key, string value) => World.Current.Prefs.SetString(key, value);

    /// <summary>True when the key holds a value.</summary>
    public static bool HasKey(string key) => World.Current.Prefs.HasKey(key);

    /// <summary>Removes a key.</summary>
    public static void DeleteKey(string key) => World.Current.Prefs.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => World.Current.Prefs.DeleteAll();

    /// <summary>Writes the store to disk now.</summary>
    public static void Save() => World.Current.Prefs.Save();
}
