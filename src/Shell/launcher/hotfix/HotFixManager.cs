using AssetPackages;
using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// Brings the hot-update payloads into memory: every raw file of the raw package tagged "aotdll" or "hotdll", each
/// with the signature file beside it. A payload is kept only once its signature checks out against the trusted
/// public key for its address and the package's current version, still encrypted; one that fails the check is
/// refused and only its refusal is kept. One refusal keeps nothing at all, and a payload whose signature did not
/// match is removed from the cache with its signature file, so that the next start fetches both again; when the
/// signature file is missing, the cached manifest goes, so that the next start asks the hosts for it again.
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
    /// A file that fails to load is left out and the others go on; a refused one is left out and its reason kept.
    /// Once every payload was judged and none was refused, each metadata image is announced with
    /// <c>AotDllLoadDone</c> and its address, in the order they were taken; after a refusal both maps are empty
    /// and nothing is announced, so nothing is decrypted.
    /// </summary>
    public async Task LoadAotData()
    {
        // What an earlier load left must not stand in for a payload missing now.
        Dispose();
        m_refusals.Clear();
        AssetPackage package = ResManager.Instance.RequireRawFilePackage();

        // Imported once, on the main thread: the setting is a built-in resource, and every payload of one launch must
        // be judged against the same key. The version is the one the package was brought to in this launch.
        using HotFixPublicKey publicKey = HotFixPublicKey.Import(HotFixSignature.ConfiguredPublicKey);
        string version = package.ActiveVersion ?? string.Empty;
        var announced = new List<string>();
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
                    Take(package, item, publicKey, version, announced);
                }
                finally
                {
                    item.Payload.Release();
                    item.Signature.Release();
                }
            }
        }

        if (m_refusals.Count > 0)
        {
            Dispose();
            return;
        }

        foreach (string address in announced)
        {
            GameDispatcher.Instance.Dispatch(BaseGameMsgId.AotDllLoadDone, address);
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

    private void Take(AssetPackage package, PendingPayload item, HotFixPublicKey publicKey, string version, List<string> announced)
    {
        AssetInfo info = item.Info;
        if (item.Payload.Status != LoadStatus.Succeeded)
        {
            Log.Error("加载 hotfixdll fail! assetpath:" + info.AssetPath + " error:" + item.Payload.LastError);
            return;
        }

        byte[] bytes = item.Payload.GetRawFileData()!;
        byte[]? signature = item.Signature.Status == LoadStatus.Succeeded ? item.Signature.GetRawFileData() : null;
        HotFixSignatureResult check = publicKey.Check(info.Address, version, bytes, signature);
        if (check != HotFixSignatureResult.Valid)
        {
            string refusal = HotFixSignature.RefusalText(info.Address, check);
            m_refusals.Add(refusal);
            Log.Error(refusal);
            if (check == HotFixSignatureResult.Mismatch)
            {
                // Either file may be the altered one, and both passed the package's own check, so a start that kept
                // them would refuse them again for good, even once the host serves the genuine files.
                package.RemoveCachedFile(info);
                package.RemoveCachedFile(item.Signature.GetAssetInfo());
            }
            else if (check == HotFixSignatureResult.MissingSignature)
            {
                // Likewise a manifest that lacks the signature file: the next start must ask the hosts for it again.
                package.RemoveCachedManifest();
            }

            return;
        }

        // The path decides, not the tag: a metadata image may have been tagged as a module.
        if (info.AssetPath.Contains("aot", StringComparison.OrdinalIgnoreCase))
        {
            m_aotDatas[info.Address] = bytes;
            announced.Add(info.Address);
        }
        else
        {
            m_hotDatas[info.Address] = bytes;
        }

        Log.Debug("加载 hotfixdll:" + info.Address);
    }

    private sealed record PendingPayload(AssetInfo Info, TextAssetHandle Payload, TextAssetHandle Signature);
}
