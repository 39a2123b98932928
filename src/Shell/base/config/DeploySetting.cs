using System.Text.Json.Serialization;
using Tolvane;
using Tolvane.Formats;

namespace GameBase;

/// <summary>
/// Deployment values that used to be compiled in: the built-in resource hosts, the download page, the key
/// tables of the hot-update payloads and the log file, and the public key the payloads are signed with
/// ("GameSetting/DeploySetting" in the built-in resources). They live here so a deployment can change them without a
/// new build; <see cref="BaseGameConfig"/> and <see cref="BaseGameConst"/> expose them under their usual names.
/// </summary>
[ScriptablePath("Assets/Resources/GameSetting/DeploySetting.asset", true)]
public sealed class DeploySetting : SingleScriptable<DeploySetting>
{
    /// <summary>Length of the table the hot-update key and IV are picked from.</summary>
    public const int RandomCharLength = PayloadKeyPick.TableLength;

    /// <summary>Length of the hot-update key and IV (AES-128).</summary>
    public const int AesBlockLength = PayloadKeyPick.KeyLength;

    /// <summary>The built-in primary resource host: scheme and host name, no trailing "/".</summary>
    public string defaultMainAssetHost = string.Empty;

    /// <summary>The built-in backup resource host.</summary>
    public string defaultBakAssetHost = string.Empty;

    /// <summary>The page where a newer app can be downloaded.</summary>
    public string DownloadUrl = string.Empty;

    /// <summary>The table the hot-update key and IV are picked from.</summary>
    [JsonConverter(typeof(ByteTableJsonConverter))]
    public byte[] randomChar = [];

    /// <summary>Positions in <see cref="randomChar"/> of the key's bytes.</summary>
    [JsonConverter(typeof(ByteTableJsonConverter))]
    public byte[] AES_KEY_INDEX = [];

    /// <summary>Positions in <see cref="randomChar"/> of the IV's bytes.</summary>
    [JsonConverter(typeof(ByteTableJsonConverter))]
    public byte[] AES_IV_INDEX = [];

    /// <summary>The one-byte XOR key of the log file.</summary>
    [JsonConverter(typeof(ByteTableJsonConverter))]
    public byte[] LogKey = [];

    /// <summary>
    /// The public key that hot-update payloads must be signed with: a P-256 key as base64 of its DER
    /// SubjectPublicKeyInfo. Empty means no key, and every payload is refused.
    /// </summary>
    public string HotUpdatePublicKey = string.Empty;
    /// <summary>The one-byte XOR key of <see cref="OrvelGame.BundleStream"/>.</summary>
    [JsonConverter(typeof(ByteTableJsonConverter))]
    public byte[] BundleKey = [];

    private bool m_KeysChecked;

    /// <summary>The loaded setting; a missing settings file is a broken install, said plainly.</summary>
    internal static DeploySetting Loaded => SettingsAsset.Required(Instance);

    /// <summary>The loaded setting once its key tables have the shapes the payload packer and log reader expect.</summary>
    internal static DeploySetting WithKeys
    {
        get
        {
            DeploySetting setting = Loaded;
            if (!setting.m_KeysChecked)
            {
                setting.CheckKeys();
                setting.m_KeysChecked = true;
            }

            return setting;
        }
    }

    /// <summary>
    /// Refuses key tables that would build a wrong key quietly: wrong lengths, or an index outside the table.
    /// </summary>
    internal void CheckKeys()
    {
        CheckLength(nameof(randomChar), randomChar, RandomCharLength);
        CheckLength(nameof(AES_KEY_INDEX), AES_KEY_INDEX, AesBlockLength);
        CheckLength(nameof(AES_IV_INDEX), AES_IV_INDEX, AesBlockLength);
        CheckLength(nameof(LogKey), LogKey, LogFileFormat.KeyLength);
        CheckIndexes(nameof(AES_KEY_INDEX), AES_KEY_INDEX);
        CheckIndexes(nameof(AES_IV_INDEX), AES_IV_INDEX);
    }

    /// <summary>The bundle-stream key, checked on first use (only the hot-update modules read through it).</summary>
    internal static byte[] CheckedBundleKey
    {
        get
        {
            DeploySetting setting = Loaded;
            CheckLength(nameof(BundleKey), setting.BundleKey, 1);
            return setting.BundleKey;
        }
    }

    internal static void CheckLength(string key, byte[]? table, int length)
    {
        if (table is null || table.Length != length)
        {
            throw new InvalidDataException(
                $"GameSetting/DeploySetting: \"{key}\" must hold {length} bytes, not {table?.Length ?? 0}.");
        }
    }

    private void CheckIndexes(string key, byte[] indexes)
    {
        for (int i = 0; i < indexes.Length; i++)
        {
            if (indexes[i] >= randomChar.Length)
            {
                throw new InvalidDataException(
                    $"GameSetting/DeploySetting: \"{key}\"[{i}] = {indexes[i]} lies outside \"randomChar\" ({randomChar.Length} bytes).");
            }
        }
    }
}
