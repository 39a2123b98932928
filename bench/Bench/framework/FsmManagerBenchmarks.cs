/*
 * Times one FsmManager update over many machines against a loop of virtual calls. Setup starts
 * each machine in Counting with a Table of its own; Counting counts its updates there and hands
 * over to Other, which hands back on its next update. The tables all start at zero, so the
 * machines change state in the same passes, not spread out.
 */
using BenchmarkDotNet.Attributes;
using Tolvane;
using Tolvane.Fsm;

namespace Bench.Framework;

/// <summary>One module update over 100 running machines, against 100 direct virtual calls.</summary>
[MemoryDiagnoser]
public class FsmManagerBenchmarks
{
    private const int MachineCount = 100;
    private readonly Work[] _direct = new Work[MachineCount];
    private FsmManager _fsms = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fsms = new FsmManager();
        for (int i = 0; i < MachineCount; i++)
        {
            // Both states are handed over here, because each one names the other in ChangeState.
            _fsms.CreateFsm("table " + i, new Table(), new Counting(), new Counting.Other()).Start<Counting>();
            _direct[i] = new Work();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => TolvaneEntry.Shutdown();

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        Work[] work = _direct;
        for (int i = 0; i < work.Length; i++)
        {
            work[i].Update(0.016f);
        }
    }

    [Benchmark]
    public void ModuleUpdate() => _fsms.Update(0.016f, 0.016f);

    public sealed class Table
    {
        public int Frames { get; set; }
    }

    public class Work
    {
        public float Time { get; set; }

        /// <summary>
        /// Virtual, as the state callback is, and it stores a result on each call.
        /// </summary>
        public virtual void Update(float elapse) => Time += elapse;
    }

    public sealed class Counting : FsmState<Table>
    {
        protected override void OnUpdate(IFsm<Table> fsm, float elapseSeconds, float realElapseSeconds)
        {
            // Every 60th frame the machine goes round its two states, as a game table does between rounds.
            if (++fsm.Owner.Frames % 60 == 0)
            {
                // Frames stands still in Other: update 60 leaves with Frames at 60, update 61
                // comes back, and the next change falls on update 121.
                ChangeState<Other>(fsm);
            }
        }

        public sealed class Other : FsmState<Table>
        {
            protected override void OnUpdate(IFsm<Table> fsm, float elapseSeconds, float realElapseSeconds) => ChangeState<Counting>(fsm);
        }
    }
}
