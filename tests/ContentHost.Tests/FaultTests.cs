using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using static Tolvane.ContentHost.Tests.HostFixture;

namespace Tolvane.ContentHost.Tests;

public sealed class FaultTests : IClassFixture<HostFixture>, IDisposable
{
    private const int Prefix = 100_003;
    private readonly HostFixture _host;

    public FaultTests(HostFixture host)
    {
        _host = host;
        // Requests an earlier test left behind (stalled, dropped, delayed) are logged as they wind down; let them
        // finish so that this test reads only its own entries.
        Server.ClearFaults();
        Server.WaitUntilIdle(TimeSpan.FromSeconds(5));
        Server.ClearRequestLog();
    }

    private ContentHostServer Server => _host.Server;

    public void Dispose()
    {
        Server.ClearFaults();
        Server.ClearRequestLog();
    }

    private Task<HttpResponseMessage> GetAsync(string path, string? range = null, HttpClient? client = null, CancellationToken cancellationToken = default)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, _host.Url(path));
        if (range is not null)
            request.Headers.TryAddWithoutValidation("Range", range);
        return (client ?? _host.Client).SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken);
    }

    private async Task AssertServedNormallyAsync(HttpClient? client = null)
    {
        using var whole = await GetAsync(PackageFile, client: client);
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(_host.Package, await whole.Content.ReadAsByteArrayAsync());
        using var part = await GetAsync(PackageFile, "bytes=1000-1999", client: client);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(_host.Package[1000..2000], await part.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Stall_sends_the_prefix_exactly_then_nothing_until_the_client_gives_up()
    {
        Server.AddFault(HostFault.Stall(Prefix));
        using var response = await GetAsync(PackageFile);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(PackageFileLength, response.Content.Headers.ContentLength);
        var body = await response.Content.ReadAsStreamAsync();
        using var received = new MemoryStream();
        await BodyReader.ReadAtLeastAsync(body, received, Prefix);

        using var clientTimeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => body.ReadAsync(new byte[1024], clientTimeout.Token).AsTask());
        Assert.Equal(_host.Package[..Prefix], received.ToArray());

        var logged = await Eventually.Value(() => Server.RequestLog.FirstOrDefault(e => e.PathAndQuery == PackageFile), "the stalled request to end");
        Assert.Equal((200, (long)Prefix, true), (logged.Status, logged.BytesSent, logged.Aborted));
    }

    [Fact]
    public async Task Stalled_response_goes_on_to_the_end_once_the_fault_is_cleared()
    {
        var stall = Server.AddFault(HostFault.Stall(Prefix));
        using var response = await GetAsync(PackageFile, "bytes=50000-");
        var body = await response.Content.ReadAsStreamAsync();
        using var received = new MemoryStream();
        await BodyReader.ReadAtLeastAsync(body, received, Prefix);
        Assert.Equal(Prefix, received.Length);

        stall.Clear();
        await BodyReader.ReadAtLeastAsync(body, received, long.MaxValue);
        Assert.Equal(_host.Package[50000..], received.ToArray());
        Assert.True(stall.IsFinished);
    }

    [Fact]
    public async Task Drop_delivers_the_prefix_exactly_then_the_client_sees_a_cut_body()
    {
        Server.AddFault(HostFault.Drop(Prefix));
        using var response = await GetAsync(PackageFile);
        Assert.Equal(PackageFileLength, response.Content.Headers.ContentLength);
        var (received, error) = await BodyReader.ReadUntilFailureAsync(await response.Content.ReadAsStreamAsync());

        Assert.NotNull(error);
        Assert.Equal(_host.Package[..Prefix], received);
        var logged = await Eventually.Value(() => Server.RequestLog.FirstOrDefault(e => e.PathAndQuery == PackageFile), "the dropped request in the log");
        Assert.Equal((200, (long)Prefix, true), (logged.Status, logged.BytesSent, logged.Aborted));
    }

    [Fact]
    public async Task Drip_sends_the_prefix_then_a_byte_after_each_pause_and_the_rest_once_cleared()
    {
        const int Pause = 40;
        const int Drips = 5;
        var drip = Server.AddFault(HostFault.Drip(Prefix, Pause));
        var clock = Stopwatch.StartNew();
        using var response = await GetAsync(PackageFile);
        Assert.Equal(PackageFileLength, response.Content.Headers.ContentLength);
        var body = await response.Content.ReadAsStreamAsync();
        using var received = new MemoryStream();

        // However the reads bunch the bytes, the body never runs ahead of one byte per pause after the prefix.
        var buffer = new byte[16 * 1024];
        while (received.Length < Prefix + Drips)
        {
            var read = await body.ReadAsync(buffer);
            Assert.NotEqual(0, read);
            received.Write(buffer, 0, read);
            var allowed = Prefix + clock.ElapsedMilliseconds / Pause;
            Assert.True(received.Length <= allowed, $"{received.Length} bytes within {clock.ElapsedMilliseconds} ms");
        }
        Assert.True(clock.ElapsedMilliseconds >= Drips * Pause, $"{Drips} bytes after the prefix within {clock.ElapsedMilliseconds} ms");

        drip.Clear();
        await BodyReader.ReadAtLeastAsync(body, received, long.MaxValue);
        Assert.Equal(_host.Package, received.ToArray());
    }

    [Fact]
    public async Task Dropped_range_resumes_from_what_arrived_and_only_the_remainder_is_sent()
    {
        Server.AddFault(HostFault.Drop(5_001).ForPath(PackageFile).FirstRequests(1));
        using var first = await GetAsync(PackageFile, "bytes=1000-");
        var (received, error) = await BodyReader.ReadUntilFailureAsync(await first.Content.ReadAsStreamAsync());
        Assert.NotNull(error);
        Assert.Equal(_host.Package[1000..6001], received);

        using var resumed = await GetAsync(PackageFile, $"bytes={1000 + received.Length}-");
        Assert.Equal(HttpStatusCode.PartialContent, resumed.StatusCode);
        var rest = await resumed.Content.ReadAsByteArrayAsync();
        Assert.Equal(_host.Package[1000..], received.Concat(rest).ToArray());
        await Eventually.True(() => Server.RequestLog.Any(e => e.Range == "bytes=6001-" && e.BytesSent == PackageFileLength - 6001 && !e.Aborted),
            "the resumed request in the log");
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public async Task Status_answers_the_code_with_a_short_body_instead_of_the_file(int code)
    {
        Server.AddFault(HostFault.Status(code));
        using var response = await GetAsync(PackageFile);
        Assert.Equal(code, (int)response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        Assert.StartsWith(code.ToString(CultureInfo.InvariantCulture), body);
        Assert.True(body.Length < 64);
    }

    [Fact]
    public async Task Ignore_range_answers_200_with_the_whole_file()
    {
        Server.AddFault(HostFault.IgnoreRange());
        using var response = await GetAsync(PackageFile, "bytes=1000-");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Null(response.Content.Headers.ContentRange);
        Assert.Equal(_host.Package, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(128 * 1024 - 1)]
    [InlineData(128 * 1024)]
    [InlineData(PackageFileLength - 1)]
    public async Task Corrupt_byte_flips_exactly_the_byte_at_that_file_offset(int offset)
    {
        Server.AddFault(HostFault.CorruptByte(offset));
        using var whole = await GetAsync(PackageFile);
        var body = await whole.Content.ReadAsByteArrayAsync();
        Assert.Equal(PackageFileLength, body.Length);
        var differing = Enumerable.Range(0, body.Length).Where(i => body[i] != _host.Package[i]).ToArray();
        Assert.Equal([offset], differing);
        Assert.Equal((byte)(_host.Package[offset] ^ 0xFF), body[offset]);

        var start = Math.Max(0, offset - 10);
        using var covering = await GetAsync(PackageFile, $"bytes={start}-");
        var part = await covering.Content.ReadAsByteArrayAsync();
        Assert.NotEqual(_host.Package[offset], part[offset - start]);
        Assert.Equal(_host.Package[start..offset], part[..(offset - start)]);
    }

    [Fact]
    public async Task Corrupt_byte_leaves_ranges_that_do_not_cover_it_intact()
    {
        Server.AddFault(HostFault.CorruptByte(200_000));
        using var before = await GetAsync(PackageFile, "bytes=0-199999");
        Assert.Equal(_host.Package[..200000], await before.Content.ReadAsByteArrayAsync());
        using var after = await GetAsync(PackageFile, "bytes=200001-");
        Assert.Equal(_host.Package[200001..], await after.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Delay_holds_the_headers_for_at_least_the_given_time()
    {
        Server.AddFault(HostFault.Delay(400));
        var clock = Stopwatch.StartNew();
        using var response = await GetAsync(VersionFile);
        Assert.True(clock.ElapsedMilliseconds >= 400, $"headers came after {clock.ElapsedMilliseconds} ms");
        Assert.Equal(VersionText, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Delay_longer_than_the_client_time_out_makes_the_request_fail_and_is_logged_as_aborted()
    {
        Server.AddFault(HostFault.Delay(60_000));
        using var clientTimeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => GetAsync(VersionFile, cancellationToken: clientTimeout.Token));
        var logged = await Eventually.Value(() => Server.RequestLog.FirstOrDefault(e => e.PathAndQuery == VersionFile), "the delayed request to end");
        Assert.True(logged.Aborted);
    }

    [Fact]
    public async Task Down_refuses_new_and_pooled_connections_until_cleared()
    {
        using (var warm = await GetAsync(VersionFile))
            Assert.Equal(HttpStatusCode.OK, warm.StatusCode);

        var down = Server.AddFault(HostFault.Down());
        await AssertRefusedAsync(() => GetAsync(VersionFile));
        await AssertRefusedAsync(() => GetAsync(PackageFile));

        using (var raw = new TcpClient())
        {
            var read = 0;
            try
            {
                // The host accepts and cuts at once, so the cut can arrive while connecting, writing or reading.
                await raw.ConnectAsync(IPAddress.Loopback, Server.Port);
                var stream = raw.GetStream();
                await stream.WriteAsync("GET / HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
                using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                read = await stream.ReadAsync(new byte[64], bound.Token);
            }
            catch (Exception e) when (e is IOException or SocketException)
            {
                // A reset instead of an orderly close: refused all the same.
            }
            Assert.Equal(0, read);
        }
        Assert.True(down.Hits >= 3);

        down.Clear();
        using var fresh = new HttpClient();
        await AssertServedNormallyAsync(fresh);
    }

    // A refused connection surfaces as whichever layer saw the cut first.
    private static async Task AssertRefusedAsync(Func<Task> request)
    {
        var failure = await Record.ExceptionAsync(request);
        Assert.True(failure is HttpRequestException or IOException or SocketException, $"expected a refused connection, got {failure?.GetType().Name ?? "an answer"}");
    }

    [Fact]
    public async Task Down_cuts_a_response_in_flight_at_once()
    {
        Server.AddFault(HostFault.Stall(Prefix));
        using var response = await GetAsync(PackageFile);
        var body = await response.Content.ReadAsStreamAsync();
        using var received = new MemoryStream();
        await BodyReader.ReadAtLeastAsync(body, received, Prefix);

        Server.AddFault(HostFault.Down());
        var (rest, error) = await BodyReader.ReadUntilFailureAsync(body);
        Assert.NotNull(error);
        Assert.Empty(rest);
    }

    [Fact]
    public async Task Down_for_a_path_cuts_only_requests_on_that_path()
    {
        Server.AddFault(HostFault.Down().ForPath("/GameRes/1.0.0/Bundles/Android/GamePackage/"));
        await Assert.ThrowsAsync<HttpRequestException>(() => GetAsync(PackageFile));
        using var other = await GetAsync(RawFile);
        Assert.Equal(_host.Raw, await other.Content.ReadAsByteArrayAsync());
        await Eventually.True(() => Server.RequestLog.Any(e => e.PathAndQuery == PackageFile && e.Status == 0 && e.Aborted),
            "the cut request in the log");
    }

    [Fact]
    public async Task Path_prefix_limits_a_fault_to_the_matching_files()
    {
        Server.AddFault(HostFault.Status(500).ForPath("/GameRes/1.0.0/Bundles/Android/GamePackage/"));
        using var package = await GetAsync(PackageFile);
        Assert.Equal(HttpStatusCode.InternalServerError, package.StatusCode);
        using var raw = await GetAsync(RawFile);
        Assert.Equal(_host.Raw, await raw.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Glob_limits_a_fault_to_the_matching_files()
    {
        Server.AddFault(HostFault.Status(503).ForPath("/GameRes/*/Bundles/Android/*.version"));
        using var version = await GetAsync(VersionFile + "?123");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, version.StatusCode);
        using var package = await GetAsync(PackageFile);
        Assert.Equal(HttpStatusCode.OK, package.StatusCode);
    }

    [Fact]
    public async Task Fault_limited_to_the_first_requests_serves_normally_afterwards()
    {
        var fault = Server.AddFault(HostFault.Status(500).FirstRequests(2));
        for (var i = 0; i < 2; i++)
        {
            using var failing = await GetAsync(RawFile);
            Assert.Equal(HttpStatusCode.InternalServerError, failing.StatusCode);
        }
        Assert.True(fault.IsFinished);
        Assert.Equal(2, fault.Hits);
        using var served = await GetAsync(RawFile);
        Assert.Equal(_host.Raw, await served.Content.ReadAsByteArrayAsync());
    }

    public static TheoryData<string> AllFaults() => ["stall", "drop", "drip", "status", "ignore-range", "corrupt", "delay", "down"];

    private static HostFault Make(string name) => name switch
    {
        "stall" => HostFault.Stall(10),
        "drop" => HostFault.Drop(10),
        "drip" => HostFault.Drip(10, 30_000),
        "status" => HostFault.Status(500),
        "ignore-range" => HostFault.IgnoreRange(),
        "corrupt" => HostFault.CorruptByte(1500),
        "delay" => HostFault.Delay(30_000),
        "down" => HostFault.Down(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(AllFaults))]
    public async Task Clearing_a_fault_restores_normal_serving(string name)
    {
        var fault = Server.AddFault(Make(name));
        Assert.Contains(fault, Server.Faults);
        Server.ClearFaults();
        Assert.Empty(Server.Faults);
        Assert.True(fault.IsFinished);

        // "down" cuts every open connection, and the cut may still be on its way to a pooled one of the shared
        // client; a client that connects afresh is what shows the host serving again.
        using var fresh = new HttpClient();
        await AssertServedNormallyAsync(fresh);
    }

    [Fact]
    public async Task Disposing_the_host_ends_a_stalled_response_instead_of_waiting_for_it()
    {
        var server = await ContentHostServer.StartAsync(new ContentHostOptions { RootPath = _host.Tree.Root });
        server.AddFault(HostFault.Stall(Prefix));
        using var response = await _host.Client.GetAsync(server.BaseUrl + PackageFile, HttpCompletionOption.ResponseHeadersRead);
        var body = await response.Content.ReadAsStreamAsync();
        await BodyReader.ReadAtLeastAsync(body, new MemoryStream(), Prefix);

        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(20));
        var (_, error) = await BodyReader.ReadUntilFailureAsync(body);
        Assert.NotNull(error);
    }

    [Theory]
    [InlineData("/GameRes/", "/GameRes/1.0.0/x.bin", true)]
    [InlineData("GameRes/", "/GameRes/1.0.0/x.bin", true)]
    [InlineData("/GameRes/", "/GameResX/x.bin", false)]
    [InlineData("/GameRes/*/x.bin", "/GameRes/1.0.0/x.bin", true)]
    [InlineData("/GameRes/*/x.bin", "/GameRes/1.0.0/sub/x.bin", false)]
    [InlineData("/GameRes/**/x.bin", "/GameRes/1.0.0/sub/x.bin", true)]
    [InlineData("/GameRes/**.bundle", "/GameRes/1.0.0/a.bundle", true)]
    [InlineData("/GameRes/?.bin", "/GameRes/a.bin", true)]
    [InlineData("/GameRes/?.bin", "/GameRes/ab.bin", false)]
    [InlineData("/a.b/*", "/aXb/c", false)]
    public void Path_patterns_match_prefixes_and_globs(string pattern, string path, bool matches)
    {
        Assert.Equal(matches, new PathPattern(pattern).Matches(path));
    }
}
