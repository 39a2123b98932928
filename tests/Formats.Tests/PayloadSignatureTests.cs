using System.Security.Cryptography;
using System.Text;
using Tolvane.Formats;

namespace Formats.Tests;

public sealed class PayloadSignatureTests
{
    [Fact]
    public void The_signed_message_is_the_label_then_address_and_version_with_their_lengths_then_the_payload_digest()
    {
        byte[] payload = [1, 2, 3];

        byte[] message = PayloadSignature.Message("GameData.dll", "2026.1.1", payload);

        // Written out byte by byte: signatures already published were made over exactly this.
        byte[] expected =
        [
            .. "tolvane hot-update payload 1\n"u8,
            0, 12, .. "GameData.dll"u8,
            0, 8, .. "2026.1.1"u8,
            .. SHA256.HashData(payload),
        ];
        Assert.Equal(expected, message);
    }

    [Fact]
    public void Lengths_count_utf8_bytes_and_a_text_longer_than_two_length_bytes_can_say_is_refused()
    {
        byte[] message = PayloadSignature.Message("模块.dll", string.Empty, []);
        int label = "tolvane hot-update payload 1\n"u8.Length;
        Assert.Equal(new byte[] { 0, 10 }, message[label..(label + 2)]);
        Assert.Equal(Encoding.UTF8.GetBytes("模块.dll"), message[(label + 2)..(label + 12)]);
        Assert.Equal(new byte[] { 0, 0 }, message[(label + 12)..(label + 14)]);

        ArgumentException refused = Assert.Throws<ArgumentException>(() => PayloadSignature.Message("a.dll", new string('v', 65536), []));
        Assert.Equal("version", refused.ParamName);
    }

    [Fact]
    public void A_signature_checks_out_only_for_the_address_version_and_bytes_it_was_made_for()
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        byte[] payload = [9, 8, 7];

        byte[] signature = PayloadSignature.Sign(key, "OrvelGame.dll", "1", payload);

        Assert.Equal(PayloadSignature.Length, signature.Length);
        Assert.True(PayloadSignature.Verify(key, "OrvelGame.dll", "1", payload, signature));
        Assert.False(PayloadSignature.Verify(key, "GameData.dll", "1", payload, signature));
        Assert.False(PayloadSignature.Verify(key, "OrvelGame.dll", "2", payload, signature));
        Assert.False(PayloadSignature.Verify(key, "OrvelGame.dll", "1", [9, 8, 6], signature));
        Assert.False(PayloadSignature.Verify(key, "OrvelGame.dll", "1", payload, signature.AsSpan(0, 63)));
    }
}
