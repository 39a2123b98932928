using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// Thin pass-through to the engine's stored preferences. Setters do not save: a caller whose value must survive a
/// crash calls <see cref="Save"/>.
/// </summary>
public static class GamePlayerPrefs
{
    public static bool HasKey(string key) => StoredPreferences.HasKey(key);

    public static string GetString(string key, string defaultValue) => StoredPreferences.GetString(key, defaultValue);

    public static void SetString(string key, string value) => StoredPreferences.SetString(key, value);

    public static int GetInt(string key, int defaultValue) => StoredPreferences.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => StoredPreferences.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue) => StoredPreferences.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => StoredPreferences.SetFloat(key, value);

    /// <summary>Writes pending changes to storage.</summary>
    public static void Save() => StoredPreferences.Save();

    public static void DeleteKey(string key) => StoredPreferences.DeleteKey(key);

    /// <summary>
    /// Clears every stored preference, host overrides and consent included; the caller must say it means it, so a
    /// stray call cannot wipe an install.
    /// </summary>
    public static void DeleteAll(bool fore)
    {
        if (!fore)
        {
            Log.Error("不允许使用删除所有！");
            return;
        }

        StoredPreferences.DeleteAll();
    }
}
