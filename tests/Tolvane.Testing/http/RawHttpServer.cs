/*
 * Listens on a loopback port from construction on, and hands each accepted connection to its own
 * task, which reads one request, queues it and writes the configured answer. The queue is shared
 * between those tasks and the test, so requests stand in the order they were fully read, not the
 * order clients connected. Disposing ends the accept loop.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Tolvane.Testing;

/// <summary>One request as it arrived on the wire.</summary>
public sealed record RawRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.ASCII.GetString(Body);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that records every request exactly as sent (method, target, headers, body)
/// and answers 200 with a fixed text, optionally over TLS with a self-signed certificate. It exists for what the
/// content host does not take: request bodies, and TLS.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Null means plain HTTP; both the URL scheme and the handshake in Serve depend on it.
    /// </summary>
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<RawRequest> _requests = new();

    public RawHttpServer(bool tls = false)
    {
        if (tls)
        {
            _certificate = SelfSigned();
        }

        // Start binds the listener, turning the requested port 0 into the real one that BaseUrl
        // reads.
        _listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => (_certificate is null ? "http" : "https") + "://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// A snapshot. A request is queued before its answer is written, so a client that has its
    /// response finds its request here.
    /// </summary>
    public IReadOnlyList<RawRequest> Requests => _requests.ToArray();

    /// <summary>
    /// Read anew for each answer, so a change applies to requests answered after it.
    /// </summary>
    public string AnswerText { get; set; } = "ok";

    /// <summary>The answer's status line, sent as Latin-1 bytes as it stands (a test may make it hostile).</summary>
    public string StatusLine { get; set; } = "HTTP/1.1 200 OK";

    public void Dispose()
    {
        // Cancelling makes the pending accept throw, which AcceptLoop takes as its signal to
        // return.
        _stop.Cancel();
        _listener.Stop();
        _certificate?.Dispose();
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Clients connect by address, so the certificate names the IP itself rather than a DNS
        // name.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The PKCS#12 round trip yields a certificate with its own private key, usable after the
        // key and certificate made here are disposed.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            // Not awaited, so a slow client does not hold up the next accept; Serve catches its
            // own failures.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(_certificate);
                    stream = tls;
                }

                RawRequest request = await ReadRequest(stream);
                _requests.Enqueue(request);
                byte[] body = Encoding.UTF8.GetBytes(AnswerText);
                // The length counts UTF-8 bytes, not characters: an answer of "é" is sent as 2.
                byte[] head = Encoding.Latin1.GetBytes($"{StatusLine}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head);
                await stream.WriteAsync(body);
                await stream.FlushAsync();
            }
            catch (Exception)
            {
                // A client that refused the handshake or left early: nothing to record.
            }
        }
    }

    private static async Task<RawRequest> ReadRequest(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading byte by byte stops exactly after the blank line, leaving the body's first byte
        // in the stream for the read below.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                throw new IOException("connection closed inside the request head");
            }

            head.Add(one[0]);
        }

        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // Without a Content-Length the body is empty. If the client sends fewer bytes than
        // announced, the read throws and Serve records nothing.
        var body = new byte[headers.TryGetValue("Content-Length", out string? length) ? int.Parse(length, CultureInfo.InvariantCulture) : 0];
        await stream.ReadExactlyAsync(body);
        return new RawRequest(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> bytes) =>
        bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';
}
