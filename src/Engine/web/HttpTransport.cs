using System.Net;
using System.Net.Security;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// The process's HTTP connections: one shared handler with pooled connections and the platform's certificate
/// validation, and, for a transfer whose certificate check adds to that validation, a handler of its own.
/// </summary>
internal static class HttpTransport
{
    private static readonly HttpClient s_Shared = new(CreateHandler(null), disposeHandler: true)
    {
        // Each transfer has its own time-out; the client's would only cut long downloads.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The option of a request that holds its <see cref="ConnectionRecord"/>.</summary>
    public static readonly HttpRequestOptionsKey<ConnectionRecord> ConnectionKey = new("Tolvane.Connection");

    /// <summary>The client over the shared pooled handler.</summary>
    public static HttpClient Shared => s_Shared;

    /// <summary>A client over a handler whose every TLS connection is also put to <paramref name="check"/>; the caller disposes it.</summary>
    public static HttpClient CreateDedicated(CertificateCheck check) =>
        new(CreateHandler(check), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };

    private static SocketsHttpHandler CreateHandler(CertificateCheck? check)
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            AllowAutoRedirect = true,
            ConnectCallback = ConnectAsync,
        };
        if (check is not null)
        {
            // Setting a callback replaces the platform's decision, so the platform's verdict (no policy errors) is
            // required first; the check can only narrow it.
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                errors == SslPolicyErrors.None && certificate is not null && check.ValidateCertificate(certificate.GetRawCertData());
        }

        return handler;
    }

    // The handler's own way of connecting, which also notes on the request that asked for the connection whether the
    // host took it, so a failure can say whether the host was reached at all.
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        context.InitialRequestMessage.Options.TryGetValue(ConnectionKey, out ConnectionRecord? record);
        record?.Attempted();
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
            record?.Made();
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            // A host that refuses a connection answers the first packet, which reads as "refused". "Reset" comes
            // only once the handshake is over: the host took the connection and dropped it before the connect was
            // seen through (a busy machine sees the two together).
            record?.Made();
            socket.Dispose();
            throw;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
