/*
 * Speaks HTTP/1.1 over a bare TCP socket and returns the status code with the whole response text,
 * headers included.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Tolvane.ContentHost.Tests;

/// <summary>Sends a request target exactly as written, which HttpClient would normalise first.</summary>
public static class RawHttp
{
    public static async Task<(int Status, string Response)> GetAsync(int port, string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        await using var stream = client.GetStream();
        // `Connection: close` makes the server end the stream, which is what lets CopyToAsync
        // finish; without it the read would run into the 20-second timeout.
        var request = $"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        using var received = new MemoryStream();
        await stream.CopyToAsync(received, timeout.Token);
        var text = Encoding.UTF8.GetString(received.ToArray());
        // `HTTP/1.1 404 Not Found` splits at spaces into a second item of `404`.
        var statusLine = text.Split("\r\n", 2)[0];
        return (int.Parse(statusLine.Split(' ')[1], CultureInfo.InvariantCulture), text);
    }
}
