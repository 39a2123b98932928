/*
 * Checks the network module itself without any server: registration, creating, finding, listing
 * and destroying channels, shutdown, and how the error event is raised. Each test gets a fresh
 * manager from the constructor. The event tests need no connection, because a Send on an
 * unconnected channel is refused and raises the error event before the call returns. Its
 * subscribers therefore run inside Send, and the results can be checked on the next line.
 */
using Shell.Tests.Framework;
using Tolvane;
using Tolvane.Network;

namespace Shell.Tests.Network;

public sealed class NetworkManagerTests : FrameworkTest
{
    private readonly NetworkManager _manager;

    // Made after the base constructor has reset the module registry, so that the module stays registered.
    public NetworkManagerTests() => _manager = new NetworkManager();

    [Fact]
    public void The_module_registers_itself_and_is_found_by_its_interface()
    {
        Assert.Same(_manager, TolvaneEntry.GetModule<INetworkManager>());
    }

    /// <summary>
    /// Creating a channel only initialises its helper; PrepareForConnecting must not be called yet.
    /// </summary>
    [Theory]
    [InlineData(SocketType.Socket)]
    [InlineData(SocketType.WebSocket)]
    public void A_new_channel_is_named_unconnected_and_its_helper_initialised_with_it(SocketType kind)
    {
        var helper = new TestChannelHelper();

        INetworkChannel channel = _manager.CreateNetworkChannel("game", kind, helper);

        Assert.Same(channel, helper.Channel);
        Assert.Equal(["Initialize"], helper.Calls);
        Assert.Equal("game", channel.Name);
        Assert.False(channel.Connected);
        // The heartbeat times in NetworkChannelContract are worked out from this default of 30
        // seconds, and its first length-limit row from the 16 MiB below; a change here has to be
        // followed there.
        Assert.Equal(30f, channel.HeartBeatInterval);
        Assert.Equal(16 * 1024 * 1024, channel.MaxPacketLength);
        Assert.Same(channel, _manager.GetNetworkChannel("game"));
    }

    /// <summary>
    /// Each row pairs the expected message with a creation that breaks one rule and is valid
    /// otherwise. The duplicate asks for the other socket kind, which shows that a name is unique
    /// across kinds.
    /// </summary>
    public static TheoryData<string, Func<NetworkManager, INetworkChannel>> Refusals => new()
    {
        { "Network channel helper is invalid.", m => m.CreateNetworkChannel("other", SocketType.Socket, null!) },
        { "Packet header length is invalid.", m => m.CreateNetworkChannel("other", SocketType.Socket, new TestChannelHelper { PacketHeaderLength = -1 }) },
        { "Already exist network channel 'game'.", m => m.CreateNetworkChannel("game", SocketType.WebSocket, new TestChannelHelper()) },
        { "Socket type '7' is invalid.", m => m.CreateNetworkChannel("other", (SocketType)7, new TestChannelHelper()) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_creation_throws_and_changes_nothing(string message, Func<NetworkManager, INetworkChannel> create)
    {
        // The existing channel is what the duplicate row collides with, and for the other rows it
        // proves that the list is left as it was.
        INetworkChannel game = _manager.CreateNetworkChannel("game", SocketType.Socket, new TestChannelHelper());

        var refusal = Assert.Throws<TolvaneException>(() => create(_manager));

        Assert.Equal(message, refusal.Message);
        Assert.Equal([game], _manager.GetAllNetworkChannels());
    }

    /// <summary>
    /// "game" and "Game" are two channels, and "GAME" is neither: case counts, and an unknown name
    /// gives null, not an exception. A header length of 0 passes here, while -1 is refused above.
    /// </summary>
    [Fact]
    public void Names_are_exact_and_a_header_length_of_zero_is_accepted()
    {
        _manager.CreateNetworkChannel("game", SocketType.Socket, new TestChannelHelper());
        _manager.CreateNetworkChannel("Game", SocketType.Socket, new TestChannelHelper { PacketHeaderLength = 0 });

        Assert.Equal(2, _manager.NetworkChannelCount);
        Assert.False(_manager.HasNetworkChannel("GAME"));
        Assert.Null(_manager.GetNetworkChannel("GAME"));
    }

    [Fact]
    public void Channels_are_listed_in_creation_order_also_after_a_removal()
    {
        Assert.Empty(_manager.GetAllNetworkChannels());
        foreach (string name in new[] { "a", "b", "c" })
        {
            _manager.CreateNetworkChannel(name, SocketType.Socket, new TestChannelHelper());
        }

        // Removing from the middle and then adding is what tests the order: a hash table that
        // refills the freed slot would list a, d, c.
        Assert.True(_manager.DestroyNetworkChannel("b"));
        _manager.CreateNetworkChannel("d", SocketType.WebSocket, new TestChannelHelper());
        // Starts with a null entry to show that the manager empties the list before filling it; an
        // entry left in place would make the Name lookup below throw.
        var results = new List<INetworkChannel> { null! };
        _manager.GetAllNetworkChannels(results);

        Assert.Equal(["a", "c", "d"], _manager.GetAllNetworkChannels().Select(c => c.Name));
        Assert.Equal(["a", "c", "d"], results.Select(c => c.Name));
        Assert.Equal("Results is invalid.", Assert.Throws<TolvaneException>(() => _manager.GetAllNetworkChannels(null!)).Message);
    }

    /// <summary>
    /// The helper's calls are compared as a whole list, so the second destroy must not shut the
    /// helper down again.
    /// </summary>
    [Fact]
    public void Destroying_shuts_the_helper_down_and_a_second_destroy_finds_nothing()
    {
        var helper = new TestChannelHelper();
        _manager.CreateNetworkChannel("game", SocketType.Socket, helper);

        Assert.True(_manager.DestroyNetworkChannel("game"));
        Assert.False(_manager.DestroyNetworkChannel("game"));

        Assert.Equal(["Initialize", "Shutdown"], helper.Calls);
        Assert.Equal(0, _manager.NetworkChannelCount);
    }

    /// <summary>
    /// One channel of each kind, so that both kinds pass the shutdown on to their helper.
    /// </summary>
    [Fact]
    public void The_module_shutdown_shuts_every_channel_down_and_forgets_them()
    {
        var helpers = new[] { new TestChannelHelper(), new TestChannelHelper() };
        _manager.CreateNetworkChannel("a", SocketType.Socket, helpers[0]);
        _manager.CreateNetworkChannel("b", SocketType.WebSocket, helpers[1]);

        _manager.Shutdown();

        Assert.All(helpers, h => Assert.Equal("Shutdown", h.Calls[^1]));
        Assert.Equal(0, _manager.NetworkChannelCount);
    }

    [Fact]
    public void An_error_event_carries_the_channel_and_the_failure_and_its_record_goes_back_to_the_pool()
    {
        INetworkChannel channel = _manager.CreateNetworkChannel("game", SocketType.Socket, new TestChannelHelper());
        var seen = new List<string>();
        // Everything is read inside the handler and kept as text, because the event record returns
        // to the pool after the call and its fields cannot be relied on later.
        _manager.NetworkError += (sender, e) =>
        {
            Assert.Same(_manager, sender);
            seen.Add($"{e.NetworkChannel!.Name} {e.ErrorCode} {e.SocketErrorCode} {e.ErrorMessage}");
        };

        channel.Send(TestPacket.Of(1));

        Assert.Equal(["game SendError 0 You must connect first."], seen);
        ReferencePoolInfo info = ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(NetworkErrorEventArgs));
        // Acquired once, released once, none in use. The exact numbers hold only while this one
        // refused send is the sole user of the record type's pool.
        Assert.Equal((1, 1, 0), (info.AcquireReferenceCount, info.ReleaseReferenceCount, info.UsingReferenceCount));
    }

    /// <summary>
    /// No pool entry for the record type means that none was even acquired when nobody listens. The
    /// check needs a pool without that type at the start of the test.
    /// </summary>
    [Fact]
    public void Without_an_error_subscriber_a_refused_send_is_reported_nowhere_and_throws_nothing()
    {
        INetworkChannel channel = _manager.CreateNetworkChannel("game", SocketType.WebSocket, new TestChannelHelper());

        channel.Send(TestPacket.Of(1));

        Assert.Equal(0, channel.SendPacketCount);
        Assert.DoesNotContain(ReferencePool.GetAllReferencePoolInfos(), i => i.Type == typeof(NetworkErrorEventArgs));
    }

    /// <summary>
    /// Shows that the event is raised directly and not queued: the inner Send runs its handler to
    /// the end before the outer handler goes on. With a queue, "leave 1" would come before the
    /// second "enter". Only depth 1 sends again, which ends the recursion.
    /// </summary>
    [Fact]
    public void An_error_subscriber_that_sends_again_is_called_again_from_inside_its_first_call()
    {
        INetworkChannel channel = _manager.CreateNetworkChannel("game", SocketType.Socket, new TestChannelHelper());
        var calls = new List<string>();
        int depth = 0;
        _manager.NetworkError += (_, _) =>
        {
            depth++;
            calls.Add("enter " + depth);
            if (depth == 1)
            {
                channel.Send(TestPacket.Of(2));
            }

            calls.Add("leave " + depth);
            depth--;
        };

        channel.Send(TestPacket.Of(1));

        Assert.Equal(["enter 1", "enter 2", "leave 2", "leave 1"], calls);
    }

    /// <summary>
    /// The exception passes through the event and Send to the caller. The second send uses another
    /// thread because a .NET lock lets its own thread in again, so a lock left held would go
    /// unnoticed on this one; the bounded wait turns such a block into a failure instead of a hang.
    /// </summary>
    [Fact]
    public void A_subscriber_that_throws_reaches_the_caller_and_the_event_still_works_from_another_thread()
    {
        INetworkChannel channel = _manager.CreateNetworkChannel("game", SocketType.Socket, new TestChannelHelper());
        bool fail = true;
        int calls = 0;
        _manager.NetworkError += (_, _) =>
        {
            calls++;
            if (fail)
            {
                throw new InvalidOperationException("subscriber failed");
            }
        };

        Assert.Throws<InvalidOperationException>(() => channel.Send(TestPacket.Of(1)));
        fail = false;

        // The event's lock was released on the way out: a send refused on another thread is reported, not blocked.
        Assert.True(Task.Run(() => channel.Send(TestPacket.Of(2))).Wait(TimeSpan.FromSeconds(10)));
        // Both calls count, as the handler adds one before it throws.
        Assert.Equal(2, calls);
    }
}
