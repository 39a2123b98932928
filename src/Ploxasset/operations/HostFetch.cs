using Engine;

namespace AssetPackages;

/// <summary>
/// A small file fetched whole from a package's hosts: the main URL first, the fallback URL when that fails, each
/// with the given time-out. An answer longer than the limit, or one that does not begin as the file must, is
/// refused while it arrives, before the rest of it is read; that, and a body the owner refuses (<see cref="Refuse"/>),
/// is a failure of the host that sent it, like a failed connection. Polled once per frame by the operation that owns it.
/// </summary>
internal sealed class HostFetch
{
    private readonly IRemoteServices _remote;
    private readonly string _fileName;
    private readonly string _query;
    private readonly int _timeoutSeconds;
    private readonly long _maxBytes;
    private readonly byte[]? _requiredStart;
    private HttpTransfer? _transfer;
    private bool _onFallback;
    private string? _mainError;
    private string? _mainUrl;

    /// <param name="maxBytes">The longest body taken (positive).</param>
    /// <param name="requiredStart">The bytes the body must begin with; null for any.</param>
    public HostFetch(IRemoteServices remote, string fileName, string query, int timeoutSeconds, long maxBytes, byte[]? requiredStart = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        _remote = remote;
        _fileName = fileName;
        _query = query;
        _timeoutSeconds = timeoutSeconds;
        _maxBytes = maxBytes;
        _requiredStart = requiredStart;
    }

    public byte[]? Body { get; private set; }

    public string Error { get; private set; } = string.Empty;

    /// <summary>The address the body came from, or the last one tried.</summary>
    public string Url { get; private set; } = string.Empty;

    /// <summary>True when the fetch ended because the last host's body was refused, not because no body came.</summary>
    public bool EndedOnRefusal { get; private set; }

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

            return Failed(transfer.Error ?? ("HTTP " + transfer.StatusCode), refused: false);
        }
    }

    /// <summary>
    /// The owner found the body unusable: a body from the main host sends the fetch on to the fallback host (true:
    /// poll on); one from the fallback host ends it (false: see <see cref="Error"/>).
    /// </summary>
    public bool Refuse(string reason)
    {
        Body = null;
        IsDone = false;
        return !Failed(reason, refused: true);
    }

    private bool Failed(string error, bool refused)
    {
        // A refusal quotes what the host sent (a name read from its manifest, its body), and this text goes into log lines.
        error = ControlText.Escape(error);
        if (!_onFallback)
        {
            _mainError = error;
            _mainUrl = Url;
            _onFallback = true;
            AssetSystem.Log.WriteWarning($"{Url} failed ({error}); trying the fallback host.");
            Send(_remote.FallbackUrl(_fileName));
            return false;
        }

        Error = $"{_fileName}: main host ({_mainUrl}): {_mainError}; fallback host ({Url}): {error}";
        EndedOnRefusal = refused;
        IsDone = true;
        return true;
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
        _transfer.MaxBodyLength = _maxBytes;
        _transfer.RequiredBodyStart = _requiredStart;
        _transfer.Send();
    }
}
