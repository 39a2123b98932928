using BenchmarkDotNet.Attributes;
using Tolvane;
using Tolvane.Timer;

namespace Bench.Framework;

/// <summary>One timer pass over 1,000 timers on both clocks, against calling their callbacks directly.</summary>
[MemoryDiagnoser]
public class TimerManagerBenchmarks
{
    private const int TimerCount = 1000;
    private readonly Action<object?>[] _callbacks = new Action<object?>[TimerCount];
    private TimerManager _timers = null!;
    private int _fired;

    [GlobalSetup]
    public void Setup()
    {
        _timers = new TimerManager();
        Action<object?> callback = _ => _fired++;
        for (int i = 0; i < TimerCount; i++)
        {
            _callbacks[i] = callback;

            // A mix of every-frame drains, short periods and long delays, as a running game holds them.
            switch (i % 3)
            {
                case 0: _timers.CreateTimer(callback, TimerType.Real, 0f, false); break;
                case 1: _timers.CreateTimer(callback, TimerType.Logic, 0.05f); break;
                default: _timers.CreateTimer(callback, TimerType.Logic, 5f, 1f); break;
            }
        }

        _timers.Update(0.016f, 0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => TolvaneEntry.Shutdown();

    [Benchmark(Baseline = true)]
    public void DirectCallbacks()
    {
        Action<object?>[] callbacks = _callbacks;
        for (int i = 0; i < callbacks.Length; i++)
        {
            callbacks[i](null);
        }
    }

    [Benchmark]
    public void TimerPass() => _timers.Update(0.016f, 0.016f);

    [Benchmark]
    public void CreateRemoveAndPass()
    {
        // Steady churn: one fire-once timer made and removed per frame goes back through the pool.
        int id = _timers.CreateTimer(null, TimerType.Logic, 1f);
        _timers.RemoveTimer(id);
        _timers.Update(0.016f, 0.016f);
    }
}
