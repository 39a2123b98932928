using BenchmarkDotNet.Attributes;
using GameBase;
using HotUpdate;
using Tolvane;
using Tolvane.HotUpdatePacking;

namespace Bench.Launcher;

/// <summary>
/// Opening the two hot-update modules as the launch does (signature check, decryption, load into one context)
/// against decrypting the same payloads and loading them into a plain load context (the baseline), and against
/// decrypting alone. Each load goes into a new collectible context that is unloaded again,
/// so repeated runs do not pile modules up in the process.
/// </summary>
[MemoryDiagnoser]
public class HotFixLoadBenchmarks
{
    private const string Version = "2026.1.1";

    private PackedPayload[] _payloads = null!;
    private byte[] _key = null!;
    private byte[] _iv = null!;
    private string _publicKey = null!;
    private HotFixPublicKey _imported = null!;

    [GlobalSetup]
    public void Setup()
    {
        PayloadKeys keys = PayloadKeys.FromDeploySetting(Path.Combine(AppContext.BaseDirectory, "Resources", "GameSetting", "DeploySetting.json"));
        _key = keys.Key.ToArray();
        _iv = keys.IV.ToArray();
        using PayloadSigner signer = PayloadSigner.CreateEphemeral();
        _publicKey = signer.PublicKey;
        _imported = HotFixPublicKey.Import(_publicKey);
        var packer = new HotUpdatePacker(keys, signer);
        _payloads = [packer.Pack(SampleImages.GameData + ".dll", Version, SampleImages.Read(SampleImages.GameData)),
            packer.Pack(SampleImages.OrvelGame + ".dll", Version, SampleImages.Read(SampleImages.OrvelGame))];
    }

    [Benchmark]
    public int Decrypt()
    {
        int length = 0;
        foreach (PackedPayload payload in _payloads)
        {
            length += Utility.Encryption.DecryptByte(payload.Encrypted, _key, _iv).Length;
        }

        return length;
    }

    // The bare work the hand-over cannot do without, and what it is measured against: decrypt both modules and load
    // them into a new context.
    [Benchmark(Baseline = true)]
    public int DecryptLoad()
    {
        var context = new ModuleContext();
        foreach (PackedPayload payload in _payloads)
        {
            using var stream = new MemoryStream(Utility.Encryption.DecryptByte(payload.Encrypted, _key, _iv), writable: false);
            context.LoadFromStream(stream);
        }

        int count = context.Assemblies.Count();
        context.Unload();
        return count;
    }

    [Benchmark]
    public int VerifyDecrypt()
    {
        int length = 0;
        for (int i = 0; i < _payloads.Length; i++)
        {
            length += Open(_imported, i).Length;
        }

        return length;
    }

    // The hand-over of the two modules: each verified against the key the launch imported once at its start,
    // decrypted and loaded.
    [Benchmark]
    public int VerifyDecryptLoad()
    {
        var context = new CodeModuleContext("bench", collectible: true);
        for (int i = 0; i < _payloads.Length; i++)
        {
            context.Load(Open(_imported, i));
        }

        int count = context.Modules.Count;
        context.Unload();
        return count;
    }

    // What a launch pays once, before its first payload: the trusted key imported.
    [Benchmark]
    public HotFixSignatureResult ImportPublicKey()
    {
        using HotFixPublicKey key = HotFixPublicKey.Import(_publicKey);
        return key.Problem;
    }

    [GlobalCleanup]
    public void Cleanup() => _imported.Dispose();

    private byte[] Open(HotFixPublicKey key, int index)
    {
        PackedPayload payload = _payloads[index];
        string address = (index == 0 ? SampleImages.GameData : SampleImages.OrvelGame) + ".dll";
        if (key.Check(address, Version, payload.Encrypted, payload.Signature) != HotFixSignatureResult.Valid)
        {
            throw new InvalidOperationException("The benchmark's own payload did not verify.");
        }

        return Utility.Encryption.DecryptByte(payload.Encrypted, _key, _iv);
    }

    // GameData references nothing of OrvelGame, and OrvelGame finds GameData in the same context.
    private sealed class ModuleContext() : System.Runtime.Loader.AssemblyLoadContext("bench-bare", isCollectible: true)
    {
        protected override System.Reflection.Assembly? Load(System.Reflection.AssemblyName assemblyName) =>
            Assemblies.FirstOrDefault(a => a.GetName().Name == assemblyName.Name);
    }
}
