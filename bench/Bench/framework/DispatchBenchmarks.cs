using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using OrvelGame;
using Tolvane;

namespace Bench.Framework;

/// <summary>
/// An immediate dispatch to 1 and to 8 normal listeners, and a next-frame post with its drain, against invoking a
/// multicast delegate of the same handlers.
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    private const uint MsgId = 43;
    private Action<object?> _multicast = null!;
    private BenchDispatcher _dispatcher = null!;
    private static int s_Calls;

    [Params(1, 8)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dispatcher = BenchDispatcher.Instance;
        _dispatcher.Clear();
        _multicast = null!;
        for (int i = 0; i < Listeners; i++)
        {
            Action<object?> handler = Handler;
            _multicast += handler;
            _dispatcher.AddListener(MsgId, handler);
        }

        // Warm the pool and the queue to their steady sizes.
        _dispatcher.Dispatch(MsgId, null);
        _dispatcher.DispatchNextFrame(MsgId, null);
        GameEntry.Timer.Update(0.016f, 0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => TolvaneEntry.Shutdown();

    [Benchmark(Baseline = true)]
    public void MulticastDelegate() => _multicast(null);

    [Benchmark]
    public void Dispatch() => _dispatcher.Dispatch(MsgId, null);

    [Benchmark]
    public void NextFrameAndDrain()
    {
        _dispatcher.DispatchNextFrame(MsgId, null);
        GameEntry.Timer.Update(0.016f, 0.016f);
    }

    // A listener does real work, so neither side may inline it into the caller.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Handler(object? payload) => s_Calls++;

    public sealed class BenchDispatcher : BaseDispatcher<BenchDispatcher, uint, object?>
    {
    }
}
