using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Stored preferences: small typed values (text, int, float) by key that survive restarts. Changes stay in memory
/// until <see cref="Save"/> (the host also saves when the application quits). The file is JSON, replaced atomically
/// on every save; a file that does not parse is moved aside, one that cannot be read is left in place, and either
/// way the failure is logged and the app starts with no preferences.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    private PreferenceStore(string filePath)
    {
        FilePath = filePath;
    }

    private enum Kind
    {
        Text,
        Int,
        Float,
    }

    /// <summary>The file the preferences live in.</summary>
    public string FilePath { get; }

    /// <summary>Whether there are changes not yet saved.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>Number of stored keys.</summary>
    public int Count => _values.Count;

    /// <summary>Opens the store at a file, reading it when it exists.</summary>
    public static PreferenceStore Open(string filePath)
    {
        var store = new PreferenceStore(Path.GetFullPath(filePath));
        store.Load();
        return store;
    }

    /// <summary>Whether a value of any type is stored under the key.</summary>
    public bool HasKey(string key) => _values.ContainsKey(CheckKey(key));

    /// <summary>The text stored under the key, or <paramref name="defaultValue"/> when there is none or it is not a text.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(CheckKey(key), out Entry entry) && entry.Kind == Kind.Text ? entry.Text! : defaultValue;

    /// <summary>The int stored under the key, or <paramref name="defaultValue"/> when there is none or it is not an int.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(CheckKey(key), out Entry entry) && entry.Kind == Kind.Int ? entry.Int : defaultValue;

    /// <summary>The float stored under the key, or <paramref name="defaultValue"/> when there is none or it is not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(CheckKey(key), out Entry entry) && entry.Kind == Kind.Float ? entry.Float : defaultValue;

    /// <summary>Stores a text (null is stored as the empty text).</summary>
    public void SetString(string key, string? value) => Set(key, new Entry(Kind.Text, value ?? string.Empty, 0, 0));

    /// <summary>Stores an int.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0));

    /// <summary>Stores a float.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    /// <summary>Removes the key and its value.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(CheckKey(key)))
        {
            _dirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the changes to the file; a failure is logged as an error and the changes stay for the next save.</summary>
    public void Save()
    {
        if (!_dirty && File.Exists(FilePath))
        {
            return;
        }

        try
        {
            AtomicFile.Write(FilePath, Serialize());
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Stored preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private void Set(string key, Entry entry)
    {
        CheckKey(key);
        if (_values.TryGetValue(key, out Entry old) && old.Equals(entry))
        {
            return;
        }

        _values[key] = entry;
        _dirty = true;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing says the file is damaged, so it stays where it is.
            EngineLog.Error($"Stored preferences in {FilePath} could not be read ({e.Message}); the app starts with no preferences.");
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException)
        {
            _values.Clear();
            string kept;
            try
            {
                kept = "kept as " + KeepAside();
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                kept = "could not be moved aside (" + moveFailure.Message + ")";
            }

            EngineLog.Error($"Stored preferences in {FilePath} could not be read ({e.Message}); the file was {kept} and the app starts with no preferences.");
        }
    }

    private string KeepAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target); n++)
        {
            target = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(FilePath, target);
        return target;
    }

    private void Parse(byte[] bytes)
    {
        using JsonDocument document = JsonDocument.Parse(bytes);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out JsonElement values) ||
            values.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("no \"values\" object");
        }

        foreach (JsonProperty property in values.EnumerateObject())
        {
            _values[property.Name] = ParseEntry(property);
        }
    }

    private static Entry ParseEntry(JsonProperty property)
    {
        JsonElement typed = property.Value;
        if (typed.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"the value of \"{property.Name}\" is not an object");
        }

        foreach (JsonProperty value in typed.EnumerateObject())
        {
            switch (value.Name)
            {
                case "string" when value.Value.ValueKind == JsonValueKind.String:
                    return new Entry(Kind.Text, value.Value.GetString()!, 0, 0);
                case "int" when value.Value.ValueKind == JsonValueKind.Number && value.Value.TryGetInt32(out int i):
                    return new Entry(Kind.Int, null, i, 0);
                case "float" when value.Value.ValueKind == JsonValueKind.Number && value.Value.TryGetSingle(out float f):
                    return new Entry(Kind.Float, null, 0, f);
                case "float" when value.Value.ValueKind == JsonValueKind.String:
                    return new Entry(Kind.Float, null, 0, float.Parse(value.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture));
            }
        }

        throw new InvalidDataException($"the value of \"{property.Name}\" has no readable string, int or float");
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteStartObject("values");
            foreach ((string key, Entry entry) in _values)
            {
                writer.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case Kind.Text:
                        writer.WriteString("string", entry.Text);
                        break;
                    case Kind.Int:
                        writer.WriteNumber("int", entry.Int);
                        break;
                    case Kind.Float when float.IsFinite(entry.Float):
                        writer.WriteNumber("float", entry.Float);
                        break;
                    case Kind.Float:
                        // JSON numbers cannot hold NaN or the infinities, so those go as text.
                        writer.WriteString("float", entry.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);
}
