using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Tolvane.Formats;

namespace Tolvane.HotUpdatePacking;

/// <summary>The AES-128 key and IV of the hot-update payloads, made from the key tables exactly as the app makes them.</summary>
public sealed class PayloadKeys
{
    private PayloadKeys(byte[] key, byte[] iv)
    {
        KeyBytes = key;
        IVBytes = iv;
    }

    /// <summary>The 16-byte key.</summary>
    public ReadOnlySpan<byte> Key => KeyBytes;

    /// <summary>The 16-byte initialisation vector.</summary>
    public ReadOnlySpan<byte> IV => IVBytes;

    internal byte[] KeyBytes { get; }

    internal byte[] IVBytes { get; }

    /// <summary>Picks key and IV out of the table by the two index tables.</summary>
    /// <exception cref="ArgumentException">An index table does not hold 16 positions, or a position lies outside the table.</exception>
    public static PayloadKeys FromTables(byte[] randomChar, byte[] keyIndex, byte[] ivIndex)
    {
        ArgumentNullException.ThrowIfNull(randomChar);
        CheckIndexLength(keyIndex, nameof(keyIndex));
        CheckIndexLength(ivIndex, nameof(ivIndex));
        return new PayloadKeys(PayloadKeyPick.Pick(randomChar, keyIndex), PayloadKeyPick.Pick(randomChar, ivIndex));
    }

    /// <summary>Reads the key tables from a DeploySetting file, the one the app is shipped with.</summary>
    /// <exception cref="InvalidDataException">The file is no DeploySetting or its tables are unusable.</exception>
    public static PayloadKeys FromDeploySetting(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        KeyTables? setting;
        try
        {
            setting = JsonSerializer.Deserialize<KeyTables>(File.ReadAllText(path), SettingsJson.Options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}" : string.Empty;
            throw new InvalidDataException($"{path} is not a readable DeploySetting: its JSON is broken or does not fit the setting{where}.", e);
        }

        if (setting is null)
        {
            throw new InvalidDataException($"{path} holds no DeploySetting.");
        }

        try
        {
            return FromTables(setting.randomChar, setting.AES_KEY_INDEX, setting.AES_IV_INDEX);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{path}: the key tables cannot make a key: {e.Message}", e);
        }
    }

    private static void CheckIndexLength(byte[] indexes, string name)
    {
        ArgumentNullException.ThrowIfNull(indexes, name);
        if (indexes.Length != PayloadKeyPick.KeyLength)
        {
            throw new ArgumentException($"An index table must hold {PayloadKeyPick.KeyLength} positions, not {indexes.Length}.", name);
        }
    }

    // The key tables of the app's DeploySetting, under the names the file gives them; the rest of it is skipped.
    private sealed class KeyTables
    {
        [JsonConverter(typeof(ByteTableConverter))]
        public byte[] randomChar = [];

        [JsonConverter(typeof(ByteTableConverter))]
        public byte[] AES_KEY_INDEX = [];

        [JsonConverter(typeof(ByteTableConverter))]
        public byte[] AES_IV_INDEX = [];
    }
}
