using GameBase;
using Tolvane;
using Tolvane.HotUpdatePacking;

namespace HotUpdate.Tests.Packing;

public sealed class HotUpdatePackerTests : IDisposable
{
    private static readonly string ShippedDeploySetting = Path.Combine(AppContext.BaseDirectory, "Resources", "GameSetting", "DeploySetting.json");
    private readonly TempFolder _folder = new();
    private readonly PayloadSigner _signer = PayloadSigner.CreateEphemeral();

    public void Dispose()
    {
        _signer.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_packed_file_and_its_signature_file_open_into_a_loadable_module()
    {
        PayloadKeys keys = PayloadKeys.FromDeploySetting(ShippedDeploySetting);
        var packer = new HotUpdatePacker(keys, _signer);
        string source = Path.Combine(SampleImages.Folder, "OrvelGame.dll");
        string payload = _folder["content/OrvelGame.dll"];

        packer.PackFile(source, payload, "OrvelGame.dll", "2026.1.1");

        byte[] encrypted = File.ReadAllBytes(payload);
        byte[] signature = File.ReadAllBytes(payload + ".sig");
        Assert.Equal(payload + ".sig", HotUpdatePacker.SignatureAddress(payload));
        Assert.Equal(HotFixSignatureResult.Valid, HotFixSignature.Check("OrvelGame.dll", "2026.1.1", encrypted, signature, _signer.PublicKey));
        byte[] plain = Utility.Encryption.DecryptByte(encrypted, keys.Key.ToArray(), keys.IV.ToArray());
        byte[] image = File.ReadAllBytes(source);
        Assert.Equal(image.Length + 15 & ~15, plain.Length);
        Assert.Equal(image, plain[..image.Length]);
        Assert.All(plain[image.Length..], b => Assert.Equal(0, b));

        var context = new CodeModuleContext("packed", collectible: true);
        context.Load(SampleImages.Read(SampleImages.GameData));
        Assert.Equal("OrvelGame", context.Load(plain).GetName().Name);
        context.Unload();
    }

    [Fact]
    public void The_keys_come_from_the_tables_of_the_deploy_setting_file()
    {
        byte[] table = Enumerable.Range(100, 59).Select(i => (byte)i).ToArray();
        byte[] keyIndex = Enumerable.Range(0, 16).Select(i => (byte)(58 - i)).ToArray();
        byte[] ivIndex = Enumerable.Range(0, 16).Select(i => (byte)(i * 3)).ToArray();
        string path = _folder["DeploySetting.json"];
        File.WriteAllText(path, $$"""
            {
              // as shipped: comments and trailing commas are allowed
              "randomChar": [{{string.Join(",", table)}}],
              "AES_KEY_INDEX": [{{string.Join(",", keyIndex)}}],
              "AES_IV_INDEX": [{{string.Join(",", ivIndex)}}],
            }
            """);

        PayloadKeys keys = PayloadKeys.FromDeploySetting(path);

        Assert.Equal(Enumerable.Range(0, 16).Select(i => (byte)(158 - i)), keys.Key.ToArray());
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (byte)(100 + i * 3)), keys.IV.ToArray());
    }

    [Theory]
    [InlineData("""{ "randomChar": [1, 2], "AES_KEY_INDEX": [0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,5], "AES_IV_INDEX": [0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0] }""", "outside the 2-byte key table")]
    [InlineData("""{ "randomChar": [1, 2], "AES_KEY_INDEX": [0, 1], "AES_IV_INDEX": [0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0] }""", "must hold 16 positions, not 2")]
    [InlineData("""{ "randomChar": "abc" }""", "is not a readable DeploySetting")]
    [InlineData("null", "holds no DeploySetting")]
    public void A_deploy_setting_that_cannot_make_a_key_is_refused_with_the_reason(string json, string reason)
    {
        string path = _folder["DeploySetting.json"];
        File.WriteAllText(path, json);

        InvalidDataException refused = Assert.Throws<InvalidDataException>(() => PayloadKeys.FromDeploySetting(path));

        Assert.Contains(path, refused.Message);
        Assert.Contains(reason, refused.Message);
    }
}
