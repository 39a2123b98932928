/*
 * Runs a loopback server whose request handler and benchmark meet through a channel of accepted
 * sockets. Start returns once the server listens and Url is set; a client then connects and
 * AcceptAsync yields the server's end. Dispose releases the waiting handlers before it stops the
 * host.
 */
using System.Net;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Bench.Network;

/// <summary>
/// A Kestrel WebSocket endpoint on 127.0.0.1 that hands each accepted socket to the benchmark, which drives the server
/// side itself (in line, on its own thread), and keeps the request open until the server stops.
/// </summary>
internal sealed class BenchWebSocketServer : IDisposable
{
    private readonly Channel<WebSocket> _accepted = Channel.CreateUnbounded<WebSocket>();
    /// <summary>
    /// Asynchronous continuations keep the handlers from resuming inside Dispose's TrySetResult
    /// call.
    /// </summary>
    private readonly TaskCompletionSource _stopping = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private WebApplication? _app;

    public string Url { get; private set; } = "";

    /// <summary>
    /// Task.Run moves the start-up to the thread pool, away from the caller's synchronization
    /// context, which the blocking wait would otherwise stall.
    /// </summary>
    public static BenchWebSocketServer Start() => Task.Run(async () =>
    {
        var server = new BenchWebSocketServer();
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        WebApplication app = builder.Build();
        app.UseWebSockets();
        app.Run(server.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        server._app = app;
        // Port 0 lets the system pick a free port, so the real number is known only after
        // StartAsync.
        server.Url = $"ws://127.0.0.1:{new Uri(app.Urls.First()).Port}/ws";
        return server;
    }).GetAwaiter().GetResult();

    public Task<WebSocket> AcceptAsync() => _accepted.Reader.ReadAsync().AsTask();

    public void Dispose()
    {
        // Must precede StopAsync, which waits for open requests, for up to two seconds here.
        _stopping.TrySetResult();
        if (_app is { } app)
        {
            Task.Run(async () =>
            {
                using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await app.StopAsync(grace.Token).ConfigureAwait(false);
                await app.DisposeAsync().ConfigureAwait(false);
            }).GetAwaiter().GetResult();
        }
    }

    private async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        WebSocket socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        _accepted.Writer.TryWrite(socket);
        // Returning would end the request and with it the socket the benchmark is still using.
        await _stopping.Task.ConfigureAwait(false);
    }
}
