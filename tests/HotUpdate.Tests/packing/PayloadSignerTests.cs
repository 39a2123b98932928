using System.Security.Cryptography;
using GameBase;
using Tolvane.HotUpdatePacking;

namespace HotUpdate.Tests.Packing;

public sealed class PayloadSignerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_key_made_on_first_use_is_kept_for_the_owner_only_and_used_again()
    {
        string path = _folder["obj/keys/hot-update-signing.pem"];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] payload = [1, 2, 3, 4, 5];

        using PayloadSigner made = PayloadSigner.LoadOrCreate(path);
        byte[] signature = made.Sign("GameData.dll", "1", payload);
        using PayloadSigner again = PayloadSigner.LoadOrCreate(path);

        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", File.ReadAllText(path));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }

        Assert.Equal(made.PublicKey, again.PublicKey);
        Assert.True(made.Created);
        Assert.False(again.Created);
        Assert.Equal(HotFixSignatureResult.Valid, HotFixSignature.Check("GameData.dll", "1", payload, signature, again.PublicKey));
        Assert.Equal(HotFixSignatureResult.Valid, HotFixSignature.Check("GameData.dll", "1", payload, again.Sign("GameData.dll", "1", payload), made.PublicKey));
        Assert.Equal(HotFixSignature.SignatureLength, signature.Length);
    }

    public static TheoryData<string, string> NotSigningKeys => new()
    {
        { "garbage", "not a key at all" },
        { "public key only", PublicKeyPem(ECCurve.NamedCurves.nistP256) },
        { "another curve", PrivateKeyPem(ECCurve.NamedCurves.nistP384) },
    };

    [Theory]
    [MemberData(nameof(NotSigningKeys))]
    public void A_key_file_without_a_P256_private_key_is_refused_and_left_as_it_is(string kind, string content)
    {
        string path = _folder[kind + ".pem"];
        File.WriteAllText(path, content);

        InvalidDataException refused = Assert.Throws<InvalidDataException>(() => PayloadSigner.LoadOrCreate(path));

        Assert.Contains(path, refused.Message);
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void Ephemeral_keys_differ_and_do_not_check_each_others_signatures()
    {
        using PayloadSigner one = PayloadSigner.CreateEphemeral();
        using PayloadSigner other = PayloadSigner.CreateEphemeral();
        byte[] payload = [9, 8, 7];

        Assert.NotEqual(one.PublicKey, other.PublicKey);
        Assert.Equal(HotFixSignatureResult.Mismatch, HotFixSignature.Check("a.dll", "1", payload, one.Sign("a.dll", "1", payload), other.PublicKey));
    }

    private static string PublicKeyPem(ECCurve curve)
    {
        using var key = ECDsa.Create(curve);
        return key.ExportSubjectPublicKeyInfoPem();
    }

    private static string PrivateKeyPem(ECCurve curve)
    {
        using var key = ECDsa.Create(curve);
        return key.ExportPkcs8PrivateKeyPem();
    }
}
