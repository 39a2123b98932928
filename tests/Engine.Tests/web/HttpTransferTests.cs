/*
 * Runs HttpTransfer against servers on the local machine and checks outcome, error text, body and
 * what the server saw. Most tests use the content host of the shared ContentFixture, with a fault
 * added where the answer must go wrong; RawHttpServer, CloseDelimitedServer and bare listeners
 * supply answers with other shapes. A transfer is set up, sent, and then completed by running
 * frames of the engine host, as its results are handed over on the main thread. The fixture
 * outlives each test, so its faults and request log are cleared around every one.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tolvane.ContentHost;

namespace Engine.Tests.web;

public sealed class HttpTransferTests : IClassFixture<ContentFixture>, IDisposable
{
    /// <summary>
    /// An upper bound for waiting, not an expected duration. It is longer than the timeouts the
    /// tests set, so a transfer's own timeout comes first.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ContentFixture _content;
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly LogRecorder _log = new();

    public HttpTransferTests(ContentFixture content)
    {
        _content = content;
        // Faults go first, since a stall still in force could hold an old request open during the
        // wait below.
        _content.Server.ClearFaults();
        // A request an earlier test left behind is logged as it winds down; let it finish first.
        _content.Server.WaitUntilIdle(TimeSpan.FromSeconds(5));
        // Emptied last, because several tests count on the log holding their own request and
        // nothing else.
        _content.Server.ClearRequestLog();
    }

    public void Dispose()
    {
        // The server is shared, so a fault left on would change the answers of the next test.
        _content.Server.ClearFaults();
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_get_keeps_the_whole_body_and_is_seen_done_on_a_later_frame()
    {
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/medium.bin"));
        transfer.Send();
        // Sending only starts the work. Completion is seen by running frames, so this holds
        // however fast the server answers.
        Assert.False(transfer.IsDone);

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.Succeeded, transfer.Outcome);
        Assert.True(transfer.IsBodyComplete);
        Assert.Equal(200, transfer.StatusCode);
        Assert.Null(transfer.Error);
        Assert.Equal(_content.Medium, transfer.Body);
        Assert.Equal(ContentFixture.MediumLength, transfer.ReceivedBytes);
        Assert.Equal(ContentFixture.MediumLength.ToString(CultureInfo.InvariantCulture), transfer.GetResponseHeader("Content-Length"));
    }

    [Theory]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(500, "HTTP 500 Internal Server Error")]
    public void An_error_status_fails_with_the_status_text_and_keeps_the_error_body(int status, string error)
    {
        _content.Server.AddFault(HostFault.Status(status));
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/small.bin"));
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.HttpError, transfer.Outcome);
        Assert.Equal(status, transfer.StatusCode);
        Assert.Equal(error, transfer.Error);
        // The body the host sends with a faulted status begins with the number, which shows that
        // the error answer was kept and not the file.
        Assert.StartsWith(status.ToString(CultureInfo.InvariantCulture), System.Text.Encoding.UTF8.GetString(transfer.Body!));
    }

    [Fact]
    public void A_streamed_body_arrives_on_the_main_thread_in_blocks_no_larger_than_the_buffer()
    {
        var receiver = new RecordingReceiver();
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/medium.bin"));
        transfer.Receiver = receiver;
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.Succeeded, transfer.Outcome);
        Assert.Equal(_content.Medium, receiver.Bytes);
        // With a receiver set, the blocks go there and no second copy is kept in Body.
        Assert.Null(transfer.Body);
        Assert.Equal(ContentFixture.MediumLength, transfer.ReceivedBytes);
        Assert.Equal(4096, receiver.LargestBlock);
        // The division rounds down, so adding one gives the fewest blocks that can carry a length
        // with a remainder: 10000 bytes would need 10000 / 4096 + 1 = 3.
        Assert.True(receiver.Blocks >= ContentFixture.MediumLength / 4096 + 1);
        // Comparing with a list of one id proves that every block came on the main thread.
        Assert.Equal([MainThread.ManagedThreadId], receiver.Threads);
    }

    [Fact]
    public void A_spent_transfer_budget_holds_the_rest_of_a_body_for_later_frames_and_the_body_still_arrives_whole()
    {
        // A budget too small for more than one segment: each frame hands over one 64 KiB segment, then stops.
        _host.TransferBudget.PerFrame = TimeSpan.FromTicks(1);
        // Maps a frame number to the bytes handed over in it. Each block is counted as a full 4096
        // even when it is shorter, so the sums can only be too high, which keeps the upper limit
        // checked below strict.
        var bytesByFrame = new Dictionary<int, int>();
        var receiver = new RecordingReceiver
        {
            AfterBlock = r => bytesByFrame[FrameClock.FrameCount] = bytesByFrame.GetValueOrDefault(FrameClock.FrameCount) + 4096,
        };
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/medium.bin"));
        transfer.Receiver = receiver;
        transfer.StreamBufferLength = 1;
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.Succeeded, transfer.Outcome);
        Assert.Equal(_content.Medium, receiver.Bytes);
        // One 64 KiB segment is at most 16 blocks of 4096, so a frame that took a second segment
        // would exceed 65536.
        Assert.All(bytesByFrame.Values, bytes => Assert.InRange(bytes, 1, 65536));
        // At one segment per frame the body must spread over at least this many frames, which
        // shows that the budget did hold it back.
        Assert.True(bytesByFrame.Count >= ContentFixture.MediumLength / 65536 + 1);
    }

    [Fact]
    public void Deliver_now_hands_over_what_arrived_before_the_frames_task_pump()
    {
        var receiver = new RecordingReceiver();
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/small.bin"));
        transfer.Receiver = receiver;
        transfer.Send();
        // No frame runs in this test, so nothing but DeliverNow can hand the body over. The server
        // being idle means only that it has sent everything, hence the second wait for the bytes
        // to reach the main thread's queue.
        _content.Server.WaitUntilIdle(Patience);
        Assert.True(SpinWait.SpinUntil(() => _host.Context.HasQueuedContinuations, Patience), "the body never reached the main thread's queue");

        transfer.DeliverNow();

        Assert.Equal(_content.Small, receiver.Bytes);
    }

    [Fact]
    public void A_ranged_request_sends_its_header_and_streams_the_remainder()
    {
        // The argument is the receiver's buffer size, and it caps the block length at 1000 instead
        // of 4096.
        var receiver = new RecordingReceiver(1000);
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/medium.bin"));
        transfer.Receiver = receiver;
        transfer.SetHeader("Range", "bytes=1000-");
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(206, transfer.StatusCode);
        // The end of a content range is inclusive, so the last position is the length minus one.
        Assert.Equal($"bytes 1000-{ContentFixture.MediumLength - 1}/{ContentFixture.MediumLength}", transfer.GetResponseHeader("Content-Range"));
        Assert.Equal(_content.Medium[1000..], receiver.Bytes);
        Assert.Equal(1000, receiver.LargestBlock);
        Assert.Equal("bytes=1000-", Assert.Single(_content.Server.RequestLog).Range);
    }

    /// <summary>
    /// A receiver collects the bytes of the wanted file, so the text of an error answer must not be
    /// mixed in. 416 is the answer to a range the server cannot satisfy, which a resumed download
    /// can meet.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(416)]
    [InlineData(500)]
    public void A_receiver_is_never_handed_the_body_of_an_error_answer(int status)
    {
        _content.Server.AddFault(HostFault.Status(status));
        var receiver = new RecordingReceiver();
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/medium.bin"));
        transfer.Receiver = receiver;
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.HttpError, transfer.Outcome);
        Assert.Equal(status, transfer.StatusCode);
        Assert.Equal(0, receiver.Blocks);
        Assert.False(transfer.IsBodyComplete);
    }

    [Fact]
    public void A_body_cut_short_fails_after_handing_over_exactly_the_bytes_that_came()
    {
        // Not a multiple of 4096: 30 full blocks make 122880 and 577 bytes remain, so the last,
        // partly filled block has to be handed over too.
        const int sent = 123_457;
        _content.Server.AddFault(HostFault.Drop(sent));
        var receiver = new RecordingReceiver();
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/medium.bin"));
        transfer.Receiver = receiver;
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.BodyError, transfer.Outcome);
        Assert.StartsWith("Body cut short: ", transfer.Error);
        // The failure does not discard what came before it. The receiver holds an exact prefix of
        // the file.
        Assert.Equal(_content.Medium[..sent], receiver.Bytes);
    }

    [Fact]
    public void A_stalled_answer_times_out_after_its_whole_seconds()
    {
        // The host sends 10,000 bytes and then falls silent with the connection open, so only the
        // timeout can end the transfer.
        _content.Server.AddFault(HostFault.Stall(10_000));
        var receiver = new RecordingReceiver();
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/medium.bin"));
        transfer.Receiver = receiver;
        transfer.TimeoutSeconds = 1;
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.TimedOut, transfer.Outcome);
        Assert.Equal("Request timed out after 1 s.", transfer.Error);
        Assert.Equal(_content.Medium[..10_000], receiver.Bytes);
    }

    [Fact]
    public void Abort_ends_the_transfer_at_once_and_no_block_follows()
    {
        using ActiveFault stall = _content.Server.AddFault(HostFault.Stall(50_000));
        var receiver = new RecordingReceiver();
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/medium.bin"));
        transfer.Receiver = receiver;
        transfer.Send();
        // Waits for everything sent before the stall, so that the abort falls in the middle of a
        // body with nothing more on its way.
        _host.RunUntil(() => receiver.Bytes.Length == 50_000, Patience);

        transfer.Abort();
        // Counted right after the abort. The frames run further down give any late block the
        // chance to raise the number.
        int blocks = receiver.Blocks;
        // The stall stays on until the host has seen the client leave: released earlier, the rest of the file could
        // fit in the socket buffers and the host would log a complete answer.
        _host.RunUntil(() => _content.Server.RequestLog.Count == 1, Patience);
        stall.Clear();
        _host.RunFrames(5, 0.016f);

        Assert.True(transfer.IsDone);
        Assert.Equal(HttpTransferOutcome.Aborted, transfer.Outcome);
        Assert.Equal(blocks, receiver.Blocks);
        // The host must have noticed the client leaving, so the abort closed the connection and
        // did not merely stop the reading.
        Assert.True(_content.Server.RequestLog[0].Aborted);
    }

    [Fact]
    public void A_receiver_that_throws_ends_the_transfer_as_a_body_error_and_is_logged()
    {
        // The exception is thrown after the first block, so a count of one below proves that no
        // further block was offered.
        var receiver = new RecordingReceiver { AfterBlock = r => throw new InvalidOperationException("disk full") };
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/medium.bin"));
        transfer.Receiver = receiver;
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.BodyError, transfer.Outcome);
        Assert.Equal("The body receiver failed: disk full", transfer.Error);
        Assert.Equal(1, receiver.Blocks);
        // The failure has to appear twice: as the transfer's error text and as an exception in the
        // engine log.
        Assert.Contains(_log.OfKind(LogKind.Exception), l => l.Message.Contains("disk full"));
    }

    [Fact]
    public void No_listener_on_the_port_is_a_connection_error()
    {
        // Port 0 lets the system choose a free port. Stopping the listener again leaves a port
        // number on which nothing answers.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using HttpTransfer transfer = HttpTransfer.Get($"http://127.0.0.1:{port}/nothing");
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.ConnectionError, transfer.Outcome);
        Assert.StartsWith("Cannot connect to host: ", transfer.Error);
        // No answer came, so there is no status to report and the code stays 0.
        Assert.Equal(0, transfer.StatusCode);
    }

    /// <summary>
    /// The limit must hold in two ways. An announced length can be checked against it before
    /// reading, while a body that ends only with the connection has to be counted as it comes in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_past_the_maximum_ends_as_a_body_error_with_the_limit_in_its_text(bool announced)
    {
        const int limit = 100_000;
        // A null server is allowed in a using declaration, and the URL below then falls back to
        // the content host.
        using var server = announced ? null : new CloseDelimitedServer(_content.Medium);
        using HttpTransfer transfer = HttpTransfer.Get(server?.Url ?? _content.Url("/files/medium.bin"));
        transfer.MaxBodyLength = limit;
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.BodyError, transfer.Outcome);
        Assert.Equal("Body too large: more than 100000 bytes.", transfer.Error);
        Assert.Null(transfer.Body);
        // One byte beyond the limit is enough to know that the body is too large, so no more than
        // 100001 may be read.
        Assert.InRange(transfer.ReceivedBytes, 0, limit + 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_of_exactly_the_maximum_is_kept_whole(bool announced)
    {
        using var server = announced ? null : new CloseDelimitedServer(_content.Medium);
        using HttpTransfer transfer = HttpTransfer.Get(server?.Url ?? _content.Url("/files/medium.bin"));
        // The limit is inclusive: a body of just this length passes, with or without an announced
        // length.
        transfer.MaxBodyLength = ContentFixture.MediumLength;
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.Succeeded, transfer.Outcome);
        Assert.Equal(_content.Medium, transfer.Body);
    }

    /// <summary>
    /// The first string also steers the test: it is matched whole in the switch, or by a part of it
    /// such as "close-delimited" or the ending "limit". Rewording a case here without changing the
    /// test would silently run it with the default set-up.
    /// </summary>
    public static TheoryData<string, string?> BodyStartCases => new()
    {
        // what is served, the error (null: the body is kept whole)
        { "the file, announced", null },
        { "the file, close-delimited", null },
        { "the file under a limit", null },
        { "another start, then a stall", "Body refused: it does not begin with 0x" },
        { "a text start", "Body refused: it does not begin with \"PXMF\"." },
        { "fewer bytes than the start", "Body refused: it does not begin with \"PXMF\"." },
    };

    [Theory]
    [MemberData(nameof(BodyStartCases))]
    public void A_body_that_does_not_begin_as_required_is_refused_on_its_first_bytes(string served, string? error)
    {
        // By default the required start is the file's real first four bytes, so the cases without
        // an error must pass the check.
        byte[] start = _content.Medium[..4];
        string path = "/files/medium.bin";
        switch (served)
        {
            case "another start, then a stall":
                // Past its first block the host sends nothing more: only a check of the first bytes can end this.
                start = [(byte)(start[0] ^ 0xFF), start[1], start[2], start[3]];
                _content.Server.AddFault(HostFault.Stall(64 * 1024));
                break;
            case "a text start":
                // A start made of printable characters is quoted as text in the error, where other
                // bytes are shown in hexadecimal.
                start = "PXMF"u8.ToArray();
                break;
            case "fewer bytes than the start":
                start = "PXMF"u8.ToArray();
                // The two bytes agree with the required start as far as they go. The body must
                // still be refused, because it ends before all four could be compared.
                File.WriteAllText(Path.Combine(_content.Root, "files", "px.bin"), "PX");
                path = "/files/px.bin";
                break;
        }

        using var server = served.Contains("close-delimited", StringComparison.Ordinal) ? new CloseDelimitedServer(_content.Medium) : null;
        using HttpTransfer transfer = HttpTransfer.Get(server?.Url ?? _content.Url(path));
        transfer.RequiredBodyStart = start;
        // Shorter than Patience, so if the check missed the stalled body the outcome would be a
        // timeout and the assertion on it would say so.
        transfer.TimeoutSeconds = 15;
        // Combines the start check with a limit equal to the file's length, so that neither may
        // lose or count a byte twice.
        if (served.EndsWith("limit", StringComparison.Ordinal))
        {
            transfer.MaxBodyLength = ContentFixture.MediumLength;
        }

        transfer.Send();
        RunUntilDone(transfer);

        if (error is null)
        {
            Assert.Equal(HttpTransferOutcome.Succeeded, transfer.Outcome);
            Assert.Equal(_content.Medium, transfer.Body);
            return;
        }

        Assert.Equal(HttpTransferOutcome.BodyError, transfer.Outcome);
        // Only the beginning is compared, because the hexadecimal form goes on with bytes that
        // depend on the file.
        Assert.StartsWith(error, transfer.Error);
        Assert.Null(transfer.Body);
    }

    [Fact]
    public void An_error_answer_keeps_its_body_whatever_start_is_required()
    {
        _content.Server.AddFault(HostFault.Status(404));
        using HttpTransfer transfer = HttpTransfer.Get(_content.Url("/files/small.bin"));
        // The text of the 404 answer begins with its status, not with these letters, so this
        // passes only if the required start is not applied to error answers.
        transfer.RequiredBodyStart = "PXMF"u8.ToArray();
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal((HttpTransferOutcome.HttpError, "HTTP 404 Not Found"), (transfer.Outcome, transfer.Error));
        Assert.NotEmpty(transfer.Body!);
    }

    [Fact]
    public void A_connection_accepted_and_closed_before_any_answer_says_so_rather_than_cannot_connect()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Ending the sending side without writing gives the client an end of stream before any
        // status line. The loop then closes the connection.
        _ = ServeUntilStopped(listener, client =>
        {
            client.Client.Shutdown(SocketShutdown.Send);
            return Task.CompletedTask;
        });
        // The same failure from the content host, so the wording is checked for two ways of losing
        // the connection.
        _content.Server.AddFault(HostFault.Down());
        using HttpTransfer accepted = HttpTransfer.Get($"http://127.0.0.1:{port}/x");
        using HttpTransfer down = HttpTransfer.Get(_content.Url("/files/small.bin"));
        accepted.Send();
        down.Send();

        RunUntilDone(accepted);
        RunUntilDone(down);

        Assert.All([accepted, down], t => Assert.Equal(HttpTransferOutcome.ConnectionError, t.Outcome));
        // Both share the outcome ConnectionError with a port that refuses the connection, so only
        // the text tells the cases apart.
        Assert.All([accepted, down], t => Assert.StartsWith("Connection closed by the host before an answer: ", t.Error));
    }

    [Theory]
    [InlineData("not a url", "Invalid URL 'not a url'.")]
    [InlineData("", "Invalid URL ''.")]
    [InlineData("ftp://127.0.0.1/a", "Unsupported URL 'ftp://127.0.0.1/a': only http and https are allowed.")]
    [InlineData("file:///etc/passwd", "Unsupported URL 'file:///etc/passwd': only http and https are allowed.")]
    public void A_bad_address_is_never_sent_and_says_why(string uri, string error)
    {
        using HttpTransfer transfer = HttpTransfer.Get(uri);
        transfer.Send();

        // No frame has run: a bad address is settled inside Send, without waiting for the network
        // or the main thread's queue.
        Assert.True(transfer.IsDone);
        Assert.Equal(HttpTransferOutcome.InvalidRequest, transfer.Outcome);
        Assert.Equal(error, transfer.Error);
    }

    [Theory]
    [InlineData("HTTP/1.1 500 Bad\u001b[2J\u001b]0;pwned\u0007thing", "HTTP 500 Bad\\u001b[2J\\u001b]0;pwned\\u0007thing")]
    [InlineData("HTTP/1.1 503 \u009b31mred\u0085", "HTTP 503 \\u009b31mred\\u0085")]
    [InlineData("HTTP/1.1 5\u001b0 x", "Received an invalid status code: '5\\u001b0'")]
    [InlineData("HTTP/1.1 418 I'm a teapot", "HTTP 418 I'm a teapot")]
    public void What_the_host_sent_is_quoted_in_the_error_with_its_control_characters_escaped(string statusLine, string quoted)
    {
        using var server = new RawHttpServer { StatusLine = statusLine };
        using HttpTransfer transfer = HttpTransfer.Get(server.BaseUrl + "/version");
        transfer.Send();

        RunUntilDone(transfer);

        Assert.False(transfer.Succeeded);
        Assert.Contains(quoted, transfer.Error);
        // IsControl covers both ranges, U+0000 to U+001F and U+007F to U+009F, so the single
        // characters U+009B and U+0085 are caught too.
        Assert.DoesNotContain(transfer.Error!, char.IsControl);
    }

    [Fact]
    public void Text_and_form_posts_go_out_form_encoded_with_the_form_content_type()
    {
        using var server = new RawHttpServer();
        var form = new HttpForm();
        form.AddField("user id", "7&8");
        form.AddField("名", "值=");
        using HttpTransfer text = HttpTransfer.PostText(server.BaseUrl + "/text", "a=1&b=два ü*-._~");
        using HttpTransfer posted = HttpTransfer.PostForm(server.BaseUrl + "/form", form);
        using HttpTransfer empty = HttpTransfer.PostText(server.BaseUrl + "/empty", "");
        text.Send();
        posted.Send();
        empty.Send();

        // The three are under way together, so the wait is for all of them and their order of
        // arrival is open.
        _host.RunUntil(() => text.IsDone && posted.IsDone && empty.IsDone, Patience);

        Assert.All(new[] { text, posted, empty }, t => Assert.Equal(HttpTransferOutcome.Succeeded, t.Outcome));
        // Looked up by path because the order is not fixed. A repeated path would throw here, so
        // this also proves that no post was sent twice.
        Dictionary<string, RawRequest> byPath = server.Requests.ToDictionary(r => r.Target);
        Assert.All(byPath.Values, r => Assert.Equal("POST", r.Method));
        Assert.All(byPath.Values, r => Assert.Equal("application/x-www-form-urlencoded", r.Headers["Content-Type"]));
        // PostText escapes the whole string, so even its = and & become %3D and %26. A form
        // escapes each name and value by itself and leaves the separators between them readable.
        Assert.Equal("a%3D1%26b%3D%D0%B4%D0%B2%D0%B0+%C3%BC*-._%7E", byPath["/text"].BodyText);
        Assert.Equal("user+id=7%268&%E5%90%8D=%E5%80%BC%3D", byPath["/form"].BodyText);
        Assert.Equal("", byPath["/empty"].BodyText);
        // An empty post still announces its length, which tells the server that no body will
        // follow.
        Assert.Equal("0", byPath["/empty"].Headers["Content-Length"]);
    }

    /// <summary>
    /// Letters, digits and the four characters * - . _ stay as they are and a space becomes a plus.
    /// Everything else is written as its UTF-8 bytes in upper-case hexadecimal. The surrogate pair
    /// in the last case is one character of four bytes, not two of three.
    /// </summary>
    [Theory]
    [InlineData("abcXYZ019", "abcXYZ019")]
    [InlineData("a b", "a+b")]
    [InlineData("*-._", "*-._")]
    [InlineData("~!'()", "%7E%21%27%28%29")]
    [InlineData("=&+%", "%3D%26%2B%25")]
    [InlineData("\r\n", "%0D%0A")]
    [InlineData("é", "%C3%A9")]
    [InlineData("\ud83d\ude00", "%F0%9F%98%80")]
    public void The_form_escaping_rule(string text, string escaped)
    {
        Assert.Equal(escaped, FormEncoding.Escape(text));
    }

    [Fact]
    public void A_lone_surrogate_is_escaped_as_the_replacement_character()
    {
        // Cutting off the first letter leaves half a surrogate pair, which has no UTF-8 form. EF
        // BF BD is the encoding of U+FFFD.
        Assert.Equal("%EF%BF%BD", FormEncoding.Escape("a\ud800".Substring(1)));
    }

    [Fact]
    public void A_server_the_platform_does_not_trust_is_refused_whatever_the_check_says()
    {
        using var server = new RawHttpServer(tls: true);
        var check = new AcceptEverything();
        using HttpTransfer transfer = HttpTransfer.Get(server.BaseUrl + "/secret");
        // This check would accept any certificate. The connection fails before it is asked, so a
        // check cannot overrule a refusal by the platform.
        transfer.CertificateCheck = check;
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.ConnectionError, transfer.Outcome);
        Assert.StartsWith("Secure connection failed: ", transfer.Error);
        Assert.Equal(0, check.Calls);
        // The handshake fails first, so neither the path nor any header has reached the server.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_server_the_platform_does_not_trust_is_refused_without_a_check_too()
    {
        // Without a check set the result must be the same, so the refusal does not depend on one
        // being present.
        using var server = new RawHttpServer(tls: true);
        using HttpTransfer transfer = HttpTransfer.Get(server.BaseUrl + "/secret");
        transfer.Send();

        RunUntilDone(transfer);

        Assert.Equal(HttpTransferOutcome.ConnectionError, transfer.Outcome);
        Assert.StartsWith("Secure connection failed: ", transfer.Error);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Headers_reach_the_server_and_a_header_with_a_line_break_is_refused()
    {
        using var server = new RawHttpServer();
        using HttpTransfer transfer = HttpTransfer.Get(server.BaseUrl + "/h");
        transfer.SetHeader("X-Probe", "one");
        // Header names are compared without regard to case and a later value replaces the earlier
        // one, so the server sees only "two".
        transfer.SetHeader("x-probe", "two");

        // A line break in a value would let it start a header of its own. The call is refused at
        // once, and the transfer can still be sent afterwards.
        Assert.Throws<ArgumentException>(() => transfer.SetHeader("X-Bad", "a\r\nX-Injected: 1"));
        transfer.Send();
        RunUntilDone(transfer);

        Assert.Equal("two", Assert.Single(server.Requests).Headers["X-Probe"]);
        // Once sent, a transfer can neither take more headers nor be sent a second time.
        Assert.Throws<InvalidOperationException>(() => transfer.SetHeader("X-Late", "x"));
        Assert.Throws<InvalidOperationException>(transfer.Send);
    }

    private void RunUntilDone(HttpTransfer transfer) => _host.RunUntil(() => transfer.IsDone, Patience);

    private sealed class AcceptEverything : CertificateCheck
    {
        /// <summary>
        /// Shows whether the check was consulted at all, which its constant answer could not
        /// reveal.
        /// </summary>
        public int Calls { get; private set; }

        public override bool ValidateCertificate(byte[] certificateData)
        {
            Calls++;
            return true;
        }
    }

    /// <summary>
    /// Hands every accepted connection to <paramref name="answer"/> until the listener stops. The loop ends quietly then:
    /// a faulted accept left unobserved would reach the engine log of whichever later test is running when the
    /// finalizer finds it.
    /// </summary>
    private static Task ServeUntilStopped(TcpListener listener, Func<TcpClient, Task> answer) => Task.Run(async () =>
    {
        // Connections are served one at a time: the next is accepted only after the answer to the
        // current one has finished.
        while (true)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Closing the client here is what ends a body without an announced length, so the
            // answer itself need not close anything.
            using (client)
            {
                await answer(client);
            }
        }
    });

    /// <summary>Answers every request with a body that only the closing of the connection ends (no length announced).</summary>
    private sealed class CloseDelimitedServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public CloseDelimitedServer(byte[] body)
        {
            // Started before the constructor returns, because Url needs the port, which is
            // assigned only when the listener starts.
            _listener.Start();
            _ = ServeUntilStopped(_listener, async client =>
            {
                NetworkStream stream = client.GetStream();
                var request = new byte[4096];
                // The request is read and ignored. Closing a socket with unread input can reset
                // the connection, and the client could then lose the end of the body.
                _ = await stream.ReadAsync(request);
                // With no Content-Length and with Connection: close, the client can find the end
                // of the body only by the connection closing.
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray());
                try
                {
                    await stream.WriteAsync(body);
                }
                catch (IOException)
                {
                    // The client gave up once the body passed its limit.
                }
            });
        }

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/body";

        /// <summary>
        /// Stopping makes the pending accept fail, which is the signal for the serving loop to
        /// return.
        /// </summary>
        public void Dispose() => _listener.Stop();
    }
}
