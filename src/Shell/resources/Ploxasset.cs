using AssetPackages;
using Engine;
using OrvelGame;
using Tolvane.WebRequest;

namespace GameBase;

/// <summary>The start of the asset system: its log, its web requests and its per-frame time slice.</summary>
public static class Ploxasset
{
    /// <summary>Most milliseconds the asset system's operations take in one frame.</summary>
    private const long MaxTimeSliceMilliseconds = 100;

    /// <summary>Starts the asset system: framework log, certificate-checked GET requests, 100 ms per frame.</summary>
    public static void Init()
    {
        AssetSystem.Initialize(new PloxAssetLog());
        AssetSystem.InstallWebRequestFactory(NewOrvelWebRequest);
        AssetSystem.SetMaxTimeSlice(MaxTimeSliceMilliseconds);
    }

    /// <summary>A GET of the URL whose server certificate goes through the platform's normal validation; nothing else set.</summary>
    private static HttpTransfer NewOrvelWebRequest(string url)
    {
        HttpTransfer request = HttpTransfer.Get(url);
        request.CertificateCheck = new GameCertificateHandle();
        return request;
    }
}
