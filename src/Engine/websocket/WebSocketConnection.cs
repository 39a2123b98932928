using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Engine;

/// <summary>
/// A WebSocket client whose notifications arrive on the main thread. Making one does no network work;
/// <see cref="StartConnecting"/>, <see cref="SendBinary"/> and <see cref="RequestClose"/> return at once, and what
/// happens comes later as notifications, raised in the task pump of a frame in the order it happened: open, whole
/// messages, then an error when the connection failed, and last the close. Every connection that was started or asked
/// to close ends with exactly one close notification. Server certificates are checked as the platform does.
/// </summary>
/// <remarks>
/// Messages handed to <see cref="SendBinary"/> before the connection is open wait and leave once it is; messages
/// handed over after a close request, or after the connection ended, are dropped without a failure.
/// </remarks>
public sealed class WebSocketConnection
{
    /// <summary>Close code of an orderly close.</summary>
    public const ushort NormalClosureCode = 1000;

    /// <summary>Close code of a close frame that carried no code.</summary>
    public const ushort NoStatusCode = 1005;

    /// <summary>Close code of a connection that ended without a close handshake (refused, dropped, aborted).</summary>
    public const ushort AbnormalClosureCode = 1006;

    /// <summary>Close code of a connection given up because a message was larger than <see cref="MaxMessageLength"/>.</summary>
    public const ushort MessageTooBigCode = 1009;

    private const int InitialReceiveBufferLength = 16 * 1024;

    // Large enough that a long message takes few reads, small enough that the last piece wastes little.
    private const int MaxReceivePieceLength = 4 * 1024 * 1024;

    // A frame's header takes at most 14 bytes; with it a piece fills a pooled buffer of 256 KiB exactly.
    private const int MaxSendPieceLength = (256 * 1024) - 14;

    private static readonly SendOrPostCallback s_Dispatch = static state =>
    {
        var notification = (WebSocketNotification)state!;
        notification.Owner!.Dispatch(notification);
    };

    private readonly Uri _uri;
    private readonly MainThreadContext _context;
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _cancellation = new();
    private readonly CancellationTokenSource _work;
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Lock _gate = new();
    private Phase _phase;
    private bool _closeRequested;
    private volatile bool _peerClosed;
    private int _readyState;
    private string? _failure;
    private ushort _failureCode;
    private TimeSpan _handshakeTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Makes a client for a ws:// or wss:// URL; nothing is sent until <see cref="StartConnecting"/>. Needs a running host.</summary>
    public WebSocketConnection(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeWs && uri.Scheme != Uri.UriSchemeWss))
        {
            throw new ArgumentException($"'{url}' is no WebSocket URL; it must be absolute and start with ws:// or wss://.", nameof(url));
        }

        _uri = uri;
        _context = EngineHost.Running.Context;
        _work = CancellationTokenSource.CreateLinkedTokenSource(_cancellation.Token);
    }

    private enum Phase
    {
        NotStarted,
        Connecting,
        Open,
        Ended,
    }

    /// <summary>Raised on the main thread once the connection is open.</summary>
    public event Action<WebSocketConnection>? Opened;

    /// <summary>Raised on the main thread for every whole message received.</summary>
    public event Action<WebSocketConnection, WebSocketMessage>? MessageReceived;

    /// <summary>Raised on the main thread when the connection failed, with a readable reason; the close follows.</summary>
    public event Action<WebSocketConnection, string>? Failed;

    /// <summary>Raised on the main thread once, when the connection has ended, with the close code and reason.</summary>
    public event Action<WebSocketConnection, ushort, string>? Closed;

    /// <summary>The URL the client connects to.</summary>
    public Uri Url => _uri;

    /// <summary>Where the connection stands, as the notifications raised so far (and a close request) tell it.</summary>
    public WebSocketReadyState ReadyState => (WebSocketReadyState)Volatile.Read(ref _readyState);

    /// <summary>Cancelling this ends the background work at once: the connection is dropped and the close (1006) follows.</summary>
    public CancellationTokenSource Cancellation => _cancellation;

    /// <summary>Largest message accepted, in bytes (64 MiB by default); a larger one fails the connection with 1009.</summary>
    public int MaxMessageLength { get; set; } = 64 * 1024 * 1024;

    /// <summary>How long a requested close waits for the server's answer before the connection is dropped (5 s by default).</summary>
    public TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long the connection may take to open, from <see cref="StartConnecting"/> to the server's answer to the
    /// upgrade (10 s by default); a server that takes longer fails the connection, and the close (1006) follows.
    /// </summary>
    public TimeSpan HandshakeTimeout
    {
        get => _handshakeTimeout;
        set
        {
            if (value <= TimeSpan.Zero || value.TotalMilliseconds > int.MaxValue)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The handshake time limit must be above zero and at most int.MaxValue milliseconds.");
            }

            _handshakeTimeout = value;
        }
    }

    /// <summary>Starts connecting in the background and returns at once. A connection starts only once.</summary>
    public void StartConnecting()
    {
        lock (_gate)
        {
            if (_phase != Phase.NotStarted || _closeRequested)
            {
                throw new InvalidOperationException("This WebSocket connection was already started or closed; make a new one to connect again.");
            }

            _phase = Phase.Connecting;
        }

        _ = Task.Run(RunAsync);
    }

    /// <summary>Queues a binary message (the array is sent as it is then, so do not change it afterwards). Never throws on a closed connection.</summary>
    public void SendBinary(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (_gate)
        {
            if (_closeRequested)
            {
                return;
            }

            _outgoing.Writer.TryWrite(new Outgoing(data, WebSocketCloseStatus.NormalClosure));
        }
    }

    /// <summary>
    /// Asks for the connection to end and returns at once: an open connection is closed with 1000 after the messages
    /// already queued, a connecting one is given up; the close notification follows either way.
    /// </summary>
    public void RequestClose()
    {
        lock (_gate)
        {
            if (_closeRequested)
            {
                return;
            }

            _closeRequested = true;
            if (ReadyState is WebSocketReadyState.Connecting or WebSocketReadyState.Open)
            {
                Volatile.Write(ref _readyState, (int)WebSocketReadyState.Closing);
            }

            switch (_phase)
            {
                case Phase.NotStarted:
                    _phase = Phase.Ended;
                    _outgoing.Writer.TryComplete();
                    _socket.Dispose();
                    Post(WebSocketNotificationKind.Close, AbnormalClosureCode, string.Empty);
                    break;
                case Phase.Connecting:
                    _work.Cancel();
                    break;
                case Phase.Open:
                    _outgoing.Writer.TryWrite(new Outgoing(null, WebSocketCloseStatus.NormalClosure));
                    _outgoing.Writer.TryComplete();
                    break;
            }
        }
    }

    private static string Describe(Exception failure)
    {
        // The outer message of a failed connect is generic; the inner one names the refusal or the bad answer, which
        // may quote what the server sent.
        return ControlText.Escape(failure.InnerException is { } inner ? failure.Message + " " + inner.Message : failure.Message);
    }

    private async Task RunAsync()
    {
        CancellationToken token = _work.Token;
        Task sending = Task.CompletedTask;
        ushort closeCode = AbnormalClosureCode;
        string closeReason = string.Empty;
        string? failure = null;
        try
        {
            await ConnectInTimeAsync(token).ConfigureAwait(false);
            lock (_gate)
            {
                // A close requested while the connect was finishing wins: no open notification for a given-up connection.
                token.ThrowIfCancellationRequested();
                _phase = Phase.Open;
            }

            Post(WebSocketNotificationKind.Open, 0, null);
            sending = SendLoopAsync(token);
            (closeCode, closeReason) = await ReceiveLoopAsync(token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Cancelled work is the owner's doing (a cancel, a close request, a close answered too late): no failure.
            if (!token.IsCancellationRequested || Volatile.Read(ref _failure) is not null)
            {
                failure = Volatile.Read(ref _failure) ?? Describe(e);
            }

            closeCode = _failureCode != 0 ? _failureCode : AbnormalClosureCode;
            closeReason = string.Empty;
        }
        finally
        {
            lock (_gate)
            {
                _phase = Phase.Ended;
                _outgoing.Writer.TryComplete();
            }

            _work.CancelAfter(CloseTimeout);
            await sending.ConfigureAwait(false);
            _socket.Dispose();
            _work.Dispose();
            if (failure is not null)
            {
                Post(WebSocketNotificationKind.Error, 0, failure);
            }

            Post(WebSocketNotificationKind.Close, closeCode, closeReason);
        }
    }

    /// <summary>
    /// Connects within the handshake time limit. Without one, a server that takes the connection and never answers
    /// the upgrade would leave the connection connecting for ever, with no close notification to end it.
    /// </summary>
    private async Task ConnectInTimeAsync(CancellationToken token)
    {
        TimeSpan limit = _handshakeTimeout;
        using var handshake = CancellationTokenSource.CreateLinkedTokenSource(token);
        handshake.CancelAfter(limit);
        try
        {
            await _socket.ConnectAsync(_uri, handshake.Token).ConfigureAwait(false);
        }
        catch (Exception) when (handshake.IsCancellationRequested && !token.IsCancellationRequested)
        {
            string seconds = limit.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            Volatile.Write(ref _failure, $"The server did not finish the WebSocket handshake within {seconds} s.");
            throw;
        }
    }

    private async Task<(ushort Code, string Reason)> ReceiveLoopAsync(CancellationToken token)
    {
        // Most messages fit the first buffer, which is kept. A longer one is read into further pieces, each made only
        // for bytes still within the limit (one byte past it is how a message over the limit shows), then joined once;
        // the pieces go when the message is out, so one large message leaves nothing large behind.
        byte[] first = new byte[InitialReceiveBufferLength];
        var pieces = new List<byte[]>();
        byte[] buffer = first;
        int filled = 0;
        long length = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                long room = (long)MaxMessageLength + 1 - length;
                int size = (int)Math.Min(Math.Min(Math.Max(length, InitialReceiveBufferLength), MaxReceivePieceLength), room);
                buffer = new byte[size];
                pieces.Add(buffer);
                filled = 0;
            }

            ValueWebSocketReceiveResult result = await _socket.ReceiveAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                ushort code = _socket.CloseStatus is { } status ? (ushort)status : NoStatusCode;
                string reason = _socket.CloseStatusDescription ?? string.Empty;
                if (_socket.State == WebSocketState.CloseReceived)
                {
                    // The server spoke first: answer with its own code once the message being sent is out.
                    _peerClosed = true;
                    lock (_gate)
                    {
                        _outgoing.Writer.TryWrite(new Outgoing(null, _socket.CloseStatus ?? WebSocketCloseStatus.Empty));
                        _outgoing.Writer.TryComplete();
                    }
                }

                return (code, reason);
            }

            filled += result.Count;
            length += result.Count;
            if (length > MaxMessageLength)
            {
                Volatile.Write(ref _failure, $"A received message is larger than the limit of {MaxMessageLength} bytes.");
                _failureCode = MessageTooBigCode;
                _socket.Abort();
                throw new WebSocketException(WebSocketError.Faulted, _failure);
            }

            if (!result.EndOfMessage)
            {
                continue;
            }

            if (result.MessageType == WebSocketMessageType.Text)
            {
                string text = pieces.Count == 0 ? Encoding.UTF8.GetString(first, 0, (int)length) : Encoding.UTF8.GetString(Join(first, pieces, (int)length));
                Post(WebSocketNotificationKind.Message, 0, text);
            }
            else
            {
                WebSocketNotification message = WebSocketNotification.Rent(this, WebSocketNotificationKind.Message);
                if (pieces.Count == 0)
                {
                    message.SetBytes(first.AsSpan(0, (int)length));
                }
                else
                {
                    message.TakeBytes(Join(first, pieces, (int)length));
                }

                _context.Post(s_Dispatch, message);
            }

            pieces.Clear();
            pieces.TrimExcess();
            buffer = first;
            filled = 0;
            length = 0;
        }
    }

    /// <summary>The whole message: the first buffer, then the pieces, of which the last may be only partly filled.</summary>
    private static byte[] Join(byte[] first, List<byte[]> pieces, int length)
    {
        byte[] whole = new byte[length];
        first.CopyTo(whole, 0);
        int offset = first.Length;
        foreach (byte[] piece in pieces)
        {
            int count = Math.Min(piece.Length, length - offset);
            piece.AsSpan(0, count).CopyTo(whole.AsSpan(offset));
            offset += count;
        }

        return whole;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2016", Justification = "The wait below is left without the token on purpose; the comment there says why.")]
    private async Task SendLoopAsync(CancellationToken token)
    {
        ChannelReader<Outgoing> reader = _outgoing.Reader;
        try
        {
            // No token here: a cancelable wait costs an allocation per wake-up, and the writer is completed when the
            // work ends, which ends this wait just the same.
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out Outgoing item))
                {
                    if (item.Data is { } data)
                    {
                        // Once the server has closed, it reads nothing more; only the answer to its close goes out.
                        if (!_peerClosed)
                        {
                            await SendInPiecesAsync(data, token).ConfigureAwait(false);
                        }

                        continue;
                    }

                    if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    {
                        await _socket.CloseOutputAsync(item.CloseStatus, string.Empty, token).ConfigureAwait(false);
                    }

                    // The server's answer must come in time, or the connection is dropped.
                    _work.CancelAfter(CloseTimeout);
                    return;
                }
            }
        }
        catch (Exception e)
        {
            // Cancelled work (the owner's cancel, a close answered too late) is reported by the receive loop as the
            // close. Any other failure breaks the connection: dropping it ends the receive loop, which reports it.
            if (!token.IsCancellationRequested)
            {
                Interlocked.CompareExchange(ref _failure, Describe(e), null);
                _socket.Abort();
            }
        }
    }

    /// <summary>
    /// One binary message, in frames of at most <see cref="MaxSendPieceLength"/> bytes: the socket frames each send in
    /// a buffer it rents from the shared pool and gives back there, so sending a large message whole would leave a
    /// buffer of its size in the pool for good.
    /// </summary>
    private async Task SendInPiecesAsync(byte[] data, CancellationToken token)
    {
        int offset = 0;
        do
        {
            int count = Math.Min(MaxSendPieceLength, data.Length - offset);
            bool last = offset + count == data.Length;
            await _socket.SendAsync(data.AsMemory(offset, count), WebSocketMessageType.Binary, last, token).ConfigureAwait(false);
            offset += count;
        }
        while (offset < data.Length);
    }

    private void Post(WebSocketNotificationKind kind, ushort code, string? text)
    {
        WebSocketNotification notification = WebSocketNotification.Rent(this, kind);
        notification.Code = code;
        notification.Text = text;
        _context.Post(s_Dispatch, notification);
    }

    private void Dispatch(WebSocketNotification notification)
    {
        // The worker posts its close last, and the context runs posts in order: listeners hear nothing after it.
        Debug.Assert(ReadyState != WebSocketReadyState.Closed, "no notification follows the close notification");
        try
        {
            switch (notification.Kind)
            {
                case WebSocketNotificationKind.Open:
                    Interlocked.CompareExchange(ref _readyState, (int)WebSocketReadyState.Open, (int)WebSocketReadyState.Connecting);
                    Opened?.Invoke(this);
                    break;
                case WebSocketNotificationKind.Message:
                    MessageReceived?.Invoke(this, new WebSocketMessage(notification.Buffer, notification.Length, notification.Text));
                    break;
                case WebSocketNotificationKind.Error:
                    Failed?.Invoke(this, notification.Text!);
                    break;
                case WebSocketNotificationKind.Close:
                    Volatile.Write(ref _readyState, (int)WebSocketReadyState.Closed);
                    Closed?.Invoke(this, notification.Code, notification.Text ?? string.Empty);
                    break;
            }
        }
        finally
        {
            notification.Return();
        }
    }

    /// <summary>A queued binary message, or (without data) the close frame to send with its code.</summary>
    private readonly record struct Outgoing(byte[]? Data, WebSocketCloseStatus CloseStatus);
}
