/*
 * Runs the shared channel contract over real TCP sockets on the loopback address and adds what is
 * particular to that transport. A test usually connects, lets the server-side peer write raw bytes
 * built by TestChannelHelper, and steps the client by running host frames or pumping until a
 * condition holds. Outcomes are read from Events, Errors and Received, which fill up over a whole
 * test, so a step that checks exact contents depends on what earlier steps left there.
 */
using System.Runtime.CompilerServices;
using SocketError = System.Net.Sockets.SocketError;
using Tolvane;
using Tolvane.Network;

namespace Shell.Tests.Network;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps their
/// allocations out of the memory figures taken here.
/// </summary>
[Collection(HeldMemoryCollection.Name)]
public sealed class TcpNetworkChannelTests : NetworkChannelContract
{
    public TcpNetworkChannelTests()
        : base(new TcpChannelServer())
    {
    }

    /// <summary>
    /// Connecting again over an old socket gives "closed game" before the new "connected game", as
    /// the refused connection test shows.
    /// </summary>
    protected override bool ReconnectRaisesClosed => true;

    protected override int BodyFailureSocketCode => 0;

    [Fact]
    public void A_large_body_gets_room_as_its_bytes_arrive_and_the_room_is_given_back_after_it()
    {
        const int MiB = 1024 * 1024;
        // One byte below the channel's limit, so the body is close to the largest it is set to
        // take.
        int length = Channel.MaxPacketLength - 1;
        byte[] body = new byte[length];
        // The fixed seed gives the same bytes on each run, and random content makes a lost or
        // misplaced piece show in the comparison.
        new Random(14).NextBytes(body);
        IChannelPeer peer = Connect();
        // What the channel sets up for its first receive is thereby part of the idle figure and is
        // not blamed on the large packet.
        peer.Send(TestChannelHelper.Encode(1, [1]));
        PumpUntil(() => Received.Count == 1, "a small packet first");
        long idle = HeldBytes();

        long reserved = ReceiveLargePacket(peer, body);
        long held = HeldBytes() - idle;
        Assert.True(reserved < MiB, $"{reserved} bytes were taken for a body of which 1000 bytes had arrived");
        Assert.True(held < 2 * MiB, $"{held} bytes are still held after the large packet");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The large packet, its header and first bytes sent first, then the rest, received and checked in a frame of its
    /// own, so that nothing of it stays reachable from the test's stack afterwards. Gives the bytes allocated on this
    /// thread, where the channel's reads complete, while only the first bytes had arrived.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private long ReceiveLargePacket(IChannelPeer peer, byte[] body)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        // Sends 1006 bytes: the 6-byte header announcing the full length, and the first 1000 of
        // the body. The array built for this is counted in the figure too.
        peer.Send([.. TestChannelHelper.Header(body.Length, 2), .. body.AsSpan(0, 1000)]);
        Settle();
        long reserved = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // The peer's Send loops until the socket has taken all bytes. On this thread it could
        // block on full socket buffers while nobody steps the client that has to empty them.
        Task rest = Task.Run(() => peer.Send(body[1000..]));
        Spin(() => Received.Count == 2, "the large packet");
        // The continuation also completes if the send failed, so it is the comparison below that
        // proves the bytes arrived.
        Await(rest.ContinueWith(_ => true, TaskScheduler.Default), "the rest of the body sent");
        Assert.True(body.AsSpan().SequenceEqual(Received[1].Body), "the large body arrived changed");

        // The socket keeps the room of its last read until its next one.
        peer.Send(TestChannelHelper.Encode(3, [3]));
        PumpUntil(() => Received.Count == 3, "a small packet after the large one");
        // The recorded packets refer to their bodies, so they must go before the caller measures
        // held memory.
        Received.Clear();
        return reserved;
    }

    [Fact]
    public void A_refused_connection_reports_the_refusal_code_and_the_next_connect_announces_the_old_socket_closed()
    {
        Task<bool> refused = Channel.Connect(SocketType.Socket, "127.0.0.1", LoopbackPorts.Free());
        bool result = Await(refused, "the refusal");

        Assert.False(result);
        Assert.Equal(NetworkErrorCode.ConnectError, Errors.Single().Code);
        Assert.Equal((int)SocketError.ConnectionRefused, Errors.Single().SocketCode);
        // SocketError uses the Windows numbers on other platforms too, so this pins the number
        // itself beside the name.
        Assert.Equal(10061, Errors.Single().SocketCode);
        Assert.Contains("SocketException", Errors.Single().Message);
        Channel.Send(TestPacket.Of(1));
        Assert.Equal("Socket is not active.", Errors[^1].Message);

        // Events also records errors, so the two from above would spoil the exact sequence checked
        // below.
        Events.Clear();
        Connect("again");
        Assert.Equal(["closed game", "connected game again"], Events);
    }

    [Theory]
    [InlineData("localhost")]
    [InlineData("game.example")]
    [InlineData("not an address")]
    public void Only_literal_addresses_are_taken_and_anything_else_faults_the_connect_task(string address)
    {
        Task<bool> connecting = Channel.Connect(SocketType.Socket, address, 80);

        // Checked without running a frame: the task must already be faulted when Connect returns.
        Assert.True(connecting.IsFaulted);
        Assert.IsType<FormatException>(connecting.Exception!.InnerException);
        Assert.Empty(Events);
        Assert.DoesNotContain("PrepareForConnecting", Helper.Calls);
    }

    [Fact]
    public void A_successful_connect_writes_its_debug_line()
    {
        Log.level = TolvaneLogLevel.Debug;

        Connect();

        Assert.Contains("链接成功:True", Logs.Messages(Engine.LogKind.Log));
    }

    [Fact]
    public void Every_packet_queued_since_the_last_step_leaves_in_one_transmission()
    {
        IChannelPeer peer = Connect();
        var reader = new PacketReader(peer);
        TestPacket[] packets = [TestPacket.Of(1, 1), TestPacket.Of(2, 2, 2), TestPacket.Of(3)];
        // The expected bytes are 7 + 8 + 6 = 21, the packets back to back with nothing between
        // them.
        byte[] expected = TestChannelHelper.Encode(packets);
        foreach (TestPacket packet in packets)
        {
            Channel.Send(packet);
        }

        Await(reader.ReadAsync(3), "the three packets");

        Assert.Equal(expected, reader.Bytes);
        // The count goes up per transmission, so three packets sent together count as one.
        Assert.Equal(1, Channel.SentPacketCount);
    }

    [Fact]
    public void Each_update_reads_at_most_one_header_or_one_body()
    {
        IChannelPeer peer = Connect();
        // Over loopback the bytes are waiting at the client once the server's send returns.
        peer.Send(TestChannelHelper.Encode([TestPacket.Of(1, 1, 1), TestPacket.Of(2, 2, 2), TestPacket.Of(3, 3)]));

        var counts = new List<int>();
        // The cap of 100 updates turns a missing packet into a failed assertion instead of an
        // endless loop.
        while (Channel.ReceivedPacketCount < 3 && counts.Count < 100)
        {
            Host.RunFrame(0f);
            counts.Add(Channel.ReceivedPacketCount);
        }

        // A header, then its body: two updates per packet.
        Assert.Equal([0, 1, 1, 2, 2, 3], counts);
    }

    [Fact]
    public void A_server_that_closes_in_the_middle_of_a_body_is_noticed_by_a_later_send()
    {
        IChannelPeer peer = Connect();
        peer.Send([.. TestChannelHelper.Header(100, 1), .. new byte[40]]);
        Settle();
        peer.Close();
        Settle();
        Assert.Empty(Errors);

        // Nothing is read once no bytes are waiting, so the end of the stream only shows when sending fails.
        Spin(
            () =>
            {
                // Sending stops at the first error, because a further send would add another and
                // Single below would fail. Several sends may be needed, since TCP can accept bytes
                // before the peer's reset is known.
                if (Errors.Count == 0)
                {
                    Channel.Send(TestPacket.Of(2));
                }

                return Errors.Count > 0;
            },
            "a failed send");

        Assert.Equal(NetworkErrorCode.SendError, Errors.Single().Code);
        Assert.NotEqual(0, Errors.Single().SocketCode);
        Assert.Empty(Received);
        Channel.Send(TestPacket.Of(3));
        Assert.Equal("Socket is not active.", Errors[^1].Message);
    }

    [Fact]
    public void A_late_failure_of_a_replaced_connection_leaves_the_new_one_alone()
    {
        Connect("first");

        // Far more than the socket buffers take while the server reads nothing: this send is still in flight.
        Channel.Send(TestPacket.Of(1, new byte[32 * 1024 * 1024]));
        Host.RunFrames(3, 0f);
        // A count of zero proves the large send has not finished, without which there would be no
        // late failure to test.
        Assert.Equal(0, Channel.SentPacketCount);

        IChannelPeer second = Connect("second");
        // Gives the old send time to fail before the new connection is checked.
        Settle();
        var reader = new PacketReader(second);
        Channel.Send(TestPacket.Of(2, 2));
        List<TestPacket> packets = Await(reader.ReadAsync(1), "a packet over the new connection");
        second.Send(TestChannelHelper.Encode(3, [3]));
        PumpUntil(() => Received.Count == 1, "a packet from the new connection");

        Assert.Empty(Errors);
        Assert.Equal(2, packets.Single().Id);
        Assert.True(Channel.Connected);
    }
}
