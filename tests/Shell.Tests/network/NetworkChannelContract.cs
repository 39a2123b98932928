/*
 * Runs one set of connect, send, receive, heartbeat, failure and teardown tests against a channel
 * talking to a real server, whose kind comes from the derived class. The channel exists but is
 * unconnected when a test starts, so tests make their helper and channel settings first and call
 * Connect after them. Connect returns the server's side as a peer: what the peer sends shows up in
 * Received, and what the channel sends is read back through a PacketReader. Results arrive while
 * frames run, so tests wait through PumpUntil, Await, Spin or Settle. Events, Errors and Received
 * grow for the whole test, so later steps count on from earlier ones.
 */
using Engine;
using Tolvane;
using Tolvane.Network;

namespace Shell.Tests.Network;

/// <summary>
/// What every channel kind does alike, run against a real server of that kind. A derived class only says which
/// server; the flags below cover the few places where the kinds differ.
/// </summary>
public abstract class NetworkChannelContract : NetworkTest
{
    /// <summary>
    /// Takes ownership of the server, which Dispose ends. The name "game" is part of the event
    /// texts the tests compare, such as "closed game".
    /// </summary>
    protected NetworkChannelContract(IChannelServer server)
    {
        Server = server;
        Channel = Manager.CreateNetworkChannel("game", server.Kind, Helper);
    }

    protected IChannelServer Server { get; }

    /// <summary>
    /// Shared by the channel and the test: the channel calls it, and the test reads its Calls and
    /// Serialized records. Its failure switches hold a packet id, so a test can make one packet
    /// fail and leave its neighbours alone.
    /// </summary>
    protected TestChannelHelper Helper { get; } = new();

    protected INetworkChannel Channel { get; }

    /// <summary>Whether a second connect announces the end of the first connection with the closed event.</summary>
    protected abstract bool ReconnectRaisesClosed { get; }

    /// <summary>The socket error code reported with a body the helper could not read.</summary>
    protected abstract int BodyFailureSocketCode { get; }

    /// <summary>
    /// The base goes first because it shuts the channels down; the server must outlive them, or its
    /// end could reach a channel that is still connected and add events of its own.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The handler runs while the connection is still being announced, so Send answers with an
    /// error although Connected is true once Connect returns. The refused packet must not stay
    /// queued either, hence the send count of 0.
    /// </summary>
    [Fact]
    public void Connecting_raises_connected_with_the_user_data_and_a_send_from_inside_it_is_refused()
    {
        Manager.NetworkConnected += (_, _) => Channel.Send(TestPacket.Of(1));

        Connect("token-7");

        Assert.Contains("connected game token-7", Events);
        Assert.Equal(new ChannelError(NetworkErrorCode.SendError, 0, "Socket is not active."), Errors.Single());
        Assert.True(Channel.Connected);
        Assert.Equal(["Initialize", "PrepareForConnecting"], Helper.Calls);
        Assert.Equal(0, Channel.SendPacketCount);
    }

    /// <summary>
    /// Refusals come through the error event, not as exceptions. The null packet is sent only once
    /// connected, so that a missing connection cannot be the reason reported for it.
    /// </summary>
    [Fact]
    public void Send_is_refused_before_connecting_and_for_no_packet()
    {
        Channel.Send(TestPacket.Of(1));
        Connect();
        Channel.Send<TestPacket>(null!);

        Assert.Equal(
            [new ChannelError(NetworkErrorCode.SendError, 0, "You must connect first."), new ChannelError(NetworkErrorCode.SendError, 0, "Packet is invalid.")],
            Errors);
        Assert.Equal(0, Channel.SendPacketCount);
    }

    [Fact]
    public void Packets_sent_reach_the_server_in_order_and_go_back_to_the_pool()
    {
        IChannelPeer peer = Connect();
        var reader = new PacketReader(peer);
        // The bodies hold 2, 0 and 300 bytes. The empty one is a bare header, so the server must
        // find the third header directly behind the second.
        Channel.Send(TestPacket.Of(1, 10, 11));
        Channel.Send(TestPacket.Of(2));
        Channel.Send(TestPacket.Of(3, new byte[300]));
        Task<List<TestPacket>> read = reader.ReadAsync(3);

        List<TestPacket> packets = Await(read, "three packets at the server");

        Assert.Equal([1, 2, 3], packets.Select(p => (int)p.Id));
        Assert.Equal([10, 11], packets[0].Body);
        Assert.Equal(300, packets[2].Body.Length);
        Assert.Equal([1, 2, 3], Helper.Serialized.Select(id => (int)id));
        // Three sends give three releases: the channel takes over a packet passed to Send, so a
        // test must not go on using it afterwards.
        Assert.Equal(3, PoolInfo<TestPacket>().ReleaseReferenceCount);
        Assert.Equal(0, Channel.SendPacketCount);
    }

    [Fact]
    public void Many_packets_in_one_chunk_are_all_delivered_in_order()
    {
        IChannelPeer peer = Connect();
        // Packet i carries i bytes of value i, for example 3 carries [3, 3, 3], so id, length and
        // content check one another and a shift between packets shows up.
        TestPacket[] packets = Enumerable.Range(1, 20).Select(i => TestPacket.Of((ushort)i, Enumerable.Repeat((byte)i, i).ToArray())).ToArray();

        peer.Send(TestChannelHelper.Encode(packets));
        PumpUntil(() => Received.Count == 20, "twenty packets");

        Assert.Equal(packets.Select(p => p.Id), ReceivedIds);
        Assert.All(Received, p => Assert.Equal(Enumerable.Repeat((byte)p.Id, p.Id), p.Body));
        Assert.Equal(20, Channel.ReceivedPacketCount);
        Assert.Equal(0, PoolInfo<TestPacket>().UsingReferenceCount);
    }

    /// <summary>
    /// Offsets into the 22-byte stream of the theory below. The header takes 6 bytes, so the first
    /// packet with its 4-byte body fills 0 to 10 and the second with 6 bytes fills 10 to 22. A cut
    /// at 6 ends exactly behind the first header, one at 12 leaves two bytes of the second, and the
    /// last row sends single bytes up to 20.
    /// </summary>
    public static TheoryData<int[]> Cuts => new(
        // Inside the first header, inside the first body, on the unit boundary, inside the second header.
        [3],
        [6, 9],
        [10],
        [12],
        [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20]);

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Packets_cut_across_chunks_are_put_back_together(int[] cuts)
    {
        IChannelPeer peer = Connect();
        byte[] stream = TestChannelHelper.Encode([TestPacket.Of(7, 1, 2, 3, 4), TestPacket.Of(8, 5, 6, 7, 8, 9, 10)]);

        SendInPieces(peer, stream, cuts, expectedPackets: 2);

        Assert.Equal([7, 8], ReceivedIds.Select(id => (int)id));
        Assert.Equal([1, 2, 3, 4], Received[0].Body);
        Assert.Equal([5, 6, 7, 8, 9, 10], Received[1].Body);
    }

    [Fact]
    public void A_thousand_random_cuts_of_a_valid_stream_decode_to_the_same_packets()
    {
        IChannelPeer peer = Connect();
        // The fixed seed gives the same bodies and cuts on each run, so the trial number in a
        // failure message is enough to repeat it.
        var random = new Random(20_240_611);
        TestPacket[] packets =
        [
            TestPacket.Of(1, RandomBytes(random, 37)),
            TestPacket.Of(2),
            TestPacket.Of(3, RandomBytes(random, 1)),
            // A body that looks like headers, so that an offset error cannot decode by luck.
            TestPacket.Of(4, TestChannelHelper.Encode([TestPacket.Of(9, 9), TestPacket.Of(9)])),
            TestPacket.Of(5, RandomBytes(random, 257)),
            TestPacket.Of(6),
        ];
        byte[] stream = TestChannelHelper.Encode(packets);

        for (int trial = 0; trial < 1000; trial++)
        {
            // One to five offsets, each from 1 to the last byte's index. Distinct and Order
            // matter: SendInPieces slices from one cut to the next, so a repeated cut would give
            // an empty piece and a falling one an invalid range.
            int[] cuts = Enumerable.Range(0, random.Next(1, 6)).Select(_ => random.Next(1, stream.Length)).Distinct().Order().ToArray();
            int before = Received.Count;
            // Received is not cleared between trials, so the expected number is a running total: 6
            // after the first trial, 12 after the second.
            SendInPieces(peer, stream, cuts, expectedPackets: before + packets.Length);

            TestPacket[] decoded = Received.Skip(before).ToArray();
            Assert.True(packets.Select(p => p.Id).SequenceEqual(decoded.Select(p => p.Id)), $"trial {trial}, cuts [{string.Join(", ", cuts)}]");
            for (int i = 0; i < packets.Length; i++)
            {
                Assert.True(packets[i].Body.AsSpan().SequenceEqual(decoded[i].Body), $"trial {trial}, cuts [{string.Join(", ", cuts)}], packet {i}");
            }
        }

        Assert.Empty(Errors);
    }

    /// <summary>
    /// With the 30-second interval, beats go out at 30, 60 and 90 seconds. A miss is reported when
    /// a beat falls due with earlier ones unanswered, so the first beat reports none, the second
    /// reports 1 and the third 2. The third beat is itself unanswered by the end, which makes the
    /// channel's count 3.
    /// </summary>
    [Fact]
    public void Unanswered_heartbeats_go_out_every_interval_and_the_misses_are_reported()
    {
        var misses = new List<(int Count, double At)>();
        Manager.NetworkMissHeartBeat += (_, e) => misses.Add((e.MissCount, FrameClock.RealTimeSinceStart));
        IChannelPeer peer = Connect();
        double start = FrameClock.RealTimeSinceStart;

        Host.RunFrames(90, 1f);
        Task<List<TestPacket>> beats = new PacketReader(peer).ReadAsync(3);
        List<TestPacket> heartBeats = Await(beats, "three heartbeats at the server");

        Assert.Equal([(1, start + 60), (2, start + 90)], misses);
        Assert.All(heartBeats, p => Assert.Equal(TestChannelHelper.HeartBeatId, p.Id));
        Assert.Equal(3, Helper.Calls.Count(c => c == "SendHeartBeat"));
        Assert.Equal(3, Channel.MissHeartBeatCount);
    }

    /// <summary>
    /// The server's packet arrives at second 70, after beats at 30 and 60. Without the reset the
    /// timer keeps its 10 elapsed seconds and beats again at 90 and 120; with it the timer starts
    /// over at 70 and beats at 100 and 130.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 30.0, 60.0, 90.0, 120.0 })]
    [InlineData(true, new[] { 30.0, 60.0, 100.0, 130.0 })]
    public void A_packet_from_the_server_clears_the_miss_count(bool resetElapsed, double[] beatsAt)
    {
        var beats = new List<double>();
        var misses = new List<(int Count, double At)>();
        Manager.NetworkMissHeartBeat += (_, e) => misses.Add((e.MissCount, FrameClock.RealTimeSinceStart));
        Channel.ResetHeartBeatElapseSecondsWhenReceivePacket = resetElapsed;
        IChannelPeer peer = Connect();
        double start = FrameClock.RealTimeSinceStart;
        int heartBeatCalls = 0;

        // Steps one second per frame and notes a beat when the helper's call count has grown, so
        // each time is exact to the frame that sent it.
        void RunSeconds(int seconds)
        {
            for (int i = 0; i < seconds; i++)
            {
                Host.RunFrame(1f);
                int calls = Helper.Calls.Count(c => c == "SendHeartBeat");
                if (calls > heartBeatCalls)
                {
                    heartBeatCalls = calls;
                    beats.Add(FrameClock.RealTimeSinceStart - start);
                }
            }
        }

        RunSeconds(70);
        peer.Send(TestChannelHelper.Encode(5, [1]));
        // These frames take no time, so the clock stays at 70 however long the packet needs to
        // arrive.
        PumpUntil(() => Received.Count == 1, "the server's packet");
        Assert.Equal(0, Channel.MissHeartBeatCount);
        RunSeconds(60);

        Assert.Equal(beatsAt, beats);
        // The beat after the answer has no unanswered one before it; the one after that has one.
        Assert.Equal([(1, start + 60), (1, start + beatsAt[3])], misses);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_heartbeat_interval_of_zero_or_less_switches_heartbeats_off(float interval)
    {
        Channel.HeartBeatInterval = interval;
        Connect();

        // 200 seconds is more than six of the default intervals, so a value that was ignored in
        // favour of the default would show.
        Host.RunFrames(200, 1f);

        Assert.DoesNotContain("SendHeartBeat", Helper.Calls);
        Assert.Equal(0, Channel.MissHeartBeatCount);
        Assert.DoesNotContain(Events, e => e.StartsWith("miss", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first connection ends with a header announcing 10 bytes of which 3 have arrived. Were
    /// that state kept, the first 7 bytes of the second connection would be taken as the rest of
    /// the old body, and packet 4, 9 bytes long in all, would never be decoded.
    /// </summary>
    [Fact]
    public void A_reconnect_starts_from_zero_and_never_sees_what_the_old_connection_left_over()
    {
        IChannelPeer first = Connect("first");
        first.Send(TestChannelHelper.Encode(1, [1, 1]));
        PumpUntil(() => Received.Count == 1, "the first connection's packet");
        Channel.Send(TestPacket.Of(2));
        Await(new PacketReader(first).ReadAsync(1), "the first connection's sent packet");

        // Half a unit from the old connection: a header and the start of its body.
        first.Send([.. TestChannelHelper.Header(10, 3), 1, 2, 3]);
        Settle();
        // Only Events is emptied. Received still holds the first connection's packet, which is why
        // the wait below is for a count of 2 and the checks look at index 1.
        Events.Clear();
        IChannelPeer second = Connect("second");

        Assert.Equal(0, Channel.SentPacketCount);
        Assert.Equal(0, Channel.ReceivedPacketCount);
        Assert.Equal(ReconnectRaisesClosed ? ["closed game", "connected game second"] : ["connected game second"], Events);

        second.Send(TestChannelHelper.Encode(4, [4, 4, 4]));
        PumpUntil(() => Received.Count == 2, "the second connection's packet");
        Assert.Equal(4, Received[1].Id);
        Assert.Equal([4, 4, 4], Received[1].Body);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Packet 2 shares a chunk with the bad header and packet 3 comes later; neither may be
    /// delivered, since there is no telling where the next unit starts after an unreadable header.
    /// The channel stops without a closed event, and the final Send shows that it takes no more
    /// work.
    /// </summary>
    [Fact]
    public void A_header_the_helper_cannot_read_is_reported_and_receiving_stops_cleanly()
    {
        Helper.InvalidHeader = 7;
        IChannelPeer peer = Connect();

        peer.Send(TestChannelHelper.Encode(1, [1]));
        PumpUntil(() => Received.Count == 1, "the packet before the bad header");
        peer.Send(TestChannelHelper.Encode([TestPacket.Of(7, 7, 7), TestPacket.Of(2, 2)]));
        PumpUntil(() => Errors.Count > 0, "the header error");
        Settle();
        peer.Send(TestChannelHelper.Encode(3, [3]));
        Settle();

        Assert.Equal(new ChannelError(NetworkErrorCode.DeserializePacketHeaderError, 0, "Packet header is invalid."), Errors[0]);
        Assert.Equal([1], ReceivedIds.Select(id => (int)id));
        Assert.DoesNotContain("closed game", Events);
        Channel.Send(TestPacket.Of(9));
        Assert.Equal(new ChannelError(NetworkErrorCode.SendError, 0, "Socket is not active."), Errors[^1]);
    }

    /// <summary>
    /// Zero passes the check at creation but cannot frame a stream: a read of no bytes makes no
    /// progress. The single error shows that the channel reports it once and does not try again on
    /// later frames.
    /// </summary>
    [Fact]
    public void Headers_of_no_length_are_reported_instead_of_framed()
    {
        Helper.PacketHeaderLength = 0;
        IChannelPeer peer = Connect();

        peer.Send([1, 2, 3, 4, 5, 6, 7]);
        PumpUntil(() => Errors.Count > 0, "the header length error");
        Settle();

        Assert.Equal([new ChannelError(NetworkErrorCode.DeserializePacketHeaderError, 0, "Packet header length is invalid.")], Errors);
        Assert.Empty(Received);
        Assert.DoesNotContain("closed game", Events);
    }

    /// <summary>
    /// Each row announces one byte more than the limit. The first row uses the default limit and so
    /// leaves the setter alone, which also pins that default; the last allows empty bodies only.
    /// </summary>
    [Theory]
    [InlineData(16 * 1024 * 1024, 16 * 1024 * 1024 + 1)]
    [InlineData(1000, 1001)]
    [InlineData(0, 1)]
    public void A_body_length_above_the_limit_is_refused_without_reserving_room_for_it(int limit, int announced)
    {
        if (limit != Channel.MaxPacketLength)
        {
            Channel.MaxPacketLength = limit;
        }

        IChannelPeer peer = Connect();
        // Gives bodies of 1000, 1000 and 0 bytes, so in the last two rows a body of exactly the
        // limit has to pass.
        int accepted = Math.Min(limit, 1000);
        peer.Send(TestChannelHelper.Encode(1, new byte[accepted]));
        PumpUntil(() => Received.Count == 1, "the packet at the limit");
        // Counts this thread's allocations only, which is the thread running the frames. The
        // pumping allocates a little itself, so the check leaves 1 MiB of slack; reserving the
        // first row's 16 MiB would go far beyond it.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        peer.Send(TestChannelHelper.Header(announced, 2));
        PumpUntil(() => Errors.Count > 0, "the refusal");

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore < 1024 * 1024, "room was reserved for the refused body");
        Assert.Equal(
            new ChannelError(NetworkErrorCode.DeserializePacketHeaderError, 0, $"Packet length '{announced}' is above the limit of '{limit}' bytes."),
            Errors.Single());
        Assert.Equal(accepted, Received.Single().Body.Length);
    }

    [Fact]
    public void A_large_send_gives_its_room_back_once_it_is_out()
    {
        const int MiB = 1024 * 1024;
        IChannelPeer peer = Connect();
        var reader = new PacketReader(peer);
        Channel.Send(TestPacket.Of(1, new byte[1000]));
        Await(reader.ReadAsync(1), "a small packet first");
        // Taken after a small packet has made the round trip, so that what the first send sets up
        // once and keeps counts as idle, not as left over from the large one.
        long idle = HeldBytes();

        // The body stays about 0.1 MiB under the limit, near 15.9 MiB, so even one copy kept
        // anywhere breaks the 2 MiB bound.
        SendLargePacket(peer, Channel.MaxPacketLength - (MiB / 10));
        long held = HeldBytes() - idle;

        Assert.True(held < 2 * MiB, $"{held} bytes are still held after one large packet was sent");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Sends one packet with a body of the length and waits until the server has all of it, in a frame of its own, so
    /// that nothing of it stays reachable from the test's stack afterwards.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void SendLargePacket(IChannelPeer peer, int length)
    {
        // A reader of its own, because a reader keeps the bytes it has read; the test's outer
        // reader would hold the large body through the measurement.
        var reader = new PacketReader(peer);
        Channel.Send(TestPacket.Of(2, RandomBytes(new Random(15), length)));
        TestPacket arrived = Await(reader.ReadAsync(1), "the large packet at the server").Single();
        Assert.Equal(length, arrived.Body.Length);

        // The socket keeps the memory of its last send until its next one.
        Channel.Send(TestPacket.Of(3, 3));
        Await(reader.ReadAsync(1), "a small packet after the large one");
    }

    /// <summary>
    /// Only a header is sent, as the length alone must fail. Unlike a length above the limit, which
    /// gives a one-line message, this one is reported as a whole exception: type, message and stack
    /// trace, which the check for "   at " on a new line confirms.
    /// </summary>
    [Fact]
    public void A_negative_body_length_is_reported_with_the_full_text_of_the_failure()
    {
        IChannelPeer peer = Connect();

        peer.Send(TestChannelHelper.Header(-1, 2));
        PumpUntil(() => Errors.Count > 0, "the length error");
        Settle();

        ChannelError error = Errors.Single();
        Assert.Equal(NetworkErrorCode.DeserializePacketHeaderError, error.Code);
        Assert.Equal(0, error.SocketCode);
        Assert.StartsWith("Tolvane.TolvaneException: Target length is invalid.", error.Message);
        Assert.Contains(Environment.NewLine + "   at ", error.Message);
        Assert.Empty(Received);
        Channel.Send(TestPacket.Of(9));
        Assert.Equal(new ChannelError(NetworkErrorCode.SendError, 0, "Socket is not active."), Errors[^1]);
    }

    /// <summary>
    /// Both rows spoil packet 2, once by a refusal and once by empty output. Unlike a serialiser
    /// that throws, neither stops the channel: 1 and 3 go out around it, and 4 is sent afterwards.
    /// </summary>
    [Theory]
    [InlineData(true, "Serialized packet failure.")]
    [InlineData(false, "Serialized packet is empty.")]
    public void A_packet_that_serialises_to_nothing_usable_is_reported_and_the_rest_still_goes_out(bool refused, string message)
    {
        if (refused)
        {
            Helper.RefuseToSerialize = 2;
        }
        else
        {
            Helper.SerializeToNothing = 2;
        }

        IChannelPeer peer = Connect();
        var reader = new PacketReader(peer);
        Channel.Send(TestPacket.Of(1, 1));
        Channel.Send(TestPacket.Of(2, 2));
        Channel.Send(TestPacket.Of(3, 3));
        List<TestPacket> first = Await(reader.ReadAsync(2), "the good packets");
        Channel.Send(TestPacket.Of(4, 4));
        List<TestPacket> later = Await(reader.ReadAsync(1), "a later packet");

        Assert.Equal([1, 3, 4], first.Concat(later).Select(p => (int)p.Id));
        Assert.Equal([new ChannelError(NetworkErrorCode.SerializeError, 0, message)], Errors);
        // Compares the raw bytes as well, so that no stray header or partial body of packet 2 may
        // have gone out between the good ones.
        Assert.Equal(TestChannelHelper.Encode([TestPacket.Of(1, 1), TestPacket.Of(3, 3), TestPacket.Of(4, 4)]), reader.Bytes);
        Assert.Equal(0, Channel.SendPacketCount);
    }

    /// <summary>
    /// An exception counts as fatal, unlike a refusal: the next Send is answered with "Socket is
    /// not active." and not queued.
    /// </summary>
    [Fact]
    public void A_serialiser_that_throws_is_reported_with_its_text_and_the_channel_stops()
    {
        Helper.ThrowOnSerialize = 2;
        Connect();

        Channel.Send(TestPacket.Of(2));
        PumpUntil(() => Errors.Count > 0, "the serialise error");
        Channel.Send(TestPacket.Of(3));

        Assert.Equal(NetworkErrorCode.SerializeError, Errors[0].Code);
        Assert.Equal(0, Errors[0].SocketCode);
        Assert.Contains("InvalidDataException: the test codec cannot write packet 2", Errors[0].Message);
        Assert.Equal(new ChannelError(NetworkErrorCode.SendError, 0, "Socket is not active."), Errors[1]);
    }

    /// <summary>
    /// Packet 6 arrives complete in the same chunk, yet must not be delivered once the body before
    /// it has failed. The socket code comes from the derived class because the kinds report
    /// different ones.
    /// </summary>
    [Fact]
    public void A_body_the_helper_cannot_read_is_reported_with_its_text_and_the_channel_stops()
    {
        Helper.ThrowOnBody = 5;
        IChannelPeer peer = Connect();

        peer.Send(TestChannelHelper.Encode([TestPacket.Of(5, 5), TestPacket.Of(6, 6)]));
        PumpUntil(() => Errors.Count > 0, "the body error");
        Settle();

        Assert.Equal(NetworkErrorCode.DeserializePacketError, Errors[0].Code);
        Assert.Equal(BodyFailureSocketCode, Errors[0].SocketCode);
        Assert.Contains("the test codec cannot read the body of packet 5", Errors[0].Message);
        Assert.Empty(Received);
    }

    /// <summary>
    /// The body's bytes must still be consumed when no packet comes of it, or the header of packet
    /// 4 would be looked for in the wrong place.
    /// </summary>
    [Fact]
    public void A_body_the_helper_makes_no_packet_of_is_skipped_without_a_report()
    {
        Helper.NoPacketForBody = 3;
        IChannelPeer peer = Connect();

        peer.Send(TestChannelHelper.Encode([TestPacket.Of(3, 3), TestPacket.Of(4, 4)]));
        PumpUntil(() => Received.Count == 1, "the packet after the skipped one");

        Assert.Equal(4, Received[0].Id);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The second destroy returns false because the name is already gone from the manager. Settle
    /// leaves time for a late closed event before its absence is checked, and Shutdown must be the
    /// last call the helper sees.
    /// </summary>
    [Fact]
    public void Destroying_a_connected_channel_closes_it_without_a_closed_event()
    {
        Connect();

        Assert.True(Manager.DestroyNetworkChannel("game"));
        Settle();

        Assert.False(Manager.DestroyNetworkChannel("game"));
        Assert.DoesNotContain("closed game", Events);
        Assert.Equal("Shutdown", Helper.Calls[^1]);
        Assert.False(Channel.Connected);
    }

    /// <summary>
    /// Single throws when the type has no pool entry, so a test must have used the type before
    /// asking.
    /// </summary>
    protected static ReferencePoolInfo PoolInfo<T>() => ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(T));

    protected static byte[] RandomBytes(Random random, int count)
    {
        byte[] bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>Connects the channel to the server and returns the server's side once the connected event was raised.</summary>
    protected IChannelPeer Connect(object? userData = null)
    {
        // The events of earlier connections stay in the list, so a reconnect has to wait for one
        // more than there were; looking for any connected event would succeed at once.
        int connected = Events.Count(e => e.StartsWith("connected", StringComparison.Ordinal));
        Task<IChannelPeer> accepted = Server.AcceptAsync();
        // Started after the accept and not awaited directly: both ends finish while frames run, so
        // blocking here would stop the frames the connection may need.
        Task<bool> connecting = Channel.Connect(Server.Kind, Server.Address, Server.Port, userData);
        IChannelPeer peer = Await(accepted, "the server to accept");
        PumpUntil(() => connecting.IsCompleted && Events.Count(e => e.StartsWith("connected", StringComparison.Ordinal)) > connected, "the connected event");
        Assert.True(connecting.Result);
        return peer;
    }

    /// <summary>
    /// Sends the stream cut at the given offsets, one write or message per piece, and lets the channel take in each
    /// piece before the next is sent, so the cuts fall between the channel's reads.
    /// </summary>
    protected void SendInPieces(IChannelPeer peer, byte[] stream, int[] cuts, int expectedPackets)
    {
        // The cuts must ascend and lie within the stream; the stream's length is appended as the
        // last cut so that the tail is sent too.
        int start = 0;
        foreach (int cut in cuts.Append(stream.Length))
        {
            peer.Send(stream[start..cut]);
            // For the 22-byte stream cut at 12, the first piece completes 1 packet and the second
            // brings it to 2. What was received before this call is expectedPackets less the
            // packets in the whole stream: in a third random trial, 18 - 6 = 12, so the first wait
            // is for 12 plus those complete so far.
            int complete = CompletePackets(stream, cut);
            int already = expectedPackets - CompletePackets(stream, stream.Length);
            Spin(() => Received.Count >= already + complete, "the packets of a piece");

            // One more read for the piece's incomplete tail.
            Host.RunFrame(0f);
            Host.RunFrame(0f);
            start = cut;
        }
    }

    /// <summary>
    /// Counts the packets that lie wholly within the first length bytes by walking from header to
    /// header, reading each body length from the header's first four bytes. With bodies of 4 and 6
    /// bytes, a length of 9 gives 0, 10 and 21 give 1, and 22 gives 2. The loop condition keeps the
    /// length read inside the prefix. It expects a well-formed stream, as Encode makes it.
    /// </summary>
    private static int CompletePackets(byte[] stream, int length)
    {
        int count = 0;
        int offset = 0;
        while (offset + TestChannelHelper.HeaderLength <= length)
        {
            int body = BitConverter.ToInt32(stream, offset);
            if (offset + TestChannelHelper.HeaderLength + body > length)
            {
                break;
            }

            offset += TestChannelHelper.HeaderLength + body;
            count++;
        }

        return count;
    }
}
