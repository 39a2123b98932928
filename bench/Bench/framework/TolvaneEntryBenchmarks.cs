/*
 * Compares the registry's update with a plain loop over module objects made once in Setup. The
 * idle modules enter the registry from their base constructor, so building the array also
 * registers them for EntryUpdate. Setup adds no machines or timers, so the figures are mostly the
 * cost of reaching each module.
 */
using BenchmarkDotNet.Attributes;
using Tolvane;
using Tolvane.Debugger;
using Tolvane.Fsm;
using Tolvane.ObjectPool;
using Tolvane.Timer;

namespace Bench.Framework;

/// <summary>One frame of the module registry over seven modules, against calling the same modules directly.</summary>
[MemoryDiagnoser]
public class TolvaneEntryBenchmarks
{
    private TolvaneModule[] _modules = Array.Empty<TolvaneModule>();

    [GlobalSetup]
    public void Setup()
    {
        _modules = new TolvaneModule[]
        {
            new Idle1(), new FsmManager(), new Idle2(), new TimerManager(), new Idle3(), new DebuggerManager(), new ObjectPoolManager(),
        };
    }

    [GlobalCleanup]
    public void Cleanup() => TolvaneEntry.Shutdown();

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        TolvaneModule[] modules = _modules;
        for (int i = 0; i < modules.Length; i++)
        {
            modules[i].Update(0.016f, 0.016f);
        }
    }

    [Benchmark]
    public void EntryUpdate() => TolvaneEntry.Update(0.016f, 0.016f);

    private abstract class IdleModule : TolvaneModule
    {
        /// <summary>
        /// Registers the module before a subclass's constructor body has run, so a subclass must
        /// not rely on that body for state the registration needs.
        /// </summary>
        protected IdleModule() => TolvaneEntry.RegisterModule(this);

        public override void Update(float elapseSeconds, float realElapseSeconds)
        {
        }

        public override void Shutdown()
        {
        }
    }

    private sealed class Idle1 : IdleModule
    {
    }

    private sealed class Idle2 : IdleModule
    {
    }

    private sealed class Idle3 : IdleModule
    {
    }
}
