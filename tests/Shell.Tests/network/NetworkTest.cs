using Engine;
using Shell.Tests.Framework;
using Tolvane;
using Tolvane.Network;

namespace Shell.Tests.Network;

/// <summary>
/// Base of the channel tests: a headless host whose frames update the module registry (as the launcher does), a
/// network module, and a record of everything its six events said, in order.
/// </summary>
public abstract class NetworkTest : FrameworkTest
{
    // Generous: a large packet over loopback takes a fraction of a second, but a machine busy with far more than the
    // test can starve the test for many seconds, and the bound only ends a wait that is failing anyway.
    protected static readonly TimeSpan IoLimit = TimeSpan.FromSeconds(60);

    protected NetworkTest()
    {
        Host = EngineHost.CreateHeadless();
        Manager = new NetworkManager();
        new SceneObject("modules").Add<ModulePump>();
        Manager.NetworkConnected += (_, e) => Events.Add($"connected {e.NetworkChannel!.Name} {e.UserData ?? "-"}");
        Manager.NetworkClosed += (_, e) => Events.Add($"closed {e.NetworkChannel!.Name}");
        Manager.NetworkMissHeartBeat += (_, e) => Events.Add($"miss {e.MissCount}");
        Manager.NetworkError += (_, e) =>
        {
            Errors.Add(new ChannelError(e.ErrorCode, e.SocketErrorCode, e.ErrorMessage!));
            Events.Add($"error {e.ErrorCode}");
        };
        Manager.NetworkCustomError += (_, e) => Events.Add($"custom {e.CustomErrorData}");
        PackHandler = (_, e) =>
        {
            // The packet goes back to the pool after this handler; keep copies.
            var packet = (TestPacket)e.Packet!;
            Received.Add(TestPacket.Of(packet.Id, packet.Body));
            Events.Add($"packet {packet.Id}");
        };
        Manager.NetworkPack += PackHandler;
    }

    protected EventHandler<NetworkPackEventArgs> PackHandler { get; }

    protected EngineHost Host { get; }

    protected NetworkManager Manager { get; }

    protected List<string> Events { get; } = new();

    protected List<ChannelError> Errors { get; } = new();

    protected List<TestPacket> Received { get; } = new();

    public override void Dispose()
    {
        // The module shuts down (closing every channel) while the host still runs; then the host goes.
        base.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs frames of no time until the condition holds; real I/O gets up to <see cref="IoLimit"/>.</summary>
    protected void PumpUntil(Func<bool> condition, string what)
    {
        try
        {
            Host.RunUntil(condition, IoLimit, 0f);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"Waited in vain for {what}; events so far: [{string.Join(" | ", Events)}]", e);
        }
    }

    protected T Await<T>(Task<T> task, string what)
    {
        PumpUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs frames of no time until the condition holds, without pausing between frames: for long runs over loopback,
    /// where the bytes are there as soon as the server's send returns.
    /// </summary>
    protected void Spin(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > IoLimit)
            {
                throw new TimeoutException($"Waited in vain for {what}; events so far: [{string.Join(" | ", Events.TakeLast(20))}]");
            }

            Host.RunFrame(0f);
        }
    }

    /// <summary>
    /// Runs frames of no time for a moment of wall time, for checks that something does not happen: whatever the
    /// server sent before has landed by then.
    /// </summary>
    protected void Settle(int milliseconds = 100)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Host.RunUntil(() => clock.ElapsedMilliseconds >= milliseconds, IoLimit, 0f);
    }

    /// <summary>The bytes the process holds once everything unreachable has been collected.</summary>
    protected static long HeldBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    protected IEnumerable<ushort> ReceivedIds => Received.Select(p => p.Id);

    public sealed record ChannelError(NetworkErrorCode Code, int SocketCode, string Message);

    /// <summary>Updates the module registry every frame with the frame's times, as the launcher does.</summary>
    public sealed class ModulePump : ObjectComponent
    {
        protected override void OnFrame() => TolvaneEntry.Update(FrameClock.Elapsed, FrameClock.RealElapsed);
    }
}
