using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using GameBase;

namespace Desktop;

/// <summary>
/// Work the launch would otherwise do cold on the main thread, done on worker threads while the main thread opens the
/// engine and starts the services: the serializer contracts of the settings the services read as they start, and one
/// HTTP request through the same kind of handler the engine uses, against a one-shot server on this machine inside
/// this process, so the launch's first request to the content host finds the HTTP stack loaded and compiled. Nothing
/// leaves the machine and a failure changes nothing: the main thread then only does that work itself.
/// </summary>
internal static class StartupWarmUp
{
    // The settings assets the services load while they start, before the first frame.
    private static readonly Type[] s_StartSettings =
        [typeof(LogSetting), typeof(DeploySetting), typeof(GameBaseSetting), typeof(StartupOptions), typeof(SDKSetting)];

    private static readonly byte[] Answer = Encoding.ASCII.GetBytes(
        "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");

    /// <summary>Starts the warm-up; the task ends when it is done (or has given up).</summary>
    public static Task Start() => Task.WhenAll(Task.Run(PrepareSettingsContracts), Task.Run(WarmHttpAsync));

    private static void PrepareSettingsContracts()
    {
        // The options cache each contract, thread-safely, for the loads on the main thread to find.
        foreach (Type type in s_StartSettings)
        {
            try
            {
                _ = SettingsJson.Options.GetTypeInfo(type);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                // The load itself reports what is wrong with a settings type.
            }
        }
    }

    private static async Task WarmHttpAsync()
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start(1);
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            Task serve = ServeOnceAsync(listener);
            using var client = new HttpClient(new SocketsHttpHandler { UseCookies = false, AutomaticDecompression = DecompressionMethods.None })
            {
                Timeout = TimeSpan.FromSeconds(10),
            };
            using HttpResponseMessage response = await client.GetAsync(new Uri($"http://127.0.0.1:{port}/warm-up"), HttpCompletionOption.ResponseHeadersRead);
            await using Stream body = await response.Content.ReadAsStreamAsync();
            await body.CopyToAsync(Stream.Null);
            await serve;
        }
        catch (Exception e) when (e is IOException or SocketException or HttpRequestException or TaskCanceledException)
        {
            // Only a cost saving is lost.
        }
    }

    private static async Task ServeOnceAsync(TcpListener listener)
    {
        using TcpClient peer = await listener.AcceptTcpClientAsync();
        NetworkStream stream = peer.GetStream();
        byte[] request = new byte[4096];
        int seen = 0;
        // The answer goes once the request head ends, so the client reads it as a reply to what it sent.
        while (seen < request.Length && await stream.ReadAsync(request.AsMemory(seen)) is > 0 and int read)
        {
            seen += read;
            if (request.AsSpan(0, seen).IndexOf("\r\n\r\n"u8) >= 0)
            {
                break;
            }
        }

        await stream.WriteAsync(Answer);
    }
}
