/*
 * Checks that the game and the hot-update packer agree on encryption: both derive the same key and
 * IV from the shipped deploy setting, and what the packer encrypts the game can decrypt. The
 * constructor builds the game's key first, since the tests read it from BaseGameConst.
 */
using GameBase;
using Shell.Tests.Base;
using Tolvane;
using Tolvane.HotUpdatePacking;

namespace Shell.Tests.Launcher.Hotfix;

public sealed class GameEncryptionTests : BaseServicesTest
{
    /// <summary>
    /// The packer needs a signer to be constructed; these tests look only at the encryption.
    /// </summary>
    private readonly PayloadSigner _signer = PayloadSigner.CreateEphemeral();

    public GameEncryptionTests()
    {
        GameEncryption.Init();
    }

    public static string ShippedDeploySetting => Path.Combine(ShippedResourcesFolder, "GameSetting", "DeploySetting.json");

    public override void Dispose()
    {
        _signer.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_key_and_IV_built_at_start_up_are_the_ones_the_packer_makes_from_the_shipped_setting()
    {
        PayloadKeys packing = PayloadKeys.FromDeploySetting(ShippedDeploySetting);

        Assert.Equal(packing.Key.ToArray(), BaseGameConst.AES_Key);
        Assert.Equal(packing.IV.ToArray(), BaseGameConst.AES_IV);
        Assert.Equal(16, BaseGameConst.AES_Key.Length);
        Assert.NotEqual(BaseGameConst.AES_Key, BaseGameConst.AES_IV);
    }

    [Fact]
    public void Key_bytes_are_picked_out_of_the_table_in_index_order()
    {
        // Index 2 gives 30, 0 gives 10, 2 gives 30 again and 1 gives 20, so indices may repeat.
        Assert.Equal([30, 10, 30, 20], GameEncryption.Pick([10, 20, 30], [2, 0, 2, 1]));

        ArgumentException outside = Assert.Throws<ArgumentException>(() => GameEncryption.Pick([10, 20, 30], [0, 3]));
        Assert.StartsWith("Index 3 at position 1 lies outside the 3-byte key table.", outside.Message);
    }

    /// <summary>
    /// Lengths round up to the next multiple of 16, so 17 becomes 32, while 0 and 16 gain no extra
    /// block.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(32, 32)]
    [InlineData(33, 48)]
    [InlineData(4099, 4112)]
    public void A_packed_payload_decrypts_to_its_bytes_followed_by_the_zeros_that_padded_it(int length, int paddedLength)
    {
        byte[] plain = new byte[length];
        // Seeding with the length gives the same bytes in each run.
        new Random(length).NextBytes(plain);
        if (length > 0)
        {
            // A last byte of zero could not be told from the padding.
            plain[^1] = 0xA5;
        }

        var packer = new HotUpdatePacker(PayloadKeys.FromDeploySetting(ShippedDeploySetting), _signer);
        byte[] encrypted = packer.Encrypt(plain);
        byte[] decrypted = Utility.Encryption.DecryptByte(encrypted, BaseGameConst.AES_Key, BaseGameConst.AES_IV);

        Assert.Equal(paddedLength, encrypted.Length);
        // Decryption leaves the padding in place: 17 bytes come back followed by 15 zeros.
        Assert.Equal(plain.Concat(new byte[paddedLength - length]), decrypted);
    }
}
