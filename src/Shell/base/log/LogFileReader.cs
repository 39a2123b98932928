using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine;
using Tolvane;

namespace GameBase;

/// <summary>Turns the bytes of a log file (or of its tail) back into text, for a developer reading a player's log.</summary>
public static class LogFileReader
{
    /// <summary>
    /// The text of log-file bytes: each byte XORed with the key (which cycles; the log key is one byte), then read as
    /// UTF-8. A null or empty key reads a test build's plain file. A tail that starts inside a character begins with
    /// a replacement character.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes, byte[]? key)
    {
        if (key == null || key.Length == 0)
        {
            return Encoding.UTF8.GetString(bytes);
        }

        byte[] plain = bytes.ToArray();
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i] ^= key[i % key.Length];
        }

        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>
    /// The log key the app scrambles its log file with, read from a built-in resources folder (the app's own, or the
    /// copy beside a tool) out of the same deployment setting the app reads, without starting an engine.
    /// </summary>
    /// <exception cref="InvalidDataException">The setting is missing or its log key is not one byte.</exception>
    public static byte[] ReadLogKey(string resourcesFolder)
    {
        DeploySetting setting = ReadSetting<DeploySetting>(resourcesFolder);
        DeploySetting.CheckLength(nameof(DeploySetting.LogKey), setting.LogKey, 1);
        return setting.LogKey;
    }

    /// <summary>The name of the log file in the persistent-data folder, from the log setting of a built-in resources folder.</summary>
    /// <exception cref="InvalidDataException">The setting is missing or names no file.</exception>
    public static string ReadLogFileName(string resourcesFolder)
    {
        string name = ReadSetting<LogSetting>(resourcesFolder).logFileName;
        return string.IsNullOrEmpty(name) ? throw new InvalidDataException("GameSetting/LogSetting names no log file.") : name;
    }

    /// <summary>
    /// Whether the app writes its log in plain text in this persistent-data folder: the test-build marker lies there.
    /// </summary>
    public static bool IsTestBuild(string dataFolder) => File.Exists(Path.Combine(dataFolder, BaseGameConst.csFilePath));

    private static T ReadSetting<T>(string resourcesFolder)
        where T : class
    {
        string path = typeof(T).GetCustomAttribute<ScriptablePathAttribute>()!.FilePath;
        string file = Path.Combine(resourcesFolder, path + ".json");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The setting {path} cannot be read from {file}: {e.Message}", e);
        }

        try
        {
            return JsonSerializer.Deserialize<T>(bytes, SettingsJson.Options) ?? throw new InvalidDataException($"The setting {path} ({file}) is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The setting {path} ({file}) does not fit: {e.Message}", e);
        }
    }
}
