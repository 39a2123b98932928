using AssetPackages;
using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// Brings the hot-update payloads into memory: every raw file of the raw package tagged "aotdll" or "hotdll", each
/// with the signature file beside it. A payload is kept only once its signature checks out against the trusted
/// public key, still encrypted; one that fails the check is refused and only its refusal is kept.
/// </summary>
public sealed class HotFixManager : LSingleInstance<HotFixManager>
{
    /// <summary>The tag of the ahead-of-time metadata images.</summary>
    public const string aotTag = "aotdll";

    /// <summary>The tag of the hot-update code modules.</summary>
    public const string hotTag = "hotdll";

    private readonly Dictionary<string, byte[]> m_aotDatas = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> m_hotDatas = new(StringComparer.Ordinal);
    private readonly List<string> m_refusals = new();

    /// <summary>The ahead-of-time metadata images by address, signature checked, still encrypted.</summary>
    public IReadOnlyDictionary<string, byte[]> aotDatas => m_aotDatas;

    /// <summary>The hot-update module files by address, signature checked, still encrypted.</summary>
    public IReadOnlyDictionary<string, byte[]> hotDatas => m_hotDatas;

    /// <summary>Why payloads of the last <see cref="LoadAotData"/> were refused, one line each; empty when none was.</summary>
    public IReadOnlyList<string> Refusals => m_refusals;

    /// <summary>
    /// Loads every payload of the raw package tagged "aotdll", then every one tagged "hotdll", each with its
    /// signature file, and ends when none is pending. Loads are looked at once a frame, in the frame's update phase.
    /// A metadata image whose signature checks out is announced at once with <c>AotDllLoadDone</c> and its address.
    /// A file that fails to load is left out and the others go on; a refused one is left out and its reason kept.
    /// </summary>
    public async Task LoadAotData()
    {
        // What an earlier load left must not stand in for a payload missing now.
        Dispose();
        m_refusals.Clear();
        AssetPackage package = ResManager.Instance.RequireRawFilePackage();

        // Read once, on the main thread: the setting is a built-in resource, and every payload of one launch must be
        // judged against the same key.
        string publicKey = HotFixSignature.ConfiguredPublicKey;
        var pending = new List<PendingPayload>();
        foreach (string tag in new[] { aotTag, hotTag })
        {
            foreach (AssetInfo info in package.AssetInfosWithTag(tag))
            {
                pending.Add(new PendingPayload(
                    info,
                    ResManager.Instance.LoadRawFileAsync(info),
                    ResManager.Instance.LoadRawFileAsync(HotFixSignature.SignatureAddress(info.Address))));
            }
        }

        while (pending.Count > 0)
        {
            await FrameTask.NextFrame();
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                PendingPayload item = pending[i];
                if (!item.Payload.IsDone || !item.Signature.IsDone)
                {
                    continue;
                }

                pending.RemoveAt(i);
                try
                {
                    Take(item, publicKey);
                }
                finally
                {
                    item.Payload.Release();
                    item.Signature.Release();
                }
            }
        }
    }

    /// <summary>The ahead-of-time image stored under the address; null when there is none.</summary>
    public byte[]? GetAllAotData(string address) => m_aotDatas.GetValueOrDefault(address);

    /// <summary>The module file stored under the address; null when there is none.</summary>
    public byte[]? GetHotData(string address) => m_hotDatas.GetValueOrDefault(address);

    /// <summary>Lets the encrypted bytes go.</summary>
    public void Dispose()
    {
        m_aotDatas.Clear();
        m_hotDatas.Clear();
    }

    private void Take(PendingPayload item, string publicKey)
    {
        AssetInfo info = item.Info;
        if (item.Payload.Status != LoadStatus.Succeeded)
        {
            Log.Error("加载 hotfixdll fail! assetpath:" + info.AssetPath + " error:" + item.Payload.LastError);
            return;
        }

        byte[] bytes = item.Payload.GetRawFileData()!;
        byte[]? signature = item.Signature.Status == LoadStatus.Succeeded ? item.Signature.GetRawFileData() : null;
        HotFixSignatureResult check = HotFixSignature.Check(bytes, signature, publicKey);
        if (check != HotFixSignatureResult.Valid)
        {
            string refusal = HotFixSignature.RefusalText(info.Address, check);
            m_refusals.Add(refusal);
            Log.Error(refusal);
            return;
        }

        // The path decides, not the tag: a metadata image may have been tagged as a module.
        if (info.AssetPath.Contains("aot", StringComparison.OrdinalIgnoreCase))
        {
            m_aotDatas[info.Address] = bytes;
            GameDispatcher.Instance.Dispatch(BaseGameMsgId.AotDllLoadDone, info.Address);
        }
        else
        {
            m_hotDatas[info.Address] = bytes;
        }

        Log.Debug("加载 hotfixdll:" + info.Address);
    }

    private sealed record PendingPayload(AssetInfo Info, TextAssetHandle Payload, TextAssetHandle Signature);
}
