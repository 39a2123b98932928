using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Engine.Tests.websocket;

public sealed class WebSocketConnectionTests : IDisposable
{
    private static readonly TimeSpan IoLimit = TimeSpan.FromSeconds(10);

    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly LogRecorder _log = new();
    private readonly WebSocketTestServer _server = WebSocketTestServer.StartAsync().GetAwaiter().GetResult();
    private readonly List<string> _notes = new();
    private readonly List<int> _threads = new();

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Notifications_arrive_on_the_main_thread_in_order_with_whole_messages()
    {
        WebSocketConnection client = Watch(new WebSocketConnection(_server.Url));
        Task<WebSocketPeer> accepted = _server.AcceptAsync();
        client.StartConnecting();
        Assert.Equal(WebSocketReadyState.Connecting, client.ReadyState);

        WebSocketPeer peer = Await(accepted);
        PumpUntil(() => _notes.Count == 1, "the open notification");
        Assert.Equal(WebSocketReadyState.Open, client.ReadyState);

        Wait(peer.SendBinaryAsync([1, 2, 3]));
        Wait(peer.SendTextAsync("héllo 你好"));
        Wait(peer.SendFragmentsAsync([4], [5, 6], [7, 8, 9]));
        PumpUntil(() => _notes.Count == 4, "three messages");

        Assert.Equal(["open", "binary 1,2,3", "text héllo 你好", "binary 4,5,6,7,8,9"], _notes);
        Assert.All(_threads, id => Assert.Equal(MainThread.ManagedThreadId, id));
    }

    [Fact]
    public void Messages_handed_over_before_the_connection_is_open_leave_once_it_is_in_order()
    {
        _server.HoldAccepts();
        WebSocketConnection client = Watch(new WebSocketConnection(_server.Url));
        client.SendBinary([1]);
        client.StartConnecting();
        client.SendBinary([2]);
        PumpUntil(() => _server.UpgradeRequests == 1, "the upgrade request");
        client.SendBinary([3]);
        Task<WebSocketPeer> accepted = _server.AcceptAsync();
        _server.ReleaseAccepts();
        WebSocketPeer peer = Await(accepted);

        var received = new List<byte>();
        for (int i = 0; i < 3; i++)
        {
            (WebSocketMessageType Type, byte[] Data)? message = Await(peer.ReceiveAsync());
            Assert.Equal(WebSocketMessageType.Binary, message!.Value.Type);
            received.AddRange(message.Value.Data);
        }

        Assert.Equal([1, 2, 3], received);
    }

    [Fact]
    public void A_requested_close_is_an_orderly_close_with_1000_and_later_sends_are_dropped()
    {
        (WebSocketConnection client, WebSocketPeer peer) = Open();
        client.SendBinary([42]);
        client.RequestClose();
        Assert.Equal(WebSocketReadyState.Closing, client.ReadyState);
        client.SendBinary([43]);

        PumpUntil(() => _notes.Contains("close 1000 "), "the close notification");
        Assert.Equal(WebSocketReadyState.Closed, client.ReadyState);
        Assert.Equal([42], Await(peer.ReceiveAsync())!.Value.Data);
        Assert.Null(Await(peer.ReceiveAsync()));
        Assert.Equal(WebSocketCloseStatus.NormalClosure, peer.ClientCloseStatus);

        client.SendBinary([44]);
        _host.RunFrames(3, 0f);
        Assert.Equal(["open", "close 1000 "], _notes);
    }

    [Fact]
    public void The_servers_close_code_and_reason_reach_the_close_notification()
    {
        (WebSocketConnection client, WebSocketPeer peer) = Open();
        Wait(peer.CloseAsync((WebSocketCloseStatus)4001, "going away now"));

        PumpUntil(() => _notes.Count == 2, "the close notification");
        Assert.Equal(["open", "close 4001 going away now"], _notes);
        Assert.Equal(WebSocketReadyState.Closed, client.ReadyState);
        Await(peer.Ended);
    }

    [Fact]
    public void A_dropped_connection_reports_an_error_then_closes_with_1006()
    {
        (WebSocketConnection client, WebSocketPeer peer) = Open();
        peer.Drop();

        PumpUntil(() => _notes.Count == 3, "the error and close notifications");
        Assert.Equal("open", _notes[0]);
        Assert.StartsWith("error ", _notes[1]);
        Assert.Equal("close 1006 ", _notes[2]);
        Assert.Equal(WebSocketReadyState.Closed, client.ReadyState);
    }

    [Fact]
    public void A_refused_connection_reports_an_error_then_closes_with_1006_and_never_opens()
    {
        WebSocketConnection client = Watch(new WebSocketConnection($"ws://127.0.0.1:{LoopbackPorts.Free()}/ws"));
        client.StartConnecting();

        PumpUntil(() => _notes.Count == 2, "the error and close notifications");
        Assert.StartsWith("error ", _notes[0]);
        Assert.Equal("close 1006 ", _notes[1]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\n")]
    public void A_server_that_never_finishes_the_handshake_is_given_up_after_the_time_limit(string answered)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        WebSocketConnection client = Watch(new WebSocketConnection($"ws://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/ws")
        {
            HandshakeTimeout = TimeSpan.FromMilliseconds(300),
        });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        client.StartConnecting();
        using Socket accepted = listener.AcceptSocket();
        accepted.Send(System.Text.Encoding.ASCII.GetBytes(answered));

        PumpUntil(() => _notes.Count == 2, "the error and close notifications");

        Assert.True(clock.ElapsedMilliseconds >= 300, $"given up after {clock.ElapsedMilliseconds} ms");
        Assert.Equal(["error The server did not finish the WebSocket handshake within 0.3 s.", "close 1006 "], _notes);
        Assert.Equal(WebSocketReadyState.Closed, client.ReadyState);
    }

    [Fact]
    public void The_handshake_time_limit_does_not_end_a_connection_that_opened()
    {
        WebSocketConnection client = Watch(new WebSocketConnection(_server.Url) { HandshakeTimeout = TimeSpan.FromMilliseconds(200) });
        Task<WebSocketPeer> accepted = _server.AcceptAsync();
        client.StartConnecting();
        WebSocketPeer peer = Await(accepted);
        PumpUntil(() => _notes.Contains("open"), "the open notification");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        _host.RunUntil(() => clock.ElapsedMilliseconds >= 600, IoLimit, 0f);
        Wait(peer.SendBinaryAsync([7]));
        PumpUntil(() => _notes.Count == 2, "a message after the time limit");

        Assert.Equal(["open", "binary 7"], _notes);
        Assert.Equal(WebSocketReadyState.Open, client.ReadyState);
    }

    [Fact]
    public void A_close_requested_while_connecting_gives_up_without_an_error_or_an_open()
    {
        _server.HoldAccepts();
        WebSocketConnection client = Watch(new WebSocketConnection(_server.Url));
        client.StartConnecting();
        PumpUntil(() => _server.UpgradeRequests == 1, "the upgrade request");
        client.RequestClose();
        _server.ReleaseAccepts();

        PumpUntil(() => _notes.Count == 1, "the close notification");
        _host.RunFrames(3, 0f);
        Assert.Equal(["close 1006 "], _notes);
    }

    [Fact]
    public void Cancelling_the_background_work_drops_the_connection_without_an_error()
    {
        (WebSocketConnection client, WebSocketPeer peer) = Open();
        client.Cancellation.Cancel();

        PumpUntil(() => _notes.Count == 2, "the close notification");
        Assert.Equal(["open", "close 1006 "], _notes);
        Await(peer.Ended);
    }

    [Fact]
    public void A_message_above_the_limit_fails_the_connection_with_1009()
    {
        WebSocketConnection client = Watch(new WebSocketConnection(_server.Url) { MaxMessageLength = 1000 });
        Task<WebSocketPeer> accepted = _server.AcceptAsync();
        client.StartConnecting();
        WebSocketPeer peer = Await(accepted);
        Wait(peer.SendBinaryAsync(new byte[1000]));
        Wait(peer.SendBinaryAsync(new byte[1001]));

        PumpUntil(() => _notes.Count == 4, "the error and close notifications");
        Assert.Equal("binary-length 1000", _notes[1]);
        Assert.Contains("larger than the limit of 1000 bytes", _notes[2]);
        Assert.Equal("close 1009 ", _notes[3]);
    }

    [Theory]
    [InlineData(16 * 1024 - 1)]
    [InlineData(16 * 1024)]
    [InlineData(16 * 1024 + 1)]
    [InlineData((5 * 1024 * 1024) + 3)]
    public void Long_messages_arrive_whole_and_unchanged(int length)
    {
        byte[] bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        string text = string.Concat(Enumerable.Range(0, length / 3).Select(i => i % 7 == 0 ? '字' : (char)('a' + (i % 26))));
        var received = new List<byte[]>();
        var client = new WebSocketConnection(_server.Url);
        client.MessageReceived += (_, m) => received.Add(m.IsText ? System.Text.Encoding.UTF8.GetBytes(m.Text!) : m.Bytes.ToArray());
        Task<WebSocketPeer> accepted = _server.AcceptAsync();
        client.StartConnecting();
        WebSocketPeer peer = Await(accepted);

        Wait(peer.SendFragmentsAsync(bytes[..100], bytes[100..]));
        Wait(peer.SendTextAsync(text));
        PumpUntil(() => received.Count == 2, "both messages");

        Assert.True(bytes.AsSpan().SequenceEqual(received[0]), "the binary message arrived changed");
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(received[1]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData((256 * 1024) - 15)]
    [InlineData((256 * 1024) - 14)]
    [InlineData((256 * 1024) - 13)]
    [InlineData((3 * 1024 * 1024) + 7)]
    public void A_long_message_sent_arrives_at_the_server_as_one_message_unchanged(int length)
    {
        byte[] bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        (WebSocketConnection client, WebSocketPeer peer) = Open();

        client.SendBinary(bytes);
        client.SendBinary([1, 2, 3]);
        (WebSocketMessageType Type, byte[] Data)? first = Await(peer.ReceiveAsync());
        (WebSocketMessageType Type, byte[] Data)? second = Await(peer.ReceiveAsync());

        Assert.Equal(WebSocketMessageType.Binary, first!.Value.Type);
        Assert.True(bytes.AsSpan().SequenceEqual(first.Value.Data), "the message arrived changed");
        Assert.Equal([1, 2, 3], second!.Value.Data);
    }

    [Fact]
    public void A_message_of_exactly_the_limit_is_taken_even_when_its_end_comes_in_an_empty_frame()
    {
        WebSocketConnection client = Watch(new WebSocketConnection(_server.Url) { MaxMessageLength = 40_000 });
        Task<WebSocketPeer> accepted = _server.AcceptAsync();
        client.StartConnecting();
        WebSocketPeer peer = Await(accepted);
        Wait(peer.SendFragmentsAsync(new byte[40_000], []));
        Wait(peer.SendFragmentsAsync(new byte[40_000], [0]));

        PumpUntil(() => _notes.Count == 4, "the error and close notifications");
        Assert.Equal("binary-length 40000", _notes[1]);
        Assert.Contains("larger than the limit of 40000 bytes", _notes[2]);
        Assert.Equal("close 1009 ", _notes[3]);
    }

    [Fact]
    public void A_close_requested_before_starting_still_ends_with_a_close_notification()
    {
        WebSocketConnection client = Watch(new WebSocketConnection(_server.Url));
        client.RequestClose();

        _host.RunFrame(0f);
        Assert.Equal(["close 1006 "], _notes);
        Assert.Throws<InvalidOperationException>(client.StartConnecting);
    }

    [Fact]
    public void A_connection_starts_only_once()
    {
        (WebSocketConnection client, _) = Open();
        Assert.Throws<InvalidOperationException>(client.StartConnecting);
    }

    [Theory]
    [InlineData("http://127.0.0.1/ws")]
    [InlineData("127.0.0.1:80")]
    [InlineData("/ws")]
    public void Only_absolute_websocket_urls_are_taken(string url)
    {
        Assert.Throws<ArgumentException>(() => new WebSocketConnection(url));
    }

    private (WebSocketConnection Client, WebSocketPeer Peer) Open()
    {
        WebSocketConnection client = Watch(new WebSocketConnection(_server.Url));
        Task<WebSocketPeer> accepted = _server.AcceptAsync();
        client.StartConnecting();
        WebSocketPeer peer = Await(accepted);
        PumpUntil(() => _notes.Contains("open"), "the open notification");
        return (client, peer);
    }

    private WebSocketConnection Watch(WebSocketConnection client)
    {
        client.Opened += c => Note(c, "open");
        client.MessageReceived += (c, m) =>
        {
            if (m.IsText)
            {
                Note(c, "text " + m.Text);
            }
            else if (m.Bytes.Length > 100)
            {
                Note(c, "binary-length " + m.Bytes.Length);
            }
            else
            {
                Note(c, "binary " + string.Join(",", m.Bytes.ToArray()));
            }
        };
        client.Failed += (c, message) => Note(c, "error " + message);
        client.Closed += (c, code, reason) => Note(c, $"close {code} {reason}");
        return client;
    }

    private void Note(WebSocketConnection sender, string note)
    {
        _notes.Add(note);
        _threads.Add(Environment.CurrentManagedThreadId);
    }

    private void PumpUntil(Func<bool> condition, string what)
    {
        try
        {
            _host.RunUntil(condition, IoLimit, 0f);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"Waited in vain for {what}; notifications so far: [{string.Join(" | ", _notes)}]", e);
        }
    }

    private T Await<T>(Task<T> task)
    {
        PumpUntil(() => task.IsCompleted, "a server step");
        return task.GetAwaiter().GetResult();
    }

    private void Await(Task task)
    {
        PumpUntil(() => task.IsCompleted, "a server step");
        task.GetAwaiter().GetResult();
    }

    private static void Wait(Task task)
    {
        Assert.True(task.Wait(IoLimit), "a server step did not finish in time");
    }
}
