using BenchmarkDotNet.Attributes;
using Tolvane;

namespace Bench.Framework;

/// <summary>
/// A task pool with three agents under steady churn (one task queued, started, finished and recycled per frame),
/// against the same pool's update with nothing to do.
/// </summary>
[MemoryDiagnoser]
public class TaskPoolBenchmarks
{
    private readonly TaskPool<Job> _busy = new();
    private readonly TaskPool<Job> _idle = new();
    private int _serial;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 3; i++)
        {
            _busy.AddAgent(new Agent());
            _idle.AddAgent(new Agent());
        }

        // Warm the pool and the list node caches up to the steady state.
        for (int i = 0; i < 16; i++)
        {
            ChurnFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Shutdown();
        _idle.Shutdown();
        ReferencePool.ClearAll();
    }

    [Benchmark(Baseline = true)]
    public void IdleUpdate() => _idle.Update(0.016f, 0.016f);

    [Benchmark]
    public void ChurnFrame()
    {
        Job job = ReferencePool.Acquire<Job>();
        job.Set(++_serial, _serial % 4);
        _busy.AddTask(job);
        _busy.Update(0.016f, 0.016f);
    }

    public sealed class Job : TaskBase
    {
        public void Set(int serialId, int priority) => Initialize(serialId, null, priority, null);
    }

    public sealed class Agent : ITaskAgent<Job>
    {
        public Job? Task { get; private set; }

        public void Initialize()
        {
        }

        public void Update(float elapseSeconds, float realElapseSeconds) => Task!.Done = true;

        public void Shutdown()
        {
        }

        public StartTaskStatus Start(Job task)
        {
            Task = task;
            return StartTaskStatus.CanResume;
        }

        public void Reset() => Task = null;
    }
}
