/*
 * Checks how files are served over HTTP: bodies, content types, ranges, conditional requests,
 * HEAD, refused methods and the request log. Requests pass through SendAsync, mostly by way of
 * GetAsync, and bodies are compared with the bytes the fixture or the test itself wrote. The tests
 * share one host, so they write extra files into folders of their own and pick their log entries
 * by path, method or range rather than by position alone.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using static Tolvane.ContentHost.Tests.HostFixture;

namespace Tolvane.ContentHost.Tests;

public sealed class StaticFileTests : IClassFixture<HostFixture>
{
    private readonly HostFixture _host;

    public StaticFileTests(HostFixture host) => _host = host;

    private Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, Action<HttpRequestHeaders>? headers = null)
    {
        var request = new HttpRequestMessage(method, _host.Url(path));
        headers?.Invoke(request.Headers);
        return _host.Client.SendAsync(request);
    }

    /// <summary>
    /// TryAddWithoutValidation sends the range text as written, so malformed values reach the
    /// server instead of being rejected by the client's header parser.
    /// </summary>
    private Task<HttpResponseMessage> GetAsync(string path, string? range = null) =>
        SendAsync(HttpMethod.Get, path, h =>
        {
            if (range is not null)
                h.TryAddWithoutValidation("Range", range);
        });

    [Fact]
    public async Task Whole_file_comes_back_byte_for_byte_with_length_type_and_validators()
    {
        using var response = await GetAsync(PackageFile);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(_host.Package, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(PackageFileLength, response.Content.Headers.ContentLength);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("bytes", response.Headers.AcceptRanges);
        Assert.NotNull(response.Headers.ETag);
        // The tag has to be strong because If-Range accepts no weak one, and resuming a download
        // depends on it.
        Assert.False(response.Headers.ETag!.IsWeak);
        Assert.NotNull(response.Content.Headers.LastModified);
    }

    [Fact]
    public async Task Version_file_is_served_as_text_without_anything_added()
    {
        using var response = await GetAsync(VersionFile);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(VersionText, await response.Content.ReadAsStringAsync());
        // The text is ASCII, so its six characters are six bytes. The length also reveals a byte
        // order mark, which ReadAsStringAsync would strip unnoticed.
        Assert.Equal(VersionText.Length, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// The content is the same three bytes in each case, so the type can come only from the name.
    /// `a.VERSION` shows that the case of the extension does not matter.
    /// </summary>
    [Theory]
    [InlineData("a.json", "application/json")]
    [InlineData("a.txt", "text/plain")]
    [InlineData("a.ver", "text/plain")]
    [InlineData("a.VERSION", "text/plain")]
    [InlineData("a.manifest", "application/octet-stream")]
    [InlineData("GameData.dll", "application/octet-stream")]
    [InlineData("noextension", "application/octet-stream")]
    public async Task Content_type_is_text_only_for_the_text_extensions(string name, string mediaType)
    {
        _host.Tree.Add("types/" + name, [1, 2, 3]);
        using var response = await GetAsync("/types/" + name);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(mediaType, response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// Both ends of a range are inclusive, and the last valid offset is 300000. An end beyond it is
    /// clamped. `bytes=-333` means the last 333 bytes, 299668 to 300000, and a suffix longer than
    /// the file means the whole file, still with 206. `Bytes=7-9` shows that the unit ignores case.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-0", 0, 0)]
    [InlineData("bytes=1000-5095", 1000, 5095)]
    [InlineData("bytes=299990-299999999", 299990, PackageFileLength - 1)]
    [InlineData("bytes=123457-", 123457, PackageFileLength - 1)]
    [InlineData("bytes=-333", PackageFileLength - 333, PackageFileLength - 1)]
    [InlineData("bytes=-9999999", 0, PackageFileLength - 1)]
    [InlineData("bytes=300000-300000", 300000, 300000)]
    [InlineData("Bytes=7-9", 7, 9)]
    public async Task Single_range_answers_206_with_exact_bytes_and_content_range(string range, long first, long last)
    {
        using var response = await GetAsync(PackageFile, range);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        var body = await response.Content.ReadAsByteArrayAsync();
        // The upper bound of a C# range is exclusive, hence the `+ 1`: 7 to 9 becomes `[7..10]`,
        // three bytes.
        Assert.Equal(_host.Package[(int)first..(int)(last + 1)], body);
        Assert.Equal(last - first + 1, response.Content.Headers.ContentLength);
        var contentRange = response.Content.Headers.ContentRange!;
        Assert.Equal((first, last, PackageFileLength), (contentRange.From, contentRange.To, contentRange.Length));
    }

    /// <summary>
    /// Offset 300001 equals the file length and is thus the first one that does not exist.
    /// `bytes=-0` asks for the last zero bytes, which no range can express.
    /// </summary>
    [Theory]
    [InlineData("bytes=300001-")]
    [InlineData("bytes=300001-300100")]
    [InlineData("bytes=9999999-")]
    [InlineData("bytes=-0")]
    public async Task Range_past_the_end_answers_416_with_the_file_length(string range)
    {
        using var response = await GetAsync(PackageFile, range);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal($"bytes */{PackageFileLength}", response.Content.Headers.GetValues("Content-Range").Single());
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(0, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// Unlike a well-formed range past the end, these are treated as if no Range header had been
    /// sent: two ranges, a foreign unit, an end before its start, a start that is no number and a
    /// missing dash.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-1,5-6")]
    [InlineData("items=0-5")]
    [InlineData("bytes=9-3")]
    [InlineData("bytes=abc-")]
    [InlineData("bytes=5")]
    public async Task Several_ranges_or_a_malformed_range_get_the_whole_file(string range)
    {
        using var response = await GetAsync(PackageFile, range);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Null(response.Content.Headers.ContentRange);
        Assert.Equal(_host.Package, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Empty_file_is_served_with_zero_length_and_any_range_on_it_is_unsatisfiable()
    {
        _host.Tree.Add("empty/zero.bin", []);
        using var whole = await GetAsync("/empty/zero.bin");
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(0, whole.Content.Headers.ContentLength);
        // On a file with content, a suffix that is too long is clamped to the whole file. Here
        // there is not one byte to send, so the same kind of request gets 416.
        using var suffix = await GetAsync("/empty/zero.bin", "bytes=-5");
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, suffix.StatusCode);
        Assert.Equal("bytes */0", suffix.Content.Headers.GetValues("Content-Range").Single());
    }

    [Fact]
    public async Task Matching_if_none_match_answers_304_without_a_body_and_others_get_the_file()
    {
        using var first = await GetAsync(PackageFile);
        var etag = first.Headers.ETag!.Tag;

        // The tag matches alone, as one entry of a list and with the weak prefix `W/`, since
        // If-None-Match compares weakly; `*` matches any existing file.
        foreach (var condition in new[] { etag, "\"other\", " + etag, "W/" + etag, "*" })
        {
            using var notModified = await SendAsync(HttpMethod.Get, PackageFile,
                h => h.TryAddWithoutValidation("If-None-Match", condition));
            Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
            Assert.Empty(await notModified.Content.ReadAsByteArrayAsync());
            Assert.Equal(etag, notModified.Headers.ETag!.Tag);
        }

        // A well-formed tag that differs from the file's own must bring the full body, or a client
        // would keep stale content.
        using var changed = await SendAsync(HttpMethod.Get, PackageFile,
            h => h.TryAddWithoutValidation("If-None-Match", "\"1-2\""));
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.Equal(_host.Package, await changed.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Etag_changes_when_the_file_is_rewritten()
    {
        // Both versions are 5,001 bytes long, so the size cannot tell them apart. The write times
        // are set a day apart so that the result does not depend on how fast the test runs or how
        // finely the file system keeps time.
        var before = _host.Tree.AddRandom("etag/changing.bin", 5_001, seed: 1);
        File.SetLastWriteTimeUtc(Path.Combine(_host.Tree.Root, "etag/changing.bin"), new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using var first = await GetAsync("/etag/changing.bin");
        Assert.Equal(before, await first.Content.ReadAsByteArrayAsync());

        var after = _host.Tree.AddRandom("etag/changing.bin", 5_001, seed: 2);
        File.SetLastWriteTimeUtc(Path.Combine(_host.Tree.Root, "etag/changing.bin"), new DateTime(2024, 1, 2, 0, 0, 0, DateTimeKind.Utc));
        using var second = await SendAsync(HttpMethod.Get, "/etag/changing.bin",
            h => h.TryAddWithoutValidation("If-None-Match", first.Headers.ETag!.Tag));
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        Assert.NotEqual(first.Headers.ETag, second.Headers.ETag);
        Assert.Equal(after, await second.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task If_range_keeps_the_range_only_while_the_validator_still_matches()
    {
        using var first = await GetAsync(PackageFile);
        var etag = first.Headers.ETag!.Tag;
        // The raw header text is kept so that it can be sent back exactly as the server wrote it.
        var lastModified = first.Content.Headers.GetValues("Last-Modified").Single();

        // If-Range compares strongly, so `W/` plus the right tag fails here although it satisfies
        // If-None-Match. A validator that fails does not cause an error: the range is dropped and
        // the whole file sent, so a client never joins parts of two versions.
        foreach (var (validator, partial) in new[] { (etag, true), (lastModified, true), ("\"stale\"", false), ("W/" + etag, false), ("Mon, 01 Jan 2001 00:00:00 GMT", false) })
        {
            using var response = await SendAsync(HttpMethod.Get, PackageFile, h =>
            {
                h.TryAddWithoutValidation("Range", "bytes=10-19");
                h.TryAddWithoutValidation("If-Range", validator);
            });
            var body = await response.Content.ReadAsByteArrayAsync();
            if (partial)
            {
                Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
                Assert.Equal(_host.Package[10..20], body);
            }
            else
            {
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                Assert.Equal(_host.Package, body);
            }
        }
    }

    /// <summary>
    /// Content-Length states what a GET would have sent, 300001 bytes for the whole file or 100 for
    /// offsets 100 to 199, although the body is empty and the log counts zero bytes.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.OK, PackageFileLength)]
    [InlineData("bytes=100-199", HttpStatusCode.PartialContent, 100)]
    public async Task Head_sends_the_get_headers_and_no_body(string? range, HttpStatusCode status, long length)
    {
        using var response = await SendAsync(HttpMethod.Head, PackageFile, h =>
        {
            if (range is not null)
                h.TryAddWithoutValidation("Range", range);
        });
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(length, response.Content.Headers.ContentLength);
        Assert.NotNull(response.Headers.ETag);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
        // The lookup is passed as a delegate so that it can be repeated, as the client may have
        // its response before the request is logged. Matching on the range keeps the two cases
        // apart, since both log to the same server.
        var logged = await Eventually.Value(() => _host.Server.RequestLog.LastOrDefault(e => e.Method == "HEAD" && e.Range == range), "the HEAD in the log");
        Assert.Equal(0, logged.BytesSent);
    }

    [Fact]
    public async Task Query_string_does_not_change_the_file_and_is_kept_in_the_log()
    {
        // The query plays no part in finding the file, yet the logged path must include it.
        const string ticks = "?638712345678901234";
        using var response = await GetAsync(VersionFile + ticks);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(VersionText, await response.Content.ReadAsStringAsync());
        await Eventually.True(() => _host.Server.RequestLog.Any(e => e.PathAndQuery == VersionFile + ticks && e.Status == 200
            && e.BytesSent == VersionText.Length && e.Method == "GET" && e.Range is null && !e.Aborted), "the version request in the log");
    }

    /// <summary>
    /// The file has 1,337 bytes, so the suffix covers offsets 1237 to 1336. The log must show the
    /// 100 bytes sent, not the file's size, and the Range header as the client wrote it.
    /// </summary>
    [Fact]
    public async Task Range_request_is_logged_with_its_header_status_and_bytes()
    {
        using var response = await GetAsync(RawFile, "bytes=-100");
        await response.Content.ReadAsByteArrayAsync();
        await Eventually.True(() => _host.Server.RequestLog.Any(e => e.PathAndQuery == RawFile && e.Range == "bytes=-100"
            && e.Status == 206 && e.BytesSent == 100), "the range request in the log");
    }

    [Fact]
    public async Task Percent_encoded_names_are_decoded_before_lookup()
    {
        var bytes = _host.Tree.AddRandom("资源/图 集.bin", 2_049, seed: 5);
        // The URL spells the name written above as UTF-8 bytes, three for each Chinese character,
        // with `%20` for the space inside the file name.
        using var response = await _host.Client.GetAsync(_host.Server.BaseUrl + "/%E8%B5%84%E6%BA%90/%E5%9B%BE%20%E9%9B%86.bin");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(bytes, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The last case is an existing file with a slash after it, which must not be taken for the
    /// file itself.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("/GameRes")]
    [InlineData("/GameRes/")]
    [InlineData("/GameRes/1.0.0/Bundles/Android/GamePackage/missing.bundle")]
    [InlineData(PackageFile + "/")]
    public async Task Folders_and_missing_files_answer_404_without_a_listing(string path)
    {
        using var response = await GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        // Two of the paths contain this folder name themselves, so the check also fails if the
        // body repeats the requested path.
        Assert.DoesNotContain("GamePackage", body);
        // Comparing characters with bytes holds only while the body is plain ASCII.
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public async Task Other_methods_answer_405_and_change_nothing(string method)
    {
        using var response = await SendAsync(new HttpMethod(method), PackageFile);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Contains("GET", response.Content.Headers.Allow);
        // The file is read from disk, not over HTTP, to show that the refused method did not touch
        // it; other tests of the class rely on the same file.
        Assert.Equal(_host.Package, await File.ReadAllBytesAsync(Path.Combine(_host.Tree.Root, PackageFile[1..])));
    }

    [Fact]
    public async Task Large_file_streams_whole_and_its_tail_resumes_exactly()
    {
        const int length = 24 * 1024 * 1024 + 77;
        var bytes = _host.Tree.AddRandom("large/big.bundle", length, seed: 99);

        // ResponseHeadersRead keeps the client from buffering the body first, so the 24 MiB are
        // hashed as they arrive.
        using (var response = await _host.Client.GetAsync(_host.Url("/large/big.bundle"), HttpCompletionOption.ResponseHeadersRead))
        {
            await using var stream = await response.Content.ReadAsStreamAsync();
            Assert.Equal(SHA256.HashData(bytes), await SHA256.HashDataAsync(stream));
        }

        // The start lies 5 bytes past a MiB boundary, and the tail is 25,165,901 - 17,825,797 =
        // 7,340,104 bytes. Neither figure is a multiple of a common buffer size, so an error in
        // seeking or in the last partial block changes the result.
        const int from = 17 * 1024 * 1024 + 5;
        using var tail = await GetAsync("/large/big.bundle", $"bytes={from}-");
        Assert.Equal(HttpStatusCode.PartialContent, tail.StatusCode);
        Assert.Equal(bytes.AsSpan(from).ToArray(), await tail.Content.ReadAsByteArrayAsync());
    }
}
