using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Tolvane.Formats;

namespace Tolvane.LogReader;

/// <summary>
/// What the log reader needs to know of the app beside the file itself: the log key and the file's name, read out of
/// the app's built-in settings (the copy beside this tool) by the engine's rules for settings files, and whether a
/// data folder belongs to a test build, whose log is plain.
/// </summary>
public static class LogFileReader
{
    private const string DeploySettingPath = "GameSetting/DeploySetting";
    private const string LogSettingPath = "GameSetting/LogSetting";

    /// <summary>
    /// The log key the app scrambles its log file with, read from a built-in resources folder (the app's own, or the
    /// copy beside a tool) out of the same deployment setting the app reads, without starting an engine.
    /// </summary>
    /// <exception cref="InvalidDataException">The setting is missing or its log key is not one byte.</exception>
    public static byte[] ReadLogKey(string resourcesFolder)
    {
        byte[]? key = ReadSetting<LogKeySetting>(resourcesFolder, DeploySettingPath).LogKey;
        if (key is null || key.Length != LogFileFormat.KeyLength)
        {
            throw new InvalidDataException(
                $"{DeploySettingPath}: \"{nameof(LogKeySetting.LogKey)}\" must hold {LogFileFormat.KeyLength} bytes, not {key?.Length ?? 0}.");
        }

        return key;
    }

    /// <summary>The name of the log file in the persistent-data folder, from the log setting of a built-in resources folder.</summary>
    /// <exception cref="InvalidDataException">The setting is missing or names no file.</exception>
    public static string ReadLogFileName(string resourcesFolder)
    {
        string? name = ReadSetting<LogFileSetting>(resourcesFolder, LogSettingPath).logFileName;
        return string.IsNullOrEmpty(name) ? throw new InvalidDataException(LogSettingPath + " names no log file.") : name;
    }

    /// <summary>
    /// Whether the app writes its log in plain text in this persistent-data folder: the test-build marker lies there.
    /// </summary>
    public static bool IsTestBuild(string dataFolder) => File.Exists(Path.Combine(dataFolder, LogFileFormat.TestBuildMarker));

    private static T ReadSetting<T>(string resourcesFolder, string path)
        where T : class
    {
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

    // The members of the app's settings this tool reads, under the names the files give them; the rest is skipped.
    private sealed class LogKeySetting
    {
        [JsonConverter(typeof(ByteTableConverter))]
        public byte[]? LogKey = [];
    }

    private sealed class LogFileSetting
    {
        public string? logFileName = string.Empty;
    }
}
