using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Authentication;

namespace Engine;

/// <summary>
/// One HTTP request and its answer. It is made, sent and read on the main thread; the exchange itself runs on the
/// thread pool and the main thread polls <see cref="IsDone"/>. Without a <see cref="Receiver"/> the whole body is
/// kept in <see cref="Body"/>; with one, the body is handed to it on the main thread, block by block, as it arrives,
/// within the host's <see cref="EngineHost.TransferBudget"/>, and the transfer is done once the last block was handed
/// over (the receiver hears of it at once, <see cref="BodyReceiver"/>). Connections are pooled across transfers, and the
/// server's certificate always goes through the platform's validation (see <see cref="CertificateCheck"/>).
/// </summary>
/// <remarks>
/// Success rule: a transfer with a receiver succeeds only with a 2xx answer (no other body is ever handed to the
/// receiver); one without succeeds with any final answer below 400. Redirects are followed.
/// </remarks>
public sealed class HttpTransfer : IDisposable
{
    /// <summary>The content type of every body this client sends.</summary>
    public const string FormContentType = "application/x-www-form-urlencoded";

    // Completion of a transfer without receiver posts this, so a frame loop idling on queued work wakes for it.
    private static readonly SendOrPostCallback s_Wake = static _ => { };

    private readonly object _gate = new();
    private readonly ConnectionRecord _connection = new();
    private readonly byte[]? _content;
    private List<KeyValuePair<string, string>>? _headers;
    private int _timeoutSeconds;
    private long _maxBodyLength;
    private byte[]? _requiredBodyStart;
    private int _segmentsInFlight = StreamedBody.DefaultSegmentsInFlight;
    private CertificateCheck? _certificateCheck;
    private BodyReceiver? _receiver;

    private MainThreadContext? _context;
    private CancellationTokenSource? _cancel;
    private StreamedBody? _stream;
    private bool _sent;
    private bool _aborted;
    private bool _disposed;
    private volatile bool _done;

    private HttpTransferOutcome _outcome;
    private volatile int _statusCode;
    private string? _error;
    private byte[]? _body;
    private bool _bodyComplete;
    private long _receivedBytes;
    private HttpResponseHeaders? _responseHeaders;
    private HttpContentHeaders? _contentHeaders;

    private HttpTransfer(string uri, HttpMethod method, byte[]? content)
    {
        ArgumentNullException.ThrowIfNull(uri);
        Uri = uri;
        Method = method.Method;
        _content = content;
    }

    /// <summary>The address as given.</summary>
    public string Uri { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>
    /// Seconds of wall-clock time from <see cref="Send"/> until the transfer gives up (answer and whole body); 0, the
    /// default, means no limit. Set before sending.
    /// </summary>
    public int TimeoutSeconds
    {
        get => _timeoutSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfSent();
            _timeoutSeconds = value;
        }
    }

    /// <summary>
    /// The largest body kept in <see cref="Body"/>, in bytes; a longer answer ends as a body error before more than
    /// this is held in memory. 0, the default, means no limit. A streamed body (<see cref="Receiver"/>) is not bound
    /// by it. Set before sending.
    /// </summary>
    public long MaxBodyLength
    {
        get => _maxBodyLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfSent();
            _maxBodyLength = value;
        }
    }

    /// <summary>
    /// The bytes the body of an answer below 400 must begin with (a file's magic number); a body that begins
    /// otherwise, or ends before them, ends as a body error as soon as its first bytes are in, without reading the
    /// rest. Null, the default, checks nothing. A streamed body (<see cref="Receiver"/>) is not checked. Set before
    /// sending.
    /// </summary>
    public byte[]? RequiredBodyStart
    {
        get => _requiredBodyStart;
        set
        {
            ThrowIfSent();
            _requiredBodyStart = value is { Length: > 0 } ? (byte[])value.Clone() : null;
        }
    }

    /// <summary>
    /// How many bytes of a streamed body may wait for the main thread before the reader is held back (rounded up to
    /// whole 64 KiB segments); 1 MiB by default. Set before sending.
    /// </summary>
    public int StreamBufferLength
    {
        get => _segmentsInFlight * StreamedBody.SegmentSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            ThrowIfSent();
            _segmentsInFlight = (int)(((long)value + StreamedBody.SegmentSize - 1) / StreamedBody.SegmentSize);
        }
    }

    /// <summary>An extra check of the server's certificate after the platform's own; null for the platform's alone. Set before sending.</summary>
    public CertificateCheck? CertificateCheck
    {
        get => _certificateCheck;
        set
        {
            ThrowIfSent();
            _certificateCheck = value;
        }
    }

    /// <summary>Streams the body to this receiver instead of keeping it whole. Set before sending.</summary>
    public BodyReceiver? Receiver
    {
        get => _receiver;
        set
        {
            ThrowIfSent();
            _receiver = value;
        }
    }

    /// <summary>True once the transfer finished: answered, failed, timed out or aborted.</summary>
    public bool IsDone => _done;

    /// <summary>How it ended; <see cref="HttpTransferOutcome.Pending"/> until it is done.</summary>
    public HttpTransferOutcome Outcome => _done ? _outcome : HttpTransferOutcome.Pending;

    /// <summary>True once done with <see cref="HttpTransferOutcome.Succeeded"/>.</summary>
    public bool Succeeded => Outcome == HttpTransferOutcome.Succeeded;

    /// <summary>True once the whole body of the answer was received (kept in <see cref="Body"/> or handed to the receiver).</summary>
    public bool IsBodyComplete => _done && _bodyComplete;

    /// <summary>The answer's status code as soon as its headers arrived; 0 before, or when no answer came.</summary>
    public int StatusCode => _statusCode;

    /// <summary>Why the transfer did not succeed, once done ("HTTP 404 Not Found", "Request timed out after 5 s.", ...); null on success.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The whole body once done, when no receiver was set (also for error answers); null otherwise.</summary>
    public byte[]? Body => _done ? _body : null;

    /// <summary>Body bytes received so far: handed to the receiver, or kept.</summary>
    public long ReceivedBytes => Interlocked.Read(ref _receivedBytes);

    /// <summary>A GET of <paramref name="uri"/>.</summary>
    public static HttpTransfer Get(string uri) => new(uri, HttpMethod.Get, null);

    /// <summary>A POST of <paramref name="form"/> as URL-encoded form data (<see cref="FormEncoding"/>).</summary>
    public static HttpTransfer PostForm(string uri, HttpForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new HttpTransfer(uri, HttpMethod.Post, form.Encode());
    }

    /// <summary>A POST whose body is <paramref name="text"/> escaped as form data (<see cref="FormEncoding"/>); an empty text sends an empty body.</summary>
    public static HttpTransfer PostText(string uri, string text) => new(uri, HttpMethod.Post, FormEncoding.EscapeToBytes(text));

    /// <summary>Sets a request header (e.g. "Range"), replacing an earlier value of the same name. Set before sending.</summary>
    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny("\r\n\0:") >= 0 || value.AsSpan().IndexOfAny("\r\n\0") >= 0)
        {
            throw new ArgumentException($"The header '{name}' holds a line break, NUL or a colon in its name; headers cannot carry them.", nameof(name));
        }

        ThrowIfSent();
        _headers ??= new List<KeyValuePair<string, string>>();
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>A header of the answer (several values joined by ", "); null when absent or before the answer arrived.</summary>
    public string? GetResponseHeader(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        HttpResponseHeaders? headers;
        HttpContentHeaders? contentHeaders;
        lock (_gate)
        {
            headers = _responseHeaders;
            contentHeaders = _contentHeaders;
        }

        // The non-validated view never parses, so reading it while the body still arrives changes nothing.
        if (headers is not null && headers.NonValidated.TryGetValues(name, out HeaderStringValues values))
        {
            return values.ToString();
        }

        if (contentHeaders is not null && contentHeaders.NonValidated.TryGetValues(name, out values))
        {
            return values.ToString();
        }

        return null;
    }

    /// <summary>
    /// The answer's validator that a later If-Range may carry: its strong ETag, else its Last-Modified; null when it
    /// has neither or before the answer arrived. A weak ETag only says two bodies mean the same, not that they hold
    /// the same bytes, so it never proves that a range of this answer continues an earlier one.
    /// </summary>
    public string? GetRangeValidator()
    {
        string? etag = GetResponseHeader("ETag")?.Trim();
        if (etag is { Length: >= 2 } && etag[0] == '"' && etag[^1] == '"')
        {
            return etag;
        }

        string? modified = GetResponseHeader("Last-Modified")?.Trim();
        return string.IsNullOrEmpty(modified) ? null : modified;
    }

    /// <summary>Starts the exchange on the thread pool. A transfer is sent once. Needs a running engine host.</summary>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent || _done)
        {
            throw new InvalidOperationException("This transfer was already sent or aborted; make a new one for another request.");
        }

        _context = EngineHost.Running.Context;
        _sent = true;
        HttpRequestMessage? request = BuildRequest(out string? problem);
        if (request is null)
        {
            FinishAtOnce(HttpTransferOutcome.InvalidRequest, problem);
            return;
        }

        request.Options.Set(HttpTransport.ConnectionKey, _connection);

        bool dedicated = _certificateCheck is { AddsToPlatformValidation: true };
        HttpClient client = dedicated ? HttpTransport.CreateDedicated(_certificateCheck!) : HttpTransport.Shared;
        _cancel = new CancellationTokenSource();
        if (_timeoutSeconds > 0)
        {
            _cancel.CancelAfter(TimeSpan.FromSeconds(_timeoutSeconds));
        }

        if (_receiver is not null)
        {
            // Every streamed body shares the host's one budget, so together they never stretch a frame.
            _stream = new StreamedBody(this, _receiver, _context, EngineHost.Running.Time, EngineHost.Running.TransferBudget, _segmentsInFlight);
        }

        CancellationToken token = _cancel.Token;
        _ = Task.Run(() => RunAsync(request, client, dedicated, token));
    }

    /// <summary>
    /// Hands the streamed blocks that have arrived to the receiver now, on the main thread (within the host's
    /// transfer budget), instead of at the frame's task pump; a transfer whose whole body is in is done afterwards. Does
    /// nothing for a transfer without a receiver.
    /// </summary>
    public void DeliverNow()
    {
        if (_sent && !_done)
        {
            _stream?.Deliver();
        }
    }

    /// <summary>Stops the transfer: it is done at once as aborted, and its receiver gets no more blocks.</summary>
    public void Abort()
    {
        lock (_gate)
        {
            if (_done)
            {
                return;
            }

            _aborted = true;
            _outcome = HttpTransferOutcome.Aborted;
            _error = "Request aborted.";
            _body = null;
            _bodyComplete = false;
            _done = true;
            _cancel?.Cancel();
        }

        _stream?.Stop();
    }

    /// <summary>Aborts the transfer if it still runs and releases it.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Abort();
        _disposed = true;
    }

    internal void AddReceived(int count) => Interlocked.Add(ref _receivedBytes, count);

    /// <summary>The last streamed block was handed over after the exchange ended; the main thread may now see it done.</summary>
    internal void OnStreamDrained()
    {
        lock (_gate)
        {
            // The main thread reads the outcome once it sees the transfer done.
            Debug.Assert(_done || _outcome != HttpTransferOutcome.Pending, "a streamed body is drained only after its exchange recorded how it ended");
            _done = true;
        }
    }

    /// <summary>The receiver threw: the transfer ends as a body error.</summary>
    internal void FailFromReceiver(Exception failure)
    {
        lock (_gate)
        {
            if (_done)
            {
                return;
            }

            _outcome = HttpTransferOutcome.BodyError;
            _error = "The body receiver failed: " + failure.Message;
            _bodyComplete = false;
            _done = true;
            _cancel?.Cancel();
        }

        _stream?.Stop();
    }

    private static string StatusText(int status, string? reason)
    {
        if (string.IsNullOrEmpty(reason))
        {
            reason = Enum.IsDefined(typeof(System.Net.HttpStatusCode), status) ? ((System.Net.HttpStatusCode)status).ToString() : "Error";
        }

        // The reason is the host's own text.
        return "HTTP " + status + " " + ControlText.Escape(reason);
    }

    // The platform's failure texts quote what the host sent when it could not be read (a status line, a header).
    private static string Describe(Exception failure)
    {
        string text = failure.Message;
        for (Exception? inner = failure.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!text.Contains(inner.Message, StringComparison.Ordinal))
            {
                text = text + " " + inner.Message;
            }
        }

        return ControlText.Escape(text);
    }

    private void ThrowIfSent()
    {
        if (_sent)
        {
            throw new InvalidOperationException("A transfer cannot be changed once it was sent.");
        }
    }

    private HttpRequestMessage? BuildRequest(out string? problem)
    {
        if (!System.Uri.TryCreate(Uri, UriKind.Absolute, out Uri? address))
        {
            problem = "Invalid URL '" + Uri + "'.";
            return null;
        }

        if (address.Scheme != System.Uri.UriSchemeHttp && address.Scheme != System.Uri.UriSchemeHttps)
        {
            problem = "Unsupported URL '" + Uri + "': only http and https are allowed.";
            return null;
        }

        var request = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, address);
        if (_content is not null)
        {
            request.Content = new ByteArrayContent(_content);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue(FormContentType);
        }

        if (_headers is not null)
        {
            foreach ((string name, string value) in _headers)
            {
                if (request.Headers.TryAddWithoutValidation(name, value))
                {
                    continue;
                }

                if (request.Content is not null)
                {
                    request.Content.Headers.Remove(name);
                    if (request.Content.Headers.TryAddWithoutValidation(name, value))
                    {
                        continue;
                    }
                }

                request.Dispose();
                problem = "The header '" + name + "' cannot be sent with this request.";
                return null;
            }
        }

        problem = null;
        return request;
    }

    private async Task RunAsync(HttpRequestMessage request, HttpClient client, bool ownsClient, CancellationToken token)
    {
        HttpTransferOutcome outcome;
        string? error = null;
        byte[]? body = null;
        bool bodyComplete = false;
        HttpResponseMessage? response = null;
        try
        {
            response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            lock (_gate)
            {
                _responseHeaders = response.Headers;
                _contentHeaders = response.Content.Headers;
                _statusCode = status;
            }

            bool success;
            if (_stream is not null)
            {
                success = status is >= 200 and < 300;
                if (success)
                {
                    await using Stream content = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                    await _stream.PumpAsync(content, token).ConfigureAwait(false);
                    bodyComplete = true;
                }
            }
            else
            {
                success = status < 400;
                body = await ReadBodyAsync(response.Content, success ? _requiredBodyStart : null, token).ConfigureAwait(false);
                bodyComplete = true;
            }

            outcome = success ? HttpTransferOutcome.Succeeded : HttpTransferOutcome.HttpError;
            if (!success)
            {
                error = StatusText(status, response.ReasonPhrase);
            }
        }
        catch (Exception failure)
        {
            (outcome, error) = Classify(failure, token);
            body = null;
            bodyComplete = false;
        }
        finally
        {
            response?.Dispose();
            request.Dispose();
            if (ownsClient)
            {
                client.Dispose();
            }
        }

        Finish(outcome, error, body, bodyComplete);
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, byte[]? requiredStart, CancellationToken token)
    {
        long limit = _maxBodyLength;
        if (limit <= 0 && requiredStart is null)
        {
            return await content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        }

        // An announced length past the limit is refused before a byte is read; an unannounced one is counted as it
        // comes, and the buffer never grows past the limit. Until the body's first bytes passed their check, the
        // buffer stays small whatever length is announced.
        long? announced = content.Headers.ContentLength;
        if (limit > 0 && announced > limit)
        {
            throw new BodyTooLargeException(limit);
        }

        long most = limit > 0 ? Math.Min(limit, Array.MaxLength - 1) : Array.MaxLength - 1;
        long expected = announced ?? 16 * 1024;
        bool startChecked = requiredStart is null;
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        byte[] buffer = new byte[(int)Math.Min(startChecked ? expected : Math.Min(expected, 16 * 1024), most) + 1];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > most)
                {
                    throw new BodyTooLargeException(limit > 0 ? limit : most);
                }

                long grown = (long)buffer.Length * 2;
                if (startChecked && announced >= grown)
                {
                    grown = announced.Value + 1;
                }

                Array.Resize(ref buffer, (int)Math.Min(grown, most + 1));
            }

            int read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            length += read;
            Interlocked.Exchange(ref _receivedBytes, length);
            if (!startChecked && length >= requiredStart!.Length)
            {
                CheckStart(buffer.AsSpan(0, length), requiredStart);
                startChecked = true;
            }
        }

        if (!startChecked)
        {
            CheckStart(buffer.AsSpan(0, length), requiredStart!);
        }

        if (length > most)
        {
            throw new BodyTooLargeException(limit > 0 ? limit : most);
        }

        return length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
    }

    private static void CheckStart(ReadOnlySpan<byte> body, byte[] requiredStart)
    {
        if (!body.StartsWith(requiredStart))
        {
            throw new BodyRefusedException(requiredStart);
        }
    }

    private (HttpTransferOutcome, string) Classify(Exception failure, CancellationToken token)
    {
        if (failure is BodyTooLargeException or BodyRefusedException)
        {
            return (HttpTransferOutcome.BodyError, failure.Message);
        }

        bool answered = _statusCode != 0;
        if (failure is OperationCanceledException && token.IsCancellationRequested)
        {
            bool aborted;
            lock (_gate)
            {
                aborted = _aborted;
            }

            return aborted
                ? (HttpTransferOutcome.Aborted, "Request aborted.")
                : (HttpTransferOutcome.TimedOut, "Request timed out after " + _timeoutSeconds + " s.");
        }

        if (failure is HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } || failure.InnerException is AuthenticationException)
        {
            return (HttpTransferOutcome.ConnectionError, "Secure connection failed: " + Describe(failure));
        }

        if (failure is HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError })
        {
            return (HttpTransferOutcome.ConnectionError, "Cannot resolve host: " + Describe(failure));
        }

        if (!answered)
        {
            // Only a request for which no connection came up is "cannot connect"; one the host took and then closed
            // or reset before its answer points at the host, not at the route to it. The handler's own error kind
            // cannot tell them apart when the reset comes as the connect completes.
            return !_connection.HostReached && failure is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError }
                ? (HttpTransferOutcome.ConnectionError, "Cannot connect to host: " + Describe(failure))
                : (HttpTransferOutcome.ConnectionError, "Connection closed by the host before an answer: " + Describe(failure));
        }

        return (HttpTransferOutcome.BodyError, "Body cut short: " + Describe(failure));
    }

    private void FinishAtOnce(HttpTransferOutcome outcome, string? error)
    {
        lock (_gate)
        {
            _outcome = outcome;
            _error = error;
            _done = true;
        }
    }

    private void Finish(HttpTransferOutcome outcome, string? error, byte[]? body, bool bodyComplete)
    {
        bool streamed = _stream is not null;
        lock (_gate)
        {
            _cancel?.Dispose();
            _cancel = null;
            if (_done)
            {
                // Aborted, or the receiver failed, while the exchange was still running.
                return;
            }

            _outcome = outcome;
            _error = error;
            _body = body;
            _bodyComplete = bodyComplete;
            if (body is not null)
            {
                Interlocked.Exchange(ref _receivedBytes, body.Length);
            }

            if (!streamed)
            {
                _done = true;
            }
        }

        if (streamed)
        {
            _stream!.Finish();
        }
        else
        {
            _context!.Post(s_Wake, null);
        }
    }
}

/// <summary>An answer's body went past <see cref="HttpTransfer.MaxBodyLength"/>.</summary>
internal sealed class BodyTooLargeException(long limit) : Exception("Body too large: more than " + limit + " bytes.");

/// <summary>An answer's body did not begin with <see cref="HttpTransfer.RequiredBodyStart"/>.</summary>
internal sealed class BodyRefusedException(byte[] requiredStart) : Exception("Body refused: it does not begin with " + Describe(requiredStart) + ".")
{
    // Printable ASCII (a magic number such as "PXMF") reads as text; anything else as hex.
    private static string Describe(byte[] bytes) =>
        Array.TrueForAll(bytes, b => b is >= 0x20 and < 0x7F and not (byte)'"')
            ? "\"" + System.Text.Encoding.ASCII.GetString(bytes) + "\""
            : "0x" + Convert.ToHexString(bytes);
}
