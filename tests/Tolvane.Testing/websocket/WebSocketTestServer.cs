using System.Net;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tolvane.Testing;

/// <summary>
/// A Kestrel WebSocket endpoint on 127.0.0.1 (a free port) for tests: every accepted connection becomes a
/// <see cref="WebSocketPeer"/> that the test drives (send, fragment, close with a code, drop) or that echoes every
/// message back. Everything here runs off the engine's main thread and never waits for it.
/// </summary>
public sealed class WebSocketTestServer : IAsyncDisposable
{
    private readonly Channel<WebSocketPeer> _accepted = Channel.CreateUnbounded<WebSocketPeer>();
    private readonly System.Collections.Concurrent.ConcurrentBag<WebSocketPeer> _peers = new();
    private readonly bool _echo;
    private readonly bool _handOver;
    private WebApplication? _app;
    private volatile TaskCompletionSource? _acceptGate;
    private int _upgradeRequests;

    private WebSocketTestServer(bool echo, bool handOver)
    {
        _echo = echo;
        _handOver = handOver;
    }

    /// <summary>The endpoint's URL, e.g. "ws://127.0.0.1:40123/ws".</summary>
    public string Url { get; private set; } = "";

    /// <summary>The bound port.</summary>
    public int Port { get; private set; }

    /// <summary>Number of upgrade requests that arrived.</summary>
    public int UpgradeRequests => Volatile.Read(ref _upgradeRequests);

    /// <summary>
    /// Starts a server. With <paramref name="echo"/> every connection sends each message straight back; with
    /// <paramref name="handOver"/> the caller drives each connection's <see cref="WebSocketPeer.Socket"/> itself.
    /// </summary>
    public static Task<WebSocketTestServer> StartAsync(bool echo = false, bool handOver = false) => Task.Run(() => StartCoreAsync(echo, handOver));

    /// <summary>Stops the server; connections still open are dropped.</summary>
    public ValueTask DisposeAsync() => new(Task.Run(StopAsync));

    private static async Task<WebSocketTestServer> StartCoreAsync(bool echo, bool handOver)
    {
        // Runs on the thread pool: the host's code must never wait for the engine's main thread, which may be blocked
        // on this very call.
        var server = new WebSocketTestServer(echo, handOver);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        WebApplication app = builder.Build();
        app.UseWebSockets();
        app.Run(server.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        server._app = app;
        var address = new Uri(app.Urls.First());
        server.Port = address.Port;
        server.Url = $"ws://127.0.0.1:{address.Port}/ws";
        return server;
    }

    /// <summary>Holds new upgrades until <see cref="ReleaseAccepts"/>, so a client stays connecting.</summary>
    public void HoldAccepts() => _acceptGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets held upgrades through.</summary>
    public void ReleaseAccepts() => Interlocked.Exchange(ref _acceptGate, null)?.TrySetResult();

    /// <summary>The next accepted connection.</summary>
    public Task<WebSocketPeer> AcceptAsync() => _accepted.Reader.ReadAsync().AsTask();

    private async Task StopAsync()
    {
        ReleaseAccepts();
        foreach (WebSocketPeer peer in _peers)
        {
            // Connections still open would hold the stop up for its whole grace time.
            peer.Drop();
        }

        if (_app is not null)
        {
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _app.StopAsync(grace.Token).ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        Interlocked.Increment(ref _upgradeRequests);
        if (_acceptGate is { } gate)
        {
            await gate.Task.ConfigureAwait(false);
        }

        WebSocket socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var peer = new WebSocketPeer(socket, context, _echo);
        _peers.Add(peer);
        _accepted.Writer.TryWrite(peer);

        // The request lasts as long as the connection is used.
        await (_handOver ? peer.Ended : peer.RunAsync()).ConfigureAwait(false);
    }
}

/// <summary>The server side of one WebSocket connection.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Its semaphore is awaited asynchronously and its token source has no timer: neither holds anything of the system's.")]
public sealed class WebSocketPeer
{
    private readonly WebSocket _socket;
    private readonly HttpContext _context;
    private readonly bool _echo;
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private readonly Channel<(WebSocketMessageType Type, byte[] Data)> _messages = Channel.CreateUnbounded<(WebSocketMessageType, byte[])>();
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // Never cancelled. A wait without a cancelable token reuses the channel's one wait operation, which keeps the last
    // waiting receive (and the message that task returned) reachable until the next wait; with a token each wait is an
    // operation of its own, so a large message the client sent is not held here, where a test measures the client.
    private readonly CancellationTokenSource _waits = new();

    internal WebSocketPeer(WebSocket socket, HttpContext context, bool echo)
    {
        _socket = socket;
        _context = context;
        _echo = echo;
    }

    /// <summary>The server's socket, for a caller that drives the connection itself (a hand-over server).</summary>
    public WebSocket Socket => _socket;

    /// <summary>The close code the client sent, once its close frame arrived.</summary>
    public WebSocketCloseStatus? ClientCloseStatus { get; private set; }

    /// <summary>Completes when the connection has ended (closed or dropped).</summary>
    public Task Ended => _ended.Task;

    /// <summary>Sends one binary message.</summary>
    public Task SendBinaryAsync(byte[] data) => SendAsync(data, WebSocketMessageType.Binary);

    /// <summary>Sends one text message.</summary>
    public Task SendTextAsync(string text) => SendAsync(System.Text.Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    /// <summary>Sends one binary message cut into several frames.</summary>
    public Task SendFragmentsAsync(params byte[][] parts) => Task.Run(async () =>
    {
        await _sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            for (int i = 0; i < parts.Length; i++)
            {
                await _socket.SendAsync(parts[i], WebSocketMessageType.Binary, i == parts.Length - 1, CancellationToken.None).ConfigureAwait(false);
            }
        }
        finally
        {
            _sendLock.Release();
        }
    });

    /// <summary>Starts the close handshake with a code and a reason.</summary>
    public Task CloseAsync(WebSocketCloseStatus status, string reason) => Task.Run(async () =>
    {
        await _sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            await _socket.CloseOutputAsync(status, reason, CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            _sendLock.Release();
        }
    });

    /// <summary>Drops the connection without a close frame.</summary>
    public void Drop()
    {
        if (_ended.Task.IsCompleted)
        {
            // The request is over and its context gone; there is nothing left to drop.
            return;
        }

        try
        {
            _context.Abort();
        }
        catch (ObjectDisposedException)
        {
            // The request ended meanwhile.
        }

        _ended.TrySetResult();
    }

    /// <summary>The next whole message from the client, or null once the connection has ended.</summary>
    public async Task<(WebSocketMessageType Type, byte[] Data)?> ReceiveAsync()
    {
        while (await _messages.Reader.WaitToReadAsync(_waits.Token).ConfigureAwait(false))
        {
            if (_messages.Reader.TryRead(out (WebSocketMessageType Type, byte[] Data) message))
            {
                return message;
            }
        }

        return null;
    }

    internal async Task RunAsync()
    {
        byte[] buffer = new byte[64 * 1024];
        try
        {
            var assembled = new MemoryStream();
            while (true)
            {
                ValueWebSocketReceiveResult result = await _socket.ReceiveAsync(buffer.AsMemory(), _context.RequestAborted).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    ClientCloseStatus = _socket.CloseStatus;
                    if (_socket.State == WebSocketState.CloseReceived)
                    {
                        await CloseAsync(_socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, "").ConfigureAwait(false);
                    }

                    break;
                }

                if (_echo && result.EndOfMessage && assembled.Length == 0)
                {
                    // The steady echo path reuses the one buffer.
                    await _sendLock.WaitAsync().ConfigureAwait(false);
                    try
                    {
                        await _socket.SendAsync(buffer.AsMemory(0, result.Count), result.MessageType, true, CancellationToken.None).ConfigureAwait(false);
                    }
                    finally
                    {
                        _sendLock.Release();
                    }

                    continue;
                }

                assembled.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage)
                {
                    continue;
                }

                byte[] data = assembled.ToArray();

                // A large message leaves nothing large behind here, so that what a test measures is the client's.
                assembled = assembled.Capacity > buffer.Length ? new MemoryStream() : assembled;
                assembled.SetLength(0);
                if (_echo)
                {
                    await SendAsync(data, result.MessageType).ConfigureAwait(false);
                }
                else
                {
                    _messages.Writer.TryWrite((result.MessageType, data));
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The connection was dropped (by the client, or by Drop); the test sees it through Ended.
        }
        finally
        {
            _messages.Writer.TryComplete();
            _ended.TrySetResult();
        }
    }

    private Task SendAsync(byte[] data, WebSocketMessageType type) => Task.Run(async () =>
    {
        await _sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            await _socket.SendAsync(data, type, true, CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            _sendLock.Release();
        }
    });
}
