using BenchmarkDotNet.Attributes;
using GameBase;
using HotUpdate;
using HotUpdate.Tests;
using Tolvane;
using Tolvane.HotUpdatePacking;

namespace Bench.Launcher;

/// <summary>
/// Opening the two hot-update modules as the launch does (signature check, decryption, load into one context)
/// against decrypting the same payloads alone. Each load goes into a new collectible context that is unloaded again,
/// so repeated runs do not pile modules up in the process.
/// </summary>
[MemoryDiagnoser]
public class HotFixLoadBenchmarks
{
    private PackedPayload[] _payloads = null!;
    private byte[] _key = null!;
    private byte[] _iv = null!;
    private string _publicKey = null!;

    [GlobalSetup]
    public void Setup()
    {
        PayloadKeys keys = PayloadKeys.FromDeploySetting(Path.Combine(AppContext.BaseDirectory, "Resources", "GameSetting", "DeploySetting.json"));
        _key = keys.Key.ToArray();
        _iv = keys.IV.ToArray();
        using PayloadSigner signer = PayloadSigner.CreateEphemeral();
        _publicKey = signer.PublicKey;
        var packer = new HotUpdatePacker(keys, signer);
        _payloads = [packer.Pack(SampleImages.Read(SampleImages.GameData)), packer.Pack(SampleImages.Read(SampleImages.OrvelGame))];
    }

    [Benchmark(Baseline = true)]
    public int Decrypt()
    {
        int length = 0;
        foreach (PackedPayload payload in _payloads)
        {
            length += Utility.Encryption.DecryptByte(payload.Encrypted, _key, _iv).Length;
        }

        return length;
    }

    [Benchmark]
    public int VerifyDecrypt()
    {
        int length = 0;
        foreach (PackedPayload payload in _payloads)
        {
            length += Open(payload).Length;
        }

        return length;
    }

    [Benchmark]
    public int VerifyDecryptLoad()
    {
        var context = new CodeModuleContext("bench", collectible: true);
        foreach (PackedPayload payload in _payloads)
        {
            context.Load(Open(payload));
        }

        int count = context.Modules.Count;
        context.Unload();
        return count;
    }

    private byte[] Open(PackedPayload payload)
    {
        if (HotFixSignature.Check(payload.Encrypted, payload.Signature, _publicKey) != HotFixSignatureResult.Valid)
        {
            throw new InvalidOperationException("The benchmark's own payload did not verify.");
        }

        return Utility.Encryption.DecryptByte(payload.Encrypted, _key, _iv);
    }
}
