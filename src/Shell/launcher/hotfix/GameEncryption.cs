using Tolvane.Formats;

namespace GameBase;

/// <summary>
/// The key and IV of the hot-update payloads. They are picked out of a table by two index tables at start-up, so
/// neither sits in the app as one piece; the tool that packs the payloads picks them the same way.
/// </summary>
public static class GameEncryption
{
    /// <summary>Builds <see cref="BaseGameConst.AES_Key"/> and <see cref="BaseGameConst.AES_IV"/>; called once at start-up, before any payload is read.</summary>
    public static void Init()
    {
        byte[] table = BaseGameConst.randomChar;
        byte[] key = Pick(table, BaseGameConst.AES_KEY_INDEX);
        byte[] iv = Pick(table, BaseGameConst.AES_IV_INDEX);

        // Whole arrays are swapped in, so a reader on another thread sees the old key or the new one, never a mix.
        BaseGameConst.AES_Key = key;
        BaseGameConst.AES_IV = iv;
    }

    /// <summary>The table's bytes at the given positions, in index order.</summary>
    /// <exception cref="ArgumentException">An index lies outside the table.</exception>
    public static byte[] Pick(byte[] table, byte[] indexes)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(indexes);
        return PayloadKeyPick.Pick(table, indexes);
    }
}
