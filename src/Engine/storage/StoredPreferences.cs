namespace Engine;

/// <summary>Process-wide view of the running host's stored preferences (see <see cref="PreferenceStore"/>).</summary>
public static class StoredPreferences
{
    /// <summary>Whether a value is stored under the key.</summary>
    public static bool HasKey(string key) => EngineHost.Running.Preferences.HasKey(key);

    /// <summary>The stored text, or the default.</summary>
    public static string GetString(string key, string defaultValue = "") => EngineHost.Running.Preferences.GetString(key, defaultValue);

    /// <summary>The stored int, or the default.</summary>
    public static int GetInt(string key, int defaultValue = 0) => EngineHost.Running.Preferences.GetInt(key, defaultValue);

    /// <summary>The stored float, or the default.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => EngineHost.Running.Preferences.GetFloat(key, defaultValue);

    /// <summary>Stores a text.</summary>
    public static void SetString(string key, string? value) => EngineHost.Running.Preferences.SetString(key, value);

    /// <summary>Stores an int.</summary>
    public static void SetInt(string key, int value) => EngineHost.Running.Preferences.SetInt(key, value);

    /// <summary>Stores a float.</summary>
    public static void SetFloat(string key, float value) => EngineHost.Running.Preferences.SetFloat(key, value);

    /// <summary>Removes a key.</summary>
    public static void DeleteKey(string key) => EngineHost.Running.Preferences.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => EngineHost.Running.Preferences.DeleteAll();

    /// <summary>Writes the changes to the file.</summary>
    public static void Save() => EngineHost.Running.Preferences.Save();
}
