using Engine;

namespace AssetPackages;

/// <summary>
/// A small file fetched whole from a package's hosts: the main URL first, the fallback URL when that fails, each
/// with the given time-out. Polled once per frame by the operation that owns it.
/// </summary>
internal sealed class HostFetch
{
    private readonly IRemoteServices _remote;
    private readonly string _fileName;
    private readonly string _query;
    private readonly int _timeoutSeconds;
    private HttpTransfer? _transfer;
    private bool _onFallback;
    private string? _mainError;

    public HostFetch(IRemoteServices remote, string fileName, string query, int timeoutSeconds)
    {
        _remote = remote;
        _fileName = fileName;
        _query = query;
        _timeoutSeconds = timeoutSeconds;
    }

    public byte[]? Body { get; private set; }

    public string Error { get; private set; } = string.Empty;

    /// <summary>The address the body came from, or the last one tried.</summary>
    public string Url { get; private set; } = string.Empty;

    public bool IsDone { get; private set; }

    public void Start() => Send(_remote.MainUrl(_fileName));

    /// <summary>Polls the request; true once the fetch is over (see <see cref="Body"/> and <see cref="Error"/>).</summary>
    public bool Update()
    {
        if (IsDone)
        {
            return true;
        }

        if (_transfer is null || !_transfer.IsDone)
        {
            return false;
        }

        HttpTransfer transfer = _transfer;
        _transfer = null;
        using (transfer)
        {
            if (transfer.Succeeded && transfer.StatusCode is >= 200 and < 300)
            {
                Body = transfer.Body ?? [];
                IsDone = true;
                return true;
            }

            string error = transfer.Error ?? ("HTTP " + transfer.StatusCode);
            if (!_onFallback)
            {
                _mainError = error;
                _onFallback = true;
                AssetSystem.Log.WriteWarning($"{Url} failed ({error}); trying the fallback host.");
                Send(_remote.FallbackUrl(_fileName));
                return false;
            }

            Error = $"{_fileName}: main host: {_mainError}; fallback host: {error}";
            IsDone = true;
            return true;
        }
    }

    public void Abort()
    {
        _transfer?.Dispose();
        _transfer = null;
        IsDone = true;
        Error = "Aborted.";
    }

    private void Send(string url)
    {
        Url = url + _query;
        _transfer = AssetSystem.NewWebRequest(Url);
        _transfer.TimeoutSeconds = Math.Max(0, _timeoutSeconds);
        _transfer.Send();
    }
}
