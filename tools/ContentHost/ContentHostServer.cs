using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Tolvane.ContentHost;

/// <summary>
/// A static HTTP host over a folder (GET/HEAD, Range, ETag), with an error-report endpoint at "/report", a request log,
/// and named faults that only code in the same process can switch on.
/// </summary>
public sealed class ContentHostServer : IAsyncDisposable
{
    /// <summary>The path of the error-report endpoint.</summary>
    public const string ReportPath = "/report";

    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    private readonly ContentRoot _root;
    private readonly FaultSet _faults = new();
    private readonly BoundedLog<RequestLogEntry> _requests;
    private readonly BoundedLog<ErrorReport> _reports;
    private readonly ConcurrentDictionary<string, ConnectionContext> _connections = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly FileResponder _files;
    private WebApplication? _app;
    private int _disposed;
    private int _activeRequests;

    private ContentHostServer(ContentHostOptions options)
    {
        _root = new ContentRoot(options.RootPath);
        _requests = new BoundedLog<RequestLogEntry>(options.MemoryLimit);
        _reports = new BoundedLog<ErrorReport>(options.MemoryLimit);
        _files = new FileResponder(_root, _stopping.Token);
    }

    /// <summary>Base URL without a trailing slash, e.g. "http://127.0.0.1:41234".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The port actually bound.</summary>
    public int Port { get; private set; }

    /// <summary>The served folder, with symbolic links resolved.</summary>
    public string RootPath => _root.FullPath;

    /// <summary>Requests in the order they ended (a stalled one appears once it ends).</summary>
    public IReadOnlyList<RequestLogEntry> RequestLog => _requests.Snapshot();

    /// <summary>Error reports in the order they arrived.</summary>
    public IReadOnlyList<ErrorReport> Reports => _reports.Snapshot();

    /// <summary>The faults currently switched on.</summary>
    public IReadOnlyList<ActiveFault> Faults => Array.AsReadOnly(_faults.Snapshot);

    /// <summary>Raised on a server thread when a request ends.</summary>
    public event Action<RequestLogEntry>? RequestLogged;

    /// <summary>Raised on a server thread when an error report arrives.</summary>
    public event Action<ErrorReport>? ReportReceived;

    /// <summary>Starts a host on the options' address and port and returns once it accepts connections.</summary>
    public static async Task<ContentHostServer> StartAsync(ContentHostOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var server = new ContentHostServer(options);
        try
        {
            await server.StartCoreAsync(options, cancellationToken);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    /// <summary>Switches a fault on; it acts on requests that arrive from now on until it is cleared or spent.</summary>
    public ActiveFault AddFault(HostFault fault)
    {
        var active = _faults.Add(fault);
        if (fault.Kind == FaultKind.Down && fault.Path is null)
        {
            // "Unreachable" includes the connections a client already holds in its pool.
            foreach (var connection in _connections.Values)
                connection.Abort(new ConnectionAbortedException("content host switched to down"));
        }
        return active;
    }

    /// <summary>Switches every fault off.</summary>
    public void ClearFaults() => _faults.ClearAll();

    /// <summary>Forgets the logged requests.</summary>
    public void ClearRequestLog() => _requests.Clear();

    /// <summary>Forgets the received reports.</summary>
    public void ClearReports() => _reports.Clear();

    /// <summary>Requests being answered right now; each is logged when it ends.</summary>
    public int ActiveRequests => Volatile.Read(ref _activeRequests);

    /// <summary>
    /// Waits until no request is being answered (a request that was aborted by its client is still logged when its
    /// answer winds down), at most <paramref name="timeout"/>; true when the host went idle.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (ActiveRequests > 0)
        {
            if (Environment.TickCount64 >= deadline)
                return false;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Stops listening, ends stalled responses and waits briefly for the rest.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        await _stopping.CancelAsync();
        if (_app is not null)
        {
            using (var grace = new CancellationTokenSource(StopGrace))
                await _app.StopAsync(grace.Token);
            await _app.DisposeAsync();
        }
        _stopping.Dispose();
    }

    private async Task StartCoreAsync(ContentHostOptions options, CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = _root.FullPath });
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Error reports carry a stack trace in the query; the default 8 KiB request line would turn long ones
            // into 414 and lose them.
            kestrel.Limits.MaxRequestLineSize = 64 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 96 * 1024;
            kestrel.Listen(options.Address, options.Port, listen => listen.Use(next => connection => OnConnectionAsync(connection, next)));
        });
        _app = builder.Build();
        _app.Run(HandleAsync);
        await _app.StartAsync(cancellationToken);

        var address = _app.Urls.FirstOrDefault()
            ?? throw new InvalidOperationException("the content host started without a bound address");
        BaseUrl = address.TrimEnd('/');
        Port = new Uri(BaseUrl).Port;
    }

    private async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        if (_faults.RefusesConnection())
        {
            connection.Abort(new ConnectionAbortedException("content host is down"));
            return;
        }
        _connections[connection.ConnectionId] = connection;
        try
        {
            await next(connection);
        }
        finally
        {
            _connections.TryRemove(connection.ConnectionId, out _);
        }
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        var record = new RequestRecord();
        Interlocked.Increment(ref _activeRequests);
        try
        {
            var plan = _faults.PlanFor(path);
            if (plan.Abort)
            {
                record.Aborted = true;
                context.Abort();
                return;
            }
            if (plan.DelayMilliseconds > 0)
            {
                using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
                await Task.Delay(TimeSpan.FromMilliseconds(plan.DelayMilliseconds), either.Token);
            }
            if (plan.Status is { } status)
                await ShortAnswer.WriteAsync(context, status, record);
            else if (string.Equals(path, ReportPath, StringComparison.Ordinal))
                await ReceiveReportAsync(context, record);
            else
                await _files.ServeAsync(context, path, plan, record);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested || _stopping.IsCancellationRequested)
        {
            // The client left or the host is stopping; there is no one left to answer.
            record.Aborted = true;
            if (_stopping.IsCancellationRequested)
                context.Abort();
        }
        catch (Exception e)
        {
            // The path is the client's, and the failure's text may quote it.
            await Console.Error.WriteLineAsync(
                $"content host: {ConsoleText.Safe(request.Method)} {ConsoleText.Safe(path)} failed: {ConsoleText.Safe(e.ToString(), keepLineFeeds: true)}");
            if (context.Response.HasStarted)
            {
                record.Aborted = true;
                context.Abort();
            }
            else
            {
                // Headers set for the file (ETag, Content-Range) must not travel with the error.
                context.Response.Clear();
                await ShortAnswer.WriteAsync(context, StatusCodes.Status500InternalServerError, record);
            }
        }
        finally
        {
            var response = context.Response;
            var range = request.Headers.Range;
            var ifRange = request.Headers.IfRange;
            var entry = new RequestLogEntry(
                request.Method,
                path + request.QueryString.Value,
                range.Count == 0 ? null : range.ToString(),
                record.Aborted && !response.HasStarted ? 0 : response.StatusCode,
                record.BytesSent,
                record.Aborted || context.RequestAborted.IsCancellationRequested)
            {
                IfRange = ifRange.Count == 0 ? null : ifRange.ToString(),
            };
            _requests.Add(entry);
            Interlocked.Decrement(ref _activeRequests);
            RequestLogged?.Invoke(entry);
        }
    }

    private Task ReceiveReportAsync(HttpContext context, RequestRecord record)
    {
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.Headers.Allow = "GET";
            return ShortAnswer.WriteAsync(context, StatusCodes.Status405MethodNotAllowed, record);
        }
        var report = ErrorReport.FromQuery(context.Request.Query);
        _reports.Add(report);
        ReportReceived?.Invoke(report);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentLength = 0;
        return Task.CompletedTask;
    }
}
