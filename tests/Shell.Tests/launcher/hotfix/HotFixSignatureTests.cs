using System.Security.Cryptography;
using GameBase;
using Shell.Tests.Base;
using Tolvane.HotUpdatePacking;

namespace Shell.Tests.Launcher.Hotfix;

public sealed class HotFixSignatureTests : BaseServicesTest
{
    private const string Address = "GameData.dll";
    private const string Version = "2026.1.1";
    private readonly PayloadSigner _signer = PayloadSigner.CreateEphemeral();
    private readonly HotUpdatePacker _packer;
    private readonly PackedPayload _packed;

    public HotFixSignatureTests()
    {
        _packer = new HotUpdatePacker(PayloadKeys.FromDeploySetting(GameEncryptionTests.ShippedDeploySetting), _signer);
        _packed = _packer.Pack(Address, Version, SampleImages.Read(SampleImages.GameData));
    }

    public override void Dispose()
    {
        _signer.Dispose();
        base.Dispose();
    }

    public static TheoryData<string, HotFixSignatureResult> Cases => new()
    {
        { "as packed", HotFixSignatureResult.Valid },
        { "first payload byte changed", HotFixSignatureResult.Mismatch },
        { "last payload byte changed", HotFixSignatureResult.Mismatch },
        { "payload cut by a block", HotFixSignatureResult.Mismatch },
        { "payload of another module", HotFixSignatureResult.Mismatch },
        { "another module's payload and signature", HotFixSignatureResult.Mismatch },
        { "signed for another address", HotFixSignatureResult.Mismatch },
        { "signed for another version", HotFixSignatureResult.Mismatch },
        { "signed for a version with a line break", HotFixSignatureResult.Mismatch },
        { "signature byte changed", HotFixSignatureResult.Mismatch },
        { "signature cut short", HotFixSignatureResult.Mismatch },
        { "signature empty", HotFixSignatureResult.Mismatch },
        { "signed with another key", HotFixSignatureResult.Mismatch },
        { "no signature", HotFixSignatureResult.MissingSignature },
        { "no public key", HotFixSignatureResult.NoPublicKey },
        { "blank public key", HotFixSignatureResult.NoPublicKey },
        { "public key not base64", HotFixSignatureResult.BadPublicKey },
        { "public key of random bytes", HotFixSignatureResult.BadPublicKey },
        { "public key with bytes after it", HotFixSignatureResult.BadPublicKey },
        { "public key on another curve", HotFixSignatureResult.BadPublicKey },
        { "RSA public key", HotFixSignatureResult.BadPublicKey },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_payload_is_valid_only_as_signed_and_under_a_usable_P256_key(string change, HotFixSignatureResult expected)
    {
        byte[] payload = (byte[])_packed.Encrypted.Clone();
        byte[]? signature = (byte[])_packed.Signature.Clone();
        string? publicKey = _signer.PublicKey;
        PackedPayload other;
        switch (change)
        {
            case "first payload byte changed": payload[0] ^= 1; break;
            case "last payload byte changed": payload[^1] ^= 0x80; break;
            case "payload cut by a block": payload = payload[..^16]; break;
            case "payload of another module": payload = _packer.Pack(Address, Version, SampleImages.Read(SampleImages.OrvelGame)).Encrypted; break;
            case "another module's payload and signature":
                other = _packer.Pack("OrvelGame.dll", Version, SampleImages.Read(SampleImages.OrvelGame));
                (payload, signature) = (other.Encrypted, other.Signature);
                break;
            case "signed for another address": signature = _signer.Sign("OrvelGame.dll", Version, payload); break;
            case "signed for another version": signature = _signer.Sign(Address, "2026.1.0", payload); break;
            case "signed for a version with a line break": signature = _signer.Sign(Address, Version + "\n", payload); break;
            case "signature byte changed": signature[40] ^= 4; break;
            case "signature cut short": signature = signature[..^1]; break;
            case "signature empty": signature = []; break;
            case "signed with another key": signature = SignWithNewKey(payload); break;
            case "no signature": signature = null; break;
            case "no public key": publicKey = null; break;
            case "blank public key": publicKey = "  "; break;
            case "public key not base64": publicKey = "-----BEGIN PUBLIC KEY-----"; break;
            case "public key of random bytes": publicKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(91)); break;
            case "public key with bytes after it": publicKey = Convert.ToBase64String([.. Convert.FromBase64String(publicKey), 0]); break;
            case "public key on another curve": publicKey = PublicKeyOf(ECDsa.Create(ECCurve.NamedCurves.nistP384)); break;
            case "RSA public key": publicKey = PublicKeyOf(RSA.Create(2048)); break;
        }

        Assert.Equal(expected, HotFixSignature.Check(Address, Version, payload, signature, publicKey));

        // The key a launch imports once answers every payload as a key imported for each one does.
        using HotFixPublicKey imported = HotFixPublicKey.Import(publicKey);
        Assert.Equal(expected, imported.Check(Address, Version, payload, signature));
    }

    [Fact]
    public void The_shipped_setting_trusts_no_key_so_every_payload_is_refused()
    {
        using var trusted = new TrustedKey(null);

        InvalidDataException refused = Assert.Throws<InvalidDataException>(
            () => HotFixSignature.Require(Address, Version, _packed.Encrypted, _packed.Signature));

        Assert.Equal(string.Empty, HotFixSignature.ConfiguredPublicKey);
        Assert.Equal(
            "Hot-update payload GameData.dll refused: no hot-update public key is configured (DeploySetting \"HotUpdatePublicKey\" or TOLVANE_HOTUPDATE_KEY).",
            refused.Message);
    }

    [Fact]
    public void A_run_trusts_the_key_it_is_given_and_names_the_payload_and_the_reason_of_a_refusal()
    {
        using var trusted = new TrustedKey(_signer.PublicKey);
        byte[] altered = (byte[])_packed.Encrypted.Clone();
        altered[100] ^= 1;

        HotFixSignature.Require(Address, Version, _packed.Encrypted, _packed.Signature);
        InvalidDataException mismatch = Assert.Throws<InvalidDataException>(
            () => HotFixSignature.Require(Address, Version, altered, _packed.Signature));
        InvalidDataException missing = Assert.Throws<InvalidDataException>(
            () => HotFixSignature.Require("OrvelGame.dll", Version, _packed.Encrypted, null));

        Assert.Equal(
            "Hot-update payload GameData.dll refused: its signature does not match (the file was altered, signed with another key, or signed for another module or resource version).",
            mismatch.Message);
        Assert.Equal("Hot-update payload OrvelGame.dll refused: its signature file OrvelGame.dll.sig is missing.", missing.Message);
    }

    private static byte[] SignWithNewKey(byte[] payload)
    {
        using PayloadSigner other = PayloadSigner.CreateEphemeral();
        return other.Sign(Address, Version, payload);
    }

    private static string PublicKeyOf(AsymmetricAlgorithm key)
    {
        using (key)
        {
            return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        }
    }
}
